namespace Tolvenmark.Bench.Load;

using System.Diagnostics;
using System.Globalization;
using MySqlConnector;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Server.Hosting;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>
/// Bot clients against a dedicated server in this process over 127.0.0.1. The server runs its own
/// loop at 60 frames a second, each frame as long as the wall clock says (an overloaded server
/// shows as long frames, not as slower game time); the bots run in processes of their own with
/// their own wall clocks. Each run first measures the idle server (frame times, heap), then logs
/// the bots in, lets them settle for the warm-up, measures, and measures the heap again after
/// they have left. Modes: "fight" (the bots walk to the low-level spawns and fight the monsters
/// there, respawning in town when they die), "town" (they crowd around the town's start
/// positions), "spread" (they roam the whole map).
/// The floor beside the download is what the bots count of the records and calls that the game
/// must send them for what they see (see <see cref="FloorCounter"/>).
/// Ends each run with the line
/// "load N: frame p50 X ms p99 Y ms, down Z B/s (floor F B/s), up W B/s per client, heap H MB, fought K/N".
/// Needs the MYSQL_* variables.
/// Usage: load [N ...] (default 50 200 500) [--mode fight|town|spread] [--seconds S] [--warmup S] [--idle S]
/// [--hold S] (keeps the emptied server running S seconds before it stops, to inspect its heap)
/// </summary>
public sealed class LoadTool : IBenchTool
{
    public string Name => "load";
    public string Description => "N bot clients (fight, town or spread) against a dedicated server beside its idle baseline";

