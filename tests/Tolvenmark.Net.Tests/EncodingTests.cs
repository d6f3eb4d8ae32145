/*
 * Pins the byte forms that NetworkWriter produces and NetworkReader accepts, so that a change in
 * the wire format shows up as a failed test. The Bytes helper runs a write action and returns the
 * result, which is compared with literal bytes and often read back. Further tests cover references
 * resolved through an INetworkIdentityResolver, the typed encodings of NetworkSerializers, and
 * damaged input, which must end in NetworkReadException.
 */
namespace Tolvenmark.Net.Tests;

public class EncodingTests
{
    static byte[] Bytes(Action<NetworkWriter> write)
    {
        var w = new NetworkWriter();
        write(w);
        return w.ToArray();
    }

    /// <summary>
    /// Values up to 240 are a single byte. Leads 241 to 248 add one byte: 240 + 256 * (lead - 241)
    /// + byte, so 248, 255 is 240 + 1792 + 255 = 2287. Lead 249 adds two bytes, high one first, to
    /// 2288, reaching 67823. From 250 on, the lead tells how many little-endian bytes follow, three
    /// for 250 up to eight for 255: 67824 is 0x0108F0, written 240, 8, 1. The rows sit on both
    /// sides of these borders.
    /// </summary>
    public static TheoryData<ulong, byte[]> PackedCases => new()
    {
        { 0, [0] },
        { 240, [240] },
        { 241, [241, 1] },
        { 2287, [248, 255] },
        { 2288, [249, 0, 0] },
        { 67823, [249, 255, 255] },
        { 67824, [250, 240, 8, 1] },
        { 16777215, [250, 255, 255, 255] },
        { 16777216, [251, 0, 0, 0, 1] },
        { 4294967295, [251, 255, 255, 255, 255] },
        { 4294967296, [252, 0, 0, 0, 0, 1] },
        { (1UL << 48) - 1, [253, 255, 255, 255, 255, 255, 255] },
        { 1UL << 48, [254, 0, 0, 0, 0, 0, 0, 1] },
        { ulong.MaxValue, [255, 255, 255, 255, 255, 255, 255, 255, 255] },
    };

    [Theory, MemberData(nameof(PackedCases))]
    public void Packed_values_have_the_boundary_bytes_and_read_back(ulong value, byte[] expected)
    {
        var bytes = Bytes(w => w.WritePacked(value));
        Assert.Equal(expected, bytes);
        var r = new NetworkReader(bytes);
        Assert.Equal(value, r.ReadPacked());
        // Nothing may be left over, or the next value in a message would be read from the wrong
        // place.
        Assert.Equal(0, r.Remaining);
    }

    [Fact]
    public void Negative_32_bit_field_travels_as_its_unsigned_pattern()
    {
        // -1 is written as 4294967295, which takes the five-byte packed form. The same bytes read
        // back as -1 or as uint.MaxValue, depending on the read method.
        var bytes = Bytes(w => w.WriteU32(-1));
        Assert.Equal(new byte[] { 251, 255, 255, 255, 255 }, bytes);
        Assert.Equal(-1, new NetworkReader(bytes).ReadU32AsInt());
        Assert.Equal(uint.MaxValue, new NetworkReader(bytes).ReadU32());
        Assert.Equal(-1L, new NetworkReader(Bytes(w => w.WriteU64(-1L))).ReadU64AsLong());
    }

    [Fact]
    public void U32_above_32_bits_is_a_read_error()
    {
        // 2 to the power 32 is a valid packed value but one too large for a uint; the reader
        // throws instead of cutting it down to 0.
        var bytes = Bytes(w => w.WritePacked(4294967296));
        Assert.Throws<NetworkReadException>(() => new NetworkReader(bytes).ReadU32());
    }

    [Theory]
    [InlineData(null, new byte[] { 0 })]
    [InlineData("", new byte[] { 1, 0 })]
    [InlineData("ab", new byte[] { 1, 2, 97, 98 })]
    [InlineData("é", new byte[] { 1, 2, 0xC3, 0xA9 })]
    public void Strings_are_presence_length_and_utf8(string? value, byte[] expected)
    {
        var bytes = Bytes(w => w.WriteString(value));
        Assert.Equal(expected, bytes);
        // The presence byte keeps null and the empty string apart, so both come back as they were.
        Assert.Equal(value, new NetworkReader(bytes).ReadString());
    }

