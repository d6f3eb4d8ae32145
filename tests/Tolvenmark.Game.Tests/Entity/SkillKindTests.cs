/*
 * Checks whom each kind of skill reaches and what it does to them: melee swings, targeted hits,
 * buffs, heals and passive skills. The tests call CheckTarget, CheckDistance and Apply on the test
 * templates directly, without going through a cast, and test the box, the lent lists and the
 * damage roll through SkillRanges. Apply gets only the caster and a level, so targeted skills work
 * on caster.target. CheckTarget may replace that target, which is why it comes before Apply.
 */
namespace Tolvenmark.Game.Tests.Creatures;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;

public class SkillKindTests
{
    public SkillKindTests() => TestTemplates.Enter();

    [Fact]
    public void A_swing_looking_up_hits_the_box_above_once_per_creature_and_spares_namesakes()
    {
        using var w = new CreatureWorld(withClient: true);
        var caster = w.Spawn("hero", kind: CreatureKind.Player, setup: c => { c.lookDirection = new Vector2(0, 1); c.castWeapon = true; });
        // Looking up, the box spans x -1.1 to 1.1 and y -0.05 to 1.05. With a collider radius of
        // 0.5 this creature reaches down to y 0.7 and is hit, while the one at y -1.5 reaches up
        // only to -1.0.
        var above = w.Spawn("wolf", new Vector2(0.5f, 1.2f), setup: c => c._healthMax = new LevelBasedInt(1000, 0));
        // a second collider on the same creature must not double the hit
        above.gameObject.AddComponent<CircleCollider2D>().radius = 0.3f;
        var below = w.Spawn("wolf2", new Vector2(0, -1.5f), setup: c => c._healthMax = new LevelBasedInt(1000, 0));
        // Stands in the box just like the wolf, so only sharing the caster's name can spare it.
        var namesake = w.Spawn("hero", new Vector2(-0.5f, 1.2f), setup: c => c._healthMax = new LevelBasedInt(1000, 0));
        w.Step(2);

        // Drops anything recorded during the two steps, so the lists show the swing alone.
        foreach (var e in new[] { above, below, namesake }) e.aggroFrom.Clear();
        TestTemplates.Slash.Apply(caster, 1);
        Assert.Single(above.aggroFrom);
        Assert.Empty(below.aggroFrom);
        Assert.Empty(namesake.aggroFrom);
    }

    [Fact]
    public void The_lent_creature_lists_match_a_fresh_query_and_survive_a_query_inside_the_loop()
    {
        using var w = new CreatureWorld();
        // The fixed seed gives the same positions and queries on each run, so a failure can be
        // repeated.
        var rng = new Random(17);
        var all = new List<Entity>();
        for (int i = 0; i < 40; i++)
            all.Add(w.Spawn("c" + i, new Vector2(rng.NextSingle() * 8, rng.NextSingle() * 8)));
        w.Step(1);
        var physics = Physics2D.Get(w.serverWorld);
        for (int round = 0; round < 50; round++)
        {
            var caster = all[rng.Next(all.Count)];
            var center = new Vector2(rng.NextSingle() * 8, rng.NextSingle() * 8);
            float radius = rng.NextSingle() * 3;
            var box = Bounds2D.FromCenterSize(center, new Vector2(rng.NextSingle() * 4, rng.NextSingle() * 4));
            // The expected lists come straight from the physics query and leave the caster in, so
            // the lent lists must not filter it out either. The comparison also covers the order.
            var plainCircle = Physics2D.CreaturesOf<Entity>(physics.OverlapCircleAll(center, radius));
            var plainBox = Physics2D.CreaturesOf<Entity>(physics.OverlapAreaAll(box.min, box.max));
            // The list is only lent until it is disposed, which is why the loop copies what it
            // sees into a list of its own.
            using var outer = SkillRanges.CreaturesInCircle(caster, center, radius, Layers.DefaultQueryMask);
            var seen = new List<Entity>();
            foreach (var creature in outer)
            {
                seen.Add(creature);
                // This query runs while the outer list is still being walked. If both shared one
                // buffer, it would overwrite the outer result and seen would no longer match.
                using var inner = SkillRanges.CreaturesIn(caster, box);
                Assert.Equal(plainBox, inner.creatures);
            }
            Assert.Equal(plainCircle, seen);
        }
    }

    /// <summary>
    /// The box is 2.2 wide across the look direction and 1.1 deep along it, so width and height
    /// swap when the creature looks sideways.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0.5f, 2.2f, 1.1f)]
    [InlineData(0f, -1f, 0f, -0.5f, 2.2f, 1.1f)]
    [InlineData(1f, 0f, 0.5f, 0f, 1.1f, 2.2f)]
    [InlineData(-1f, 0f, -0.5f, 0f, 1.1f, 2.2f)]
    public void The_melee_box_lies_half_a_unit_out_in_the_look_direction(float lx, float ly, float cx, float cy, float width, float height)
    {
        using var w = new CreatureWorld();
        var c = w.Spawn("hero", new Vector2(10, 10), setup: c => c.lookDirection = new Vector2(lx, ly));
        var box = SkillRanges.MeleeBox(c);
        Assert.Equal(10 + cx, box.center.X, 4);
        Assert.Equal(10 + cy, box.center.Y, 4);
        Assert.Equal(width, box.size.X, 4);
        Assert.Equal(height, box.size.Y, 4);
    }

