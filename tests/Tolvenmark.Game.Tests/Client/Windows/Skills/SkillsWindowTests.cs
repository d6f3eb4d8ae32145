/*
 * Checks what each entry of the skills window shows and what its buttons and drags do to the
 * player. WindowSkills defines the skills and registers them when the module loads, so a test can
 * look them up by name. A Rig gives Ana the listed skills, makes her the local player and opens
 * the window; a Step then builds the entries, and Slot(i) returns the one for skills[i]. After
 * changing Ana's data, a test must Step again before it reads the window. The shared xUnit
 * collection keeps these tests from running in parallel with others that use the same player
 * registries.
 */
namespace Tolvenmark.Game.Tests.Client.Windows.Skills;

using System.Runtime.CompilerServices;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Client.Windows;
using Tolvenmark.Game.Client.Windows.Skills;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Game.Tests.Store;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>Skills of the skills window tests.</summary>
public static class WindowSkills
{
    /// <summary>Three levels; level n needs character level n and 5 + 5 × n skill experience (5 to learn); 10 s cooldown.</summary>
    public static readonly TargetDamageSkill Strike = Skill(new TargetDamageSkill
    {
        maxLevel = 3, image = "Icons/skills/skill_slash", toolTip = "{NAME} {LEVEL}",
        requiredLevel = new LevelBasedInt(1, 1), requiredSkillExperience = new LevelBasedLong(5, 5), cooldown = new LevelBasedFloat(10, 0),
    }, "SW Strike");
    /// <summary>
    /// With two levels, Guard at level 1 can still be upgraded, which separates "passive" from "at
    /// its maximum level" in the slot checks.
    /// </summary>
    public static readonly PassiveSkill Guard = Skill(new PassiveSkill { maxLevel = 2, image = "Icons/skills/skill_buff_defense", toolTip = "{NAME}" }, "SW Guard");
    /// <summary>
    /// One level in all, so learning it already reaches the maximum and leaves nothing to upgrade.
    /// </summary>
    public static readonly TargetDamageSkill Master = Skill(new TargetDamageSkill { maxLevel = 1, image = "Icons/skills/skill_stun" }, "SW Master");
    /// <summary>
    /// Reads Strike, so it must stay below it: static fields are initialised in the order they are
    /// written, and above Strike the predecessor would be null.
    /// </summary>
    public static readonly TargetDamageSkill Heir = Skill(new TargetDamageSkill { maxLevel = 2, predecessor = Strike, predecessorLevel = 2 }, "SW Heir");
    /// <summary>
    /// Costs 1000 mana at each level, more than Ana has, so it is learned and can be dragged but
    /// not used.
    /// </summary>
    public static readonly TargetDamageSkill Costly = Skill(new TargetDamageSkill { maxLevel = 2, manaCosts = new LevelBasedInt(1000, 0) }, "SW Costly");

    /// <summary>
    /// Returns the instance it was given, so naming fits into a field initialiser.
    /// </summary>
    static T Skill<T>(T t, string name) where T : ScriptableSkill { t.SetName(name); return t; }

    /// <summary>
    /// Theory data holds names rather than skill objects; this turns a name back into its skill.
    /// The name must be one that Enter registered.
    /// </summary>
    public static ScriptableSkill ByName(string name) => ScriptableSkill.dict[StableHash.Of(name)];

#pragma warning disable CA2255
    /// <summary>
    /// Runs when the test assembly's module is initialised, before its other code, so the skills
    /// are in the registry before a test looks one up. A new skill must also be added to this
    /// array, or ByName will not find it.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Enter()
    {
        foreach (var s in new ScriptableSkill[] { Strike, Guard, Master, Heir, Costly }) ScriptableSkill.dict[StableHash.Of(s.name)] = s;
    }
}

/// <summary>The skills window on Ana's server-side player as the local player: the commands it sends run at once.</summary>
[Collection(PlayerRegistries.Name)]
public class SkillsWindowTests
{
    /// <summary>
    /// Owns the world, the window and Ana for one test; the using statement in each test disposes
    /// the world even when an assertion fails.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly NpcWorld f = new();
        public readonly UISkills w;
        public PlayerComponent ana => f.ana;

        /// <summary>
        /// The order of the arguments becomes the order in skills, and so the slot index. Levels
        /// are written directly, without any learning rules, so a skill can start at 0 (not
        /// learned) or above what Ana could afford.
        /// </summary>
        public Rig(params (ScriptableSkill skill, int level)[] skills)
        {
            foreach (var (skill, level) in skills)
                f.ana.skills.Add(new Skill(skill, 0) { level = level });
            PlayerComponent.localPlayer = f.ana;
            w = UISkills.Create(f.world, UIFactory.CreateCanvas(f.world));
            w.panel!.SetActive(true);
        }

