/*
 * Times path searches and agent movement on seeded random maps and prints the costs to the
 * console. Run draws one set of query pairs and hands it to Measure for an open mesh and for the
 * obstacle mesh, so the two printed lines can be compared; the world map is measured too when its
 * file is found. The obstacle map then goes to StepAgents, first as the free-velocity baseline and
 * then with paths, and to StepCreatures, which times whole world frames. Both of these build their
 * own world and random generator, so earlier sections do not change their starting positions.
 */
namespace Tolvenmark.Bench.Navigation;

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Navigation;
using Tolvenmark.Engine.Tilemaps;

/// <summary>
/// Path queries per second on a 400 x 300 map and the cost of stepping 2000 agents in one frame.
/// Baselines in the same run: queries on an open field of the same size, and agents moving by
/// free velocity (no path to follow).
/// </summary>
public sealed class NavigationBench : IBenchTool
{
    public string Name => "navigation";
    public string Description => "path queries on a 400x300 map, 2000 agents stepped per frame [queries] [agents] [frames]";

    static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    public int Run(string[] args)
    {
        // Arguments are positional, so setting the frames means giving the queries and agents too.
        // Text that is not an integer makes int.Parse throw.
        int queries = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        int agentCount = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;

        var map = BuildMap(400, 300, seed: 11);
        var mesh = NavMesh.FromTiles(map);
        var open = new NavMesh(400, 300, 1, Vector2.Zero, walkable: true);
        var rnd = new Random(5);
        var pairs = new List<(Vector2, Vector2)>();
        while (pairs.Count < queries)
        {
            var a = new Vector2(rnd.NextSingle() * 400, rnd.NextSingle() * 300);
            var b = new Vector2(rnd.NextSingle() * 400, rnd.NextSingle() * 300);
            // Only the start has to be on the mesh. The end may lie in rock, which is one way to
            // get the partial paths that Measure counts.
            if (mesh.IsOnMesh(a)) pairs.Add((a, b));
        }
        // nearby queries (a monster chasing within its aggro range) are the common case
        var nearPairs = pairs.Select(p => (p.Item1, p.Item1 + Vector2.Normalize(p.Item2 - p.Item1) * 15)).ToList();

        // A cell index is split row by row: with a width of 400, index 850 is x = 50, y = 2.
        Console.WriteLine($"map 400 x 300 units, {mesh.width * mesh.height} cells, {F(100.0 * Enumerable.Range(0, mesh.width * mesh.height).Count(i => !mesh.IsWalkableCell(i % mesh.width, i / mesh.width)) / (mesh.width * mesh.height))}% blocked");
        Measure("open field, random ends (baseline)", open, pairs);
        Measure("obstacle map, random ends", mesh, pairs);
        Measure("open field, 15 units (baseline)", open, nearPairs);
        Measure("obstacle map, 15 units", mesh, nearPairs);

        var worldMap = FindWorldMap();
        if (worldMap != null)
        {
            var real = NavMesh.FromTiles(worldMap);
            var realPairs = new List<(Vector2, Vector2)>();
            var lo = worldMap.min;
            var size = worldMap.max - worldMap.min;
            while (realPairs.Count < queries)
            {
                // The random fraction is scaled by the map's size and shifted by its lower corner,
                // so the points cover maps that do not start at zero.
                var a = lo + new Vector2(rnd.NextSingle(), rnd.NextSingle()) * size;
                var b = lo + new Vector2(rnd.NextSingle(), rnd.NextSingle()) * size;
                if (real.IsOnMesh(a)) realPairs.Add((a, b));
            }
            Console.WriteLine($"game world map {worldMap.width} x {worldMap.height} units");
            Measure("game world, random ends", real, realPairs);
            Measure("game world, 15 units", real, realPairs.Select(p => (p.Item1, p.Item1 + Vector2.Normalize(p.Item2 - p.Item1) * 15)).ToList());
        }

        // Both runs seed their generator alike and place agents before drawing any goals, so they
        // start from identical positions.
        StepAgents(map, agentCount, frames, withPaths: false);
        StepAgents(map, agentCount, frames, withPaths: true);
        // Whole frames are capped at 300, so the default of 600 is halved here while a smaller
        // argument is kept.
        StepCreatures(map, agentCount, Math.Min(frames, 300));
        return 0;
    }

