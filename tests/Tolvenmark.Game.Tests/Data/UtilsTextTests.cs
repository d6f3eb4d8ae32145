/*
 * Tables of inputs and expected results for the text, number, vector and list helpers in Utils and
 * Extensions. Most rows sit on an edge, such as null or empty text, overflow, NaN or a rounding
 * boundary, because callers get a fallback value there instead of an exception. The tests share no
 * state and can run in any order.
 */
namespace Tolvenmark.Game.Tests.Data;

using System.Numerics;
using Tolvenmark.Game.Data;

public class UtilsTextTests
{
    /// <summary>
    /// The hash starts at 23 and does hash * 31 + c for each character: "abc" goes 810, 25208,
    /// 781547. Empty text therefore gives the bare start value.
    /// </summary>
    [Theory]
    [InlineData("", 23)]
    [InlineData("abc", 781547)]
    [InlineData("a", 810)] // 23 * 31 + 97
    public void Stable_hash_known_values(string text, int expected)
    {
        Assert.Equal(expected, text.GetStableHashCode());
        Assert.Equal(expected, Extensions.GetStableHashCode(text));
    }

    [Fact]
    public void Stable_hash_of_long_text_wraps_in_signed_arithmetic()
    {
        var text = new string('z', 10_000) + "\uFFFF";
        long expected = 23;
        // Recomputes the hash with a long for each step and cuts it back to 32 bits, which gives
        // the same wrap as int arithmetic without the step itself overflowing.
        foreach (char c in text) expected = (int)(expected * 31 + c);
        Assert.Equal((int)expected, text.GetStableHashCode());
        // Units above 0x7FFF count as unsigned.
        Assert.Equal(unchecked(23 * 31 + 0xFFFF), "\uFFFF".GetStableHashCode());
    }

    /// <summary>
    /// Tenths are cut off, not rounded, so 59.99 shows 59.9. Units that are zero are left out, and
    /// each unit but days brings a leading space. 0.04 is not zero, so it still prints as 0.0s,
    /// while negative values and NaN count as nothing.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0s")]
    [InlineData(90.0, " 1m 30s")]
    [InlineData(1.5, " 1.5s")]
    [InlineData(86400.0, "1d")]
    [InlineData(90061.0, "1d 1h 1m 1s")]
    [InlineData(0.04, " 0.0s")]
    [InlineData(-5.0, "0s")]
    [InlineData(3600.0, " 1h")]
    [InlineData(59.99, " 59.9s")]
    [InlineData(0.0004, "0s")]
    [InlineData(0.0005, " 0.0s")] // half a millisecond rounds away from zero
    [InlineData(double.NaN, "0s")]
    public void PrettySeconds_table(double seconds, string expected) =>
        Assert.Equal(expected, Utils.PrettySeconds(seconds));

    [Fact]
    public void PrettySeconds_of_single_precision_and_huge_values()
    {
        Assert.Equal(" 0.0s", Utils.PrettySeconds(0.04f));
        Assert.Equal(" 2.2s", Utils.PrettySeconds(2.25f));
        Assert.EndsWith("s", Utils.PrettySeconds(float.MaxValue));
        // 106751991167 is the number of whole days in long.MaxValue milliseconds, so infinity is
        // held at that limit instead of wrapping to a negative time.
        Assert.StartsWith("106751991167d", Utils.PrettySeconds(double.PositiveInfinity));
    }