        /// <summary>
        /// Advances the world by one frame of 0.02 s, in which an open window refreshes its
        /// entries.
        /// </summary>
        public void Step() => f.world.Step(0.02f);

        /// <summary>
        /// Valid only once a Step with the window open has built entry i.
        /// </summary>
        public UISkillSlot Slot(int i) => w.content!.GetChild(i).gameObject.GetComponent<UISkillSlot>()!;

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// Strike shows the arithmetic: going from level 1 to 2 costs 5 + 5 × 2 = 15, so 15 enables the
    /// upgrade and 14 does not. Where the label is null the last value is not checked, since the
    /// button is hidden.
    /// </summary>
    public static TheoryData<string, int, long, bool, bool, string?, bool> SlotStates => new()
    {
        // skill, level, skill experience -> draggable, usable, upgrade label (null: hidden), upgrade enabled
        { "SW Strike", 0, 10, false, false, "Learn", true },
        { "SW Strike", 0, 4, false, false, "Learn", false },   // short of skill experience
        { "SW Strike", 1, 15, true, true, "Upgrade", true },
        { "SW Strike", 1, 14, true, true, "Upgrade", false },
        { "SW Strike", 3, 100, true, true, null, false },      // at its maximum level
        { "SW Guard", 1, 100, false, false, "Upgrade", true }, // passive: shown, never dragged or used
        { "SW Master", 1, 100, true, true, null, false },
        { "SW Heir", 0, 100, false, false, "Learn", false },   // its predecessor is only at level 1
        { "SW Costly", 1, 100, true, false, "Upgrade", true }, // not enough mana to cast
    };

    [Theory, MemberData(nameof(SlotStates))]
    public void Each_skill_shows_whether_it_can_be_dragged_used_learned_or_upgraded(string skill, int level, long experience, bool draggable, bool usable, string? upgrade, bool upgradable)
    {
        // Strike sits in slot 0 at level 1, one short of the level 2 that Heir asks of its
        // predecessor; the skill under test is in slot 1.
        using var r = new Rig((WindowSkills.Strike, 1), (WindowSkills.ByName(skill), level));
        // Skill experience is kept in accuracy: the last assertion finds this same number in the
        // window's experience text.
        r.ana.accuracy = experience;
        r.Step();
        var slot = r.Slot(1);
        Assert.Equal(("1", UISkills.SlotKind), (slot.dragAndDropable!.gameObject.name, slot.dragAndDropable.slotKind));
        Assert.Equal(draggable, slot.dragAndDropable.dragable);
        Assert.Equal(usable, slot.button!.interactable);
        Assert.Equal(upgrade != null, slot.upgradeButton!.gameObject.activeSelf);
        if (upgrade != null)
        {
            Assert.Equal(upgrade, ShopWidgets.LabelOf(slot.upgradeButton));
            Assert.Equal(upgradable, slot.upgradeButton.interactable);
        }
        Assert.Equal(experience.ToString(System.Globalization.CultureInfo.InvariantCulture), r.w.skillExperienceText!.text);
    }

    [Fact]
    public void Many_skills_scroll_inside_the_window_and_each_entry_has_room_for_its_description()
    {
        // Even entries are Strike at level 0, odd ones Heir at level 1, so long and short
        // descriptions alternate.
        using var r = new Rig([.. Enumerable.Range(0, 8).Select(i => (i % 2 == 0 ? (ScriptableSkill)WindowSkills.Strike : WindowSkills.Heir, i % 2))]);
        r.Step();
        // The rectangles compared below need a layout pass after the entries are built.
        UILayout.Run(r.f.world);
        var view = r.w.scrollRect!.viewport!.screenRect;
        var last = r.Slot(7).GetComponent<RectTransform>()!;
        // A guard for the test itself: y grows upwards, so the last entry must start below the
        // view's lower edge for scrolling to matter.
        Assert.True(last.screenRect.yMin < view.yMin, "eight entries fit without scrolling: the test shows nothing");
        for (int i = 0; i < 8; i++)
        {
            var text = r.Slot(i).descriptionText!;
            Assert.True(UILayout.EstimatedHeight(text, text.rectTransform.rect.width) <= text.rectTransform.rect.height + 1,
                $"entry {i}'s description needs more room than its row gives");
        }

        // Position 0 is the bottom end of the list.
        r.w.scrollRect.verticalNormalizedPosition = 0;
        Assert.True(last.screenRect.yMin >= view.yMin - 0.5f && last.screenRect.yMax <= view.yMax + 0.5f, "the last entry does not scroll into the view");
    }

