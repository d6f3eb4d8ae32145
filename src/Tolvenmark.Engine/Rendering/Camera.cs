namespace Tolvenmark.Engine.Rendering;

using System.Numerics;

/// <summary>Normalised viewport rectangle (0..1 of the screen, origin bottom-left).</summary>
public readonly record struct ViewportRect(float x, float y, float width, float height)
{
    public static ViewportRect Full => new(0, 0, 1, 1);
}

/// <summary>
/// An orthographic camera: it shows <see cref="orthographicSize"/> world units above and below its
/// position. The front end sets <see cref="pixelWidth"/>/<see cref="pixelHeight"/> from the screen each frame;
/// cameras draw in ascending <see cref="depth"/>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool orthographic { get; set; } = true;
    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public ViewportRect rect { get; set; } = ViewportRect.Full;
    public float depth { get; set; }
    public int pixelWidth { get; set; } = 1280;
    public int pixelHeight { get; set; } = 800;

    public float aspect => pixelHeight == 0 ? 1 : pixelWidth * rect.width / (pixelHeight * rect.height);
    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => orthographicSize <= 0 ? 1 : pixelHeight * rect.height / (2f * orthographicSize);

    /// <summary>The camera tagged "MainCamera", else the first camera of the world.</summary>
    public static Camera? Main(World world)
    {
        Camera? first = null;
        foreach (var c in world.FindObjectsOfType<Camera>())
        {
            if (c.CompareTag(MainCameraTag)) return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>World point to screen pixels (origin top-left, y downward, as the window draws).</summary>
    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var d = world - transform.position;
        float ppu = pixelsPerUnit;
        float cx = (rect.x + rect.width * 0.5f) * pixelWidth;
        float cy = (1 - rect.y - rect.height * 0.5f) * pixelHeight;
        return new Vector2(cx + d.X * ppu, cy - d.Y * ppu);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        float ppu = pixelsPerUnit;
        float cx = (rect.x + rect.width * 0.5f) * pixelWidth;
        float cy = (1 - rect.y - rect.height * 0.5f) * pixelHeight;
        return transform.position + new Vector2((screen.X - cx) / ppu, (cy - screen.Y) / ppu);
    }

    /// <summary>World-space corners of what the camera shows.</summary>
    public (Vector2 min, Vector2 max) VisibleBounds()
    {
        float h = orthographicSize, w = h * aspect;
        var p = transform.position;
        return (new Vector2(p.X - w, p.Y - h), new Vector2(p.X + w, p.Y + h));
    }
}
