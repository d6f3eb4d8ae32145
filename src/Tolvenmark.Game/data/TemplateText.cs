namespace Tolvenmark.Game.Data;

using System.Globalization;
using System.Text;

/// <summary>Number formats shared by every tooltip layer.</summary>
static class TemplateText
{
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    public static string Number(long value) => value.ToString(inv);

    public static string YesNo(bool value) => value ? "Yes" : "No";

    /// <summary>A fraction as whole percent, half to even.</summary>
    public static string Percent(float fraction) =>
        ((long)MathF.Round(fraction * 100f, MidpointRounding.ToEven)).ToString(inv);

    /// <summary>Up to seven significant digits, no trailing zeros.</summary>
    public static string General(float value) => value.ToString("G7", inv);

    public static string Fixed(float value, int decimals) => value.ToString("F" + decimals.ToString(inv), inv);

    // Until the shared duration helper lands: the same text (see PendingDuration).
    public static string Duration(float seconds) => PendingDuration(seconds);

    static string PendingDuration(double seconds)
    {
        if (!(seconds > 0)) return "0s";
        var span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000, MidpointRounding.AwayFromZero));
        var text = new StringBuilder();
        if (span.Days > 0) text.Append(span.Days.ToString(inv)).Append('d');
        if (span.Hours > 0) text.Append(' ').Append(span.Hours.ToString(inv)).Append('h');
        if (span.Minutes > 0) text.Append(' ').Append(span.Minutes.ToString(inv)).Append('m');
        if (span.Milliseconds > 0)
            text.Append(' ').Append(span.Seconds.ToString(inv)).Append('.').Append((span.Milliseconds / 100).ToString(inv)).Append('s');
        else if (span.Seconds > 0) text.Append(' ').Append(span.Seconds.ToString(inv)).Append('s');
        return text.Length == 0 ? "0s" : text.ToString();
    }

    public static StringBuilder Replace(this StringBuilder tip, string placeholder, long value) =>
        tip.Replace(placeholder, Number(value));
}
