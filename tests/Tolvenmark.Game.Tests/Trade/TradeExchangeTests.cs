/*
 * Tests the last stage of a trade between Ana and Bo, from locked offers to the exchange.
 * TradeFixture supplies both players with 1000 gold each and the steps to start, lock and accept;
 * offers name inventory slots, and inventories are compared as text, one entry per slot with a
 * dash for an empty one. A player must lock before accepting, the first accept only marks that
 * side, and the second checks both offers and carries out the exchange. Several tests stop between
 * these steps to change something the second accept must notice.
 */
namespace Tolvenmark.Game.Tests.Trade;

using System.Numerics;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Player;
using static TradeFixture;

[Collection(PlayerRegistries.Name)]
public class TradeExchangeTests
{
    /// <summary>
    /// Both requests are cleared within the final command, so they are checked before the tick. The
    /// tick then lets each player leave the trading state, after which the six offer entries are
    /// back at -1, meaning no slot offered.
    /// </summary>
    static void AssertTradeOver(TradeFixture f)
    {
        Assert.Equal("", f.ana.tradeRequestFrom);
        Assert.Equal("", f.bo.tradeRequestFrom);
        f.TickBoth();
        Assert.Equal(Player.Idle, f.ana.state);
        Assert.Equal(Player.Idle, f.bo.state);
        Assert.Equal(Enumerable.Repeat(-1, 6), f.ana.tradeOfferItems);
        Assert.Equal(TradeStatus.Free, f.bo.tradeStatus);
    }

    [Fact]
    public void Second_accept_moves_items_into_the_first_empty_slots_and_swaps_the_gold()
    {
        using var f = new TradeFixture();
        Give(f.ana, 0, TradeItems.Ore, 3);
        Give(f.ana, 2, TradeItems.Herb, 2);
        Give(f.bo, 0, TradeItems.Herb, 5);
        Give(f.bo, 1, TradeItems.Ore, 1);
        f.StartTrade();
        Offer(f.ana, 2);
        Command(f.ana, "CmdTradeOfferGold", 100L);
        Offer(f.bo, 1, 0);
        Command(f.bo, "CmdTradeOfferGold", 40L);

        f.LockAndAcceptBoth();

        // Items arrive in the order they were offered, and offered slots are emptied first. Bo
        // offered slot 1 and then slot 0, so Ore 1 goes to Ana's free slot 1 and Herb 5 to slot 2,
        // which her own Herb 2 has just left.
        Assert.Equal("Ore 3,Ore 1,Herb 5,-,-,-", Contents(f.ana));
        Assert.Equal("Herb 2,-,-,-,-,-", Contents(f.bo));
        Assert.Equal(1000 - 100 + 40, f.ana.gold);
        Assert.Equal(1000 - 40 + 100, f.bo.gold);
        // LockAndAcceptBoth lets Bo accept before Ana, so the exchange runs in Ana's command.
        Assert.Contains("first accept by Bo", f.Lines);
        Assert.Contains("second accept by Ana", f.Lines);
        Assert.DoesNotContain("item trade problem", f.Lines);
        AssertTradeOver(f);
    }

    [Fact]
    public void An_accept_while_the_partner_is_still_free_changes_nothing()
    {
        using var f = new TradeFixture();
        f.StartTrade();
        Command(f.ana, "CmdTradeOfferLock");
        Command(f.ana, "CmdTradeOfferAccept");
        Assert.Equal(TradeStatus.Locked, f.ana.tradeStatus);
        Assert.DoesNotContain(f.Lines, l => l.Contains("accept by", StringComparison.Ordinal));
    }

    /// <summary>
    /// Ana's offer is still free in the first case and already accepted in the second; neither
    /// state is locked. Bo has locked in both, so the refusal is due to Ana's own status. A second
    /// accept by the same player must not stand in for the partner's.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Accepting_needs_an_own_locked_offer(bool acceptedAlready)
    {
        using var f = new TradeFixture();
        f.StartTrade();
        Command(f.bo, "CmdTradeOfferLock");
        if (acceptedAlready)
        {
            Command(f.ana, "CmdTradeOfferLock");
            Command(f.ana, "CmdTradeOfferAccept");
        }
        int lines = f.Lines.Count();
        Command(f.ana, "CmdTradeOfferAccept");
        Assert.Equal(lines, f.Lines.Count());
        Assert.Equal("Bo", f.ana.tradeRequestFrom);
    }

    [Fact]
    public void A_relock_after_accepting_makes_the_partners_accept_a_first_one()
    {
        using var f = new TradeFixture();
        Give(f.ana, 0, TradeItems.Ore, 1);
        f.StartTrade();
        Offer(f.ana, 0);
        Command(f.ana, "CmdTradeOfferLock");
        Command(f.bo, "CmdTradeOfferLock");
        Command(f.ana, "CmdTradeOfferAccept");
        // Locking again takes Ana from accepted back to locked. Bo's accept then finds no accepted
        // partner and counts as the first, so the Ore stays until Ana accepts once more.
        Command(f.ana, "CmdTradeOfferLock");
        Command(f.bo, "CmdTradeOfferAccept");
        Assert.Equal(TradeStatus.Accepted, f.bo.tradeStatus);
        Assert.Equal("Ore 1,-,-,-,-,-", Contents(f.ana));
        Assert.Contains("first accept by Bo", f.Lines);

        Command(f.ana, "CmdTradeOfferAccept");
        Assert.Equal("Ore 1,-,-,-,-,-", Contents(f.bo));
        AssertTradeOver(f);
    }

