/*
 * Tests how navigation agents stay in step between a server and one client that share a process
 * and a clock. SyncHarness builds two worlds on the same map, or one in host mode, connects them,
 * adds a player and moves everything on with Step. Monsters are steered on the server and followed
 * by the client, whereas a player's owner reports its place and the server walks after it or
 * resets it. Tests act on one side, let frames pass, then compare positions, paths and the
 * counters recordsWritten and resetsReceived. The record format and call hashes are checked
 * without the harness.
 */
namespace Tolvenmark.Game.Tests.Navigation;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Navigation;
using Tolvenmark.Game.World;
using Tolvenmark.Net;
using EngineWorld = Tolvenmark.Engine.World;

/// <summary>
/// Gives the rubberbanding component the health and state it works with, without a full player. The
/// defaults, alive and IDLE, let movement reports through until a test changes them.
/// </summary>
sealed class FakeEntity : Component, IMovementState
{
    public int health { get; set; } = 100;
    public string state { get; set; } = "IDLE";
}

/// <summary>A server and one remote client (or a host) in one process on one clock, stepped frame by frame.</summary>
sealed class SyncHarness
{
    /// <summary>
    /// Time for server and client alike, read through the closures passed to both. Only Step
    /// advances it, so a run does not depend on real time.
    /// </summary>
    double now;
    public readonly EngineWorld serverWorld;
    /// <summary>
    /// Null in host mode, where the client works in serverWorld.
    /// </summary>
    public readonly EngineWorld? clientWorld;
    public readonly NetworkServer server;
    public readonly NetworkClient client;

    static readonly string[] Field = BuildField();

    static string[] BuildField()
    {
        // 60 x 40 floor with a closed room whose inside is (50..52, 30..32)
        var rows = new string[40];
        for (int r = 0; r < 40; r++)
        {
            // Maps.World takes the top row first, so the row index is flipped to get y.
            int y = 39 - r;
            var row = Enumerable.Repeat('.', 60).ToArray();
            // Side walls at x = 49 and 53 for y = 29 to 33; the next line closes bottom and top
            // over the same columns. The point (51.5, 31.5) used below falls in cell (51, 31),
            // which no path reaches.
            if (y is >= 29 and <= 33) { row[49] = '#'; row[53] = '#'; }
            if (y is 29 or 33) for (int x = 49; x <= 53; x++) row[x] = '#';
            rows[r] = new string(row);
        }
        return rows;
    }

    /// <summary>
    /// Order matters here: the server is started and knows how to answer a request for a player
    /// before the client connects, and the client is connected before it asks for one. The frames
    /// in between let the messages through, so tests begin with a spawned player on both sides.
    /// </summary>
    public SyncHarness(bool host = false)
    {
        serverWorld = Maps.World(Field);
        var serverRegistry = Registry(serverWorld);
        server = new NetworkServer(serverWorld, serverRegistry, () => now);
        server.Start();
        server.AddPlayerRequested = (conn, _) => server.AddPlayerForConnection(conn, serverRegistry.Create("player"));
        if (host)
        {
            // A host shares the server's world and registry, so both roles act on the same
            // objects.
            client = new NetworkClient(serverWorld, serverRegistry, () => now);
            client.ConnectHost(server);
        }
        else
        {
            clientWorld = Maps.World(Field);
            client = new NetworkClient(clientWorld, Registry(clientWorld), () => now);
            client.Connect(server.InProcessTransport());
        }
        Step(2);
        client.AddPlayer(null);
        Step(30); // spawn, and the owner's first report of where it stands
    }

