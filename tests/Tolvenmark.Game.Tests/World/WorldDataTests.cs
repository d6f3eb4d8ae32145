/*
 * Checks the committed world files for mistakes that would strand players or misplace monsters.
 * WorldData finds the repository, parses the layout and its tile map, and floods the map from the
 * first start position, so that each cell knows its walking distance from town. The tests share
 * that one instance and only read it, asking Steps whether a point can be reached and Inside
 * whether it lies in an area. Several collect every problem before asserting, so that one run
 * reports them all.
 */
namespace Tolvenmark.Game.Tests.World;

using System.Numerics;
using System.Text.Json;
using Tolvenmark.Engine.Tilemaps;

/// <summary>The committed world files, read once: the tile map, the layout and the walking distances from town.</summary>
public sealed class WorldData
{
    public readonly TileGrid grid;
    public readonly JsonElement layout;
    /// <summary>
    /// One entry per cell, row by row, at index y * width + x; -1 marks a cell that cannot be
    /// reached.
    /// </summary>
    public readonly int[] distance;
    public readonly Vector2 townStart;

    public WorldData()
    {
        // Climbs from the test binaries to the folder that holds the solution, so the result does
        // not depend on the working directory.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tolvenmark.sln"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("no Tolvenmark.sln above " + AppContext.BaseDirectory);
        var world = Path.Combine(dir.FullName, "assets", "Scenes", "World");
        // Clone detaches the element from its JsonDocument, of which no reference is kept.
        layout = JsonDocument.Parse(File.ReadAllText(Path.Combine(world, "world.layout.json"))).RootElement.Clone();
        // The layout names its tile map, so it has to be parsed first. The flood fill below in
        // turn needs both the grid and townStart.
        grid = TilemapJson.Parse(File.ReadAllText(Path.Combine(world, layout.GetProperty("tilemap").GetString()!)));
        townStart = Point(layout.GetProperty("startPositions")[0].GetProperty("position"));
        distance = FloodFill(grid, townStart);
    }

    public static Vector2 Point(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());

    public static (Vector2 min, Vector2 max) Area(JsonElement e) => (Point(e.GetProperty("min")), Point(e.GetProperty("max")));

    /// <summary>
    /// All four edges count as inside, so a point on a border shared by two areas lies in both.
    /// </summary>
    public static bool Inside((Vector2 min, Vector2 max) r, Vector2 p) => p.X >= r.min.X && p.X <= r.max.X && p.Y >= r.min.Y && p.Y <= r.max.Y;

    public IEnumerable<JsonElement> List(string name) => layout.GetProperty(name).EnumerateArray();

    /// <summary>
    /// The kind is compared exactly, including case. The query is lazy and runs again on each
    /// enumeration, which is why callers that reuse it take a list.
    /// </summary>
    public IEnumerable<(Vector2 min, Vector2 max)> Zones(string kind) =>
        List("zones").Where(z => z.GetProperty("kind").GetString() == kind).Select(Area);

    /// <summary>Walking steps from town over walkable cells, four neighbours each; -1 where no one can walk.</summary>
    public int Steps(Vector2 p)
    {
        var (x, y) = grid.WorldToCell(p);
        // On a map 500 cells wide, cell (3, 2) is read at 2 * 500 + 3 = 1003. A point off the map
        // gives -1, the same answer as unreachable ground, so callers need a single test.
        return grid.InBounds(x, y) ? distance[y * grid.width + x] : -1;
    }

