/*
 * Tests the small records for items, slots, skills, buffs and quests, which hold a name hash and
 * some changing state and read the rest from a template. Each test takes a template from a static
 * registry by the hash of its name, builds a record on it and checks the values, timers, amounts
 * or tooltip. The expected numbers come from the game's content, so editing a template named here
 * can break a test. Times are passed in as plain numbers, so no test waits on a clock. The
 * registries are static and shared by the tests, as is the callback for summon health.
 */
namespace Tolvenmark.Game.Tests.Data;

using Tolvenmark.Engine;
using Tolvenmark.Game.Data;

// Records resolve their templates through the registries, built here from the game's content.
public class RecordTests
{
    /// <summary>
    /// The indexer throws on an unknown name, so a renamed template shows up as a
    /// KeyNotFoundException.
    /// </summary>
    static ScriptableItem ItemTemplate(string name) => ScriptableItem.dict[StableHash.Of(name)];
    static ScriptableSkill SkillTemplate(string name) => ScriptableSkill.dict[StableHash.Of(name)];

    [Fact]
    public void A_registry_is_built_once_and_keyed_by_name_hash()
    {
        var first = ScriptableItem.dict;
        // The same instance both times: the registry is kept and not rebuilt on each access.
        Assert.Same(first, ScriptableItem.dict);
        Assert.Equal("Health Potion Sm.", first[StableHash.Of("Health Potion Sm.")].name);
        Assert.Same(ScriptableRecipe.dict, ScriptableRecipe.dict);
        // Recipes are keyed by the name itself, unlike the items above, which are keyed by its
        // hash.
        Assert.True(ScriptableRecipe.dict.ContainsKey("Brew Health Potion Sm."));
    }

    [Fact]
    public void A_hash_without_template_fails_with_the_family_text()
    {
        // A record accepts any hash. The failure comes only when a member needs the template, so
        // each case below reads one such member.
        const int hash = -12345;
        Assert.Equal("There is no ScriptableItem with hash=-12345. Make sure that all ScriptableItems are in the Resources folder so they are loaded properly.",
            Assert.Throws<KeyNotFoundException>(() => new Item { hash = hash }.name).Message);
        Assert.Equal("There is no ScriptableSkill with hash=-12345. Make sure that all ScriptableSkills are in the Resources folder so they are loaded properly.",
            Assert.Throws<KeyNotFoundException>(() => new Skill { hash = hash }.ToolTip()).Message);
        Assert.Equal("There is no ScriptableSkill with hash=-12345. Make sure that all ScriptableSkills are in the Resources folder so they are loaded properly.",
            Assert.Throws<KeyNotFoundException>(() => new Buff { hash = hash }.buffTime).Message);
        Assert.Equal("There is no ScriptableQuest with hash=-12345. Make sure that all ScriptableQuests are in the Resources folder so they are loaded properly.",
            Assert.Throws<KeyNotFoundException>(() => new Quest { hash = hash }.predecessor).Message);
        // Adding to a slot needs the template for its stack limit, so an unknown hash fails here
        // too.
        Assert.Throws<KeyNotFoundException>(() => new ItemSlot(new Item { hash = hash }, 1).IncreaseAmount(1));
    }

    [Fact]
    public void A_buff_of_a_skill_that_is_no_buff_is_a_wrong_kind_error()
    {
        // "Slash" is in the skill registry, so the lookup succeeds and it is the conversion to a
        // buff that fails. That is why the exception differs from the one for an unknown hash.
        var buff = new Buff { hash = StableHash.Of("Slash"), level = 1 };
        Assert.Contains("not a BuffSkill", Assert.Throws<InvalidCastException>(() => buff.name).Message);
    }

