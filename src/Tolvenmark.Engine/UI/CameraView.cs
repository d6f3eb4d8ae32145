namespace Tolvenmark.Engine.UI;

using Tolvenmark.Engine.Rendering;

/// <summary>
/// Shows what a camera sees inside the element's rectangle, in the interface's draw order (a
/// minimap, a map). The camera itself should be disabled, so that it draws only here.
/// </summary>
public sealed class CameraView : Graphic
{
    public Camera? camera { get; set; }

    /// <summary>The camera's viewport for a screen of that size: this element's rectangle as fractions of the screen.</summary>
    public ViewportRect ViewportFor(float screenWidth, float screenHeight)
    {
        var r = screenRect;
        if (screenWidth <= 0 || screenHeight <= 0) return ViewportRect.Full;
        return new ViewportRect(r.xMin / screenWidth, r.yMin / screenHeight, r.width / screenWidth, r.height / screenHeight);
    }
}
