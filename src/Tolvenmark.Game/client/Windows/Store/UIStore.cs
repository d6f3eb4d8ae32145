/*
 * Runs the store page: four packs bought through the purchase manager and three services paid with
 * coins. Update refreshes labels and handlers from the local player each frame, while the ticket
 * button is bound once in Start. The coin checks here choose between a popup and the next step;
 * outcomes come back through player fields such as eventTicketStatus and nextStatResetEnd. The
 * name-change and reset pages take the store panel's place while open and show it again when they
 * close.
 */
namespace Tolvenmark.Game.Client.Windows.Store;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Platform;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>The store: the four premium packs and the ticket, name-change and attribute-reset services.</summary>
public sealed class UIStore : Component
{
    public const string TicketAdded = "Event Ticket has been added to your inventory";
    public const string OrderSent = "Order sent, please wait for confirmation";
    /// <summary>
    /// Serves as the button's first text in Create and again in Update whenever the waiting time is
    /// over.
    /// </summary>
    public const string ResetReady = "Reset Stats\n250 Emeralds";
    public const string NextResetPrefix = "Next Stat Reset: ";

    public UIPopup? uiPopup;
    public GameObject? panel;
    public GameObject? NameChangePanel;
    public GameObject? ResetConfirmPanel;
    public Button? ResetConfirmYes, ResetConfirmNo;
    public Button? buy250Button, buy1313Button, buy2875Button, buy6750Button;
    public Button? NameChangeButton, ResetStatsButton, eventButton;

    /// <summary>
    /// Without a popup the message is dropped and the caller carries on.
    /// </summary>
    void Popup(string text) => uiPopup?.Show(text, true);

    public override void Start() => eventButton?.onClick.SetListener(() =>
    {
        var player = PlayerComponent.localPlayer;
        if (player == null) return;
        if (player.coins < PlayerComponent.EventTicketPrice)
        {
            Popup("You need 1250 emeralds");
            return;
        }
        // Switched off before the command goes out, so a second click cannot order again while the
        // first order is pending. Update switches it on when eventTicketStatus reports the ticket.
        ShopWidgets.Enable(eventButton, false);
        player.SendCommand("CmdBuyEventTicket");
        Popup(OrderSent);
    });

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        if (player == null) return;
        double now = player.networkTime;
        if (player.eventTicketStatus)
        {
            // The flag is used up here; left set, it would raise the popup again on every frame.
            // This runs even while the store panel is hidden.
            player.eventTicketStatus = false;
            ShopWidgets.Enable(eventButton, true);
            Popup(TicketAdded);
        }
        // The end time itself already counts as ready. With nextStatResetEnd at 160 and the clock
        // at 100, the label shows the remaining 60 as formatted text; at 160 it turns to
        // ResetReady.
        bool resetReady = now >= player.nextStatResetEnd;
        ShopWidgets.Enable(ResetStatsButton, resetReady);
        ShopWidgets.SetLabel(ResetStatsButton, resetReady ? ResetReady : NextResetPrefix + Entity.RemainingTimeText(player.nextStatResetEnd - now));

        // The purchase call is passed as a function so that BindPack can look up the manager at
        // the click. The text argument goes only into the log line.
        BindPack(buy250Button, m => m.Buy250Gems(), "250");
        BindPack(buy1313Button, m => m.Buy1313Gems(), "1313");
        BindPack(buy2875Button, m => m.Buy2875Gems(), "2875");
        BindPack(buy6750Button, m => m.Buy6750Gems(), "6750");
        NameChangeButton?.onClick.SetListener(() =>
        {
            // A missing player counts as having 0 coins. Passing the check only opens the page;
            // the rename command is sent from there.
            if ((PlayerComponent.localPlayer?.coins ?? 0) < PlayerComponent.NameChangePrice)
            {
                Popup("You need 970 emeralds");
                return;
            }
            Widgets.Show(panel, false);
            Widgets.Show(NameChangePanel, true);
        });
        ResetStatsButton?.onClick.SetListener(PressReset);

