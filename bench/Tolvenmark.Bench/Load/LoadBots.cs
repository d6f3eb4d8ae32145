/*
 * Runs one process's share of the load test's bots: it logs them in, gives each a character,
 * brings them into the world and then steps them until told to stop. A background thread queues
 * the lines read from standard input, and the main loop takes them in order between passes, so
 * clients and the floor counter are touched only from the main thread. Answers go to standard
 * output, where LoadTool's BotProcess reads them. Each turn of the loop handles commands, lets the
 * bots decide by mode, then steps their clients.
 */
namespace Tolvenmark.Bench.Load;

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Navigation;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Server.Hosting;
using Tolvenmark.Game.World;
using Tolvenmark.Net;
using MonsterC = Tolvenmark.Game.World.Monster;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>Bot clients for the load tool, in a process of their own: load-bots PORT PREFIX FIRST COUNT MODE.</summary>
public sealed class LoadBotsTool : IBenchTool
{
    public string Name => "load-bots";
    public string Description => "bot clients of the load tool (started by load)";

    const double PassSeconds = 1.0 / 30;

    public int Run(string[] args)
    {
        // Standard output carries the answers that the load tool parses, so log lines must not mix
        // with them.
        Log.EchoToConsole = false;
        int port = int.Parse(args[0], CultureInfo.InvariantCulture);
        string prefix = args[1];
        int first = int.Parse(args[2], CultureInfo.InvariantCulture);
        int count = int.Parse(args[3], CultureInfo.InvariantCulture);
        string mode = args.Length > 4 ? args[4] : "town";
        var content = GameContent.Load();
        var commands = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var stop = new ManualResetEventSlim();
        new Thread(() =>
        {
            // ReadLine blocks, hence the separate thread. The event is set in the finally, so the
            // bots also leave when the input ends without a "stop". The line is queued before the
            // event is set, so a "report" sent just ahead of "stop" is still answered.
            try
            {
                while (Console.In.ReadLine() is { } line)
                {
                    commands.Enqueue(line);
                    if (line == "stop") break;
                }
            }
            finally { stop.Set(); }
        }) { IsBackground = true }.Start();

        var bots = new List<Bot>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        FloorCounter? floor = null;
        // Each pass steps every bot by the wall time that went by, at most 30 passes a second
        // (enough for the 0.1 s movement reports, and it leaves the machine's cores to the server).
        void Pass()
        {
            double now = clock.Elapsed.TotalSeconds;
            // A pass that comes 10 ms after the last one sleeps about 23 ms. The clock is read
            // again afterwards, so the step covers the sleep too.
            if (now - last < PassSeconds)
            {
                Thread.Sleep(TimeSpan.FromSeconds(PassSeconds - (now - last)));
                now = clock.Elapsed.TotalSeconds;
            }
            float dt = (float)(now - last);
            last = now;
            foreach (var b in bots) b.client.Step(dt);
        }
        // Waiting has to run passes, because the clients advance only when stepped. The condition
        // is tested first, so one that already holds succeeds without a pass.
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

        var random = new Random(first + 1);
        var fightSpawns = content.layout.monsterSpawns.Where(s => s.level <= 3).Select(s => s.centre).ToArray();
        // Numbers run on across processes: first 25 and count 25 give a25 to a49, so accounts and
        // seeds differ between groups.
        for (int i = first; i < first + count; i++)
        {
            var client = new HeadlessClient(content, seed: i + 1);
            client.Connect("127.0.0.1", port, prefix + "a" + i.ToString(CultureInfo.InvariantCulture), "bot");
            bots.Add(new Bot(client, fightSpawns.Length > 0 ? fightSpawns[i % fightSpawns.Length] : Vector2.Zero, new Random(i * 7919 + 1)));
        }
        if (!Until(() => bots.All(b => b.client.state == NetworkState.Lobby), 180)) Console.WriteLine("not every bot reached the lobby");
        // LoadTool counts saved characters by the prefix followed by "c", so the two must change
        // together.
        for (int i = 0; i < count; i++) bots[i].client.Create(prefix + "c" + (first + i).ToString(CultureInfo.InvariantCulture));
        Until(() => bots.All(b => b.client.characters?.characters.Length == 1), 180);
        foreach (var b in bots) b.client.Select(0);
        if (!Until(() => bots.All(b => b.client.state == NetworkState.World && b.client.player != null), 180)) Console.WriteLine("not every bot reached the world");
        foreach (var b in bots) b.home = b.client.player?.transform.position ?? Vector2.Zero;
        // Sent even when a wait above ran out, so the load tool goes on and counts the bots in the
        // world itself.
        Console.WriteLine("ready");

        bool going = false;
        while (!stop.IsSet || !commands.IsEmpty)
        {
            while (commands.TryDequeue(out var command))
            {
                // "stop" matches no case here; it acts through the event.
                switch (command)
                {
                    case "go": going = true; break;
                    case "measure": floor = new FloorCounter(bots.Select(b => b.client), clock.Elapsed.TotalSeconds); break;
                    case "report":
                        Console.WriteLine(Status(bots));
                        if (floor != null)
                        {
                            // Stop comes before the parts are read, because it adds the calls and
                            // departures.
                            floor.Stop();
                            // The reader splits the line at spaces, so "record X" travels as
                            // "record_X" and is turned back there.
                            var parts = string.Join(" ", floor.Parts.Select(p => p.Key.Replace(' ', '_') + "=" + p.Value.ToString(CultureInfo.InvariantCulture)));
                            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "floor {0} {1:0.000} {2}", floor.bytes, clock.Elapsed.TotalSeconds - floor.since, parts));
                            // A second report without a new "measure" then answers "floor 0 0",
                            // which still counts as reported.
                            floor = null;
                        }
                        else Console.WriteLine("floor 0 0");
                        break;
                }
            }
            if (stop.IsSet && commands.IsEmpty) break;
            if (going)
            {
                double now = clock.Elapsed.TotalSeconds;
                foreach (var b in bots)
                {
                    if (mode == "fight") b.Fight(now);
                    else if (mode == "spread") b.Roam(now);
                    else b.Crowd(now);
                }
            }
            Pass();
        }
        foreach (var b in bots) b.client.Disconnect();
        // Until would give up at once here because the stop event is set, so the passes that let
        // the disconnects finish have their own loop and limit.
        var until = Stopwatch.StartNew();
        while (bots.Any(b => b.client.isConnected) && until.Elapsed.TotalSeconds < 20) Pass();
        foreach (var b in bots) b.client.Dispose();
        return 0;
    }

    static string Status(List<Bot> bots)
    {
        int dead = 0, seeing = 0, nearSpawn = 0, targeting = 0, inWorld = 0, casting = 0;
        foreach (var b in bots)
        {
            var p = b.client.player;
            if (p == null) continue;
            inWorld++;
            if (p.health <= 0) dead++;
            if (p.target != null) targeting++;
            if (b.casts > 0) casting++;
            if (Vector2.Distance(p.transform.position, b.spawn) < 10) nearSpawn++;
            if (b.client.world.FindObjectsOfType<MonsterC>().Count > 0) seeing++;
        }
        return $"bots in the world {inWorld}, near their spawn {nearSpawn}, seeing monsters {seeing}, with a target {targeting}, seen casting {casting}, dead {dead}";
    }

    /// <summary>One bot: its client and what it does in the world, as a player at the keyboard would.</summary>
    sealed class Bot(HeadlessClient client, Vector2 spawn, Random random)
    {
        public readonly HeadlessClient client = client;
        public Vector2 home;
        public readonly Vector2 spawn = spawn;
        double nextMove, nextAttack, diedAt = -1;
        /// <summary>
        /// Counts the Fight turns that found the player casting with a monster in range, not
        /// separate casts.
        /// </summary>
        public int casts;
        Vector2 goal;

        /// <summary>Stays in the crowd near the start: a few steps somewhere near it every second or so.</summary>
        public void Crowd(double now)
        {
            if (now < nextMove) return;
            nextMove = now + 0.8 + random.NextDouble() * 0.4;
            // Offsets are taken from home, up to 4 on each axis, and not from the current
            // position, so the crowd does not drift apart.
            client.WalkTo(home + new Vector2((float)(random.NextDouble() * 8 - 4), (float)(random.NextDouble() * 8 - 4)));
        }

        /// <summary>Walks from one random place on the map to the next.</summary>
        public void Roam(double now)
        {
            var p = client.player;
            var mesh = NavMeshSystem.Get(client.world)?.mesh;
            if (p == null || mesh == null) return;
            bool arrived = Vector2.Distance(p.transform.position, goal) < 1.5f;
            if (now < nextMove && !arrived) return;
            // Set before the search: if all 20 tries fail, the bot waits 30 s unless it stands
            // within 1.5 of its old goal.
            nextMove = now + 30;
            for (int attempt = 0; attempt < 20; attempt++)
            {
                var q = mesh.CellCenter(random.Next(mesh.width), random.Next(mesh.height));
                if (mesh.IsOnMesh(q) && client.WalkTo(q)) { goal = q; return; }
            }
        }

        /// <summary>Walks to its spawn, targets the nearest living monster it sees and attacks; respawns when dead.</summary>
        public void Fight(double now)
        {
            var p = client.player;
            if (p == null) return;
            if (p.health <= 0)
            {
                // The first turn after death only notes the time. A bot dead at 100 s asks to
                // respawn just after 103 s, then every 2 s while its health stays at zero.
                if (diedAt < 0) diedAt = now;
                else if (now - diedAt > 3 && now >= nextAttack)
                {
                    nextAttack = now + 2;
                    p.SendCommand("CmdRespawn");
                }
                return;
            }
            diedAt = -1;
            if (now < nextAttack) return;
            nextAttack = now + 0.5;
            var at = p.transform.position;
            MonsterC? best = null;
            // The starting value is also the range limit: a monster 12 or more away is not picked.
            float bestDistance = 12;
            foreach (var m in client.world.FindObjectsOfType<MonsterC>())
            {
                if (m.health <= 0 || m.IsHidden) continue;
                float d = Vector2.Distance(at, m.transform.position);
                if (d < bestDistance) { bestDistance = d; best = m; }
            }
            if (best == null)
            {
                // The offset is at most 2 on each axis, about 2.83 in all, so a bot that reaches
                // its point is within 3 and stays there.
                if (Vector2.Distance(at, spawn) > 3 && now >= nextMove)
                {
                    nextMove = now + 2;
                    client.WalkTo(spawn + new Vector2((float)(random.NextDouble() * 4 - 2), (float)(random.NextDouble() * 4 - 2)));
                }
                return;
            }
            if (p.state == "CASTING") { casts++; return; }
            if (p.target != best) p.SendCommand("CmdSetTarget", best.netIdentity);
            p.TryUseSkill(0, false, best, false);
        }
    }
}
