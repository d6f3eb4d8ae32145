/*
 * Creates the login and other screens' controls by letting UIFactory make the bare element,
 * putting the game's sprites and text settings on it and positioning it with Place. Callers get
 * the finished component back and attach their own listeners and state. Larger pieces such as the
 * popup and the scrolling column are put together from the same parts. The Show and IsShown
 * helpers work on an object's own active flag and accept null, so screens can call them on parts
 * that were not built.
 */
namespace Tolvenmark.Game.Client.Screens;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using TextAnchor = Tolvenmark.Engine.UI.TextAnchor;
using Tolvenmark.Game.Client.UI;

/// <summary>
/// Building blocks of the screens and panels built in code, dressed with the UI sprites
/// (assets/Sprites/UI). Positions are canvas units of the element's centre relative to the
/// anchor point in the parent (0..1 each way).
/// </summary>
public static class Widgets
{
    public const string PanelSprite = "UI/panel";
    public const string DarkPanelSprite = "UI/panel_dark";
    public const string ButtonSprite = "UI/button";
    public const string InputSprite = "UI/input_field";
    public const string BarBackgroundSprite = "UI/bar_background";
    public const string BarFillSprite = "UI/bar_fill";
    public const string SlotSprite = "UI/slot";
    public const string SlotSelectedSprite = "UI/slot_selected";
    public const string ToggleOffSprite = "UI/toggle_off";
    public const string ToggleOnSprite = "UI/toggle_on";
    public const string ArrowDownSprite = "UI/arrow_down";
    public const string WhiteSprite = "UI/white";
    public static readonly Color LabelColor = new(0.96f, 0.93f, 0.86f);

    /// <summary>
    /// Sets both anchors to one point, so the widget keeps its size when the parent is resized.
    /// Anchor (0.5, 1) with position (0, -28) puts it 28 units below the middle of the parent's top
    /// edge. The widget is returned so that builders can end with this call.
    /// </summary>
    public static T Place<T>(T widget, Vector2 anchor, Vector2 position) where T : Component
    {
        var rt = widget.GetComponent<RectTransform>() ?? widget.gameObject.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        return widget;
    }

    public static Image Panel(World world, string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 position, string sprite = PanelSprite)
    {
        var img = UIFactory.CreateImage(world, name, parent, size, sprite);
        img.type = ImageType.Sliced;
        return Place(img, anchor, position);
    }

    /// <summary>A screen-wide backdrop.</summary>
    public static Image Backdrop(World world, string name, Transform parent, string sprite = DarkPanelSprite)
    {
        var img = UIFactory.CreateImage(world, name, parent, Vector2.Zero, sprite);
        img.type = ImageType.Sliced;
        // The zero size does not matter, because stretching ties the image to its parent's edges.
        // Place is not used here, as it would pull the anchors back to a single point.
        img.rectTransform.Stretch();
        return img;
    }

