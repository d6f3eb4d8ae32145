/*
 * Checks that sprite sheet JSON becomes regions, pivots, borders and clips, and that a library of
 * sheets answers lookups by path and by folder. The sheet text goes through the Parse helper,
 * which supplies a folder and a fixed texture size, so the parsing tests need no image. The
 * directory test is the one that touches the disk: it writes the same text beside small PNG
 * headers in a temporary folder, loads them, and deletes the folder again.
 */
namespace Tolvenmark.Engine.Tests.Rendering;

using System.Numerics;
using Tolvenmark.Engine.Rendering;

public class SpriteSheetTests
{
    /// <summary>
    /// The panel ends at x = 64 and y = 32, exactly on the edge of the 64 x 32 texture used by the
    /// helper, so a smaller texture would make the whole sheet fail to parse.
    /// </summary>
    const string Sheet = """
        { "texture": "frames.png", "pixelsPerUnit": 32, "pivot": [0.5, 0.1],
          // comments and trailing commas are allowed in hand-edited sheets
          "sprites": [
            { "name": "idle_0", "x": 0, "y": 0, "w": 16, "h": 24 },
            { "name": "idle_1", "x": 16, "y": 0, "w": 16, "h": 24 },
            { "name": "panel", "x": 32, "y": 0, "w": 32, "h": 32, "pivot": [0, 1], "border": [6, 5, 4, 3] },
          ],
          "clips": [ { "name": "idle", "fps": 4, "loop": false, "frames": ["idle_0", "idle_1"] },
                     { "name": "blink", "frames": ["idle_1"] } ] }
        """;

    /// <summary>
    /// The size callback answers 64 x 32 whatever texture it is asked about; the out-of-bounds rows
    /// further down depend on those numbers.
    /// </summary>
    static SpriteSheet Parse(string json, string folder = "Monsters/slime") => SpriteSheet.Parse(json, folder, _ => (64, 32));

    [Fact]
    public void A_sheet_names_its_regions_with_pivots_borders_and_clips()
    {
        var sheet = Parse(Sheet);
        Assert.Equal("Monsters/slime/frames.png", sheet.texture.name);
        Assert.Equal((64, 32), (sheet.texture.width, sheet.texture.height));
        var idle = sheet.sprites[1];
        Assert.Equal("Monsters/slime/idle_1", idle.path);
        Assert.Equal(new PixelRect(16, 0, 16, 24), idle.rect);
        // idle_1 gives no pivot, so it takes the one at the top of the sheet; the panel's own
        // pivot wins over it.
        Assert.Equal(new Vector2(0.5f, 0.1f), idle.pivot);
        Assert.Equal(new Vector2(0.5f, 0.75f), idle.size); // 16 x 24 pixels at 32 per unit
        var panel = sheet.sprites[2];
        Assert.Equal(new Vector2(0, 1), panel.pivot);
        Assert.Equal((6, 5, 4, 3), panel.border);
        Assert.Equal((0, 0, 0, 0), idle.border);

        Assert.False(sheet.clips[0].loop);
        // Two frames at 4 fps last 2 / 4 = 0.5 seconds.
        Assert.Equal(0.5f, sheet.clips[0].length);
        Assert.True(sheet.clips[1].loop);   // loops and plays at 8 fps unless told otherwise
        Assert.Equal(8f, sheet.clips[1].fps);
    }

