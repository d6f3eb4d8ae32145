namespace Tolvenmark.Game.Client.Presentation;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;

/// <summary>Fits the world to the screen height in whole zoom steps, so that art pixels stay square.</summary>
public sealed class PixelDensityCamera : Component
{
    public float pixelsToUnits { get; set; } = 16f;
    public int zoom { get; set; } = 1;
    /// <summary>The camera it sizes; the object's own when not set.</summary>
    public Camera? cam { get; set; }

    public static int ZoomFor(int screenHeight)
    {
        int z = 5;
        if (screenHeight > 850) z += 2;
        if (screenHeight < 650) z -= 1;
        return z;
    }

    public override void Update() => Apply();

    public void Apply()
    {
        var camera = cam ?? GetComponent<Camera>();
        if (camera == null) return;
        int height = camera.pixelHeight;
        zoom = ZoomFor(height);
        camera.orthographicSize = height / pixelsToUnits / zoom * 0.5f;
    }
}
