/*
 * Gives a skill record its view of the shared template: the record keeps a name hash, a level and
 * two end times, and looks everything else up through the hash. Level-dependent values are read
 * from the template at the record's current level, so they change as soon as the level does.
 * Callers pass the current network time to the timer methods, and the casting checks rely on
 * IsReady for the cooldown.
 */
namespace Tolvenmark.Game.Data;

using System.Text;
using Tolvenmark.Engine;

// Timers are absolute network times; operations that compare them take the current time.
public partial struct Skill
{
    /// <summary>A new record: learned at level 1 when the template says so, ready now.</summary>
    public Skill(ScriptableSkill data, double now)
    {
        hash = StableHash.Of(data.name);
        level = data.learnDefault ? 1 : 0;
        castTimeEnd = now;
        cooldownEnd = now;
    }

    /// <summary>
    /// Looked up again on every access, and throws when no template has this hash; renaming a
    /// template therefore orphans records holding the old hash.
    /// </summary>
    public readonly ScriptableSkill data =>
        ScriptableSkill.dict.TryGetValue(hash, out var template) ? template : throw MissingTemplate.Error("ScriptableSkill", hash);

    public readonly string name => data.name;
    public readonly bool followupDefaultAttack => data.followupDefaultAttack;
    public readonly string image => data.image;
    public readonly bool learnDefault => data.learnDefault;
    public readonly bool showCastBar => data.showCastBar;
    public readonly bool cancelCastIfTargetDied => data.cancelCastIfTargetDied;
    public readonly int maxLevel => data.maxLevel;
    public readonly ScriptableSkill? predecessor => data.predecessor;
    public readonly int predecessorLevel => data.predecessorLevel;
    public readonly bool requiresWeapon => data.requiresWeapon;

    public readonly float castTime => data.castTime.Get(level);
    public readonly float cooldown => data.cooldown.Get(level);
    public readonly float castRange => data.castRange.Get(level);
    /// <summary>
    /// Scales with the skill's level, whereas the template's CheckSelf compares mana with
    /// ManaNeededToCast, which scales with the caster's.
    /// </summary>
    public readonly int manaCosts => data.manaCosts.Get(level);

    /// <summary>What the next level asks for.</summary>
    public readonly int upgradeRequiredLevel => data.requiredLevel.Get(level + 1);
    /// <summary>
    /// At level 0 this reads level 1, the learning requirement; maxLevel is not checked here.
    /// </summary>
    public readonly long upgradeRequiredSkillExperience => data.requiredSkillExperience.Get(level + 1);

    /// <summary>
    /// Subtracts as doubles before narrowing, so large network times keep their fractions: end
    /// 100.5 at 100 leaves 0.5, at 101 leaves 0.
    /// </summary>
    public readonly float CastTimeRemaining(double now) => now >= castTimeEnd ? 0 : (float)(castTimeEnd - now);
    public readonly bool IsCasting(double now) => CastTimeRemaining(now) > 0;
    public readonly float CooldownRemaining(double now) => now >= cooldownEnd ? 0 : (float)(cooldownEnd - now);
    public readonly bool IsOnCooldown(double now) => CooldownRemaining(now) > 0;
    public readonly bool IsReady(double now) => CooldownRemaining(now) <= 0;

    /// <summary>
    /// The template's tooltip at max(1, level), then the hooks; while the skill can still be
    /// upgraded, what the next level needs.
    /// </summary>
    public readonly string ToolTip(bool showRequirements = false)
    {
        var tip = new StringBuilder(data.ToolTip(Math.Max(1, level), showRequirements));
        ToolTipHooks.Run(this, tip);
        // With maxLevel 3, only levels 1 and 2 get this section; hooks have already run and don't
        // see it.
        if (0 < level && level < maxLevel)
        {
            tip.Append("\n<i>Upgrade:</i>\n<i>  Required Level: ").Append(TemplateText.Number(upgradeRequiredLevel))
               .Append("</i>\n<i>  Required Skill Exp.: ").Append(TemplateText.Number(upgradeRequiredSkillExperience))
               .Append("</i>\n");
        }
        return tip.ToString();
    }

    void ToolTip_Example(StringBuilder tip)
    {
    }
}
