namespace Tolvenmark.Net;

using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Tolvenmark.Engine;

/// <summary>
/// One TCP connection: frames of a 4-byte big-endian length, then the message (16-bit id and
/// payload). Sockets are asynchronous: no thread of its own. The sending thread appends frames
/// to a pooled buffer without a lock, starting a new one past 16 KB; Flush queues them (one lock
/// per flush) and the thread pool hands them to the socket. A buffer that went out comes back as
/// the link's spare, or to the pool. Received whole messages wait in a per-connection queue that
/// the main thread takes with TryReceive; a length header above the limit, or a queue past its
/// caps, closes the connection. Every pooled buffer goes back when the connection ends.
/// </summary>
public sealed class TcpLink : ITransportLink, IThreadPoolWorkItem
{
    const int FirstBufferSize = BufferPool.SmallestSize;
    /// <summary>A send buffer past this size is queued whole and a new one begun.</summary>
    const int ChunkSize = 16384;
    /// <summary>A receive buffer that grew past this size is replaced by a small one once empty.</summary>
    const int KeptReceiveSize = 8192;
    /// <summary>A sent buffer up to this size is kept as the link's spare for its next frame.</summary>
    const int SpareSize = 8192;

    readonly Socket socket;
    readonly LinkInbox inbox;
    readonly ConnectionSettings limits;
    readonly BufferPool pool;
    readonly object gate = new();
    Action<TcpLink>? closed;

    // Sending: pending and full are the sender's alone (none while nothing waits); the queue
    // and the in-flight buffer are under gate; spare is exchanged without a lock.
    byte[]? pending;
    int pendingLength;
    /// <summary>Bytes of the last flush, up to a chunk: the next frame's buffer starts at that size.</summary>
    int lastFlushLength = FirstBufferSize;
    readonly List<(byte[] buffer, int length)> full = new();
    byte[]? spare;
    readonly Queue<(byte[] buffer, int length)> sendQueue = new();
    int sendQueueBytes;
    bool sending;
    byte[]? inflight;
    readonly SocketAsyncEventArgs sendArgs = new();

    // Receiving: the reader appends whole messages (int32 length, then the message) to inbound
    // under gate; the main thread swaps inbound with reading and walks it without a lock.
    byte[] inbound = new byte[FirstBufferSize];
    int inboundLength, inboundCount;
    byte[] reading = new byte[FirstBufferSize];
    int readingLength, readingAt;
    volatile int readingLeftBytes, readingLeftCount;
    long lastReceived, partialSince;

    bool closing, failed, open;
    Timer? lingerTimer;
    long sent, received, flushed;

    TcpLink(Socket socket, LinkInbox inbox, string address, ConnectionSettings limits, BufferPool pool)
    {
        this.socket = socket;
        this.inbox = inbox;
        this.address = address;
        this.limits = limits;
        this.pool = pool;
        sendArgs.Completed += (_, args) => OnSent(args);
    }

    public string address { get; }
    public bool isOpen { get { lock (gate) return open && !closing; } }
    public long bytesSent => Interlocked.Read(ref sent);
    public long bytesFlushed => Interlocked.Read(ref flushed);
    public long bytesReceived => Interlocked.Read(ref received);
    public long lastReceivedMs => Interlocked.Read(ref lastReceived);
    public long partialFrameSinceMs => Interlocked.Read(ref partialSince);
    /// <summary>The remote IP address, none for a connection that was never made.</summary>
    public IPAddress? remoteAddress { get; private set; }

    static void Configure(Socket socket)
    {
        socket.NoDelay = true;
        socket.SendTimeout = TransportLimits.SendTimeoutMs;
    }

    /// <summary>Wraps an accepted socket; Start posts Connected and begins reading. closed runs once when it ends.</summary>
    internal static TcpLink Accepted(Socket socket, LinkInbox inbox, ConnectionSettings limits, BufferPool pool, Action<TcpLink>? closed = null)
    {
        Configure(socket);
        var remote = socket.RemoteEndPoint as IPEndPoint;
        return new TcpLink(socket, inbox, remote?.ToString() ?? "?", limits, pool)
        {
            open = true, closed = closed, remoteAddress = remote?.Address,
        };
    }

