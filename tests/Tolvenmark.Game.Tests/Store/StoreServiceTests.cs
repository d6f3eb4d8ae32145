/*
 * Tests the store commands on the server: event ticket, inventory slots, stat reset, item mall,
 * gems, coupon and rename. Each test sets up a fresh NpcWorld, sends a command as the player Ana,
 * and reads coins, inventory, database calls and log lines afterwards. Refusals are table-driven:
 * a row's action spoils one condition of a request that would otherwise succeed. Much of what is
 * checked is order, since some commands write their order line or move the shared
 * nextRiskyActionTime before they refuse, and others do not.
 */
namespace Tolvenmark.Game.Tests.Store;

using Tolvenmark.Engine;
using Tolvenmark.Game.Client.Platform;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Player;
using static Tolvenmark.Game.Tests.Store.ShopTemplates;
using PlayerComponent = Tolvenmark.Game.Player.Player;

[Collection(PlayerRegistries.Name)]
public class StoreServiceTests
{
    const string TicketLine = "[ORDER] Ana has tried to buy event ticket";

    [Fact]
    public void An_event_ticket_costs_1250_coins_and_saves_at_once()
    {
        using var f = new NpcWorld();
        f.ana.eventTicketItem = Ticket;
        f.ana.coins = 1250;
        f.Command("CmdBuyEventTicket");
        Assert.Equal(0, f.ana.coins);
        Assert.Equal(1, f.ana.InventoryCount(new Item(Ticket)));
        // The save happens within the command, so paid coins and the ticket are stored together
        // instead of waiting for a later save.
        Assert.Equal(["Ana"], f.db.saves);
        Assert.Equal([TicketLine], f.LogFile());
    }

    /// <summary>
    /// Each action runs after the player has been given a ticket item and 2000 coins, so it breaks
    /// one condition alone. 1249 is one coin short of the price, and the loop fills all 15 slots.
    /// </summary>
    public static TheoryData<string, Action<NpcWorld>> TicketRefusals => new()
    {
        { "1249 coins", f => f.ana.coins = 1249 },
        { "inventory full", f => { for (int i = 0; i < 15; i++) f.Give(Relic, 5, i); } },
        { "dead", f => f.ana.health = 0 },
    };

    [Theory, MemberData(nameof(TicketRefusals))]
    public void Ticket_refusals_write_no_order_line(string name, Action<NpcWorld> arrange)
    {
        _ = name;
        using var f = new NpcWorld();
        f.ana.eventTicketItem = Ticket;
        f.ana.coins = 2000;
        arrange(f);
        // Read after the arrangement, because a row may itself change the coins.
        long coins = f.ana.coins;
        f.Command("CmdBuyEventTicket");
        Assert.Equal(coins, f.ana.coins);
        Assert.Equal(0, f.ana.InventoryCount(new Item(Ticket)));
        Assert.Empty(f.db.saves);
        // Written after the checks: a refused request, repeated, cannot fill the log.
        Assert.Empty(f.LogFile());
    }

    [Fact]
    public void Slots_sell_up_to_75_and_every_try_moves_the_limit()
    {
        using var f = new NpcWorld();
        f.ana.coins = 1000;
        f.ana.inventorySize = 60;
        // The world starts with 15 slots. The size and the slot list must agree, so 45 empty slots
        // are added to match a size of 60.
        for (int i = 15; i < 60; i++) f.ana.inventory.Add(new ItemSlot());
        f.Command("CmdBuyInventorySlots");
        // One purchase adds 15 slots for 250 coins: 60 becomes 75 and 1000 becomes 750.
        Assert.Equal((75, 75, 750L), (f.ana.inventorySize, f.ana.inventory.Count, f.ana.coins));
        Assert.Equal(f.now + 5, f.ana.nextRiskyActionTime);

        // Moves the clock to the end of the wait, so the second try is refused for the size of 75
        // and not for the limit. It still writes its line and starts a new wait, but takes no
        // coins and saves nothing, hence two lines and one save.
        f.now += 5;
        f.Command("CmdBuyInventorySlots");
        Assert.Equal((75, 750L), (f.ana.inventorySize, f.ana.coins));
        Assert.Equal(f.now + 5, f.ana.nextRiskyActionTime);
        Assert.Equal(2, f.LogFile().Count(l => l == "[ORDER] Ana has tried to buy inventory slot"));
        Assert.Single(f.db.saves);
    }

