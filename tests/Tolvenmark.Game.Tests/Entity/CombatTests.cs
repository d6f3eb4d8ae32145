/*
 * Pins Entity's rules for damage, stun, death, revival and regeneration by calling its methods
 * directly and reading the state they leave. Random draws follow the world's seed, so Roll builds
 * a fresh CreatureWorld for each seed and Rolls gathers the outcomes of 300 seeds into a set.
 * Tests of one particular rule set its chance to 0 or 1 to take luck out. The popup tests add a
 * client world, and must step it before the hit so the creatures exist there, and again afterwards
 * so the texts arrive.
 */
namespace Tolvenmark.Game.Tests.Creatures;

using System.Numerics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;

public class CombatTests
{
    /// <summary>The damage one roll deals in a fresh world of that seed.</summary>
    static int Roll(int seed, int amount, CreatureKind attackerKind = CreatureKind.Monster, CreatureKind targetKind = CreatureKind.Monster,
        int defense = 0, int attackerLevel = 1, int targetLevel = 1, float crit = 0)
    {
        using var w = new CreatureWorld(seed);
        var attacker = w.Spawn("a", kind: attackerKind, setup: c => { c.level = attackerLevel; c._criticalChance = new LevelBasedFloat(crit, 0); });
        // The huge health pool keeps a roll from being cut off at zero health, so the health lost
        // equals the damage dealt. Its per-level bonus of 0 keeps the pool the same at any target
        // level.
        var target = w.Spawn("t", kind: targetKind, setup: c =>
        {
            c.level = targetLevel;
            c.defenseOverride = defense;
            c._healthMax = new LevelBasedInt(100000, 0);
        });
        int before = target.health;
        attacker.DealDamageAt(target, amount);
        return before - target.health;
    }

    static HashSet<int> Rolls(int amount, CreatureKind targetKind = CreatureKind.Monster, int defense = 0, float crit = 0) =>
        Enumerable.Range(1, 300).Select(s => Roll(s, amount, targetKind: targetKind, defense: defense, crit: crit)).ToHashSet();

    /// <summary>
    /// When defence exceeds the amount, as with 5 against 20, a player takes nothing but a monster
    /// may still lose 1. Without defence, amounts of 1 and 2 do not spread at all.
    /// </summary>
    [Theory]
    [InlineData(10, 0, CreatureKind.Monster, new[] { 8, 9, 10, 11 })]
    [InlineData(2, 0, CreatureKind.Monster, new[] { 2 })]
    [InlineData(1, 0, CreatureKind.Monster, new[] { 1 })]
    [InlineData(5, 20, CreatureKind.Player, new[] { 0 })]
    [InlineData(5, 20, CreatureKind.Monster, new[] { 0, 1 })]
    public void The_roll_spreads_around_amount_minus_defence(int amount, int defense, CreatureKind targetKind, int[] expected)
    {
        // Set equality works both ways: a value outside the range fails, and so does an expected
        // value that none of the 300 seeds produced. A change in how many random draws are made
        // can therefore matter here.
        Assert.Equal(expected.ToHashSet(), Rolls(amount, targetKind, defense));
    }

    [Fact]
    public void A_critical_hit_deals_d_to_twice_d()
    {
        // A chance of 1 makes every roll critical, so d = 10 must land between 10 and 20.
        var rolls = Rolls(10, crit: 1);
        // Range takes a count, so 11 values from 10 end at 20 inclusive. A subset is enough
        // because 300 seeds need not reach every value; the two checks below require the top and
        // an odd number, which plain doubling could not give.
        Assert.Subset(Enumerable.Range(10, 11).ToHashSet(), rolls);
        Assert.Contains(20, rolls);
        Assert.Contains(11, rolls);
    }

