/*
 * Compares a player's stats read through the cache with the same stats computed with the cache
 * bypassed. Kit equips a player, Stats turns the values into one string, Apply makes one named
 * change, and Afresh gives the reference reading. One test applies each change to a new player,
 * and the other applies them all to the same player in order. Two changes replace templates in the
 * static dictionaries, so both tests put Tough and Vest back in a finally block, and the class
 * shares a collection with others that use those registries.
 */
namespace Tolvenmark.Game.Tests.Stats;

using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Player;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>
/// The derived stats are cached between reads; every read must give what the formulas give on
/// the lists and fields as they are now. Each case warms the cache, changes one thing, and
/// compares every stat read through the cache with the same entity read afresh.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class StatCacheTests
{
    /// <summary>
    /// Registers the template under its name's hash and overwrites an earlier entry of the same
    /// name, which the cases that register a template anew rely on.
    /// </summary>
    static T Named<T>(string name, T template) where T : ScriptableSkill
    {
        template.SetName(name);
        ScriptableSkill.dict[name.GetStableHashCode()] = template;
        return template;
    }

    /// <summary>
    /// The defaults are set before the callback, so a caller can override them; the item is
    /// registered once it is complete.
    /// </summary>
    static EquipmentItem Gear(string name, Action<EquipmentItem> set)
    {
        var item = new EquipmentItem { category = "Armor", maxStack = 1 };
        item.SetName(name);
        set(item);
        ScriptableItem.dict[name.GetStableHashCode()] = item;
        return item;
    }

    /// <summary>
    /// Tough and Keen raise different stats, so replacing one by the other shows up in the text
    /// that Stats builds.
    /// </summary>
    static readonly PassiveSkill Tough = Named("Cache Test Tough", new PassiveSkill
    {
        maxLevel = 5,
        bonusHealthMax = new LevelBasedInt(40, 10),
        bonusManaMax = new LevelBasedInt(5, 5),
        bonusDefense = new LevelBasedInt(2, 1),
        bonusBlockChance = new LevelBasedFloat(0.01f, 0.01f),
        bonusHealthPercentPerSecond = new LevelBasedFloat(0.015f, 0.005f),
        bonusSpeed = new LevelBasedFloat(0.1f, 0.05f),
    });

    static readonly PassiveSkill Keen = Named("Cache Test Keen", new PassiveSkill
    {
        maxLevel = 3,
        bonusCriticalChance = new LevelBasedFloat(0.05f, 0.025f),
        bonusManaPercentPerSecond = new LevelBasedFloat(0.02f, 0),
        bonusDamage = new LevelBasedInt(3, 3),
    });

    /// <summary>
    /// Used as the buff that is already running when a case starts; Ward is the one that the
    /// changes bring in.
    /// </summary>
    static readonly TargetBuffSkill Rage = Named("Cache Test Rage", new TargetBuffSkill
    {
        maxLevel = 3,
        bonusDamagePercent = 100,
        bonusHealthMax = new LevelBasedInt(25, 25),
        bonusSpeed = new LevelBasedFloat(0.5f, 0.25f),
        bonusHealthPercentPerSecond = new LevelBasedFloat(0.01f, 0),
    });

    static readonly TargetBuffSkill Ward = Named("Cache Test Ward", new TargetBuffSkill
    {
        bonusDefense = new LevelBasedInt(7, 0),
        bonusBlockChance = new LevelBasedFloat(0.125f, 0),
        bonusManaMax = new LevelBasedInt(30, 0),
    });

    static readonly EquipmentItem Vest = Gear("Cache Test Vest", e => { e.healthBonus = 30; e.energyBonus = 10; e.defenseBonus = 4; e.defensePercentBonus = 15; });
    static readonly EquipmentItem Blade = Gear("Cache Test Blade", e => { e.damageBonus = 12; e.damagePercentBonus = 20; e.criticalChanceBonus = 0.5f; e.speedBonus = 0.25f; });
    static readonly EquipmentItem Ring = Gear("Cache Test Ring", e => { e.manaBonus = 20; e.staminaBonus = 5; e.blockChanceBonus = 0.3f; });

    /// <summary>
    /// Level 0 stands for a skill that is in the list but not learned yet, as Keen is in Kit.
    /// </summary>
    static Skill Learned(ScriptableSkill s, int level) => new() { hash = s.name.GetStableHashCode(), level = level };
    /// <summary>
    /// The end lies 100 past the given time, so the buff is still running when the stats are read.
    /// </summary>
    static Buff Active(BuffSkill b, int level, double now) => new() { hash = b.name.GetStableHashCode(), level = level, buffTimeEnd = now + 100 };
    /// <summary>
    /// An amount of 0 gives a slot that still names the item but holds none of it.
    /// </summary>
    static ItemSlot Slot(EquipmentItem item, int amount = 1) => new(new Item(item), amount);

    /// <summary>A player with points, a passive skill, a buff and two worn items.</summary>
    static void Kit(PlayerC p, double now)
    {
        p.level = 12;
        p.energy = 2;
        p.stamina = 1;
        p.damageDb = 3;
        p.defenseDb = 2;
        p.blockRange = 40;
        p.accuracy = 60;
        p.skills.Add(Learned(Tough, 2));
        p.skills.Add(Learned(Keen, 0));
        p.buffs.Add(Active(Rage, 1, now));
        // Six empty slots are added first because the items go in by index: 0 and 4 here, and 2 in
        // a later change.
        for (int i = 0; i < 6; i++) p.equipment.Add(new ItemSlot());
        p.equipment[0] = Slot(Blade);
        p.equipment[4] = Slot(Vest);
        // Filled last, since both maximums depend on the level, points, skills, buffs and items
        // set above.
        p.health = p.healthMax;
        p.mana = p.manaMax;
    }

    /// <summary>
    /// One string for all the values lets a single comparison cover them, and a failure shows which
    /// value differs.
    /// </summary>
    static string Stats(PlayerC p) => string.Join(" ", new object[]
    {
        p.healthMax, p.manaMax, p.healthRecoveryRate, p.manaRecoveryRate, p.damage, p.defense,
        p.damageText, p.defenseText, p.blockChance, p.criticalChance, p.speed, p.health, p.mana,
    });

    static string Afresh(PlayerC p)
    {
        // The flag is cleared in a finally block, so a formula that throws does not leave the
        // player reading past the cache for the rest of the test.
        p.bypassStatCache = true;
        try { return Stats(p); }
        finally { p.bypassStatCache = false; }
    }

    /// <summary>
    /// Serves as the theory's rows and as the running order of the row test. Each name needs a case
    /// in Apply, and a name without one throws there.
    /// </summary>
    static readonly string[] ChangeNames =
    [
        "level up", "attribute points", "configured maximum", "learn a passive", "upgrade a passive",
        "add a passive", "forget every skill", "add a buff", "raise a buff", "remove a buff", "buffs run out together",
        "equip in an empty slot", "swap an item", "unequip by amount 0", "clear the equipment",
        "template registered anew", "item template registered anew", "skill turned into another",
        "upgrade a passive on a list that only applies", "swap an item on a list that only applies",
        "a buff arrives from the server",
    ];

    public static TheoryData<string> Changes => new(ChangeNames);

    static void Apply(string change, PlayerC p, double now)
    {
        switch (change)
        {
            // The indexes below follow Kit: skill 0 is Tough and skill 1 is Keen, buff 0 is Rage,
            // and equipment 0 is the Blade and 4 the Vest.
            case "level up": p.level++; break;
            case "attribute points": p.energy += 3; p.stamina += 2; p.blockRange = 150; p.accuracy = 250; break;
            case "configured maximum": p._healthMax = new LevelBasedInt(150, 5); p._manaMax = new LevelBasedInt(80, 2); break;
            case "learn a passive": p.skills[1] = Learned(Keen, 1); break;
            case "upgrade a passive": p.skills[0] = Learned(Tough, 3); break;
            case "add a passive": p.skills.Add(Learned(Keen, 2)); break;
            case "forget every skill": p.skills.Clear(); break;
            case "add a buff": p.buffs.Add(Active(Ward, 1, now)); break;
            case "raise a buff": p.buffs[0] = Active(Rage, 3, now); break;
            case "remove a buff": p.buffs.RemoveAt(0); break;
            // Starting from Kit, the list holds one buff before and one after, but Rage has become
            // Ward. A cache that looked just at the length would miss it.
            case "buffs run out together": p.buffs.Add(Active(Ward, 1, now)); p.buffs.Clear(); p.buffs.Add(Active(Ward, 1, now)); break;
            case "equip in an empty slot": p.equipment[2] = Slot(Ring); break;
            case "swap an item": p.equipment[4] = Slot(Ring); break;
            // The slot keeps its item and loses its amount, so the Blade's bonuses must stop
            // counting although the item is still named there.
            case "unequip by amount 0": p.equipment[0] = Slot(Blade, 0); break;
            case "clear the equipment": p.equipment.Clear(); break;
            // The player's skill list is not touched; the template behind the hash changes, and
            // the cache has to notice that as well.
            case "template registered anew":
                ScriptableSkill.dict[Tough.name.GetStableHashCode()] = Named(Tough.name, new PassiveSkill { maxLevel = 5, bonusHealthMax = new LevelBasedInt(500, 0) });
                break;
            case "item template registered anew":
                ScriptableItem.dict[Vest.name.GetStableHashCode()] = Gear(Vest.name, e => { e.healthBonus = 300; e.speedBonus = 1; });
                break;
            // Index and list length stay the same while the hash changes, so the cached bonuses of
            // Tough must not survive.
            case "skill turned into another": p.skills[0] = Learned(Keen, 2); break;
            // The write is made with recording switched off and then on again, so the cache must
            // not depend on the list recording its changes.
            case "upgrade a passive on a list that only applies":
                p.skills.IsRecording = false;
                p.skills[0] = Learned(Tough, 3);
                p.skills.IsRecording = true;
                break;
            case "swap an item on a list that only applies":
                p.equipment.IsRecording = false;
                p.equipment[4] = Slot(Ring);
                p.equipment.IsRecording = true;
                break;
            case "a buff arrives from the server":
            {
                // A second list turns the added Ward into a delta, and the player's own list reads
                // it. The buff thus enters by deserialising and not through Add on the player's
                // list.
                var sender = new SyncListBuff();
                sender.Add(Active(Ward, 1, now));
                var w = new Tolvenmark.Net.NetworkWriter();
                sender.OnSerializeDelta(w);
                p.buffs.OnDeserializeDelta(new Tolvenmark.Net.NetworkReader(w.ToArray()));
                break;
            }

            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_read_after_a_change_gives_what_the_formulas_give(string change)
    {
        using var f = new StateFixture();
        var p = f.ana;
        Kit(p, f.now);
        string before = Stats(p);
        // Proves the cache right before anything changes, so a later mismatch can be put down to
        // the change. The read above has also filled it.
        Assert.Equal(Afresh(p), before);
        try
        {
            Apply(change, p, f.now);
            // Read through the cache before the fresh reading is taken, as the first read after
            // the change is the one that could be stale.
            string after = Stats(p);
            Assert.Equal(Afresh(p), after);
            Assert.NotEqual(before, after); // every case here moves some stat
            Assert.Equal(after, Stats(p));  // and a second read agrees with the first
        }
        finally
        {
            // Put the shared templates back for the other cases.
            ScriptableSkill.dict[Tough.name.GetStableHashCode()] = Tough;
            ScriptableItem.dict[Vest.name.GetStableHashCode()] = Vest;
        }
    }

    [Fact]
    public void Changes_in_a_row_with_reads_between_them_stay_equal_to_reading_afresh()
    {
        using var f = new StateFixture();
        var p = f.ana;
        Kit(p, f.now);
        try
        {
            foreach (var change in ChangeNames)
            {
                Apply(change, p, f.now);
                // Inequality with the previous text is not asserted here: by the time the buffs
                // run out together the list already holds just Ward, and that change ends with
                // just Ward again.
                Assert.Equal(Afresh(p), Stats(p));
                // Later changes write to fixed indexes, so emptied lists are filled again; after
                // the equipment is cleared, slot 4 must exist for the swap that follows.
                if (p.equipment.Count == 0) for (int i = 0; i < 6; i++) p.equipment.Add(new ItemSlot());
                if (p.skills.Count < 2) { p.skills.Clear(); p.skills.Add(Learned(Tough, 2)); p.skills.Add(Learned(Keen, 0)); }
                if (p.buffs.Count == 0) p.buffs.Add(Active(Rage, 1, f.now));
                // The refill is a change too, so the cache is compared once more after it.
                Assert.Equal(Afresh(p), Stats(p));
            }
        }
        finally
        {
            ScriptableSkill.dict[Tough.name.GetStableHashCode()] = Tough;
            ScriptableItem.dict[Vest.name.GetStableHashCode()] = Vest;
        }
    }
}
