namespace Tolvenmark.Bench.World;

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Navigation;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Tolvenmark.Game.World.Loading;
using Tolvenmark.Net;
using EngineWorld = Tolvenmark.Engine.World;
using MonsterC = Tolvenmark.Game.World.Monster;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>
/// One server frame of the real world: the layout and tile map with its monster spawns grown to
/// the asked number of monsters from the real templates, and fighters (warriors from the class
/// template) spread over the spawns, each with an in-process connection of its own, so that the
/// server's observers, state updates and ticks run as for real players. Each fighter hunts the
/// nearest living monster as the headless server test's fighter does. Measures the whole frame
/// (median, p99, worst) beside the same world with the creatures' components disabled.
/// Placement "groups" (the default) packs the added monsters around the layout's spawn centres
/// (about 36 a group); "map" puts them on random walkable cells of the whole tile map.
/// Usage: world [--monsters N] [--fighters N] [--frames N] [--warmup N] [--placement groups|map]
/// </summary>
public sealed class WorldFrameTool : IBenchTool
{
    public string Name => "world";
    public string Description => "one server frame of the real world with 1000 monsters and 200 fighters, beside a baseline";

    const float FrameTime = 1f / 60;
    const double Budget = 1000.0 / 60;

    public int Run(string[] args)
    {
        int monsters = 1000, fighters = 200, frames = 1200, warmup = 600;
        bool spreadOverMap = false;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--placement") { spreadOverMap = args[i + 1] == "map"; continue; }
            int v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--monsters": monsters = v; break;
                case "--fighters": fighters = v; break;
                case "--frames": frames = v; break;
                case "--warmup": warmup = v; break;
                default: Console.WriteLine("unknown option " + args[i]); return 2;
            }
        }
        Log.EchoToConsole = false;
        var rig = new WorldRig(monsters, fighters, spreadOverMap);
        Console.WriteLine($"world: {rig.monsters.Count} monsters ({rig.layoutMonsters} from the layout, the others {(spreadOverMap ? "over the whole walkable map" : "around the spawn centres")}), {rig.fighters.Count} fighters, {rig.connections} connections");

        rig.Frames(warmup, measure: false);
        int observed = rig.monsters.Count(m => m.IsWorthUpdating());
        int aliveAtStart = rig.monsters.Count(m => m.health > 0);
        var full = rig.Frames(frames, measure: true);
        var fullCpu = rig.cpu.ToList();
        var fullAllocated = rig.allocated.ToList();
        var fights = rig.FightStats();

        rig.SetCreaturesEnabled(false);
        rig.Frames(Math.Min(warmup, 120), measure: false);
        var baseline = rig.Frames(frames, measure: true);
        var baselineCpu = rig.cpu.ToList();
        rig.baselineAllocated.AddRange(rig.allocated);
        rig.SetCreaturesEnabled(true);
        rig.Frames(Math.Min(warmup, 120), measure: false);
        var again = rig.Frames(frames, measure: true);

        full.AddRange(again);
        fullCpu.AddRange(rig.cpu);
        fullAllocated.AddRange(rig.allocated);
        Report("creatures on ", full);
        Report("baseline     ", baseline);
        if (fullCpu.All(t => t >= 0))
        {
            Report("creatures on, thread CPU", fullCpu);
            Report("baseline, thread CPU    ", baselineCpu);
        }
        int creatures = rig.monsters.Count + rig.fighters.Count;
        double perCreature = (Median(full) - Median(baseline)) * 1000 / creatures;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "per creature: {0:0.00} us (median frame minus baseline over {1} creatures); monsters ticking (observed) {2}/{3}",
            perCreature, creatures, observed, rig.monsters.Count));
        Console.WriteLine(fights + $"; {aliveAtStart} monsters alive when the measuring began");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "allocated per frame: median {0:0.0} KB, p99 {1:0.0} KB (creatures on); baseline median {2:0.0} KB",
            Median(fullAllocated) / 1024, Pick(fullAllocated, 0.99) / 1024, Median(rig.baselineAllocated) / 1024));
        Console.WriteLine("machine load average " + Machine.LoadAverage());
        double target = Budget / 4;
        bool met = Median(full) < target && Worst(full) < Budget;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "target: whole frame under {0:0.00} ms (25% of a 60 Hz frame) at the median: {1}; every frame within the 60 Hz frame ({2:0.00} ms): {3}",
            target, Median(full) < target ? "met" : "MISSED", Budget, Worst(full) < Budget ? "met" : "MISSED"));
        return met ? 0 : 1;
    }

    static double Median(List<double> t) => Pick(t, 0.5);
    static double Worst(List<double> t) => t.Max();

    static double Pick(List<double> times, double q)
    {
        var s = times.OrderBy(x => x).ToList();
        return s[Math.Min(s.Count - 1, (int)(q * s.Count))];
    }

    static void Report(string what, List<double> t) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: frame median {1:0.000} ms, p99 {2:0.000} ms, worst {3:0.000} ms over {4} frames ({5:0.0}% of a 60 Hz frame at the median)",
            what, Median(t), Pick(t, 0.99), Worst(t), t.Count, Median(t) / Budget * 100));

    /// <summary>The server world, its creatures and the fighters' connections.</summary>
    sealed class WorldRig
    {
        public readonly EngineWorld world;
        public readonly NetworkServer server;
        public readonly List<MonsterC> monsters = new();
        public readonly List<PlayerC> fighters = new();
        public readonly int layoutMonsters;
        public int connections => server.connections.Count;
        readonly List<LinkInbox> clientInboxes = new();
        readonly List<GameObject> creatureObjects = new();
        readonly MonsterC[][] huntGroups;
        readonly Stopwatch watch = new();
        long kills;

        public WorldRig(int monsterCount, int fighterCount, bool spreadOverMap)
        {
            var folder = GameTemplates.FindTemplatesFolder() ?? throw new DirectoryNotFoundException("assets/Templates");
            var library = GameTemplates.Load(folder, Templates.Store);

            PlayerC.onlinePlayers.Clear();
            world = new EngineWorld(new GameRandom(7));
            var loaded = new WorldLoader(library).Load(world, LayoutFile());
            server = new NetworkServer(world, null, () => world.Time.time);
            server.Start();
            GameTemplates.RegisterSpawnables(server.registry, library, world);
            loaded.SpawnCreatures(server);
            layoutMonsters = loaded.monsters.Count;

            // Grow every spawn group in turn around its centre, on walkable ground, with the group's settings.
            var byGroup = new List<MonsterC>[loaded.layout.monsterSpawns.Count];
            var spawns = loaded.layout.monsterSpawns;
            for (int g = 0; g < spawns.Count; g++) byGroup[g] = new List<MonsterC>();
            int at = 0;
            foreach (var spawn in spawns)
                foreach (var _ in spawn.positions)
                    byGroup[spawns.IndexOf(spawn)].Add(loaded.monsters[at++].GetComponent<MonsterC>()!);
            var mesh = loaded.navigation.mesh;
            var random = new Random(11);
            for (int g = 0, total = layoutMonsters; total < monsterCount; g = (g + 1) % spawns.Count)
            {
                var spawn = spawns[g];
                float radius = spawn.spreadRadius + 4;
                for (int attempt = 0; attempt < 50; attempt++)
                {
                    var p = spreadOverMap
                        ? mesh.CellCenter(random.Next(mesh.width), random.Next(mesh.height))
                        : spawn.centre + new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)) * radius;
                    if (!mesh.IsOnMesh(p)) continue;
                    var go = library.Get(spawn.template).Instantiate(world, p);
                    var m = go.GetComponent<MonsterC>()!;
                    m.moveDistance = spawn.moveDistance;
                    m.followDistance = spawn.followDistance;
                    server.Spawn(go);
                    byGroup[g].Add(m);
                    total++;
                    break;
                }
            }
            foreach (var group in byGroup) monsters.AddRange(group);

            // Fighters spread over the monsters, each beside one, each with its own connection; each hunts the monsters around its start.
            var warrior = library.Get("Warrior");
            huntGroups = new MonsterC[fighterCount][];
            for (int i = 0; i < fighterCount; i++)
            {
                var near = monsters[(int)((long)i * monsters.Count / fighterCount)].transform.position + new Vector2(1, 0);
                huntGroups[i] = monsters.Where(m => Vector2.Distance(m.transform.position, near) < 15).ToArray();
                var go = warrior.Instantiate(world, near);
                go.name = "Fighter" + i.ToString(CultureInfo.InvariantCulture);
                var f = go.GetComponent<PlayerC>()!;
                f.level = 20;
                f.damageDb = 20;
                foreach (var template in f.skillTemplates) f.skills.Add(new Skill(template, server.time));
                foreach (var info in f.equipmentInfo)
                    f.equipment.Add(info.defaultItem != null ? new ItemSlot(new Item(info.defaultItem), info.defaultItemAmount) : new ItemSlot());
                var inbox = new LinkInbox();
                server.InProcessTransport().Connect(inbox);
                server.ProcessInbox();
                var connection = server.connections.Values.Last();
                server.AddPlayerForConnection(connection, go);
                f.health = f.healthMax;
                f.mana = f.manaMax;
                fighters.Add(f);
                clientInboxes.Add(inbox);
            }
            foreach (var m in monsters) creatureObjects.Add(m.gameObject);
            foreach (var f in fighters) creatureObjects.Add(f.gameObject);
        }

        static string LayoutFile()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var path = Path.Combine(dir.FullName, "assets", "Scenes", "World", "world.layout.json");
                if (File.Exists(path)) return path;
            }
            throw new FileNotFoundException("world.layout.json not found above " + AppContext.BaseDirectory);
        }

        /// <summary>The CPU time and the bytes allocated of each frame of the last measured Frames call.</summary>
        public readonly List<double> cpu = new();
        public readonly List<double> allocated = new();
        public readonly List<double> baselineAllocated = new();
        readonly Stopwatch sinceLastFrame = new();

        /// <summary>
        /// Steps the world as a server capped at 60 frames a second does: by 1/60 s, or by the
        /// wall time since the previous frame began when that was longer (an overloaded frame
        /// is not hidden by a fixed step). Only the world's own step is timed, the fighters'
        /// scripts and the clients' inboxes are not.
        /// </summary>
        public List<double> Frames(int n, bool measure)
        {
            var times = new List<double>(n);
            if (measure) { cpu.Clear(); allocated.Clear(); }
            for (int i = 0; i < n; i++)
            {
                for (int f = 0; f < fighters.Count; f++) Drive(fighters[f], huntGroups[f]);
                float dt = sinceLastFrame.IsRunning ? (float)Math.Max(FrameTime, sinceLastFrame.Elapsed.TotalSeconds) : FrameTime;
                sinceLastFrame.Restart();
                double cpuBefore = ThreadCpu.Milliseconds();
                long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                world.Step(dt);
                watch.Stop();
                if (measure)
                {
                    times.Add(watch.Elapsed.TotalMilliseconds);
                    allocated.Add(GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
                    cpu.Add(ThreadCpu.Milliseconds() - cpuBefore);
                }
                // What the clients would read; dropped here.
                foreach (var inbox in clientInboxes) while (inbox.TryTake(out _)) { }
            }
            return times;
        }

        /// <summary>
        /// The fighter's script, as its owner's client would drive it: pick the nearest living
        /// monster of its group, step up to it and ask for the default attack when idle. It is
        /// kept alive, so that it goes on fighting for the whole run.
        /// </summary>
        void Drive(PlayerC fighter, MonsterC[] group)
        {
            if (!fighter.isAlive) return;
            if (fighter.health < fighter.healthMax / 2 && fighter.health > 0) fighter.health = fighter.healthMax;
            var target = fighter.target;
            if (target == null || target.health == 0 || target.IsHidden)
            {
                if (target != null && target.health == 0) kills++;
                MonsterC? best = null;
                float bestDistance = float.MaxValue;
                var from = fighter.transform.position;
                foreach (var m in group)
                {
                    if (m.health <= 0 || m.IsHidden) continue;
                    float d = Vector2.DistanceSquared(m.transform.position, from);
                    if (d < bestDistance) { bestDistance = d; best = m; }
                }
                fighter.target = best;
                target = best;
            }
            if (target == null || fighter.state != PlayerC.Idle || fighter.currentSkill >= 0) return;
            var beside = target.transform.position + new Vector2(0.9f, 0);
            if (Vector2.Distance(fighter.transform.position, beside) > 0.3f) fighter.agent!.Warp(beside);
            fighter.currentSkill = 0;
        }

        public string FightStats() =>
            $"fights: {fighters.Count(f => f.health > 0)}/{fighters.Count} fighters alive, {fighters.Sum(f => f.mobKills)} monsters killed, {monsters.Count(m => m.state == "DEAD")} dead now, {monsters.Count(m => m.target != null)} monsters with a target";

        /// <summary>The baseline: every creature's components off except its transform and network identity.</summary>
        public void SetCreaturesEnabled(bool on)
        {
            foreach (var go in creatureObjects)
                foreach (var c in go.GetComponents<Component>())
                    if (c is not NetworkIdentity) c.enabled = on;
        }
    }
}
