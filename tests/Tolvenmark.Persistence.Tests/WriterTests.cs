/*
 * Tests the Database's background writer: whole rollbacks, bulk saves, the order of queued writes,
 * shutdown, and recovery from lost connections. WriterTests checks what ends up stored, while
 * WriterQueueTests holds the writer up with row locks or a closed port to look at its queue. Both
 * use the WriterDb trigger class as fixture, each with its own database. Saves that go through the
 * queue have to be drained before rows are read, except where a test shows that the call itself
 * waits.
 */
namespace Tolvenmark.Persistence.Tests;

using Tolvenmark.Engine;
using Tolvenmark.Game.Persistence;

public sealed class WriterDb : TestDatabase
{
    public WriterDb() : base("writer")
    {
        if (Settings == null) return;
        // Fault injection: any skill row named "Fail" makes its statement fail.
        Sql("CREATE TRIGGER fail_skill BEFORE INSERT ON character_skills FOR EACH ROW " +
            "IF NEW.name = 'Fail' THEN SIGNAL SQLSTATE '45000' SET MESSAGE_TEXT = 'injected failure'; END IF");
    }
}

public class WriterTests(WriterDb db) : IClassFixture<WriterDb>
{
    /// <summary>
    /// Changes the record it is given and returns the same one, so a caller may ignore the result.
    /// </summary>
    static CharacterRecord Failing(CharacterRecord c)
    {
        c.skills = [.. c.skills, TestDatabase.Skill("Fail", 1)];
        return c;
    }

    (long gold, long inventoryRows, long skillRows, long level) Stored(string name) =>
        (Convert.ToInt64(db.Scalar("SELECT gold FROM characters WHERE name=@n", ("@n", name))),
         db.Count("SELECT COUNT(*) FROM character_inventory WHERE `character`=@n", ("@n", name)),
         db.Count("SELECT COUNT(*) FROM character_skills WHERE `character`=@n", ("@n", name)),
         Convert.ToInt64(db.Scalar("SELECT level FROM characters WHERE name=@n", ("@n", name))));

    [DatabaseFact]
    public void A_statement_failing_mid_save_leaves_the_stored_character_whole()
    {
        var database = db.Open();
        db.AddAccount("fault");
        database.CharacterSave(TestDatabase.Character("Faulty", "fault"), false);
        // For the sample character this is 450 gold, 3 inventory rows, 2 skill rows and level 7.
        var before = Stored("Faulty");

        // The changes below touch each value that Stored reads, so any part of the failed save
        // that stayed behind would show.
        var changed = Failing(TestDatabase.Character("Faulty", "fault"));
        changed.gold = 99999;
        changed.level = 50;
        changed.inventory = new Tolvenmark.Game.Data.ItemSlot[15];
        using var log = new LogCapture("Rolling back");
        // Without the third argument the error reaches the caller.
        Assert.ThrowsAny<Exception>(() => database.CharacterSave(changed, true));

        Assert.Equal(before, Stored("Faulty"));
        // The failed save asked for the online state, while the first one had stored the character
        // as offline. The mark must have been rolled back with the rest.
        Assert.False(database.CharacterLoggedIn("fault"));
        Assert.NotEmpty(log.Messages);

        // The guarded save logs instead of throwing, and changes nothing either.
        using var guarded = new LogCapture("injected failure");
        database.CharacterSave(changed, true, true);
        Assert.True(database.writer.Drain(TimeSpan.FromSeconds(20)));
        Assert.Equal(before, Stored("Faulty"));
        Assert.Contains(guarded.Messages, m => m.Contains("injected failure", StringComparison.Ordinal));
    }

    [DatabaseFact]
    public void Bulk_save_skips_a_failing_or_unbuildable_player_and_saves_the_others()
    {
        var database = db.Open();
        db.AddAccount("bulk");
        // The order matters: the expected gold values at the end follow it.
        var names = new[] { "BulkA", "BulkFails", "BulkUnknownItem", "BulkD" };
        foreach (var n in names) database.CharacterSave(TestDatabase.Character(n, "bulk"), false);

        // Gold of 7777 marks a character whose bulk save landed; 450 is what the first saves left.
        var records = names.Select(n => { var c = TestDatabase.Character(n, "bulk"); c.gold = 7777; return c; }).ToArray();
        Failing(records[1]);
        // The slot's hash has no entry in the name table, so this record fails while it is being
        // prepared, before the database could refuse it.
        records[2].inventory[5] = TestDatabase.Slot("No such item", 1);
        using var log = new LogCapture("Bulk");
        database.CharacterSaveMany(records, true);
        // Cleared when the call returns, although the writer may still have the characters queued.
        Assert.False(database.isSaving);
        Assert.True(database.writer.Drain(TimeSpan.FromSeconds(20)));

        // The two bad records keep their old state, and BulkD after them is still saved.
        Assert.Equal([7777L, 450L, 450L, 7777L], names.Select(n => Stored(n).gold));
        // A refusal by the database and a record that cannot be built are reported in different
        // words, so both lines are checked.
        Assert.Contains(log.Messages, m => m.StartsWith("Error saving player: ", StringComparison.Ordinal) && m.Contains("injected failure", StringComparison.Ordinal));
        Assert.Contains(log.Messages, m => m.StartsWith("parError (characterSave()): BulkUnknownItem", StringComparison.Ordinal));
    }

