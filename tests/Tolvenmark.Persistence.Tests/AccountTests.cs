/*
 * Checks account login and character storage against a real database, mostly by calling the
 * persistence class and then reading or changing its tables with direct SQL. Logins are
 * table-driven: each case may seed one account, runs its attempts in order, and then checks what
 * was stored. The order matters, since a login under an unknown name creates the account and so
 * decides what later attempts meet. The other tests cover password salting, the online mark,
 * character listing and deletion, and recovery of the read connection.
 */
namespace Tolvenmark.Persistence.Tests;

using Tolvenmark.Game.Persistence;

public sealed class AccountDb() : TestDatabase("account");

/// <summary>
/// xUnit makes one AccountDb for the whole class, so rows outlive the test that wrote them. New
/// tests and cases need account and character names of their own.
/// </summary>
public class AccountTests(AccountDb db) : IClassFixture<AccountDb>
{
    public record Attempt(string Account, string Password, bool Expected);

    // Each case: an optional stored row (name, stored password, banned) and the logins that follow, in order.
    public static TheoryData<string, string?, string?, bool, Attempt[]> Logins => new()
    {
        { "blank account name", null, null, false, [new("", "pw", false), new("   ", "pw", false)] },
        { "blank password", null, null, false, [new("blank_pw", "   ", false), new("blank_pw", "", false)] },
        { "new account is created", null, null, false, [new("newcomer", "pw1", true), new("newcomer", "other", false), new("newcomer", "pw1", true)] },
        { "wrong then right password", "returning", null, false, [new("returning", "nope", false), new("returning", "right", true)] },
        { "plain text is accepted and rewritten", "legacy", "plain pass", false, [new("legacy", "plain pass", true), new("legacy", "plain pass", true), new("legacy", "Plain pass", false)] },
        { "banned even with the right password", "banned_one", "secret", true, [new("banned_one", "secret", false)] },
        { "names compare exactly", "Casey", null, false, [new("casey", "another", true), new("Casey", "another", false), new("Casey", "right", true)] },
    };

    [DatabaseTheory]
    [MemberData(nameof(Logins))]
    public void Login(string _, string? existing, string? plainText, bool banned, Attempt[] attempts)
    {
        var database = db.Open();
        if (existing != null)
        {
            // A case with a plain text password gets its row inserted directly. Otherwise the
            // account is created by a first login with "right", which is why the cases use that
            // word as the correct password.
            if (plainText != null) db.AddAccount(existing, plainText, banned);
            else
            {
                Assert.True(database.IsValidAccount(existing, "right"));
                if (banned) db.Sql("UPDATE accounts SET banned=1 WHERE name=@n", ("@n", existing));
            }
        }
        foreach (var a in attempts)
            Assert.True(a.Expected == database.IsValidAccount(a.Account, a.Password), $"{a.Account} / '{a.Password}' should give {a.Expected}");

        // After any login that got in, no password is left in plain text.
        foreach (var a in attempts.Where(a => a.Expected))
        {
            // This covers the "legacy" case too: its row began as plain text, so the hash prefix
            // shows that the first successful login rewrote it.
            var stored = (string?)db.Scalar("SELECT password FROM accounts WHERE name=@n", ("@n", a.Account));
            Assert.StartsWith("pbkdf2-sha1$10000$", stored);
            Assert.DoesNotContain(a.Password, stored!);
        }
        // A refused blank name or password must not create an account as a side effect.
        foreach (var a in attempts.Where(a => string.IsNullOrWhiteSpace(a.Account) || string.IsNullOrWhiteSpace(a.Password)))
            Assert.Equal(0, db.Count("SELECT COUNT(*) FROM accounts WHERE name=@n", ("@n", a.Account)));
    }

