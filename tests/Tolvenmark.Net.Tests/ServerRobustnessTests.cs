/*
 * Checks that a throwing handler, ids of the wrong direction and random bytes do not keep a server
 * from working for a good client. Two tests send through real sockets, so StepUntil steps the
 * worlds and polls against real time instead of counting frames; the third only registers handlers
 * and opens no socket. The manual clock is never advanced, so nothing timed by it comes due during
 * a run.
 */
namespace Tolvenmark.Net.Tests;

using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tolvenmark.Engine;

/// <summary>A server over real loopback sockets facing bad and good clients.</summary>
public class ServerRobustnessTests
{
    /// <summary>
    /// The tests' own message, a single value. Its id is also in the list used for random frames,
    /// so those can reach its handler too.
    /// </summary>
    sealed class Ping : INetworkMessage<Ping>
    {
        public static ushort MsgId => 1500;
        public int value;
        public void Serialize(NetworkWriter writer) => writer.WriteU32(value);
        public void Deserialize(NetworkReader reader) => value = reader.ReadU32AsInt();
    }

    static NetworkServer TcpServer(World world, ManualClock clock)
    {
        var server = new NetworkServer(world, Harness.Registry(world), clock.Read);
        server.AddPlayerRequested = (conn, data) => server.AddPlayerForConnection(conn, server.registry.Create("hero"));
        // Port 0 lets the system pick a free port, which clients read back from server.port, so
        // runs side by side do not collide.
        server.Listen(new TcpServerTransport(0, IPAddress.Loopback));
        return server;
    }

    /// <summary>
    /// Steps each world once before testing the condition, and gives up with false after ten
    /// seconds so that a hang becomes a failed assertion.
    /// </summary>
    static bool StepUntil(Func<bool> done, params World[] worlds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            foreach (var w in worlds) w.Step(0.02f);
            if (done()) return true;
            // Gives the sockets time to carry bytes between steps.
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>
    /// Hands out the world because the caller must step it; callers then wait for isConnected
    /// before they send.
    /// </summary>
    static NetworkClient GoodClient(NetworkServer server, out World world, ManualClock clock)
    {
        world = new World();
        var client = new NetworkClient(world, Harness.Registry(world), clock.Read);
        client.Connect("127.0.0.1", server.port);
        return client;
    }

    [Fact]
    public void Handler_exception_is_logged_and_the_next_message_is_handled()
    {
        var clock = new ManualClock();
        var serverWorld = new World();
        var server = TcpServer(serverWorld, clock);
        var seen = new List<int>();
        server.RegisterHandler<Ping>((conn, msg) =>
        {
            // Value 1 throws before it is recorded, so seen can reach a count of one only if the
            // message after it is handled.
            if (msg.value == 1) throw new InvalidOperationException("boom in handler");
            seen.Add(msg.value);
        });
        using var log = new LogCapture();
        var client = GoodClient(server, out var clientWorld, clock);
        Assert.True(StepUntil(() => client.isConnected, serverWorld, clientWorld));
        client.Send(new Ping { value = 1 });
        client.Send(new Ping { value = 2 });
        Assert.True(StepUntil(() => seen.Count == 1, serverWorld, clientWorld));
        Assert.Equal(2, seen[0]);
        Assert.True(log.Has("boom in handler"));
        Assert.True(client.isConnected);
        client.Disconnect();
        server.Stop();
    }

    /// <summary>
    /// StateUpdate is refused on the server and Command on the client, and the server's own Command
    /// handler cannot be removed.
    /// </summary>
    [Fact]
    public void Server_rejects_layer_ids_of_the_other_direction_and_lobby_tables_keep_their_ends()
    {
        var world = new World();
        var server = new NetworkServer(world);
        var client = new NetworkClient(world);
        Assert.Throws<ArgumentException>(() => server.RegisterHandler(NetworkMessageIds.StateUpdate, (c, r) => { }));
        Assert.Throws<ArgumentException>(() => client.RegisterHandler(NetworkMessageIds.Command, (c, r) => { }));
        Assert.False(server.UnregisterHandler(NetworkMessageIds.Command));
    }

    [Fact]
    public void Random_frames_do_not_stop_a_well_behaved_client_from_being_served()
    {
        var clock = new ManualClock();
        var serverWorld = new World();
        var server = TcpServer(serverWorld, clock);
        var handled = 0;
        server.RegisterHandler<Ping>((conn, msg) => handled++);
        // The fixed seed repeats the bytes and choices, though how they are split up on arrival
        // can still vary.
        var random = new Random(20261226);
        // Mixes ids the server handles, ids it only sends, the test's own id and both ends of the
        // ushort range.
        ushort[] ids = [NetworkMessageIds.Command, NetworkMessageIds.AddPlayer, NetworkMessageIds.Ready, NetworkMessageIds.Ping,
            NetworkMessageIds.StateUpdate, NetworkMessageIds.Spawn, NetworkMessageIds.RemoteCall, 1500, 1000, 0, 65535];
        var watch = Stopwatch.StartNew();
        var sockets = new List<Socket>();
        for (int round = 0; round < 60 && watch.Elapsed < TimeSpan.FromSeconds(20); round++)
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            socket.Connect(IPAddress.Loopback, server.port);
            sockets.Add(socket);
            int frames = random.Next(1, 8);
            for (int f = 0; f < frames; f++)
            {
                var payload = new byte[random.Next(0, 40)];
                random.NextBytes(payload);
                var frame = new byte[6 + payload.Length];
                // The length counts the two id bytes and the payload but not itself: 10 payload
                // bytes give 12 in a frame of 16. About one frame in ten gets an arbitrary length
                // instead, possibly negative or huge.
                int length = random.Next(10) == 0 ? random.Next(int.MinValue, int.MaxValue) : 2 + payload.Length;
                BinaryPrimitives.WriteInt32BigEndian(frame, length);
                BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(4), random.Next(3) == 0 ? (ushort)random.Next(65536) : ids[random.Next(ids.Length)]);
                payload.CopyTo(frame, 6);
                // One frame in eight is cut short, possibly to nothing, so the bytes of the next
                // frame may be taken as its remainder.
                if (random.Next(8) == 0) frame = frame[..random.Next(frame.Length)];
                // The server may have closed the connection over an earlier frame, which ends this
                // socket's turn but not the test.
                try { socket.Send(frame); } catch (SocketException) { break; }
            }
            // The sockets left open may hold half a frame, so the server also has unfinished input
            // pending while it serves the good client.
            if (random.Next(2) == 0) socket.Close();
            for (int s = 0; s < 3; s++) serverWorld.Step(0.02f);
            Thread.Sleep(1);
        }

        var client = GoodClient(server, out var clientWorld, clock);
        Assert.True(StepUntil(() => client.isConnected, serverWorld, clientWorld));
        client.AddPlayer(null);
        Assert.True(StepUntil(() => client.localPlayer != null, serverWorld, clientWorld));
        var hero = client.localPlayer!.GetComponent<TestHero>()!;
        hero.SendCommand("CmdHeroOnly");
        client.Send(new Ping { value = 5 });
        // Random frames may already have raised the counter, so the wait below looks for an
        // increase over this value, not for a total of one.
        int before = handled;
        Assert.True(StepUntil(() => server.spawned[hero.netId].GetComponent<TestHero>()!.calls.Count == 1 && handled > before, serverWorld, clientWorld));

        foreach (var s in sockets) s.Dispose();
        client.Disconnect();
        server.Stop();
    }
}
