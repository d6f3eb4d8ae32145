namespace Tolvenmark.Game.Persistence;

using Tolvenmark.Game.Data;

/// <summary>
/// What the database keeps of one character, in the form the live player holds it: timers are
/// absolute network times and <see cref="now"/> is the network time the record was taken at.
/// A save takes the record over whole; the caller must not change it (or its arrays) afterwards,
/// since a bulk save writes it later on the background writer.
/// </summary>
public sealed class CharacterRecord
{
    public string name = "";
    public string account = "";
    public string className = "";
    public float x;
    public float y;
    public int level;
    public int health;
    public int mana;
    public int damageDb;
    public int defenseDb;
    public long accuracy;
    public int stamina;
    public int energy;
    public int blockRange;
    public long experience;
    public long experienceTotal;
    public long gold;
    public long coins;
    public string armorcolor = "#139aef";
    public long mobKills;
    public long playerKills;
    public double totalTimeOnline;
    /// <summary>Network time of this login; 0 when the character has not logged in.</summary>
    public double logonTime;
    public double nextStatResetEnd;
    public string skincolor = "tone2";
    public double weaponChangeTimeEnd;
    /// <summary>Seconds of personal double experience loaded and not yet turned into an event.</summary>
    public double playerEventTimeLeft;
    /// <summary>Start of the running or pending personal event; 0 for none.</summary>
    public double playerEventTime;
    public double playerEventDuration;
    /// <summary>Seconds granted while offline; loaded, never written by a save.</summary>
    public double playerNewEventTimeLeft;
    public bool verified;
    public int inventorySize = 15;
    public long pvpBounty;
    public bool sponsor;
    /// <summary>Staff level of the account; loaded, never written by a save.</summary>
    public int isAdmin;

    /// <summary>The network time the absolute timers are measured against.</summary>
    public double now;

    /// <summary>One entry per slot; amount 0 is an empty slot.</summary>
    public ItemSlot[] inventory = [];
    /// <summary>One entry per equipment slot, in the equipment slot order.</summary>
    public ItemSlot[] equipment = [];
    /// <summary>On save every learned skill; on load the stored rows in row order, levels as stored.</summary>
    public Skill[] skills = [];
    public Buff[] buffs = [];
    public Quest[] quests = [];
    public string[] friends = [];

    public string guildName = "";
    /// <summary>Loaded with the character (notice and members); guild tables are written by the guild statements.</summary>
    public Guild guild;

    /// <summary>
    /// The live player this snapshot was taken from, for the "CharacterSave_" hook on the main
    /// thread; none for a record built without a player. The writer never reads it.
    /// </summary>
    public Tolvenmark.Game.Player.Player? player;

    /// <summary>The same snapshot under another name (the arrays are shared; neither is changed after a save).</summary>
    internal CharacterRecord WithName(string newName)
    {
        var copy = (CharacterRecord)MemberwiseClone();
        copy.name = newName;
        return copy;
    }
}

/// <summary>Template names by stable name hash, for writing rows; the templates are read-only once loaded.</summary>
public interface ITemplateNames
{
    string? ItemName(int hash);
    string? SkillName(int hash);
    string? QuestName(int hash);
}

/// <summary>Template names from plain name lists.</summary>
public sealed class TemplateNameTable : ITemplateNames
{
    readonly Dictionary<int, string> items = new();
    readonly Dictionary<int, string> skills = new();
    readonly Dictionary<int, string> quests = new();

    public TemplateNameTable(IEnumerable<string> itemNames, IEnumerable<string> skillNames, IEnumerable<string> questNames)
    {
        foreach (var n in itemNames) items[Tolvenmark.Engine.StableHash.Of(n)] = n;
        foreach (var n in skillNames) skills[Tolvenmark.Engine.StableHash.Of(n)] = n;
        foreach (var n in questNames) quests[Tolvenmark.Engine.StableHash.Of(n)] = n;
    }

    public string? ItemName(int hash) => items.GetValueOrDefault(hash);
    public string? SkillName(int hash) => skills.GetValueOrDefault(hash);
    public string? QuestName(int hash) => quests.GetValueOrDefault(hash);
}
