/*
 * Checks the player's side of owning a pet: its resting spot, the behaviour commands, unsummoning,
 * paid revival, shared kills, mutual defence and the penalty for striking someone's pet. A test
 * builds its own PetSim, creates an owner with a creature item in slot 0 and usually summons from
 * it. It then sends a command by name or deals damage directly, and compares the player, the pet
 * and the item. Values are often forced onto the objects after summoning, because summoning has
 * conditions of its own.
 */
namespace Tolvenmark.Game.Tests.Pets;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Monster;
using Tolvenmark.Game.World;
using PlayerC = Tolvenmark.Game.Player.Player;

[Collection(Tolvenmark.Game.Tests.Player.PlayerRegistries.Name)]
public class PlayerPetTests : IClassFixture<TemplatesFixture>
{
    readonly TemplatesFixture templates;

    public PlayerPetTests(TemplatesFixture templates)
    {
        this.templates = templates;
        Log.EchoToConsole = false;
    }

    /// <summary>
    /// The npc is spawned on the server as well as instantiated, so that it can serve as a player's
    /// target for the revive command.
    /// </summary>
    Npc Stablemaster(PetSim s, Vector2 at)
    {
        var go = templates.library.Get("Stablemaster Brann").Instantiate(s.sim.world, at);
        s.sim.server.Spawn(go);
        return go.GetComponent<Npc>()!;
    }

    static BuffSkill BuffTemplate(string name) => (BuffSkill)ScriptableSkill.dict[StableHash.Of(name)];

    [Fact]
    public void The_pet_spot_is_one_collider_width_against_the_players_right()
    {
        var s = new PetSim(templates);
        var owner = s.Owner(new Vector2(5, 5));
        Assert.Equal(new Vector2(4, 5), owner.petDestination);
        owner.transform.rotation = 90;
        // At rotation 0 the spot is (5 - 1, 5). A quarter turn makes the player's right point
        // along +Y, so the spot becomes (5, 5 - 1). The turned result is compared to 4 decimals
        // because the rotation may leave a rounding error.
        var spot = owner.petDestination;
        Assert.Equal(5f, spot.X, 4);
        Assert.Equal(4f, spot.Y, 4);
    }

