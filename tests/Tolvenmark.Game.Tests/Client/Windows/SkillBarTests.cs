/*
 * Checks the skill bar and the attack, ammunition and back controls around it. BarItems registers
 * the potions, weapons and skill the tests look up by name, and BarRig sets up a player, the bar
 * and simulated input. A test arranges equipment, inventory and bar entries, runs a frame so the
 * bar reads them, then clicks or taps a key and looks at the slots and the player. Skill requests
 * end in a recording list, while potions and loot really change the player. Cooldown tests move
 * the clock f.now by hand before the next frame.
 */
namespace Tolvenmark.Game.Tests.Client.Windows;

using System.Numerics;
using System.Runtime.CompilerServices;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Windows.SkillBar;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Inventory;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Game.World;
using static Tolvenmark.Game.Tests.Inventory.InvItems;
using InputState = Tolvenmark.Engine.Input.Input;

/// <summary>Templates of the skill-bar tests: potions named the way the bar reads them, their cooldown buffs and a weapon skill.</summary>
public static class BarItems
{
    /// <summary>
    /// Static fields are initialized in the order they are written, so both cooldown buffs must
    /// stay above the potions that refer to them; below them, the potions would take null. The 10
    /// is the buff's length in seconds, which the cooldown test divides by.
    /// </summary>
    public static readonly TargetBuffSkill HealthCooldown = Skill(new TargetBuffSkill { buffTime = new LevelBasedFloat(10, 0) }, UISkillbar.HealthCooldownBuff);
    public static readonly TargetBuffSkill ManaCooldown = Skill(new TargetBuffSkill { buffTime = new LevelBasedFloat(10, 0) }, UISkillbar.ManaCooldownBuff);
    public static readonly PotionItem HealthPotion = Item(new PotionItem { maxStack = 10, usageHealth = 20, cooldownBuff = HealthCooldown, image = "hp" }, "Bar Health Potion Sm.");
    public static readonly PotionItem ApPotion = Item(new PotionItem { maxStack = 10, usageMana = 20, cooldownBuff = ManaCooldown, image = "ap" }, "Bar AP Potion Sm.");
    /// <summary>
    /// Has no cooldownBuff, unlike the two potions above.
    /// </summary>
    public static readonly PotionItem PetPotion = Item(new PotionItem { maxStack = 10, usagePetHealth = 20 }, "Bar Pet Health Potion");
    /// <summary>
    /// "Medic" maps to weapon skill 3, while "Wand" below maps to none and gives -1.
    /// </summary>
    public static readonly EquipmentItem Syringe = Item(new EquipmentItem { maxStack = 1, category = "Weapon", weaponType = "Medic" }, "Bar Syringe");
    public static readonly EquipmentItem Wand = Item(new EquipmentItem { maxStack = 1, category = "Weapon", weaponType = "Wand" }, "Bar Wand");
    /// <summary>A cast of 1 s and a cooldown of 2 s, learned at once.</summary>
    public static readonly TargetBuffSkill Strike = Skill(new TargetBuffSkill { learnDefault = true, castTime = new LevelBasedFloat(1, 0), cooldown = new LevelBasedFloat(2, 0), buffTime = new LevelBasedFloat(1, 0) }, "Bar Strike");

    /// <summary>
    /// Names the template and hands it back, so that creating and naming fit in one field
    /// initializer.
    /// </summary>
    static T Item<T>(T item, string name) where T : ScriptableItem { item.SetName(name); return item; }
    static T Skill<T>(T skill, string name) where T : ScriptableSkill { skill.SetName(name); return skill; }

#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this once, before other code of this assembly's module is used, so the
    /// templates are registered whichever test runs first.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Enter()
    {
        // Assigning through the indexer replaces an entry with the same hash, where Add would
        // throw.
        foreach (var s in new ScriptableSkill[] { HealthCooldown, ManaCooldown, Strike })
            ScriptableSkill.dict[StableHash.Of(s.name)] = s;
        foreach (var i in new ScriptableItem[] { HealthPotion, ApPotion, PetPotion, Syringe, Wand })
            ScriptableItem.dict[StableHash.Of(i.name)] = i;
    }
}

