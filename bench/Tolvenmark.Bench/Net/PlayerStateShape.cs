// Generated shape of a player-sized state for the encoding benchmark: the field types of the
// player's 52 synchronised fields and its seven lists at typical lengths.
namespace Tolvenmark.Bench.Net;

using System.Buffers.Binary;
using System.Text;
using Tolvenmark.Game.Data;
using Tolvenmark.Net;

/// <summary>
/// PlainPlayer sends this as a fixed four-byte integer, not in the variable-length form, so the
/// numeric values 0, 1 and 2 are what travels.
/// </summary>
public enum TradeLikeStatus { Free, Locked, Accepted }

/// <summary>
/// Test values computed from an index alone. BenchPlayer.Fill and PlainPlayer's list initialisers
/// both use them, which keeps the two forms of the state equal in content.
/// </summary>
public static class Sample
{
    /// <summary>
    /// Mixes sizes on purpose of coverage: in PlainPlayer's encoding the negative hash takes 5
    /// bytes, the experience of 2500 takes 3, and the other numbers one each, 12 bytes with the
    /// constant zero.
    /// </summary>
    public static readonly ItemSlot Slot = new() { item = new Item { hash = -861269325, summonedHealth = 90, summonedLevel = 3, summonedExperience = 2500 }, amount = 12 };
    /// <summary>
    /// The hashes of the ten skills run from 1000 to 72271, which makes PlainPlayer write them in
    /// 2, 3 or 4 bytes. Index 3 gives hash 24757, level 3 and times 4.5 and 6.75.
    /// </summary>
    public static Skill SkillOf(int i) => new() { hash = 1000 + i * 7919, level = i % 5, castTimeEnd = i * 1.5, cooldownEnd = i * 2.25 };
    public static Buff BuffOf(int i) => new() { hash = -5000 - i, level = 2, buffTimeEnd = 300 + i };
    /// <summary>
    /// Every third slot, starting with index 0, has amount 0 but keeps its item hash, so an empty
    /// slot still costs the full set of fields.
    /// </summary>
    public static ItemSlot SlotOf(int i) => new() { item = new Item { hash = 123456 * (i + 1), summonedHealth = i, summonedLevel = 1 }, amount = i % 3 == 0 ? 0 : i };
    public static Quest QuestOf(int i) => new() { hash = 777 + i, field0 = i * 3, completed = i % 2 == 0 };
    public static string StringOf(int i) => "Friend" + i;
    /// <summary>
    /// Yields -1, 1, -1, 3, -1, 5 for the six entries used. The -1 entries are the expensive ones,
    /// at 5 bytes against 1 in PlainPlayer.
    /// </summary>
    public static int IntOf(int i) => i % 2 == 0 ? -1 : i;
}

/// <summary>
/// Holds the values numbered 0 to 7 and the first four lists; BenchPlayer continues the numbering
/// at 8. A value added here would have to shift the numbers there, and PlainPlayer's field order
/// with them.
/// </summary>
public class BenchEntity : NetworkBehaviour
{
    public readonly SyncVar<string> state = new(0, "value");
    public readonly SyncVar<double> lastCombatTime = new(1, 12.5);
    public readonly SyncRef target = new(2);
    public readonly SyncVar<int> level = new(3, -1);
    public readonly SyncVar<int> health = new(4, -1);
    public readonly SyncVar<int> mana = new(5, -1);
    public readonly SyncVar<int> currentSkill = new(6, -1);
    public readonly SyncVar<long> gold = new(7, 123456789);
    public readonly SyncListSkill skills = new();
    public readonly SyncListBuff buffs = new();
    public readonly SyncListItemSlot inventory = new();
    public readonly SyncListItemSlot equipment = new();

    /// <summary>
    /// Runs before the BenchPlayer constructor, so these four lists are registered ahead of its
    /// three. PlainPlayer.Write puts the lists out in the same order.
    /// </summary>
    public BenchEntity()
    {
        RegisterSyncList(skills);
        RegisterSyncList(buffs);
        RegisterSyncList(inventory);
        RegisterSyncList(equipment);
    }
}

