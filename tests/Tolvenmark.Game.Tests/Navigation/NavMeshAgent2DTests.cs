/*
 * Tests the 2D navigation components, each of which drives a hidden agent or obstacle on the
 * navigation mesh and keeps it in line with its game object. Maps builds a world with a mesh
 * installed and puts creatures on it, and LogCapture collects the messages that some tests expect.
 * A test sets a destination, warp or obstacle setting, steps the world by hand where the effect
 * needs frames, and compares the object with the hidden state. Step lengths and counts matter,
 * since some changes show only one or two frames later.
 */
namespace Tolvenmark.Game.Tests.Navigation;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Navigation;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using EngineWorld = Tolvenmark.Engine.World;

/// <summary>Collects log lines for one test.</summary>
sealed class LogCapture : IDisposable
{
    // Only this thread's lines: other tests log beside this one.
    readonly Log.ThreadCapture capture = Log.CaptureThisThread();
    /// <summary>
    /// Builds a new list at each access, so a list taken earlier does not gain later lines.
    /// </summary>
    public List<string> lines => capture.Entries.Select(e => e.Message).ToList();
    public void Dispose() => capture.Dispose();
}

static class Maps
{
    /// <summary>An open field, or rows of '.' floor and '#' wall (first row at the top).</summary>
    public static EngineWorld World(params string[] rows)
    {
        var world = new EngineWorld(new GameRandom(1));
        NavMesh mesh;
        // Called without rows, this gives an open field of 60 x 40 cells of size 1.
        if (rows.Length == 0) mesh = new NavMesh(60, 40, 1, Vector2.Zero, walkable: true);
        else
        {
            mesh = new NavMesh(rows[0].Length, rows.Length, 1, Vector2.Zero);
            // Text runs from the top down while mesh y grows upwards, so row r becomes y =
            // rows.Length - 1 - r: of 4 rows, the first lands at y = 3 and the last at y = 0. The
            // first row sets the width for all, so a shorter row after it would throw.
            for (int r = 0; r < rows.Length; r++)
                for (int x = 0; x < rows[0].Length; x++)
                    mesh.SetWalkable(x, rows.Length - 1 - r, rows[r][x] == '.');
        }
        NavMeshSystem.Install(world, mesh);
        return world;
    }

    /// <summary>
    /// Position, body and box are in place before the agent is added last. A null body means no
    /// Rigidbody2D at all, and the optional box is 1 x 1, with a half-extent of 0.5.
    /// </summary>
    public static NavMeshAgent2D Creature(EngineWorld world, Vector2 at, bool box = false, RigidbodyType2D? body = null)
    {
        var go = world.CreateObject("creature");
        go.transform.position = at;
        if (body is RigidbodyType2D t) go.AddComponent<Rigidbody2D>().bodyType = t;
        if (box) go.AddComponent<BoxCollider2D>().size = Vector2.One;
        return go.AddComponent<NavMeshAgent2D>();
    }
}

public class NavMeshAgent2DTests
{
    [Fact]
    public void Without_a_body_the_creature_stands_on_its_agent_every_frame()
    {
        var world = Maps.World();
        var c = Maps.Creature(world, new Vector2(2, 2));
        c.destination = new Vector2(20, 10);
        for (int i = 0; i < 120; i++)
        {
            world.Step(1 / 60f);
            Assert.Equal(c.truePosition, c.transform.position);
        }
        // Without this check the equality above would also hold for an agent that never moved.
        Assert.True(c.transform.position.X > 5);
    }

    /// <summary>
    /// The drifts lie 0.1 to either side of each tolerance, so a shifted threshold flips at least
    /// one case.
    /// </summary>
    [Theory]
    [InlineData(true, 0.9f, false)]   // 1 x 1 box: tolerance twice the larger half-extent, 1
    [InlineData(true, 1.1f, true)]
    [InlineData(false, 1.9f, false)]  // no collider: tolerance 2
    [InlineData(false, 2.1f, true)]
    public void Stuck_test_pulls_the_agent_back_beyond_twice_the_half_extent(bool box, float drift, bool pulledBack)
    {
        var world = Maps.World();
        var c = Maps.Creature(world, new Vector2(5, 5), box, RigidbodyType2D.Dynamic);
        c.destination = new Vector2(40, 5);
        // Gives the agent its path first; otherwise a missing path at the end would prove nothing
        // about the pull-back.
        world.Step(0.02f);
        Assert.True(c.hasPath);

        using var log = new LogCapture();
        // the 2D physics held the body back while the agent walked on
        c.transform.position = c.truePosition - new Vector2(drift, 0);
        // One millisecond is also too short for the agent's own walk to use up the 0.1 margin
        // between drift and tolerance.
        world.Step(0.001f); // a frame without a fixed step
        Assert.Equal(pulledBack, log.lines.Contains("stopped agent because of collision in 2D plane"));
        // A pull-back also drops the path, while a tolerated drift leaves the agent walking.
        Assert.Equal(!pulledBack, c.hasPath);
        if (pulledBack) Assert.Equal(c.transform.position, c.truePosition);
    }

    [Fact]
    public void A_dynamic_body_blocked_by_a_wall_gets_its_agent_pulled_back()
    {
        var world = Maps.World();
        // The wall is only a collider and the mesh under it stays walkable, so the agent plans
        // straight through while the body is held back.
        var wall = world.CreateObject("wall");
        wall.transform.position = new Vector2(10, 5);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(1, 20);
        var c = Maps.Creature(world, new Vector2(5, 5), box: true, RigidbodyType2D.Dynamic);
        using var log = new LogCapture();
        c.destination = new Vector2(20, 5);
        for (int i = 0; i < 200; i++) world.Step(0.02f);
        // The wall's near face is at 10 - 0.5 = 9.5 and the creature's half width is 0.5, so its
        // centre can get no further than 9; 1e-3 allows for rounding.
        Assert.True(c.transform.position.X <= 9f + 1e-3f);
        Assert.Contains("stopped agent because of collision in 2D plane", log.lines);
        Assert.False(c.hasPath);
        Assert.True(Vector2.Distance(c.transform.position, c.truePosition) <= 1f);
    }

