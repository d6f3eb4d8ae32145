/*
 * Draws small RGBA pictures in memory and encodes them as PNG bytes. Shapes, lines and blits end
 * in Set, which clips to the canvas and blends, while Put clips and overwrites. Outlined, MirrorX,
 * Rotated90 and the other transforms return a new canvas and leave the source as it was, so calls
 * can be chained. ToPng comes last and packs the rows into PNG chunks.
 */
namespace Tolvenmark.ArtGen;

using System.Buffers.Binary;
using System.IO.Compression;

public readonly record struct Rgba(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Rgba None = new(0, 0, 0, 0);
    /// <summary>
    /// Takes six hex digits, with or without a leading #, and gives an opaque colour: "1c1424"
    /// becomes 28, 20, 36.
    /// </summary>
    public static Rgba Hex(string hex)
    {
        uint v = Convert.ToUInt32(hex.TrimStart('#'), 16);
        return new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
    /// <summary>Lighter (f &gt; 0) or darker (f &lt; 0) by a fraction.</summary>
    public Rgba Shade(float f)
    {
        // Moves a channel by the fraction f of its distance to 255, or towards 0 when f is
        // negative: 100 becomes 177 at 0.5 and 50 at -0.5. Alpha is not touched.
        static byte M(byte c, float f) => (byte)Math.Clamp(f >= 0 ? c + (255 - c) * f : c * (1 + f), 0, 255);
        return new Rgba(M(r, f), M(g, f), M(b, f), a);
    }
    public Rgba WithAlpha(byte alpha) => this with { a = alpha };
    public static Rgba Mix(Rgba x, Rgba y, float t) => new(
        (byte)(x.r + (y.r - x.r) * t), (byte)(x.g + (y.g - x.g) * t), (byte)(x.b + (y.b - x.b) * t), (byte)(x.a + (y.a - x.a) * t));
}

/// <summary>An RGBA pixel canvas with the few drawing operations the art needs. y grows downward.</summary>
public sealed class Canvas
{
    public readonly int W, H;
    readonly Rgba[] px;

    public Canvas(int w, int h) { W = w; H = h; px = new Rgba[w * h]; }

    public Rgba Get(int x, int y) => x >= 0 && y >= 0 && x < W && y < H ? px[y * W + x] : Rgba.None;

    /// <summary>
    /// Source-over blending with straight alpha. An alpha of 0 changes nothing, so clearing a pixel
    /// takes Put; 255 overwrites without the float work.
    /// </summary>
    public void Set(int x, int y, Rgba c)
    {
        if (x < 0 || y < 0 || x >= W || y >= H || c.a == 0) return;
        if (c.a == 255) { px[y * W + x] = c; return; }
        var d = px[y * W + x];
        float a = c.a / 255f, da = d.a / 255f, oa = a + da * (1 - a);
        if (oa <= 0) return;
        // Dividing by oa undoes the weighting by alpha. Over an empty pixel da is 0, and the
        // division keeps a translucent colour from being darkened.
        byte Ch(byte s, byte t) => (byte)((s * a + t * da * (1 - a)) / oa);
        px[y * W + x] = new Rgba(Ch(c.r, d.r), Ch(c.g, d.g), Ch(c.b, d.b), (byte)(oa * 255));
    }

    public void Put(int x, int y, Rgba c) { if (x >= 0 && y >= 0 && x < W && y < H) px[y * W + x] = c; }

    public void Rect(int x, int y, int w, int h, Rgba c)
    {
        for (int j = y; j < y + h; j++) for (int i = x; i < x + w; i++) Set(i, j, c);
    }

    public void Ellipse(float cx, float cy, float rx, float ry, Rgba c)
    {
        for (int j = (int)(cy - ry - 1); j <= cy + ry + 1; j++)
            for (int i = (int)(cx - rx - 1); i <= cx + rx + 1; i++)
            {
                // Tests the pixel's centre, hence the 0.5: with cx = 8 and rx = 2 the middle rows
                // cover columns 6 to 9.
                float dx = (i + 0.5f - cx) / rx, dy = (j + 0.5f - cy) / ry;
                if (dx * dx + dy * dy <= 1f) Set(i, j, c);
            }
    }

    public void Line(float x0, float y0, float x1, float y1, Rgba c, int thick = 1)
    {
        // Samples lie less than a pixel apart, so the line has no gaps. A pixel can be hit twice:
        // from 0 to 4, n is 5 and the columns are 0, 1, 2, 2, 3, 4, so a translucent colour would
        // build up.
        int n = (int)MathF.Ceiling(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0))) + 1;
        for (int k = 0; k <= n; k++)
        {
            float t = n == 0 ? 0 : k / (float)n;
            int x = (int)MathF.Round(x0 + (x1 - x0) * t), y = (int)MathF.Round(y0 + (y1 - y0) * t);
            if (thick <= 1) Set(x, y, c); else Rect(x - thick / 2, y - thick / 2, thick, thick, c);
        }
    }

    public void Ring(float cx, float cy, float r, float width, Rgba c)
    {
        for (int j = (int)(cy - r - 1); j <= cy + r + 1; j++)
            for (int i = (int)(cx - r - 1); i <= cx + r + 1; i++)
            {
                float d = MathF.Sqrt((i + 0.5f - cx) * (i + 0.5f - cx) + (j + 0.5f - cy) * (j + 0.5f - cy));
                if (d <= r && d >= r - width) Set(i, j, c);
            }
    }

    /// <summary>A dark one-pixel outline around every opaque pixel (the style's line art).</summary>
    public Canvas Outlined(Rgba line)
    {
        var o = Copy();
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Neighbours are read from this canvas while the line goes into the copy, so the
                // outline can't grow from itself. Neighbours need an alpha above 100, which leaves
                // ground shadows drawn at 70 or 80 without a line.
                if (Get(x, y).a > 0) continue;
                if (Get(x - 1, y).a > 100 || Get(x + 1, y).a > 100 || Get(x, y - 1).a > 100 || Get(x, y + 1).a > 100)
                    o.Put(x, y, line);
            }
        return o;
    }

    public Canvas Copy()
    {
        var c = new Canvas(W, H);
        px.CopyTo(c.px, 0);
        return c;
    }

    public Canvas MirrorX()
    {
        var c = new Canvas(W, H);
        for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) c.Put(W - 1 - x, y, Get(x, y));
        return c;
    }

    public void Blit(Canvas src, int dx, int dy)
    {
        for (int y = 0; y < src.H; y++) for (int x = 0; x < src.W; x++) Set(dx + x, dy + y, src.Get(x, y));
    }

    /// <summary>Turned a quarter clockwise about the pivot (px, py), as a body falling to its side.</summary>
    public Canvas Rotated90(int pivotX, int pivotY)
    {
        var c = new Canvas(W, H);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // The pivot maps to itself; about (12, 22) the pixel (12, 17) goes to (17, 22).
                // What lands outside the canvas is dropped by Put.
                int nx = pivotX - (y - pivotY), ny = pivotY + (x - pivotX);
                c.Put(nx, ny, Get(x, y));
            }
        return c;
    }

    public Canvas Shifted(int dx, int dy)
    {
        var c = new Canvas(W, H);
        c.Blit(this, dx, dy);
        return c;
    }

    public Canvas Faded(float alpha)
    {
        var c = Copy();
        for (int i = 0; i < c.px.Length; i++) c.px[i] = c.px[i] with { a = (byte)(c.px[i].a * alpha) };
        return c;
    }

    public byte[] ToPng()
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < H; y++)
        {
            raw.WriteByte(0);
            for (int x = 0; x < W; x++) { var p = px[y * W + x]; raw.WriteByte(p.r); raw.WriteByte(p.g); raw.WriteByte(p.b); raw.WriteByte(p.a); }
        }
        using var z = new MemoryStream();
        // The inner using block closes the compressor, which writes its last bytes, before z is
        // read below; the true keeps z open.
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, true)) raw.WriteTo(zs);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, W);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), H);
        // Eight bits per channel and colour type 6, RGBA. The three bytes left at 0 select the
        // standard compression and filter methods and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The length written above counts the data alone, but the checksum covers type and data,
        // so both go into one array.
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(typed, 0);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(typed));
        s.Write(len);
    }

    /// <summary>
    /// Holds the CRC-32 remainder of each byte value, so Crc32 can advance a byte at a time instead
    /// of a bit.
    /// </summary>
    static readonly uint[] crcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
