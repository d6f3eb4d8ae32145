namespace Tolvenmark.Game.Player;

using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

// Inventory, equipment, trash and loot. Every command runs on the server and refuses what it
// does not accept silently: nothing changes and nothing is sent back.
public sealed partial class Player
{
    /// <summary>Slots the level-50 grant adds.</summary>
    public const int InventoryGrantSlots = 15;

    /// <summary>The states in which the inventory commands are accepted.</summary>
    bool InventoryUsableState() => state is Idle or Moving or Casting;

    bool ValidInventoryIndex(int index) => 0 <= index && index < inventory.Count;

    /// <summary>Every field of the two records is equal: a pet with its own level never stacks with a fresh one.</summary>
    public static bool IsSameItem(in Item a, in Item b) =>
        a.hash == b.hash
        && a.summoned == b.summoned
        && a.summonedHealth == b.summonedHealth
        && a.summonedLevel == b.summonedLevel
        && a.summonedExperience == b.summonedExperience;

    /// <summary>Sum of lootBonus over the equipment templates of the filled equipment slots.</summary>
    public float EquipmentLootBonus()
    {
        float bonus = 0;
        foreach (var slot in equipment)
            if (slot.amount > 0 && slot.item.data is EquipmentItem item) bonus += item.lootBonus;
        return bonus;
    }


    /// <summary>Whether the use request would take the item of this inventory slot now.</summary>
    public bool InventoryItemUsableNow(int inventoryIndex)
    {
        if (!ValidInventoryIndex(inventoryIndex) || inventory[inventoryIndex].amount == 0) return false;
        return inventory[inventoryIndex].item.data switch
        {
            PetItem pet => pet.CanSpawn(this, inventoryIndex),
            UsableItem usable => usable.CanUse(this, inventoryIndex),
            _ => false,
        };
    }

    [Command]
    void CmdIncreaseInventory()
    {
        if (!RiskyActionAllowed()) return;
        if (level == 50 && inventorySize <= 15)
        {
            inventorySize += InventoryGrantSlots;
            for (int i = 0; i < InventoryGrantSlots; i++) inventory.Add(new ItemSlot());
            SaveCharacterNow();
        }
        DelayRiskyActions(couponWaitSeconds);
    }

    /// <summary>The guarded save as online, where this process has a database; a failure is logged by the save.</summary>
    void SaveCharacterNow()
    {
        var database = SaveDatabase();
        if (database == null) return;
        database.CharacterSave(PlayerMapping.ToRecord(this, networkTime), true, true);
    }

    /// <summary>The database of this world's network manager, else the process's one; none where this process has no database.</summary>
    Database? SaveDatabase()
    {
        if (world.GetService<NetworkManagerMMO>()?.database is { } own) return own;
        var database = Database.singleton;
        return database != null && database.isAlive ? database : null;
    }

    static Monster? DeadMonster(NetworkIdentity? ni) =>
        ni != null && ni.isAlive && ni.GetComponent<Entity>() is Monster monster && monster.health == 0 ? monster : null;

    [Command]
    void CmdTakeLootGold(NetworkIdentity? ni)
    {
        if (!InventoryUsableState()) return;
        var monster = DeadMonster(ni);
        if (monster == null || !CanReach(monster, LootAllowance + ReachTolerance)) return;
        // The looter's equipment bonus pays what the loot window shows, down to whole gold.
        long total = (long)MathF.Floor(monster.gold + monster.gold * EquipmentLootBonus());
        if (total < monster.gold) total = monster.gold;
        if (InParty() && party.shareGold)
        {
            var receivers = PartyMembersInProximity();
            if (receivers.Count == 0) receivers.Add(this);
            long share = (long)MathF.Ceiling((float)total / receivers.Count);
            foreach (var receiver in receivers) receiver.gold += share;
        }
        else gold += total;
        monster.gold = 0;
    }

    [Command]
    void CmdTakeLootItem(int index, NetworkIdentity? ni)
    {
        if (!InventoryUsableState()) return;
        if (ni == null || !ni.isAlive || ni.GetComponent<Entity>() is not Monster monster) return;
        if (index < 0 || monster.health != 0 || index >= monster.inventory.Count) return;
        if (!CanReach(monster, LootAllowance + ReachTolerance)) return;
        var slot = monster.inventory[index];
        if (slot.amount == 0) return;
        if (!InventoryAdd(slot.item, slot.amount)) return;
        slot.amount = 0;
        monster.inventory[index] = slot;
    }

