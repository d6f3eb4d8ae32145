/*
 * Checks walkable grids, the path search over them and the agents that follow the paths. The mesh
 * tests draw small maps as text and query the mesh directly, while the agent tests install a
 * NavMeshSystem in a world and let World.Step search the pending paths and move the agents. The
 * last class builds a mesh from a scene's tile map and colliders. Setting a destination only
 * queues a search, so corners are read after a step or an UpdatePaths call. In the drawn maps a
 * cell is one unit wide, so cell (x, y) has its centre at (x + 0.5, y + 0.5).
 */
namespace Tolvenmark.Engine.Tests.Navigation;

using System.Numerics;
using Tolvenmark.Engine.Navigation;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Tilemaps;

public class NavMeshTests
{
    // '.' floor, '#' wall; first row is the top (y = height - 1).
    internal static NavMesh Map(params string[] rows)
    {
        // The width comes from the first row, so there must be at least one row and the others
        // must be as long; a shorter one would fail on its index below.
        int h = rows.Length, w = rows[0].Length;
        var mesh = new NavMesh(w, h, 1, Vector2.Zero);
        // Text runs downwards and y upwards, so row r fills y = h - 1 - r: with five rows, row 0
        // is y = 4 and row 4 is y = 0.
        for (int r = 0; r < h; r++)
            for (int x = 0; x < w; x++)
                mesh.SetWalkable(x, h - 1 - r, rows[r][x] == '.');
        return mesh;
    }

    static void AssertWalkable(NavMesh mesh, Vector2[] corners)
    {
        // Checks each pair of neighbouring corners, because corners that are themselves on the
        // mesh can still be joined by a line that cuts through a wall. With fewer than two corners
        // there is nothing to check.
        for (int i = 1; i < corners.Length; i++)
            Assert.True(mesh.LineOfSight(corners[i - 1], corners[i]), $"segment {i} {corners[i - 1]} -> {corners[i]} leaves the mesh");
    }

    /// <summary>
    /// The wall fills x 4 to 5 and y 0 to 4, so the one way between the two sides is the top row, y
    /// 4 to 5.
    /// </summary>
    static readonly string[] WallWithGap =
    [
        "..........",
        "....#.....",
        "....#.....",
        "....#.....",
        "....#.....",
    ];