    /// <summary>
    /// Climbs from the program's directory to the drive root and parses the first match. Null means
    /// no parent had the file, and Run then skips the world map section.
    /// </summary>
    static TileGrid? FindWorldMap()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "assets", "Scenes", "World", "world.tilemap.json");
            if (File.Exists(path)) return TilemapJson.Parse(File.ReadAllText(path));
        }
        return null;
    }

    /// <summary>Whole frames of a world with creatures: agent components, kinematic bodies with box colliders, physics.</summary>
    static void StepCreatures(TileGrid map, int count, int frames)
    {
        var world = new World(new GameRandom(3));
        var nav = NavMeshSystem.Install(world, NavMesh.FromTiles(map));
        var rnd = new Random(9);
        var creatures = new List<Tolvenmark.Game.World.NavMeshAgent2D>();
        while (creatures.Count < count)
        {
            var p = new Vector2(rnd.NextSingle() * 400, rnd.NextSingle() * 300);
            if (!nav.mesh.IsOnMesh(p)) continue;
            var go = world.CreateObject("creature");
            go.transform.position = p;
            go.AddComponent<Tolvenmark.Engine.Physics.Rigidbody2D>().isKinematic = true;
            go.AddComponent<Tolvenmark.Engine.Physics.BoxCollider2D>();
            creatures.Add(go.AddComponent<Tolvenmark.Game.World.NavMeshAgent2D>());
        }
        const float dt = 1 / 60f;
        // One untimed step, so that work done on the first step stays out of the average.
        world.Step(dt);
        long ticks = 0;
        for (int f = 0; f < frames; f++)
        {
            foreach (var c in creatures)
                if (!c.hasPath && !c.pathPending) c.destination = c.transform.position + new Vector2(rnd.NextSingle() * 30 - 15, rnd.NextSingle() * 30 - 15);
            // The clock runs around the world step alone; choosing new destinations above is not
            // counted.
            long t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            ticks += Stopwatch.GetTimestamp() - t0;
        }
        // Ticks become milliseconds per frame. At 3 ms and 2000 creatures the line shows 1500 ns
        // per creature and 18% of a 16.67 ms frame.
        double ms = ticks / (double)Stopwatch.Frequency * 1000 / frames;
        Console.WriteLine($"{"whole frames, creatures with bodies",-38} {count} creatures: {F(ms)} ms/frame = {F(ms * 1e6 / count)} ns/creature, {F(100 * ms / (1000.0 / 60))}% of a 60 Hz frame (paths, agents, components, physics)");
    }

    static void Measure(string label, NavMesh mesh, List<(Vector2 from, Vector2 to)> pairs)
    {
        var path = new NavMeshPath();
        // Up to 50 queries run untimed first, so that start-up costs such as JIT compilation weigh
        // less on the result.
        for (int i = 0; i < Math.Min(50, pairs.Count); i++) mesh.CalculatePath(pairs[i].from, pairs[i].to, path);
        long expansions = 0;
        int partial = 0;
        var sw = Stopwatch.StartNew();
        foreach (var (from, to) in pairs)
        {
            mesh.CalculatePath(from, to, path);
            // The mesh reports the count of its latest search, so it has to be read before the
            // next query.
            expansions += mesh.lastExpansions;
            if (path.status == NavMeshPathStatus.PathPartial) partial++;
        }
        sw.Stop();
        // Mean microseconds per query; 4000 us over 2000 pairs gives 2 us, printed as 500000
        // queries/s. The expansions below use integer division, so their mean is rounded down.
        double perQuery = sw.Elapsed.TotalMicroseconds / pairs.Count;
        Console.WriteLine($"{label,-38} {F(perQuery),10} us/query {F(1e6 / perQuery),12} queries/s  {expansions / pairs.Count,7} cells expanded/query  {partial} partial");
    }

    static void StepAgents(TileGrid map, int count, int frames, bool withPaths)
    {
        var world = new World(new GameRandom(3));
        var nav = NavMeshSystem.Install(world, NavMesh.FromTiles(map));
        // The largest budget whose product with CellsPerIteration still fits an int, so that the
        // per-frame limit does not hold searches back.
        nav.pathfindingIterationsPerFrame = int.MaxValue / NavMeshSystem.CellsPerIteration;
        var rnd = new Random(9);
        var agents = new List<NavMeshAgent>();
        while (agents.Count < count)
        {
            var p = new Vector2(rnd.NextSingle() * 400, rnd.NextSingle() * 300);
            if (!nav.mesh.IsOnMesh(p)) continue;
            agents.Add(nav.CreateAgent(p));
        }
        // Gives an agent its next goal: a point up to 15 units away on each axis, or a velocity
        // between -3 and 3 on each axis in the baseline.
        void Retarget(NavMeshAgent a)
        {
            if (withPaths) a.SetDestination(a.position + new Vector2(rnd.NextSingle() * 30 - 15, rnd.NextSingle() * 30 - 15));
            else a.velocity = new Vector2(rnd.NextSingle() * 6 - 3, rnd.NextSingle() * 6 - 3);
        }
        foreach (var a in agents) Retarget(a);
        // The first batch of path requests is worked on before the clock starts; otherwise a
        // search for the whole crowd would land in the first measured frame.
        nav.UpdatePaths(0);

        const float dt = 1 / 60f;
        double stepTicks = 0, pathTicks = 0, worst = 0;
        for (int f = 0; f < frames; f++)
        {
            // An agent gets a new goal once it has neither a path nor a pending request. In the
            // baseline that happens below a squared speed of 0.5: (0.5, 0.4) gives 0.41 and is
            // redrawn.
            foreach (var a in agents)
                if (withPaths ? !a.hasPath && !a.pathPending : a.velocity.LengthSquared() < 0.5f) Retarget(a);
            long t0 = Stopwatch.GetTimestamp();
            nav.UpdatePaths(dt);
            long t1 = Stopwatch.GetTimestamp();
            nav.StepAgents(dt);
            long t2 = Stopwatch.GetTimestamp();
            pathTicks += t1 - t0;
            stepTicks += t2 - t1;
            // The worst frame covers agent stepping alone; path time is summed separately.
            worst = Math.Max(worst, t2 - t1);
        }
        double msPerFrame = stepTicks / Stopwatch.Frequency * 1000 / frames;
        double pathMs = pathTicks / Stopwatch.Frequency * 1000 / frames;
        double nsPerAgent = msPerFrame * 1e6 / count;
        string label = withPaths ? "agents on paths" : "agents by free velocity (baseline)";
        Console.WriteLine($"{label,-38} {count} agents: step {F(msPerFrame)} ms/frame = {F(nsPerAgent)} ns/agent, {F(100 * msPerFrame / (1000.0 / 60))}% of a 60 Hz frame (target < 10%), worst {F(worst / Stopwatch.Frequency * 1000)} ms; new paths {F(pathMs)} ms/frame");
    }

    /// <summary>Grass with walls, rock fields and a few walled rooms, fixed by the seed.</summary>
    internal static TileGrid BuildMap(int width, int height, int seed)
    {
        var grid = new TileGrid(width, height, 1f, Vector2.Zero);
        int grass = grid.AddKind(new TileKind("grass", true));
        int rock = grid.AddKind(new TileKind("rock", false));
        var ground = grid.AddLayer("ground");
        var rnd = new Random(seed);
        // One random draw per tile, row by row. Changing the loop order or adding a draw gives a
        // different map for the same seed, and results no longer compare with earlier runs.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                grid.SetTile(ground, x, y, rnd.NextDouble() < 0.04 ? rock : grass);
        // Straight walls of 10 to 59 tiles, since the upper bound of Next is exclusive. Enclosed
        // areas come about where walls happen to cross.
        for (int i = 0; i < 120; i++)
        {
            int x0 = rnd.Next(width), y0 = rnd.Next(height), len = rnd.Next(10, 60);
            bool horizontal = rnd.Next(2) == 0;
            for (int k = 0; k < len; k++)
            {
                int x = horizontal ? x0 + k : x0, y = horizontal ? y0 : y0 + k;
                // Tiles past the edge are dropped: a horizontal wall of 30 from x = 390 on a
                // 400-wide map sets 10 tiles.
                if (grid.InBounds(x, y)) grid.SetTile(ground, x, y, rock);
            }
        }
        return grid;
    }
}