    [DatabaseFact]
    public void New_account_row_has_zero_flags_and_a_salted_hash()
    {
        var database = db.Open();
        Assert.True(database.IsValidAccount("salted_a", "same"));
        Assert.True(database.IsValidAccount("salted_b", "same"));
        var rows = db.Rows("SELECT password, banned, admin FROM accounts WHERE name IN ('salted_a', 'salted_b') ORDER BY name");
        // Both accounts use the password "same", so differing stored values show that a salt goes
        // into each hash.
        Assert.NotEqual(rows[0][0], rows[1][0]);
        Assert.All(rows, r => Assert.Equal((false, 0), ((bool)r[1], (int)r[2])));
    }

    /// <summary>
    /// The cases put the limit for a fresh mark between two and four minutes. The mark is placed in
    /// the SQL text because it is an expression for the database to evaluate, which a parameter
    /// would not be.
    /// </summary>
    [DatabaseTheory]
    [InlineData("now() - interval 2 minute", true)]
    [InlineData("now() - interval 4 minute", false)]
    [InlineData("'1980-04-20 15:00'", false)]
    public void Online_mark(string mark, bool loggedIn)
    {
        var database = db.Open();
        // The cases share one database, so a random suffix keeps their accounts and characters
        // apart.
        var account = "online_" + Guid.NewGuid().ToString("N")[..6];
        db.AddAccount(account);
        database.CharacterSave(TestDatabase.Character(account + "_c", account), true);
        db.Sql($"UPDATE characters SET online = {mark} WHERE account=@a", ("@a", account));
        Assert.Equal(loggedIn, database.CharacterLoggedIn(account));
    }

    [DatabaseFact]
    public void Save_marks_online_or_offline()
    {
        var database = db.Open();
        db.AddAccount("marks");
        var c = TestDatabase.Character("marks_c", "marks");
        database.CharacterSave(c, true);
        Assert.True(database.CharacterLoggedIn("marks"));
        database.CharacterSave(c, false);
        Assert.False(database.CharacterLoggedIn("marks"));
        // Offline is stored as this fixed old date, not as NULL, which is the same value the last
        // Online_mark case uses.
        Assert.Equal(new DateTime(1980, 4, 20, 15, 0, 0), (DateTime)db.Scalar("SELECT online FROM characters WHERE name='marks_c'")!);
    }

    [DatabaseFact]
    public void Character_list_is_ordered_and_deletion_keeps_the_name_taken()
    {
        var database = db.Open();
        db.AddAccount("lister");
        foreach (var n in new[] { "Zed", "amy", "Bob" }) database.CharacterSave(TestDatabase.Character(n, "lister"), false);
        // The order is by character code, so capitals come before small letters and "Zed" precedes
        // "amy".
        Assert.Equal(["Bob", "Zed", "amy"], database.CharactersForAccount("lister"));
        Assert.Equal(database.CharactersForAccount("lister"), database.CharactersForAccount("lister"));

        database.CharacterDelete("Zed");
        Assert.Equal(["Bob", "amy"], database.CharactersForAccount("lister"));
        // The deleted name still counts as taken, and in any letter case, although the character
        // is gone from the list and can no longer be loaded.
        Assert.True(database.CharacterExists("zED"));
        Assert.True(database.CharacterExists("AMY"));
        Assert.False(database.CharacterExists("Nobody"));
        Assert.Null(database.CharacterLoad("Zed", 0));
    }

    [DatabaseFact]
    public void Read_connection_recovers_after_the_server_closed_it()
    {
        var database = db.Open();
        Assert.True(database.IsValidAccount("reconnect", "pw"));
        // The id names the connection to kill, and a different id afterwards proves that a new one
        // was opened.
        int id = database.ReadConnectionId();
        db.Sql($"KILL CONNECTION {id}");
        Thread.Sleep(100);
        Assert.True(database.IsValidAccount("reconnect", "pw"));
        Assert.NotEqual(id, database.ReadConnectionId());
        // A wrong password being refused shows that the new connection really reads the stored
        // account.
        Assert.False(database.IsValidAccount("reconnect", "wrong"));
    }
}
