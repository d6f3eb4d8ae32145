/*
 * Draws a world's interface over the scene and lays out its text. Draw walks the graphics with one
 * sprite batch held open; it is ended and reopened when the clip changes, or when a camera view or
 * a pie draws outside it, so a helper that ends the batch must begin it again. Build breaks a text
 * into positioned pieces, and Origin then shifts them by the alignment, so it has to run before
 * the pieces are drawn or CaretAt is asked. FontTextMeasure takes its heights from the same Build,
 * and RadialFill gives the border points of a pie.
 */
namespace Tolvenmark.Desktop;

using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using TextAnchor = Tolvenmark.Engine.UI.TextAnchor;
using Color = Microsoft.Xna.Framework.Color;
using EColor = Tolvenmark.Engine.Rendering.Color;
using NVector2 = System.Numerics.Vector2;
using Rect = Tolvenmark.Engine.UI.Rect;

/// <summary>
/// Draws the UI tree of a world over the scene: every graphic of <see cref="DrawOrder.Graphics"/>,
/// back to front, in its screen rectangle and draw colour, clipped by its masks. UI rectangles
/// have their origin at the bottom-left with y up; the window's at the top-left with y down.
/// </summary>
sealed class UIRenderer
{
    /// <summary>Screen pixels per sprite pixel of a sliced border at canvas scale 1: chunky pixel art.</summary>
    public const float BorderPixelScale = 3f;

    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly SpriteLibrary sprites;
    readonly TextRenderer text;
    readonly WorldRenderer shapes;
    readonly BasicEffect effect;
    /// <summary>
    /// The scissor test makes the device's scissor rectangle take effect. Culling is off because a
    /// pie swept clockwise and one swept the other way have opposite winding, and both must show.
    /// </summary>
    readonly RasterizerState scissor = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    /// <summary>
    /// Names already warned about, so that a missing sprite logs one warning and not one per frame.
    /// </summary>
    readonly HashSet<string> unknownSprites = new(StringComparer.Ordinal);
    /// <summary>
    /// Rebuilt on each Draw and keyed by object identity. If two fields share a text component, the
    /// first one keeps it.
    /// </summary>
    readonly Dictionary<Text, InputField> fieldOfText = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The clip of the open batch. It must match the device's scissor rectangle, because Draw sets
    /// the device only when the next clip differs from this field.
    /// </summary>
    Rectangle currentClip;
    /// <summary>
    /// Set at the start of Draw, before the helpers use it to flip y.
    /// </summary>
    int screenHeight;

