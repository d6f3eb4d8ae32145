/*
 * Runs one server world and one client world per player in the same process, then compares the
 * server's players with the copies the clients hold. Join connects a client, spawns its player and
 * fills it with state; Pump advances the shared clock and steps the worlds so that messages
 * travel; CopyOf finds the copy a given viewer holds. A change made on the server can be checked
 * in a copy only after a Pump. The clients list must stay in the order of the server's
 * connections, because CopyOf pairs the two by index.
 */
namespace Tolvenmark.Game.Tests.Wire;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Trade;
using Tolvenmark.Net;

/// <summary>
/// Which clients receive a player's inventory, gold and trade offer: players on a server with
/// clients over in-process connections, the trade started with the players' own commands.
/// </summary>
[Collection(Tolvenmark.Game.Tests.Player.PlayerRegistries.Name)]
public sealed class OwnerStateWireTests : IDisposable
{
    double now = 100;
    readonly World serverWorld = new(new GameRandom(1));
    readonly NetworkServer server;
    readonly List<(World world, NetworkClient client)> clients = new();
    readonly Log.ThreadCapture log = Log.CaptureThisThread();

    static SpawnRegistry Registry(World world)
    {
        var registry = new SpawnRegistry();
        registry.Register("Player", () =>
        {
            var go = world.CreateObject("Player");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<Player>();
            return go;
        });
        return registry;
    }

    public OwnerStateWireTests()
    {
        // The registry of online players is static and outlives a test instance, so it is emptied
        // here and again in Dispose.
        Player.onlinePlayers.Clear();
        server = new NetworkServer(serverWorld, Registry(serverWorld), () => now);
        server.Start();
    }

    Player Join(string name, Vector2 position)
    {
        // The server's world uses seed 1 and the clients' worlds count up from 2, so no two worlds
        // share a random sequence.
        var world = new World(new GameRandom(clients.Count + 2));
        var client = new NetworkClient(world, Registry(world), () => now);
        client.Connect(server.InProcessTransport());
        clients.Add((world, client));
        // The server must have accepted the connection before the next line looks it up as the
        // newest one.
        Pump();
        var conn = server.connections.Values.Last();
        var go = server.registry.Create("Player");
        go.name = name;
        go.transform.position = position;
        Assert.True(server.AddPlayerForConnection(conn, go));
        Pump();
        var p = go.GetComponent<Player>()!;
        p.health = 100;
        p.gold = 1000;
        // Slots are addressed by index, so the list needs its empty slots before an item can be
        // placed in one.
        for (int i = 0; i < TradeFixture.InventorySize; i++) p.inventory.Add(new ItemSlot());
        Pump();
        return p;
    }

    void Pump(int frames = 3)
    {
        for (int i = 0; i < frames; i++)
        {
            // The clock runs ahead of the worlds: three frames move it by 0.6 seconds but step
            // each world by only 0.06.
            now += 0.2;
            serverWorld.Step(0.02f);
            foreach (var (world, _) in clients) world.Step(0.02f);
        }
    }

    /// <summary>The copy of the server's player p that the client of viewer holds.</summary>
    Player CopyOf(Player p, Player viewer)
    {
        var client = clients[server.connections.Values.ToList().IndexOf(viewer.connectionToClient!)].client;
        return client.spawned[p.netId].GetComponent<Player>()!;
    }

    [Fact]
    public void Only_the_owner_and_the_trade_partner_receive_the_inventory_gold_and_offer()
    {
        var ana = Join("Ana", Vector2.Zero);
        var bo = Join("Bo", new Vector2(2, 0));
        var cy = Join("Cy", new Vector2(0, 2));
        TradeFixture.Give(ana, 0, TradeItems.Ore, 3);
        Pump();

        Assert.Equal(3, CopyOf(ana, ana).inventory[0].amount);
        Assert.Equal(1000, CopyOf(ana, ana).gold);
        foreach (var viewer in new[] { bo, cy })
        {
            // On the server this list has InventorySize slots, so an empty copy means that it was
            // withheld. The health check below proves that the same copy does receive public
            // state.
            Assert.Empty(CopyOf(ana, viewer).inventory);
            Assert.Equal(0, CopyOf(ana, viewer).gold);
            Assert.Equal(100, CopyOf(ana, viewer).health);
        }

        // Ana and Bo trade: Bo's window reads Ana's offer out of Ana's inventory.
        ana.target = bo;
        TradeFixture.Command(ana, "CmdTradeRequestSend");
        TradeFixture.Command(bo, "CmdTradeRequestAccept");
        // Accepting alone is not enough: both players need a tick before the state asserted below
        // is Trading.
        TradeFixture.Tick(ana);
        TradeFixture.Tick(bo);
        Assert.Equal(Player.Trading, ana.state);
        TradeFixture.Offer(ana, 0);
        TradeFixture.Command(ana, "CmdTradeOfferGold", 250L);
        Pump();

        var seenByBo = CopyOf(ana, bo);
        Assert.Equal(3, seenByBo.inventory[0].amount);
        // The 0 is the inventory index that Ana offered, not an amount, which is why Bo needs her
        // inventory as well.
        Assert.Equal(0, seenByBo.tradeOfferItems[0]);
        Assert.Equal(250, seenByBo.tradeOfferGold);
        var seenByCy = CopyOf(ana, cy);
        Assert.Empty(seenByCy.inventory);
        Assert.Empty(seenByCy.tradeOfferItems);
        Assert.Equal(0, seenByCy.tradeOfferGold);
        // Cy's copy did follow the trade, so the empty offer above is not merely a late update.
        Assert.Equal(Player.Trading, seenByCy.state);
    }

    public void Dispose()
    {
        log.Dispose();
        foreach (var (_, client) in clients) client.Disconnect();
        server.Stop();
        Player.onlinePlayers.Clear();
    }
}
