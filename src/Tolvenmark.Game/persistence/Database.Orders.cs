namespace Tolvenmark.Game.Persistence;

using System.Globalization;
using System.Text;
using MySqlConnector;
using Tolvenmark.Engine;

public partial class Database
{
    // Every column of characters, for copying a row under a new name.
    const string CharacterColumns =
        "account, class, x, y, level, health, mana, strength, defense, skillExperience, heal, energy, intelligence, " +
        "experience, experienceTotal, gold, coins, online, deleted, lastOnline, color, mobKills, playerKills, timeOnline, " +
        "nextStatResetTime, skin, weaponChangeTimeEnd, playerEventTimeLeft, verified, inventorySize, pvpBounty, sponsor, playerNewEventTimeLeft";

    // Insert, never replace: the name's key refuses a name that another server took meanwhile.
    const string RenameInsertStatement =
        "INSERT INTO characters (name, " + CharacterColumns + ") SELECT @newName, " + CharacterColumns + " FROM characters WHERE name=@oldName";

    const string RenameStatements =
        "DELETE FROM characters WHERE name=@oldName; " +
        "UPDATE character_buffs SET `character`=@newName WHERE `character`=@oldName; " +
        "UPDATE character_equipment SET `character`=@newName WHERE `character`=@oldName; " +
        "REPLACE INTO character_guild (`character`, guild, `rank`) SELECT @newName, guild, `rank` FROM character_guild WHERE `character`=@oldName; " +
        "DELETE FROM character_guild WHERE `character`=@oldName; " +
        "REPLACE INTO character_inventory (`character`, slot, name, amount, summonedHealth, summonedLevel, summonedExperience) SELECT @newName, slot, name, amount, summonedHealth, summonedLevel, summonedExperience FROM character_inventory WHERE `character`=@oldName; " +
        "DELETE FROM character_inventory WHERE `character`=@oldName; " +
        "REPLACE into character_quests (`character`, name, field0, completed) SELECT @newName, name, field0, completed FROM character_quests WHERE `character`=@oldName; " +
        "DELETE FROM character_quests WHERE `character`=@oldName; " +
        "REPLACE INTO character_skills (`character`, name, level, castTimeEnd, cooldownEnd) SELECT @newName, name, level, castTimeEnd, cooldownEnd FROM character_skills WHERE `character`=@oldName; " +
        "DELETE FROM character_skills WHERE `character`=@oldName; " +
        "UPDATE friends SET `character`=@newName WHERE `character`=@oldName; " + FriendsRenameStatement;

