/*
 * Pins down how a creature's inventory adds, removes, counts and uses items. Carrier builds the
 * slots from short texts and Slots turns them back, so a case states the whole inventory before
 * and after and also catches a change in a slot that should have been left alone. xUnit creates
 * the class anew for each test, so the constructor enters the test templates before each one.
 */
namespace Tolvenmark.Game.Tests.Creatures;

using Tolvenmark.Game.Data;

public class InventoryTests
{
    static readonly Item Gem = TestTemplates.ItemOf(TestTemplates.Gem);     // maxStack 5
    static readonly Item Stone = TestTemplates.ItemOf(TestTemplates.Stone);

    public InventoryTests() => TestTemplates.Enter();

    /// <summary>Slots from a compact text: "-" empty, "g3" three gems, "s1" one stone.</summary>
    static TestCreature Carrier(CreatureWorld w, params string[] slots)
    {
        var c = w.Spawn("carrier");
        foreach (var s in slots)
            c.inventory.Add(s == "-" ? default : new ItemSlot(s[0] == 'g' ? Gem : Stone, int.Parse(s[1..])));
        return c;
    }

    /// <summary>
    /// An empty slot is recognised by its amount alone, before its item is looked at. Whatever is
    /// not a gem prints as "s".
    /// </summary>
    static string[] Slots(TestCreature c) =>
        c.inventory.Select(s => s.amount == 0 ? "-" : (s.item.hash == Gem.hash ? "g" : "s") + s.amount).ToArray();

    /// <summary>
    /// In the first case the stack of 3 takes 2 gems and the other 5 go to the first empty slot,
    /// although that slot comes earlier. In the second there is room for only 2 of 7, so not even
    /// those are added.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-", "s1", "g3", "s1", "-" }, 7, true, new[] { "g5", "s1", "g5", "s1", "-" })]
    [InlineData(new[] { "s1", "s1", "g3", "s1", "s1" }, 7, false, new[] { "s1", "s1", "g3", "s1", "s1" })]
    [InlineData(new[] { "-", "-" }, 10, true, new[] { "g5", "g5" })]
    [InlineData(new string[0], 0, false, new string[0])]
    [InlineData(new[] { "-" }, 0, false, new[] { "-" })]
    [InlineData(new[] { "-" }, -3, false, new[] { "-" })]
    public void Adding_fills_stacks_first_then_empty_slots_or_changes_nothing(string[] before, int amount, bool added, string[] after)
    {
        using var w = new CreatureWorld();
        var c = Carrier(w, before);
        Assert.Equal(added, c.InventoryAdd(Gem, amount));
        Assert.Equal(after, Slots(c));
    }

    /// <summary>
    /// Taking 4 empties the first stack of 3 and takes 1 from the last. All 6 can go, but 10 is
    /// refused as a whole.
    /// </summary>
    [Theory]
    [InlineData(4, true, new[] { "s1", "-", "s1", "-", "s1", "g2" })]
    [InlineData(6, true, new[] { "s1", "-", "s1", "-", "s1", "-" })]
    [InlineData(10, false, new[] { "s1", "g3", "s1", "-", "s1", "g3" })]  // too few: nothing changes
    [InlineData(0, false, new[] { "s1", "g3", "s1", "-", "s1", "g3" })]
    [InlineData(-1, false, new[] { "s1", "g3", "s1", "-", "s1", "g3" })]
    public void Removing_takes_from_the_first_slots_or_changes_nothing(int amount, bool removed, string[] after)
    {
        using var w = new CreatureWorld();
        var c = Carrier(w, "s1", "g3", "s1", "-", "s1", "g3");
        Assert.Equal(removed, c.InventoryRemove(Gem, amount));
        Assert.Equal(after, Slots(c));
    }

    [Fact]
    public void Counting_by_item_tells_a_summoned_item_apart_and_counting_by_name_does_not()
    {
        using var w = new CreatureWorld();
        var c = Carrier(w, "g2", "-", "s4");
        // Item is a value type, so this is a copy and the shared Gem keeps its own level.
        var worn = Gem;
        worn.summonedLevel = 3;
        c.inventory[1] = new ItemSlot(worn, 1);
        Assert.Equal(2, c.InventoryCount(Gem));
        Assert.Equal(3, c.InventoryNameCount("Test Gem"));
        // With no slot free, only stacks can grow: the summoned gem has room for 4 more and the
        // fresh stack for 3. Adding 5 would work only if the two were mixed.
        Assert.Equal(0, c.InventorySlotsFree());
        Assert.Equal(2, c.GetInventoryIndexByName("Test Stone"));
        Assert.Equal(-1, c.GetInventoryIndexByName("Nothing"));
        // the summoned one does not stack with fresh ones
        Assert.False(c.InventoryCanAdd(worn, 5));
    }

    [Fact]
    public void A_potion_heals_within_limits_and_is_used_up()
    {
        using var w = new CreatureWorld();
        var c = w.Spawn("drinker");
        c.inventory.Add(new ItemSlot(TestTemplates.ItemOf(TestTemplates.Potion), 2));
        c.health = 50;
        c.mana = 10;
        Assert.True(TestTemplates.Potion.CanUse(c, 0));
        TestTemplates.Potion.Use(c, 0);
        // Health rises by 30 and stays below its maximum, while mana stops at its maximum of 100.
        // Use itself takes one potion from the slot.
        Assert.Equal(80, c.health);
        Assert.Equal(100, c.mana);
        Assert.Equal(1, c.inventory[0].amount);
    }
}