/// <summary>Ana on a host with the bar; her skill requests are recorded instead of run.</summary>
sealed class BarRig : IDisposable
{
    public readonly WindowFixture w = new();
    public readonly UISkillbar bar;
    public readonly InputState input;
    public readonly List<(int index, bool ignoreState, Entity? entity, bool fromSkillBar)> requests = new();

    /// <summary>
    /// Leaves a known start for each test: "Slash" in entry 0 and the other three empty.
    /// </summary>
    public BarRig()
    {
        input = InputState.Install(f.world);
        bar = UISkillbar.Create(f.world, w.canvas);
        // Replaces the real request, so no skill starts and no skill cooldown begins. A test that
        // needs a cooling skill has to set it itself.
        bar.useSkill = (p, i, ignore, e, fromBar) => requests.Add((i, ignore, e, fromBar));
        // Fills indexes 0 to 7, so every weapon skill index the tests expect, 0 to 3, has a
        // learned skill behind it.
        for (int i = 0; i < 8; i++) ana.skills.Add(new Skill(BarItems.Strike, f.now));
        ana.skillbar[0].reference = "Slash";
        ana.skillbar[1].reference = "";
        ana.skillbar[2].reference = "";
        ana.skillbar[3].reference = "";
    }

    public InventoryFixture f => w.f;
    public Tolvenmark.Game.Player.Player ana => w.ana;

    /// <summary>
    /// Finds the slot by its child position, which matches the index of the bar entry.
    /// </summary>
    public UISkillbarSlot Slot(int i) => bar.content!.GetChild(i).gameObject.GetComponent<UISkillbarSlot>()!;

    public void Frame() => w.Frame();

    /// <summary>
    /// Equipment index 0 is the weapon slot that WeaponSkillIndex reads.
    /// </summary>
    public void Wield(ScriptableItem weapon) => ana.equipment[0] = Slot(weapon);

    /// <summary>
    /// Builds an inventory stack, unlike the overload above that finds a slot of the bar. The class
    /// name in the call is needed: a plain Slot would resolve to this method and recurse without
    /// end.
    /// </summary>
    public static ItemSlot Slot(ScriptableItem template, int amount = 1) => InvItems.Slot(template, amount);

    public void Dispose() => w.Dispose();
}

