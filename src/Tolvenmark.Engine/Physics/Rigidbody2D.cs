namespace Tolvenmark.Engine.Physics;

using System.Numerics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>
/// A body moving its object (and the colliders on it and below it). Dynamic bodies move by their
/// velocity and by <see cref="MovePosition"/> at the next fixed step and are pushed out of solid
/// colliders; kinematic bodies go exactly where they are moved; static bodies do not move.
/// There is no gravity: the world is seen from above.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal Vector2? pendingMove;

    public RigidbodyType2D bodyType { get; set; } = RigidbodyType2D.Dynamic;

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public Vector2 velocity { get; set; }

    public Vector2 position => transform.position;

    /// <summary>Moves the body to the point at the next fixed step (through collisions when dynamic).</summary>
    public void MovePosition(Vector2 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y)) return;
        pendingMove = target;
    }

    public override void OnEnable() => Physics2D.Get(world).AddBody(this);
    public override void OnDisable() => world.GetService<Physics2D>()?.RemoveBody(this);
}
