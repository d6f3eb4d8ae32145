/*
 * Collects named images and animation clips, then packs the images into one PNG and describes them
 * in a JSON file of the same name. Callers chain Add and Clip, and Write does the work at the end:
 * it finds a place for each frame, copies the pixels there and writes both files. It finishes by
 * adding an entry to Program.Catalogue, so a sheet is recorded there only once both files are
 * written.
 */
namespace Tolvenmark.ArtGen;

using System.Text;
using System.Text.Json;

/// <summary>Frames packed in a grid into one PNG, with the JSON beside it naming the regions and clips.</summary>
public sealed class Sheet
{
    readonly List<(string name, Canvas image, float[]? pivot, int[]? border)> frames = new();
    readonly List<(string name, float fps, bool loop, string[] frames)> clips = new();
    public float[] pivot { get; set; } = [0.5f, 0.5f];

    /// <summary>
    /// Frames are packed in the order they are added. A repeated name throws before anything is
    /// stored, since clips point at frames by name alone.
    /// </summary>
    public Sheet Add(string name, Canvas image, float[]? pivot = null, int[]? border = null)
    {
        if (frames.Any(f => f.name == name)) throw new InvalidOperationException("duplicate frame " + name);
        frames.Add((name, image, pivot, border));
        return this;
    }

    /// <summary>
    /// The frame names are kept as given, with no look-up, so a clip may be declared before its
    /// frames are added.
    /// </summary>
    public Sheet Clip(string name, float fps, bool loop, params string[] frameNames)
    {
        clips.Add((name, fps, loop, frameNames));
        return this;
    }

    public int Count => frames.Count;

    /// <summary>Writes folder/file.png and folder/file.json; shelf packing in rows of at most 256 pixels.</summary>
    public long Write(string folder, string file)
    {
        Directory.CreateDirectory(folder);
        const int maxWidth = 256;
        var placed = new List<(int x, int y)>();
        int x = 0, y = 0, rowH = 0, width = 0;
        foreach (var f in frames)
        {
            // A frame that would cross the limit opens a new row below the tallest frame of the
            // current one. The x > 0 test gives a frame wider than 256 a row of its own without
            // leaving an empty row above it. With 16-pixel frames, sixteen fit at x 0 to 240 and
            // the seventeenth goes to (0, 16).
            if (x + f.image.W > maxWidth && x > 0) { x = 0; y += rowH; rowH = 0; }
            placed.Add((x, y));
            x += f.image.W;
            width = Math.Max(width, x);
            rowH = Math.Max(rowH, f.image.H);
        }
        int height = y + rowH;
        var atlas = new Canvas(width, height);
        for (int i = 0; i < frames.Count; i++) atlas.Blit(frames[i].image, placed[i].x, placed[i].y);
        var png = atlas.ToPng();
        File.WriteAllBytes(Path.Combine(folder, file + ".png"), png);

        using var ms = new MemoryStream();
        // The writer buffers its output, so it must be disposed before ms is read below; hence the
        // inner block.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("texture", file + ".png");
            w.WriteNumber("pixelsPerUnit", 16);
            w.WriteStartArray("pivot"); w.WriteNumberValue(pivot[0]); w.WriteNumberValue(pivot[1]); w.WriteEndArray();
            w.WriteStartArray("sprites");
            for (int i = 0; i < frames.Count; i++)
            {
                var f = frames[i];
                w.WriteStartObject();
                w.WriteString("name", f.name);
                w.WriteNumber("x", placed[i].x); w.WriteNumber("y", placed[i].y);
                w.WriteNumber("w", f.image.W); w.WriteNumber("h", f.image.H);
                if (f.pivot != null) { w.WriteStartArray("pivot"); w.WriteNumberValue(f.pivot[0]); w.WriteNumberValue(f.pivot[1]); w.WriteEndArray(); }
                if (f.border != null) { w.WriteStartArray("border"); foreach (var b in f.border) w.WriteNumberValue(b); w.WriteEndArray(); }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (clips.Count > 0)
            {
                w.WriteStartArray("clips");
                foreach (var c in clips)
                {
                    w.WriteStartObject();
                    w.WriteString("name", c.name);
                    w.WriteNumber("fps", c.fps);
                    w.WriteBoolean("loop", c.loop);
                    w.WriteStartArray("frames"); foreach (var n in c.frames) w.WriteStringValue(n); w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        File.WriteAllText(Path.Combine(folder, file + ".json"), Encoding.UTF8.GetString(ms.ToArray()) + "\n");
        Program.Catalogue.Add((Path.Combine(folder, file + ".png"), frames.Count, frames.Select(f => f.name).ToList()));
        // Counts the bytes of the PNG alone, not the JSON.
        return png.Length;
    }
}
