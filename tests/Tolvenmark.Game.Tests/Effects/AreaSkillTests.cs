/*
 * Covers the two area skills that help allies, the Roar buff and the MassHeal heal. Each test
 * places a caster and other creatures in a fresh EffectWorld, steps it once and applies the skill
 * at level 1. It then checks who was affected through buffs, health and mana, and through the
 * effect objects the skill spawned. Creatures that differ from a valid ally in one respect show
 * which condition keeps them out.
 */
namespace Tolvenmark.Game.Tests.Effects;

using System.Numerics;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;

public class AreaSkillTests
{
    /// <summary>
    /// Runs before each test case, as xUnit creates a new instance for each, and sets up the
    /// templates that the tests use.
    /// </summary>
    public AreaSkillTests() => EffectTemplates.Enter();

    static void SecondCollider(Entity creature) => creature.gameObject.AddComponent<CircleCollider2D>().radius = 0.3f;

    [Fact]
    public void An_area_buff_reaches_every_living_player_of_the_casters_class_in_range_once()
    {
        using var w = new EffectWorld();
        var caster = w.Spawn(Vector2.Zero, CreatureKind.Player);
        var ally = w.Spawn(new Vector2(3, 0), CreatureKind.Player);
        // Two colliders on one ally must still lead to one buff and one marker.
        SecondCollider(ally);
        var far = w.Spawn(new Vector2(7, 0), CreatureKind.Player);
        var otherClass = w.Spawn<OtherFighter>(new Vector2(0, 2), CreatureKind.Player);
        var dead = w.Spawn(new Vector2(-2, 0), CreatureKind.Player);
        dead.health = 0;
        // Spawned like the ally and well in range, so its kind is what rules it out.
        var monster = w.Spawn(new Vector2(1, 1), CreatureKind.Monster);
        w.Step();

        // The skill needs no chosen target: with none set, the check succeeds and makes the caster
        // its own target.
        Assert.True(EffectTemplates.Roar.CheckTarget(caster, null));
        Assert.Same(caster, caster.target);
        EffectTemplates.Roar.Apply(caster, 1);

        string name = EffectTemplates.Roar.name;
        Assert.Equal(1, caster.buffs.Count(b => b.name == name));
        Assert.Equal(1, ally.buffs.Count(b => b.name == name));
        foreach (var untouched in new Entity[] { far, otherClass, dead, monster }) Assert.Empty(untouched.buffs);

        var markers = w.Spawned<BuffSkillEffect>();
        Assert.Equal(new Entity[] { caster, ally }, markers.Select(m => m.target!));
        Assert.All(markers, m => Assert.Equal(name, m.buffName));
        Assert.All(markers, m => Assert.Same(caster, m.caster));
    }

    /// <summary>
    /// The amount is 100 plus an equal share of five times the damage, divided in whole numbers: 50
    /// / 3 = 16 gives 116, 50 / 1 gives 150 and 35 / 2 = 17 gives 117.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 116)]
    [InlineData(10, 1, 150)]
    [InlineData(7, 2, 117)]
    public void An_area_heal_shares_five_times_the_damage_among_the_wounded_and_gives_the_same_to_mana(int damage, int wounded, int amount)
    {
        using var w = new EffectWorld();
        var caster = w.Spawn(Vector2.Zero, CreatureKind.Player, c => c._damage = new LevelBasedInt(damage, 0));
        var allies = new List<Fighter>();
        for (int i = 0; i < wounded; i++)
        {
            var ally = w.Spawn(new Vector2(1 + i, 0), CreatureKind.Player, c => { c._healthMax = new(1000, 0); c._manaMax = new(1000, 0); });
            // If the second collider counted as another wounded ally, the share would shrink: one
            // ally would get 125 instead of 150.
            SecondCollider(ally);
            ally.health = 300;
            // Mana is already full, so the same amount given to mana must leave it at 1000.
            ally.mana = 1000;
            allies.Add(ally);
        }
        var healthy = w.Spawn(new Vector2(0, 1), CreatureKind.Player, c => c._healthMax = new(1000, 0));
        var otherClass = w.Spawn<OtherFighter>(new Vector2(0, -1), CreatureKind.Player, c => c._healthMax = new(1000, 0));
        otherClass.health = 300;
        // The caster is wounded too, but is neither healed nor counted when the amount is shared.
        caster.health = 10;
        w.Step();

        EffectTemplates.MassHeal.Apply(caster, 1);

        Assert.All(allies, a => Assert.Equal(300 + amount, a.health));
        Assert.All(allies, a => Assert.Equal(1000, a.mana));
        Assert.Equal(10, caster.health);
        // Unhurt allies take no share, and the wounded player of another class below gets nothing.
        Assert.Equal(1000, healthy.health);
        Assert.Equal(300, otherClass.health);
        Assert.Equal(allies.Cast<Entity>(), w.Spawned<OneTimeTargetSkillEffect>().Select(e => e.target!));
    }

    [Fact]
    public void An_area_heal_tops_up_mana_and_stops_at_the_maximum()
    {
        using var w = new EffectWorld();
        var caster = w.Spawn(Vector2.Zero, CreatureKind.Player, c => c._damage = new LevelBasedInt(10, 0));
        var ally = w.Spawn(new Vector2(1, 0), CreatureKind.Player, c => { c._healthMax = new(200, 0); c._manaMax = new(500, 0); });
        ally.health = 120;
        ally.mana = 20;
        w.Step();

        EffectTemplates.MassHeal.Apply(caster, 1);

        // One wounded ally receives 100 + 50 = 150: health would reach 270 and stops at its
        // maximum of 200, while mana has room and goes from 20 to 170.
        Assert.Equal(200, ally.health);
        Assert.Equal(170, ally.mana);
    }

    [Fact]
    public void An_area_heal_that_finds_no_one_does_nothing()
    {
        using var w = new EffectWorld();
        var caster = w.Spawn(Vector2.Zero, CreatureKind.Player);
        // The caster is the only one wounded and does not count, so there are zero targets. The
        // skill has to end before sharing, because a whole-number division by that count would
        // throw.
        caster.health = 5;
        w.Step();
        EffectTemplates.MassHeal.Apply(caster, 1);
        Assert.Equal(5, caster.health);
        Assert.Empty(w.Spawned<OneTimeTargetSkillEffect>());
    }
}
