namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Game.Data;

/// <summary>
/// A shell that bursts at its goal and hurts every attackable creature near the point of
/// impact. A monster that hits several players turns on one of them and may leave for another
/// spot of the boss arena. Trees do not stop it.
/// </summary>
public class AreaProjectileSkillEffect : FlyingSkillEffect
{
    /// <summary>Name of the object template shown on every creature hit (a one-time target effect).</summary>
    public string effect = "";
    /// <summary>Played once at the goal on clients.</summary>
    public ObjectTemplate? fireParticle;
    /// <summary>Radius of the burst; set on monsters' templates, 2 for a player's shell.</summary>
    public int AOE;
    public bool effectDone;
    public bool damageApplied;
    public List<Entity> hitPlayers = new();

    /// <summary>The spots of the boss arena a monster may leave for after a burst.</summary>
    public static readonly Vector2[] BossArenaSpots =
    [
        new(284.409f, -162.416f),
        new(271.11f, -156.97f),
        new(278.43f, -147.49f),
        new(282.83f, -153.41f),
    ];

    public AreaProjectileSkillEffect() => speed = 25;

    protected override void OnClientStep(Entity caster)
    {
        if (effectDone || caster.target == null) return;
        if (Vector2.Distance(transform.position, goal2D) > 1) return;
        PlayParticleOnce(fireParticle, goal2D);
        effectDone = true;
    }

    protected override void OnArrival(Entity target, Entity caster)
    {
        if (!damageApplied && caster.target != null) Burst(caster);
        DestroyOnServer();
    }

    void Burst(Entity caster)
    {
        bool byMonster = caster.kind == CreatureKind.Monster;
        bool byPlayer = caster.kind == CreatureKind.Player;
        if (byPlayer) AOE = 2;

        hitPlayers.Clear();
        var hits = new List<Collider2D>();
        Physics2D.Get(world).OverlapCircle(goal2D, AOE, hits, (1 << Layers.Player) | (1 << Layers.Monster));
        // Each creature once, however many of its colliders lie in the circle.
        foreach (var creature in Physics2D.CreaturesOf<Entity>(hits))
            if (creature.health > 0 && (byMonster || byPlayer) && caster.CanAttack(creature))
                hitPlayers.Add(creature);

        int n = hitPlayers.Count;
        if (n > 0)
        {
            int d;
            if (byMonster) d = caster.damage / (n >= 4 ? 3 : n);
            else
            {
                int damage = caster.damage;
                d = damage + world.Random.Range((int)MathF.Floor(0.8f * damage), (int)MathF.Floor(1.5f * damage));
            }
            foreach (var entry in hitPlayers)
            {
                caster.DealDamageAt(entry, d, stunChance, stunTime);
                SpawnEffect(caster, entry);
            }
        }
        damageApplied = true;

        if (byMonster) Relocate(caster, hitPlayers, world.Random);
    }

    /// <summary>
    /// After a burst that hit two or more: one of them, drawn uniformly, becomes the monster's
    /// target and it walks there (stopping at 1); then with a draw of 6..9 out of 1..9 it walks
    /// to one of the boss arena's spots instead (stopping at 0).
    /// </summary>
    public static void Relocate(Entity monster, IReadOnlyList<Entity> hit, GameRandom random)
    {
        if (hit.Count < 2) return;
        var chosen = hit[random.Range(0, hit.Count)];
        monster.target = chosen;
        var agent = monster.agent != null && monster.agent.agent != null ? monster.agent : null;
        if (agent != null)
        {
            agent.stoppingDistance = 1;
            agent.destination = chosen.transform.position;
        }
        if (random.Range(1, 10) < 6) return;
        var spot = BossArenaSpots[random.Range(0, BossArenaSpots.Length)];
        if (agent != null)
        {
            agent.stoppingDistance = 0;
            agent.destination = spot;
        }
    }

    /// <summary>Shows the hit effect on a creature hit (server).</summary>
    public void SpawnEffect(Entity caster, Entity spawnTarget) =>
        ScriptableSkill.SpawnEffectObject(effect, caster, spawnTarget);
}
