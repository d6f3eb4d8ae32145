/*
 * Checks the numbers Player derives from its points, equipment, buffs and level, and what
 * experience gains and deaths do to them. The pure formulas are static and are called directly
 * with rows of values. The other tests take Ana from a StateFixture, set her base fields, put
 * items straight into equipment slots and read the properties, without running a tick.
 */
namespace Tolvenmark.Game.Tests.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;

[Collection(PlayerRegistries.Name)]
public class PlayerStatsTests
{
    /// <summary>
    /// The item is configured before it is registered under its name's hash. The dictionary is
    /// static and keeps the item after the test, and a repeated name replaces the earlier item, so
    /// each test uses its own names.
    /// </summary>
    static EquipmentItem Equipment(string name, Action<EquipmentItem> set)
    {
        var item = new EquipmentItem { category = "Armor", maxStack = 1 };
        item.SetName(name);
        set(item);
        ScriptableItem.dict[name.GetStableHashCode()] = item;
        return item;
    }

    /// <summary>
    /// Pads the list with empty slots until the index exists, so slot 4 on an empty list makes five
    /// entries. It writes the slot directly and tests no equip rules.
    /// </summary>
    static void Equip(Player p, EquipmentItem item, int slot = 4)
    {
        while (p.equipment.Count <= slot) p.equipment.Add(new ItemSlot());
        p.equipment[slot] = new ItemSlot(new Item(item), 1);
    }

    /// <summary>
    /// The gain flattens as points grow: the first hundred give 0.5 and the second hundred 0.3.
    /// Point 101 adds 0.003, which is 0.3 spread over a hundred points.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(100, 0.5f)]
    [InlineData(101, 0.503f)]
    [InlineData(200, 0.8f)]
    [InlineData(500, 1.0f)]
    public void Block_and_critical_curve(int points, float expected) =>
        Assert.Equal(expected, Player.Curve(points), 4);

    [Fact]
    public void Energy_and_stamina_points_and_equipment_percentages_raise_the_maxima()
    {
        using var f = new StateFixture();
        var p = f.ana;
        p.energy = 3;
        p.stamina = 2;
        Assert.Equal(100 + 3, p.healthMax);
        Assert.Equal(100 + 2, p.manaMax);

        // Back to 0 so that the base is 100 again and 10 percent comes to exactly 10.
        p.energy = 0;
        Equip(p, Equipment("Stats Test Vest", e => e.energyBonus = 10));
        Assert.Equal(110, p.healthMax);
    }

    [Fact]
    public void Damage_counts_points_equipment_and_whole_hundreds_of_buff_percent()
    {
        using var f = new StateFixture();
        var p = f.ana;
        // The level caps how far a negative percentage counts, so 5 here turns -20 into -5.
        p.level = 5;
        p.damageDb = 10;
        Equip(p, Equipment("Stats Test Blade", e => { e.damageBonus = 10; e.damagePercentBonus = -20; }), slot: 0);
        // X = 20; a -20 % beyond the level counts as -5 %: 10 - 1 + 10
        Assert.Equal(19, p.damage);
        // The text value leaves the percentage out: 10 points plus 10 from the blade.
        Assert.Equal(20, p.damageText);

        var rage = new TargetBuffSkill { bonusDamagePercent = 99 };
        rage.SetName("Stats Test Rage");
        ScriptableSkill.dict[rage.name.GetStableHashCode()] = rage;
        // 99 percent holds no whole hundred, so nothing is added.
        p.buffs.Add(new Buff { hash = rage.name.GetStableHashCode(), level = 1, buffTimeEnd = f.now + 100 });
        Assert.Equal(19, p.damage);
        // Two buffs sum to 198 percent, which counts as one whole hundred and adds X, 20, once.
        p.buffs.Add(new Buff { hash = rage.name.GetStableHashCode(), level = 1, buffTimeEnd = f.now + 100 });
        Assert.Equal(19 + 20, p.damage);
    }

