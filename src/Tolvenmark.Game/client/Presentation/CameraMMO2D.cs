namespace Tolvenmark.Game.Client.Presentation;

using System.Numerics;
using Tolvenmark.Engine;

/// <summary>
/// Follows a target after each frame's updates: jumps when the goal is more than 2 × damp away,
/// else eases toward it; with snapToGrid it sits on whole screen pixels.
/// </summary>
public sealed class CameraMMO2D : Component
{
    public PixelDensityCamera? pixelDensity { get; set; }
    public bool snapToGrid { get; set; } = true;
    public Transform? target { get; set; }
    public Vector2 offset { get; set; }
    public float damp { get; set; } = 5f;

    public override void LateUpdate()
    {
        if (target == null || target.gameObject.isDestroyed) return;
        var goal = target.position + offset;
        var position = transform.position;
        if (Vector2.Distance(position, goal) > 2 * damp)
            position = goal;
        else
        {
            // A long frame (or a large damp) would overshoot the goal; never pass it.
            float fraction = Math.Clamp(world.Time.deltaTime * damp, 0f, 1f);
            position = Vector2.Lerp(position, goal, fraction);
        }

        if (snapToGrid && pixelDensity != null)
        {
            float c = pixelDensity.pixelsToUnits * pixelDensity.zoom;
            if (c > 0)
                position = new Vector2(
                    MathF.Round(position.X * c, MidpointRounding.ToEven) / c,
                    MathF.Round(position.Y * c, MidpointRounding.ToEven) / c);
        }
        transform.position = position;
    }
}
