/*
 * Represents a UI colour as an immutable value, with ready-made constants, blending by
 * multiplication and parsing from text. Parsing takes one of two paths: text starting with "#" is
 * read as hex digits, and anything else is looked up in a table of names filled from the
 * constants. Failure is reported through the return value.
 */
namespace Tolvenmark.Engine.UI;

using System.Globalization;

/// <summary>A colour with red, green, blue and alpha in [0, 1].</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color white => new(1, 1, 1);
    public static Color black => new(0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    public static Color yellow => new(1, 0.92156863f, 0.015686275f);
    public static Color cyan => new(0, 1, 1);
    public static Color magenta => new(1, 0, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color clear => new(0, 0, 0, 0);

    /// <summary>
    /// Multiplies channel by channel without clamping, so white leaves the other colour unchanged
    /// and two alphas of 0.5 give 0.25.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>
    /// The comparer makes lookups ignore case, so "Red" and "RED" match; surrounding spaces are not
    /// trimmed and make a name unknown.
    /// </summary>
    static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = white, ["black"] = black, ["red"] = red, ["green"] = green, ["blue"] = blue,
        ["yellow"] = yellow, ["cyan"] = cyan, ["magenta"] = magenta, ["gray"] = gray, ["grey"] = gray,
        ["clear"] = clear, ["orange"] = new(1, 0.64705884f, 0), ["purple"] = new(0.5019608f, 0, 0.5019608f),
        ["brown"] = new(0.64705884f, 0.16470589f, 0.16470589f), ["lime"] = new(0, 1, 0),
        ["aqua"] = cyan, ["silver"] = new(0.7529412f, 0.7529412f, 0.7529412f),
        ["navy"] = new(0, 0, 0.5019608f), ["teal"] = new(0, 0.5019608f, 0.5019608f),
        ["maroon"] = new(0.5019608f, 0, 0), ["olive"] = new(0.5019608f, 0.5019608f, 0),
    };

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name ("red", "white", ...).
    /// </summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // On failure the caller gets all zeros, alpha included, because default skips the
        // constructor and its alpha of 1.
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return names.TryGetValue(text, out color);
        string hex = text[1..];
        // Checking every digit first keeps int.Parse below from throwing on bad input.
        foreach (char c in hex) if (!char.IsAsciiHexDigit(c)) return false;
        switch (hex.Length)
        {
            case 3:
            case 4:
                {
                    // Multiplying by 17 doubles the digit: "8" becomes 136, the same as "88", and
                    // "F" becomes 255, which gives exactly 1.
                    float Nibble(int i) => int.Parse(hex.AsSpan(i, 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture) * 17 / 255f;
                    color = new Color(Nibble(0), Nibble(1), Nibble(2), hex.Length == 4 ? Nibble(3) : 1f);
                    return true;
                }
            case 6:
            case 8:
                {
                    // Here i is the offset of a digit pair, so "80" gives 128 / 255, about 0.502.
                    float Byte(int i) => int.Parse(hex.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
                    color = new Color(Byte(0), Byte(2), Byte(4), hex.Length == 8 ? Byte(6) : 1f);
                    return true;
                }
            default:
                return false;
        }
    }
}
