namespace Tolvenmark.Game.Player;

using System.Globalization;
using Tolvenmark.Engine;
using Tolvenmark.Game.Client.Platform;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

// Merchants (gold), store services and the item mall (premium coins), premium currency
// purchases, coupons and renaming. Every refusal is silent; the log lines written before a
// check stay written when the check then refuses.
public sealed partial class Player
{
    public const long EventTicketPrice = 1250;
    public const long InventorySlotsPrice = 250;
    public const int InventorySlotsStep = 15;
    /// <summary>Slots may be bought while inventorySize is at most this, so at most 75.</summary>
    public const int InventorySlotsBuyLimit = 60;
    public const long StatResetPrice = 250;
    public const double StatResetWaitSeconds = 3600;
    public const long NameChangePrice = 970;
    public const long TeleportPrice = 1000;
    /// <summary>Extra range for buying, selling and teleporting at a merchant, on top of interactionRange.</summary>
    public const float MerchantAllowance = 2;
    /// <summary>Most characters of client text in one order line, and the least seconds between a player's client-worded lines.</summary>
    public const int OrderLogMaxText = 200;
    public const double OrderLogInterval = 1;

    double nextOrderLogTime;

    /// <summary>Client text for an order line: one line, capped.</summary>
    static string OrderLogText(string? text)
    {
        var line = Chat.OneLine(text);
        return line.Length > OrderLogMaxText ? line[..OrderLogMaxText] : line;
    }

    /// <summary>Whether a line worded by the client may be written now; moves the player's own log limit.</summary>
    bool OrderLogAllowed()
    {
        double now = networkTime;
        if (now < nextOrderLogTime) return false;
        nextOrderLogTime = now + OrderLogInterval;
        return true;
    }

    // ---- merchants ----

    /// <summary>The merchant that the player may deal with now: idle, a living non-player target within range.</summary>
    Npc? MerchantInRange()
    {
        if (state != Idle) return null;
        var npc = TargetNpc();
        return npc != null && WithinInteraction(npc, MerchantAllowance) ? npc : null;
    }

    [Command]
    void CmdNpcBuyItem(int index, int amount)
    {
        var npc = MerchantInRange();
        if (npc == null) return;
        if (index < 0 || index >= npc.saleItems.Length || npc.saleItems[index] is not { } template) return;
        if (amount < 1 || amount > template.maxStack) return;
        long price = template.buyPrice * amount;
        if (gold < price) return;
        var item = new Item(template);
        if (!InventoryCanAdd(item, amount)) return;
        gold -= price;
        InventoryAdd(item, amount);
    }

    [Command]
    void CmdNpcSellItem(int index, int amount)
    {
        if (MerchantInRange() == null) return;
        if (index < 0 || index >= inventory.Count) return;
        var slot = inventory[index];
        if (slot.amount <= 0) return;
        if (!slot.item.sellable || slot.item.summoned != null) return;
        if (amount < 1 || amount > slot.amount) return;
        gold += slot.item.sellPrice * amount;
        slot.DecreaseAmount(amount);
        inventory[index] = slot;
    }

    [Command]
    void CmdNpcTeleport()
    {
        var npc = MerchantInRange();
        if (npc?.teleportTo == null) return;
        agent?.Warp(npc.teleportTo.position);
        // The gold setter keeps it at 0, so a player short of the price pays what he has.
        gold -= TeleportPrice;
    }

    // ---- store services ----

    void SaveNow() => StoreDb.CharacterSave(this);

    [Command]
    void CmdBuyEventTicket()
    {
        if (health < 1 || eventTicketItem == null) return;
        var ticket = new Item(eventTicketItem);
        if (!InventoryCanAdd(ticket, 1)) return;
        if (coins < EventTicketPrice) return;
        // After the checks: a refused request is free to repeat and would only fill the log.
        WriteServerLog("[ORDER] " + name + " has tried to buy event ticket");
        coins -= EventTicketPrice;
        if (InventoryAdd(ticket, 1))
        {
            SaveNow();
            SendTargetRpc(connectionToClient, nameof(TargetBuyEventTicketSuccess));
        }
    }

