namespace Tolvenmark.Game.Data;

/// <summary>A whole number that grows by a real bonus per level, rounded half to even.</summary>
public struct LevelBasedInt
{
    public int baseValue;
    public float bonusPerLevel;

    public LevelBasedInt(int baseValue, float bonusPerLevel)
    {
        this.baseValue = baseValue;
        this.bonusPerLevel = bonusPerLevel;
    }

    /// <summary>bonus × (level − 1) + base in single precision; a result outside 32 bits is an OverflowException.</summary>
    public readonly int Get(int level)
    {
        float value = bonusPerLevel * (float)((long)level - 1) + (float)baseValue;
        return checked((int)MathF.Round(value, MidpointRounding.ToEven));
    }
}

/// <summary>A real that grows by a real bonus per level.</summary>
public struct LevelBasedFloat
{
    public float baseValue;
    public float bonusPerLevel;

    public LevelBasedFloat(float baseValue, float bonusPerLevel)
    {
        this.baseValue = baseValue;
        this.bonusPerLevel = bonusPerLevel;
    }

    public readonly float Get(int level) => baseValue + bonusPerLevel * (float)((long)level - 1);
}

/// <summary>
/// A 64-bit value on a stepped curve by level bands; it gives the experience needed per level.
/// Above level 100 it no longer depends on the base and the bonus.
/// </summary>
public struct LevelBasedLong
{
    public long baseValue;
    public long bonusPerLevel;

    public LevelBasedLong(long baseValue, long bonusPerLevel)
    {
        this.baseValue = baseValue;
        this.bonusPerLevel = bonusPerLevel;
    }

    /// <summary>The curve's value; a result beyond 64 bits (levels far above any cap) is an OverflowException.</summary>
    public readonly long Get(int level)
    {
        long b = baseValue, p = bonusPerLevel;
        checked
        {
            if (level == 1) return b;
            if (level >= 370) return 200 * PowerOfThree(level / 45);
            if (level >= 340) return 490 * PowerOfThree(level / 50);
            if (level >= 301) return 440 * PowerOfThree(level / 50);
            if (level >= 250) return 370 * PowerOfThree(level / 50);
            if (level >= 101) return 300 * PowerOfThree(level / 50);
            if (level >= 90) return (b + p) * level + 2L * level;
            if (level >= 75) return (b + p) * level;
            if (level >= 50) return (b + p - 5) * level;
            if (level >= 25) return (b + p - 10) * level;
            return b + p * level;
        }
    }

    // Computed in double precision and truncated, as the curve was authored.
    static long PowerOfThree(int exponent)
    {
        double power = Math.Pow(3, exponent);
        if (power >= 9.2233720368547758E18) throw new OverflowException("level curve exceeds 64 bits");
        return (long)power;
    }
}
