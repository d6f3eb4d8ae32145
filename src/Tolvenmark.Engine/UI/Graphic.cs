namespace Tolvenmark.Engine.UI;

using Tolvenmark.Engine.Rendering;

/// <summary>
/// Base of the visible elements. The renderer draws an active and enabled graphic in
/// <see cref="screenRect"/> with <see cref="drawColor"/>, clipped to <see cref="clipRect"/>.
/// With <see cref="raycastTarget"/> it also catches the pointer.
/// </summary>
public abstract class Graphic : Component
{
    RectTransform? rectTransformValue;

    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;
    /// <summary>Multiplied into the colour by a selectable's state (normal, highlighted, pressed, disabled).</summary>
    public Color tint { get; set; } = Color.white;

    public RectTransform rectTransform
    {
        get
        {
            if (rectTransformValue == null || !rectTransformValue.isAlive)
                rectTransformValue = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
            return rectTransformValue;
        }
    }

    public override void Awake() => _ = rectTransform;

    public Rect screenRect => rectTransform.screenRect;

    /// <summary>Colour times tint, with the alpha of the canvas groups above.</summary>
    public Color drawColor
    {
        get
        {
            var c = color * tint;
            return c.WithAlpha(c.a * CanvasGroup.Resolve(gameObject).alpha);
        }
    }

    public Rect? clipRect => RectMask.ClipFor(gameObject);

    /// <summary>True when this graphic catches the pointer at a screen point.</summary>
    public virtual bool Raycast(System.Numerics.Vector2 point)
    {
        if (!raycastTarget || !isActiveAndEnabled) return false;
        if (!screenRect.Contains(point)) return false;
        var clip = clipRect;
        if (clip.HasValue && !clip.Value.Contains(point)) return false;
        return CanvasGroup.Resolve(gameObject).blocksRaycasts;
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite drawn over the rectangle, or a plain rectangle of its colour when no sprite is
/// named. A filled image shows only the fraction <see cref="fillAmount"/>: horizontally from the
/// left (origin 0) or right (origin 1), vertically from the bottom (0) or top (1), or as a pie
/// starting at the top (origin 2; 0 bottom, 1 right, 3 left) and sweeping clockwise or not.
/// </summary>
public sealed class Image : Graphic
{
    float fill = 1f;

    /// <summary>Name of the sprite; null or empty draws a plain rectangle.</summary>
    public string? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    public bool preserveAspect { get; set; }

    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// Text drawn inside the rectangle. With rich text on, the renderer draws <see cref="runs"/>:
/// pieces of text with their own bold, italic, colour and size. It wraps at the rectangle's width.
/// </summary>
public sealed class Text : Graphic
{
    string textValue = "";
    string? parsedFor;
    bool parsedRich;
    IReadOnlyList<TextRun> parsed = [];

    public Text() => raycastTarget = false;

    public string text
    {
        get => textValue;
        set => textValue = value ?? "";
    }

    public int fontSize { get; set; } = 14;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public bool supportRichText { get; set; } = true;
    public float lineSpacing { get; set; } = 1f;
    /// <summary>Drawn with a dark edge, so that it reads over the world's light and dark ground alike.</summary>
    public bool outline { get; set; }

    /// <summary>The styled runs of the text (one plain run when rich text is off), cached per text.</summary>
    public IReadOnlyList<TextRun> runs
    {
        get
        {
            if (!ReferenceEquals(parsedFor, textValue) || parsedRich != supportRichText)
            {
                parsedFor = textValue;
                parsedRich = supportRichText;
                parsed = supportRichText ? RichText.Parse(textValue) : textValue.Length == 0 ? [] : [new TextRun(textValue, false, false, null, null)];
            }
            return parsed;
        }
    }

    /// <summary>The text without its markup.</summary>
    public string plainText => string.Concat(runs.Select(r => r.text));
}
