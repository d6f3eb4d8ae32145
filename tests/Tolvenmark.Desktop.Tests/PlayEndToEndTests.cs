namespace Tolvenmark.Desktop.Tests;

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using MySqlConnector;
using StbImageSharp;
using Tolvenmark.Game.Persistence;
using Rect = Microsoft.Xna.Framework.Rectangle;

/// <summary>
/// The whole game through its real window: a host logs in, creates a character, enters the world,
/// walks to a monster and fights it until it dies, all by injected keyboard and mouse input, with
/// a database and a port of its own. The pictures taken on the way are checked for what a player
/// must see there.
/// </summary>
public class PlayEndToEndTests
{
    const string Script = """
        waitfor AccountPanel 30
        wait 5
        shot {dir}/login.png
        click AccountInput
        type tester
        click PasswordInput
        type secret
        click HostButton
        waitfor CreateButton 30
        click CreateButton
        waitfor AcceptButton 10
        click AcceptButton
        click NameInput
        type Rowan
        click redButton
        wait 5
        shot {dir}/create.png
        click CreateButton
        clickworld Rowan 30
        waitfor StartButton 10
        click StartButton
        waitfor Rowan 30
        wait 30
        key D 40
        wait 10
        shot {dir}/world.png
        approach Monster 180
        clickworld Monster 20
        attack 300
        wait 10
        shot {dir}/fight.png
        quit
        """;

