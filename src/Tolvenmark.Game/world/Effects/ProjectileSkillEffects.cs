namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;

/// <summary>
/// A projectile that flies from its caster to the point where its target stood at launch and
/// hits on arrival. Server and clients fly it alike at every physics step; only the server
/// decides the hit and destroys the object.
/// </summary>
public abstract class FlyingSkillEffect : SkillEffect
{
    /// <summary>Optional; gets the direction towards the target on clients.</summary>
    public Animator? animator;
    public float speed = 10;
    /// <summary>Set by the skill; the hit takes its amount from the caster's damage instead.</summary>
    public int damage = 1;
    public float stunChance;
    public float stunTime;
    public bool started;
    /// <summary>The target's collider-box centre at the first step; the third coordinate is always 0.</summary>
    public Vector3 goal;

    public Vector2 goal2D => new(goal.X, goal.Y);

    /// <summary>A client that first learns of the projectile starts it at its caster's effect mount.</summary>
    public override void OnStartClient()
    {
        var c = caster;
        if (target == null || c == null) return;
        transform.position = (c.effectMount ?? c.transform).position;
    }

    public override void FixedUpdate()
    {
        var t = target;
        var c = caster;
        if (t == null || c == null)
        {
            DestroyOnServer();
            return;
        }
        if (!started)
        {
            var center = BoxCenter(t);
            goal = new Vector3(center.X, center.Y, 0);
            started = true;
        }
        transform.position = MoveTowards(transform.position, goal2D, speed * GameTime.FixedDeltaTime);
        if (clientActive) OnClientStep(c);
        if (Arrived && serverActive) OnArrival(t, c);
    }

    /// <summary>At the goal, within the vector tolerance of the engine (1e-5).</summary>
    public bool Arrived => Vector2.DistanceSquared(transform.position, goal2D) < 1e-10f;

    static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var delta = to - from;
        float distance = delta.Length();
        if (distance <= maxStep || distance == 0) return to;
        return from + delta / distance * maxStep;
    }

    /// <summary>A client's part of each step after the move.</summary>
    protected virtual void OnClientStep(Entity caster) { }

    /// <summary>The server's hit at the goal; destroys the object.</summary>
    protected abstract void OnArrival(Entity target, Entity caster);

    /// <summary>Clients turn the animation towards the target's collider-box centre every frame.</summary>
    public override void Update()
    {
        if (animator == null || !clientActive) return;
        var t = target;
        if (t == null) return;
        var direction = BoxCenter(t) - transform.position;
        animator.SetFloat("DirectionX", direction.X);
        animator.SetFloat("DirectionY", direction.Y);
    }

    protected static bool IsTree(Collider2D other) => other.isAlive && other.CompareTag("Trees");
}

/// <summary>A single projectile: the caster's damage on a living target.</summary>
public class ProjectileSkillEffect : FlyingSkillEffect
{
    protected override void OnArrival(Entity target, Entity caster)
    {
        if (target.health > 0) caster.DealDamageAt(target, caster.damage, stunChance, stunTime);
        DestroyOnServer();
    }

    // Trees stop it, solid or trigger alike.
    public override void OnCollisionEnter2D(Collider2D other)
    {
        if (IsTree(other)) DestroyOnServer();
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsTree(other)) DestroyOnServer();
    }
}

/// <summary>One of several projectiles fired at once: the caster's damage plus a fifth to four fifths of it.</summary>
public class ProjectilesSkillEffect : FlyingSkillEffect
{
    protected override void OnArrival(Entity target, Entity caster)
    {
        if (target.health > 0)
        {
            int d = caster.damage;
            int amount = d + world.Random.Range((int)MathF.Floor(0.2f * d), (int)MathF.Floor(0.8f * d));
            caster.DealDamageAt(target, amount, stunChance, stunTime);
        }
        DestroyOnServer();
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsTree(other)) DestroyOnServer();
    }
}
