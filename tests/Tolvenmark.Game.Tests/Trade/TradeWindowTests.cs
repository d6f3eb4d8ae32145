/*
 * Tests the trade window and the request prompt against a real server, with Ana as the local
 * player. The windows redraw when Frame calls their Update methods, so a typical test changes game
 * state, calls Frame and then reads the widgets. Clicks and typed text work the other way: they
 * send commands that change Ana's player directly. Some tests write offers or statuses straight
 * into the players to reach combinations that commands would refuse or need several steps for.
 * State changes such as leaving a trade also need TickBoth before the Frame.
 */
namespace Tolvenmark.Game.Tests.Trade;

using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Windows.Trade;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Player;
using static TradeFixture;

/// <summary>The trade fixture with Ana as the local player, as on a host, and both trade windows on one canvas.</summary>
public sealed class TradeWindowRig : IDisposable
{
    public readonly TradeFixture f = new();
    public readonly UIPlayerTrading trading;
    public readonly UIPlayerTradeRequest request;
    public readonly GameObject map;

    /// <summary>
    /// The fixture field is initialised before this body runs, so the world and Ana exist when the
    /// windows are built and the local player is set.
    /// </summary>
    public TradeWindowRig()
    {
        var canvas = UIFactory.CreateCanvas(f.world);
        map = f.world.CreateObject("MapPanel");
        trading = UIPlayerTrading.Create(f.world, canvas, map);
        request = UIPlayerTradeRequest.Create(f.world, canvas);
        Player.localPlayer = f.ana;
    }

    /// <summary>
    /// Stands in for one client frame; without it the widgets keep showing the state of the
    /// previous call.
    /// </summary>
    public void Frame()
    {
        trading.Update();
        request.Update();
    }

    /// <summary>
    /// The child position equals the offer slot index, so i can be compared directly with
    /// tradeOfferItems.
    /// </summary>
    public UIPlayerTradingSlot MySlot(int i) => trading.myContent!.GetChild(i).gameObject.GetComponent<UIPlayerTradingSlot>()!;
    public UIPlayerTradingSlot OtherSlot(int i) => trading.otherContent!.GetChild(i).gameObject.GetComponent<UIPlayerTradingSlot>()!;
    public UITradingInventorySlot InventorySlot(int i) => trading.content!.GetChild(i).gameObject.GetComponent<UITradingInventorySlot>()!;
    /// <summary>
    /// Raises the click event directly instead of simulating a pointer, so a test must check
    /// interactable itself.
    /// </summary>
    public static void Click(Button? b) => b!.onClick.Invoke();

    public void Dispose()
    {
        // localPlayer is static and would otherwise carry this Ana into the next test.
        Player.localPlayer = null;
        f.Dispose();
    }
}

[Collection(PlayerRegistries.Name)]
public class TradeWindowTests
{
    /// <summary>
    /// Ana holds items in 0, 1 and 3 and Bo in 2; the remaining slots are empty, which later tests
    /// rely on. The closing Frame draws the window, so slots can be clicked straight away.
    /// </summary>
    static TradeWindowRig Trading()
    {
        var rig = new TradeWindowRig();
        Give(rig.f.ana, 0, TradeItems.Ore, 3);
        Give(rig.f.ana, 1, TradeItems.Herb, 1);
        Give(rig.f.ana, 3, TradeItems.Ore, 2);
        Give(rig.f.bo, 2, TradeItems.Herb, 4);
        rig.f.StartTrade();
        rig.Frame();
        return rig;
    }