    [Fact]
    public void A_learned_skill_shows_its_icon_and_a_skill_not_learned_keeps_the_slot_image_and_lists_its_requirements()
    {
        using var r = new Rig((WindowSkills.Strike, 0), (WindowSkills.Guard, 1));
        // The prefab's own image is the yardstick for what an unlearned entry must keep.
        var blank = r.w.slotPrefab!.GetComponent<UISkillSlot>()!.image!;
        r.Step();
        var notLearned = r.Slot(0);
        var passive = r.Slot(1);
        Assert.Equal((blank.color, blank.sprite), (notLearned.image!.color, notLearned.image.sprite));
        Assert.Contains("<b><i>Required Level: 1", notLearned.descriptionText!.text, StringComparison.Ordinal);
        Assert.Equal((Color.white, WindowSkills.Guard.image), (passive.image!.color, passive.image.sprite));
        Assert.StartsWith("SW Guard", passive.descriptionText!.text, StringComparison.Ordinal);
        Assert.DoesNotContain("<b><i>Required", passive.descriptionText.text, StringComparison.Ordinal);
    }

    [Fact]
    public void Skills_learned_or_not_draw_no_blank_square()
    {
        using var r = new Rig((WindowSkills.Strike, 0), (WindowSkills.Guard, 1), (WindowSkills.Master, 0));
        r.Step();
        Assert.Empty(BlankImages.In(r.w.panel!));
        Assert.Equal(UISkillSlot.NotLearnedSprite, r.Slot(0).image!.sprite);
    }

    [Theory]
    // skill level, cooldown seconds left -> overlay shown, text, fill
    [InlineData(1, 4.4, true, "4", 0.44f)]
    [InlineData(1, 9.6, true, "10", 0.96f)]
    [InlineData(1, 0, false, "0", 0f)]
    [InlineData(0, 4.4, false, "4", 0.44f)] // a skill not learned shows no cooldown
    public void The_cooldown_overlay_shows_the_seconds_left_and_the_share_of_the_cooldown(int level, double left, bool shown, string text, float fill)
    {
        using var r = new Rig((WindowSkills.Strike, level));
        var skill = r.ana.skills[0];
        skill.cooldownEnd = r.ana.networkTime + left;
        r.ana.skills[0] = skill;
        r.Step();
        var slot = r.Slot(0);
        Assert.Equal((shown, text), (slot.cooldownOverlay!.activeSelf, slot.cooldownText!.text));
        // Three decimals would reveal a moved clock: 0.02 s is 0.002 of this cooldown, so the
        // check relies on Step leaving networkTime alone.
        Assert.Equal(fill, slot.cooldownCircle!.fillAmount, 3);
        Assert.Equal(level > 0 && left == 0, slot.button!.interactable);
    }

    [Fact]
    public void Pressing_a_skill_requests_it_and_the_upgrade_button_upgrades_that_skill()
    {
        // Strike is second, so a button that ignored its own index would act on Guard and be
        // noticed.
        using var r = new Rig((WindowSkills.Guard, 1), (WindowSkills.Strike, 1));
        r.ana.accuracy = 17;
        r.Step();
        r.Slot(1).button!.onClick.Invoke();
        Assert.Equal(1, r.ana.currentSkill);

        r.Slot(1).upgradeButton!.onClick.Invoke();
        // The upgrade to level 2 costs 15 of the 17 points and leaves 2.
        Assert.Equal((2, 2L), (r.ana.skills[1].level, r.ana.accuracy));
        Assert.Equal(1, r.ana.skills[0].level);
    }

    [Fact]
    public void The_list_follows_the_skills_and_a_hidden_window_builds_nothing()
    {
        using var r = new Rig((WindowSkills.Strike, 1), (WindowSkills.Guard, 0), (WindowSkills.Master, 1));
        r.w.panel!.SetActive(false);
        r.Step();
        Assert.Equal(0, r.w.content!.childCount);

        r.w.panel.SetActive(true);
        r.Step();
        Assert.Equal(3, r.w.content.childCount);
        r.ana.skills.RemoveAt(2);
        // Two frames pass before the count, so the surplus entry need not be gone within the
        // first.
        r.Step();
        r.Step();
        Assert.Equal(2, r.w.content.childCount);
    }

    [Fact]
    public void A_learned_skill_dragged_onto_the_skill_bar_names_the_entry()
    {
        using var r = new Rig((WindowSkills.Guard, 1), (WindowSkills.Strike, 1));
        r.Step();
        var slot = r.Slot(1).dragAndDropable!;
        // The message name joins the source and target slot kinds; the array holds the source
        // index, then the target index. Here skill 1 goes to bar place 2.
        UIMessages.Send(r.ana.gameObject, "OnDragAndDrop_" + slot.slotKind + "_SkillbarSlot", new[] { slot.slotIndex!.Value, 2 });
        Assert.Equal("SW Strike", r.ana.skillbar[2].reference);
    }
}