    /// <summary>
    /// Each row pairs a sheet with a fragment of the error it must cause. In the bounds row, x 60
    /// plus width 8 reaches 68, past the 64 pixel texture; a zero width is refused with the same
    /// "outside" wording.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "top level")]
    [InlineData("""{ "sprites": [] }""", "\"texture\"")]
    [InlineData("""{ "texture": "a.png" }""", "\"sprites\" must be an array")]
    [InlineData("""{ "texture": "a.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "w": 8, "h": 8 }, { "name": "a", "x": 8, "y": 0, "w": 8, "h": 8 } ] }""", "duplicate sprite name 'a'")]
    [InlineData("""{ "texture": "a.png", "sprites": [ { "name": "a", "x": 60, "y": 0, "w": 8, "h": 8 } ] }""", "outside the 64 x 32 texture")]
    [InlineData("""{ "texture": "a.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "w": 0, "h": 8 } ] }""", "outside")]
    [InlineData("""{ "texture": "a.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "w": 8 } ] }""", "\"h\"")]
    [InlineData("""{ "texture": "a.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "w": 8, "h": 8, "border": [1, 2] } ] }""", "border")]
    [InlineData("""{ "texture": "a.png", "pixelsPerUnit": 0, "sprites": [] }""", "pixelsPerUnit")]
    [InlineData("""{ "texture": "a.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "w": 8, "h": 8 } ], "clips": [ { "name": "c", "frames": ["a", "b"] } ] }""", "unknown frame 'b'")]
    [InlineData("""{ "texture": "a.png", "sprites": [ { "name": "a", "x": 0, "y": 0, "w": 8, "h": 8 } ], "clips": [ { "name": "c", "frames": [] } ] }""", "non-empty")]
    public void Broken_sheets_are_refused_with_where_and_what(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => Parse(json));
        Assert.Contains(message, e.Message);
        // The folder must appear too, so that a message can be traced to its sheet.
        Assert.Contains("Monsters/slime", e.Message);
    }

    [Fact]
    public void A_library_finds_sprites_by_path_and_by_folder_and_refuses_a_second_definition()
    {
        var library = new SpriteLibrary();
        library.Add(Parse(Sheet, "Monsters/slime"));
        library.Add(Parse(Sheet, "Monsters/slime_king"));
        library.Add(Parse(Sheet, "Monsters/slime/eyes"));
        Assert.Same(library.Sheets[0].sprites[0], library.Get("Monsters/slime/idle_0"));
        Assert.Null(library.Get("Monsters/slime/idle_9"));
        Assert.Throws<KeyNotFoundException>(() => library.Require("Monsters/slime/idle_9"));
        Assert.Equal("idle", library.GetClip("Monsters/slime/idle")!.name);

        // A folder includes its subfolders but not a sibling whose name merely starts the same.
        var all = library.LoadAll("Monsters/slime/");
        // Three sprites from slime and three from slime/eyes; slime_king would make it nine if the
        // match were a bare string prefix.
        Assert.Equal(6, all.Count);
        Assert.All(all, s => Assert.True(s.folder is "Monsters/slime" or "Monsters/slime/eyes", s.folder));
        // Unlike LoadAll, this leaves subfolders out: the slime sheet has two clips, and counting
        // slime/eyes as well would give four.
        Assert.Equal(2, library.ClipsIn("Monsters/slime").Count);

        // Same folder and same names give the same paths, and the error names the first path that
        // clashes.
        var e = Assert.Throws<FormatException>(() => library.Add(Parse(Sheet, "Monsters/slime")));
        Assert.Contains("Monsters/slime/idle_0", e.Message);
    }

    [Fact]
    public void A_directory_loads_in_path_order_with_sizes_read_from_the_pngs()
    {
        var root = Path.Combine(Path.GetTempPath(), "sheets-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Folder b is written first and the heights differ, so the asserts show that the order
            // comes from the path and the size from each sheet's own image.
            foreach (var (folder, w, h) in new[] { ("b", 64, 32), ("a/deep", 64, 40) })
            {
                Directory.CreateDirectory(Path.Combine(root, folder));
                File.WriteAllText(Path.Combine(root, folder, "frames.json"), Sheet);
                File.WriteAllBytes(Path.Combine(root, folder, "frames.png"), PngHeader(w, h));
            }
            var library = SpriteLibrary.LoadDirectory(root);
            Assert.Equal(["a/deep", "b"], library.Sheets.Select(s => s.folder).ToArray());
            Assert.Equal(40, library.Sheets[0].texture.height);
            Assert.NotNull(library.Get("a/deep/panel"));

            // Three bytes are too few to hold even the PNG signature, so the size cannot be read
            // and the whole load fails.
            File.WriteAllBytes(Path.Combine(root, "b", "frames.png"), [1, 2, 3]);
            Assert.Throws<FormatException>(() => SpriteLibrary.LoadDirectory(root));
        }
        finally { Directory.Delete(root, true); }
        // Relies on the finally block having already deleted the folder.
        Assert.Throws<DirectoryNotFoundException>(() => SpriteLibrary.LoadDirectory(root));
    }

    /// <summary>The signature and header chunk of a PNG: all that the size reader looks at.</summary>
    static byte[] PngHeader(int width, int height)
    {
        // 8 signature bytes, 4 for the length, 4 for the chunk type, 13 of data and 4 of checksum
        // make 33; what is not set below stays zero.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG stores numbers big-endian, with the width at offset 16, right after the chunk type,
        // and the height at 20.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }
}