/// <summary>
/// Carries the numbers 8 to 51 without a gap, which makes 52 values together with the base class.
/// PlainPlayer repeats the fields under the same names, with a uint in place of a SyncRef.
/// </summary>
public sealed class BenchPlayer : BenchEntity
{
    public readonly SyncVar<bool> p8 = new(8, true);
    public readonly SyncVar<int> p9 = new(9, -1);
    public readonly SyncVar<int> p10 = new(10, -1);
    public readonly SyncVar<int> p11 = new(11, -1);
    public readonly SyncVar<int> p12 = new(12, -1);
    public readonly SyncVar<int> p13 = new(13, -1);
    public readonly SyncVar<long> p14 = new(14, 123456789);
    public readonly SyncVar<int> p15 = new(15, -1);
    public readonly SyncVar<double> p16 = new(16, 12.5);
    public readonly SyncVar<long> p17 = new(17, 123456789);
    public readonly SyncVar<long> p18 = new(18, 123456789);
    public readonly SyncVar<long> p19 = new(19, 123456789);
    public readonly SyncVar<long> p20 = new(20, 123456789);
    public readonly SyncVar<string> p21 = new(21, "value");
    public readonly SyncVar<string> p22 = new(22, "value");
    public readonly SyncVar<ItemSlot> p23 = new(23, Sample.Slot);
    public readonly SyncVar<double> p24 = new(24, 12.5);
    public readonly SyncVar<int> p25 = new(25, -1);
    public readonly SyncVar<int> p26 = new(26, -1);
    public readonly SyncVar<int> p27 = new(27, -1);
    public readonly SyncVar<long> p28 = new(28, 123456789);
    public readonly SyncVar<string> p29 = new(29, "value");
    public readonly SyncVar<TradeLikeStatus> p30 = new(30, TradeLikeStatus.Locked);
    public readonly SyncVar<long> p31 = new(31, 123456789);
    public readonly SyncVar<double> p32 = new(32, 12.5);
    public readonly SyncVar<long> p33 = new(33, 123456789);
    public readonly SyncVar<string> p34 = new(34, "value");
    public readonly SyncVar<string> p35 = new(35, "value");
    public readonly SyncVar<string> p36 = new(36, "value");
    public readonly SyncRef p37 = new(37);
    public readonly SyncRef p38 = new(38);
    public readonly SyncVar<bool> p39 = new(39, true);
    public readonly SyncVar<double> p40 = new(40, 12.5);
    public readonly SyncRef p41 = new(41);
    public readonly SyncVar<int> p42 = new(42, -1);
    public readonly SyncVar<double> p43 = new(43, 12.5);
    public readonly SyncVar<double> p44 = new(44, 12.5);
    public readonly SyncVar<double> p45 = new(45, 12.5);
    public readonly SyncVar<double> p46 = new(46, 12.5);
    public readonly SyncVar<bool> p47 = new(47, true);
    public readonly SyncVar<double> p48 = new(48, 12.5);
    public readonly SyncVar<double> p49 = new(49, 12.5);
    public readonly SyncVar<bool> p50 = new(50, true);
    public readonly SyncVar<int> p51 = new(51, -1);
    public readonly SyncListQuest quests = new();
    public readonly SyncListString friends = new();
    public readonly SyncListInt tradeOfferItems = new();

    public BenchPlayer()
    {
        RegisterSyncList(quests);
        RegisterSyncList(friends);
        RegisterSyncList(tradeOfferItems);
    }

    /// <summary>
    /// The lists are empty until this runs, while the single values have their contents from
    /// construction. It appends, so a second call would double the lists. The lengths have to match
    /// the ranges in PlainPlayer's list initialisers for the comparison to hold.
    /// </summary>
    public void Fill()
    {
        for (int i = 0; i < 10; i++) this.skills.Add(Sample.SkillOf(i));
        for (int i = 0; i < 3; i++) this.buffs.Add(Sample.BuffOf(i));
        for (int i = 0; i < 30; i++) this.inventory.Add(Sample.SlotOf(i));
        for (int i = 0; i < 9; i++) this.equipment.Add(Sample.SlotOf(i));
        for (int i = 0; i < 5; i++) this.quests.Add(Sample.QuestOf(i));
        for (int i = 0; i < 5; i++) this.friends.Add(Sample.StringOf(i));
        for (int i = 0; i < 6; i++) this.tradeOfferItems.Add(Sample.IntOf(i));
    }
}