    /// <summary>
    /// The factories close over the world they are given, so each world needs its own registry.
    /// Building both here gives the two sides the same names and the same components in the same
    /// order.
    /// </summary>
    static SpawnRegistry Registry(EngineWorld world)
    {
        var r = new SpawnRegistry();
        r.Register("monster", () =>
        {
            var go = world.CreateObject("monster");
            go.AddComponent<NetworkIdentity>();
            var agent = go.AddComponent<NavMeshAgent2D>();
            go.AddComponent(new NetworkNavMeshAgent2D { agent = agent });
            return go;
        });
        r.Register("player", () =>
        {
            var go = world.CreateObject("player");
            // Tests count on this start, the centre of cell (10, 10), when they work out expected
            // positions.
            go.transform.position = new Vector2(10.5f, 10.5f);
            go.AddComponent<NetworkIdentity>();
            var entity = go.AddComponent<FakeEntity>();
            var agent = go.AddComponent<NavMeshAgent2D>();
            go.AddComponent(new NetworkNavMeshAgentRubberbanding2D { agent = agent, entity = entity });
            return go;
        });
        return r;
    }

    public void Step(int frames, float dt = 1 / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            // The clock moves before either world, so server and client run the frame at the same
            // time.
            now += dt;
            serverWorld.Step(dt);
            clientWorld?.Step(dt);
        }
    }

    /// <summary>
    /// The factory creates the agent before the place is known, so the agent is warped there as
    /// well as the transform. Both happen before Spawn, and the two frames after it let the
    /// client's copy appear.
    /// </summary>
    public GameObject SpawnMonster(Vector2 at)
    {
        var go = server.registry.Create("monster");
        go.transform.position = at;
        go.GetComponent<NavMeshAgent2D>()!.Warp(at);
        server.Spawn(go);
        Step(2);
        return go;
    }

    /// <summary>
    /// Finds the client's copy of a server object. The netId links the two, so the object must
    /// already be spawned and known to the client.
    /// </summary>
    public T OnClient<T>(GameObject serverObject) where T : class =>
        client.spawned[serverObject.GetComponent<NetworkIdentity>()!.netId].GetComponent<T>()!;

    /// <summary>
    /// The harness connects a single client, so the first connection is the player's.
    /// </summary>
    public GameObject ServerPlayer => server.connections.Values.First().identity!.gameObject;
}

public class NavigationSyncTests
{
    [Fact]
    public void A_monster_walking_a_long_path_sends_one_record_and_the_client_walks_along()
    {
        var h = new SyncHarness();
        var monster = h.SpawnMonster(new Vector2(5.5f, 5.5f));
        var sync = monster.GetComponent<NetworkNavMeshAgent2D>()!;
        // Read after spawning, so that only records caused by the walk are counted.
        int before = sync.recordsWritten;
        monster.GetComponent<NavMeshAgent2D>()!.destination = new Vector2(40.5f, 25.5f);
        // The way is about 40.3 long, some 11.5 s at a speed of 3.5, so 14 s let both copies
        // arrive.
        h.Step(60 * 14);
        // One record for 840 frames: the client gets the order to walk and does the walking
        // itself, rather than receiving positions.
        Assert.Equal(before + 1, sync.recordsWritten);
        var clientCopy = h.OnClient<NavMeshAgent2D>(monster);
        Assert.Equal(new Vector2(40.5f, 25.5f), monster.transform.position);
        Assert.True(Vector2.Distance(clientCopy.transform.position, monster.transform.position) < 0.01f);
    }

    [Fact]
    public void Free_velocity_goes_out_once_and_the_client_holds_it()
    {
        var h = new SyncHarness();
        var monster = h.SpawnMonster(new Vector2(5.5f, 5.5f));
        var sync = monster.GetComponent<NetworkNavMeshAgent2D>()!;
        var agent = monster.GetComponent<NavMeshAgent2D>()!;
        int before = sync.recordsWritten;
        for (int i = 0; i < 30; i++)
        {
            agent.velocity = new Vector2(1, 0); // held each frame, as the game's movers do
            h.Step(1);
        }
        // The same velocity was set 30 times but written once, so a record follows a change and
        // not an assignment.
        Assert.Equal(before + 1, sync.recordsWritten);
        var clientSync = h.OnClient<NetworkNavMeshAgent2D>(monster);
        Assert.True(clientSync.requiredVelocity.X > 0.5f && clientSync.requiredVelocity.Y == 0);
        Assert.True(Vector2.Distance(clientSync.transform.position, monster.transform.position) < 0.1f);
    }

