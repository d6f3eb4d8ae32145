/*
 * Places an object in a tree of parents and children. Only local values are stored; world
 * position, rotation and scale are worked out on each read by recursing up the parents, so moving
 * a parent moves its descendants with no update pass. World setters convert back into the parent's
 * space. SetParent changes the parent link and both child lists together, and the recursion relies
 * on it to keep the tree free of cycles.
 */
namespace Tolvenmark.Engine;

using System.Numerics;

/// <summary>Position, rotation (degrees about the screen normal) and scale of an object, with its parent and children.</summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector2 localPositionValue;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector2 localPosition
    {
        get => localPositionValue;
        set => localPositionValue = value;
    }

    /// <summary>Rotation about the screen normal in degrees, relative to the parent.</summary>
    public float localRotation { get; set; }
    public Vector2 localScale { get; set; } = Vector2.One;

    /// <summary>World position. Parents translate, rotate and scale their children.</summary>
    public Vector2 position
    {
        get => parent == null ? localPositionValue : parent.TransformPoint(localPositionValue);
        set => localPositionValue = parent == null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// Angles are added up the chain without wrapping, so 270 under a parent at 180 reads 450.
    /// </summary>
    public float rotation
    {
        get => parent == null ? localRotation : parent.rotation + localRotation;
        set => localRotation = parent == null ? value : value - parent.rotation;
    }

    /// <summary>
    /// Multiplied axis by axis up the chain; rotations between levels play no part.
    /// </summary>
    public Vector2 lossyScale => parent == null ? localScale : parent.lossyScale * localScale;

    /// <summary>
    /// Order matters: scale, rotate, translate, then the parent's turn. With scale (2, 1), rotation
    /// 90 and position (10, 0), local (1, 0) becomes (2, 0), (0, 2), then (10, 2).
    /// </summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        var scaled = local * localScale;
        var rad = localRotation * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(rad);
        var rotated = new Vector2(scaled.X * c - scaled.Y * s, scaled.X * s + scaled.Y * c);
        var here = rotated + localPositionValue;
        return parent == null ? here : parent.TransformPoint(here);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse, outermost ancestor first, so (10, 2) in that example
    /// returns to (1, 0).
    /// </summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var p = parent == null ? world : parent.InverseTransformPoint(world);
        var d = p - localPositionValue;
        var rad = -localRotation * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(rad);
        var unrotated = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
        // A zero scale flattens its axis, so the coordinate cannot be recovered; 0 avoids a
        // division yielding infinity or NaN.
        return new Vector2(
            localScale.X == 0 ? 0 : unrotated.X / localScale.X,
            localScale.Y == 0 ? 0 : unrotated.Y / localScale.Y);
    }

    /// <summary>Re-parents this transform; with worldPositionStays the world position is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Checked before anything changes, so a throw leaves the tree intact. Starting at
        // newParent itself also rejects parenting to itself.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot be its own ancestor");
        // Read while the old parent is still linked; the setters below then convert through the
        // new one. Local scale is left as it is.
        var worldPos = position;
        var worldRot = rotation;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
        }
    }

    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        // Removed first, so index counts among the remaining siblings: moving A to 1 in A, B, C
        // gives B, A, C. The clamp lets SetAsLastSibling pass int.MaxValue.
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "Body/Weapon".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first match in sibling order wins, with no backtracking into a later sibling of
            // the same name.
            foreach (var child in current.children)
                if (child.gameObject.name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }
}
