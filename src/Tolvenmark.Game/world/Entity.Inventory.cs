namespace Tolvenmark.Game.World;

using System.Globalization;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;

// Queries and changes of the inventory. Every change writes the whole slot back into the
// synchronised list, so clients receive each changed slot.
public abstract partial class Entity
{
    static bool SameItem(in Item a, in Item b) =>
        a.hash == b.hash
        && a.summoned == b.summoned
        && a.summonedHealth == b.summonedHealth
        && a.summonedLevel == b.summonedLevel
        && a.summonedExperience == b.summonedExperience;

    static int IndexByName(IReadOnlyList<ItemSlot> slots, string itemName)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].amount > 0 && string.Equals(slots[i].item.name, itemName, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>First non-empty inventory slot holding an item of that name, -1 if none.</summary>
    public int GetInventoryIndexByName(string itemName) => IndexByName(inventory, itemName);

    public int GetEquipmentIndexByName(string itemName) => IndexByName(equipment, itemName);

    public int InventorySlotsFree()
    {
        int free = 0;
        foreach (var slot in inventory) if (slot.amount == 0) free++;
        return free;
    }

    /// <summary>How many of exactly this item (every field equal) the inventory holds.</summary>
    public int InventoryCount(Item item)
    {
        int count = 0;
        foreach (var slot in inventory)
            if (slot.amount > 0 && SameItem(slot.item, item)) count += slot.amount;
        return count;
    }

    /// <summary>How many items of that name the inventory holds, summoned ones and fresh ones together.</summary>
    public int InventoryNameCount(string name)
    {
        int count = 0;
        foreach (var slot in inventory)
            if (slot.amount > 0 && string.Equals(slot.item.name, name, StringComparison.Ordinal)) count += slot.amount;
        return count;
    }

    /// <summary>Whether amount of the item fits into the stacks of it and the empty slots. Amounts of 0 or less never fit.</summary>
    public bool InventoryCanAdd(Item item, int amount)
    {
        if (amount <= 0) return false;
        long remaining = amount;
        foreach (var slot in inventory)
        {
            if (slot.amount == 0) remaining -= item.maxStack;
            else if (SameItem(slot.item, item)) remaining -= slot.item.maxStack - slot.amount;
            if (remaining <= 0) return true;
        }
        return false;
    }

    /// <summary>Adds the items if they fit: first onto the stacks of the item, then into empty slots.</summary>
    public bool InventoryAdd(Item item, int amount)
    {
        if (!InventoryCanAdd(item, amount)) return false;
        int remaining = amount;
        for (int i = 0; i < inventory.Count; i++)
        {
            var slot = inventory[i];
            if (slot.amount == 0 || !SameItem(slot.item, item)) continue;
            int took = slot.IncreaseAmount(remaining);
            if (took == 0) continue;
            inventory[i] = slot;
            remaining -= took;
            if (remaining == 0) return true;
        }
        for (int i = 0; i < inventory.Count; i++)
        {
            if (inventory[i].amount != 0) continue;
            int put = Math.Min(remaining, item.maxStack);
            if (put <= 0) continue;
            inventory[i] = new ItemSlot(item, put);
            remaining -= put;
            if (remaining == 0) return true;
        }
        Log.Error("inventory add failed: " + item.name + " " + remaining.ToString(CultureInfo.InvariantCulture));
        return false;
    }

    /// <summary>
    /// Removes amount of exactly this item, from the first slots on. When the inventory holds
    /// fewer, or the amount is 0 or less, nothing changes and the answer is false.
    /// </summary>
    public bool InventoryRemove(Item item, int amount)
    {
        if (amount <= 0 || InventoryCount(item) < amount) return false;
        int remaining = amount;
        for (int i = 0; i < inventory.Count && remaining > 0; i++)
        {
            var slot = inventory[i];
            if (slot.amount == 0 || !SameItem(slot.item, item)) continue;
            remaining -= slot.DecreaseAmount(remaining);
            inventory[i] = slot;
        }
        return remaining == 0;
    }

    /// <summary>What a potion gives beyond health and mana (experience, a pet's health); only players gain it.</summary>
    public virtual void OnPotionUsed(PotionItem potion) { }
}