    /// <summary>Pending event time of the given characters that have some. A failure is logged and gives what was read.</summary>
    public Dictionary<string, double> GrabNewOrders(IReadOnlyList<string> allOnlinePlayers)
    {
        var result = new Dictionary<string, double>(StringComparer.Ordinal);
        if (allOnlinePlayers.Count == 0) return result;
        try
        {
            var ps = new List<MySqlParameter>();
            var list = NameList(allOnlinePlayers, "name", ps);
            Read("SELECT name, playerNewEventTimeLeft FROM `characters` " + " WHERE playerNewEventTimeLeft > 0 " + " AND name IN (" + list + ") ", ps.ToArray(), r =>
            {
                while (r.Read()) result[r.GetString("name")] = r.GetFloat("playerNewEventTimeLeft");
                return 0;
            });
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
        return result;
    }

    /// <summary>
    /// Grants event time to every character not named, on the writer; returns once handed over.
    /// A failure is logged as "eventTimeOfflineChange() error " and gives false.
    /// </summary>
    public bool EventTimeOfflineChange(int duration, IReadOnlyList<string> excludePlayers)
    {
        try
        {
            var ps = new List<MySqlParameter> { P("@eventDuration", duration) };
            var sql = "UPDATE characters set playerNewEventTimeLeft = (playerNewEventTimeLeft + @eventDuration) ";
            if (excludePlayers.Count > 0) sql += " WHERE name NOT IN (" + NameList(excludePlayers, "name", ps) + ")";
            var queries = new QueuedQueries();
            queries.QueueNonQuery(sql, ps.ToArray());
            writer.Post(new WriteUnit(null, (c, t) => { queries.Execute(c, t); return null; },
                e => Log.Error("eventTimeOfflineChange() error " + e.Message)));
            return true;
        }
        catch (Exception e)
        {
            Log.Error("eventTimeOfflineChange() error " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Takes used pending event time off each character: the seconds that were read, not all there
    /// is now, so a grant that landed since the read is kept. Failures reach the caller.
    /// </summary>
    public void EventUpdateUsed(IReadOnlyDictionary<string, double> used)
    {
        if (used.Count == 0) return;
        writer.Run(EventUsedUnit(used));
    }

    /// <summary>The same on the writer; <paramref name="onDone"/> gets the failure, if any, on the main thread.</summary>
    public void EventUpdateUsed(IReadOnlyDictionary<string, double> used, Action<Exception?> onDone)
    {
        var unit = EventUsedUnit(used);
        unit.onDone = u => onDone(u.error);
        writer.Post(unit);
    }

    WriteUnit EventUsedUnit(IReadOnlyDictionary<string, double> used)
    {
        var queries = new QueuedQueries();
        int i = 0;
        foreach (var (name, seconds) in used)
        {
            var n = i++.ToString(CultureInfo.InvariantCulture);
            queries.QueueNonQuery("UPDATE characters set playerNewEventTimeLeft = GREATEST(0, playerNewEventTimeLeft - @used" + n + ") WHERE name=@name" + n,
                P("@used" + n, MySqlDbType.Double, seconds), P("@name" + n, name));
        }
        return new WriteUnit(used.Keys.ToArray(), (c, t) => { queries.Execute(c, t); return null; }, null);
    }

    /// <summary>Records a credited purchase of premium currency. Failures reach the caller.</summary>
    public bool AddNewOrder(string name, int amount)
    {
        var queries = new QueuedQueries();
        queries.QueueNonQuery("INSERT into orders VALUES (@name, @dateTime, @amount)", P("@name", name), P("@dateTime", UtcStamp()), P("@amount", amount));
        RunAtOnce(queries);
        return true;
    }

    /// <summary>Records the use of an event ticket. Failures reach the caller.</summary>
    public bool AddNewEvent(string name, string eventName)
    {
        var queries = new QueuedQueries();
        queries.QueueNonQuery("INSERT into events VALUES (@name, @dateTime, @event)", P("@name", name), P("@dateTime", UtcStamp()), P("@event", eventName));
        RunAtOnce(queries);
        return true;
    }

    static string UtcStamp() => DateTime.UtcNow.ToString("s", CultureInfo.InvariantCulture);

    /// <summary>
    /// Moves a character and all its rows to a new name, in one transaction, after the queued
    /// writes of both names. False when the old name has no character or the new one is taken
    /// in any letter case. Failures reach the caller.
    /// </summary>
    public bool CharacterNameChange(string oldCharacterName, string newCharacterName) =>
        (bool)writer.Run(RenameUnit(oldCharacterName, newCharacterName))!;

    /// <summary>The rename on the writer; the answer (false also when it failed) reaches <paramref name="done"/> on the main thread.</summary>
    public void CharacterNameChange(string oldCharacterName, string newCharacterName, Action<bool> done)
    {
        var unit = RenameUnit(oldCharacterName, newCharacterName);
        unit.logFailure = e => Log.Error("renaming " + oldCharacterName + " to " + newCharacterName + " failed: " + e.Message);
        unit.onDone = u => done(u.error == null && u.result is true);
        writer.Post(unit);
    }

    WriteUnit RenameUnit(string oldCharacterName, string newCharacterName)
    {
        return new WriteUnit([oldCharacterName, newCharacterName], (connection, transaction) =>
        {
            bool Any(string sql, string name, string value)
            {
                using var command = new MySqlCommand(sql, connection, transaction);
                command.Parameters.Add(P(name, value));
                using var reader = command.ExecuteReader();
                return reader.Read();
            }
            if (!Any("SELECT * FROM `characters` where name=@oldName LIMIT 1 FOR UPDATE", "@oldName", oldCharacterName)) return false;
            if (Any("SELECT name FROM `characters` WHERE lower(name)=lower(@name)", "@name", newCharacterName)) return false;
            using (var insert = new MySqlCommand(RenameInsertStatement, connection, transaction))
            {
                insert.Parameters.Add(P("@newName", newCharacterName));
                insert.Parameters.Add(P("@oldName", oldCharacterName));
                try
                {
                    insert.ExecuteNonQuery();
                }
                catch (MySqlException e) when (e.Number == 1062)
                {
                    // Nothing was written: the statement that failed was the first.
                    return false;
                }
            }
            using var rename = new MySqlCommand(RenameStatements, connection, transaction);
            rename.Parameters.Add(P("@newName", newCharacterName));
            rename.Parameters.Add(P("@oldName", oldCharacterName));
            rename.ExecuteNonQuery();
            return true;
        }, null);
    }
}
