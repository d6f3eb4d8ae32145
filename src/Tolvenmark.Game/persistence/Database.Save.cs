namespace Tolvenmark.Game.Persistence;

using System.Globalization;
using System.Text;
using MySqlConnector;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;

public partial class Database
{
    /// <summary>Most seconds of personal double experience a character keeps.</summary>
    public const double MaxStoredEventSeconds = 43200;

    static readonly string[] rowAssignments =
    [
        "class = @class", "x = @x", "y = @y", "level = @level", "health = @health", "mana = @mana",
        "strength = @damageDb", "defense = @defenseDb", "skillExperience = @skillExperience", "heal = @heal",
        "energy = @energy", "intelligence = @intelligence", "experience = @experience",
        "experienceTotal = @experienceTotal", "gold = @gold", "coins = @coins", "ONLINE", "lastOnline = now()",
        "color = @color", "mobKills = @mobKills", "playerKills = @playerKills", "timeOnline = @timeOnline",
        "nextStatResetTime = @resetStatTime", "skin = @skin", "weaponChangeTimeEnd = @weaponChange",
        "playerEventTimeLeft = @playerEventTimeLeft", "verified = @verified", "inventorySize = @inventorySize",
        "pvpBounty = @pvpBounty", "sponsor = @sponsor",
    ];

    static readonly string onlineRowStatement = RowStatement("online = now(), onlineServer = @server");
    static readonly string offlineRowStatement = RowStatement("online = @online, onlineServer = ''");

    static string RowStatement(string onlineAssignment)
    {
        var rest = string.Join(", ", rowAssignments.Select(a => a == "ONLINE" ? onlineAssignment : a));
        return "INSERT INTO characters SET name=@name, account=@account, " + rest + " ON DUPLICATE KEY UPDATE " + rest;
    }

    const string InitSaveStatement =
        "DELETE FROM character_inventory WHERE `character`=@character; DELETE FROM character_equipment WHERE `character`=@character; " +
        "DELETE FROM character_buffs WHERE `character`=@character; DELETE FROM character_quests WHERE `character`=@character; ";

    /// <summary>
    /// The direct save: the character row and every list, in one transaction, after the queued
    /// writes of this character. A failure leaves the stored character as it was and reaches the caller.
    /// </summary>
    public void CharacterSave(CharacterRecord player, bool online)
    {
        writer.Run(SaveUnit(player, online, null, mustExist: false));
        FireSaveHook(player);
    }

    /// <summary>The guarded save: nothing while a bulk save collects; handed to the writer, a failure is logged.</summary>
    public void CharacterSave(CharacterRecord player, bool online, bool useTransaction)
    {
        _ = useTransaction;
        if (isSaving) return;
        CharacterSaveQueued(player, online);
    }

    /// <summary>
    /// Hands the save to the writer and returns at once. It is tried again until it lands when
    /// the database cannot be reached, and a newer snapshot of the character queued before it
    /// ran takes its place.
    /// </summary>
    public void CharacterSaveQueued(CharacterRecord player, bool online) => CharacterSaveQueued(player, online, null);

    /// <summary>
    /// The same; when <paramref name="renamingTo"/> is set (a rename of the character is with the
    /// database), the snapshot lands under the new name if the rename landed first.
    /// </summary>
    public void CharacterSaveQueued(CharacterRecord player, bool online, string? renamingTo)
    {
        try
        {
            var unit = SaveUnit(player, online, e => LogBulkFailure(e, "parError (characterSave()): "), renamingTo: renamingTo);
            unit.retry = true;
            unit.collapsible = renamingTo == null;
            writer.Post(unit);
            FireSaveHook(player);
        }
        catch (Exception e)
        {
            Log.Error("parError (characterSave()): " + e.Message);
        }
    }

    /// <summary>Saves a player who has just entered the world, online, on the writer; returns at once.</summary>
    public void CharacterUpdateOnline(CharacterRecord player)
    {
        try
        {
            var unit = SaveUnit(player, true, e => LogBulkFailure(e, "Error saving characterUpdateOnline() for " + player.name + " // "));
            unit.retry = true;
            unit.collapsible = true;
            writer.Post(unit);
            FireSaveHook(player);
        }
        catch (Exception e)
        {
            Log.Error("Error saving characterUpdateOnline() for " + player.name + " // " + e.Message);
        }
    }

