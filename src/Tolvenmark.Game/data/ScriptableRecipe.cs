namespace Tolvenmark.Game.Data;

using Tolvenmark.Engine.Resources;

/// <summary>A crafting recipe: exactly recipeSize ingredient entries (empty ones allowed) make result.</summary>
public class ScriptableRecipe : DataAsset
{
    public const int recipeSize = 6;

    public List<ScriptableItem?> ingredients = new();
    public ScriptableItem? result;
    /// <summary>Seconds.</summary>
    public float craftingTime = 1;
    /// <summary>Chance of success, 0 to 1.</summary>
    public float probability = 1;

    /// <summary>Every recipe by name; built from the resource store on first access.</summary>
    public static Dictionary<string, ScriptableRecipe> dict => Templates.Recipes;

    /// <summary>True when the offered items, as a multiset, are exactly the set ingredients.</summary>
    public bool CanCraftWith(IEnumerable<ScriptableItem?> items)
    {
        if (ingredients.All(i => i == null)) return false;
        var offered = items.ToList();
        foreach (var ingredient in ingredients)
        {
            if (ingredient == null) continue;
            int index = offered.IndexOf(ingredient);
            if (index < 0) return false;
            offered.RemoveAt(index);
        }
        return offered.Count == 0;
    }
}
