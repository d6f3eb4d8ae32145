/*
 * Checks that a NetworkServer closes connections that stall, exceed a connection cap or flood its
 * receive queue, while others are still served. Rig owns the server and its world, and frames run
 * only when a test calls Step, directly or through Until. Raw sockets from Connect play the
 * clients: Frame builds their messages, RoundTrip waits for an answer, and Closed tells whether
 * the server hung up. Hello logs a connection in, and Echo is counted in Rig.handled, which shows
 * how much the server took off its queue. Limits are passed as ConnectionSettings, shortened so
 * that they are reached quickly.
 */
namespace Tolvenmark.Net.Tests;

using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tolvenmark.Engine;

/// <summary>Time-outs, connection caps and receive-queue caps of a server over real loopback sockets.</summary>
public class ConnectionLimitTests
{
    const ushort Hello = 1500;   // a log-in stand-in: marks the connection logged in and answers
    const ushort Echo = 1501;

    /// <summary>A server stepped by the test on its own thread, with the given settings.</summary>
    sealed class Rig : IDisposable
    {
        public readonly World world = new();
        public readonly NetworkServer server;
        /// <summary>
        /// Counts Echo messages but not Hello, so logging in leaves it at zero.
        /// </summary>
        public int handled;

        public Rig(ConnectionSettings settings)
        {
            server = new NetworkServer(world) { settings = settings };
            server.RegisterHandler(Hello, (conn, r) =>
            {
                conn.MarkAuthenticated();
                conn.Send(Hello, null);
            });
            server.RegisterHandler(Echo, (conn, r) =>
            {
                handled++;
                conn.Send(Echo, null);
            });
            // Port 0 lets the system pick a free port, which tests read from server.port. The
            // handlers are registered first, so no message can arrive without one.
            server.Listen(new TcpServerTransport(0, IPAddress.Loopback));
        }

        public void Step()
        {
            // Advances the world by 16 ms of its own time; the short sleep gives the sockets real
            // time to deliver. Until measures its limit in real time.
            world.Step(0.016f);
            Thread.Sleep(2);
        }

