namespace Tolvenmark.Net;

using System.Collections.Concurrent;

/// <summary>One end of one connection. A message is the 16-bit id and the payload.</summary>
public interface ITransportLink
{
    string address { get; }
    bool isOpen { get; }
    /// <summary>
    /// Queues one message; a message above the size limit is logged and dropped (false). With
    /// flush false the message waits for the next Flush, so that one frame's messages go out together.
    /// </summary>
    bool Send(ReadOnlySpan<byte> message, bool flush = true);
    /// <summary>Starts sending what was queued without flush.</summary>
    void Flush();
    /// <summary>Closes after the queued messages have been sent.</summary>
    void Close();
    /// <summary>Bytes this end has put on the wire so far (frame headers included); safe from any thread.</summary>
    long bytesSent => 0;
    /// <summary>Bytes this end has handed over for sending so far, on the wire or still waiting (frame headers included); safe from any thread.</summary>
    long bytesFlushed => bytesSent;
    /// <summary>
    /// Bytes this end has taken off the wire so far (frame headers included); safe from any thread.
    /// The whole messages among them are queued for the main thread by the time they count.
    /// </summary>
    long bytesReceived => 0;
    /// <summary>
    /// Main thread: the next received message of a link that queues them itself rather than
    /// posting them to the inbox; the segment is valid until the next call.
    /// </summary>
    bool TryReceive(out ArraySegment<byte> message)
    {
        message = default;
        return false;
    }
    /// <summary>Environment.TickCount64 when bytes last arrived (0: never).</summary>
    long lastReceivedMs => 0;
    /// <summary>Environment.TickCount64 when the frame now incomplete was begun (0: none is).</summary>
    long partialFrameSinceMs => 0;
}

public enum LinkEventKind { Connected, Message, Disconnected }

/// <summary>What a transport hands to the main thread (links that queue their messages post only Connected and Disconnected).</summary>
public readonly record struct LinkEvent(LinkEventKind kind, ITransportLink link, byte[]? message);

/// <summary>
/// Queue between the transport threads and the main thread; the network server or client
/// drains it once per frame. Producers on any thread, one consumer.
/// </summary>
public sealed class LinkInbox
{
    readonly ConcurrentQueue<LinkEvent> queue = new();

    public void Post(LinkEvent e) => queue.Enqueue(e);
    public bool TryTake(out LinkEvent e) => queue.TryDequeue(out e);
    public int Count => queue.Count;
}

/// <summary>Accepts connections and posts their events to the inbox it was started with.</summary>
public interface IServerTransport
{
    void Start(LinkInbox inbox);
    void Stop();
    /// <summary>The port actually listened on (useful when started on port 0).</summary>
    int port { get; }
}

/// <summary>Connects to a server and posts the connection's events to the inbox.</summary>
public interface IClientTransport
{
    ITransportLink Connect(LinkInbox inbox);
}

public static class TransportLimits
{
    /// <summary>Largest message (id and payload) the transport sends or accepts.</summary>
    public const int MaxMessageSize = 16384;
    public const int SendTimeoutMs = 5000;
}
