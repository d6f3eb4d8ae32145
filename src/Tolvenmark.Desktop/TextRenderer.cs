namespace Tolvenmark.Desktop;

using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EColor = Tolvenmark.Engine.Rendering.Color;

/// <summary>Draws plain and rich text with the shipped DejaVu Sans faces (regular, bold, oblique).</summary>
sealed class TextRenderer
{
    readonly FontSystem regular = new(), bold = new(), italic = new();

    public TextRenderer(string fontFolder)
    {
        regular.AddFont(File.ReadAllBytes(Path.Combine(fontFolder, "DejaVuSans.ttf")));
        bold.AddFont(File.ReadAllBytes(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf")));
        var obliquePath = Path.Combine(fontFolder, "DejaVuSans-Oblique.ttf");
        italic.AddFont(File.ReadAllBytes(File.Exists(obliquePath) ? obliquePath : Path.Combine(fontFolder, "DejaVuSans.ttf")));
    }

    public SpriteFontBase Font(float size, bool isBold = false, bool isItalic = false) =>
        (isBold ? bold : isItalic ? italic : regular).GetFont(Math.Clamp((int)MathF.Round(size), 4, 160));

    public static Color ToXna(EColor c) => new(c.r, c.g, c.b, c.a);

    /// <summary>Plain text with an optional one-pixel outline; position is the top-left corner.</summary>
    public void Draw(SpriteBatch batch, string text, Vector2 position, float size, EColor color, bool isBold = false, bool outline = false)
    {
        var font = Font(size, isBold);
        position = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        if (outline)
        {
            var shade = new Color(0.08f, 0.05f, 0.1f, color.a);
            int o = Math.Max(1, (int)(size / 14));
            foreach (var (dx, dy) in new[] { (-o, 0), (o, 0), (0, -o), (0, o), (o, o) })
                font.DrawText(batch, text, position + new Vector2(dx, dy), shade);
        }
        font.DrawText(batch, text, position, ToXna(color));
    }

    public Vector2 Measure(string text, float size, bool isBold = false) => Font(size, isBold).MeasureString(text);

    /// <summary>Rich text laid out left to right, wrapping at maxWidth (0: no wrapping). Returns the size used.</summary>
    public Vector2 DrawRich(SpriteBatch? batch, string text, Vector2 position, float size, EColor color, float maxWidth = 0, bool richText = true)
    {
        var runs = RichText.Parse(text, richText);
        float x = 0, y = 0, lineH = size * 1.25f, widest = 0;
        foreach (var run in runs)
        {
            if (run.lineBreak) { y += lineH; x = 0; lineH = size * 1.25f; continue; }
            float s = run.size ?? size;
            var font = Font(s, run.bold, run.italic);
            var col = run.color is { } rc ? rc with { a = rc.a * color.a } : color;
            foreach (var word in SplitKeepingSpaces(run.text))
            {
                var w = font.MeasureString(word).X;
                if (maxWidth > 0 && x > 0 && x + w > maxWidth && !string.IsNullOrWhiteSpace(word)) { y += lineH; x = 0; }
                if (x == 0 && word == " ") continue;
                batch?.Let(b => font.DrawText(b, word, new Vector2(MathF.Round(position.X + x), MathF.Round(position.Y + y)), ToXna(col)));
                x += w;
                widest = Math.Max(widest, x);
            }
            lineH = Math.Max(lineH, s * 1.25f);
        }
        return new Vector2(widest, y + lineH);
    }

    static IEnumerable<string> SplitKeepingSpaces(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == ' ')
            {
                if (i > start) yield return text[start..i];
                yield return " ";
                start = i + 1;
            }
        if (start < text.Length) yield return text[start..];
    }
}

static class ObjectExtensions
{
    public static void Let<T>(this T value, Action<T> action) => action(value);
}
