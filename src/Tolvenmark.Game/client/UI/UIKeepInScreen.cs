namespace Tolvenmark.Game.Client.UI;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;

/// <summary>
/// Keeps the element's rectangle inside the screen each frame. An element wider or taller than
/// the screen is pinned on that axis: its left edge at the screen's left, its top edge at the
/// screen's top, so a window's title bar stays reachable.
/// </summary>
public sealed class UIKeepInScreen : Component
{
    public override void Update()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null) return;
        var screen = Screen.Of(world);
        var r = rect.screenRect;
        var lowerLeft = r.min;
        var size = r.size;
        float x = size.X > screen.width ? 0 : Math.Clamp(lowerLeft.X, 0, screen.width - size.X);
        float y = size.Y > screen.height ? screen.height - size.Y : Math.Clamp(lowerLeft.Y, 0, screen.height - size.Y);
        var shift = new Vector2(x, y) - lowerLeft;
        if (shift != Vector2.Zero) rect.position += shift;
    }
}
