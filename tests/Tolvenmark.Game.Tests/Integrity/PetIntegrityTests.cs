/*
 * Checks that a summoned pet and the item that called it stay consistent through swaps, potions,
 * saves, death and combat. Each test builds a PetSim on the shared templates, places an owner with
 * the whistle in slot 0, usually summons the pet, and then acts through commands or by setting the
 * pet's state. The results are read back from the owner's inventory, the pet or the saved record.
 */
namespace Tolvenmark.Game.Tests.Integrity;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Tests.Monster;
using Tolvenmark.Game.Tests.Pets;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Game.World;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>Pets, potions and the trash on the game's own content, with commands run as on a host.</summary>
[Collection(PlayerRegistries.Name)]
public class PetIntegrityTests : IClassFixture<TemplatesFixture>
{
    readonly TemplatesFixture templates;

    public PetIntegrityTests(TemplatesFixture templates)
    {
        this.templates = templates;
        Log.EchoToConsole = false;
    }

    static ItemSlot Slot(string template, int amount = 1) => new(new Item(PetSim.Template(template)), amount);

    /// <summary>
    /// The owner comes with the summoning item in slot 0. The loop adds empty slots 1 to 5, which
    /// the tests fill by index.
    /// </summary>
    PlayerC OwnerWithBag(PetSim s, string item = "Wolf Pup Whistle")
    {
        var p = s.Owner(Vector2.Zero, item: item);
        for (int i = 1; i < 6; i++) p.inventory.Add(new ItemSlot());
        return p;
    }

    [Fact]
    public void A_summoned_item_never_reaches_the_trash()
    {
        var s = new PetSim(templates);
        var owner = OwnerWithBag(s);
        owner.inventory[1] = Slot("Health Potion Sm.", 3);
        var pet = s.SummonPet(owner);
        // Puts the potions in the trash and empties slot 1, so the next swap has something to
        // exchange with the whistle.
        owner.SendCommand("CmdSwapInventoryTrash", 1);
        var before = Totals.Of(owner);

        owner.SendCommand("CmdSwapTrashInventory", 0); // the potions back onto the whistle
        // Tries the trash again from slot 1. Had the previous swap been accepted, the whistle
        // would now lie in the trash and slot 0 would hold three potions, failing the checks
        // below.
        owner.SendCommand("CmdSwapInventoryTrash", 1);

        Assert.Equal(pet.netIdentity, owner.inventory[0].item.summoned);
        Assert.Equal(1, owner.inventory[0].amount);
        Assert.Equal(Totals.Text(before), Totals.Text(Totals.Of(owner)));
    }

    [Fact]
    public void The_experience_elixir_and_the_pet_potion_do_what_they_say()
    {
        var s = new PetSim(templates);
        var owner = OwnerWithBag(s);
        owner.inventory[1] = Slot("Experience Elixir", 2);
        owner.inventory[2] = Slot("Pet Potion", 2);
        var pet = s.SummonPet(owner);
        pet.health = 10;
        long experience = owner.experience, total = owner.experienceTotal;

        owner.SendCommand("CmdUseInventoryItem", 1);
        Assert.Equal(1, owner.inventory[1].amount);
        Assert.True(owner.experienceTotal == total + 500, "lifetime experience " + owner.experienceTotal);
        // The lifetime total must rise by exactly 500, but the current figure only has to differ,
        // or the level to be above 20.
        Assert.True(owner.experience != experience || owner.level > 20);

        owner.buffs.Clear(); // the shared potion cooldown
        owner.SendCommand("CmdUseInventoryItem", 2);
        Assert.Equal(1, owner.inventory[2].amount);
        // The pet started at 10, so 210 means a gain of 200, cut off at healthMax for a pet that
        // cannot hold that much.
        Assert.Equal(Math.Min(210, pet.healthMax), pet.health);
    }

    [Fact]
    public void Every_save_of_the_owner_stores_the_pets_wounds_and_experience()
    {
        var s = new PetSim(templates);
        var owner = OwnerWithBag(s);
        var pet = s.SummonPet(owner);
        // A third of the maximum, but at least 1: integer division of a maximum of 2 would give 0
        // and leave a dead pet.
        pet.health = Math.Max(1, pet.healthMax / 3);
        pet.experience = 7;

        // The wounds were set on the pet alone, not on the whistle, so the record can match only
        // if saving reads the living pet.
        var record = PlayerMapping.ToRecord(owner, s.now);

        Assert.Equal(pet.health, record.inventory[0].item.summonedHealth);
        Assert.Equal(7, record.inventory[0].item.summonedExperience);
    }

    [Fact]
    public void A_pet_that_dies_with_remove_if_died_takes_one_item_not_two()
    {
        var whistle = (PetItem)PetSim.Template("Wolf Pup Whistle");
        var fragile = new PetItem { summonPrefab = whistle.summonPrefab, maxStack = 5, removeItemIfDied = true };
        fragile.SetName("Integrity Test Fragile Whistle");
        ScriptableItem.dict[StableHash.Of(fragile.name)] = fragile;
        var s = new PetSim(templates);
        var owner = OwnerWithBag(s, fragile.name);
        // A stack of three tells the outcomes apart: one removal leaves 2, a double removal would
        // leave 1.
        owner.inventory[0] = new ItemSlot(owner.inventory[0].item, 3) { item = { summonedHealth = 100, summonedLevel = 1 } };
        var pet = s.SummonPet(owner);

        pet.health = 0;
        // Death, destruction and the following steps are each a moment at which the item could be
        // taken. All three run here, so a second removal would be seen.
        pet.OnDeath();
        s.sim.server.Destroy(pet.gameObject);
        s.Step(3);

        Assert.Equal(2, owner.inventory[0].amount);
    }

    [Fact]
    public void A_blow_on_a_dead_pet_makes_nobody_a_murderer()
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero, name: "Owner");
        var attacker = s.Owner(new Vector2(3, 0), name: "Attacker");
        // Both players get the two buff skills from the loaded content before the blow, so the
        // murderer check has them to work with.
        foreach (var p in new[] { owner, attacker })
        {
            p.offenderBuff = (BuffSkill)ScriptableSkill.dict[StableHash.Of("Offender")];
            p.murdererBuff = (BuffSkill)ScriptableSkill.dict[StableHash.Of("Killer")];
        }
        var pet = s.SummonPet(owner);
        // Only the health is set. OnDeath is not called and the pet is not destroyed, so it can
        // still be targeted.
        pet.health = 0;

        attacker.DealDamageAt(pet, 5);

        Assert.False(attacker.IsMurderer());
    }
}
