namespace Tolvenmark.Game.Persistence;

using MySqlConnector;

public partial class Database
{
    /// <summary>
    /// The account name as the accounts table holds it (its collation may match other letter
    /// cases); none when there is no such account. Failures reach the caller.
    /// </summary>
    public string? AccountStoredName(string account) =>
        Read("SELECT name FROM accounts WHERE name=@name", [P("@name", account)], r => r.Read() ? r.GetString(0) : null);
}