    /// <summary>The database settings of the environment; a failure under CI, a skip elsewhere.</summary>
    internal static DatabaseSettings? Database()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MYSQL_HOST")))
        {
            if (DisplayFactAttribute.OnCi) Assert.Fail("CI=true but MYSQL_HOST is not set: the end-to-end test needs the database");
            return null;
        }
        return DatabaseSettings.FromEnvironment();
    }

    internal static string RepoRoot() => Path.GetDirectoryName(ScreenshotTests.RepoAssets())!;

    /// <summary>A folder with the script ({dir} replaced by the folder) and a data folder whose "server.txt" names a free port.</summary>
    internal static (string dir, string data, string scriptFile) Prepare(string prefix, string script)
    {
        var dir = Directory.CreateTempSubdirectory(prefix).FullName;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "server.txt"), FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        var scriptFile = Path.Combine(dir, "play.script");
        File.WriteAllText(scriptFile, script.Replace("{dir}", dir, StringComparison.Ordinal));
        return (dir, data, scriptFile);
    }

    /// <summary>A database of its own with the game's schema.</summary>
    internal static void CreateDatabase(DatabaseSettings settings, string dbName)
    {
        using var conn = new MySqlConnection(settings.WithDatabase("").ConnectionString);
        conn.Open();
        using (var create = new MySqlCommand($"CREATE DATABASE `{dbName}` CHARACTER SET utf8mb4", conn)) create.ExecuteNonQuery();
        conn.ChangeDatabase(dbName);
        using var schema = new MySqlCommand(File.ReadAllText(Path.Combine(RepoRoot(), "src", "Tolvenmark.Game", "persistence", "schema.sql")), conn);
        schema.ExecuteNonQuery();
    }

    internal static void DropDatabase(DatabaseSettings settings, string dbName)
    {
        using var conn = new MySqlConnection(settings.WithDatabase("").ConnectionString);
        conn.Open();
        using var drop = new MySqlCommand($"DROP DATABASE IF EXISTS `{dbName}`", conn);
        drop.ExecuteNonQuery();
    }

    internal static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [DisplayFact]
    public void A_host_logs_in_creates_a_character_walks_and_kills_a_monster_through_the_window()
    {
        if (!DisplayFactAttribute.HasDisplay) Assert.Fail("CI=true but no DISPLAY: the window test needs Xvfb");
        var settings = Database();
        if (settings == null) return;

        string dbName = "tolvenmark_play_" + Guid.NewGuid().ToString("N")[..8];
        var (dir, data, scriptFile) = Prepare("tolvenmark-play-", Script);
        CreateDatabase(settings, dbName);
        try
        {
            var (code, output) = Run(scriptFile, data, dbName);
            Assert.True(code == 0, "exit code " + code + ":\n" + output);

            var assets = ScreenshotTests.RepoAssets();
            var panel = ScreenshotTests.SpriteColours(assets, "UI", "panel");
            var field = ScreenshotTests.SpriteColours(assets, "UI", "input_field");

            // The login: the account panel in the middle of a dark screen, with its fields.
            var login = Load(Path.Combine(dir, "login.png"));
            var middle = new Rect(480, 230, 320, 340);
            Assert.True(ScreenshotTests.CountIn(login, middle, panel) > middle.Width * middle.Height / 4, "no account panel in the middle");
            Assert.True(ScreenshotTests.CountIn(login, middle, field) > 3 * 200 * 15, "no account, password and server fields");

            // Creation: the window with its armour colour buttons (the chosen red one is drawn brighter).
            var create = Load(Path.Combine(dir, "create.png"));
            Assert.True(ScreenshotTests.CountIn(create, new Rect(420, 240, 440, 320), panel) > 440 * 320 / 4, "no creation window");
            foreach (var code7 in new[] { 0x00CFFF, 0xD767FF, 0x76FF5B, 0xFFFD51, 0xFF56D4 })
                Assert.True(ScreenshotTests.CountIn(create, new Rect(0, 0, 1280, 800), [code7]) > 200, $"no colour button {code7:X6}");

            // The world: grass or plaza around the player in the middle, the player's skin, and the status panel.
            var world = Load(Path.Combine(dir, "world.png"));
            var centre = new Rect(540, 250, 200, 200);
            var skin = ScreenshotTests.SpriteColours(assets, "Character/Common/tone4", "idle_down_0");
            skin.ExceptWith(ScreenshotTests.SpriteColours(assets, "Character/Armor/default", "idle_down_0"));
            Assert.True(ScreenshotTests.CountIn(world, centre, skin) > 150, "no player sprite in the middle");
            var ground = ScreenshotTests.SpriteColours(assets, "Tiles", "plaza");
            ground.UnionWith(ScreenshotTests.SpriteColours(assets, "Tiles", "grass"));
            Assert.True(ScreenshotTests.CountIn(world, new Rect(0, 0, 1280, 800), ground) > 1280 * 800 / 4, "no ground tiles");
            Assert.True(ScreenshotTests.CountIn(world, new Rect(80, 0, 220, 70), panel) + ScreenshotTests.CountIn(world, new Rect(80, 0, 220, 70), ScreenshotTests.SpriteColours(assets, "UI", "panel_dark")) > 2000, "no health and mana panel");

            // After the fight the player still stands in the middle of the screen.
            var fight = Load(Path.Combine(dir, "fight.png"));
            // It may face any way now (from behind little skin shows), so fewer skin pixels count.
            Assert.True(ScreenshotTests.CountIn(fight, centre, skin) > 40, "no player after the fight");
            Assert.Contains("killed", output, StringComparison.Ordinal);
        }
        finally
        {
            DropDatabase(settings, dbName);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    internal static ImageResult Load(string file)
    {
        Assert.True(File.Exists(file), "no screenshot " + Path.GetFileName(file));
        return ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
    }

    internal static (int code, string output) Run(string script, string dataFolder, string database, int timeoutMs = 420_000)
    {
        var exe = typeof(TolvenmarkGame).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(exe);
        foreach (var a in new[] { "--script", script, "--assets", ScreenshotTests.RepoAssets() }) psi.ArgumentList.Add(a);
        psi.Environment["MYSQL_DATABASE"] = database;
        psi.Environment["TOLVENMARK_DATA_DIR"] = dataFolder;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); Assert.Fail("tolvenmark did not finish its script in time:\n" + stdout.Result); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
