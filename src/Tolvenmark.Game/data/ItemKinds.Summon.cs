namespace Tolvenmark.Game.Data;

using Tolvenmark.Engine;
using Tolvenmark.Game.World;
using Tolvenmark.Net;
using PlayerC = Tolvenmark.Game.Player.Player;

// Summoning pets and mounts from the inventory (server, inside the player's use request).

public abstract partial class SummonableItem
{
    /// <summary>Seconds that a summoning holds back every abusable request of the user.</summary>
    public const double SummonWaitSeconds = 1;

    /// <summary>
    /// A player standing or walking, past the shared rate limit, whose item holds a living
    /// creature of at most the player's level. Never throws: a failure reads as false.
    /// </summary>
    public override bool CanUse(Entity user, int inventoryIndex)
    {
        try
        {
            if (!base.CanUse(user, inventoryIndex)) return false;
            if (user is not PlayerC player) return false;
            if (player.state is not ("IDLE" or "MOVING")) return false;
            if (!player.RiskyActionAllowed()) return false;
            if (string.IsNullOrEmpty(summonPrefab)) return false;
            var item = player.inventory[inventoryIndex].item;
            return item.summonedHealth > 0 && item.summonedLevel <= player.level;
        }
        catch (Exception e)
        {
            Log.Error("Cannot spawn pet item\n" + e.Message);
            return false;
        }
    }

    public override void Use(Entity user, int inventoryIndex)
    {
        base.Use(user, inventoryIndex);
        if (user is PlayerC player) player.DelayRiskyActions(SummonWaitSeconds);
    }

    /// <summary>A new object of the creature's template from the user's server, owned by the user; none where no server runs.</summary>
    protected GameObject? CreateCreature(PlayerC player)
    {
        var server = player.world.GetService<NetworkServer>();
        if (server == null || !server.active)
        {
            Log.Warning($"{name}: no server runs to summon '{summonPrefab}'");
            return null;
        }
        var go = server.registry.Create(summonPrefab);
        go.name = summonPrefab;
        return go;
    }

    protected static void Spawn(GameObject go) => go.world.GetService<NetworkServer>()!.Spawn(go);
}

public partial class PetItem
{
    public override bool CanUse(Entity user, int inventoryIndex) =>
        base.CanUse(user, inventoryIndex) && !string.IsNullOrEmpty(summonPrefab);

    /// <summary>What the use request asks for pet items: usable, and no pet is out yet.</summary>
    public bool CanSpawn(Entity user, int inventoryIndex) =>
        base.CanUse(user, inventoryIndex) && user is PlayerC player && player.activePetComponent == null;

    /// <summary>Summons the item's pet at the player's pet spot with the item's health, level and experience.</summary>
    public override void Use(Entity user, int inventoryIndex)
    {
        base.Use(user, inventoryIndex);
        if (user is not PlayerC player) return;
        var slot = player.inventory[inventoryIndex];
        var go = CreateCreature(player);
        if (go == null) return;
        var pet = go.GetComponent<Pet>();
        if (pet == null)
        {
            go.world.Destroy(go);
            Log.Error($"{name}: the object template '{summonPrefab}' is not a pet");
            return;
        }
        go.transform.position = player.petDestination;
        go.transform.rotation = 0;
        pet.owner = player;
        // The level first: health is clamped to the maximum of the level it is set at.
        pet.level = slot.item.summonedLevel;
        pet.health = slot.item.summonedHealth;
        pet.experience = slot.item.summonedExperience;
        Spawn(go);
        player.activePet = pet.netIdentity;
        slot.item.summoned = pet.netIdentity;
        player.inventory[inventoryIndex] = slot;
    }
}

public partial class MountItem
{
    /// <summary>Usable, and either no mount is out or the one out is this item's own (to dismount).</summary>
    public override bool CanUse(Entity user, int inventoryIndex)
    {
        if (!base.CanUse(user, inventoryIndex) || user is not PlayerC player) return false;
        var mount = player.activeMountComponent;
        return mount == null || mount.netIdentity == player.inventory[inventoryIndex].item.summoned;
    }

    /// <summary>Mounts with the item's health, or dismounts when a mount is out.</summary>
    public override void Use(Entity user, int inventoryIndex)
    {
        base.Use(user, inventoryIndex);
        if (user is not PlayerC player) return;
        var active = player.activeMountComponent;
        if (active != null)
        {
            var server = player.world.GetService<NetworkServer>();
            if (server != null && server.active) server.Destroy(active.gameObject);
            else player.world.Destroy(active.gameObject);
            return;
        }
        var slot = player.inventory[inventoryIndex];
        var go = CreateCreature(player);
        if (go == null) return;
        var mount = go.GetComponent<Mount>();
        if (mount == null)
        {
            go.world.Destroy(go);
            Log.Error($"{name}: the object template '{summonPrefab}' is not a mount");
            return;
        }
        go.transform.position = player.transform.position;
        go.transform.rotation = player.transform.rotation;
        mount.owner = player;
        mount.health = slot.item.summonedHealth;
        Spawn(go);
        player.activeMount = mount.netIdentity;
        slot.item.summoned = mount.netIdentity;
        player.inventory[inventoryIndex] = slot;
    }
}
