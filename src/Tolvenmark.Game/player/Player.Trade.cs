namespace Tolvenmark.Game.Player;

using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

// Player-to-player trade. A trade exists while both players name each other in tradeRequestFrom;
// the state machine enters and leaves "TRADING" from that, these commands only change the fields.
public sealed partial class Player
{
    /// <summary>Allowance beyond the interaction range within which a trade may start.</summary>
    public const float TradeRangeAllowance = 10;

    // ---- predicates ----

    /// <summary>Alive, not trading already, and out of combat.</summary>
    public bool CanStartTrade() => health > 0 && state != Trading && networkTime >= weaponChangeTimeEnd;

    /// <summary>The entity is another player, both may start a trade, and they stand close enough.</summary>
    public bool CanStartTradeWith(Entity? entity) =>
        entity is Player other && other != this && CanStartTrade() && other.CanStartTrade() &&
        DistanceTo(other) <= interactionRange + TradeRangeAllowance && Observes(other);

    /// <summary>The gold is still there and every offered slot still names a non-empty inventory slot.</summary>
    public bool IsTradeOfferStillValid()
    {
        if (!ServerOnly("System.Boolean Player::IsTradeOfferStillValid()")) return false;
        if (gold < tradeOfferGold) return false;
        foreach (int index in tradeOfferItems)
        {
            if (index == -1) continue;
            if (index < 0 || index >= inventory.Count || inventory[index].amount <= 0) return false;
        }
        return true;
    }

    /// <summary>The number of offer slots that hold an inventory index.</summary>
    public int TradeOfferItemSlotAmount()
    {
        if (!ServerOnly("System.Int32 Player::TradeOfferItemSlotAmount()")) return 0;
        int amount = 0;
        foreach (int index in tradeOfferItems) if (index != -1) amount++;
        return amount;
    }

    /// <summary>Free slots this player needs to take the partner's items; its own offer frees some.</summary>
    public int InventorySlotsNeededForTrade()
    {
        if (!ServerOnly("System.Int32 Player::InventorySlotsNeededForTrade()")) return 0;
        return target is Player other ? InventorySlotsNeededForTrade(other) : 0;
    }

    /// <summary>The same from the two offers alone, whatever either side targets at the moment.</summary>
    public int InventorySlotsNeededForTrade(Player partner) =>
        Math.Max(partner.TradeOfferItemSlotAmount() - TradeOfferItemSlotAmount(), 0);

    /// <summary>What each offer slot held when the offer was locked; the exchange moves exactly that.</summary>
    readonly List<ItemSlot> tradeLockedSlots = new();

    /// <summary>Whether the inventory slot is named in the offer of a running trade.</summary>
    bool IsOfferedInTrade(int inventoryIndex) => state == Trading && tradeOfferItems.Contains(inventoryIndex);

    /// <summary>Every offered slot holds the item and amount that was locked, and it may still change hands.</summary>
    bool OfferMatchesLock()
    {
        if (tradeLockedSlots.Count != tradeOfferItems.Count) return false;
        for (int i = 0; i < tradeOfferItems.Count; i++)
        {
            int index = tradeOfferItems[i];
            if (index == -1) continue;
            var now = inventory[index];
            var locked = tradeLockedSlots[i];
            if (now.amount != locked.amount || !IsSameItem(now.item, locked.item)) return false;
            if (!now.item.tradable || now.item.summoned != null) return false;
        }
        return true;
    }

    // ---- request and start ----

    [Command]
    void CmdTradeRequestSend()
    {
        var other = target;
        if (!CanStartTradeWith(other)) return;
        var partner = (Player)other!;
        partner.tradeRequestFrom = name;
        Log.Info(name + " invited " + partner.name + " to trade");
        DelayRiskyActions(partyInviteWaitSeconds);
    }

    [Command]
    void CmdTradeRequestAccept()
    {
        var sender = FindPlayerFromTradeInvitation();
        if (sender == null || !CanStartTradeWith(sender)) return;
        sender.tradeRequestFrom = name;
        Log.Info(name + " accepted " + sender.name + "'s trade request");
    }

    [Command]
    void CmdTradeRequestDecline() => tradeRequestFrom = "";

    // ---- offers ----

    [Command]
    void CmdTradeCancel()
    {
        // A locked or accepted offer can always be withdrawn; only the state is required.
        if (state != Trading) return;
        var partner = FindPlayerFromTradeInvitation();
        if (partner != null) partner.tradeRequestFrom = "";
        tradeRequestFrom = "";
    }

    [Command]
    void CmdTradeOfferLock()
    {
        if (state != Trading) return;
        tradeStatus = TradeStatus.Locked;
        tradeLockedSlots.Clear();
        foreach (int index in tradeOfferItems)
            tradeLockedSlots.Add(index >= 0 && index < inventory.Count ? inventory[index] : new ItemSlot());
    }