    [Fact]
    public void The_window_shows_only_while_trading_with_a_player_and_resets_for_the_next_trade()
    {
        using var rig = new TradeWindowRig();
        rig.Frame();
        Assert.False(rig.trading.panel!.activeSelf);
        Assert.True(rig.map.activeSelf);

        rig.f.StartTrade();
        rig.Frame();
        Assert.True(rig.trading.panel.activeSelf);
        Assert.False(rig.map.activeSelf);

        rig.trading.myGoldInput!.text = "120";
        TradeWindowRig.Click(rig.trading.lockButton);
        // No Frame has run since the click, so the click itself must have disabled the clear
        // button.
        Assert.False(rig.trading.clearButton!.interactable);
        // The order matters: the cancel clears the names, the ticks take Ana out of trading, and
        // the Frame then hides the window and resets its fields.
        Command(rig.f.ana, "CmdTradeCancel");
        rig.f.TickBoth();
        rig.Frame();
        Assert.False(rig.trading.panel.activeSelf);
        Assert.Equal("0", rig.trading.myGoldInput.text);
        Assert.True(rig.trading.clearButton.interactable);
    }

    [Theory]
    [InlineData(TradeStatus.Free, "")]
    [InlineData(TradeStatus.Locked, "[LOCKED]")]
    [InlineData(TradeStatus.Accepted, "[ACCEPTED]")]
    public void Status_labels(TradeStatus status, string text)
    {
        using var rig = Trading();
        // Written directly, so a label can be tested without going through the lock and accept
        // commands.
        rig.f.bo.tradeStatus = status;
        rig.f.ana.tradeStatus = status;
        rig.Frame();
        Assert.Equal(text, rig.trading.otherStatusText!.text);
        Assert.Equal(text, rig.trading.myStatusText!.text);
    }

    /// <summary>
    /// Accept needs the own status to be exactly Locked and the partner's to be anything but Free.
    /// Accepted with Accepted is therefore false: Ana has nothing left to accept.
    /// </summary>
    [Theory]
    [InlineData(TradeStatus.Free, TradeStatus.Free, false)]
    [InlineData(TradeStatus.Free, TradeStatus.Locked, false)]
    [InlineData(TradeStatus.Locked, TradeStatus.Free, false)]
    [InlineData(TradeStatus.Locked, TradeStatus.Locked, true)]
    [InlineData(TradeStatus.Locked, TradeStatus.Accepted, true)]
    [InlineData(TradeStatus.Accepted, TradeStatus.Accepted, false)]
    public void Accept_needs_an_own_lock_and_a_partner_past_free(TradeStatus mine, TradeStatus theirs, bool interactable)
    {
        using var rig = Trading();
        rig.f.ana.tradeStatus = mine;
        rig.f.bo.tradeStatus = theirs;
        rig.Frame();
        Assert.Equal(interactable, rig.trading.acceptButton!.interactable);
        Assert.Equal(mine == TradeStatus.Free, rig.trading.lockButton!.interactable);
        Assert.Equal(mine == TradeStatus.Free, rig.trading.myGoldInput!.interactable);
    }

    /// <summary>
    /// Typed text is turned into a number, with 0 for unreadable text, and held between 0 and Ana's
    /// gold of 1000, so 5000 becomes 1000. The corrected value goes both into the field and into
    /// the offer.
    /// </summary>
    [Theory]
    [InlineData("250", "250", 250L)]
    [InlineData("abc", "0", 0L)]
    [InlineData("-40", "0", 0L)]
    [InlineData("5000", "1000", 1000L)]
    public void The_gold_field_offers_the_typed_amount_within_the_own_gold(string typed, string shown, long offered)
    {
        using var rig = Trading();
        // With 7 in place, the rows that expect 0 prove that an offer of 0 was really sent.
        rig.f.ana.tradeOfferGold = 7;
        rig.trading.myGoldInput!.text = typed;
        Assert.Equal(shown, rig.trading.myGoldInput.text);
        Assert.Equal(offered, rig.f.ana.tradeOfferGold);
    }