    /// <summary>
    /// The periodic save of every player in the world: hands one write per player to the writer,
    /// in list order, and returns; no database round trip happens here. A player whose save cannot
    /// be made is logged and left out; the others are saved.
    /// </summary>
    public void CharacterSaveMany(IReadOnlyList<CharacterRecord> players, bool online)
    {
        isSaving = true;
        try
        {
            var units = new List<WriteUnit>(players.Count);
            foreach (var player in players)
            {
                try
                {
                    var unit = SaveUnit(player, online, e => LogBulkFailure(e, "parError (characterSave()): "));
                    unit.retry = true;
                    unit.collapsible = true;
                    units.Add(unit);
                    FireSaveHook(player);
                }
                catch (Exception e)
                {
                    Log.Error("parError (characterSave()): " + e.Message);
                }
            }
            writer.Post(units);
        }
        catch (Exception e)
        {
            Log.Error("parError (characterSave()): " + e.Message);
        }
        finally
        {
            isSaving = false;
        }
    }

    WriteUnit SaveUnit(CharacterRecord player, bool online, Action<Exception>? logFailure, bool mustExist = true, string? renamingTo = null)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (string.IsNullOrEmpty(player.name)) throw new ArgumentException("a character without a name cannot be saved");
        string[] keys = renamingTo == null ? [player.name] : [player.name, renamingTo];
        return new WriteUnit(keys, (connection, transaction) =>
        {
            var snapshot = player;
            // A snapshot of a player in the world updates the row it was loaded from and never
            // makes one: after a rename or a deletion that landed first it has nowhere to go.
            if (mustExist && player.player != null)
            {
                var landing = StoredName(connection, transaction, player.name, renamingTo);
                if (landing == null) return null;
                if (landing != player.name) snapshot = player.WithName(landing);
            }
            BuildSave(snapshot, online).Execute(connection, transaction);
            return null;
        }, logFailure);
    }

    /// <summary>
    /// The save of a player in the world inside a write of several statements, built on the
    /// caller's thread: it updates the stored character under its name, or under the new name
    /// of a rename with the database that landed first, and never makes one (a rename frees the
    /// old name, and a character made there again would hold copies of the goods).
    /// </summary>
    internal sealed class InWorldSave
    {
        readonly string name;
        readonly string? renamingTo;
        readonly QueuedQueries save;
        readonly QueuedQueries? renamed;

        internal InWorldSave(Database database, CharacterRecord record, bool online, string? renamingTo)
        {
            name = record.name;
            this.renamingTo = renamingTo;
            save = database.BuildSave(record, online);
            renamed = renamingTo != null ? database.BuildSave(record.WithName(renamingTo), online) : null;
        }

        /// <summary>The characters the write names: the old name and, while a rename runs, the new one.</summary>
        internal IEnumerable<string> keys => renamingTo == null ? [name] : [name, renamingTo];

        /// <summary>Runs the save; the name it landed under, none when neither name is stored.</summary>
        internal string? Execute(MySqlConnection connection, MySqlTransaction transaction)
        {
            var landing = StoredName(connection, transaction, name, renamingTo);
            if (landing == null) return null;
            (landing == name ? save : renamed!).Execute(connection, transaction);
            return landing;
        }
    }

    /// <summary>
    /// The name a save of a player in the world lands under: its own while stored, else the new
    /// name of a rename that landed first; none (with a warning) when neither is stored.
    /// </summary>
    static string? StoredName(MySqlConnection connection, MySqlTransaction transaction, string name, string? renamingTo)
    {
        if (RowExists(connection, transaction, name)) return name;
        if (renamingTo != null && RowExists(connection, transaction, renamingTo)) return renamingTo;
        Log.Warning("save of " + name + " dropped: the character is no longer stored under that name");
        return null;
    }

    /// <summary>Gives back coins held for a rename that did not land, to a character no longer in the world.</summary>
    public void CharacterRefundCoins(string characterName, long coins)
    {
        var queries = new QueuedQueries();
        queries.QueueNonQuery("UPDATE characters SET coins = coins + @coins WHERE name=@name", P("@coins", coins), P("@name", characterName));
        writer.Post(new WriteUnit([characterName], (c, t) => { queries.Execute(c, t); return null; },
            e => Log.Error("giving " + characterName + " back " + coins + " coins failed: " + e.Message)) { retry = true });
    }

    static bool RowExists(MySqlConnection connection, MySqlTransaction transaction, string name)
    {
        using var command = new MySqlCommand("SELECT 1 FROM characters WHERE name=@name FOR UPDATE", connection, transaction);
        command.Parameters.Add(P("@name", name));
        using var reader = command.ExecuteReader();
        return reader.Read();
    }

    static void LogBulkFailure(Exception e, string buildMessagePrefix)
    {
        if (e is StatementFailedException s)
            Log.Error("Error saving player: " + s.Query.SQL + " // " + StatementFailedException.Describe(s.Query.parameters) + " // " + s.Message);
        else
            Log.Error(buildMessagePrefix + e.Message);
    }

    /// <summary>The statements of one save, in order: row, InitSave, inventory, equipment, skills, buffs, quests.</summary>
    internal QueuedQueries BuildSave(CharacterRecord c, bool online)
    {
        var names = templateNames ?? throw new WriteBuildException("no template names are set, so " + c.name + " cannot be saved");
        var q = new QueuedQueries();
        double now = c.now;

        var row = new List<MySqlParameter>(32)
        {
            P("@name", c.name), P("@account", c.account), P("@class", c.className),
            P("@x", MySqlDbType.Float, c.x), P("@y", MySqlDbType.Float, c.y),
            P("@level", c.level), P("@health", c.health), P("@mana", c.mana),
            P("@damageDb", c.damageDb), P("@defenseDb", c.defenseDb), P("@skillExperience", c.accuracy),
            P("@heal", c.stamina), P("@energy", c.energy), P("@intelligence", c.blockRange),
            P("@experience", c.experience), P("@experienceTotal", c.experienceTotal), P("@gold", c.gold), P("@coins", c.coins),
        };
        if (!online) row.Add(P("@online", MySqlDbType.DateTime, OfflineMark));
        else row.Add(P("@server", serverId));
        row.AddRange(
        [
            P("@color", c.armorcolor), P("@mobKills", c.mobKills), P("@playerKills", c.playerKills),
            P("@timeOnline", MySqlDbType.Double, TimeOnline(c)),
            P("@resetStatTime", MySqlDbType.Double, Remaining(c.nextStatResetEnd, now)),
            P("@skin", c.skincolor),
            P("@weaponChange", MySqlDbType.Double, Remaining(c.weaponChangeTimeEnd, now)),
            P("@playerEventTimeLeft", MySqlDbType.Double, EventSecondsToCome(c)),
            P("@verified", MySqlDbType.Bool, c.verified), P("@inventorySize", c.inventorySize),
            P("@pvpBounty", c.pvpBounty), P("@sponsor", MySqlDbType.Bool, c.sponsor),
        ]);
        q.QueueNonQuery(online ? onlineRowStatement : offlineRowStatement, row.ToArray());

        q.QueueNonQuery(InitSaveStatement, P("@character", c.name));

        var sql = new StringBuilder();
        var ps = new List<MySqlParameter>();

        for (int i = 0; i < c.inventory.Length; i++)
        {
            var slot = c.inventory[i];
            if (slot.amount <= 0) continue;
            var item = names.ItemName(slot.item.hash) ?? throw new WriteBuildException($"{c.name}: inventory slot {i} holds item hash {slot.item.hash}, which has no template");
            var n = Digits(i);
            Row(sql, "@character", n, "@slot", "@name", "@amount", "@summonedHealth", "@summonedLevel", "@summonedExperience");
            ps.Add(P("@character" + n, c.name));
            ps.Add(P("@slot" + n, i));
            ps.Add(P("@name" + n, item));
            ps.Add(P("@amount" + n, slot.amount));
            ps.Add(P("@summonedHealth" + n, slot.item.summonedHealth));
            ps.Add(P("@summonedLevel" + n, slot.item.summonedLevel));
            ps.Add(P("@summonedExperience" + n, slot.item.summonedExperience));
        }
        Flush(q, "REPLACE INTO character_inventory VALUES ", sql, ps);

        for (int i = 0; i < c.equipment.Length; i++)
        {
            var slot = c.equipment[i];
            if (slot.amount <= 0) continue;
            var item = names.ItemName(slot.item.hash) ?? throw new WriteBuildException($"{c.name}: equipment slot {i} holds item hash {slot.item.hash}, which has no template");
            var n = Digits(i);
            Row(sql, "@character", n, "@slot", "@name", "@amount");
            ps.Add(P("@character" + n, c.name));
            ps.Add(P("@slot" + n, i));
            ps.Add(P("@name" + n, item));
            ps.Add(P("@amount" + n, slot.amount));
        }
        Flush(q, "REPLACE INTO character_equipment VALUES ", sql, ps);

        int k = 0;
        foreach (var skill in c.skills)
        {
            if (skill.level <= 0) continue;
            var skillName = names.SkillName(skill.hash) ?? throw new WriteBuildException($"{c.name}: skill hash {skill.hash} has no template");
            var n = Digits(k++);
            Row(sql, "@character", n, "@name", "@level", "@castTimeEnd", "@cooldownEnd");
            ps.Add(P("@character" + n, c.name));
            ps.Add(P("@name" + n, skillName));
            ps.Add(P("@level" + n, skill.level));
            ps.Add(P("@castTimeEnd" + n, MySqlDbType.Float, (float)Remaining(skill.castTimeEnd, now)));
            ps.Add(P("@cooldownEnd" + n, MySqlDbType.Float, (float)Remaining(skill.cooldownEnd, now)));
        }
        Flush(q, "REPLACE INTO character_skills VALUES ", sql, ps);

        k = 0;
        foreach (var buff in c.buffs)
        {
            var buffName = names.SkillName(buff.hash) ?? throw new WriteBuildException($"{c.name}: buff hash {buff.hash} has no template");
            var n = Digits(k++);
            Row(sql, "@character", n, "@name", "@level", "@buffTimeEnd");
            ps.Add(P("@character" + n, c.name));
            ps.Add(P("@name" + n, buffName));
            ps.Add(P("@level" + n, buff.level));
            ps.Add(P("@buffTimeEnd" + n, MySqlDbType.Float, (float)Remaining(buff.buffTimeEnd, now)));
        }
        Flush(q, "REPLACE INTO character_buffs VALUES ", sql, ps);

        k = 0;
        foreach (var quest in c.quests)
        {
            var questName = names.QuestName(quest.hash) ?? throw new WriteBuildException($"{c.name}: quest hash {quest.hash} has no template");
            var n = Digits(k++);
            Row(sql, "@character", n, "@name", "@field0", "@completed");
            ps.Add(P("@character" + n, c.name));
            ps.Add(P("@name" + n, questName));
            ps.Add(P("@field0" + n, quest.field0));
            ps.Add(P("@completed" + n, MySqlDbType.Bool, quest.completed));
        }
        Flush(q, "REPLACE INTO character_quests VALUES ", sql, ps);
        QueueFriends(q, c);
        return q;
    }

    static string Digits(int i) => i.ToString(CultureInfo.InvariantCulture);

    // Appends "(@a{n}, @b{n}, ...)" to the rows of one statement.
    static void Row(StringBuilder sql, string first, string n, params string[] rest)
    {
        if (sql.Length > 0) sql.Append(", ");
        sql.Append('(').Append(first).Append(n);
        foreach (var p in rest) sql.Append(", ").Append(p).Append(n);
        sql.Append(')');
    }

    static void Flush(QueuedQueries q, string head, StringBuilder rows, List<MySqlParameter> ps)
    {
        if (rows.Length == 0) return;
        q.QueueNonQuery(head + rows, ps.ToArray());
        rows.Clear();
        ps.Clear();
    }

    /// <summary>Seconds until an absolute time, 0 once it has passed.</summary>
    static double Remaining(double end, double now) => now >= end ? 0 : end - now;

    static double TimeOnline(CharacterRecord c) => c.logonTime > 0 ? c.now - c.logonTime + c.totalTimeOnline : c.totalTimeOnline;

    /// <summary>
    /// Personal double experience still to come: what is left of the running or pending event plus
    /// the loaded seconds not turned into an event yet, at most 43200.
    /// </summary>
    internal static double EventSecondsToCome(CharacterRecord c)
    {
        double start = c.playerEventTime, duration = c.playerEventDuration, now = c.now;
        double ofEvent = now >= start + duration ? 0 : now <= start ? duration : start + duration - now;
        return Math.Min(MaxStoredEventSeconds, ofEvent + Math.Max(0, c.playerEventTimeLeft));
    }
}
