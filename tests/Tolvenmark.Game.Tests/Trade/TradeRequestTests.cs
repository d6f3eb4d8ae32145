/*
 * Follows a trade from request to end: sending, accepting, declining, cancelling, and a side being
 * stunned or dying. The handshake lives in tradeRequestFrom: a request writes the sender's name on
 * the target, and an accept writes the accepter's name back on the requester. Commands change
 * these names at once, while the move into or out of the trading state comes with the hand-driven
 * ticks. Tests therefore check names right after a command and states after TickBoth.
 */
namespace Tolvenmark.Game.Tests.Trade;

using System.Numerics;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Player;
using static TradeFixture;

[Collection(PlayerRegistries.Name)]
public class TradeRequestTests
{
    [Fact]
    public void A_request_and_its_accept_put_both_players_into_trading_with_each_other_as_target()
    {
        using var f = new TradeFixture();
        f.ana.target = f.bo;
        Command(f.ana, "CmdTradeRequestSend");
        Assert.Equal("Ana", f.bo.tradeRequestFrom);
        Assert.Equal("", f.ana.tradeRequestFrom);
        // The fixture clock stands at 100, so the request moves the limit to 110.
        Assert.Equal(f.now + 10, f.ana.nextRiskyActionTime);
        Assert.Contains("Ana invited Bo to trade", f.Lines);

        Command(f.bo, "CmdTradeRequestAccept");
        Assert.Equal("Bo", f.ana.tradeRequestFrom);
        Assert.Contains("Bo accepted Ana's trade request", f.Lines);

        // Each player now names the other, which is what lets both state machines enter trading on
        // this tick.
        f.TickBoth();
        Assert.Equal(Player.Trading, f.ana.state);
        Assert.Equal(Player.Trading, f.bo.state);
        Assert.Equal(f.bo, f.ana.target);
        Assert.Equal(f.ana, f.bo.target);
        Assert.Equal(Enumerable.Repeat(-1, 6), f.ana.tradeOfferItems);
    }

    [Fact]
    public void A_request_ignores_the_rate_limit_but_moves_it()
    {
        using var f = new TradeFixture();
        // The limit lies at 150, still ahead of the clock at 100. The request goes through anyway
        // and replaces it with 110, so the limit can also move to an earlier time.
        f.ana.nextRiskyActionTime = f.now + 50;
        f.ana.target = f.bo;
        Command(f.ana, "CmdTradeRequestSend");
        Assert.Equal("Ana", f.bo.tradeRequestFrom);
        Assert.Equal(f.now + 10, f.ana.nextRiskyActionTime);
    }

    /// <summary>
    /// Each row spoils one condition of a valid request. The distance row uses 11.01 because 11 is
    /// still accepted, as the exact-range test shows.
    /// </summary>
    public static TheoryData<string, Action<TradeFixture>> RefusedRequests => new()
    {
        { "no target", f => f.ana.target = null },
        { "itself as target", f => f.ana.target = f.ana },
        { "sender dead", f => f.ana.health = 0 },
        { "target dead", f => f.bo.health = 0 },
        { "sender in combat", f => f.ana.weaponChangeTimeEnd = f.now + 1 },
        { "target in combat", f => f.bo.weaponChangeTimeEnd = f.now + 1 },
        { "sender already trading", f => f.ana.state = Player.Trading },
        { "target already trading", f => f.bo.state = Player.Trading },
        { "target beyond interaction range + 10", f => f.bo.transform.position = new Vector2(11.01f, 0) },
    };

