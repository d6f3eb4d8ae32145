/*
 * Tests command-line parsing, the pace of the server loop, finding the asset folder, and the
 * sprites, sounds and item data in it. Most tests call the engine directly on the folder that
 * AssetRoot.Find returns, so they check the real art and fail when it is absent. The test of the
 * --assets option instead builds an altered copy of the assets, runs a server on it and judges the
 * run by exit code and output.
 */
namespace Tolvenmark.Desktop.Tests;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Rendering;

public class LaunchAndAssetTests
{
    static string Assets() => AssetRoot.Find() ?? throw new DirectoryNotFoundException("assets not found");

    /// <summary>
    /// Without a screenshot the frame count stays 0; with one and no --frames it becomes 1.
    /// </summary>
    [Theory]
    [InlineData(new string[0], LaunchMode.Client, null, 0)]
    [InlineData(new[] { "--host" }, LaunchMode.Host, null, 0)]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "7" }, LaunchMode.Client, "a.png", 7)]
    [InlineData(new[] { "--screenshot", "a.png" }, LaunchMode.Client, "a.png", 1)]
    public void Command_line_modes(string[] args, LaunchMode mode, string? shot, int frames)
    {
        var o = LaunchOptions.Parse(args);
        Assert.Equal(mode, o.mode);
        Assert.Equal(shot, o.screenshotPath);
        Assert.Equal(frames, o.frames);
    }

    /// <summary>
    /// Refused in turn: frames without a screenshot, a count of zero, a negative count, an option
    /// lacking its value, a server asked for a screenshot, and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--frames", "3")]
    [InlineData("--screenshot", "a.png", "--frames", "0")]
    [InlineData("--screenshot", "a.png", "--frames", "-1")]
    [InlineData("--screenshot")]
    [InlineData("--server", "--screenshot", "a.png")]
    [InlineData("--fly")]
    public void Bad_command_lines(params string[] args) => Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args));

    [Fact]
    public void Server_loop_is_capped_at_its_frame_rate()
    {
        var world = new World(new GameRandom(1));
        world.Time.targetFrameRate = 60;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        GameBootstrap.RunLoop(world, CancellationToken.None, maxFrames: 15);
        Assert.Equal(15, world.Time.frameCount);
        // 15 frames at 60 per second last 0.25 s; the limit of 0.2 leaves room for the first or
        // last frame not waiting. There is no upper limit, so a slow machine still passes.
        Assert.True(watch.Elapsed.TotalSeconds >= 0.2, $"15 frames at 60 fps took only {watch.Elapsed.TotalSeconds:0.000} s");
    }

    [Fact]
    public void Asset_root_is_found_from_the_build_output()
    {
        var root = Assets();
        Assert.True(Directory.Exists(Path.Combine(root, "Sprites")));
        Assert.True(File.Exists(Path.Combine(root, "Fonts", "DejaVuSans.ttf")));
        Assert.True(File.Exists(Path.Combine(root, "Fonts", "DejaVuSans-Bold.ttf")));
        // A folder given explicitly but missing yields null; the search does not fall back to the
        // root found above.
        Assert.Null(AssetRoot.Find(Path.Combine(root, "no-such-folder")));
    }

    [Fact]
    public void The_assets_option_moves_the_data_templates_with_the_art()
    {
        // A copy of the assets whose one item sells above its price: a server started on it must
        // refuse that copy's file, not check the repository's.
        var copy = Path.Combine(Path.GetTempPath(), "tolvenmark-assets-" + Guid.NewGuid().ToString("N"));
        var source = ScreenshotTests.RepoAssets();
        try
        {
            Directory.CreateDirectory(copy);
            // Folders other than Resources are linked to save copying. Resources needs real files
            // because one is edited below, and writing through a link would change the
            // repository's own file.
            foreach (var dir in Directory.GetDirectories(source))
                if (Path.GetFileName(dir) != "Resources") Directory.CreateSymbolicLink(Path.Combine(copy, Path.GetFileName(dir)), dir);
            foreach (var file in Directory.GetFiles(Path.Combine(source, "Resources"), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(copy, "Resources", Path.GetRelativePath(Path.Combine(source, "Resources"), file));
                // File.Copy does not create missing folders, so each file's folder is made first.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            var bad = Path.Combine(copy, "Resources", "Items", "Materials", "Bone Dust.json");
            // The replacement matches the exact text, spacing included. If the item's price in the
            // repository changes, this string must follow, or the copy stays unaltered and the
            // server has nothing to refuse.
            File.WriteAllText(bad, File.ReadAllText(bad).Replace("\"sellPrice\": 7", "\"sellPrice\": 999", StringComparison.Ordinal));

            var (code, output) = ScreenshotTests.Run("--server", "--assets", copy);
            Assert.True(code == 1, "exit code " + code + ": " + output);
            Assert.Contains("the server cannot start", output);
            // The value 999 exists only in the copy, so seeing it in the message proves which
            // folder the server read.
            Assert.Contains("Items/Materials/Bone Dust.json: field 'sellPrice': 999", output);
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    [Fact]
    public void Every_sheet_and_sound_loads_and_the_art_stays_modest()
    {
        var root = Assets();
        var sprites = SpriteLibrary.LoadDirectory(Path.Combine(root, "Sprites"));
        // A floor on the count catches a load that finds few or no sheets without throwing.
        Assert.True(sprites.Sheets.Count > 30);
        var audio = AudioLibrary.LoadDirectory(Path.Combine(root, "Sounds"));
        // The pattern fails both for missing music and for a track whose length is 5 or less.
        foreach (var zone in new[] { "login", "town", "field", "beach", "cave", "boss", "pvp" })
            Assert.True(audio.Get("Music/" + zone) is { length: > 5 }, "missing music " + zone);
        foreach (var sfx in new[] { "hit", "cast", "level_up", "click", "heal", "death" })
            Assert.NotNull(audio.Get("Sfx/" + sfx));
        // Adds up file sizes on disk, subfolders included; the limit below is 20 MiB.
        long bytes = new[] { "Sprites", "Sounds" }.SelectMany(d => Directory.GetFiles(Path.Combine(root, d), "*", SearchOption.AllDirectories)).Sum(f => new FileInfo(f).Length);
        Assert.True(bytes < 20L * 1024 * 1024, $"art and sound take {bytes / 1024} KiB");
    }

    /// <summary>
    /// Each entry becomes a test case of its own. A new layer or monster is checked only once its
    /// folder is listed here.
    /// </summary>
    public static TheoryData<string> CharacterLayers() => new()
    {
        "Character/Common/tone1", "Character/Common/tone2", "Character/Common/tone3", "Character/Common/tone4",
        "Character/Common/tone5", "Character/Common/tone6", "Character/Common/tone7", "Character/Armor/default",
        "Character/Hands/default/sword", "Character/Hands/default/bow", "Character/Hands/default/medic", "Character/Hands/default/mortar",
        "Character/Shield/default", "Character/Weapon/sword", "Character/Weapon/bow", "Character/Weapon/medic", "Character/Weapon/mortar",
        "Monsters/slime", "Monsters/wolf", "Monsters/skeleton", "Monsters/bat", "Monsters/goblin", "Monsters/orc", "Monsters/spider",
        "Monsters/kingdragon", "Monsters/mimic",
    };

    [Theory]
    [MemberData(nameof(CharacterLayers))]
    public void Every_layer_has_the_body_frames_by_the_same_names(string folder)
    {
        var sprites = SpriteLibrary.LoadDirectory(Path.Combine(Assets(), "Sprites"));
        // One body tone serves as the reference for the others. Names are compared as sets, so
        // order does not matter and a repeated name would lower the count of 48.
        var body = sprites.LoadAll("Character/Common/tone2").Select(s => s.name).ToHashSet(StringComparer.Ordinal);
        var layer = sprites.LoadAll(folder).Select(s => s.name).ToHashSet(StringComparer.Ordinal);
        Assert.Equal(48, body.Count);
        // Set equality works both ways: a missing frame fails, and so does an extra one.
        Assert.True(body.SetEquals(layer), folder + " frames differ from the body's");
        // Four directions times four animations make 16 clips per layer, looked up by names such
        // as "Monsters/wolf/walk_left".
        foreach (var dir in new[] { "down", "up", "left", "right" })
            foreach (var anim in new[] { "idle", "walk", "attack", "death" })
                Assert.NotNull(sprites.GetClip(folder + "/" + anim + "_" + dir));
    }
}
