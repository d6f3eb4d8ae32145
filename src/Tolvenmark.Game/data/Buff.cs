/*
 * Ties a cast buff to its skill through the stable hash of the skill's name, together with a level
 * and an end time. The bonus properties go through data, which looks the skill up and yields the
 * value for this level. The clock is passed in by the caller, so the constructor and
 * BuffTimeRemaining must be given times from the same clock.
 */
namespace Tolvenmark.Game.Data;

using System.Text;
using Tolvenmark.Engine;

public partial struct Buff
{
    /// <summary>A buff cast at this level, running out buffTime seconds after now.</summary>
    public Buff(BuffSkill data, int level, double now)
    {
        hash = StableHash.Of(data.name);
        this.level = level;
        // The end is stored rather than a countdown, so nothing has to tick: cast at 100 with a
        // buffTime of 30, it ends at 130, and at 120 BuffTimeRemaining gives 10.
        buffTimeEnd = now + data.buffTime.Get(level);
    }

    /// <summary>The buff skill; a hash of another skill kind is an InvalidCastException.</summary>
    public readonly BuffSkill data
    {
        get
        {
            // The lookup runs on every read, so an unknown hash throws from whichever property was
            // asked.
            if (!ScriptableSkill.dict.TryGetValue(hash, out var template)) throw MissingTemplate.Error("ScriptableSkill", hash);
            return template as BuffSkill
                ?? throw new InvalidCastException($"{template.name} is a {template.GetType().Name}, not a BuffSkill");
        }
    }

    public readonly string name => data.name;
    public readonly string image => data.image;
    public readonly int maxLevel => data.maxLevel;
    public readonly int bonusDamagePercent => data.bonusDamagePercent;

    /// <summary>
    /// The full duration at this level, not the time left.
    /// </summary>
    public readonly float buffTime => data.buffTime.Get(level);
    public readonly int bonusHealthMax => data.bonusHealthMax.Get(level);
    public readonly int bonusManaMax => data.bonusManaMax.Get(level);
    public readonly int bonusDamage => data.bonusDamage.Get(level);
    public readonly int bonusDefense => data.bonusDefense.Get(level);
    public readonly float bonusBlockChance => data.bonusBlockChance.Get(level);
    public readonly float bonusCriticalChance => data.bonusCriticalChance.Get(level);
    public readonly float bonusHealthPercentPerSecond => data.bonusHealthPercentPerSecond.Get(level);
    public readonly float bonusManaPercentPerSecond => data.bonusManaPercentPerSecond.Get(level);
    public readonly float bonusSpeed => data.bonusSpeed.Get(level);

    /// <summary>
    /// Subtracts as double and narrows only the difference, which keeps precision when the clock is
    /// large.
    /// </summary>
    public readonly float BuffTimeRemaining(double now) => now >= buffTimeEnd ? 0 : (float)(buffTimeEnd - now);

    public readonly string ToolTip()
    {
        var tip = new StringBuilder(data.ToolTip(level, false));
        ToolTipHooks.Run(this, tip);
        return tip.ToString();
    }

    void ToolTip_Example(StringBuilder tip)
    {
    }
}
