namespace Tolvenmark.Net;

/// <summary>A synchronised field as its owning component sees it.</summary>
public interface ISyncVar
{
    /// <summary>The dirty bit (0..63) this field marks; bits may be shared by two fields.</summary>
    int bit { get; }
    void Bind(NetworkBehaviour owner);
    void Write(NetworkWriter writer);
    /// <summary>Writes the value the field starts with (what a reader that must not see it gets).</summary>
    void WriteInitial(NetworkWriter writer);
    void Read(NetworkReader reader);
}

/// <summary>
/// A synchronised field of a networked component. Declare it as a readonly field; the layer
/// finds it by reflection. Setting it to the value it holds marks nothing; any other value
/// marks its bit in the component's dirty mask. The encoding is the registered one of T
/// (int as u32, long as u64, enums as int32, records as the game registers them).
/// </summary>
public sealed class SyncVar<T>(int bit, T initial = default!) : ISyncVar
{
    static readonly EqualityComparer<T> Comparer = EqualityComparer<T>.Default;
    readonly Action<NetworkWriter, T> write = NetworkSerializers.WriterOf<T>();
    readonly Func<NetworkReader, T> read = NetworkSerializers.ReaderOf<T>();
    NetworkBehaviour? owner;
    T value = initial;

    public int bit { get; } = bit is >= 0 and < 64 ? bit : throw new ArgumentOutOfRangeException(nameof(bit));
    public ulong mask => 1UL << bit;

    /// <summary>Raised with the old and new value whenever the value changes (on every end).</summary>
    public event Action<T, T>? Changed;

    public T Value
    {
        get => value;
        set
        {
            if (Comparer.Equals(this.value, value)) return;
            var old = this.value;
            this.value = value;
            owner?.SetDirtyBit(1UL << bit);
            Changed?.Invoke(old, value);
        }
    }

    public static implicit operator T(SyncVar<T> field) => field.value;

    void ISyncVar.Bind(NetworkBehaviour behaviour) => owner = behaviour;
    void ISyncVar.Write(NetworkWriter writer) => write(writer, value);
    void ISyncVar.WriteInitial(NetworkWriter writer) => write(writer, initial);
    void ISyncVar.Read(NetworkReader reader) => Value = read(reader);

    public override string ToString() => value?.ToString() ?? "null";
}

/// <summary>
/// A synchronised object reference: it keeps the network id and resolves it to the object
/// each time it is read, none when the object is not present here.
/// </summary>
public sealed class SyncRef(int bit) : ISyncVar
{
    NetworkBehaviour? owner;

    public int bit { get; } = bit is >= 0 and < 64 ? bit : throw new ArgumentOutOfRangeException(nameof(bit));
    public uint netId { get; private set; }

    public NetworkIdentity? Value
    {
        get => netId == 0 ? null : owner?.ResolveIdentity(netId);
        set => SetId(value?.netId ?? 0);
    }

    void SetId(uint id)
    {
        if (id == netId) return;
        netId = id;
        owner?.SetDirtyBit(1UL << bit);
    }

    /// <summary>The component of the referenced object, none when it is gone or has none.</summary>
    public T? Get<T>() where T : class
    {
        var identity = Value;
        return identity == null || !identity.isAlive ? null : identity.gameObject.GetComponent<T>();
    }

    void ISyncVar.Bind(NetworkBehaviour behaviour) => owner = behaviour;
    void ISyncVar.Write(NetworkWriter writer) => writer.WritePacked(netId);
    void ISyncVar.WriteInitial(NetworkWriter writer) => writer.WritePacked(0);
    void ISyncVar.Read(NetworkReader reader) => SetId(reader.ReadReferenceId());
}
