/*
 * Checks how a creature's stats, state, look direction, regeneration and network form behave
 * inside a CreatureWorld. Each test builds its own world, spawns creatures, sets their fields
 * directly, steps the world where ticks or messages matter, and reads the result from the server
 * creature or from the client's copy found with CopyOf. A creature that nobody observes is not
 * ticked unless hidden, so tests that depend on the state handler or on a copy ask for withClient:
 * true. Tests that use skill, buff or item templates call TestTemplates.Enter() before they create
 * the world.
 */
namespace Tolvenmark.Game.Tests.Creatures;

using System.Numerics;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

public class EntityStateTests
{
    [Fact]
    public void Health_and_mana_clamp_on_set_and_read_as_at_most_the_maximum()
    {
        using var w = new CreatureWorld();
        var c = w.Spawn("wolf");
        c.health = 150;
        Assert.Equal(100, c.health);
        c.health = -5;
        Assert.Equal(0, c.health);
        c.mana = 1000;
        Assert.Equal(100, c.mana);

        // The getter takes the smaller of the stored value and the current maximum on each read. A
        // getter that wrote the cap back would leave 60 behind after the maximum returns to 100.
        c.health = 80;
        c._healthMax = new LevelBasedInt(60, 0);
        Assert.Equal(60, c.health);
        c._healthMax = new LevelBasedInt(100, 0);
        Assert.Equal(80, c.health); // the stored value was kept

        c.gold = -20;
        Assert.Equal(0, c.gold);
        c.gold = 7;
        Assert.Equal(7, c.gold);
    }

    [Fact]
    public void Percentages_are_zero_when_the_maximum_is_zero()
    {
        using var w = new CreatureWorld();
        var c = w.Spawn("wolf");
        // With both maximums at 0 the values also read 0, and a plain float division 0 / 0 would
        // give NaN, which is not equal to 0f. The percentages therefore need their own zero case.
        c._healthMax = new LevelBasedInt(0, 0);
        c._manaMax = new LevelBasedInt(0, 0);
        Assert.Equal(0f, c.HealthPercent);
        Assert.Equal(0f, c.ManaPercent);
    }

    [Theory]
    [InlineData(CreatureKind.Monster, 12, 4)]
    [InlineData(CreatureKind.Pet, 12, 0)]
    [InlineData(CreatureKind.Npc, 0, 0)]
    [InlineData(CreatureKind.Mount, 0, 0)]
    [InlineData(CreatureKind.Player, 0, 0)]
    public void Only_monsters_and_pets_have_damage_and_only_monsters_defence(CreatureKind kind, int damage, int defense)
    {
        using var w = new CreatureWorld();
        // Each kind gets the same base values, so a 0 in the results comes from the kind alone. At
        // level 3 the damage is 10 + 1 * (3 - 1) = 12 and the defence 2 + 1 * (3 - 1) = 4.
        var c = w.Spawn("x", kind: kind, setup: c =>
        {
            c._damage = new LevelBasedInt(10, 1);
            c._defense = new LevelBasedInt(2, 1);
            c.level = 3;
        });
        Assert.Equal(damage, c.damage);
        Assert.Equal(defense, c.defense);
    }

    [Fact]
    public void A_learned_passive_skill_and_a_buff_add_their_bonuses()
    {
        TestTemplates.Enter();
        using var w = new CreatureWorld();
        var c = w.Spawn("wolf", setup: c => c._healthRecoveryRate = new LevelBasedInt(1, 0));
        c.skills.Add(new Skill(TestTemplates.Toughness, 0)); // level 0: not learned
        Assert.Equal(100, c.healthMax);
        // The entry is read, changed and assigned back, so that the new level goes in through the
        // list's indexer. At level 2 the bonus is 20 + 10 * (2 - 1) = 30 on top of the base 100.
        var learned = c.skills[0];
        learned.level = 2;
        c.skills[0] = learned;
        Assert.Equal(130, c.healthMax); // 20 + 10 per level above 1
        // 1 + round(0.015 * 130) = 1 + round(1.95) = 3
        Assert.Equal(3, c.healthRecoveryRate);
        // The buff adds 50 at level 1 on top of the passive skill, 130 + 50 = 180, so the bonuses
        // add up and neither replaces the other.
        c.buffs.Add(new Buff(TestTemplates.Shield, 1, w.server.time));
        Assert.Equal(180, c.healthMax);
    }

