/*
 * Checks that naming one inventory slot twice in a craft neither makes an item nor changes what
 * the player owns. The items and recipes are put into the global dictionaries once, when the test
 * assembly loads, so the tests can name them without setup of their own. One test sends the
 * repeated index as a request, the other writes it over an accepted one. Both then move the clock
 * past the crafting time and compare totals taken before and after.
 */
namespace Tolvenmark.Game.Tests.Integrity;

using System.Runtime.CompilerServices;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Crafting;
using Tolvenmark.Game.Tests.Player;

static class EmberRecipes
{
    public static readonly ScriptableItem Ember = Item("Ember Test Ember", 10);
    public static readonly ScriptableItem Plank = Item("Ember Test Plank", 10);
    public static readonly ScriptableItem Spark = Item("Ember Test Spark", 10);
    public static readonly ScriptableItem Torch = Item("Ember Test Torch", 10);

    static ScriptableItem Item(string name, int maxStack)
    {
        var item = new ScriptableItem { maxStack = maxStack };
        item.SetName(name);
        return item;
    }

    static ScriptableRecipe Recipe(string name, ScriptableItem result, params ScriptableItem[] ingredients)
    {
        // Pads with nulls up to recipeSize, so a recipe with one ingredient gets a list as long as
        // one with three. Nothing is cut off if more are passed.
        var list = new List<ScriptableItem?>(ingredients);
        while (list.Count < ScriptableRecipe.recipeSize) list.Add(null);
        var recipe = new ScriptableRecipe { ingredients = list, result = result, craftingTime = 1, probability = 1 };
        recipe.SetName(name);
        return recipe;
    }

#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this once before other code in the assembly is used. Reading the fields
    /// here also makes sure their initialisers have run.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Enter()
    {
        foreach (var item in new[] { Ember, Plank, Spark, Torch })
            ScriptableItem.dict[StableHash.Of(item.name)] = item;
        foreach (var recipe in new[] { Recipe("Ember Test Spark Recipe", Spark, Ember), Recipe("Ember Test Torch Recipe", Torch, Ember, Plank, Plank) })
            ScriptableRecipe.dict[recipe.name] = recipe;
    }
}

[Collection(PlayerRegistries.Name)]
public class CraftingIntegrityTests
{
    [Theory]
    [InlineData(new[] { 1, 2, 2, -1, -1, -1 })]
    [InlineData(new[] { 1, 9, 9, -1, -1, -1 })]
    public void A_repeated_index_is_refused_even_where_the_slot_is_empty_at_command_time(int[] indices)
    {
        using var f = new CraftingFixture();
        f.Give(0, EmberRecipes.Plank, 1);
        f.Give(1, EmberRecipes.Ember, 1);
        var before = Totals.Of(f.ana);

        // With 1, 2, 2 the request names the ember once and slot 2 twice, which would match the
        // torch's two planks although only one exists. -1 marks an unused place.
        f.Craft(indices);
        // Same frame, still idle: the plank moves into the empty slot named twice.
        f.ana.SendCommand("CmdSwapInventoryInventory", 0, 2);
        f.Tick();
        // Two seconds exceed the recipe's crafting time of 1, so an accepted craft would finish on
        // the next tick.
        f.now += 2;
        f.Tick();

        Assert.False(f.ana.craftingRequested);
        Assert.DoesNotContain(f.ana.inventory, s => s.amount > 0 && s.item.name == EmberRecipes.Torch.name);
        Assert.Equal(Totals.Text(before), Totals.Text(Totals.Of(f.ana)));
    }

    [Fact]
    public void A_repeated_index_stored_for_the_craft_spends_nothing()
    {
        using var f = new CraftingFixture();
        f.Give(1, EmberRecipes.Ember, 1);
        f.Craft(1, -1, -1, -1, -1, -1);
        // The ember alone is a valid spark recipe, so this tick enters the crafting state.
        f.Tick();
        Assert.Equal(Player.Crafting, f.ana.state);
        f.Give(2, EmberRecipes.Plank, 1);
        // Overwrites the indices after acceptance, so the repetition is met when the craft
        // finishes instead of when it is requested.
        f.ana.craftingIndices = [1, 2, 2, -1, -1, -1];
        var before = Totals.Of(f.ana);
        f.now += 2;
        f.Tick();
        Assert.Equal(Totals.Text(before), Totals.Text(Totals.Of(f.ana)));
    }
}
