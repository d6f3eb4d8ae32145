namespace Tolvenmark.Game.Persistence;

using MySqlConnector;
using Tolvenmark.Engine;

/// <summary>What the password check of a login found.</summary>
public enum AccountCheck { Valid, Created, Invalid, CreationRefused }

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
        try
        {
            return CheckAccount(account, password, true) is AccountCheck.Valid or AccountCheck.Created;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>
    /// The password check of a login; an unknown account is created with this password when
    /// <paramref name="mayCreate"/>. Hashes, so it belongs off the main thread. Failures reach the caller.
    /// </summary>
    public AccountCheck CheckAccount(string account, string password, bool mayCreate)
    {
        if (string.IsNullOrWhiteSpace(account) || string.IsNullOrWhiteSpace(password)) return AccountCheck.Invalid;
        (bool found, string stored, bool banned) row = Read("SELECT password, banned FROM accounts WHERE name=@name", [P("@name", account)],
            r => r.Read() ? (true, r.GetString("password"), r.GetBoolean("banned")) : (false, "", false));
        if (!row.found)
        {
            if (!mayCreate) return AccountCheck.CreationRefused;
            try
            {
                Write("INSERT INTO accounts VALUES (@name, @password, 0, @created, 0)",
                    P("@name", account), P("@password", StoredPassword.Create(password)), P("@created", MySqlDbType.DateTime, DateTime.Now));
            }
            catch (MySqlException e) when (e.Number == 1062)
            {
                // Made by a login that ran at the same time: check against what it stored.
                return CheckAccount(account, password, false) == AccountCheck.Valid ? AccountCheck.Valid : AccountCheck.Invalid;
            }
            return AccountCheck.Created;
        }
        if (row.banned) return AccountCheck.Invalid;
        if (!StoredPassword.Verify(password, row.stored, out var wasPlainText)) return AccountCheck.Invalid;
        if (wasPlainText)
            Write("UPDATE accounts SET password=@password WHERE name=@name",
                P("@password", StoredPassword.Create(password)), P("@name", account));
        return AccountCheck.Valid;
    }

    // On the connection of the work running off the main thread, else on a pooled one of its own.
    void Write(string sql, params MySqlParameter[] args)
    {
        if (ambientConnection == null)
        {
            ExecuteNonQueryMySql(sql, args);
            return;
        }
        using var command = new MySqlCommand(sql, ambientConnection, ambientTransaction);
        command.Parameters.AddRange(args);
        command.ExecuteNonQuery();
    }

    /// <summary>Whether a character of the account is marked online (a mark less than 3 minutes old). Failures reach the caller.</summary>
    /// A mark this server set counts only for the characters it holds, which the caller knows.
    public bool CharacterLoggedIn(string accountName) =>
        Read("SELECT name FROM `characters` WHERE (online != '1980-04-20 15:00' && now() < date_add(online, interval 3 minute)) AND account=@account AND deleted=0" +
            " AND (onlineServer <> @server OR @server = '')",
            [P("@account", accountName), P("@server", serverId)], r => r.Read());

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
