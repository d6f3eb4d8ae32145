/*
 * Shows the local player a trade request and sends the answer. Update takes the prompt's
 * visibility and the name from the player's fields each frame, and the buttons only send commands.
 * The prompt therefore closes when those fields change, not at the click itself.
 */
namespace Tolvenmark.Game.Client.Windows.Trade;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;

/// <summary>The prompt of an invited player: who asks, accept, decline. Shown while a request is pending and no trade runs.</summary>
public sealed class UIPlayerTradeRequest : Component
{
    public GameObject? panel;
    public Text? nameText;
    public Button? acceptButton;
    public Button? declineButton;

    public override void Update()
    {
        var p = Player.localPlayer;
        if (p == null) return;
        bool pending = p.tradeRequestFrom.Length > 0 && p.state != Player.Trading;
        Widgets.Show(panel, pending);
        if (nameText != null) nameText.text = p.tradeRequestFrom;
        // The handlers hold the player read in this frame; binding them on every Update keeps them
        // on the current local player.
        acceptButton?.onClick.SetListener(() => p.SendCommand("CmdTradeRequestAccept"));
        declineButton?.onClick.SetListener(() => p.SendCommand("CmdTradeRequestDecline"));
    }

    /// <summary>The prompt, hidden, centred near the top of the canvas.</summary>
    public static UIPlayerTradeRequest Create(World world, Canvas canvas)
    {
        var root = UIFactory.CreateElement(world, "UIPlayerTradeRequest", canvas.transform);
        root.Stretch();
        // The component belongs on the root, which stays active. On the panel, which starts
        // hidden, it would get no Update and could not show the prompt.
        var w = root.gameObject.AddComponent<UIPlayerTradeRequest>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(300, 110), new Vector2(0.5f, 1), new Vector2(0, -140));
        w.panel = panel.gameObject;
        var t = panel.transform;
        Widgets.Label(world, "Title", t, new Vector2(280, 20), new Vector2(0.5f, 1), new Vector2(0, -16), "Trade request from", 13);
        w.nameText = Widgets.Label(world, "NameText", t, new Vector2(280, 22), new Vector2(0.5f, 1), new Vector2(0, -40), "", 15);
        w.acceptButton = Widgets.Button(world, "AcceptButton", t, new Vector2(110, 28), new Vector2(0.5f, 0), new Vector2(-62, 22), "Accept");
        w.declineButton = Widgets.Button(world, "DeclineButton", t, new Vector2(110, 28), new Vector2(0.5f, 0), new Vector2(62, 22), "Decline");
        panel.gameObject.SetActive(false);
        return w;
    }
}