    [DatabaseFact]
    public void Bulk_save_racing_a_disconnect_save_and_a_rename_ends_with_the_newest_state()
    {
        var database = db.Open();
        db.AddAccount("race");
        // The fillers are not stored beforehand. They give the writer enough work for the calls
        // below to come while the bulk save is still queued.
        var fillers = Enumerable.Range(0, 150).Select(i => TestDatabase.Character("Filler" + i, "race")).ToList();
        var leaver = TestDatabase.Character("Leaver", "race");
        var renamed = TestDatabase.Character("OldName", "race");
        database.CharacterSave(leaver, false);
        database.CharacterSave(renamed, false);

        // The periodic save holds old snapshots of both, behind many other characters.
        var periodic = new List<CharacterRecord>(fillers) { TestDatabase.Character("Leaver", "race"), TestDatabase.Character("OldName", "race") };
        // The last two records are Leaver and OldName; gold 1 and 2 mark them as stale if they
        // should turn up in the result.
        periodic[^2].gold = 1;
        periodic[^1].gold = 2;
        database.CharacterSaveMany(periodic, true);
        // Makes sure the race is real: the queue must still hold work when the newer saves arrive.
        Assert.True(database.writer.Pending > 2);

        var leaving = TestDatabase.Character("Leaver", "race");
        leaving.gold = 5000;
        // An offline save of a character whose older online snapshot may still be waiting. The
        // newer one has to win in gold and in the online mark.
        database.CharacterSave(leaving, false);
        // The queued snapshot of OldName must not be written after the rename, or it would create
        // the old character again.
        Assert.True(database.CharacterNameChange("OldName", "NewName"));
        var afterRename = TestDatabase.Character("NewName", "race");
        afterRename.gold = 6000;
        database.CharacterSave(afterRename, true);

        Assert.True(database.writer.Drain(TimeSpan.FromSeconds(30)));
        Assert.Equal(5000L, Stored("Leaver").gold);
        // This date is what an offline save stores. The stale bulk snapshot would have left a
        // current time.
        Assert.Equal(new DateTime(1980, 4, 20, 15, 0, 0), (DateTime)db.Scalar("SELECT online FROM characters WHERE name='Leaver'")!);
        Assert.Equal(0, db.Count("SELECT COUNT(*) FROM characters WHERE name='OldName'"));
        Assert.Equal(0, db.Count("SELECT COUNT(*) FROM character_inventory WHERE `character`='OldName'"));
        Assert.Equal(6000L, Stored("NewName").gold);
        // An online save stores a current time, so the date test separates the fillers saved as
        // online from characters with the 1980 mark.
        Assert.Equal(150, db.Count("SELECT COUNT(*) FROM characters WHERE name LIKE 'Filler%' AND online > '2000-01-01'"));
    }

    [DatabaseFact]
    public void Quitting_drains_the_queued_writes()
    {
        var database = db.Open();
        db.AddAccount("drain");
        database.CharacterSaveMany(Enumerable.Range(0, 100).Select(i => TestDatabase.Character("Drain" + i, "drain")).ToList(), true);
        // The writes must be finished when this returns, so the count below runs without a Drain.
        // The fixture calls the same method again on Dispose, so it has to bear a second call.
        database.OnApplicationQuit();
        Assert.Equal(100, db.Count("SELECT COUNT(*) FROM characters WHERE account='drain'"));
        Assert.True(database.writer.IsStopped);

        // After the writer stopped, saves still run, on the caller's thread.
        var late = TestDatabase.Character("Drain0", "drain");
        late.gold = 3;
        database.CharacterSave(late, false);
        Assert.Equal(3L, Stored("Drain0").gold);
    }

