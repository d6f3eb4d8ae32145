namespace Tolvenmark.Net;

using Tolvenmark.Engine;

/// <summary>
/// An in-process connection pair: what one end sends arrives in the other end's inbox in
/// order. Serves a host's own client and fast tests of everything above the transport.
/// </summary>
public sealed class MemoryLink : ITransportLink
{
    readonly object gate = new();
    MemoryLink? peer;
    LinkInbox? peerInbox;
    LinkInbox? ownInbox;
    bool open = true;
    long sent;
    long received;

    MemoryLink(string address) => this.address = address;

    public string address { get; }
    public bool isOpen { get { lock (gate) return open; } }
    /// <summary>Message bytes handed to the peer; in process there are no frame headers.</summary>
    public long bytesSent => Interlocked.Read(ref sent);
    public long bytesReceived => Interlocked.Read(ref received);

    /// <summary>Makes a connected pair and posts a Connected event to each inbox.</summary>
    public static (MemoryLink serverEnd, MemoryLink clientEnd) CreatePair(LinkInbox serverInbox, LinkInbox clientInbox)
    {
        var s = new MemoryLink("local");
        var c = new MemoryLink("local");
        s.peer = c; s.peerInbox = clientInbox; s.ownInbox = serverInbox;
        c.peer = s; c.peerInbox = serverInbox; c.ownInbox = clientInbox;
        serverInbox.Post(new LinkEvent(LinkEventKind.Connected, s, null));
        clientInbox.Post(new LinkEvent(LinkEventKind.Connected, c, null));
        return (s, c);
    }

    /// <summary>In process there is nothing to batch: every message is delivered at once.</summary>
    public bool Send(ReadOnlySpan<byte> message, bool flush = true)
    {
        if (message.Length > TransportLimits.MaxMessageSize)
        {
            Log.Error($"message of {message.Length} bytes exceeds {TransportLimits.MaxMessageSize}; dropped");
            return false;
        }
        if (message.Length < 2) return false;
        lock (gate)
        {
            if (!open) return false;
            peerInbox!.Post(new LinkEvent(LinkEventKind.Message, peer!, message.ToArray()));
        }
        Interlocked.Add(ref sent, message.Length);
        Interlocked.Add(ref peer!.received, message.Length);
        return true;
    }

    public void Flush() { }

    public void Close()
    {
        lock (gate)
        {
            if (!open) return;
            open = false;
        }
        peer!.CloseFromPeer();
        ownInbox!.Post(new LinkEvent(LinkEventKind.Disconnected, this, null));
    }

    void CloseFromPeer()
    {
        lock (gate)
        {
            if (!open) return;
            open = false;
        }
        ownInbox!.Post(new LinkEvent(LinkEventKind.Disconnected, this, null));
    }
}

/// <summary>A client transport that pairs with a server's inbox in process.</summary>
public sealed class MemoryClientTransport(LinkInbox serverInbox) : IClientTransport
{
    public ITransportLink Connect(LinkInbox inbox) => MemoryLink.CreatePair(serverInbox, inbox).clientEnd;
}