    [Fact]
    public void A_monster_warped_home_reaches_the_client_as_a_jump()
    {
        var h = new SyncHarness();
        var monster = h.SpawnMonster(new Vector2(5.5f, 5.5f));
        var clientCopy = h.OnClient<NavMeshAgent2D>(monster);
        Assert.True(monster.GetComponent<NavMeshAgent2D>()!.Warp(new Vector2(30.5f, 20.5f)));
        // Walking the 29 units would take seconds, so an exact match after two frames can only be
        // a jump.
        h.Step(2);
        Assert.Equal(new Vector2(30.5f, 20.5f), clientCopy.transform.position);
        Assert.False(clientCopy.hasPath);
    }

    [Theory]
    [InlineData(3f, false)]   // within twice the speed (7): the owner keeps its place
    [InlineData(9f, true)]    // beyond: it snaps back to the server's position
    public void A_refused_report_still_broadcasts_the_position_and_far_owners_snap_back(float wander, bool snapsBack)
    {
        var h = new SyncHarness();
        var serverPlayer = h.ServerPlayer;
        // In this state the server turns down the owner's reports, so its agent gets no path and
        // stays at (10.5, 10.5).
        serverPlayer.GetComponent<FakeEntity>()!.state = "CASTING";
        var sync = serverPlayer.GetComponent<NetworkNavMeshAgentRubberbanding2D>()!;
        var own = h.client.localPlayer!.GetComponent<NavMeshAgent2D>()!;
        int before = sync.recordsWritten;

        // Only the owner's copy moves. With 9 it stands at x = 19.5, more than 7 from the server's
        // 10.5, and is pulled back; with 3 it stands at 13.5 and is left there.
        Assert.True(own.Warp(new Vector2(10.5f + wander, 10.5f)));
        h.Step(12);
        Assert.False(serverPlayer.GetComponent<NavMeshAgent2D>()!.hasPath);
        Assert.Equal(new Vector2(10.5f, 10.5f), serverPlayer.transform.position);
        Assert.True(sync.recordsWritten > before, "the refused report was answered with the server's position");
        var expected = snapsBack ? new Vector2(10.5f, 10.5f) : new Vector2(10.5f + wander, 10.5f);
        Assert.Equal(expected, own.transform.position);
    }

    [Fact]
    public void Accepted_reports_walk_the_server_agent_to_the_owner_without_resets()
    {
        var h = new SyncHarness();
        var serverAgent = h.ServerPlayer.GetComponent<NavMeshAgent2D>()!;
        var own = h.client.localPlayer!.GetComponent<NavMeshAgent2D>()!;
        own.destination = new Vector2(20.5f, 10.5f);
        // Ten units at a speed of 3.5 take about 3 s, so 5 s leave the server time to catch up.
        h.Step(60 * 5);
        Assert.Equal(new Vector2(20.5f, 10.5f), own.transform.position);
        // the last few hundredths are not worth a report
        Assert.InRange(Vector2.Distance(serverAgent.transform.position, own.transform.position), 0, NetworkNavMeshAgentRubberbanding2D.epsilon);
        Assert.Equal(0, h.ServerPlayer.GetComponent<NetworkNavMeshAgentRubberbanding2D>()!.resetsReceived);
        Assert.Equal(0, h.client.localPlayer!.GetComponent<NetworkNavMeshAgentRubberbanding2D>()!.resetsReceived);
    }

    [Fact]
    public void An_unreachable_point_ends_the_server_walk_short_and_resets_the_owner_there()
    {
        var h = new SyncHarness();
        var ownSync = h.client.localPlayer!.GetComponent<NetworkNavMeshAgentRubberbanding2D>()!;
        // Sends the report directly while the owner stands still, because the owner could never
        // walk into the room itself.
        ownSync.SendCommand(nameof(NetworkNavMeshAgentRubberbanding2D.CmdMoved), new Vector2(51.5f, 31.5f)); // inside the closed room
        h.Step(60 * 15);
        var serverPos = h.ServerPlayer.transform.position;
        // The room's left wall begins at x = 49, so the server's walk ends outside it.
        Assert.InRange(serverPos.X, 40f, 49f);
        // A single reset for the whole walk, not one for each frame spent short of the goal.
        Assert.Equal(1, ownSync.resetsReceived);
        Assert.Equal(serverPos, h.client.localPlayer!.transform.position);
        Assert.False(ownSync.agent!.hasPath);
    }