    [DatabaseFact]
    public void A_list_that_cannot_be_read_fails_the_world_load_but_not_the_preview()
    {
        var database = db.Open();
        db.AddAccount("lists");
        database.CharacterSave(TestDatabase.Character("ListFail", "lists"), false);
        // Shows that the character loads before the damage, so the null further down can only come
        // from the bad quest row.
        Assert.NotNull(database.CharacterLoad("ListFail", 0, LoadPurpose.World));

        // A column that a list load reads holding NULL.
        db.Sql("ALTER TABLE character_quests MODIFY field0 INT NULL");
        try
        {
            db.Sql("INSERT INTO character_quests VALUES ('ListFail', 'Dragon', NULL, 0)");
            using var log = new LogCapture("ListFail");
            // A world load gives up as a whole. A character loaded without its quests could
            // otherwise be saved back that way.
            Assert.Null(database.CharacterLoad("ListFail", 0, LoadPurpose.World));
            var preview = database.CharacterLoad("ListFail", 0, LoadPurpose.Preview);
            Assert.NotNull(preview);
            // The preview still brings the lists that could be read, here the three filled
            // inventory slots.
            Assert.Equal(3, preview.inventory.Count(s => s.amount > 0));
            Assert.Contains(log.Messages, m => m.StartsWith("LoadQuests of ListFail", StringComparison.Ordinal));
        }
        finally
        {
            // The NULL row has to go first, since the column cannot be made NOT NULL while it is
            // there. The table is shared by the class, so this runs even when an assertion fails.
            db.Sql("DELETE FROM character_quests WHERE field0 IS NULL");
            db.Sql("ALTER TABLE character_quests MODIFY field0 INT NOT NULL");
        }
    }

    [DatabaseFact]
    public void Writer_recovers_after_its_connection_was_closed()
    {
        var database = db.Open();
        db.AddAccount("stale");
        database.CharacterSave(TestDatabase.Character("Stale", "stale"), true);
        // Finds the sessions on this database apart from the one asking, the writer's among them.
        foreach (var row in db.Rows("SELECT id FROM information_schema.processlist WHERE db=@d AND id <> connection_id()", ("@d", db.Name)))
        {
            // A session may be gone already, or be the pooled one that Sql has just borrowed;
            // either error is of no interest here.
            try { db.Sql($"KILL CONNECTION {row[0]}"); }
            catch (MySqlConnector.MySqlException) { }
        }
        var again = TestDatabase.Character("Stale", "stale");
        again.gold = 42;
        // Has to get past the dead connection by itself: an exception here or an old gold value
        // below fails the test.
        database.CharacterSave(again, true);
        Assert.Equal(42L, Stored("Stale").gold);
    }
}

public class WriterQueueTests(WriterDb db) : IClassFixture<WriterDb>
{
    [DatabaseFact]
    public void Newer_snapshots_of_one_character_take_the_place_of_queued_ones_and_land_last()
    {
        var database = db.Open();
        db.AddAccount("collapse");
        // Both characters are stored first; FOR UPDATE needs an existing row to lock.
        database.CharacterSave(TestDatabase.Character("Blocker", "collapse"), false);
        database.CharacterSave(TestDatabase.Character("Collapsed", "collapse"), false);
        database.writer.lockWaitSeconds = 1;

        // The writer is held up by a row lock on another character, so the snapshots queue up.
        using var holder = new MySqlConnector.MySqlConnection(db.Settings.ConnectionString);
        holder.Open();
        var hold = holder.BeginTransaction();
        // The row stays locked until hold is rolled back, so the queued save of Blocker cannot
        // finish before then.
        using (var select = new MySqlConnector.MySqlCommand("SELECT * FROM characters WHERE name='Blocker' FOR UPDATE", holder, hold)) select.ExecuteNonQuery();
        var blocked = TestDatabase.Character("Blocker", "collapse");
        blocked.gold = 1;
        database.CharacterSaveQueued(blocked, true);
        // Queues gold 10, 20, 30, 40 and 50. Only the last is saved as offline, so both gold and
        // the online mark tell which snapshot was written.
        for (int gold = 10; gold <= 50; gold += 10)
        {
            var c = TestDatabase.Character("Collapsed", "collapse");
            c.gold = gold;
            database.CharacterSaveQueued(c, gold < 50);
        }
        // One entry for Blocker and one for Collapsed, although six saves were queued.
        Assert.Equal(2, database.writer.Pending);
        // Keeps the writer blocked for a while, but for less than the one second set in
        // lockWaitSeconds.
        Thread.Sleep(300);
        hold.Rollback();

        Assert.True(database.writer.Drain(TimeSpan.FromSeconds(30)));
        Assert.Equal(50L, Convert.ToInt64(db.Scalar("SELECT gold FROM characters WHERE name='Collapsed'")));
        // The flag of the newest snapshot has to replace the older ones along with the gold.
        Assert.Equal(Database.OfflineMark, (DateTime)db.Scalar("SELECT online FROM characters WHERE name='Collapsed'")!);
        Assert.Equal(1L, Convert.ToInt64(db.Scalar("SELECT gold FROM characters WHERE name='Blocker'")));
    }

