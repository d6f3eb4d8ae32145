/*
 * Gives the generic SyncList<T> its wire format per element type: each sealed subclass overrides
 * WriteElement for the sending end and ReadElement for the receiving end, and the two must mirror
 * each other.
 */
namespace Tolvenmark.Game.Data;

using Tolvenmark.Net;

// The game's synchronised lists; each element travels with its record encoding.

public sealed class SyncListItemSlot : SyncList<ItemSlot>
{
    /// <summary>
    /// Adds no length or type mark of its own, so a reader that takes more or fewer bytes than were
    /// written here would misread whatever follows.
    /// </summary>
    protected override void WriteElement(NetworkWriter writer, ItemSlot item) => writer.WriteItemSlot(item);
    protected override ItemSlot ReadElement(NetworkReader reader) => reader.ReadItemSlot();
}

public sealed class SyncListSkill : SyncList<Skill>
{
    protected override void WriteElement(NetworkWriter writer, Skill item) => writer.WriteSkill(item);
    protected override Skill ReadElement(NetworkReader reader) => reader.ReadSkill();
}

public sealed class SyncListBuff : SyncList<Buff>
{
    protected override void WriteElement(NetworkWriter writer, Buff item) => writer.WriteBuff(item);
    protected override Buff ReadElement(NetworkReader reader) => reader.ReadBuff();
}

public sealed class SyncListQuest : SyncList<Quest>
{
    protected override void WriteElement(NetworkWriter writer, Quest item) => writer.WriteQuest(item);
    protected override Quest ReadElement(NetworkReader reader) => reader.ReadQuest();
}

/// <summary>Elements as strings (an absent string reads back as null).</summary>
public sealed class SyncListString() : SyncList<string>(StringComparer.Ordinal)
{
    protected override void WriteElement(NetworkWriter writer, string item) => writer.WriteString(item);
    /// <summary>
    /// The null-forgiving operator changes nothing at run time: a null can enter this list although
    /// its element type says otherwise.
    /// </summary>
    protected override string ReadElement(NetworkReader reader) => reader.ReadString()!;
}

/// <summary>32-bit elements as u32: -1 travels as 4294967295.</summary>
public sealed class SyncListInt : SyncList<int>
{
    protected override void WriteElement(NetworkWriter writer, int item) => writer.WriteU32(item);
    /// <summary>
    /// Turns the unsigned value back into a signed one, so 4294967294 on the wire is -2 here.
    /// </summary>
    protected override int ReadElement(NetworkReader reader) => reader.ReadU32AsInt();
}
