namespace Tolvenmark.Bench.Load;

using System.Reflection;
using Tolvenmark.Game.Server.Hosting;
using Tolvenmark.Net;

/// <summary>
/// The floor of a client's download: the bytes of the records and calls that the game must
/// send it for the objects it sees, in their fixed encodings, without the frames, the network
/// layer's own headers or anything the client already holds. Counted per client from what
/// reaches it:
/// - an object coming into view: its initial state, every component in full (the own player
///   counts as one in view);
/// - a component with synchronised fields and lists, each time an update reaches it: the
///   update record of what actually changed for this client (the list mask, each changed
///   list's change count and one change record per changed, added or removed entry, then per
///   class level the mask of the changed fields and those fields); an update that changes
///   nothing costs nothing;
/// - a component with a fixed record (the navigation records, the name), each record that
///   reaches it: the game marks those dirty only where its Part says so;
/// - each remote call: its payload as the call framing fixes it (network id, component
///   index, method hash, argument bytes);
/// - an object leaving view: its network id.
/// </summary>
public sealed class FloorCounter
{
    public readonly double since;
    readonly List<NetworkClient> clients = new();
    readonly Dictionary<NetworkBehaviour, Snapshot> snapshots = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, long> parts = new(StringComparer.Ordinal);
    readonly NetworkWriter scratch = new(256);

    public FloorCounter(IEnumerable<HeadlessClient> bots, double since)
    {
        this.since = since;
        foreach (var bot in bots)
        {
            var client = bot.manager.client;
            if (client == null) continue;
            client.traffic = new NetworkTraffic { componentRead = Read };
            clients.Add(client);
            // What each client holds now is the base the first updates are compared with.
            foreach (var identity in client.spawned.Values)
            {
                if (!identity.isAlive) continue;
                foreach (var component in identity.NetworkBehaviours)
                    if (Shape.Of(component.GetType()).generic) snapshots[component] = Take(component, Shape.Of(component.GetType()));
            }
        }
    }

    /// <summary>Bytes of the floor, by part ("initial", "fields", "lists", "record X", "calls", "leave"); final once stopped.</summary>
    public IReadOnlyDictionary<string, long> Parts => parts;

    public long bytes => parts.Values.Sum();

    /// <summary>Stops counting and adds the calls and departures the clients counted.</summary>
    public void Stop()
    {
        long calls = 0, leave = 0;
        foreach (var client in clients)
        {
            var traffic = client.traffic;
            if (traffic == null) continue;
            client.traffic = null;
            foreach (var (kind, counter) in traffic.Counters)
            {
                if (kind.StartsWith("call ", StringComparison.Ordinal)) calls += counter.bytes;
                else if (kind is "hide" or "destroy") leave += counter.bytes;
            }
        }
        Add("calls", calls);
        Add("leave", leave);
    }

    void Add(string part, long count) => parts[part] = parts.GetValueOrDefault(part) + count;

    void Read(NetworkBehaviour component, int length, bool initial)
    {
        var shape = Shape.Of(component.GetType());
        if (initial)
        {
            Add("initial", length);
            if (shape.generic) snapshots[component] = Take(component, shape);
            return;
        }
        if (!shape.generic)
        {
            Add("record " + component.GetType().Name, length);
            return;
        }
        if (!snapshots.TryGetValue(component, out var before))
        {
            // Not held when counting began and not spawned since: nothing to compare with.
            snapshots[component] = Take(component, shape);
            return;
        }
        var now = Take(component, shape);
        snapshots[component] = now;
        long lists = 0;
        ulong listMask = 0;
        for (int i = 0; i < now.lists.Length; i++)
        {
            long changes = ListChanges(before.lists[i], now.lists[i]);
            if (changes < 0) continue;
            listMask |= 1UL << i;
            lists += 4 + changes;
        }
        ulong fieldMask = 0;
        long fields = 0;
        for (int l = 0; l < now.fields.Length; l++)
            for (int f = 0; f < now.fields[l].Length; f++)
                if (!now.fields[l][f].AsSpan().SequenceEqual(before.fields[l][f]))
                {
                    fieldMask |= 1UL << shape.bits[l][f];
                    fields += now.fields[l][f].Length;
                }
        if (listMask == 0 && fieldMask == 0) return;
        Add("lists", Packed(listMask) + lists);
        Add("fields", shape.fields.Length * Packed(fieldMask) + fields);
    }

