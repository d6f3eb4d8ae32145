namespace Tolvenmark.Game.Player;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

// Pets and mounts on the player: the active creatures, the pet spot, the pet's behaviour
// switches, sending the pet away, reviving a dead creature's item, and the pet's part in the
// player's own combat (its share of a kill, defending and assisting the owner, blows on pets).
public sealed partial class Player
{
    /// <summary>The active pet's component; none when nothing is summoned or this process does not see it.</summary>
    public Pet? activePetComponent => _activePetRef.Get<Pet>();

    /// <summary>The active mount's component; none when nothing is summoned or this process does not see it.</summary>
    public Mount? activeMountComponent => _activeMountRef.Get<Mount>();

    /// <summary>Where the active pet belongs: beside the player, one collider width against its right direction.</summary>
    public Vector2 petDestination
    {
        get
        {
            float width = collider != null ? collider.bounds.size.X : 0;
            float radians = transform.rotation * MathF.PI / 180f;
            var right = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
            return transform.position - right * width;
        }
    }

    /// <summary>The active mount exists and is alive.</summary>
    public bool IsMounted() => activeMountComponent is { } mount && mount.health > 0;

    /// <summary>A pet is out, and both the player and the pet are standing or walking.</summary>
    public bool CanUnsummonPet() =>
        activePetComponent is { } pet
        && state is Idle or Moving
        && pet.state is Idle or Moving;

    [Command]
    void CmdPetSetAutoAttack(bool value)
    {
        var pet = activePetComponent;
        if (pet != null) pet.autoAttack = value;
    }

    [Command]
    void CmdPetSetDefendOwner(bool value)
    {
        var pet = activePetComponent;
        if (pet != null) pet.defendOwner = value;
    }

    /// <summary>Removes the pet everywhere; its item keeps what the pet wrote into it.</summary>
    [Command]
    void CmdPetUnsummon()
    {
        if (!CanUnsummonPet()) return;
        var pet = activePetComponent!;
        var server = world.GetService<NetworkServer>();
        if (server != null && server.active) server.Destroy(pet.gameObject);
        else world.Destroy(pet.gameObject);
    }

    /// <summary>Gives a dead creature's item its template's full health back, for the item's revive price.</summary>
    [Command]
    void CmdNpcRevivePet(int index)
    {
        if (state != Idle) return;
        var t = target;
        if (t == null || t.health <= 0 || t is not Npc npc || !npc.offersPetRevive) return;
        if (collider == null || t.collider == null || Utils.ClosestDistance(collider, t.collider) > interactionRange + 2) return;
        if (!Observes(t)) return;
        if (index < 0 || index >= inventory.Count) return;
        var slot = inventory[index];
        if (slot.amount <= 0) return;
        if (!ScriptableItem.dict.TryGetValue(slot.item.hash, out var data) || data is not SummonableItem summonable) return;
        if (slot.item.summonedHealth != 0) return;
        if (string.IsNullOrEmpty(summonable.summonPrefab)) return;
        if (gold < summonable.revivePrice) return;
        gold -= summonable.revivePrice;
        slot.item.summonedHealth = summonable.SummonHealthMax();
        inventory[index] = slot;
    }

    // ---- the pet in the player's combat (server) ----

    /// <summary>The active pet's share of a kill that the pet took part in.</summary>
    void PetShareOfKill(Monster monster, Entity? pet)
    {
        if (pet == null) return;
        var active = activePetComponent;
        if (active == null) return;
        active.experience += BalanceExpReward(monster.rewardExperience, active.level, monster.level);
    }

    /// <summary>An active pet that assists turns on what the player hit.</summary>
    void PetAssist(Entity victim)
    {
        var pet = activePetComponent;
        if (pet != null && pet.autoAttack) pet.OnAggro(victim);
    }

    /// <summary>An active pet that defends turns on whoever attacks the player.</summary>
    void PetDefend(Entity attacker)
    {
        var pet = activePetComponent;
        if (pet != null && pet.defendOwner) pet.OnAggro(attacker);
    }

    /// <summary>
    /// Standing after a blow on a pet: nothing when its owner is an offender or a murderer; a
    /// kill makes the attacker a murderer, any other blow an offender unless already a murderer.
    /// Server only.
    /// </summary>
    public void OnDamageDealtToPet(Pet pet)
    {
        if (!ServerOnly("System.Void Player::OnDamageDealtToPet(Pet)")) return;
        var petOwner = pet.owner;
        if (petOwner != null && (petOwner.IsOffender() || petOwner.IsMurderer())) return;
        if (pet.health > 0)
        {
            if (!IsMurderer()) StartOffender();
            return;
        }
        // Only the blow that took the pet's health to 0 is a kill; a hit on a dead pet counts for nothing.
        if (pet.diedFromLastHit) StartMurderer();
    }

    /// <summary>Writes the active pet's and mount's state into their items, so that a save stores it. Server only.</summary>
    public void WriteSummonsToItems()
    {
        if (!serverActive || GetComponent<NetworkIdentity>() is not { isServer: true }) return;
        activePetComponent?.SyncToOwnerItem();
        activeMountComponent?.SyncToOwnerItem();
    }

    /// <summary>What a potion gives only a player: experience, and health for the active pet.</summary>
    public override void OnPotionUsed(PotionItem potion)
    {
        if (potion.usageExperience != 0)
        {
            experience += potion.usageExperience;
            experienceTotal += potion.usageExperience;
        }
        if (potion.usagePetHealth != 0 && activePetComponent is { } pet && pet.health > 0) pet.health += potion.usagePetHealth;
    }
}
