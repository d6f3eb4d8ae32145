/*
 * Tests the server-side monster: spawning, targeting, skill choice, wandering, death, loot and
 * respawn. Each test builds a MonsterSim, spawns monsters and players at chosen points, changes
 * their fields directly, and steps time by hand before checking the state. The monster is passed
 * to Step and Run so that it is ticked even when no player observes it. Random choices come from
 * the sim's seed, so chance-based tests repeat exactly. Creating a sim clears the process-wide
 * list of online players, which is why the class joins the player registries' collection.
 */
namespace Tolvenmark.Game.Tests.Monster;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using MonsterC = Tolvenmark.Game.World.Monster;

[Collection(Tolvenmark.Game.Tests.Player.PlayerRegistries.Name)]
public class MonsterStateMachineTests : IClassFixture<TemplatesFixture>
{
    /// <summary>
    /// xUnit hands the same fixture to every test in the class, so the templates are loaded once
    /// while each test still gets its own world.
    /// </summary>
    readonly TemplatesFixture templates;

    public MonsterStateMachineTests(TemplatesFixture templates)
    {
        this.templates = templates;
        Log.EchoToConsole = false;
    }

    MonsterSim Sim(int seed = 1) => new(templates.library, seed);

    [Fact]
    public void Spawn_fills_health_mana_skills_in_template_order_and_two_empty_equipment_slots()
    {
        var sim = Sim();
        var m = sim.Monster("Goblin", Vector2.Zero);
        sim.Step(0.05f, m);
        Assert.Equal("Goblin", m.name);
        Assert.Equal(200, m.health);
        Assert.Equal(m.manaMax, m.mana);
        Assert.Equal(new[] { "Club Smash", "Goblin Arrow" }, m.skills.Select(s => s.name));
        Assert.Equal(2, m.equipment.Count);
        Assert.All(m.equipment, e => Assert.Equal(0, e.amount));
    }

    /// <summary>
    /// The leash ends somewhere between 4.9 and 5.5, measured to the edge of the player's box. For
    /// the first row the centre is at 5.4 and the edge at 4.9, so the target is kept.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.5f, true)]
    public void Target_beyond_the_leash_is_forgotten_and_the_monster_walks_home(float targetDistance, bool leashed)
    {
        var sim = Sim();
        var m = sim.Monster("Slime", Vector2.Zero);
        // The player's box edge nearest the monster lies half a unit nearer than its centre.
        var p = sim.Player(new Vector2(targetDistance + 0.5f, 0));
        sim.Step(0.05f, m);
        m.OnAggro(p);
        sim.Step(0.05f, m);
        Assert.Equal(leashed ? null : p, m.target);
        if (leashed)
        {
            Assert.Equal("MOVING", m.state);
            // Leaving the target must also drop the chosen skill; -1 means none.
            Assert.Equal(-1, m.currentSkill);
        }
    }

    [Fact]
    public void Skills_rotate_and_one_on_cooldown_is_skipped()
    {
        var sim = Sim();
        var m = sim.Monster("Troll", Vector2.Zero);
        sim.Step(0.05f, m);
        // With no skill used yet, the rotation starts at 0; after that it looks onward from
        // lastSkill.
        Assert.Equal(0, m.NextSkill());
        m.lastSkill = 0;
        Assert.Equal(1, m.NextSkill());
        var s = m.skills[1];
        // Skill 1 stays on cooldown from here on, so the search from 0 must pass over it to 2, and
        // after 2 it wraps round to 0.
        s.cooldownEnd = sim.now + 100;
        m.skills[1] = s;
        Assert.Equal(2, m.NextSkill());
        m.lastSkill = 2;
        Assert.Equal(0, m.NextSkill());
        for (int i = 0; i < m.skills.Count; i++) { var k = m.skills[i]; k.cooldownEnd = sim.now + 100; m.skills[i] = k; }
        // When every skill is cooling down the search ends with -1 instead of looping or returning
        // a skill that is not ready.
        Assert.Equal(-1, m.NextSkill());
    }

    [Fact]
    public void Fighting_monster_casts_in_rotation_and_deals_damage()
    {
        var sim = Sim();
        var m = sim.Monster("Slime", Vector2.Zero);
        // The player stands close enough to be hit, and 10000 health lets it outlast five seconds
        // of attacks, so the target stays valid throughout.
        var p = sim.Player(new Vector2(1.2f, 0), health: 10000);
        sim.Step(0.05f, m);
        m.OnAggro(p);
        sim.Run(5, m);
        Assert.True(p.health < 10000, "the slime never hit");
        Assert.Equal(p, m.target);
    }

