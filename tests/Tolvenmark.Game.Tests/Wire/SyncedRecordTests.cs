/*
 * Sends the game's records from a server to a client in the same process by three routes:
 * synchronised fields, synchronised lists and a targeted call. Bag, the component under test, has
 * a member for each route, and Registry lets both sides build it under the same name. The main
 * test changes the server's Bag, pumps both worlds and then reads the client's copy; the other
 * shows that an object never spawned records no changes.
 */
namespace Tolvenmark.Game.Tests.Wire;

using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Net;

/// <summary>The game's records as synchronised fields and list elements between a server and a client.</summary>
public class SyncedRecordTests
{
    public sealed class Bag : NetworkBehaviour
    {
        public readonly SyncVar<ItemSlot> trash = new(0);
        public readonly SyncVar<int> coins = new(1);
        public readonly SyncListItemSlot inventory = new();
        public readonly SyncListString friends = new();

        public Bag()
        {
            // Registering in the constructor gives the server's and the client's copies the same
            // lists in the same order.
            RegisterSyncList(inventory);
            RegisterSyncList(friends);
        }

        /// <summary>
        /// An ordinary field that is not synchronised, so on the client only the targeted call can
        /// fill it.
        /// </summary>
        public Guild? lastGuild;

        [TargetRpc]
        void TargetGuildSync(NetworkConnection conn, Guild guild) => lastGuild = guild;
    }

    /// <summary>
    /// The factories capture the world passed in, so each side needs its own registry; sharing one
    /// would create the client's objects in the server's world.
    /// </summary>
    static SpawnRegistry Registry(World world)
    {
        var registry = new SpawnRegistry();
        registry.Register("bag", () =>
        {
            var go = world.CreateObject("bag");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<Bag>();
            return go;
        });
        registry.Register("pet", () =>
        {
            var go = world.CreateObject("pet");
            go.AddComponent<NetworkIdentity>();
            return go;
        });
        return registry;
    }

    [Fact]
    public void Records_in_fields_and_lists_reach_the_client_and_references_resolve_there()
    {
        var serverWorld = new World();
        var clientWorld = new World();
        var server = new NetworkServer(serverWorld, Registry(serverWorld), () => 0);
        server.Start();
        // This must be set before the client asks for a player. It ignores the data sent along, so
        // the bytes passed to AddPlayer below do not affect the result.
        server.AddPlayerRequested = (conn, data) => server.AddPlayerForConnection(conn, server.registry.Create("bag"));
        var client = new NetworkClient(clientWorld, Registry(clientWorld), () => 0);
        client.Connect(server.InProcessTransport());
        void Pump()
        {
            for (int i = 0; i < 3; i++) { serverWorld.Step(0.02f); clientWorld.Step(0.02f); }
        }
        // The connection has to be established before AddPlayer can send its request over it.
        Pump();
        client.AddPlayer(BitConverter.GetBytes(2));
        Pump();

        var pet = server.registry.Create("pet");
        // The pet is spawned before an item refers to it, because the reference travels as a net
        // id that the client has to look up.
        server.Spawn(pet);
        var bag = server.spawned[client.localPlayer!.netId].GetComponent<Bag>()!;
        var petIdentity = pet.GetComponent<NetworkIdentity>()!;
        bag.inventory.Add(new ItemSlot { item = new Item { hash = 5, summoned = petIdentity, summonedHealth = 40 }, amount = 1 });
        bag.trash.Value = new ItemSlot { item = new Item { hash = -1 }, amount = 2 };
        bag.friends.Add("Ann");
        bag.coins.Value = -7;
        bag.SendTargetRpc(bag.connectionToClient, "TargetGuildSync", new Guild { notice = "n", members = [new GuildMember { name = "Ann", rank = GuildRank.General }] });
        Pump();

        var mine = client.localPlayer.GetComponent<Bag>()!;
        var slot = Assert.Single(mine.inventory);
        // The reference must lead to the client's own pet object, not to the server's instance,
        // although both live in this process.
        Assert.Same(client.spawned[petIdentity.netId], slot.item.summoned);
        Assert.Equal(40, slot.item.summonedHealth);
        Assert.Equal(-1, mine.trash.Value.item.hash);
        Assert.Equal(new[] { "Ann" }, mine.friends);
        Assert.Equal(-7, mine.coins.Value);
        Assert.Equal(GuildRank.General, mine.lastGuild!.Value.members![0].rank);

        client.Disconnect();
        server.Stop();
    }

    [Fact]
    public void Lists_of_an_object_never_spawned_keep_no_change_log()
    {
        var world = new World();
        var go = world.CreateObject("offline");
        go.AddComponent<NetworkIdentity>();
        var bag = go.AddComponent<Bag>();
        for (int i = 0; i < 100; i++) bag.inventory.Add(default);
        // With no client to send to, logged changes would pile up with every Add, so a list that
        // stays clean after 100 of them shows that none are kept.
        Assert.False(bag.inventory.IsDirty);
    }
}
