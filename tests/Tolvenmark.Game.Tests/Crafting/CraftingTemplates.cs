namespace Tolvenmark.Game.Tests.Crafting;

using System.Runtime.CompilerServices;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;

/// <summary>Items and recipes of the crafting tests, made of items no content recipe uses.</summary>
static class CraftingTemplates
{
    public static readonly ScriptableItem Wood = Item("Craft Test Wood", 10);
    public static readonly ScriptableItem Iron = Item("Craft Test Iron", 10);
    public static readonly ScriptableItem Gem = Item("Craft Test Gem", 10);
    public static readonly ScriptableItem Dust = Item("Craft Test Dust", 10);
    public static readonly ScriptableItem Seed = Item("Craft Test Seed", 10);
    public static readonly ScriptableItem Axe = Item("Craft Test Axe", 1);
    public static readonly ScriptableItem Charm = Item("Craft Test Charm", 1);
    public static readonly ScriptableItem Flower = Item("Craft Test Flower", 5);

    /// <summary>{wood, wood, iron}: an axe in 2 seconds, always.</summary>
    public static readonly ScriptableRecipe AxeRecipe = Recipe("Craft Test Axe Recipe", Axe, 2, 1, Wood, Wood, Iron);
    /// <summary>{gem}: a charm, one time in two.</summary>
    public static readonly ScriptableRecipe CharmRecipe = Recipe("Craft Test Charm Recipe", Charm, 0.5f, 0.5f, Gem);
    /// <summary>{dust}: never succeeds.</summary>
    public static readonly ScriptableRecipe DustRecipe = Recipe("Craft Test Dust Recipe", Charm, 1, 0, Dust);
    /// <summary>{seed}: a flower, instantly.</summary>
    public static readonly ScriptableRecipe FlowerRecipe = Recipe("Craft Test Flower Recipe", Flower, 0, 1, Seed);
    /// <summary>{iron, gem}: a recipe without a result.</summary>
    public static readonly ScriptableRecipe BrokenRecipe = Recipe("Craft Test Broken Recipe", null, 1, 1, Iron, Gem);

    static ScriptableItem Item(string name, int maxStack)
    {
        var item = new ScriptableItem { maxStack = maxStack, tradable = true };
        item.SetName(name);
        return item;
    }

    static ScriptableRecipe Recipe(string name, ScriptableItem? result, float time, float probability, params ScriptableItem[] ingredients)
    {
        var list = new List<ScriptableItem?>(ingredients);
        while (list.Count < ScriptableRecipe.recipeSize) list.Add(null);
        var recipe = new ScriptableRecipe { ingredients = list, result = result, craftingTime = time, probability = probability };
        recipe.SetName(name);
        return recipe;
    }

    // Entered before any test runs, so no test writes a registry while another reads it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Enter()
    {
        foreach (var item in new[] { Wood, Iron, Gem, Dust, Seed, Axe, Charm, Flower })
            ScriptableItem.dict[StableHash.Of(item.name)] = item;
        foreach (var recipe in new[] { AxeRecipe, CharmRecipe, DustRecipe, FlowerRecipe, BrokenRecipe })
            ScriptableRecipe.dict[recipe.name] = recipe;
    }
}