    [Fact]
    public void The_behaviour_switches_change_at_once_even_while_the_pet_fights()
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero);
        // Sent while no pet is out: the command must get by without one.
        owner.SendCommand("CmdPetSetAutoAttack", false);
        var pet = s.SummonPet(owner);
        // The state is forced to a fight so that the switches are shown not to wait for the pet to
        // be idle.
        pet.state = "CASTING";
        owner.SendCommand("CmdPetSetAutoAttack", false);
        owner.SendCommand("CmdPetSetDefendOwner", false);
        Assert.Equal((false, false), (pet.autoAttack, pet.defendOwner));
        // Sending true turns the switch on again, so the command carries the wanted value in both
        // directions.
        owner.SendCommand("CmdPetSetDefendOwner", true);
        Assert.True(pet.defendOwner);
    }

    [Theory]
    [InlineData("IDLE", "IDLE", true)]
    [InlineData("MOVING", "MOVING", true)]
    [InlineData("IDLE", "CASTING", false)]
    [InlineData("TRADING", "IDLE", false)]
    [InlineData("CASTING", "IDLE", false)]
    [InlineData("IDLE", "STUNNED", false)]
    public void Unsummoning_needs_player_and_pet_standing_or_walking_and_keeps_the_pets_state_in_the_item(string playerState, string petState, bool allowed)
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero);
        var pet = s.SummonPet(owner);
        // These differ from a fresh creature's level 1 and health 120, so finding them in the item
        // later proves that they were copied from the pet.
        pet.level = 3;
        pet.health = 77;
        pet.experience = 12;
        // Both states are set after the summoning, since a casting owner would be refused the
        // summon itself.
        owner.state = playerState;
        pet.state = petState;
        Assert.Equal(allowed, owner.CanUnsummonPet());

        // The command is sent in the refused cases too: the server must check the condition itself
        // and leave the pet alive.
        owner.SendCommand("CmdPetUnsummon");
        s.sim.world.Step(0.01f);
        Assert.Equal(!allowed, pet.isAlive);
        if (allowed)
        {
            var item = owner.inventory[0].item;
            Assert.Equal((77, 3, 12L), (item.summonedHealth, item.summonedLevel, item.summonedExperience));
            Assert.Null(owner.activePetComponent);
        }
    }

    [Theory]
    [InlineData("Wolf Pup Whistle", 120, 100)]
    [InlineData("Horse Reins", 300, 200)]
    public void Reviving_restores_the_templates_full_health_for_the_price_and_keeps_level_and_experience(string itemName, int health, long price)
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero, item: itemName);
        var slot = owner.inventory[0];
        slot.item.summonedHealth = 0;
        // Level 5 must not raise the restored health: the pet gets the 120 of its template, not a
        // value scaled by level.
        slot.item.summonedLevel = 5;
        slot.item.summonedExperience = 21;
        owner.inventory[0] = slot;
        owner.gold = 1000;
        owner.target = Stablemaster(s, new Vector2(2, 0));

        // The argument is the inventory index. The wolf costs 100 and leaves 900 gold; the horse
        // costs 200 and leaves 800.
        owner.SendCommand("CmdNpcRevivePet", 0);
        var item = owner.inventory[0].item;
        Assert.Equal((health, 5, 21L), (item.summonedHealth, item.summonedLevel, item.summonedExperience));
        Assert.Equal(1000 - price, owner.gold);
    }

    /// <summary>
    /// Each value breaks one condition of a revival that would otherwise go through, so a refusal
    /// points to that condition.
    /// </summary>
    public enum ReviveRefusal { NotIdle, NoTarget, DeadTarget, NotNpc, NoReviveService, TooFar, IndexOutside, EmptySlot, NotSummonable, CreatureAlive, TooPoor }

    [Theory]
    [InlineData(ReviveRefusal.NotIdle)]
    [InlineData(ReviveRefusal.NoTarget)]
    [InlineData(ReviveRefusal.DeadTarget)]
    [InlineData(ReviveRefusal.NotNpc)]
    [InlineData(ReviveRefusal.NoReviveService)]
    [InlineData(ReviveRefusal.TooFar)]
    [InlineData(ReviveRefusal.IndexOutside)]
    [InlineData(ReviveRefusal.EmptySlot)]
    [InlineData(ReviveRefusal.NotSummonable)]
    [InlineData(ReviveRefusal.CreatureAlive)]
    [InlineData(ReviveRefusal.TooPoor)]
    public void A_revival_is_refused_silently_and_costs_nothing(ReviveRefusal refusal)
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero);
        // Slot 1 holds something that is no creature, for the case that asks to revive a potion.
        owner.inventory.Add(new ItemSlot(new Item(PetSim.Template("Health Potion Sm.")), 3));
        var slot = owner.inventory[0];
        slot.item.summonedHealth = 0;
        owner.inventory[0] = slot;
        // Exactly the price of the wolf pup, so that 99 in the last case is a single coin short.
        owner.gold = 100;
        // Colliders of 1 x 1 each: 2 units between the centres is 1 between the boxes; 3 is the limit.
        var npc = Stablemaster(s, new Vector2(refusal == ReviveRefusal.TooFar ? 4.5f : 2, 0));
        owner.target = npc;
        int index = 0;
        switch (refusal)
        {
            // Walking is enough to refuse a revival, although unsummoning allows it.
            case ReviveRefusal.NotIdle: owner.state = "MOVING"; break;
            case ReviveRefusal.NoTarget: owner.target = null; break;
            case ReviveRefusal.DeadTarget: npc.health = 0; break;
            case ReviveRefusal.NotNpc: owner.target = s.sim.Monster("Slime", new Vector2(2, 0)); break;
            case ReviveRefusal.NoReviveService: npc.offersPetRevive = false; break;
            case ReviveRefusal.IndexOutside: index = 5; break;
            // Only the amount drops to zero. The item data and its health of 0 stay in the slot,
            // so the amount itself has to be checked.
            case ReviveRefusal.EmptySlot: slot.amount = 0; owner.inventory[0] = slot; break;
            case ReviveRefusal.NotSummonable: index = 1; break;
            // Any health above zero counts as alive; a hurt creature is not healed by this
            // service.
            case ReviveRefusal.CreatureAlive: slot.item.summonedHealth = 10; owner.inventory[0] = slot; break;
            case ReviveRefusal.TooPoor: owner.gold = 99; break;
        }
        // Taken after the switch, so that the case's own change is part of the expected state and
        // only the command could cause a difference.
        var before = owner.inventory.ToList();
        long gold = owner.gold;

        owner.SendCommand("CmdNpcRevivePet", index);
        Assert.Equal(before, owner.inventory.ToList());
        Assert.Equal(gold, owner.gold);
    }

    [Fact]
    public void A_kill_by_the_pet_pays_the_owner_and_the_pet_each_by_their_own_level()
    {
        var s = new PetSim(templates);
        // Level 20 against a level 1 slime makes the owner's share smaller than the pet's full 15,
        // so a mix-up of the two rewards would show.
        var owner = s.Owner(Vector2.Zero, level: 20);
        var pet = s.SummonPet(owner);
        var slime = s.sim.Monster("Slime", new Vector2(-2, 0));
        s.Step(1, 0.05f, slime);

        pet.DealDamageAt(slime, 10000);
        Assert.Equal(0, slime.health);
        // Slime: 15 experience at level 1; the owner 19 levels above gets 0.81 of it.
        Assert.Equal(PlayerC.BalanceExpReward(15, 20, 1), owner.experience);
        Assert.Equal(15, pet.experience);
        // The pet's kill counts as a monster kill of its owner.
        Assert.Equal(1, owner.mobKills);
    }

    [Fact]
    public void A_kill_by_the_owner_alone_gives_the_pet_nothing()
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero, level: 20);
        // The pet is out and standing by, so its lack of experience comes from not having taken
        // part.
        var pet = s.SummonPet(owner);
        var slime = s.sim.Monster("Slime", new Vector2(2, 0));
        s.Step(1, 0.05f, slime);
        owner.DealDamageAt(slime, 10000);
        Assert.Equal(0, slime.health);
        Assert.Equal(0, pet.experience);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pet_defends_its_owner_only_when_told_to(bool defend)
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero);
        var pet = s.SummonPet(owner);
        pet.defendOwner = defend;
        // The other switch is off, so only defendOwner can give the pet a target.
        pet.autoAttack = false;
        var wolf = s.sim.Monster("Wolf", new Vector2(2, 0));
        s.Step(1, 0.05f, wolf);
        // One point of damage to an owner with 1000 health: being hit is enough to call the pet,
        // and nobody dies.
        wolf.DealDamageAt(owner, 1);
        Assert.Equal(defend ? wolf : null, pet.target);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pet_joins_its_owners_attack_only_when_told_to(bool assist)
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero);
        var pet = s.SummonPet(owner);
        pet.autoAttack = assist;
        // The mirror of the defence test: with defending off, a target can only come from the
        // owner's own attack.
        pet.defendOwner = false;
        var wolf = s.sim.Monster("Wolf", new Vector2(2, 0));
        s.Step(1, 0.05f, wolf);
        owner.DealDamageAt(wolf, 1);
        Assert.Equal(assist ? wolf : null, pet.target);
    }

    public enum Standing { Innocent, Offender, Murderer }

    /// <summary>
    /// An innocent attacker becomes an offender for a blow and a murderer for a kill, never both at
    /// once. An offender who kills moves up to murderer, and a murderer stays one after a mere
    /// blow. If the owner is an offender or a murderer, the attacker keeps a clean record even for
    /// a kill.
    /// </summary>
    [Theory]
    // owner's standing, attacker's standing, the blow kills -> attacker offender, murderer
    [InlineData(Standing.Innocent, Standing.Innocent, false, true, false)]
    [InlineData(Standing.Innocent, Standing.Innocent, true, false, true)]
    [InlineData(Standing.Innocent, Standing.Offender, true, false, true)]
    [InlineData(Standing.Innocent, Standing.Murderer, false, false, true)]
    [InlineData(Standing.Offender, Standing.Innocent, true, false, false)]
    [InlineData(Standing.Murderer, Standing.Innocent, false, false, false)]
    public void A_blow_on_a_pet_of_an_innocent_owner_marks_the_attacker(Standing ownerStanding, Standing attackerStanding, bool kills, bool offender, bool murderer)
    {
        var s = new PetSim(templates);
        var owner = s.Owner(Vector2.Zero, name: "Owner");
        var attacker = s.Owner(new Vector2(3, 0), name: "Attacker");
        // Both players need their buff templates before MarkAs runs, because it builds the buffs
        // from these fields.
        foreach (var p in new[] { owner, attacker })
        {
            p.offenderBuff = BuffTemplate("Offender");
            p.murdererBuff = BuffTemplate("Killer");
        }
        MarkAs(owner, ownerStanding, s.now);
        MarkAs(attacker, attackerStanding, s.now);
        var pet = s.SummonPet(owner);
        // With 1 health left the blow of 10000 surely kills; otherwise 2 damage leaves the pet
        // alive. The first check below confirms that the blow ended as the row intends.
        if (kills) pet.health = 1;

        attacker.DealDamageAt(pet, kills ? 10000 : 2);
        Assert.Equal(kills, pet.health == 0);
        Assert.Equal((offender, murderer), (attacker.IsOffender(), attacker.IsMurderer()));
    }

    /// <summary>
    /// Standing is expressed as a level 1 buff starting now. Innocent matches neither line, so the
    /// player stays without a buff.
    /// </summary>
    static void MarkAs(PlayerC p, Standing standing, double now)
    {
        if (standing == Standing.Offender) p.AddOrRefreshBuff(new Buff(p.offenderBuff!, 1, now));
        if (standing == Standing.Murderer) p.AddOrRefreshBuff(new Buff(p.murdererBuff!, 1, now));
    }
}