    [Fact]
    public void Item_reads_its_template_and_a_summonable_starts_with_full_health_at_level_one()
    {
        var potion = new Item(ItemTemplate("Health Potion Sm."));
        // An item that summons nothing leaves its summon fields at zero.
        Assert.Equal(("Health Potion Sm.", 20, 0, 0, 0L), (potion.name, potion.maxStack, potion.summonedHealth, potion.summonedLevel, potion.summonedExperience));
        Assert.Null(potion.summoned);

        // Has to be set before the whistle is made, since its starting health comes from this
        // callback. The -1 would reveal a call with the wrong prefab name. The field is static and
        // keeps this function after the test.
        SummonableItem.summonHealthMaxOf = prefab => prefab == "Wolf Pup" ? 250 : -1;
        var whistle = new Item(ItemTemplate("Wolf Pup Whistle"));
        Assert.Equal((250, 1, 0L), (whistle.summonedHealth, whistle.summonedLevel, whistle.summonedExperience));

        // Values unlike the starting ones show that the tooltip reads the record's current state.
        whistle.summonedLevel = 4;
        whistle.summonedExperience = 77;
        var tip = whistle.ToolTip();
        Assert.Contains("Health: 250  Level: 4  Exp.: 77", tip);
        Assert.DoesNotContain("{SUMMONED", tip);
        // The item leaves this placeholder in the text, because only the slot knows the amount and
        // fills it in.
        Assert.Contains("{AMOUNT}", tip);
    }

    [Fact]
    public void Slot_tooltip_is_empty_for_an_empty_slot_and_fills_the_amount_otherwise()
    {
        var item = new Item(ItemTemplate("Health Potion Sm."));
        // Amount 0 marks an empty slot, even though the slot still holds an item.
        Assert.Equal("", new ItemSlot(item, 0).ToolTip());
        var tip = new ItemSlot(item, 7).ToolTip();
        Assert.Contains("Amount: 7", tip);
        Assert.Contains("Restores 100 health.", tip);
    }

    // "Health Potion Sm." stacks to 20.
    [Theory]
    [InlineData(3, 5, 3, 0)]
    [InlineData(3, -1, 0, 3)]
    [InlineData(3, 0, 0, 3)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(20, 20, 20, 0)]
    public void DecreaseAmount_removes_at_most_what_the_slot_holds(int amount, int reduceBy, int removed, int left)
    {
        var slot = new ItemSlot(new Item(ItemTemplate("Health Potion Sm.")), amount);
        // Returns what was really taken: asking for 5 from a slot of 3 gives 3. A negative request
        // takes nothing and must not add to the slot.
        Assert.Equal(removed, slot.DecreaseAmount(reduceBy));
        Assert.Equal(left, slot.amount);
    }

    [Theory]
    [InlineData(18, 10, 2, 20)]
    [InlineData(0, 5, 5, 5)]
    [InlineData(5, -3, 0, 5)]
    [InlineData(20, 1, 0, 20)]
    [InlineData(25, 1, 0, 25)] // above the stack limit (lowered after storing): takes nothing, no failure
    public void IncreaseAmount_adds_up_to_the_stack_limit(int amount, int increaseBy, int added, int result)
    {
        var slot = new ItemSlot(new Item(ItemTemplate("Health Potion Sm.")), amount);
        // Returns what was really added: 18 + 10 against a limit of 20 gives 2. With 25 in the
        // slot the room is 20 - 25 = -5, which has to count as 0, or the call would remove items.
        Assert.Equal(added, slot.IncreaseAmount(increaseBy));
        Assert.Equal(result, slot.amount);
    }

    [Fact]
    public void A_default_skill_is_learned_and_ready_at_once()
    {
        // Both timers start at the given time, so nothing remains at 100 and the skill is ready.
        var slash = new Skill(SkillTemplate("Slash"), now: 100);
        Assert.Equal(1, slash.level);
        Assert.Equal((100.0, 100.0), (slash.castTimeEnd, slash.cooldownEnd));
        Assert.Equal(0f, slash.CooldownRemaining(100));
        Assert.True(slash.IsReady(100));
        Assert.False(slash.IsCasting(100));

        // "Cleave" is not learned by default, so its record starts at level 0.
        Assert.Equal(0, new Skill(SkillTemplate("Cleave"), 100).level);
    }

    [Fact]
    public void Skill_timers_end_exactly_at_their_end_times()
    {
        // The initializer runs after the constructor and replaces the end times it set.
        var skill = new Skill(SkillTemplate("Slash"), 0) { castTimeEnd = 10.5, cooldownEnd = 12 };

        Assert.Equal(0.5f, skill.CastTimeRemaining(10));
        Assert.True(skill.IsCasting(10.499));
        // The end time itself no longer counts as casting; the cooldown below follows the same
        // rule.
        Assert.Equal(0f, skill.CastTimeRemaining(10.5));
        Assert.False(skill.IsCasting(10.5));
        Assert.Equal(2f, skill.CooldownRemaining(10));
        Assert.True(skill.IsOnCooldown(11.999));
        Assert.False(skill.IsReady(11.999));
        Assert.Equal(0f, skill.CooldownRemaining(12));
        Assert.True(skill.IsReady(12));
        // Long after the end the remainder stays at 0 and does not turn negative.
        Assert.Equal(0f, skill.CooldownRemaining(50));
    }

