/*
 * Covers what a mortar shell does when it lands: whom it hits, how damage is shared, and how a
 * monster may change target and position afterwards. Burst fires the Mortar skill and steps the
 * world until the shell is gone; the tests then read the shell's hit list and the hits recorded in
 * the caster's dealt list. The last two tests call Relocate directly with seeded random sources,
 * so they need no shell in flight.
 */
namespace Tolvenmark.Game.Tests.Effects;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Navigation;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using static EffectTemplates;

public class AreaImpactTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the shared templates are set up again
    /// before each one.
    /// </summary>
    public AreaImpactTests() => Enter();

    /// <summary>
    /// Gives a creature two colliders, so an area query can report it twice and the tests can show
    /// that it is still hit once.
    /// </summary>
    static void SecondCollider(Entity creature) => creature.gameObject.AddComponent<CircleCollider2D>().radius = 0.3f;

    /// <summary>Fires the shell at the caster's target and steps until it has burst.</summary>
    static AreaProjectileSkillEffect Burst(EffectWorld w, Fighter caster, int aoe = 0)
    {
        Mortar.Apply(caster, 1);
        var shell = Assert.Single(w.Spawned<AreaProjectileSkillEffect>());
        // Has to be set before the first step, since the shell reads its radius on impact. The
        // limit of 200 steps turns a shell that never lands into a failed assertion instead of an
        // endless loop.
        shell.AOE = aoe;
        for (int i = 0; i < 200 && shell.isAlive; i++) w.Step();
        Assert.False(shell.isAlive);
        return shell;
    }

    [Fact]
    public void A_players_shell_hits_every_attackable_living_creature_within_two_units_once()
    {
        var amounts = new HashSet<int>();
        // Damage is random, so many seeds are needed for each possible amount to turn up at least
        // once.
        for (int seed = 1; seed <= 60; seed++)
        {
            using var w = new EffectWorld(seed);
            var gunner = w.Spawn(Vector2.Zero, CreatureKind.Player, c => c._damage = new(10, 0));
            // The large health pool keeps the targets alive whatever the roll.
            Fighter Sturdy(Vector2 at, CreatureKind kind = CreatureKind.Monster) => w.Spawn(at, kind, c => c._healthMax = new(100000, 0));
            var target = Sturdy(new Vector2(6, 0));
            var near = Sturdy(new Vector2(7.4f, 0));
            SecondCollider(near);
            var player = Sturdy(new Vector2(6, -1.4f), CreatureKind.Player);
            var far = Sturdy(new Vector2(9, 0));
            // Lies about 1.41 units from the point of impact, well within reach, so only its zero
            // health can keep it out of the hits. The one at (9, 0) is alive but 3 units away.
            var dead = Sturdy(new Vector2(5, 1));
            dead.health = 0;
            gunner.target = target;
            w.Step();

            var shell = Burst(w, gunner);
            // Burst left the radius at 0, and the shell has replaced that with 2 by the time it is
            // gone.
            Assert.Equal(2, shell.AOE);
            Assert.Equal(new Entity[] { target, near, player }, shell.hitPlayers);
            Assert.Equal(new Entity[] { target, near, player }, gunner.dealt.Select(d => d.target));
            // One roll serves the whole burst: targets of the same shell take equal damage.
            Assert.Single(gunner.dealt.Select(d => d.amount).Distinct());
            Assert.All(gunner.dealt, d => Assert.Equal((0.1f, 1f), (d.stunChance, d.stunTime)));
            amounts.Add(gunner.dealt[0].amount);
            Assert.Equal(new Entity[] { target, near, player }, w.Spawned<OneTimeTargetSkillEffect>().Select(e => e.target!));
        }
        // With a base damage of 10 the amounts seen across the seeds are exactly 18 to 24.
        Assert.Equal(Enumerable.Range(18, 7).ToHashSet(), amounts);
    }

    /// <summary>
    /// The divisor is the number of targets but no more than three: 120 / 2 = 60, and 120 / 3 = 40
    /// also for four or five. All of them are hit, so five players take 200 in total.
    /// </summary>
    [Theory]
    [InlineData(5, 40)]
    [InlineData(4, 40)]
    [InlineData(3, 40)]
    [InlineData(2, 60)]
    [InlineData(1, 120)]
    public void A_monsters_shell_splits_its_damage_among_at_most_three(int players, int each)
    {
        using var w = new EffectWorld();
        var dragon = w.Spawn(new Vector2(0, 0), CreatureKind.Monster, c => c._damage = new(120, 0));
        var hit = new List<Fighter>();
        for (int i = 0; i < players; i++)
            hit.Add(w.Spawn(new Vector2(6 + 0.3f * i, 0.2f * i), CreatureKind.Player, c => c._healthMax = new(100000, 0)));
        dragon.target = hit[0];
        w.Step();

        var shell = Burst(w, dragon, aoe: 3);
        Assert.Equal(3, shell.AOE);
        Assert.Equal(hit.Cast<Entity>(), dragon.dealt.Select(d => d.target));
        Assert.All(dragon.dealt, d => Assert.Equal(each, d.amount));
        // With two or more hit the dragon may have switched target, so the test asks only that it
        // is one of them.
        Assert.Contains(dragon.target, hit);
    }

    [Fact]
    public void A_shell_bursts_only_while_the_caster_still_has_a_target()
    {
        using var w = new EffectWorld();
        var gunner = w.Spawn(Vector2.Zero, CreatureKind.Player, c => c._damage = new(10, 0));
        var target = w.Spawn(new Vector2(5, 0), CreatureKind.Monster);
        gunner.target = target;
        w.Step();
        Mortar.Apply(gunner, 1);
        var shell = Assert.Single(w.Spawned<AreaProjectileSkillEffect>());
        w.Step(2);
        // Cleared while the shell is in flight. The shell must still disappear, but without
        // applying damage.
        gunner.target = null;
        for (int i = 0; i < 50 && shell.isAlive; i++) w.Step();
        Assert.False(shell.isAlive);
        Assert.False(shell.damageApplied);
        Assert.Empty(gunner.dealt);
    }

    /// <summary>The boss arena and its surroundings, walkable.</summary>
    static NavMesh Arena() => new(80, 60, 1, new Vector2(240, -190), walkable: true);

    [Fact]
    public void A_monster_that_hits_two_or_more_turns_on_one_of_them_drawn_at_random_and_may_leave_for_a_spot_of_the_arena()
    {
        var chosen = new HashSet<int>();
        var spots = new HashSet<int>();
        int stayed = 0;
        for (int seed = 1; seed <= 100; seed++)
        {
            using var w = new EffectWorld(seed, mesh: Arena());
            var dragon = w.Spawn(new Vector2(276, -155), CreatureKind.Monster);
            var hit = new List<Entity>
            {
                w.Spawn(new Vector2(280, -150), CreatureKind.Player),
                w.Spawn(new Vector2(270, -160), CreatureKind.Player),
            };
            w.Step();

            // the same draws, in the same order, from a twin of the seeded source
            var twin = new GameRandom(seed);
            // Draws must follow the order used inside Relocate: first the player, then the roll.
            // The upper bound is exclusive, so the index is 0 or 1 and the roll 1 to 9; a changed
            // order or range there breaks this test.
            int index = twin.Range(0, 2);
            int roll = twin.Range(1, 10);
            AreaProjectileSkillEffect.Relocate(dragon, hit, new GameRandom(seed));

            Assert.Same(hit[index], dragon.target);
            chosen.Add(index);
            // Rolls 6 to 9 send the monster away, which is 4 of 9. Only then is a third number
            // drawn, for the spot.
            if (roll >= 6)
            {
                int spot = twin.Range(0, 4);
                spots.Add(spot);
                // Zero makes the agent walk right onto the spot, whereas a monster that stays
                // halts 1 unit short of its new target.
                Assert.Equal(0, dragon.agent!.stoppingDistance);
                Assert.Equal(AreaProjectileSkillEffect.BossArenaSpots[spot], dragon.agent.destination);
            }
            else
            {
                stayed++;
                Assert.Equal(1, dragon.agent!.stoppingDistance);
                Assert.Equal(hit[index].transform.position, dragon.agent.destination);
            }
        }
        // These totals over 100 seeds prove that both players, all four spots and both outcomes
        // really occur, so neither branch above passes untested.
        Assert.Equal(new HashSet<int> { 0, 1 }, chosen);
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, spots);
        Assert.InRange(stayed, 1, 99);
    }

    [Fact]
    public void A_monster_that_hits_one_keeps_its_target_and_its_course()
    {
        using var w = new EffectWorld(mesh: Arena());
        var dragon = w.Spawn(new Vector2(276, -155), CreatureKind.Monster);
        var first = w.Spawn(new Vector2(280, -150), CreatureKind.Player);
        var only = w.Spawn(new Vector2(270, -160), CreatureKind.Player);
        dragon.target = first;
        w.Step();
        AreaProjectileSkillEffect.Relocate(dragon, [only], new GameRandom(3));
        // The one creature hit is not the current target, so a switch would show. With a single
        // hit neither target nor path may change.
        Assert.Same(first, dragon.target);
        Assert.False(dragon.agent!.hasPath);
    }
}
