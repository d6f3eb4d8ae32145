namespace Tolvenmark.Engine.Physics;

using System.Numerics;

/// <summary>
/// Base of the 2D colliders. An enabled collider on an active object is registered with its
/// world's <see cref="Physics2D"/>; shapes follow the object's world position and scale
/// (rotation does not turn them: shapes stay axis-aligned). The object's layer filters queries.
/// </summary>
public abstract class Collider2D : Component
{
    internal int serial;
    internal int queryStamp;
    internal int cellMinX, cellMinY, cellMaxX, cellMaxY;
    internal bool inGrid;
    internal Rigidbody2D? body;
    Physics2D? physics;

    // The shape as of the last grid refresh, read by the pair search of the same step.
    internal Bounds2D shapeBounds;
    internal Vector2 shapeCenter;
    internal float shapeRadius;
    internal bool shapeIsCircle;
    internal bool pairActive;

    // Event receivers by event kind, valid while the object's component list is at this version.
    internal int receiversVersion;
    internal Component[][]? receivers;

    // The last answer of FindInParent when it lay on this collider's own object, with the type asked for and the object's component version.
    Component? ownLookup;
    Type? ownLookupType;
    int ownLookupVersion;

    /// <summary>
    /// The same as GetComponentInParent: the first T on this object or its nearest ancestor. An
    /// answer on the collider's own object is remembered while that object's components stay as
    /// they are (event handlers ask it about the same colliders every step).
    /// </summary>
    public T? FindInParent<T>() where T : class
    {
        var go = gameObject;
        if (ownLookup != null && ownLookupType == typeof(T) && ownLookupVersion == go.componentsVersion) return (T)(object)ownLookup;
        var found = go.GetComponentInParent<T>();
        if (found is Component c && c.gameObject == go)
        {
            ownLookup = c;
            ownLookupType = typeof(T);
            ownLookupVersion = go.componentsVersion;
        }
        return found;
    }

    public bool isTrigger { get; set; }

    /// <summary>
    /// Which colliders this one hears trigger events about; null hears every one. Its answer
    /// about a collider may depend only on what stays fixed about it (what kind of object it
    /// belongs to, not its state), since it may be asked any number of times, or, with a
    /// <see cref="triggerFilterKey"/>, once per collider (about every collider of the world, near
    /// or not, the first step it listens). Pairs that neither side hears are not made.
    /// </summary>
    public Func<Collider2D, bool>? triggerFilter { get; set; }

    /// <summary>Colliders whose filters share a key give the same answers and share them: each collider is asked about once per key.</summary>
    public object? triggerFilterKey { get; set; }

    // Filter answers about this collider, one bit per filter key (known, heard).
    internal ulong heardKnown, heardBits;
    internal bool pairListens;
    // The key group of this collider's own filter, for the key it was taken for (-1: none).
    internal object? groupKey;
    internal int groupIndex = -1;
    internal int pairGroup = -1;

    /// <summary>Shape centre relative to the object, in the object's local units.</summary>
    public Vector2 offset { get; set; }

    /// <summary>The body this collider moves with: on its object or the nearest ancestor.</summary>
    public Rigidbody2D? attachedRigidbody => physics != null ? body : GetComponentInParent<Rigidbody2D>();

    /// <summary>World centre of the shape.</summary>
    public Vector2 worldCenter => transform.position + offset * transform.lossyScale;

    /// <summary>World axis-aligned bounding box of the shape.</summary>
    public abstract Bounds2D bounds { get; }

    /// <summary>The point of the shape nearest to p; p itself when it lies inside.</summary>
    public abstract Vector2 ClosestPoint(Vector2 p);

    public bool OverlapPoint(Vector2 p) => ClosestPoint(p) == p;

    internal abstract bool OverlapsCircle(Vector2 center, float radius);

    /// <summary>Stores the current shape in the shape fields and returns its bounds.</summary>
    internal abstract Bounds2D RefreshShape();

    /// <summary>Overlap of the stored shapes; the same answer as <see cref="Overlaps"/> for unmoved colliders.</summary>
    internal static bool ShapesOverlap(Collider2D a, Collider2D b)
    {
        if (b.shapeIsCircle)
        {
            if (a.shapeIsCircle)
            {
                float sum = a.shapeRadius + b.shapeRadius;
                return Vector2.DistanceSquared(a.shapeCenter, b.shapeCenter) <= sum * sum;
            }
            var c = b.shapeCenter;
            return Vector2.DistanceSquared(a.shapeBounds.ClosestPoint(c), c) <= b.shapeRadius * b.shapeRadius;
        }
        if (a.shapeIsCircle)
        {
            var c = a.shapeCenter;
            return Vector2.DistanceSquared(b.shapeBounds.ClosestPoint(c), c) <= a.shapeRadius * a.shapeRadius;
        }
        return a.shapeBounds.Intersects(b.shapeBounds);
    }
    internal abstract bool OverlapsBox(in Bounds2D box);

    /// <summary>Whether the shapes overlap or touch.</summary>
    public bool Overlaps(Collider2D other) => other switch
    {
        CircleCollider2D c => OverlapsCircle(c.worldCenter, c.worldRadius),
        _ => OverlapsBox(other.bounds),
    };

    public override void OnEnable()
    {
        physics = Physics2D.Get(world);
        physics.Register(this);
    }

    public override void OnDisable()
    {
        physics?.Unregister(this);
        physics = null;
    }
}

/// <summary>An axis-aligned box of <see cref="size"/> local units around the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    public override Bounds2D bounds => Bounds2D.FromCenterSize(worldCenter, size * transform.lossyScale);

    public override Vector2 ClosestPoint(Vector2 p) => bounds.ClosestPoint(p);

    internal override bool OverlapsCircle(Vector2 center, float radius) =>
        Vector2.DistanceSquared(bounds.ClosestPoint(center), center) <= radius * radius;

    internal override bool OverlapsBox(in Bounds2D box) => bounds.Intersects(box);

    internal override Bounds2D RefreshShape()
    {
        shapeIsCircle = false;
        return shapeBounds = bounds;
    }
}

/// <summary>A circle of <see cref="radius"/> local units; a scaled object scales it by its larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius { get; set; } = 0.5f;

    public float worldRadius
    {
        get
        {
            var s = Vector2.Abs(transform.lossyScale);
            return radius * MathF.Max(s.X, s.Y);
        }
    }

    public override Bounds2D bounds
    {
        get
        {
            var r = worldRadius;
            return Bounds2D.FromCenterSize(worldCenter, new Vector2(2 * r));
        }
    }

    internal override Bounds2D RefreshShape()
    {
        shapeIsCircle = true;
        shapeRadius = worldRadius;
        shapeCenter = worldCenter;
        return shapeBounds = Bounds2D.FromCenterSize(shapeCenter, new Vector2(2 * shapeRadius));
    }

    public override Vector2 ClosestPoint(Vector2 p)
    {
        var c = worldCenter;
        var r = worldRadius;
        var d = p - c;
        float len = d.Length();
        if (len <= r) return p;
        return c + d / len * r;
    }

    internal override bool OverlapsCircle(Vector2 center, float r)
    {
        float sum = worldRadius + r;
        return Vector2.DistanceSquared(worldCenter, center) <= sum * sum;
    }

    internal override bool OverlapsBox(in Bounds2D box)
    {
        var c = worldCenter;
        var r = worldRadius;
        return Vector2.DistanceSquared(box.ClosestPoint(c), c) <= r * r;
    }
}