    [Command]
    void CmdBuyInventorySlots()
    {
        WriteServerLog("[ORDER] " + name + " has tried to buy inventory slot");
        if (!RiskyActionAllowed()) return;
        try
        {
            if (coins >= InventorySlotsPrice && inventorySize <= InventorySlotsBuyLimit)
            {
                coins -= InventorySlotsPrice;
                inventorySize += InventorySlotsStep;
                for (int i = 0; i < InventorySlotsStep; i++) inventory.Add(new ItemSlot());
                SaveNow();
            }
        }
        finally
        {
            DelayRiskyActions(couponWaitSeconds);
        }
    }

    [Command]
    void CmdResetStats()
    {
        if (networkTime < nextStatResetEnd) return;
        WriteServerLog("[ORDER] " + name + " has tried to reset stats");
        if (health < 1 || coins < StatResetPrice) return;
        damageDb = 0;
        defenseDb = 0;
        accuracy = 0;
        stamina = 0;
        energy = 0;
        blockRange = 0;
        coins -= StatResetPrice;
        nextStatResetEnd = networkTime + StatResetWaitSeconds;
        SaveNow();
    }

    // ---- item mall ----

    [Command]
    void CmdUnlockItem(int categoryIndex, int itemIndex)
    {
        if (health < 1) return;
        if (categoryIndex < 0 || categoryIndex >= itemMallCategories.Length) return;
        var items = itemMallCategories[categoryIndex].items ?? [];
        if (itemIndex < 0 || itemIndex >= items.Length || items[itemIndex] is not { } template) return;
        long price = template.itemMallPrice;
        if (price <= 0 || coins < price) return;
        if (!InventoryAdd(new Item(template), 1)) return;
        coins -= price;
        Log.Info(name + " unlocked " + template.name);
    }

    // ---- premium currency ----

    [Command]
    void CmdBuyGems(int gems, string receipt)
    {
        // A verified receipt is paid for: it is never held back by the shared limit, which only
        // moves (and so slows down guessing with forged ones).
        try
        {
            var verifier = world.GetService<IPurchaseVerifier>();
            if (verifier == null || !verifier.TryVerify(receipt, out var purchase)) return;
            if (purchase.amount != gems) return;
            // Known here as credited already: only the acknowledgement is missing.
            if (verifier.TryConfirm(receipt, out _) && CreditPurchase(purchase) == PurchaseCredit.Failed) return;
            verifier.MarkCredited(purchase);
            SendTargetRpc(connectionToClient, nameof(TargetBuyGemsCredited), receipt);
        }
        finally
        {
            DelayRiskyActions(couponWaitSeconds);
        }
    }

    enum PurchaseCredit { Credited, CreditedBefore, Failed }

    /// <summary>
    /// Adds the coins and records the purchase, its credited transaction and the character in one
    /// transaction at once. A transaction credited before adds nothing; a failed write leaves the
    /// balance as it was and the purchase to be sent again.
    /// </summary>
    PurchaseCredit CreditPurchase(ConfirmedPurchase purchase)
    {
        coins += purchase.amount;
        try
        {
            if (StoreDb.CreditPurchase(this, purchase.transactionId, purchase.amount)) return PurchaseCredit.Credited;
            coins -= purchase.amount;
            Log.Info(name + ": purchase " + purchase.transactionId + " was credited before");
            return PurchaseCredit.CreditedBefore;
        }
        catch (Exception e)
        {
            coins -= purchase.amount;
            Log.Error(name + ": purchase " + purchase.transactionId + " could not be credited: " + e.Message);
            return PurchaseCredit.Failed;
        }
    }

    /// <summary>Credits a confirmed purchase and records the order; the balance is stored with the next save.</summary>
    public void ProcessBuyGems(int gems)
    {
        if (!ServerOnly("System.Void Player::ProcessBuyGems(System.Int32)")) return;
        coins += gems;
        StoreDb.AddNewOrder(name, gems);
    }

