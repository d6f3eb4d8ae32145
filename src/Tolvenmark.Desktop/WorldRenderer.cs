/*
 * Turns each camera of a world into one sprite batch pass. The camera's area is filled with its
 * background colour and flat tiles go straight into the batch, while whatever must interleave is
 * queued as a draw action with its sort keys, then sorted and run before the batch ends. The queue
 * and the tile list are buffers shared by the passes and refilled in each, so passes must not nest
 * or run in parallel. DrawCamera begins and ends the batch itself and needs it closed on entry;
 * DrawNineSlice only adds to a batch its caller has already begun.
 */
namespace Tolvenmark.Desktop;

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Tilemaps;
using ECamera = Tolvenmark.Engine.Rendering.Camera;
using EColor = Tolvenmark.Engine.Rendering.Color;
using Color = Microsoft.Xna.Framework.Color;
using NVector2 = System.Numerics.Vector2;

/// <summary>
/// Draws a world through each camera: background, tile maps, then sprites, effects, trails and
/// world texts sorted by sorting layer and order (ties in creation order), with point sampling.
/// </summary>
sealed class WorldRenderer
{
    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly SpriteLibrary sprites;
    readonly TextRenderer text;
    readonly Texture2D white;
    /// <summary>
    /// A higher layer, then a higher order, is drawn later and so on top; seq settles ties.
    /// </summary>
    readonly List<(int layer, int order, int seq, Action draw)> queue = new();
    readonly List<TileDraw> tileDraws = new();
    /// <summary>
    /// Keyed by identity, so two grids with equal contents still get a view each.
    /// </summary>
    readonly Dictionary<TileGrid, TilemapView> views = new(ReferenceEqualityComparer.Instance);

    public WorldRenderer(GraphicsDevice device, SpriteBatch batch, SpriteLibrary sprites, TextRenderer text)
    {
        this.device = device;
        this.batch = batch;
        this.sprites = sprites;
        this.text = text;
        // One white pixel, scaled and tinted to make filled areas, plain particles and trail
        // segments; white times a tint gives the tint itself.
        white = new Texture2D(device, 1, 1);
        white.SetData([Color.White]);
    }

    public Texture2D Pixel => white;

    /// <summary>
    /// The scissor rectangle only has effect under a rasterizer state that enables the test, which
    /// the plain CullNone state does not.
    /// </summary>
    readonly RasterizerState clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    /// <summary>
    /// Null when native is empty or holds another type; callers then skip the drawing, except
    /// particles, which become plain squares.
    /// </summary>
    public static Texture2D? TextureOf(Sprite sprite) => sprite.texture.native as Texture2D;

    public void Draw(World world)
    {
        // Lower depth is drawn first, so a camera with higher depth paints over it where their
        // areas overlap.
        var cameras = world.FindObjectsOfType<ECamera>().OrderBy(c => c.depth).ToList();
        foreach (var cam in cameras) DrawCamera(world, cam);
    }

    /// <summary>One camera's view in its viewport rectangle, clipped to clip when given (a view inside the interface).</summary>
    public void DrawCamera(World world, ECamera cam, Rectangle? clip = null)
    {
        var vp = device.Viewport;
        var r = cam.rect;
        // The camera's rect is in fractions with y pointing up, while screen y points down, hence
        // the flip. On an 800 by 600 viewport, x, y, width and height of 0.5 give (400, 0, 400,
        // 300), the upper right quarter.
        var area = new Rectangle((int)(r.x * vp.Width), (int)((1 - r.y - r.height) * vp.Height), (int)(r.width * vp.Width), (int)(r.height * vp.Height));
        // A deferred batch reaches the device at End, so this rectangle has to stay in place until
        // then.
        if (clip is { } c) device.ScissorRectangle = Rectangle.Intersect(c, area);
        // Deferred mode keeps the order of the calls, which the sorted queue depends on.
        batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.PointClamp, null, clip != null ? clipped : RasterizerState.CullNone);
        batch.Draw(white, area, TextRenderer.ToXna(cam.backgroundColor));
        // These bounds limit only the tiles collected; the other renderers are queued wherever
        // they stand.
        var (min, max) = cam.VisibleBounds();
        queue.Clear();
        // Runs on across all the loops below, so at equal layer and order standing tiles come
        // first, then sprites, particles, trails and texts.
        int seq = 0;
        foreach (var map in world.FindObjectsOfType<Tilemap>())
        {
            if (!map.hasGrid) continue;
            tileDraws.Clear();
            ViewOf(map.grid).Collect(min, max, world.Time.time, tileDraws);
            foreach (var t in tileDraws)
            {
                // Flat tiles are drawn while the queue is still being filled, which puts them
                // beneath everything queued, whatever its layer.
                if (!t.standing) { DrawTile(cam, t); continue; }
                var tile = t;
                // The lower a tile's foot, the later it is drawn: a foot at 2.5 gives order -250
                // and one at 1.2 gives -120, so the nearer tile covers the farther one.
                queue.Add((SortingLayers.IndexOf(SortingLayers.Entities), -(int)MathF.Round(t.footY * 100, MidpointRounding.ToEven), seq++, () => DrawTile(cam, tile)));
            }
        }

