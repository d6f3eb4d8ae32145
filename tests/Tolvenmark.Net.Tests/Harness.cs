namespace Tolvenmark.Net.Tests;

using Tolvenmark.Engine;

/// <summary>A controllable clock shared by the ends of one test.</summary>
public sealed class ManualClock
{
    public double now;
    public double Read() => now;
}

/// <summary>Collects log lines while alive; the log hub is process-wide, so tests filter by their own text.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<LogEntry> entries = new();
    readonly Action<LogEntry> handler;

    public LogCapture()
    {
        handler = e => { lock (entries) entries.Add(e); };
        Log.Subscribe(handler);
    }

    public bool Has(string text)
    {
        lock (entries) return entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose() => Log.Unsubscribe(handler);
}

public sealed class IntList() : SyncList<int>((w, v) => w.WriteU32(v), r => r.ReadU32AsInt());

/// <summary>A creature-like component: fields at bits 0..3, a list, a command and two calls.</summary>
public class TestMob : NetworkBehaviour
{
    public readonly SyncVar<string> state = new(0, "IDLE");
    public readonly SyncVar<double> lastCombatTime = new(1);
    public readonly SyncRef target = new(2);
    public readonly SyncVar<int> level = new(3, 1);
    public readonly IntList numbers = new();
    public readonly List<string> calls = new();

    public TestMob() => RegisterSyncList(numbers);

    [Command]
    void CmdHit(int amount, string? why) => calls.Add($"CmdHit {amount} {why}");

    [Command]
    void CmdRaw(NetworkReader reader) => calls.Add($"CmdRaw {reader.ReadU32AsInt()}");

    [ClientRpc]
    void RpcShout(string text) => calls.Add($"RpcShout {text}");

    [TargetRpc]
    void TargetWhisper(NetworkConnection conn, int value) => calls.Add($"TargetWhisper {value} {(conn != null ? "conn" : "none")}");
}

/// <summary>A player-like component whose coins and bag only its owner (and whom it shares with) receives.</summary>
public sealed class SecretHero : NetworkBehaviour
{
    public readonly SyncVar<long> coins = new(0);
    public readonly SyncVar<int> level = new(1, 1);
    public readonly IntList bag = new();
    public readonly IntList badges = new();
    public NetworkConnection? sharesWith;

    public SecretHero()
    {
        RegisterSyncList(bag);
        RegisterSyncList(badges);
        SyncToOwnerOnly(1UL << 0, bag);
    }

    public override bool SharesOwnerState(NetworkConnection connection) => connection == sharesWith;
}

/// <summary>A component with a fixed record instead of synchronised fields, as the navigation sync writes one.</summary>
public sealed class TestMover : NetworkBehaviour
{
    public System.Numerics.Vector2 at;

    public void MoveTo(System.Numerics.Vector2 point)
    {
        at = point;
        SetDirtyBit(1);
    }

    public override bool OnSerialize(NetworkWriter writer, bool initialState)
    {
        writer.WriteFloat(at.X);
        writer.WriteFloat(at.Y);
        return true;
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState) => at = new(reader.ReadFloat(), reader.ReadFloat());
}

/// <summary>A player-like subclass with fields of its own at bits 8 and 9.</summary>
public sealed class TestHero : TestMob
{
    public readonly SyncVar<long> gold = new(8);
    public readonly SyncVar<bool> flag = new(9);

    [Command]
    void CmdHeroOnly() => calls.Add("CmdHeroOnly");
}

/// <summary>
/// A server world and client worlds in one process over in-process connections, stepped frame
/// by frame on one manual clock.
/// </summary>
public sealed class Harness : IDisposable
{
    public readonly ManualClock clock = new();
    public readonly World serverWorld = new(new GameRandom(1));
    public readonly NetworkServer server;
    public readonly List<(World world, NetworkClient client)> clients = new();

    /// <summary>The template of the players that clients add.</summary>
    public string playerTemplate = "hero";

    public Harness()
    {
        server = new NetworkServer(serverWorld, Registry(serverWorld), clock.Read);
        server.Start();
        server.AddPlayerRequested = (conn, data) =>
        {
            var go = server.registry.Create(playerTemplate);
            server.AddPlayerForConnection(conn, go);
        };
    }

    public static SpawnRegistry Registry(World world)
    {
        var registry = new SpawnRegistry();
        registry.Register("mob", () =>
        {
            var go = world.CreateObject("mob");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<TestMob>();
            return go;
        });
        registry.Register("hero", () =>
        {
            var go = world.CreateObject("hero");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<TestHero>();
            return go;
        });
        registry.Register("near", () =>
        {
            var go = world.CreateObject("near");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<NetworkProximityChecker>().visRange = 5;
            go.AddComponent<TestMob>();
            return go;
        });
        registry.Register("secret", () =>
        {
            var go = world.CreateObject("secret");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<SecretHero>();
            return go;
        });
        registry.Register("walker", () =>
        {
            var go = world.CreateObject("walker");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<TestMob>();
            go.AddComponent<TestMover>();
            return go;
        });
        return registry;
    }

    public NetworkClient AddClient(bool addPlayer = true)
    {
        var world = new World(new GameRandom(2));
        var client = new NetworkClient(world, Registry(world), clock.Read);
        client.Connect(server.InProcessTransport());
        clients.Add((world, client));
        Pump();
        if (addPlayer)
        {
            client.AddPlayer([1, 2, 3, 4]);
            Pump();
        }
        return client;
    }

    /// <summary>Steps every world a few frames so that messages travel both ways.</summary>
    public void Pump(int frames = 3, double seconds = 0)
    {
        for (int i = 0; i < frames; i++)
        {
            clock.now += seconds;
            serverWorld.Step(0.02f);
            foreach (var (world, _) in clients) world.Step(0.02f);
        }
    }

    public NetworkConnection ConnectionOf(NetworkClient client) =>
        server.connections.Values.First(c => c.identity != null && client.localPlayer != null && c.identity.netId == client.localPlayer.netId);

    public void Dispose()
    {
        foreach (var (_, client) in clients) client.Disconnect();
        server.Stop();
    }
}