    /// <summary>Bytes of the change records that turn one list into the other, or -1 when they are equal.</summary>
    static long ListChanges(byte[][] before, byte[][] now)
    {
        long b = 0;
        bool changed = before.Length != now.Length;
        int common = Math.Min(before.Length, now.Length);
        for (int i = 0; i < common; i++)
        {
            if (now[i].AsSpan().SequenceEqual(before[i])) continue;
            changed = true;
            b += 1 + Packed((ulong)i) + now[i].Length; // set
        }
        for (int i = common; i < now.Length; i++) b += 1 + now[i].Length; // add
        for (int i = common; i < before.Length; i++) b += 1 + Packed((ulong)i); // remove at
        return changed ? b : -1;
    }

    sealed class Snapshot(byte[][][] fields, byte[][][] lists)
    {
        public readonly byte[][][] fields = fields;
        public readonly byte[][][] lists = lists;
    }

    Snapshot Take(NetworkBehaviour component, Shape shape)
    {
        var fields = new byte[shape.fields.Length][][];
        for (int l = 0; l < fields.Length; l++)
        {
            fields[l] = new byte[shape.fields[l].Length][];
            for (int f = 0; f < fields[l].Length; f++)
            {
                var field = (ISyncVar)shape.fields[l][f].GetValue(component)!;
                shape.bits[l][f] = field.bit;
                scratch.Reset();
                field.Write(scratch);
                fields[l][f] = scratch.ToArray();
            }
        }
        var lists = new byte[component.SyncLists.Count][][];
        for (int i = 0; i < lists.Length; i++)
        {
            var list = component.SyncLists[i];
            var write = Shape.ElementWriter(list.GetType());
            var elements = new List<byte[]>();
            foreach (var item in (System.Collections.IEnumerable)list)
            {
                scratch.Reset();
                write(scratch, item);
                elements.Add(scratch.ToArray());
            }
            lists[i] = elements.ToArray();
        }
        return new Snapshot(fields, lists);
    }

    /// <summary>Length of a value in the packed encoding.</summary>
    public static int Packed(ulong v) => v switch
    {
        <= 240 => 1,
        <= 2287 => 2,
        <= 67823 => 3,
        <= 0xFFFFFF => 4,
        <= 0xFFFFFFFF => 5,
        <= 0xFF_FFFF_FFFF => 6,
        <= 0xFFFF_FFFF_FFFF => 7,
        <= 0xFF_FFFF_FFFF_FFFF => 8,
        _ => 9,
    };

    /// <summary>A component class's synchronised fields by class level (base first) and whether it synchronises through them.</summary>
    sealed class Shape
    {
        static readonly Dictionary<Type, Shape> shapes = new();
        static readonly Dictionary<Type, Action<NetworkWriter, object?>> elementWriters = new();

        public FieldInfo[][] fields = [];
        public int[][] bits = [];
        /// <summary>Uses the layer's own field and list serialisation rather than a fixed record.</summary>
        public bool generic;

        public static Shape Of(Type type)
        {
            if (shapes.TryGetValue(type, out var shape)) return shape;
            var chain = new List<Type>();
            for (var t = type; t != null && t != typeof(NetworkBehaviour); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var levels = chain
                .Select(level => level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => typeof(ISyncVar).IsAssignableFrom(f.FieldType)).ToArray())
                .Where(level => level.Length > 0)
                .ToArray();
            var serialize = type.GetMethod(nameof(NetworkBehaviour.OnSerialize), [typeof(NetworkWriter), typeof(bool)])!;
            shape = new Shape
            {
                fields = levels,
                bits = levels.Select(level => new int[level.Length]).ToArray(),
                generic = serialize.DeclaringType == typeof(NetworkBehaviour),
            };
            shapes[type] = shape;
            return shape;
        }

        public static Action<NetworkWriter, object?> ElementWriter(Type listType)
        {
            if (elementWriters.TryGetValue(listType, out var write)) return write;
            var t = listType;
            while (t != null && !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SyncList<>))) t = t.BaseType;
            var element = t?.GetGenericArguments()[0] ?? throw new InvalidOperationException($"{listType.Name} is not a synchronised list");
            if (element == typeof(int)) write = (w, v) => w.WriteU32((int)v!);
            else if (element == typeof(string)) write = (w, v) => w.WriteString((string?)v);
            else if (!NetworkSerializers.TryGet(element, out write, out _)) throw new InvalidOperationException($"no encoding for {element.Name}");
            elementWriters[listType] = write;
            return write;
        }
    }
}
