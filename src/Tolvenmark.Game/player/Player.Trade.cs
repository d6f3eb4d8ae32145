namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Player-to-player trade. The command bodies are still to come: until then each request is
// refused silently.
public sealed partial class Player
{
    [Command] void CmdTradeRequestSend() { }
    [Command] void CmdTradeRequestAccept() { }
    [Command] void CmdTradeRequestDecline() { }
    [Command] void CmdTradeCancel() { }
    [Command] void CmdTradeOfferLock() { }
    [Command] void CmdTradeOfferGold(long amount) { }
    [Command] void CmdTradeOfferItem(int inventoryIndex, int offerIndex) { }
    [Command] void CmdTradeOfferItemClear(int offerIndex) { }
    [Command] void CmdTradeOfferAccept() { }

    /// <summary>Ends a trade: no offer, status Free, no request.</summary>
    public void TradeCleanup()
    {
        if (!ServerOnly("System.Void Player::TradeCleanup()")) return;
        tradeOfferGold = 0;
        for (int i = 0; i < tradeOfferItems.Count; i++) tradeOfferItems[i] = -1;
        tradeStatus = TradeStatus.Free;
        tradeRequestFrom = "";
    }
}
