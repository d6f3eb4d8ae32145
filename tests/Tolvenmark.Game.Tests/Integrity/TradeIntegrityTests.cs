/*
 * Checks that a trade hands over just what was locked, even when a player acts between the lock
 * and the last accept. Each test stocks the players, lets OfferSlotZeroAndLetBoAccept bring the
 * trade to the point where only Ana's accept is left, tampers with something, and then sends that
 * accept. Totals taken before and after must match, whether the trade went through or was
 * cancelled.
 */
namespace Tolvenmark.Game.Tests.Integrity;

using System.Runtime.CompilerServices;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Game.Tests.Trade;
using Tolvenmark.Net;
using static Tolvenmark.Game.Tests.Trade.TradeFixture;

static class TradeGear
{
    /// <summary>
    /// Both helms have the category Head and differ in being tradable, so one can stand in the
    /// other's slot while only the Crown may be offered.
    /// </summary>
    public static readonly EquipmentItem Crown = Named(new EquipmentItem { maxStack = 1, category = "Head", tradable = true }, "Trade Test Crown");
    public static readonly EquipmentItem BoundHelm = Named(new EquipmentItem { maxStack = 1, category = "Head", tradable = false }, "Trade Test Bound Helm");

    static EquipmentItem Named(EquipmentItem item, string name)
    {
        item.SetName(name);
        return item;
    }

#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Enter()
    {
        // Runs when the module loads, so that an item record can find these templates by the hash
        // of their name. Named has already set the name by then, as reading the fields runs their
        // initialisers first.
        foreach (var item in new ScriptableItem[] { Crown, BoundHelm })
            ScriptableItem.dict[StableHash.Of(item.name)] = item;
    }
}

[Collection(PlayerRegistries.Name)]
public class TradeIntegrityTests
{
    static void WithEquipment(Player p)
    {
        // The swap test writes equipment by index, so the list needs one empty slot for each
        // equipmentInfo entry first.
        foreach (var _ in p.equipmentInfo) p.equipment.Add(new ItemSlot());
    }

    /// <summary>Ana offers inventory slot 0, both lock, Bo accepts first: Ana's accept is the second.</summary>
    static void OfferSlotZeroAndLetBoAccept(TradeFixture f)
    {
        f.StartTrade();
        Offer(f.ana, 0);
        Command(f.ana, "CmdTradeOfferLock");
        Command(f.bo, "CmdTradeOfferLock");
        Command(f.bo, "CmdTradeOfferAccept");
    }

    [Fact]
    public void An_offered_slot_cannot_be_swapped_with_equipment_after_the_lock()
    {
        using var f = new TradeFixture();
        WithEquipment(f.ana);
        Give(f.ana, 0, TradeGear.Crown, 1);
        f.ana.equipment[3] = new ItemSlot(new Item(TradeGear.BoundHelm), 1);
        // Taken before the trade starts, so it covers the swap attempt as well as the exchange.
        var before = Totals.Of(f.ana, f.bo);
        OfferSlotZeroAndLetBoAccept(f);

        // The bait and switch: the bound helm into the offered slot before the last accept.
        Command(f.ana, "CmdSwapInventoryEquip", 0, 3);
        Command(f.ana, "CmdTradeOfferAccept");

        // The helm is still worn, so the swap was refused, and Bo receives the Crown that was
        // locked.
        Assert.Equal("Bound Helm", f.ana.equipment[3].item.name.Replace("Trade Test ", "", StringComparison.Ordinal));
        Assert.Equal("Crown 1,-,-,-,-,-", Contents(f.bo));
        Assert.Equal(Totals.Text(before), Totals.Text(Totals.Of(f.ana, f.bo)));
    }

    /// <summary>
    /// The test locks 3 ore, so these rows put a different item, 1 ore or 9 ore into the slot
    /// behind the offer.
    /// </summary>
    public static TheoryData<string, Action<Player>> SlotChangesAfterLock => new()
    {
        { "another item", p => p.inventory[0] = new ItemSlot(new Item(TradeItems.Bound), 1) },
        { "a smaller amount", p => p.inventory[0] = new ItemSlot(new Item(TradeItems.Ore), 1) },
        { "a larger amount", p => p.inventory[0] = new ItemSlot(new Item(TradeItems.Ore), 9) },
    };

    [Theory]
    [MemberData(nameof(SlotChangesAfterLock))]
    public void The_exchange_moves_only_what_was_locked_or_cancels(string change, Action<Player> alter)
    {
        _ = change;
        using var f = new TradeFixture();
        Give(f.ana, 0, TradeItems.Ore, 3);
        OfferSlotZeroAndLetBoAccept(f);
        alter(f.ana);
        // Taken after the alteration, because that writes the slot directly and changes the totals
        // itself.
        var before = Totals.Of(f.ana, f.bo);

        Command(f.ana, "CmdTradeOfferAccept");

        Assert.Contains("trade canceled (invalid offer)", f.Lines);
        Assert.Equal("-,-,-,-,-,-", Contents(f.bo));
        Assert.Equal(Totals.Text(before), Totals.Text(Totals.Of(f.ana, f.bo)));
    }

    [Fact]
    public void A_partner_that_clears_its_target_before_the_second_accept_still_needs_room_for_the_goods()
    {
        using var f = new TradeFixture();
        Give(f.ana, 0, TradeItems.Ore, 3);
        // One herb in each slot leaves Bo no room for the ore, so a completed exchange would have
        // nowhere to put it.
        for (int i = 0; i < InventorySize; i++) Give(f.bo, i, TradeItems.Herb, 1);
        var before = Totals.Of(f.ana, f.bo);
        OfferSlotZeroAndLetBoAccept(f);
        // With the target cleared, Ana can no longer be reached through Bo's target when the last
        // accept is handled; the room check must still hold and leave the 3 ore with her.
        Command(f.bo, "CmdSetTarget", (NetworkIdentity?)null);

        Command(f.ana, "CmdTradeOfferAccept");

        Assert.DoesNotContain("item trade problem", f.Lines);
        Assert.Equal("Ore 3,-,-,-,-,-", Contents(f.ana));
        Assert.Equal(Totals.Text(before), Totals.Text(Totals.Of(f.ana, f.bo)));
    }
}
