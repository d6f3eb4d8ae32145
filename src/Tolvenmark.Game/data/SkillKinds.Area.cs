namespace Tolvenmark.Game.Data;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.World;

// The area buff and heal: the caster acts on its own kind around itself (server side). A
// creature with several colliders in the circle counts once.

public partial class AreaBuffSkill
{
    /// <summary>The caster becomes its own target.</summary>
    public override bool CheckTarget(Entity caster, Entity? target)
    {
        caster.target = caster;
        return true;
    }

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector2 destination)
    {
        destination = caster.transform.position;
        return true;
    }

    /// <summary>Every living creature of exactly the caster's class on the layer "Player" in range, the caster included.</summary>
    public override void Apply(Entity caster, int skillLevel)
    {
        using var creatures = SkillRanges.CreaturesInCircle(caster, caster.transform.position, castRange.Get(skillLevel), 1 << Layers.Player);
        foreach (var creature in creatures)
        {
            if (creature.GetType() != caster.GetType() || creature.health <= 0) continue;
            creature.AddOrRefreshBuff(new Buff(this, skillLevel, caster.networkTime));
            SpawnEffect(caster, creature);
        }
    }
}

public partial class AreaHealSkill
{
    /// <summary>The caster becomes its own target.</summary>
    public override bool CheckTarget(Entity caster, Entity? target)
    {
        caster.target = caster;
        return true;
    }

    public override bool CheckDistance(Entity caster, int skillLevel, out Vector2 destination)
    {
        destination = caster.transform.position;
        return true;
    }

    /// <summary>
    /// Shares 5 × the caster's damage among the wounded allies in range, each also getting 100:
    /// the same amount goes to health and to mana. The caster itself is not healed; the skill
    /// level and the heal values of the template play no part.
    /// </summary>
    public override void Apply(Entity caster, int skillLevel)
    {
        var wounded = new List<Entity>();
        using var found = SkillRanges.CreaturesInCircle(caster, caster.transform.position, castRange.Get(skillLevel), Layers.DefaultQueryMask);
        foreach (var creature in found)
            if (creature != caster && creature.GetType() == caster.GetType() && creature.health > 0 && creature.health < creature.healthMax)
                wounded.Add(creature);
        if (wounded.Count == 0) return;

        int amount = 100 + 5 * caster.damage / wounded.Count;
        foreach (var creature in wounded)
        {
            creature.health = Math.Min(creature.health + amount, creature.healthMax);
            creature.mana = Math.Min(creature.mana + amount, creature.manaMax);
            SpawnEffect(caster, creature);
        }
    }
}
