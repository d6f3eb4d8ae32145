namespace Tolvenmark.Game.Persistence;

using MySqlConnector;
using Tolvenmark.Engine;

public partial class Database
{
    /// <summary>The online mark of a character that has left the world.</summary>
    public static readonly DateTime OfflineMark = new(1980, 4, 20, 15, 0, 0, DateTimeKind.Unspecified);

    /// <summary>
    /// Whether the account may log in; an unknown account is created with this password.
    /// Failures are logged and give false.
    /// </summary>
    public bool IsValidAccount(string account, string password)
    {
        if (string.IsNullOrWhiteSpace(account) || string.IsNullOrWhiteSpace(password)) return false;
        try
        {
            (bool found, string stored, bool banned) row = Read("SELECT password, banned FROM accounts WHERE name=@name", [P("@name", account)],
                r => r.Read() ? (true, r.GetString("password"), r.GetBoolean("banned")) : (false, "", false));
            if (!row.found)
            {
                ExecuteNonQueryMySql("INSERT INTO accounts VALUES (@name, @password, 0, @created, 0)",
                    P("@name", account), P("@password", StoredPassword.Create(password)), P("@created", MySqlDbType.DateTime, DateTime.Now));
                return true;
            }
            if (row.banned) return false;
            if (!StoredPassword.Verify(password, row.stored, out var wasPlainText)) return false;
            if (wasPlainText)
                ExecuteNonQueryMySql("UPDATE accounts SET password=@password WHERE name=@name",
                    P("@password", StoredPassword.Create(password)), P("@name", account));
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>Whether a character of the account is marked online (a mark less than 3 minutes old). Failures reach the caller.</summary>
    public bool CharacterLoggedIn(string accountName) =>
        Read("SELECT name FROM `characters` WHERE (online != '1980-04-20 15:00' && now() < date_add(online, interval 3 minute)) AND account=@account AND deleted=0",
            [P("@account", accountName)], r => r.Read());

    /// <summary>
    /// The account's characters, by name, so that an index into the list stays the same between
    /// the lobby's calls. A failure is logged and gives the names read so far.
    /// </summary>
    public List<string> CharactersForAccount(string account)
    {
        var names = new List<string>();
        try
        {
            Read("SELECT name FROM `characters` WHERE account=@account AND deleted=0 ORDER BY name", [P("@account", account)], r =>
            {
                while (r.Read()) names.Add(r.GetString(0));
                return 0;
            });
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
        return names;
    }

    /// <summary>Whether the name is taken, in any letter case, deleted characters included. Failures reach the caller.</summary>
    public bool CharacterExists(string characterName) =>
        Read("SELECT name FROM `characters` WHERE lower(name)=lower(@name)", [P("@name", characterName)], r => r.Read());

    /// <summary>Marks the character deleted; its rows stay and its name stays taken. Failures reach the caller.</summary>
    public void CharacterDelete(string characterName)
    {
        var queries = new QueuedQueries();
        queries.QueueNonQuery("UPDATE `characters` SET deleted=1 WHERE name=@character", P("@character", characterName));
        writer.Run(new WriteUnit([characterName], (c, t) => { queries.Execute(c, t); return null; }, null));
    }
}
