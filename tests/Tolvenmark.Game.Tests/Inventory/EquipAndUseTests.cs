/*
 * Covers wearing, swapping and using items through the two commands CmdUseInventoryItem and
 * CmdSwapInventoryEquip, and the slot search behind them. Each test puts items straight into Ana's
 * slots, sends a command that runs at once, and reads the bag and the worn items back as text. The
 * refusal theories arrange one obstacle per row and expect both lists unchanged. Use depends on
 * the player's state, while the swap depends on health.
 */
namespace Tolvenmark.Game.Tests.Inventory;

using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Player;
using static Tolvenmark.Game.Tests.Inventory.InvItems;

/// <summary>
/// Player keeps static state that each fixture resets, so these tests must not run beside others
/// that use it.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class EquipAndUseTests
{
    // Equipment slots: 0 Weapon, 1 Hands, 2 Implant, 3 Head, 4 Chest, 5 Legs, 6 Shield, 7 Feet, 8 Ammo.

    public static TheoryData<string, EquipmentItem, int> Slots => new()
    {
        { "weapon", Sword, 0 },
        { "a bow's category begins with Weapon", Bow, 0 },
        { "head", Helmet, 3 },
        { "no slot takes its category", Tail, -1 },
        { "below the minimum level", Ring, -1 },
    };

    /// <summary>
    /// The item's category has to begin with the slot's: WeaponBow begins with Weapon and goes to
    /// slot 0, Tail matches no slot. The ring needs level 30 and Ana is level 20, so it gets -1
    /// even though a Hands slot exists.
    /// </summary>
    [Theory]
    [MemberData(nameof(Slots))]
    public void The_lowest_slot_whose_category_begins_the_items_takes_it(string why, EquipmentItem item, int slot)
    {
        _ = why;
        using var f = new InventoryFixture();
        f.ana.inventory[0] = Slot(item);
        Assert.Equal(slot, item.FindEquipableSlotFor(f.ana, 0));
        Assert.Equal(slot != -1, item.CanUse(f.ana, 0));
    }

    [Fact]
    public void A_slot_with_an_empty_category_takes_nothing()
    {
        using var f = new InventoryFixture();
        // Any string begins with the empty string, so a plain prefix test would let this slot take
        // every item; the empty category has to be ruled out separately.
        f.ana.equipmentInfo[3] = new EquipmentInfo("");
        f.ana.inventory[0] = Slot(Helmet);
        Assert.False(Helmet.CanEquip(f.ana, 0, 3));
        Assert.Equal(-1, Helmet.FindEquipableSlotFor(f.ana, 0));
    }

    [Fact]
    public void Using_a_weapon_wears_it_with_its_ammunition_and_drops_target_skill_and_markers()
    {
        using var f = new InventoryFixture();
        var bo = f.Spawn("Bo");
        f.ana.inventory[0] = Slot(Bow);
        f.ana.inventory[1] = Slot(Gem, 2);
        f.ana.inventory[2] = Slot(Arrows, 40);
        f.ana.equipment[0] = Slot(Sword);
        f.ana.target = bo;
        f.ana.currentSkill = 1;
        f.ana.indicator = f.world.CreateObject("indicator");

        // The bow takes slot 0 and the sword drops back into bag slot 0. The bow requires Arrows,
        // so that stack is found in bag slot 2 and moves to ammunition slot 8, while the gems
        // between them stay.
        f.Command("CmdUseInventoryItem", 0);

        Assert.Equal("Bow:1", f.Worn()[0]);
        Assert.Equal("Arrows:40", f.Worn()[8]);
        Assert.Equal(["Sword:1", "Gem:2", "-"], f.Bag().Take(3).ToArray());
        Assert.Null(f.ana.target);
        Assert.Equal(-1, f.ana.currentSkill);
        Assert.Null(f.ana.indicator);
    }

    [Fact]
    public void A_weapon_whose_ammunition_is_not_carried_leaves_the_ammunition_slot_as_it_is()
    {
        using var f = new InventoryFixture();
        f.ana.inventory[0] = Slot(Bow);
        // Gems would not normally be here; they serve as a marker that shows whether the slot was
        // touched when no arrows are in the bag.
        f.ana.equipment[8] = Slot(Gem, 3);
        f.Command("CmdUseInventoryItem", 0);
        Assert.Equal("Bow:1", f.Worn()[0]);
        Assert.Equal("Gem:3", f.Worn()[8]);
    }

    [Fact]
    public void The_cooldown_buff_holds_the_item_back_until_it_ends()
    {
        using var f = new InventoryFixture();
        f.ana.inventory[0] = Slot(Boots);
        f.Command("CmdUseInventoryItem", 0);
        Assert.Equal("Boots:1", f.Worn()[7]);
        // Wearing the boots gives Ana their cooldown buff, which is what the second use runs into.
        Assert.NotEqual(-1, f.ana.GetBuffIndexByName(Cooldown.name));

        f.Command("CmdSwapInventoryEquip", 0, 7); // off into the slot they came from ...
        Assert.Equal("Boots:1", f.Bag()[0]);
        f.Command("CmdUseInventoryItem", 0);    // ... and the buff keeps them off
        // The fixture's clock moves only when a test sets it, so the buff cannot have ended
        // between the two uses.
        Assert.Equal("-", f.Worn()[7]);
    }

    [Fact]
    public void A_potion_is_drunk_and_one_is_used_up()
    {
        using var f = new InventoryFixture();
        f.ana.health = 50;
        f.ana.inventory[4] = Slot(HealthPotion, 2);
        f.Command("CmdUseInventoryItem", 4);
        // The potion restores 20, so 50 becomes 70, and the stack of 2 drops to 1.
        Assert.Equal(70, f.ana.health);
        Assert.Equal("Health Potion:1", f.Bag()[4]);
    }

    /// <summary>
    /// The rows change the player or slot 0 after a helmet was put there. The "index below" row
    /// empties the slot; indices outside the bag are sent by the test itself for each row.
    /// </summary>
    public static TheoryData<string, Action<InventoryFixture>> UseRefusals => new()
    {
        { "trading", f => f.ana.state = Player.Trading },
        { "dead", f => f.ana.state = Player.Dead },
        { "index below", f => f.ana.inventory[0] = default },
        { "not usable", f => f.ana.inventory[0] = Slot(Gem) },
        { "level too low", f => f.ana.inventory[0] = Slot(Ring) },
    };

    [Theory]
    [MemberData(nameof(UseRefusals))]
    public void Use_requests_are_refused_without_a_change(string why, Action<InventoryFixture> arrange)
    {
        _ = why;
        using var f = new InventoryFixture();
        f.ana.inventory[0] = Slot(Helmet);
        arrange(f);
        // Recorded after arrange, since some rows replace the helmet.
        var before = f.Bag();
        f.Command("CmdUseInventoryItem", 0);
        f.Command("CmdUseInventoryItem", -1);
        // The bag has slots 0 to 14, so 15 is the first index past its end and -1 the last before
        // its start.
        f.Command("CmdUseInventoryItem", 15);
        Assert.Equal(before, f.Bag());
        Assert.All(f.Worn(), s => Assert.Equal("-", s));
    }

    /// <summary>
    /// Ana spawns with 100 health, so the swap goes through in each of these states, including
    /// Trading, in which using an item is refused.
    /// </summary>
    [Theory]
    [InlineData(Player.Trading)]
    [InlineData(Player.Crafting)]
    [InlineData(Player.Stunned)]
    [InlineData(Player.Idle)]
    public void Equip_swap_looks_at_health_not_at_the_state(string state)
    {
        using var f = new InventoryFixture();
        f.ana.state = state;
        f.ana.inventory[0] = Slot(Helmet);
        f.Command("CmdSwapInventoryEquip", 0, 3);
        Assert.Equal("Helmet:1", f.Worn()[3]);
    }

    /// <summary>
    /// The dead row sets health to 0 and leaves the state alone, as health is what the swap checks.
    /// Slot 4 is Chest and refuses a Head item; 9 and 15 are the first indices past the equipment
    /// and the bag.
    /// </summary>
    public static TheoryData<string, Action<InventoryFixture>, int, int> EquipRefusals => new()
    {
        { "dead", f => f.ana.health = 0, 0, 3 },
        { "wrong slot", f => { }, 0, 4 },
        { "not equipment", f => f.ana.inventory[0] = Slot(Gem), 0, 3 },
        { "equipment index out of range", f => { }, 0, 9 },
        { "negative equipment index", f => { }, 0, -1 },
        { "inventory index out of range", f => { }, 15, 3 },
    };

    [Theory]
    [MemberData(nameof(EquipRefusals))]
    public void Equip_swaps_are_refused_without_a_change(string why, Action<InventoryFixture> arrange, int inventoryIndex, int equipmentIndex)
    {
        _ = why;
        using var f = new InventoryFixture();
        f.ana.inventory[0] = Slot(Helmet);
        arrange(f);
        var bag = f.Bag();
        f.Command("CmdSwapInventoryEquip", inventoryIndex, equipmentIndex);
        Assert.Equal(bag, f.Bag());
        Assert.All(f.Worn(), s => Assert.Equal("-", s));
    }

    [Fact]
    public void An_empty_inventory_slot_takes_the_worn_item_off_and_a_filled_one_swaps()
    {
        using var f = new InventoryFixture();
        f.ana.equipment[3] = Slot(Cap);
        f.ana.inventory[1] = Slot(Helmet);
        // Both slots are filled, so helmet and cap change places.
        f.Command("CmdSwapInventoryEquip", 1, 3);
        Assert.Equal(("Helmet:1", "Cap:1"), (f.Worn()[3], f.Bag()[1]));
        // Slot 5 is empty, and an empty slot is accepted as the source: the helmet comes off and
        // nothing is worn in its place.
        f.Command("CmdSwapInventoryEquip", 5, 3);
        Assert.Equal(("-", "Helmet:1"), (f.Worn()[3], f.Bag()[5]));
    }
}