/// <summary>
/// Shares the collection with the other window tests because the rig works on static state, such as
/// localPlayer and the template dictionaries.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class SkillBarTests
{
    /// <summary>
    /// Rows carry names, which the test turns into templates through ScriptableItem.dict. The index
    /// is a position in the player's skills, and -1 means that the weapon slot gives no skill.
    /// </summary>
    public static TheoryData<string?, int> Weapons => new()
    {
        { Sword.name, 0 },
        { Bow.name, 1 },
        { Mortar.name, 2 },
        { BarItems.Syringe.name, 3 },
        { BarItems.Wand.name, -1 },   // a weapon type of no default attack
        { Helmet.name, -1 },          // equipment without a weapon type
        { Gem.name, -1 },             // not equipment at all
        { null, -1 },                 // empty weapon slot
    };

    /// <summary>
    /// No frame is run, because WeaponSkillIndex is static and reads the player's equipment
    /// directly.
    /// </summary>
    [Theory, MemberData(nameof(Weapons))]
    public void The_weapon_type_in_slot_0_picks_the_weapon_skill(string? weapon, int index)
    {
        using var r = new BarRig();
        if (weapon != null) r.ana.equipment[0] = BarRig.Slot(ScriptableItem.dict[StableHash.Of(weapon)]);
        Assert.Equal(index, UISkillbar.WeaponSkillIndex(r.ana));
    }

    [Fact]
    public void The_bar_shows_while_a_local_player_exists_with_one_slot_per_entry()
    {
        using var r = new BarRig();
        r.Frame();
        Assert.True(r.bar.panel!.activeSelf);
        Assert.Equal(4, r.bar.content!.childCount);
        var drag = r.Slot(2).dragAndDropable!;
        // Entry 2 is empty, so its slot cannot be dragged and has no tooltip, but its index and
        // kind are already filled in.
        Assert.Equal((2, UISkillbar.SlotKind, false), (drag.slotIndex!.Value, drag.slotKind, drag.dragable));
        Assert.False(r.Slot(2).tooltip!.enabled);
        Tolvenmark.Game.Player.Player.localPlayer = null;
        r.Frame();
        Assert.False(r.bar.panel!.activeSelf);
    }

    /// <summary>
    /// The wait is Strike's cast of 1 s plus its cooldown of 2 s, 3 s in all. The recorder starts
    /// no skill, so the wait comes from the bar's own castTimeRemaining.
    /// </summary>
    [Fact]
    public void A_projectile_weapon_shows_skill_1_with_the_weapons_image_and_greys_until_cast_and_cooldown_passed()
    {
        using var r = new BarRig();
        r.Wield(Bow);
        var target = r.f.Spawn("Bo");
        r.ana.target = target;
        r.Frame();
        var slot = r.Slot(0);
        Assert.Equal(Color.white, slot.image!.color);
        Assert.Equal(Bow.image, slot.image.sprite);
        Assert.True(slot.button!.interactable);
        Assert.False(slot.cooldownOverlay!.activeSelf);

        slot.button.onClick.Invoke();
        // Checked without a frame in between: the click itself has to switch the button off, or a
        // second click in the same frame could send another request.
        Assert.False(slot.button.interactable);
        Assert.Equal([(1, true, (Entity?)target, true)], r.requests);
        // castTimeRemaining holds the moment on the game clock when the wait ends, not a duration;
        // 0 means that no wait is running.
        Assert.Equal(r.f.now + 3, r.bar.castTimeRemaining);

        // Halfway through the 3 s: 1.5 s are left, and 1.5 / 3 fills half the circle.
        r.f.now += 1.5;
        r.Frame();
        Assert.False(slot.button.interactable);
        Assert.True(slot.cooldownOverlay.activeSelf);
        Assert.Equal("1.5", slot.cooldownText!.text);
        Assert.Equal(0.5f, slot.cooldownCircle!.fillAmount);

        r.f.now += 1.5;
        r.Frame();
        Assert.Equal(0, r.bar.castTimeRemaining);
        Assert.True(slot.button.interactable);
        Assert.False(slot.cooldownOverlay.activeSelf);
        Assert.Equal(("", 0f), (slot.cooldownText.text, slot.cooldownCircle.fillAmount));
        // The weapon skill is drawn over entry 0 without changing what the entry holds.
        Assert.Equal("Slash", r.ana.skillbar[0].reference);
    }

    /// <summary>
    /// Each row after "ready" adds a single obstacle to an otherwise castable skill, so a failing
    /// row names the condition that broke.
    /// </summary>
    public static TheoryData<string, bool> WeaponSlotStates => new()
    {
        { "ready", true },
        { "special skill queued", false },
        { "dead", false },
        { "skill cooling down", false },
        { "bar still busy", false },
    };

    [Theory, MemberData(nameof(WeaponSlotStates))]
    public void The_weapon_slot_is_interactable_only_when_the_skill_can_be_cast(string state, bool interactable)
    {
        using var r = new BarRig();
        r.Wield(Sword);
        // "ready" matches no case and leaves the rig as it is.
        switch (state)
        {
            case "special skill queued": r.ana.specialSkill = 2; break;
            case "dead": r.ana.health = 0; break;
            case "skill cooling down":
                // The sword uses skill 0, so that entry gets the cooldown. It is changed in a
                // local and then assigned back to the list.
                var s = r.ana.skills[0];
                s.cooldownEnd = r.f.now + 10;
                r.ana.skills[0] = s;
                break;
            case "bar still busy": r.bar.castTimeRemaining = r.f.now + 1; break;
        }
        r.Frame();
        Assert.Equal(interactable, r.Slot(0).button!.interactable);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Bar Wand")]
    public void Without_a_weapon_skill_slot_0_behaves_as_any_other_slot(string? weapon)
    {
        using var r = new BarRig();
        // The parameter tells an empty weapon slot from a wielded wand; both give index -1, so
        // slot 0 reads its bar entry.
        if (weapon != null) r.Wield(BarItems.Wand);
        r.ana.inventory[0] = BarRig.Slot(BarItems.HealthPotion, 3);
        r.ana.skillbar[0].reference = BarItems.HealthPotion.name;
        r.Frame();
        Assert.Equal("hp", r.Slot(0).image!.sprite);
        Assert.Equal("3", r.Slot(0).amountText!.text);

        // With a weapon skill "Slash" would stay in the entry. Here it is looked up as an item, is
        // not found, and the entry and its picture are cleared.
        r.ana.skillbar[0].reference = "Slash";
        r.Frame();
        Assert.Equal("", r.ana.skillbar[0].reference);
        Assert.Equal((Color.clear, (string?)null), (r.Slot(0).image!.color, r.Slot(0).image!.sprite));
    }

    // item on the bar, health, mana -> interactable, cooldown overlay shown
    [Theory]
    [InlineData("Bar Health Potion Sm.", 50, 100, true, true)]
    [InlineData("Bar Health Potion Sm.", 100, 100, false, false)]   // full health: of no use
    [InlineData("Bar AP Potion Sm.", 100, 40, true, true)]
    [InlineData("Bar AP Potion Sm.", 100, 100, false, false)]
    [InlineData("Bar Pet Health Potion", 50, 40, false, false)]     // no active pet
    [InlineData("Inv Test Gem", 50, 40, false, false)]              // no potion
    public void Item_slots_are_usable_while_the_item_helps(string item, int health, int mana, bool interactable, bool overlay)
    {
        using var r = new BarRig();
        // The stack lies in inventory slot 3 while the entry is bar slot 1: the bar finds items by
        // name, not by position.
        r.ana.inventory[3] = BarRig.Slot(ScriptableItem.dict[StableHash.Of(item)], 2);
        r.ana.skillbar[1].reference = item;
        r.ana.health = health;
        r.ana.mana = mana;
        r.Frame();
        var slot = r.Slot(1);
        Assert.Equal(interactable, slot.button!.interactable);
        Assert.Equal(overlay, slot.cooldownOverlay!.activeSelf);
        // An item that is of no use now still shows its amount and keeps its entry, because the
        // player carries it.
        Assert.True(slot.amountOverlay!.activeSelf);
        Assert.Equal("2", slot.amountText!.text);
        Assert.Equal(item, r.ana.skillbar[1].reference);
    }

    [Fact]
    public void Drinking_the_last_potion_shows_nothing_more_and_clears_the_entry_on_the_next_frame()
    {
        using var r = new BarRig();
        r.ana.inventory[0] = BarRig.Slot(BarItems.HealthPotion, 1);
        r.ana.skillbar[2].reference = BarItems.HealthPotion.name;
        r.ana.health = 50;
        r.Frame();
        // A single item shows no amount.
        Assert.False(r.Slot(2).amountOverlay!.activeSelf);
        // Health goes from 50 to 70 by the potion's 20 and the stack falls to 0. The entry still
        // names the potion until the next frame finds none carried.
        r.Slot(2).button!.onClick.Invoke();
        Assert.Equal(70, r.ana.health);
        Assert.Equal(0, r.ana.inventory[0].amount);
        r.Frame();
        Assert.Equal("", r.ana.skillbar[2].reference);
        Assert.False(r.Slot(2).cooldownOverlay!.activeSelf);
    }

    /// <summary>
    /// The buff lasts 10 s, so 2.5 s later 7.5 s remain and the circle stands at 7.5 / 10 = 0.75.
    /// </summary>
    [Fact]
    public void A_potion_on_cooldown_shows_the_remaining_time_and_fraction()
    {
        using var r = new BarRig();
        r.ana.inventory[0] = BarRig.Slot(BarItems.HealthPotion, 5);
        r.ana.skillbar[1].reference = BarItems.HealthPotion.name;
        // Low enough that she is still hurt after the drink, at 30, so full health cannot be what
        // turns the button off at the end.
        r.ana.health = 10;
        r.Frame();
        r.Slot(1).button!.onClick.Invoke();
        r.f.now += 2.5;
        r.Frame();
        var slot = r.Slot(1);
        Assert.True(slot.cooldownOverlay!.activeSelf);
        Assert.Equal("7.5", slot.cooldownText!.text);
        Assert.Equal(0.75f, slot.cooldownCircle!.fillAmount, 4);
        Assert.False(slot.button!.interactable);   // the cooldown buff refuses the use
    }

    [Fact]
    public void The_hot_key_asks_the_server_even_when_the_button_is_off()
    {
        using var r = new BarRig();
        r.ana.inventory[0] = BarRig.Slot(BarItems.HealthPotion, 5);
        r.ana.skillbar[1].reference = BarItems.HealthPotion.name;
        r.Frame();
        Assert.False(r.Slot(1).button!.interactable);   // full health
        // Alpha2 belongs to bar entry 1. The tap comes before the frame because the bar reads the
        // keys while the frame runs.
        r.input.TapKey(KeyCode.Alpha2);
        r.Frame();
        Assert.Equal(4, r.ana.inventory[0].amount);
    }

    /// <summary>
    /// Same potion, health and key as in the test before, where the stack fell to 4. The focused
    /// field is the difference that keeps it at 5.
    /// </summary>
    [Fact]
    public void The_hot_key_does_nothing_while_a_text_field_has_the_keyboard()
    {
        using var r = new BarRig();
        EventSystem.Install(r.f.world);
        var field = UIFactory.CreateInputField(r.f.world, "Field", r.w.canvas.transform, new Vector2(100, 20));
        r.ana.inventory[0] = BarRig.Slot(BarItems.HealthPotion, 5);
        r.ana.skillbar[1].reference = BarItems.HealthPotion.name;
        r.Frame();
        field.ActivateInputField();
        r.input.TapKey(KeyCode.Alpha2);
        r.Frame();
        Assert.Equal(5, r.ana.inventory[0].amount);
    }

    [Fact]
    public void Skills_and_items_the_player_does_not_carry_are_cleared_from_the_bar()
    {
        using var r = new BarRig();
        // Strike is in her skill list and is cleared all the same: apart from the weapon skill,
        // entries hold items or QuickLoot.
        r.ana.skillbar[1].reference = BarItems.Strike.name;   // dragged from the skills window
        r.ana.skillbar[2].reference = Gem.name;               // no longer carried
        r.ana.skillbar[3].reference = UISkillbar.QuickLoot;
        r.Frame();
        // without a weapon skill slot 0 is an ordinary slot, and "Slash" is no item either
        Assert.Equal(["", "", "", UISkillbar.QuickLoot], r.ana.skillbar.Select(e => e.reference));
        // A cleared slot must not keep a click handler, or it would act for an entry that is gone.
        Assert.Equal(0, r.Slot(1).button!.onClick.listenerCount);
    }

    /// <summary>
    /// Places a dead monster at x with the given gold and stacks, and switches its object on before
    /// handing it over.
    /// </summary>
    static Tolvenmark.Game.World.Monster Corpse(BarRig r, float x, long gold, params ItemSlot[] loot)
    {
        var m = r.f.Corpse(gold, new Vector2(x, 0), loot);
        m.gameObject.SetActive(true);
        return m;
    }

    [Theory]
    [InlineData(1.7f, 10, true)]    // its box reaches into the circle of 1.3
    [InlineData(1.9f, 10, false)]   // wholly outside
    [InlineData(1f, 0, false)]      // nothing left to take
    public void Quick_loot_is_offered_for_a_dead_monster_with_loot_whose_collider_reaches_the_circle(float x, long gold, bool offered)
    {
        using var r = new BarRig();
        r.ana.skillbar[3].reference = UISkillbar.QuickLoot;
        Corpse(r, x, gold);
        r.Frame();
        var slot = r.Slot(3);
        Assert.Equal(offered, slot.button!.interactable);
        Assert.Equal(r.bar.lootImage, slot.image!.sprite);
        // Quick loot leaves the overlay off even when it is offered, unlike a usable potion.
        Assert.False(slot.cooldownOverlay!.activeSelf);
    }

    [Fact]
    public void Quick_loot_takes_the_gold_and_each_stack_that_fits_and_warns_for_the_rest()
    {
        using var r = new BarRig();
        r.ana.skillbar[3].reference = UISkillbar.QuickLoot;
        // Every inventory slot is taken, so loot fits only by stacking. The gems join the 5
        // already there, 5 + 2 + 3 = 10, while the sword finds no place, stays on the corpse and
        // brings up the warning.
        for (int i = 0; i < r.ana.inventory.Count; i++) r.ana.inventory[i] = BarRig.Slot(Rock, 10);
        r.ana.inventory[0] = BarRig.Slot(Gem, 5);
        var m = Corpse(r, 1, 30, BarRig.Slot(Gem, 2), BarRig.Slot(Gem, 3), BarRig.Slot(Sword));
        r.Frame();
        r.Slot(3).button!.onClick.Invoke();
        Assert.Equal(30, r.ana.gold);
        Assert.Equal(10, r.ana.inventory[0].amount);   // both gem stacks went onto her stack of 5
        Assert.Equal(1, m.inventory.Count(s => s.amount > 0));
        Assert.True(r.bar.textPanel!.activeSelf);
        Assert.Equal(UISkillbar.InventoryFullText, r.bar.tmpMsg!.text);
        Assert.Equal(Color.red, r.bar.tmpMsg.color);
    }

    /// <summary>
    /// A frame lasts 0.02 s, so 150 frames are 3 s and 110 are 2.2 s. The first message's timer
    /// runs out at 5 s and hides the panel although the second message is just over 2 s old; a new
    /// message does not restart a running timer.
    /// </summary>
    [Fact]
    public void Each_temporary_message_hides_the_panel_five_seconds_after_its_own_start()
    {
        using var r = new BarRig();
        r.bar.ShowTempMessage("first");
        for (int i = 0; i < 150; i++) r.Frame();   // 3 s
        r.bar.ShowTempMessage("second");
        for (int i = 0; i < 110; i++) r.Frame();   // 5.2 s after the first
        Assert.False(r.bar.textPanel!.activeSelf);
        Assert.Equal("", r.bar.tmpMsg!.text);
    }
}

[Collection(PlayerRegistries.Name)]
public class CombatButtonTests
{
    /// <summary>
    /// Differs from a click on the weapon slot in both flags: the state is not ignored and the
    /// request is not marked as coming from the bar. The index is 1 although the test wields no
    /// weapon.
    /// </summary>
    [Fact]
    public void The_attack_button_requests_skill_1_on_the_target_without_ignoring_the_state()
    {
        using var r = new BarRig();
        var attack = UIAttackButton.Create(r.f.world, r.w.canvas);
        var calls = new List<(int, bool, Entity?, bool)>();
        // The button has its own delegate, so the rig's recorder does not see these requests.
        attack.useSkill = (p, i, ignore, e, fromBar) => calls.Add((i, ignore, e, fromBar));
        var target = r.f.Spawn("Bo");
        r.ana.target = target;
        r.Frame();
        Assert.True(attack.panel!.activeSelf);
        attack.ButtonAttack!.onClick.Invoke();
        Assert.Equal([(1, false, (Entity?)target, false)], calls);
        Assert.Equal(0, attack.ButtonHealth!.onClick.listenerCount);
    }

    // weapon, ammunition slot, inventory arrows -> shown, text, sprite
    [Theory]
    [InlineData("Inv Test Bow", 7, 5, true, "12", "Icons/icon_arrows_1")]
    [InlineData("Inv Test Bow", 0, 5, true, "5", "Icons/icon_arrows_1")]
    [InlineData("Inv Test Mortar", 7, 5, true, "0", "Icons/icon_mortar_1")]    // a ranged weapon without ammunition shows 0
    [InlineData("Inv Test Sword", 7, 5, false, "0", null)]
    [InlineData("Bar Syringe", 7, 5, false, "0", null)]
    [InlineData(null, 7, 5, false, "0", null)]
    public void The_ammunition_counter_counts_the_inventory_and_the_ammunition_slot_of_a_ranged_weapon(string? weapon, int worn, int carried, bool shown, string text, string? sprite)
    {
        using var r = new BarRig();
        var ammo = UIAmmoInfo.Create(r.f.world, r.w.canvas);
        if (weapon != null) r.Wield(ScriptableItem.dict[StableHash.Of(weapon)]);
        // Equipment index 8 is the ammunition slot. Its count is added to the arrows in the
        // inventory: 7 + 5 = 12, or 5 when it is empty.
        if (worn > 0) r.ana.equipment[8] = BarRig.Slot(Arrows, worn);
        r.ana.inventory[2] = BarRig.Slot(Arrows, carried);
        r.Frame();
        Assert.Equal(shown, ammo.panel!.activeSelf);
        Assert.Equal(text, ammo.ammoText!.text);
        // A hidden counter's sprite is left unchecked; those rows carry null.
        if (shown) Assert.Equal(sprite, ammo.ammoImage!.sprite);
    }

    /// <summary>
    /// Builds the back control with stand-alone objects for the panels it manages. The caller has
    /// to dispose the returned rig.
    /// </summary>
    static (BarRig r, UIBackButton back, GameObject[] resets, GameObject bar, GameObject map, GameObject inventory) Back()
    {
        var r = new BarRig();
        var back = UIBackButton.Create(r.f.world, r.w.canvas);
        GameObject Panel(string name) => r.f.world.CreateObject(name);
        // The assignment below picks from this array by position, so a change of order here has to
        // be repeated there.
        var resets = new[] { Panel("Trading"), Panel("TradingDescription"), Panel("Option"), Panel("InventoryDescription"), Panel("Chat"), Panel("Loot"), Panel("Missions") };
        (back.PanelTrading, back.PanelTradingDescription, back.PanelOption, back.PanelInventoryDescription, back.PanelChat, back.PanelLoot, back.PanelMissions) =
            (resets[0], resets[1], resets[2], resets[3], resets[4], resets[5], resets[6]);
        var bar = Panel("OptionButton");
        var map = Panel("Map");
        var inventory = Panel("Inventory");
        // Starts hidden, so the back test can see the click bring it back.
        inventory.SetActive(false);
        back.PanelOptionButton = bar;
        back.mapPanel = map;
        back.PanelInventory = inventory;
        return (r, back, resets, bar, map, inventory);
    }

    [Theory]
    // back control shown, menu bar shown -> menu bar, map shown after the frame
    [InlineData(true, true, false, false)]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, true)]
    public void The_menu_bar_and_the_back_control_never_show_together(bool backShown, bool barShown, bool barAfter, bool mapAfter)
    {
        var (r, back, _, bar, map, _) = Back();
        using var _r = r;
        back.panel!.SetActive(backShown);
        bar.SetActive(barShown);
        // After the frame the menu bar is the opposite of the back control. The map goes off only
        // in the row where this frame takes the menu bar away; with the bar already hidden, it
        // stays on.
        r.Frame();
        Assert.Equal((barAfter, mapAfter), (bar.activeSelf, map.activeSelf));
    }

    [Fact]
    public void Back_closes_the_pages_brings_back_inventory_and_menu_bar_and_removes_the_marker()
    {
        var (r, back, resets, bar, _, inventory) = Back();
        using var _r = r;
        back.panel!.SetActive(true);
        r.ana.indicator = r.f.world.CreateObject("indicator");
        // With the back control shown, this frame hides the menu bar, so the click has something
        // to bring back.
        r.Frame();
        back.ButtonBack!.onClick.Invoke();
        // No frame follows the click, so the handler itself has to close the pages, restore the
        // inventory and menu bar, and clear the indicator.
        Assert.All(resets, p => Assert.False(p.activeSelf));
        Assert.False(back.panel.activeSelf);
        Assert.True(inventory.activeSelf);
        Assert.True(bar.activeSelf);
        Assert.Null(r.ana.indicator);
    }
}
