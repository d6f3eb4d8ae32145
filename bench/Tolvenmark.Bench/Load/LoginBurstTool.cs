namespace Tolvenmark.Bench.Load;

using System.Diagnostics;
using System.Globalization;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Server.Hosting;

/// <summary>
/// A burst of new-account logins while bots play: a dedicated server in this process at 60 Hz,
/// the playing bots in processes of their own, and the logins from clients stepped on a thread
/// of their own. Prints the server's longest frame during the burst against 50 ms, and logins per
/// second against 80% of the single-thread password-hash rate (measured in the same run) times
/// the server's login workers. Needs the MYSQL_* variables.
/// Usage: login-burst [LOGINS] [BOTS] (default 100 50)
/// </summary>
public sealed class LoginBurstTool : IBenchTool
{
    public string Name => "login-burst";
    public string Description => "new-account logins while bots play: longest frame, logins per second against the hash rate";

    const double Budget = 1000.0 / 60;

    public int Run(string[] args)
    {
        int logins = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
        int bots = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 50;
        double hashesPerSecond = HashRate();
        string prefix = "l" + Guid.NewGuid().ToString("N")[..5];
        var settings = LoadTool.OwnDatabase("tolvenmark_burst_" + prefix);
        try { return RunOnce(GameContent.Load(), new Database(settings), logins, bots, prefix, hashesPerSecond) ? 0 : 1; }
        finally { LoadTool.DropDatabase(settings); }
    }

    // The baseline: password hashes per second of one thread, or of several at once (what the machine gives them now).
    static double HashRate(int threads = 1)
    {
        Utils.PBKDF2Hash("warm up", "00");
        int total = 0;
        var watch = Stopwatch.StartNew();
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            int n = 0;
            while (watch.Elapsed < TimeSpan.FromSeconds(2)) { Utils.PBKDF2Hash("password" + n, "AB" + t); n++; }
            Interlocked.Add(ref total, n);
        });
        return total / watch.Elapsed.TotalSeconds;
    }

    static bool RunOnce(GameContent content, Database db, int logins, int bots, string prefix, double hashesPerSecond)
    {
        using var server = new GameHost(new GameHostOptions
        {
            content = content, database = db, port = 0,
            // Every login comes from 127.0.0.1.
            configure = m =>
            {
                m.loginThrottle.creationsPerAddress = int.MaxValue;
                m.connectionSettings.maxConnectionsPerAddress = int.MaxValue;
            },
        });
        if (!server.StartServer())
        {
            Console.WriteLine("server did not start: " + server.manager.startError);
            return false;
        }
        int port = server.server!.port;
        var clock = Stopwatch.StartNew();
        double nextFrame = 0;
        double longest = 0;
        bool measure = false;
        void Frame()
        {
            double wait = nextFrame - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            nextFrame = Math.Max(nextFrame + Budget / 1000, clock.Elapsed.TotalSeconds);
            var frame = Stopwatch.StartNew();
            server.Step((float)(Budget / 1000));
            if (measure) longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
        }

        var players = LoadTool.BotProcess.Start(port, prefix, 0, bots, "fight");
        players.Send("go");
        try
        {
            var ready = Stopwatch.StartNew();
            while (!players.ready && !players.exited && ready.Elapsed < TimeSpan.FromMinutes(3)) Frame();
            Console.WriteLine($"{server.manager.worldConnections.Count} of {bots} bots in the world");

            // The logins: clients of their own, stepped on another thread until each has its list.
            // Made before the burst, so that their set-up is not part of it.
            var clients = new List<HeadlessClient>();
            for (int i = 0; i < logins; i++) clients.Add(new HeadlessClient(content, seed: i + 1));
            GC.Collect();
            int inLobby = 0;
            bool done = false;
            var burst = Stopwatch.StartNew();
            var stepper = new Thread(() =>
            {
                for (int i = 0; i < logins; i++)
                    clients[i].Connect("127.0.0.1", port, prefix + "n" + i.ToString(CultureInfo.InvariantCulture), "secret" + i);
                while (!done)
                {
                    int count = 0;
                    foreach (var c in clients)
                    {
                        c.Step(0.02f);
                        if (c.state == NetworkState.Lobby) count++;
                    }
                    Volatile.Write(ref inLobby, count);
                    Thread.Sleep(2);
                }
            }) { IsBackground = true };
            // The whole burst is held until it has arrived, then let go: what is measured is the
            // server working it off, not the clients' connecting.
            int perFrame = server.manager.loginsPerFrame;
            server.manager.loginsPerFrame = 0;
            stepper.Start();
            var arrival = Stopwatch.StartNew();
            while (server.manager.waitingLoginCount < logins && arrival.Elapsed < TimeSpan.FromMinutes(1)) Frame();
            server.manager.loginsPerFrame = perFrame;
            measure = true;
            burst.Restart();
            while (server.manager.lobby.Count < logins && burst.Elapsed < TimeSpan.FromMinutes(2)) Frame();
            double seconds = burst.Elapsed.TotalSeconds;
            while (Volatile.Read(ref inLobby) < logins && arrival.Elapsed < TimeSpan.FromMinutes(2)) Frame();
            measure = false;
            done = true;
            stepper.Join();
            foreach (var c in clients) c.Dispose();

            int reached = Math.Min(server.manager.lobby.Count, Volatile.Read(ref inLobby));
            int workers = Database.MaxBackgroundReads;
            double rate = reached / seconds;
            double target = 0.8 * hashesPerSecond * workers;
            // The burst cannot beat the machine: with fewer free cores than workers, the target scales down.
            double cores = Math.Min(workers, Math.Max(1, Environment.ProcessorCount - 1));
            double reachable = 0.8 * hashesPerSecond * cores;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0} of {1} logins in {2:0.00} s: {3:0.0} logins/s; baseline one thread {4:0.0} hashes/s, {5} workers: target {6:0.0}/s ({7:0.0}/s on {8} free cores)",
                reached, logins, seconds, rate, hashesPerSecond, workers, target, reachable, cores));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "for comparison, {0} threads hashing at once now: {1:0.0} hashes/s", workers, HashRate(workers)));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "longest server frame during the burst: {0:0.0} ms (limit 50 ms)", longest));
            bool ok = reached == logins && longest < 50 && rate >= reachable;
            Console.WriteLine(ok ? "PASS" : "FAIL");
            return ok;
        }
        finally
        {
            players.Send("stop");
            var end = Stopwatch.StartNew();
            while (server.server!.connections.Count > 0 && end.Elapsed < TimeSpan.FromSeconds(30)) Frame();
            players.Dispose();
        }
    }
}