    /// <summary>
    /// The direction column is the sign of the change: -1 for a player hitting a higher monster, +1
    /// for a higher monster hitting a player, 0 for an unscaled pair. A gap of exactly 5 levels
    /// still counts as unscaled.
    /// </summary>
    [Theory]
    [InlineData(CreatureKind.Player, CreatureKind.Monster, 10, 25, -1)]   // 10% less
    [InlineData(CreatureKind.Monster, CreatureKind.Player, 25, 10, +1)]   // 15% more
    [InlineData(CreatureKind.Player, CreatureKind.Monster, 10, 15, 0)]    // within 5 levels
    [InlineData(CreatureKind.Pet, CreatureKind.Monster, 10, 25, 0)]       // pets are not scaled
    [InlineData(CreatureKind.Player, CreatureKind.Player, 25, 10, 0)]
    public void The_level_gap_between_players_and_monsters_scales_the_roll(CreatureKind attacker, CreatureKind target, int attackerLevel, int targetLevel, int direction)
    {
        // Guards the exact checks below: if no seed rolled 100, they would be skipped silently and
        // the test would prove less than it seems to.
        bool sawHundred = false;
        for (int seed = 1; seed <= 200; seed++)
        {
            // the same seed gives the same draws, so the unscaled pair shows the roll itself
            int roll = Roll(seed, 100, attackerLevel: 1, targetLevel: 1);
            int scaled = Roll(seed, 100, attacker, target, attackerLevel: attackerLevel, targetLevel: targetLevel);
            // The reduction forgives the first 5 levels and the increase does not. For levels 10
            // and 25 that is (25 - 10 - 5) / 100 = 0.10 less, against (25 - 10) / 100 = 0.15 more.
            float factor = direction < 0 ? (targetLevel - attackerLevel - 5) / 100f : (attackerLevel - targetLevel) / 100f;
            // The change is rounded to a whole number before it is applied, not the final damage:
            // a roll of 100 becomes 100 - 10 = 90 or 100 + 15 = 115.
            int expected = direction == 0 ? roll : roll + direction * (int)MathF.Round(factor * roll, MidpointRounding.ToEven);
            Assert.Equal(expected, scaled);
            if (roll == 100)
            {
                sawHundred = true;
                if (direction < 0) Assert.Equal(90, scaled);
                if (direction > 0) Assert.Equal(115, scaled);
            }
        }
        Assert.True(sawHundred);
    }

    [Fact]
    public void Invincible_and_blocking_targets_take_nothing_and_are_never_stunned_but_still_turn_on_the_attacker()
    {
        using var w = new CreatureWorld();
        var attacker = w.Spawn("a");
        var invincible = w.Spawn("i", setup: c => c.invincible = true);
        var blocker = w.Spawn("b", setup: c => c._blockChance = new LevelBasedFloat(1, 0));
        // Both the stun and the block are certain, so one stun or one lost point in the twenty
        // rounds breaks the rule. TestCreature records each OnAggro call, hence the exact count of
        // 20.
        for (int i = 0; i < 20; i++)
        {
            attacker.DealDamageAt(invincible, 50, stunChance: 1, stunTime: 5);
            attacker.DealDamageAt(blocker, 50, stunChance: 1, stunTime: 5);
        }
        Assert.Equal(100, invincible.health);
        Assert.Equal(100, blocker.health);
        Assert.Equal(0, invincible.stunTimeEnd);
        Assert.Equal(0, blocker.stunTimeEnd);
        Assert.Equal(20, invincible.aggroFrom.Count(e => e == attacker));
        Assert.Equal(20, blocker.aggroFrom.Count(e => e == attacker));
    }

    [Fact]
    public void A_hit_may_stun_and_a_new_stun_replaces_the_end_time()
    {
        using var w = new CreatureWorld();
        // Moves the clock off zero, so that an end time stored as a bare duration would not pass
        // for one counted from the server's time.
        w.Step(1, 3);
        var attacker = w.Spawn("a");
        var target = w.Spawn("t", setup: c => c._healthMax = new LevelBasedInt(10000, 0));
        attacker.DealDamageAt(target, 10, stunChance: 1, stunTime: 5);
        Assert.Equal(w.server.time + 5, target.stunTimeEnd, 3);
        // No frame runs between the hits, so the time stays at 3 s and the end moves back from 8
        // to 4. A shorter stun cuts a longer one short.
        attacker.DealDamageAt(target, 10, stunChance: 1, stunTime: 1);
        Assert.Equal(w.server.time + 1, target.stunTimeEnd, 3);
        // With a chance of 0 the hit still lands but leaves the end at 4, whatever its stun time.
        attacker.DealDamageAt(target, 10, stunChance: 0, stunTime: 9);
        Assert.Equal(w.server.time + 1, target.stunTimeEnd, 3);
    }