        // Prices are asked for only while the panel is visible and the purchase manager is ready.
        // Until then the labels keep the amount line given in Create.
        if (panel != null && panel.activeSelf && IAPManager.IsInitialized() && IAPManager.Instance is { } iap)
        {
            ShopWidgets.SetLabel(buy250Button, "250 Emeralds\n" + iap.Get250Price());
            ShopWidgets.SetLabel(buy1313Button, "1313 Emeralds\n" + iap.Get1313Price());
            ShopWidgets.SetLabel(buy2875Button, "2875 Emeralds\n" + iap.Get2875Price());
            ShopWidgets.SetLabel(buy6750Button, "6750 Emeralds\n" + iap.Get6750Price());
        }
    }

    static void BindPack(Button? button, Action<IAPManager> buy, string amount) => button?.onClick.SetListener(() =>
    {
        // The order log below is written whether or not a manager was found, so an entry records a
        // click and not a completed purchase.
        if (IAPManager.Instance is { } iap) buy(iap);
        else Log.Warning("no purchase manager in this client");
        var player = PlayerComponent.localPlayer;
        player?.WriteServerLog("[ORDER] " + player.name + " has tried to purchase " + amount + " Gems");
    });

    void PressReset()
    {
        var player = PlayerComponent.localPlayer;
        if (player == null) return;
        double now = player.networkTime;
        // The button's enabled state depends on the waiting time alone, so a shortage of coins is
        // first noticed here. The time is checked again against the clock at the click.
        if (player.coins < PlayerComponent.StatResetPrice)
        {
            Popup("You need 250 emeralds");
            return;
        }
        if (now < player.nextStatResetEnd)
        {
            Popup("You need to wait " + Entity.RemainingTimeText(player.nextStatResetEnd - now) + " before you can reset again.");
            return;
        }
        ShopWidgets.Enable(ResetStatsButton, false);
        Widgets.Show(panel, false);
        Widgets.Show(ResetConfirmPanel, true);
        // The handlers are bound as the question opens. Both answers return to the store, but only
        // Yes sends the command, and it looks up the local player anew.
        ResetConfirmYes?.onClick.SetListener(() =>
        {
            PlayerComponent.localPlayer?.SendCommand("CmdResetStats");
            Widgets.Show(ResetConfirmPanel, false);
            Widgets.Show(panel, true);
        });
        ResetConfirmNo?.onClick.SetListener(() =>
        {
            ShopWidgets.Enable(ResetStatsButton, true);
            Widgets.Show(ResetConfirmPanel, false);
            Widgets.Show(panel, true);
        });
    }

    /// <summary>The store window; its name-change page is made with it and returned in <see cref="NameChangePanel"/>.</summary>
    public static UIStore Create(World world, Canvas canvas, UIPopup popup)
    {
        var (holder, panel) = ShopWidgets.Window(world, canvas, "UIStore", new Vector2(440, 360));
        var w = holder.AddComponent<UIStore>();
        w.uiPopup = popup;
        w.panel = panel.gameObject;
        var size = new Vector2(190, 44);
        // The text ends in a line break so that the label has its two-line form before Update adds
        // the price.
        w.buy250Button = ShopWidgets.Button(world, "Buy250Button", panel.transform, size, new Vector2(-100, 120), "250 Emeralds\n");
        w.buy1313Button = ShopWidgets.Button(world, "Buy1313Button", panel.transform, size, new Vector2(100, 120), "1313 Emeralds\n");
        w.buy2875Button = ShopWidgets.Button(world, "Buy2875Button", panel.transform, size, new Vector2(-100, 66), "2875 Emeralds\n");
        w.buy6750Button = ShopWidgets.Button(world, "Buy6750Button", panel.transform, size, new Vector2(100, 66), "6750 Emeralds\n");
        w.eventButton = ShopWidgets.Button(world, "EventButton", panel.transform, new Vector2(390, 40), new Vector2(0, -10), "Event Ticket\n1250 Emeralds");
        w.NameChangeButton = ShopWidgets.Button(world, "NameChangeButton", panel.transform, new Vector2(390, 40), new Vector2(0, -60), "Name Change\n970 Emeralds");
        w.ResetStatsButton = ShopWidgets.Button(world, "ResetStatsButton", panel.transform, new Vector2(390, 40), new Vector2(0, -110), ResetReady);
        // The question hangs under the holder because the store panel is hidden while it is open,
        // and a child of that panel would be hidden with it.
        var confirm = ShopWidgets.Page(world, "ResetConfirmPanel", holder.transform, new Vector2(300, 140), Vector2.Zero);
        ShopWidgets.Label(world, "Question", confirm.transform, new Vector2(280, 60), new Vector2(0, 30), "Reset all attribute points for 250 Emeralds?", 12);
        w.ResetConfirmPanel = confirm.gameObject;
        w.ResetConfirmYes = ShopWidgets.Button(world, "Yes", confirm.transform, new Vector2(100, 32), new Vector2(-60, -40), "Yes");
        w.ResetConfirmNo = ShopWidgets.Button(world, "No", confirm.transform, new Vector2(100, 32), new Vector2(60, -40), "No");
        // The name page receives the store panel so that its Back can show it again; the store in
        // turn keeps only that page's panel.
        var nameChange = UINameChange.Create(world, canvas, panel.gameObject);
        w.NameChangePanel = nameChange.panel;
        return w;
    }
}
