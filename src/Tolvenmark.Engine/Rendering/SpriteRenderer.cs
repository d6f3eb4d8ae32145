namespace Tolvenmark.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's transform. Draw order: sorting layer (see <see cref="SortingLayers"/>),
/// then <see cref="sortingOrder"/>, lower first; equal keys keep the order of creation.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }
    public string sortingLayerName { get; set; } = SortingLayers.Default;
    public int sortingOrder { get; set; }
}

/// <summary>The sorting layers, back to front. Unknown names draw with "Default".</summary>
public static class SortingLayers
{
    public const string Ground = "Ground";
    public const string BehindEntities = "BehindEntities";
    public const string Default = "Default";
    public const string Entities = "Entities";
    public const string Effects = "Effects";
    public const string Foreground = "Foreground";

    static readonly string[] order = [Ground, BehindEntities, Default, Entities, Effects, Foreground];

    public static IReadOnlyList<string> Order => order;

    public static int IndexOf(string? name)
    {
        int i = name == null ? -1 : Array.IndexOf(order, name);
        return i >= 0 ? i : Array.IndexOf(order, Default);
    }
}
