namespace Tolvenmark.Net;

using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

/// <summary>
/// Writes the wire encodings into a growing buffer. Multi-byte fixed values are little-endian;
/// 32- and 64-bit record fields use the packed form of their unsigned bit pattern.
/// </summary>
public sealed class NetworkWriter
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    byte[] buffer;
    int position;

    public NetworkWriter(int capacity = 256) => buffer = new byte[Math.Max(16, capacity)];

    /// <summary>Bytes written so far.</summary>
    public int Length => position;

    /// <summary>Forgets what was written; the buffer is kept for reuse.</summary>
    public void Reset() => position = 0;

    /// <summary>Drops what was written after the first length bytes.</summary>
    internal void Truncate(int length) => position = Math.Clamp(length, 0, position);

    public byte[] ToArray() => buffer.AsSpan(0, position).ToArray();

    /// <summary>The written bytes without a copy; valid until the next write or Reset.</summary>
    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, position);

    public ArraySegment<byte> ToArraySegment() => new(buffer, 0, position);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    Span<byte> Reserve(int count)
    {
        if (position + count > buffer.Length) Grow(count);
        var span = buffer.AsSpan(position, count);
        position += count;
        return span;
    }

    void Grow(int count)
    {
        int size = buffer.Length * 2;
        while (size < position + count) size *= 2;
        Array.Resize(ref buffer, size);
    }

    public void WriteByte(byte value)
    {
        if (position == buffer.Length) Grow(1);
        buffer[position++] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteUInt32Fixed(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>
    /// Variable-length unsigned integer: up to 240 one byte; up to 2287 two bytes; up to 67823
    /// three bytes (249, then high byte first); beyond, a lead byte 250..255 and 3..8 bytes
    /// lowest first.
    /// </summary>
    public void WritePacked(ulong value)
    {
        if (value <= 240)
        {
            WriteByte((byte)value);
        }
        else if (value <= 2287)
        {
            var s = Reserve(2);
            s[0] = (byte)(241 + (value - 240) / 256);
            s[1] = (byte)((value - 240) % 256);
        }
        else if (value <= 67823)
        {
            var s = Reserve(3);
            s[0] = 249;
            s[1] = (byte)((value - 2288) / 256);
            s[2] = (byte)((value - 2288) % 256);
        }
        else
        {
            int bytes = value <= 0xFFFFFFUL ? 3
                : value <= 0xFFFFFFFFUL ? 4
                : value <= 0xFFFFFFFFFFUL ? 5
                : value <= 0xFFFFFFFFFFFFUL ? 6
                : value <= 0xFFFFFFFFFFFFFFUL ? 7
                : 8;
            var s = Reserve(1 + bytes);
            s[0] = (byte)(247 + bytes);
            for (int i = 0; i < bytes; i++) s[1 + i] = (byte)(value >> (8 * i));
        }
    }

    /// <summary>A 32-bit field as packed of its unsigned pattern: -1 takes five bytes.</summary>
    public void WriteU32(int value) => WritePacked(unchecked((uint)value));
    public void WriteU32(uint value) => WritePacked(value);

    /// <summary>A 64-bit field as packed of its unsigned pattern.</summary>
    public void WriteU64(long value) => WritePacked(unchecked((ulong)value));
    public void WriteU64(ulong value) => WritePacked(value);

    /// <summary>Presence byte, then the UTF-8 byte count in 7-bit groups (lowest first) and the bytes.</summary>
    public void WriteString(string? value)
    {
        if (value == null) { WriteByte(0); return; }
        WriteByte(1);
        int count = Utf8.GetByteCount(value);
        Write7BitLength(count);
        Utf8.GetBytes(value, Reserve(count));
    }

    void Write7BitLength(int count)
    {
        uint v = (uint)count;
        while (v >= 0x80)
        {
            WriteByte((byte)(v | 0x80));
            v >>= 7;
        }
        WriteByte((byte)v);
    }

    /// <summary>Presence byte, then the byte count as packed and the bytes.</summary>
    public void WriteBytes(byte[]? value)
    {
        if (value == null) { WriteByte(0); return; }
        WriteBytes((ReadOnlySpan<byte>)value);
    }

    /// <summary>A present byte block (a span is never absent).</summary>
    public void WriteBytes(ReadOnlySpan<byte> value)
    {
        WriteByte(1);
        WritePacked((ulong)value.Length);
        value.CopyTo(Reserve(value.Length));
    }

    /// <summary>Bytes as they are, without presence or count.</summary>
    public void WriteRaw(ReadOnlySpan<byte> value) => value.CopyTo(Reserve(value.Length));

    /// <summary>The object's network id as packed, 0 for none or an unspawned object.</summary>
    public void WriteReference(NetworkIdentity? identity) => WritePacked(identity?.netId ?? 0u);

    /// <summary>A 16-bit element count, then each element; an absent array is written as count 0.</summary>
    public void WriteArray<T>(T[]? values, Action<NetworkWriter, T> writeElement)
    {
        if (values == null) { WriteUInt16(0); return; }
        if (values.Length > ushort.MaxValue)
            throw new ArgumentException($"array of {values.Length} elements exceeds the {ushort.MaxValue} that the wire can count");
        WriteUInt16((ushort)values.Length);
        foreach (var v in values) writeElement(this, v);
    }

    /// <summary>Overwrites a fixed 4-byte little-endian integer written earlier (for length prefixes).</summary>
    internal void PatchInt32(int at, int value) => BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(at, 4), value);
}