    [Theory]
    [InlineData(6.0f, true)]   // 6 < 0.8 x 8, both outside the aggro area
    [InlineData(6.6f, false)]  // 6.6 >= 6.4
    public void Aggro_switches_only_to_a_creature_nearer_than_four_fifths_of_the_target(float newDistance, bool switches)
    {
        var sim = Sim();
        var m = sim.Monster("Slime", Vector2.Zero);
        var first = sim.Player(new Vector2(8, 0));
        var second = sim.Player(new Vector2(0, newDistance));
        sim.Step(0.05f, m);
        // No step runs between the two calls, so OnAggro itself decides on the switch. A step here
        // would also apply the leash, and a target 8 units away would be forgotten.
        m.OnAggro(first);
        m.OnAggro(second);
        Assert.Equal(switches ? second : first, m.target);
    }

    [Fact]
    public void Monsters_npcs_and_dead_players_are_never_targets()
    {
        var sim = Sim();
        var m = sim.Monster("Slime", Vector2.Zero);
        var other = sim.Monster("Wolf", new Vector2(1, 0));
        var dead = sim.Player(new Vector2(1, 1));
        // Health is set after spawning, since the sim's Player helper fills it at the end.
        dead.health = 0;
        sim.Step(0.05f, m);
        m.OnAggro(other);
        m.OnAggro(dead);
        // A null creature must be ignored without an exception.
        m.OnAggro(null);
        Assert.Null(m.target);
    }

    [Fact]
    public void Target_in_a_safe_zone_makes_the_monster_vanish_and_return_home_at_full_health_without_loot()
    {
        var sim = Sim();
        var m = sim.Monster("Slime", Vector2.Zero);
        var p = sim.Player(new Vector2(1.2f, 0));
        sim.Step(0.05f, m);
        m.OnAggro(p);
        // Low health makes the later refill visible, and being above zero it shows that the safe
        // zone, not damage, causes the DEAD state.
        m.health = 10;
        p.inSafeZone = true;
        sim.Step(0.05f, m);
        Assert.Equal("DEAD", m.state);
        Assert.False(m.HasLoot());
        Assert.Null(m.target);
        p.agent!.Warp(new Vector2(50, 50)); // gone from the aggro area, so the monster stays calm at home
        sim.Run(0.2f, m);
        Assert.True(m.IsHidden, "the monster is still shown");
        // The hidden monster waits out its full respawn time before it is back at its spawn point.
        sim.Run(m.respawnTime + 0.2f, m);
        Assert.Equal("IDLE", m.state);
        Assert.Equal(m.healthMax, m.health);
        Assert.False(m.IsHidden);
        Assert.Equal(Vector2.Zero, m.transform.position);
    }

    [Fact]
    public void Death_leaves_a_corpse_with_loot_that_hides_then_respawns_at_home_empty()
    {
        var sim = Sim(seed: 3);
        var m = sim.Monster("King Dragon", new Vector2(0, 0));
        // Tag and name are changed before the first step, so the boss's own early return does not
        // disturb the times checked below.
        m.gameObject.tag = "Untagged"; // plain respawn timing
        m.gameObject.name = "Dragon Test";
        sim.Step(0.05f, m);
        // Moves the dragon away from its spawn point; otherwise the final position check would
        // pass even if it respawned where it died.
        m.agent!.Warp(new Vector2(3, 3));
        m.health = 0;
        sim.Step(0.05f, m);
        Assert.Equal("DEAD", m.state);
        Assert.Equal(sim.now + m.deathTime, m.deathTimeEnd, 1);
        // The respawn wait starts when the corpse time ends, not at the moment of death, so the
        // two times add up.
        Assert.Equal(m.deathTimeEnd + m.respawnTime, m.respawnTimeEnd, 3);
        // Dragon Scale 1.0 always drops.
        Assert.Contains(m.inventory, s => s.item.name == "Dragon Scale" && s.amount == 1);
        Assert.True(m.HasLoot());
        Assert.False(m.IsHidden);
        // Just past the corpse time the body is hidden but the state is still DEAD; respawning
        // takes the second wait.
        sim.Run(m.deathTime + 0.1f, m);
        Assert.True(m.IsHidden);
        Assert.Equal("DEAD", m.state);
        sim.Run(m.respawnTime, m);
        Assert.Equal("IDLE", m.state);
        Assert.Equal(m.healthMax, m.health);
        Assert.Equal(0, m.gold);
        Assert.Empty(m.inventory);
        Assert.Equal(Vector2.Zero, m.transform.position);
    }

    [Fact]
    public void Gold_is_absent_on_about_one_corpse_in_nine_and_otherwise_within_the_range()
    {
        var sim = Sim(seed: 7);
        var m = sim.Monster("Slime", Vector2.Zero);
        sim.Step(0.05f, m);
        int none = 0;
        const int n = 2700;
        for (int i = 0; i < n; i++)
        {
            // Calls the death handler directly, without stepping, to draw the gold 2700 times. The
            // expected share is 1/9 + 8/9 x 1/6 = 0.259, about 700 corpses.
            m.OnDeath();
            Assert.InRange(m.gold, 0, 5);
            if (m.gold == 0) none++;
            // Each death may add items, so the list is emptied to keep loot from piling up over
            // the loop.
            m.inventory.Clear();
        }
        // 1/9 without gold plus 1/6 of the rest drawing 0: 0.259 expected.
        Assert.InRange(none / (double)n, 0.22, 0.30);
    }

