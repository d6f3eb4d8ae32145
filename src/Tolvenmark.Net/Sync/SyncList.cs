namespace Tolvenmark.Net;

using System.Collections;

/// <summary>Interface of a synchronised list as its owning component sees it.</summary>
public interface ISyncList
{
    /// <summary>True while changes wait to be sent.</summary>
    bool IsDirty { get; }
    /// <summary>Called when the list first records a change since the last sync.</summary>
    Action? OnDirty { get; set; }
    /// <summary>Whether changes are recorded for sending (server side); a client only applies them.</summary>
    bool IsRecording { get; set; }
    void OnSerializeAll(NetworkWriter writer);
    void OnSerializeDelta(NetworkWriter writer);
    void OnDeserializeAll(NetworkReader reader);
    void OnDeserializeDelta(NetworkReader reader);
    /// <summary>Forgets the recorded changes once they have been written for every observer.</summary>
    void ClearChanges();
    void Reset();
}

/// <summary>
/// A list whose changes travel as records. Full form: count int32, the elements, then the
/// number of changes still pending int32 (the receiver skips that many of the next change
/// records, which the full form already holds). Change form: count int32, then per change an
/// operation byte (add 0, clear 1, insert 2, remove 3, remove at 4, set 5, dirty 6) and its data.
/// </summary>
public class SyncList<T> : IList<T>, IReadOnlyList<T>, ISyncList
{
    public enum Operation : byte { Add = 0, Clear = 1, Insert = 2, Remove = 3, RemoveAt = 4, Set = 5, Dirty = 6 }

    readonly struct Change(Operation op, int index, T item)
    {
        public readonly Operation op = op;
        public readonly int index = index;
        public readonly T item = item;
    }

    readonly List<T> items = new();
    readonly List<Change> changes = new();
    readonly Action<NetworkWriter, T>? writeElement;
    readonly Func<NetworkReader, T>? readElement;
    readonly IEqualityComparer<T> comparer;
    int changesAhead;

    public SyncList(Action<NetworkWriter, T> writeElement, Func<NetworkReader, T> readElement, IEqualityComparer<T>? comparer = null)
    {
        this.writeElement = writeElement;
        this.readElement = readElement;
        this.comparer = comparer ?? EqualityComparer<T>.Default;
    }

    /// <summary>For subclasses that override WriteElement and ReadElement (a direct call is cheaper than a delegate).</summary>
    protected SyncList(IEqualityComparer<T>? comparer = null) => this.comparer = comparer ?? EqualityComparer<T>.Default;

    protected virtual void WriteElement(NetworkWriter writer, T item) => writeElement!(writer, item);
    protected virtual T ReadElement(NetworkReader reader) => readElement!(reader);

    /// <summary>Raised on the receiving side for each applied change: operation, index, old item, new item.</summary>
    public event Action<Operation, int, T, T>? Callback;

    public Action? OnDirty { get; set; }
    public bool IsRecording { get; set; } = true;
    /// <summary>Goes up with every change to the elements, sent or applied: equal versions mean equal contents.</summary>
    public int version { get; private set; }
    public bool IsDirty => changes.Count > 0;
    public int Count => items.Count;
    public bool IsReadOnly => false;

    void Record(Operation op, int index, T item)
    {
        version++;
        if (!IsRecording) return;
        changes.Add(new Change(op, index, item));
        if (changes.Count == 1) OnDirty?.Invoke();
    }

    public T this[int index]
    {
        get => items[index];
        set
        {
            items[index] = value;
            Record(Operation.Set, index, value);
        }
    }

    public void Add(T item)
    {
        items.Add(item);
        Record(Operation.Add, items.Count - 1, item);
    }

    public void AddRange(IEnumerable<T> range)
    {
        foreach (var item in range) Add(item);
    }

    public void Clear()
    {
        items.Clear();
        Record(Operation.Clear, 0, default!);
    }

    public void Insert(int index, T item)
    {
        items.Insert(index, item);
        Record(Operation.Insert, index, item);
    }

