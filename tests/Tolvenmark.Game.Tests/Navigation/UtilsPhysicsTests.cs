/*
 * Checks helpers for distances between colliders, walk destinations, start positions and a ray
 * cast that ignores one object. Most tests place shapes or transforms in a bare world and query
 * them at once, without stepping it. The destination test alone needs a navigation mesh and an
 * agent, since its answers depend on real paths. Expected values follow by hand from the positions
 * and sizes used.
 */
namespace Tolvenmark.Game.Tests.Navigation;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using EngineWorld = Tolvenmark.Engine.World;

public class UtilsPhysicsTests
{
    /// <summary>
    /// A radius above 0 gives a circle and boxSize is ignored; otherwise the result is a square box
    /// with sides of boxSize.
    /// </summary>
    static Collider2D Shape(EngineWorld w, Vector2 at, float boxSize = 0, float radius = 0, Transform? parent = null, string name = "o")
    {
        var go = w.CreateObject(name, parent);
        go.transform.position = at;
        if (radius > 0) { var c = go.AddComponent<CircleCollider2D>(); c.radius = radius; return c; }
        var b = go.AddComponent<BoxCollider2D>();
        b.size = new Vector2(boxSize);
        return b;
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 3f, 1f, 0f, 2f)]       // boxes side by side: face to face
    [InlineData(0f, 0f, 1f, 0f, 3f, 0f, 1f, 1.5f)]     // box and circle above: the circle's bounding box counts
    [InlineData(0f, 0f, 4f, 1f, 0f, 1f, 0f, 0.5f)]     // b inside a: b's position to b's box edge nearest a
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f)]       // same place
    public void Closest_distance_measures_between_the_boxes_points_nearest_each_other(float ax, float ay, float aSize, float bx, float by, float bSize, float bRadius, float expected)
    {
        var w = new EngineWorld(new GameRandom(1));
        var a = Shape(w, new Vector2(ax, ay), aSize);
        var b = Shape(w, new Vector2(bx, by), bSize, bRadius);
        // For the first case, a ends at x = 0.5 and b begins at 2.5, which gives 2. The circle
        // case runs from a's top at 0.5 to the circle's lowest point at 2, which gives 1.5. The
        // last argument is the number of decimals compared.
        Assert.Equal(expected, Utils.ClosestDistance(a, b), 4);
        // Swapping the arguments must not change the distance.
        Assert.Equal(expected, Utils.ClosestDistance(b, a), 4);
        // The probe lies far to the right at a's own height, so the nearest point is the middle of
        // a's right edge.
        Assert.Equal(new Vector2(ax + aSize / 2, ay), a.ClosestPointOnBounds(new Vector2(ax + 10, ay)));
    }

    public static TheoryData<string, float, float, float, float> Destinations => new()
    {
        // name, destination x, y, expected x, y
        { "reachable and near: the point itself", 10.5f, 10.5f, 10.5f, 10.5f },
        { "walled-off room: the end of a partial path to the nearest reachable cell", 20.5f, 3.5f, 20.5f, 5.001f },
        { "reachable only by a detour of 50 or more: stay", 8.5f, 30.5f, 2.5f, 30.5f },
        { "straight but 50 or more away: stay", 55.5f, 30.5f, 2.5f, 30.5f },
        { "off the map near its edge: the edge", 10.5f, -4f, 10.5f, 0.001f },
    };

    [Theory]
    [MemberData(nameof(Destinations))]
    public void Nearest_valid_destination_keeps_walks_short_and_reachable(string name, float dx, float dy, float ex, float ey)
    {
        var rows = new string[32];
        for (int r = 0; r < rows.Length; r++)
        {
            var row = Enumerable.Repeat('.', 60).ToArray();
            int y = rows.Length - 1 - r;
            // From (2.5, 30.5) to (8.5, 30.5) is only 6 in a straight line, but going down to the
            // gap below y = 2 and back up takes 28.5 each way, 57 in all and over the limit of 50.
            if (y >= 2) row[5] = '#';                         // a wall with its gap at the bottom
            if (y is >= 2 and <= 4 && y != 3) { row[19] = row[20] = row[21] = '#'; }
            // Only cell (20, 3) stays floor, so the destination (20.5, 3.5) is walkable but cut
            // off.
            if (y == 3) { row[19] = '#'; row[21] = '#'; }      // a closed room around (20, 3)
            rows[r] = new string(row);
        }
        var world = Maps.World(rows);
        var agent = Maps.Creature(world, new Vector2(2.5f, 30.5f));
        world.Step(0.02f);
        var result = agent.NearestValidDestination(new Vector2(dx, dy));
        // The tolerance of 0.01 absorbs the small inset from cell edges, such as 5.001.
        Assert.True(Math.Abs(ex - result.X) < 0.01f && Math.Abs(ey - result.Y) < 0.01f, $"{name}: got {result}");
    }

    [Fact]
    public void Nearest_start_position_is_by_straight_distance_and_the_first_among_equals()
    {
        var w = new EngineWorld(new GameRandom(1));
        var starts = new[] { new Vector2(-5, 0), new Vector2(5, 0), new Vector2(0, 8) }
            .Select(p => { var go = w.CreateObject("start"); go.transform.position = p; return go.transform; }).ToList();
        // The first two starts are both 5 away in the plane, so the earlier one in the list must
        // win.
        Assert.Same(starts[0], starts.GetNearestStartPosition(new Vector3(0, 0, 3)));
        Assert.Same(starts[1], starts.GetNearestStartPosition(new Vector3(4, 1, 0)));
        Assert.Same(starts[2], starts.GetNearestStartPosition(new Vector3(0, 6, -2)));
        // An empty list throws instead of returning null, so callers need at least one start.
        Assert.Throws<InvalidOperationException>(() => new List<Transform>().GetNearestStartPosition(Vector3.Zero));
    }

    [Fact]
    public void Raycast_without_skips_the_object_and_its_children_and_puts_their_layers_back()
    {
        var w = new EngineWorld(new GameRandom(1));
        var player = Shape(w, new Vector2(1, 1), 1, name: "player");
        player.gameObject.layer = Layers.Player;
        var area = Shape(w, new Vector2(1, 1), 0, 3, player.transform, "area");
        area.gameObject.layer = Layers.Zone;
        // An inactive child, to check that its layer is also left as it was.
        var hidden = w.CreateObject("hidden", player.transform, active: false);
        hidden.layer = Layers.Pet;
        var monster = Shape(w, new Vector2(1.2f, 1), 1, name: "monster");
        monster.gameObject.layer = Layers.Monster;

        // Runs along z, straight through the plane at (1.1, 1), where the player's box, its area
        // and the monster's box all overlap.
        var ray = new Ray(new Vector3(1.1f, 1, -10), Vector3.UnitZ);
        Assert.Same(player, Physics2D.Get(w).GetRayIntersection(ray).collider);
        Assert.Same(monster, Utils.Raycast2DWithout(ray, player.gameObject).collider);
        // Three different layers, so putting one layer back on the whole family would show up.
        Assert.Equal((Layers.Player, Layers.Zone, Layers.Pet), (player.gameObject.layer, area.gameObject.layer, hidden.layer));

        // The point (3, 3) is about 2.83 from the area's centre, inside its radius of 3 but
        // outside both boxes. A hit here would mean the child was not skipped.
        Assert.False(Utils.Raycast2DWithout(new Ray(new Vector3(3, 3, -10), Vector3.UnitZ), player.gameObject));
    }
}
