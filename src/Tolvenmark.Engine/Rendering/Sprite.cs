namespace Tolvenmark.Engine.Rendering;

using System.Numerics;

/// <summary>
/// A texture known by name (its path under the sprite root, e.g. "Monsters/slime.png"). The desktop
/// front end attaches its loaded texture in <see cref="native"/>; headless code never needs it.
/// </summary>
public sealed class SpriteTexture
{
    public SpriteTexture(string name, int width, int height)
    {
        this.name = name;
        this.width = width;
        this.height = height;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>The drawing library's texture, owned by the front end.</summary>
    public object? native { get; set; }
    public override string ToString() => name;
}

/// <summary>Pixel rectangle inside a texture; origin at the texture's top-left corner, y downward.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height);

/// <summary>
/// A named region of a texture. Size in world units is pixels / <see cref="pixelsPerUnit"/>; the
/// <see cref="pivot"/> (0..1 of the region, (0, 0) = bottom-left) sits on the object's position.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 16f;

    public Sprite(string name, SpriteTexture texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, string folder = "")
    {
        if (rect.width <= 0 || rect.height <= 0) throw new ArgumentException($"sprite '{name}' has an empty rectangle");
        if (!(pixelsPerUnit > 0)) throw new ArgumentException($"sprite '{name}' needs positive pixels per unit");
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.folder = folder;
    }

    /// <summary>The frame name; layers of one character share frame names ("walk_down_0").</summary>
    public string name { get; }
    public SpriteTexture texture { get; }
    public PixelRect rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Folder under the sprite root the sheet lies in, with '/' ("Character/Common/tone2").</summary>
    public string folder { get; }
    /// <summary>Nine-slice border in pixels (left, bottom, right, top); zero for plain sprites.</summary>
    public (int left, int bottom, int right, int top) border { get; init; }

    public string path => folder.Length == 0 ? name : folder + "/" + name;
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public override string ToString() => path;
}
