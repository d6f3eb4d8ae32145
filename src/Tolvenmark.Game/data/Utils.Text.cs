namespace Tolvenmark.Game.Data;

using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

public static partial class Utils
{
    /// <summary>True for no text, empty text, or text that is empty after trimming white space.</summary>
    public static bool IsNullOrWhiteSpace(string? value) => value == null || value.Trim().Length == 0;

    /// <summary>The signed 32-bit decimal number in the text (sign and surrounding blanks allowed), else 0.</summary>
    public static int ToInt(this string? value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var result) ? result : 0;

    /// <summary>The signed 64-bit decimal number in the text (sign and surrounding blanks allowed), else 0.</summary>
    public static long ToLong(this string? value) =>
        long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var result) ? result : 0;

    /// <summary>
    /// A short duration for tooltips, e.g. "1d 1h 1m 1s", " 1m 30s", " 1.5s"; "0s" for nothing.
    /// Every part but the days starts with a blank.
    /// </summary>
    public static string PrettySeconds(float seconds) => PrettySeconds((double)seconds);

    public static string PrettySeconds(double seconds)
    {
        double rounded = Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero);
        // Not a number, negative or zero: nothing to show. Huge values saturate instead of overflowing.
        if (!(rounded > 0)) return "0s";
        long totalMs = rounded >= long.MaxValue ? long.MaxValue : (long)rounded;

        long days = totalMs / 86_400_000;
        long hours = totalMs / 3_600_000 % 24;
        long minutes = totalMs / 60_000 % 60;
        long secs = totalMs / 1000 % 60;
        long ms = totalMs % 1000;

        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        if (days > 0) text.Append(days.ToString(inv)).Append('d');
        if (hours > 0) text.Append(' ').Append(hours.ToString(inv)).Append('h');
        if (minutes > 0) text.Append(' ').Append(minutes.ToString(inv)).Append('m');
        if (ms > 0) text.Append(' ').Append(secs.ToString(inv)).Append('.').Append((ms / 100).ToString(inv)).Append('s');
        else if (secs > 0) text.Append(' ').Append(secs.ToString(inv)).Append('s');
        return text.Length == 0 ? "0s" : text.ToString();
    }

    static readonly Regex CapitalisedWord = new("([A-Z][a-z]*)", RegexOptions.CultureInvariant);

    /// <summary>The last capitalised word of the text ("WeaponSword" gives "Sword"), "" when there is none.</summary>
    public static string ParseLastNoun(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var matches = CapitalisedWord.Matches(text);
        return matches.Count > 0 ? matches[^1].Value : "";
    }
}
