/*
 * Tests the desktop client's outer layer: the buy link setting, links handed to the system
 * browser, frame pacing, and the start from loading screen to login. The smaller tests pass
 * delegates for the lookup, the program start, the clock and the sleep, so they need neither a
 * browser nor real time. The shell test builds a whole world over a temporary data folder and
 * steps it by hand, without a window. Its order matters: the folder and server.txt are prepared
 * before the shell starts, the game screens are read after the loader has gone, and the
 * preferences are read back after OnExit.
 */
namespace Tolvenmark.Desktop.Tests;

using System.ComponentModel;
using System.Diagnostics;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Platform;
using Tolvenmark.Game.Client.Presentation;
using Tolvenmark.Game.Client.Screens;

public class ClientSettingsTests
{
    [Theory]
    [InlineData(null, ClientSettings.DefaultBuyUrl)]
    [InlineData("", ClientSettings.DefaultBuyUrl)]
    [InlineData("https://shop.example/emeralds", "https://shop.example/emeralds")]
    [InlineData("  http://shop.example/  ", "http://shop.example/")]
    [InlineData("javascript:alert(1)", ClientSettings.DefaultBuyUrl)]
    [InlineData("file:///etc/passwd", ClientSettings.DefaultBuyUrl)]
    [InlineData("shop.example", ClientSettings.DefaultBuyUrl)]
    public void The_buy_link_is_a_web_link_or_the_default(string? setting, string expected)
    {
        // The lookup answers for the buy link's variable alone and gives null for other names. A
        // padded address comes back trimmed, while "shop.example", having no scheme, gives the
        // default.
        var settings = ClientSettings.FromLookup(name => name == ClientSettings.BuyUrlVariable ? setting : null);
        Assert.Equal(expected, settings.buyUrl);
    }

    [Theory]
    [InlineData("https://forum.example/t?a=1&b=2", true)]
    [InlineData("http://wiki.example/", true)]
    [InlineData("file:///home/player/.bashrc", false)]
    [InlineData("ftp://files.example/", false)]
    [InlineData("mailto:someone@example.com", false)]
    public void Only_http_and_https_links_reach_the_system_browser_as_one_argument(string link, bool opened)
    {
        // The delegate records the program and its argument instead of starting anything, so a
        // refused link must leave the list empty.
        var started = new List<(string program, string argument)>();
        bool result = SystemBrowser.Open(new Uri(link), (p, a) => started.Add((p, a)));
        Assert.Equal(opened, result);
        // Assert.Single also fails on a second start. The address must arrive whole as one
        // argument, so "?a=1&b=2" is not split at the ampersand.
        if (opened) Assert.Equal((SystemBrowser.OpenCommand, new Uri(link).AbsoluteUri), Assert.Single(started));
        else Assert.Empty(started);
    }

    [Fact]
    public void A_browser_that_cannot_be_started_is_logged_not_thrown()
    {
        // Capture has to begin before the call, or the warning checked below would be missed.
        using var log = Log.CaptureThisThread();
        Assert.False(SystemBrowser.Open(new Uri("https://forum.example/"), (_, _) => throw new Win32Exception(2, "no such program")));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no such program", StringComparison.Ordinal));
    }
}

public class FrameLimiterTests
{
    /// <summary>
    /// Positive targets pass through unchanged; zero and -1 both give the low rate.
    /// </summary>
    [Theory]
    [InlineData(60, 60)]
    [InlineData(30, 30)]
    [InlineData(-1, FrameLimiter.LowFrameRate)]
    [InlineData(0, FrameLimiter.LowFrameRate)]
    public void The_engine_s_target_rate_gives_the_window_s_rate(int target, int rate) => Assert.Equal(rate, FrameLimiter.RateOf(target));

