/*
 * Checks that items, gold, names, character limits and log-in marks stay right when two game
 * servers write through different nodes of one database cluster. The tests build their own
 * ClusterRig, drive headless clients through it and wait with rig.Until, since answers and
 * replicated rows arrive some frames later. What a client shows is compared as text with what a
 * named node has stored, so a lost or stale write appears as a difference. Reading through another
 * node than the one written to is deliberate, and so is waiting for the offline mark before
 * trusting a save made on leaving.
 */
namespace Tolvenmark.Persistence.Tests.Cluster;

using MySqlConnector;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Server.Hosting;
using static ClusterRig;

/// <summary>
/// Two game-server processes on one three-node Galera cluster: server A uses node 1 first,
/// server B node 2. Started by scripts/cluster-test with a save of all players every 2 seconds.
/// </summary>
[Collection(ClusterCollection.Name)]
public class ClusterTests
{
    /// <summary>
    /// Reads the online column through the given node, so a wait on it also waits for replication
    /// to that node. The character's row must already be there: a missing row gives null, and the
    /// cast throws.
    /// </summary>
    static DateTime Mark(ClusterRig rig, int node, string name) => (DateTime)rig.Scalar(node, "SELECT online FROM characters WHERE name=@n", ("@n", name))!;

    /// <summary>Moves the first filled inventory slot to the last empty one, as dragging it in the inventory window does.</summary>
    static void MoveAnItem(ClusterRig rig, HeadlessClient c)
    {
        var inventory = c.player!.inventory;
        // First and Last throw when no slot fits, so the character needs at least one filled and
        // one empty slot.
        int from = Enumerable.Range(0, inventory.Count).First(i => inventory[i].amount > 0);
        int to = Enumerable.Range(0, inventory.Count).Last(i => inventory[i].amount == 0);
        c.player.SendCommand("CmdSwapInventoryInventory", from, to);
        // Both slots are checked on the client's own copy, so a caller that reads the inventory
        // next sees the finished swap and not half of it.
        rig.Until(() => c.player.inventory[to].amount > 0 && c.player.inventory[from].amount == 0, "the item moved in " + c.player.name + "'s inventory");
    }

    [ClusterFact]
    public void A_player_who_leaves_server_A_finds_every_item_and_gold_piece_on_server_B()
    {
        using var rig = new ClusterRig();
        string account = Unique("acc"), name = Unique("Trav");
        var onA = rig.Lobby(A, account);
        rig.Create(onA, name);
        // Gold put in while the character is offline, through the third node.
        rig.Sql(3, "UPDATE characters SET gold = 123456 WHERE name=@n", ("@n", name));
        onA.Select(0);
        rig.Until(() => onA.state == NetworkState.World && onA.player?.inventory.Count > 0, "the world of A");
        Assert.Equal(123456, onA.player!.gold);
        MoveAnItem(rig, onA);
        // Taken after the move, so the text holds both the gold set in the database and a slot
        // layout that differs from the one the character was created with.
        string shownOnA = Shown(onA);

        rig.Leave(onA);
        // The save on leaving, through node 1, is on node 2 once its offline mark is.
        rig.Until(() => Mark(rig, 2, name) == Database.OfflineMark, "the save on leaving A");
        var onB = rig.Lobby(B, account);
        onB.Select(0);
        rig.Until(() => onB.state == NetworkState.World && onB.player?.inventory.Count > 0, "the world of B");

        // B's loaded character and the row on node 3 are held against the same text, which covers
        // the load on B as well as replication to the node neither server uses first.
        Assert.Equal(shownOnA, Shown(onB));
        Assert.Equal(shownOnA, rig.Stored(3, name));
    }

    [ClusterFact]
    public void One_account_entering_both_servers_at_the_same_moment_gets_in_once()
    {
        using var rig = new ClusterRig();
        string account = Unique("acc");
        // A first connection makes the two characters, so that indices 0 and 1 both exist later.
        // It then leaves, as the account must be free before the two log-ins compete.
        var setup = rig.Lobby(A, account);
        rig.Create(setup, Unique("One"));
        rig.Create(setup, Unique("Two"));
        rig.Leave(setup);
        rig.Frames(20);

        var onA = rig.Lobby(A, account);
        var onB = rig.Lobby(B, account);
        // Different characters of one account, chosen in the same frame on two servers.
        onA.Select(0);
        onB.Select(1);
        // Counts clients in the world plus clients disconnected: one entry and one refusal make 1
        // + 1 = 2. Two entries, 2 + 0, end the wait as well, so the assertion below decides and a
        // double entry fails there instead of timing out.
        rig.Until(() => new[] { onA, onB }.Count(c => c.state == NetworkState.World) + new[] { onA, onB }.Count(c => !c.isActive) == 2, "both answers");
        // Further frames give a late second entry or a late disconnect time to show before the
        // count.
        rig.Frames(50);

        Assert.Equal(1, new[] { onA, onB }.Count(c => c.state == NetworkState.World));
        var refused = onA.state == NetworkState.World ? onB : onA;
        Assert.Equal(NetworkManagerMMO.AlreadyLoggedInText, refused.lastPopup);
    }