    [Fact]
    public void Only_the_roll_that_empties_health_counts_as_the_kill()
    {
        using var w = new CreatureWorld();
        var attacker = w.Spawn("a");
        // Far less health than the hit of 20 takes, so the first roll must empty it and health
        // must stop at 0 rather than go negative.
        var target = w.Spawn("t", setup: c => c._healthMax = new LevelBasedInt(7, 0));
        attacker.DealDamageAt(target, 20);
        Assert.Equal(0, target.health);
        Assert.True(target.diedFromLastHit);
        Assert.Equal("IDLE", target.state); // the state machine, not the roll, runs the death
        // The target is already at 0, so this hit causes no change from alive to dead and the flag
        // goes back to false. Code that rewards a kill on this flag would otherwise pay twice for
        // one death.
        attacker.DealDamageAt(target, 20);
        Assert.Equal(0, target.health);
        Assert.False(target.diedFromLastHit);
    }

    [Fact]
    public void Death_stops_the_creature_and_clears_buffs_target_and_skill()
    {
        // This class has no constructor that enters the templates, so the test does it before
        // Shield is used in a buff.
        TestTemplates.Enter();
        using var w = new CreatureWorld();
        var c = w.Spawn("dying");
        c.buffs.Add(new Buff(TestTemplates.Shield, 1, w.server.time));
        // Any non-null target will do; the creature itself saves spawning a second one.
        c.target = c;
        c.currentSkill = 0;
        c.OnDeath();
        Assert.Empty(c.buffs);
        Assert.Null(c.target);
        Assert.Equal(-1, c.currentSkill);
    }

    [Theory]
    [InlineData(101, 0.5f, 50)]  // 50.5 rounds to the even 50
    [InlineData(100, 0.25f, 25)]
    [InlineData(100, 1f, 100)]
    public void Revive_restores_that_share_of_the_maximum(int max, float share, int expected)
    {
        using var w = new CreatureWorld();
        var c = w.Spawn("dead", setup: c => c._healthMax = new LevelBasedInt(max, 0));
        c.health = 0;
        c.mana = 3;
        // Mana is left at 3 to show that revival refills health alone.
        c.Revive(share);
        Assert.Equal(expected, c.health);
        Assert.Equal(3, c.mana);
    }

    /// <summary>
    /// The maximum of 101 has a whole-number half of 50. From 40, the recovery of 20 would reach
    /// 60, so health stops at 50 and that call gives no mana. From 20 it reaches 40 and mana gains
    /// its 5.
    /// </summary>
    [Theory]
    [InlineData(40, 50, 10)]   // stops at half; mana unchanged
    [InlineData(20, 40, 15)]   // below half: health and mana rise
    [InlineData(60, 60, 15)]   // at or above half: only mana
    [InlineData(0, 0, 10)]     // a dead player does not regenerate
    public void A_player_regenerates_health_only_up_to_half(int health, int expectedHealth, int expectedMana)
    {
        using var w = new CreatureWorld();
        var p = w.Spawn("hero", kind: CreatureKind.Player, setup: c =>
        {
            c._healthMax = new LevelBasedInt(101, 0);
            c._healthRecoveryRate = new LevelBasedInt(20, 0);
            c._manaRecoveryRate = new LevelBasedInt(5, 0);
        });
        p.health = health;
        p.mana = 10;
        p.Recover();
        Assert.Equal(expectedHealth, p.health);
        Assert.Equal(expectedMana, p.mana);
    }

    [Fact]
    public void A_monster_regenerates_on_every_second_tick_and_only_while_enabled()
    {
        using var w = new CreatureWorld();
        var m = w.Spawn("wolf", setup: c => c.healthRecoverTime = 0);
        m.health = 10;
        m.mana = 10;
        var seen = new List<int>();
        // Recover is called by hand and the clock stands still, so calls are counted, not seconds.
        // The first call of each pair only counts and the second adds one point.
        for (int i = 0; i < 4; i++) { m.Recover(); seen.Add(m.health); }
        Assert.Equal(new[] { 10, 11, 11, 12 }, seen);
        // Mana follows the same rhythm: four calls give two points.
        Assert.Equal(12, m.mana);

        // The switch holds back health only. Six calls have now been made in total, so this pair
        // completes another tick and mana still gains its point.
        m.healthRecovery = false;
        m.Recover();
        m.Recover();
        Assert.Equal(12, m.health);
        Assert.Equal(13, m.mana);

        m.healthRecovery = true;
        m.enabled = false;
        // Four calls span two paying ticks, so an unchanged 12 cannot come from having stopped on
        // a counting call.
        for (int i = 0; i < 4; i++) m.Recover();
        Assert.Equal(12, m.health);
    }

