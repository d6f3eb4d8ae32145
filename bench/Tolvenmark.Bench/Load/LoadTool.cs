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
/// creates a character, enters the world and walks. The server runs its own 60 Hz loop; the
/// bots run in processes of their own. Prints the server's frame time (median, p99 and worst)
/// beside its 60 Hz budget, bytes per client per second each way, memory, and after all bots
/// disconnect checks that every character was saved with the offline mark. Needs the MYSQL_* variables.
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
        // Every bot comes from 127.0.0.1.
        server.manager.connectionSettings.maxConnectionsPerAddress = int.MaxValue;
        if (!server.StartServer())
        {
            Console.WriteLine("server did not start: " + server.manager.startError);
            return false;
        }
        int port = server.server!.port;
        var frameTimes = new List<double>();
        var watch = new Stopwatch();
        var clock = Stopwatch.StartNew();
        double nextFrame = 0;

        // The server's own loop at 60 Hz of real time; the bots run in their own processes.
        void Frame(bool measure)
        {
            double wait = nextFrame - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            nextFrame = Math.Max(nextFrame + Budget / 1000, clock.Elapsed.TotalSeconds);
            watch.Restart();
            server.Step((float)(Budget / 1000));
            watch.Stop();
            if (measure) frameTimes.Add(watch.Elapsed.TotalMilliseconds);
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

        int groups = Math.Clamp((n + BotsPerProcess - 1) / BotsPerProcess, 1, Math.Max(1, Environment.ProcessorCount - 2));
        var botGroups = new List<BotProcess>();
        for (int g = 0, first = 0; g < groups; g++)
        {
            int count = n / groups + (g < n % groups ? 1 : 0);
            botGroups.Add(BotProcess.Start(port, prefix, first, count));
            first += count;
        }
        try
        {
            bool ready = Until(() => botGroups.All(b => b.ready || b.exited), 180);
            int inWorld = server.manager.worldConnections.Count;
            if (!ready || inWorld != n) Console.WriteLine($"only {inWorld} of {n} bots reached the world");

            var (sentBefore, receivedBefore) = Traffic(server);
            long memoryBefore = GC.GetTotalMemory(false);
            var walk = Stopwatch.StartNew();
            while (walk.Elapsed.TotalSeconds < walkSeconds) Frame(true);
            double walked = walk.Elapsed.TotalSeconds;
            var (sentAfter, receivedAfter) = Traffic(server);
            long memory = GC.GetTotalMemory(false);
            int connectedAtEnd = server.manager.worldConnections.Count;

            foreach (var b in botGroups) b.Stop();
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

            frameTimes.Sort();
            double Pick(double q) => frameTimes.Count == 0 ? 0 : frameTimes[Math.Min(frameTimes.Count - 1, (int)(q * frameTimes.Count))];
            double worst = frameTimes.Count == 0 ? 0 : frameTimes[^1];
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "bots {0,4} ({1} bot processes): server frame median {2:0.00} ms, p99 {3:0.00} ms, worst {4:0.00} ms (budget {5:0.00} ms, half {6:0.00} ms), frames {7} in {8:0.0} s",
                n, groups, Pick(0.5), Pick(0.99), worst, Budget, Budget / 2, frameTimes.Count, walked));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "bots {0,4}: per client {1:0} B/s down, {2:0} B/s up (server total {3:0.0} KB/s out, {4:0.0} KB/s in), heap {5:0.0} MB (walk start {6:0.0} MB)",
                n, (sentAfter - sentBefore) / walked / n, (receivedAfter - receivedBefore) / walked / n,
                (sentAfter - sentBefore) / walked / 1024, (receivedAfter - receivedBefore) / walked / 1024,
                memory / 1048576.0, memoryBefore / 1048576.0));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "bots {0,4}: in the world {1}/{0}, still connected after the walk {2}/{0}, saved offline {3}/{0}",
                n, inWorld, connectedAtEnd, saved));
            return saved == n && inWorld == n && connectedAtEnd == n;
        }
        finally
        {
            foreach (var b in botGroups) b.Dispose();
        }
    }

    const double Budget = 1000.0 / 60;
    const int BotsPerProcess = 25;

    /// <summary>Bytes the server has sent to and received from every connection so far.</summary>
    static (long sent, long received) Traffic(GameHost server)
    {
        long sent = 0, received = 0;
        foreach (var c in server.server!.connections.Values)
        {
            sent += c.bytesSent;
            received += c.bytesReceived;
        }
        return (sent, received);
    }

    /// <summary>
    /// One process of bots (the "load-bots" tool): it says "ready" on its output once its bots
    /// are in the world, walks them until "stop" arrives on its input, then disconnects them.
    /// Bots live in processes of their own because client worlds share the process-wide
    /// player registry with the server and would put their garbage collections into its frames.
    /// </summary>
    sealed class BotProcess : IDisposable
    {
        readonly Process process;
        volatile bool isReady;
        volatile bool hasExited;

        BotProcess(Process process) => this.process = process;

        public bool ready => isReady;
        public bool exited => hasExited;

        public static BotProcess Start(int port, string prefix, int first, int count)
        {
            var info = new ProcessStartInfo
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var self = Environment.ProcessPath!;
            info.FileName = self;
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(LoadTool).Assembly.Location);
            foreach (var a in new[] { "load-bots", port.ToString(CultureInfo.InvariantCulture), prefix, first.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture) })
                info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            var bots = new BotProcess(p);
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) { bots.hasExited = true; return; }
                if (e.Data == "ready") bots.isReady = true;
                else Console.WriteLine("bot process " + first.ToString(CultureInfo.InvariantCulture) + ": " + e.Data);
            };
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) Console.WriteLine("bot process " + first.ToString(CultureInfo.InvariantCulture) + " error: " + e.Data);
            };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return bots;
        }

        public void Stop()
        {
            try { process.StandardInput.WriteLine("stop"); process.StandardInput.Flush(); }
            catch (IOException) { }
        }

        public void Dispose()
        {
            if (!process.WaitForExit(30000)) process.Kill(true);
            process.Dispose();
        }
    }
}