    [ClusterFact]
    public void Two_accounts_creating_one_name_on_two_servers_at_the_same_moment_one_succeeds()
    {
        using var rig = new ClusterRig();
        string name = Unique("Same");
        var onA = rig.Lobby(A, Unique("acc"));
        var onB = rig.Lobby(B, Unique("acc"));
        onA.Create(name);
        onB.Create(name);
        // An answer is either the new character in the list or a popup. Waiting for one of them on
        // both clients keeps the test independent of which server wins.
        bool Answered(HeadlessClient c) => c.characters!.characters.Length == 1 || c.lastPopup != null;
        rig.Until(() => Answered(onA) && Answered(onB), "both answers");

        var made = new[] { onA, onB }.Where(c => c.characters!.characters.Length == 1).ToList();
        Assert.Single(made);
        var other = made[0] == onA ? onB : onA;
        Assert.Equal(NetworkManagerMMO.NameExistsText, other.lastPopup);
        Assert.Empty(other.characters!.characters);
        // Looks at each node by itself, and ignores case, so a second row that differs only in
        // capitals would raise the count to 2.
        for (int node = 1; node <= 3; node++)
            Assert.Equal(1L, Convert.ToInt64(rig.Scalar(node, "SELECT COUNT(*) FROM characters WHERE lower(name)=lower(@n)", ("@n", name))));
    }

    [ClusterFact]
    public void Two_creations_of_one_account_through_two_nodes_at_once_stay_within_its_limit()
    {
        using var rig = new ClusterRig();
        // A database of its own keeps the slow trigger and the extra account away from the tables
        // the other tests use.
        string dbName = "tolvenmark_test_limit_" + Guid.NewGuid().ToString("N")[..8];
        rig.Sql(1, $"CREATE DATABASE `{dbName}` CHARACTER SET utf8mb4");
        try
        {
            // The same database reached through two nodes, so the two creations meet only in the
            // cluster and not in one server's memory.
            var onNode = new[] { rig.Node(1).WithDatabase(dbName), rig.Node(2).WithDatabase(dbName) };
            using (var conn = new MySqlConnection(onNode[0].ConnectionString))
            {
                conn.Open();
                using (var schema = new MySqlCommand(File.ReadAllText(TestDatabase.SchemaPath()), conn)) schema.ExecuteNonQuery();
                // Each creation holds its transaction open a while after counting, so the two overlap.
                using var slow = new MySqlCommand("CREATE TRIGGER slow_creation BEFORE INSERT ON characters FOR EACH ROW DO SLEEP(0.5)", conn);
                slow.ExecuteNonQuery();
                using var account = new MySqlCommand("INSERT INTO accounts VALUES ('limit', 'x', 0, now(), 0)", conn);
                account.ExecuteNonQuery();
            }
            var databases = onNode.Select(s => new Database(s) { templateNames = TestDatabase.Names }).ToArray();
            try
            {
                // Null stands for "no answer yet", which is what the wait below tests.
                var outcomes = new CreateOutcome?[2];
                for (int i = 0; i < 2; i++)
                {
                    // The callback runs after the loop has moved on, and a for loop has one shared
                    // variable. Without this copy both callbacks would use i = 2 and write past
                    // the end of the array.
                    int n = i;
                    databases[i].CharacterCreate(TestDatabase.Character("Limit" + n, "limit"), characterLimit: 1, (o, _) => outcomes[n] = o);
                }
                // No game server runs these two databases, so the wait itself calls RunCompletions
                // on both to have the callbacks delivered.
                rig.Until(() =>
                {
                    foreach (var d in databases) d.RunCompletions();
                    return outcomes.All(o => o != null);
                }, "both creations");

                // Sorted, because either node may win. The expected order relies on Created coming
                // before LimitReached in the enum.
                Assert.Equal([CreateOutcome.Created, CreateOutcome.LimitReached], outcomes.Select(o => o!.Value).Order());
                Assert.Equal(1L, Convert.ToInt64(rig.Scalar(3, $"SELECT COUNT(*) FROM `{dbName}`.characters WHERE account='limit'")));
            }
            finally
            {
                // Both databases are shut down here, before the outer finally drops the schema
                // they work on.
                foreach (var d in databases) d.OnApplicationQuit();
            }
        }
        finally
        {
            rig.Sql(1, $"DROP DATABASE IF EXISTS `{dbName}`");
        }
    }