    public UIRenderer(GraphicsDevice device, SpriteBatch batch, SpriteLibrary sprites, TextRenderer text, WorldRenderer shapes)
    {
        this.device = device;
        this.batch = batch;
        this.sprites = sprites;
        this.text = text;
        this.shapes = shapes;
        effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true };
    }

    /// <summary>A UI rectangle as a window rectangle (y flipped, corners rounded to whole pixels).</summary>
    public static Rectangle ToWindow(Rect r, int screenHeight)
    {
        // Edges are rounded, not sizes, so neighbours that share an edge meet without a gap: 0 to
        // 10.4 and 10.4 to 20.8 become 0 to 10 and 10 to 21. With a screen height of 800, y from
        // 10 to 30 becomes 770 to 790.
        int x0 = (int)MathF.Round(r.xMin), x1 = (int)MathF.Round(r.xMax);
        int y0 = (int)MathF.Round(screenHeight - r.yMax), y1 = (int)MathF.Round(screenHeight - r.yMin);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    public void Draw(World world)
    {
        var graphics = DrawOrder.Graphics(world);
        if (graphics.Count == 0) return;
        screenHeight = Screen.Of(world).height;
        fieldOfText.Clear();
        // Only a focused field shows its caret.
        foreach (var f in TextFocus.Of(world).fields)
            if (f.textComponent != null) fieldOfText.TryAdd(f.textComponent, f);
        var full = device.Viewport.Bounds;
        currentClip = full;
        device.ScissorRectangle = full;
        Begin();
        foreach (var g in graphics)
        {
            // A graphic without a mask gets the whole viewport. An empty intersection means
            // nothing of it can show, so it is skipped before it costs a batch change.
            var clip = g.clipRect is { } c ? Rectangle.Intersect(ToWindow(c, screenHeight), full) : full;
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            if (clip != currentClip)
            {
                // A deferred batch sends its sprites at End, under the scissor rectangle set at
                // that moment. Ending it first draws the queued graphics with their own clip and
                // not the new one.
                batch.End();
                currentClip = clip;
                device.ScissorRectangle = clip;
                Begin();
            }
            var color = g.drawColor;
            if (color.a <= 0) continue;
            switch (g)
            {
                case Image image: DrawImage(image, color); break;
                case Text t: DrawText(t, color); break;
                case CameraView view: DrawView(world, view, clip); break;
            }
        }
        batch.End();
        device.ScissorRectangle = full;
    }

    /// <summary>A camera's picture inside the interface: the batch pauses while the world draws there.</summary>
    void DrawView(World world, CameraView view, Rectangle clip)
    {
        var cam = view.camera;
        if (cam == null) return;
        var vp = device.Viewport;
        cam.pixelWidth = vp.Width;
        cam.pixelHeight = vp.Height;
        cam.rect = view.ViewportFor(vp.Width, vp.Height);
        // Ending the batch puts the graphics queued so far on screen, so the camera's picture
        // lands on top of them. Afterwards the scissor rectangle goes back to currentClip, which
        // Draw still takes as set.
        batch.End();
        shapes.DrawCamera(world, cam, clip);
        device.ScissorRectangle = currentClip;
        Begin();
    }

    /// <summary>
    /// Deferred sorting keeps the order of the calls, which is what gives back to front. The blend
    /// state fits the colours of ToXna, whose alpha is not multiplied into the channels.
    /// </summary>
    void Begin() => batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.PointClamp, null, scissor);

    Sprite? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var s = sprites.Get(name);
        if (s == null && unknownSprites.Add(name)) Log.Warning($"UI image names the unknown sprite '{name}'; drawing a plain rectangle");
        return s;
    }

    void DrawImage(Image image, EColor engineColor)
    {
        var dest = ToWindow(image.screenRect, screenHeight);
        if (dest.Width <= 0 || dest.Height <= 0) return;
        var color = TextRenderer.ToXna(engineColor);
        var sprite = Find(image.sprite);
        // With no sprite, the single pixel stretched over dest gives a plain rectangle in the draw
        // colour.
        var tex = sprite != null ? WorldRenderer.TextureOf(sprite) : shapes.Pixel;
        if (tex == null) return;
        var src = sprite != null ? new Rectangle(sprite.rect.x, sprite.rect.y, sprite.rect.width, sprite.rect.height) : new Rectangle(0, 0, 1, 1);
        // A sliced image is left out because its borders keep their scale while the middle
        // stretches to fill dest.
        if (sprite != null && image.preserveAspect && image.type != ImageType.Sliced) dest = Fit(dest, src.Width / (float)src.Height);

        switch (image.type)
        {
            case ImageType.Sliced when sprite != null:
                shapes.DrawNineSlice(sprite, dest, color, BorderPixelScale * image.rectTransform.scaleFactor);
                break;
            case ImageType.Filled:
                DrawFilled(image, tex, src, dest, color);
                break;
            default:
                batch.Draw(tex, dest, src, color);
                break;
        }
    }

    /// <summary>The largest rectangle of the given aspect centred in dest.</summary>
    static Rectangle Fit(Rectangle dest, float aspect)
    {
        // For a dest of 200 x 100 and aspect 1, 2 > 1 means the height limits: the width becomes
        // 100 and x moves by 50. For 100 x 200 and aspect 2 the width limits: the height becomes
        // 50 and y moves by 75.
        if (dest.Width / (float)dest.Height > aspect)
        {
            int w = (int)MathF.Round(dest.Height * aspect);
            return new Rectangle(dest.X + (dest.Width - w) / 2, dest.Y, w, dest.Height);
        }
        int h = (int)MathF.Round(dest.Width / aspect);
        return new Rectangle(dest.X, dest.Y + (dest.Height - h) / 2, dest.Width, h);
    }

    void DrawFilled(Image image, Texture2D tex, Rectangle src, Rectangle dest, Color color)
    {
        float amount = image.fillAmount;
        if (amount <= 0) return;
        switch (image.fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Dest and source are cut by the same fraction, so the sprite is uncovered and not
                // squeezed: at 0.25, a dest 200 wide and a source 16 wide give strips of 50 and 4.
                // The source strip keeps at least one pixel, so that a small fill still has
                // something to sample.
                int w = (int)MathF.Round(dest.Width * amount), sw = Math.Max(1, (int)MathF.Round(src.Width * amount));
                if (w <= 0) return;
                bool fromRight = image.fillOrigin == 1;
                batch.Draw(tex, new Rectangle(fromRight ? dest.Right - w : dest.X, dest.Y, w, dest.Height),
                    new Rectangle(fromRight ? src.Right - sw : src.X, src.Y, sw, src.Height), color);
                break;
            }
            case FillMethod.Vertical:
            {
                // Window y runs down, so a fill that grows from the bottom starts at Bottom - h,
                // and its source strip is taken from the sprite's lower end.
                int h = (int)MathF.Round(dest.Height * amount), sh = Math.Max(1, (int)MathF.Round(src.Height * amount));
                if (h <= 0) return;
                bool fromTop = image.fillOrigin == 1;
                batch.Draw(tex, new Rectangle(dest.X, fromTop ? dest.Y : dest.Bottom - h, dest.Width, h),
                    new Rectangle(src.X, fromTop ? src.Y : src.Bottom - sh, src.Width, sh), color);
                break;
            }
            case FillMethod.Radial360:
                // A full circle covers the whole rectangle, so a plain sprite does. A partial one
                // bypasses the batch, which must be ended first to keep the drawing order.
                if (amount >= 1) { batch.Draw(tex, dest, src, color); return; }
                batch.End();
                DrawPie(tex, src, dest, color, RadialFill.Outline(dest.Width, dest.Height, image.fillOrigin, image.fillClockwise, amount));
                Begin();
                break;
        }
    }

    /// <summary>A triangle fan from the rectangle's centre through the outline points (window pixels relative to dest's corner).</summary>
    void DrawPie(Texture2D tex, Rectangle src, Rectangle dest, Color color, IReadOnlyList<NVector2> outline)
    {
        // Each pair of neighbouring points makes one triangle with the centre, so fewer than two
        // points make none.
        if (outline.Count < 2) return;
        var vp = device.Viewport;
        // Maps window pixels with y down, so the vertices use the same coordinates as the batch's
        // sprites.
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, -1);
        effect.View = Matrix.Identity;
        effect.World = Matrix.Identity;
        effect.Texture = tex;
        VertexPositionColorTexture Vertex(NVector2 p)
        {
            // The point's share of dest is carried over to the sprite's region and then divided by
            // the whole texture's size. With src.X 32, src.Width 16, dest.Width 64 and a texture
            // 128 wide, p.X 32 gives (32 + 8) / 128 = 0.3125.
            float u = (src.X + p.X / dest.Width * src.Width) / tex.Width;
            float v = (src.Y + p.Y / dest.Height * src.Height) / tex.Height;
            return new VertexPositionColorTexture(new Vector3(dest.X + p.X, dest.Y + p.Y, 0), color, new Vector2(u, v));
        }
        var centre = Vertex(new NVector2(dest.Width / 2f, dest.Height / 2f));
        // The fan is written out as separate triangles: 5 outline points give 4 triangles and 12
        // vertices.
        var verts = new VertexPositionColorTexture[(outline.Count - 1) * 3];
        for (int i = 0; i + 1 < outline.Count; i++)
        {
            verts[i * 3] = centre;
            verts[i * 3 + 1] = Vertex(outline[i]);
            verts[i * 3 + 2] = Vertex(outline[i + 1]);
        }
        // These primitives do not pass through the batch, so the states that Begin would set are
        // set by hand. Without the scissor state the pie would ignore its mask.
        device.BlendState = BlendState.NonPremultiplied;
        device.SamplerStates[0] = SamplerState.PointClamp;
        device.RasterizerState = scissor;
        device.DepthStencilState = DepthStencilState.None;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, verts, 0, verts.Length / 3);
        }
    }

    /// <summary>
    /// The layout is built anew on each draw. Origin both returns the corner and shifts the pieces,
    /// so it stands before the loop and the caret.
    /// </summary>
    void DrawText(Text t, EColor color)
    {
        var rect = ToWindow(t.screenRect, screenHeight);
        float scale = t.rectTransform.scaleFactor;
        var layout = UITextLayout.Build(text, t, scale, rect.Width);
        var origin = layout.Origin(rect, t.alignment);
        var offsets = t.outline ? TextRenderer.OutlineOffsets(t.fontSize * scale, everySide: true) : [];
        foreach (var piece in layout.pieces)
        {
            // A run's own colour replaces the element's, but the opacities multiply: 0.5 in a run
            // and 0.5 in the element give 0.25. Coloured words thus fade with the rest.
            var c = piece.color is { } rc ? rc with { a = rc.a * color.a } : color;
            var at = new Vector2(MathF.Round(origin.X + piece.x), MathF.Round(origin.Y + piece.y));
            foreach (var offset in offsets) piece.font.DrawText(batch, piece.text, at + offset, TextRenderer.OutlineShade(c.a));
            piece.font.DrawText(batch, piece.text, at, TextRenderer.ToXna(c));
        }
        if (fieldOfText.TryGetValue(t, out var field) && field.caretVisible)
        {
            var (cx, cy, h) = layout.CaretAt(field.caretPosition, t.fontSize * scale);
            // Two pixels at scale 1. The minimum keeps the caret visible at small scales, where
            // 0.2 * 2 would round to 0.
            int width = Math.Max(1, (int)MathF.Round(scale * 2));
            batch.Draw(shapes.Pixel, new Rectangle((int)MathF.Round(origin.X + cx), (int)MathF.Round(origin.Y + cy), width, (int)MathF.Round(h)), TextRenderer.ToXna(color));
        }
    }
}