    public bool Remove(T item)
    {
        int index = IndexOf(item);
        if (index < 0) return false;
        items.RemoveAt(index);
        Record(Operation.Remove, index, item);
        return true;
    }

    public void RemoveAt(int index)
    {
        items.RemoveAt(index);
        Record(Operation.RemoveAt, index, default!);
    }

    /// <summary>Sends element index again (its contents changed in place).</summary>
    public void SetDirty(int index)
    {
        _ = items[index];
        Record(Operation.Dirty, index, items[index]);
    }

    public int IndexOf(T item)
    {
        for (int i = 0; i < items.Count; i++) if (comparer.Equals(items[i], item)) return i;
        return -1;
    }

    public int FindIndex(Predicate<T> match) => items.FindIndex(match);
    public bool Contains(T item) => IndexOf(item) >= 0;
    public void CopyTo(T[] array, int arrayIndex) => items.CopyTo(array, arrayIndex);
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    public void ClearChanges() => changes.Clear();

    public void Reset()
    {
        version++;
        items.Clear();
        changes.Clear();
        changesAhead = 0;
    }

    public void OnSerializeAll(NetworkWriter writer)
    {
        writer.WriteInt32(items.Count);
        foreach (var item in items) WriteElement(writer, item);
        writer.WriteInt32(changes.Count);
    }

    public void OnSerializeDelta(NetworkWriter writer)
    {
        writer.WriteInt32(changes.Count);
        foreach (var change in changes)
        {
            writer.WriteByte((byte)change.op);
            switch (change.op)
            {
                case Operation.Add:
                case Operation.Remove:
                    WriteElement(writer, change.item);
                    break;
                case Operation.Clear:
                    break;
                case Operation.RemoveAt:
                    writer.WritePacked((uint)change.index);
                    break;
                default:
                    writer.WritePacked((uint)change.index);
                    WriteElement(writer, change.item);
                    break;
            }
        }
    }

    public void OnDeserializeAll(NetworkReader reader)
    {
        int count = reader.CheckCount(reader.ReadInt32());
        version++;
        items.Clear();
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(items, count);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++) span[i] = ReadElement(reader);
        int pending = reader.ReadInt32();
        if (pending < 0) throw new NetworkReadException($"negative pending change count {pending}");
        changesAhead = pending;
    }

    public void OnDeserializeDelta(NetworkReader reader)
    {
        int count = reader.CheckCount(reader.ReadInt32());
        for (int i = 0; i < count; i++)
        {
            var op = (Operation)reader.ReadByte();
            bool apply = changesAhead == 0;
            int index = 0;
            T item = default!;
            T old = default!;
            switch (op)
            {
                case Operation.Add:
                    item = ReadElement(reader);
                    if (apply) { items.Add(item); index = items.Count - 1; }
                    break;
                case Operation.Clear:
                    if (apply) items.Clear();
                    break;
                case Operation.Insert:
                    index = ReadIndex(reader, apply, items.Count);
                    item = ReadElement(reader);
                    if (apply) items.Insert(index, item);
                    break;
                case Operation.Remove:
                    item = ReadElement(reader);
                    if (apply)
                    {
                        index = IndexOf(item);
                        if (index >= 0) items.RemoveAt(index);
                    }
                    break;
                case Operation.RemoveAt:
                    index = ReadIndex(reader, apply, items.Count - 1);
                    if (apply) { old = items[index]; items.RemoveAt(index); }
                    break;
                case Operation.Set:
                case Operation.Dirty:
                    index = ReadIndex(reader, apply, items.Count - 1);
                    item = ReadElement(reader);
                    if (apply) { old = items[index]; items[index] = item; }
                    break;
                default:
                    throw new NetworkReadException($"unknown list operation {(byte)op}");
            }
            if (apply)
            {
                version++;
                Callback?.Invoke(op, index, old, item);
            }
            else changesAhead--;
        }
    }

    static int ReadIndex(NetworkReader reader, bool apply, int max)
    {
        ulong index = reader.ReadPacked();
        if (!apply) return 0;
        if (max < 0 || index > (ulong)max) throw new NetworkReadException($"list index {index} out of range");
        return (int)index;
    }
}
