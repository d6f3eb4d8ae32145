/*
 * Sends the messages that slot widgets raise on a drop or a clear to Ana's object and checks the
 * state that results. The message name tells the source and target kinds, and the argument is a
 * source and target index pair, or a single index for a clear. Handlers for inventory, trash and
 * equipment go on to commands, which finish before Send returns, so each test can assert on the
 * next line. Most tests start from the bag that Bagged lays out.
 */
namespace Tolvenmark.Game.Tests.Inventory;

using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Player;
using static Tolvenmark.Game.Tests.Inventory.InvItems;

/// <summary>The slot widgets' messages on a host player, where the commands they send run at once.</summary>
[Collection(PlayerRegistries.Name)]
public class DragAndDropTests
{
    static InventoryFixture Bagged()
    {
        var f = new InventoryFixture();
        // 0: 5 gems, 1: 1 rock, 2: empty, 3: 7 gems, 4: 1 gem
        f.ana.inventory[0] = Slot(Gem, 5);
        f.ana.inventory[1] = Slot(Rock);
        f.ana.inventory[3] = Slot(Gem, 7);
        f.ana.inventory[4] = Slot(Gem, 1);
        return f;
    }

    /// <summary>
    /// A gem stack holds 10, so 5 dropped on 7 moves 3 and leaves 2. A split of 5 puts 2 in the
    /// empty slot and keeps 3. A single item has no half to give, so the whole slot moves.
    /// </summary>
    [Theory]
    [InlineData(0, 3, new[] { "Gem:2", "Rock:1", "-", "Gem:10", "Gem:1" })]  // same item: merge
    [InlineData(0, 2, new[] { "Gem:3", "Rock:1", "Gem:2", "Gem:7", "Gem:1" })] // onto an empty slot: split
    [InlineData(4, 2, new[] { "Gem:5", "Rock:1", "Gem:1", "Gem:7", "-" })]    // a single item: moved
    [InlineData(0, 1, new[] { "Rock:1", "Gem:5", "-", "Gem:7", "Gem:1" })]    // another item: swap
    public void Inventory_onto_inventory_merges_splits_or_swaps(int src, int dst, string[] expected)
    {
        using var f = Bagged();
        UIMessages.Send(f.ana.gameObject, "OnDragAndDrop_InventorySlot_InventorySlot", new[] { src, dst });
        Assert.Equal(expected, f.Bag().Take(5).ToArray());
    }

    [Fact]
    public void Trash_and_equipment_drops_send_their_commands_with_the_inventory_index_first()
    {
        using var f = Bagged();
        // There is one trash slot, so its index in the pair is just 0.
        UIMessages.Send(f.ana.gameObject, "OnDragAndDrop_InventorySlot_TrashSlot", new[] { 0, 0 });
        Assert.Equal(5, f.ana.trash.amount);
        UIMessages.Send(f.ana.gameObject, "OnDragAndDrop_TrashSlot_InventorySlot", new[] { 0, 2 });
        Assert.Equal("Gem:5", f.Bag()[2]);

        // Inventory slot 0 is empty by now, as its gems went through the trash into slot 2, so the
        // helmet can come off into it.
        f.ana.equipment[3] = Slot(Helmet);
        // The message names the equipment slot first, the command the inventory slot. Passed on
        // unchanged, 3 and 0 would mean inventory 3 and equipment 0, and the helmet would stay on.
        UIMessages.Send(f.ana.gameObject, "OnDragAndDrop_EquipmentSlot_InventorySlot", new[] { 3, 0 });
        Assert.Equal(("-", "Helmet:1"), (f.Worn()[3], f.Bag()[0]));
    }

    [Fact]
    public void An_inventory_item_dropped_on_an_equipment_slot_does_nothing()
    {
        using var f = Bagged();
        // A helmet fits equipment slot 3, so it is the kind of drop, and not a wrong category,
        // that leaves the slot empty.
        f.ana.inventory[2] = Slot(Helmet);
        UIMessages.Send(f.ana.gameObject, "OnDragAndDrop_InventorySlot_EquipmentSlot", new[] { 2, 3 });
        Assert.Equal("-", f.Worn()[3]);
    }