/// <summary>Text heights as the window lays the lines out, for the rows that fit their text.</summary>
sealed class FontTextMeasure(TextRenderer fonts) : ITextMeasure
{
    /// <summary>
    /// Scale 1 keeps the given width and the returned height in the same unscaled units.
    /// </summary>
    public float Height(Text text, float width) => UITextLayout.Build(fonts, text, 1, width).height;
}

/// <summary>The outline of a radial fill, headless so that it can be tested.</summary>
static class RadialFill
{
    const int Steps = 96;

    /// <summary>
    /// Points on the border of a w × h rectangle (window pixels: origin top-left, y down) from the
    /// start edge (origin: 0 bottom, 1 right, 2 top, 3 left) sweeping amount × 360 degrees,
    /// clockwise on screen or not. With the centre they make the filled pie.
    /// </summary>
    public static List<NVector2> Outline(float w, float h, int origin, bool clockwise, float amount)
    {
        // The mask wraps any origin into 0 to 3. The vectors have y down, so (0, 1) points to the
        // bottom.
        var start = (origin & 3) switch { 0 => new NVector2(0, 1), 1 => new NVector2(1, 0), 3 => new NVector2(-1, 0), _ => new NVector2(0, -1) };
        float total = Math.Clamp(amount, 0, 1) * MathF.Tau;
        // The number of steps follows the sweep, which keeps the spacing even: a quarter takes 24
        // steps of 3.75 degrees and gives 25 points. At least one step keeps the division below
        // valid when amount is 0.
        int steps = Math.Max(1, (int)MathF.Ceiling(Steps * amount));
        var points = new List<NVector2>(steps + 1);
        var centre = new NVector2(w / 2, h / 2);
        for (int i = 0; i <= steps; i++)
        {
            float a = total * i / steps * (clockwise ? 1 : -1);
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            // With y down, a positive angle turns the start direction clockwise on screen.
            var d = new NVector2(start.X * cos - start.Y * sin, start.X * sin + start.Y * cos);
            // tx and ty are the distances along d to a vertical and to a horizontal side, and the
            // nearer one is the border. In a 200 x 100 rectangle d = (0.6, 0.8) gives 166.7 and
            // 62.5, so the point lies (37.5, 50) from the centre. Infinity takes a side that d
            // runs parallel to out of the choice.
            float tx = MathF.Abs(d.X) > 1e-6f ? (w / 2) / MathF.Abs(d.X) : float.PositiveInfinity;
            float ty = MathF.Abs(d.Y) > 1e-6f ? (h / 2) / MathF.Abs(d.Y) : float.PositiveInfinity;
            points.Add(centre + d * MathF.Min(tx, ty));
        }
        return points;
    }
}

