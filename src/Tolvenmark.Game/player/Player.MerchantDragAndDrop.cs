namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Client.Windows.Merchant;

// The merchant's sell slot: a drop or a clear changes only the window's selection on this client.
public sealed partial class Player
{
    void OnDragAndDrop_InventorySlot_NpcSellSlot(int[] slotIndices)
    {
        var item = inventory[slotIndices[0]].item;
        if (item.sellable && item.summoned == null && UINpcTrading.singleton != null)
            UINpcTrading.singleton.sellIndex = slotIndices[0];
    }

    void OnDragAndClear_NpcSellSlot(int slotIndex)
    {
        if (UINpcTrading.singleton != null) UINpcTrading.singleton.sellIndex = -1;
    }
}