    [Fact]
    public void Skill_bar_entries_take_names_swap_references_and_clear()
    {
        using var f = Bagged();
        f.ana.equipment[0] = Slot(Sword);
        UIMessages.Send(f.ana.gameObject, "OnDragAndDrop_InventorySlot_SkillbarSlot", new[] { 1, 0 });
        UIMessages.Send(f.ana.gameObject, "OnDragAndDrop_EquipmentSlot_SkillbarSlot", new[] { 0, 1 });
        // The keys are noted before the swap, because a swap exchanges the references while each
        // hot key stays with its position.
        var keys = f.ana.skillbar.Select(e => e.hotKey).ToArray();
        UIMessages.Send(f.ana.gameObject, "OnDragAndDrop_SkillbarSlot_SkillbarSlot", new[] { 0, 1 });
        // Entry 0 took the rock from inventory slot 1 and entry 1 the worn sword; after the swap
        // they stand the other way round, and the two untouched entries are blank.
        Assert.Equal([Sword.name, Rock.name, "", ""], f.ana.skillbar.Select(e => e.reference));
        Assert.Equal(keys, f.ana.skillbar.Select(e => e.hotKey));
        UIMessages.Send(f.ana.gameObject, "OnDragAndClear_SkillbarSlot", 0);
        Assert.Equal("", f.ana.skillbar[0].reference);
    }

    /// <summary>
    /// A drop after a finished craft is accepted and sets the state back to None; during a running
    /// craft neither the indices nor the state may change.
    /// </summary>
    [Theory]
    [InlineData(CraftingState.None, new[] { 3, -1, -1, -1, -1, -1 }, CraftingState.None)]
    [InlineData(CraftingState.Success, new[] { 3, -1, -1, -1, -1, -1 }, CraftingState.None)]
    [InlineData(CraftingState.InProgress, new[] { -1, -1, -1, -1, -1, -1 }, CraftingState.InProgress)]
    public void Crafting_slots_take_an_inventory_index_unless_a_craft_runs(CraftingState state, int[] expected, CraftingState after)
    {
        using var f = Bagged();
        f.ana.craftingState = state;
        UIMessages.Send(f.ana.gameObject, "OnDragAndDrop_InventorySlot_CraftingIngredientSlot", new[] { 3, 0 });
        // The rows list six indices, and Take cuts them to the recipe size in case that is
        // smaller.
        Assert.Equal(expected.Take(ScriptableRecipe.recipeSize), f.ana.craftingIndices);
        Assert.Equal(after, f.ana.craftingState);
    }

    [Fact]
    public void A_crafting_slot_does_not_take_an_index_twice_and_swaps_and_clears()
    {
        using var f = Bagged();
        UIMessages.Send(f.ana.gameObject, "OnDragAndDrop_InventorySlot_CraftingIngredientSlot", new[] { 3, 0 });
        // Inventory index 3 already stands in crafting slot 0, so slot 1 stays at -1; otherwise
        // one stack would count as two ingredients.
        UIMessages.Send(f.ana.gameObject, "OnDragAndDrop_InventorySlot_CraftingIngredientSlot", new[] { 3, 1 });
        Assert.Equal(-1, f.ana.craftingIndices[1]);
        UIMessages.Send(f.ana.gameObject, "OnDragAndDrop_CraftingIngredientSlot_CraftingIngredientSlot", new[] { 0, 1 });
        Assert.Equal((-1, 3), (f.ana.craftingIndices[0], f.ana.craftingIndices[1]));
        // Clearing a slot also wipes the result of the last craft, so Failed must turn into None.
        f.ana.craftingState = CraftingState.Failed;
        UIMessages.Send(f.ana.gameObject, "OnDragAndClear_CraftingIngredientSlot", 1);
        Assert.Equal(-1, f.ana.craftingIndices[1]);
        Assert.Equal(CraftingState.None, f.ana.craftingState);
    }

    [Fact]
    public void The_pet_revive_slot_takes_only_pet_items_and_clears()
    {
        using var f = Bagged();
        // The window must exist before the messages are sent, since the drop on Ana's object is
        // checked through its itemIndex, where -1 means no item is chosen.
        var revive = Tolvenmark.Game.Client.Windows.Pets.UINpcPetRevive.Create(f.world, Tolvenmark.Engine.UI.UIFactory.CreateCanvas(f.world));
        f.ana.inventory[2] = new ItemSlot(Of(Pup, 1, 10), 1);
        UIMessages.Send(f.ana.gameObject, "OnDragAndDrop_InventorySlot_NpcPetReviveSlot", new[] { 0, 0 });
        Assert.Equal(-1, revive.itemIndex);
        UIMessages.Send(f.ana.gameObject, "OnDragAndDrop_InventorySlot_NpcPetReviveSlot", new[] { 2, 0 });
        Assert.Equal(2, revive.itemIndex);
        UIMessages.Send(f.ana.gameObject, "OnDragAndClear_NpcPetReviveSlot", 0);
        Assert.Equal(-1, revive.itemIndex);
    }
}