    [Theory, MemberData(nameof(RefusedRequests))]
    public void Refused_requests_change_nothing(string name, Action<TradeFixture> arrange)
    {
        _ = name;
        using var f = new TradeFixture();
        // Set before arrange, so the first two rows can replace the target.
        f.ana.target = f.bo;
        arrange(f);
        Command(f.ana, "CmdTradeRequestSend");
        Assert.Equal("", f.bo.tradeRequestFrom);
        Assert.Equal("", f.ana.tradeRequestFrom);
        // The fixture leaves this time at 0, so a refused request must not start the waiting
        // period either.
        Assert.Equal(0, f.ana.nextRiskyActionTime);
        Assert.DoesNotContain(f.Lines, l => l.Contains("invited", StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_at_exactly_interaction_range_plus_ten_is_made()
    {
        using var f = new TradeFixture();
        f.bo.transform.position = new Vector2(11, 0);
        f.ana.target = f.bo;
        Command(f.ana, "CmdTradeRequestSend");
        Assert.Equal("Ana", f.bo.tradeRequestFrom);
    }

    /// <summary>
    /// The conditions are checked again at accept time, since the requester may have moved, entered
    /// combat or begun another trade since asking. "Cid" is never spawned here, so that name
    /// matches no online player.
    /// </summary>
    public static TheoryData<string, Action<TradeFixture>> RefusedAccepts => new()
    {
        { "no pending request", f => f.bo.tradeRequestFrom = "" },
        { "requester not online", f => f.bo.tradeRequestFrom = "Cid" },
        { "requester walked away", f => f.ana.transform.position = new Vector2(20, 0) },
        { "requester in combat now", f => f.ana.weaponChangeTimeEnd = f.now + 5 },
        { "requester trading with someone else", f => f.ana.state = Player.Trading },
        { "accepting player dead", f => f.bo.health = 0 },
    };

    [Theory, MemberData(nameof(RefusedAccepts))]
    public void Refused_accepts_leave_the_requester_untouched(string name, Action<TradeFixture> arrange)
    {
        _ = name;
        using var f = new TradeFixture();
        f.ana.target = f.bo;
        Command(f.ana, "CmdTradeRequestSend");
        // Runs after the send, so the request itself was valid and the accept alone is refused.
        arrange(f);
        Command(f.bo, "CmdTradeRequestAccept");
        // A successful accept would have written "Bo" here.
        Assert.Equal("", f.ana.tradeRequestFrom);
        Assert.DoesNotContain(f.Lines, l => l.Contains("accepted", StringComparison.Ordinal));
    }

    [Fact]
    public void Declining_clears_the_own_request_in_any_state()
    {
        using var f = new TradeFixture();
        f.ana.target = f.bo;
        Command(f.ana, "CmdTradeRequestSend");
        // Casting stands for a busy state; declining must still work in it.
        f.bo.state = Player.Casting;
        Command(f.bo, "CmdTradeRequestDecline");
        Assert.Equal("", f.bo.tradeRequestFrom);
        Command(f.bo, "CmdTradeRequestAccept");
        Assert.Equal("", f.ana.tradeRequestFrom);
    }

    [Fact]
    public void A_newer_request_overwrites_a_pending_one()
    {
        using var f = new TradeFixture();
        // Cid stands about 2.8 from Bo, well within the allowed 11, so both requests are valid.
        var cid = f.Spawn("Cid", new Vector2(0, 2));
        f.ana.target = f.bo;
        cid.target = f.bo;
        Command(f.ana, "CmdTradeRequestSend");
        Command(cid, "CmdTradeRequestSend");
        // A player holds one pending name, so the later request replaces Ana's without telling
        // her, and the accept goes to Cid.
        Assert.Equal("Cid", f.bo.tradeRequestFrom);
        Command(f.bo, "CmdTradeRequestAccept");
        Assert.Equal("Bo", cid.tradeRequestFrom);
        Assert.Equal("", f.ana.tradeRequestFrom);
    }

    [Fact]
    public void Cancel_ends_the_trade_on_both_sides_even_after_locking()
    {
        using var f = new TradeFixture();
        f.StartTrade();
        f.ana.tradeOfferGold = 0;
        Command(f.ana, "CmdTradeOfferGold", 300L);
        Command(f.ana, "CmdTradeOfferLock");
        // The cancel clears the names on both sides before any tick. The ticks then bring both
        // players to idle, and Ana's offer and lock are gone as well. Her gold is still 1000,
        // because an offer reserves nothing.
        Command(f.ana, "CmdTradeCancel");
        Assert.Equal("", f.ana.tradeRequestFrom);
        Assert.Equal("", f.bo.tradeRequestFrom);
        f.TickBoth();
        Assert.Equal(Player.Idle, f.ana.state);
        Assert.Equal(Player.Idle, f.bo.state);
        Assert.Equal(0, f.ana.tradeOfferGold);
        Assert.Equal(TradeStatus.Free, f.ana.tradeStatus);
        Assert.Equal(1000, f.ana.gold);
    }

    [Fact]
    public void Cancel_outside_a_trade_does_not_touch_a_pending_request()
    {
        using var f = new TradeFixture();
        f.ana.target = f.bo;
        Command(f.ana, "CmdTradeRequestSend");
        // Bo is not trading yet, so the cancel must leave Ana's request for him to answer.
        Command(f.bo, "CmdTradeCancel");
        Assert.Equal("Ana", f.bo.tradeRequestFrom);
    }

    [Fact]
    public void A_stunned_side_is_cleaned_up_alone_and_its_partner_keeps_trading()
    {
        using var f = new TradeFixture();
        f.StartTrade();
        Command(f.bo, "CmdTradeOfferGold", 50L);
        // The stun lasts until 103, past the clock at 100. Ana ticks first and drops her own trade
        // data, yet Bo, ticking after her, keeps his state, partner name and offered gold.
        f.ana.stunTimeEnd = f.now + 3;
        f.TickBoth();
        Assert.Equal(Player.Stunned, f.ana.state);
        Assert.Equal("", f.ana.tradeRequestFrom);
        Assert.Equal(Player.Trading, f.bo.state);
        Assert.Equal("Ana", f.bo.tradeRequestFrom);
        Assert.Equal(50, f.bo.tradeOfferGold);
    }

    [Fact]
    public void When_one_side_dies_the_partner_leaves_trading_at_its_next_tick()
    {
        using var f = new TradeFixture();
        f.StartTrade();
        f.ana.health = 0;
        // Ana ticks first and is already dead when Bo ticks, so one call is enough for him to
        // leave; unlike a stun, a partner's death ends the trade for him.
        f.TickBoth();
        Assert.Equal(Player.Dead, f.ana.state);
        Assert.Equal(Player.Idle, f.bo.state);
        Assert.Equal("", f.bo.tradeRequestFrom);
    }
}
