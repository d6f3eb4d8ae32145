namespace Tolvenmark.Game.Data;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.World;

// What the melee, targeted and passive kinds check and do when cast (server side).

/// <summary>Range measures and area queries shared by the skill kinds.</summary>
static class SkillRanges
{
    /// <summary>The target's collider-box point nearest to the caster, or the caster's own position without a target.</summary>
    public static bool Destination(Entity caster, Entity? target, out Vector2 destination)
    {
        if (target == null)
        {
            destination = caster.transform.position;
            return false;
        }
        destination = target.collider != null
            ? target.collider.ClosestPointOnBounds(caster.transform.position)
            : target.transform.position;
        return true;
    }

    public static float ColliderDistance(Entity caster, Entity target) =>
        caster.collider != null && target.collider != null
            ? Utils.ClosestDistance(caster.collider, target.collider)
            : Vector2.Distance(caster.transform.position, target.transform.position);

    public static bool Touching(Entity caster, Entity target) =>
        caster.collider != null && target.collider != null && caster.collider.Overlaps(target.collider);

    /// <summary>Within 0.5 by collider, touching, or less than 1.2 apart.</summary>
    public static bool CloseCombat(Entity caster, out Vector2 destination)
    {
        var target = caster.target;
        if (!Destination(caster, target, out destination)) return false;
        return ColliderDistance(caster, target!) <= 0.5f
            || Touching(caster, target!)
            || Vector2.Distance(caster.transform.position, target!.transform.position) < 1.2f;
    }

    static readonly Vector2 Up = new(0, 1);
    static readonly Vector2 Down = new(0, -1);
    static readonly Vector2 Right = new(1, 0);

    /// <summary>The melee box in the caster's look direction.</summary>
    public static Bounds2D MeleeBox(Entity caster)
    {
        var position = caster.transform.position;
        var look = caster.lookDirection;
        if (look == Up) return Bounds2D.FromCenterSize(position + new Vector2(0, -0.5f) + look, new Vector2(2.2f, 1.1f));
        if (look == Down) return Bounds2D.FromCenterSize(position + new Vector2(0, 0.5f) + look, new Vector2(2.2f, 1.1f));
        if (look == Right) return Bounds2D.FromCenterSize(position + new Vector2(-0.5f, 0) + look, new Vector2(1.1f, 2.2f));
        return Bounds2D.FromCenterSize(position + new Vector2(0.5f, 0) + look, new Vector2(1.1f, 2.2f));
    }

    /// <summary>
    /// The creatures with a collider in the area, each once however many of its colliders lie
    /// inside, in the order of their first collider. The lists are lent: dispose the result.
    /// </summary>
    public static Found CreaturesIn(Entity caster, Bounds2D area, int layerMask = Layers.DefaultQueryMask)
    {
        var found = Found.Rent();
        Physics2D.Get(caster.world).OverlapArea(area, found.hits, layerMask);
        found.Collect();
        return found;
    }

    public static Found CreaturesInCircle(Entity caster, Vector2 center, float radius, int layerMask)
    {
        var found = Found.Rent();
        Physics2D.Get(caster.world).OverlapCircle(center, radius, found.hits, layerMask);
        found.Collect();
        return found;
    }

    /// <summary>The creatures a query found, in lists reused from query to query (a handler of a hit may query again).</summary>
    public sealed class Found : IDisposable
    {
        [ThreadStatic] static Stack<Found>? spare;
        internal readonly List<Collider2D> hits = new();
        readonly HashSet<Entity> seen = new(ReferenceEqualityComparer.Instance);
        public readonly List<Entity> creatures = new();

        internal static Found Rent() => spare is { Count: > 0 } s ? s.Pop() : new Found();

        internal void Collect()
        {
            Physics2D.CreaturesOf(hits, creatures, seen);
            hits.Clear();
            seen.Clear();
        }

        public int Count => creatures.Count;
        public Entity this[int i] => creatures[i];
        public List<Entity>.Enumerator GetEnumerator() => creatures.GetEnumerator();

        public void Dispose()
        {
            creatures.Clear();
            (spare ??= new Stack<Found>()).Push(this);
        }
    }

    /// <summary>The caster's damage plus a fresh draw from ⌊0.2 × d⌋ (inclusive) to ⌊0.8 × d⌋ (exclusive).</summary>
    public static int SwingAmount(Entity caster)
    {
        int d = caster.damage;
        return d + caster.world.Random.Range((int)MathF.Floor(0.2f * d), (int)MathF.Floor(0.8f * d));
    }
}

public partial class PassiveSkill
{
    /// <summary>Never cast.</summary>
    public override bool CheckTarget(Entity caster, Entity? target) => false;
}

public partial class SlashDamageSkill
{
    public override bool CheckTarget(Entity caster, Entity? target) => true;

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector2 destination)
    {
        destination = caster.transform.position + caster.lookDirection;
        return true;
    }

    /// <summary>Every attackable creature in the melee box whose name differs from the caster's.</summary>
    public override void Apply(Entity caster, int skillLevel)
    {
        using var found = SkillRanges.CreaturesIn(caster, SkillRanges.MeleeBox(caster));
        foreach (var creature in found)
        {
            if (string.Equals(creature.name, caster.name, StringComparison.Ordinal) || !caster.CanAttack(creature)) continue;
            caster.DealDamageAt(creature, SkillRanges.SwingAmount(caster), 0, 0);
        }
    }
}