    [Fact]
    public void Warp_off_the_mesh_leaves_creature_and_agent_where_they_were()
    {
        var world = Maps.World();
        var c = Maps.Creature(world, new Vector2(3, 3));
        world.Step(0.02f);
        // The mesh starts at x = 0, so x = -10 is well outside. The refused warp returns false and
        // must move neither the object nor the agent.
        Assert.False(c.Warp(new Vector2(-10, 3)));
        Assert.Equal(new Vector2(3, 3), c.transform.position);
        Assert.Equal(new Vector2(3, 3), c.truePosition);
        Assert.True(c.Warp(new Vector2(30, 20)));
        Assert.Equal(new Vector2(30, 20), c.transform.position);
        Assert.True(c.isOnNavMesh);
    }

    [Fact]
    public void Settings_reach_the_hidden_agent_and_paths_come_back_in_the_plane()
    {
        // A wall at x = 4 fills y = 0 to 2 and leaves only the top row open, so the way from (1.5,
        // 0.5) to (8.5, 0.5) has to climb over it.
        var world = Maps.World(
            "..........",
            "....#.....",
            "....#.....",
            "....#.....");
        var go = world.CreateObject("m");
        go.transform.position = new Vector2(1.5f, 0.5f);
        // The fields are set before the component is added, so the hidden agent has to take them
        // over. Acceleration is left out, and 8 is what the component has by default.
        var c = go.AddComponent(new NavMeshAgent2D { _speed = 2, _stoppingDistance = 0.5f, _autoBraking = false }) as NavMeshAgent2D;
        Assert.Equal((2f, 0.5f, false, 8f), (c!.speed, c.stoppingDistance, c.autoBraking, c.acceleration));
        var path = new NavMeshPath2D();
        Assert.True(c.CalculatePath(new Vector2(8.5f, 0.5f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        // CalculatePath fills only the path it is given; the agent itself must not start to walk.
        Assert.False(c.hasPath);
        c.SetDestination(new Vector2(8.5f, 0.5f));
        world.Step(0.02f);
        Assert.Equal(c.transform.position, c.path.corners[0]);
        Assert.Equal(new Vector2(8.5f, 0.5f), c.path.corners[^1]);
        c.ResetMovement();
        Assert.False(c.hasPath);
        Assert.Equal(Vector2.Zero, c.velocity);
    }

    [Fact]
    public void Destroying_the_component_removes_its_hidden_agent()
    {
        var world = Maps.World();
        var c = Maps.Creature(world, new Vector2(3, 3));
        var nav = NavMeshSystem.Get(world)!;
        Assert.Single(nav.Agents);
        // The agent count is read one step after the destroy call, by which time the hidden agent
        // must be gone.
        world.Destroy(c.gameObject);
        world.Step(0.02f);
        Assert.Empty(nav.Agents);
    }
}

public class NavMeshObstacle2DTests
{
    [Fact]
    public void A_turned_obstacle_turns_the_hidden_one_the_other_way_and_carves_its_box()
    {
        var world = Maps.World();
        var go = world.CreateObject("door");
        go.transform.position = new Vector2(20, 20);
        go.transform.rotation = 30;
        go.transform.localScale = new Vector2(2, 1);
        var o = go.AddComponent<NavMeshObstacle2D>();
        // The scale of (2, 1) makes this 8 x 1 in the world, so the box reaches 4 from its centre
        // along its length and 0.5 across.
        o.size = new Vector2(4, 1);
        o.carve = true;
        o.shape = NavMeshObstacleShape.Capsule;
        // Asking for a capsule has no effect: the shape stays a box.
        Assert.Equal(NavMeshObstacleShape.Box, o.shape);
        world.Step(0.02f); // the component hands its settings over in Update,
        world.Step(0.02f); // the mesh is carved at the start of the next frame
        Assert.Equal(new Vector3(0, -30, 0), o.hiddenRotation);
        var mesh = NavMeshSystem.Get(world)!.mesh;
        // Unit vector along the turned box; PI / 6 is the 30 degrees set above.
        var along = new Vector2(MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6));
        Assert.False(mesh.IsOnMesh(go.transform.position + along * 3.5f));   // 8 long after scaling, turned 30°
        // The axis turned a quarter clockwise, so this point lies 2.5 across the box, clear of its
        // half thickness of 0.5.
        Assert.True(mesh.IsOnMesh(go.transform.position + new Vector2(along.Y, -along.X) * 2.5f));
        Assert.True(mesh.IsOnMesh(go.transform.position + new Vector2(4, 0) + new Vector2(0, -1.5f)));

        // Giving the ground back takes the same two frames as carving it.
        o.carve = false;
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.True(mesh.IsOnMesh(go.transform.position));
    }

    [Fact]
    public void Iterations_component_logs_the_change_and_sets_the_budget()
    {
        var world = Maps.World();
        using var log = new LogCapture();
        // No step follows, so the new budget must be applied and logged while the component is
        // being added. That is why the capture opens first.
        world.CreateObject("scene").AddComponent(new NavMeshPathfindingIterationsPerFrame { iterations = 250 });
        Assert.Contains("Setting NavMesh Pathfinding Iterations Per Frame from 100 to 250", log.lines);
        Assert.Equal(250, NavMeshSystem.Get(world)!.pathfindingIterationsPerFrame);
    }
}