    public int Run(string[] args)
    {
        var counts = new List<int>();
        var run = new RunSettings();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a.StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length)
            {
                string v = args[++i];
                switch (a)
                {
                    case "--mode": run.mode = v; break;
                    case "--seconds": run.seconds = double.Parse(v, CultureInfo.InvariantCulture); break;
                    case "--warmup": run.warmup = double.Parse(v, CultureInfo.InvariantCulture); break;
                    case "--idle": run.idle = double.Parse(v, CultureInfo.InvariantCulture); break;
                    case "--hold": run.hold = double.Parse(v, CultureInfo.InvariantCulture); break;
                    default: Console.WriteLine("unknown option " + a); return 2;
                }
            }
            else counts.Add(int.Parse(a, CultureInfo.InvariantCulture));
        }
        if (run.mode is not ("fight" or "town" or "spread")) { Console.WriteLine("mode is fight, town or spread"); return 2; }
        run.warmup ??= run.mode == "fight" ? 35 : 10;
        if (counts.Count == 0) counts.AddRange([50, 200, 500]);
        Tolvenmark.Engine.Log.EchoToConsole = false;
        var content = GameContent.Load();
        int failures = 0;
        foreach (int n in counts) failures += RunOnce(content, n, run) ? 0 : 1;
        return failures == 0 ? 0 : 1;
    }

    sealed class RunSettings
    {
        public string mode = "fight";
        public double seconds = 20;
        public double? warmup;
        public double idle = 5;
        public double hold;
    }

    static bool RunOnce(GameContent content, int n, RunSettings run)
    {
        string prefix = "b" + Guid.NewGuid().ToString("N")[..5];
        var settings = OwnDatabase("tolvenmark_load_" + prefix);
        var db = new Database(settings);
        try { return RunOnce(content, n, run, prefix, db); }
        finally { DropDatabase(settings); }
    }

    // A database of its own with the shipped schema, so a run never touches real characters.
    internal static DatabaseSettings OwnDatabase(string name)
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

    internal static void DropDatabase(DatabaseSettings settings)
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

    const double FrameSeconds = 1.0 / 60;
    const int BotsPerProcess = 25;

    /// <summary>The server's loop: one frame every 1/60 s of wall time, each stepped by the wall time since the last.</summary>
    sealed class ServerLoop(GameHost server)
    {
        readonly Stopwatch clock = Stopwatch.StartNew();
        readonly Stopwatch watch = new();
        double nextFrame;
        public readonly List<double> frames = new();
        public readonly List<double> cpu = new();
        public bool measuring;
        /// <summary>Runs after each measured frame, outside its time.</summary>
        public Action? afterMeasuredFrame;

        public void Frame()
        {
            double wait = nextFrame - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            nextFrame = Math.Max(nextFrame + FrameSeconds, clock.Elapsed.TotalSeconds);
            double cpuBefore = ThreadCpu.Milliseconds();
            watch.Restart();
            server.Tick();
            watch.Stop();
            if (measuring)
            {
                frames.Add(watch.Elapsed.TotalMilliseconds);
                cpu.Add(ThreadCpu.Milliseconds() - cpuBefore);
                afterMeasuredFrame?.Invoke();
            }
        }

        public void For(double seconds)
        {
            var t = Stopwatch.StartNew();
            while (t.Elapsed.TotalSeconds < seconds) Frame();
        }

        public bool Until(Func<bool> done, double limitSeconds)
        {
            var t = Stopwatch.StartNew();
            while (!done())
            {
                if (t.Elapsed.TotalSeconds > limitSeconds) return false;
                Frame();
            }
            return true;
        }

        /// <summary>The frames' thread CPU times of the last measured stretch, sorted.</summary>
        public List<double> SortedCpu() => cpu.Order().ToList();

        /// <summary>Frame times of a measured stretch; the list starts empty again.</summary>
        public List<double> Measure(double seconds)
        {
            frames.Clear();
            cpu.Clear();
            measuring = true;
            For(seconds);
            measuring = false;
            var taken = frames.ToList();
            taken.Sort();
            return taken;
        }
    }

    static double Pick(List<double> sorted, double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

    /// <summary>The live heap after a full collection, in bytes.</summary>
    static long LiveHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    static bool RunOnce(GameContent content, int n, RunSettings run, string prefix, Database db)
    {
        using var server = new GameHost(new GameHostOptions
        {
            content = content, database = db, port = 0, saveInterval = 10,
            // Every bot comes from 127.0.0.1 with a new account.
            configure = m =>
            {
                m.loginThrottle.creationsPerAddress = int.MaxValue;
                m.connectionSettings.maxConnectionsPerAddress = int.MaxValue;
            },
        });
        // Every bot comes from 127.0.0.1.
        server.manager.connectionSettings.maxConnectionsPerAddress = int.MaxValue;
        if (!server.StartServer())
        {
            Console.WriteLine("server did not start: " + server.manager.startError);
            return false;
        }
        int port = server.server!.port;
        var loop = new ServerLoop(server);

        // The idle server first, in the same process and run: its frames and heap are the baseline.
        loop.For(1);
        var idleFrames = loop.Measure(run.idle);
        var idleCpu = loop.SortedCpu();
        LiveHeap();
        long idleHeap = LiveHeap();

        int groups = Math.Clamp((n + BotsPerProcess - 1) / BotsPerProcess, 1, Math.Max(1, Environment.ProcessorCount - 2));
        var botGroups = new List<BotProcess>();
        for (int g = 0, first = 0; g < groups; g++)
        {
            int count = n / groups + (g < n % groups ? 1 : 0);
            botGroups.Add(BotProcess.Start(port, prefix, first, count, run.mode));
            first += count;
        }
        try
        {
            bool ready = loop.Until(() => botGroups.All(b => b.ready || b.exited), 240);
            int inWorld = server.manager.worldConnections.Count;
            if (!ready || inWorld != n) Console.WriteLine($"only {inWorld} of {n} bots reached the world");

            foreach (var b in botGroups) b.Send("go");
            loop.For(run.warmup!.Value);

            // The measured stretch: the bots count their floor over the same time.
            foreach (var b in botGroups) b.Send("measure");
            var (sentBefore, receivedBefore) = Traffic(server);
            var traffic = server.server!.traffic = new Tolvenmark.Net.NetworkTraffic();
            // A bot fought when the server saw it casting at a monster in the measured stretch.
            var fighters = new HashSet<string>(StringComparer.Ordinal);
            loop.afterMeasuredFrame = () =>
            {
                foreach (var p in PlayerC.onlinePlayers.Values)
                    if (p.state == "CASTING" && p.target is Tolvenmark.Game.World.Monster) fighters.Add(p.name);
            };
            Console.WriteLine($"measuring for {run.seconds:0} s (process {Environment.ProcessId})");
            var gcBefore = GcCounts.Now();
            var walk = Stopwatch.StartNew();
            var loadFrames = loop.Measure(run.seconds);
            var loadCpu = loop.SortedCpu();
            double walked = walk.Elapsed.TotalSeconds;
            var gcDuring = GcCounts.Now() - gcBefore;
            var (sentAfter, receivedAfter) = Traffic(server);
            server.server!.traffic = null;
            foreach (var b in botGroups) b.Send("report");
            loop.afterMeasuredFrame = null;
            int fought = fighters.Count(name => name.StartsWith(prefix, StringComparison.Ordinal));
            int connectedAtEnd = server.manager.worldConnections.Count;
            long loadHeap = LiveHeap();
            loop.Until(() => botGroups.All(b => b.reported || b.exited), 30);
            double floorBytes = botGroups.Sum(b => b.floorBytes);
            double floorSeconds = botGroups.Max(b => b.floorSeconds);
            var floorParts = botGroups.SelectMany(b => b.floorParts).GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.Sum(p => p.Value));

            foreach (var b in botGroups) b.Send("stop");
            loop.Until(() => server.manager.worldConnections.Count == 0 && server.server!.connections.Count == 0, 60);
            // The bot processes' pipes are this tool's, not the server's: gone before the heap is read,
            // as they were for the idle reading. The transport's pool lets go of idle buffers within 2 s.
            foreach (var b in botGroups) b.Dispose();
            botGroups.Clear();
            loop.For(3);
            long leftHeap = LiveHeap();
            if (run.hold > 0)
            {
                Console.WriteLine($"holding the emptied server for {run.hold:0} s (process {Environment.ProcessId})");
                loop.For(run.hold);
            }
            server.Stop();

            long saved;
            using (var conn = new MySqlConnection(db.ConnectionString))
            {
                conn.Open();
                using var count = new MySqlCommand("SELECT COUNT(*) FROM characters WHERE name LIKE @p AND online = '1980-04-20 15:00'", conn);
                count.Parameters.AddWithValue("@p", prefix + "c%");
                saved = Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture);
            }

            double down = (sentAfter - sentBefore) / walked / n, up = (receivedAfter - receivedBefore) / walked / n;
            double floor = floorSeconds > 0 ? floorBytes / floorSeconds / n : 0;
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(c, "idle server: frame p50 {0:0.00} ms p99 {1:0.00} ms over {2} frames, heap {3:0.0} MB",
                Pick(idleFrames, 0.5), Pick(idleFrames, 0.99), idleFrames.Count, idleHeap / 1048576.0));
            Console.WriteLine(string.Format(c, "{0} bots ({1}, {2} bot processes, warm-up {3:0} s): frame p50 {4:0.00} ms p99 {5:0.00} ms worst {6:0.00} ms over {7} frames in {8:0.0} s ({9:0.0} frames/s)",
                n, run.mode, groups, run.warmup, Pick(loadFrames, 0.5), Pick(loadFrames, 0.99), loadFrames.Count == 0 ? 0 : loadFrames[^1],
                loadFrames.Count, walked, loadFrames.Count / walked));
            if (loadCpu.Count > 0 && loadCpu[0] >= 0)
                Console.WriteLine(string.Format(c, "{0} bots: frame thread CPU p50 {1:0.00} ms p99 {2:0.00} ms (idle p50 {3:0.00} ms p99 {4:0.00} ms); machine load average {5}",
                    n, Pick(loadCpu, 0.5), Pick(loadCpu, 0.99), Pick(idleCpu, 0.5), Pick(idleCpu, 0.99), Machine.LoadAverage()));
            Console.WriteLine(string.Format(c, "{0} bots: garbage collections {1} (gen0 {2}, gen1 {3}, gen2 {4}), paused {5:0} ms in all, {6:0.0} MB allocated a second; GC {7}",
                n, gcDuring.gen0 + gcDuring.gen1 + gcDuring.gen2, gcDuring.gen0, gcDuring.gen1, gcDuring.gen2, gcDuring.pausedMs,
                gcDuring.allocated / walked / 1048576.0, GCSettings()));
            Console.WriteLine(string.Format(c, "{0} bots: server out {1:0.0} KB/s, in {2:0.0} KB/s; heap {3:0.0} MB under load, {4:0.0} MB after they left (idle {5:0.0} MB)",
                n, (sentAfter - sentBefore) / walked / 1024, (receivedAfter - receivedBefore) / walked / 1024,
                loadHeap / 1048576.0, leftHeap / 1048576.0, idleHeap / 1048576.0));
            Console.WriteLine(string.Format(c, "{0} bots: in the world {1}/{0}, still connected after the walk {2}/{0}, saved offline {3}/{0}",
                n, inWorld, connectedAtEnd, saved));
            PrintTraffic(n, walked, traffic, sentAfter - sentBefore, floorSeconds, floorParts);
            Targets(n, run.mode, loadFrames, down, floor, idleHeap, loadHeap, leftHeap);
            Console.WriteLine(string.Format(c, "load {0}: frame p50 {1:0.00} ms p99 {2:0.00} ms, down {3:0} B/s (floor {4:0} B/s), up {5:0} B/s per client, heap {6:0.0} MB, fought {7}/{0}",
                n, Pick(loadFrames, 0.5), Pick(loadFrames, 0.99), down, floor, up, loadHeap / 1048576.0, fought));
            return saved == n && inWorld == n && connectedAtEnd == n;
        }
        finally
        {
            foreach (var b in botGroups) b.Dispose();
        }
    }

    /// <summary>Collections by generation (each counted once, at its own generation), pause time and bytes allocated so far.</summary>
    readonly record struct GcCounts(int gen0, int gen1, int gen2, double pausedMs, long allocated)
    {
        public static GcCounts Now()
        {
            int g2 = GC.CollectionCount(2), g1 = GC.CollectionCount(1) - g2, g0 = GC.CollectionCount(0) - g1 - g2;
            return new(g0, g1, g2, GC.GetTotalPauseDuration().TotalMilliseconds, GC.GetTotalAllocatedBytes());
        }

        public static GcCounts operator -(GcCounts a, GcCounts b) =>
            new(a.gen0 - b.gen0, a.gen1 - b.gen1, a.gen2 - b.gen2, a.pausedMs - b.pausedMs, a.allocated - b.allocated);
    }

    /// <summary>The GC settings in force that differ from the runtime's defaults.</summary>
    static string GCSettings()
    {
        var set = GC.GetConfigurationVariables();
        var shown = new List<string> { System.Runtime.GCSettings.IsServerGC ? "server" : "workstation" };
        if (set.TryGetValue("ConcurrentGC", out var concurrent) && concurrent is false) shown.Add("not concurrent");
        if (set.TryGetValue("HeapCount", out var heaps) && System.Runtime.GCSettings.IsServerGC) shown.Add("heaps " + heaps);
        if (set.TryGetValue("GCGen0MaxBudget", out var budget)) shown.Add("gen0 budget up to " + Convert.ToInt64(budget, CultureInfo.InvariantCulture) / 1048576 + " MB");
        shown.Add("latency " + System.Runtime.GCSettings.LatencyMode);
        return string.Join(", ", shown);
    }

    /// <summary>The targets that apply to this run, each met or missed.</summary>
    static void Targets(int n, string mode, List<double> frames, double down, double floor, long idleHeap, long loadHeap, long leftHeap)
    {
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string>();
        void Check(string what, bool met) => lines.Add((met ? "met    " : "MISSED ") + what);
        double p50 = Pick(frames, 0.5), p99 = Pick(frames, 0.99);
        if (mode == "fight" && n >= 500 && n < 1000)
        {
            Check(string.Format(c, "frame p99 {0:0.00} < 16.7 ms", p99), p99 < 16.7);
            Check(string.Format(c, "frame p50 {0:0.00} < 8.3 ms", p50), p50 < 8.3);
        }
        if (n >= 1000) Check(string.Format(c, "30 Hz: frame p99 {0:0.00} < 33 ms", p99), p99 < 33);
        if (floor > 0 && mode is "fight" or "town")
            Check(string.Format(c, "down {0:0} B/s <= 1.25 x floor {1:0} B/s ({2:0.00} x)", down, floor, down / floor), down <= 1.25 * floor);
        if (mode == "town" && n == 200) Check(string.Format(c, "down {0:0} B/s <= 5000 B/s crowded in town", down), down <= 5000);
        if (mode == "spread") Check(string.Format(c, "down {0:0} B/s <= 600 B/s spread over the map", down), down <= 600);
        long allowed = 2 * idleHeap + 100 * 1024L * n;
        Check(string.Format(c, "heap {0:0.0} MB <= 2 x idle + 100 KB x {1} = {2:0.0} MB", loadHeap / 1048576.0, n, allowed / 1048576.0), loadHeap <= allowed);
        // Back to idle: within a tenth of the idle heap or 2 MB, whichever is more.
        long slack = Math.Max(idleHeap / 10, 2 * 1048576L);
        Check(string.Format(c, "heap after they left {0:0.0} MB within {1:0.0} MB of idle {2:0.0} MB", leftHeap / 1048576.0, slack / 1048576.0, idleHeap / 1048576.0), leftHeap <= idleHeap + slack);
        foreach (var l in lines) Console.WriteLine("target " + l);
    }

    /// <summary>Where the bytes down went (the server's count by kind) beside the floor's parts, in B/s per client.</summary>
    static void PrintTraffic(int n, double seconds, Tolvenmark.Net.NetworkTraffic traffic, long sent, double floorSeconds, Dictionary<string, double> floorParts)
    {
        var c = CultureInfo.InvariantCulture;
        double Rate(double bytes, double over) => over > 0 ? bytes / over / n : 0;
        var kinds = traffic.Counters.Where(k => k.Value.count != 0).OrderByDescending(k => k.Value.bytes).ToList();
        long counted = kinds.Sum(k => k.Value.bytes);
        var line = string.Join(", ", kinds.Select(k => string.Format(c, "{0} {1:0} ({2:0.0}/s)", k.Key, Rate(k.Value.bytes, seconds), Rate(k.Value.count, seconds))));
        Console.WriteLine(string.Format(c, "{0} bots: down by kind, B/s per client (messages/s): {1}, other {2:0}", n, line, Rate(sent - counted, seconds)));
        Console.WriteLine(string.Format(c, "{0} bots: floor by part, B/s per client: {1}", n,
            string.Join(", ", floorParts.OrderByDescending(p => p.Value).Select(p => string.Format(c, "{0} {1:0}", p.Key, Rate(p.Value, floorSeconds))))));
    }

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
    /// One process of bots (the "load-bots" tool): it says "ready" once its bots are in the world,
    /// starts their behaviour on "go", counts the floor from "measure" to "report" (answering
    /// "floor BYTES SECONDS"), and disconnects them on "stop". Bots live in processes of their
    /// own because client worlds share the process-wide player registry with the server and would
    /// put their garbage collections into its frames.
    /// </summary>
    internal sealed class BotProcess : IDisposable
    {
        readonly Process process;
        volatile bool isReady, hasExited, hasReported;
        public double floorBytes, floorSeconds;
        public readonly Dictionary<string, double> floorParts = new(StringComparer.Ordinal);

        BotProcess(Process process) => this.process = process;

        public bool ready => isReady;
        public bool exited => hasExited;
        public bool reported => hasReported;

        public static BotProcess Start(int port, string prefix, int first, int count, string mode)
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
            foreach (var a in new[] { "load-bots", port.ToString(CultureInfo.InvariantCulture), prefix, first.ToString(CultureInfo.InvariantCulture), count.ToString(CultureInfo.InvariantCulture), mode })
                info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            // The bots stand in for players on machines of their own: when they and the server
            // want the same cores, the server goes first, so its frames measure the server.
            try { p.PriorityClass = ProcessPriorityClass.BelowNormal; }
            catch (System.ComponentModel.Win32Exception) { }
            catch (PlatformNotSupportedException) { }
            var bots = new BotProcess(p);
            string who = "bot process " + first.ToString(CultureInfo.InvariantCulture);
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) { bots.hasExited = true; return; }
                if (e.Data == "ready") bots.isReady = true;
                else if (e.Data.StartsWith("floor ", StringComparison.Ordinal))
                {
                    var parts = e.Data.Split(' ');
                    bots.floorBytes = double.Parse(parts[1], CultureInfo.InvariantCulture);
                    bots.floorSeconds = double.Parse(parts[2], CultureInfo.InvariantCulture);
                    foreach (var part in parts.Skip(3))
                    {
                        int at = part.IndexOf('=');
                        if (at > 0) bots.floorParts[part[..at].Replace('_', ' ')] = double.Parse(part[(at + 1)..], CultureInfo.InvariantCulture);
                    }
                    bots.hasReported = true;
                }
                else Console.WriteLine(who + ": " + e.Data);
            };
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) Console.WriteLine(who + " error: " + e.Data);
            };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return bots;
        }

        public void Send(string line)
        {
            try { process.StandardInput.WriteLine(line); process.StandardInput.Flush(); }
            catch (IOException) { }
            catch (InvalidOperationException) { }
        }

        public void Dispose()
        {
            if (!process.WaitForExit(30000)) process.Kill(true);
            process.Dispose();
        }
    }
}