    [Fact]
    public void Buff_runs_out_its_buff_time_at_its_level_after_the_cast()
    {
        var ironSkin = (BuffSkill)SkillTemplate("Iron Skin"); // 30 s + 5 s per level
        var buff = new Buff(ironSkin, 2, now: 50);

        // At level 2 the buff lasts 30 + 5 * (2 - 1) = 35 seconds, so a cast at 50 ends at 85.
        Assert.Equal(85.0, buff.buffTimeEnd);
        Assert.Equal(35f, buff.buffTime);
        Assert.Equal(1f, buff.BuffTimeRemaining(84));
        Assert.Equal(0f, buff.BuffTimeRemaining(85));
        // Bonuses are read at the buff's own level, here 2.
        Assert.Equal(ironSkin.bonusDefense.Get(2), buff.bonusDefense);
        Assert.StartsWith("<b>Iron Skin</b>\nLevel: 2\n", buff.ToolTip());
    }

    // "Cleave" has four levels; level 2 needs character level 8 and 3 skill experience.
    [Theory]
    [InlineData(0, "Level: 1\n", false)]
    [InlineData(1, "Level: 1\n", true)]
    [InlineData(3, "Level: 3\n", true)]
    [InlineData(4, "Level: 4\n", false)]
    public void Skill_tooltip_appends_the_next_levels_needs_while_it_can_be_upgraded(int level, string levelLine, bool upgradeLines)
    {
        // Level 0 is a skill not yet learned: the tooltip shows level 1 but no upgrade lines.
        // These appear from level 1 to one below the maximum.
        var skill = new Skill(SkillTemplate("Cleave"), 0) { level = level };
        var tip = skill.ToolTip();

        Assert.Contains(levelLine, tip);
        Assert.Equal(upgradeLines, tip.Contains("<i>Upgrade:</i>"));
        // Only level 1 is compared with exact numbers, which are the needs of level 2. EndsWith
        // also makes sure that nothing follows the upgrade lines.
        if (level == 1)
            Assert.EndsWith("\n<i>Upgrade:</i>\n<i>  Required Level: 8</i>\n<i>  Required Skill Exp.: 3</i>\n", tip);
        Assert.DoesNotContain("Required Level", new Skill(SkillTemplate("Cleave"), 0) { level = 4 }.ToolTip());
    }

    [Fact]
    public void Skill_accessors_read_values_at_the_records_level()
    {
        var skill = new Skill(SkillTemplate("Cleave"), 0) { level = 3 };
        var data = (TargetDamageSkill)skill.data;

        // Costs and cooldown come from the current level 3, while the upgrade values below come
        // from the next one, 4.
        Assert.Equal(data.manaCosts.Get(3), skill.manaCosts);
        Assert.Equal(data.cooldown.Get(3), skill.cooldown);
        Assert.Equal(data.requiredLevel.Get(4), skill.upgradeRequiredLevel);
        Assert.Equal(data.requiredSkillExperience.Get(4), skill.upgradeRequiredSkillExperience);
        Assert.Equal(4, skill.maxLevel);
    }

    [Fact]
    public void Quest_record_starts_fresh_and_names_its_predecessor()
    {
        var first = new Quest(ScriptableQuest.dict[StableHash.Of("Slime Cleanup")]);
        Assert.Equal((0, false), (first.field0, first.completed));
        // A quest without a predecessor gives an empty string, not null.
        Assert.Equal("", first.predecessor);
        Assert.Equal("Slime Cleanup", new Quest(ScriptableQuest.dict[StableHash.Of("Wolf Hunt")]).predecessor);
        // Reward items and amounts are matched by index, so their counts must agree.
        Assert.Equal(first.rewardItem.Count, first.rewardAmount.Count);
    }
}
