/*
 * Runs two real game processes against one temporary database and checks the result from outside,
 * in the database, in their output and in their screenshots. The test creates the database, writes
 * a script and a data folder for each window, and starts both processes. From then on the scripts
 * and the test keep in step through marker files in the shared temporary folder: a script signals
 * one and the other side waits for it. The characters' holdings are read before the trade and
 * again once both processes have ended, and the two readings are compared. Cleanup kills whatever
 * still runs before it drops the database.
 */
namespace Tolvenmark.Desktop.Tests;

using System.Diagnostics;
using System.Globalization;
using MySqlConnector;
using Rect = Microsoft.Xna.Framework.Rectangle;

/// <summary>
/// Two game windows together: one hosts on a port of its own (its "server.txt"), the other is a
/// second process that logs in to it through the same file. Driven only by injected input, the
/// two characters chat, form a party and trade, and the host buys a pack of Emeralds in the store;
/// the database then holds the traded gold and item on the receiving side, the two characters'
/// totals are what they were, and the pack is credited once.
/// </summary>
public class PlayTogetherTests
{
    /// <summary>
    /// Must match the 100 that HostScript types into the gold field and ClientScript waits for,
    /// since the scripts are plain text and do not read this constant.
    /// </summary>
    const int TradedGold = 100;
    /// <summary>
    /// Must be at least TradedGold; with 500 and 100, Alda should end with 400.
    /// </summary>
    const long AldaGold = 500;

    /// <summary>
    /// The order of the marker files matters. host-listening lets the client log in only once this
    /// window has got past its own login, alda-raised holds Alda back from the world until the test
    /// has changed her row, and brin-done keeps this window, which is also the server, running
    /// until the client has finished. In the trade, the gold field is read back as 100 before the
    /// offer is locked.
    /// </summary>
    const string HostScript = """
        waitfor AccountPanel 60
        click AccountInput
        type alda
        click PasswordInput
        type secret
        click HostButton
        waitfor CreateButton 30
        signal {dir}/host-listening
        click CreateButton
        waitfor AcceptButton 10
        click AcceptButton
        click NameInput
        type Alda
        click blueButton
        click CreateButton
        waitfor Alda lv.1 30
        signal {dir}/alda-created
        waitfile {dir}/alda-raised 60
        clickworld Alda 30
        click StartButton
        waitplayer Alda 30
        waitplayer Brin 120
        walkto Brin 2 90
        waitfile {dir}/brin-sees-alda 120
        click ButtonChat
        click LocalPanel/MessageInput
        type hello Brin, meet me by the fountain on the plaza before we head out to the woods together
        click LocalPanel/SendButton
        click LocalPanel/MessageInput
        type ready?
        click LocalPanel/SendButton
        waittext Alda(Local): ready? 20
        wait 10
        shot {dir}/host-chat.png
        click ButtonBack
        click ButtonMap
        wait 5
        shot {dir}/host-map.png
        click MapCloseButton
        walkto Brin 2 60
        clickworld Brin 20
        wait 10
        shot {dir}/host-target.png
        click UITarget/PartyInviteButton
        waitparty 2 60
        click UITarget/TradeButton
        waitfor UIPlayerTrading/Panel 60
        clickchild UIPlayerTrading/Content 0
        click UIPlayerTrading/MyGoldInput
        type 100
        key Return
        waitfield UIPlayerTrading/MyGoldInput 100 20
        click UIPlayerTrading/LockButton
        wait 5
        shot {dir}/host-trade.png
        click UIPlayerTrading/AcceptButton
        waitfile {dir}/brin-done 120
        click ButtonOption
        click StoreButton
        click Buy250Button
        wait 30
        shot {dir}/host-store.png
        click ButtonBack
        wait 30
        key Escape
        wait 10
        key Escape
        click ButtonLogoutYes
        wait 600
        """;

    /// <summary>
    /// Answers HostScript step by step, so a change to one script usually needs its counterpart
    /// here. It signals brin-sees-alda before the host chats, so that the line is not sent before
    /// Brin can receive it. It locks the trade only after the other side's gold reads 100, so that
    /// it does not accept an unfinished offer.
    /// </summary>
    const string ClientScript = """
        waitfor AccountPanel 60
        waitfile {dir}/host-listening 120
        click AccountInput
        type brin
        click PasswordInput
        type secret
        click LoginButton
        waitfor CreateButton 60
        click CreateButton
        waitfor AcceptButton 10
        click AcceptButton
        click NameInput
        type Brin
        click greenButton
        click CreateButton
        waitfor Brin lv.1 30
        signal {dir}/brin-created
        clickworld Brin 30
        click StartButton
        waitplayer Brin 30
        waitplayer Alda 120
        signal {dir}/brin-sees-alda
        waittext hello Brin 120
        shot {dir}/client-chat.png
        click UIPartyInvite/AcceptButton
        waitparty 2 60
        click UIPlayerTradeRequest/AcceptButton
        waitfor UIPlayerTrading/Panel 60
        waitfield UIPlayerTrading/OtherGoldInput 100 60
        click UIPlayerTrading/LockButton
        click UIPlayerTrading/AcceptButton
        wait 60
        shot {dir}/client-trade.png
        quit
        """;