    [Fact]
    public void A_monster_that_is_not_respawning_is_destroyed_when_its_corpse_time_ends()
    {
        var sim = Sim();
        var m = sim.Monster("Slime", Vector2.Zero);
        m.respawn = false;
        sim.Step(0.05f, m);
        m.health = 0;
        // The object is destroyed during this run. The sim checks isAlive before each tick, so the
        // remaining steps leave it alone.
        sim.Run(m.deathTime + 0.2f, m);
        Assert.False(m.isAlive);
    }

    [Fact]
    public void A_cast_that_throws_returns_the_monster_to_idle()
    {
        var sim = Sim();
        var m = sim.Monster("Slime", Vector2.Zero);
        sim.Step(0.05f, m);
        // Forces a cast without going through skill selection. Recovery must reset both the state
        // and the skill index, or the bad index would stay behind.
        m.state = "CASTING";
        m.currentSkill = 5; // no such skill: the cast handler fails
        sim.Step(0.05f, m);
        Assert.Equal("IDLE", m.state);
        Assert.Equal(-1, m.currentSkill);
    }

    [Fact]
    public void Unknown_state_falls_back_to_idle()
    {
        var sim = Sim();
        var m = sim.Monster("Slime", Vector2.Zero);
        sim.Step(0.05f, m);
        // The state is a plain string, so any value can be assigned; one without a handler must
        // lead back to IDLE within a single step.
        m.state = "DANCING";
        sim.Step(0.05f, m);
        Assert.Equal("IDLE", m.state);
    }

    [Fact]
    public void Idle_monster_wanders_about_once_in_ten_seconds_within_its_walk_radius()
    {
        var sim = Sim(seed: 11);
        var m = sim.Monster("Slime", new Vector2(10, 10));
        int walks = 0;
        string last = "IDLE";
        // 4000 steps of 0.05 seconds make 200 seconds, so one walk in ten seconds means about 20.
        // The accepted range of 8 to 35 leaves room for chance.
        for (int i = 0; i < 20 * 200; i++)
        {
            sim.Step(0.05f, m);
            // Counts the change from IDLE to MOVING, so a walk lasting many steps counts once.
            if (m.state == "MOVING" && last == "IDLE")
            {
                walks++;
                // The radius is measured from the spawn point, not from where the monster stands,
                // so repeated walks cannot carry it away. The 0.01 allows for float rounding.
                Assert.InRange(Vector2.Distance(m.agent!.destination, m.startPosition), 0, m.moveDistance + 0.01f);
            }
            last = m.state;
        }
        Assert.InRange(walks, 8, 35);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void King_dragon_comes_back_early_with_three_living_players_in_the_boss_area(int players, bool early)
    {
        var sim = Sim(seed: 5);
        // The sim's own mesh ends at 100 on both axes, so the boss area around x 276 needs
        // walkable ground before anyone is placed there.
        NavMeshSystemHelper.Open(sim, new Vector2(240, -200), 100);
        var m = sim.Monster("King Dragon", new Vector2(276, -150));
        for (int i = 0; i < players; i++) sim.Player(new Vector2(260 + i * 4, -150));
        // A further player who dies below. In the second row two living and one dead make three in
        // the area, which must not be enough.
        var dead = sim.Player(new Vector2(290, -150));
        sim.Step(0.05f, m);
        dead.health = 0;
        m.health = 0;
        sim.Step(0.05f, m);
        Assert.InRange(m.respawnTimeEnd - m.deathTimeEnd, 30, 600);
        // Pushes the normal respawn far beyond the time run below, so a dragon that is back by
        // then can only have come early.
        m.respawnTimeEnd = m.deathTimeEnd + 2000;
        // Past the corpse time and the longest early wait, well before the full respawn time.
        sim.Run(m.deathTime + 905, m);
        // Back alive (it may already be fighting a player nearby) or still a corpse.
        Assert.Equal(early, m.state != "DEAD");
    }
}

/// <summary>
/// Replaces the sim's walkable ground with a square that starts at the given origin. Use it before
/// spawning, so that agents are placed on the new mesh.
/// </summary>
static class NavMeshSystemHelper
{
    public static void Open(MonsterSim sim, Vector2 origin, int size) =>
        Tolvenmark.Engine.Navigation.NavMeshSystem.Install(sim.world, new Tolvenmark.Engine.Navigation.NavMesh(size, size, 1, origin, walkable: true));
}
