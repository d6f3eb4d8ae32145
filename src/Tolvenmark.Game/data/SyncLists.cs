namespace Tolvenmark.Game.Data;

using Tolvenmark.Net;

// The game's synchronised lists; each element travels with its record encoding.

public sealed class SyncListItemSlot() : SyncList<ItemSlot>(RecordSerialization.WriteItemSlot, RecordSerialization.ReadItemSlot);

public sealed class SyncListSkill() : SyncList<Skill>(RecordSerialization.WriteSkill, RecordSerialization.ReadSkill);

public sealed class SyncListBuff() : SyncList<Buff>(RecordSerialization.WriteBuff, RecordSerialization.ReadBuff);

public sealed class SyncListQuest() : SyncList<Quest>(RecordSerialization.WriteQuest, RecordSerialization.ReadQuest);

/// <summary>Elements as strings (an absent string reads back as null).</summary>
public sealed class SyncListString() : SyncList<string>(static (w, v) => w.WriteString(v), static r => r.ReadString()!, StringComparer.Ordinal);

/// <summary>32-bit elements as u32: -1 travels as 4294967295.</summary>
public sealed class SyncListInt() : SyncList<int>(static (w, v) => w.WriteU32(v), static r => r.ReadU32AsInt());
