namespace Tolvenmark.Game.Data;

using System.Text;

// Skill kinds: their data and tooltips. What they check and do when cast is in
// SkillKinds.Behaviour.cs (melee, targeted, passive kinds).

/// <summary>Bonuses that a learned passive skill or an active buff adds to a creature's stats.</summary>
public abstract partial class BonusSkill : ScriptableSkill
{
    public LevelBasedInt bonusHealthMax;
    public LevelBasedInt bonusManaMax;
    public LevelBasedInt bonusDamage;
    public LevelBasedInt bonusDefense;
    /// <summary>One value for every level.</summary>
    public int bonusDamagePercent;
    /// <summary>Fractions.</summary>
    public LevelBasedFloat bonusBlockChance;
    public LevelBasedFloat bonusCriticalChance;
    public LevelBasedFloat bonusHealthPercentPerSecond;
    public LevelBasedFloat bonusManaPercentPerSecond;
    public LevelBasedFloat bonusSpeed;

    public override string ToolTip(int level, bool showRequirements) => new StringBuilder(base.ToolTip(level, showRequirements))
        .Replace("{BONUSHEALTHMAX}", bonusHealthMax.Get(level))
        .Replace("{BONUSMANAMAX}", bonusManaMax.Get(level))
        .Replace("{BONUSDAMAGE}", bonusDamage.Get(level))
        .Replace("{BONUSDEFENSE}", bonusDefense.Get(level))
        .Replace("{BONUSDAMAGEPERCENT}", bonusDamagePercent)
        .Replace("{BONUSBLOCKCHANCE}", TemplateText.Percent(bonusBlockChance.Get(level)))
        .Replace("{BONUSCRITICALCHANCE}", TemplateText.Percent(bonusCriticalChance.Get(level)))
        .Replace("{BONUSHEALTHPERCENTPERSECOND}", TemplateText.Percent(bonusHealthPercentPerSecond.Get(level)))
        .Replace("{BONUSMANAPERCENTPERSECOND}", TemplateText.Percent(bonusManaPercentPerSecond.Get(level)))
        .Replace("{BONUSSPEED}", TemplateText.Fixed(bonusSpeed.Get(level), 2))
        .ToString();
}

/// <summary>Never cast; its bonuses count while it is learned.</summary>
public partial class PassiveSkill : BonusSkill
{
}

public abstract partial class BuffSkill : BonusSkill
{
    public LevelBasedFloat buffTime = new(60, 0);
    /// <summary>Name of the buff effect's object template; empty for none.</summary>
    public string effect = "";

    public override string ToolTip(int level, bool showRequirements) => new StringBuilder(base.ToolTip(level, showRequirements))
        .Replace("{BUFFTIME}", TemplateText.Duration(buffTime.Get(level)))
        .ToString();
}

public partial class TargetBuffSkill : BuffSkill
{
    public bool canBuffSelf = true;
    public bool canBuffOthers;
    public bool canBuffEnemies;
}

public partial class AreaBuffSkill : BuffSkill
{
}

public abstract partial class DamageSkill : ScriptableSkill
{
    public LevelBasedInt damage = new(1, 0);
    /// <summary>Fraction.</summary>
    public LevelBasedFloat stunChance;
    /// <summary>Seconds.</summary>
    public LevelBasedFloat stunTime;

    public override string ToolTip(int level, bool showRequirements) => new StringBuilder(base.ToolTip(level, showRequirements))
        .Replace("{DAMAGE}", damage.Get(level))
        .Replace("{STUNCHANCE}", TemplateText.Percent(stunChance.Get(level)))
        .Replace("{STUNTIME}", TemplateText.Fixed(stunTime.Get(level), 1))
        .ToString();
}

/// <summary>Melee swing in the look direction that hits every attackable creature in its box.</summary>
public partial class SlashDamageSkill : DamageSkill
{
}

/// <summary>Monster melee swing that hits creatures named like the target.</summary>
public partial class SlashDamageMonsterSkill : DamageSkill
{
}

/// <summary>Monster swing that hits players in a circle about the caster.</summary>
public partial class SlashDamageMonster2Skill : DamageSkill
{
}

public partial class TargetDamageSkill : DamageSkill
{
}

public partial class TargetProjectileSkill : DamageSkill
{
    /// <summary>Name of the projectile effect's object template.</summary>
    public string projectile = "";
    /// <summary>Not used.</summary>
    public string clip = "";
}

public partial class TargetsProjectileSkill : DamageSkill
{
    /// <summary>Name of the projectile effect's object template.</summary>
    public string projectile = "";
    /// <summary>Not used.</summary>
    public string clip = "";
}

public abstract partial class HealSkill : ScriptableSkill
{
    /// <summary>Shown in the tooltip only.</summary>
    public LevelBasedInt healsHealth;
    public LevelBasedInt healsMana;
    /// <summary>Not used.</summary>
    public int healsHealthPercent;
    public int healsManaPercent;
    /// <summary>Name of the heal effect's object template; empty for none.</summary>
    public string effect = "";

    public override string ToolTip(int level, bool showRequirements) => new StringBuilder(base.ToolTip(level, showRequirements))
        .Replace("{HEALSHEALTH}", healsHealth.Get(level))
        .Replace("{HEALSMANA}", healsMana.Get(level))
        .ToString();
}

public partial class TargetHealSkill : HealSkill
{
    public bool canHealSelf = true;
    public bool canHealOthers;
}

public partial class AreaHealSkill : HealSkill
{
}

public abstract partial class ProjectileSkill : ScriptableSkill
{
    public LevelBasedInt damage = new(1, 0);
    public LevelBasedFloat stunChance;
    public LevelBasedFloat stunTime;

    /// <summary>Projectile skills show no tooltip.</summary>
    public override string ToolTip(int level, bool showRequirements) => "";
}

public partial class AreaProjectileSkill : ProjectileSkill
{
    /// <summary>Name of the area projectile effect's object template.</summary>
    public string projectile = "";
    /// <summary>Not used.</summary>
    public string clip = "";
    public string audio = "";
}