/// <summary>The same state in plain fields, written and read with BinaryPrimitives into a span.</summary>
public sealed class PlainPlayer
{
    public string state = "value";
    public double lastCombatTime = 12.5;
    public uint target = 0;
    public int level = -1;
    public int health = -1;
    public int mana = -1;
    public int currentSkill = -1;
    /// <summary>
    /// Above 0xFFFFFF, so P needs four payload bytes and a prefix: 5 bytes instead of the 8 of a
    /// plain long.
    /// </summary>
    public long gold = 123456789;
    public bool p8 = true;
    public int p9 = -1;
    public int p10 = -1;
    public int p11 = -1;
    public int p12 = -1;
    public int p13 = -1;
    public long p14 = 123456789;
    public int p15 = -1;
    public double p16 = 12.5;
    public long p17 = 123456789;
    public long p18 = 123456789;
    public long p19 = 123456789;
    public long p20 = 123456789;
    public string p21 = "value";
    public string p22 = "value";
    public ItemSlot p23 = Sample.Slot;
    public double p24 = 12.5;
    public int p25 = -1;
    public int p26 = -1;
    public int p27 = -1;
    public long p28 = 123456789;
    public string p29 = "value";
    public TradeLikeStatus p30 = TradeLikeStatus.Locked;
    public long p31 = 123456789;
    public double p32 = 12.5;
    public long p33 = 123456789;
    public string p34 = "value";
    public string p35 = "value";
    public string p36 = "value";
    public uint p37 = 0;
    public uint p38 = 0;
    public bool p39 = true;
    public double p40 = 12.5;
    public uint p41 = 0;
    public int p42 = -1;
    public double p43 = 12.5;
    public double p44 = 12.5;
    public double p45 = 12.5;
    public double p46 = 12.5;
    public bool p47 = true;
    public double p48 = 12.5;
    public double p49 = 12.5;
    public bool p50 = true;
    public int p51 = -1;
    /// <summary>
    /// Built at construction with the same lengths and index functions as BenchPlayer.Fill, so no
    /// separate fill step is needed here.
    /// </summary>
    public List<Skill> skills = Enumerable.Range(0, 10).Select(Sample.SkillOf).ToList();
    public List<Buff> buffs = Enumerable.Range(0, 3).Select(Sample.BuffOf).ToList();
    public List<ItemSlot> inventory = Enumerable.Range(0, 30).Select(Sample.SlotOf).ToList();
    public List<ItemSlot> equipment = Enumerable.Range(0, 9).Select(Sample.SlotOf).ToList();
    public List<Quest> quests = Enumerable.Range(0, 5).Select(Sample.QuestOf).ToList();
    public List<string> friends = Enumerable.Range(0, 5).Select(Sample.StringOf).ToList();
    public List<int> tradeOfferItems = Enumerable.Range(0, 6).Select(Sample.IntOf).ToList();

