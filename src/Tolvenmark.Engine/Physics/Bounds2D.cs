namespace Tolvenmark.Engine.Physics;

using System.Numerics;

/// <summary>An axis-aligned box in the plane.</summary>
public readonly record struct Bounds2D(Vector2 min, Vector2 max)
{
    public static Bounds2D FromCenterSize(Vector2 center, Vector2 size)
    {
        var half = Vector2.Abs(size) * 0.5f;
        return new Bounds2D(center - half, center + half);
    }

    public static Bounds2D FromCorners(Vector2 a, Vector2 b) => new(Vector2.Min(a, b), Vector2.Max(a, b));

    public Vector2 center => (min + max) * 0.5f;
    public Vector2 size => max - min;
    public Vector2 extents => (max - min) * 0.5f;

    public bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    /// <summary>True when the boxes overlap or touch.</summary>
    public bool Intersects(in Bounds2D other) =>
        min.X <= other.max.X && max.X >= other.min.X && min.Y <= other.max.Y && max.Y >= other.min.Y;

    /// <summary>The point of the box nearest to p (p itself inside).</summary>
    public Vector2 ClosestPoint(Vector2 p) => Vector2.Clamp(p, min, max);

    public Bounds2D Expand(float amount) => new(min - new Vector2(amount), max + new Vector2(amount));

    public Bounds2D Encapsulate(in Bounds2D other) => new(Vector2.Min(min, other.min), Vector2.Max(max, other.max));
}

/// <summary>A ray in three dimensions, e.g. from a camera through the screen; the 2D plane is z = 0.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + Vector3.Normalize(direction) * distance;
}

/// <summary>Result of a pick: the collider, the point on the plane and the distance along the ray.</summary>
public readonly record struct RaycastHit2D(Collider2D? collider, Vector2 point, float distance)
{
    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
    public Transform? transform => collider?.transform;
}
