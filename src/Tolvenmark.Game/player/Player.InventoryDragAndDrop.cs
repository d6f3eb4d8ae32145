/*
 * Translates slot drags into commands or into edits of client-side selections. Drags that touch
 * inventory, equipment, trash or trade offers leave the local lists as they are and only send
 * indices; the inventory commands look the slots up again on the server before changing them.
 * Skill bar, crafting and pet revive drags send nothing and write their selection directly.
 */
namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Client.Windows.Pets;
using Tolvenmark.Game.Data;

// The slot widgets' drag-and-drop messages on the owning client: each becomes one command, or a
// change of the client-side skill bar and crafting selection. The argument of a drop is
// {source index, target index}, that of a clear the slot index.
public sealed partial class Player
{
    void OnDragAndDrop_InventorySlot_InventorySlot(int[] slotIndices)
    {
        int src = slotIndices[0], dst = slotIndices[1];
        var from = inventory[src];
        var to = inventory[dst];
        // Merging comes first because it needs two filled, equal stacks. Dragging 5 onto an empty
        // slot splits, leaving 3 and placing 2; a single item cannot be halved, so it falls
        // through to the swap, which simply moves it.
        if (from.amount > 0 && to.amount > 0 && IsSameItem(from.item, to.item))
            SendCommand(nameof(CmdInventoryMerge), src, dst);
        else if (from.amount >= 2 && to.amount == 0)
            SendCommand(nameof(CmdInventorySplit), src, dst);
        else
            SendCommand(nameof(CmdSwapInventoryInventory), src, dst);
    }

    void OnDragAndDrop_InventorySlot_TrashSlot(int[] slotIndices) => SendCommand(nameof(CmdSwapInventoryTrash), slotIndices[0]);

    void OnDragAndDrop_TrashSlot_InventorySlot(int[] slotIndices) => SendCommand(nameof(CmdSwapTrashInventory), slotIndices[1]);

    /// <summary>
    /// The command expects the inventory index first, so the pair is reversed: equipment slot 2
    /// dropped on inventory slot 7 sends (7, 2).
    /// </summary>
    void OnDragAndDrop_EquipmentSlot_InventorySlot(int[] slotIndices) =>
        SendCommand(nameof(CmdSwapInventoryEquip), slotIndices[1], slotIndices[0]);

    /// <summary>
    /// Keeps the item's name, not its slot index, so the reference still fits after the item moves
    /// within the inventory.
    /// </summary>
    void OnDragAndDrop_InventorySlot_SkillbarSlot(int[] slotIndices) =>
        skillbar[slotIndices[1]].reference = inventory[slotIndices[0]].item.name;

    void OnDragAndDrop_EquipmentSlot_SkillbarSlot(int[] slotIndices) =>
        skillbar[slotIndices[1]].reference = equipment[slotIndices[0]].item.name;

    void OnDragAndDrop_SkillsSlot_SkillbarSlot(int[] slotIndices) =>
        skillbar[slotIndices[1]].reference = skills[slotIndices[0]].name;

    void OnDragAndDrop_SkillbarSlot_SkillbarSlot(int[] slotIndices)
    {
        int src = slotIndices[0], dst = slotIndices[1];
        (skillbar[src].reference, skillbar[dst].reference) = (skillbar[dst].reference, skillbar[src].reference);
    }

    void OnDragAndDrop_InventorySlot_NpcPetReviveSlot(int[] slotIndices)
    {
        if (inventory[slotIndices[0]].item.data is PetItem && UINpcPetRevive.singleton != null)
            UINpcPetRevive.singleton.itemIndex = slotIndices[0];
    }

    void OnDragAndClear_NpcPetReviveSlot(int slotIndex)
    {
        // -1 means nothing is selected; the window holds a single index, so slotIndex is not
        // needed.
        if (UINpcPetRevive.singleton != null) UINpcPetRevive.singleton.itemIndex = -1;
    }

    void OnDragAndDrop_InventorySlot_TradingSlot(int[] slotIndices)
    {
        if (inventory[slotIndices[0]].item.tradable)
            SendCommand(nameof(CmdTradeOfferItem), slotIndices[0], slotIndices[1]);
    }

    void OnDragAndDrop_InventorySlot_CraftingIngredientSlot(int[] slotIndices)
    {
        int src = slotIndices[0], dst = slotIndices[1];
        // One inventory slot may fill only one ingredient slot, and the selection is frozen while
        // crafting runs.
        if (craftingState == CraftingState.InProgress || craftingIndices.Contains(src)) return;
        craftingIndices[dst] = src;
        craftingState = CraftingState.None;
    }

    void OnDragAndDrop_CraftingIngredientSlot_CraftingIngredientSlot(int[] slotIndices)
    {
        if (craftingState == CraftingState.InProgress) return;
        // Either entry may be -1, so this also moves an ingredient to an empty slot.
        int src = slotIndices[0], dst = slotIndices[1];
        (craftingIndices[src], craftingIndices[dst]) = (craftingIndices[dst], craftingIndices[src]);
        craftingState = CraftingState.None;
    }

    void OnDragAndClear_SkillbarSlot(int slotIndex) => skillbar[slotIndex].reference = "";

    void OnDragAndClear_TradingSlot(int slotIndex) => SendCommand(nameof(CmdTradeOfferItemClear), slotIndex);

    void OnDragAndClear_CraftingIngredientSlot(int slotIndex)
    {
        if (craftingState == CraftingState.InProgress) return;
        craftingIndices[slotIndex] = -1;
        craftingState = CraftingState.None;
    }

    void OnDragAndDrop_InventorySlot_ExampleSlot(int[] slotIndices) { }

    void OnDragAndClear_ExampleSlot(int slotIndex) { }
}
