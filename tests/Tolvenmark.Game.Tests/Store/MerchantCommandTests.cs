/*
 * Sends the merchant commands for buying, selling and teleporting from Ana to the server world of
 * NpcWorld and checks her gold and inventory afterwards. The refusal tests share a pattern: a
 * row's callback spoils one condition of a deal, the state is copied, the command is sent, and
 * nothing may differ. NpcWorld supplies the merchant as her target, with Herb, Sword and an empty
 * entry for sale.
 */
namespace Tolvenmark.Game.Tests.Store;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Player;
using static Tolvenmark.Game.Tests.Store.ShopTemplates;
using PlayerComponent = Tolvenmark.Game.Player.Player;

[Collection(PlayerRegistries.Name)]
public class MerchantCommandTests
{
    /// <summary>
    /// 120 gold is the exact price, so this also shows that spending the last coin is allowed.
    /// </summary>
    [Fact]
    public void Buying_three_at_forty_costs_a_hundred_and_twenty()
    {
        using var f = new NpcWorld();
        f.ana.gold = 120;
        f.Command("CmdNpcBuyItem", 0, 3);
        Assert.Equal(0, f.ana.gold);
        Assert.Equal(3, f.ana.InventoryCount(new Item(Herb)));
    }

    /// <summary>
    /// Herb costs 40 and stacks to 10, so 11 is too many and 119 gold is one short of three. Index
    /// 2 is the empty entry and 3 lies past the end. Full stacks of Relic in all 15 slots leave no
    /// room.
    /// </summary>
    public static TheoryData<string, Action<NpcWorld>, int, int> BuyRefusals => new()
    {
        { "amount 0", f => { }, 0, 0 },
        { "above the stack limit", f => { }, 0, 11 },
        { "one gold short", f => f.ana.gold = 119, 0, 3 },
        { "index past the end", f => { }, 3, 1 },
        { "negative index", f => { }, -1, 1 },
        { "empty entry", f => { }, 2, 1 },
        { "no room", f => { for (int i = 0; i < 15; i++) f.Give(Relic, 5, i); }, 0, 3 },
        { "beyond interaction range + 2", f => f.Gap(3.01f), 0, 3 },
        { "not idle", f => f.ana.state = PlayerComponent.Dead, 0, 3 },
        { "dead merchant", f => f.npc.health = 0, 0, 3 },
        { "target is no npc", f => f.ana.target = f.ana, 0, 3 },
    };

    [Theory, MemberData(nameof(BuyRefusals))]
    public void Buy_refusals_change_nothing(string name, Action<NpcWorld> arrange, int index, int amount)
    {
        _ = name;
        using var f = new NpcWorld();
        f.ana.gold = 1000;
        // Runs after the gold is set, so a row can replace the 1000.
        arrange(f);
        var before = (f.ana.gold, f.ana.inventory.ToArray());
        f.Command("CmdNpcBuyItem", index, amount);
        Assert.Equal(before.gold, f.ana.gold);
        Assert.Equal(before.Item2, f.ana.inventory.ToArray());
    }

    /// <summary>
    /// Three herbs at a sell price of 7 give 21 gold.
    /// </summary>
    [Fact]
    public void Selling_a_whole_stack_empties_the_slot()
    {
        using var f = new NpcWorld();
        f.Give(Herb, 3, 4);
        f.Gap(3); // interaction range + 2 still serves
        f.Command("CmdNpcSellItem", 4, 3);
        Assert.Equal(21, f.ana.gold);
        Assert.Equal(0, f.ana.inventory[4].amount);
    }

    /// <summary>
    /// Relic has a sell price but is marked as not sellable, and index 15 is one past the last of
    /// Ana's slots.
    /// </summary>
    public static TheoryData<string, Action<NpcWorld>, int, int> SellRefusals => new()
    {
        { "more than the stack", f => f.Give(Herb, 3, 0), 0, 5 },
        { "amount 0", f => f.Give(Herb, 3, 0), 0, 0 },
        { "empty slot", f => { }, 0, 1 },
        { "index past the inventory", f => { }, 15, 1 },
        { "not sellable", f => f.Give(Relic, 3, 0), 0, 1 },
        { "summoned", f => f.ana.inventory[0] = new ItemSlot(new Item(Herb) { summoned = f.npc.netIdentity }, 3), 0, 1 },
        { "out of range", f => { f.Give(Herb, 3, 0); f.Gap(4); }, 0, 1 },
    };

    [Theory, MemberData(nameof(SellRefusals))]
    public void Sell_refusals_change_nothing(string name, Action<NpcWorld> arrange, int index, int amount)
    {
        _ = name;
        using var f = new NpcWorld();
        arrange(f);
        var before = f.ana.inventory.ToArray();
        f.Command("CmdNpcSellItem", index, amount);
        Assert.Equal(0, f.ana.gold);
        Assert.Equal(before, f.ana.inventory.ToArray());
    }

    /// <summary>
    /// With 400 gold the player pays what there is and ends at 0; with 1500 the full thousand is
    /// taken.
    /// </summary>
    [Theory]
    [InlineData(400, 0)]
    [InlineData(1500, 500)]
    public void A_teleport_costs_a_thousand_and_never_below_zero(long gold, long left)
    {
        using var f = new NpcWorld();
        f.npc.teleportTo = f.world.CreateObject("Harbour").transform;
        f.ana.gold = gold;
        f.Command("CmdNpcTeleport");
        Assert.Equal(left, f.ana.gold);
    }

    /// <summary>
    /// No destination is set here, so the price must not be charged either.
    /// </summary>
    [Fact]
    public void A_merchant_without_a_destination_takes_no_gold()
    {
        using var f = new NpcWorld();
        f.ana.gold = 1500;
        f.Command("CmdNpcTeleport");
        Assert.Equal(1500, f.ana.gold);
    }
}
