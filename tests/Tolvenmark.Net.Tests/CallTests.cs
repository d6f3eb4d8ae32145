/*
 * Exercises remote calls between NetworkServer and NetworkClient: commands going up, RPCs and
 * target RPCs coming down. Most tests use a Harness, queue calls and then Pump so that messages
 * travel, after which the calls lists of the test behaviours show which bodies ran and at which
 * end. LogCapture shows why a call was refused. The remaining tests look at the call tables from
 * RemoteCalls.For, the host case where both ends share one world, and the end checks on an object
 * with no network running.
 */
namespace Tolvenmark.Net.Tests;

using Tolvenmark.Engine;

public class CallTests
{
    static int Hash(string text) => StableHash.Of(text);

    /// <summary>
    /// The server's own copy of the client's hero, found by the net id both ends share; its calls
    /// list records what ran on the server.
    /// </summary>
    static TestHero ServerHero(Harness h, NetworkClient client) => h.server.spawned[client.localPlayer!.netId].GetComponent<TestHero>()!;

    /// <summary>
    /// Writes a command message by hand: packed net id, packed component index, 32-bit hash, then
    /// the arguments as a byte block. It bypasses SendCommand and its ownership check, so bad ids,
    /// hashes and arguments reach the server.
    /// </summary>
    static void SendRawCommand(NetworkClient client, uint netId, ulong component, int hash, byte[] args) =>
        client.connection!.Send(NetworkMessageIds.Command, w =>
        {
            w.WritePacked(netId);
            w.WritePacked(component);
            w.WriteInt32(hash);
            w.WriteBytes(args);
        });

    [Fact]
    public void Command_from_the_owner_runs_on_the_server_with_typed_and_raw_arguments()
    {
        using var h = new Harness();
        var client = h.AddClient();
        var mine = client.localPlayer!.GetComponent<TestHero>()!;
        mine.SendCommand("CmdHit", -1, "because");
        mine.SendCommand("CmdRaw", w => w.WriteU32(12));
        mine.SendCommand("CmdHeroOnly");
        h.Pump();
        Assert.Equal(new[] { "CmdHit -1 because", "CmdRaw 12", "CmdHeroOnly" }, ServerHero(h, client).calls);
        // The client's copy stays empty because sending a command does not run its body locally.
        Assert.Empty(mine.calls);
    }

    [Fact]
    public void Calls_are_named_by_the_hash_of_their_declaring_class()
    {
        var table = RemoteCalls.For(typeof(TestHero));
        // The hashed text is the declaring class, a colon and the method name. CmdHit is
        // inherited, so it keeps the TestMob prefix even in the table of TestHero.
        Assert.Equal(Hash("TestMob:CmdHit"), table.ByName("CmdHit")!.hash);
        Assert.Equal(Hash("TestHero:CmdHeroOnly"), table.ByName("CmdHeroOnly")!.hash);
        // Only the int is listed; the connection is handed to SendTargetRpc apart from the
        // arguments.
        Assert.Equal(new[] { typeof(int) }, table.ByName("TargetWhisper")!.parameterTypes);
        // A fixed number makes the test fail if StableHash starts to give another value for this
        // text, which would change the hash sent on the wire.
        Assert.Equal(1631738256, Hash("Player:CmdRespawn"));
    }

    /// <summary>
    /// Each row pairs the expected warning with the net id, component index and hash to send.
    /// Client b is the sender throughout: the first row aims at a's hero, while the last two aim at
    /// b's own, so ownership is not what refuses them.
    /// </summary>
    public static TheoryData<string, Func<NetworkClient, NetworkClient, Harness, (uint, ulong, int)>> BadCommands => new()
    {
        { "does not own it", (a, b, h) => (a.localPlayer!.netId, 0, Hash("TestMob:CmdHit")) },
        { "unknown object", (a, b, h) => (999, 0, Hash("TestMob:CmdHit")) },
        { "has 1", (a, b, h) => (b.localPlayer!.netId, 3, Hash("TestMob:CmdHit")) },
        { "is not registered", (a, b, h) => (b.localPlayer!.netId, 0, 12345) },
    };