    /// <summary>
    /// The shield's 0.5 is not simply added to the 0.5 from 100 block points, which would give 1.0;
    /// the result is 0.75. Critical chance is the curve at 101 points.
    /// </summary>
    [Fact]
    public void Defence_and_chances_come_from_points_and_equipment()
    {
        using var f = new StateFixture();
        var p = f.ana;
        p.defenseDb = 4;
        p.blockRange = 100;
        p.accuracy = 101;
        Equip(p, Equipment("Stats Test Shield", e => { e.defenseBonus = 6; e.blockChanceBonus = 0.5f; }));
        Assert.Equal(10, p.defense);
        Assert.Equal(10, p.defenseText);
        Assert.Equal(0.75f, p.blockChance, 4);
        Assert.Equal(0.503f, p.criticalChance, 4);
    }

    /// <summary>
    /// Ten levels below the victim earns half as much again, ten levels above loses a tenth. At a
    /// gap of 140 the reward stops at 0 and does not turn negative.
    /// </summary>
    [Theory]
    [InlineData(100, 10, 10, 100)]
    [InlineData(100, 10, 20, 150)]
    [InlineData(100, 20, 10, 90)]
    [InlineData(100, 150, 10, 0)]
    public void Experience_is_balanced_by_the_level_gap(long reward, int attacker, int victim, long expected) =>
        Assert.Equal(expected, Player.BalanceExpReward(reward, attacker, victim));

    /// <summary>
    /// An even third of 100 is about 33, so 41 includes the bonus for party size. With levels 30
    /// and 9 the gap of 21 leaves nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 41)]
    [InlineData(30, 9, 0)]
    public void Party_share_of_three(int killerLevel, int memberLevel, long expected) =>
        Assert.Equal(expected, Player.CalculatePartyExperienceShare(100, 3, Party.BonusExperiencePerMember, killerLevel, killerLevel, memberLevel));

    [Fact]
    public void Experience_levels_up_with_full_health_and_grows_the_inventory_once_at_fifty()
    {
        using var f = new StateFixture();
        var p = f.ana;
        p.maxLevel = 60;
        p.level = 49;
        for (int i = 0; i < 15; i++) p.inventory.Add(new ItemSlot());
        p.health = 1;
        // The setter does the levelling. The right side is read at level 49, so the threshold is
        // used up and 3 remain.
        p.experience = p.experienceMax + 3;
        Assert.Equal(50, p.level);
        Assert.Equal(3, p.experience);
        Assert.Equal(p.healthMax, p.health);
        Assert.Equal(30, p.inventorySize);
        Assert.Equal(30, p.inventory.Count);

        p.level = 1;
        p.maxLevel = 1;
        // At the maximum level there is nothing to gain, so the surplus is cut to experienceMax.
        p.experience = 1000;
        Assert.Equal(1, p.level);
        Assert.Equal(p.experienceMax, p.experience);
    }

    [Theory]
    [InlineData(30, 0)]
    [InlineData(80, 30)]
    public void A_death_no_player_caused_costs_a_share_of_the_level(long experience, long left)
    {
        using var f = new StateFixture();
        var p = f.ana;
        p._experienceMax = new LevelBasedLong(1000, 0); // 5 % of it is 50
        // Writes the backing field, which avoids the levelling in the property's setter.
        p._experience = experience;
        p.experienceTotal = 500;
        p.pvpBounty = 7;
        p.inPVPZone = true;
        p.health = 0;
        p.OnDeath();
        Assert.Equal(left, p.experience);
        // The total falls by what was really lost: with 30 experience the 50 is limited to 30,
        // leaving 470, while 80 loses the full 50, leaving 450.
        Assert.Equal(500 - (experience - left), p.experienceTotal);
        Assert.Equal(0, p.pvpBounty);
        Assert.False(p.inPVPZone);
    }
}
