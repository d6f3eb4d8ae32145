/*
 * Turns the game's value records into network bytes and back, with one writer and one reader
 * method per record. RegisterAll runs when the module loads and hands each record's pair to
 * NetworkSerializers, while records that contain others call the inner method directly, as
 * ItemSlot does for Item and Guild for GuildMember. The methods put only values on the wire, with
 * no field names or tags, so a reader depends wholly on matching its writer in order and encoding.
 * A field added, removed or moved must change in both methods together.
 */
namespace Tolvenmark.Game.Data;

using System.Runtime.CompilerServices;
using Tolvenmark.Net;

/// <summary>
/// Writers and readers of the value records: each writes the record's fields in declaration
/// order with its field encoding (u32/u64 packed patterns, doubles, bools, strings, references,
/// uint16-counted arrays), and each reader reads them back in that order.
/// </summary>
public static class RecordSerialization
{
    /// <summary>Makes the records usable as command and remote-call arguments.</summary>
#pragma warning disable CA2255 // the registry must hold the records before any message is read
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAll()
    {
        // The record type is inferred from the two methods, so a new record needs its own line
        // here before it can be a command or remote-call argument.
        NetworkSerializers.Register(WriteItem, ReadItem);
        NetworkSerializers.Register(WriteItemSlot, ReadItemSlot);
        NetworkSerializers.Register(WriteSkill, ReadSkill);
        NetworkSerializers.Register(WriteBuff, ReadBuff);
        NetworkSerializers.Register(WriteQuest, ReadQuest);
        NetworkSerializers.Register(WriteGuildMember, ReadGuildMember);
        NetworkSerializers.Register(WriteGuild, ReadGuild);
        NetworkSerializers.Register(WriteParty, ReadParty);
    }

    public static void WriteItem(this NetworkWriter writer, Item value)
    {
        // Only the name hash identifies the template; none of the template's own data travels, so
        // both ends need the same templates.
        writer.WriteU32(value.hash);
        writer.WriteReference(value.summoned);
        writer.WriteU32(value.summonedHealth);
        writer.WriteU32(value.summonedLevel);
        writer.WriteU64(value.summonedExperience);
    }

    /// <summary>
    /// Member initializers run in the order they are written, so their textual order here is the
    /// read order. Sorting them differently would assign the wrong bytes to fields.
    /// </summary>
    public static Item ReadItem(this NetworkReader reader) => new()
    {
        hash = reader.ReadU32AsInt(),
        summoned = reader.ReadReference(),
        summonedHealth = reader.ReadU32AsInt(),
        summonedLevel = reader.ReadU32AsInt(),
        summonedExperience = reader.ReadU64AsLong(),
    };

    public static void WriteItemSlot(this NetworkWriter writer, ItemSlot value)
    {
        // The item is written even when amount is 0, because the reader takes all five item fields
        // before it reaches the amount.
        writer.WriteItem(value.item);
        writer.WriteU32(value.amount);
    }

    public static ItemSlot ReadItemSlot(this NetworkReader reader) => new()
    {
        item = reader.ReadItem(),
        amount = reader.ReadU32AsInt(),
    };

    public static void WriteSkill(this NetworkWriter writer, Skill value)
    {
        writer.WriteU32(value.hash);
        writer.WriteU32(value.level);
        // Both times are doubles, so swapping them on one side would raise no error and would just
        // exchange cast end and cooldown end.
        writer.WriteDouble(value.castTimeEnd);
        writer.WriteDouble(value.cooldownEnd);
    }

    public static Skill ReadSkill(this NetworkReader reader) => new()
    {
        hash = reader.ReadU32AsInt(),
        level = reader.ReadU32AsInt(),
        castTimeEnd = reader.ReadDouble(),
        cooldownEnd = reader.ReadDouble(),
    };

    public static void WriteBuff(this NetworkWriter writer, Buff value)
    {
        writer.WriteU32(value.hash);
        writer.WriteU32(value.level);
        writer.WriteDouble(value.buffTimeEnd);
    }

    public static Buff ReadBuff(this NetworkReader reader) => new()
    {
        hash = reader.ReadU32AsInt(),
        level = reader.ReadU32AsInt(),
        buffTimeEnd = reader.ReadDouble(),
    };

    public static void WriteQuest(this NetworkWriter writer, Quest value)
    {
        writer.WriteU32(value.hash);
        writer.WriteU32(value.field0);
        writer.WriteBool(value.completed);
    }

    /// <summary>
    /// The hash is not looked up here. A quest whose hash names no template still reads normally,
    /// and the KeyNotFoundException comes later, when its data property is first used.
    /// </summary>
    public static Quest ReadQuest(this NetworkReader reader) => new()
    {
        hash = reader.ReadU32AsInt(),
        field0 = reader.ReadU32AsInt(),
        completed = reader.ReadBool(),
    };

    /// <summary>The rank travels as a fixed 4-byte integer.</summary>
    public static void WriteGuildMember(this NetworkWriter writer, GuildMember value)
    {
        writer.WriteString(value.name);
        writer.WriteU32(value.level);
        writer.WriteBool(value.online);
        // The enum's numbers are the wire values (Vice travels as 1), so renumbering GuildRank
        // changes what the other end understands.
        writer.WriteInt32((int)value.rank);
    }

    public static GuildMember ReadGuildMember(this NetworkReader reader) => new()
    {
        name = reader.ReadString()!,
        level = reader.ReadU32AsInt(),
        online = reader.ReadBool(),
        rank = (GuildRank)reader.ReadInt32(),
    };

    public static void WriteGuild(this NetworkWriter writer, Guild value)
    {
        writer.WriteString(value.notice);
        // Array order is kept, which preserves the joining order of the members.
        writer.WriteArray(value.members, WriteGuildMember);
    }

    public static Guild ReadGuild(this NetworkReader reader) => new()
    {
        notice = reader.ReadString()!,
        members = reader.ReadArray(ReadGuildMember),
    };

    public static void WriteParty(this NetworkWriter writer, Party value)
    {
        writer.WriteString(value.notice);
        // The leader is not sent separately: it is whoever stands first in this array, so the
        // names must keep their order.
        writer.WriteArray(value.members, static (w, m) => w.WriteString(m));
        writer.WriteBool(value.shareExperience);
        writer.WriteBool(value.shareGold);
        writer.WriteBool(value.everyoneCanInvite);
    }

    public static Party ReadParty(this NetworkReader reader) => new()
    {
        notice = reader.ReadString()!,
        members = reader.ReadArray(static r => r.ReadString()!),
        shareExperience = reader.ReadBool(),
        shareGold = reader.ReadBool(),
        everyoneCanInvite = reader.ReadBool(),
    };

    /// <summary>An array of 32-bit integers: uint16 count, each element u32.</summary>
    public static void WriteIntArray(this NetworkWriter writer, int[]? values) => writer.WriteArray(values, static (w, v) => w.WriteU32(v));

    /// <summary>
    /// Counterpart of WriteIntArray; ReadU32AsInt turns each 32-bit pattern back into a signed
    /// number, so -1 travels as 4294967295 and returns as -1.
    /// </summary>
    public static int[] ReadIntArray(this NetworkReader reader) => reader.ReadArray(static r => r.ReadU32AsInt());
}
