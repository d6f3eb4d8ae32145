namespace Tolvenmark.Game.World;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Net;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>
/// The common base of pets and mounts: a creature summoned from an item of its owner's
/// inventory. It remembers the owner and writes its health, level (and for pets experience)
/// back into that item, so that the creature outlives being dismissed, dying or the owner
/// leaving. Wire: after the creature block, the owner reference at bit 0x100.
/// </summary>
public abstract class Summonable : Entity
{
    readonly SyncRef syncOwner = new(8);

    /// <summary>The owning player; none when its object is gone. Set before the object is spawned.</summary>
    public PlayerC? owner
    {
        get => syncOwner.Get<PlayerC>();
        set => syncOwner.Value = value?.netIdentity;
    }

    /// <summary>The owner's network id as stored (0 for none).</summary>
    public uint ownerId => syncOwner.netId;

    /// <summary>The slot with the creature's state written into its item; one fewer when the creature died and the item goes with it.</summary>
    public virtual ItemSlot SyncStateToItemSlot(ItemSlot slot)
    {
        // Only the write that records the death takes the item: death and destroy both write back.
        bool died = health == 0 && slot.item.summonedHealth > 0;
        slot.item.summonedHealth = health;
        slot.item.summonedLevel = level;
        if (died && slot.item.data is SummonableItem { removeItemIfDied: true })
            slot.DecreaseAmount(1);
        return slot;
    }

    /// <summary>Writes the state into the owner's item that records this creature. Server only.</summary>
    public void SyncToOwnerItem()
    {
        if (!ServerOnly("System.Void Summonable::SyncToOwnerItem()")) return;
        var o = owner;
        if (o == null) return;
        // The identity as bound at spawn: while the object is being destroyed it is no longer a component.
        var identity = netIdentity;
        var inventory = o.inventory;
        for (int i = 0; i < inventory.Count; i++)
        {
            var slot = inventory[i];
            if (slot.amount > 0 && slot.item.summoned == identity)
            {
                inventory[i] = SyncStateToItemSlot(slot);
                return;
            }
        }
    }

    // ---- shared helpers of the two kinds ----

    /// <summary>Removes the object on the server and thereby on every client.</summary>
    protected void DestroyForEveryone()
    {
        var server = world.GetService<NetworkServer>();
        if (server != null && server.active) server.Destroy(gameObject);
        else world.Destroy(gameObject);
    }

    /// <summary>Puts the creature on the point at once: through the agent where it walks a mesh, else by moving the object.</summary>
    protected void WarpTo(Vector2 point)
    {
        if (agent != null && agent.agent != null) agent.Warp(point);
        else transform.position = point;
    }

    protected void ResetAgent()
    {
        if (agent != null && agent.agent != null) agent.ResetMovement();
    }
}