    /// <summary>On the owning client: the server holds the purchase of this receipt as credited.</summary>
    [TargetRpc]
    void TargetBuyGemsCredited(NetworkConnection connection, string receipt) => IAPManager.Instance?.OnPurchaseCredited(receipt);

    // Purchases that waited for the server are sent again once the player is in the world.
    void OnStartLocalPlayer_ResendPurchases() => IAPManager.Instance?.ResendPending();

    [Command]
    void CmdBuyGemsFail(string message)
    {
        if (!OrderLogAllowed()) return;
        WriteServerLog("[ORDER] " + name + " order failed to process: " + OrderLogText(message));
    }

    // ---- coupons ----

    [Command]
    void CmdEnterCoupon(string coupon)
    {
        if (!RiskyActionAllowed()) return;
        Log.Info("coupon: " + coupon + " => " + name + "@" + networkTime.ToString(CultureInfo.InvariantCulture));
        DelayRiskyActions(couponWaitSeconds);
    }

    // ---- renaming ----

    [Command]
    void CmdNameChange(string oldName, string newName)
    {
        if (!RiskyActionAllowed()) return;
        try
        {
            ProcessNameChange(oldName, newName);
        }
        finally
        {
            DelayRiskyActions(couponWaitSeconds);
        }
    }

    /// <summary>Renames the character in the database, the object and the registry, and tells every observer.</summary>
    public void ProcessNameChange(string oldName, string newName)
    {
        if (!ServerOnly("System.Void Player::ProcessNameChange(System.String,System.String)")) return;
        WriteServerLog("[ORDER] " + OrderLogText(newName) + " has tried to NC from " + OrderLogText(oldName));
        if (!string.Equals(oldName, name, StringComparison.Ordinal)) return;
        var manager = world.GetService<NetworkManagerMMO>();
        if (manager == null || !manager.IsAllowedCharacterName(newName)) return;
        var db = StoreDb;
        if (db.CharacterExists(newName)) return;
        if (coins < NameChangePrice || renamePending) return;
        // The price is held while the database renames, so saves made meanwhile do not keep it.
        coins -= NameChangePrice;
        renamingTo = newName;
        db.CharacterNameChange(oldName, newName, changed =>
        {
            renamingTo = null;
            if (!changed)
            {
                Log.Info("Name could not be changed from " + oldName + " to " + newName);
                // Gone meanwhile: its last save kept the held price.
                if (isAlive && !gameObject.isDestroyed) coins += NameChangePrice;
                else db.CharacterRefundCoins(oldName, NameChangePrice);
                return;
            }
            if (isAlive && !gameObject.isDestroyed) FinishNameChange(db, oldName, newName);
        });
    }

    /// <summary>The new name while a rename of this player is with the database.</summary>
    public string? renamingTo { get; private set; }

    bool renamePending => renamingTo != null;

    void FinishNameChange(IStoreDatabase db, string oldName, string newName)
    {
        gameObject.name = newName;
        if (onlinePlayers.TryGetValue(oldName, out var registered) && registered == this) onlinePlayers.Remove(oldName);
        onlinePlayers[newName] = this;
        FriendsFollowRename(oldName, newName);
        SendRpc(nameof(RpcProcessLocalNameChange), newName);
        CarryNewNameIntoGroups(oldName, newName);
        Log.Info("Name changed from " + oldName + " to " + newName);
        db.CharacterSave(this);
    }

    [ClientRpc]
    void RpcProcessLocalNameChange(string newName)
    {
        // The client's registry follows the name, so the old entry does not outlive the object.
        string oldName = name;
        gameObject.name = newName;
        if (onlinePlayers.TryGetValue(oldName, out var registered) && registered == this)
        {
            onlinePlayers.Remove(oldName);
            onlinePlayers[newName] = this;
        }
    }

    [TargetRpc]
    void TargetBuyEventTicketSuccess(NetworkConnection connection) => eventTicketStatus = true;
}
