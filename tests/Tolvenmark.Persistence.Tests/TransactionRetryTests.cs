/*
 * Checks that a transaction refused for a passing reason is run again from its start, and that a
 * lasting error is not retried. RetryDb adds a trigger that fails a chosen number of times with a
 * chosen error, which the save test sets with Budget and reads back with Left. The other database
 * tests provoke a real deadlock and a killed connection through TransactionRetry.Run. The last
 * test checks the waiting times alone and needs no server.
 */
namespace Tolvenmark.Persistence.Tests;

using MySqlConnector;
using Tolvenmark.Game.Persistence;

public sealed class RetryDb : TestDatabase
{
    public RetryDb() : base("retry")
    {
        if (Settings == null) return;
        // Fault injection that survives the rollback: a non-transactional budget of failures per
        // error number. A skill row named "Fail" takes one failure from the budget, if any is left.
        Sql("CREATE TABLE fail_budget (errno INT NOT NULL PRIMARY KEY, n INT NOT NULL) ENGINE=Aria");
        // With no budget left the SELECT finds no row, e stays 0 and the insert passes. The UPDATE
        // stands before the SIGNAL because the signal ends the trigger. With a budget of 2, tries
        // one and two fail and leave 1 and then 0, and try three succeeds.
        Sql("CREATE TRIGGER fail_skill BEFORE INSERT ON character_skills FOR EACH ROW BEGIN " +
            "DECLARE e INT DEFAULT 0; " +
            "IF NEW.name = 'Fail' THEN " +
            "  SELECT errno INTO e FROM fail_budget WHERE n > 0 LIMIT 1; " +
            "  IF e > 0 THEN UPDATE fail_budget SET n = n - 1 WHERE errno = e; END IF; " +
            "  IF e = 1213 THEN SIGNAL SQLSTATE '40001' SET MYSQL_ERRNO = 1213, MESSAGE_TEXT = 'injected deadlock'; END IF; " +
            "  IF e = 1047 THEN SIGNAL SQLSTATE '08S01' SET MYSQL_ERRNO = 1047, MESSAGE_TEXT = 'injected node not ready'; END IF; " +
            "  IF e = 1644 THEN SIGNAL SQLSTATE '45000' SET MESSAGE_TEXT = 'injected final failure'; END IF; " +
            "END IF; END");
    }

    /// <summary>
    /// Clears the old row first, so that only one error number is in play; the trigger takes
    /// whichever row it finds. Budget(0, 0) turns the failures off.
    /// </summary>
    public void Budget(int errno, int failures)
    {
        Sql("DELETE FROM fail_budget");
        Sql("INSERT INTO fail_budget VALUES (@e, @n)", ("@e", errno), ("@n", failures));
    }

    public long Left() => Convert.ToInt64(Scalar("SELECT COALESCE(SUM(n), 0) FROM fail_budget"));
}

public class TransactionRetryTests(RetryDb db) : IClassFixture<RetryDb>
{
    /// <summary>
    /// Waits of a few milliseconds keep the cases that use up their tries short.
    /// </summary>
    static readonly TransactionRetry Quick = new() { firstDelay = TimeSpan.FromMilliseconds(1), maxDelay = TimeSpan.FromMilliseconds(5) };

    [DatabaseTheory]
    // error, failures injected, whether the save lands, tries made
    [InlineData(1213, 2, true, 3)]
    [InlineData(1047, 5, true, 6)]
    [InlineData(1213, 9, false, TransactionRetry.DefaultAttempts)]
    [InlineData(1644, 3, false, 1)]
    public void A_save_refused_for_a_passing_reason_is_run_again_whole(int errno, int failures, bool lands, int tries)
    {
        // The cases share one database, so each gets its own account and character, for example
        // Retry1213x2.
        string name = "Retry" + errno.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + failures.ToString(System.Globalization.CultureInfo.InvariantCulture);
        db.AddAccount(name);
        // Made directly to pass in Quick, so the fixture does not know this Database and the
        // finally block has to shut it down.
        var database = new Database(db.Settings, Quick) { templateNames = TestDatabase.Names };
        try
        {
            // Lands before any failure is budgeted and sets the state to fall back to: 450 gold
            // and two skill rows.
            database.CharacterSave(TestDatabase.Character(name, name), false);
            var next = TestDatabase.Character(name, name);
            next.gold = 777;
            next.skills = [.. next.skills, TestDatabase.Skill("Fail", 1)];
            db.Budget(errno, failures);

            var error = Record.Exception(() => database.CharacterSave(next, false));

            Assert.Equal(lands, error == null);
            // A try that lands takes nothing from the budget. With 5 failures and 6 tries, 5 - 5 =
            // 0 are left; a final error that starts with 3 is tried once and leaves 2.
            Assert.Equal(failures - (lands ? tries - 1 : tries), db.Left());
            // Whole or nothing: the first save's rows, or the second's, never a mix or a double.
            Assert.Equal(lands ? 777L : 450L, Convert.ToInt64(db.Scalar("SELECT gold FROM characters WHERE name=@n", ("@n", name))));
            // Three rows in either outcome; a repeated try that added to the rows of an earlier
            // one would give more.
            Assert.Equal(3L, db.Count("SELECT COUNT(*) FROM character_inventory WHERE `character`=@n", ("@n", name)));
            // Slash and Heal are stored in both cases, and Fail makes the third when the save
            // lands.
            Assert.Equal(lands ? 3L : 2L, db.Count("SELECT COUNT(*) FROM character_skills WHERE `character`=@n", ("@n", name)));
        }
        finally
        {
            database.OnApplicationQuit();
            db.Budget(0, 0);
        }
    }