/// <summary>Bot clients for the load tool, in a process of their own: load-bots PORT PREFIX FIRST COUNT.</summary>
public sealed class LoadBotsTool : IBenchTool
{
    public string Name => "load-bots";
    public string Description => "bot clients of the load tool (started by load)";

    public int Run(string[] args)
    {
        Tolvenmark.Engine.Log.EchoToConsole = false;
        int port = int.Parse(args[0], CultureInfo.InvariantCulture);
        string prefix = args[1];
        int first = int.Parse(args[2], CultureInfo.InvariantCulture);
        int count = int.Parse(args[3], CultureInfo.InvariantCulture);
        var content = GameContent.Load();
        var stop = new ManualResetEventSlim();
        new Thread(() =>
        {
            try { while (Console.In.ReadLine() is { } line) if (line == "stop") break; }
            finally { stop.Set(); }
        }) { IsBackground = true }.Start();

        var bots = new List<HeadlessClient>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        // Each pass steps every bot by the real time that went by, at most 60 passes a second.
        void Pass()
        {
            double now = clock.Elapsed.TotalSeconds;
            if (now - last < 1.0 / 60)
            {
                Thread.Sleep(TimeSpan.FromSeconds(1.0 / 60 - (now - last)));
                now = clock.Elapsed.TotalSeconds;
            }
            float dt = (float)Math.Min(now - last, 0.1);
            last = now;
            foreach (var b in bots) b.Step(dt);
        }
        bool Until(Func<bool> done, double limitSeconds)
        {
            var t = Stopwatch.StartNew();
            while (!done())
            {
                if (t.Elapsed.TotalSeconds > limitSeconds || stop.IsSet) return false;
                Pass();
            }
            return true;
        }

        for (int i = first; i < first + count; i++)
        {
            var bot = new HeadlessClient(content, seed: i + 1);
            bot.Connect("127.0.0.1", port, prefix + "a" + i.ToString(CultureInfo.InvariantCulture), "bot");
            bots.Add(bot);
        }
        if (!Until(() => bots.All(b => b.state == NetworkState.Lobby), 120)) Console.WriteLine("not every bot reached the lobby");
        for (int i = 0; i < count; i++) bots[i].Create(prefix + "c" + (first + i).ToString(CultureInfo.InvariantCulture));
        Until(() => bots.All(b => b.characters?.characters.Length == 1), 120);
        foreach (var b in bots) b.Select(0);
        if (!Until(() => bots.All(b => b.state == NetworkState.World && b.player != null), 120)) Console.WriteLine("not every bot reached the world");
        Console.WriteLine("ready");

        var random = new Random(first + 1);
        double nextWalk = 0;
        while (!stop.IsSet)
        {
            if (clock.Elapsed.TotalSeconds >= nextWalk)
            {
                nextWalk = clock.Elapsed.TotalSeconds + 1;
                foreach (var b in bots)
                {
                    var at = b.player?.transform.position ?? Vector2.Zero;
                    b.WalkTo(at + new Vector2((float)(random.NextDouble() * 6 - 3), (float)(random.NextDouble() * 6 - 3)));
                }
            }
            Pass();
        }
        foreach (var b in bots) b.Disconnect();
        var until = Stopwatch.StartNew();
        while (bots.Any(b => b.isConnected) && until.Elapsed.TotalSeconds < 20) Pass();
        foreach (var b in bots) b.Dispose();
        return 0;
    }
}