    /// <summary>
    /// Breadth-first search: cells leave the queue in order of distance and each step costs 1, so
    /// the first value a cell gets is its shortest. The distances also serve as the visited marks.
    /// </summary>
    static int[] FloodFill(TileGrid grid, Vector2 start)
    {
        var dist = new int[grid.width * grid.height];
        Array.Fill(dist, -1);
        var (sx, sy) = grid.WorldToCell(start);
        // From a start that is not walkable nothing can be reached, so every cell stays at -1.
        if (!grid.IsWalkable(sx, sy)) return dist;
        var queue = new Queue<(int x, int y)>();
        dist[sy * grid.width + sx] = 0;
        queue.Enqueue((sx, sy));
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            int next = dist[y * grid.width + x] + 1;
            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
            {
                // A neighbour may lie beyond the map's edge, so IsWalkable has to be asked before
                // the array is indexed and must answer false there. A distance of 0 or more means
                // the cell was already reached by a path at least as short.
                if (!grid.IsWalkable(nx, ny) || dist[ny * grid.width + nx] >= 0) continue;
                dist[ny * grid.width + nx] = next;
                queue.Enqueue((nx, ny));
            }
        }
        return dist;
    }
}

public class WorldDataTests : IClassFixture<WorldData>
{
    /// <summary>
    /// These coordinates are fixed here and not read from the layout, so moving or shrinking the
    /// boss zones away from them makes the tests fail. The area measures about 55 by 51 units.
    /// </summary>
    static readonly (Vector2 min, Vector2 max) BossArea = (new(249.02f, -176.95f), new(304.23f, -126.16f));
    static readonly Vector2[] ArenaPoints =
    {
        new(284.409f, -162.416f), new(271.11f, -156.97f), new(278.43f, -147.49f), new(282.83f, -153.41f),
    };

    readonly WorldData world;

    public WorldDataTests(WorldData world) => this.world = world;

    [Fact]
    public void Map_covers_at_least_400_by_300_units_in_a_ground_and_a_decoration_layer()
    {
        var g = world.grid;
        // Width and height count cells, so they are multiplied by the cell size to compare world
        // units.
        Assert.True(g.width * g.cellSize >= 400 && g.height * g.cellSize >= 300, $"the map is {g.width * g.cellSize} x {g.height * g.cellSize} units");
        Assert.Equal(new[] { "ground", "decoration" }, g.Layers.Select(l => l.name));
        Assert.True(g.min.X <= BossArea.min.X && g.min.Y <= BossArea.min.Y && g.max.X >= BossArea.max.X && g.max.Y >= BossArea.max.Y, "the boss area lies outside the map");
        // If every kind of tile were walkable, the reachability tests would have nothing to
        // reject.
        Assert.Contains(g.Palette, k => !k.walkable);
    }

