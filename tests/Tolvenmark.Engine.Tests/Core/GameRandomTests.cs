/*
 * Tests the bounds of GameRandom's values and that two generators with the same seed give the same
 * sequence.
 */
namespace Tolvenmark.Engine.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void Whole_numbers_exclude_the_upper_end_and_equal_ends_give_min()
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(random.Range(3, 6));
        Assert.Equal(new[] { 3, 4, 5 }, seen.Order());
        Assert.Equal(4, random.Range(4, 4));
    }

    [Fact]
    public void Reals_stay_within_both_ends_and_seeds_repeat()
    {
        var a = new GameRandom(11);
        var b = new GameRandom(11);
        for (int i = 0; i < 5000; i++)
        {
            float x = a.Range(0.1f, 0.3f);
            Assert.InRange(x, 0.1f, 0.3f);
            Assert.Equal(x, b.Range(0.1f, 0.3f));
            Assert.InRange(a.value, 0f, 1f);
            // The second generator makes the same draws and discards them. Skipping one would put
            // the two out of step and break the next comparison of x.
            b.value.ToString();
            Assert.True(a.insideUnitCircle.LengthSquared() <= 1f);
            _ = b.insideUnitCircle;
        }
    }
}