    /// <summary>
    /// The opposite order to the ticket: the line is written before the wait is checked. A try
    /// refused by the wait leaves the limit where it was, so repeating it does not prolong the
    /// wait.
    /// </summary>
    [Fact]
    public void Slots_while_the_limit_runs_are_refused_after_the_line()
    {
        using var f = new NpcWorld();
        f.ana.coins = 1000;
        f.ana.nextRiskyActionTime = f.now + 1;
        f.Command("CmdBuyInventorySlots");
        Assert.Equal((15, 1000L), (f.ana.inventorySize, f.ana.coins));
        Assert.Equal(f.now + 1, f.ana.nextRiskyActionTime);
        Assert.Single(f.LogFile());
    }

    [Fact]
    public void A_reset_frees_every_point_and_waits_an_hour_silently()
    {
        using var f = new NpcWorld();
        f.ana.coins = 600;
        f.ana.damageDb = 2; f.ana.defenseDb = 1; f.ana.accuracy = 3; f.ana.stamina = 1; f.ana.energy = 1; f.ana.blockRange = 2;
        f.Command("CmdResetStats");
        Assert.Equal((0, 0, 0L, 0, 0, 0), (f.ana.damageDb, f.ana.defenseDb, f.ana.accuracy, f.ana.stamina, f.ana.energy, f.ana.blockRange));
        // 600 coins less the price of 250 leave 350, and the next reset opens 3600 seconds later.
        Assert.Equal((350L, f.now + 3600), (f.ana.coins, f.ana.nextStatResetEnd));
        Assert.Equal(["Ana"], f.db.saves);

        // One second short of the hour. The point set again below must survive, and the single log
        // line is the one from the first reset.
        f.now += 3599;
        f.ana.damageDb = 2;
        f.Command("CmdResetStats");
        Assert.Equal(2, f.ana.damageDb);
        Assert.Single(f.LogFile()); // no line within the hour
    }

    /// <summary>
    /// The first row is one coin short with a living player; the second has the exact price but no
    /// health. Unlike a reset within the hour, both of these write the order line before they are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(249, 1)]
    [InlineData(250, 0)]
    public void A_reset_needs_250_coins_and_life(long coins, int healthLeft)
    {
        using var f = new NpcWorld();
        f.ana.coins = coins;
        f.ana.damageDb = 2;
        if (healthLeft == 0) f.ana.health = 0;
        f.Command("CmdResetStats");
        Assert.Equal(2, f.ana.damageDb);
        Assert.Equal(["[ORDER] Ana has tried to reset stats"], f.LogFile());
    }

    /// <summary>
    /// Two pages for the index checks: page 0 holds the priced Sword and the Free item, and page 1
    /// is empty, so that even item 0 lies past its end.
    /// </summary>
    static void Mall(NpcWorld f) => f.ana.itemMallCategories =
    [
        new ItemMallCategory { category = "Weapons", items = [Sword, Free] },
        new ItemMallCategory { category = "Empty", items = [] },
    ];

    [Fact]
    public void An_item_mall_purchase_takes_the_price_and_logs()
    {
        using var f = new NpcWorld();
        Mall(f);
        f.ana.coins = 300;
        using var logged = Log.CaptureThisThread();
        f.Command("CmdUnlockItem", 0, 0);
        Assert.Equal(0, f.ana.coins);
        Assert.Equal(1, f.ana.InventoryCount(new Item(Sword)));
        Assert.Contains(logged.Entries, e => e.Message == "Ana unlocked QS Sword");
        // A mall purchase leaves saving to a later time, where the ticket saves at once.
        Assert.Empty(f.db.saves);
    }