    [Fact]
    public void After_locking_the_gold_field_the_lock_and_the_own_slots_are_disabled()
    {
        using var rig = Trading();
        // All offer slots are still empty, so this tap puts inventory slot 0 into offer slot 0.
        TradeWindowRig.Click(rig.InventorySlot(0).button);
        rig.trading.myGoldInput!.text = "30";
        rig.Frame();
        Assert.True(rig.MySlot(0).dragAndDropable!.dragable);

        TradeWindowRig.Click(rig.trading.lockButton);
        Assert.Equal(TradeStatus.Locked, rig.f.ana.tradeStatus);
        rig.Frame();
        Assert.False(rig.trading.myGoldInput.interactable);
        Assert.Equal("30", rig.trading.myGoldInput.text);
        Assert.False(rig.trading.lockButton!.interactable);
        Assert.False(rig.MySlot(0).dragAndDropable!.dragable);
        Assert.False(rig.trading.clearButton!.interactable);
        // Setting the text from code gets past the disabled field, so this checks that a locked
        // offer stays at 30 regardless.
        rig.trading.myGoldInput.text = "5";
        Assert.Equal(30, rig.f.ana.tradeOfferGold);
    }

    [Fact]
    public void Tapping_an_inventory_item_offers_it_in_the_first_empty_offer_slot()
    {
        using var rig = Trading();
        var ana = rig.f.ana;
        // Together with the items from Trading() this fills all six inventory slots, so each index
        // used below has an item behind it.
        Give(ana, 2, TradeItems.Herb, 1);
        Give(ana, 4, TradeItems.Herb, 1);
        Give(ana, 5, TradeItems.Herb, 1);
        // Leaves gaps at offer slots 2 and 4; inventory slots 3 and 0 are the ones not offered
        // yet.
        int[] offers = [1, 2, -1, 4, -1, 5];
        for (int i = 0; i < 6; i++) ana.tradeOfferItems[i] = offers[i];
        rig.Frame();
        Assert.Equal(2, rig.trading.firstFreeOfferIndex);
        TradeWindowRig.Click(rig.InventorySlot(3).button);
        Assert.Equal(3, ana.tradeOfferItems[2]);

        // The window has to see that offer slot 2 is taken before the second tap, which then goes
        // to slot 4.
        rig.Frame();
        TradeWindowRig.Click(rig.InventorySlot(0).button);
        Assert.Equal(0, ana.tradeOfferItems[4]);
    }

    [Fact]
    public void With_all_offer_slots_taken_a_tap_sends_nothing_and_empty_inventory_slots_do_nothing()
    {
        using var rig = Trading();
        Offer(rig.f.ana, 0, 1, 3);
        Give(rig.f.ana, 4, TradeItems.Herb, 1);
        Give(rig.f.ana, 5, TradeItems.Herb, 1);
        // Ana has five filled inventory slots for six offer slots, so index 5 is used twice. The
        // command refuses duplicates, hence the direct writes.
        rig.f.ana.tradeOfferItems[3] = 4;
        rig.f.ana.tradeOfferItems[4] = 5;
        rig.f.ana.tradeOfferItems[5] = 5;
        rig.Frame();
        Assert.Equal(-1, rig.trading.firstFreeOfferIndex);
        var before = rig.f.ana.tradeOfferItems.ToArray();
        // Slot 2 is empty and has no click listener; slot 0 holds an item, but there is no free
        // offer slot to send it to.
        TradeWindowRig.Click(rig.InventorySlot(2).button);
        TradeWindowRig.Click(rig.InventorySlot(0).button);
        Assert.Equal(before, rig.f.ana.tradeOfferItems);
        Assert.Equal(0, rig.InventorySlot(2).button!.onClick.listenerCount);
    }

