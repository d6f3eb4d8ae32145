/*
 * Follows projectile skills from their checks to the hit: weapon and ammunition, target and range,
 * launch, flight, and the damage dealt. Most flight tests start from Duel, apply a skill directly,
 * pick up the one spawned projectile and step the world until it should have arrived. Damage is
 * read from the caster's dealt list, where Fighter records each roll. Apply is called without the
 * Check methods before it, which have tests of their own. The arithmetic behind the step counts is
 * an arrow's 0.2 units per step.
 */
namespace Tolvenmark.Game.Tests.Effects;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using static EffectTemplates;

public class ProjectileSkillTests
{
    public ProjectileSkillTests() => Enter();

    /// <summary>A ranger at the origin with a bow and the given arrows, aiming at a monster 4 units right.</summary>
    static (EffectWorld w, Fighter ranger, Fighter prey) Duel(int arrows = 10, int seed = 1, bool withClient = false)
    {
        // The world goes back to the caller, who must dispose it; the tests do so with a using on
        // the returned value.
        var w = new EffectWorld(seed, withClient);
        var ranger = w.Spawn(Vector2.Zero, CreatureKind.Player, c => { c._damage = new(20, 0); Equip(c, Bow, arrows); });
        // Far more health than any hit here takes, so the prey survives unless a test kills it.
        var prey = w.Spawn(new Vector2(4, 0), CreatureKind.Monster, c => c._healthMax = new(100000, 0));
        ranger.target = prey;
        w.Step();
        return (w, ranger, prey);
    }

    [Fact]
    public void A_projectile_flies_from_the_effect_mount_to_the_target_and_hits_with_the_casters_damage()
    {
        var (w, ranger, prey) = Duel();
        using var _ = w;
        Shoot.Apply(ranger, 1);

        var arrow = Assert.Single(w.Spawned<ProjectileSkillEffect>());
        // The ranger stands at the origin, so the mount's world position equals its offset.
        Assert.Equal(EffectWorld.MountOffset, arrow.transform.position);
        Assert.Same(prey, arrow.target);
        Assert.Same(ranger, arrow.caster);
        Assert.Equal((40, 0.25f, 2f), (arrow.damage, arrow.stunChance, arrow.stunTime));
        Assert.Equal(9, ranger.equipment[8].amount);

        // 10 units a second: 0.2 per step over a distance of about 4.03
        w.Step();
        Assert.True(arrow.started);
        Assert.Equal(new Vector3(4, 0, 0), arrow.goal);
        // 19 steps in all cover 3.8 units, short of 4.03; the next three bring it to 4.4.
        w.Step(18);
        Assert.Empty(ranger.dealt);
        Assert.True(arrow.isAlive);
        w.Step(3);
        var hit = Assert.Single(ranger.dealt);
        // The amount is the ranger's own 20, not the 40 that the projectile carries from the
        // skill; the stun values do come from the skill.
        Assert.Equal((prey, 20, 0.25f, 2f), (hit.target, hit.amount, hit.stunChance, hit.stunTime));
        w.Step();
        Assert.False(arrow.isAlive);
    }

    [Fact]
    public void The_goal_is_fixed_at_launch_and_a_target_that_died_in_flight_takes_no_damage()
    {
        var (w, ranger, prey) = Duel();
        using var _ = w;
        Shoot.Apply(ranger, 1);
        var arrow = Assert.Single(w.Spawned<ProjectileSkillEffect>());
        w.Step(3);
        // Killed after three steps, or 0.6 units, while the arrow is still far from its goal.
        prey.health = 0;
        prey.transform.position = new Vector2(4, 3);
        w.Step(30);
        Assert.Empty(ranger.dealt);
        Assert.False(arrow.isAlive);
    }

    [Fact]
    public void A_projectile_whose_caster_is_gone_is_destroyed_at_the_next_step()
    {
        var (w, ranger, _) = Duel();
        using var __ = w;
        Shoot.Apply(ranger, 1);
        var arrow = Assert.Single(w.Spawned<ProjectileSkillEffect>());
        w.Step(2);
        w.server.Destroy(ranger.gameObject);
        // Four steps are at most 0.8 units of flight, so the arrow cannot have ended by arriving.
        w.Step(2);
        Assert.False(arrow.isAlive);
    }

