/*
 * Puts the server in front of database trouble and checks that the player gets an answer and no
 * character is lost, overwritten or left marked online. The trouble is made with direct SQL beside
 * the running server: a failing trigger, a vanished class, a NULL where none belongs, a held row
 * lock, and marks from other servers. Each test then waits for the client's popup or state and
 * reads the row itself, because the two can disagree. The tests share one database, so names and
 * accounts are made unique, and a changed table is put back in a finally block.
 */
namespace Tolvenmark.Persistence.Tests.EndToEnd;

using System.Diagnostics;
using MySqlConnector;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Server.Hosting;
using PlayerComponent = Tolvenmark.Game.Player.Player;

public sealed class DatabaseEdgeDb : TestDatabase
{
    public DatabaseEdgeDb() : base("edges")
    {
        // Without settings there is no database to create the trigger in, so the fixture must come
        // up without touching one.
        if (Settings == null) return;
        // Fault injection: a character whose name starts with "Nosave" cannot be stored.
        Sql("CREATE TRIGGER no_save BEFORE INSERT ON characters FOR EACH ROW " +
            "IF NEW.name LIKE 'Nosave%' THEN SIGNAL SQLSTATE '45000' SET MESSAGE_TEXT = 'injected failure'; END IF");
    }
}

[Collection(EndToEndCollection.Name)]
public class DatabaseEdgeTests(DatabaseEdgeDb db) : IClassFixture<DatabaseEdgeDb>
{
    static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..6];

    /// <summary>
    /// The row must exist: a missing name gives null, and the cast throws.
    /// </summary>
    static DateTime Mark(TestDatabase db, string name) => (DateTime)db.Scalar("SELECT online FROM characters WHERE name=@n", ("@n", name))!;

    /// <summary>
    /// Logs in, creates the account's first character and enters with it. It returns only when the
    /// client is in the world and the server has registered the player, so callers may use
    /// onlinePlayers[name] at once.
    /// </summary>
    HeadlessClient InWorld(ServerRig rig, Tolvenmark.Game.Server.Hosting.GameHost server, string account, string name)
    {
        var c = rig.Lobby(server, account);
        rig.CreateAndWait(c, name, 1);
        c.Select(0);
        rig.Until(() => c.state == NetworkState.World && PlayerComponent.onlinePlayers.ContainsKey(name), name + " in the world");
        return c;
    }

    [DatabaseFact]
    public void Lobby_indices_mean_the_list_shown_when_a_character_cannot_be_loaded()
    {
        using var rig = new ServerRig();
        var server = rig.StartServer(db);
        string account = Unique("idx");
        // The leading letters keep the three names in the order a, b, c, whether a list goes by
        // name or by creation.
        string a = "A" + Unique("x"), b = "B" + Unique("x"), c = "C" + Unique("x");
        var client = rig.Lobby(server, account);
        rig.CreateAndWait(client, a, 1);
        rig.CreateAndWait(client, b, 2);
        rig.CreateAndWait(client, c, 3);
        // The first of the account's list has no playable class any more: it is left out of the previews.
        db.Sql("UPDATE characters SET class='Vanished' WHERE name=@n", ("@n", a));
        // A new log-in makes the server build the list again, now without the character whose
        // class is gone.
        client.Disconnect();
        rig.Until(() => server.manager.lobby.Count == 0, "the lobby entry going");
        client = rig.Lobby(server, account);
        Assert.Equal([b, c], client.characters!.characters.Select(p => p.name));

        // The client shows [b, c], so 0 means b. Counted in the account's full list [a, b, c] it
        // would hit a, which the two checks below rule out.
        client.Delete(0);
        rig.Until(() => client.characters!.characters.Length == 1, "the list after the deletion");
        Assert.Equal(0L, db.Count("SELECT deleted FROM characters WHERE name=@n", ("@n", a)));
        Assert.Equal(1L, db.Count("SELECT deleted FROM characters WHERE name=@n", ("@n", b)));

        // After the deletion the list shown is [c], so the same index now means c.
        client.Select(0);
        rig.Until(() => client.state == NetworkState.World, "the world");
        Assert.Equal(c, client.player!.name);
    }

    [DatabaseFact]
    public void Two_servers_creating_one_name_leave_both_accounts_characters_whole()
    {
        using var rig = new ServerRig();
        var first = rig.StartServer(db);
        var second = rig.StartServer(db);
        string name = Unique("Same");
        var onFirst = rig.Lobby(first, Unique("one"));
        var onSecond = rig.Lobby(second, Unique("two"));

        // Both ask in the same frame: neither has seen the other's row when it checks.
        onFirst.Create(name);
        onSecond.Create(name);
        // Each client is done when it has a character or a popup, so either server may win.
        rig.Until(() => (onFirst.characters!.characters.Length == 1 || onFirst.lastPopup != null)
            && (onSecond.characters!.characters.Length == 1 || onSecond.lastPopup != null), "both answers");
        var winner = onFirst.characters!.characters.Length == 1 ? onFirst : onSecond;
        var loser = winner == onFirst ? onSecond : onFirst;
        Assert.Empty(loser.characters!.characters);
        Assert.Equal(NetworkManagerMMO.NameExistsText, loser.lastPopup);
        Assert.Equal(1L, db.Count("SELECT COUNT(*) FROM characters WHERE name=@n", ("@n", name)));

        // The winner's character, levelled meanwhile, is not touched by a later creation of the name in another case.
        db.Sql("UPDATE characters SET level=60 WHERE name=@n", ("@n", name));
        loser.Create(name.ToLowerInvariant());
        rig.Until(() => loser.lastPopup == NetworkManagerMMO.NameExistsText && loser.characters!.characters.Length == 0, "the second refusal");
        // Compares without case, so a second row under the lower-case name would show up here as
        // two rows.
        var row = db.Rows("SELECT account, level FROM characters WHERE lower(name)=lower(@n)", ("@n", name));
        Assert.Single(row);
        Assert.Equal(60, Convert.ToInt32(row[0][1]));
        winner.Select(0);
        rig.Until(() => winner.state == NetworkState.World, "the winner in the world");
        // The level also has to come through the load, which shows that the winner enters with the
        // changed row.
        Assert.Equal(60, winner.player!.level);
    }

    [DatabaseFact]
    public void A_row_lock_on_one_character_stalls_neither_the_frame_nor_the_saves_of_others()
    {
        using var rig = new ServerRig();
        var server = rig.StartServer(db);
        // With lock waits of one second, the limits of 20 and 30 seconds below leave room for
        // several of them.
        server.database!.writer.lockWaitSeconds = 1;
        string locked = Unique("Locked"), free = Unique("Free");
        var lockedClient = InWorld(rig, server, Unique("lk"), locked);
        var freeClient = InWorld(rig, server, Unique("fr"), free);

        // A second connection locks the row with FOR UPDATE and keeps it locked until its
        // transaction ends at the rollback below. Plain reads such as Mark are not held up by such
        // a lock.
        using var holder = new MySqlConnection(db.Settings.ConnectionString);
        holder.Open();
        var hold = holder.BeginTransaction();
        using (var select = new MySqlCommand("SELECT * FROM characters WHERE name=@n FOR UPDATE", holder, hold))
        {
            select.Parameters.AddWithValue("@n", locked);
            select.ExecuteNonQuery();
        }

        // A value set only in the server's memory, so finding it in the row at the end proves that
        // the delayed save was written.
        PlayerComponent.onlinePlayers[locked].gold = 4321;
        lockedClient.Disconnect();
        // The locked character leaves first, so its blocked save is already under way or waiting
        // when the free one's is added.
        rig.Until(() => !PlayerComponent.onlinePlayers.ContainsKey(locked), "the locked one leaving");
        freeClient.Disconnect();
        var longest = TimeSpan.Zero;
        var watch = Stopwatch.StartNew();
        // Written out instead of using rig.Until so that each frame can be timed. The query in the
        // condition lies outside the stopwatch and does not count as frame time.
        while (Mark(db, free) != Database.OfflineMark)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) Assert.Fail("the free character's save did not land while the other was locked");
            var frame = Stopwatch.StartNew();
            rig.Frame();
            if (frame.Elapsed > longest) longest = frame.Elapsed;
            Thread.Sleep(1);
        }
        // A frame waits for no database write; the bound is loose for a loaded machine.
        Assert.True(longest < TimeSpan.FromMilliseconds(500), "longest frame " + longest.TotalMilliseconds + " ms");
        // Shows that the lock really held the save back. Without this the test could pass although
        // nothing was ever blocked.
        Assert.NotEqual(Database.OfflineMark, Mark(db, locked));

        hold.Rollback();
        rig.Until(() => Mark(db, locked) == Database.OfflineMark, "the locked save landing after the lock went", 30);
        Assert.Equal(4321L, Convert.ToInt64(db.Scalar("SELECT gold FROM characters WHERE name=@n", ("@n", locked))));
    }

    [DatabaseFact]
    public void A_creation_that_cannot_be_saved_and_a_character_that_cannot_be_read_answer_with_a_popup()
    {
        using var rig = new ServerRig();
        var server = rig.StartServer(db);
        var client = rig.Lobby(server, Unique("pop"));
        // The prefix sets off the fixture's trigger, so the insert fails inside the database.
        client.Create(Unique("Nosave"));
        rig.Until(() => client.lastPopup != null, "the creation's answer");
        Assert.Equal(NetworkManagerMMO.CreateFailedText, client.lastPopup);
        Assert.Equal(NetworkState.Lobby, client.state);

        string name = Unique("Broken");
        client.Create(name);
        rig.Until(() => client.characters!.characters.Length == 1, name + " created");
        // The column normally refuses NULL. It is loosened so that a row can be stored which the
        // server then fails to read.
        db.Sql("ALTER TABLE character_quests MODIFY field0 INT NULL");
        try
        {
            db.Sql("INSERT INTO character_quests VALUES (@n, 'Dragon', NULL, 0)", ("@n", name));
            client.Select(0);
            rig.Until(() => client.lastPopup == NetworkManagerMMO.LoadFailedText, "the load's answer");
            Assert.Equal(NetworkState.Lobby, client.state);
            Assert.False(PlayerComponent.onlinePlayers.ContainsKey(name));
            // The claim went back with the failed read: the character is not marked online.
            Assert.Equal(Database.OfflineMark, Mark(db, name));
        }
        finally
        {
            // The NULL rows go first, as the column cannot properly become NOT NULL again while
            // they exist.
            db.Sql("DELETE FROM character_quests WHERE field0 IS NULL");
            db.Sql("ALTER TABLE character_quests MODIFY field0 INT NOT NULL");
        }
        // Entering with the same character shows that the failed attempt left nothing behind that
        // blocks a later one.
        client.Select(0);
        rig.Until(() => client.state == NetworkState.World, "the world once the row is mended");
    }

    [DatabaseFact]
    public void Two_character_lists_in_one_frame_leave_one_preview_per_location()
    {
        using var rig = new ServerRig();
        var server = rig.StartServer(db);
        string account = Unique("pv");
        var client = rig.Lobby(server, account);
        // Three places for two characters, so the test also sees that the spare one stays empty.
        for (int i = 0; i < 3; i++) client.manager.selectionLocations.Add(client.world.CreateObject("spot" + i).transform);
        rig.CreateAndWait(client, Unique("One"), 1);
        rig.CreateAndWait(client, Unique("Two"), 2);

        // Both lists reach the client before its next frame.
        var connection = server.manager.lobby.Single(kv => kv.Value == account).Key;
        connection.Send(server.manager.MakeCharactersAvailableMessage(account));
        connection.Send(server.manager.MakeCharactersAvailableMessage(account));
        rig.Frames(30);
        // Previews left over from the first list would make this [2, 2, 0].
        Assert.Equal([1, 1, 0], client.manager.selectionLocations.Select(l => l.childCount));
        Assert.Equal(-1, client.manager.selection);
    }

    [DatabaseFact]
    public void A_character_that_cannot_enter_after_its_claim_gives_its_mark_back()
    {
        using var rig = new ServerRig();
        var server = rig.StartServer(db);
        string name = Unique("Gone");
        var client = rig.Lobby(server, Unique("gb"));
        rig.CreateAndWait(client, name, 1);
        // Its class vanishes after the list was shown: the claim succeeds, the spawn cannot.
        db.Sql("UPDATE characters SET class='Vanished' WHERE name=@n", ("@n", name));
        client.Select(0);
        rig.Until(() => client.lastPopup == NetworkManagerMMO.LoadFailedText, "the answer");
        // The popup can arrive before the mark is written back, so the wait covers an empty write
        // queue and the mark itself.
        rig.Until(() => server.database!.writer.Pending == 0 && Mark(db, name) == Database.OfflineMark, "the mark given back");
        Assert.Equal(NetworkState.Lobby, client.state);
    }

    [DatabaseFact]
    public void A_server_clears_the_marks_it_left_and_no_others()
    {
        using var rig = new ServerRig();
        string account = Unique("mk"), name = Unique("Marked"), other = Unique("Other");
        db.AddAccount(account);
        // The rows are stored without a server running, so their marks can be set by hand before
        // one starts.
        var database = db.Open();
        database.CharacterSave(TestDatabase.Character(name, account), false);
        database.CharacterSave(TestDatabase.Character(other, account), false);
        db.Sql("UPDATE characters SET online=now(), onlineServer='crashed-server' WHERE name=@n", ("@n", name));
        db.Sql("UPDATE characters SET online=now(), onlineServer='another-server' WHERE name=@n", ("@n", other));

        // The server gets its id before it starts and takes the first row's marks for its own. The
        // checks follow without a wait, so the clearing has to be finished when StartServer
        // returns.
        var server = rig.StartServer(db, configure: m => m.serverId = "crashed-server");
        Assert.Equal(Database.OfflineMark, Mark(db, name));
        Assert.NotEqual(Database.OfflineMark, Mark(db, other));
        Assert.Equal("crashed-server", server.database!.serverId);
    }
}
