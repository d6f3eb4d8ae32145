/*
 * Takes a private MariaDB down and up again under a running server and checks that no change made
 * meanwhile is lost or half applied. Four players cover the cases: Giver leaves during the outage,
 * Taker leaves after it, Stayer remains connected throughout and Waiter selects a character from
 * the lobby. Saves queue up in the database writer while the server is down and must land, in
 * their latest state, once it is back.
 */
namespace Tolvenmark.Persistence.Tests.EndToEnd;

using MySqlConnector;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Server.Hosting;
using PlayerComponent = Tolvenmark.Game.Player.Player;

[Collection(EndToEndCollection.Name)]
public class OutageTests
{
    static object? Scalar(DatabaseSettings settings, string sql, string name)
    {
        using var conn = new MySqlConnection(settings.ConnectionString);
        conn.Open();
        using var command = new MySqlCommand(sql, conn);
        command.Parameters.AddWithValue("@n", name);
        return command.ExecuteScalar();
    }

    [DatabaseFact]
    public void Players_who_leave_during_an_outage_end_in_their_latest_state_and_nobody_stays_locked()
    {
        using var mariadb = new PrivateMariaDb();
        using var rig = new ServerRig();
        var database = new Database(mariadb.Settings);
        var server = rig.StartServer(database);
        // Caps the pause between retries, so the queued saves land soon after the restart.
        database.writer.maxRetryDelay = TimeSpan.FromSeconds(1);

        HeadlessClient Enter(string account, string name)
        {
            var c = rig.Lobby(server, account);
            rig.CreateAndWait(c, name, 1);
            c.Select(0);
            rig.Until(() => c.state == NetworkState.World && PlayerComponent.onlinePlayers.ContainsKey(name), name + " in the world");
            return c;
        }
        var waiter = rig.Lobby(server, "waiter");
        rig.CreateAndWait(waiter, "Waiter", 1);
        var giver = Enter("giver", "Giver");
        var taker = Enter("taker", "Taker");
        var stayer = Enter("stayer", "Stayer");
        var g = PlayerComponent.onlinePlayers["Giver"];
        var t = PlayerComponent.onlinePlayers["Taker"];
        // Taken before the 1000 is added, so it already counts it. The trade only moves gold, and
        // the sum must still match at the end.
        long total = g.gold + t.gold + 1000;
        g.gold += 1000;
        server.manager.SavePlayers();
        // Puts the 1000 into Giver's row before the outage. If only Taker's later save landed, the
        // stored sum would be 1000 too high.
        Assert.True(database.writer.Drain(TimeSpan.FromSeconds(20)));

        mariadb.Stop();
        // A trade during the outage moves the gold, then the giver leaves while nothing can be written.
        g.gold -= 1000;
        t.gold += 1000;
        g.level = 9;
        giver.Disconnect();
        rig.Until(() => !PlayerComponent.onlinePlayers.ContainsKey("Giver"), "the giver leaving");
        // Queues Taker at the level held now; the change to 11 after the restart must win over
        // this older save.
        server.manager.SavePlayers();
        // The world goes on, and a new login is told what is wrong.
        var late = rig.Connect(server, "late");
        rig.Until(() => late.lastPopup != null, "the answer to a login during the outage", 30);
        Assert.Equal(NetworkManagerMMO.DatabaseUnreachableText, late.lastPopup);
        Assert.True(stayer.isConnected);
        // Failed saves stay in the queue instead of being dropped.
        Assert.True(database.writer.Pending > 0);
        // A selection during the outage is answered too, and leaves the player in the lobby.
        waiter.Select(0);
        rig.Until(() => waiter.lastPopup != null, "the answer to a selection during the outage", 30);
        Assert.Equal(NetworkManagerMMO.DatabaseUnreachableText, waiter.lastPopup);
        Assert.Equal(NetworkState.Lobby, waiter.state);

        mariadb.Start();
        t.level = 11;
        taker.Disconnect();
        rig.Until(() => !PlayerComponent.onlinePlayers.ContainsKey("Taker"), "the taker leaving");
        rig.Until(() => database.writer.Pending == 0, "the queued saves landing", 60);

        long giverGold = Convert.ToInt64(Scalar(mariadb.Settings, "SELECT gold FROM characters WHERE name=@n", "Giver"));
        long takerGold = Convert.ToInt64(Scalar(mariadb.Settings, "SELECT gold FROM characters WHERE name=@n", "Taker"));
        Assert.Equal(total, giverGold + takerGold);
        Assert.Equal(g.gold, giverGold);
        Assert.Equal(9, Convert.ToInt32(Scalar(mariadb.Settings, "SELECT level FROM characters WHERE name=@n", "Giver")));
        Assert.Equal(11, Convert.ToInt32(Scalar(mariadb.Settings, "SELECT level FROM characters WHERE name=@n", "Taker")));
        foreach (var name in new[] { "Giver", "Taker" })
            Assert.Equal(Database.OfflineMark, (DateTime)Scalar(mariadb.Settings, "SELECT online FROM characters WHERE name=@n", name)!);

        // The same connection tries again without a new login, so the failed selection must not
        // have left the character claimed.
        waiter.Select(0);
        rig.Until(() => waiter.state == NetworkState.World, "the waiter in the world after the outage");

        // Neither account is locked out.
        var again = rig.Lobby(server, "giver");
        Assert.Single(again.characters!.characters);
        again.Select(0);
        rig.Until(() => again.state == NetworkState.World, "the giver back in the world");
        Assert.Equal(g.gold, again.player!.gold);
    }
}
