namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Inventory, equipment, trash and loot. The command bodies are still to come: until then each
// request is refused silently.
public sealed partial class Player
{
    [Command] void CmdIncreaseInventory() { }
    [Command] void CmdTakeLootGold(NetworkIdentity? ni) { }
    [Command] void CmdTakeLootItem(int index, NetworkIdentity? ni) { }
    [Command] void CmdSwapInventoryTrash(int inventoryIndex) { }
    [Command] void CmdSwapTrashInventory(int inventoryIndex) { }
    [Command] void CmdSwapInventoryInventory(int fromIndex, int toIndex) { }
    [Command] void CmdInventorySplit(int fromIndex, int toIndex) { }
    [Command] void CmdInventoryMerge(int fromIndex, int toIndex) { }
    [Command] void CmdUseInventoryItem(int index) { }
    [Command] void CmdSwapInventoryEquip(int inventoryIndex, int equipmentIndex) { }

    [ClientRpc] void RpcUsedItem(Item item) { }
}
