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
            var shade = OutlineShade(color.a);
            foreach (var offset in OutlineOffsets(size)) font.DrawText(batch, text, position + offset, shade);
        }
        font.DrawText(batch, text, position, ToXna(color));
    }

    /// <summary>The dark edge of outlined text, at the text's opacity.</summary>
    public static Color OutlineShade(float alpha) => new(0.08f, 0.05f, 0.1f, alpha);

    /// <summary>
    /// Where the copies of outlined text go: a pixel (more for large text) to each side and below
    /// right; with everySide also to the other corners, for small interface text.
    /// </summary>
    public static Vector2[] OutlineOffsets(float size, bool everySide = false)
    {
        int o = Math.Max(1, (int)(size / 14));
        return everySide
            ? [new(-o, -o), new(0, -o), new(o, -o), new(-o, 0), new(o, 0), new(-o, o), new(0, o), new(o, o)]
            : [new(-o, 0), new(o, 0), new(0, -o), new(0, o), new(o, o)];
    }

    public Vector2 Measure(string text, float size, bool isBold = false) => Font(size, isBold).MeasureString(text);
}