    [DatabaseFact]
    public void Saves_that_cannot_reach_the_database_stay_queued_and_the_stop_names_them()
    {
        // Nothing listens on this port.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port. Stopping the listener then leaves a port number
        // where connections are refused.
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // Not made through Open, so the fixture will not shut it down; the test stops its writer
        // itself.
        var unreachable = new Database(new DatabaseSettings("127.0.0.1", (uint)port, "none", "none", "none")) { templateNames = TestDatabase.Names };
        // Keeps the pauses between tries short, so that both saves have failed at least once well
        // within the wait below.
        unreachable.writer.maxRetryDelay = TimeSpan.FromMilliseconds(200);
        unreachable.CharacterSaveQueued(TestDatabase.Character("Unsaved", "gone"), false);
        unreachable.CharacterSaveQueued(TestDatabase.Character("Lost", "gone"), false);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (unreachable.writer.Retrying < 2 && watch.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
        // A failed try does not remove a save: both still count as pending while they are being
        // retried.
        Assert.Equal(2, unreachable.writer.Pending);
        Assert.Equal(2, unreachable.writer.Retrying);

        using var log = new LogCapture("Database writer stopped");
        // False, because the queue could not be emptied in the time given.
        Assert.False(unreachable.writer.Stop(TimeSpan.FromMilliseconds(500)));
        // One of them may be in a try at that moment: it is named as still being written, and
        // as not saved once that try has failed too.
        watch.Restart();
        while (unreachable.writer.Pending > 0 && watch.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
        // After the stop the saves are given up, so the count falls to 0 although neither was
        // written. The log is then the only trace of them, which is why it must name both.
        Assert.Equal(0, unreachable.writer.Pending);
        var lines = string.Join("\n", log.Messages);
        Assert.Contains("Unsaved", lines, StringComparison.Ordinal);
        Assert.Contains("Lost", lines, StringComparison.Ordinal);
        Assert.Contains(log.Messages, m => m.Contains("not saved: ", StringComparison.Ordinal));
    }

    [DatabaseFact]
    public void After_a_timed_out_stop_a_later_save_waits_for_the_running_one_and_lands_last()
    {
        var database = db.Open();
        db.AddAccount("late");
        database.CharacterSave(TestDatabase.Character("Late", "late"), false);
        // Longer than the lock is held below, about 1 + 0.2 + 1 seconds, so the first save
        // outlasts the lock.
        database.writer.lockWaitSeconds = 5;
        using var holder = new MySqlConnector.MySqlConnection(db.Settings.ConnectionString);
        holder.Open();
        var hold = holder.BeginTransaction();
        using (var select = new MySqlConnector.MySqlCommand("SELECT * FROM characters WHERE name='Late' FOR UPDATE", holder, hold)) select.ExecuteNonQuery();

        var first = TestDatabase.Character("Late", "late");
        first.gold = 1;
        database.CharacterSaveQueued(first, false);
        // Gives the writer up to a second to take the queued save and run into the row lock. The
        // loop ends early only if Completed moves on from 1.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (database.writer.Completed == 1 && watch.Elapsed < TimeSpan.FromSeconds(1)) Thread.Sleep(10);
        // The running save cannot finish within 200 ms while the row is locked, so the stop times
        // out and leaves it running.
        Assert.False(database.writer.Stop(TimeSpan.FromMilliseconds(200)));

        // The lock goes while the later save waits for the one still running on the writer.
        var release = new Thread(() => { Thread.Sleep(1000); hold.Rollback(); });
        // The lock must be released from another thread, since the save below blocks this one
        // until the running save is done.
        release.Start();
        var second = TestDatabase.Character("Late", "late");
        second.gold = 2;
        // With the writer stopped, this call returns only after its own write, so no Drain
        // follows.
        database.CharacterSaveQueued(second, false);
        release.Join();
        // A value of 1 would mean the older save finished last and overwrote the newer one.
        Assert.Equal(2L, Convert.ToInt64(db.Scalar("SELECT gold FROM characters WHERE name='Late'")));
    }
}