    [Fact]
    public void A_creature_spawned_with_no_health_starts_dead()
    {
        using var w = new CreatureWorld();
        // Create and Spawn are called separately here because health has to be 0 before the spawn,
        // when the first state is chosen.
        var go = w.server.registry.Create("creature");
        var c = go.GetComponent<TestCreature>()!;
        c.health = 0;
        w.server.Spawn(go);
        Assert.Equal("DEAD", c.state);
        Assert.Equal("IDLE", w.Spawn("alive").state);
    }

    [Fact]
    public void A_force_hidden_target_is_dropped_before_the_state_handler_runs()
    {
        using var w = new CreatureWorld(withClient: true);
        var hunter = w.Spawn("hunter");
        var prey = w.Spawn("prey", new Vector2(1, 0));
        prey.proxchecker = prey.gameObject.AddComponent<NetworkProximityChecker>();
        hunter.target = prey;
        w.Step();
        // Reading hunter.target after the step could not tell when it was cleared.
        // targetSeenByHandler holds what the handler itself saw, so it proves the order within the
        // tick.
        Assert.Same(prey, hunter.targetSeenByHandler);

        prey.Hide();
        w.Step();
        Assert.Null(hunter.targetSeenByHandler);
        Assert.Null(hunter.target);
    }

    [Fact]
    public void An_unobserved_creature_is_not_ticked_unless_it_is_hidden()
    {
        // No client is connected, so nobody observes the creature and the first three steps give
        // no tick. Once it is hidden, each step gives exactly one.
        using var w = new CreatureWorld();
        var c = w.Spawn("lonely");
        c.proxchecker = c.gameObject.AddComponent<NetworkProximityChecker>();
        w.Step(3);
        Assert.Equal(0, c.serverTicks);
        c.Hide();
        w.Step(3);
        Assert.Equal(3, c.serverTicks);
    }

    [Fact]
    public void An_unknown_state_logs_an_error_and_falls_back_to_idle()
    {
        using var log = new LogLines();
        // The client is there to observe the creature; without an observer it would not be ticked
        // and the bad state would never be looked at.
        using var w = new CreatureWorld(withClient: true);
        var c = w.Spawn("confused");
        c.state = "DANCING";
        w.Step();
        Assert.Equal("IDLE", c.state);
        Assert.True(log.Has("invalid state:DANCING"));
    }

    [Fact]
    public void A_creature_without_velocity_or_target_keeps_its_look_direction()
    {
        using var w = new CreatureWorld(withClient: true);
        var c = w.Spawn("looker");
        w.Step(2);
        Assert.Equal(new Vector2(0, -1), c.lookDirection);
    }