    /// <summary>
    /// Writes an unsigned number in 1 to 9 bytes, the first byte telling the length. 1000 becomes
    /// 243, 248, because 760 is 2 * 256 + 248; 67823 becomes 249, 255, 255. The span is passed by
    /// reference and cut from the front, so the caller continues right after the written bytes.
    /// </summary>
    static void P(ref Span<byte> o, ulong v)
    {
        if (v <= 240) { o[0] = (byte)v; o = o[1..]; }
        else if (v <= 2287) { o[0] = (byte)(241 + (v - 240) / 256); o[1] = (byte)((v - 240) % 256); o = o[2..]; }
        else if (v <= 67823) { o[0] = 249; o[1] = (byte)((v - 2288) / 256); o[2] = (byte)((v - 2288) % 256); o = o[3..]; }
        else
        {
            // The smallest payload of 3 to 8 bytes that holds the value, with a prefix of 250 to
            // 255. 123456789 is 0x075BCD15, so n is 4, the prefix 251, and the bytes follow lowest
            // first: 15, CD, 5B, 07.
            int n = v <= 0xFFFFFF ? 3 : v <= 0xFFFFFFFF ? 4 : v <= 0xFFFFFFFFFF ? 5 : v <= 0xFFFFFFFFFFFF ? 6 : v <= 0xFFFFFFFFFFFFFF ? 7 : 8;
            o[0] = (byte)(247 + n);
            for (int i = 0; i < n; i++) o[1 + i] = (byte)(v >> (8 * i));
            o = o[(1 + n)..];
        }
    }
    static void D(ref Span<byte> o, double v) { BinaryPrimitives.WriteDoubleLittleEndian(o, v); o = o[8..]; }
    static void I(ref Span<byte> o, int v) { BinaryPrimitives.WriteInt32LittleEndian(o, v); o = o[4..]; }
    static void B(ref Span<byte> o, bool v) { o[0] = v ? (byte)1 : (byte)0; o = o[1..]; }
    /// <summary>
    /// Layout is a marker byte of 1, a length byte, then the UTF-8 text, so "value" takes 7 bytes.
    /// The text is encoded first because its byte count is known only afterwards.
    /// </summary>
    static void S(ref Span<byte> o, string v)
    {
        o[0] = 1;
        int n = Encoding.UTF8.GetBytes(v, o[2..]);
        o[1] = (byte)n; // all sample strings are shorter than 128 bytes
        o = o[(2 + n)..];
    }
    /// <summary>
    /// Writes six numbers; the constant 0 in second place has no field behind it and is read and
    /// dropped by RSlot. Ints go through uint before widening: -1 then costs 5 bytes, where sign
    /// extension to 64 bits would cost 9.
    /// </summary>
    static void Slot(ref Span<byte> o, ItemSlot v)
    {
        P(ref o, unchecked((uint)v.item.hash)); P(ref o, 0); P(ref o, unchecked((uint)v.item.summonedHealth));
        P(ref o, unchecked((uint)v.item.summonedLevel)); P(ref o, unchecked((ulong)v.item.summonedExperience)); P(ref o, unchecked((uint)v.amount));
    }
    /// <summary>
    /// Numbers are variable in length but the two times are fixed at 8 bytes, so the skill at index
    /// 1 takes 3 + 1 + 16 = 20 bytes.
    /// </summary>
    static void Skill(ref Span<byte> o, Skill v) { P(ref o, unchecked((uint)v.hash)); P(ref o, unchecked((uint)v.level)); D(ref o, v.castTimeEnd); D(ref o, v.cooldownEnd); }
    static void Buf(ref Span<byte> o, Buff v) { P(ref o, unchecked((uint)v.hash)); P(ref o, unchecked((uint)v.level)); D(ref o, v.buffTimeEnd); }
    static void Qst(ref Span<byte> o, Quest v) { P(ref o, unchecked((uint)v.hash)); P(ref o, unchecked((uint)v.field0)); B(ref o, v.completed); }

    /// <summary>Writes the initial state; returns the byte count.</summary>
    public int Write(Span<byte> buffer)
    {
        // A moving cursor over the free rest of the buffer; buffer itself keeps its full length
        // for the final count. Running out of room makes a span access throw, with the earlier
        // part already written.
        var o = buffer;
        // A list is a four-byte count, its elements and a four-byte zero, so even an empty one
        // takes 8 bytes. Read consumes the zero too, so it cannot be left out on one side.
        I(ref o, skills.Count); foreach (var e in skills) Skill(ref o, e); I(ref o, 0);
        I(ref o, buffs.Count); foreach (var e in buffs) Buf(ref o, e); I(ref o, 0);
        I(ref o, inventory.Count); foreach (var e in inventory) Slot(ref o, e); I(ref o, 0);
        I(ref o, equipment.Count); foreach (var e in equipment) Slot(ref o, e); I(ref o, 0);
        I(ref o, quests.Count); foreach (var e in quests) Qst(ref o, e); I(ref o, 0);
        I(ref o, friends.Count); foreach (var e in friends) S(ref o, e); I(ref o, 0);
        I(ref o, tradeOfferItems.Count); foreach (var e in tradeOfferItems) P(ref o, unchecked((uint)e)); I(ref o, 0);
        // The single values follow in number order, 0 to 51, with no tags between them. A field
        // added, removed or moved here needs the same change in Read, or the values after it are
        // decoded from the wrong bytes.
        S(ref o, state);
        D(ref o, lastCombatTime);
        P(ref o, target);
        P(ref o, unchecked((uint)level));
        P(ref o, unchecked((uint)health));
        P(ref o, unchecked((uint)mana));
        P(ref o, unchecked((uint)currentSkill));
        P(ref o, unchecked((ulong)gold));
        B(ref o, p8);
        P(ref o, unchecked((uint)p9));
        P(ref o, unchecked((uint)p10));
        P(ref o, unchecked((uint)p11));
        P(ref o, unchecked((uint)p12));
        P(ref o, unchecked((uint)p13));
        P(ref o, unchecked((ulong)p14));
        P(ref o, unchecked((uint)p15));
        D(ref o, p16);
        P(ref o, unchecked((ulong)p17));
        P(ref o, unchecked((ulong)p18));
        P(ref o, unchecked((ulong)p19));
        P(ref o, unchecked((ulong)p20));
        S(ref o, p21);
        S(ref o, p22);
        Slot(ref o, p23);
        D(ref o, p24);
        P(ref o, unchecked((uint)p25));
        P(ref o, unchecked((uint)p26));
        P(ref o, unchecked((uint)p27));
        P(ref o, unchecked((ulong)p28));
        S(ref o, p29);
        I(ref o, (int)p30);
        P(ref o, unchecked((ulong)p31));
        D(ref o, p32);
        P(ref o, unchecked((ulong)p33));
        S(ref o, p34);
        S(ref o, p35);
        S(ref o, p36);
        P(ref o, p37);
        P(ref o, p38);
        B(ref o, p39);
        D(ref o, p40);
        P(ref o, p41);
        P(ref o, unchecked((uint)p42));
        D(ref o, p43);
        D(ref o, p44);
        D(ref o, p45);
        D(ref o, p46);
        B(ref o, p47);
        D(ref o, p48);
        D(ref o, p49);
        B(ref o, p50);
        P(ref o, unchecked((uint)p51));
        // The bytes used are the full length minus what the cursor has left.
        return buffer.Length - o.Length;
    }

