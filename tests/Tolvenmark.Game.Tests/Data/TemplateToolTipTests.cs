/*
 * Checks the text that item, skill and quest templates build from their tooltip strings, plus
 * template defaults, mana cost by caster level, the volume setting and recipe matching. Templates
 * come from Named, which sets the name and then lets a callback fill in the fields; Cleave and
 * Hunt wrap it for the larger skill and quest fixtures. A test then calls ToolTip and usually
 * compares the whole string, so spaces, line breaks and placeholders left standing count as much
 * as the values.
 */
namespace Tolvenmark.Game.Tests.Data;

using Tolvenmark.Game.Data;

public class TemplateToolTipTests
{
    /// <summary>
    /// Returns a new instance on each call, so a test may change its own template freely. The
    /// static slash, potion and elixir are shared between tests and must only be read.
    /// </summary>
    static T Named<T>(string name, Action<T> set) where T : Tolvenmark.Engine.Resources.DataAsset, new()
    {
        var template = new T();
        template.SetName(name);
        set(template);
        return template;
    }

    [Fact]
    public void Item_base_replaces_its_placeholders_everywhere_and_keeps_unknown_ones()
    {
        var item = Named<ScriptableItem>("Wood", i =>
        {
            i.toolTip = "{NAME}|{DESTROYABLE}|{SELLABLE}|{TRADABLE}|{BUYPRICE}|{SELLPRICE}|{AMOUNT}|{MINLEVEL}|{NAME}";
            i.destroyable = true;
            i.tradable = true;
            i.buyPrice = 1234567;
            i.sellPrice = 25;
            // No placeholder in the text asks for this price, so 99 must not turn up in the
            // result.
            i.itemMallPrice = 99;
        });

        // {SELLABLE} reads No because sellable is left at its default. {NAME} stands at both ends
        // to prove that replacement does not stop at the first match, and the two placeholders the
        // base item does not know stay in the text verbatim.
        Assert.Equal("Wood|Yes|No|Yes|1234567|25|{AMOUNT}|{MINLEVEL}|Wood", item.ToolTip());
    }

    /// <summary>
    /// Rows mix placeholders of the kind itself with inherited ones such as {NAME} and {SELLPRICE},
    /// so a kind that replaced its parent's work instead of extending it would fail. The Sword row
    /// sets no ammo, and its placeholder then stays in the text rather than turning into an empty
    /// string.
    /// </summary>
    public static TheoryData<ScriptableItem, string> ItemKinds => new()
    {
        {
            Named<EquipmentItem>("Helm", e =>
            {
                e.toolTip = "{NAME} {MINLEVEL} {CATEGORY} {DAMAGEBONUS} {DEFENSEBONUS} {HEALTHBONUS} {MANABONUS} {BLOCKCHANCEBONUS} {CRITICALCHANCEBONUS}";
                e.minLevel = 7; e.category = "Head"; e.damageBonus = 1; e.defenseBonus = 2; e.healthBonus = 3; e.manaBonus = -4;
                // Chances print as whole percents with halves going to the even neighbour: 0.125
                // is 12.5 and shows 12, 0.375 is 37.5 and shows 38. Both fractions are exact in
                // binary, so no float error decides the rounding.
                e.blockChanceBonus = 0.125f; e.criticalChanceBonus = 0.375f;
            }),
            "Helm 7 Head 1 2 3 -4 12 38"
        },
        {
            Named<WeaponItem>("Bow", w =>
            {
                w.toolTip = "{CATEGORY} {REQUIREDAMMO}"; w.category = "WeaponBow";
                w.requiredAmmo = Named<AmmoItem>("Arrows", _ => { });
            }),
            "WeaponBow Arrows"
        },
        { Named<WeaponItem>("Sword", w => w.toolTip = "{NAME} {REQUIREDAMMO}"), "Sword {REQUIREDAMMO}" },
        {
            Named<PotionItem>("Brew", p =>
            {
                p.toolTip = "{USAGEHEALTH} {USAGEMANA} {USAGEEXPERIENCE} {USAGEPETHEALTH} {MINLEVEL} {SELLPRICE}";
                p.usageHealth = 100; p.usageMana = 50; p.usageExperience = 7; p.usagePetHealth = 9; p.minLevel = 2; p.sellPrice = 5;
            }),
            "100 50 7 9 2 5"
        },
        {
            Named<EventItem>("Ticket", e =>
            {
                e.toolTip = "{EVENTNAME} x{EVENTMULTIPLIER} {EVENTDURATION}s {MINLEVEL}";
                // The duration prints as raw seconds, 7200 and not 2h. The multiplier keeps its
                // fraction only when it has one: 2.5 here, plain 2 in the next row.
                e.eventName = "Double XP"; e.eventMultiplier = 2.5f; e.eventDuration = 7200; e.minLevel = 1;
            }),
            "Double XP x2.5 7200s 1"
        },
        { Named<EventItem>("Ticket", e => { e.toolTip = "{EVENTMULTIPLIER}"; e.eventMultiplier = 2f; }), "2" },
        { Named<PetItem>("Whistle", p => { p.toolTip = "{NAME} {MINLEVEL} {SUMMONEDLEVEL}"; p.minLevel = 3; }), "Whistle 3 {SUMMONEDLEVEL}" },
    };

