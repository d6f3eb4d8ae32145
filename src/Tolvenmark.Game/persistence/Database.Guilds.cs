/*
 * Guilds are stored in two tables: guild_info has a row with the name and notice of a guild, and
 * character_guild ties a character to a guild with a rank. Founding a guild writes both tables in
 * one transaction, while later changes are single statements on one table. The load of a character
 * joins the two tables again, so a membership row counts only while its guild has an information
 * row.
 */
namespace Tolvenmark.Game.Persistence;

using System.Globalization;
using System.Text;
using MySqlConnector;
using Tolvenmark.Game.Data;

public partial class Database
{
    const int DuplicateKey = 1062;

    /// <summary>
    /// Writes a new guild whole, in one transaction. Refuses (false) a name that another guild
    /// holds, instead of replacing it; other failures reach the caller.
    /// </summary>
    public bool SaveGuild(string guild, string notice, IReadOnlyList<GuildMember> members)
    {
        // The plain INSERT comes first, so a name already held fails with the duplicate key before
        // any membership row is touched. The DELETE then clears rows that an earlier guild of this
        // name left behind, since RemoveGuild keeps them.
        var sql = new StringBuilder("INSERT INTO guild_info VALUES (@guild, @notice);DELETE FROM character_guild WHERE guild=@guild;");
        var ps = new List<MySqlParameter> { P("@guild", guild), P("@notice", notice) };
        if (members.Count > 0)
        {
            sql.Append("REPLACE INTO character_guild VALUES ");
            for (int i = 0; i < members.Count; i++)
            {
                var n = i.ToString(CultureInfo.InvariantCulture);
                if (i > 0) sql.Append(", ");
                sql.Append("(@character").Append(n).Append(", @guild, @rank").Append(n).Append(')');
                ps.Add(P("@character" + n, members[i].name));
                ps.Add(P("@rank" + n, (int)members[i].rank));
            }
        }
        try
        {
            Transaction(command =>
            {
                command.CommandText = sql.ToString();
                command.Parameters.AddRange(ps.ToArray());
                command.ExecuteNonQuery();
            });
            return true;
        }
        catch (MySqlException e) when (e.Number == DuplicateKey)
        {
            return false;
        }
    }

    public void GuildUpdateNotice(string guild, string notice)
    {
        if (guild == "") return;
        ExecuteNonQueryMySql("UPDATE guild_info SET notice=@notice WHERE name=@name", P("@notice", notice), P("@name", guild));
    }

    /// <summary>
    /// Changes an existing membership row only; a character without one stays without a guild.
    /// </summary>
    public void GuildUpdateRank(string memberName, GuildRank rank)
    {
        if (memberName == "") return;
        ExecuteNonQueryMySql("UPDATE character_guild SET `rank`=@rank WHERE `character`=@name", P("@rank", (int)rank), P("@name", memberName));
    }

    /// <summary>
    /// The values carry no column names, so they must follow the table's column order: character,
    /// guild, rank.
    /// </summary>
    public void GuildAddMember(string memberName, string guildName, GuildRank rank)
    {
        if (memberName == "" || guildName == "") return;
        ExecuteNonQueryMySql("REPLACE INTO character_guild VALUES (@name, @guild, @rank)", P("@name", memberName), P("@guild", guildName), P("@rank", (int)rank));
    }

    /// <summary>
    /// The guild is part of the condition, so a character who has since moved to another guild
    /// keeps that membership.
    /// </summary>
    public void GuildRemoveMember(string memberName, string guildName)
    {
        if (memberName == "" || guildName == "") return;
        ExecuteNonQueryMySql("DELETE FROM character_guild WHERE `character`=@name AND guild=@guild", P("@name", memberName), P("@guild", guildName));
    }

    public bool GuildExists(string guild) =>
        ReadPooled("SELECT name FROM guild_info WHERE name=@name", [P("@name", guild)], r => r.Read());

    /// <summary>Removes the guild's information row; membership rows stay until replaced.</summary>
    public void RemoveGuild(string guild) =>
        ExecuteNonQueryMySql("DELETE FROM guild_info WHERE name=@name", P("@name", guild));
}