    [Fact]
    public void String_of_200_utf8_bytes_uses_two_length_groups()
    {
        var text = new string('ü', 100); // two UTF-8 bytes each
        var bytes = Bytes(w => w.WriteString(text));
        Assert.Equal(new byte[] { 1, 0xC8, 0x01 }, bytes[..3]); // 200 = 0x48 | 0x80, then 1
        // One presence byte, two length bytes and 200 bytes of text.
        Assert.Equal(203, bytes.Length);
        Assert.Equal(text, new NetworkReader(bytes).ReadString());
    }

    [Fact]
    public void Fixed_width_values_are_little_endian()
    {
        var bytes = Bytes(w =>
        {
            w.WriteByte(7);
            w.WriteBool(true);
            w.WriteUInt16(0x0102);
            w.WriteInt32(2);
            w.WriteFloat(1f);
            w.WriteDouble(1.0);
        });
        // 0x0102 becomes 2, 1, and the int 2 becomes 2, 0, 0, 0. The float 1 is 0x3F800000 and the
        // double 1 is 0x3FF0 followed by zeros, each with its low byte first.
        Assert.Equal(new byte[] { 7, 1, 2, 1, 2, 0, 0, 0, 0, 0, 0x80, 0x3F, 0, 0, 0, 0, 0, 0, 0xF0, 0x3F }, bytes);
        var r = new NetworkReader(bytes);
        Assert.Equal(7, r.ReadByte());
        Assert.True(r.ReadBool());
        Assert.Equal(0x0102, r.ReadUInt16());
        Assert.Equal(2, r.ReadInt32());
        Assert.Equal(1f, r.ReadFloat());
        Assert.Equal(1.0, r.ReadDouble());
    }

    [Fact]
    public void Any_nonzero_byte_reads_as_true() => Assert.True(new NetworkReader([0x7F]).ReadBool());

    [Fact]
    public void Bytes_and_arrays_have_their_empty_and_absent_forms()
    {
        // Byte blocks start with a presence byte, so null (0) differs from empty (1, 0).
        Assert.Equal(new byte[] { 0 }, Bytes(w => w.WriteBytes((byte[]?)null)));
        Assert.Equal(new byte[] { 1, 0 }, Bytes(w => w.WriteBytes(Array.Empty<byte>())));
        Assert.Equal(new byte[] { 1, 4, 2, 0, 0, 0 }, Bytes(w => w.WriteBytes(new byte[] { 2, 0, 0, 0 })));
        Assert.Null(new NetworkReader([0]).ReadBytes());
        Assert.Equal(new byte[] { 9 }, new NetworkReader([1, 1, 9]).ReadBytes());

        // Arrays have a two-byte count and no presence byte, so null and empty are written alike
        // and read back as empty.
        Assert.Equal(new byte[] { 0, 0 }, Bytes(w => w.WriteArray<int>(null, (x, v) => x.WriteU32(v))));
        Assert.Equal(new byte[] { 0, 0 }, Bytes(w => w.WriteArray(Array.Empty<int>(), (x, v) => x.WriteU32(v))));
        Assert.Empty(new NetworkReader([0, 0]).ReadArray(r => r.ReadU32AsInt()));
        // The count 2 as two bytes, then 5 in one packed byte and -1 in five.
        Assert.Equal(new byte[] { 2, 0, 5, 251, 255, 255, 255, 255 }, Bytes(w => w.WriteArray(new[] { 5, -1 }, (x, v) => x.WriteU32(v))));
    }

    [Fact]
    public void Add_player_request_for_index_2_carries_presence_length_and_int32()
    {
        // The int32 is encoded first and then wrapped as a byte block, which puts presence 1 and
        // length 4 in front.
        var data = Bytes(w => w.WriteInt32(2));
        Assert.Equal(new byte[] { 1, 4, 2, 0, 0, 0 }, Bytes(w => w.WriteBytes(data)));
    }

