/*
 * Covers the commands that rearrange the bag (split, merge and swap) and the pair that moves items
 * to and from the trash. Tests fill the first slots, send a command that takes effect at once and
 * compare the bag as text. A request that is not allowed must leave the slots as they were, so
 * many rows expect the starting layout back. The trash is a single slot, and its tests depend on
 * the order of the commands.
 */
namespace Tolvenmark.Game.Tests.Inventory;

using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Player;
using static Tolvenmark.Game.Tests.Inventory.InvItems;

/// <summary>
/// The fixture resets static player state, so tests of this collection have to run one after
/// another.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class InventoryCommandTests
{
    /// <summary>
    /// Writes from slot 0 upwards and leaves the later slots alone; a default slot in the list
    /// makes that position empty.
    /// </summary>
    static void Fill(InventoryFixture f, params ItemSlot[] slots)
    {
        for (int i = 0; i < slots.Length; i++) f.ana.inventory[i] = slots[i];
    }

    static string[] Head(InventoryFixture f, int n = 3) => f.Bag().Take(n).ToArray();

    /// <summary>
    /// A split hands over half, rounded down: 5 gems become 3 and 2. A target equal to the source,
    /// a negative index or one beyond the 15 slots, such as 15 or 99, changes nothing.
    /// </summary>
    public static TheoryData<string, int, int, string[]> StackMoves => new()
    {
        // slot 0 holds 5 gems, slot 1 one rock, slot 2 is empty, slot 3 holds 7 gems
        { "CmdInventorySplit", 0, 2, ["Gem:3", "Rock:1", "Gem:2", "Gem:7"] },
        { "CmdInventorySplit", 1, 2, ["Gem:5", "Rock:1", "-", "Gem:7"] },           // a single item does not split
        { "CmdInventorySplit", 0, 1, ["Gem:5", "Rock:1", "-", "Gem:7"] },           // the target is not empty
        { "CmdInventorySplit", 0, 0, ["Gem:5", "Rock:1", "-", "Gem:7"] },
        { "CmdInventorySplit", 0, 15, ["Gem:5", "Rock:1", "-", "Gem:7"] },
        { "CmdInventoryMerge", 0, 3, ["Gem:2", "Rock:1", "-", "Gem:10"] },       // 5 onto 7 clamps at 10
        { "CmdInventoryMerge", 0, 1, ["Gem:5", "Rock:1", "-", "Gem:7"] },           // another item
        { "CmdInventoryMerge", 2, 3, ["Gem:5", "Rock:1", "-", "Gem:7"] },           // empty source
        { "CmdInventoryMerge", -1, 3, ["Gem:5", "Rock:1", "-", "Gem:7"] },
        { "CmdSwapInventoryInventory", 0, 1, ["Rock:1", "Gem:5", "-", "Gem:7"] },
        { "CmdSwapInventoryInventory", 1, 2, ["Gem:5", "-", "Rock:1", "Gem:7"] },
        { "CmdSwapInventoryInventory", 1, 1, ["Gem:5", "Rock:1", "-", "Gem:7"] },
        { "CmdSwapInventoryInventory", 1, 99, ["Gem:5", "Rock:1", "-", "Gem:7"] },
    };

    [Theory]
    [MemberData(nameof(StackMoves))]
    public void Stack_moves_change_the_slots_or_nothing(string command, int from, int to, string[] expected)
    {
        using var f = new InventoryFixture();
        Fill(f, Slot(Gem, 5), Slot(Rock), default, Slot(Gem, 7));
        f.Command(command, from, to);
        Assert.Equal(expected, f.Bag().Take(4).ToArray());
    }

    [Fact]
    public void Merging_clamps_at_the_stack_limit_and_the_source_keeps_the_rest()
    {
        using var f = new InventoryFixture();
        Fill(f, Slot(Gem, 8), Slot(Gem, 7));
        // Slot 1 has room for 3 more up to the limit of 10, so 3 of the 8 move and 5 stay behind.
        f.Command("CmdInventoryMerge", 0, 1);
        Assert.Equal(["Gem:5", "Gem:10"], f.Bag().Take(2).ToArray());
    }

    [Fact]
    public void Pets_of_different_levels_do_not_merge()
    {
        using var f = new InventoryFixture();
        // The level is part of the item record, so the same template at levels 3 and 4 makes two
        // different items.
        Fill(f, new ItemSlot(Of(Pup, 3, 50), 1), new ItemSlot(Of(Pup, 4, 50), 1));
        f.Command("CmdInventoryMerge", 0, 1);
        Assert.Equal(3, f.ana.inventory[0].item.summonedLevel);
        Assert.Equal(4, f.ana.inventory[1].item.summonedLevel);
    }

    [Theory]
    [InlineData(Player.Trading)]
    [InlineData(Player.Crafting)]
    [InlineData(Player.Dead)]
    [InlineData(Player.Stunned)]
    public void Stack_moves_wait_for_a_usable_state(string state)
    {
        using var f = new InventoryFixture();
        Fill(f, Slot(Gem, 5), Slot(Rock), default, Slot(Gem, 7));
        f.ana.state = state;
        // The three moves work on this layout when the state allows them, as the rows of
        // StackMoves show, and the gems may be discarded. An unchanged bag therefore shows that
        // the state stopped them.
        foreach (var (command, a, b) in new[] { ("CmdInventorySplit", 0, 2), ("CmdInventoryMerge", 0, 3), ("CmdSwapInventoryInventory", 0, 1) })
            f.Command(command, a, b);
        f.Command("CmdSwapInventoryTrash", 0);
        Assert.Equal(["Gem:5", "Rock:1", "-", "Gem:7"], f.Bag().Take(4).ToArray());
    }

    [Fact]
    public void The_trash_keeps_only_the_last_discarded_item_and_gives_it_back()
    {
        using var f = new InventoryFixture();
        Fill(f, Slot(Gem, 4), Slot(Helmet), default);
        f.Command("CmdSwapInventoryTrash", 0);
        Assert.Equal(["-", "Helmet:1", "-"], Head(f));
        // The trash still holds the four gems, and the helmet replaces them; they do not return to
        // the bag.
        f.Command("CmdSwapInventoryTrash", 1);
        Assert.Equal(Helmet.name, f.ana.trash.item.name);

        // restoring onto a destroyable item puts that one into the trash
        f.ana.inventory[2] = Slot(Gem, 2);
        f.Command("CmdSwapTrashInventory", 2);
        Assert.Equal(["-", "-", "Helmet:1"], Head(f));
        Assert.Equal((Gem.name, 2), (f.ana.trash.item.name, f.ana.trash.amount));

        // restoring into an empty slot empties the trash; the four gems are gone for good
        f.Command("CmdSwapTrashInventory", 0);
        Assert.Equal(["Gem:2", "-", "Helmet:1"], Head(f));
        Assert.Equal(0, f.ana.trash.amount);
    }

    /// <summary>
    /// Rock is not marked destroyable. The pet item is, so there it is the summoned identity alone
    /// that prevents the discard.
    /// </summary>
    public static TheoryData<string, ItemSlot> Undiscardable => new()
    {
        { "not destroyable", Slot(Rock, 3) },
        { "summoned pet", new ItemSlot(Of(Pup, 1, 10) with { summoned = new Tolvenmark.Net.NetworkIdentity() }, 1) },
        { "empty", default },
    };

    [Theory]
    [MemberData(nameof(Undiscardable))]
    public void Some_items_cannot_be_discarded(string why, ItemSlot slot)
    {
        _ = why;
        using var f = new InventoryFixture();
        f.ana.inventory[0] = slot;
        f.Command("CmdSwapInventoryTrash", 0);
        // Amounts are compared because they also cover the empty row, where both sides are 0.
        Assert.Equal(slot.amount, f.ana.inventory[0].amount);
        Assert.Equal(0, f.ana.trash.amount);
    }

    [Fact]
    public void Restoring_onto_an_item_that_is_not_destroyable_is_refused()
    {
        using var f = new InventoryFixture();
        Fill(f, Slot(Gem, 1), Slot(Rock, 1));
        f.Command("CmdSwapInventoryTrash", 0);
        // Restoring swaps the two slots, which would put the rock into the trash; as it may not be
        // discarded, the gem has to stay there.
        f.Command("CmdSwapTrashInventory", 1);
        Assert.Equal(["-", "Rock:1"], f.Bag().Take(2).ToArray());
        Assert.Equal(1, f.ana.trash.amount);
    }
}