    [Fact]
    public void Boss_area_and_arena_points_are_reachable_ground_inside_a_boss_zone()
    {
        var bossZones = world.Zones("BossZone").ToList();
        Assert.NotEmpty(bossZones);
        var problems = new List<string>();
        var (x0, y0) = world.grid.WorldToCell(BossArea.min);
        var (x1, y1) = world.grid.WorldToCell(BossArea.max);
        // Every cell of the rectangle must be reachable, not just some of them. Cells off the map
        // count as problems too, since Steps gives -1 for them.
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (world.Steps(world.grid.CellToWorldCenter(x, y)) < 0) problems.Add($"boss area cell ({x}, {y})");
        // The corners are tested along with the arena points; when both lie in one rectangular
        // zone, the whole area does.
        foreach (var p in ArenaPoints.Append(BossArea.min).Append(BossArea.max))
        {
            if (world.Steps(p) < 0) problems.Add($"arena point ({p.X}, {p.Y}) cannot be walked to");
            if (!bossZones.Any(z => WorldData.Inside(z, p))) problems.Add($"({p.X}, {p.Y}) lies in no BossZone");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Everything_placed_stands_on_ground_reachable_from_town()
    {
        // Each position is stored with a description, so that a failure names the entry in the
        // layout to correct.
        var places = new List<(string what, Vector2 where)>();
        foreach (var s in world.List("startPositions")) places.Add(("start of " + s.GetProperty("className").GetString(), WorldData.Point(s.GetProperty("position"))));
        foreach (var n in world.List("npcs"))
        {
            places.Add(("NPC " + n.GetProperty("template").GetString(), WorldData.Point(n.GetProperty("position"))));
            // Only some NPCs teleport, so the property is optional, unlike those read with
            // GetProperty, which throws when one is missing.
            if (n.TryGetProperty("teleportTo", out var to)) places.Add(("teleport of " + n.GetProperty("template").GetString(), WorldData.Point(to)));
        }
        foreach (var t in world.List("teleporters"))
        {
            var (min, max) = WorldData.Area(t);
            // An area is judged by its midpoint: from (10, 4) to (14, 6) the point tested is (12,
            // 5).
            places.Add(("teleporter " + t.GetProperty("name").GetString(), (min + max) / 2));
            places.Add(("destination of " + t.GetProperty("name").GetString(), WorldData.Point(t.GetProperty("destination"))));
        }
        foreach (var q in world.List("questLocations"))
        {
            var (min, max) = WorldData.Area(q);
            places.Add(("quest location " + q.GetProperty("name").GetString(), (min + max) / 2));
        }
        foreach (var m in world.List("monsterSpawns"))
            foreach (var p in m.GetProperty("positions").EnumerateArray())
                places.Add((m.GetProperty("template").GetString() + " of " + m.GetProperty("id").GetString(), WorldData.Point(p)));

        // Walkable ground is not enough: a clearing enclosed by blocked tiles passes the first
        // test but keeps a step count of -1.
        var problems = places.Where(p => !world.grid.IsWalkableAt(p.where) || world.Steps(p.where) < 0)
            .Select(p => $"{p.what} at ({p.where.X}, {p.where.Y})").ToList();
        Assert.True(problems.Count == 0, "not on reachable ground:\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData("SafeZone")]
    [InlineData("PVPZone")]
    [InlineData("PVPOut")]
    [InlineData("BeachZone")]
    [InlineData("CaveZone")]
    [InlineData("BossZone")]
    public void Every_zone_kind_has_ground_reachable_from_town(string kind)
    {
        var zones = world.Zones(kind).ToList();
        // Without this, a kind missing from the layout would pass, because the loop would have
        // nothing to check.
        Assert.NotEmpty(zones);
        foreach (var z in zones)
        {
            var (x0, y0) = world.grid.WorldToCell(z.min);
            var (x1, y1) = world.grid.WorldToCell(z.max);
            bool reachable = false;
            // One reachable cell is enough for a zone, and both loops stop at the first. The
            // bounds are checked because a zone may extend past the map.
            for (int y = y0; y <= y1 && !reachable; y++)
                for (int x = x0; x <= x1 && !reachable; x++)
                    reachable = world.grid.InBounds(x, y) && world.Steps(world.grid.CellToWorldCenter(x, y)) >= 0;
            Assert.True(reachable, $"{kind} from ({z.min.X}, {z.min.Y}) to ({z.max.X}, {z.max.Y}) cannot be walked into from town");
        }
    }

    [Fact]
    public void Starts_lie_in_town_and_no_monster_in_a_safe_zone()
    {
        var safe = world.Zones("SafeZone").ToList();
        var classes = world.List("startPositions").Select(s => s.GetProperty("className").GetString()).ToList();
        Assert.NotEmpty(classes);
        // Each class may have only one start: names A, B, A count 3 but only 2 are distinct, which
        // fails.
        Assert.Equal(classes.Count, classes.Distinct(StringComparer.Ordinal).Count());
        foreach (var s in world.List("startPositions"))
            Assert.Contains(safe, z => WorldData.Inside(z, WorldData.Point(s.GetProperty("position"))));
        foreach (var m in world.List("monsterSpawns"))
            foreach (var p in m.GetProperty("positions").EnumerateArray())
                Assert.DoesNotContain(safe, z => WorldData.Inside(z, WorldData.Point(p)));
    }

    [Fact]
    public void Pvp_exit_sits_on_the_edge_of_a_pvp_zone()
    {
        var pvp = world.Zones("PVPZone").ToList();
        // A layout without exits would pass this loop; their presence is checked by the PVPOut
        // case of the zone test above.
        foreach (var exit in world.Zones("PVPOut"))
        {
            var centre = (exit.min + exit.max) / 2;
            // Exactly one PVP zone must contain the centre. That also keeps the four differences
            // below from being negative.
            var zone = Assert.Single(pvp, z => WorldData.Inside(z, centre));
            // The distance from the centre to the nearest side. In a zone from (0, 0) to (20, 10),
            // a centre at (18, 5) has distances 18, 2, 5 and 5, so the edge is 2 and within the
            // limit of 3.
            float edge = MathF.Min(MathF.Min(centre.X - zone.min.X, zone.max.X - centre.X), MathF.Min(centre.Y - zone.min.Y, zone.max.Y - centre.Y));
            Assert.True(edge <= 3, $"the PVPOut at ({centre.X}, {centre.Y}) is {edge} units inside its zone, not at its boundary");
        }
    }

    [Fact]
    public void Teleporters_send_players_to_ground_outside_every_teleporter()
    {
        var pads = world.List("teleporters").Select(WorldData.Area).ToList();
        Assert.NotEmpty(pads);
        foreach (var t in world.List("teleporters"))
        {
            var to = WorldData.Point(t.GetProperty("destination"));
            // The destination is compared with every pad, not just its own, since arriving on
            // another one could send the player on again.
            Assert.DoesNotContain(pads, p => WorldData.Inside(p, to));
        }
    }

    [Fact]
    public void King_dragon_spawns_once_inside_the_boss_area_and_every_spawn_is_well_formed()
    {
        var spawns = world.List("monsterSpawns").ToList();
        // Fails both when there is no King Dragon entry and when there are several, then returns
        // the one found.
        var king = Assert.Single(spawns, m => m.GetProperty("template").GetString() == "King Dragon");
        Assert.Equal(1, king.GetProperty("count").GetInt32());
        Assert.True(WorldData.Inside(BossArea, WorldData.Point(king.GetProperty("positions")[0])));

        var ids = spawns.Select(m => m.GetProperty("id").GetString()!).ToList();
        // Aggro areas refer to their owner by id, so a duplicate would make that reference
        // ambiguous.
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.Ordinal).Count());
        foreach (var m in spawns)
        {
            Assert.False(string.IsNullOrEmpty(m.GetProperty("template").GetString()));
            // The layout states the number of monsters twice, as count and as the list of
            // positions, and the two must agree.
            Assert.Equal(m.GetProperty("count").GetInt32(), m.GetProperty("positions").GetArrayLength());
        }
        foreach (var a in world.List("aggroAreas"))
        {
            Assert.Contains(a.GetProperty("owner").GetString(), ids);
            Assert.True(a.GetProperty("radius").GetSingle() > 0);
        }
    }

    [Fact]
    public void Monster_levels_rise_with_the_walk_from_town()
    {
        // The King Dragon is left out of the comparison. Each other group is placed by its centre,
        // not by its individual positions.
        var spawns = world.List("monsterSpawns")
            .Where(m => m.GetProperty("template").GetString() != "King Dragon")
            .Select(m => (id: m.GetProperty("id").GetString(), level: m.GetProperty("level").GetInt32(), steps: world.Steps(WorldData.Point(m.GetProperty("centre")))))
            .ToList();
        Assert.True(spawns.Count >= 2);
        // A detour of a few dozen steps may put a weaker group a little farther out; more than that is a misplaced spawn.
        const int slack = 80;
        // Every ordered pair is compared. With a level 5 group at 100 steps, a level 4 group at
        // 170 is within the slack and passes, but at 190 it fails. A group never exceeds its own
        // distance, so pairing it with itself does nothing.
        foreach (var near in spawns)
            foreach (var far in spawns)
                if (far.steps > near.steps + slack) Assert.True(far.level >= near.level, $"{far.id} (level {far.level}, {far.steps} steps) is weaker than nearer {near.id} (level {near.level}, {near.steps} steps)");
        // Equal levels everywhere would satisfy the loop above, so at least one real rise is
        // required.
        Assert.True(spawns.Max(s => s.level) > spawns.Min(s => s.level));
    }
}