    /// <summary>
    /// Both bounds are cut to whole numbers and the upper one is never reached. For 10 the extra
    /// runs from 2 up to but not including 8, giving 12 to 17; for 3 it is 0 or 1; for 1 both
    /// bounds are 0 and nothing is added.
    /// </summary>
    [Theory]
    [InlineData(10, 12, 17)]
    [InlineData(3, 3, 4)]
    [InlineData(1, 1, 1)]
    public void A_swing_adds_a_fifth_to_four_fifths_of_the_damage(int damage, int low, int high)
    {
        var seen = new HashSet<int>();
        // Each seed gives one roll. The sets must be equal, so the 200 rolls have to hit each
        // value in the range and none outside it.
        for (int seed = 1; seed <= 200; seed++)
        {
            using var w = new CreatureWorld(seed);
            var c = w.Spawn("wolf", kind: CreatureKind.Monster, setup: c => c._damage = new LevelBasedInt(damage, 0));
            seen.Add(SkillRanges.SwingAmount(c));
        }
        Assert.Equal(Enumerable.Range(low, high - low + 1).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(1.9f, true)]   // collider gap 0.9
    [InlineData(2.1f, false)]  // collider gap 1.1
    [InlineData(0.8f, true)]   // touching
    public void A_targeted_hit_reaches_one_unit_between_colliders(float distance, bool inRange)
    {
        using var w = new CreatureWorld();
        var c = w.Spawn("wolf");
        var t = w.Spawn("prey", new Vector2(distance, 0));
        c.target = t;
        Assert.Equal(inRange, TestTemplates.Strike.CheckDistance(c, 1, out var destination));
        // The destination is the near edge of the target's collider, its centre less the radius of
        // 0.5, and it is filled in even when the target is out of reach.
        Assert.Equal(new Vector2(distance - 0.5f, 0), destination);
    }

    [Fact]
    public void A_targeted_hit_needs_an_attackable_target()
    {
        using var w = new CreatureWorld();
        var c = w.Spawn("wolf");
        var t = w.Spawn("prey", new Vector2(1, 0));
        Assert.False(TestTemplates.Strike.CheckTarget(c, null));
        Assert.False(TestTemplates.Strike.CheckTarget(c, c));
        Assert.True(TestTemplates.Strike.CheckTarget(c, t));
        // Only the health changes between the two checks on this target, so the refusal is due to
        // its being dead.
        t.health = 0;
        Assert.False(TestTemplates.Strike.CheckTarget(c, t));
    }

    [Fact]
    public void A_self_only_buff_cast_on_an_enemy_buffs_the_caster()
    {
        using var w = new CreatureWorld();
        var caster = w.Spawn("hero", kind: CreatureKind.Player);
        var monster = w.Spawn<OtherCreature>("wolf", new Vector2(1, 0));
        caster.target = monster;
        // An unsuitable target does not make the check fail: it returns true and points
        // caster.target at the caster, which Apply then buffs.
        Assert.True(TestTemplates.Shield.CheckTarget(caster, caster.target));
        Assert.Same(caster, caster.target);
        TestTemplates.Shield.Apply(caster, 1);
        Assert.Equal("Test Shield", Assert.Single(caster.buffs).name);
        Assert.Empty(monster.buffs);
    }

    [Theory]
    [InlineData(400, 600)]
    [InlineData(950, 1000)]
    [InlineData(1000, 1000)]
    public void A_heal_on_another_of_the_casters_class_adds_five_times_damage_plus_100(int health, int expected)
    {
        using var w = new CreatureWorld();
        // The kind matters because damage reads 0 for anything but monsters and pets. With 20
        // damage the heal is 5 * 20 + 100 = 200, so 400 becomes 600, while 950 stops at the
        // maximum of 1000.
        var caster = w.Spawn("healer", kind: CreatureKind.Pet, setup: c => c._damage = new LevelBasedInt(20, 0));
        var friend = w.Spawn("friend", new Vector2(1, 0), kind: CreatureKind.Pet, setup: c => c._healthMax = new LevelBasedInt(1000, 0));
        friend.health = health;
        caster.target = friend;
        Assert.True(TestTemplates.Heal.CheckTarget(caster, friend));
        Assert.Same(friend, caster.target);
        TestTemplates.Heal.Apply(caster, 1);
        Assert.Equal(expected, friend.health);
    }

    [Fact]
    public void A_heal_on_another_class_falls_back_on_the_caster()
    {
        using var w = new CreatureWorld();
        var caster = w.Spawn("healer");
        // Class here means the component type: OtherCreature differs from the caster's
        // TestCreature, and no kind is given for either.
        var other = w.Spawn<OtherCreature>("stranger", new Vector2(1, 0));
        caster.target = other;
        Assert.True(TestTemplates.Heal.CheckTarget(caster, other));
        Assert.Same(caster, caster.target);
    }

    [Fact]
    public void A_passive_skill_is_never_cast()
    {
        using var w = new CreatureWorld();
        var c = w.Spawn("wolf");
        Assert.False(TestTemplates.Toughness.CheckTarget(c, c));
        Assert.False(TestTemplates.Toughness.CheckDistance(c, 1, out var destination));
        // Even on refusal the destination is set, to the caster's own position, so following it
        // would lead nowhere.
        Assert.Equal(c.transform.position, destination);
    }
}