        foreach (var sr in world.FindObjectsOfType<SpriteRenderer>())
        {
            // DrawSprite relies on this check for a sprite that is not null.
            if (sr.sprite == null || sr.color.a <= 0) continue;
            var s = sr;
            queue.Add((SortingLayers.IndexOf(s.sortingLayerName), s.sortingOrder, seq++, () => DrawSprite(cam, s)));
        }
        foreach (var ps in world.FindObjectsOfType<ParticleSystem>())
        {
            var p = ps;
            // The whole system is one entry, so other objects sort before or after all its
            // particles, not between them.
            queue.Add((SortingLayers.IndexOf(p.sortingLayerName), p.sortingOrder, seq++, () => DrawParticles(cam, p)));
        }
        foreach (var tr in world.FindObjectsOfType<TrailRenderer>())
        {
            var t = tr;
            queue.Add((SortingLayers.IndexOf(t.sortingLayerName), t.sortingOrder, seq++, () => DrawTrail(cam, t, world.Time.time)));
        }
        foreach (var wt in world.FindObjectsOfType<WorldText>())
        {
            if (wt.text.Length == 0 || wt.color.a <= 0) continue;
            var w = wt;
            queue.Add((SortingLayers.IndexOf(w.sortingLayerName), w.sortingOrder, seq++, () => DrawWorldText(cam, w)));
        }
        // List.Sort is not stable; comparing seq last keeps equal entries in queue order and stops
        // them from flickering between frames.
        queue.Sort((a, b) => a.layer != b.layer ? a.layer.CompareTo(b.layer) : a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
        foreach (var q in queue) q.draw();
        batch.End();
    }

    TilemapView ViewOf(TileGrid grid)
    {
        if (!views.TryGetValue(grid, out var view))
        {
            views.Add(grid, view = new TilemapView(grid, sprites));
            // Checked only when the view is built, so a grid's missing sprites are logged once and
            // not every frame.
            if (view.MissingKinds.Count > 0) Tolvenmark.Engine.Log.Warning("tile kinds without a sprite: " + string.Join(", ", view.MissingKinds));
        }
        return view;
    }

    /// <summary>Screen rectangle of a world rectangle, corners rounded so that neighbouring cells meet without gaps.</summary>
    static Rectangle ScreenRect(ECamera cam, NVector2 min, NVector2 max)
    {
        // World y points up and screen y down, so the top left corner comes from the smallest x
        // and the largest y.
        var a = cam.WorldToScreenPoint(new NVector2(min.X, max.Y));
        var b = cam.WorldToScreenPoint(new NVector2(max.X, min.Y));
        int x0 = (int)MathF.Round(a.X), y0 = (int)MathF.Round(a.Y);
        // Size is the difference of rounded corners, not a rounded size. Edges at 16.7, 33.4 and
        // 50.1 become 17, 33 and 50, so the cells are 16 and 17 wide and share the edge at 33.
        return new Rectangle(x0, y0, (int)MathF.Round(b.X) - x0, (int)MathF.Round(b.Y) - y0);
    }

