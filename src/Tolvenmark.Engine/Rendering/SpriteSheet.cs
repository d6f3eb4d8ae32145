/*
 * Turns the JSON text of one sprite sheet into sprites and animation clips that all refer to a
 * single texture record. Parse does the work in a fixed order: shared settings, texture size,
 * sprites, then clips, because each step checks its values against the ones before. Text, Int,
 * Number and Pair each check one JSON value and throw a FormatException that starts with the
 * location text passed down to them. SpriteLibrary hands ReadPngSize to Parse as the textureSize
 * callback, so rectangles are checked against the real image without decoding its pixels.
 */
namespace Tolvenmark.Engine.Rendering;

using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

/// <summary>
/// One PNG with the JSON beside it that names its regions:
/// <code>
/// { "texture": "body.png", "pixelsPerUnit": 16, "pivot": [0.5, 0.1],
///   "sprites": [ { "name": "idle_down_0", "x": 0, "y": 0, "w": 24, "h": 24 },
///                { "name": "panel", "x": 0, "y": 24, "w": 16, "h": 16, "pivot": [0.5, 0.5], "border": [4, 4, 4, 4] } ],
///   "clips": [ { "name": "idle_down", "fps": 4, "loop": true, "frames": ["idle_down_0", "idle_down_1"] } ] }
/// </code>
/// x and y count from the texture's top-left corner; pivot (0..1) from the region's bottom-left.
/// </summary>
public sealed class SpriteSheet
{
    /// <summary>
    /// Stores its arguments unchecked; the rules on unique names, rectangles and clip frames are
    /// enforced in Parse, so a caller building a sheet directly must keep them itself.
    /// </summary>
    public SpriteSheet(string folder, SpriteTexture texture, IReadOnlyList<Sprite> sprites, IReadOnlyList<AnimationClip> clips)
    {
        this.folder = folder;
        this.texture = texture;
        this.sprites = sprites;
        this.clips = clips;
    }

    public string folder { get; }
    public SpriteTexture texture { get; }
    public IReadOnlyList<Sprite> sprites { get; }
    public IReadOnlyList<AnimationClip> clips { get; }

