/*
 * Exercises the server commands behind looting and the free inventory grant: what they move, how
 * they round, and when they refuse. Most tests build an InventoryFixture, place a corpse, send a
 * command as Ana and compare both sides, so a refusal must leave player and monster unchanged. The
 * shared gold test uses PlayerHarness instead, because splitting gold needs several connected
 * players in one party. The classes share a collection since they touch process-wide player
 * registries.
 */
namespace Tolvenmark.Game.Tests.Inventory;

using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Net;
using Monster = Tolvenmark.Game.World.Monster;
using static Tolvenmark.Game.Tests.Inventory.InvItems;

[Collection(PlayerRegistries.Name)]
public class LootAndGrantTests
{
    [Fact]
    public void The_looter_takes_the_gold_and_the_monster_keeps_none()
    {
        using var f = new InventoryFixture();
        f.ana.gold = 5;
        var m = f.Corpse(10);
        f.Command("CmdTakeLootGold", m.netIdentity);
        Assert.Equal((15L, 0L), (f.ana.gold, m.gold));
    }

    [Fact]
    public void Equipment_loot_bonus_pays_what_the_loot_window_shows_in_whole_gold()
    {
        using var f = new InventoryFixture();
        // The bonus makes 10 gold worth 10 x 1.25 = 12.5; gold is a whole number, so the half is
        // dropped when it is paid.
        f.ana.equipment[3] = Slot(Helmet); // +0.25
        var m = f.Corpse(10);
        f.Command("CmdTakeLootGold", m.netIdentity);
        Assert.Equal(12, f.ana.gold); // 12.5 shown, 12 paid
    }

    /// <summary>
    /// Each entry breaks one condition of an otherwise valid request, so a failure points at that
    /// check. The text serves as the case's label in the test output.
    /// </summary>
    public static TheoryData<string, Action<InventoryFixture, Monster>> GoldRefusals => new()
    {
        { "the monster lives", (f, m) => m.health = 1 },
        { "the player trades", (f, m) => f.ana.state = Player.Trading },
        { "the player is dead", (f, m) => f.ana.state = Player.Dead },
    };

    [Theory]
    [MemberData(nameof(GoldRefusals))]
    public void Gold_is_not_taken(string why, Action<InventoryFixture, Monster> arrange)
    {
        _ = why;
        using var f = new InventoryFixture();
        var m = f.Corpse(10);
        m.MaxHealthForTests();
        // Runs after the maximum has been raised, because the living monster case sets health to
        // 1.
        arrange(f, m);
        f.Command("CmdTakeLootGold", m.netIdentity);
        Assert.Equal((0L, 10L), (f.ana.gold, m.gold));
    }

    [Fact]
    public void No_object_or_another_players_object_is_no_loot()
    {
        using var f = new InventoryFixture();
        var bo = f.Spawn("Bo");
        // Bo gets zero health and some gold, so he differs from a lootable corpse in being a
        // player.
        bo.health = 0;
        bo.gold = 10;
        // The explicit array sends one argument that is null. A bare null could be taken as the
        // argument array itself.
        f.ana.SendCommand("CmdTakeLootGold", new object?[] { null });
        f.Command("CmdTakeLootGold", bo.netIdentity);
        f.Command("CmdTakeLootItem", 0, bo.netIdentity);
        Assert.Equal((0L, 10L), (f.ana.gold, bo.gold));
    }

    [Fact]
    public void An_item_stack_moves_whole_and_the_looted_slot_keeps_its_record()
    {
        using var f = new InventoryFixture();
        var m = f.Corpse(0, default, Slot(Gem, 4), Slot(Rock, 2));
        f.ana.inventory[0] = Slot(Gem, 8);
        f.Command("CmdTakeLootItem", 0, m.netIdentity);
        // A gem stack holds 10: the 4 looted gems fill the 8 up to 10, and the other 2 open a new
        // slot.
        Assert.Equal(["Gem:10", "Gem:2"], f.Bag().Take(2).ToArray());
        // The emptied slot keeps the item's name with amount 0, so the slots behind it keep their
        // indexes.
        Assert.Equal((0, Gem.name), (m.inventory[0].amount, m.inventory[0].item.name));
    }