    /// <summary>
    /// The indexes come from the client, so both ends are covered: with two categories, 2 is the
    /// first index past the end and -1 lies below the start. An item priced 0 is not for sale, and
    /// 299 is one coin below the Sword's price of 300.
    /// </summary>
    public static TheoryData<string, Action<NpcWorld>, int, int> MallRefusals => new()
    {
        { "category equal to the count", f => { }, 2, 0 },
        { "negative category", f => { }, -1, 0 },
        { "item past the page", f => { }, 1, 0 },
        { "price 0", f => { }, 0, 1 },
        { "too few coins", f => f.ana.coins = 299, 0, 0 },
        { "dead", f => f.ana.health = 0, 0, 0 },
        { "no room", f => { for (int i = 0; i < 15; i++) f.Give(Relic, 5, i); }, 0, 0 },
    };

    [Theory, MemberData(nameof(MallRefusals))]
    public void Mall_refusals_change_nothing(string name, Action<NpcWorld> arrange, int category, int item)
    {
        _ = name;
        using var f = new NpcWorld();
        Mall(f);
        f.ana.coins = 1000;
        arrange(f);
        long coins = f.ana.coins;
        f.Command("CmdUnlockItem", category, item);
        Assert.Equal(coins, f.ana.coins);
        // Adding both counts covers the Free item too, which the price 0 row asks for.
        Assert.Equal(0, f.ana.InventoryCount(new Item(Sword)) + f.ana.InventoryCount(new Item(Free)));
    }

    [Fact]
    public void A_confirmed_receipt_credits_once_and_records_the_order()
    {
        using var f = new NpcWorld();
        f.verifier.valid["r1"] = new ConfirmedPurchase("gems_1313", "t1", 1313);
        f.Command("CmdBuyGems", 1313, "r1");
        Assert.Equal(1313, f.ana.coins);
        Assert.Equal([("Ana", 1313)], f.db.orders);

        // Past the wait, so the receipt is turned down because it was already credited. The
        // refused try still starts a new wait.
        f.now += 5;
        f.Command("CmdBuyGems", 1313, "r1");
        Assert.Equal(1313, f.ana.coins);
        Assert.Equal(f.now + 5, f.ana.nextRiskyActionTime);
    }

    /// <summary>
    /// The last value places the second command relative to the end of the wait. At 0 the wait has
    /// just run out, so the receipt or the amount decides. At -4.9 the clock stands 0.1 seconds
    /// after the first try, with 4.9 still to wait.
    /// </summary>
    public static TheoryData<string, int, string, double> GemRefusals => new()
    {
        { "unknown receipt", 250, "forged", 0 },
        { "amount other than the pack's", 6750, "r1", 0 },
        { "forged within the wait", 250, "forged", -4.9 },
    };

    [Theory, MemberData(nameof(GemRefusals))]
    public void Gem_refusals_credit_nothing(string name, int gems, string receipt, double limitFromNow)
    {
        _ = name;
        using var f = new NpcWorld();
        f.verifier.valid["r1"] = new ConfirmedPurchase("gems_250", "t1", 250);
        f.Command("CmdBuyGems", 250, "r0"); // an earlier try sets the limit to now + 5
        f.now += 5 + limitFromNow;
        f.Command("CmdBuyGems", gems, receipt);
        Assert.Equal(0, f.ana.coins);
        Assert.Empty(f.db.orders);
        // The wrong amount row uses a valid receipt. It must not be marked as credited, or the
        // player could no longer redeem it for its real 250 coins.
        Assert.Empty(f.verifier.credited);
    }

    /// <summary>
    /// The counterpart to the forged row at the same moment: a receipt that verifies is for money
    /// already paid, so the wait does not hold it back.
    /// </summary>
    [Fact]
    public void A_verified_receipt_within_the_wait_is_still_credited()
    {
        using var f = new NpcWorld();
        f.verifier.valid["r1"] = new ConfirmedPurchase("gems_250", "t1", 250);
        f.Command("CmdBuyGems", 250, "r0"); // an earlier try sets the limit to now + 5
        f.now += 0.1;
        f.Command("CmdBuyGems", 250, "r1");
        Assert.Equal(250, f.ana.coins);
        Assert.Equal([("Ana", 250)], f.db.orders);
    }

