namespace Tolvenmark.Game.Tests.Trade;

using System.Numerics;
using System.Runtime.CompilerServices;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Net;

/// <summary>Items of the trade tests: two tradable ones and one that never leaves its owner.</summary>
static class TradeItems
{
    public static readonly ScriptableItem Ore = Named(new ScriptableItem { maxStack = 10, tradable = true }, "Trade Test Ore");
    public static readonly ScriptableItem Herb = Named(new ScriptableItem { maxStack = 10, tradable = true }, "Trade Test Herb");
    public static readonly ScriptableItem Bound = Named(new ScriptableItem { maxStack = 1, tradable = false }, "Trade Test Bound Ring");

    static ScriptableItem Named(ScriptableItem item, string name)
    {
        item.SetName(name);
        return item;
    }

    // Entered before any test runs, so no test writes the registry while another reads it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Enter()
    {
        foreach (var item in new[] { Ore, Herb, Bound })
            ScriptableItem.dict[StableHash.Of(item.name)] = item;
    }
}

/// <summary>
/// One server with two players, Ana and Bo, each with an inventory of six empty slots and some
/// gold, standing next to each other; the state machines are ticked by hand.
/// </summary>
public sealed class TradeFixture : IDisposable
{
    public const int InventorySize = 6;

    public double now;
    public readonly World world = new(new GameRandom(1));
    public readonly NetworkServer server;
    public readonly Player ana, bo;
    readonly Log.ThreadCapture log = Log.CaptureThisThread();

    public TradeFixture()
    {
        Player.onlinePlayers.Clear();
        var registry = new SpawnRegistry();
        registry.Register("Player", () =>
        {
            var go = world.CreateObject("Player");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<Player>();
            return go;
        });
        server = new NetworkServer(world, registry, () => now);
        server.Start();
        now = 100;
        ana = Spawn("Ana", Vector2.Zero);
        bo = Spawn("Bo", new Vector2(2, 0));
    }

    public Player Spawn(string name, Vector2 position)
    {
        var go = server.registry.Create("Player");
        go.name = name;
        go.transform.position = position;
        server.Spawn(go);
        world.Step(0.02f);
        var p = go.GetComponent<Player>()!;
        p.health = 100;
        p.gold = 1000;
        for (int i = 0; i < InventorySize; i++) p.inventory.Add(new ItemSlot());
        return p;
    }

    public IEnumerable<string> Lines => log.Entries.Select(e => e.Message);

    public static void Command(Player p, string name, params object?[] args) => p.SendCommand(name, args);

    public static string Tick(Player p) => p.state = p.RunServerTick();

    public void TickBoth()
    {
        Tick(ana);
        Tick(bo);
    }

    public static void Give(Player p, int index, ScriptableItem item, int amount) => p.inventory[index] = new ItemSlot(new Item(item), amount);

    /// <summary>Ana asks Bo, Bo accepts, and both state machines enter "TRADING".</summary>
    public void StartTrade()
    {
        ana.target = bo;
        Command(ana, "CmdTradeRequestSend");
        Command(bo, "CmdTradeRequestAccept");
        TickBoth();
        Assert.Equal(Player.Trading, ana.state);
        Assert.Equal(Player.Trading, bo.state);
    }

    public static void Offer(Player p, params int[] inventoryIndices)
    {
        for (int i = 0; i < inventoryIndices.Length; i++) Command(p, "CmdTradeOfferItem", inventoryIndices[i], i);
    }

    /// <summary>Both lock; then first Bo accepts, then Ana.</summary>
    public void LockAndAcceptBoth()
    {
        Command(ana, "CmdTradeOfferLock");
        Command(bo, "CmdTradeOfferLock");
        Command(bo, "CmdTradeOfferAccept");
        Command(ana, "CmdTradeOfferAccept");
    }

    public static string Contents(Player p) =>
        string.Join(",", p.inventory.Select(s => s.amount == 0 ? "-" : s.item.name.Replace("Trade Test ", "", StringComparison.Ordinal) + " " + s.amount));

    public void Dispose()
    {
        log.Dispose();
        server.Stop();
        Player.onlinePlayers.Clear();
    }
}