    [Theory, MemberData(nameof(BadCommands))]
    public void Refused_commands_are_dropped_with_a_warning(string warning, Func<NetworkClient, NetworkClient, Harness, (uint, ulong, int)> pick)
    {
        using var h = new Harness();
        using var log = new LogCapture();
        var a = h.AddClient();
        var b = h.AddClient();
        var (netId, component, hash) = pick(a, b, h);
        SendRawCommand(b, netId, component, hash, [1, 1, (byte)'x']);
        h.Pump();
        Assert.Empty(ServerHero(h, a).calls);
        Assert.Empty(ServerHero(h, b).calls);
        Assert.True(log.Has(warning));
        Assert.True(b.isConnected); // refused, not malformed
    }

    [Fact]
    public void Client_refuses_to_send_a_command_for_an_object_it_does_not_own()
    {
        using var h = new Harness();
        using var log = new LogCapture();
        var a = h.AddClient();
        var b = h.AddClient();
        // Client b calls through its local copy of a's hero. The refusal happens before sending,
        // hence the client's own warning text.
        b.spawned[a.localPlayer!.netId].GetComponent<TestHero>()!.SendCommand("CmdHit", 1, "x");
        h.Pump();
        Assert.Empty(ServerHero(h, a).calls);
        Assert.True(log.Has("is not owned by this client"));
    }

    [Fact]
    public void Malformed_arguments_drop_the_sending_connection()
    {
        using var h = new Harness();
        var a = h.AddClient();
        // Target, component and hash are valid, so the arguments are what fails: lead byte 251
        // promises four more bytes and one follows. Unlike a refused command, this costs the
        // sender its connection.
        SendRawCommand(a, a.localPlayer!.netId, 0, Hash("TestMob:CmdHit"), [251, 255]); // u32 cut short
        h.Pump();
        Assert.False(a.active);
        Assert.Empty(h.server.connections);
    }

    [Fact]
    public void Rpc_reaches_observers_only_and_target_one_connection()
    {
        using var h = new Harness();
        var a = h.AddClient();
        var b = h.AddClient();
        var far = h.AddClient();
        // Moved away before the object is spawned, so that this client never gets a copy of it.
        h.server.spawned[far.localPlayer!.netId].transform.position = new System.Numerics.Vector2(100, 0);
        var go = h.server.registry.Create("near");
        h.server.Spawn(go);
        // The spawn has to reach a and b before the calls, since their copies are looked up by net
        // id below.
        h.Pump();
        var mob = go.GetComponent<TestMob>()!;
        var id = go.GetComponent<NetworkIdentity>()!.netId;

        mob.SendRpc("RpcShout", "hello");
        mob.SendTargetRpc(h.ConnectionOf(b), "TargetWhisper", 7);
        h.Pump();
        Assert.Equal(new[] { "RpcShout hello" }, a.spawned[id].GetComponent<TestMob>()!.calls);
        Assert.Equal(new[] { "RpcShout hello", "TargetWhisper 7 conn" }, b.spawned[id].GetComponent<TestMob>()!.calls);
        Assert.False(far.spawned.ContainsKey(id));
        Assert.Empty(mob.calls);
    }