    /// <summary>
    /// Reverses P and moves the span past what it read. The first byte picks the form: 243, 248
    /// gives 240 + 2 * 256 + 248 = 1000. Input that ends too early makes the span access throw.
    /// </summary>
    static ulong RP(ref ReadOnlySpan<byte> o)
    {
        byte b = o[0];
        if (b <= 240) { o = o[1..]; return b; }
        if (b <= 248) { ulong v = 240 + (ulong)(b - 241) * 256 + o[1]; o = o[2..]; return v; }
        if (b == 249) { ulong v = 2288 + (ulong)o[1] * 256 + o[2]; o = o[3..]; return v; }
        int n = b - 247;
        ulong r = 0;
        // The byte is widened before the shift; as an int, a shift of 32 or more would wrap round
        // and corrupt values with more than four payload bytes.
        for (int i = 0; i < n; i++) r |= (ulong)o[1 + i] << (8 * i);
        o = o[(1 + n)..];
        return r;
    }
    static double RD(ref ReadOnlySpan<byte> o) { var v = BinaryPrimitives.ReadDoubleLittleEndian(o); o = o[8..]; return v; }
    static int RI(ref ReadOnlySpan<byte> o) { var v = BinaryPrimitives.ReadInt32LittleEndian(o); o = o[4..]; return v; }
    static bool RB(ref ReadOnlySpan<byte> o) { var v = o[0] != 0; o = o[1..]; return v; }
    /// <summary>
    /// Skips the marker without looking at it and takes the length from the second byte, matching
    /// S.
    /// </summary>
    static string RS(ref ReadOnlySpan<byte> o) { int n = o[1]; var v = Encoding.UTF8.GetString(o.Slice(2, n)); o = o[(2 + n)..]; return v; }
    static ItemSlot RSlot(ref ReadOnlySpan<byte> o)
    {
        var item = new Item { hash = unchecked((int)RP(ref o)) };
        // Consumes the constant zero that Slot writes second; without this call the health would
        // be read from it and the later fields would shift by one.
        RP(ref o);
        item.summonedHealth = unchecked((int)RP(ref o)); item.summonedLevel = unchecked((int)RP(ref o)); item.summonedExperience = unchecked((long)RP(ref o));
        return new ItemSlot { item = item, amount = unchecked((int)RP(ref o)) };
    }
    /// <summary>
    /// Initialiser members are evaluated in the order written, so that order is the byte order.
    /// Rearranging them here would swap values even though the object looks the same.
    /// </summary>
    static Skill RSkill(ref ReadOnlySpan<byte> o) => new() { hash = unchecked((int)RP(ref o)), level = unchecked((int)RP(ref o)), castTimeEnd = RD(ref o), cooldownEnd = RD(ref o) };
    static Buff RBuf(ref ReadOnlySpan<byte> o) => new() { hash = unchecked((int)RP(ref o)), level = unchecked((int)RP(ref o)), buffTimeEnd = RD(ref o) };
    static Quest RQst(ref ReadOnlySpan<byte> o) => new() { hash = unchecked((int)RP(ref o)), field0 = unchecked((int)RP(ref o)), completed = RB(ref o) };