    internal void Start()
    {
        inbox.Post(new LinkEvent(LinkEventKind.Connected, this, null));
        _ = ReadLoop();
    }

    /// <summary>Connects in the background, so the caller never blocks; failure posts Disconnected.</summary>
    internal static TcpLink Connecting(string host, int port, LinkInbox inbox, ConnectionSettings? limits = null, BufferPool? pool = null)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        var link = new TcpLink(socket, inbox, host + ":" + port, limits ?? ConnectionSettings.Unlimited(), pool ?? BufferPool.Shared);
        _ = link.ConnectAndRead(host, port);
        return link;
    }

    async Task ConnectAndRead(string host, int port)
    {
        try
        {
            Configure(socket);
            await socket.ConnectAsync(host, port).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Warning($"connect to {host}:{port} failed: {e.Message}");
            Fail();
            return;
        }
        bool start;
        lock (gate)
        {
            open = !closing && !failed;
            start = open;
        }
        if (!start) { Fail(); return; }
        remoteAddress = (socket.RemoteEndPoint as IPEndPoint)?.Address;
        inbox.Post(new LinkEvent(LinkEventKind.Connected, this, null));
        await ReadLoop().ConfigureAwait(false);
    }

    // ---- sending ----

    public bool Send(ReadOnlySpan<byte> message, bool flush = true)
    {
        if (message.Length > TransportLimits.MaxMessageSize)
        {
            Log.Error($"message of {message.Length} bytes to {address} exceeds {TransportLimits.MaxMessageSize}; dropped");
            return false;
        }
        if (message.Length < 2 || Volatile.Read(ref failed) || Volatile.Read(ref closing)) return false;
        int frame = 4 + message.Length;
        if (pending == null)
        {
            int size = Math.Max(lastFlushLength, frame);
            pending = Interlocked.Exchange(ref spare, null);
            if (pending != null && pending.Length < size) { pool.Return(pending); pending = null; }
            pending ??= pool.Rent(size);
            pendingLength = 0;
        }
        else if (pendingLength + frame > pending.Length)
        {
            if (pendingLength > 0 && pendingLength + frame > ChunkSize)
            {
                full.Add((pending, pendingLength));
                pending = pool.Rent(Math.Max(FirstBufferSize, frame));
                pendingLength = 0;
            }
            else
            {
                var bigger = pool.Rent(Math.Max(pendingLength + frame, pending.Length * 2));
                pending.AsSpan(0, pendingLength).CopyTo(bigger);
                pool.Return(pending);
                pending = bigger;
            }
        }
        BinaryPrimitives.WriteInt32BigEndian(pending.AsSpan(pendingLength), message.Length);
        message.CopyTo(pending.AsSpan(pendingLength + 4));
        pendingLength += frame;
        if (flush) Flush();
        return true;
    }

    /// <summary>Hands what was appended since the last flush to the socket.</summary>
    public void Flush()
    {
        if (pendingLength == 0 && full.Count == 0) return;
        bool start = false, overflow = false, gone = false;
        lock (gate)
        {
            if (failed) gone = true;
            else if (!open) return; // still connecting: goes out once connected
            else
            {
                foreach (var chunk in full) Enqueue(chunk);
                if (pendingLength > 0) Enqueue((pending!, pendingLength));
                else if (pending != null) pool.Return(pending);
                overflow = sendQueueBytes > limits.maxSendQueueBytes;
                if (!sending && !overflow) start = sending = true;
            }
        }
        if (gone) { ReleaseSending(); return; }
        lastFlushLength = Math.Clamp(full.Count > 0 ? ChunkSize : pendingLength, FirstBufferSize, ChunkSize);
        full.Clear();
        pending = null;
        pendingLength = 0;
        if (overflow)
        {
            Log.Warning($"connection {address} does not read what is sent to it ({sendQueueBytes} bytes waiting); closing it");
            Fail();
            return;
        }
        // The socket calls run on the pool, not on the thread that flushes.
        if (start) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Under gate.</summary>
    void Enqueue((byte[] buffer, int length) chunk)
    {
        sendQueue.Enqueue(chunk);
        sendQueueBytes += chunk.length;
        Interlocked.Add(ref flushed, chunk.length);
    }

    /// <summary>Sender's thread: gives back what was appended and never queued.</summary>
    void ReleaseSending()
    {
        foreach (var (buffer, _) in full) pool.Return(buffer);
        full.Clear();
        if (pending != null) pool.Return(pending);
        pending = null;
        pendingLength = 0;
    }

    /// <summary>Under gate: a buffer that went out becomes the spare while the link lives, else goes back to the pool.</summary>
    void Recycle(byte[] buffer)
    {
        if (!failed && buffer.Length <= SpareSize && Interlocked.CompareExchange(ref spare, buffer, null) == null) return;
        pool.Return(buffer);
    }

    void IThreadPoolWorkItem.Execute() => SendNext();

    void SendNext()
    {
        while (true)
        {
            lock (gate)
            {
                if (inflight != null) { Recycle(inflight); inflight = null; }
                if (failed) { sending = false; return; }
                if (sendQueue.Count == 0)
                {
                    sending = false;
                    if (closing) FinishClose();
                    return;
                }
                var (buffer, length) = sendQueue.Dequeue();
                sendQueueBytes -= length;
                inflight = buffer;
                sendArgs.SetBuffer(buffer, 0, length);
            }
            bool pendingIo;
            try { pendingIo = socket.SendAsync(sendArgs); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                SendFailed();
                return;
            }
            if (pendingIo) return; // OnSent continues
            if (!Sent(sendArgs)) return;
        }
    }

    void OnSent(SocketAsyncEventArgs args)
    {
        if (Sent(args)) SendNext();
    }

    /// <summary>After one send: true when the buffer went out whole; a partial send is continued.</summary>
    bool Sent(SocketAsyncEventArgs args)
    {
        while (true)
        {
            if (args.SocketError != SocketError.Success || args.BytesTransferred <= 0)
            {
                SendFailed();
                return false;
            }
            Interlocked.Add(ref sent, args.BytesTransferred);
            int rest = args.Count - args.BytesTransferred;
            if (rest == 0) return true;
            args.SetBuffer(args.Offset + args.BytesTransferred, rest);
            try
            {
                if (socket.SendAsync(args)) return false;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                SendFailed();
                return false;
            }
        }
    }

    /// <summary>The socket refused or ended a send: the connection fails and the buffer, no longer in use, goes back.</summary>
    void SendFailed()
    {
        Fail();
        lock (gate)
        {
            if (inflight != null) pool.Return(inflight);
            inflight = null;
            sending = false;
        }
    }

    public void Close()
    {
        Flush();
        ReleaseSending(); // what is left was never queued: the link failed or never connected
        lock (gate)
        {
            if (closing || failed) return;
            closing = true;
            if (sending || !open) return; // the send loop (or the connect) finishes the close
            FinishClose();
        }
    }

    /// <summary>Under gate, everything sent: shut the sending side, then give the peer a moment.</summary>
    void FinishClose()
    {
        try { socket.Shutdown(SocketShutdown.Send); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        // The reader sees the peer's close and posts Disconnected; the timer ends it otherwise.
        lingerTimer ??= new Timer(_ => Fail(), null, 2000, Timeout.Infinite);
    }

    // ---- receiving ----

    async Task ReadLoop()
    {
        // Whole frames are cut out of this buffer, however the stream split or joined them.
        byte[] buffer = pool.Rent(FirstBufferSize);
        int have = 0;
        try
        {
            while (true)
            {
                int n = await socket.ReceiveAsync(buffer.AsMemory(have), SocketFlags.None).ConfigureAwait(false);
                if (n == 0) break;
                long now = Environment.TickCount64;
                Interlocked.Exchange(ref lastReceived, now);
                have += n;
                int at = 0, frames = 0;
                int need = 0;
                while (have - at >= 4)
                {
                    int length = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(at));
                    if (length < 2 || length > TransportLimits.MaxMessageSize)
                    {
                        Log.Warning($"connection {address} sent a frame header of {length} bytes; closing it");
                        Fail();
                        return;
                    }
                    if (have - at - 4 < length) { need = 4 + length; break; }
                    frames++;
                    at += 4 + length;
                }
                if (frames > 0 && !Queue(buffer.AsSpan(0, at), frames)) return;
                // Counted once its whole frames wait for the main thread.
                Interlocked.Add(ref received, n);
                if (at > 0)
                {
                    Buffer.BlockCopy(buffer, at, buffer, 0, have - at);
                    have -= at;
                }
                if (have == 0) Interlocked.Exchange(ref partialSince, 0);
                else if (frames > 0 || Interlocked.Read(ref partialSince) == 0) Interlocked.Exchange(ref partialSince, now);
                if (need > buffer.Length || have == buffer.Length)
                {
                    var bigger = pool.Rent(Math.Max(need, buffer.Length * 2));
                    buffer.AsSpan(0, have).CopyTo(bigger);
                    pool.Return(buffer);
                    buffer = bigger;
                }
                else if (have == 0 && buffer.Length > FirstBufferSize)
                {
                    // A large message has passed: wait for the next with a small buffer.
                    pool.Return(buffer);
                    buffer = pool.Rent(FirstBufferSize);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException or InvalidOperationException)
        {
        }
        finally
        {
            pool.Return(buffer);
        }
        Fail();
    }

    /// <summary>Appends whole frames (the wire form) to the inbound queue; false when a cap closed the connection.</summary>
    bool Queue(ReadOnlySpan<byte> frames, int count)
    {
        string? over = null;
        lock (gate)
        {
            if (failed) return false;
            if (inboundLength + frames.Length > inbound.Length)
            {
                var bigger = new byte[Math.Max(inboundLength + frames.Length, inbound.Length * 2)];
                inbound.AsSpan(0, inboundLength).CopyTo(bigger);
                inbound = bigger;
            }
            frames.CopyTo(inbound.AsSpan(inboundLength));
            inboundLength += frames.Length;
            inboundCount += count;
            if (inboundCount + readingLeftCount > limits.maxQueuedMessages)
                over = $"{inboundCount + readingLeftCount} messages";
            else if (inboundLength + readingLeftBytes > limits.maxQueuedBytes)
                over = $"{inboundLength + readingLeftBytes} bytes";
            if (over != null) inboundLength = inboundCount = 0;
        }
        if (over == null) return true;
        Log.Warning($"connection {address} has {over} waiting to be handled; closing it");
        Fail();
        return false;
    }

    public bool TryReceive(out ArraySegment<byte> message)
    {
        if (readingAt >= readingLength)
        {
            // Nothing arrived since the last swap: no lock taken (most connections, most frames).
            if (Volatile.Read(ref inboundLength) == 0 && !Volatile.Read(ref failed))
            {
                message = default;
                return false;
            }
            // After a burst the drained buffer is replaced by a small one.
            if (reading.Length > KeptReceiveSize) reading = new byte[FirstBufferSize];
            bool ended;
            lock (gate)
            {
                (reading, inbound) = (inbound, reading);
                readingLength = inboundLength;
                readingLeftCount = inboundCount;
                inboundLength = inboundCount = 0;
                ended = failed;
            }
            readingAt = 0;
            readingLeftBytes = readingLength;
            if (readingLength == 0)
            {
                // Everything that arrived has been taken: what the sender kept goes back.
                if (ended) ReleaseSending();
                message = default;
                return false;
            }
        }
        int length = BinaryPrimitives.ReadInt32BigEndian(reading.AsSpan(readingAt));
        message = new ArraySegment<byte>(reading, readingAt + 4, length);
        readingAt += 4 + length;
        readingLeftBytes = readingLength - readingAt;
        readingLeftCount--;
        return true;
    }

    /// <summary>Ends the connection at once (error, peer gone, a cap or a bad header) and posts Disconnected once.</summary>
    void Fail()
    {
        lock (gate)
        {
            if (failed) return;
            failed = true;
            open = false;
            foreach (var (buffer, _) in sendQueue) pool.Return(buffer);
            sendQueue.Clear();
            sendQueueBytes = 0;
            if (Interlocked.Exchange(ref spare, null) is { } unused) pool.Return(unused);
        }
        try { socket.Close(); } catch (SocketException) { }
        lingerTimer?.Dispose();
        closed?.Invoke(this);
        inbox.Post(new LinkEvent(LinkEventKind.Disconnected, this, null));
    }
}

/// <summary>
/// Listens on a TCP port and hands every accepted connection to the inbox; connections past
/// the total or per-address cap are closed at once.
/// </summary>
public sealed class TcpServerTransport(int listenPort, IPAddress? bindAddress = null) : IServerTransport
{
    Socket? listener;
    readonly HashSet<TcpLink> links = new();
    readonly Dictionary<IPAddress, int> perAddress = new();
    int boundPort;

    public int port => boundPort != 0 ? boundPort : listenPort;
    /// <summary>The caps and queue limits of the accepted connections; set before Start.</summary>
    public ConnectionSettings settings { get; set; } = new();
    /// <summary>Where the accepted connections take their send and read buffers.</summary>
    internal BufferPool buffers { get; set; } = BufferPool.Shared;

    public void Start(LinkInbox inbox)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        var address = bindAddress ?? IPAddress.Any;
        if (address.AddressFamily == AddressFamily.InterNetworkV6) socket.DualMode = true;
        socket.Bind(new IPEndPoint(address, listenPort));
        socket.Listen(512);
        listener = socket;
        boundPort = ((IPEndPoint)socket.LocalEndPoint!).Port;
        _ = AcceptLoop(socket, inbox);
    }

    async Task AcceptLoop(Socket socket, LinkInbox inbox)
    {
        while (true)
        {
            Socket accepted;
            try { accepted = await socket.AcceptAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            try
            {
                var remote = (accepted.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
                if (remote.IsIPv4MappedToIPv6) remote = remote.MapToIPv4();
                string? refused = null;
                lock (links)
                {
                    int fromThere = perAddress.GetValueOrDefault(remote);
                    if (links.Count >= settings.maxConnections) refused = $"{links.Count} connections are open";
                    else if (fromThere >= settings.maxConnectionsPerAddress) refused = $"{fromThere} connections from {remote} are open";
                    else perAddress[remote] = fromThere + 1;
                }
                if (refused != null)
                {
                    Log.Warning($"refused a connection from {remote}: {refused}");
                    accepted.Close();
                    continue;
                }
                var link = TcpLink.Accepted(accepted, inbox, settings, buffers, l => Release(l, remote));
                lock (links) links.Add(link);
                link.Start();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                Log.Warning("accept failed: " + e.Message);
            }
        }
    }

    void Release(TcpLink link, IPAddress remote)
    {
        lock (links)
        {
            links.Remove(link);
            int left = perAddress.GetValueOrDefault(remote) - 1;
            if (left > 0) perAddress[remote] = left;
            else perAddress.Remove(remote);
        }
    }

    public void Stop()
    {
        try { listener?.Close(); } catch (SocketException) { }
        listener = null;
        TcpLink[] open;
        lock (links) open = links.ToArray();
        foreach (var link in open) link.Close();
    }
}

/// <summary>Connects to host:port over TCP.</summary>
public sealed class TcpClientTransport(string host, int port) : IClientTransport
{
    internal BufferPool buffers { get; set; } = BufferPool.Shared;

    public ITransportLink Connect(LinkInbox inbox) => TcpLink.Connecting(host, port, inbox, pool: buffers);
}
