namespace Tolvenmark.Net;

using System.Buffers.Binary;
using System.Text;

/// <summary>Any read past the end or of a malformed value. It ends the handling of that message.</summary>
public sealed class NetworkReadException(string message) : Exception(message);

/// <summary>Finds a spawned object by network id; null when it is not known here.</summary>
public interface INetworkIdentityResolver
{
    NetworkIdentity? Resolve(uint netId);
}

/// <summary>
/// Reads the wire encodings with a bounds check on every read. Counts are checked against the
/// bytes that remain before anything is allocated.
/// </summary>
public sealed class NetworkReader
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    byte[] buffer;
    int start;
    int position;
    int end;

    public NetworkReader(byte[] data, INetworkIdentityResolver? resolver = null) : this(new ArraySegment<byte>(data), resolver) { }

    public NetworkReader(ArraySegment<byte> data, INetworkIdentityResolver? resolver = null)
    {
        buffer = data.Array ?? [];
        start = position = data.Offset;
        end = data.Offset + data.Count;
        Resolver = resolver;
    }

    /// <summary>Where references resolve: the spawned table of the client or server reading.</summary>
    public INetworkIdentityResolver? Resolver { get; set; }

    public int Remaining => end - position;
    public int Position => position - start;

    /// <summary>Reuses this reader for another block of bytes.</summary>
    public void SetBuffer(ArraySegment<byte> data)
    {
        buffer = data.Array ?? [];
        start = position = data.Offset;
        end = data.Offset + data.Count;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > end - position)
            throw new NetworkReadException($"read of {count} bytes at {position - start} runs past the end ({end - start} bytes)");
        var span = new ReadOnlySpan<byte>(buffer, position, count);
        position += count;
        return span;
    }

    public byte ReadByte()
    {
        if (position >= end) throw new NetworkReadException($"read of 1 byte at {position - start} runs past the end ({end - start} bytes)");
        return buffer[position++];
    }

    /// <summary>Any non-zero byte reads as true.</summary>
    public bool ReadBool() => ReadByte() != 0;

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint ReadUInt32Fixed() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public ulong ReadPacked()
    {
        int p = position;
        if ((uint)p < (uint)end && (uint)p < (uint)buffer.Length)
        {
            byte b = buffer[p];
            if (b <= 240)
            {
                position = p + 1;
                return b;
            }
        }
        return ReadPackedLong();
    }

    ulong ReadPackedLong()
    {
        int p = position;
        if (p >= end) throw new NetworkReadException($"read of 1 byte at {p - start} runs past the end ({end - start} bytes)");
        byte b = buffer[p];
        int size = b <= 240 ? 1 : b <= 248 ? 2 : b == 249 ? 3 : b - 246;
        if (size > end - p) throw new NetworkReadException($"packed value of {size} bytes at {p - start} runs past the end ({end - start} bytes)");
        position = p + size;
        if (b <= 240) return b;
        if (b <= 248) return 240 + (ulong)(b - 241) * 256 + buffer[p + 1];
        if (b == 249) return 2288 + (ulong)buffer[p + 1] * 256 + buffer[p + 2];
        ulong v = 0;
        for (int i = 1; i < size; i++) v |= (ulong)buffer[p + i] << (8 * (i - 1));
        return v;
    }

    /// <summary>A packed 32-bit field; a value above 4294967295 is an error.</summary>
    public uint ReadU32()
    {
        ulong v = ReadPacked();
        if (v > uint.MaxValue) throw new NetworkReadException($"packed value {v} does not fit 32 bits");
        return (uint)v;
    }

    /// <summary>A packed 32-bit field back as its signed value (4294967295 reads as -1).</summary>
    public int ReadU32AsInt() => unchecked((int)ReadU32());

    public ulong ReadU64() => ReadPacked();
    public long ReadU64AsLong() => unchecked((long)ReadPacked());

    public string? ReadString()
    {
        if (!ReadBool()) return null;
        int count = Read7BitLength();
        var bytes = Take(count);
        try { return Utf8.GetString(bytes); }
        catch (DecoderFallbackException) { throw new NetworkReadException("string is not valid UTF-8"); }
    }

    int Read7BitLength()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (result > int.MaxValue) break;
                return (int)result;
            }
        }
        throw new NetworkReadException("malformed string length");
    }

    public byte[]? ReadBytes()
    {
        if (!ReadBool()) return null;
        return ReadBytesSegment().ToArray();
    }

    /// <summary>A present byte block as a view over this reader's buffer (no copy).</summary>
    public ArraySegment<byte> ReadBytesSegment()
    {
        ulong count = ReadPacked();
        if (count > (ulong)Remaining) throw new NetworkReadException($"byte block of {count} runs past the end ({Remaining} left)");
        int at = position;
        position += (int)count;
        return new ArraySegment<byte>(buffer, at, (int)count);
    }

    /// <summary>A byte block as its presence and view: null for an absent block.</summary>
    public ArraySegment<byte>? ReadBytesView() => ReadBool() ? ReadBytesSegment() : (ArraySegment<byte>?)null;

    /// <summary>Exactly count bytes as they stand, as a view.</summary>
    public ArraySegment<byte> ReadRaw(int count)
    {
        if (count < 0 || count > Remaining) throw new NetworkReadException($"block of {count} runs past the end ({Remaining} left)");
        int at = position;
        position += count;
        return new ArraySegment<byte>(buffer, at, count);
    }

    /// <summary>The network id read back as an object; an id not known here (or 0) reads as none.</summary>
    public NetworkIdentity? ReadReference()
    {
        ulong id = ReadPacked();
        if (id == 0 || id > uint.MaxValue) return null;
        return Resolver?.Resolve((uint)id);
    }

    /// <summary>The bare network id of a reference (0 for none).</summary>
    public uint ReadReferenceId()
    {
        ulong id = ReadPacked();
        return id > uint.MaxValue ? 0 : (uint)id;
    }

    /// <summary>A 16-bit count and the elements. Every element takes at least one byte, so a count above the bytes left is refused before allocating.</summary>
    public T[] ReadArray<T>(Func<NetworkReader, T> readElement)
    {
        int count = ReadUInt16();
        if (count == 0) return [];
        if (count > Remaining) throw new NetworkReadException($"array of {count} elements cannot fit the {Remaining} bytes left");
        var result = new T[count];
        for (int i = 0; i < count; i++) result[i] = readElement(this);
        return result;
    }

    /// <summary>Refuses a count that cannot fit: each counted item takes at least one byte.</summary>
    public int CheckCount(int count)
    {
        if (count < 0 || count > Remaining) throw new NetworkReadException($"count {count} cannot fit the {Remaining} bytes left");
        return count;
    }
}
