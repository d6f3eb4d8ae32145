/*
 * Puts a server through forty rounds of random changes and compares its observer sets with what
 * the clients hold. One test gives five clients a world each through Harness; the other runs
 * server and client in one world with one registry. A round first changes positions, hiding and
 * lifetimes, then moves the clock past the rebuild interval, then steps frames with the clock
 * still so that messages arrive, and asserts after that. The random choices of a test come from
 * one seeded generator, so a failing seed replays the same choices.
 */
namespace Tolvenmark.Net.Tests;

using System.Numerics;
using Tolvenmark.Engine;

/// <summary>
/// Long mixed runs of moves, teleports, hides, spawns, destroys and players leaving and coming
/// back: after every rebuild each client holds exactly the objects whose observer set names its
/// connection, and each observer set follows the range rule.
/// </summary>
public class ObserverConsistencyTests
{
    /// <summary>
    /// View must equal the visRange that Harness gives the "near" template. An unobserved object is
    /// shown up to View and an observed one is kept up to Leave, so at 5.4 the answer depends on
    /// the round before.
    /// </summary>
    const float View = 5, Leave = 5.75f;

    /// <summary>
    /// Clients have worlds of their own here, so an object on the server and its copy are matched
    /// by netId, and list contents are compared as well as presence.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    public void Every_client_holds_exactly_what_it_observes_through_mixed_changes(int seed)
    {
        using var h = new Harness();
        var random = new Random(seed);
        // Gives a point in a square of the given side centred on the origin. Size 24 yields
        // coordinates from -12 to 12 for a placement, and size 2 yields at most 1 on each axis, to
        // be added as a step.
        Vector2 Somewhere(float size) => new((float)(random.NextDouble() * size - size / 2), (float)(random.NextDouble() * size - size / 2));
        var clients = Enumerable.Range(0, 5).Select(_ => h.AddClient()).ToList();
        var objects = new List<NetworkIdentity>();
        NetworkIdentity SpawnNear()
        {
            var go = h.server.registry.Create("near");
            // The position is set before Spawn, so the object is already in place when the server
            // first decides who observes it.
            go.transform.position = Somewhere(24);
            h.server.Spawn(go);
            var identity = go.GetComponent<NetworkIdentity>()!;
            objects.Add(identity);
            return identity;
        }
        for (int i = 0; i < 30; i++) SpawnNear();

        for (int round = 0; round < 40; round++)
        {
            foreach (var client in clients)
            {
                var player = PlayerOf(h, client);
                if (player == null)
                {
                    // A player that left comes back on the next round.
                    client.AddPlayer([1]);
                    // There is no player to move until the server has handled the request in the
                    // frames pumped below.
                    continue;
                }
                // Of six equally likely values, one teleports, one destroys and four take a small
                // step, so players often drift across the band between View and Leave.
                switch (random.Next(6))
                {
                    case 0: player.transform.position = Somewhere(24); break; // a teleport
                    case 1: h.server.Destroy(player.gameObject); break;       // back to the character list
                    default: player.transform.position += Somewhere(2); break;
                }
            }
            // The copy made by ToList is needed because SpawnNear adds to objects inside this
            // loop, which would break a live enumeration. Destroyed objects stay in the list, so
            // every pass over it filters by isAlive.
            foreach (var o in objects.Where(o => o.isAlive).ToList())
            {
                // List changes made in the frame in which a connection starts to observe must reach it once.
                var numbers = o.GetComponent<TestMob>()!.numbers;
                if (numbers.Count > 0 && random.Next(3) == 0) numbers.RemoveAt(random.Next(numbers.Count));
                // Adding on each pass leaves at least one entry, so the write below has a valid
                // index even when the removal above emptied the list.
                numbers.Add(round);
                if (random.Next(2) == 0) numbers[random.Next(numbers.Count)] = -round;
                switch (random.Next(12))
                {
                    // The xor flips the flag, so an object hidden in one round can come back in a
                    // later one.
                    case 0: o.GetComponent<NetworkProximityChecker>()!.forceHidden ^= true; break;
                    // A replacement is spawned at once, which keeps thirty objects alive
                    // throughout the run.
                    case 1: h.server.Destroy(o.gameObject); SpawnNear(); break;
                    case 2: o.transform.position = Somewhere(24); break;
                    default: o.transform.position += Somewhere(1); break;
                }
            }
            // One frame of 1.01 seconds makes the rebuild due. The next three leave the clock
            // still, so they deliver messages without bringing on another interval.
            h.Pump(1, seconds: 1.01);
            h.Pump(3);

            foreach (var client in clients)
            {
                var conn = h.server.connections.Values.Single(c => ClientOf(h, c) == client);
                var observed = h.server.spawned.Values.Where(o => o.observers.Contains(conn)).Select(o => o.netId).ToHashSet();
                Assert.Equal(observed, client.spawned.Keys.ToHashSet());
                foreach (var id in observed)
                {
                    var copy = client.spawned[id];
                    Assert.True(copy.isAlive, $"round {round}: a destroyed copy of {id} is still listed");
                    // Order and content must both match. A change sent once in the spawn and again
                    // as an update would show here as a doubled entry.
                    if (copy.GetComponent<TestMob>() is { } mob && h.server.spawned[id].GetComponent<TestMob>() is { } original)
                        Assert.Equal(original.numbers.ToList(), mob.numbers.ToList());
                }

                var player = conn.identity;
                foreach (var o in objects.Where(o => o.isAlive))
                {
                    bool hidden = o.GetComponent<NetworkProximityChecker>()!.forceHidden;
                    // Without a player the distance is infinite and thus beyond Leave, so the
                    // connection must observe none of these objects.
                    float d = player == null ? float.PositiveInfinity : Vector2.Distance(player.transform.position, o.transform.position);
                    bool observing = o.observers.Contains(conn);
                    // Between the two ranges either is right: it depends on what the object was before.
                    if (hidden || d > Leave) Assert.False(observing, $"round {round}: {o} at {d:0.00} from {conn}, hidden {hidden}, is observed");
                    else if (d <= View) Assert.True(observing, $"round {round}: {o} at {d:0.00} from {conn} is not observed");
                }
            }
        }
    }

