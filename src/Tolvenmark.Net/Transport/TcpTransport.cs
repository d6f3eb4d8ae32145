namespace Tolvenmark.Net;

using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Tolvenmark.Engine;

/// <summary>
/// One TCP connection: frames of a 4-byte big-endian length, then the message (16-bit id and
/// payload). A reader thread posts whole messages; a writer thread sends queued frames in
/// batches. A length header above the limit closes the connection.
/// </summary>
public sealed class TcpLink : ITransportLink
{
    readonly Socket socket;
    readonly LinkInbox inbox;
    readonly object gate = new();
    readonly Queue<byte[]> outgoing = new();
    bool closing;
    bool disconnectPosted;
    bool open;
    bool writerWaiting;
    Timer? lingerTimer;
    long sent;
    long received;

    TcpLink(Socket socket, LinkInbox inbox, string address)
    {
        this.socket = socket;
        this.inbox = inbox;
        this.address = address;
    }

    public string address { get; }
    public bool isOpen { get { lock (gate) return open && !closing; } }
    public long bytesSent => Interlocked.Read(ref sent);
    public long bytesReceived => Interlocked.Read(ref received);

    static void Configure(Socket socket)
    {
        socket.NoDelay = true;
        socket.SendTimeout = TransportLimits.SendTimeoutMs;
    }

    /// <summary>Wraps an accepted socket and starts its threads.</summary>
    internal static TcpLink Accepted(Socket socket, LinkInbox inbox)
    {
        Configure(socket);
        var link = new TcpLink(socket, inbox, socket.RemoteEndPoint?.ToString() ?? "?") { open = true };
        inbox.Post(new LinkEvent(LinkEventKind.Connected, link, null));
        link.StartThreads();
        return link;
    }

