/*
 * Maps a type to the delegates that write and read its values, both for callers that know the type
 * at compile time and for those that hold only a Type. Register stores each pair in typed and
 * boxed form. TryGet serves the boxed form and lets Build derive a missing enum or array encoding,
 * which it then caches. WriterOf and ReaderOf prefer the typed form and fall back to TryGet.
 * Nothing here writes a type tag, so both ends must use the same type and encoding for a value.
 */
namespace Tolvenmark.Net;

using System.Collections.Concurrent;
using System.Numerics;

/// <summary>
/// Process-wide registry of the wire encoding of each type that travels as a command or remote
/// call argument. Built in: byte, bool, ushort, int and uint (u32), long and ulong (u64), float,
/// double, string, byte[] (bytes), enums (fixed int32), Vector2/Vector3 (floats, x first),
/// NetworkIdentity (reference) and arrays of any registered type (uint16 count). The game adds
/// its records with <see cref="Register{T}"/>.
/// </summary>
public static class NetworkSerializers
{
    sealed record Entry(Action<NetworkWriter, object?> Write, Func<NetworkReader, object?> Read);

    static readonly ConcurrentDictionary<Type, Entry> entries = new();
    /// <summary>
    /// Only Register fills the typed tables; encodings derived by Build live in entries alone.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Delegate> typedWriters = new();
    static readonly ConcurrentDictionary<Type, Delegate> typedReaders = new();

    /// <summary>
    /// Runs before the first use of the class, so a later Register call for a built-in type
    /// replaces its encoding.
    /// </summary>
    static NetworkSerializers()
    {
        Register<byte>((w, v) => w.WriteByte(v), r => r.ReadByte());
        Register<bool>((w, v) => w.WriteBool(v), r => r.ReadBool());
        Register<ushort>((w, v) => w.WriteUInt16(v), r => r.ReadUInt16());
        // The unsigned bit pattern is packed: -1 travels as lead byte 251 and four bytes of 255.
        Register<int>((w, v) => w.WriteU32(v), r => r.ReadU32AsInt());
        Register<uint>((w, v) => w.WriteU32(v), r => r.ReadU32());
        Register<long>((w, v) => w.WriteU64(v), r => r.ReadU64AsLong());
        Register<ulong>((w, v) => w.WriteU64(v), r => r.ReadU64());
        Register<float>((w, v) => w.WriteFloat(v), r => r.ReadFloat());
        Register<double>((w, v) => w.WriteDouble(v), r => r.ReadDouble());
        Register<string?>((w, v) => w.WriteString(v), r => r.ReadString());
        // Found before Build is asked, so byte[] differs from other arrays: { 7 } travels as 1, 1,
        // 7 (presence, packed count, byte), and null stays null.
        Register<byte[]?>((w, v) => w.WriteBytes(v), r => r.ReadBytes());
        Register<Vector2>((w, v) => { w.WriteFloat(v.X); w.WriteFloat(v.Y); }, r => new Vector2(r.ReadFloat(), r.ReadFloat()));
        Register<Vector3>((w, v) => { w.WriteFloat(v.X); w.WriteFloat(v.Y); w.WriteFloat(v.Z); },
            r => new Vector3(r.ReadFloat(), r.ReadFloat(), r.ReadFloat()));
        Register<NetworkIdentity?>((w, v) => w.WriteReference(v), r => r.ReadReference());
    }

    public static void Register<T>(Action<NetworkWriter, T> write, Func<NetworkReader, T> read)
    {
        // The cast unboxes, so a boxed argument must be exactly T: a boxed int given to the uint
        // entry throws.
        entries[typeof(T)] = new Entry((w, v) => write(w, (T)v!), r => read(r));
        typedWriters[typeof(T)] = write;
        typedReaders[typeof(T)] = read;
    }

    /// <summary>The typed writer of T (no boxing for registered types).</summary>
    public static Action<NetworkWriter, T> WriterOf<T>()
    {
        if (typedWriters.TryGetValue(typeof(T), out var d)) return (Action<NetworkWriter, T>)d;
        if (!TryGet(typeof(T), out var write, out _)) throw new InvalidOperationException($"no wire encoding registered for {typeof(T).Name}");
        return (w, v) => write(w, v);
    }

    /// <summary>The typed reader of T.</summary>
    public static Func<NetworkReader, T> ReaderOf<T>()
    {
        if (typedReaders.TryGetValue(typeof(T), out var d)) return (Func<NetworkReader, T>)d;
        if (!TryGet(typeof(T), out _, out var read)) throw new InvalidOperationException($"no wire encoding registered for {typeof(T).Name}");
        return r => (T)read(r)!;
    }

    /// <summary>
    /// Asking also builds and caches the encoding of an enum or array.
    /// </summary>
    public static bool IsRegistered(Type type) => TryGet(type, out _, out _);

    /// <summary>The writer and reader of a type; enums and arrays are built on first use.</summary>
    public static bool TryGet(Type type, out Action<NetworkWriter, object?> write, out Func<NetworkReader, object?> read)
    {
        if (!entries.TryGetValue(type, out var entry))
        {
            entry = Build(type);
            // A failure is not cached, so the type can still be registered afterwards.
            if (entry == null) { write = null!; read = null!; return false; }
            entries[type] = entry;
        }
        write = entry.Write;
        read = entry.Read;
        return true;
    }

    /// <summary>
    /// Chosen by the static type T, not by the value's run-time type.
    /// </summary>
    public static void Write<T>(NetworkWriter writer, T value)
    {
        if (!TryGet(typeof(T), out var write, out _)) throw new InvalidOperationException($"no wire encoding registered for {typeof(T).Name}");
        write(writer, value);
    }

    public static T Read<T>(NetworkReader reader)
    {
        if (!TryGet(typeof(T), out _, out var read)) throw new InvalidOperationException($"no wire encoding registered for {typeof(T).Name}");
        return (T)read(reader)!;
    }

    static Entry? Build(Type type)
    {
        // Four bytes whatever the underlying type: a byte enum's 2 travels as 2, 0, 0, 0. A value
        // outside the int range throws on writing, and reading accepts undefined values.
        if (type.IsEnum)
            return new Entry((w, v) => w.WriteInt32(Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture)),
                r => Enum.ToObject(type, r.ReadInt32()));
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            // Recurses for nested arrays: int[][] first builds int[]. The element's delegates are
            // captured here, so register an element type before its array type is first used.
            if (!TryGet(element, out var writeElement, out var readElement)) return null;
            return new Entry(
                (w, v) =>
                {
                    var array = (Array?)v;
                    // Reads back as an empty array, not null.
                    if (array == null) { w.WriteUInt16(0); return; }
                    if (array.Length > ushort.MaxValue) throw new ArgumentException($"array of {array.Length} elements is too long for the wire");
                    w.WriteUInt16((ushort)array.Length);
                    foreach (var e in array) writeElement(w, e);
                },
                r =>
                {
                    int count = r.ReadUInt16();
                    // Refuses the count before allocating, for example 1000 elements with 10 bytes
                    // left. An element encoding must therefore take at least one byte.
                    if (count > 0) r.CheckCount(count);
                    var array = Array.CreateInstance(element, count);
                    for (int i = 0; i < count; i++) array.SetValue(readElement(r), i);
                    return array;
                });
        }
        return null;
    }
}
