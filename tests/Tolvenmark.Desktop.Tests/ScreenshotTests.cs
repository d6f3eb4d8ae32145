/*
 * Starts the built game as a child process and judges it from outside, by its exit code, its
 * output and the picture it writes. Run launches the process and collects both output streams. The
 * window test then counts pixel colours in the PNG: the reference colours come from the sprite
 * sheets through SpriteColours, and the areas to search come from InterfaceRects, which builds the
 * same interface inside the test process. The two sides agree only while both use a 1280 x 800
 * screen and the same assets folder.
 */
namespace Tolvenmark.Desktop.Tests;

using System.Diagnostics;
using StbImageSharp;

/// <summary>Runs only where a display exists; on CI a missing display is a failure, not a skip.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public DisplayFactAttribute()
    {
        // On CI Skip stays null, so the test does run and its own first check turns the missing
        // display into a failure.
        if (!HasDisplay && !OnCi) Skip = "no display (set DISPLAY, e.g. under Xvfb)";
    }
}

public class ScreenshotTests
{
    /// <summary>
    /// Climbs from the test's output folder to the nearest ancestor holding the solution file, so
    /// the result does not depend on the working directory. It throws once the root of the drive
    /// has been passed.
    /// </summary>
    internal static string RepoAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tolvenmark.sln"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    internal static (int code, string output) Run(params string[] args)
    {
        var exe = typeof(TolvenmarkGame).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList quotes each argument by itself, so paths with spaces can be passed as they
        // are.
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the process runs. Waiting first, or reading one to its
        // end before the other, could leave the child blocked on a full pipe until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Kill(true) ends the child processes as well.
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("tolvenmark did not exit within 2 minutes"); }
        // Result waits for each stream to close. Error text follows the whole of standard output,
        // not the order in which it was written.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [DisplayFact]
    public void Screenshot_of_the_real_window_shows_the_world_with_sprites_and_the_interface()
    {
        if (!DisplayFactAttribute.HasDisplay) Assert.Fail("CI=true but no DISPLAY: the window test needs Xvfb");
        // A fresh name per run means that a file found there later was written by this run.
        var file = Path.Combine(Path.GetTempPath(), "tolvenmark-shot-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output) = Run("--demo", "--screenshot", file, "--frames", "5", "--assets", RepoAssets());
            Assert.True(code == 0, "exit code " + code + ": " + output);
            Assert.True(File.Exists(file), "no screenshot written: " + output);

            var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(1280, image.Width);
            Assert.Equal(800, image.Height);
            var counts = new Dictionary<int, int>();
            var d = image.Data;
            for (int i = 0; i < d.Length; i += 4)
            {
                // Packs a pixel as 0xRRGGBB and drops alpha: the bytes F3, C7, 9A become 0xF3C79A,
                // the form the constants below use.
                int rgb = d[i] << 16 | d[i + 1] << 8 | d[i + 2];
                counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
            }
            int Count(int rgb) => counts.GetValueOrDefault(rgb);
            int background = Count(0x14121C);
            // A tenth of 1280 x 800 is 102,400 pixels.
            Assert.True(background < image.Width * image.Height / 10, $"mostly background ({background} pixels)");
            Assert.True(counts.Count > 200, $"only {counts.Count} distinct colours");
            // Untinted sprite colours of the scene: the player's skin (tone2) and the slime.
            Assert.True(Count(0xF3C79A) > 40, "no tone2 skin pixels");
            Assert.True(Count(0x58C85A) > 40, "no slime pixels");
            // The outline colour of the art style is everywhere a sprite is.
            Assert.True(Count(0x1C1424) > 2000, "no sprite outlines");

            // Where the interface lies on a 1280 x 800 screen, from the same widget tree the window draws.
            var (window, hud) = InterfaceRects();
            var assets = RepoAssets();
            // The world between the status panel and the merchant window: plaza cobbles, the fountain, house roofs.
            var world = new Microsoft.Xna.Framework.Rectangle(hud.Right + 8, 0, window.X - hud.Right - 16, 800 - 100);
            Assert.True(CountIn(image, world, SpriteColours(assets, "Tiles", "plaza")) > world.Width * world.Height / 4, "the world area shows no plaza");
            Assert.True(CountIn(image, new(0, 0, 1280, 800), SpriteColours(assets, "Tiles", "fountain")) > 3000, "no fountain");
            Assert.True(CountIn(image, new(0, 0, 1280, 800), SpriteColours(assets, "Tiles", "house")) > 5000, "no houses");
            // The merchant window: its panel's own colours fill much of its rectangle, and nothing of it lies outside.
            var panel = SpriteColours(assets, "UI", "panel");
            int inside = CountIn(image, window, panel);
            Assert.True(inside > window.Width * window.Height / 3, $"the merchant window shows {inside} panel pixels");
            // Matching goes by colour alone, so a world pixel that shares a title bar colour
            // counts too; the limit is therefore not zero.
            Assert.True(CountIn(image, world, SpriteColours(assets, "UI", "panel_title")) < 200, "window pixels in the world area");
            Assert.True(CountIn(image, hud, panel) > hud.Width * hud.Height / 4, "no status panel");
        }
        finally { File.Delete(file); }
    }

