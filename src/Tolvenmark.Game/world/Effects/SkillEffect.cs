namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Game.Data;
using Tolvenmark.Net;

/// <summary>
/// Base of every skill effect in the world: a networked object that knows the creature that
/// made it and the creature it acts on. Only the server destroys it, for every client at once.
///
/// Wire layout (the networking layer's default): an empty list block (a packed 0 in an
/// update), then target and caster as object references; an update leads with the dirty mask.
/// </summary>
public abstract class SkillEffect : NetworkBehaviour, ISkillEffect
{
    readonly SyncRef syncTarget = new(0);
    readonly SyncRef syncCaster = new(1);

    /// <summary>The creature of the referenced object; none when it is empty, gone or no creature.</summary>
    public Entity? target
    {
        get => syncTarget.Get<Entity>();
        set => syncTarget.Value = IdentityOf(value);
    }

    public Entity? caster
    {
        get => syncCaster.Get<Entity>();
        set => syncCaster.Value = IdentityOf(value);
    }

    static NetworkIdentity? IdentityOf(Entity? creature) =>
        creature != null && creature.isAlive ? creature.GetComponent<NetworkIdentity>() : null;

    /// <summary>The centre of the creature's collider box, or its position without a collider.</summary>
    public static Vector2 BoxCenter(Entity creature) =>
        creature.collider != null && creature.collider.isAlive ? creature.collider.bounds.center : creature.transform.position;

    /// <summary>Removes the object for every client; only a running server does (clients wait for it).</summary>
    protected void DestroyOnServer()
    {
        var server = world.GetService<NetworkServer>();
        if (server == null || !server.active || gameObject.isDestroyed) return;
        server.Destroy(gameObject);
    }

    /// <summary>
    /// Plays a copy of a particle template at the point; the copy removes itself once its
    /// particles have lived their lifetime. Returns the copy (none without a template).
    /// </summary>
    protected GameObject? PlayParticleOnce(ObjectTemplate? particle, Vector2 at)
    {
        if (particle == null) return null;
        var copy = particle.Instantiate(world, at);
        float lifetime = 0;
        foreach (var system in copy.GetComponentsInChildren<Tolvenmark.Engine.Rendering.ParticleSystem>())
            lifetime = MathF.Max(lifetime, system.lifetime);
        world.Destroy(copy, lifetime);
        return copy;
    }
}
