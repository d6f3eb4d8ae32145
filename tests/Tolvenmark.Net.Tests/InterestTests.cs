namespace Tolvenmark.Net.Tests;

using System.Numerics;

/// <summary>Which connections observe an object with a proximity component, rebuilt through the grid of players.</summary>
public class InterestTests
{
    /// <summary>One client whose player stands at the origin and one "near" object (view range 5) at start.</summary>
    static (Harness h, NetworkClient client, NetworkIdentity near) Scene(Vector2 start)
    {
        var h = new Harness();
        var client = h.AddClient();
        h.server.spawned[client.localPlayer!.netId].transform.position = Vector2.Zero;
        var go = h.server.registry.Create("near");
        go.transform.position = start;
        h.server.Spawn(go);
        h.Pump(seconds: 0.1);
        return (h, client, go.GetComponent<NetworkIdentity>()!);
    }

    static void Rebuild(Harness h) => h.Pump(1, seconds: 1.01);

    [Fact]
    public void An_object_moving_along_the_edge_of_the_view_range_is_not_respawned()
    {
        var (h, client, near) = Scene(new Vector2(4.8f, 0));
        using var _ = h;
        var conn = h.ConnectionOf(client);
        var copy = client.spawned[near.netId];

        // Round the player at distances that swing across the view range but stay inside the leave range.
        for (int step = 0; step < 24; step++)
        {
            double angle = step * Math.PI / 12;
            float distance = step % 2 == 0 ? 5.4f : 4.9f;
            near.transform.position = new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * distance;
            Rebuild(h);
            Assert.Contains(conn, near.observers);
            Assert.Same(copy, client.spawned.GetValueOrDefault(near.netId));
        }
        Assert.True(copy.isAlive);
    }

    [Theory]
    // observed before, distance, observed after one rebuild
    [InlineData(true, 4.0f, true)]
    [InlineData(true, 5.5f, true)]    // between the view and the leave range: kept
    [InlineData(true, 5.8f, false)]   // beyond the leave range (5.75): hidden
    [InlineData(false, 5.5f, false)]  // between them, not yet observed: not shown
    [InlineData(false, 5.0f, true)]   // at the view range: shown
    public void Entering_takes_the_view_range_and_leaving_a_little_more(bool observedBefore, float distance, bool observedAfter)
    {
        var (h, client, near) = Scene(new Vector2(observedBefore ? 1 : 20, 0));
        using var _ = h;
        var conn = h.ConnectionOf(client);
        Assert.Equal(observedBefore, near.observers.Contains(conn));
        near.transform.position = new Vector2(0, -distance);
        Rebuild(h);
        Assert.Equal(observedAfter, near.observers.Contains(conn));
        Assert.Equal(observedAfter, client.spawned.ContainsKey(near.netId));
    }

    [Fact]
    public void Grid_rebuild_finds_exactly_the_players_within_range_across_cells_and_negative_coordinates()
    {
        using var h = new Harness();
        var random = new Random(5);
        Vector2 Somewhere() => new((float)(random.NextDouble() * 60 - 30), (float)(random.NextDouble() * 60 - 30));
        var clients = Enumerable.Range(0, 12).Select(_ => h.AddClient()).ToList();
        var players = clients.Select(c => h.server.spawned[c.localPlayer!.netId]).ToList();
        foreach (var p in players) p.transform.position = Somewhere();
        var objects = Enumerable.Range(0, 40).Select(_ =>
        {
            var go = h.server.registry.Create("near");
            go.transform.position = Somewhere();
            h.server.Spawn(go);
            return go.GetComponent<NetworkIdentity>()!;
        }).ToList();

        // Each round moves every player and compares the rebuilt sets with the rule itself.
        for (int round = 0; round < 3; round++)
        {
            foreach (var p in players) p.transform.position = Somewhere();
            var before = objects.ToDictionary(o => o, o => o.observers.ToHashSet());
            Rebuild(h);
            foreach (var o in objects)
            {
                var expected = clients.Where((c, i) =>
                {
                    float d = Vector2.Distance(players[i].transform.position, o.transform.position);
                    return d <= 5 || (d <= 5.75f && before[o].Contains(h.ConnectionOf(c)));
                }).Select(h.ConnectionOf).ToHashSet();
                Assert.Equal(expected, o.observers.ToHashSet());
            }
        }
    }

    [Fact]
    public void Force_hidden_removes_every_observer_and_the_owner_keeps_its_far_object()
    {
        var (h, client, near) = Scene(new Vector2(2, 0));
        using var _ = h;
        var conn = h.ConnectionOf(client);
        near.GetComponent<NetworkProximityChecker>()!.forceHidden = true;
        h.Pump(1);
        Assert.Empty(near.observers);
        Assert.False(client.spawned.ContainsKey(near.netId));

        var owned = h.server.registry.Create("near");
        owned.transform.position = new Vector2(100, 100);
        h.server.Spawn(owned, conn);
        Rebuild(h);
        Assert.Contains(conn, owned.GetComponent<NetworkIdentity>()!.observers);
    }
}
