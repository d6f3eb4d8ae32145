/*
 * Plays out the life of pets in a PetSim and checks levelling, following, fighting, death, the
 * choice of targets and the bytes they send. A test creates an owner, summons the pet from the
 * item in inventory slot 0, changes something and lets simulated time pass before it reads the
 * pet's state. Level and health are also kept in that item, so several tests look at both pet and
 * item. The last two tests call OnSerialize directly and compare its output with bytes written by
 * hand.
 */
namespace Tolvenmark.Game.Tests.Pets;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Monster;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

[Collection(Tolvenmark.Game.Tests.Player.PlayerRegistries.Name)]
public class PetBehaviourTests : IClassFixture<TemplatesFixture>
{
    /// <summary>
    /// One instance serves all tests of this class, while each test builds its own PetSim from it.
    /// </summary>
    readonly TemplatesFixture templates;

    public PetBehaviourTests(TemplatesFixture templates)
    {
        this.templates = templates;
        Log.EchoToConsole = false;
    }

    /// <summary>
    /// In the last row 500 pays 90 for level 2 and 115 for level 3, which leaves 295 at level 4.
    /// There the owner's level stops the pet, and 295 is cut to 140.
    /// </summary>
    [Theory]
    // owner level, pet level, experience gained -> pet level, experience
    [InlineData(3, 3, 500, 3, 115)]     // at the owner's level: capped at experienceMax of level 3 (40 + 25*3)
    [InlineData(20, 1, 40, 2, 0)]       // exactly one level (level 1 needs 40)
    [InlineData(20, 1, 145, 3, 15)]     // 40 + 90 for two levels, 15 over
    [InlineData(4, 2, 500, 4, 140)]     // stops at the owner's level 4, capped at its 140
    public void Pet_experience_levels_up_to_the_owners_level_and_caps_the_rest(int ownerLevel, int petLevel, long gained, int expectedLevel, long expectedExperience)
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero, level: ownerLevel);
        // The slot is a copy, so it has to be written back after the change. This comes before the
        // summoning, because the pet takes its level from the item.
        var slot = owner.inventory[0];
        slot.item.summonedLevel = petLevel;
        owner.inventory[0] = slot;
        var pet = s.SummonPet(owner);

        // The setter does the levelling at once, so no step is needed before the check.
        pet.experience += gained;
        Assert.Equal((expectedLevel, expectedExperience), (pet.level, pet.experience));
        // Each level-up is written into the item.
        Assert.Equal(expectedLevel, owner.inventory[0].item.summonedLevel);
    }

    [Fact]
    public void Lowering_experience_never_goes_below_zero()
    {
        var s = new PetSim(templates);
        var pet = s.SummonPet(s.Owner(Vector2.Zero));
        pet.experience = 20;
        pet.experience = -5;
        Assert.Equal(0, pet.experience);
    }

    [Theory]
    [InlineData(16f, "IDLE", true)]    // beyond the teleport distance: at the pet spot after one frame
    [InlineData(8f, "MOVING", false)]  // beyond the return distance: walks back
    public void A_pet_that_falls_behind_jumps_or_walks_back_and_forgets_its_target(float behind, string state, bool warped)
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero);
        var pet = s.SummonPet(owner);
        var slime = s.sim.Monster("Slime", new Vector2(-2, 1));
        s.Step();
        pet.OnAggro(slime);
        Assert.Equal(slime, pet.target);

        // The owner is moved away while the pet stays behind with a target, so its next step must
        // choose between fighting on and returning.
        owner.agent!.Warp(new Vector2(behind, 0));
        s.Step();
        Assert.Equal(state, pet.state);
        if (warped)
        {
            Assert.Equal(owner.petDestination, pet.transform.position);
            // After the jump the target is still there; only the walk back drops it.
            Assert.Equal(slime, pet.target);
        }
        else
        {
            Assert.Null(pet.target);
            Assert.Equal(owner.petDestination, pet.agent!.destination);
        }
    }

    [Fact]
    public void A_target_beyond_the_leash_of_the_pet_spot_is_dropped()
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero);
        var pet = s.SummonPet(owner);
        // The owner stands still at zero, so here it is the target's distance that counts, not the
        // pet's.
        var wolf = s.sim.Monster("Wolf", new Vector2(-12, 0));
        s.Step();
        pet.OnAggro(wolf);
        s.Step();
        Assert.Null(pet.target);
        Assert.Equal("MOVING", pet.state);
    }

    [Fact]
    public void A_pet_fights_its_target_and_finishes_a_cast_whose_target_died_then_drops_it()
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero);
        var pet = s.SummonPet(owner);
        var slime = s.sim.Monster("Slime", new Vector2(-1.8f, 0));
        s.Step(1, 0.05f, slime);
        pet.OnAggro(slime);
        // At most 40 steps of 0.05, or two seconds. If the pet never starts to cast, the assertion
        // below fails instead of the loop running on.
        for (int i = 0; i < 40 && pet.state != "CASTING"; i++) s.Step(1, 0.05f, slime);
        Assert.Equal("CASTING", pet.state);
        Assert.Equal(0, pet.currentSkill);

        // Nip does not cancel when its target dies: the cast runs out, then the corpse is dropped.
        slime.health = 0;
        s.Step(1, 0.05f, slime);
        Assert.Equal("CASTING", pet.state);
        // Leaves the cast up to one more second to run out.
        for (int i = 0; i < 20 && pet.state == "CASTING"; i++) s.Step(1, 0.05f, slime);
        Assert.Equal("IDLE", pet.state);
        Assert.Null(pet.target);
        // -1 means that no skill is in use; 0 above was the first skill.
        Assert.Equal(-1, pet.currentSkill);
    }

    [Fact]
    public void A_dead_pet_leaves_after_two_seconds_and_its_item_shows_health_zero()
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero);
        var pet = s.SummonPet(owner);
        pet.health = 0;
        s.Step();
        Assert.Equal("DEAD", pet.state);
        // The item stays in the slot with health 0, which is why it cannot summon again at the
        // end.
        Assert.Equal((0, 1), (owner.inventory[0].item.summonedHealth, owner.inventory[0].amount));
        // Together with the 0.4 below this makes 2.2 seconds, so the two checks lie on either side
        // of the two-second mark.
        s.Run(1.8f);
        Assert.True(pet.isAlive);
        s.Run(0.4f);
        Assert.False(pet.isAlive);
        Assert.Null(owner.activePetComponent);
        Assert.False(((PetItem)PetSim.Template("Wolf Pup Whistle")).CanSpawn(owner, 0));
    }

    [Fact]
    public void An_item_that_goes_with_its_dead_pet_loses_one()
    {
        var s = new PetSim(templates);
        var fragile = new PetItem { summonPrefab = "Wolf Pup", removeItemIfDied = true, maxStack = 1 };
        fragile.SetName("Test Fragile Whistle");
        // The owner is given the item by name, so it must be registered under the hash of that
        // name first.
        ScriptableItem.dict[StableHash.Of(fragile.name)] = fragile;
        var owner = s.Owner(Vector2.Zero, item: fragile.name);
        var pet = s.SummonPet(owner);
        pet.health = 0;
        s.Step();
        // The emptied slot stays in the list with amount 0.
        Assert.Equal(0, owner.inventory[0].amount);
    }

    [Fact]
    public void Pets_attack_monsters_foreign_players_and_foreign_creatures_only()
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero, name: "Owner");
        var stranger = s.Owner(new Vector2(3, 0), name: "Stranger");
        // The stranger now holds two items: the pet's in slot 0 and the reins in slot 1, from
        // which the mount is taken.
        stranger.inventory.Add(new ItemSlot(new Item(PetSim.Template("Horse Reins"))));
        var pet = s.SummonPet(owner);
        var foreignPet = s.SummonPet(stranger);
        var foreignMount = s.Mount(stranger, 1);
        var slime = s.sim.Monster("Slime", new Vector2(1, 1));
        s.Step();

        Assert.True(pet.CanAttack(slime));
        Assert.True(pet.CanAttack(stranger));
        Assert.True(pet.CanAttack(foreignPet));
        Assert.True(pet.CanAttack(foreignMount));
        Assert.False(pet.CanAttack(owner));
        Assert.False(pet.CanAttack(pet));
        // Pet and mount both belong to the stranger, so neither is foreign to the other.
        Assert.False(foreignPet.CanAttack(foreignMount));
        stranger.health = 0;
        Assert.False(pet.CanAttack(stranger));
    }

    [Fact]
    public void An_experience_change_alone_also_sends_lastCombatTime_and_the_reverse()
    {
        var s = new PetSim(templates);
        var pet = s.SummonPet(s.Owner(Vector2.Zero));
        s.Step();
        // The first clearing removes what the summoning marked. The second removes the mark of
        // lastCombatTime, so that only the experience set below is marked as changed.
        pet.ClearAllDirtyBits();
        pet.lastCombatTime = 12.5;
        pet.ClearAllDirtyBits();

        pet.experience = 7;
        // Bit 0x2 stands for lastCombatTime in the creature part and for experience in the pet
        // part. Each part tests the same mask, so a change of one sends both.
        Assert.Equal(0x2UL, pet.syncVarDirtyBits);
        var w = new NetworkWriter();
        pet.OnSerialize(w, false);

        var expected = new NetworkWriter();
        expected.WritePacked(0);           // no list changed
        expected.WritePacked(0x2);         // creature: mask, lastCombatTime
        expected.WriteDouble(12.5);
        // Each class in the chain writes the mask before its own fields, even when it has none to
        // send. Leaving it out would shift all that follows.
        expected.WritePacked(0x2);         // summonable: mask, nothing of its own
        expected.WritePacked(0x2);         // pet: mask, experience
        expected.WritePacked(7);
        Assert.Equal(expected.ToArray(), w.ToArray());
    }

    [Fact]
    public void Initial_state_carries_the_owner_then_experience_and_both_switches()
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero);
        var pet = s.SummonPet(owner);
        pet.experience = 9;
        // The two switches get different values, so writing them in the wrong order would show.
        pet.autoAttack = false;
        var all = new NetworkWriter();
        pet.OnSerialize(all, true);
        var bytes = all.ToArray();
        var tail = new NetworkWriter();
        tail.WritePacked(owner.netId);
        tail.WritePacked(9);
        tail.WriteBool(true);
        tail.WriteBool(false);
        // Only as many bytes as the expected tail are compared, counted from the end, so the state
        // written before them does not matter here.
        Assert.Equal(tail.ToArray(), bytes[^tail.ToArray().Length..]);
    }
}
