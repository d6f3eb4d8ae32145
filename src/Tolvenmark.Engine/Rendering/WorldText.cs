namespace Tolvenmark.Engine.Rendering;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text drawn in the world at its object's position (name plates, floating damage numbers).
/// A line is fontSize × characterSize × 0.1 world units tall, so a large font size with a small
/// character size shrinks smoothly when the size is lowered step by step.
/// </summary>
public sealed class WorldText : Component
{
    public string text { get; set; } = "";
    public Color color { get; set; } = Color.white;
    public int fontSize { get; set; } = 40;
    public float characterSize { get; set; } = 0.1f;
    public float lineHeight => fontSize * characterSize * 0.1f;
    public bool bold { get; set; }
    public bool outline { get; set; } = true;
    public TextAnchor anchor { get; set; } = TextAnchor.LowerCenter;
    public string sortingLayerName { get; set; } = SortingLayers.Foreground;
    public int sortingOrder { get; set; }
}