    void DrawTile(ECamera cam, TileDraw t)
    {
        if (TextureOf(t.sprite) is not { } tex) return;
        var s = t.sprite;
        switch (t.mode)
        {
            case TileDrawMode.Cell:
                batch.Draw(tex, ScreenRect(cam, t.min, t.max), Source(s), Color.White);
                break;
            case TileDrawMode.Anchored:
                // In this mode min is the point where the sprite's pivot lands, and max is not
                // used.
                var p = cam.WorldToScreenPoint(t.min);
                float scale = cam.pixelsPerUnit / s.pixelsPerUnit;
                // The pivot is a fraction measured from the bottom, the origin is in source pixels
                // from the top: pivot (0.5, 0) on a 16 by 24 sprite gives (8, 24).
                var origin = new Vector2(s.pivot.X * s.rect.width, (1 - s.pivot.Y) * s.rect.height);
                batch.Draw(tex, new Vector2(MathF.Round(p.X), MathF.Round(p.Y)), Source(s), Color.White, 0, origin, scale, SpriteEffects.None, 0);
                break;
            case TileDrawMode.Block:
                DrawNineSlice(s, ScreenRect(cam, t.min, t.max), Color.White, cam.pixelsPerUnit / s.pixelsPerUnit, tiled: true);
                break;
        }
    }

    static Rectangle Source(Sprite s) => new(s.rect.x, s.rect.y, s.rect.width, s.rect.height);

