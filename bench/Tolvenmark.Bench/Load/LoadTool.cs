namespace Tolvenmark.Bench.Load;

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MySqlConnector;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Server.Hosting;

/// <summary>
/// Bot clients against a dedicated server in this process over 127.0.0.1: each logs in,
/// creates a character, enters the world and walks. Prints the server's frame time (median
/// and worst) beside its 60 Hz budget, memory, and after all bots disconnect checks that
/// every character was saved with the offline mark. Needs the MYSQL_* variables.
/// Usage: load [N ...] (default 50 200 500) [--seconds S]
/// </summary>
public sealed class LoadTool : IBenchTool
{
    public string Name => "load";
    public string Description => "N walking bot clients against a dedicated server: frame time, memory, saves";

    public int Run(string[] args)
    {
        var counts = new List<int>();
        double seconds = 20;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else counts.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        }
        if (counts.Count == 0) counts.AddRange([50, 200, 500]);
        var content = GameContent.Load();
        int failures = 0;
        foreach (int n in counts) failures += RunOnce(content, n, seconds) ? 0 : 1;
        return failures == 0 ? 0 : 1;
    }

    static bool RunOnce(GameContent content, int n, double walkSeconds)
    {
        string prefix = "b" + Guid.NewGuid().ToString("N")[..5];
        var settings = OwnDatabase("tolvenmark_load_" + prefix);
        var db = new Database(settings);
        try { return RunOnce(content, n, walkSeconds, prefix, db); }
        finally { DropDatabase(settings); }
    }

    // A database of its own with the shipped schema, so a run never touches real characters.
    static DatabaseSettings OwnDatabase(string name)
    {
        var env = DatabaseSettings.FromEnvironment();
        using var conn = new MySqlConnection(env.WithDatabase("").ConnectionString);
        conn.Open();
        using (var create = new MySqlCommand("CREATE DATABASE `" + name + "` CHARACTER SET utf8mb4", conn)) create.ExecuteNonQuery();
        conn.ChangeDatabase(name);
        using var schema = new MySqlCommand(File.ReadAllText(SchemaPath()), conn);
        schema.ExecuteNonQuery();
        return env.WithDatabase(name);
    }

    static void DropDatabase(DatabaseSettings settings)
    {
        using var conn = new MySqlConnection(settings.WithDatabase("").ConnectionString);
        conn.Open();
        using var drop = new MySqlCommand("DROP DATABASE IF EXISTS `" + settings.Database + "`", conn);
        drop.ExecuteNonQuery();
    }

    static string SchemaPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Tolvenmark.Game", "persistence", "schema.sql");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("schema.sql not found above " + AppContext.BaseDirectory);
    }

    static bool RunOnce(GameContent content, int n, double walkSeconds, string prefix, Database db)
    {
        using var server = new GameHost(new GameHostOptions { content = content, database = db, port = 0, saveInterval = 10 });
        if (!server.StartServer())
        {
            Console.WriteLine("server did not start: " + server.manager.startError);
            return false;
        }
        int port = server.server!.port;
        var bots = new List<HeadlessClient>();
        var frameTimes = new List<double>();
        var watch = new Stopwatch();

        void Frame(bool measure)
        {
            watch.Restart();
            server.Step(1f / 60);
            watch.Stop();
            if (measure) frameTimes.Add(watch.Elapsed.TotalMilliseconds);
            foreach (var b in bots) b.Step(1f / 60);
        }

        bool Until(Func<bool> done, double limitSeconds)
        {
            var t = Stopwatch.StartNew();
            while (!done())
            {
                if (t.Elapsed.TotalSeconds > limitSeconds) return false;
                Frame(false);
            }
            return true;
        }

        for (int i = 0; i < n; i++)
        {
            var bot = new HeadlessClient(content, seed: i + 1);
            bot.Connect("127.0.0.1", port, prefix + "a" + i.ToString(CultureInfo.InvariantCulture), "bot");
            bots.Add(bot);
        }
        if (!Until(() => bots.All(b => b.state == NetworkState.Lobby), 60)) Console.WriteLine("not every bot reached the lobby");
        for (int i = 0; i < n; i++) bots[i].Create(prefix + "c" + i.ToString(CultureInfo.InvariantCulture));
        Until(() => bots.All(b => b.characters?.characters.Length == 1), 60);
        foreach (var b in bots) b.Select(0);
        if (!Until(() => bots.All(b => b.state == NetworkState.World && b.player != null), 60)) Console.WriteLine("not every bot reached the world");

        var random = new Random(1);
        var walk = Stopwatch.StartNew();
        long memoryBefore = GC.GetTotalMemory(false);
        int frame = 0;
        while (walk.Elapsed.TotalSeconds < walkSeconds)
        {
            if (frame++ % 60 == 0)
                foreach (var b in bots)
                {
                    var at = b.player?.transform.position ?? Vector2.Zero;
                    b.WalkTo(at + new Vector2((float)(random.NextDouble() * 6 - 3), (float)(random.NextDouble() * 6 - 3)));
                }
            Frame(true);
        }
        long memory = GC.GetTotalMemory(false);

        foreach (var b in bots) b.Disconnect();
        Until(() => server.manager.worldConnections.Count == 0 && server.server!.connections.Count == 0, 60);
        server.Stop();

        long saved;
        using (var conn = new MySqlConnection(db.ConnectionString))
        {
            conn.Open();
            using var count = new MySqlCommand("SELECT COUNT(*) FROM characters WHERE name LIKE @p AND online = '1980-04-20 15:00'", conn);
            count.Parameters.AddWithValue("@p", prefix + "c%");
            saved = Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        foreach (var b in bots) b.Dispose();

        frameTimes.Sort();
        double median = frameTimes.Count == 0 ? 0 : frameTimes[frameTimes.Count / 2];
        double worst = frameTimes.Count == 0 ? 0 : frameTimes[^1];
        const double budget = 1000.0 / 60;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "bots {0,4}: server frame median {1:0.00} ms, worst {2:0.00} ms (budget {3:0.00} ms, half {4:0.00} ms), frames {5}, heap {6:0.0} MB (walk start {7:0.0} MB), saved offline {8}/{0}",
            n, median, worst, budget, budget / 2, frameTimes.Count, memory / 1048576.0, memoryBefore / 1048576.0, saved));
        return saved == n;
    }
}