    /// <summary>
    /// Ana holds Ore 1 to Ore 6 in six slots and offers slots 1, 3 and 5. With no free slot
    /// beforehand, the trade fits only because room is counted after the offered items leave. Bo's
    /// Herb 9 then takes slot 1, the first one freed.
    /// </summary>
    [Fact]
    public void A_full_inventory_takes_as_many_items_as_its_own_offer_frees()
    {
        using var f = new TradeFixture();
        for (int i = 0; i < InventorySize; i++) Give(f.ana, i, TradeItems.Ore, i + 1);
        Give(f.bo, 4, TradeItems.Herb, 9);
        f.StartTrade();
        Offer(f.ana, 1, 3, 5);
        Offer(f.bo, 4);
        f.LockAndAcceptBoth();
        Assert.Equal("Ore 1,Herb 9,Ore 3,-,Ore 5,-", Contents(f.ana));
        Assert.Equal("Ore 2,Ore 4,Ore 6,-,-,-", Contents(f.bo));
        AssertTradeOver(f);
    }

    /// <summary>
    /// Ana has two free slots and offers gold alone, so Bo's three items do not fit. Nothing moves,
    /// not even the gold, yet the trade still ends. The invalid offer message is absent because
    /// both offers were valid in themselves.
    /// </summary>
    [Fact]
    public void Too_little_room_ends_the_trade_without_exchange_or_message()
    {
        using var f = new TradeFixture();
        for (int i = 0; i < 4; i++) Give(f.ana, i, TradeItems.Ore, 1);
        for (int i = 0; i < 3; i++) Give(f.bo, i, TradeItems.Herb, 1);
        f.StartTrade();
        Offer(f.bo, 0, 1, 2);
        Command(f.ana, "CmdTradeOfferGold", 10L);
        f.LockAndAcceptBoth();
        Assert.Equal("Ore 1,Ore 1,Ore 1,Ore 1,-,-", Contents(f.ana));
        Assert.Equal("Herb 1,Herb 1,Herb 1,-,-,-", Contents(f.bo));
        Assert.Equal(1000, f.ana.gold);
        Assert.DoesNotContain("trade canceled (invalid offer)", f.Lines);
        AssertTradeOver(f);
    }

    /// <summary>
    /// Both changes come after the offers were locked. Ana keeps 50 gold against an offer of 100,
    /// or Bo's offered slot becomes empty. The slot is changed through a local variable and written
    /// back to the list.
    /// </summary>
    public static TheoryData<string, Action<TradeFixture>> InvalidatedOffers => new()
    {
        { "gold lost before the second accept", f => f.ana.gold = 50 },
        { "offered slot emptied", f => { var s = f.bo.inventory[0]; s.amount = 0; f.bo.inventory[0] = s; } },
    };

    [Theory, MemberData(nameof(InvalidatedOffers))]
    public void An_offer_that_is_no_longer_valid_cancels_the_trade(string name, Action<TradeFixture> invalidate)
    {
        _ = name;
        using var f = new TradeFixture();
        Give(f.bo, 0, TradeItems.Herb, 2);
        f.StartTrade();
        Command(f.ana, "CmdTradeOfferGold", 100L);
        Offer(f.bo, 0);
        Command(f.ana, "CmdTradeOfferLock");
        Command(f.bo, "CmdTradeOfferLock");
        Command(f.bo, "CmdTradeOfferAccept");
        invalidate(f);
        // Read after the change, since one of the rows alters Ana's gold itself.
        long anaGold = f.ana.gold, boGold = f.bo.gold;
        Command(f.ana, "CmdTradeOfferAccept");
        Assert.Contains("trade canceled (invalid offer)", f.Lines);
        Assert.Equal(anaGold, f.ana.gold);
        Assert.Equal(boGold, f.bo.gold);
        Assert.Equal("-,-,-,-,-,-", Contents(f.ana));
        AssertTradeOver(f);
    }

    [Fact]
    public void A_partner_who_left_for_another_trade_keeps_its_offer_from_us()
    {
        using var f = new TradeFixture();
        var cid = f.Spawn("Cid", new Vector2(0, 3));
        Give(f.bo, 0, TradeItems.Herb, 4);
        f.StartTrade();
        // Bo is stunned out of the trade; Ana still names Bo and stays trading.
        f.bo.stunTimeEnd = f.now + 1;
        f.TickBoth();
        // Two seconds take the clock past the stun of one second, so this tick brings Bo back to
        // idle and free for a new trade.
        f.now += 2;
        f.TickBoth();
        Assert.Equal(Player.Idle, f.bo.state);
        Assert.Equal(Player.Trading, f.ana.state);

        // Bo now trades with Cid and accepts first, so his status reads accepted while Ana still
        // names him as her partner.
        cid.target = f.bo;
        Command(cid, "CmdTradeRequestSend");
        Command(f.bo, "CmdTradeRequestAccept");
        Tick(f.bo);
        Tick(cid);
        Offer(f.bo, 0);
        Command(f.bo, "CmdTradeOfferLock");
        Command(cid, "CmdTradeOfferLock");
        Command(f.bo, "CmdTradeOfferAccept");
        Assert.Equal(TradeStatus.Accepted, f.bo.tradeStatus);

        // Judged by Bo's status alone, Ana's accept would be the second one and would take his
        // Herb. The exchange must also require that Bo names Ana, and he names Cid, so nothing
        // moves and his new trade goes on.
        Command(f.ana, "CmdTradeOfferLock");
        Command(f.ana, "CmdTradeOfferAccept");
        Assert.Equal("Herb 4,-,-,-,-,-", Contents(f.bo));
        Assert.Equal("-,-,-,-,-,-", Contents(f.ana));
        Assert.Equal("Cid", f.bo.tradeRequestFrom);
    }
}