public partial class SlashDamageMonsterSkill
{
    public override bool CheckTarget(Entity caster, Entity? target) => true;

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector2 destination) =>
        SkillRanges.CloseCombat(caster, out destination);

    /// <summary>Every attackable creature in the melee box named like the target.</summary>
    public override void Apply(Entity caster, int skillLevel)
    {
        var target = caster.target;
        if (target == null) return;
        string targetName = target.name;
        using var found = SkillRanges.CreaturesIn(caster, SkillRanges.MeleeBox(caster));
        foreach (var creature in found)
        {
            if (!string.Equals(creature.name, targetName, StringComparison.Ordinal) || !caster.CanAttack(creature)) continue;
            caster.DealDamageAt(creature, caster.damage, 0, 0);
        }
    }
}

public partial class SlashDamageMonster2Skill
{
    public override bool CheckTarget(Entity caster, Entity? target) => true;

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector2 destination) =>
        SkillRanges.CloseCombat(caster, out destination);

    /// <summary>Every living, attackable player within 1.3 of a monster or player caster.</summary>
    public override void Apply(Entity caster, int skillLevel)
    {
        if (caster.kind is not (CreatureKind.Monster or CreatureKind.Player)) return;
        using var found = SkillRanges.CreaturesInCircle(caster, caster.transform.position, 1.3f, 1 << Layers.Player);
        foreach (var creature in found)
        {
            if (!caster.CanAttack(creature) || creature.health <= 0) continue;
            caster.DealDamageAt(creature, caster.damage, 0, 0);
        }
    }
}

public partial class TargetDamageSkill
{
    public override bool CheckTarget(Entity caster, Entity? target) => target != null && caster.CanAttack(target);

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector2 destination)
    {
        var target = caster.target;
        if (!SkillRanges.Destination(caster, target, out destination)) return false;
        return SkillRanges.ColliderDistance(caster, target!) <= 1.0f || SkillRanges.Touching(caster, target!);
    }

    public override void Apply(Entity caster, int skillLevel)
    {
        var target = caster.target;
        if (target == null) return;
        caster.DealDamageAt(target, caster.damage + damage.Get(skillLevel), stunChance.Get(skillLevel), stunTime.Get(skillLevel));
    }
}

public abstract partial class BuffSkill
{
    /// <summary>The buff's effect object at the target, named after this buff. Server.</summary>
    public void SpawnEffect(Entity caster, Entity spawnTarget) =>
        SpawnEffectObject(effect, caster, spawnTarget, e =>
        {
            if (e is IBuffSkillEffect buffEffect) buffEffect.buffName = name;
        });
}

public partial class TargetBuffSkill
{
    /// <summary>
    /// Keeps a target of the caster's own class when others may be buffed, or an attackable one
    /// when enemies may; otherwise the caster buffs itself (or nobody). Changes the caster's target.
    /// </summary>
    public override bool CheckTarget(Entity caster, Entity? target)
    {
        bool keep = false;
        if (target != null && target != caster)
            keep = target.GetType() == caster.GetType() ? canBuffOthers : caster.CanAttack(target) && canBuffEnemies;
        if (!keep)
        {
            target = canBuffSelf ? caster : null;
            caster.target = target;
        }
        return target != null && target.health > 0;
    }

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector2 destination)
    {
        var target = caster.target;
        if (!SkillRanges.Destination(caster, target, out destination)) return false;
        return SkillRanges.ColliderDistance(caster, target!) <= castRange.Get(skillLevel);
    }

    public override void Apply(Entity caster, int skillLevel)
    {
        var target = caster.target;
        if (target == null || target.health <= 0) return;
        target.AddOrRefreshBuff(new Buff(this, skillLevel, caster.networkTime));
        SpawnEffect(caster, target);
    }
}

public abstract partial class HealSkill
{
    /// <summary>The heal's effect object at the target. Server.</summary>
    public void SpawnEffect(Entity caster, Entity spawnTarget) => SpawnEffectObject(effect, caster, spawnTarget);
}

public partial class TargetHealSkill
{
    /// <summary>Keeps a target of the caster's own class when others may be healed; otherwise the caster (or nobody).</summary>
    public override bool CheckTarget(Entity caster, Entity? target)
    {
        bool keep = target != null && target != caster && target.GetType() == caster.GetType() && canHealOthers;
        if (!keep)
        {
            target = canHealSelf ? caster : null;
            caster.target = target;
        }
        return target != null && target.health > 0;
    }

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector2 destination)
    {
        var target = caster.target;
        if (!SkillRanges.Destination(caster, target, out destination)) return false;
        return SkillRanges.ColliderDistance(caster, target!) <= castRange.Get(skillLevel);
    }

    /// <summary>5 × the caster's damage + 100, up to the target's maximum; the skill level plays no part.</summary>
    public override void Apply(Entity caster, int skillLevel)
    {
        var target = caster.target;
        if (target == null || target.health <= 0 || target.health >= target.healthMax) return;
        int heal = 5 * caster.damage + 100;
        target.health = Math.Min(target.health + heal, target.healthMax);
        SpawnEffect(caster, target);
    }
}
