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
        WriteServerLog("[ORDER] " + name + " has tried to buy event ticket");
        if (health < 1 || eventTicketItem == null) return;
        var ticket = new Item(eventTicketItem);
        if (!InventoryCanAdd(ticket, 1)) return;
        if (coins < EventTicketPrice) return;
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
        if (!RiskyActionAllowed()) return;
        try
        {
            var verifier = world.GetService<IPurchaseVerifier>();
            if (verifier == null || !verifier.TryConfirm(receipt, out var purchase)) return;
            if (purchase.amount != gems) return;
            if (!verifier.MarkCredited(purchase)) return;
            ProcessBuyGems(purchase.amount);
        }
        finally
        {
            DelayRiskyActions(couponWaitSeconds);
        }
    }

    /// <summary>Credits a confirmed purchase and records the order; the balance is stored with the next save.</summary>
    public void ProcessBuyGems(int gems)
    {
        if (!ServerOnly("System.Void Player::ProcessBuyGems(System.Int32)")) return;
        coins += gems;
        StoreDb.AddNewOrder(name, gems);
    }

    [Command]
    void CmdBuyGemsFail(string message) =>
        WriteServerLog("[ORDER] " + name + " order failed to process:\n\n" + message);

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
        WriteServerLog("[ORDER] " + newName + " has tried to NC from " + oldName);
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
        SendRpc(nameof(RpcProcessLocalNameChange), newName);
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