    /// <summary>
    /// The host variant: the client joins through ConnectHost and steps in the server's world. The
    /// sets are compared twice a round, once before the interval has passed and once after.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void A_host_client_holds_exactly_what_its_connection_observes_through_teleports_hides_and_respawns(int seed)
    {
        var clock = new ManualClock();
        var world = new World(new GameRandom(1));
        var server = new NetworkServer(world, Harness.Registry(world), clock.Read);
        var client = new NetworkClient(world, server.registry, clock.Read);
        server.Start();
        server.AddPlayerRequested = (conn, data) => server.AddPlayerForConnection(conn, server.registry.Create("hero"));
        var random = new Random(seed);
        Vector2 Somewhere(float size) => new((float)(random.NextDouble() * size - size / 2), (float)(random.NextDouble() * size - size / 2));
        // With seconds left at zero the clock stands still, so only work that does not wait for
        // time gets done.
        void Step(int frames, double seconds = 0)
        {
            for (int i = 0; i < frames; i++) { clock.now += seconds; world.Step(0.02f); }
        }
        // Monsters are placed before the host's client joins.
        var objects = new List<NetworkIdentity>();
        NetworkIdentity SpawnNear()
        {
            var go = server.registry.Create("near");
            go.transform.position = Somewhere(20);
            server.Spawn(go);
            var identity = go.GetComponent<NetworkIdentity>()!;
            objects.Add(identity);
            return identity;
        }
        for (int i = 0; i < 25; i++) SpawnNear();
        client.ConnectHost(server);
        Step(3);
        try
        {
            for (int round = 0; round < 40; round++)
            {
                var conn = server.localConnection!;
                // Read before anything changes, because the player appears only during the steps
                // below and the check after them needs to know that it is new.
                bool arrives = conn.identity == null;
                if (arrives) client.AddPlayer(null);
                else if (random.Next(8) == 0) server.Destroy(conn.identity.gameObject);
                else conn.identity.transform.position = random.Next(3) == 0 ? Somewhere(20) : conn.identity.transform.position + Somewhere(2);
                foreach (var o in objects.Where(o => o.isAlive).ToList())
                {
                    switch (random.Next(12))
                    {
                        case 0: o.GetComponent<NetworkProximityChecker>()!.forceHidden ^= true; break;
                        case 1: server.Destroy(o.gameObject); SpawnNear(); break;
                        default: o.transform.position += Somewhere(1); break;
                    }
                }
                Step(3);
                if (arrives)
                {
                    // An arriving player sees what stands near it at once, before any interval is due.
                    var here = conn.identity!.transform.position;
                    // Only View counts for a new player, since it observed nothing before: an
                    // object at 5.5 must be absent here, though an older player might still hold
                    // it.
                    foreach (var o in objects.Where(o => o.isAlive && !o.GetComponent<NetworkProximityChecker>()!.forceHidden))
                        Assert.Equal(Vector2.Distance(here, o.transform.position) <= View, o.observers.Contains(conn));
                }
                // Client and observer sets must agree between rebuilds too. Ranges are left out
                // here, as moved objects may keep their old observers until the interval is due.
                Assert.Equal(server.spawned.Values.Where(o => o.observers.Contains(conn)).Select(o => o.netId).ToHashSet(), client.spawned.Keys.ToHashSet());
                Step(1, seconds: 1.01);
                Step(3);

                var observed = server.spawned.Values.Where(o => o.observers.Contains(conn)).ToHashSet();
                Assert.Equal(observed.Select(o => o.netId).ToHashSet(), client.spawned.Keys.ToHashSet());
                // In a shared world an unobserved object still exists, so isClient has to tell
                // what the client sees and must follow the observer set in both directions.
                Assert.All(server.spawned.Values, o => Assert.Equal(observed.Contains(o), o.isClient));
                var player = conn.identity;
                foreach (var o in objects.Where(o => o.isAlive))
                {
                    bool hidden = o.GetComponent<NetworkProximityChecker>()!.forceHidden;
                    float d = player == null ? float.PositiveInfinity : Vector2.Distance(player.transform.position, o.transform.position);
                    if (hidden || d > Leave) Assert.False(observed.Contains(o), $"round {round}: {o} at {d:0.00}, hidden {hidden}, is observed");
                    else if (d <= View) Assert.True(observed.Contains(o), $"round {round}: {o} at {d:0.00} is not observed");
                }
            }
        }
        finally
        {
            client.Disconnect();
            server.Stop();
        }
    }

    static NetworkIdentity? PlayerOf(Harness h, NetworkClient client)
    {
        // ClientOf pairs the lowest connectionId with the first client made, the next with the
        // second, and so on. That holds only while no client disconnects; players may come and go,
        // which leaves the identity null.
        var conn = h.server.connections.Values.Single(c => ClientOf(h, c) == client);
        return conn.identity;
    }

    /// <summary>Connections and clients are made in the same order, one each.</summary>
    static NetworkClient ClientOf(Harness h, NetworkConnection conn) =>
        h.clients[h.server.connections.Values.OrderBy(c => c.connectionId).ToList().IndexOf(conn)].client;
}