    [Theory]
    [MemberData(nameof(ItemKinds))]
    public void Each_item_kind_adds_its_placeholders_to_its_parents(ScriptableItem item, string expected)
    {
        Assert.Equal(expected, item.ToolTip());
    }

    static readonly ScriptableSkill slash = Named<SlashDamageSkill>("Slash", _ => { });

    /// <summary>
    /// Level-based values take the amount at level 1 and the growth for each further level, so
    /// damage (10, 5) is 10 + 2 * 5 = 20 at level 3. A new skill is built per call because the test
    /// clears its predecessor.
    /// </summary>
    static TargetDamageSkill Cleave() => Named<TargetDamageSkill>("Cleave", s =>
    {
        s.toolTip = "{NAME} {LEVEL} [{CASTTIME}] [{COOLDOWN}] {CASTRANGE} {MANACOSTS} {DAMAGE} {STUNCHANCE} {STUNTIME} {AMOUNT}";
        s.castTime = new LevelBasedFloat(1.5f, 0.5f);
        s.cooldown = new LevelBasedFloat(60, 30);
        s.castRange = new LevelBasedFloat(1.25f, 0.5f);
        s.manaCosts = new LevelBasedInt(10, 2.5f);
        s.damage = new LevelBasedInt(10, 5);
        s.stunChance = new LevelBasedFloat(0.125f, 0);
        s.stunTime = new LevelBasedFloat(1.5f, 0.25f);
        // This and the experience below grow with level, yet the tooltip must show their level 1
        // values: 5 and 2 even at skill level 5, where growth would give 17 and 6.
        s.requiredLevel = new LevelBasedInt(5, 3);
        s.requiredSkillExperience = new LevelBasedLong(2, 1);
        s.predecessor = slash;
        s.predecessorLevel = 2;
    });

    [Fact]
    public void Skill_tooltip_has_values_at_the_level_and_the_level_one_requirements()
    {
        var cleave = Cleave();

        // Cast time is 1.5 + 2 * 0.5 = 2.5 and cooldown 60 + 2 * 30 = 120 seconds, or 2m. The
        // formatted durations bring their own leading space, which the brackets in the template
        // make visible.
        Assert.Equal("Cleave 3 [ 2.5s] [ 2m] 2.25 15 20 12 2.0 {AMOUNT}", cleave.ToolTip(3, false));
        // Passing true appends the requirement block, which opens with a line break and ends each
        // of its lines with one.
        Assert.Equal("Cleave 5 [ 3.5s] [ 3m] 3.25 20 30 12 2.5 {AMOUNT}" +
                     "\n<b><i>Required Level: 5</i></b>\n<b><i>Required Skill Exp.: 2</i></b>\n" +
                     "<b><i>Required Skill: Slash Lv. 2 </i></b>\n",
                     cleave.ToolTip(5, true));

        // Without a predecessor the whole Required Skill line must vanish, so the text ends right
        // after the experience line.
        cleave.predecessor = null;
        Assert.EndsWith("Required Skill Exp.: 2</i></b>\n", cleave.ToolTip(1, true));
    }