    [Fact]
    public void A_path_goes_around_an_obstacle_with_corners_only_where_it_turns()
    {
        var mesh = Map(WallWithGap);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector2(1.5f, 0.5f), new Vector2(8.5f, 0.5f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(new Vector2(1.5f, 0.5f), path.corners[0]);
        Assert.Equal(new Vector2(8.5f, 0.5f), path.corners[^1]);
        AssertWalkable(mesh, path.corners);
        Assert.InRange(path.corners.Length, 3, 4);                   // up over the wall's end and down again
        Assert.Contains(path.corners, c => c.Y > 4);
        // the shortest way touches the wall's top corners (4, 4) and (5, 4): 10.25 long
        float shortest = Vector2.Distance(new Vector2(1.5f, 0.5f), new Vector2(4, 4)) + 1 + Vector2.Distance(new Vector2(5, 4), new Vector2(8.5f, 0.5f));
        // The two slanted parts are about 4.30 and 4.95 long, plus 1 along the wall's top. The
        // upper bound of 15% more, about 11.8, lets the path pass a little away from the corners
        // but refuses a real detour.
        Assert.InRange(path.length, shortest, shortest * 1.15f);

        // A new mesh and a new path object, so equal corners cannot come from anything kept from
        // the first search.
        var again = new NavMeshPath();
        Map(WallWithGap).CalculatePath(new Vector2(1.5f, 0.5f), new Vector2(8.5f, 0.5f), again);
        Assert.Equal(path.corners, again.corners);                    // a second build finds the same path
    }

    [Fact]
    public void An_unreachable_point_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        // Cells 8 and 9 of the second row form a closed room: wall above, below and to the left,
        // and the map's edge to the right.
        var mesh = Map(
            ".......###",
            ".......#..",
            ".......###",
            "..........");
        var path = new NavMeshPath();
        // A partial path still counts as success, so callers must read the status to learn whether
        // the goal is reached.
        Assert.True(mesh.CalculatePath(new Vector2(0.5f, 0.5f), new Vector2(8.5f, 2.5f), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The goal (8.5, 2.5) is 1.5 from the edge x = 7 and also 1.5 from y = 1 below the room.
        // The walk decides the tie: about 6.8 to the first against 8.0 to the second.
        var end = path.corners[^1];
        // nearest reachable cell: just left of the room's wall (the cell below the room is as near but farther to walk)
        Assert.InRange(end.X, 6.99f, 7f);
        Assert.Equal(2.5f, end.Y, 4);
        AssertWalkable(mesh, path.corners);
    }

    [Fact]
    public void No_path_from_off_the_mesh_or_to_a_point_that_is_not_a_number()
    {
        var mesh = Map(WallWithGap);
        var path = new NavMeshPath { };
        // A search that succeeds comes first, so the path holds corners that a failed search could
        // spoil.
        mesh.CalculatePath(new Vector2(0.5f, 0.5f), new Vector2(2.5f, 0.5f), path);
        var before = path.corners;
        // The start (4.5, 1.5) lies in a wall cell. Unlike an unreachable goal, a start off the
        // mesh gives no partial path.
        Assert.False(mesh.CalculatePath(new Vector2(4.5f, 1.5f), new Vector2(8.5f, 0.5f), path));
        Assert.False(mesh.CalculatePath(new Vector2(0.5f, 0.5f), new Vector2(float.NaN, 0.5f), path));
        // Compares the reference, not the contents: a failed search must leave the very same array
        // in place.
        Assert.Same(before, path.corners);
    }

    /// <summary>
    /// Both wall edges, x = 4 and x = 5, are 0.5 away from (4.5, 2.5), so a radius of 1 finds one
    /// and 0.4 finds none. The point at x = -3 is 3 from the map, within its radius of 5. Where
    /// nothing is found, ex and ey are not compared.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1f, true, 0.5f, 0.5f)]     // on the mesh: the point itself
    [InlineData(4.5f, 2.5f, 1f, true, 4f, 2.5f)]       // inside the wall: nearest edge (left side wins ties)
    [InlineData(4.5f, 2.5f, 0.4f, false, 0f, 0f)]      // too far for the radius
    [InlineData(-3f, 0.5f, 5f, true, 0f, 0.5f)]        // outside the map
    public void Sample_position_finds_the_nearest_walkable_point_within_the_radius(float x, float y, float radius, bool found, float ex, float ey)
    {
        var mesh = Map(WallWithGap);
        Assert.Equal(found, mesh.SamplePosition(new Vector2(x, y), radius, out var hit));
        if (!found) return;
        // Two decimals leave room for a result placed just inside the cell's edge.
        Assert.Equal(ex, hit.position.X, 2);
        Assert.Equal(ey, hit.position.Y, 2);
    }

    [Fact]
    public void Mesh_ray_cast_stops_at_the_wall_with_its_normal()
    {
        var mesh = Map(WallWithGap);
        // True means the ray was blocked. It starts at x = 1.5 and meets the wall's left face at x
        // = 4, hence the distance 2.5, and the normal points back towards the start.
        Assert.True(mesh.Raycast(new Vector2(1.5f, 1.5f), new Vector2(8.5f, 1.5f), out var hit));
        Assert.Equal(new Vector2(4, 1.5f), hit.position);
        Assert.Equal(new Vector2(-1, 0), hit.normal);
        Assert.Equal(2.5f, hit.distance, 4);
        // The top row is open all the way, so the ray is clear, and the reused variable must now
        // say that nothing was hit.
        Assert.False(mesh.Raycast(new Vector2(1.5f, 4.5f), new Vector2(8.5f, 4.5f), out hit));
        Assert.False(hit.hit);
    }

    [Fact]
    public void Built_from_a_tile_map_with_subdivided_cells()
    {
        var grid = TilemapJson.Parse("""
            { "origin": [10, 20], "cellSize": 2,
              "palette": [ {"symbol":"g","name":"grass"}, {"symbol":"#","name":"rock","walkable":false} ],
              "layers": [ { "name": "ground", "rows": ["g#g", "ggg"] } ] }
            """);
        // Three by two tiles of size 2, each split in 2 per side, give 6 by 4 cells of size 1. The
        // rock is in the top row and covers x 12 to 14, y 22 to 24; (9, 21) is left of the origin.
        var mesh = NavMesh.FromTiles(grid, 2);
        Assert.Equal((6, 4, 1f), (mesh.width, mesh.height, mesh.cellSize));
        Assert.True(mesh.IsOnMesh(new Vector2(11, 23)));
        Assert.False(mesh.IsOnMesh(new Vector2(13, 23)));
        Assert.False(mesh.IsOnMesh(new Vector2(9, 21)));
        // The box covers 10.25 to 11.75 in x and 20.25 to 21.75 in y, so the cell around (10.5,
        // 20.5) is lost and the one around (12.5, 20.5) is not.
        mesh.BlockBox(Bounds2D.FromCenterSize(new Vector2(11, 21), new Vector2(1.5f, 1.5f)));
        Assert.False(mesh.IsOnMesh(new Vector2(10.5f, 20.5f)));
        Assert.True(mesh.IsOnMesh(new Vector2(12.5f, 20.5f)));
    }
}

public class NavMeshAgentTests
{
    /// <summary>
    /// A mesh with no walls unless a test adds them, from (0, 0) to (w, h), installed so that the
    /// world's steps drive its agents.
    /// </summary>
    static NavMeshSystem Open(World world, int w = 40, int h = 10) => NavMeshSystem.Install(world, new NavMesh(w, h, 1, Vector2.Zero, walkable: true));

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, true)]
    [InlineData(2f, false)]
    public void Arrives_within_stopping_distance_at_rest_and_brakes_when_asked(float stoppingDistance, bool autoBraking)
    {
        var world = new World(new GameRandom(1));
        var nav = Open(world);
        var a = nav.CreateAgent(new Vector2(1, 5));
        a.stoppingDistance = stoppingDistance;
        a.autoBraking = autoBraking;
        Assert.True(a.SetDestination(new Vector2(30, 5)));
        // Nothing is searched until the world steps, so the distance left is still unknown and
        // reads as infinite.
        Assert.True(a.pathPending);
        Assert.Equal(float.PositiveInfinity, a.remainingDistance);

        var speeds = new List<float>();
        // Pending is part of the condition because the path does not exist before the first step.
        // The limit of 600 steps is 10 s, enough for 29 units at 3.5 per second (about 8.3 s), and
        // ends the loop if the agent never arrives.
        for (int i = 0; i < 600 && (a.hasPath || a.pathPending); i++)
        {
            world.Step(1 / 60f);
            speeds.Add(a.velocity.Length());
            Assert.True(a.velocity.Length() <= a.speed + 1e-4f);
        }
        Assert.False(a.hasPath);
        Assert.Equal(Vector2.Zero, a.velocity);
        Assert.Equal(30 - stoppingDistance, a.position.X, 2);
        Assert.Equal(3.5f, speeds.Max(), 2);
        // speeding up at the acceleration: 8 units/s² reaches 3.5 after about 0.44 s
        Assert.InRange(speeds.FindIndex(s => s >= 3.49f), 24, 29);
        // The last entry is the step of arrival, where the velocity is already zero, so the one
        // before it shows how fast the agent came in.
        float lastMoving = speeds[^2];
        if (autoBraking) Assert.True(lastMoving < 1f, $"braked to {lastMoving}");
        else Assert.Equal(3.5f, lastMoving, 2);
    }