        /// <summary>Steps until the condition holds; false after the time.</summary>
        public bool Until(Func<bool> condition, double seconds)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                if (condition()) return true;
                Step();
            }
            // A last look, so that a condition made true by the final step still counts.
            return condition();
        }

        public void Dispose() => server.Stop();
    }

    /// <summary>
    /// Four bytes of big-endian length, which covers the id and payload but not itself, then the id
    /// in little-endian and a payload of zeros. Frame(Echo) is 00 00 00 02 DD 05, as 1501 is
    /// 0x05DD; a payload of 100 gives 106 bytes with a length of 102.
    /// </summary>
    static byte[] Frame(ushort id, int payload = 0)
    {
        var frame = new byte[6 + payload];
        BinaryPrimitives.WriteInt32BigEndian(frame, 2 + payload);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(4), id);
        return frame;
    }

    /// <summary>
    /// Binding to a chosen loopback address lets one machine appear as several peers, which the
    /// per-address cap needs. The socket connects in blocking mode and is switched afterwards, so
    /// that later reads return at once.
    /// </summary>
    static Socket Connect(int port, string from = "127.0.0.1")
    {
        var s = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        s.Bind(new IPEndPoint(IPAddress.Parse(from), 0));
        s.Connect(IPAddress.Loopback, port);
        s.Blocking = false;
        return s;
    }

    /// <summary>True once the server has closed its end (a read returns 0 or the socket is reset).</summary>
    static bool Closed(Socket s)
    {
        var buffer = new byte[4096];
        try
        {
            // Data that arrived before the close has to be read off first, hence the loop. What it
            // reads is thrown away, so a call also discards answers still waiting on the socket.
            while (true)
            {
                int n = s.Receive(buffer);
                if (n == 0) return true;
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock) { return false; }
        catch (SocketException) { return true; }
    }

    /// <summary>Sends a frame and waits for its answer (a frame of the same id).</summary>
    static bool RoundTrip(Rig rig, Socket s, ushort id, double seconds)
    {
        s.Send(Frame(id));
        var got = new List<byte>();
        var buffer = new byte[256];
        return rig.Until(() =>
        {
            try
            {
                int n = s.Receive(buffer);
                got.AddRange(buffer.AsSpan(0, n).ToArray());
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.WouldBlock) { }
            // An answer may arrive in pieces, so bytes are gathered until the six-byte header is
            // there. The id of the first frame alone is compared, so an unread earlier answer with
            // the same id would pass for this one.
            return got.Count >= 6 && BinaryPrimitives.ReadUInt16LittleEndian(got.ToArray().AsSpan(4)) == id;
        }, seconds);
    }

    public static IEnumerable<object[]> Stalls()
    {
        // name, what the connection does after connecting, the log text of its close
        yield return ["idle", (Action<Socket>)(_ => { }), "not logged in within"];
        yield return ["slow header", (Action<Socket>)(s => s.Send([0])), "is not complete"];
        // Sends 50 of 106 bytes: the header is complete, but the payload never is.
        yield return ["half-sent frame", (Action<Socket>)(s => s.Send(Frame(Echo, 100).AsSpan(0, 50))), "is not complete"];
        // Once logged in with a whole frame sent, the connection is past the login and
        // partial-frame limits, which leaves silence as the reason.
        yield return ["logged in, then silent", (Action<Socket>)(s => s.Send(Frame(Hello))), "nothing received for"];
    }

    [Theory]
    [MemberData(nameof(Stalls))]
    public void A_stalled_connection_is_closed_within_its_time_out_while_a_login_still_answers(string name, Action<Socket> stall, string reason)
    {
        using var log = new LogCapture();
        // The order of the limits picks the reason. A begun frame runs out at 0.5 s, before the
        // login limit of 1.0 s, and an idle connection meets the login limit before the silence
        // limit of 1.5 s.
        using var rig = new Rig(new ConnectionSettings { loginTimeout = 1.0, partialFrameTimeout = 0.5, silenceTimeout = 1.5 });
        using var stalled = Connect(rig.server.port);
        var watch = Stopwatch.StartNew();
        stall(stalled);
        // Bytes go out at about 0, 0.2 and 0.4 s, making three of the four length bytes. The limit
        // must therefore run from the start of the frame, not from its latest byte.
        if (name == "slow header")
        {
            // One more header byte now and then keeps the frame begun but never complete.
            for (int i = 0; i < 2; i++) { rig.Until(() => false, 0.2); stalled.Send([0]); }
        }

        using var good = Connect(rig.server.port);
        var login = Stopwatch.StartNew();
        Assert.True(RoundTrip(rig, good, Hello, 5), "the login was not answered");
        Assert.True(login.Elapsed < TimeSpan.FromSeconds(1), $"the login took {login.Elapsed.TotalMilliseconds} ms");

        var lastSent = Stopwatch.StartNew();
        Assert.True(rig.Until(() =>
        {
            // The well-behaved client keeps talking all along, so silence never closes it.
            if (lastSent.ElapsedMilliseconds > 150) { good.Send(Frame(Echo)); lastSent.Restart(); }
            return Closed(stalled);
        }, 6), name + " was not closed");
        Assert.True(log.Has(reason), name + " was closed, but not for: " + reason);
        // The lower bound lies just under the shortest limit of 0.5 s, so a connection closed at
        // once would fail.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.45, 6);
        // Also clears the Echo answers already waiting, ahead of the round trip below.
        Assert.False(Closed(good));
        Assert.True(RoundTrip(rig, good, Echo, 5));
    }

    [Fact]
    public void Connections_past_the_total_or_per_address_cap_are_refused_and_the_rest_are_served()
    {
        using var log = new LogCapture();
        using var rig = new Rig(new ConnectionSettings { maxConnections = 4, maxConnectionsPerAddress = 2 });
        // The order of connecting matters. a3 is the third from its address and breaks the cap of
        // two; a1, a2, b1 and b2 then fill the total of four, so c1 is refused although its
        // address is new.
        var a1 = Connect(rig.server.port, "127.0.0.1");
        var a2 = Connect(rig.server.port, "127.0.0.1");
        var a3 = Connect(rig.server.port, "127.0.0.1");
        var b1 = Connect(rig.server.port, "127.0.0.2");
        var b2 = Connect(rig.server.port, "127.0.0.2");
        var c1 = Connect(rig.server.port, "127.0.0.3");
        Assert.True(rig.Until(() => Closed(a3) && Closed(c1), 5), "a connection past a cap stayed open");
        Assert.True(log.Has("connections from 127.0.0.1 are open"));
        Assert.True(log.Has("4 connections are open"));
        foreach (var s in new[] { a1, a2, b1, b2 }) Assert.True(RoundTrip(rig, s, Hello, 5));
        Assert.Equal(4, rig.server.connections.Count);

        // A closed one frees its place.
        a1.Close();
        // The server must notice the close before the next connect, or the newcomer could still be
        // counted as one too many.
        Assert.True(rig.Until(() => rig.server.connections.Count == 3, 5));
        using var again = Connect(rig.server.port, "127.0.0.1");
        Assert.True(RoundTrip(rig, again, Hello, 5));
        foreach (var s in new[] { a2, a3, b1, b2, c1 }) s.Dispose();
    }

    /// <summary>
    /// Each row passes one cap and stays under the other. 400 frames of 6 bytes are 2400 bytes but
    /// exceed 100 messages; 6 frames of 9006 bytes are 54036 bytes, over 32768, in just six
    /// messages.
    /// </summary>
    public static IEnumerable<object[]> Floods()
    {
        // name, the frames the offender sends before the server's next frame
        yield return ["too many messages", Enumerable.Repeat(Frame(Echo), 400).SelectMany(f => f).ToArray()];
        yield return ["too many bytes", Enumerable.Repeat(Frame(Echo, 9000), 6).SelectMany(f => f).ToArray()];
    }

    [Theory]
    [MemberData(nameof(Floods))]
    public void A_flood_past_the_queue_caps_closes_the_offender_and_others_keep_their_round_trip(string name, byte[] flood)
    {
        using var log = new LogCapture();
        using var rig = new Rig(new ConnectionSettings { maxMessagesPerFrame = 5, maxQueuedMessages = 100, maxQueuedBytes = 32 * 1024 });
        using var offender = Connect(rig.server.port);
        using var other = Connect(rig.server.port);
        Assert.True(RoundTrip(rig, other, Hello, 5));
        Assert.True(RoundTrip(rig, offender, Hello, 5));
        // A blocking send returns after the whole flood is handed over, where a non-blocking one
        // could stop partway.
        offender.Blocking = true;
        offender.Send(flood);
        offender.Blocking = false;

        // The flood lands before the server's next frame: on a loaded machine frames stepped now
        // would take messages off the queue as slowly as they come in, and it would never fill.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!Closed(offender) && DateTime.UtcNow < until) Thread.Sleep(10);
        // No frame was stepped since the flood, so the caps act as data arrives and not when the
        // queue is handled.
        Assert.True(Closed(offender), name + ": the offender stayed open");
        Assert.True(log.Has("waiting to be handled; closing it"));
        // The server handled at most a few frames' worth of the flood before it was closed.
        Assert.True(rig.handled < 100, $"{rig.handled} flood messages were handled");
        Assert.True(RoundTrip(rig, other, Echo, 5));
    }

    [Fact]
    public void Messages_past_the_per_frame_cap_wait_for_the_next_frames_in_order()
    {
        using var rig = new Rig(new ConnectionSettings { maxMessagesPerFrame = 3 });
        using var s = Connect(rig.server.port);
        Assert.True(RoundTrip(rig, s, Hello, 5));
        s.Blocking = true;
        // Ten messages at three per frame need at least four frames.
        s.Send(Enumerable.Repeat(Frame(Echo), 10).SelectMany(f => f).ToArray());
        s.Blocking = false;
        Assert.True(rig.Until(() => rig.handled > 0, 5));
        var seen = new List<int> { rig.handled };
        // The bound of 200 entries ends the loop if messages stop being handled, and the count
        // below then fails.
        while (rig.handled < 10 && seen.Count < 200)
        {
            rig.Step();
            // Keeps the running total after each frame, so neighbouring entries differ by what one
            // frame handled: 3, 6, 9, 10 gives 3, 3 and 1.
            seen.Add(rig.handled);
        }
        Assert.Equal(10, rig.handled);
        // No frame handled more than the cap.
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 0, 3));
        Assert.False(Closed(s));
    }

    [Fact]
    public void Many_connections_take_no_thread_of_their_own()
    {
        // All 300 sockets come from one address, so the per-address cap is raised out of the way.
        using var rig = new Rig(new ConnectionSettings { maxConnectionsPerAddress = 1000 });
        // Taken once the server is listening, so its own threads are not counted as growth.
        int before = System.Diagnostics.Process.GetCurrentProcess().Threads.Count;
        var sockets = Enumerable.Range(0, 300).Select(_ => Connect(rig.server.port)).ToList();
        try
        {
            Assert.True(rig.Until(() => rig.server.connections.Count == 300, 10), $"{rig.server.connections.Count} of 300 connected");
            foreach (var s in sockets.Take(20)) Assert.True(RoundTrip(rig, s, Hello, 5));
            int after = System.Diagnostics.Process.GetCurrentProcess().Threads.Count;
            // A thread per connection would add about 300; the margin of 100 leaves room for
            // runtime threads that start meanwhile.
            Assert.True(after - before < 100, $"{after - before} more threads for 300 connections");
        }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
    }
}