    /// <summary>
    /// The axis with the larger part wins: at 20 degrees cos is 0.94 against sin 0.34, giving (1,
    /// 0), and at 150 degrees -0.87 against 0.5 gives (-1, 0). The tie at 45 degrees goes to the
    /// vertical axis.
    /// </summary>
    [Theory]
    [InlineData(20f, 1f, 0f)]
    [InlineData(45f, 0f, 1f)]
    [InlineData(-60f, 0f, -1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(150f, -1f, 0f)]
    public void Look_direction_snaps_to_an_axis(float angle, float x, float y)
    {
        using var w = new CreatureWorld(withClient: true);
        var c = w.Spawn("looker");
        var rad = angle * MathF.PI / 180;
        c.target = w.Spawn("target", new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * 2);
        w.Step();
        Assert.Equal(new Vector2(x, y), c.lookDirection);
        c.target = null;
        w.Step();
        Assert.Equal(new Vector2(x, y), c.lookDirection); // stays when nothing drives it
    }

    [Fact]
    public void Server_only_operations_warn_and_do_nothing_on_a_client()
    {
        using var log = new LogLines();
        using var w = new CreatureWorld(withClient: true);
        var c = w.Spawn("wolf");
        w.Step(3);
        var copy = w.CopyOf(c);
        // The health setter is not guarded, so it takes effect on the copy. 50 lies between empty
        // and full, so either a heal or a hit that got through would show.
        copy.health = 50;
        copy.Revive(1);
        copy.Hide();
        copy.DealDamageAt(copy, 10);
        Assert.Equal(50, copy.health);
        Assert.True(log.Has("[Server] function 'System.Void Entity::Revive(System.Single)' called on client"));
        Assert.True(log.Has("[Server] function 'System.Void Entity::Hide()' called on client"));
        // The warning spells out the full signature, including the two float parameters that the
        // call above leaves to their defaults. Changing the parameters changes this text.
        Assert.True(log.Has("[Server] function 'System.Void Entity::DealDamageAt(Entity,System.Int32,System.Single,System.Single)' called on client"));
    }

    [Fact]
    public void Regeneration_stops_with_the_server_and_never_runs_where_it_stopped()
    {
        using var w = new CreatureWorld();
        var c = w.Spawn("wolf");
        c.health = 50;
        // 150 steps of 0.02 make 3 seconds, long enough for at least one recovery.
        w.Step(150, 0.02);
        Assert.True(c.health > 50, "no regeneration while the server runs");

        w.server.Stop();
        int stopped = c.health;
        // Capturing starts after the stop, so only later entries count. Unchanged health alone
        // would not be enough: a Recover() that still ran and was refused by its server guard
        // would leave health alone too, but its warning would name the method.
        using var capture = Tolvenmark.Engine.Log.CaptureThisThread();
        w.Step(250, 0.02);
        Assert.DoesNotContain(capture.Entries, e => e.Message.Contains("Entity::Recover()", StringComparison.Ordinal));
        Assert.Equal(stopped, c.health);
    }

    [Fact]
    public void State_reaches_the_client_and_minus_one_survives_the_wire()
    {
        TestTemplates.Enter();
        using var w = new CreatureWorld(withClient: true);
        var c = w.Spawn("wolf", setup: c =>
        {
            c.level = 4;
            // This amount does not fit in 32 bits, so it arrives whole only if gold travels as a
            // 64-bit number.
            c.gold = 1234567890123;
            c.skills.Add(new Skill(TestTemplates.Strike, 0));
            c.inventory.Add(new ItemSlot(TestTemplates.ItemOf(TestTemplates.Gem), 3));
        });
        w.Step(3);
        var copy = w.CopyOf(c);
        Assert.Equal(4, copy.level);
        Assert.Equal(-1, copy.currentSkill);
        Assert.Equal(1234567890123, copy.gold);
        Assert.Single(copy.skills);
        Assert.Equal(3, copy.inventory[0].amount);

        c.currentSkill = 0;
        c.state = "CASTING";
        // The creature targets itself so that the reference must be resolved on the client to the
        // client's own copy, not to the server object.
        c.target = c;
        w.Step(3, 0.1);
        Assert.Equal(0, copy.currentSkill);
        Assert.Equal("CASTING", copy.state);
        Assert.Same(copy, copy.target);
        // The first -1 arrived with the spawned state; this one has to travel as a change from 0.
        c.currentSkill = -1;
        w.Step(3, 0.1);
        Assert.Equal(-1, copy.currentSkill);
    }

    /// <summary>
    /// Bits in the field mask follow the order in which the initial state writes the fields: level
    /// is the fourth, bit 3 or 0x08, and gold the eighth, bit 7 or 0x80.
    /// </summary>
    [Theory]
    [InlineData("level", new byte[] { 0, 0x08, 9 })]
    [InlineData("gold", new byte[] { 0, 0x80, 242, 0 })]
    [InlineData("none", new byte[] { 0, 0 })]
    public void An_update_carries_the_list_mask_the_field_mask_and_only_the_changed_field(string change, byte[] expected)
    {
        using var w = new CreatureWorld();
        var c = w.Spawn("wolf");
        // Clears whatever spawning marked, so the masks hold only the change made below.
        c.ClearAllDirtyBits();
        if (change == "level") c.level = 9;
        // 496 takes two bytes when packed: 496 - 240 = 256, so the first is 241 + 256 / 256 = 242
        // and the second 256 % 256 = 0.
        if (change == "gold") c.gold = 496;
        if (change == "level") c.level = 9; // setting the same value again marks nothing more
        var writer = new NetworkWriter();
        c.OnSerialize(writer, initialState: false);
        Assert.Equal(expected, writer.ToArray());
    }

    [Fact]
    public void Initial_state_writes_the_four_lists_then_every_field_in_order()
    {
        using var w = new CreatureWorld();
        var c = w.Spawn("wolf");
        var writer = new NetworkWriter();
        Assert.True(c.OnSerialize(writer, initialState: true));
        var expected = new List<byte>();
        for (int i = 0; i < 4; i++) expected.AddRange(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0 }); // count 0, pending 0
        expected.AddRange(new byte[] { 1, 4, (byte)'I', (byte)'D', (byte)'L', (byte)'E' });
        expected.AddRange(new byte[8]);                  // lastCombatTime
        expected.Add(0);                                 // target none
        expected.Add(1);                                 // level
        expected.Add(100);                               // health
        expected.Add(100);                               // mana
        // Packed as an unsigned number, -1 has all 32 bits set and needs a prefix byte plus four
        // bytes, where the small values around it take one.
        expected.AddRange(new byte[] { 251, 255, 255, 255, 255 }); // currentSkill -1
        expected.Add(0);                                 // gold
        Assert.Equal(expected.ToArray(), writer.ToArray());
    }
}
