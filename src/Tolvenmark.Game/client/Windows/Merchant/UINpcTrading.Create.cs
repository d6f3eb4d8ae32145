/*
 * Builds the merchant window in code and stores its controls in the fields that the rest of the
 * class works on. No handlers are bound here: Update binds the tabs, the teleport controls and the
 * list rows, while SelectBuy, SelectSell and OpenRestore bind the description and restore pages as
 * they open them. Several pages and buttons share one place on the panel, so the layout depends on
 * those methods showing one and hiding the other. The buy page and portrait start shown, matching
 * what Update selects at each opening.
 */
namespace Tolvenmark.Game.Client.Windows.Merchant;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Client.Windows.Inventory;

// The window's layout, built in code.
public sealed partial class UINpcTrading
{
    /// <summary>
    /// ShowPortrait picks among these three by the merchant's name: "Talon" and "Calix" have their
    /// own picture, and any other name gets the Cleo one.
    /// </summary>
    public const string DefaultTalonImage = "Npcs/merchant/idle_down_0";
    public const string DefaultCalixImage = "Npcs/blacksmith/idle_down_0";
    public const string DefaultCleoImage = "Npcs/questgiver/idle_down_0";

    /// <summary>
    /// The window, hidden, with the buy page shown first. When the dialogue is given, the
    /// window's panel becomes the dialogue's trading page, so its trading button opens it;
    /// mapPanel is the map window, hidden while the merchant is served.
    /// </summary>
    public static UINpcTrading Create(World world, Canvas canvas, UINpcDialogue? dialogue = null, GameObject? mapPanel = null,
        AudioClip? buySellSound = null, AudioClip? clickSound = null)
    {
        var (holder, panelImage) = ShopWidgets.Window(world, canvas, "UINpcTrading", new Vector2(560, 420));
        var w = holder.AddComponent<UINpcTrading>();
        w.panel = panelImage.gameObject;
        w.mapPanel = mapPanel;
        // The source sits on the holder, not the panel, so hiding the panel does not switch off
        // its object. Both clips are optional, since audioOnBuySell returns when the clip is null.
        w.audioSource = holder.AddComponent<AudioSource>();
        w.audioBuySell = buySellSound;
        w.audioClick = clickSound;
        w.npcTalonImage = DefaultTalonImage;
        w.npcCalixImage = DefaultCalixImage;
        w.npcCleoImage = DefaultCleoImage;
        var t = panelImage.transform;

        w.BuyButtonTab = ShopWidgets.Button(world, "BuyButtonTab", t, new Vector2(100, 28), new Vector2(-170, 180), "Buy");
        w.SellButtonTab = ShopWidgets.Button(world, "SellButtonTab", t, new Vector2(100, 28), new Vector2(-60, 180), "Sell");
        w.GuildButtonTab = ShopWidgets.Button(world, "GuildButtonTab", t, new Vector2(100, 28), new Vector2(50, 180), "Guild");
        // A tab that cannot be pressed marks the page in view; SelectTab keeps the same rule
        // afterwards.
        w.BuyButtonTab.interactable = false;
        w.goldText = ShopWidgets.Label(world, "GoldText", t, new Vector2(120, 24), new Vector2(200, 180), "0", 14, Tolvenmark.Engine.UI.TextAnchor.MiddleRight);

        var robot = ShopWidgets.Page(world, "RobotPanel", t, new Vector2(160, 300), new Vector2(-180, -20), shown: true);
        w.RobotPanel = robot.gameObject;
        // ShowPortrait sets the sprite of the first direct child of this page that has an Image,
        // so another image placed ahead of the portrait would receive the merchant's picture
        // instead.
        var portrait = UIFactory.CreateImage(world, "Portrait", robot.transform, new Vector2(128, 128), DefaultCleoImage);
        Widgets.Place(portrait, new Vector2(0.5f, 0.5f), new Vector2(0, 40));

        // Buy, sell and description pages share this size and place. Measured from the centres,
        // the portrait page spans x -260 to -100 and these span -90 to 250, leaving 10 between
        // them.
        var buy = ShopWidgets.Page(world, "BuyPanel", t, new Vector2(340, 300), new Vector2(80, -20), shown: true);
        w.BuyPanel = buy.gameObject;
        w.BuyContent = Grid(world, "BuyContent", buy.transform);
        // The template is parented to the holder, not the grid, because RefreshBuyList matches the
        // grid's children to the wares by index and an extra child would shift the rows. The sell
        // template below follows the same rule.
        w.slotPrefab = UINpcTradingSlot.CreateTemplate(world, holder.transform);

        var sell = ShopWidgets.Page(world, "SellPanel", t, new Vector2(340, 300), new Vector2(80, -20));
        w.SellPanel = sell.gameObject;
        w.SellContent = Grid(world, "SellContent", sell.transform);
        w.slotInventoryPrefab = UIInventorySlot.CreateTemplate(world, holder.transform);

        // At 520 wide this page also covers the portrait's place, which is why its tab calls
        // ShowPage with showPortrait false.
        var guild = ShopWidgets.Page(world, "GuildPanel", t, new Vector2(520, 300), new Vector2(0, -20));
        w.GuildPanel = guild.gameObject;
        ShopWidgets.Label(world, "GuildText", guild.transform, new Vector2(480, 260), Vector2.Zero, "Guilds are founded and managed at the guild manager.", 12);

        var description = ShopWidgets.Page(world, "DescriptionPanel", t, new Vector2(340, 300), new Vector2(80, -20));
        w.DescriptionPanel = description.gameObject;
        var d = description.transform;
        w.DescriptionImage = UIFactory.CreateImage(world, "DescriptionImage", d, new Vector2(56, 56));
        Widgets.Place(w.DescriptionImage, new Vector2(0.5f, 0.5f), new Vector2(-130, 110));
        // A translucent red square with the same size and place as the item picture. SelectBuy
        // shows it when gold is short, and SelectSell when the player cannot use the item. It is
        // no raycast target, so it does not catch the pointer.
        var notAvail = UIFactory.CreateImage(world, "DescriptionImageNotAvail", d, new Vector2(56, 56), Widgets.WhiteSprite);
        notAvail.color = new Color(0.6f, 0, 0, 0.4f);
        notAvail.raycastTarget = false;
        Widgets.Place(notAvail, new Vector2(0.5f, 0.5f), new Vector2(-130, 110));
        notAvail.gameObject.SetActive(false);
        w.DescriptionImageNotAvail = notAvail.gameObject;
        w.DescriptionText = ShopWidgets.Label(world, "DescriptionText", d, new Vector2(240, 150), new Vector2(30, 60), "", 11, Tolvenmark.Engine.UI.TextAnchor.UpperLeft);

        // The range is set per selection. With 250 gold, a price of 40 and a stack limit of 20,
        // SelectBuy sets the maximum to 250 / 40 = 6.
        w.Slider = UIFactory.CreateSlider(world, "Slider", d, new Vector2(220, 16));
        w.Slider.GetComponent<Image>()!.sprite = Widgets.BarBackgroundSprite;
        w.Slider.fillRect!.GetComponent<Image>()!.sprite = Widgets.BarFillSprite;
        Widgets.Place(w.Slider, new Vector2(0.5f, 0.5f), new Vector2(0, -40));
        ShopWidgets.Label(world, "AmountLabel", d, new Vector2(70, 20), new Vector2(-110, -70), "Amount:", 12);
        // This text is also data: Amount reads it back as the number sent with the buy and sell
        // commands, and BuySliderChange reads TotalGoldText to enable the button. Keep both to
        // bare numbers, with captions in their own labels.
        w.TotalAmountText = ShopWidgets.Label(world, "TotalAmountText", d, new Vector2(60, 20), new Vector2(-40, -70), "0", 12);
        ShopWidgets.Label(world, "GoldLabel", d, new Vector2(60, 20), new Vector2(30, -70), "Gold:", 12);
        w.TotalGoldText = ShopWidgets.Label(world, "TotalGoldText", d, new Vector2(90, 20), new Vector2(100, -70), "0", 12);

        // Buy and sell share one place, as do restore and combat. SelectBuy hides sell and
        // restore, SelectSell hides buy and combat, so a new way of opening this page must do
        // likewise.
        w.buyButton = ShopWidgets.Button(world, "BuyButton", d, new Vector2(100, 30), new Vector2(-60, -115), "Buy");
        w.sellButton = ShopWidgets.Button(world, "SellButton", d, new Vector2(100, 30), new Vector2(-60, -115), "Sell");
        w.RestoreButton = ShopWidgets.Button(world, "RestoreButton", d, new Vector2(100, 30), new Vector2(60, -115), "Restore");
        w.combatButton = ShopWidgets.Button(world, "CombatButton", d, new Vector2(100, 30), new Vector2(60, -115), "Combat");
        w.DescriptionBack = ShopWidgets.Button(world, "DescriptionBack", d, new Vector2(60, 24), new Vector2(130, 125), "Back");

        var combat = ShopWidgets.Page(world, "combatInfoPanel", t, new Vector2(300, 200), new Vector2(80, -20));
        w.combatInfoPanel = combat.gameObject;
        ShopWidgets.Label(world, "CombatText", combat.transform, new Vector2(270, 130), new Vector2(0, 20),
            "A weapon decides the default attack: a sword strikes up close, a bow and a mortar shoot from afar, a medic's tool heals.", 12);
        w.combatCloseButton = ShopWidgets.Button(world, "CombatCloseButton", combat.transform, new Vector2(90, 26), new Vector2(0, -70), "Close");

        // UINpcServices puts its buttons in this same row at y -185. Its last one ends at x 65 (15
        // + 50) and this one starts at 140 (200 - 60).
        w.teleportButton = ShopWidgets.Button(world, "TeleportButton", t, new Vector2(120, 28), new Vector2(200, -185), "Teleport");
        w.teleportButton.gameObject.SetActive(false);
        var teleport = ShopWidgets.Page(world, "teleportPanel", t, new Vector2(280, 120), Vector2.Zero);
        w.teleportPanel = teleport.gameObject;
        // The price is written once, from the field's value at creation, so with the default it
        // reads "Teleport for 1000 gold?". Update compares gold with the field itself, and a later
        // change to it does not reach this text.
        ShopWidgets.Label(world, "TeleportQuestion", teleport.transform, new Vector2(260, 40), new Vector2(0, 25),
            "Teleport for " + w.teleportCost.ToString(System.Globalization.CultureInfo.InvariantCulture) + " gold?", 13);
        w.teleportYesButton = ShopWidgets.Button(world, "TeleportYesButton", teleport.transform, new Vector2(90, 28), new Vector2(-55, -30), "Yes");
        w.teleportNoButton = ShopWidgets.Button(world, "TeleportNoButton", teleport.transform, new Vector2(90, 28), new Vector2(55, -30), "No");

        var pet = ShopWidgets.Page(world, "PetPanel", t, new Vector2(280, 140), new Vector2(80, -20));
        w.PetPanel = pet.gameObject;
        ShopWidgets.Label(world, "PetQuestion", pet.transform, new Vector2(260, 30), new Vector2(0, 40), "Restore your companion for", 13);
        w.petGold = ShopWidgets.Label(world, "PetGold", pet.transform, new Vector2(120, 24), new Vector2(0, 10), "0", 14);
        w.petYes = ShopWidgets.Button(world, "PetYes", pet.transform, new Vector2(90, 28), new Vector2(-55, -40), "Yes");
        w.petNo = ShopWidgets.Button(world, "PetNo", pet.transform, new Vector2(90, 28), new Vector2(55, -40), "No");

        // ShowTrading shows whatever this field holds, so the dialogue's trading button opens this
        // window only after this assignment.
        if (dialogue != null) dialogue.npcTradingPanel = w.panel;
        return w;
    }

    /// <summary>
    /// Makes the parent for a list's rows. The refresh methods fetch rows with GetChild(i), so
    /// nothing but rows belongs under it.
    /// </summary>
    static Transform Grid(World world, string name, Transform parent)
    {
        var content = UIFactory.CreateElement(world, name, parent, new Vector2(320, 280));
        Widgets.Place(content, new Vector2(0.5f, 0.5f), Vector2.Zero);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(48, 48);
        grid.cellSpacing = new Vector2(6, 6);
        grid.constraint = GridConstraint.FixedColumnCount;
        // Six columns take 6 * 48 + 5 * 6 = 318 of the 320 width; five rows take 264 of the 280
        // height.
        grid.constraintCount = 6;
        return content.transform;
    }
}