    sealed class TableResolver(Dictionary<uint, NetworkIdentity> table) : INetworkIdentityResolver
    {
        /// <summary>
        /// Gives null for an id that is not in the table, which the reader passes on as no
        /// reference.
        /// </summary>
        public NetworkIdentity? Resolve(uint netId) => table.GetValueOrDefault(netId);
    }

    [Fact]
    public void References_resolve_through_the_reader_table_and_unknown_ids_read_as_none()
    {
        var world = new Tolvenmark.Engine.World();
        var identity = world.CreateObject("a").AddComponent<NetworkIdentity>();
        identity.netId = 300;
        var bytes = Bytes(w => { w.WriteReference(identity); w.WriteReference(null); w.WritePacked(301); });
        // References travel as packed net ids: 300 is 240 + 60, hence 241, 60. None is written as
        // 0, and 301 is an id the table lacks.
        Assert.Equal(new byte[] { 241, 60, 0, 241, 61 }, bytes);
        var r = new NetworkReader(bytes, new TableResolver(new() { [300] = identity }));
        Assert.Same(identity, r.ReadReference());
        Assert.Null(r.ReadReference());
        Assert.Null(r.ReadReference());
    }

    /// <summary>
    /// Inputs end too early or break a rule. Three bytes cannot fill an int32, lead 250 needs three
    /// bytes and gets one, and a count of 200 has one byte behind it. Five length bytes of 0x80
    /// each announce another one, and 0xFF never occurs in valid UTF-8.
    /// </summary>
    public static TheoryData<string, byte[], Action<NetworkReader>> BadReads => new()
    {
        { "empty int32", [1, 2, 3], r => r.ReadInt32() },
        { "packed cut after lead byte", [250, 1], r => r.ReadPacked() },
        { "string length past end", [1, 5, 97], r => r.ReadString() },
        { "string length without end", [1, 0x80, 0x80, 0x80, 0x80, 0x80], r => r.ReadString() },
        { "invalid utf8", [1, 1, 0xFF], r => r.ReadString() },
        { "bytes count past end", [1, 3, 1], r => r.ReadBytes() },
        { "array count past end", [200, 0, 1], r => r.ReadArray(x => x.ReadByte()) },
        { "nothing left", [], r => r.ReadByte() },
    };

    [Theory, MemberData(nameof(BadReads))]
    public void Bad_reads_throw_the_read_exception(string name, byte[] bytes, Action<NetworkReader> read)
    {
        // The name just labels the row in the test output.
        _ = name;
        Assert.Throws<NetworkReadException>(() => read(new NetworkReader(bytes)));
    }

    [Fact]
    public void Registered_argument_encodings_follow_the_wire_forms()
    {
        var w = new NetworkWriter();
        NetworkSerializers.Write(w, -1);
        NetworkSerializers.Write(w, new[] { 3 });
        NetworkSerializers.Write(w, DayOfWeek.Tuesday);
        NetworkSerializers.Write(w, new System.Numerics.Vector2(1, 2));
        var bytes = w.ToArray();
        // In order: -1 as a packed u32, the array as a two-byte count and a packed 3, Tuesday as
        // the four-byte int 2, and the vector as two floats. The reads below must follow the same
        // order, as the bytes carry no type marks.
        Assert.Equal(new byte[] { 251, 255, 255, 255, 255, 1, 0, 3, 2, 0, 0, 0, 0, 0, 0x80, 0x3F, 0, 0, 0, 0x40 }, bytes);
        var r = new NetworkReader(bytes);
        Assert.Equal(-1, NetworkSerializers.Read<int>(r));
        Assert.Equal(new[] { 3 }, NetworkSerializers.Read<int[]>(r));
        Assert.Equal(DayOfWeek.Tuesday, NetworkSerializers.Read<DayOfWeek>(r));
        Assert.Equal(new System.Numerics.Vector2(1, 2), NetworkSerializers.Read<System.Numerics.Vector2>(r));
    }
}