    /// <summary>Reads a sheet; folder is its place under the sprite root, textureSize the PNG's size.</summary>
    public static SpriteSheet Parse(string json, string folder, Func<string, (int width, int height)> textureSize)
    {
        JsonDocument doc;
        // A syntax error is rethrown as FormatException, the type used for every other content
        // error here. The texture name is not known yet, so the message can give only the folder.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new FormatException($"sprite sheet in '{folder}': not valid JSON: {e.Message}", e); }
        // JsonElement values are readable only until the document is disposed, so strings and
        // numbers are copied out of them inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            string where = $"sprite sheet in '{folder}'";
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: the top level must be an object");
            string textureFile = Text(root, "texture", where);
            where = $"sprite sheet '{JoinPath(folder, textureFile)}'";
            float ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? Number(p, where, "pixelsPerUnit") : Sprite.DefaultPixelsPerUnit;
            if (!(ppu > 0)) throw new FormatException($"{where}: pixelsPerUnit must be positive");
            var defaultPivot = root.TryGetProperty("pivot", out var pv) ? Pair(pv, where, "pivot") : new Vector2(0.5f, 0.5f);
            // Called once, before any sprite is read, since the bounds check needs the size.
            // Exceptions from the callback pass through unchanged.
            var (tw, th) = textureSize(textureFile);
            var texture = new SpriteTexture(JoinPath(folder, textureFile), tw, th);

            var sprites = new List<Sprite>();
            // Serves twice: it rejects duplicate sprite names, then tells which frames the clips
            // may use. Sprites must therefore be read before clips.
            var names = new HashSet<string>(StringComparer.Ordinal);
            if (!root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException($"{where}: \"sprites\" must be an array");
            int index = 0;
            foreach (var s in list.EnumerateArray())
            {
                // Errors go by position until the name has been read, then by name.
                string at = $"{where} sprite {index}";
                string name = Text(s, "name", at);
                at = $"{where} sprite '{name}'";
                if (!names.Add(name)) throw new FormatException($"{where}: duplicate sprite name '{name}'");
                var rect = new PixelRect(Int(s, "x", at), Int(s, "y", at), Int(s, "w", at), Int(s, "h", at));
                // A region may touch the far edge: in a texture 48 wide, x 24 with w 24 ends at 48
                // and passes, while x 25 is refused.
                if (rect.x < 0 || rect.y < 0 || rect.width <= 0 || rect.height <= 0 || rect.x + rect.width > tw || rect.y + rect.height > th)
                    throw new FormatException($"{at}: rectangle {rect} lies outside the {tw} x {th} texture");
                var pivot = s.TryGetProperty("pivot", out var sp) ? Pair(sp, at, "pivot") : defaultPivot;
                var border = (0, 0, 0, 0);
                if (s.TryGetProperty("border", out var b))
                {
                    if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4) throw new FormatException($"{at}: \"border\" must be [left, bottom, right, top]");
                    // The casts drop any fraction, so 4.7 becomes 4. A border other than all zeros
                    // also makes TilemapView draw the tile kind as whole blocks instead of cell by
                    // cell.
                    border = ((int)Number(b[0], at, "border"), (int)Number(b[1], at, "border"), (int)Number(b[2], at, "border"), (int)Number(b[3], at, "border"));
                }
                sprites.Add(new Sprite(name, texture, rect, pivot, ppu, folder) { border = border });
                index++;
            }

            var clips = new List<AnimationClip>();
            if (root.TryGetProperty("clips", out var cl))
            {
                if (cl.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: \"clips\" must be an array");
                foreach (var c in cl.EnumerateArray())
                {
                    string name = Text(c, "name", where + " clip");
                    string at = $"{where} clip '{name}'";
                    float fps = c.TryGetProperty("fps", out var f) ? Number(f, at, "fps") : 8f;
                    // Only a literal false stops looping; a missing key, null or the text "false"
                    // leaves the clip looping.
                    bool loop = !c.TryGetProperty("loop", out var l) || l.ValueKind != JsonValueKind.False;
                    if (!c.TryGetProperty("frames", out var fr) || fr.ValueKind != JsonValueKind.Array || fr.GetArrayLength() == 0)
                        throw new FormatException($"{at}: \"frames\" must be a non-empty array of sprite names");
                    var frames = new List<string>();
                    foreach (var n in fr.EnumerateArray())
                    {
                        var frame = n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new FormatException($"{at}: frames must be texts");
                        // Frames are bare sprite names from this same sheet, without the folder;
                        // whoever plays the clip adds the folder before looking the sprite up.
                        if (!names.Contains(frame)) throw new FormatException($"{at}: unknown frame '{frame}'");
                        frames.Add(frame);
                    }
                    clips.Add(new AnimationClip(name, frames, fps, loop));
                }
            }
            return new SpriteSheet(folder, texture, sprites, clips);
        }
    }

    /// <summary>Width and height from a PNG file's header.</summary>
    public static (int width, int height) ReadPngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using (var f = File.OpenRead(path))
        {
            // With false as the last argument a short file gives a smaller count instead of an
            // EndOfStreamException, so it is reported as a format error.
            if (f.ReadAtLeast(head, 24, false) < 24) throw new FormatException($"'{path}' is too short to be a PNG");
        }
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature)) throw new FormatException($"'{path}' is not a PNG");
        // The 8-byte signature is followed by a 4-byte chunk length and a 4-byte chunk type, which
        // puts the width at offset 16 and the height at 20. PNG stores them big-endian: 00 00 01
        // 00 is 256.
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    /// <summary>
    /// An empty folder adds no leading slash. Sprite.path follows the same rule, and SpriteLibrary
    /// builds its clip keys with this method, so a change here must be made there too.
    /// </summary>
    internal static string JoinPath(string folder, string file) => folder.Length == 0 ? file : folder + "/" + file;

    static string Text(JsonElement e, string key, string where)
    {
        // The object check has to come first, because TryGetProperty throws
        // InvalidOperationException on any other kind of value.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
            throw new FormatException($"{where}: needs a text \"{key}\"");
        return v.GetString()!;
    }

    static int Int(JsonElement e, string key, string where)
    {
        // TryGetInt32 returns false for fractions such as 16.5 and for values beyond the int
        // range. The element must already be known to be an object; Parse ensures that by calling
        // Text on it first.
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
            throw new FormatException($"{where}: needs a whole number \"{key}\"");
        return n;
    }

    /// <summary>
    /// Takes the value itself rather than its parent, so it also reads array elements; key only
    /// labels the error.
    /// </summary>
    static float Number(JsonElement v, string where, string key)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"{where}: \"{key}\" must be a number");
        return v.GetSingle();
    }

    static Vector2 Pair(JsonElement v, string where, string key)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new FormatException($"{where}: \"{key}\" must be [x, y]");
        return new Vector2(Number(v[0], where, key), Number(v[1], where, key));
    }
}
