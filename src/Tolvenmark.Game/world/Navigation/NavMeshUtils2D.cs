namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine.Physics;

/// <summary>The mapping between the game's plane (x right, y up) and the navigation space, where (x, y) lies at (x, 0, y).</summary>
public static class NavMeshUtils2D
{
    public static Vector3 ProjectTo3D(Vector2 v) => new(v.X, 0, v.Y);

    public static Vector2 ProjectTo2D(Vector3 v) => new(v.X, v.Z);

    /// <summary>A turn about the plane's normal becomes a turn about the vertical axis, sign reversed.</summary>
    public static Vector3 RotationTo3D(Vector3 euler) => new(0, -euler.Z, 0);

    public static Vector3 RotationTo3D(float planeDegrees) => new(0, -planeDegrees, 0);

    /// <summary>Back from a navigation-space turn to the plane's turn in degrees.</summary>
    public static float RotationTo2D(Vector3 euler) => -euler.Y;

    public static Vector3 ScaleTo3D(Vector2 s) => new(s.X, 1, s.Y);

    public static Vector3 ScaleFromBoxCollider2D(BoxCollider2D c) =>
        ScaleTo3D(c.transform.localScale) * new Vector3(c.size.X, 1, c.size.Y);

    public static Vector3 ScaleFromCircleCollider2D(CircleCollider2D c) =>
        ScaleTo3D(c.transform.localScale) * new Vector3(2 * c.radius, 1, 2 * c.radius);

    /// <summary>The pair widened to take in the collider's bounds.</summary>
    public static (Vector2 min, Vector2 max) AdjustMinMax(Collider2D c, Vector2 min, Vector2 max)
    {
        var b = c.bounds;
        return (Vector2.Min(b.min, min), Vector2.Max(b.max, max));
    }
}
