/*
 * Assembles the demo's interface once and afterwards reacts to clicks. Build installs the event
 * system, creates the scaled canvas, then runs BuildStatus, BuildSkillBar and BuildMerchant, which
 * store the widgets that callers need in the public fields. Those fields are null until then, so
 * get an instance from Build and not from the constructor. Later changes come through two
 * listeners: the close button calls the title bar's OnClose, and the buy button calls Buy, which
 * reads the amount field and writes the status line.
 */
namespace Tolvenmark.Desktop;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using TextAnchor = Tolvenmark.Engine.UI.TextAnchor;
using Tolvenmark.Game.Client.UI;

/// <summary>
/// The demo's interface, built from UI widgets: the status panel with health and mana bars at
/// the top left, the skill bar at the bottom (one skill cooling down), and a merchant window
/// with a draggable title bar, a close button, rich text, item slots, an amount field and a
/// buy button. Needs no window: tests build it into a plain world and click it.
/// </summary>
sealed class DemoUI
{
    /// <summary>
    /// Offsets and sizes below are in units of this resolution; the canvas scales them to the real
    /// window.
    /// </summary>
    public const int ReferenceWidth = 1280, ReferenceHeight = 800;
    static readonly Color Gold = new(0.95f, 0.8f, 0.35f);

    public Canvas canvas = null!;
    public Image window = null!;
    public UIWindow titleBar = null!;
    public Button buyButton = null!;
    public Button closeButton = null!;
    public InputField amount = null!;
    public Text status = null!;
    /// <summary>
    /// Set for the third skill slot alone, the one shown cooling down.
    /// </summary>
    public Image cooldown = null!;
    public Image healthFill = null!;
    /// <summary>
    /// Counts clicks on the buy button, not potions.
    /// </summary>
    public int purchases;

    public static DemoUI Build(World world)
    {
        var ui = new DemoUI();
        EventSystem.Install(world);
        ui.canvas = UIFactory.CreateCanvas(world, "HUD Canvas", CanvasScaleMode.ScaleWithScreenSize);
        ui.canvas.referenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        // Gives width and height equal weight in the scale. At 2560 x 1600 both ratios are 2, so
        // everything doubles.
        ui.canvas.matchWidthOrHeight = 0.5f;
        var root = ui.canvas.transform;
        ui.BuildStatus(world, root);
        ui.BuildSkillBar(world, root);
        ui.BuildMerchant(world, root);
        return ui;
    }