    [Fact]
    public void Agents_keep_their_own_corners_while_the_shared_path_is_searched_again_for_others()
    {
        var world = new World(new GameRandom(1));
        var nav = NavMeshSystem.Install(world, NavMeshTests.Map(
            "....................",
            "....#......#........",
            "....#......#....#...",
            "....#......#....#...",
            "...........#....#..."));
        // A fixed seed gives the same destinations on every run, so a failure can be repeated.
        var rng = new Random(5);
        var agents = new List<NavMeshAgent>();
        // The remainders by 3 and by 4 pair up differently for all 12 agents, so each starts in a
        // cell of its own, left of the first wall.
        for (int i = 0; i < 12; i++) agents.Add(nav.CreateAgent(new Vector2(0.5f + (i % 3), 0.5f + (i % 4))));
        for (int round = 0; round < 20; round++)
        {
            foreach (var a in agents) a.SetDestination(new Vector2(rng.Next(20) + 0.5f, rng.Next(5) + 0.5f));
            // The searches run before StepAgents moves anyone. The check below searches from
            // a.position, so walking first would compare paths with different starts.
            nav.UpdatePaths(0);
            // Each agent's corners are what a search of its own would find.
            foreach (var a in agents)
            {
                var own = new NavMeshPath();
                Assert.True(nav.mesh.CalculatePath(a.position, a.requestedDestination, own));
                // The first corner is expected to be the agent's own position and the rest those
                // of the separate search. An empty result is handled apart because slicing it from
                // 1 would throw.
                Assert.Equal(own.corners.Length > 0 ? [a.position, .. own.corners[1..]] : [], a.pathCorners);
            }
            // Agents walk part of their way, so the next round replaces paths from new places.
            nav.StepAgents(0.2f);
        }
    }