    /// <summary>The merchant window's and the status panel's window rectangles at 1280 x 800.</summary>
    static (Microsoft.Xna.Framework.Rectangle window, Microsoft.Xna.Framework.Rectangle hud) InterfaceRects()
    {
        var world = GameBootstrap.CreateWorld();
        var screen = Tolvenmark.Engine.UI.Screen.Of(world);
        // The size has to match the screenshot's, and the rectangles are read only after the
        // interface was built and the world stepped.
        screen.width = 1280;
        screen.height = 800;
        var ui = DemoUI.Build(world);
        world.Step(0.02f);
        // The status panel is found as the grandparent of the health fill, so regrouping the
        // health bar in the demo interface breaks this lookup.
        var status = ui.healthFill.transform.parent!.parent!.gameObject.GetComponent<Tolvenmark.Engine.UI.RectTransform>()!;
        return (UIRenderer.ToWindow(ui.window.screenRect, 800), UIRenderer.ToWindow(status.screenRect, 800));
    }

    /// <summary>The opaque colours of one sprite, read from its sheet.</summary>
    internal static HashSet<int> SpriteColours(string assets, string folder, string name)
    {
        var library = Tolvenmark.Engine.Rendering.SpriteLibrary.LoadDirectory(Path.Combine(assets, "Sprites"));
        // An empty folder means that the sprite is looked up by its bare name.
        var sprite = library.Require(folder.Length == 0 ? name : folder + "/" + name);
        var sheet = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(assets, "Sprites", sprite.texture.name)), ColorComponents.RedGreenBlueAlpha);
        var set = new HashSet<int>();
        for (int y = sprite.rect.y; y < sprite.rect.y + sprite.rect.height; y++)
            for (int x = sprite.rect.x; x < sprite.rect.x + sprite.rect.width; x++)
            {
                // Four bytes per pixel, row by row: on a sheet 64 pixels wide, x 3 and y 2 give (2
                // * 64 + 3) * 4 = 524.
                int i = (y * sheet.Width + x) * 4;
                // A partly transparent pixel is blended with what lies behind it, so its sheet
                // colour could not be looked for in the screenshot.
                if (sheet.Data[i + 3] == 255) set.Add(sheet.Data[i] << 16 | sheet.Data[i + 1] << 8 | sheet.Data[i + 2]);
            }
        // Left in, this colour would let CountIn count the outlines of unrelated sprites.
        set.Remove(0x1C1424); // the outline is every sprite's
        return set;
    }

    /// <summary>
    /// Counts exact colour matches, ignoring alpha. The area is clipped to the image, so parts
    /// outside it add nothing and an area without width or height gives 0.
    /// </summary>
    internal static int CountIn(ImageResult image, Microsoft.Xna.Framework.Rectangle area, HashSet<int> colours)
    {
        int n = 0;
        var d = image.Data;
        for (int y = Math.Max(0, area.Top); y < Math.Min(image.Height, area.Bottom); y++)
            for (int x = Math.Max(0, area.Left); x < Math.Min(image.Width, area.Right); x++)
            {
                int i = (y * image.Width + x) * 4;
                if (colours.Contains(d[i] << 16 | d[i + 1] << 8 | d[i + 2])) n++;
            }
        return n;
    }

    /// <summary>
    /// A plain Fact, so it runs without a display too. The process has to end with code 2 and name
    /// the option whose value is no number.
    /// </summary>
    [Fact]
    public void Bad_command_lines_are_refused_before_any_window_opens()
    {
        var (code, output) = Run("--frames", "x");
        Assert.Equal(2, code);
        Assert.Contains("--frames", output);
    }

    [Fact]
    public void Server_mode_parses_without_a_display()
    {
        var o = LaunchOptions.Parse(["--server"]);
        Assert.Equal(LaunchMode.Server, o.mode);
        Assert.Null(o.screenshotPath);
    }
}
