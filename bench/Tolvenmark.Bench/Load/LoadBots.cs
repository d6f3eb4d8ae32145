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
            if (now - last < PassSeconds)
            {
                Thread.Sleep(TimeSpan.FromSeconds(PassSeconds - (now - last)));
                now = clock.Elapsed.TotalSeconds;
            }
            float dt = (float)(now - last);
            last = now;
            foreach (var b in bots) b.client.Step(dt);
            floor?.Count(now);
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

        var random = new Random(first + 1);
        var fightSpawns = content.layout.monsterSpawns.Where(s => s.level <= 3).Select(s => s.centre).ToArray();
        for (int i = first; i < first + count; i++)
        {
            var client = new HeadlessClient(content, seed: i + 1);
            client.Connect("127.0.0.1", port, prefix + "a" + i.ToString(CultureInfo.InvariantCulture), "bot");
            bots.Add(new Bot(client, fightSpawns.Length > 0 ? fightSpawns[i % fightSpawns.Length] : Vector2.Zero, new Random(i * 7919 + 1)));
        }
        if (!Until(() => bots.All(b => b.client.state == NetworkState.Lobby), 180)) Console.WriteLine("not every bot reached the lobby");
        for (int i = 0; i < count; i++) bots[i].client.Create(prefix + "c" + (first + i).ToString(CultureInfo.InvariantCulture));
        Until(() => bots.All(b => b.client.characters?.characters.Length == 1), 180);
        foreach (var b in bots) b.client.Select(0);
        if (!Until(() => bots.All(b => b.client.state == NetworkState.World && b.client.player != null), 180)) Console.WriteLine("not every bot reached the world");
        foreach (var b in bots) b.home = b.client.player?.transform.position ?? Vector2.Zero;
        Console.WriteLine("ready");

        bool going = false;
        while (!stop.IsSet || !commands.IsEmpty)
        {
            while (commands.TryDequeue(out var command))
            {
                switch (command)
                {
                    case "go": going = true; break;
                    case "measure": floor = new FloorCounter(bots.Select(b => b.client).ToList(), clock.Elapsed.TotalSeconds); break;
                    case "report":
                        Console.WriteLine(Status(bots));
                        if (floor != null)
                        {
                            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "floor {0} {1:0.000}", floor.bytes, clock.Elapsed.TotalSeconds - floor.since));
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
        public int casts;
        Vector2 goal;

        /// <summary>Stays in the crowd near the start: a few steps somewhere near it every second or so.</summary>
        public void Crowd(double now)
        {
            if (now < nextMove) return;
            nextMove = now + 0.8 + random.NextDouble() * 0.4;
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
            float bestDistance = 12;
            foreach (var m in client.world.FindObjectsOfType<MonsterC>())
            {
                if (m.health <= 0 || m.IsHidden) continue;
                float d = Vector2.Distance(at, m.transform.position);
                if (d < bestDistance) { bestDistance = d; best = m; }
            }
            if (best == null)
            {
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

/// <summary>
/// The floor of a client's download: the payload bytes of the records and calls that the game
/// must send it for what it sees, counted from what changes in its world, without any framing,
/// message headers or repeats. Per creature in view:
/// its initial state once when it comes into view (the synchronised fields in their encodings,
/// a header of count and pending changes per synchronised list, the equipment's records, and its
/// movement record); a changed-fields record (mask and each changed field) in a frame in which
/// any synchronised field changed; a damage call for each drop of health; per cast the
/// cast-started and cast-finished calls and the skill's changed record in the skills list; for a player a position record (12 bytes) at most every 0.1 s
/// while it moves more than 0.1; for a server-driven creature a movement record (25 or 21 bytes)
/// whenever its destination or free velocity changes. A creature leaving view costs its network
/// id. The own player counts as one in view.
/// </summary>
public sealed class FloorCounter(List<HeadlessClient> clients, double since)
{
    public readonly double since = since;
    public long bytes;
    readonly Dictionary<(int client, uint id), Seen> seen = new();
    readonly HashSet<(int client, uint id)> present = new();
    readonly List<(int client, uint id)> gone = new();

    sealed class Seen
    {
        public string state = "";
        public int health, mana, level, currentSkill;
        public long gold;
        public double lastCombatTime;
        public uint target;
        public Vector2 sentPosition;
        public double sentTime;
        public Vector2 destination, velocity;
        public bool onPath;
    }

    static int Varint(ulong v)
    {
        int n = 1;
        while (v >= 0x80) { v >>= 7; n++; }
        return n;
    }

    static int Varint32(int v) => Varint((uint)v);

    const int SkillRecord = 4 + 1 + 8 + 8;
    const int ItemSlotRecord = 4 + 1 + 8;
    const int PlayerMoveRecord = 8 + 4;
    const int PathRecord = 8 + 4 + 1 + 8 + 4;
    const int VelocityRecord = 8 + 4 + 1 + 8;

    public void Count(double now)
    {
        present.Clear();
        for (int c = 0; c < clients.Count; c++)
        {
            var world = clients[c].world;
            foreach (var go in world.Objects)
            {
                if (go.isDestroyed) continue;
                var e = go.GetComponent<Entity>();
                var ni = e?.netIdentity;
                if (e == null || ni == null || ni.netId == 0) continue;
                var key = (c, ni.netId);
                present.Add(key);
                uint targetId = e.target?.netIdentity?.netId ?? 0;
                if (!seen.TryGetValue(key, out var s))
                {
                    s = new Seen();
                    seen[key] = s;
                    Take(s, e, targetId, now);
                    bytes += Spawned(e, targetId);
                    continue;
                }
                bytes += Changed(s, e, targetId) + Moved(s, e, now);
            }
        }
        gone.Clear();
        foreach (var key in seen.Keys) if (!present.Contains(key)) gone.Add(key);
        foreach (var key in gone)
        {
            seen.Remove(key);
            bytes += Varint(key.id);
        }
    }

    static void Take(Seen s, Entity e, uint targetId, double now)
    {
        s.state = e.state; s.health = e.health; s.mana = e.mana; s.level = e.level; s.currentSkill = e.currentSkill;
        s.gold = e.gold; s.lastCombatTime = e.lastCombatTime; s.target = targetId;
        s.sentPosition = e.transform.position; s.sentTime = now;
        var nav = e.GetComponent<NetworkNavMeshAgent2D>();
        if (nav?.agent != null)
        {
            s.onPath = nav.agent.hasPath;
            s.destination = nav.agent.destination;
            s.velocity = nav.requiredVelocity;
        }
    }

    static long Spawned(Entity e, uint targetId)
    {
        long b = System.Text.Encoding.UTF8.GetByteCount(e.state) + 1 + 8 + Varint(targetId)
            + Varint32(e.level) + Varint32(e.health) + Varint32(e.mana) + Varint32(e.currentSkill) + Varint((ulong)e.gold);
        int lists = e is PlayerC ? 7 : 4;
        b += lists * 8 + e.equipment.Count * ItemSlotRecord + e.skills.Count(s => s.level > 0) * SkillRecord;
        b += e is PlayerC ? PlayerMoveRecord : PathRecord;
        return b;
    }

    static long Changed(Seen s, Entity e, uint targetId)
    {
        long b = 0;
        string state = e.state;
        if (state != s.state)
        {
            b += System.Text.Encoding.UTF8.GetByteCount(state) + 1;
            // A cast: the started call, the skill's new timers in the skills list (change count,
            // operation, index, record), and the finished call.
            if (state == "CASTING") b += SkillRecord + 4 + 1 + 1 + SkillRecord;
            else if (s.state == "CASTING") b += SkillRecord;
            s.state = state;
        }
        int health = e.health;
        if (health != s.health)
        {
            b += Varint32(health);
            if (health < s.health) b += Varint32(s.health - health) + 4; // the damage call
            s.health = health;
        }
        if (e.mana != s.mana) { s.mana = e.mana; b += Varint32(s.mana); }
        if (e.level != s.level) { s.level = e.level; b += Varint32(s.level); }
        if (e.currentSkill != s.currentSkill) { s.currentSkill = e.currentSkill; b += Varint32(s.currentSkill); }
        if (e.gold != s.gold) { s.gold = e.gold; b += Varint((ulong)s.gold); }
        if (e.lastCombatTime != s.lastCombatTime) { s.lastCombatTime = e.lastCombatTime; b += 8; }
        if (targetId != s.target) { s.target = targetId; b += Varint(targetId); }
        return b > 0 ? b + 1 : 0; // the dirty mask
    }

    static long Moved(Seen s, Entity e, double now)
    {
        var p = e.transform.position;
        if (e is PlayerC)
        {
            if (now - s.sentTime < 0.1 || Vector2.Distance(p, s.sentPosition) <= 0.1f) return 0;
            s.sentTime = now;
            s.sentPosition = p;
            return PlayerMoveRecord;
        }
        var nav = e.GetComponent<NetworkNavMeshAgent2D>();
        if (nav?.agent == null) return 0;
        bool onPath = nav.agent.hasPath;
        var destination = nav.agent.destination;
        var velocity = nav.requiredVelocity;
        long b = 0;
        if (onPath && (!s.onPath || destination != s.destination)) b = PathRecord;
        else if (!onPath && velocity != s.velocity) b = VelocityRecord;
        s.onPath = onPath;
        s.destination = destination;
        s.velocity = velocity;
        return b;
    }
}