    [Fact]
    public void Buff_and_passive_tooltips_show_bonuses_as_numbers_percent_and_decimals()
    {
        var buff = Named<TargetBuffSkill>("Roar", b =>
        {
            b.toolTip = "{BONUSHEALTHMAX} {BONUSMANAMAX} {BONUSDAMAGE} {BONUSDEFENSE} {BONUSDAMAGEPERCENT} {BONUSBLOCKCHANCE} " +
                        "{BONUSCRITICALCHANCE} {BONUSHEALTHPERCENTPERSECOND} {BONUSMANAPERCENTPERSECOND} {BONUSSPEED} [{BUFFTIME}]";
            b.bonusHealthMax = new LevelBasedInt(10, 10);
            b.bonusManaMax = new LevelBasedInt(5, 0);
            b.bonusDamage = new LevelBasedInt(3, 1);
            b.bonusDefense = new LevelBasedInt(1, 1);
            // Already a percentage and not level-based, so it prints as 15 without the scaling
            // that the fractions below get.
            b.bonusDamagePercent = 15;
            b.bonusBlockChance = new LevelBasedFloat(0.125f, 0);
            b.bonusCriticalChance = new LevelBasedFloat(0.25f, 0.125f);
            // 0.005 is 0.5 percent and the 0.015 below is 1.5 percent; rounding halves to even
            // shows them as 0 and 2.
            b.bonusHealthPercentPerSecond = new LevelBasedFloat(0.005f, 0);
            b.bonusManaPercentPerSecond = new LevelBasedFloat(0.015f, 0);
            b.bonusSpeed = new LevelBasedFloat(0.5f, 0.25f);
            b.buffTime = new LevelBasedFloat(60, 30);
        });
        // At level 2 the critical chance is 0.25 + 0.125 = 0.375, shown as 38, while speed stays a
        // decimal at 0.75. The buff time of 60 + 30 seconds becomes 1m 30s.
        Assert.Equal("20 5 4 2 15 12 38 0 2 0.75 [ 1m 30s]", buff.ToolTip(2, false));

        // A passive skill shares the bonus placeholders but has no duration to show, so {BUFFTIME}
        // survives. Health at level 3 is 40 + 2 * 40 = 120.
        var passive = Named<PassiveSkill>("Tough", p => { p.toolTip = "{BONUSHEALTHMAX} {BUFFTIME}"; p.bonusHealthMax = new LevelBasedInt(40, 40); });
        Assert.Equal("120 {BUFFTIME}", passive.ToolTip(3, false));
    }

    [Fact]
    public void Heal_tooltip_shows_amounts_and_projectile_skills_show_nothing()
    {
        var heal = Named<AreaHealSkill>("Mend", h =>
        {
            h.toolTip = "{NAME} {HEALSHEALTH} {HEALSMANA} {DAMAGE}";
            h.healsHealth = new LevelBasedInt(100, 20);
            h.healsMana = new LevelBasedInt(10, 0);
        });
        // The requirement lines that true adds come after the first line break, so only the first
        // line is compared. Health is 100 + 2 * 20 = 140.
        Assert.Equal("Mend 140 10 {DAMAGE}", heal.ToolTip(3, true).Split('\n')[0]);

        var shell = Named<AreaProjectileSkill>("Shell", s => s.toolTip = "{NAME} {DAMAGE}");
        // Neither the template text nor the requested requirements may appear for this kind.
        Assert.Equal("", shell.ToolTip(1, true));
    }

    [Fact]
    public void Defaults_of_the_skill_kinds()
    {
        Assert.Equal(1, new TargetDamageSkill().maxLevel);
        Assert.Equal(1, new TargetDamageSkill().predecessorLevel);
        // Asking at level 5 shows that the default is flat: 1 with no growth. The buff time below
        // is asked at level 9 for the same reason.
        Assert.Equal(1, new TargetDamageSkill().damage.Get(5));
        Assert.Equal(60f, new AreaBuffSkill().buffTime.Get(9));
        Assert.True(new TargetBuffSkill().canBuffSelf);
        Assert.True(new TargetHealSkill().canHealSelf);
        Assert.False(new TargetHealSkill().canHealOthers);
        Assert.Equal(10, new PetItem().revivePrice);
        Assert.Equal(1f, new ScriptableRecipe().craftingTime);
        Assert.Equal(1f, new ScriptableRecipe().probability);
    }

    static readonly ScriptableItem potion = Named<ScriptableItem>("Potion", _ => { });
    static readonly ScriptableItem elixir = Named<ScriptableItem>("Elixir", _ => { });

    /// <summary>
    /// Splits the pairs into two parallel lists, in which the same index describes one reward. The
    /// item may be null so that an empty entry can be tested.
    /// </summary>
    static KillQuest Hunt(params (ScriptableItem? item, int amount)[] rewards) => Named<KillQuest>("Hunt", q =>
    {
        q.toolTip = "{NAME} {REWARDGOLD} {REWARDEXPERIENCE} {KILLTARGET} {KILLED}/{KILLAMOUNT} {STATUS}\n{REWARDITEM}";
        q.rewardGold = 50;
        q.rewardExperience = 250;
        q.killTarget = "Wolf";
        q.killAmount = 6;
        q.rewardItem = rewards.Select(r => r.item).ToList();
        q.rewardAmount = rewards.Select(r => r.amount).ToList();
    });

    [Fact]
    public void Quest_rewards_get_the_choice_heading_only_with_two_or_more_entries()
    {
        // A kill quest reads its kill count from field0, which gives the 2 in "2/6".
        var progress = new Quest { field0 = 2 };
        const string head = "Hunt 50 250 Wolf 2/6 {STATUS}\n";

        Assert.Equal(head, Hunt().ToolTip(progress));
        Assert.Equal(head + "- Potion x 3\n", Hunt((potion, 3)).ToolTip(progress));
        // No line break follows the heading, so the first reward continues on the same line.
        Assert.Equal(head + "Choice of one of the following:- Potion x 1\n- Elixir x 2\n", Hunt((potion, 1), (elixir, 2)).ToolTip(progress));
        // The heading counts entries, including the null one, but only rewards with an item are
        // printed: two entries, one line.
        Assert.Equal(head + "Choice of one of the following:- Elixir x 2\n", Hunt((null, 9), (elixir, 2)).ToolTip(progress));
    }

