/*
 * Checks how creature items turn into pets and mounts and back: the state a new item holds, the
 * conditions for summoning, what summoning writes to creature and owner, and how creatures leave
 * the world. The item in the inventory slot keeps the creature's level, health and experience, and
 * the summoned object takes them from there. Tests go through PetSim's helpers, or call the item
 * directly where the helper would hide a result.
 */
namespace Tolvenmark.Game.Tests.Pets;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Monster;
using Tolvenmark.Game.World;

[Collection(Tolvenmark.Game.Tests.Player.PlayerRegistries.Name)]
public class SummonTests : IClassFixture<TemplatesFixture>
{
    readonly TemplatesFixture templates;

    public SummonTests(TemplatesFixture templates)
    {
        this.templates = templates;
        Log.EchoToConsole = false;
    }

    [Fact]
    public void A_new_creature_item_holds_its_templates_full_health_at_level_one()
    {
        var s = new PetSim(templates);
        Assert.Equal(120, new Item(PetSim.Template("Wolf Pup Whistle")).summonedHealth);
        Assert.Equal(250, new Item(PetSim.Template("Drake Egg")).summonedHealth);
        Assert.Equal(300, new Item(PetSim.Template("Horse Reins")).summonedHealth);
        Assert.Equal(600, new Item(PetSim.Template("Raptor Saddle")).summonedHealth);
        Assert.Equal(1, new Item(PetSim.Template("Horse Reins")).summonedLevel);
        _ = s;
    }

    [Fact]
    public void Summoning_places_the_pet_at_the_pet_spot_with_the_items_state_and_records_it()
    {
        var s = new PetSim(templates);
        var owner = s.Owner(new Vector2(3, 2));
        var slot = owner.inventory[0];
        slot.item.summonedLevel = 4;
        slot.item.summonedHealth = 170;
        slot.item.summonedExperience = 33;
        // The edited slot has to be in the inventory before Use, which is given just the owner and
        // the index.
        owner.inventory[0] = slot;

        var item = (PetItem)slot.item.data;
        // Used directly instead of through SummonPet, which resets nextRiskyActionTime to 0 and
        // would spoil the last check.
        item.Use(owner, 0);
        var pet = owner.activePetComponent!;

        Assert.Equal("Wolf Pup", pet.name);
        Assert.Equal(owner, pet.owner);
        // One collider width (1) to the owner's left.
        Assert.Equal(new Vector2(2, 2), pet.transform.position);
        // The item's health survives although it exceeds the level-1 maximum of 120.
        Assert.Equal((4, 170, 33L), (pet.level, pet.health, pet.experience));
        // The slot points to the live pet's network identity, which ties the item to the creature
        // that came out of it.
        Assert.Equal(pet.netIdentity, owner.inventory[0].item.summoned);
        Assert.Equal(new[] { "Nip" }, pet.skills.Select(k => k.name));
        Assert.Equal(s.now + 1, owner.nextRiskyActionTime, 6);
    }

    /// <summary>
    /// One broken condition each, starting from a level 10 owner with a living level 1 creature,
    /// which None shows to be allowed.
    /// </summary>
    public enum Refusal { None, DeadCreature, LevelAboveOwner, PetAlreadyOut, Casting, RateLimit, BelowMinLevel, IndexOutside }

