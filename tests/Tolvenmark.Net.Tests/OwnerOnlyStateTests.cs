/*
 * Changes SecretHero objects on the server and reads the copies in the client worlds, to check
 * that coins and bag reach only the owner or a connection accepted by SharesOwnerState, while
 * level and badges reach other observers too. Each test sets values that differ from the defaults,
 * pumps frames of 0.2 seconds so that changes are sent, and then compares. A copy that was sent
 * nothing shows zero coins and an empty bag. The cases cover spawns, updates, late arrivals,
 * sharing, and handing over an object already observed.
 */
namespace Tolvenmark.Net.Tests;

/// <summary>State that only the owner needs reaches the owner and those it shares with, and no other observer.</summary>
public class OwnerOnlyStateTests
{
    /// <summary>
    /// The indexer throws when the client does not hold the object, so reading a copy also proves
    /// that the object was spawned there.
    /// </summary>
    static SecretHero Copy(NetworkClient client, uint netId) => client.spawned[netId].GetComponent<SecretHero>()!;

    [Fact]
    public void Owner_only_list_and_field_never_reach_an_observer_by_spawn_or_update()
    {
        // The template is read when a player is requested, so setting it before the first
        // AddClient is early enough.
        using var h = new Harness { playerTemplate = "secret" };
        var owner = h.AddClient();
        var watcher = h.AddClient();
        uint id = owner.localPlayer!.netId;
        var hero = h.server.spawned[id].GetComponent<SecretHero>()!;

        hero.bag.Add(7);
        hero.coins.Value = 500;
        hero.level.Value = 3;
        hero.badges.Add(1);
        h.Pump(seconds: 0.2);

        Assert.Equal([7], Copy(owner, id).bag);
        Assert.Equal(500, Copy(owner, id).coins.Value);
        var seen = Copy(watcher, id);
        Assert.Empty(seen.bag);
        Assert.Equal(0, seen.coins.Value);
        // Level and badges were changed along with the hidden state. Their arrival shows that the
        // watcher did get an update, so the empty bag above means something.
        Assert.Equal(3, seen.level.Value);
        Assert.Equal([1], seen.badges);

        // A client that arrives later gets the spawn without them as well.
        hero.bag.Add(8);
        var late = h.AddClient();
        h.Pump(seconds: 0.2);
        Assert.Empty(Copy(late, id).bag);
        Assert.Equal(0, Copy(late, id).coins.Value);
        Assert.Equal(3, Copy(late, id).level.Value);
        Assert.Equal([7, 8], Copy(owner, id).bag);
        Assert.Empty(Copy(watcher, id).bag);
    }

    [Fact]
    public void Observers_on_both_sides_of_the_owner_in_one_spawn_get_the_state_without_the_owners_part()
    {
        // The state is set before Spawn and therefore travels in the spawn itself. The owner joins
        // between two observers, so a payload wrongly reused from one connection to the next would
        // show on one side or the other.
        using var h = new Harness();
        var first = h.AddClient();
        var owner = h.AddClient();
        var last = h.AddClient();
        var go = h.server.registry.Create("secret");
        var hero = go.GetComponent<SecretHero>()!;
        hero.bag.Add(9);
        hero.coins.Value = 40;
        hero.level.Value = 6;
        h.server.Spawn(go, h.ConnectionOf(owner));
        h.Pump(seconds: 0.2);

        uint id = hero.netId;
        Assert.Equal([9], Copy(owner, id).bag);
        Assert.Equal(40, Copy(owner, id).coins.Value);
        foreach (var watcher in new[] { first, last })
        {
            Assert.Empty(Copy(watcher, id).bag);
            Assert.Equal(0, Copy(watcher, id).coins.Value);
            Assert.Equal(6, Copy(watcher, id).level.Value);
        }
    }