    [Command]
    void CmdSwapInventoryTrash(int inventoryIndex)
    {
        if (!InventoryUsableState() || !ValidInventoryIndex(inventoryIndex)) return;
        var slot = inventory[inventoryIndex];
        if (slot.amount == 0 || !slot.item.destroyable || slot.item.summoned != null) return;
        trash = slot;
        slot.amount = 0;
        inventory[inventoryIndex] = slot;
    }

    [Command]
    void CmdSwapTrashInventory(int inventoryIndex)
    {
        if (!InventoryUsableState() || !ValidInventoryIndex(inventoryIndex)) return;
        var slot = inventory[inventoryIndex];
        if (slot.amount != 0 && !slot.item.destroyable) return;
        // A pet or mount that is out stays with its item; the next discard would destroy it.
        if (slot.amount != 0 && slot.item.summoned != null) return;
        inventory[inventoryIndex] = trash;
        trash = slot;
    }

    [Command]
    void CmdSwapInventoryInventory(int fromIndex, int toIndex)
    {
        if (!InventoryUsableState() || !ValidInventoryIndex(fromIndex) || !ValidInventoryIndex(toIndex) || fromIndex == toIndex) return;
        var from = inventory[fromIndex];
        inventory[fromIndex] = inventory[toIndex];
        inventory[toIndex] = from;
    }

    [Command]
    void CmdInventorySplit(int fromIndex, int toIndex)
    {
        if (!InventoryUsableState() || !ValidInventoryIndex(fromIndex) || !ValidInventoryIndex(toIndex) || fromIndex == toIndex) return;
        var from = inventory[fromIndex];
        if (from.amount < 2 || inventory[toIndex].amount != 0) return;
        int half = from.amount / 2;
        from.amount -= half;
        inventory[fromIndex] = from;
        inventory[toIndex] = new ItemSlot(from.item, half);
    }

    [Command]
    void CmdInventoryMerge(int fromIndex, int toIndex)
    {
        if (!InventoryUsableState() || !ValidInventoryIndex(fromIndex) || !ValidInventoryIndex(toIndex) || fromIndex == toIndex) return;
        var from = inventory[fromIndex];
        var to = inventory[toIndex];
        if (from.amount == 0 || to.amount == 0 || !IsSameItem(from.item, to.item)) return;
        int put = to.IncreaseAmount(from.amount);
        from.DecreaseAmount(put);
        inventory[fromIndex] = from;
        inventory[toIndex] = to;
    }

    [Command]
    void CmdUseInventoryItem(int index)
    {
        if (!InventoryUsableState() || !InventoryItemUsableNow(index)) return;
        var used = inventory[index].item;
        ((UsableItem)used.data).Use(this, index);
        SendRpc(nameof(RpcUsedItem), used);
    }

    [Command]
    void CmdSwapInventoryEquip(int inventoryIndex, int equipmentIndex)
    {
        if (health < 1 || !ValidInventoryIndex(inventoryIndex) || equipmentIndex < 0 || equipmentIndex >= equipment.Count) return;
        // An offered slot keeps what the partner saw until the trade ends.
        if (IsOfferedInTrade(inventoryIndex)) return;
        var slot = inventory[inventoryIndex];
        if (slot.amount != 0 && !(slot.item.data is EquipmentItem item && item.CanEquip(this, inventoryIndex, equipmentIndex))) return;
        var worn = equipment[equipmentIndex];
        equipment[equipmentIndex] = slot;
        inventory[inventoryIndex] = worn;
    }

    [ClientRpc]
    void RpcUsedItem(Item item)
    {
        if (!ScriptableItem.dict.TryGetValue(item.hash, out var data))
        {
            Log.Warning(name + ": used item " + item.hash + " has no template here");
            return;
        }
        if (data is UsableItem usable) usable.OnUsed(this);
        if (data is WeaponItem weapon) RefreshSkin(skincolor, armorcolor, weapon.weaponType);
    }
}
