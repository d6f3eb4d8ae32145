namespace Tolvenmark.Net;

/// <summary>
/// Counts one end's traffic by kind, for finding where the bytes go (the load tool turns it
/// on; while it is off nothing is counted). Kinds: "frame" (the 4-byte length and 2-byte id of
/// every message), the layer's messages by name ("spawn", "state", "hide", ...) with the
/// headers the layer adds, the components' data inside spawns and state messages by component
/// class ("data Player", with " (owner)" for the owner's own copy), and each remote call's
/// payload by "call Class:Method".
/// </summary>
public sealed class NetworkTraffic
{
    public sealed class Counter
    {
        public long count, bytes;

        public void Add(long byteCount)
        {
            count++;
            bytes += byteCount;
        }
    }

    /// <summary>The framing of one message on the stream: 4-byte length and 2-byte id.</summary>
    public const int FrameBytes = 6;

    readonly Dictionary<string, Counter> counters = new(StringComparer.Ordinal);
    readonly Dictionary<(Type, bool), Counter> data = new();
    readonly Dictionary<RemoteMethod, Counter> calls = new();

    public IReadOnlyDictionary<string, Counter> Counters => counters;

    /// <summary>The "frame" counter, kept at hand for the per-message paths.</summary>
    public Counter frames => frameCounter ??= this["frame"];
    Counter? frameCounter;

    /// <summary>Client: runs after a component has read its data from a spawn, refresh or state message (component, data length, initial state).</summary>
    public Action<NetworkBehaviour, int, bool>? componentRead;

    public Counter this[string kind]
    {
        get
        {
            if (!counters.TryGetValue(kind, out var c)) counters[kind] = c = new Counter();
            return c;
        }
    }

    /// <summary>The counter of a component class's data, apart for the owner's own copy.</summary>
    public Counter Data(Type component, bool owner)
    {
        if (!data.TryGetValue((component, owner), out var c))
            data[(component, owner)] = c = this["data " + component.Name + (owner ? " (owner)" : "")];
        return c;
    }

    public Counter Call(RemoteMethod method)
    {
        if (!calls.TryGetValue(method, out var c))
            calls[method] = c = this["call " + method.declaringType.Name + ":" + method.name];
        return c;
    }

    public long TotalBytes => counters.Values.Sum(c => c.bytes);

    public void Clear()
    {
        foreach (var c in counters.Values) c.count = c.bytes = 0;
    }

    /// <summary>A copy of the counts now, to subtract from a later one.</summary>
    public Dictionary<string, (long count, long bytes)> Snapshot() =>
        counters.ToDictionary(p => p.Key, p => (p.Value.count, p.Value.bytes), StringComparer.Ordinal);
}
