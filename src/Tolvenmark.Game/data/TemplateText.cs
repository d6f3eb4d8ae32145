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

    public static string Duration(float seconds) => Utils.PrettySeconds(seconds);

    public static StringBuilder Replace(this StringBuilder tip, string placeholder, long value) =>
        tip.Replace(placeholder, Number(value));
}
