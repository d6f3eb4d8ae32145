namespace Tolvenmark.Game.Persistence;

using System.Text;
using MySqlConnector;

// A character's friend list: one row of the friends table per friend, written whole with every
// save of the character in the list's order (the rows' running id keeps it) and read with its other lists.
public partial class Database
{
    /// <summary>Names in the other characters' lists follow a rename too.</summary>
    const string FriendsRenameStatement = "UPDATE friends SET friend=@newName WHERE friend=@oldName; ";

    bool LoadFriends(CharacterRecord c)
    {
        var friends = new List<string>();
        try
        {
            return LoadList("LoadFriends", c.name, () => Read("SELECT friend FROM friends WHERE `character`=@character ORDER BY id", [P("@character", c.name)], r =>
            {
                while (r.Read()) friends.Add(r.GetString("friend"));
                return 0;
            }));
        }
        finally
        {
            c.friends = friends.ToArray();
        }
    }

    /// <summary>The save's statements for the friend list: the stored rows are replaced by the record's, each name once.</summary>
    static void QueueFriends(QueuedQueries q, CharacterRecord c)
    {
        q.QueueNonQuery("DELETE FROM friends WHERE `character`=@character", P("@character", c.name));
        var sql = new StringBuilder();
        var ps = new List<MySqlParameter> { P("@character", c.name) };
        int k = 0;
        foreach (var friend in c.friends.Where(f => !string.IsNullOrEmpty(f)).Distinct(StringComparer.Ordinal))
        {
            var n = Digits(k++);
            if (sql.Length > 0) sql.Append(", ");
            sql.Append("(@character, @friend").Append(n).Append(')');
            ps.Add(P("@friend" + n, friend));
        }
        if (sql.Length > 0) q.QueueNonQuery("INSERT INTO friends (`character`, friend) VALUES " + sql, ps.ToArray());
    }
}