    [Fact]
    public void An_update_of_only_owner_only_state_sends_the_other_observers_nothing()
    {
        using var h = new Harness { playerTemplate = "secret" };
        var owner = h.AddClient();
        var inbox = new LinkInbox();
        // A bare transport link takes the place of a NetworkClient, so that the raw messages the
        // watcher receives can be counted.
        var watcher = h.server.InProcessTransport().Connect(inbox);
        // A Ready message with no body: just its id, low byte first. The unchecked cast keeps the
        // low byte of the constant.
        watcher.Send([unchecked((byte)NetworkMessageIds.Ready), NetworkMessageIds.Ready >> 8]);
        h.Pump(seconds: 0.2);
        uint id = owner.localPlayer!.netId;
        var hero = h.server.spawned[id].GetComponent<SecretHero>()!;
        // Empties the inbox and counts the state batches in it, so each call covers only what came
        // since the last one. Bytes 0x34 0x12 are read as id 0x1234.
        int Batches()
        {
            int n = 0;
            while (inbox.TryTake(out var e))
                if (e.kind == LinkEventKind.Message && (e.message![0] | e.message[1] << 8) == NetworkMessageIds.StateBatch) n++;
            return n;
        }
        // Discards the batches that the setup caused, so the next count starts from nothing.
        Batches();

        hero.coins.Value = 900;
        hero.bag.Add(3);
        h.Pump(seconds: 0.2);
        Assert.Equal(0, Batches());
        Assert.Equal(900, Copy(owner, id).coins.Value);
        Assert.Equal([3], Copy(owner, id).bag);

        hero.coins.Value = 901;
        hero.level.Value = 4;
        h.Pump(seconds: 0.2);
        // Level is visible to the watcher, so the mixed change gives it exactly one batch,
        // although three frames were pumped.
        Assert.Equal(1, Batches());
        Assert.Equal(901, Copy(owner, id).coins.Value);
        Assert.Equal(4, Copy(owner, id).level.Value);
    }

    [Fact]
    public void A_connection_that_starts_to_share_gets_the_whole_state_then_the_changes_until_it_stops()
    {
        using var h = new Harness { playerTemplate = "secret" };
        var owner = h.AddClient();
        var partner = h.AddClient();
        uint id = owner.localPlayer!.netId;
        var hero = h.server.spawned[id].GetComponent<SecretHero>()!;
        hero.bag.Add(4);
        hero.coins.Value = 20;
        h.Pump(seconds: 0.2);
        Assert.Empty(Copy(partner, id).bag);

        hero.sharesWith = h.ConnectionOf(partner);
        hero.level.Value = 2; // any change makes the server look again
        h.Pump(seconds: 0.2);
        // The bag entry and the coins were set before sharing began, so they can only come from a
        // full state, not from the latest changes.
        Assert.Equal([4], Copy(partner, id).bag);
        Assert.Equal(20, Copy(partner, id).coins.Value);

        hero.bag.Add(5);
        h.Pump(seconds: 0.2);
        Assert.Equal([4, 5], Copy(partner, id).bag);

        hero.sharesWith = null;
        hero.bag.Add(6);
        h.Pump(seconds: 0.2);
        Assert.Equal([4, 5, 6], Copy(owner, id).bag);
        // Ending the sharing takes nothing back: the partner keeps 4 and 5 and merely misses the
        // 6.
        Assert.Equal([4, 5], Copy(partner, id).bag);
    }

    [Fact]
    public void A_connection_handed_an_object_it_already_observes_gets_the_owner_only_state()
    {
        using var h = new Harness();
        // Being ready without a player lets this connection observe the object while owning
        // nothing.
        var client = h.AddClient(addPlayer: false);
        client.Ready();
        h.Pump();
        var go = h.server.registry.Create("secret");
        var hero = go.GetComponent<SecretHero>()!;
        hero.bag.Add(9);
        hero.coins.Value = 40;
        h.server.Spawn(go);
        h.Pump(seconds: 0.2);
        uint id = go.GetComponent<NetworkIdentity>()!.netId;
        Assert.Empty(Copy(client, id).bag);

        var conn = h.server.connections.Values.Single();
        Assert.True(h.server.AddPlayerForConnection(conn, go));
        h.Pump(seconds: 0.2);
        // The copy already in the client's world must become the local player; a second copy would
        // fail here.
        Assert.Same(client.spawned[id], client.localPlayer);
        Assert.Equal([9], Copy(client, id).bag);
        Assert.Equal(40, Copy(client, id).coins.Value);
        hero.bag.Add(10);
        h.Pump(seconds: 0.2);
        Assert.Equal([9, 10], Copy(client, id).bag);
    }
}
