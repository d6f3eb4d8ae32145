/*
 * Fixes the byte layout of the game's records on the wire and checks that reading gives back what
 * was written. Bytes runs a write action on a fresh writer, and Reader wraps the result with a
 * resolver that knows the shared Pet, because object references travel as net ids. Some tests
 * compare exact bytes, so a change in field order or width fails even when writer and reader still
 * agree with each other. The last tests take the same records through the generic serializers and
 * the synchronised lists.
 */
namespace Tolvenmark.Game.Tests.Wire;

using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server.Messages;
using Tolvenmark.Net;

public class RecordWireTests
{
    /// <summary>
    /// Stands in for a world's table of spawned objects: id 77 gives Pet, and another id, such as
    /// 78, gives null.
    /// </summary>
    sealed class OneObject(NetworkIdentity identity) : INetworkIdentityResolver
    {
        public NetworkIdentity? Resolve(uint netId) => netId == identity.netId ? identity : null;
    }

    static readonly NetworkIdentity Pet = MakeIdentity(77);

    static NetworkIdentity MakeIdentity(uint id)
    {
        var identity = new World().CreateObject("pet").AddComponent<NetworkIdentity>();
        // No server spawns this object, so its id is set by hand.
        identity.netId = id;
        return identity;
    }

    static byte[] Bytes(Action<NetworkWriter> write)
    {
        var w = new NetworkWriter();
        write(w);
        return w.ToArray();
    }

    static NetworkReader Reader(byte[] bytes) => new(bytes, new OneObject(Pet));

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below Pet or summoned would be
    /// null. The experience of 5,000,000,000 exceeds 32 bits, so a field cut to that width would
    /// fail the round trip.
    /// </summary>
    static readonly Item SampleItem = new() { hash = -5, summoned = Pet, summonedHealth = 300, summonedLevel = 2, summonedExperience = 5_000_000_000 };

    /// <summary>
    /// Each row holds a label, a delayed write, the matching read and the expected record. A new
    /// record needs only a row here, provided its Equals compares by value.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, Func<NetworkReader, object>, object> Records => new()
    {
        { "item", () => Bytes(w => w.WriteItem(SampleItem)), r => r.ReadItem(), SampleItem },
        { "slot", () => Bytes(w => w.WriteItemSlot(new ItemSlot { item = SampleItem, amount = 3 })), r => r.ReadItemSlot(), new ItemSlot { item = SampleItem, amount = 3 } },
        { "skill", () => Bytes(w => w.WriteSkill(new Skill { hash = 9, level = 0, castTimeEnd = 1.5, cooldownEnd = -2 })), r => r.ReadSkill(), new Skill { hash = 9, level = 0, castTimeEnd = 1.5, cooldownEnd = -2 } },
        { "buff", () => Bytes(w => w.WriteBuff(new Buff { hash = int.MinValue, level = 4, buffTimeEnd = 99.25 })), r => r.ReadBuff(), new Buff { hash = int.MinValue, level = 4, buffTimeEnd = 99.25 } },
        { "quest", () => Bytes(w => w.WriteQuest(new Quest { hash = 1, field0 = 2287, completed = true })), r => r.ReadQuest(), new Quest { hash = 1, field0 = 2287, completed = true } },
    };

    [Theory, MemberData(nameof(Records))]
    public void Value_records_round_trip(string name, Func<byte[]> write, Func<NetworkReader, object> read, object expected)
    {
        _ = name;
        var r = Reader(write());
        Assert.Equal(expected, read(r));
        // A reader that stops early could still return an equal record, but the bytes it left
        // would be taken for the start of the next value.
        Assert.Equal(0, r.Remaining);
    }

    [Fact]
    public void Item_and_slot_have_their_field_bytes()
    {
        var item = new Item { hash = 1, summoned = Pet, summonedHealth = -1, summonedLevel = 241, summonedExperience = 0 };
        // In order: hash 1, net id 77, health -1, level 241, experience 0, amount 5. As an
        // unsigned number -1 is 4,294,967,295, written as the marker 251 and four bytes; 241 is
        // too large for the one-byte form and becomes 241, 1.
        Assert.Equal(new byte[] { 1, 77, 251, 255, 255, 255, 255, 241, 1, 0, 5 },
            Bytes(w => w.WriteItemSlot(new ItemSlot { item = item, amount = 5 })));
        // This reader has no resolver, so the id 77 is consumed but yields null instead of an
        // object.
        var unknown = new NetworkReader(Bytes(w => w.WriteItem(item)));
        Assert.Null(unknown.ReadItem().summoned);
    }

    [Fact]
    public void Skill_buff_and_quest_have_their_field_bytes()
    {
        // Hash and level take one byte each here, while the times are full eight-byte doubles,
        // lowest byte first: 1.0 ends in F0 3F and 2.0 in 00 40.
        Assert.Equal(new byte[] { 3, 1, 0, 0, 0, 0, 0, 0, 0xF0, 0x3F, 0, 0, 0, 0, 0, 0, 0, 0x40 },
            Bytes(w => w.WriteSkill(new Skill { hash = 3, level = 1, castTimeEnd = 1, cooldownEnd = 2 })));
        Assert.Equal(new byte[] { 3, 1, 0, 0, 0, 0, 0, 0, 0xF0, 0x3F }, Bytes(w => w.WriteBuff(new Buff { hash = 3, level = 1, buffTimeEnd = 1 })));
        Assert.Equal(new byte[] { 3, 1, 1 }, Bytes(w => w.WriteQuest(new Quest { hash = 3, field0 = 1, completed = true })));
    }

