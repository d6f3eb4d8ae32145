namespace Tolvenmark.Engine.Rendering;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text drawn in the world at its object's position (name plates, floating damage numbers).
/// <see cref="fontSize"/> is in screen pixels at zoom 1 of the pixel camera; <see cref="characterSize"/>
/// scales it in world units (the text's height is fontSize × characterSize / 16 units).
/// </summary>
public sealed class WorldText : Component
{
    public string text { get; set; } = "";
    public Color color { get; set; } = Color.white;
    public int fontSize { get; set; } = 12;
    public float characterSize { get; set; } = 0.1f;
    public bool bold { get; set; }
    public bool outline { get; set; } = true;
    public TextAnchor anchor { get; set; } = TextAnchor.LowerCenter;
    public string sortingLayerName { get; set; } = SortingLayers.Foreground;
    public int sortingOrder { get; set; }
}