    public static Text Label(World world, string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 position, string text = "", int fontSize = 14, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = UIFactory.CreateElement(world, name, parent, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        return Place(t, anchor, position);
    }

    public static Button Button(World world, string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 position, string label)
    {
        var b = UIFactory.CreateButton(world, name, parent, size, label);
        // Only an image can carry the sprite; a button with another kind of target graphic keeps
        // the look the factory gave it.
        if (b.targetGraphic is Image img) { img.sprite = ButtonSprite; img.type = ImageType.Sliced; }
        // Light lettering reads on the purple button face, also on a button made in a hidden window.
        var text = b.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.color = LabelColor;
        return Place(b, anchor, position);
    }

    public static InputField Input(World world, string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 position, string placeholder)
    {
        var f = UIFactory.CreateInputField(world, name, parent, size, placeholder);
        var img = f.GetComponent<Image>()!;
        img.sprite = InputSprite;
        img.type = ImageType.Sliced;
        // Text and placeholder sit on the field's middle line, clear of its frame.
        foreach (var t in new[] { f.textComponent, f.placeholder as Text })
        {
            // The cast yields null for a placeholder that is not a Text, and such a part is left
            // as it is.
            if (t == null) continue;
            t.alignment = TextAnchor.MiddleLeft;
            // A negative size delta is an inset on a stretched element: in a 280 by 32 field the
            // text gets 260 by 26.
            t.rectTransform.sizeDelta = new Vector2(-20, -6);
        }
        return Place(f, anchor, position);
    }

    public static Slider Bar(World world, string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 position, Color fill)
    {
        var s = UIFactory.CreateSlider(world, name, parent, size);
        var bg = s.GetComponent<Image>()!;
        bg.sprite = BarBackgroundSprite;
        bg.type = ImageType.Sliced;
        // Relies on the factory giving the slider a fill with an image. The fill alone takes the
        // caller's colour; the background keeps its own.
        var fillImage = s.fillRect!.GetComponent<Image>()!;
        fillImage.sprite = BarFillSprite;
        fillImage.type = ImageType.Sliced;
        fillImage.color = fill;
        // A bar shows a value; it is not dragged.
        s.interactable = false;
        // A slider that is not interactable takes its disabled tint, and white keeps that from
        // dimming the bar.
        s.colors = s.colors with { disabledColor = Color.white };
        return Place(s, anchor, position);
    }

    public static Toggle Toggle(World world, string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 position, string label, ToggleGroup? group = null)
    {
        var t = UIFactory.CreateToggle(world, name, parent, size, group);
        t.GetComponent<Image>()!.sprite = ToggleOffSprite;
        // The mark carries the "on" picture, while the toggle's own image keeps the "off" one.
        if (t.graphic is Image mark) mark.sprite = ToggleOnSprite;
        // The label is centred 88 units right of the box's right edge and is 160 wide, so its text
        // begins 88 - 80 = 8 units from the box.
        var text = Label(world, "Label", t.transform, new Vector2(160, size.Y), new Vector2(1, 0.5f), new Vector2(88, 0), label, 14, TextAnchor.MiddleLeft);
        // The text is left out of pointer hits.
        text.raycastTarget = false;
        return Place(t, anchor, position);
    }

    public static Dropdown Dropdown(World world, string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var img = UIFactory.CreateImage(world, name, parent, size, InputSprite);
        img.type = ImageType.Sliced;
        var d = img.gameObject.AddComponent<Dropdown>();
        d.targetGraphic = img;
        var caption = UIFactory.CreateText(world, "Label", img.transform);
        caption.alignment = TextAnchor.MiddleLeft;
        caption.color = Color.black;
        caption.rectTransform.sizeDelta = new Vector2(-20, -6);
        // Besides showing the choice, this text is what UILoginOther.Remember saves as the last
        // server.
        d.captionText = caption;
        // Scales with the height: for 32 units the arrow is 19.2 square, centred 16 in from the
        // right edge. It ignores the pointer, so a press there reaches the dropdown beneath.
        var arrow = UIFactory.CreateImage(world, "Arrow", img.transform, new Vector2(size.Y * 0.6f, size.Y * 0.6f), ArrowDownSprite);
        arrow.raycastTarget = false;
        Place(arrow, new Vector2(1, 0.5f), new Vector2(-size.Y * 0.5f, 0));
        return Place(d, anchor, position);
    }

    /// <summary>The message popup, hidden, on top of its parent.</summary>
    public static UIPopup Popup(World world, Transform parent)
    {
        var holder = UIFactory.CreateElement(world, "UIPopup", parent);
        var popup = holder.gameObject.AddComponent<UIPopup>();
        var panel = Panel(world, "Panel", holder.transform, new Vector2(360, 160), new Vector2(0.5f, 0.5f), Vector2.Zero);
        popup.panel = panel.gameObject;
        popup.messageText = Label(world, "Message", panel.transform, new Vector2(330, 90), new Vector2(0.5f, 0.5f), new Vector2(0, 20), "", 14);
        popup.okbutton = Button(world, "OkButton", panel.transform, new Vector2(100, 32), new Vector2(0.5f, 0), new Vector2(0, 28), "OK");
        // Only the panel is hidden; the holder with the UIPopup component stays active.
        panel.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>Canvas units from a dark panel's edge to the inside of its drawn frame.</summary>
    public const float DarkPanelFrame = 6;

    /// <summary>
    /// A framed view that scrolls a column of rows vertically: the column grows with its rows
    /// from the top of the frame's inside, and nothing is drawn outside that inside.
    /// </summary>
    public static (Image view, RectTransform content, ScrollRect scroll) ScrollColumn(World world, string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var view = UIFactory.CreateImage(world, name, parent, size, DarkPanelSprite);
        view.type = ImageType.Sliced;
        Place(view, anchor, position);
        // The mask sits inside the frame, so that a row scrolled past the edge never shows on the frame.
        var viewport = UIFactory.CreateElement(world, "Viewport", view.transform, Vector2.Zero);
        viewport.Stretch();
        // Takes the frame off on both sides: a 300 by 200 view leaves a viewport of 288 by 188.
        viewport.sizeDelta = new Vector2(-2 * DarkPanelFrame, -2 * DarkPanelFrame);
        viewport.gameObject.AddComponent<RectMask>();
        var content = UIFactory.CreateElement(world, "Content", viewport.transform, new Vector2(size.X - 2 * DarkPanelFrame - 4, 0));
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        // With anchors and pivot at the top, added height extends downwards and the first row
        // stays in place.
        content.pivot = new Vector2(0.5f, 1);
        // Now that the anchors span the viewport, the width is relative to it: 288 - 4 = 284 for a
        // view 300 wide, the same as the width given at creation.
        content.sizeDelta = new Vector2(-4, 0);
        content.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 2;
        // Takes the height from the rows: five rows of 20 with four gaps of 2 make 108. Without it
        // the column would stay at height 0.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        return (view, content, scroll);
    }

    /// <summary>Shows or hides an object, touching it only when the state changes.</summary>
    public static void Show(GameObject? go, bool shown)
    {
        // Screens call this from Update, so an unchanged state must cost no activation. A null
        // object is ignored.
        if (go != null && go.activeSelf != shown) go.SetActive(shown);
    }

    /// <summary>
    /// A null component is passed on as a null object, which does nothing.
    /// </summary>
    public static void Show(Component? c, bool shown) => Show(c?.gameObject, shown);

    /// <summary>
    /// Looks at the object's own flag only, so an element under a hidden parent still counts as
    /// shown.
    /// </summary>
    public static bool IsShown(Component? c) => c != null && c.gameObject.activeSelf;
}
