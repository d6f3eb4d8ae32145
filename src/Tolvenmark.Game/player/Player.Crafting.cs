namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Crafting. The client picks the ingredients (craftingIndices); the server checks them against
// the recipes, waits the crafting time in "CRAFTING" and then spends them.
public sealed partial class Player
{
    /// <summary>The valid entries of the indices (in range, slot not empty), in array order.</summary>
    public List<int> ValidCraftingIndices(IReadOnlyList<int> indices)
    {
        var valid = new List<int>();
        foreach (int index in indices)
            if (index >= 0 && index < inventory.Count && inventory[index].amount > 0) valid.Add(index);
        return valid;
    }

    /// <summary>The first recipe, in registry order, whose ingredients equal the items at these inventory indices; none if no recipe does.</summary>
    public ScriptableRecipe? FindCraftingRecipe(IReadOnlyList<int> validIndices)
    {
        var items = validIndices.Select(i => inventory[i].item.data).ToList();
        foreach (var recipe in ScriptableRecipe.dict.Values)
            if (recipe.CanCraftWith(items)) return recipe;
        return null;
    }

    /// <summary>No index other than -1 occurs twice, valid at this moment or not: a slot that fills later must not count twice.</summary>
    static bool NoRepeatedIndex(IReadOnlyList<int> indices)
    {
        var seen = new HashSet<int>();
        foreach (int index in indices)
            if (index != -1 && !seen.Add(index)) return false;
        return true;
    }

    /// <summary>A recipe matches, it has a result and one result item fits into the inventory.</summary>
    bool CanCraft(ScriptableRecipe? recipe) =>
        recipe?.result != null && InventoryCanAdd(new Item(recipe.result), 1);

    [Command]
    void CmdCraft(int[] indices)
    {
        if (state is not (Idle or Moving)) return;
        if (indices == null || indices.Length != ScriptableRecipe.recipeSize) return;
        if (!NoRepeatedIndex(indices)) return;
        var valid = ValidCraftingIndices(indices);
        if (valid.Count == 0) return;
        var recipe = FindCraftingRecipe(valid);
        if (!CanCraft(recipe)) return;
        craftingIndices = indices.ToList();
        craftingRequested = true;
        craftingTimeEnd = networkTime + recipe!.craftingTime;
    }

    [TargetRpc]
    void TargetCraftingSuccess(NetworkConnection connection) => craftingState = CraftingState.Success;

    [TargetRpc]
    void TargetCraftingFailed(NetworkConnection connection) => craftingState = CraftingState.Failed;

    /// <summary>Finishes a craft once its time has passed: spends one of each ingredient and rolls the recipe's chance.</summary>
    public void Craft()
    {
        if (!ServerOnly("System.Void Player::Craft()")) return;
        if (state != Crafting) return;
        if (!NoRepeatedIndex(craftingIndices)) return;
        var valid = ValidCraftingIndices(craftingIndices);
        var recipe = FindCraftingRecipe(valid);
        // The ingredients may have changed meanwhile (the equipment swap is allowed here).
        if (!CanCraft(recipe)) return;

        foreach (int index in valid)
        {
            var slot = inventory[index];
            slot.DecreaseAmount(1);
            inventory[index] = slot;
        }

        // Not seeded from the clock: crafts finishing within one clock tick would share one roll.
        if (new Random().NextDouble() < recipe!.probability)
        {
            InventoryAdd(new Item(recipe.result!), 1);
            SendTargetRpc(connectionToClient, nameof(TargetCraftingSuccess));
        }
        else SendTargetRpc(connectionToClient, nameof(TargetCraftingFailed));

        for (int i = 0; i < ScriptableRecipe.recipeSize && i < craftingIndices.Count; i++) craftingIndices[i] = -1;
    }
}