    [Fact]
    public void Clients_fly_the_projectile_in_step_and_lose_it_when_the_server_destroys_it()
    {
        var (w, ranger, prey) = Duel(withClient: true);
        using var _ = w;
        Shoot.Apply(ranger, 1);
        var arrow = Assert.Single(w.Spawned<ProjectileSkillEffect>());
        // Taken while the arrow is alive, to look for its entry on the client after the server has
        // destroyed it.
        uint id = arrow.netId;
        w.Step(5);
        var copy = w.OnClient<ProjectileSkillEffect>(arrow)!;
        Assert.NotNull(copy);
        Assert.Equal(w.OnClient<Entity>(prey), copy.target);
        Assert.Equal(w.OnClient<Entity>(ranger), copy.caster);
        Assert.True(copy.started);
        // Leaves room for the client to be two steps of 0.2 units apart from the server, plus a
        // little rounding.
        Assert.InRange(Vector2.Distance(copy.transform.position, arrow.transform.position), 0, 0.41f);
        w.Step(30);
        Assert.False(arrow.isAlive);
        Assert.False(w.client!.spawned.ContainsKey(id));
        Assert.False(copy.isAlive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tree_stops_an_arrow(bool solidTree)
    {
        var (w, ranger, _) = Duel();
        using var __ = w;
        var tree = w.serverWorld.CreateObject("tree");
        tree.tag = "Trees";
        // The arrow flies from (0, 0.5) to (4, 0), so at x = 2 it is at y = 0.25, the middle of
        // the tree.
        tree.transform.position = new Vector2(2, 0.25f);
        tree.AddComponent<BoxCollider2D>().isTrigger = !solidTree;
        Shoot.Apply(ranger, 1);
        var arrow = Assert.Single(w.Spawned<ProjectileSkillEffect>());
        // 30 steps would carry the arrow 6 units, well past the prey, so the empty damage list
        // means that the tree stopped it.
        w.Step(30);
        Assert.False(arrow.isAlive);
        Assert.Empty(ranger.dealt);
    }

    [Fact]
    public void A_shell_flies_over_trees()
    {
        var (w, ranger, _) = Duel();
        using var __ = w;
        var tree = w.serverWorld.CreateObject("tree");
        tree.tag = "Trees";
        tree.transform.position = new Vector2(2, 0.25f);
        tree.AddComponent<BoxCollider2D>().isTrigger = true;
        Mortar.Apply(ranger, 1);
        var shell = Assert.Single(w.Spawned<AreaProjectileSkillEffect>());
        w.Step(6);
        Assert.True(shell.isAlive);
        w.Step(10);
        Assert.False(shell.isAlive);
        // The shell is gone by now as well, so the applied damage is what tells a landing from
        // being stopped by the tree.
        Assert.True(shell.damageApplied);
        Assert.NotEmpty(ranger.dealt);
    }

    [Fact]
    public void Without_a_projectile_template_the_skill_spends_its_ammunition_and_warns()
    {
        var (w, ranger, _) = Duel(arrows: 5);
        using var __ = w;
        // Must exist before Apply, because it only collects lines logged while it is subscribed.
        using var log = new LogLines();
        var blank = new TargetProjectileSkill { projectile = "" };
        blank.SetName("Effect Test Blank Shot");
        blank.Apply(ranger, 1);
        Assert.True(log.Has("Effect Test Blank Shot: missing projectile"));
        // The arrow is spent even though nothing is launched: 5 becomes 4.
        Assert.Equal(4, ranger.equipment[8].amount);
        Assert.Empty(w.Spawned<ProjectileSkillEffect>());
    }

    /// <summary>
    /// The second value is the expected CheckSelf result. The stone fails although arrows are
    /// equipped, because it is not a weapon; the wand passes without any, because it requires no
    /// ammunition.
    /// </summary>
    public static TheoryData<string, bool> WeaponCases => new()
    {
        { "bow and arrows", true },
        { "bow without arrows", false },
        { "no weapon", false },
        { "a stone in the weapon slot", false },
        { "wand without ammunition", true },
        { "arrows in another slot", true },
    };

    [Theory]
    [MemberData(nameof(WeaponCases))]
    public void The_projectile_kinds_need_a_weapon_and_its_ammunition(string equipped, bool passes)
    {
        using var w = new EffectWorld();
        var c = w.Spawn(Vector2.Zero, CreatureKind.Player, c =>
        {
            switch (equipped)
            {
                case "bow and arrows": Equip(c, Bow, 3); break;
                case "bow without arrows": Equip(c, Bow); break;
                case "no weapon": Equip(c, null, 3); break;
                case "a stone in the weapon slot": Equip(c, Stone, 3); break;
                case "wand without ammunition": Equip(c, Wand); break;
                // Equip leaves slot 8 empty here, so the check has to find the arrows in slot 5.
                case "arrows in another slot": Equip(c, Bow); c.equipment[5] = Slot(Arrows, 2); break;
            }
        });
        Assert.Equal(passes, Shoot.CheckSelf(c, 1));
        Assert.Equal(passes, Volley.CheckSelf(c, 1));
        // With requiresWeapon off, the same equipment passes in each case, including those that
        // fail above.
        var free = new TargetProjectileSkill { requiresWeapon = false };
        Assert.True(free.CheckSelf(c, 1));
    }

    [Fact]
    public void A_player_whose_last_arrow_is_spent_equips_the_next_stack_from_the_inventory()
    {
        using var w = new EffectWorld();
        var c = w.Spawn(Vector2.Zero, CreatureKind.Player, c =>
        {
            Equip(c, Bow, 1);
            c.inventory.Add(Slot(Stone, 2));
            c.inventory.Add(Slot(Arrows, 50));
            c.inventory.Add(Slot(Arrows, 70));
        });
        // Spending the only arrow empties slot 8. The first matching inventory stack then moves
        // over whole: the stone at index 0 is passed over, the 50 at index 1 are taken and the 70
        // stay.
        ScriptableSkill.ConsumeRequiredWeaponsAmmo(c, 1);
        Assert.Equal(50, c.equipment[8].amount);
        Assert.Equal(Arrows.name, c.equipment[8].item.name);
        Assert.Equal(0, c.inventory[1].amount);
        Assert.Equal(70, c.inventory[2].amount);

        // a monster only spends
        var m = w.Spawn(Vector2.One, CreatureKind.Monster, m => { Equip(m, Bow, 1); m.inventory.Add(Slot(Arrows, 50)); });
        ScriptableSkill.ConsumeRequiredWeaponsAmmo(m, 1);
        Assert.Equal(0, m.equipment[8].amount);
        Assert.Equal(50, m.inventory[0].amount);
    }

    /// <summary>
    /// The expected count is the smallest of arrows, monsters in range and three: 2 arrows with 5
    /// monsters give 2, 10 with 5 give 3, and 10 with 2 give 2.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 2)]
    [InlineData(10, 5, 3)]
    [InlineData(1, 5, 1)]
    [InlineData(10, 2, 2)]
    public void A_volley_fires_at_up_to_three_creatures_and_no_more_than_the_arrows(int arrows, int monsters, int fired)
    {
        using var w = new EffectWorld();
        var ranger = w.Spawn(Vector2.Zero, CreatureKind.Player, c => { c._damage = new(10, 0); Equip(c, Bow, arrows); });
        for (int i = 0; i < monsters; i++)
        {
            var m = w.Spawn(new Vector2(-2 + i, 2), CreatureKind.Monster);
            // With two colliders a creature can turn up twice in a physics query; the distinct
            // count below checks that it still gets only one arrow.
            SecondColliderOn(m);
        }
        w.Spawn(new Vector2(0, 9), CreatureKind.Monster); // out of range
        w.Step();

        // The check succeeds without a target and has a side effect: it makes the caster its own
        // target.
        Assert.True(Volley.CheckTarget(ranger, null));
        Assert.Same(ranger, ranger.target);
        Volley.Apply(ranger, 1);

        var volley = w.Spawned<ProjectilesSkillEffect>();
        Assert.Equal(fired, volley.Count);
        Assert.Equal(fired, volley.Select(v => v.target).Distinct().Count());
        Assert.Equal(arrows - fired, ranger.equipment[8].amount);
    }

    static void SecondColliderOn(Entity creature) => creature.gameObject.AddComponent<CircleCollider2D>().radius = 0.3f;

    [Fact]
    public void A_volley_cast_by_a_pet_fires_nothing()
    {
        using var w = new EffectWorld();
        var pet = w.Spawn(Vector2.Zero, CreatureKind.Pet, c => Equip(c, Bow, 10));
        w.Spawn(new Vector2(1, 1), CreatureKind.Monster);
        w.Step();
        Volley.Apply(pet, 1);
        Assert.Empty(w.Spawned<ProjectilesSkillEffect>());
        // A monster is near and arrows are at hand, yet the pet neither fires nor loses
        // ammunition.
        Assert.Equal(10, pet.equipment[8].amount);
    }

    [Fact]
    public void A_volley_arrow_hits_for_the_damage_plus_a_fifth_to_four_fifths()
    {
        var seen = new HashSet<int>();
        // Each seed gives a fresh world and one roll. The seeds are fixed, so a run sees the same
        // rolls each time.
        for (int seed = 1; seed <= 60; seed++)
        {
            using var w = new EffectWorld(seed);
            var ranger = w.Spawn(Vector2.Zero, CreatureKind.Player, c => { c._damage = new(10, 0); Equip(c, Bow, 10); });
            var prey = w.Spawn(new Vector2(2, 0), CreatureKind.Monster, c => c._healthMax = new(100000, 0));
            w.Step();
            Volley.Apply(ranger, 1);
            w.Step(20);
            seen.Add(Assert.Single(ranger.dealt).amount);
        }
        // On a damage of 10 the bonus runs from 2 up to, but not including, 8, which gives 12 to
        // 17. Comparing sets demands that all six values occur and no others.
        Assert.Equal(Enumerable.Range(12, 6).ToHashSet(), seen);
    }

    [Fact]
    public void A_players_shell_trails_in_the_armour_colour()
    {
        using var w = new EffectWorld();
        var gunner = w.Spawn<ColoredFighter>(Vector2.Zero, CreatureKind.Player, c => { c.armorcolor = "#ff8000"; Equip(c, Bow, 3); });
        var prey = w.Spawn(new Vector2(3, 0), CreatureKind.Monster);
        gunner.target = prey;
        w.Step();
        Mortar.Apply(gunner, 1);
        // Read without a step after Apply, so the colour has to be set by the time the skill
        // returns.
        var trail = Assert.Single(w.Spawned<AreaProjectileSkillEffect>()).GetComponent<TrailRenderer>()!;
        Assert.True(Color.TryParseHtmlString("#ff8000", out var orange));
        Assert.Equal(orange, trail.startColor);
        Assert.Equal(orange, trail.endColor);
    }

    [Theory]
    [InlineData(5.9f, true)]
    [InlineData(6.1f, false)]
    public void A_shot_reaches_its_cast_range_between_colliders(float gap, bool inRange)
    {
        using var w = new EffectWorld();
        var ranger = w.Spawn(Vector2.Zero, CreatureKind.Player);
        // Both boxes reach half a unit from their centres, so centres gap + 1 apart leave exactly
        // the gap between the edges. With 5.9 the prey stands at 6.9 and the cast range of 6
        // suffices; with 6.1 it does not.
        var prey = w.Spawn(new Vector2(gap + 1, 0), CreatureKind.Monster);
        ranger.target = prey;
        Assert.Equal(inRange, Shoot.CheckDistance(ranger, 1, out var destination));
        // The destination is the near edge of the prey's box, gap + 1 - 0.5, and it is filled in
        // even when the shot is out of range.
        Assert.Equal(new Vector2(gap + 0.5f, 0), destination);
        Assert.True(Shoot.CheckTarget(ranger, prey));
        // Unlike the volley, a single shot refuses a missing target, and it refuses the caster
        // too.
        Assert.False(Shoot.CheckTarget(ranger, null));
        Assert.False(Shoot.CheckTarget(ranger, ranger));
    }
}
