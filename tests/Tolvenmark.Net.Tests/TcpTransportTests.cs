/*
 * Drives the TCP transport over loopback, either with a raw socket that writes hand-built frames
 * to a listening server or with a client transport joined to one. A test learns of connects and
 * disconnects from a LinkInbox, and the server's end of a connection is obtained from its
 * Connected event, so that event must be taken before the link can be used. Message bytes come
 * from the link itself through TryReceive. Network work goes on in other threads, so the helpers
 * poll against a ten-second deadline instead of expecting data at once.
 */
namespace Tolvenmark.Net.Tests;

using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

/// <summary>Real loopback sockets: framing, limits and close behaviour of the TCP transport.</summary>
public class TcpTransportTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Events of other kinds met on the way are taken and dropped, so a test must ask for kinds in
    /// the order they arrive: asking for Disconnected first would lose a Connected queued before
    /// it. It sleeps only when the inbox is empty.
    /// </summary>
    static LinkEvent Next(LinkInbox inbox, LinkEventKind kind)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (inbox.TryTake(out var e))
            {
                if (e.kind == kind) return e;
                continue;
            }
            Thread.Sleep(1);
        }
        throw new TimeoutException($"no {kind} event");
    }

    /// <summary>The next message the link queued, copied out of its receive buffer.</summary>
    static byte[] NextMessage(ITransportLink link)
    {
        // The loop does not look at whether the link is still open, so a message lost to an early
        // close shows up as this timeout.
        var deadline = DateTime.UtcNow + Timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (link.TryReceive(out var message)) return message.ToArray();
            Thread.Sleep(1);
        }
        throw new TimeoutException("no message");
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so callers read server.port after Start has run.
    /// The caller owns the server and has to stop it.
    /// </summary>
    static (TcpServerTransport server, LinkInbox inbox) Listen()
    {
        var server = new TcpServerTransport(0, IPAddress.Loopback);
        var inbox = new LinkInbox();
        server.Start(inbox);
        return (server, inbox);
    }

    /// <summary>
    /// NoDelay turns off the merging of small writes, so bytes sent one at a time can reach the
    /// server as separate pieces.
    /// </summary>
    static Socket RawConnect(int port)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Connect(IPAddress.Loopback, port);
        return socket;
    }

    /// <summary>
    /// The length is big-endian and counts the id and payload but not its own four bytes, while the
    /// id is little-endian. Frame(1000, [1, 2, 3]) gives 0 0 0 5, then E8 03, then 1 2 3.
    /// </summary>
    static byte[] Frame(ushort id, byte[] payload)
    {
        var frame = new byte[6 + payload.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, 2 + payload.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(4), id);
        payload.CopyTo(frame, 6);
        return frame;
    }

    [Fact]
    public void Split_and_coalesced_frames_arrive_as_whole_messages()
    {
        var (server, inbox) = Listen();
        using var socket = RawConnect(server.port);
        var link = Next(inbox, LinkEventKind.Connected).link;

        var one = Frame(1000, [1, 2, 3]);
        // One byte per send makes the reader meet a partial length header as well as a partial
        // body.
        foreach (var b in one) { socket.Send([b]); Thread.Sleep(1); }
        var two = Frame(2000, []);
        var three = Frame(2001, Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray());
        // Both frames go out in one send, so one read can hold the end of a frame and the start of
        // the next. The first has no payload, which makes its length 2, just the id.
        socket.Send([.. two, .. three]);

        // The range drops the four length bytes: a received message starts at its id.
        Assert.Equal(one[4..], NextMessage(link));
        Assert.Equal(two[4..], NextMessage(link));
        Assert.Equal(three[4..], NextMessage(link));
        server.Stop();
    }

    /// <summary>
    /// Only the four header bytes are sent, so the server has to close on the length alone, without
    /// waiting for a body. A length of 1 is positive but cannot hold the two-byte id.
    /// </summary>
    [Theory]
    [InlineData(16385)]
    [InlineData(-1)]
    [InlineData(1)]
    public void Bad_length_header_closes_the_connection(int length)
    {
        var (server, inbox) = Listen();
        using var socket = RawConnect(server.port);
        Next(inbox, LinkEventKind.Connected);
        var header = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(header, length);
        socket.Send(header);
        Next(inbox, LinkEventKind.Disconnected);
        // With this timeout a server that keeps its end open makes Receive throw after five
        // seconds rather than block the test run.
        socket.ReceiveTimeout = 5000;
        Assert.Equal(0, socket.Receive(new byte[16])); // the server closed its end
        server.Stop();
    }

    [Fact]
    public void Oversize_send_is_dropped_and_later_messages_still_go()
    {
        var (server, inbox) = Listen();
        var clientInbox = new LinkInbox();
        var client = new TcpClientTransport("127.0.0.1", server.port).Connect(clientInbox);
        Next(clientInbox, LinkEventKind.Connected);
        var serverLink = Next(inbox, LinkEventKind.Connected).link;

        var big = new byte[TransportLimits.MaxMessageSize + 1];
        var exact = new byte[TransportLimits.MaxMessageSize];
        exact[0] = 7;
        // The refused message is sent first, so the comparison below also shows that none of its
        // bytes reached the client ahead of the message of exactly the limit.
        Assert.False(serverLink.Send(big));
        Assert.True(serverLink.Send(exact));
        Assert.Equal(exact, NextMessage(client));
        client.Close();
        server.Stop();
    }

    // A caller that waits for "everything sent has arrived" compares what the far end received
    // with what this end handed over: the sends run later on a pool thread, so the bytes already
    // on the wire may lag the flush by any time on a busy machine.
    [Fact]
    public void Flushed_bytes_count_at_the_flush_and_received_ones_once_their_messages_wait()
    {
        var (server, inbox) = Listen();
        var clientInbox = new LinkInbox();
        var client = new TcpClientTransport("127.0.0.1", server.port).Connect(clientInbox);
        Next(clientInbox, LinkEventKind.Connected);
        var serverLink = Next(inbox, LinkEventKind.Connected).link;

        const int count = 50;
        // Three leading bytes and 97 zeros make 100 bytes a message. They stay queued without a
        // flush, which is why bytesFlushed is still 0 on the next line.
        for (int i = 0; i < count; i++) client.Send([1, 0, (byte)i, .. new byte[97]], flush: false);
        Assert.Equal(0, client.bytesFlushed);
        client.Flush();
        // The counters include the four-byte length headers: 50 * (4 + 100) = 5200.
        long frames = count * (4 + 100);
        Assert.Equal(frames, client.bytesFlushed);
        // Only an upper bound can be checked here, because the socket writes may not have happened
        // yet.
        Assert.True(client.bytesSent <= frames);

        var deadline = DateTime.UtcNow + Timeout;
        while (serverLink.bytesReceived < frames && DateTime.UtcNow < deadline) Thread.Sleep(1);
        Assert.Equal(frames, serverLink.bytesReceived);
        // Every message counted is there to take, without waiting any longer.
        int taken = 0;
        while (serverLink.TryReceive(out _)) taken++;
        Assert.Equal(count, taken);
        client.Close();
        server.Stop();
    }

    [Fact]
    public void Close_flushes_queued_messages_before_the_connection_ends()
    {
        var (server, inbox) = Listen();
        var clientInbox = new LinkInbox();
        var client = new TcpClientTransport("127.0.0.1", server.port).Connect(clientInbox);
        Next(clientInbox, LinkEventKind.Connected);
        var serverLink = Next(inbox, LinkEventKind.Connected).link;

        // With the short marker sent after this loop, 201 messages are queued when Close is
        // called, about 200 KB that still has to go out.
        for (int i = 0; i < 200; i++) serverLink.Send([1, 0, (byte)i, .. new byte[1000]]);
        serverLink.Send([2, 0, 99]);
        serverLink.Close();
        var got = new List<byte[]>();
        var deadline = DateTime.UtcNow + Timeout;
        while (DateTime.UtcNow < deadline)
        {
            while (client.TryReceive(out var message)) got.Add(message.ToArray());
            // The inbox is read only after the link has been drained, and on Disconnected the link
            // is drained once more, since messages may have come in between the drain and the
            // event. Without that last pass the count could fall short.
            if (!clientInbox.TryTake(out var e)) { Thread.Sleep(1); continue; }
            if (e.kind != LinkEventKind.Disconnected) continue;
            while (client.TryReceive(out var message)) got.Add(message.ToArray());
            break;
        }
        Assert.Equal(201, got.Count);
        // The marker being last shows that the tail was not cut off and did not overtake the
        // earlier messages.
        Assert.Equal(new byte[] { 2, 0, 99 }, got[^1]);
        Assert.False(client.isOpen);
        server.Stop();
    }

    [Fact]
    public void Failed_connect_reports_a_disconnect()
    {
        // Binding a listener and stopping it again yields a port number on which nothing is
        // listening, so the connect below is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var inbox = new LinkInbox();
        // Connect itself must not throw here; the failure has to arrive through the inbox.
        new TcpClientTransport("127.0.0.1", port).Connect(inbox);
        Next(inbox, LinkEventKind.Disconnected);
    }

    [Fact]
    public void A_burst_larger_than_one_send_buffer_arrives_whole_and_in_order()
    {
        var (server, inbox) = Listen();
        var clientInbox = new LinkInbox();
        var client = new TcpClientTransport("127.0.0.1", server.port).Connect(clientInbox);
        Next(clientInbox, LinkEventKind.Connected);
        var serverLink = Next(inbox, LinkEventKind.Connected).link;

        // One frame's worth of messages of many sizes, flushed once: several buffers' worth.
        var sent = new List<byte[]>();
        for (int i = 0; i < 300; i++)
        {
            // Sizes run from 2 up to at most MaxMessageSize: the remainder is below 1500 for most
            // messages and below MaxMessageSize - 1 for each tenth. For example, i = 1 gives 999,
            // and i = 2 gives 2 + 1994 % 1500 = 496.
            int size = 2 + (i * 997) % (i % 10 == 0 ? TransportLimits.MaxMessageSize - 1 : 1500);
            var message = new byte[size];
            // Marks at both ends let the comparison catch swapped or shifted messages that zeros
            // alone would hide. At size 2 the last write lands on index 1 and replaces the
            // counter.
            message[0] = 5;
            message[1] = (byte)i;
            message[^1] = (byte)(i * 7);
            sent.Add(message);
            Assert.True(serverLink.Send(message, flush: false));
        }
        serverLink.Flush();
        foreach (var message in sent) Assert.Equal(message, NextMessage(client));
        client.Close();
        server.Stop();
    }

    /// <summary>Takes what a link queued until it has ended, as the main thread does.</summary>
    static void DrainUntilClosed(ITransportLink link, LinkInbox inbox)
    {
        // Messages are taken while waiting and again after the link has closed, because the pool
        // test expects lentBytes to reach zero and an untaken message may still hold a receive
        // buffer.
        var deadline = DateTime.UtcNow + Timeout;
        while (link.isOpen || link.TryReceive(out _))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the link stayed open");
            while (link.TryReceive(out _)) { }
            Thread.Sleep(1);
        }
        while (link.TryReceive(out _)) { }
    }

    [Fact]
    public void Closed_connections_give_every_buffer_back_and_the_pool_empties_again()
    {
        // Server and client transports share this pool, so lentBytes covers both ends of the
        // connections.
        var pool = new BufferPool(maxHeldBytes: 1024 * 1024);
        var server = new TcpServerTransport(0, IPAddress.Loopback) { buffers = pool, settings = ConnectionSettings.Unlimited() };
        var inbox = new LinkInbox();
        server.Start(inbox);
        var transport = new TcpClientTransport("127.0.0.1", server.port) { buffers = pool };

        // Later rounds reuse the same pool and server, so a buffer kept from one round would still
        // be counted in the next.
        for (int round = 0; round < 3; round++)
        {
            const int count = 40;
            var clients = new List<(ITransportLink link, LinkInbox inbox)>();
            for (int i = 0; i < count; i++)
            {
                var clientInbox = new LinkInbox();
                clients.Add((transport.Connect(clientInbox), clientInbox));
            }
            var serverLinks = new List<ITransportLink>();
            while (serverLinks.Count < count) serverLinks.Add(Next(inbox, LinkEventKind.Connected).link);
            foreach (var (_, clientInbox) in clients) Next(clientInbox, LinkEventKind.Connected);

            // Both ways: small messages, large ones, and a frame's burst past one send buffer.
            foreach (var (link, _) in clients)
            {
                link.Send([1, 0, 1, 2, 3]);
                link.Send(new byte[9000]);
            }
            foreach (var link in serverLinks)
            {
                // The 40 messages come to 28,780 bytes before headers, and their differing
                // lengths, 700 to 739, let the client side check order by length alone.
                for (int i = 0; i < 40; i++) link.Send(new byte[700 + i], flush: false);
                link.Flush();
                // The operands run left to right, so this also requires the 5-byte message to
                // arrive before the 9000-byte one.
                Assert.True(NextMessage(link).Length == 5 && NextMessage(link).Length == 9000);
            }
            foreach (var (link, _) in clients)
                for (int i = 0; i < 40; i++) Assert.Equal(700 + i, NextMessage(link).Length);

            // Half end from the server, half from the client; some leave a frame unflushed.
            for (int i = 0; i < count; i++)
            {
                // At i = 0, 6, 12 and so on, the same server link is closed on the next line with
                // these two bytes still unflushed.
                if (i % 3 == 0) serverLinks[i].Send([9, 0], flush: false);
                if (i % 2 == 0) serverLinks[i].Close(); else clients[i].link.Close();
            }
            for (int i = 0; i < count; i++)
            {
                DrainUntilClosed(serverLinks[i], inbox);
                DrainUntilClosed(clients[i].link, clients[i].inbox);
            }
            // Buffers may come back a little after the links report closed, so the count is polled
            // before it is asserted.
            var deadline = DateTime.UtcNow + Timeout;
            while (pool.lentBytes != 0 && DateTime.UtcNow < deadline) Thread.Sleep(10);
            Assert.Equal(0, pool.lentBytes);
            Assert.InRange(pool.heldBytes, 0, pool.maxHeldBytes);
            // Zero held bytes are expected only after two calls; the test does not say that one
            // would be enough.
            pool.Trim();
            pool.Trim();
            Assert.Equal(0, pool.heldBytes);
        }
        server.Stop();
    }
}
