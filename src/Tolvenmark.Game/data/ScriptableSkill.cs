namespace Tolvenmark.Game.Data;

using System.Globalization;
using System.Text;
using Tolvenmark.Engine.Resources;

/// <summary>
/// Base of every skill template: the data, the mana rule and the tooltip. The casting checks and
/// effects are in ScriptableSkill.Casting.cs.
/// </summary>
public abstract partial class ScriptableSkill : DataAsset
{
    public bool followupDefaultAttack;
    public string toolTip = "";
    /// <summary>Sprite name of the icon.</summary>
    public string image = "";
    /// <summary>A new skill record starts at level 1 instead of 0.</summary>
    public bool learnDefault;
    public bool showCastBar;
    public bool cancelCastIfTargetDied;
    public ScriptableSkill? predecessor;
    public int predecessorLevel = 1;
    public bool requiresWeapon;
    public LevelBasedInt requiredLevel;
    public LevelBasedLong requiredSkillExperience;
    public int maxLevel = 1;
    public LevelBasedInt manaCosts;
    public LevelBasedFloat castTime;
    public LevelBasedFloat cooldown;
    public LevelBasedFloat castRange;
    /// <summary>Sound name, empty for none.</summary>
    public string castSound = "";
    public float castSoundDelay;

    /// <summary>Every skill template by name hash; built from the resource store on first access.</summary>
    public static TemplateRegistry<int, ScriptableSkill> dict => Templates.Skills;

    /// <summary>
    /// Mana a caster of this level needs to start the skill: scaled by the caster's level
    /// (every third level), not by the skill's, and not rounded.
    /// </summary>
    public float ManaNeededToCast(int casterLevel) => manaCosts.baseValue + manaCosts.bonusPerLevel * (casterLevel / 3);

    /// <summary>
    /// The effects volume from its stored text; 0.5 when nothing is stored or the text is not a
    /// number, so that a damaged preference does not silence every cast.
    /// </summary>
    public static float EffectsVolume(string? stored) =>
        stored != null && float.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out var volume) && float.IsFinite(volume)
            ? volume
            : 0.5f;

    public virtual string ToolTip(int level, bool showRequirements)
    {
        var tip = new StringBuilder(toolTip)
            .Replace("{NAME}", name)
            .Replace("{LEVEL}", level)
            .Replace("{CASTTIME}", TemplateText.Duration(castTime.Get(level)))
            .Replace("{COOLDOWN}", TemplateText.Duration(cooldown.Get(level)))
            .Replace("{CASTRANGE}", TemplateText.General(castRange.Get(level)))
            .Replace("{MANACOSTS}", manaCosts.Get(level));
        if (showRequirements)
        {
            // Always the requirements for learning the skill (level 1).
            tip.Append("\n<b><i>Required Level: ").Append(TemplateText.Number(requiredLevel.Get(1)))
               .Append("</i></b>\n<b><i>Required Skill Exp.: ").Append(TemplateText.Number(requiredSkillExperience.Get(1)))
               .Append("</i></b>\n");
            if (predecessor != null)
                tip.Append("<b><i>Required Skill: ").Append(predecessor.name)
                   .Append(" Lv. ").Append(TemplateText.Number(predecessorLevel)).Append(" </i></b>\n");
        }
        return tip.ToString();
    }
}
