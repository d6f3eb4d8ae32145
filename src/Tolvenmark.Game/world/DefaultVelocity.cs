/*
 * Copies the set velocity to the body only in Start, so later field changes do not reach it.
 */
namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;

/// <summary>Gives a physics body its starting velocity.</summary>
public sealed class DefaultVelocity : Component
{
    public Rigidbody2D? rigidBody;
    public Vector2 velocity;

    public override void Start()
    {
        // Without a body, the velocity goes unused.
        if (rigidBody != null) rigidBody.velocity = velocity;
    }
}