    /// <summary>Connects on the reader thread, so the caller never blocks; failure posts Disconnected.</summary>
    internal static TcpLink Connecting(string host, int port, LinkInbox inbox)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        var link = new TcpLink(socket, inbox, host + ":" + port);
        var thread = new Thread(() =>
        {
            try
            {
                Configure(socket);
                socket.Connect(host, port);
            }
            catch (Exception e)
            {
                Log.Warning($"connect to {host}:{port} failed: {e.Message}");
                link.Fail();
                return;
            }
            lock (link.gate) link.open = !link.closing;
            if (!link.open) { link.Fail(); return; }
            inbox.Post(new LinkEvent(LinkEventKind.Connected, link, null));
            link.StartWriter();
            link.ReadLoop();
        }) { IsBackground = true, Name = "tcp connect+read " + host + ":" + port };
        thread.Start();
        return link;
    }

    void StartThreads()
    {
        StartWriter();
        new Thread(ReadLoop) { IsBackground = true, Name = "tcp read " + address }.Start();
    }

    void StartWriter() => new Thread(WriteLoop) { IsBackground = true, Name = "tcp write " + address }.Start();

    public bool Send(ReadOnlySpan<byte> message, bool flush = true)
    {
        if (message.Length > TransportLimits.MaxMessageSize)
        {
            Log.Error($"message of {message.Length} bytes to {address} exceeds {TransportLimits.MaxMessageSize}; dropped");
            return false;
        }
        if (message.Length < 2) return false;
        var frame = new byte[4 + message.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, message.Length);
        message.CopyTo(frame.AsSpan(4));
        lock (gate)
        {
            if (closing || disconnectPosted) return false;
            outgoing.Enqueue(frame);
            // A busy writer takes this frame with its next batch; only an idle one needs waking.
            if (flush && writerWaiting) Monitor.Pulse(gate);
        }
        return true;
    }

    public void Flush()
    {
        lock (gate)
        {
            if (writerWaiting && outgoing.Count > 0) Monitor.Pulse(gate);
        }
    }

    public void Close()
    {
        lock (gate)
        {
            if (closing) return;
            closing = true;
            Monitor.Pulse(gate);
        }
    }

    void WriteLoop()
    {
        var batch = new byte[64 * 1024];
        try
        {
            while (true)
            {
                int used = 0;
                byte[]? large = null;
                bool finish;
                lock (gate)
                {
                    while (outgoing.Count == 0 && !closing && !disconnectPosted)
                    {
                        writerWaiting = true;
                        Monitor.Wait(gate);
                        writerWaiting = false;
                    }
                    if (disconnectPosted) return;
                    while (outgoing.Count > 0 && (used == 0 || used + outgoing.Peek().Length <= batch.Length))
                    {
                        var f = outgoing.Dequeue();
                        if (f.Length > batch.Length) { large = f; break; }
                        f.CopyTo(batch, used);
                        used += f.Length;
                    }
                    finish = closing && outgoing.Count == 0 && large == null;
                }
                if (used > 0) SendAll(batch.AsSpan(0, used));
                if (large != null) SendAll(large);
                if (finish)
                {
                    try { socket.Shutdown(SocketShutdown.Send); } catch (SocketException) { }
                    // The reader sees the peer's close (or times out) and posts Disconnected.
                    ShutdownSoon();
                    return;
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Fail();
        }
    }

    void SendAll(ReadOnlySpan<byte> data)
    {
        while (data.Length > 0)
        {
            int n = socket.Send(data, SocketFlags.None);
            Interlocked.Add(ref sent, n);
            data = data[n..];
        }
    }

    /// <summary>After a graceful close, give the peer a moment to read, then drop the socket.</summary>
    void ShutdownSoon() => lingerTimer = new Timer(_ => Fail(), null, 2000, Timeout.Infinite);

    void ReadLoop()
    {
        // One receive buffer; whole frames are cut out of it, however the stream split or joined them.
        var buffer = new byte[64 * 1024];
        int have = 0;
        try
        {
            while (true)
            {
                int at = 0;
                while (have - at >= 4)
                {
                    int length = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(at));
                    if (length < 2 || length > TransportLimits.MaxMessageSize)
                    {
                        Log.Warning($"connection {address} sent a frame header of {length} bytes; closing it");
                        Fail();
                        return;
                    }
                    if (have - at - 4 < length) break;
                    var message = buffer.AsSpan(at + 4, length).ToArray();
                    at += 4 + length;
                    lock (gate) if (disconnectPosted) return;
                    inbox.Post(new LinkEvent(LinkEventKind.Message, this, message));
                }
                if (at > 0)
                {
                    Buffer.BlockCopy(buffer, at, buffer, 0, have - at);
                    have -= at;
                }
                int n = socket.Receive(buffer, have, buffer.Length - have, SocketFlags.None);
                if (n == 0) break;
                Interlocked.Add(ref received, n);
                have += n;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
        }
        Fail();
    }

    /// <summary>Ends the connection at once (error, peer gone or oversize header) and posts Disconnected once.</summary>
    void Fail()
    {
        lock (gate)
        {
            if (disconnectPosted) return;
            disconnectPosted = true;
            open = false;
            outgoing.Clear();
            Monitor.PulseAll(gate);
        }
        try { socket.Close(); } catch (SocketException) { }
        lingerTimer?.Dispose();
        inbox.Post(new LinkEvent(LinkEventKind.Disconnected, this, null));
    }
}

/// <summary>Listens on a TCP port and hands every accepted connection to the inbox.</summary>
public sealed class TcpServerTransport(int listenPort, IPAddress? bindAddress = null) : IServerTransport
{
    Socket? listener;
    Thread? acceptThread;
    readonly List<TcpLink> links = new();
    int boundPort;

    public int port => boundPort != 0 ? boundPort : listenPort;

    public void Start(LinkInbox inbox)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        var address = bindAddress ?? IPAddress.Any;
        if (address.AddressFamily == AddressFamily.InterNetworkV6) socket.DualMode = true;
        socket.Bind(new IPEndPoint(address, listenPort));
        socket.Listen(512);
        listener = socket;
        boundPort = ((IPEndPoint)socket.LocalEndPoint!).Port;
        acceptThread = new Thread(() =>
        {
            while (true)
            {
                Socket accepted;
                try { accepted = socket.Accept(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
                try
                {
                    var link = TcpLink.Accepted(accepted, inbox);
                    lock (links)
                    {
                        links.RemoveAll(l => !l.isOpen);
                        links.Add(link);
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    Log.Warning("accept failed: " + e.Message);
                }
            }
        }) { IsBackground = true, Name = "tcp accept " + port };
        acceptThread.Start();
    }

    public void Stop()
    {
        try { listener?.Close(); } catch (SocketException) { }
        listener = null;
        lock (links)
        {
            foreach (var link in links) link.Close();
            links.Clear();
        }
    }
}

/// <summary>Connects to host:port over TCP.</summary>
public sealed class TcpClientTransport(string host, int port) : IClientTransport
{
    public ITransportLink Connect(LinkInbox inbox) => TcpLink.Connecting(host, port, inbox);
}
