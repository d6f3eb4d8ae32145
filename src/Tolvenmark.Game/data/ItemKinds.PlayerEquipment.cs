namespace Tolvenmark.Game.Data;

using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

// Wearing equipment: which slot takes an item, and the swap that puts it on.
public partial class EquipmentItem
{
    /// <summary>
    /// The item's use rules hold, and the slot's required category is not empty and begins the
    /// item's category.
    /// </summary>
    public bool CanEquip(PlayerComponent player, int inventoryIndex, int equipmentIndex)
    {
        if (!base.CanUse(player, inventoryIndex)) return false;
        if (equipmentIndex < 0 || equipmentIndex >= player.equipmentInfo.Length) return false;
        string required = player.equipmentInfo[equipmentIndex].requiredCategory;
        return required != "" && category.StartsWith(required, StringComparison.Ordinal);
    }

    /// <summary>The lowest equipment index that can take the item, -1 if none.</summary>
    public int FindEquipableSlotFor(PlayerComponent player, int inventoryIndex)
    {
        for (int i = 0; i < player.equipment.Count; i++)
            if (CanEquip(player, inventoryIndex, i)) return i;
        return -1;
    }

    /// <summary>Only a player wears equipment, and only when some slot takes the item.</summary>
    public override bool CanUse(Entity user, int inventoryIndex) =>
        user is PlayerComponent player && FindEquipableSlotFor(player, inventoryIndex) != -1;

    /// <summary>
    /// Puts the item on (a weapon with its ammunition from the inventory); the item worn before
    /// goes to the inventory slot. Any change of equipment drops the target, the current skill,
    /// the movement and the target markers.
    /// </summary>
    public override void Use(Entity user, int inventoryIndex)
    {
        if (user is not PlayerComponent player)
        {
            base.Use(user, inventoryIndex);
            return;
        }
        // The slot is chosen before the cooldown buff starts: the running buff would refuse every slot.
        int e = FindEquipableSlotFor(player, inventoryIndex);
        base.Use(user, inventoryIndex);
        if (e == -1) return;

        if (this is WeaponItem { requiredAmmo: { } ammo })
        {
            int ammoIndex = player.GetInventoryIndexByName(ammo.name);
            if (ammoIndex != -1)
            {
                string ammoCategory = player.inventory[ammoIndex].item.data is EquipmentItem held ? held.category : ammo.category;
                int ammoSlot = -1;
                for (int i = 0; i < player.equipment.Count && i < player.equipmentInfo.Length; i++)
                {
                    if (!player.equipmentInfo[i].requiredCategory.StartsWith(ammoCategory, StringComparison.Ordinal)) continue;
                    ammoSlot = i;
                    break;
                }
                if (ammoSlot != -1) Swap(player, ammoSlot, ammoIndex);
            }
        }

        Swap(player, e, inventoryIndex);

        player.target = null;
        player.currentSkill = -1;
        if (player.agent != null && player.agent.agent != null) player.agent.ResetMovement();
        if (player.indicator != null)
        {
            player.world.Destroy(player.indicator);
            player.indicator = null;
        }
        if (player.indicator2 != null)
        {
            player.world.Destroy(player.indicator2);
            player.indicator2 = null;
        }
    }

    static void Swap(PlayerComponent player, int equipmentIndex, int inventoryIndex)
    {
        var worn = player.equipment[equipmentIndex];
        player.equipment[equipmentIndex] = player.inventory[inventoryIndex];
        player.inventory[inventoryIndex] = worn;
    }
}
