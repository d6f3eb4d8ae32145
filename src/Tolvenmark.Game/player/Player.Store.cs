namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Merchants, store services, the item mall, premium currency and renaming. The command bodies
// are still to come: until then each request is refused silently.
public sealed partial class Player
{
    [Command] void CmdBuyEventTicket() { }
    [Command] void CmdBuyInventorySlots() { }
    [Command] void CmdResetStats() { }
    [Command] void CmdNpcBuyItem(int index, int amount) { }
    [Command] void CmdNpcSellItem(int index, int amount) { }
    [Command] void CmdNpcTeleport() { }
    [Command] void CmdEnterCoupon(string coupon) { }
    [Command] void CmdUnlockItem(int categoryIndex, int itemIndex) { }
    [Command] void CmdBuyGems(int gems, string receipt) { }
    [Command] void CmdNameChange(string oldName, string newName) { }
    [Command] void CmdBuyGemsFail(string message) { }

    [ClientRpc] void RpcProcessLocalNameChange(string newName) { }
    [TargetRpc] void TargetBuyEventTicketSuccess(NetworkConnection connection) { }
}