    [Fact]
    public void Location_and_gather_quests_replace_their_own_placeholders()
    {
        var place = Named<LocationQuest>("Old Mill", q => q.toolTip = "{NAME}: {LOCATIONSTATUS} {KILLED}");
        Assert.Equal("Old Mill: Pending {KILLED}", place.ToolTip(new Quest()));
        // Here field0 acts as a flag, where 0 is pending and 1 is done.
        Assert.Equal("Old Mill: Done {KILLED}", place.ToolTip(new Quest { field0 = 1 }));

        var gather = Named<GatherQuest>("Herbs", q => { q.toolTip = "{GATHERITEM} {GATHERAMOUNT}"; q.gatherAmount = 5; });
        // With no item set its placeholder stays, while the amount beside it is still filled in.
        Assert.Equal("{GATHERITEM} 5", gather.ToolTip(new Quest()));
        gather.gatherItem = potion;
        Assert.Equal("Potion 5", gather.ToolTip(new Quest()));
        Assert.Equal("3", gather.GatheredText(3));
        // The shown count is capped at gatherAmount, so 8 gathered of 5 reads 5.
        Assert.Equal("5", gather.GatheredText(8));
    }

    /// <summary>
    /// Complete wins when both flags are set, and with neither flag {STATUS} becomes empty, leaving
    /// two spaces in the result.
    /// </summary>
    [Theory]
    [InlineData(true, true, "<i>Complete!</i>")]
    [InlineData(false, true, "<i>In Progress</i>")]
    [InlineData(false, false, "")]
    public void Quest_record_status_is_complete_in_progress_or_nothing(bool fulfilled, bool inProgress, string status)
    {
        Assert.Equal("Hunt " + status + " {AMOUNT}", new Quest().ToolTip("Hunt {STATUS} {AMOUNT}", fulfilled, inProgress));
    }

    /// <summary>
    /// Whole thirds of the caster level count as growth steps: 8 / 3 gives 2, so 10 + 2 * 2.5 = 15,
    /// and level 9 gives 17.5 with its fraction kept. Below level 3 only the base cost applies.
    /// </summary>
    [Fact]
    public void Mana_needed_scales_with_every_third_caster_level_without_rounding()
    {
        var skill = Named<TargetDamageSkill>("Bolt", s => s.manaCosts = new LevelBasedInt(10, 2.5f));
        Assert.Equal(15f, skill.ManaNeededToCast(8));
        Assert.Equal(10f, skill.ManaNeededToCast(2));
        Assert.Equal(17.5f, skill.ManaNeededToCast(9));
    }

    /// <summary>
    /// Parsing must not depend on the machine's culture, hence the row with a decimal comma. "NaN"
    /// would parse as a float but still has to yield the fallback.
    /// </summary>
    [Theory]
    [InlineData(null, 0.5f)]
    [InlineData("0.8", 0.8f)]
    [InlineData("1", 1f)]
    [InlineData("loud", 0.5f)]
    [InlineData("0,8", 0.5f)]
    [InlineData("NaN", 0.5f)]
    [InlineData("", 0.5f)]
    public void Effects_volume_falls_back_to_one_half_when_not_a_number(string? stored, float volume)
    {
        Assert.Equal(volume, ScriptableSkill.EffectsVolume(stored));
    }

    [Fact]
    public void Recipe_matches_its_set_ingredients_as_a_multiset()
    {
        var wood = Named<ScriptableItem>("Wood", _ => { });
        var iron = Named<ScriptableItem>("Iron", _ => { });
        // Null slots are ignored when matching, order is irrelevant, and the number of each
        // ingredient must agree exactly, so one too few or one too many fails.
        var recipe = new ScriptableRecipe { ingredients = [wood, wood, iron, null, null, null] };

        Assert.True(recipe.CanCraftWith([iron, wood, wood]));
        Assert.False(recipe.CanCraftWith([wood, iron]));
        Assert.False(recipe.CanCraftWith([wood, wood, iron, iron]));
        // A recipe with no ingredients set matches nothing, not even an empty offer; otherwise
        // empty slots would craft something for free.
        Assert.False(new ScriptableRecipe { ingredients = [null, null, null, null, null, null] }.CanCraftWith([]));
        Assert.False(new ScriptableRecipe { ingredients = [null, null, null, null, null, null] }.CanCraftWith([wood]));
    }
}