    [Theory]
    [InlineData(Refusal.None, true)]
    [InlineData(Refusal.DeadCreature, false)]
    [InlineData(Refusal.LevelAboveOwner, false)]
    [InlineData(Refusal.PetAlreadyOut, false)]
    [InlineData(Refusal.Casting, false)]
    [InlineData(Refusal.RateLimit, false)]
    [InlineData(Refusal.BelowMinLevel, false)]
    [InlineData(Refusal.IndexOutside, false)]
    public void A_pet_item_can_be_summoned_only_under_every_condition(Refusal refusal, bool allowed)
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero, level: 10);
        owner.inventory.Add(new ItemSlot(new Item(PetSim.Template("Wolf Pup Whistle"))));
        var slot = owner.inventory[0];
        int index = 0;
        switch (refusal)
        {
            case Refusal.DeadCreature: slot.item.summonedHealth = 0; break;
            // One level above the owner's 10, the smallest difference that is refused.
            case Refusal.LevelAboveOwner: slot.item.summonedLevel = 11; break;
            // Summoned from the second whistle, so slot 0 keeps a living creature. The helper also
            // clears the wait between requests, which leaves the pet already out as the reason for
            // the refusal.
            case Refusal.PetAlreadyOut: s.SummonPet(owner, 1); break;
            case Refusal.Casting: owner.state = "CASTING"; break;
            case Refusal.RateLimit: owner.nextRiskyActionTime = s.now + 0.5; break;
            // The creature is level 1, still below the owner's 2, so the refusal comes from the
            // item's own minimum level.
            case Refusal.BelowMinLevel: owner.level = 2; break;
            case Refusal.IndexOutside: index = 7; break;
        }
        owner.inventory[0] = slot;
        var item = (PetItem)PetSim.Template("Wolf Pup Whistle");
        Assert.Equal(allowed, item.CanSpawn(owner, index));
    }

    [Fact]
    public void Using_a_mount_item_mounts_again_dismounts_and_another_mount_item_is_refused_meanwhile()
    {
        var s = new PetSim(templates);
        var owner = s.Owner(new Vector2(1, 1), item: "Horse Reins");
        owner.inventory.Add(new ItemSlot(new Item(PetSim.Template("Raptor Saddle"))));
        var reins = (MountItem)PetSim.Template("Horse Reins");
        var saddle = (MountItem)PetSim.Template("Raptor Saddle");

        var horse = s.Mount(owner);
        // A mount appears on its owner's position, not one collider width beside it as a pet does.
        Assert.Equal(new Vector2(1, 1), horse.transform.position);
        Assert.Equal(300, horse.health);
        Assert.True(owner.IsMounted());
        Assert.Equal(6f, owner.speed);
        // The helper has cleared the wait between requests, so the saddle is refused because the
        // owner is already riding.
        Assert.False(saddle.CanUse(owner, 1));

        // The item that called the mount stays usable while riding, and using it again dismounts.
        Assert.True(reins.CanUse(owner, 0));
        reins.Use(owner, 0);
        s.Step();
        Assert.False(horse.isAlive);
        Assert.Null(owner.activeMountComponent);
        Assert.False(owner.IsMounted());
        // Clears any wait left by the dismount, so that the last check depends only on the horse
        // being gone.
        owner.nextRiskyActionTime = 0;
        Assert.True(saddle.CanUse(owner, 1));
    }

    [Fact]
    public void A_mount_rides_on_its_owner_and_dies_in_the_frame_its_owner_dies_then_leaves_after_two_seconds()
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero, item: "Horse Reins");
        var horse = s.Mount(owner);
        owner.agent!.Warp(new Vector2(4, -2));
        owner.lookDirection = new Vector2(1, 0);
        s.Step();
        // A single frame is enough for the horse to take over both the new position and the look
        // direction.
        Assert.Equal(new Vector2(4, -2), horse.transform.position);
        Assert.Equal(new Vector2(1, 0), horse.lookDirection);

        owner.health = 0;
        s.Step();
        Assert.Equal(("DEAD", 0), (horse.state, horse.health));
        // The death reaches the item too, so the horse cannot simply be called again with its old
        // health.
        Assert.Equal(0, owner.inventory[0].item.summonedHealth);
        // The two runs enclose the two seconds: still there after 1.8, gone after 2.2.
        s.Run(1.8f);
        Assert.True(horse.isAlive);
        s.Run(0.4f);
        Assert.False(horse.isAlive);
    }

    [Fact]
    public void Summoned_creatures_without_an_owner_remove_themselves()
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero);
        owner.inventory.Add(new ItemSlot(new Item(PetSim.Template("Horse Reins"))));
        var pet = s.SummonPet(owner);
        // The horse is called from slot 1 while the pet is out: a pet and a mount do not exclude
        // each other.
        var horse = s.Mount(owner, 1);
        s.sim.server.Destroy(owner.gameObject);
        s.Step(2);
        Assert.False(pet.isAlive);
        Assert.False(horse.isAlive);
    }

    [Fact]
    public void Registered_spawnables_include_every_pet_and_mount_template()
    {
        var s = new PetSim(templates);
        foreach (var name in new[] { "Wolf Pup", "Drake Hatchling", "Horse", "Battle Raptor" })
            Assert.True(s.sim.server.registry.IndexOf(name) >= 0, name);
        // The component is looked up by the shared base type, and IsType then demands the exact
        // class, so a pet template carrying a mount component would fail.
        Assert.IsType<Pet>(s.sim.server.registry.Create("Drake Hatchling").GetComponent<Summonable>());
        Assert.IsType<Mount>(s.sim.server.registry.Create("Battle Raptor").GetComponent<Summonable>());
    }
}
