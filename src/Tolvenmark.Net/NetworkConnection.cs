namespace Tolvenmark.Net;

/// <summary>
/// One connection as one end sees it: on the server, a client (with its ready flag, player
/// object and the objects it observes and owns); on a client, the server.
/// </summary>
public sealed class NetworkConnection
{
    readonly ITransportLink link;
    readonly NetworkWriter writer = new();

    internal NetworkConnection(int connectionId, ITransportLink link, bool isLocal)
    {
        this.connectionId = connectionId;
        this.link = link;
        this.isLocal = isLocal;
        connectedAtMs = Environment.TickCount64;
    }

    /// <summary>Environment.TickCount64 when the connection was made.</summary>
    internal readonly long connectedAtMs;

    internal ITransportLink Link => link;
    public int connectionId { get; }
    public string address => link.address;
    /// <summary>The in-process connection of a host's own client.</summary>
    public bool isLocal { get; }
    public bool isConnected => link.isOpen;
    /// <summary>Bytes sent and received on this connection's transport so far.</summary>
    public long bytesSent => link.bytesSent;
    /// <summary>Bytes handed to the transport for sending so far: sent, or waiting for a sender thread.</summary>
    public long bytesFlushed => link.bytesFlushed;
    public long bytesReceived => link.bytesReceived;
    /// <summary>Server side: the client has said it is ready to receive objects.</summary>
    public bool isReady { get; internal set; }
    /// <summary>Server side: the player object of this connection, once added.</summary>
    public NetworkIdentity? identity { get; internal set; }

    internal readonly HashSet<NetworkIdentity> observing = new();
    internal readonly HashSet<NetworkIdentity> owned = new();
    internal int badMessages;
    /// <summary>This frame's state batch and the network id of its last object.</summary>
    internal NetworkWriter? batch;
    internal uint batchNetId;
    internal ulong batchMask;
    /// <summary>Server side: this connection's place in the server's dense table of connections.</summary>
    internal int slot = -1;
    /// <summary>On the server sends wait for the flush at the end of the frame.</summary>
    internal bool deferFlush;
    bool unflushed;

    /// <summary>Server side: the game has logged this connection in; the login time-out no longer applies.</summary>
    public bool isAuthenticated { get; private set; }

    public void MarkAuthenticated() => isAuthenticated = true;

    public IReadOnlyCollection<NetworkIdentity> Observing => observing;
    public IReadOnlyCollection<NetworkIdentity> Owned => owned;

    public bool Send<T>(T message) where T : INetworkMessage<T>, new()
    {
        writer.Reset();
        writer.WriteUInt16(T.MsgId);
        message.Serialize(writer);
        return SendRaw(writer.WrittenSpan);
    }

    /// <summary>Sends a message made of id and the payload that write produces.</summary>
    public bool Send(ushort id, Action<NetworkWriter>? write)
    {
        writer.Reset();
        writer.WriteUInt16(id);
        write?.Invoke(writer);
        return SendRaw(writer.WrittenSpan);
    }

    /// <summary>Sends an already built message (id and payload).</summary>
    public bool SendRaw(ReadOnlySpan<byte> message)
    {
        if (deferFlush) unflushed = true;
        return link.Send(message, flush: !deferFlush);
    }

    /// <summary>Flushes what was sent since the last flush.</summary>
    internal void EndDeferral()
    {
        if (!unflushed) return;
        unflushed = false;
        link.Flush();
    }

    /// <summary>Closes after what was already queued has gone out.</summary>
    public void Disconnect() => link.Close();

    public override string ToString() => $"connection {connectionId} ({address})";
}