    [Fact]
    public void A_stack_that_fits_only_in_part_stays_whole_with_the_monster()
    {
        using var f = new InventoryFixture();
        var m = f.Corpse(0, default, Slot(Gem, 20));
        // Fourteen rocks leave one free slot of 15. It could take 10 of the 20 gems, but a stack
        // moves whole or not at all.
        for (int i = 0; i < 14; i++) f.ana.inventory[i] = Slot(Rock);
        f.Command("CmdTakeLootItem", 0, m.netIdentity);
        Assert.Equal(20, m.inventory[0].amount);
        Assert.Equal("-", f.Bag()[14]);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 0)]
    [InlineData(1, 0)]  // an empty slot
    [InlineData(0, 1)]  // the monster lives
    public void Item_loot_requests_out_of_order_are_refused(int index, int monsterHealth)
    {
        using var f = new InventoryFixture();
        // Two slots make 0 and 1 the valid indexes, so -1 and 2 fall just outside, while 1 is in
        // range but empty.
        var m = f.Corpse(0, default, Slot(Gem, 4), default);
        m.MaxHealthForTests();
        m.health = monsterHealth;
        f.Command("CmdTakeLootItem", index, m.netIdentity);
        Assert.Equal(4, m.inventory[0].amount);
        Assert.All(f.Bag(), s => Assert.Equal("-", s));
    }

    /// <summary>
    /// The grant needs level 50 exactly and a size of 15: levels 49 and 51 get nothing, and a size
    /// of 30 is not raised again. The refused rows move the time limit by 5 seconds too.
    /// </summary>
    [Theory]
    [InlineData(50, 15, 30)]
    [InlineData(49, 15, 15)]
    [InlineData(51, 15, 15)]
    [InlineData(50, 30, 30)]
    public void The_level_50_grant_adds_fifteen_slots_once_and_always_moves_the_limit(int level, int size, int expected)
    {
        using var f = new InventoryFixture();
        f.ana.level = level;
        f.ana.inventorySize = size;
        while (f.ana.inventory.Count < size) f.ana.inventory.Add(new ItemSlot());
        f.Command("CmdIncreaseInventory");
        Assert.Equal(expected, f.ana.inventorySize);
        Assert.Equal(expected, f.ana.inventory.Count);
        Assert.Equal(f.now + 5, f.ana.nextRiskyActionTime);
    }

    [Fact]
    public void The_grant_waits_for_the_rate_limit()
    {
        using var f = new InventoryFixture();
        f.ana.level = 50;
        // One second before the limit the command does nothing and leaves the limit as it was.
        // Once the clock equals it, the first call succeeds, and the second must not add slots
        // again.
        f.ana.nextRiskyActionTime = f.now + 1;
        f.Command("CmdIncreaseInventory");
        Assert.Equal(15, f.ana.inventory.Count);
        Assert.Equal(f.now + 1, f.ana.nextRiskyActionTime);
        f.now += 1;
        f.Command("CmdIncreaseInventory");
        f.Command("CmdIncreaseInventory");
        Assert.Equal(30, f.ana.inventory.Count);
    }
}

/// <summary>Three party members whose clients observe one another, sharing gold.</summary>
[Collection(PlayerRegistries.Name)]
public class SharedLootTests
{
    /// <summary>
    /// Ten gold among three is 3.33 each, rounded up to 4, so 12 is paid out in all. Without
    /// sharing, the looter gets the full 10.
    /// </summary>
    [Theory]
    [InlineData(true, 4, 4)]
    [InlineData(false, 10, 0)]
    public void Three_members_in_proximity_share_ten_gold_rounded_up(bool shareGold, long anaGets, long othersGet)
    {
        using var h = new PlayerHarness();
        h.AddClient("Ana");
        h.AddClient("Bo");
        h.AddClient("Cy");
        h.Pump(5);
        var party = new Party { members = ["Ana", "Bo", "Cy"], shareGold = shareGold };
        foreach (var n in new[] { "Ana", "Bo", "Cy" })
        {
            var p = h.ServerPlayer(n);
            // All three hold the same party object, so the looter's share setting and member list
            // apply to everyone.
            p.party = party;
            p.health = 100;
            p.state = Player.Idle;
        }
        var ana = h.ServerPlayer("Ana");

        var go = h.serverWorld.CreateObject("Corpse");
        go.AddComponent<NetworkIdentity>();
        var m = go.AddComponent<Monster>();
        go.SetActive(false);
        m.health = 0;
        m.gold = 10;

        ana.SendCommand("CmdTakeLootGold", m.netIdentity);
        Assert.Equal(anaGets, ana.gold);
        Assert.Equal(othersGet, h.ServerPlayer("Bo").gold);
        Assert.Equal(othersGet, h.ServerPlayer("Cy").gold);
        Assert.Equal(0, m.gold);
    }
}

/// <summary>
/// Call this before setting a corpse's health above 0, as the maximum has to allow the value first.
/// </summary>
static class MonsterTestExtensions
{
    /// <summary>Gives the corpse room for health above 0 (its maximum is level based).</summary>
    public static void MaxHealthForTests(this Monster m) => m._healthMax = new LevelBasedInt(100, 0);
}