    [Fact]
    public void The_other_offer_shows_its_items_and_takes_no_drags_or_drops()
    {
        using var rig = Trading();
        Command(rig.f.bo, "CmdTradeOfferItem", 2, 1);
        Command(rig.f.bo, "CmdTradeOfferGold", 75L);
        // The offer command refuses empty slots, so the index is written directly; the window must
        // cope with it and draw the slot with alpha 0.
        rig.f.bo.tradeOfferItems[3] = 0; // names an empty slot
        rig.Frame();
        Assert.Equal(6, rig.trading.otherContent!.childCount);
        Assert.Equal("75", rig.trading.otherGoldInput!.text);
        var shown = rig.OtherSlot(1);
        Assert.Equal(TradeItems.Herb.image, shown.image!.sprite);
        Assert.Equal(1f, shown.image.color.a);
        Assert.True(shown.amountOverlay!.activeSelf);
        Assert.Equal("4", shown.amountText!.text);
        Assert.Equal(0f, rig.OtherSlot(3).image!.color.a);
        for (int i = 0; i < 6; i++)
        {
            Assert.False(rig.OtherSlot(i).dragAndDropable!.dragable);
            Assert.False(rig.OtherSlot(i).dragAndDropable!.dropable);
        }
        Assert.Equal("1", rig.MySlot(1).gameObject.name);
        Assert.Equal("TradingSlot", rig.MySlot(1).gameObject.tag);
    }

    [Fact]
    public void Clear_takes_back_every_item_and_the_gold()
    {
        using var rig = Trading();
        Offer(rig.f.ana, 0, 1);
        rig.trading.myGoldInput!.text = "40";
        rig.Frame();
        TradeWindowRig.Click(rig.trading.clearButton);
        // Checked without another Frame, so the click alone has to send the clearing commands and
        // reset the gold text.
        Assert.Equal(Enumerable.Repeat(-1, 6), rig.f.ana.tradeOfferItems);
        Assert.Equal(0, rig.f.ana.tradeOfferGold);
        Assert.Equal("0", rig.trading.myGoldInput.text);
    }

    [Fact]
    public void Accept_and_cancel_buttons_send_their_commands()
    {
        using var rig = Trading();
        // Bo locks first because the accept button needs a partner past Free.
        Command(rig.f.bo, "CmdTradeOfferLock");
        TradeWindowRig.Click(rig.trading.lockButton);
        rig.Frame();
        TradeWindowRig.Click(rig.trading.acceptButton);
        Assert.Equal(TradeStatus.Accepted, rig.f.ana.tradeStatus);
        // Bo has locked but not accepted, so Ana's accept did not complete the trade and there is
        // still one to cancel.
        TradeWindowRig.Click(rig.trading.cancelButton);
        Assert.Equal("", rig.f.bo.tradeRequestFrom);
    }

    /// <summary>
    /// The prompt needs a pending name and any state but trading, because during a trade the same
    /// field holds the partner's name. The name text is filled in even while the panel is hidden.
    /// </summary>
    [Theory]
    [InlineData("", Player.Idle, false)]
    [InlineData("Bo", Player.Idle, true)]
    [InlineData("Bo", Player.Casting, true)]
    [InlineData("Bo", Player.Trading, false)]
    public void The_request_prompt_shows_a_pending_request_outside_a_trade(string from, string state, bool shown)
    {
        using var rig = new TradeWindowRig();
        rig.f.ana.tradeRequestFrom = from;
        rig.f.ana.state = state;
        rig.Frame();
        Assert.Equal(shown, rig.request.panel!.activeSelf);
        Assert.Equal(from, rig.request.nameText!.text);
    }

    [Fact]
    public void The_request_prompt_accepts_and_declines()
    {
        using var rig = new TradeWindowRig();
        // Bo does the asking, since the prompt shows requests made to the local player, Ana.
        rig.f.bo.target = rig.f.ana;
        Command(rig.f.bo, "CmdTradeRequestSend");
        rig.Frame();
        TradeWindowRig.Click(rig.request.acceptButton);
        Assert.Equal("Ana", rig.f.bo.tradeRequestFrom);

        // No tick has run, so Ana is not trading yet; setting the name again gives the decline
        // button a request to clear.
        rig.f.ana.tradeRequestFrom = "Bo";
        rig.Frame();
        TradeWindowRig.Click(rig.request.declineButton);
        Assert.Equal("", rig.f.ana.tradeRequestFrom);
        rig.Frame();
        Assert.False(rig.request.panel!.activeSelf);
    }
}
