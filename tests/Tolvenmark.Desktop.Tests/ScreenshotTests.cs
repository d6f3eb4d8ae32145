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
        if (!HasDisplay && !OnCi) Skip = "no display (set DISPLAY, e.g. under Xvfb)";
    }
}

public class ScreenshotTests
{
    static string RepoAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tolvenmark.sln"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    static (int code, string output) Run(params string[] args)
    {
        var exe = typeof(TolvenmarkGame).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); Assert.Fail("tolvenmark did not exit within 2 minutes"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [DisplayFact]
    public void Screenshot_of_the_real_window_shows_the_scene()
    {
        if (!DisplayFactAttribute.HasDisplay) Assert.Fail("CI=true but no DISPLAY: the window test needs Xvfb");
        var file = Path.Combine(Path.GetTempPath(), "tolvenmark-shot-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output) = Run("--screenshot", file, "--frames", "5", "--assets", RepoAssets());
            Assert.True(code == 0, "exit code " + code + ": " + output);
            Assert.True(File.Exists(file), "no screenshot written: " + output);

            var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(1280, image.Width);
            Assert.Equal(800, image.Height);
            var counts = new Dictionary<int, int>();
            var d = image.Data;
            for (int i = 0; i < d.Length; i += 4)
            {
                int rgb = d[i] << 16 | d[i + 1] << 8 | d[i + 2];
                counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
            }
            int Count(int rgb) => counts.GetValueOrDefault(rgb);
            int background = Count(0x14121C);
            Assert.True(background < image.Width * image.Height / 10, $"mostly background ({background} pixels)");
            Assert.True(counts.Count > 200, $"only {counts.Count} distinct colours");
            // Untinted sprite colours of the scene: the player's skin (tone2), the slime, the dragon's hide.
            Assert.True(Count(0xF3C79A) > 40, "no tone2 skin pixels");
            Assert.True(Count(0x58C85A) > 40, "no slime pixels");
            Assert.True(Count(0xB8322A) > 400, "no King Dragon pixels");
            // The outline colour of the art style is everywhere a sprite is.
            Assert.True(Count(0x1C1424) > 2000, "no sprite outlines");
        }
        finally { File.Delete(file); }
    }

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
