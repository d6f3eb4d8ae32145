/*
 * Holds a colour as four floats and converts it to and from bytes and hex text. Parsing sends text
 * starting with '#' through the hex branches, which end in FromBytes, and other text to TryNamed.
 * The constructor and the multiply operator do not clamp, so channels can leave [0, 1] until
 * ToHtmlStringRGBA clamps them for output.
 */
namespace Tolvenmark.Engine.Rendering;

using System.Globalization;

/// <summary>A colour with red, green, blue and alpha in [0, 1].</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color yellow => new(1, 0.92f, 0.016f, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color Lerp(Color from, Color to, float t)
    {
        // Limits t so the result stays between the two colours: t = 1.5 gives the same as t = 1.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a basic colour name ("red", "white", ...).
    /// Returns false and leaves the colour white for anything else.
    /// </summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // Set first, so each failing return below leaves white.
        color = white;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return TryNamed(text, out color);
        var hex = text.AsSpan(1);
        if (hex.Length is 3 or 4)
        {
            Span<byte> v = stackalloc byte[4];
            // Three digits carry no alpha, so it starts opaque; a fourth digit overwrites it.
            v[3] = 255;
            for (int i = 0; i < hex.Length; i++)
            {
                if (!byte.TryParse(hex.Slice(i, 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var n)) return false;
                // Times 17 doubles the digit: 8 becomes 136 (0x88) and F becomes 255.
                v[i] = (byte)(n * 17);
            }
            color = FromBytes(v[0], v[1], v[2], v[3]);
            return true;
        }
        if (hex.Length is 6 or 8)
        {
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var n)) return false;
            // Moves RRGGBB up a byte and adds full alpha, so both lengths unpack alike: 336699
            // becomes 336699FF.
            if (hex.Length == 6) n = (n << 8) | 0xFF;
            color = FromBytes((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
            return true;
        }
        return false;
    }

    static bool TryNamed(string name, out Color color)
    {
        color = name.ToLowerInvariant() switch
        {
            "white" => white, "black" => black, "red" => red, "green" => green, "blue" => blue,
            "yellow" => yellow, "grey" or "gray" => gray, "clear" => clear,
            "orange" => new Color(1f, 0.65f, 0f), "cyan" => new Color(0, 1, 1), "magenta" => new Color(1, 0, 1),
            _ => new Color(-1, -1, -1, -1),
        };
        // The negative red marks an unknown name, so a named colour must keep red at 0 or above.
        if (color.r < 0) { color = white; return false; }
        return true;
    }

    public string ToHtmlStringRGBA()
    {
        // Rounds to the nearest byte, halves to even: 0.5 gives 127.5, then 128, written as 80.
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}");
    }
}