    [DatabaseFact]
    public void A_real_deadlock_is_retried_and_both_writes_land_in_full()
    {
        db.Sql("CREATE TABLE IF NOT EXISTS counters (id INT NOT NULL PRIMARY KEY, n INT NOT NULL, log VARCHAR(200) NOT NULL DEFAULT '') ENGINE=InnoDB");
        // REPLACE resets both counters even when the table was already there.
        db.Sql("REPLACE INTO counters VALUES (1, 0, ''), (2, 0, '')");
        var retry = new TransactionRetry { firstDelay = TimeSpan.FromMilliseconds(5) };
        using var bothLocked = new Barrier(2);
        // Counts how often the transaction body has passed its first update, over both tasks and
        // their repeats.
        int firstTry = 0;

        // Each takes one row and then wants the other's: one of them is chosen as the victim.
        void Write(int first, int second, string tag) => retry.Run(db.Settings.ConnectionString, (conn, transaction) =>
        {
            Exec(conn, transaction, $"UPDATE counters SET n = n + 1, log = CONCAT(log, '{tag}') WHERE id = {first}");
            // Only the first two arrivals meet at the barrier, which makes sure each holds its row
            // before asking for the other. The victim's repeat is number three and must pass, for
            // no partner would come to meet it.
            if (Interlocked.Increment(ref firstTry) <= 2) bothLocked.SignalAndWait(TimeSpan.FromSeconds(30));
            Exec(conn, transaction, $"UPDATE counters SET n = n + 1, log = CONCAT(log, '{tag}') WHERE id = {second}");
            return 0;
        });

        long before = retry.retries;
        var a = Task.Run(() => Write(1, 2, "a"));
        var b = Task.Run(() => Write(2, 1, "b"));
        Task.WaitAll([a, b], TimeSpan.FromSeconds(60));

        Assert.True(a.IsCompletedSuccessfully && b.IsCompletedSuccessfully);
        Assert.True(retry.retries > before);
        foreach (var row in db.Rows("SELECT n, log FROM counters ORDER BY id"))
        {
            // One increment from each transaction. If the victim's first update had survived its
            // rollback, a row would read 3.
            Assert.Equal(2, Convert.ToInt32(row[0]));
            // Each transaction's two updates landed once each: no half of a victim survived.
            Assert.Equal(2, ((string)row[1]).Length);
        }
    }

    [DatabaseFact]
    public void A_connection_killed_before_the_commit_is_replaced_and_the_whole_transaction_runs_again()
    {
        db.Sql("CREATE TABLE IF NOT EXISTS kills (id INT NOT NULL AUTO_INCREMENT PRIMARY KEY, tag VARCHAR(20) NOT NULL) ENGINE=InnoDB");
        db.Sql("DELETE FROM kills");
        int tries = 0;
        var connections = new List<int>();
        Quick.Run(db.Settings.ConnectionString, (conn, transaction) =>
        {
            // Run passes in the connection for this try, so the thread ids show whether a new one
            // was opened.
            connections.Add(conn.ServerThread);
            Exec(conn, transaction, "INSERT INTO kills (tag) VALUES ('first')");
            // The node or the connection goes away in the middle of the transaction.
            if (++tries == 1) db.Sql("KILL " + conn.ServerThread.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // On the first try the connection is dead by now. This statement throws, and the
            // server discards the first insert along with the session.
            Exec(conn, transaction, "INSERT INTO kills (tag) VALUES ('second')");
            return 0;
        });

        Assert.Equal(2, tries);
        Assert.NotEqual(connections[0], connections[1]);
        // The ids may have a gap from the lost try, so only their order is used. A surviving
        // insert from that try would show as a second "first".
        Assert.Equal(["first", "second"], db.Rows("SELECT tag FROM kills ORDER BY id").Select(r => (string)r[0]));
    }

    static void Exec(MySqlConnection conn, MySqlTransaction transaction, string sql)
    {
        // MySqlConnector refuses a command on a connection with an open transaction unless that
        // transaction is given to it.
        using var command = new MySqlCommand(sql, conn, transaction);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// The first attempt does not wait. From the second on the wait is 20 ms doubled each time, so
    /// attempt 6 waits 20 * 16 = 320 ms. Attempt 12 would come to 20480 ms and is held to 1000.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 20)]
    [InlineData(3, 40)]
    [InlineData(6, 320)]
    [InlineData(12, 1000)]
    public void Waits_double_from_the_first_delay_up_to_the_limit(int attempt, int milliseconds) =>
        Assert.Equal(TimeSpan.FromMilliseconds(milliseconds), TransactionRetry.Default.DelayBefore(attempt));
}