    [ClusterFact]
    public void Killing_a_database_node_during_play_keeps_both_servers_serving_and_every_node_ends_alike()
    {
        using var rig = new ClusterRig();
        var players = new List<(HeadlessClient c, string name)>();
        foreach (var server in new[] { A, A, B, B })
        {
            string name = Unique("Node");
            players.Add((rig.Enter(server, Unique("acc"), name), name));
        }
        try
        {
            rig.KillNode(1);
            // The moment comes from the database clock, like the times it is compared with, so a
            // difference to the test machine's clock cannot matter. It is read after the kill, so
            // only later saves count.
            var killedAt = (DateTime)rig.Scalar(2, "SELECT now()")!;

            // Both servers keep serving: players act, and new players log in, create and enter.
            foreach (var (c, _) in players) MoveAnItem(rig, c);
            string lateA = Unique("Late"), lateB = Unique("Late");
            players.Add((rig.Enter(A, Unique("acc"), lateA), lateA));
            players.Add((rig.Enter(B, Unique("acc"), lateB), lateB));

            // The periodic saves of A, whose own node is gone, land through another node.
            rig.Until(() => players.All(p => (DateTime)rig.Scalar(2, "SELECT lastOnline FROM characters WHERE name=@n", ("@n", p.name))! > killedAt),
                "periodic saves of every player after the kill");
            // Nobody has acted since the moves, so each client's view must equal the stored row on
            // node 3.
            foreach (var (c, name) in players) Assert.Equal(Shown(c), rig.Stored(3, name));
        }
        finally
        {
            // Brings the node back even when an assertion above failed, so that the cluster is
            // whole again for whatever runs next.
            rig.Start();
        }
        // Synced is Galera's state for a node that has caught up with the group. The final
        // comparisons read from node 1, so it has to be there first.
        Assert.Equal("Synced", rig.Scalar(1, "SELECT VARIABLE_VALUE FROM information_schema.GLOBAL_STATUS WHERE VARIABLE_NAME='WSREP_LOCAL_STATE_COMMENT'"));

        // Another move makes the last saves differ from the ones checked during the outage, so an
        // old row on the rejoined node cannot pass. The texts are taken before the clients leave.
        foreach (var (c, _) in players) MoveAnItem(rig, c);
        var shown = players.ToDictionary(p => p.name, p => Shown(p.c));
        foreach (var (c, _) in players.ToList()) rig.Leave(c);
        rig.Until(() => players.All(p => Mark(rig, 1, p.name) == Database.OfflineMark), "the saves on leaving, on the rejoined node");

        foreach (var (_, name) in players)
            for (int node = 1; node <= 3; node++) Assert.Equal(shown[name], rig.Stored(node, name));
        // All three nodes hold the same rows, once the last writes are applied.
        rig.Until(() => rig.Contents(1) == rig.Contents(2) && rig.Contents(2) == rig.Contents(3), "the same rows on all three nodes", TimeSpan.FromSeconds(30));
    }

    [ClusterFact]
    public void Killing_game_server_A_during_play_lets_its_players_in_on_B_at_once_with_their_last_saved_state()
    {
        using var rig = new ClusterRig();
        var players = new List<(HeadlessClient c, string account, string name)>();
        for (int i = 0; i < 2; i++)
        {
            string account = Unique("acc"), name = Unique("Crash");
            players.Add((rig.Enter(A, account, name), account, name));
        }
        foreach (var (c, _, name) in players)
        {
            MoveAnItem(rig, c);
            string shown = Shown(c);
            // The kill may come only once the move is stored. Otherwise the test would depend on
            // where in the save interval the server died.
            rig.Until(() => rig.Stored(2, name) == shown, "a periodic save of " + name);
        }
        // The expected state is read from the database and not from the clients, since B can give
        // back only what was saved.
        var saved = players.ToDictionary(p => p.name, p => rig.Stored(2, p.name));

        rig.KillServer(A);
        rig.Until(() => players.All(p => !p.c.isActive), "the clients of A losing their server");
        foreach (var p in players)
        {
            // Taken off the rig's list before disposal, so the rig does not go on handling a dead
            // client.
            rig.clients.Remove(p.c);
            p.c.Dispose();
        }
        // A comes back and clears the marks it had set.
        rig.Start();

        foreach (var (_, account, name) in players)
        {
            var onB = rig.Lobby(B, account);
            onB.Select(0);
            // && binds before ||, so this ends on a full entry or on a disconnect. A refusal then
            // fails at the next line with its popup text instead of as a time-out.
            rig.Until(() => onB.state == NetworkState.World && onB.player?.inventory.Count > 0 || !onB.isActive, name + " on B");
            Assert.True(onB.state == NetworkState.World, name + " was refused on B: " + onB.lastPopup);
            Assert.Equal(saved[name], Shown(onB));
        }
    }
}