/// <summary>
/// A text element laid out in lines: its runs (with the element's font style added) split into
/// words, wrapped at the rectangle's width, each line placed by the alignment.
/// </summary>
sealed class UITextLayout
{
    /// <summary>
    /// x and y are relative to the point that Origin returns. start is the index of the piece's
    /// first character in the text of all runs, and line is an index into lines.
    /// </summary>
    public readonly record struct Piece(string text, SpriteFontBase font, EColor? color, float x, float y, float width, int start, int line);

    public readonly List<Piece> pieces = new();
    public readonly List<(float width, float y, float height)> lines = new();
    public float width, height;
    /// <summary>
    /// The scaled size of the element, which gives a height to lines that hold no piece.
    /// </summary>
    float defaultSize;

    public static UITextLayout Build(TextRenderer fonts, Text t, float scale, float maxWidth)
    {
        var layout = new UITextLayout { defaultSize = t.fontSize * scale };
        bool styleBold = t.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool styleItalic = t.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        float spacing = t.lineSpacing > 0 ? t.lineSpacing : 1f;
        float x = 0, y = 0, lineH = 0;
        int lineStart = 0, index = 0;

        void EndLine()
        {
            // A line is as high as its largest piece: size 20 with spacing 1.5 gives 20 * 1.2 *
            // 1.5 = 36. A blank line takes the default size.
            float h = (lineH > 0 ? lineH : layout.defaultSize * 1.2f) * spacing;
            // A space that ends a wrapped line takes no room in its alignment.
            float visible = 0;
            for (int i = lineStart; i < layout.pieces.Count; i++)
                if (layout.pieces[i].text != " ") visible = MathF.Max(visible, layout.pieces[i].x + layout.pieces[i].width);
            layout.lines.Add((visible, y, h));
            y += h;
            x = 0;
            lineH = 0;
            lineStart = layout.pieces.Count;
        }

        foreach (var run in t.runs)
        {
            float size = (run.size ?? t.fontSize) * scale;
            var font = fonts.Font(size, run.bold || styleBold, run.italic || styleItalic);
            foreach (var word in Words(run.text))
            {
                // A line feed makes no piece but counts as a character, which keeps the later
                // start values in step with the caret index.
                if (word == "\n") { index++; EndLine(); continue; }
                float w = font.MeasureString(word).X;
                // A width of 0 or less turns wrapping off. A word at x = 0 stays however wide it
                // is, or it would leave a blank line before it. Half a pixel is tolerated: at
                // width 100 and x 60, a word of 40.4 stays and one of 41 wraps. Spaces do not
                // wrap, so they remain at the end of the old line.
                if (maxWidth > 0 && x > 0 && x + w > maxWidth + 0.5f && word != " ") EndLine();
                // The current line is not in lines yet, so the count is the index it will get from
                // EndLine.
                layout.pieces.Add(new Piece(word, font, run.color, x, y, w, index, layout.lines.Count));
                index += word.Length;
                x += w;
                lineH = MathF.Max(lineH, size * 1.2f);
            }
        }
        // Closes the last line if it holds pieces. Empty text also gets a line, so lines has at
        // least one entry, which CaretAt relies on.
        if (layout.pieces.Count > lineStart || layout.lines.Count == 0) EndLine();
        layout.height = y;
        layout.width = layout.lines.Count == 0 ? 0 : layout.lines.Max(l => l.width);
        return layout;
    }