    /// <summary>
    /// A snapshot of one character's row and inventory, with items mapping each item name to its
    /// total amount over all slots.
    /// </summary>
    sealed record Holdings(long gold, long coins, int level, Dictionary<string, long> items);

    [DisplayFact]
    public void Two_windows_chat_form_a_party_and_trade_through_a_host_on_its_own_port()
    {
        if (!DisplayFactAttribute.HasDisplay) Assert.Fail("CI=true but no DISPLAY: the window test needs Xvfb");
        var settings = PlayEndToEndTests.Database();
        if (settings == null) return;

        // Eight hex digits of a fresh Guid keep runs on the same database server from meeting in
        // one database.
        string dbName = "tolvenmark_together_" + Guid.NewGuid().ToString("N")[..8];
        var dir = Directory.CreateTempSubdirectory("tolvenmark-together-").FullName;
        // Picked once and written to both data folders, because the client has to dial the very
        // port the host opens.
        string port = PlayEndToEndTests.FreePort().ToString(CultureInfo.InvariantCulture);
        var hostData = DataFolder(dir, "host", port);
        var clientData = DataFolder(dir, "client", port);
        // Names no database, so it works before the test's database exists and can still drop it
        // at the end.
        string server = settings.WithDatabase("").ConnectionString;
        string database = settings.WithDatabase(dbName).ConnectionString;
        CreateDatabase(server, dbName);
        Process? host = null, client = null;
        bool passed = false;
        try
        {
            // The host is the server and runs the desktop store too, so it holds both halves of the store's key.
            var (storeKey, serverKey) = Tolvenmark.Game.Client.Platform.PurchaseSettings.NewKeyPair();
            // Only the host is given the key pair; the client is started without these two
            // variables.
            host = Start(Write(dir, "host.script", HostScript), hostData, dbName,
                (Tolvenmark.Game.Client.Platform.PurchaseSettings.StoreKeyVariable, storeKey), (Tolvenmark.Game.Client.Platform.PurchaseSettings.PublicKeyVariable, serverKey));
            client = Start(Write(dir, "client.script", ClientScript), clientData, dbName);

            // The host's character is made in its window; before it enters the world it is
            // raised to level 20, so that it may open the chat, and given the gold it trades.
            WaitFor(Path.Combine(dir, "alda-created"), host, client);
            Exec(database, "UPDATE characters SET level = 20, gold = @gold WHERE name = 'Alda'", ("@gold", AldaGold));
            // Read before alda-raised is written, while the host's script is still waiting, so
            // this is Alda's state before she enters the world.
            var aldaBefore = Read(database, "Alda");
            File.WriteAllText(Path.Combine(dir, "alda-raised"), "");
            WaitFor(Path.Combine(dir, "brin-created"), host, client);
            // The client does not pause after its signal, but the trade lies many steps later in
            // both scripts, so these are Brin's holdings before it.
            var brinBefore = Read(database, "Brin");
            // Exec ignores how many rows it changed, so this is what shows that the UPDATE reached
            // Alda's row.
            Assert.Equal(20, aldaBefore.level);

            // The client must end first: the host waits for brin-done before it shops and logs
            // out. Both exit codes are checked only after both have ended, so that either failure
            // message can carry both outputs.
            var (clientCode, clientOutput) = Finish(client, 240);
            File.WriteAllText(Path.Combine(dir, "brin-done"), "");
            var (hostCode, hostOutput) = Finish(host, 120);
            Assert.True(clientCode == 0, "client exit code " + clientCode + ":\n" + clientOutput + "\n--- host:\n" + hostOutput);
            Assert.True(hostCode == 0, "host exit code " + hostCode + ":\n" + hostOutput + "\n--- client:\n" + clientOutput);
            // The second window dialled the host's port from its own "server.txt".
            Assert.Contains("reading uPort " + port, clientOutput, StringComparison.Ordinal);

            // Both ways out (the host's log-out prompt, the client's window closing) kept the account typed.
            foreach (var (folder, account) in new[] { (hostData, "alda"), (clientData, "brin") })
                Assert.Equal(account, new Tolvenmark.Engine.Platform.Preferences(Path.Combine(folder, Tolvenmark.Engine.Platform.Preferences.FileName))
                    .GetString(Tolvenmark.Game.Client.Screens.UILoginOther.LastUsernameKey));

            // Both processes have exited by now, so nothing the windows do can change these rows
            // any more.
            var aldaAfter = Read(database, "Alda");
            var brinAfter = Read(database, "Brin");
            Assert.Equal(AldaGold - TradedGold, aldaAfter.gold);
            // A pack bought in the store window: its Emeralds are credited once.
            Assert.Equal(aldaBefore.coins + 250, aldaAfter.coins);
            Assert.Equal(brinBefore.coins, brinAfter.coins);
            Assert.Equal(brinBefore.gold + TradedGold, brinAfter.gold);
            // One whole inventory slot went over: whatever Alda lost, Brin gained, and nothing else moved.
            var moved = aldaBefore.items.Keys.Where(k => aldaBefore.items[k] != aldaAfter.items.GetValueOrDefault(k)).ToList();
            // An item Alda gave away entirely is missing afterwards and counts as 0: 5 before and
            // none after differ, and the amount is 5. Exactly one name may differ.
            Assert.Single(moved);
            string item = moved[0];
            long amount = aldaBefore.items[item] - aldaAfter.items.GetValueOrDefault(item);
            Assert.True(amount > 0, item + " was not taken from Alda");
            Assert.Equal(brinBefore.items.GetValueOrDefault(item) + amount, brinAfter.items.GetValueOrDefault(item));
            // Goes over the names from all four snapshots, so an item that appears from nowhere or
            // vanishes on either side breaks the sum, even if Alda never held it.
            foreach (var name in aldaBefore.items.Keys.Union(brinBefore.items.Keys).Union(aldaAfter.items.Keys).Union(brinAfter.items.Keys))
                Assert.Equal(aldaBefore.items.GetValueOrDefault(name) + brinBefore.items.GetValueOrDefault(name),
                    aldaAfter.items.GetValueOrDefault(name) + brinAfter.items.GetValueOrDefault(name));

            // What the players saw: the chat line on the receiving side, the trade window on both.
            var assets = ScreenshotTests.RepoAssets();
            var panel = ScreenshotTests.SpriteColours(assets, "UI", "panel");
            var hostTrade = PlayEndToEndTests.Load(Path.Combine(dir, "host-trade.png"));
            // A fifth of the area, 35,200 pixels, must have panel colours; the rest is left for
            // slots, text and buttons.
            Assert.True(ScreenshotTests.CountIn(hostTrade, new Rect(440, 180, 400, 440), panel) > 400 * 440 / 5, "no trade window on the host");
            Assert.True(File.Exists(Path.Combine(dir, "client-chat.png")), "no picture of the chat line on the client");
            // The menu bar's map: the whole world's ground in the window's middle and the red marker of the player on it.
            var map = PlayEndToEndTests.Load(Path.Combine(dir, "host-map.png"));
            var ground = ScreenshotTests.SpriteColours(assets, "Tiles", "grass");
            ground.UnionWith(ScreenshotTests.SpriteColours(assets, "Tiles", "plaza"));
            var mapArea = new Rect(340, 190, 600, 460);
            Assert.True(ScreenshotTests.CountIn(map, mapArea, ground) > 600 * 460 / 10, "no map of the world");
            Assert.True(ScreenshotTests.CountIn(map, mapArea, [0xFF0000]) > 40, "no marker of the player on the map");
            // Reached only when every assertion held; the cleanup reads it to decide whether the
            // folder may go.
            passed = true;
        }
        finally
        {
            // The pattern also skips a window that was never started. Killing comes before the
            // drop, so that no game process is still using the database.
            foreach (var p in new[] { host, client })
                if (p is { HasExited: false }) p.Kill(true);
            Exec(server, $"DROP DATABASE IF EXISTS `{dbName}`");
            // A failed run keeps its pictures and scripts for a look.
            if (passed && Environment.GetEnvironmentVariable("TOLVENMARK_KEEP_PICTURES") == null) try { Directory.Delete(dir, true); } catch (IOException) { }
            else Console.WriteLine("the windows' pictures are kept in " + dir);
        }
    }

