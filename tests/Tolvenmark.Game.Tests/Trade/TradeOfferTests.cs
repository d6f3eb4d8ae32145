/*
 * Drives the trade-offer commands against a two-player server and checks what each one may write
 * into the sender's offer. Trading() supplies a running trade with known inventories, and a test
 * then sends commands and compares tradeOfferGold, tradeOfferItems or tradeStatus. An offer slot
 * holds an inventory index, with -1 for empty, so the items stay in the inventory while offered.
 * Refusals show only as unchanged state, which is why tests put a recognisable value in place
 * first.
 */
namespace Tolvenmark.Game.Tests.Trade;

using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Player;
using static TradeFixture;

/// <summary>
/// xunit does not run classes of one collection in parallel with each other, which matters because
/// the fixture clears and refills the static Player.onlinePlayers.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class TradeOfferTests
{
    /// <summary>
    /// Gives Ana Ore in slot 0, Herb in slot 1 and the untradable ring in slot 2, leaving 3 to 5
    /// empty; the refusal rows depend on this layout. The caller owns the fixture and must dispose
    /// it.
    /// </summary>
    static TradeFixture Trading()
    {
        var f = new TradeFixture();
        Give(f.ana, 0, TradeItems.Ore, 3);
        Give(f.ana, 1, TradeItems.Herb, 2);
        Give(f.ana, 2, TradeItems.Bound, 1);
        f.StartTrade();
        return f;
    }

    [Theory]
    [InlineData(0L, true)]
    [InlineData(1000L, true)]
    [InlineData(1001L, false)]
    [InlineData(-1L, false)]
    public void Gold_offers_stay_within_the_own_gold(long amount, bool accepted)
    {
        using var f = Trading();
        // Starting from 7 separates a refusal, which leaves 7, from an accepted offer of 0.
        f.ana.tradeOfferGold = 7;
        Command(f.ana, "CmdTradeOfferGold", amount);
        Assert.Equal(accepted ? amount : 7, f.ana.tradeOfferGold);
    }

    [Fact]
    public void An_item_offer_fills_the_named_offer_slot_and_a_clear_empties_it()
    {
        using var f = Trading();
        Command(f.ana, "CmdTradeOfferItem", 1, 4);
        Assert.Equal(new[] { -1, -1, -1, -1, 1, -1 }, f.ana.tradeOfferItems);
        Command(f.ana, "CmdTradeOfferItem", 0, 4);
        Assert.Equal(0, f.ana.tradeOfferItems[4]);
        Command(f.ana, "CmdTradeOfferItemClear", 4);
        Assert.Equal(Enumerable.Repeat(-1, 6), f.ana.tradeOfferItems);
    }

    /// <summary>
    /// Each row spoils one condition of an offer that would otherwise succeed, through its arrange
    /// step or through its two indices (inventory index, then offer slot). The last row clears the
    /// partner name and ticks, so Ana leaves the trading state first.
    /// </summary>
    public static TheoryData<string, Action<TradeFixture>, int, int> RefusedItemOffers => new()
    {
        { "offer slot below range", f => { }, 0, -1 },
        { "offer slot past the six", f => { }, 0, 6 },
        { "inventory index already offered", f => Command(f.ana, "CmdTradeOfferItem", 0, 1), 0, 0 },
        { "inventory index below range", f => { }, -1, 0 },
        { "inventory index past the inventory", f => { }, TradeFixture.InventorySize, 0 },
        { "empty inventory slot", f => { }, 3, 0 },
        { "item not tradable", f => { }, 2, 0 },
        { "summoned item", f => { var s = f.ana.inventory[0]; s.item.summoned = f.bo.netIdentity; f.ana.inventory[0] = s; }, 0, 0 },
        { "offer locked", f => Command(f.ana, "CmdTradeOfferLock"), 0, 0 },
        { "not trading", f => { f.ana.tradeRequestFrom = ""; Tick(f.ana); }, 0, 0 },
    };

    [Theory, MemberData(nameof(RefusedItemOffers))]
    public void Refused_item_offers_leave_the_offer_slot_as_it_was(string name, Action<TradeFixture> arrange, int inventoryIndex, int offerIndex)
    {
        _ = name;
        using var f = Trading();
        arrange(f);
        // Taken after arrange, because one row already puts inventory index 0 into offer slot 1.
        var before = f.ana.tradeOfferItems.ToArray();
        Command(f.ana, "CmdTradeOfferItem", inventoryIndex, offerIndex);
        Assert.Equal(before, f.ana.tradeOfferItems);
    }

    [Theory]
    [InlineData("CmdTradeOfferGold")]
    [InlineData("CmdTradeOfferItemClear")]
    public void A_locked_offer_cannot_change(string command)
    {
        using var f = Trading();
        Command(f.ana, "CmdTradeOfferItem", 0, 0);
        Command(f.ana, "CmdTradeOfferLock");
        if (command == "CmdTradeOfferGold") Command(f.ana, command, 5L);
        else Command(f.ana, command, 0);
        Assert.Equal(0, f.ana.tradeOfferGold);
        // The 0 is the offered inventory index; a clear that got through would have left -1.
        Assert.Equal(0, f.ana.tradeOfferItems[0]);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void Clearing_an_offer_slot_out_of_range_is_refused(int offerIndex)
    {
        using var f = Trading();
        Command(f.ana, "CmdTradeOfferItem", 0, 5);
        Command(f.ana, "CmdTradeOfferItemClear", offerIndex);
        Assert.Equal(0, f.ana.tradeOfferItems[5]);
    }

    [Fact]
    public void Locking_needs_a_trade_and_brings_an_accepted_offer_back_to_locked()
    {
        using var f = new TradeFixture();
        Command(f.ana, "CmdTradeOfferLock");
        Assert.Equal(TradeStatus.Free, f.ana.tradeStatus);

        f.StartTrade();
        Command(f.ana, "CmdTradeOfferLock");
        Command(f.bo, "CmdTradeOfferLock");
        // Accepting works here because both sides are locked; locking again then takes Ana back
        // one step.
        Command(f.ana, "CmdTradeOfferAccept");
        Assert.Equal(TradeStatus.Accepted, f.ana.tradeStatus);
        Command(f.ana, "CmdTradeOfferLock");
        Assert.Equal(TradeStatus.Locked, f.ana.tradeStatus);
    }

    [Fact]
    public void Predicates_count_offer_slots_and_the_room_a_side_needs()
    {
        using var f = Trading();
        Give(f.bo, 0, TradeItems.Ore, 1);
        Offer(f.ana, 0, 1);
        Command(f.bo, "CmdTradeOfferItem", 0, 3);
        Assert.Equal(2, f.ana.TradeOfferItemSlotAmount());
        Assert.Equal(1, f.bo.TradeOfferItemSlotAmount());
        // Ana gives two slots and receives one, so she needs no extra room; Bo gives one and
        // receives two, so he needs one more.
        Assert.Equal(0, f.ana.InventorySlotsNeededForTrade());
        Assert.Equal(1, f.bo.InventorySlotsNeededForTrade());
        Assert.True(f.ana.IsTradeOfferStillValid());

        // The offer still names index 1, but with amount 0 nothing is left there to hand over, so
        // the whole offer turns invalid.
        var s = f.ana.inventory[1];
        s.amount = 0;
        f.ana.inventory[1] = s;
        Assert.False(f.ana.IsTradeOfferStillValid());
    }
}