    [Fact]
    public void Warp_off_the_mesh_moves_nothing_and_keeps_the_path()
    {
        var world = new World(new GameRandom(1));
        var nav = Open(world);
        var a = nav.CreateAgent(new Vector2(1, 5));
        a.SetDestination(new Vector2(20, 5));
        // The step finds the path and starts the walk, so there is a path that a refused warp
        // could lose.
        world.Step(0.1f);
        var at = a.position;
        Assert.False(a.Warp(new Vector2(-5, 5)));
        Assert.Equal(at, a.position);
        Assert.True(a.hasPath);
        // A warp that lands on the mesh moves the agent and drops the path, which was made for the
        // old place.
        Assert.True(a.Warp(new Vector2(10, 2)));
        Assert.Equal(new Vector2(10, 2), a.position);
        Assert.False(a.hasPath);
    }

    [Fact]
    public void A_carving_obstacle_that_blocks_the_path_makes_the_agent_walk_around_it()
    {
        var world = new World(new GameRandom(1));
        var nav = Open(world, 20, 9);
        var a = nav.CreateAgent(new Vector2(1.5f, 4.5f));
        a.SetDestination(new Vector2(18.5f, 4.5f));
        world.Step(0.1f);
        Assert.Equal(2, a.pathCorners.Length); // straight

        // Centred at (10, 4.5) with size 1 by 7, the wall covers y 1 to 8 of a map 9 high. A strip
        // one cell high stays open at the top and the bottom, so a way round exists.
        var wall = nav.CreateObstacle(new Vector2(10, 4.5f));
        wall.size = new Vector2(1, 7);
        wall.carving = true;
        world.Step(0.02f);
        Assert.False(nav.mesh.IsOnMesh(new Vector2(10, 4.5f)));
        // The step after carving may leave the new search still waiting or already done; in both
        // cases the old straight path of two corners must be gone.
        Assert.True(a.pathPending || a.pathCorners.Length > 2);
        for (int i = 0; i < 600 && (a.hasPath || a.pathPending); i++)
        {
            world.Step(0.02f);
            // Checked after every step, so an agent cutting through the carved cells is caught
            // even if it arrives in the end.
            Assert.True(nav.mesh.IsOnMesh(a.position));
        }
        Assert.Equal(new Vector2(18.5f, 4.5f), a.position);

        nav.DestroyObstacle(wall);
        // No step in between: destroying the obstacle gives its cells back at once.
        Assert.True(nav.mesh.IsOnMesh(new Vector2(10, 4.5f)));
    }

