namespace Tolvenmark.Game.Persistence;

using MySqlConnector;

public partial class Database
{
    /// <summary>
    /// Marks the character online if, and only if, no server holds it: one statement that changes
    /// its row only while the mark is the offline mark or older than 3 minutes. True when this call
    /// took the character; false when it is online elsewhere (or gone). Runs after the queued writes
    /// of the character. Failures reach the caller.
    /// </summary>
    public bool CharacterClaimOnline(string characterName)
    {
        var unit = new WriteUnit([characterName], (connection, transaction) =>
        {
            using var command = new MySqlCommand(
                "UPDATE `characters` SET online = now() WHERE name=@name AND deleted=0 " +
                "AND (online = '1980-04-20 15:00' OR now() >= date_add(online, interval 3 minute))", connection, transaction);
            command.Parameters.Add(P("@name", characterName));
            return command.ExecuteNonQuery() == 1;
        }, null);
        return (bool)writer.Run(unit)!;
    }

    /// <summary>
    /// The account name as the accounts table holds it (its collation may match other letter
    /// cases); none when there is no such account. Failures reach the caller.
    /// </summary>
    public string? AccountStoredName(string account) =>
        Read("SELECT name FROM accounts WHERE name=@name", [P("@name", account)], r => r.Read() ? r.GetString(0) : null);
}
