/*
 * Builds a CharacterRecord from the database: first the character's row, then its lists, each read
 * by a query of its own. The row must come first, because the lists take from the record the
 * character's name, the inventory size and the load time that their timers are added to. A list
 * that fails is logged and reported as false, and what was read of it stays in the record.
 * CharacterLoad gathers these results and decides by the purpose whether an incomplete record may
 * be used.
 */
namespace Tolvenmark.Game.Persistence;

using MySqlConnector;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;

/// <summary>Why a character is loaded: a preview tolerates a list that could not be read, entering the world does not.</summary>
public enum LoadPurpose { Preview, World }

public partial class Database
{
    /// <summary>Equipment slots of a player unless its template says otherwise.</summary>
    public const int DefaultEquipmentSize = 9;

    /// <summary>
    /// Loads a character with its lists. Timers come back as absolute times: <paramref name="now"/>
    /// (the network time) plus the seconds that were left at the save. Template checks (unknown
    /// names, level limits, the class's skill list) are the caller's, who has the templates.
    /// A failure of the character row gives none; a list that cannot be read gives none when the
    /// character is to enter the world, and the part read so far for a preview.
    /// The "CharacterLoad_" hook fires when the record has been applied to a player
    /// (<see cref="PlayerMapping.Apply"/>).
    /// </summary>
    public CharacterRecord? CharacterLoad(string characterName, double now, LoadPurpose purpose = LoadPurpose.World,
        int equipmentSize = DefaultEquipmentSize, Func<string, bool>? isOnline = null)
    {
        CharacterRecord? record;
        try
        {
            // The join needs a matching account row, which supplies admin; a character whose
            // account is missing gives no row, just like a deleted or unknown one.
            record = Read("SELECT characters.*, admin FROM characters, accounts WHERE accounts.name = characters.account AND characters.name=@name AND deleted=0",
                [P("@name", characterName)], r => r.Read() ? ReadCharacterRow(r, now) : null);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return null;
        }
        // No matching row is not logged, unlike a failed read, though the caller gets null for
        // both.
        if (record == null) return null;

        // Every list is tried, in this order, even after one failed.
        bool complete = LoadInventory(record);
        // The &= operator calls its right side even when complete is already false. With && the
        // first failure would skip the remaining lists, and a preview would lose lists that can be
        // read.
        complete &= LoadEquipment(record, equipmentSize);
        complete &= LoadSkills(record);
        complete &= LoadBuffs(record);
        complete &= LoadQuests(record);
        complete &= LoadFriends(record);
        complete &= LoadGuild(record, isOnline);
        // A save replaces stored lists by those of the record, as QueueFriends does, so playing on
        // with a partly read list would erase the missing rows. CharacterClaimAndLoad turns this
        // null into an exception, which rolls back the online mark too.
        if (!complete && purpose == LoadPurpose.World)
        {
            Log.Error("Character " + record.name + " was not loaded: one of its lists could not be read");
            return null;
        }
        return record;
    }

    /// <summary>
    /// Some columns fill a field of another name, such as strength for damageDb and skillExperience
    /// for accuracy, so go by the pairs here. The columns added to now hold seconds left: 30 stored
    /// at a now of 1000 gives 1030. The two event times stay as seconds left. The record keeps now
    /// for the timers of skills and buffs. A NULL in a column read here throws, and CharacterLoad
    /// then gives null.
    /// </summary>
    static CharacterRecord ReadCharacterRow(MySqlDataReader r, double now) => new()
    {
        name = r.GetString("name"),
        account = r.GetString("account"),
        className = r.GetString("class"),
        x = r.GetFloat("x"),
        y = r.GetFloat("y"),
        level = r.GetInt32("level"),
        health = r.GetInt32("health"),
        mana = r.GetInt32("mana"),
        damageDb = AnyInt(r, "strength"),
        defenseDb = AnyInt(r, "defense"),
        accuracy = r.GetInt64("skillExperience"),
        stamina = AnyInt(r, "heal"),
        energy = AnyInt(r, "energy"),
        blockRange = AnyInt(r, "intelligence"),
        experience = r.GetInt64("experience"),
        experienceTotal = r.GetInt64("experienceTotal"),
        gold = r.GetInt64("gold"),
        coins = r.GetInt64("coins"),
        armorcolor = r.GetString("color"),
        mobKills = r.GetInt64("mobKills"),
        playerKills = r.GetInt64("playerKills"),
        totalTimeOnline = r.GetDouble("timeOnline"),
        nextStatResetEnd = now + r.GetFloat("nextStatResetTime"),
        skincolor = r.GetString("skin"),
        weaponChangeTimeEnd = now + r.GetFloat("weaponChangeTimeEnd"),
        playerEventTimeLeft = r.GetFloat("playerEventTimeLeft"),
        verified = AnyInt(r, "verified") >= 1,
        inventorySize = AnyInt(r, "inventorySize"),
        pvpBounty = r.GetInt64("pvpBounty"),
        sponsor = AnyInt(r, "sponsor") >= 1,
        playerNewEventTimeLeft = r.GetFloat("playerNewEventTimeLeft"),
        isAdmin = r.GetInt32("admin"),
        logonTime = now,
        now = now,
    };