    [Fact]
    public void Free_velocity_slides_along_the_edge_and_decays_without_a_path()
    {
        var world = new World(new GameRandom(1));
        var nav = Open(world, 10, 10);
        var a = nav.CreateAgent(new Vector2(9.8f, 5));
        // In 0.1 s this velocity would carry the agent 0.4 each way. The map ends at x = 10, so x
        // cannot go from 9.8 to 10.2, while y can rise from 5 to nearly 5.4; the bound of 5.3
        // leaves room for the decay.
        a.velocity = new Vector2(4, 4);
        world.Step(0.1f);
        Assert.Equal(9.8f, a.position.X, 4); // blocked in x by the map's edge
        Assert.True(a.position.Y > 5.3f);
        Assert.True(a.velocity.Length() < new Vector2(4, 4).Length());
    }
}

/// <summary>
/// Builds a mesh from a whole world: the tile map gives the floor, and colliders then take cells
/// away depending on their layer, trigger flag and body.
/// </summary>
public class NavMeshFromSceneTests
{
    [Fact]
    public void Scene_mesh_takes_the_tile_map_and_solid_colliders_without_bodies_on_the_obstacle_layers()
    {
        var world = new World(new GameRandom(1));
        world.CreateObject("map").AddComponent<Tilemap>().grid = TilemapJson.Parse("""
            { "width": 10, "height": 4, "palette": [ {"symbol":"g","name":"grass"} ], "layers": [ { "name": "ground", "fill": "g" } ] }
            """);
        // Places a box collider of default size centred on the given point, so looking up that
        // same point tells whether the object blocked the mesh.
        Collider2D Put(string name, Vector2 at, int layer = Layers.Default, bool trigger = false, bool body = false)
        {
            var go = world.CreateObject(name);
            go.layer = layer;
            go.transform.position = at;
            if (body) go.AddComponent<Rigidbody2D>().isKinematic = true;
            var c = go.AddComponent<BoxCollider2D>();
            c.isTrigger = trigger;
            return c;
        }
        Put("house", new Vector2(1.5f, 1.5f));
        Put("zone", new Vector2(3.5f, 1.5f), trigger: true);
        Put("monster", new Vector2(5.5f, 1.5f), layer: Layers.Monster, body: true);
        Put("crate", new Vector2(7.5f, 1.5f), layer: Layers.Water);
        var tree = world.CreateObject("tree");
        // The tree stands where four cells meet. The point (8.8, 2.8) tested below is about 0.28
        // from its centre, within the radius of 0.4.
        tree.transform.position = new Vector2(9, 3);
        tree.AddComponent<CircleCollider2D>().radius = 0.4f;

        var mesh = NavMesh.FromScene(world);
        Assert.False(mesh.IsOnMesh(new Vector2(1.5f, 1.5f)));
        Assert.True(mesh.IsOnMesh(new Vector2(3.5f, 1.5f)));
        Assert.True(mesh.IsOnMesh(new Vector2(5.5f, 1.5f)));
        Assert.True(mesh.IsOnMesh(new Vector2(7.5f, 1.5f)));
        Assert.False(mesh.IsOnMesh(new Vector2(8.8f, 2.8f)));
        Assert.True(mesh.IsOnMesh(new Vector2(7.5f, 3.5f)));
        // The crate was ignored above because of its layer. With the Water bit added to the mask,
        // the same crate blocks its cell.
        Assert.False(NavMesh.FromScene(world, (1 << Layers.Default) | (1 << Layers.Water)).IsOnMesh(new Vector2(7.5f, 1.5f)));
    }
}