    void DrawSprite(ECamera cam, SpriteRenderer r)
    {
        var sprite = r.sprite!;
        if (TextureOf(sprite) is not { } tex) return;
        var t = r.transform;
        var screen = cam.WorldToScreenPoint(t.position);
        float scale = cam.pixelsPerUnit / sprite.pixelsPerUnit;
        var lossy = t.lossyScale;
        var origin = new Vector2(sprite.pivot.X * sprite.rect.width, (1 - sprite.pivot.Y) * sprite.rect.height);
        var effects = (r.flipX ? SpriteEffects.FlipHorizontally : 0) | (r.flipY ? SpriteEffects.FlipVertically : 0);
        // Flipping mirrors the image inside its rectangle without moving it, so the origin is
        // mirrored too and the pivot stays on the transform's position. With a width of 16, an
        // origin of 4 becomes 12.
        if (r.flipX) origin.X = sprite.rect.width - origin.X;
        if (r.flipY) origin.Y = sprite.rect.height - origin.Y;
        batch.Draw(tex, new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y)), Source(sprite), TextRenderer.ToXna(r.color),
            -t.rotation * MathF.PI / 180f, origin, new Vector2(scale * lossy.X, scale * lossy.Y), effects, 0);
    }

    void DrawParticles(ECamera cam, ParticleSystem ps)
    {
        var tex = ps.sprite != null ? TextureOf(ps.sprite) : null;
        foreach (var p in ps.Particles)
        {
            var screen = cam.WorldToScreenPoint(p.position);
            var col = TextRenderer.ToXna(ps.ColorOf(p));
            // At least one pixel, so that tiny or distant particles do not vanish.
            float px = MathF.Max(1, p.size * cam.pixelsPerUnit);
            if (tex != null)
            {
                var s = ps.sprite!;
                // Size sets the width and the height follows the sprite's proportions: 24 pixels
                // for an 8 by 16 sprite is scale 3, drawn 24 by 48.
                batch.Draw(tex, screen, Source(s), col, 0, new Vector2(s.rect.width / 2f, s.rect.height / 2f), px / s.rect.width, 0, 0);
            }
            else batch.Draw(white, new Rectangle((int)(screen.X - px / 2), (int)(screen.Y - px / 2), (int)px, (int)px), col);
        }
    }

    void DrawTrail(ECamera cam, TrailRenderer tr, double now)
    {
        var pts = tr.Points;
        // Each segment joins a point to the one before it, so fewer than two points draw nothing.
        for (int i = 1; i < pts.Count; i++)
        {
            float age = tr.AgeFraction(i, now);
            var a = cam.WorldToScreenPoint(pts[i - 1].position);
            var b = cam.WorldToScreenPoint(pts[i].position);
            float width = MathF.Max(1, (tr.startWidth + (tr.endWidth - tr.startWidth) * age) * cam.pixelsPerUnit);
            var col = TextRenderer.ToXna(EColor.Lerp(tr.startColor, tr.endColor, age));
            var d = b - a;
            float len = d.Length();
            if (len < 0.5f) continue;
            // The origin (0, 0.5) starts the strip at a and centres its width on the line. The
            // extra pixel of length covers the joint with the next segment: from (10, 10) to (13,
            // 14) the length is 5 and the strip is 6 long.
            batch.Draw(white, new Vector2(a.X, a.Y), null, col, MathF.Atan2(d.Y, d.X), new Vector2(0, 0.5f), new Vector2(len + 1, width), 0, 0);
        }
    }

    void DrawWorldText(ECamera cam, WorldText w)
    {
        float px = w.lineHeight * cam.pixelsPerUnit;
        if (px < 3) return;
        // Measured with the same height and weight as it is drawn, or the anchor offsets below
        // would not match.
        var size = text.Measure(w.text, px, w.bold);
        var p = cam.WorldToScreenPoint(w.transform.position);
        float ox = w.anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => size.X,
            _ => size.X / 2,
        };
        // The offsets lead from the anchor back to the text's top left corner: text of 80 by 20
        // anchored in the middle starts 40 left of the point and 10 above it.
        float oy = w.anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => size.Y / 2,
            _ => size.Y,
        };
        text.Draw(batch, w.text, new Vector2(p.X - ox, p.Y - oy), px, w.color, w.bold, w.outline);
    }

    /// <summary>
    /// A sprite over a screen rectangle; with a border it is nine-sliced: corners at pixelScale screen
    /// pixels per sprite pixel, edges and middle stretched, or repeated when tiled. Borders shrink
    /// together when the rectangle is smaller than they are.
    /// </summary>
    public void DrawNineSlice(Sprite sprite, Rectangle dest, Color color, float pixelScale, bool tiled = false)
    {
        if (TextureOf(sprite) is not { } tex || dest.Width <= 0 || dest.Height <= 0) return;
        var (l, b, r, t) = sprite.border;
        // Without a border the sprite is stretched whole, even when tiled is set.
        if (l + r == 0 && t + b == 0) { batch.Draw(tex, dest, Source(sprite), color); return; }
        int sx = sprite.rect.x, sy = sprite.rect.y, sw = sprite.rect.width, sh = sprite.rect.height;
        // One factor for both axes keeps the corners' proportions. Borders of 8 and 8 at scale 2
        // need 32 pixels; a width of 16 gives fit 0.5, so each takes 8. The inner Max avoids
        // dividing by zero on an axis without borders.
        float fit = MathF.Min(1, MathF.Min(dest.Width / MathF.Max(1, (l + r) * pixelScale), dest.Height / MathF.Max(1, (t + b) * pixelScale)));
        float k = pixelScale * fit;
        int L = (int)MathF.Round(l * k), R = (int)MathF.Round(r * k), T = (int)MathF.Round(t * k), B = (int)MathF.Round(b * k);
        // Four cut lines per axis bound three bands; the top border comes first because y grows
        // downwards here.
        int[] srcX = [sx, sx + l, sx + sw - r, sx + sw], srcY = [sy, sy + t, sy + sh - b, sy + sh];
        int[] dx = [dest.X, dest.X + L, dest.Right - R, dest.Right], dy = [dest.Y, dest.Y + T, dest.Bottom - B, dest.Bottom];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var src = new Rectangle(srcX[i], srcY[j], srcX[i + 1] - srcX[i], srcY[j + 1] - srcY[j]);
                var dst = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                // A side without a border, or a middle squeezed out by the borders, leaves an
                // empty band.
                if (src.Width <= 0 || src.Height <= 0 || dst.Width <= 0 || dst.Height <= 0) continue;
                if (!tiled || (i != 1 && j != 1)) { batch.Draw(tex, dst, src, color); continue; }
                // Repeat the piece at its own scale along the axes it spans; the last copy is cut.
                int stepX = i == 1 ? Math.Max(1, (int)MathF.Round(src.Width * k)) : dst.Width;
                // An axis that does not repeat steps by its full size, so its loop runs once; the
                // minimum of 1 keeps the loops advancing.
                int stepY = j == 1 ? Math.Max(1, (int)MathF.Round(src.Height * k)) : dst.Height;
                for (int y = dst.Y; y < dst.Bottom; y += stepY)
                    for (int x = dst.X; x < dst.Right; x += stepX)
                    {
                        int w = Math.Min(stepX, dst.Right - x), h = Math.Min(stepY, dst.Bottom - y);
                        // A cut copy takes an equal share of the source and so keeps its scale: 10
                        // source pixels with step 20 over a width of 50 give copies of 20, 20 and
                        // 10, the last from 5 source pixels.
                        var part = new Rectangle(src.X, src.Y, Math.Max(1, (int)MathF.Round(src.Width * w / (float)stepX)), Math.Max(1, (int)MathF.Round(src.Height * h / (float)stepY)));
                        batch.Draw(tex, new Rectangle(x, y, w, h), part, color);
                    }
            }
    }
}