    [Fact]
    public void A_failed_purchase_is_logged_on_one_line_without_the_shared_limit()
    {
        using var f = new NpcWorld();
        // Far ahead of the clock, so the line could not appear if this command obeyed the limit.
        f.ana.nextRiskyActionTime = f.now + 100;
        f.Command("CmdBuyGemsFail", "gems_250 // UserCancelled");
        Assert.Equal(["[ORDER] Ana order failed to process: gems_250 // UserCancelled"], f.LogFile());
    }

    [Fact]
    public void A_coupon_is_logged_and_moves_the_limit()
    {
        using var f = new NpcWorld();
        using var logged = Log.CaptureThisThread();
        f.Command("CmdEnterCoupon", "SPRING");
        Assert.Contains(logged.Entries, e => e.Message == "coupon: SPRING => Ana@100");
        Assert.Equal(105, f.ana.nextRiskyActionTime);
        // Sent without moving the clock, so it falls within the wait and leaves no log entry.
        f.Command("CmdEnterCoupon", "AGAIN");
        Assert.DoesNotContain(logged.Entries, e => e.Message.Contains("AGAIN", StringComparison.Ordinal));
    }

    [Fact]
    public void A_rename_moves_name_registry_and_coins_and_saves()
    {
        using var f = new NpcWorld();
        f.db.taken.Add("Ana");
        f.ana.coins = 1000;
        f.Command("CmdNameChange", "Ana", "Anna");
        Assert.Equal("Anna", f.ana.name);
        // The rename costs 970 coins.
        Assert.Equal(30, f.ana.coins);
        // The registry is keyed by name. The player must be found under the new key and be gone
        // from the old one, or lookups by name would miss it or find it twice.
        Assert.Same(f.ana, PlayerComponent.onlinePlayers["Anna"]);
        Assert.False(PlayerComponent.onlinePlayers.ContainsKey("Ana"));
        Assert.Equal([("Ana", "Anna")], f.db.renames);
        Assert.Equal(["Anna"], f.db.saves);
        Assert.Equal(["[ORDER] Anna has tried to NC from Ana"], f.LogFile());
    }

    /// <summary>
    /// The names in a request are the client's claim, so the old one must match the caller. A name
    /// that differs from a taken one only in letter case counts as taken. 969 is one coin short,
    /// and in the last row the database itself declines the rename, which must cost nothing.
    /// </summary>
    public static TheoryData<string, Action<NpcWorld>, string, string> RenameRefusals => new()
    {
        { "taken in other letter case", f => f.db.taken.Add("BORIS"), "Ana", "boris" },
        { "old name not the callers", f => { }, "Bo", "Boris" },
        { "two letters", f => { }, "Ana", "Bo" },
        { "a hyphen", f => { }, "Ana", "An-na" },
        { "969 coins", f => f.ana.coins = 969, "Ana", "Boris" },
        { "the database cannot", f => f.db.renameWorks = false, "Ana", "Boris" },
    };

    [Theory, MemberData(nameof(RenameRefusals))]
    public void Rename_refusals_write_the_line_and_move_the_limit(string name, Action<NpcWorld> arrange, string oldName, string newName)
    {
        _ = name;
        using var f = new NpcWorld();
        f.ana.coins = 1000;
        arrange(f);
        long coins = f.ana.coins;
        f.Command("CmdNameChange", oldName, newName);
        Assert.Equal("Ana", f.ana.name);
        Assert.Equal(coins, f.ana.coins);
        Assert.Empty(f.db.saves);
        Assert.Equal(f.now + 5, f.ana.nextRiskyActionTime);
        // The line repeats both names as they were sent, even when the old one is not the
        // caller's.
        Assert.Equal(["[ORDER] " + newName + " has tried to NC from " + oldName], f.LogFile());
    }
}
