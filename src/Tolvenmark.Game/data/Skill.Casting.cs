namespace Tolvenmark.Game.Data;

using System.Numerics;
using Tolvenmark.Game.World;

// The template's casting operations at the record's level.
public partial struct Skill
{
    /// <summary>False while cooling down when asked to test that; otherwise the template's check at this level.</summary>
    public readonly bool CheckSelf(Entity caster, bool checkSkillReady = true) =>
        (!checkSkillReady || IsReady(caster.networkTime)) && data.CheckSelf(caster, level);

    public readonly bool CheckTarget(Entity caster, Entity? target) => data.CheckTarget(caster, target);

    public readonly bool CheckDistance(Entity caster, out Vector2 destination) => data.CheckDistance(caster, level, out destination);

    public readonly void Apply(Entity caster) => data.Apply(caster, level);
}