    /// <summary>
    /// Spaces and line feeds come out as strings of their own, and no character is dropped, so
    /// Build can count the index by length: "a  b" gives "a", " ", " " and "b".
    /// </summary>
    static IEnumerable<string> Words(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
            if (text[i] is ' ' or '\n')
            {
                if (i > start) yield return text[start..i];
                yield return text[i].ToString();
                start = i + 1;
            }
        if (start < text.Length) yield return text[start..];
    }

    /// <summary>Offset of each line's start: alignment in the rectangle, per line for the horizontal part.</summary>
    public Vector2 Origin(Rectangle rect, TextAnchor alignment)
    {
        // With a rectangle 100 high and text 60 high, the middle starts 20 below the top and the
        // lower alignment 40. Text that is too high gives a negative offset and sticks out above.
        float top = alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => rect.Y + (rect.Height - height) / 2,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.Bottom - height,
            _ => rect.Y,
        };
        float h = alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        // Each piece moves by its own line's free space; a layout is placed once.
        lineShift = h;
        lineRectWidth = rect.Width;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            pieces[i] = p with { x = p.x + (rect.Width - lines[p.line].width) * h };
        }
        return new Vector2(rect.X, top);
    }

    /// <summary>
    /// Kept from Origin for CaretAt, which needs them when no piece holds the caret.
    /// </summary>
    float lineShift;
    float lineRectWidth;

    /// <summary>Where the caret before character index stands, relative to the origin: x, top and height.</summary>
    public (float x, float y, float height) CaretAt(int index, float size)
    {
        // Between two pieces of a line the caret belongs to the start of the second, because a
        // piece's end counts only if it is the line's last. In "ab cd" index 3 is the start of
        // "cd", but if "cd" has wrapped, the space before it matches first and the caret stays at
        // the end of the upper line.
        foreach (var p in pieces)
            if (index >= p.start && index <= p.start + p.text.Length && (index < p.start + p.text.Length || IsLastOnLine(p)))
            {
                float dx = index == p.start ? 0 : p.font.MeasureString(p.text[..(index - p.start)]).X;
                return (p.x + dx, lines[p.line].y, lines[p.line].height);
            }
        // Reached when no piece holds the index, as in empty text. The widths in lines are not
        // shifted by Origin, so the free space is added here: an empty centred line in a rectangle
        // of 200 puts the caret at 100.
        var line = lines[^1];
        float free = (lineRectWidth - line.width) * lineShift;
        return (free + line.width, line.y, line.height);
    }

    /// <summary>
    /// Looks through all pieces, but CaretAt asks only when the index is exactly at a piece's end.
    /// </summary>
    bool IsLastOnLine(Piece p) => !pieces.Any(q => q.line == p.line && q.start > p.start);
}
