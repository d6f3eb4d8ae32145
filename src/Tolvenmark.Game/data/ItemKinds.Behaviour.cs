namespace Tolvenmark.Game.Data;

using Tolvenmark.Engine;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

// Using items from the inventory (server, inside the player's use request). The kinds that need
// the player's own state (equipment, summoning, event tickets) add theirs with the player.

public abstract partial class UsableItem
{
    /// <summary>The user's level is at least minLevel and it holds no buff named like the cooldown buff.</summary>
    public virtual bool CanUse(Entity user, int inventoryIndex) =>
        user.level >= minLevel && (cooldownBuff == null || user.GetBuffIndexByName(cooldownBuff.name) == -1);

    /// <summary>Puts the cooldown buff on the user at level 1; every kind calls this first.</summary>
    public virtual void Use(Entity user, int inventoryIndex)
    {
        if (cooldownBuff == null) return;
        // The buff skill buffs the caster's target, so the user targets itself for a moment.
        var remembered = user.target;
        user.target = user;
        cooldownBuff.Apply(user, 1);
        user.target = remembered;
    }

    /// <summary>Clients may call this when told that the item was used; nothing in any kind.</summary>
    public virtual void OnUsed(Entity user) { }

    /// <summary>One fewer in the slot, written back.</summary>
    protected static void ConsumeOne(Entity user, int inventoryIndex)
    {
        var slot = user.inventory[inventoryIndex];
        slot.DecreaseAmount(1);
        user.inventory[inventoryIndex] = slot;
    }
}

public partial class PotionItem
{
    /// <summary>Raises health and mana (the setters keep them within limits), then what only players gain, then uses one up.</summary>
    public override void Use(Entity user, int inventoryIndex)
    {
        base.Use(user, inventoryIndex);
        user.health += usageHealth;
        user.mana += usageMana;
        user.OnPotionUsed(this);
        ConsumeOne(user, inventoryIndex);
    }
}

public partial class MonsterScrollItem
{
    /// <summary>All of <see cref="UsableItem.CanUse"/>, and a server runs that can make at least one of the monsters: a scroll that calls nothing is not used up.</summary>
    public override bool CanUse(Entity user, int inventoryIndex)
    {
        if (!base.CanUse(user, inventoryIndex)) return false;
        var server = user.world.GetService<NetworkServer>();
        if (server == null || !server.active) return false;
        foreach (var spawn in spawns)
            if (!string.IsNullOrEmpty(spawn.monster) && spawn.amount > 0 && server.registry.IndexOf(spawn.monster) >= 0) return true;
        return false;
    }

    /// <summary>Calls each entry's monster amount times around the user, then uses one scroll up.</summary>
    public override void Use(Entity user, int inventoryIndex)
    {
        base.Use(user, inventoryIndex);
        var server = user.world.GetService<NetworkServer>();
        foreach (var spawn in spawns)
        {
            if (string.IsNullOrEmpty(spawn.monster)) continue;
            if (server != null && server.registry.IndexOf(spawn.monster) < 0)
            {
                Log.Warning($"{name}: no spawnable template '{spawn.monster}'");
                continue;
            }
            for (int i = 0; i < spawn.amount; i++)
            {
                var offset = user.world.Random.insideUnitCircle * spawn.distanceMultiplier;
                if (server == null || !server.active)
                {
                    Log.Warning($"{name}: no server runs to spawn '{spawn.monster}'");
                    break;
                }
                var go = server.registry.Create(spawn.monster);
                go.transform.position = user.transform.position + offset;
                go.transform.rotation = 0;
                go.name = spawn.monster;
                server.Spawn(go);
            }
        }
        ConsumeOne(user, inventoryIndex);
    }
}