    /// <summary>
    /// Overwrites the whole object from bytes made by Write. The lists are cleared and refilled
    /// rather than replaced, so reading repeatedly does not grow them. The span is passed by value,
    /// so the caller's own span does not advance, and an exception midway leaves the earlier fields
    /// already changed.
    /// </summary>
    public void Read(ReadOnlySpan<byte> o)
    {
        { int c = RI(ref o); skills.Clear(); for (int i = 0; i < c; i++) skills.Add(RSkill(ref o)); RI(ref o); }
        { int c = RI(ref o); buffs.Clear(); for (int i = 0; i < c; i++) buffs.Add(RBuf(ref o)); RI(ref o); }
        { int c = RI(ref o); inventory.Clear(); for (int i = 0; i < c; i++) inventory.Add(RSlot(ref o)); RI(ref o); }
        { int c = RI(ref o); equipment.Clear(); for (int i = 0; i < c; i++) equipment.Add(RSlot(ref o)); RI(ref o); }
        { int c = RI(ref o); quests.Clear(); for (int i = 0; i < c; i++) quests.Add(RQst(ref o)); RI(ref o); }
        { int c = RI(ref o); friends.Clear(); for (int i = 0; i < c; i++) friends.Add(RS(ref o)); RI(ref o); }
        { int c = RI(ref o); tradeOfferItems.Clear(); for (int i = 0; i < c; i++) tradeOfferItems.Add(unchecked((int)RP(ref o))); RI(ref o); }
        state = RS(ref o);
        lastCombatTime = RD(ref o);
        target = (uint)RP(ref o);
        // The unchecked cast undoes the one in Write: -1 travels as 4294967295 and comes back as
        // -1.
        level = unchecked((int)RP(ref o));
        health = unchecked((int)RP(ref o));
        mana = unchecked((int)RP(ref o));
        currentSkill = unchecked((int)RP(ref o));
        gold = unchecked((long)RP(ref o));
        p8 = RB(ref o);
        p9 = unchecked((int)RP(ref o));
        p10 = unchecked((int)RP(ref o));
        p11 = unchecked((int)RP(ref o));
        p12 = unchecked((int)RP(ref o));
        p13 = unchecked((int)RP(ref o));
        p14 = unchecked((long)RP(ref o));
        p15 = unchecked((int)RP(ref o));
        p16 = RD(ref o);
        p17 = unchecked((long)RP(ref o));
        p18 = unchecked((long)RP(ref o));
        p19 = unchecked((long)RP(ref o));
        p20 = unchecked((long)RP(ref o));
        p21 = RS(ref o);
        p22 = RS(ref o);
        p23 = RSlot(ref o);
        p24 = RD(ref o);
        p25 = unchecked((int)RP(ref o));
        p26 = unchecked((int)RP(ref o));
        p27 = unchecked((int)RP(ref o));
        p28 = unchecked((long)RP(ref o));
        p29 = RS(ref o);
        // Read with RI because Write uses the fixed four-byte form for this field; the cast
        // accepts numbers outside the three named values.
        p30 = (TradeLikeStatus)RI(ref o);
        p31 = unchecked((long)RP(ref o));
        p32 = RD(ref o);
        p33 = unchecked((long)RP(ref o));
        p34 = RS(ref o);
        p35 = RS(ref o);
        p36 = RS(ref o);
        p37 = (uint)RP(ref o);
        p38 = (uint)RP(ref o);
        p39 = RB(ref o);
        p40 = RD(ref o);
        p41 = (uint)RP(ref o);
        p42 = unchecked((int)RP(ref o));
        p43 = RD(ref o);
        p44 = RD(ref o);
        p45 = RD(ref o);
        p46 = RD(ref o);
        p47 = RB(ref o);
        p48 = RD(ref o);
        p49 = RD(ref o);
        p50 = RB(ref o);
        p51 = unchecked((int)RP(ref o));
    }
}
