/*
 * Checks that LogHandler appends lines to chat.log and reports failure through its return value,
 * that an object's name travels from server to client, and that a class start position is listed
 * while its object exists. The log tests work in a temporary folder that the constructor creates
 * and Dispose removes. The last two tests build engine worlds by hand and must step them
 * themselves, since nothing else moves them on.
 */
namespace Tolvenmark.Game.Tests.Creatures;

using Tolvenmark.Engine;
using Tolvenmark.Game.Server;
using Tolvenmark.Net;
using EngineWorld = Tolvenmark.Engine.World;

public class LogHandlerTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so tests running side by side do
    /// not write to the same chat.log.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tolvenmark-log-" + Guid.NewGuid().ToString("N"));

    public LogHandlerTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A read-only file can make the recursive delete fail on some systems, so the attributes
        // are reset first.
        foreach (var f in Directory.GetFiles(folder)) File.SetAttributes(f, FileAttributes.Normal);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each call makes a separate handler in a world of its own; without a path it writes to the
    /// test's folder.
    /// </summary>
    LogHandler Handler(string? at = null)
    {
        var go = new EngineWorld().CreateObject("manager");
        var log = go.AddComponent<LogHandler>();
        log.folder = at ?? folder;
        return log;
    }

    [Fact]
    public void Each_call_appends_one_line_and_keeps_inner_line_breaks()
    {
        // Two handlers take turns on one file, so a handler that kept its own position or held
        // lines back would lose or reorder some.
        var a = Handler();
        var b = Handler();
        Assert.True(a.WriteLog("[CHAT] [Ava] hello"));
        Assert.True(b.WriteLog("[ORDER] failed:\nsecond line"));
        Assert.True(a.WriteLog("[ONLINE] 3"));
        var text = File.ReadAllText(Path.Combine(folder, "chat.log"));
        var nl = Environment.NewLine;
        Assert.Equal("[CHAT] [Ava] hello" + nl + "[ORDER] failed:\nsecond line" + nl + "[ONLINE] 3" + nl, text);
        // ReadAllText drops a byte-order mark silently, so only the raw bytes can show that there
        // is none.
        var bytes = File.ReadAllBytes(Path.Combine(folder, "chat.log"));
        Assert.Equal((byte)'[', bytes[0]); // no byte-order mark
    }

    [Fact]
    public void The_file_is_closed_after_every_call()
    {
        var log = Handler();
        Assert.True(log.WriteLog("[event] one"));
        // nothing holds the file: it can be opened exclusively and deleted
        using (File.Open(Path.Combine(folder, "chat.log"), FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
        File.Delete(Path.Combine(folder, "chat.log"));
        // After the delete, the next call has to create the file again, and only its own line may
        // be in it.
        Assert.True(log.WriteLog("[event] two"));
        Assert.Equal(new[] { "[event] two" }, File.ReadAllLines(Path.Combine(folder, "chat.log")));
    }

    [Fact]
    public void A_failed_write_returns_false_and_throws_nothing()
    {
        // a folder where a file of the log's name is itself a folder cannot be appended to
        Directory.CreateDirectory(Path.Combine(folder, "chat.log"));
        Assert.False(Handler().WriteLog("[PVP] lost"));
        // Missing parent folders count as a failure too; the call returns false and does not
        // create them.
        Assert.False(Handler(Path.Combine(folder, "missing", "deeper")).WriteLog("[PVP] lost"));
    }

    [Fact]
    public void A_spawned_object_takes_its_name_from_the_server()
    {
        double now = 0;
        var serverWorld = new EngineWorld();
        var clientWorld = new EngineWorld();
        // Each side needs its own registry because the factory creates objects in the world it
        // captured.
        SpawnRegistry Registry(EngineWorld world)
        {
            var r = new SpawnRegistry();
            r.Register("sign", () =>
            {
                var go = world.CreateObject("sign");
                go.AddComponent<NetworkIdentity>();
                go.AddComponent<NetworkName>();
                return go;
            });
            return r;
        }
        var server = new NetworkServer(serverWorld, Registry(serverWorld), () => now);
        server.Start();
        var client = new NetworkClient(clientWorld, Registry(clientWorld), () => now);
        client.Connect(server.InProcessTransport());
        // Moves the shared clock once per round, then steps the server before the client.
        void Step(int n) { for (int i = 0; i < n; i++) { now += 0.02; serverWorld.Step(0.02f); clientWorld.Step(0.02f); } }
        // Gives the connection time to be set up before the client reports ready, and Ready gets
        // the same before anything is spawned.
        Step(2);
        client.Ready();
        Step(2);
        var go = server.registry.Create("sign");
        // Both factories name the object "sign", so the client can know this name only from the
        // server. It is set before Spawn.
        go.name = "Harbour Gate";
        server.Spawn(go);
        Step(3);
        var copy = client.spawned[go.GetComponent<NetworkIdentity>()!.netId];
        Assert.Equal("Harbour Gate", copy.gameObject.name);
        client.Disconnect();
        server.Stop();
    }

    [Fact]
    public void A_start_position_for_a_class_is_listed_while_it_exists()
    {
        var world = new EngineWorld();
        var go = world.CreateObject("start");
        var start = go.AddComponent<NetworkStartPositionForClass>();
        Assert.Contains(start, NetworkStartPositions.Of(world).All);
        world.Destroy(go);
        // The list is read after a step, which gives the world a chance to carry out the
        // destruction.
        world.Step(0.02f);
        Assert.Empty(NetworkStartPositions.Of(world).All);
    }
}