    [Command]
    void CmdTradeOfferGold(long amount)
    {
        if (state != Trading || tradeStatus != TradeStatus.Free) return;
        if (amount < 0 || amount > gold) return;
        tradeOfferGold = amount;
    }

    [Command]
    void CmdTradeOfferItem(int inventoryIndex, int offerIndex)
    {
        if (state != Trading || tradeStatus != TradeStatus.Free) return;
        if (offerIndex < 0 || offerIndex >= tradeOfferItems.Count) return;
        if (tradeOfferItems.Contains(inventoryIndex)) return;
        if (inventoryIndex < 0 || inventoryIndex >= inventory.Count) return;
        var slot = inventory[inventoryIndex];
        if (slot.amount <= 0 || !slot.item.tradable || slot.item.summoned != null) return;
        tradeOfferItems[offerIndex] = inventoryIndex;
    }

    [Command]
    void CmdTradeOfferItemClear(int offerIndex)
    {
        if (state != Trading || tradeStatus != TradeStatus.Free) return;
        if (offerIndex < 0 || offerIndex >= tradeOfferItems.Count) return;
        tradeOfferItems[offerIndex] = -1;
    }

    // ---- accept and exchange ----

    [Command]
    void CmdTradeOfferAccept()
    {
        if (state != Trading || tradeStatus != TradeStatus.Locked) return;
        if (target is not Player partner) return;
        // The partner may have left this trade (stunned) and started another one; its offer is not ours.
        if (!string.Equals(partner.tradeRequestFrom, name, StringComparison.Ordinal)) return;

        if (partner.tradeStatus == TradeStatus.Locked)
        {
            tradeStatus = TradeStatus.Accepted;
            Log.Info("first accept by " + name);
            return;
        }
        if (partner.tradeStatus != TradeStatus.Accepted) return;

        tradeStatus = TradeStatus.Accepted;
        Log.Info("second accept by " + name);
        if (IsTradeOfferStillValid() && partner.IsTradeOfferStillValid() && OfferMatchesLock() && partner.OfferMatchesLock())
        {
            if (InventorySlotsFree() >= InventorySlotsNeededForTrade(partner) &&
                partner.InventorySlotsFree() >= partner.InventorySlotsNeededForTrade(this))
            {
                ExchangeOffers(partner);
                SaveTradeTogether(partner);
            }
        }
        else Log.Info("trade canceled (invalid offer)");

        tradeRequestFrom = "";
        partner.tradeRequestFrom = "";
    }

    /// <summary>Both sides of a finished trade reach the database in one transaction, at once.</summary>
    void SaveTradeTogether(Player partner)
    {
        var database = SaveDatabase();
        if (database == null) return;
        double now = networkTime;
        database.CharacterSaveTogether([PlayerMapping.ToRecord(this, now), PlayerMapping.ToRecord(partner, now)], true, [renamingTo, partner.renamingTo]);
    }

    /// <summary>Moves both offers at once: items out of both inventories first, then into the empty slots, then the gold.</summary>
    void ExchangeOffers(Player partner)
    {
        var mine = TakeOfferedSlots();
        var theirs = partner.TakeOfferedSlots();
        FillEmptySlots(theirs);
        partner.FillEmptySlots(mine);
        if (mine.Count > 0 || theirs.Count > 0) Log.Warning("item trade problem");

        long myGold = tradeOfferGold, theirGold = partner.tradeOfferGold;
        gold -= myGold;
        partner.gold -= theirGold;
        gold += theirGold;
        partner.gold += myGold;
    }

    Queue<ItemSlot> TakeOfferedSlots()
    {
        var taken = new Queue<ItemSlot>();
        foreach (int index in tradeOfferItems)
        {
            if (index == -1) continue;
            var slot = inventory[index];
            taken.Enqueue(slot);
            slot.amount = 0;
            inventory[index] = slot;
        }
        return taken;
    }

    void FillEmptySlots(Queue<ItemSlot> incoming)
    {
        for (int i = 0; i < inventory.Count && incoming.Count > 0; i++)
            if (inventory[i].amount == 0) inventory[i] = incoming.Dequeue();
    }

    /// <summary>Ends a trade: no offer, status Free, no request.</summary>
    public void TradeCleanup()
    {
        if (!ServerOnly("System.Void Player::TradeCleanup()")) return;
        tradeOfferGold = 0;
        for (int i = 0; i < tradeOfferItems.Count; i++) tradeOfferItems[i] = -1;
        tradeStatus = TradeStatus.Free;
        tradeRequestFrom = "";
        tradeLockedSlots.Clear();
    }
}