    [Fact]
    public void Host_command_runs_its_body_at_once_and_rpcs_reach_the_host_client()
    {
        var clock = new ManualClock();
        var world = new World();
        var server = new NetworkServer(world, Harness.Registry(world), clock.Read);
        var client = new NetworkClient(world, server.registry, clock.Read);
        server.Start();
        // Must be set before AddPlayer is called, because it is what creates the hero for the
        // requesting connection.
        server.AddPlayerRequested = (conn, data) => server.AddPlayerForConnection(conn, server.registry.Create("hero"));
        client.ConnectHost(server);
        for (int i = 0; i < 3; i++) world.Step(0.02f);
        client.AddPlayer(null);
        for (int i = 0; i < 3; i++) world.Step(0.02f);

        var hero = client.localPlayer!.GetComponent<TestHero>()!;
        Assert.True(hero.isServer && hero.isClient && hero.isLocalPlayer);
        // Server and host client share one object, so both roles are true on it and a single calls
        // list records both ends.
        Assert.Same(server.spawned[hero.netId], hero.netIdentity);
        hero.SendCommand("CmdHit", 3, null);
        Assert.Equal(new[] { "CmdHit 3 " }, hero.calls); // same frame, no message

        hero.SendRpc("RpcShout", "all");
        hero.SendTargetRpc(hero.connectionToClient, "TargetWhisper", 1);
        for (int i = 0; i < 2; i++) world.Step(0.02f);
        // Each call appears once although the object is both server and client. The null string
        // shows up as the empty text after "CmdHit 3 ".
        Assert.Equal(new[] { "CmdHit 3 ", "RpcShout all", "TargetWhisper 1 conn" }, hero.calls);

        client.Disconnect();
        server.Stop();
    }

    [Fact]
    public void Calls_received_at_the_wrong_end_log_the_fixed_texts()
    {
        using var log = new LogCapture();
        var world = new World();
        var go = world.CreateObject("x");
        go.AddComponent<NetworkIdentity>();
        var mob = go.AddComponent<TestMob>();
        var table = RemoteCalls.For(typeof(TestMob));
        // Holds no bytes, so the refusals below cannot depend on arguments. No server or client
        // was started, so the object counts as neither end.
        var empty = new NetworkReader([]);
        mob.InvokeReceived(table.ByName("CmdRaw")!, empty, null);
        mob.InvokeReceived(table.ByName("RpcShout")!, empty, null);
        mob.InvokeReceived(table.ByName("TargetWhisper")!, empty, null);
        Assert.True(log.Has("Command CmdRaw called on client."));
        Assert.True(log.Has("RPC RpcShout called on server."));
        Assert.True(log.Has("TargetRPC TargetWhisper called on server."));
        Assert.Empty(mob.calls);
    }

    [Fact]
    public void End_checks_log_the_function_signature()
    {
        using var log = new LogCapture();
        var world = new World();
        var go = world.CreateObject("x");
        go.AddComponent<NetworkIdentity>();
        var mob = go.AddComponent<TestMob>();
        // Given a method, the check builds the signature from return type, declaring class and
        // name; ClientOnly below receives the finished text instead.
        Assert.False(mob.ServerOnly(typeof(TestMob).GetMethod("ToString")!));
        Assert.True(log.Has("[Server] function 'System.String Object::ToString()' called on client"));
        Assert.False(mob.ClientOnly("System.Void Entity::ShowDamagePopup(System.Int32)"));
        Assert.True(log.Has("[Client] function 'System.Void Entity::ShowDamagePopup(System.Int32)' called on server"));
    }

    /// <summary>
    /// The hash covers class and method name but not parameters, so both overloads come out as
    /// "Clash:CmdA".
    /// </summary>
    sealed class Clash : NetworkBehaviour
    {
        [Command] void CmdA(int x) => _ = x;
        [Command] void CmdA(string y) => _ = y;
    }

    sealed class Unencodable : NetworkBehaviour
    {
        [Command] void CmdB(System.Text.StringBuilder b) => _ = b;
    }

    [Fact]
    public void Tables_refuse_colliding_hashes_and_unencodable_parameters()
    {
        // The failure comes while the table is built, before a call could be sent.
        var clash = Assert.Throws<InvalidOperationException>(() => RemoteCalls.For(typeof(Clash)));
        Assert.Contains("share the call hash", clash.Message);
        Assert.Throws<InvalidOperationException>(() => RemoteCalls.For(typeof(Unencodable)));
    }
}
