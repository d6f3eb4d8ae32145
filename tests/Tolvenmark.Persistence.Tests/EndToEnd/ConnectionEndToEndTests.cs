/*
 * Runs a real server on a loopback port and looks at it from outside, through bare sockets and
 * headless clients. One test leaves connections idle or half-finished and measures when each is
 * closed while a normal log-in goes on. The other changes a player on the server and compares what
 * the owner's client and a bystander's client receive. Start builds the server with the settings a
 * test needs, and Raw and Closed open and probe sockets without blocking the frames that rig.Until
 * runs.
 */
namespace Tolvenmark.Persistence.Tests.EndToEnd;

using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server.Hosting;
using Tolvenmark.Net;
using PlayerComponent = Tolvenmark.Game.Player.Player;

public sealed class ConnectionEndToEndDb() : TestDatabase("connectione2e");

/// <summary>The dedicated server's connection time-outs and what observers receive, with real logins over real sockets.</summary>
[Collection(EndToEndCollection.Name)]
public class ConnectionEndToEndTests(ConnectionEndToEndDb db) : IClassFixture<ConnectionEndToEndDb>
{
    static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..6];

    /// <summary>
    /// Port 0 lets the system pick a free port, which the test reads back from the server. The host
    /// joins rig.servers only after a successful start, and a failed one reports its startError.
    /// </summary>
    GameHost Start(ServerRig rig, ConnectionSettings settings)
    {
        var database = db.Open();
        database.templateNames = GameContent.TemplateNames();
        var host = new GameHost(new GameHostOptions
        {
            content = ServerRig.Content, database = database, port = 0, dataFolder = rig.dataFolder,
            configure = m => m.connectionSettings = settings,
        });
        Assert.True(host.StartServer(), host.manager.startError);
        rig.servers.Add(host);
        return host;
    }

    /// <summary>
    /// Connects while blocking, so the connection stands on return, then turns blocking off so that
    /// Closed can probe it. NoDelay sends the small pieces at once.
    /// </summary>
    static Socket Raw(int port)
    {
        var s = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        s.Connect(IPAddress.Loopback, port);
        s.Blocking = false;
        return s;
    }

    /// <summary>
    /// Reads away whatever the server sent until the state is known: 0 bytes is an orderly close,
    /// WouldBlock means open with nothing waiting, and other socket errors, such as a reset, count
    /// as closed.
    /// </summary>
    static bool Closed(Socket s)
    {
        var buffer = new byte[1024];
        try
        {
            while (true) if (s.Receive(buffer) == 0) return true;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock) { return false; }
        catch (SocketException) { return true; }
    }

    [DatabaseFact]
    public void Idle_slow_header_and_half_sent_connections_are_closed_in_time_and_a_login_takes_under_a_second()
    {
        using var rig = new ServerRig();
        // The silence limit lies far above the other two, so it cannot be what closes a connection
        // here.
        var server = Start(rig, new ConnectionSettings { loginTimeout = 2, partialFrameTimeout = 1, silenceTimeout = 30 });
        int port = server.server!.port;
        var started = Stopwatch.StartNew();
        using var idle = Raw(port);
        using var slow = Raw(port);
        using var half = Raw(port);
        // One byte of the four-byte length, so the server never learns how long the frame is.
        slow.Send([0]);
        // The length says 40, but only 20 of the 44 bytes go out: the header and 16 bytes of the
        // body, leaving 24 owed.
        var frame = new byte[4 + 40];
        BinaryPrimitives.WriteInt32BigEndian(frame, 40);
        half.Send(frame.AsSpan(0, 20));

        // Measured while the three unfinished connections are open, so a server that waited on one
        // of them would exceed the second.
        var login = Stopwatch.StartNew();
        var c = rig.Lobby(server, Unique("acc"));
        Assert.True(login.Elapsed < TimeSpan.FromSeconds(1), $"the login took {login.Elapsed.TotalMilliseconds:0} ms");

        // The half-sent and slow frames go after their second, the idle one after its two.
        rig.Until(() => Closed(slow) && Closed(half), "the partial frames closed");
        // The lower bound sits just under the one-second limit to catch closing too early. The
        // upper one leaves slack for a busy machine.
        Assert.InRange(started.Elapsed.TotalSeconds, 0.9, 4);
        rig.Until(() => Closed(idle), "the idle connection closed");
        Assert.InRange(started.Elapsed.TotalSeconds, 1.9, 6);

        // The client that logged in stays past the log-in time-out.
        rig.Frames(20);
        Assert.True(c.isConnected);
        Assert.Equal(NetworkState.Lobby, c.state);
        // Only the logged-in client is left, so the server has also forgotten the three sockets it
        // closed.
        Assert.Single(server.server.connections);
    }

    [DatabaseFact]
    public void Another_players_client_sees_the_equipment_but_not_the_inventory_or_gold()
    {
        using var rig = new ServerRig();
        var server = Start(rig, new ConnectionSettings());
        var owner = rig.Lobby(server, Unique("acc"));
        var watcher = rig.Lobby(server, Unique("acc"));
        string ownerName = Unique("Own"), watcherName = Unique("See");
        rig.CreateAndWait(owner, ownerName, 1);
        rig.CreateAndWait(watcher, watcherName, 1);
        owner.Select(0);
        watcher.Select(0);
        // Looks up the owner's copy among the objects spawned on the watcher's client. It skips
        // dead objects and gives null until the owner comes into view.
        PlayerComponent? Seen() => watcher.manager.client?.spawned.Values
            .Select(i => i.isAlive ? i.GetComponent<PlayerComponent>() : null).FirstOrDefault(p => p?.name == ownerName);
        rig.Until(() => owner.player != null && watcher.player != null, "both players in the world");
        var onServer = server.world.FindObjectsOfType<PlayerComponent>().Single(p => p.name == ownerName);
        var watcherOnServer = server.world.FindObjectsOfType<PlayerComponent>().Single(p => p.name == watcherName);
        Assert.True(watcherOnServer.agent!.Warp(onServer.transform.position + new System.Numerics.Vector2(0.5f, 0)));
        rig.Until(() => Seen() != null, "the owner in the watcher's view");

        var item = ScriptableItem.dict.Values.First();
        // The item and gold change only after the watcher has its copy, so the test covers updates
        // to a visible player and not just the first spawn.
        Assert.True(onServer.InventoryAdd(new Item(item), 1));
        onServer.gold = 1234;
        rig.Until(() => owner.player!.gold == 1234 && owner.player.inventory.Any(s => s.amount > 0 && s.item.hash == new Item(item).hash),
            "the owner's copy");
        // The owner's copy shows that the change went out. These frames give the watcher time to
        // receive it too, if it were sent there, before its absence is asserted.
        rig.Frames(10);

        var seen = Seen()!;
        // Empty means that not even the slots arrive, whereas the equipment below has as many
        // slots as on the server.
        Assert.Empty(seen.inventory);
        Assert.Equal(0, seen.gold);
        Assert.Equal(onServer.equipment.Count, seen.equipment.Count);
        Assert.Equal(onServer.level, seen.level);
        Assert.Equal(onServer.armorcolor, seen.armorcolor);
    }
}