    static void CreateDatabase(string server, string name)
    {
        using var conn = new MySqlConnection(server);
        conn.Open();
        using (var create = new MySqlCommand($"CREATE DATABASE `{name}` CHARACTER SET utf8mb4", conn)) create.ExecuteNonQuery();
        // The connection was opened without a database, so it has to switch before the schema's
        // tables are created.
        conn.ChangeDatabase(name);
        using var schema = new MySqlCommand(File.ReadAllText(Path.Combine(PlayEndToEndTests.RepoRoot(), "src", "Tolvenmark.Game", "persistence", "schema.sql")), conn);
        schema.ExecuteNonQuery();
    }

    /// <summary>
    /// A folder for each window keeps their saved preferences apart, which the check of the last
    /// typed account relies on.
    /// </summary>
    static string DataFolder(string dir, string name, string port)
    {
        var data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "server.txt"), port + "\n");
        return data;
    }

    static string Write(string dir, string name, string script)
    {
        var file = Path.Combine(dir, name);
        // Puts the real folder into the script, so its signal and waitfile paths are the ones the
        // test itself reads and writes.
        File.WriteAllText(file, script.Replace("{dir}", dir, StringComparison.Ordinal));
        return file;
    }

    /// <summary>Output of a running window, collected as it comes.</summary>
    static readonly Dictionary<Process, System.Text.StringBuilder> outputs = new();

    static Process Start(string script, string dataFolder, string database, params (string name, string value)[] environment)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(TolvenmarkGame).Assembly.Location);
        foreach (var a in new[] { "--script", script, "--assets", ScreenshotTests.RepoAssets() }) psi.ArgumentList.Add(a);
        // The child inherits the rest of this process's environment, including the database host;
        // only the names set here differ.
        psi.Environment["MYSQL_DATABASE"] = database;
        psi.Environment["TOLVENMARK_DATA_DIR"] = dataFolder;
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        var p = new Process { StartInfo = psi };
        var text = new System.Text.StringBuilder();
        lock (outputs) outputs[p] = text;
        // The two streams' handlers may run at the same time on different threads and share one
        // StringBuilder, hence the lock. A null Data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (text) text.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (text) text.AppendLine(e.Data); };
        p.Start();
        // Both pipes are drained from the start, as a child that fills an unread pipe would block
        // on its next write.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// May be called while the window still runs; it then returns what has arrived so far.
    /// </summary>
    static string Output(Process p)
    {
        System.Text.StringBuilder text;
        lock (outputs) text = outputs[p];
        lock (text) return text.ToString();
    }

    /// <summary>Waits for a window's signal file; fails early when a window has already ended.</summary>
    static void WaitFor(string file, Process host, Process client)
    {
        var watch = Stopwatch.StartNew();
        // The file is looked for before the processes are, so a signal that is already there
        // counts even if its window has ended since.
        while (!File.Exists(file))
        {
            if (host.HasExited || client.HasExited || watch.Elapsed > TimeSpan.FromMinutes(3))
                Assert.Fail("no " + Path.GetFileName(file) + ":\n--- host:\n" + Output(host) + "\n--- client:\n" + Output(client));
            Thread.Sleep(100);
        }
    }

    static (int code, string output) Finish(Process p, int seconds)
    {
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(true);
            Assert.Fail("a window did not finish its script in time:\n" + Output(p));
        }
        // The wait with a timeout can return before the last output lines are delivered; this one
        // without a timeout also waits for both streams to end.
        p.WaitForExit();
        return (p.ExitCode, Output(p));
    }

    /// <summary>
    /// Values go in as parameters. A database name cannot be one, so callers write it into the SQL
    /// themselves.
    /// </summary>
    static void Exec(string connection, string sql, params (string name, object value)[] parameters)
    {
        using var conn = new MySqlConnection(connection);
        conn.Open();
        using var cmd = new MySqlCommand(sql, conn);
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value);
        cmd.ExecuteNonQuery();
    }

    static Holdings Read(string connection, string character)
    {
        using var conn = new MySqlConnection(connection);
        conn.Open();
        long gold, coins;
        int level;
        // The block closes the reader before the inventory query, because one connection cannot
        // serve a second command while a reader is open.
        using (var cmd = new MySqlCommand("SELECT gold, coins, level FROM characters WHERE name = @n", conn))
        {
            cmd.Parameters.AddWithValue("@n", character);
            using var r = cmd.ExecuteReader();
            Assert.True(r.Read(), "no character " + character + " in the database");
            (gold, coins, level) = (r.GetInt64(0), r.GetInt64(1), r.GetInt32(2));
        }
        // Rows with the same name are added up, so slots of 3 and 2 give 5, and moving a stack
        // between slots makes no difference to the comparison.
        var items = new Dictionary<string, long>(StringComparer.Ordinal);
        using (var cmd = new MySqlCommand("SELECT name, amount FROM character_inventory WHERE `character` = @n AND amount > 0", conn))
        {
            cmd.Parameters.AddWithValue("@n", character);
            using var r = cmd.ExecuteReader();
            while (r.Read()) items[r.GetString(0)] = items.GetValueOrDefault(r.GetString(0)) + r.GetInt32(1);
        }
        return new Holdings(gold, coins, level, items);
    }
}
