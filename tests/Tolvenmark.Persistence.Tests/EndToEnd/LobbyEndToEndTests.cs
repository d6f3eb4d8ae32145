/*
 * Runs servers and headless clients in the test process against a test database, and checks both
 * what a client is told and what the tables hold. A test builds its own ServerRig, brings a client
 * to the lobby or the world, sends a request and waits with Until, which steps servers and clients
 * until a condition holds. Saves go through a background writer, so a test that checks what a save
 * wrote first waits for the queue to empty. The tests share one database fixture and the static
 * onlinePlayers registry, hence the random names and the common collection.
 */
namespace Tolvenmark.Persistence.Tests.EndToEnd;

using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Server;
using PlayerComponent = Tolvenmark.Game.Player.Player;

public sealed class LobbyEndToEndDb() : TestDatabase("lobbye2e");

[Collection(EndToEndCollection.Name)]
public class LobbyEndToEndTests(LobbyEndToEndDb db) : IClassFixture<LobbyEndToEndDb>
{
    /// <summary>
    /// Appends six hex digits of a new GUID, so "acc" becomes something like "acc3f09b1" and does
    /// not collide with rows of another test on the shared fixture.
    /// </summary>
    static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..6];

    [DatabaseFact]
    public void Login_refusals_end_in_the_disconnect_and_an_unknown_account_is_created()
    {
        using var rig = new ServerRig();
        var server = rig.StartServer(db);

        var old = rig.Connect(server, Unique("acc"), version: "0.0-old");
        // Waits for the text and for the closed connection, because the state is asserted right
        // after and the popup alone could come first.
        rig.Until(() => old.lastPopup != null && !old.isActive, "the version refusal");
        Assert.Equal(NetworkManagerMMO.VersionMismatchText, old.lastPopup);
        Assert.Equal(NetworkState.Offline, old.state);

        string account = Unique("acc");
        // The account does not exist yet, so this login creates it, and "right" becomes the
        // password that the later "wrong" is checked against.
        var first = rig.Lobby(server, account, "right");
        Assert.Equal(1, db.Count("SELECT COUNT(*) FROM accounts WHERE name=@n", ("@n", account)));
        Assert.Empty(first.characters!.characters);
        first.Disconnect();
        // Gives the server a few steps to handle the disconnect before the same account logs in
        // again.
        rig.Frames(5);

        var wrong = rig.Connect(server, account, "wrong");
        rig.Until(() => wrong.lastPopup != null && !wrong.isActive, "the password refusal");
        Assert.Equal(NetworkManagerMMO.InvalidAccountText, wrong.lastPopup);
    }

    [DatabaseFact]
    public void Create_list_and_delete_with_the_refusals_of_each()
    {
        using var rig = new ServerRig();
        var server = rig.StartServer(db);
        var c = rig.Lobby(server, Unique("acc"));
        string name = Unique("Mira");

        // CreateAndWait also returns as soon as a popup is set, so lastPopup must be null
        // beforehand, and a refusal would only show in the checks that follow.
        rig.CreateAndWait(c, name, 1);
        Assert.Equal(name, c.characters!.characters[0].name);
        Assert.Equal("Warrior", c.characters.characters[0].className);
        Assert.Equal("#00CFFF", c.characters.characters[0].armorcolor);

        (string name, string armor, string popup)[] refused =
        [
            ("ab", "#00CFFF", NetworkManagerMMO.NameNotAllowedText),
            (" lead", "#00CFFF", NetworkManagerMMO.NameNotAllowedText),
            ("two  blanks", "#00CFFF", NetworkManagerMMO.NameNotAllowedText),
            (name.ToLowerInvariant(), "#00CFFF", NetworkManagerMMO.NameExistsText),
            (Unique("Col"), "#123456", NetworkManagerMMO.InvalidColorText),
        ];
        // Each row fails for a reason of its own: two letters, a leading blank, a doubled blank, a
        // colour that is not accepted, and the existing name in lower case, which shows that the
        // name comparison ignores case.
        foreach (var (n, armor, popup) in refused)
        {
            c.Create(n, 0, armor);
            rig.Until(() => c.lastPopup == popup, popup + " for '" + n + "'");
            ClearPopup(c);
        }

        rig.CreateAndWait(c, Unique("Sir Lan_"), 2);
        rig.CreateAndWait(c, Unique("Third"), 3);
        // Three characters fill the account. Class 99 comes along so that the limit text proves
        // the count is checked before the class.
        c.Create(Unique("Fourth"), 99);
        rig.Until(() => c.lastPopup == NetworkManagerMMO.CharacterLimitText, "the limit, before the class check");
        ClearPopup(c);

        // Copies the names before the deletion; afterwards the last two must remain in their old
        // order.
        var before = c.characters!.characters.Select(p => p.name).ToList();
        c.Delete(0);
        rig.Until(() => c.characters!.characters.Length == 2, "the deletion");
        Assert.Equal(before.Skip(1), c.characters!.characters.Select(p => p.name));
        // Deleting keeps the row and sets its flag. Count returns the selected value here, not a
        // number of rows.
        Assert.Equal(1L, db.Count("SELECT deleted FROM characters WHERE name=@n", ("@n", before[0])));

        c.Delete(5);
        rig.Until(() => c.lastPopup == NetworkManagerMMO.InvalidCharacterIndexText, "the delete index refusal");
        Assert.Equal(NetworkState.Lobby, c.state);
    }

    [DatabaseFact]
    public void Selecting_spawns_the_character_and_a_disconnect_saves_it_offline()
    {
        using var rig = new ServerRig();
        var server = rig.StartServer(db);
        var c = rig.Lobby(server, Unique("acc"));
        string name = Unique("Walker");
        rig.CreateAndWait(c, name, 1);

        c.Select(7);
        rig.Until(() => c.lastPopup == NetworkManagerMMO.InvalidCharacterIndexText, "the index refusal");
        Assert.Equal(NetworkState.Lobby, c.state);

        c.Select(0);
        // The client's state and the server's registry can change in different frames, so both are
        // awaited before either is used.
        rig.Until(() => c.state == NetworkState.World && PlayerComponent.onlinePlayers.ContainsKey(name), "the world");
        Assert.Equal(name, c.player!.name);
        Assert.True(PlayerComponent.onlinePlayers.ContainsKey(name));
        // Read without draining the writer: the online mark has to be in the row by the time the
        // character is in the world.
        Assert.NotEqual(Database.OfflineMark, (DateTime)db.Scalar("SELECT online FROM characters WHERE name=@n", ("@n", name))!);

        c.Disconnect();
        rig.Until(() => !PlayerComponent.onlinePlayers.ContainsKey(name) && server.manager.worldConnections.Count == 0, "the server-side disconnect");
        // Leaving the registry does not mean the row is written yet; Drain waits up to 20 seconds
        // for the queued save, and only then is the mark read.
        Assert.True(server.database!.writer.Drain(TimeSpan.FromSeconds(20)));
        Assert.Equal(Database.OfflineMark, (DateTime)db.Scalar("SELECT online FROM characters WHERE name=@n", ("@n", name))!);
    }

    [DatabaseFact]
    public void A_second_login_of_the_account_ends_both_connections_and_frees_the_character()
    {
        using var rig = new ServerRig();
        var server = rig.StartServer(db);
        string account = Unique("acc"), name = Unique("Twice");
        var first = rig.Lobby(server, account);
        rig.CreateAndWait(first, name, 1);
        first.Select(0);
        rig.Until(() => first.state == NetworkState.World, "the world");

        // Connect is used because this login never reaches the lobby, and Lobby would time out
        // waiting for it.
        var second = rig.Connect(server, account);
        rig.Until(() => !first.isActive && !second.isActive, "both connections ending");
        Assert.Equal(NetworkManagerMMO.AlreadyLoggedInText, second.lastPopup);
        Assert.Empty(PlayerComponent.onlinePlayers);
        // Saved with the offline mark before its object went, so the next login is not refused.
        Assert.True(server.database!.writer.Drain(TimeSpan.FromSeconds(20)));
        Assert.Equal(Database.OfflineMark, (DateTime)db.Scalar("SELECT online FROM characters WHERE name=@n", ("@n", name))!);
        var third = rig.Lobby(server, account);
        Assert.Single(third.characters!.characters);
    }

    [DatabaseFact]
    public void The_periodic_save_refreshes_the_mark_and_writes_the_online_line()
    {
        using var rig = new ServerRig();
        // A frame advances the server by 0.02 seconds, so a save falls due about every ten frames.
        var server = rig.StartServer(db, saveInterval: 0.2f);
        var c = rig.Lobby(server, Unique("acc"));
        string name = Unique("Saver");
        rig.CreateAndWait(c, name, 1);
        c.Select(0);
        rig.Until(() => c.state == NetworkState.World, "the world");
        string log = Path.Combine(rig.dataFolder, "chat.log");
        rig.Until(() => File.Exists(log) && File.ReadAllText(log).Contains("[ONLINE] 1 player(s) online"), "the online line");
        rig.Until(() => server.database!.writer.Pending == 0, "the writer");
        // A periodic save must leave a playing character marked online; the offline mark belongs
        // to the save on leaving.
        Assert.NotEqual(Database.OfflineMark, (DateTime)db.Scalar("SELECT online FROM characters WHERE name=@n", ("@n", name))!);
    }

    [DatabaseFact]
    public void Ticket_orders_start_a_pending_event_and_top_up_a_running_one()
    {
        using var rig = new ServerRig();
        var server = rig.StartServer(db);
        var c = rig.Lobby(server, Unique("acc"));
        string name = Unique("Ticket");
        rig.CreateAndWait(c, name, 1);
        c.Select(0);
        rig.Until(() => c.state == NetworkState.World && PlayerComponent.onlinePlayers.ContainsKey(name), "the world");
        var p = PlayerComponent.onlinePlayers[name];

        // The order is put straight into the table, as if from outside, so the server learns of it
        // only through ProcessTicketOrders.
        db.Sql("UPDATE characters SET playerNewEventTimeLeft=7200 WHERE name=@n", ("@n", name));
        server.manager.ProcessTicketOrders();
        rig.Until(() => p.playerEventDuration == 7200, "the first grant");
        // The duration changes in memory before the work is over. The writer's queue, the
        // background jobs and the order run must all be finished before the row is read and a
        // second order is placed.
        rig.Until(() => server.database!.writer.Pending == 0 && server.database.BackgroundRunning == 0 && !server.manager.ticketOrdersRunning, "the first grant's save");
        double t = server.server!.time;
        // The event is pending: it starts about 60 seconds after the grant, with one second of
        // slack either way for the frames stepped since.
        Assert.InRange(p.playerEventTime, t + 59, t + 61);
        Assert.Equal(7200, p.playerEventDuration);
        // A granted order is reset to zero, so the next run cannot grant it again.
        Assert.Equal(0L, db.Count("SELECT playerNewEventTimeLeft FROM characters WHERE name=@n", ("@n", name)));

        // With 7200 already granted, 40000 more would make 47200, but the duration is expected to
        // stop at MaxEventDuration.
        db.Sql("UPDATE characters SET playerNewEventTimeLeft=40000 WHERE name=@n", ("@n", name));
        server.manager.ProcessTicketOrders();
        rig.Until(() => p.playerEventDuration == NetworkManagerMMO.MaxEventDuration, "the top-up");
        rig.Until(() => server.database!.writer.Pending == 0 && server.database.BackgroundRunning == 0 && !server.manager.ticketOrdersRunning, "the run's end");
        Assert.Equal(0L, db.Count("SELECT playerNewEventTimeLeft FROM characters WHERE name=@n", ("@n", name)));

        server.manager.ProcessTicketOrders();
        // No change is expected, so there is no condition to wait for; 20 frames give a wrong
        // grant time to appear.
        rig.Frames(20);
        Assert.Equal(NetworkManagerMMO.MaxEventDuration, p.playerEventDuration);
    }

    [DatabaseFact]
    public void Two_servers_on_one_database_cannot_both_spawn_one_character()
    {
        using var rig = new ServerRig();
        var a = rig.StartServer(db);
        var b = rig.StartServer(db);
        string account = Unique("acc"), name = Unique("Shared");
        var onA = rig.Lobby(a, account);
        rig.CreateAndWait(onA, name, 1);
        var onB = rig.Lobby(b, account);

        // Both selections are sent before any frame is stepped, so the two servers compete for the
        // same row. Either may win, which is why the checks work out the loser afterwards.
        onA.Select(0);
        onB.Select(0);
        rig.Until(() => (onA.state == NetworkState.World || onB.state == NetworkState.World) && (!onA.isActive || !onB.isActive), "one spawn and one refusal");
        // Extra frames let a late second spawn show up before the worlds are counted.
        rig.Frames(10);
        Assert.Equal(1, new[] { onA, onB }.Count(x => x.state == NetworkState.World));
        var refused = onA.state == NetworkState.World ? onB : onA;
        Assert.Equal(NetworkManagerMMO.AlreadyLoggedInText, refused.lastPopup);
    }

    [DatabaseFact]
    public void A_server_whose_database_cannot_be_reached_does_not_start()
    {
        var settings = db.Settings.WithDatabase("no_such_database_" + Guid.NewGuid().ToString("N")[..6]);
        // Built without the rig, whose StartServer asserts success. The failure must come back as
        // false with a reason in startError, not as an exception.
        using var host = new Tolvenmark.Game.Server.Hosting.GameHost(new Tolvenmark.Game.Server.Hosting.GameHostOptions
        {
            content = ServerRig.Content, database = new Database(settings) { templateNames = TestDatabase.Names }, port = 0,
        });
        Assert.False(host.StartServer());
        Assert.Contains("database", host.manager.startError);
        Assert.Null(host.server);
    }

    /// <summary>
    /// Until looks only at the current value, so a wait for a text that is still set would end
    /// before the new answer arrives.
    /// </summary>
    static void ClearPopup(Tolvenmark.Game.Server.Hosting.HeadlessClient c) => c.manager.lastPopup = null;
}