    /// <summary>Places an element by a corner (or centre) of its parent: anchor and pivot at that point, then an offset.</summary>
    static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        // With both anchors on one point, sizeDelta is the element's plain size. The pivot is the
        // same point, so offsets run inward with positive values from the left or bottom and
        // negative ones from the right or top: anchor (0, 1) with (12, -12) puts the top left
        // corner 12 in and 12 down.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.anchoredPosition = offset;
        rt.sizeDelta = size;
        return rt;
    }

    static Image Sliced(World world, string name, Transform parent, string sprite, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var img = UIFactory.CreateImage(world, name, parent, size, sprite);
        img.type = ImageType.Sliced;
        Place(img.rectTransform, anchor, offset, size);
        return img;
    }

    /// <summary>
    /// Leaves the rectangle as the factory made it; callers that need another position pass it to
    /// Place.
    /// </summary>
    static Text Label(World world, string name, Transform parent, string text, int size, Color color, TextAnchor alignment, FontStyle style = FontStyle.Normal)
    {
        var t = UIFactory.CreateText(world, name, parent, text, size);
        t.color = color;
        t.alignment = alignment;
        t.fontStyle = style;
        return t;
    }

    void BuildStatus(World world, Transform root)
    {
        var panel = Sliced(world, "Status", root, "UI/panel", new Vector2(0, 1), new Vector2(12, -12), new Vector2(300, 100));
        var name = Label(world, "Name", panel.transform, "<b>Aria</b>  Lv 12", 18, Color.white, TextAnchor.UpperLeft);
        Place(name.rectTransform, new Vector2(0, 1), new Vector2(18, -12), new Vector2(264, 24));
        // The fill is kept in a field so that health can be changed later; the mana fill isn't.
        // Fraction and caption are passed separately and must agree: 312 / 400 = 0.78, and 110 /
        // 200 = 0.55 below.
        healthFill = Bar(world, panel.transform, "Health", -42, 0.78f, new Color(0.85f, 0.2f, 0.2f), "312 / 400");
        Bar(world, panel.transform, "Mana", -68, 0.55f, new Color(0.25f, 0.45f, 0.95f), "110 / 200");
    }

    /// <summary>
    /// Takes amount as a fraction from 0 to 1 and returns the fill, whose fillAmount alone moves
    /// the bar.
    /// </summary>
    static Image Bar(World world, Transform parent, string name, float y, float amount, Color color, string label)
    {
        var bg = Sliced(world, name, parent, "UI/bar_background", new Vector2(0, 1), new Vector2(18, y), new Vector2(264, 22));
        var fill = UIFactory.CreateImage(world, "Fill", bg.transform, Vector2.Zero, "UI/bar_fill");
        fill.rectTransform.Stretch();
        // On a stretched element sizeDelta is added to the parent's size: the 264 x 22 background
        // leaves a fill of 254 x 12, with a rim of 5 on each side.
        fill.rectTransform.sizeDelta = new Vector2(-10, -10);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = amount;
        fill.color = color;
        // Decoration doesn't take pointer hits, so they reach the element behind it. The icons and
        // the cooldown shade do the same for their slots.
        fill.raycastTarget = false;
        Label(world, "Value", bg.transform, label, 13, Color.white, TextAnchor.MiddleCenter);
        return fill;
    }

    void BuildSkillBar(World world, Transform root)
    {
        string[] skills = ["skill_slash", "skill_arrow", "skill_fireball", "skill_heal", "skill_buff_defense", "skill_stun"];
        var bar = UIFactory.CreateElement(world, "Skillbar", root);
        // Slots are 56 wide and start every 62, and the gap after the last is taken off: 6 * 62 -
        // 6 = 366. Without that the bar would sit off centre.
        Place(bar, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(skills.Length * 62 - 6, 56));
        for (int i = 0; i < skills.Length; i++)
        {
            // The object name counts from 0 while the hotkey label below counts from 1.
            var slot = Sliced(world, i.ToString(CultureInfo.InvariantCulture), bar.transform, "UI/slot", Vector2.Zero, new Vector2(i * 62, 0), new Vector2(56, 56));
            slot.gameObject.tag = "SkillbarSlot";
            var icon = UIFactory.CreateImage(world, "Icon", slot.transform, new Vector2(46, 46), "Icons/" + skills[i]);
            icon.preserveAspect = true;
            icon.raycastTarget = false;
            if (i == 2)
            {
                // Darkens the part of the icon still cooling down, sweeping from the top.
                cooldown = UIFactory.CreateImage(world, "Cooldown", slot.transform, new Vector2(46, 46));
                cooldown.color = new Color(0, 0, 0, 0.6f);
                cooldown.type = ImageType.Filled;
                cooldown.fillMethod = FillMethod.Radial360;
                cooldown.fillOrigin = 2;
                // Filling anticlockwise makes the clear part grow clockwise as fillAmount falls.
                // At 0.65 the shade covers 65% of the icon.
                cooldown.fillClockwise = false;
                cooldown.fillAmount = 0.65f;
                cooldown.raycastTarget = false;
            }
            var key = Label(world, "Hotkey", slot.transform, (i + 1).ToString(CultureInfo.InvariantCulture), 13, Color.white, TextAnchor.UpperLeft, FontStyle.Bold);
            Place(key.rectTransform, new Vector2(0, 1), new Vector2(6, -4), new Vector2(20, 18));
        }
    }

    void BuildMerchant(World world, Transform root)
    {
        // Anchored at the bottom right. The skill bar reaches up to 14 + 56 = 70, so starting at
        // 86 leaves 16 between them.
        window = Sliced(world, "Merchant Window", root, "UI/panel", new Vector2(1, 0), new Vector2(-16, 86), new Vector2(360, 250));

        var title = Sliced(world, "Title", window.transform, "UI/panel_title", new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(344, 36));
        // Sits on the title bar, not on the window, so the title is the part to drag. Its OnClose
        // is hooked to the close button below, so it must exist first.
        titleBar = title.gameObject.AddComponent<UIWindow>();
        var caption = Label(world, "Caption", title.transform, "Merchant Hale", 18, Gold, TextAnchor.MiddleLeft, FontStyle.Bold);
        caption.rectTransform.sizeDelta = new Vector2(-28, 0);
        closeButton = UIFactory.CreateButton(world, "Close", title.transform, new Vector2(26, 26));
        Place(closeButton.GetComponent<RectTransform>()!, new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(26, 26));
        closeButton.GetComponent<Image>()!.sprite = "UI/button_close";
        closeButton.onClick.AddListener(titleBar.OnClose);

        var welcome = Label(world, "Welcome", window.transform,
            "<b>Welcome</b> to <color=#f2c14e>Tolvenmark</color>, traveller! Fresh <i>potions</i> and <color=#76FF5B>arrows</color> today.",
            16, new Color(0.92f, 0.9f, 0.96f), TextAnchor.UpperLeft);
        Place(welcome.rectTransform, new Vector2(0, 1), new Vector2(22, -54), new Vector2(316, 48));

        string[] icons = ["icon_potion_health_1", "icon_potion_mana_1", "icon_arrows_1", "icon_sword_2", "icon_scroll_teleport"];
        var slots = UIFactory.CreateElement(world, "Content", window.transform);
        Place(slots, new Vector2(0, 1), new Vector2(22, -108), new Vector2(316, 56));
        for (int i = 0; i < icons.Length; i++)
        {
            // The first slot is drawn as selected; no code here moves the selection. Five slots
            // take 4 * 62 + 54 = 302 of the 316 available.
            var slot = Sliced(world, i.ToString(CultureInfo.InvariantCulture), slots.transform, i == 0 ? "UI/slot_selected" : "UI/slot", Vector2.Zero, new Vector2(i * 62, 0), new Vector2(54, 54));
            slot.gameObject.tag = "InventorySlot";
            var icon = UIFactory.CreateImage(world, "Icon", slot.transform, new Vector2(44, 44), "Icons/" + icons[i]);
            icon.preserveAspect = true;
            icon.raycastTarget = false;
        }

        amount = UIFactory.CreateInputField(world, "Amount", window.transform, new Vector2(150, 34), "Amount");
        Place(amount.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(22, 16), new Vector2(150, 34));
        var fieldImage = amount.GetComponent<Image>()!;
        fieldImage.sprite = "UI/input_field";
        fieldImage.type = ImageType.Sliced;
        amount.contentType = ContentType.IntegerNumber;
        // Three characters allow at most 999.
        amount.characterLimit = 3;
        // Typed text and placeholder share size, alignment and inset, so the text doesn't shift
        // when typing replaces the hint. The cast requires the placeholder to be a Text.
        foreach (var t in new[] { amount.textComponent!, (Text)amount.placeholder! })
        {
            t.fontSize = 16;
            t.alignment = TextAnchor.MiddleLeft;
            t.rectTransform.sizeDelta = new Vector2(-20, 0);
        }
        amount.textComponent!.color = new Color(0.15f, 0.12f, 0.2f);
        amount.text = "3";

        buyButton = UIFactory.CreateButton(world, "Buy", window.transform, new Vector2(120, 34), "Buy");
        Place(buyButton.GetComponent<RectTransform>()!, new Vector2(1, 0), new Vector2(-22, 16), new Vector2(120, 34));
        var buyImage = buyButton.GetComponent<Image>()!;
        buyImage.sprite = "UI/button";
        buyImage.type = ImageType.Sliced;
        var buyLabel = buyButton.GetComponentInChildren<Text>()!;
        buyLabel.color = Color.white;
        buyLabel.fontSize = 17;
        buyLabel.fontStyle = FontStyle.Bold;
        buyButton.onClick.AddListener(Buy);

        status = Label(world, "Status", window.transform, "", 14, Gold, TextAnchor.MiddleLeft, FontStyle.Italic);
        // The buttons below end at 16 + 34 = 50, so 54 leaves a gap of 4.
        Place(status.rectTransform, Vector2.Zero, new Vector2(22, 54), new Vector2(316, 20));
    }

    /// <summary>
    /// Adds one purchase per click whatever the amount, and replaces the previous status message.
    /// </summary>
    void Buy()
    {
        purchases++;
        // Empty, non-numeric, zero and negative input all count as 1. A leading sign is parsed, so
        // "-5" becomes a number and is then turned down by n > 0, while "12" gives 12.
        int count = int.TryParse(amount.text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1;
        status.text = $"Bought {count} health potion{(count == 1 ? "" : "s")}.";
    }
}