    [Fact]
    public void The_hosts_own_player_is_never_reset()
    {
        var h = new SyncHarness(host: true);
        var player = h.client.localPlayer!;
        var sync = player.GetComponent<NetworkNavMeshAgentRubberbanding2D>()!;
        sync.SendCommand(nameof(NetworkNavMeshAgentRubberbanding2D.CmdMoved), new Vector2(51.5f, 31.5f));
        h.Step(60 * 15);
        // Shows that the command was carried out, so the zero below does not come from nothing
        // having happened.
        Assert.InRange(player.transform.position.X, 40f, 49f);
        Assert.Equal(0, sync.resetsReceived);
    }

    [Fact]
    public void A_report_of_a_point_that_is_not_a_number_is_dropped()
    {
        var h = new SyncHarness();
        var sync = h.ServerPlayer.GetComponent<NetworkNavMeshAgentRubberbanding2D>()!;
        int before = sync.recordsWritten;
        using var log = new LogCapture();
        // One bad coordinate is enough to have the whole point dropped, even though y is valid.
        h.client.localPlayer!.GetComponent<NetworkNavMeshAgentRubberbanding2D>()!
            .SendCommand(nameof(NetworkNavMeshAgentRubberbanding2D.CmdMoved), new Vector2(float.NaN, 3));
        h.Step(3);
        Assert.Equal(before, sync.recordsWritten);
        // A pending path counts too: the bad point must not even be handed to path finding.
        Assert.False(sync.agent!.hasPath || sync.agent.pathPending);
        Assert.Contains(log.lines, l => l.StartsWith("CmdMoved: dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void Records_and_call_names_have_the_fixed_forms()
    {
        var world = Maps.World();
        var go = world.CreateObject("m");
        go.transform.position = new Vector2(1, 2);
        go.AddComponent<NetworkIdentity>();
        var agent = go.AddComponent<NavMeshAgent2D>();
        var sync = (NetworkNavMeshAgent2D)go.AddComponent(new NetworkNavMeshAgent2D { agent = agent });
        // Both components share one agent, so the two records below describe the same state.
        var rubber = (NetworkNavMeshAgentRubberbanding2D)go.AddComponent(new NetworkNavMeshAgentRubberbanding2D { agent = agent });
        agent.velocity = new Vector2(0.5f, -1);

        var w = new NetworkWriter();
        sync.OnSerialize(w, initialState: false);
        // Values are little-endian 32-bit floats: the first two are the position (1, 2), the last
        // two the velocity (0.5, -1) set above.
        Assert.Equal(Convert.FromHexString("0000803F" + "00000040" + "00006040" + "00" + "0000003F" + "000080BF"), w.ToArray());
        w = new NetworkWriter();
        rubber.OnSerialize(w, initialState: true);
        // The same first three floats, but nothing after them, so this record carries no velocity.
        Assert.Equal(Convert.FromHexString("0000803F" + "00000040" + "00006040"), w.ToArray());

        var calls = RemoteCalls.For(typeof(NetworkNavMeshAgentRubberbanding2D));
        // The hash is taken over "Class:Method", so renaming either one changes what goes over the
        // wire.
        Assert.Equal(StableHash.Of("NetworkNavMeshAgentRubberbanding2D:CmdMoved"), calls.ByName("CmdMoved")!.hash);
        Assert.Equal(RemoteCallKind.TargetRpc, calls.ByName("TargetResetMovement")!.kind);
        Assert.Equal(StableHash.Of("NetworkNavMeshAgent2D:RpcWarped"), RemoteCalls.For(typeof(NetworkNavMeshAgent2D)).ByName("RpcWarped")!.hash);
    }
}
