/*
 * Fixes the arithmetic of values that grow with a level, in their int, float and long forms. The
 * int and float forms add one bonus for each level above the first, while the long form follows a
 * curve with bands. Tables give the expected result per level, and separate cases demand an
 * OverflowException where a result does not fit.
 */
namespace Tolvenmark.Game.Tests.Data;

using Tolvenmark.Game.Data;

public class LevelBasedTests
{
    /// <summary>
    /// The value is base + bonus * (level - 1): 10 + 2.5 * 2 = 15 at level 3, and level 0 lies one
    /// bonus below the base. The last row still fits, because -2^31 is exact in single precision.
    /// </summary>
    [Theory]
    [InlineData(10, 2.5f, 1, 10)]
    [InlineData(10, 2.5f, 2, 12)]   // 12.5 goes to the even 12
    [InlineData(10, 2.5f, 3, 15)]
    [InlineData(10, 2.5f, 0, 8)]    // 7.5 goes to the even 8
    [InlineData(0, 3.5f, 2, 4)]
    [InlineData(0, -2.5f, 2, -2)]
    [InlineData(16777216, 1f, 2, 16777216)] // single precision: 2^24 + 1 is not representable
    [InlineData(int.MinValue, 0f, 1, int.MinValue)]
    public void Int_is_base_plus_bonus_per_level_rounded_half_to_even(int baseValue, float bonus, int level, int expected)
    {
        Assert.Equal(expected, new LevelBasedInt(baseValue, bonus).Get(level));
    }

    [Theory]
    [InlineData(0, 1e10f, 2)]
    [InlineData(int.MaxValue, 0f, 1)] // 2^31 - 1 becomes 2^31 as a single
    [InlineData(0, float.NaN, 2)]
    public void Int_outside_32_bits_is_an_overflow(int baseValue, float bonus, int level)
    {
        // The conversion to int has to be checked. An unchecked cast would give some number
        // instead of an exception, for NaN as well.
        Assert.Throws<OverflowException>(() => new LevelBasedInt(baseValue, bonus).Get(level));
    }

    [Theory]
    [InlineData(1.5f, 0.5f, 1, 1.5f)]
    [InlineData(1.5f, 0.5f, 4, 3f)]
    [InlineData(60f, 0f, 9, 60f)]
    [InlineData(1f, 0.1f, 0, 0.9f)]
    public void Float_is_base_plus_bonus_per_level(float baseValue, float bonus, int level, float expected)
    {
        // Compares without a tolerance, so the sum has to be done in single precision: 1 - 0.1
        // must give exactly the float 0.9.
        Assert.Equal(expected, new LevelBasedFloat(baseValue, bonus).Get(level));
    }

    // {100, 20} at both ends of every band.
    [Theory]
    [InlineData(-1, 80)]
    [InlineData(0, 100)]
    [InlineData(1, 100)]
    [InlineData(2, 140)]
    [InlineData(24, 580)]
    [InlineData(25, 2750)]
    [InlineData(49, 5390)]
    [InlineData(50, 5750)]
    [InlineData(74, 8510)]
    [InlineData(75, 9000)]
    [InlineData(89, 10680)]
    [InlineData(90, 10980)]
    [InlineData(100, 12200)]
    [InlineData(101, 2700)]
    [InlineData(149, 2700)]
    [InlineData(150, 8100)]
    [InlineData(249, 24300)]
    [InlineData(250, 89910)]
    [InlineData(300, 269730)]
    [InlineData(301, 320760)]
    [InlineData(339, 320760)]
    [InlineData(340, 357210)]
    [InlineData(349, 357210)]
    [InlineData(350, 1071630)]
    [InlineData(369, 1071630)]
    [InlineData(370, 1312200)]
    [InlineData(404, 1312200)]
    [InlineData(405, 3936600)]
    public void Long_follows_the_stepped_curve(int level, long expected)
    {
        // Up to 24 the value is base + bonus * level, except that level 1 gives the bare base: 100
        // + 20 * 24 = 580. From 25 to 100 it is the level times a factor per band, such as 25 *
        // 110 = 2750 and 100 * 122 = 12200. Above that it no longer scales with the level inside a
        // step. The curve is not monotonic: it drops from 12200 at 100 to 2700 at 101.
        Assert.Equal(expected, new LevelBasedLong(100, 20).Get(level));
    }

    [Fact]
    public void Long_above_100_ignores_base_and_bonus_and_is_an_overflow_beyond_64_bits()
    {
        Assert.Equal(new LevelBasedLong(1, 1).Get(200), new LevelBasedLong(5000, 700).Get(200));
        Assert.Throws<OverflowException>(() => new LevelBasedLong(100, 20).Get(2000));
        // Overflows in the lowest band, where level 2 adds 2 to the largest long, so the plain sum
        // has to be checked as well as the growth at high levels.
        Assert.Throws<OverflowException>(() => new LevelBasedLong(long.MaxValue, 1).Get(2));
    }
}