    // Columns of any integer type; NULL fails the load.
    static int AnyInt(MySqlDataReader r, string column) => Convert.ToInt32(r.GetValue(r.GetOrdinal(column)), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Turns an exception of the read into a logged false, so one broken list does not stop the
    /// next. As the exception ends here, CharacterClaimAndLoad looks at ambientAbort after the load
    /// to learn that its transaction was lost.
    /// </summary>
    bool LoadList(string what, string characterName, Action load)
    {
        try
        {
            load();
            return true;
        }
        catch (Exception e)
        {
            Log.Error(what + " of " + characterName + ": " + e.Message);
            return false;
        }
    }

    bool LoadInventory(CharacterRecord c)
    {
        // Set before the read, so a failed read still leaves an array of the right length. A
        // negative stored size becomes 0 instead of throwing.
        c.inventory = new ItemSlot[Math.Max(0, c.inventorySize)];
        return LoadList("LoadInventory", c.name, () => Read("SELECT * FROM character_inventory WHERE `character`=@character", [P("@character", c.name)], r =>
        {
            while (r.Read())
            {
                int slot = r.GetInt32("slot");
                // Rows outside the bag are skipped: with a size of 30, slots 0 to 29 are kept and
                // slot 30 is ignored. If two rows name the same slot, the one read last wins.
                if (slot < 0 || slot >= c.inventory.Length) continue;
                // The item is known only by the hash of its name; whether a template exists for it
                // is not checked here.
                c.inventory[slot] = new ItemSlot
                {
                    item = new Item
                    {
                        hash = StableHash.Of(r.GetString("name")),
                        summonedHealth = r.GetInt32("summonedHealth"),
                        summonedLevel = r.GetInt32("summonedLevel"),
                        summonedExperience = r.GetInt64("summonedExperience"),
                    },
                    amount = r.GetInt32("amount"),
                };
            }
            return 0;
        }));
    }

    bool LoadEquipment(CharacterRecord c, int equipmentSize)
    {
        // The length comes from the caller, not from the character's row, and rows beyond it are
        // skipped as in the inventory.
        c.equipment = new ItemSlot[Math.Max(0, equipmentSize)];
        return LoadList("LoadEquipment", c.name, () => Read("SELECT * FROM character_equipment WHERE `character`=@character", [P("@character", c.name)], r =>
        {
            while (r.Read())
            {
                int slot = r.GetInt32("slot");
                if (slot < 0 || slot >= c.equipment.Length) continue;
                c.equipment[slot] = new ItemSlot
                {
                    item = new Item { hash = StableHash.Of(r.GetString("name")) },
                    amount = r.GetInt32("amount"),
                };
            }
            return 0;
        }));
    }

    bool LoadSkills(CharacterRecord c)
    {
        // Declared outside the read so that the finally block can hand over the rows read before a
        // failure.
        var skills = new List<Skill>();
        try
        {
            return LoadList("LoadSkills", c.name, () => Read("SELECT name, level, castTimeEnd, cooldownEnd FROM character_skills WHERE `character`=@character", [P("@character", c.name)], r =>
            {
                while (r.Read())
                    skills.Add(new Skill
                    {
                        hash = StableHash.Of(r.GetString("name")),
                        level = r.GetInt32("level"),
                        castTimeEnd = c.now + r.GetFloat("castTimeEnd"),
                        cooldownEnd = c.now + r.GetFloat("cooldownEnd"),
                    });
                return 0;
            }));
        }
        finally
        {
            // Runs on success and on failure, before the caller sees the result, so the record has
            // an array either way, empty if nothing was read.
            c.skills = skills.ToArray();
        }
    }

    /// <summary>
    /// The stored buffTimeEnd is the time left, counted from the load: 12.5 seconds at a load time
    /// of 500 end at 512.5. Time spent offline therefore does not use up a buff.
    /// </summary>
    bool LoadBuffs(CharacterRecord c)
    {
        var buffs = new List<Buff>();
        try
        {
            return LoadList("LoadBuffs", c.name, () => Read("SELECT name, level, buffTimeEnd FROM character_buffs WHERE `character`=@character", [P("@character", c.name)], r =>
            {
                while (r.Read())
                    buffs.Add(new Buff
                    {
                        hash = StableHash.Of(r.GetString("name")),
                        level = r.GetInt32("level"),
                        buffTimeEnd = c.now + r.GetFloat("buffTimeEnd"),
                    });
                return 0;
            }));
        }
        finally
        {
            c.buffs = buffs.ToArray();
        }
    }

    /// <summary>
    /// If the fourth row throws, the first three quests stay in the record and the result is false;
    /// a preview shows them, entering the world is refused.
    /// </summary>
    bool LoadQuests(CharacterRecord c)
    {
        var quests = new List<Quest>();
        try
        {
            return LoadList("LoadQuests", c.name, () => Read("SELECT name, field0, completed FROM character_quests WHERE `character`=@character", [P("@character", c.name)], r =>
            {
                while (r.Read())
                    quests.Add(new Quest
                    {
                        hash = StableHash.Of(r.GetString("name")),
                        field0 = r.GetInt32("field0"),
                        completed = r.GetBoolean("completed"),
                    });
                return 0;
            }));
        }
        finally
        {
            c.quests = quests.ToArray();
        }
    }

    /// <summary>
    /// Works in two steps: the character's membership gives the guild's name and notice, then that
    /// name gives the members. Both run inside one LoadList, so a failure of either counts as one
    /// failed list.
    /// </summary>
    bool LoadGuild(CharacterRecord c, Func<string, bool>? isOnline)
    {
        var members = new List<GuildMember>();
        try
        {
            return LoadList("LoadGuild", c.name, () =>
            {
                Read("SELECT guild, notice FROM guild_info, character_guild WHERE character_guild.character = @character AND guild_info.name=character_guild.guild",
                    [P("@character", c.name)], r =>
                    {
                        if (r.Read())
                        {
                            c.guildName = r.GetString("guild");
                            c.guild.notice = r.GetString("notice");
                        }
                        return 0;
                    });
                // Having no guild is a success, not a failure. A membership row left over from a
                // removed guild also ends here, because the join finds no information row for it.
                if (string.IsNullOrEmpty(c.guildName)) return;
                Read("SELECT `character`, `rank` FROM `character_guild` WHERE guild=@guild", [P("@guild", c.guildName)], r =>
                {
                    while (r.Read())
                    {
                        var member = r.GetString("character");
                        // The level is not read and stays 0. Without an isOnline callback, as in
                        // CharacterClaimAndLoad, the members are listed as offline; a given
                        // callback runs on the loading thread while the reader is open.
                        members.Add(new GuildMember
                        {
                            name = member,
                            level = 0,
                            online = isOnline != null && isOnline(member),
                            rank = (GuildRank)r.GetInt32("rank"),
                        });
                    }
                    return 0;
                });
            });
        }
        finally
        {
            // Without a guild the member list is left as the new record has it. After a failure in
            // the second read it holds the members read so far.
            if (!string.IsNullOrEmpty(c.guildName)) c.guild.members = members.ToArray();
        }
    }
}