    [Fact]
    public void Guild_member_of_rank_2_ends_with_fixed_int32()
    {
        var member = new GuildMember { name = "Al", level = 10, online = true, rank = GuildRank.General };
        var bytes = Bytes(w => w.WriteGuildMember(member));
        // A string that is not null starts with 1 and its length, here 1, 2, and then its
        // characters. Level 10 is packed into one byte, but the rank always takes four, so General
        // is 2, 0, 0, 0.
        Assert.Equal(new byte[] { 1, 2, (byte)'A', (byte)'l', 10, 1, 2, 0, 0, 0 }, bytes);
        Assert.Equal(member, new NetworkReader(bytes).ReadGuildMember());
    }

    [Fact]
    public void Guild_round_trips_and_empty_guild_is_notice_then_zero_count()
    {
        var guild = new Guild
        {
            notice = "hi",
            members = [new GuildMember { name = "A", level = 1, rank = GuildRank.Vice }, new GuildMember { name = "B", level = 2, online = true }],
        };
        var back = new NetworkReader(Bytes(w => w.WriteGuild(guild))).ReadGuild();
        Assert.Equal(guild.notice, back.notice);
        Assert.Equal(guild.members, back.members);

        // A null notice is a single 0, and the member count takes two bytes even when there are no
        // members.
        Assert.Equal(new byte[] { 0, 0, 0 }, Bytes(w => w.WriteGuild(default)));
        var empty = new NetworkReader([0, 0, 0]).ReadGuild();
        // Null survives for the notice but not for the members: an absent array is written as
        // count zero and comes back empty.
        Assert.Null(empty.notice);
        Assert.Empty(empty.members!);
    }

    [Fact]
    public void Party_with_absent_members_reads_back_with_an_empty_array()
    {
        var party = new Party { notice = "", members = null, shareExperience = true, shareGold = false, everyoneCanInvite = true };
        var bytes = Bytes(w => w.WriteParty(party));
        // The empty notice is 1, 0, unlike the lone 0 of a null one; then come the two-byte count
        // 0, 0 and the three flags 1, 0, 1.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 1, 0, 1 }, bytes);
        var back = new NetworkReader(bytes).ReadParty();
        Assert.NotNull(back.members);
        Assert.Empty(back.members!);
        Assert.True(back.shareExperience && !back.shareGold && back.everyoneCanInvite);

        var full = new Party { notice = "n", members = ["Lead", "Two"], shareGold = true };
        var again = new NetworkReader(Bytes(w => w.WriteParty(full))).ReadParty();
        Assert.Equal(full.members, again.members);
        Assert.True(again.shareGold);
    }

    [Fact]
    public void Int_arrays_use_u32_elements()
    {
        var bytes = Bytes(w => w.WriteIntArray([-1, 2]));
        // The count 2 takes two bytes, lowest first. Each element is packed as unsigned, so -1
        // costs five bytes and 2 costs one.
        Assert.Equal(new byte[] { 2, 0, 251, 255, 255, 255, 255, 2 }, bytes);
        Assert.Equal(new[] { -1, 2 }, new NetworkReader(bytes).ReadIntArray());
    }

    [Fact]
    public void Records_are_registered_as_call_arguments()
    {
        var w = new NetworkWriter();
        // These generic calls find the serializer by type, so they work only for registered types;
        // the array of slots is checked as a type of its own. Reads must follow the order of the
        // writes.
        NetworkSerializers.Write(w, new Quest { hash = 3, field0 = 1, completed = true });
        NetworkSerializers.Write(w, new[] { new ItemSlot { amount = 2 } });
        var r = new NetworkReader(w.ToArray());
        Assert.Equal(new Quest { hash = 3, field0 = 1, completed = true }, NetworkSerializers.Read<Quest>(r));
        Assert.Equal(2, NetworkSerializers.Read<ItemSlot[]>(r)[0].amount);
    }

    [Fact]
    public void Game_lists_use_record_elements()
    {
        var server = new SyncListItemSlot();
        server.Add(new ItemSlot { item = new Item { hash = 4 }, amount = 1 });
        var w = new NetworkWriter();
        server.OnSerializeAll(w);
        // A four-byte element count of 1 comes first, then the slot in its usual field order (hash
        // 4, four zero fields, amount 1), then another four-byte 1.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 4, 0, 0, 0, 0, 1, 1, 0, 0, 0 }, w.ToArray());

        var strings = new SyncListString();
        strings.Add("x");
        strings.Add("y");
        Assert.True(strings.Remove("x"));
        var ints = new SyncListInt();
        ints.Add(-1);
        // Without the reset, the delta would be appended to the bytes of the list above.
        w.Reset();
        ints.OnSerializeDelta(w);
        // One change as a four-byte count, a single 0 for the add, then -1 as the marker 251 and
        // four bytes.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0, 251, 255, 255, 255, 255 }, w.ToArray());
    }
}
