namespace Tolvenmark.Engine.UI;

using System.Numerics;
using Tolvenmark.Engine.Rendering;

/// <summary>
/// Shortcuts for building widget trees in code: each creates an object with a rect transform
/// under a parent and adds the widget's components.
/// </summary>
public static class UIFactory
{
    /// <summary>A root canvas covering the screen.</summary>
    public static Canvas CreateCanvas(World world, string name = "Canvas", CanvasScaleMode mode = CanvasScaleMode.ConstantPixelSize)
    {
        var go = world.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.scaleMode = mode;
        return canvas;
    }

    /// <summary>An empty element at the parent's centre with the given size.</summary>
    public static RectTransform CreateElement(World world, string name, Transform? parent, Vector2? size = null)
    {
        var go = world.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        if (size.HasValue) rt.sizeDelta = size.Value;
        return rt;
    }

    public static Image CreateImage(World world, string name, Transform? parent, Vector2 size, string? sprite = null)
    {
        var img = CreateElement(world, name, parent, size).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        return img;
    }

    /// <summary>A text stretched over its parent.</summary>
    public static Text CreateText(World world, string name, Transform parent, string text = "", int fontSize = 14)
    {
        var rt = CreateElement(world, name, parent);
        rt.Stretch();
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        return t;
    }

    /// <summary>A button: an image that catches the pointer, the button, and a label child named "Text".</summary>
    public static Button CreateButton(World world, string name, Transform? parent, Vector2 size, string label = "")
    {
        var img = CreateImage(world, name, parent, size);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        var t = CreateText(world, "Text", img.transform, label);
        t.alignment = TextAnchor.MiddleCenter;
        t.color = Color.black;
        return button;
    }

    /// <summary>A horizontal slider: background, a "Fill" child that follows the value, range 0..1.</summary>
    public static Slider CreateSlider(World world, string name, Transform? parent, Vector2 size)
    {
        var bg = CreateImage(world, name, parent, size);
        var fill = CreateImage(world, "Fill", bg.transform, Vector2.Zero);
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        var slider = bg.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.value = slider.minValue;
        return slider;
    }

    /// <summary>A single-line input field with a "Text" and a "Placeholder" child.</summary>
    public static InputField CreateInputField(World world, string name, Transform? parent, Vector2 size, string placeholder = "")
    {
        var bg = CreateImage(world, name, parent, size);
        var field = bg.gameObject.AddComponent<InputField>();
        var ph = CreateText(world, "Placeholder", bg.transform, placeholder);
        ph.color = Color.gray;
        ph.fontStyle = FontStyle.Italic;
        field.placeholder = ph;
        field.textComponent = CreateText(world, "Text", bg.transform);
        field.textComponent.color = Color.black;
        field.text = "";
        return field;
    }

    /// <summary>A toggle: a box image, a "Checkmark" child shown while on.</summary>
    public static Toggle CreateToggle(World world, string name, Transform? parent, Vector2 size, ToggleGroup? group = null)
    {
        var box = CreateImage(world, name, parent, size);
        var mark = CreateImage(world, "Checkmark", box.transform, size * 0.6f);
        mark.raycastTarget = false;
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = mark;
        toggle.group = group;
        return toggle;
    }
}
