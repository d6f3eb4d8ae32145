namespace Tolvenmark.Game.Data;

using Tolvenmark.Net;

// Plain value records that refer to their templates by name hash. Change a record held in a
// list by copying it, changing the copy and storing the copy back.
// Behaviour (construction from templates, timers, tooltips) lives in partial files beside this one.

public partial struct Item
{
    public int hash;
    /// <summary>The pet or mount currently summoned from this item, if any.</summary>
    public NetworkIdentity? summoned;
    public int summonedHealth;
    public int summonedLevel;
    public long summonedExperience;
}

public partial struct ItemSlot
{
    public Item item;
    /// <summary>0 means empty, whatever item holds.</summary>
    public int amount;
}

public partial struct Skill
{
    public int hash;
    /// <summary>0 means not learned.</summary>
    public int level;
    public double castTimeEnd;
    public double cooldownEnd;
}

public partial struct Buff
{
    public int hash;
    public int level;
    public double buffTimeEnd;
}

public partial struct Quest
{
    public int hash;
    public int field0;
    public bool completed;
}

public enum GuildRank { Member = 0, Vice = 1, General = 2 }

public partial struct GuildMember
{
    public string name;
    public int level;
    public bool online;
    public GuildRank rank;
}

public partial struct Guild
{
    public string notice;
    /// <summary>In joining order; none for a player without a guild.</summary>
    public GuildMember[]? members;
}

public partial struct Party
{
    public string notice;
    /// <summary>Up to Capacity names; the first is the leader.</summary>
    public string[]? members;
    public bool shareExperience;
    public bool shareGold;
    public bool everyoneCanInvite;
}