    [Fact]
    public void The_timer_started_at_spawn_regenerates_once_a_second()
    {
        using var w = new CreatureWorld();
        var m = w.Spawn("wolf", setup: c => c.healthRecoverTime = 0);
        m.health = 10;
        // Here Recover runs from the creature's own timer. The frames end at 0.5, 1.1 and 2.1 s
        // after the spawn, each clear of a whole second, so rounding in the clock cannot decide
        // whether a tick has fired.
        w.Step(1, 0.5);
        w.Step(1, 0.6);  // first tick at 1 s only counts
        w.Step(1, 1.0);  // second tick regenerates
        Assert.Equal(11, m.health);
    }

    static ObjectTemplate PopupTemplate()
    {
        // The template is parsed through the game's own component registry, so the type name
        // WorldText in the JSON must be known there.
        var library = new TemplateLibrary(Tolvenmark.Game.World.Loading.GameTemplates.CreateRegistry());
        return library.Parse("""{ "name": "DamagePopup", "components": [ { "type": "WorldText" } ] }""", "DamagePopup.json");
    }

    [Fact]
    public void Clients_show_the_damage_as_a_floating_text_above_the_creature()
    {
        var popup = PopupTemplate();
        using var w = new CreatureWorld(withClient: true, popup: popup);
        var attacker = w.Spawn("a");
        var target = w.Spawn("t", new Vector2(3, 4), setup: c => c._healthMax = new LevelBasedInt(1000, 0));
        var invincible = w.Spawn("i", new Vector2(-3, 0), setup: c => c.invincible = true);
        // The client needs its copies of the creatures before the hits, as the popups are placed
        // at them.
        w.Step(3);

        attacker.DealDamageAt(target, 10);
        attacker.DealDamageAt(invincible, 10);
        w.Step(3);
        var texts = w.clientWorld!.FindObjectsOfType<WorldText>();
        Assert.Equal(2, texts.Count);
        // The popup sits half a unit above the target at (3, 4). The position also tells the two
        // texts apart, since the invincible creature stands elsewhere.
        var hit = texts.Single(t => t.transform.position == new Vector2(3, 4.5f));
        // The number shown on the client must equal the health lost on the server, so the roll is
        // not repeated with the client world's own random numbers.
        Assert.Equal(1000 - target.health, int.Parse(hit.text, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(new Color(0.8f, 0.0117f, 0.1254902f, 1f), hit.color);
        Assert.Equal("<i>Miss!</i>", texts.Single(t => t != hit).text);
        Assert.Empty(w.serverWorld.FindObjectsOfType<WorldText>()); // a dedicated server draws nothing
    }

    [Fact]
    public void Blocked_and_critical_hits_name_themselves()
    {
        var popup = PopupTemplate();
        using var w = new CreatureWorld(withClient: true, popup: popup);
        // This attacker's hits are always critical, yet the blocked one reads only as a block:
        // blocking takes precedence in the text.
        var attacker = w.Spawn("a", setup: c => c._criticalChance = new LevelBasedFloat(1, 0));
        var target = w.Spawn("t", setup: c => c._healthMax = new LevelBasedInt(1000, 0));
        var blocker = w.Spawn("b", new Vector2(5, 0), setup: c => c._blockChance = new LevelBasedFloat(1, 0));
        w.Step(3);
        attacker.DealDamageAt(target, 10);
        attacker.DealDamageAt(blocker, 10);
        w.Step(3);
        var texts = w.clientWorld!.FindObjectsOfType<WorldText>().Select(t => t.text).ToList();
        Assert.Contains("<i>Block!</i>", texts);
        Assert.Contains((1000 - target.health).ToString(System.Globalization.CultureInfo.InvariantCulture) + " Crit!", texts);
    }
}