    [Theory]
    [InlineData(60, 0.004)]   // a frame that takes 4 ms sleeps the remaining 12.7 ms
    [InlineData(30, 0.004)]
    [InlineData(60, 0.030)]   // a frame slower than its share does not sleep
    public void Each_frame_sleeps_out_the_rest_of_its_share(int rate, double work)
    {
        // Simulated time in seconds: it advances only by the work added in the loop and by the
        // limiter's own sleeps, so the result does not depend on the machine's speed.
        double clock = 1;
        var sleeps = new List<double>();
        var limiter = new FrameLimiter(() => clock, s => { sleeps.Add(s.TotalSeconds); clock += s.TotalSeconds; });
        for (int i = 0; i < 30; i++)
        {
            clock += work;
            limiter.Wait(rate);
        }
        double period = 1.0 / rate;
        // At rate 60 with 4 ms of work, 30 frames must take 0.5 s, give or take: from 0.499 to
        // about 0.517. With 30 ms of work the work itself sets the pace, 0.9 s. The upper bound
        // allows one extra period.
        Assert.InRange(clock - 1, 30 * Math.Max(period, work) - 0.001, 30 * Math.Max(period, work) + period);
        Assert.All(sleeps, s => Assert.InRange(s, 0, period));
        // The last sleep is taken because the pace has settled by then: 16.7 - 4 = 12.7 ms at rate
        // 60, compared to four decimals.
        if (work < period) Assert.Equal(period - work, sleeps[^1], 4);
    }
}

/// <summary>The window's client without a window: the loading screen, then the game screens over the loaded world.</summary>
public class ClientShellTests
{
    [Fact]
    public void Loading_shows_a_tip_then_the_login_with_the_store_the_mall_link_the_exception_log_and_the_server_txt_port()
    {
        var data = Directory.CreateTempSubdirectory("tolvenmark-shell-").FullName;
        try
        {
            // Set before the shell starts, because the port from server.txt and the exception log
            // are both expected in this folder.
            ApplicationData.folder = data;
            File.WriteAllText(Path.Combine(data, "server.txt"), "40123\n");
            var world = GameBootstrap.CreateWorld();
            (Screen.Of(world).width, Screen.Of(world).height) = (1280, 800);
            int quits = 0;
            var preferencesFile = Path.Combine(data, "prefs.json");
            // The quit callback only counts, so the end of the test can show that OnExit did not
            // call it.
            var shell = ClientShell.Start(world, LaunchMode.Client, new ClientStart(ScreenshotTests.RepoAssets(), new AudioLibrary(), () => quits++),
                new ClientSettings("https://shop.example/emeralds"), new Preferences(preferencesFile));

            world.Step(0.02f);
            Assert.True(shell.loader.gameObject.activeSelf);
            Assert.Contains(shell.loader.quote!.text, LoadingTips.randomMsg);

            // The wait is bounded by real time, not by a number of steps, so a load that never
            // ends fails with loadError instead of hanging the run.
            var watch = Stopwatch.StartNew();
            while (shell.loader.gameObject.activeSelf && watch.Elapsed < TimeSpan.FromMinutes(1)) { world.Step(0.02f); Thread.Sleep(5); }
            Assert.False(shell.loader.gameObject.activeSelf, "the loading screen never went: " + shell.loadError);
            world.Step(0.02f);
            var screens = shell.screens!;
            Assert.True(screens.loginOther!.gameObject.activeInHierarchy);
            Assert.Equal("https://shop.example/emeralds", screens.windows.itemMall.buyUrl);
            Assert.Same(screens.purchases, IAPManager.Instance);
            Assert.IsType<DesktopPurchaseService>(world.GetService<IPurchaseService>());
            Assert.Equal(40123, shell.manager!.port);
            Assert.Same(screens.maps.minimapCamera, screens.hud.minimap.minimapCamera);
            Assert.Same(screens.maps.mapPanel, screens.windows.menuBar.MapPanel);

            // The map puts the world's centre in the middle of its view.
            Assert.Equal(Vector2.Zero, screens.maps.MarkerPosition((screens.maps.worldMin + screens.maps.worldMax) / 2));

            Log.Error("a fault worth a report");
            var logText = File.ReadAllText(Path.Combine(data, ExceptionHandler.FileName));
            Assert.Contains("Error: a fault worth a report", logText, StringComparison.Ordinal);

            // The account typed on the login screen is kept when the window closes by any way.
            var input = EventSystem.Of(world)!.inputSource;
            // The field needs the focus before text is typed, and the step after typing lets it
            // take the characters before OnExit saves them.
            screens.loginOther.accountInput!.ActivateInputField();
            input.TypeText("wren");
            world.Step(0.02f);
            shell.OnExit();
            // A second Preferences object on the same file shows that the name reached the disk
            // and not just the shell's own copy.
            Assert.Equal("wren", new Preferences(preferencesFile).GetString(UILoginOther.LastUsernameKey));
            Assert.Equal(0, quits);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