    /// <summary>
    /// A vector snaps to up or down only if its normalised y exceeds 0.5 in size, otherwise to left
    /// or right: (1, 1) has y of about 0.71 and goes up. Vectors of zero or almost zero length have
    /// no direction and return the fallback (7, 7).
    /// </summary>
    public static TheoryData<float, float, Vector2> Directions => new()
    {
        { 1, 1, new Vector2(0, 1) },
        { -1, -1, new Vector2(0, -1) },
        { -1, 0, new Vector2(-1, 0) },
        { 1, 0, new Vector2(1, 0) },
        { 0, 5, new Vector2(0, 1) },
        { 0, -0.001f, new Vector2(0, -1) },
        // Normalised y of exactly +-0.5 (sides 1 : sqrt 3) stays horizontal.
        { MathF.Sqrt(3), 1, new Vector2(1, 0) },
        { -MathF.Sqrt(3), 1, new Vector2(-1, 0) },
        { MathF.Sqrt(3), -1, new Vector2(1, 0) },
        { 0, 0, new Vector2(7, 7) },
        { 1e-6f, 0, new Vector2(7, 7) },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void OrthonormalVector2_snaps_or_falls_back(float x, float y, Vector2 expected) =>
        Assert.Equal(expected, Utils.OrthonormalVector2(new Vector2(x, y), new Vector2(7, 7)));

    [Fact]
    public void OrthonormalVector2_normalised_half_is_exactly_representable()
    {
        // (0.5 * 2, ...) normalises without rounding error, so the boundary itself is tested.
        var v = new Vector2(MathF.Sqrt(0.75f), 0.5f);
        // Guards the premise of the two checks below: if y did not come out as exactly 0.5, they
        // would no longer test the boundary.
        Assert.Equal(0.5f, Vector2.Normalize(v).Y);
        Assert.Equal(new Vector2(1, 0), Utils.OrthonormalVector2(v, Vector2.Zero));
        Assert.Equal(new Vector2(-1, 0), Utils.OrthonormalVector2(new Vector2(-v.X, -0.5f), Vector2.Zero));
    }

    /// <summary>
    /// The result runs from the last capital letter to the end, so "EquipmentHeadHelmet" gives
    /// "Helmet". Without any capital there is no noun and the result is empty, as for null.
    /// </summary>
    [Theory]
    [InlineData("WeaponSword", "Sword")]
    [InlineData("Weapon", "Weapon")]
    [InlineData("EquipmentHeadHelmet", "Helmet")]
    [InlineData("ammoX", "X")]
    [InlineData("no capitals", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void ParseLastNoun_table(string? text, string expected) =>
        Assert.Equal(expected, Utils.ParseLastNoun(text));

    /// <summary>
    /// A number outside the range becomes 0 and is not clamped: 2147483648 is 0 as an int but
    /// intact as a long. Signs and outer spaces are accepted, decimal points and group separators
    /// are not.
    /// </summary>
    [Theory]
    [InlineData("42", 42, 42L)]
    [InlineData("  -17 ", -17, -17L)]
    [InlineData("+5", 5, 5L)]
    [InlineData("abc", 0, 0L)]
    [InlineData("", 0, 0L)]
    [InlineData(null, 0, 0L)]
    [InlineData("1.5", 0, 0L)]
    [InlineData("1,000", 0, 0L)]
    [InlineData("2147483647", int.MaxValue, 2147483647L)]
    [InlineData("2147483648", 0, 2147483648L)]
    [InlineData("-9223372036854775808", 0, long.MinValue)]
    [InlineData("9223372036854775808", 0, 0L)]
    public void ToInt_and_ToLong_never_fail(string? text, int asInt, long asLong)
    {
        Assert.Equal(asInt, text.ToInt());
        Assert.Equal(asLong, text.ToLong());
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData(" \t\n", true)]
    [InlineData(" a ", false)]
    public void IsNullOrWhiteSpace_table(string? text, bool expected) =>
        Assert.Equal(expected, Utils.IsNullOrWhiteSpace(text));

    [Fact]
    public void Lists_find_first_index_and_duplicates()
    {
        int[] values = [3, 8, 8, 1];
        // 8 occurs at 1 and 2, and the first index must win.
        Assert.Equal(1, values.FindIndex(v => v == 8));
        Assert.Equal(-1, values.FindIndex(v => v == 9));
        Assert.True(values.HasDuplicates());
        Assert.False(new[] { 1, 2, 3 }.HasDuplicates());
        Assert.False(Array.Empty<int>().HasDuplicates());
    }
}
