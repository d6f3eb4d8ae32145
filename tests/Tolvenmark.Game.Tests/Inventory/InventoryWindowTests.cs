/*
 * Drives the inventory, equipment, character and loot windows through their buttons, then reads
 * back what they show and what happens to the local player, Ana. WindowFixture builds the world,
 * canvas and preferences and makes Ana the static local player; an Open helper or the test body
 * then creates one window on it. A typical test changes Ana's state, calls Frame so the window
 * picks the change up, clicks with onClick.Invoke and checks the widgets or Ana. Since the local
 * player is process-wide, the test classes share one collection, which keeps xUnit from running
 * them in parallel. Two loot tests skip the window and call the loot code directly.
 */
namespace Tolvenmark.Game.Tests.Inventory;

using System.Numerics;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Windows.Inventory;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Client.Windows;
using Tolvenmark.Game.Tests.Player;
using static Tolvenmark.Game.Tests.Inventory.InvItems;

/// <summary>The windows on a host: Ana is the local player and her commands run at once.</summary>
public sealed class WindowFixture : IDisposable
{
    public readonly InventoryFixture f = new();
    public readonly Canvas canvas;
    /// <summary>
    /// A fresh GUID gives each fixture its own file, so skill bar entries saved by one test cannot
    /// leak into the next.
    /// </summary>
    public readonly string preferencesPath = Path.Combine(Path.GetTempPath(), "tolvenmark-inv-" + Guid.NewGuid().ToString("N") + ".json");

    public WindowFixture()
    {
        canvas = UIFactory.CreateCanvas(f.world);
        // The windows save through this service, and the skill bar test reads the saved entry back
        // from it.
        f.world.SetService(new Preferences(preferencesPath));
        // Static state: the next fixture overwrites it, so two fixtures must not be in use at the
        // same time.
        Player.localPlayer = f.ana;
    }

    public Player ana => f.ana;

    /// <summary>
    /// Advances the world by 0.02 seconds. Changes made straight to Ana's fields reach the widgets
    /// through this step, so call it between arranging and checking.
    /// </summary>
    public void Frame() => f.world.Step(0.02f);

    /// <summary>
    /// Deleting works even if no preference was ever written, because File.Delete accepts a missing
    /// file.
    /// </summary>
    public void Dispose()
    {
        f.Dispose();
        File.Delete(preferencesPath);
    }
}

[Collection(PlayerRegistries.Name)]
public class InventoryWindowTests
{
    /// <summary>
    /// Shows the panel, since the refresh tests need it visible. The caller owns the returned
    /// fixture and must dispose it, which the tests do with "using var _ = w".
    /// </summary>
    static (WindowFixture w, UIInventory ui) Open()
    {
        var w = new WindowFixture();
        var ui = UIInventory.Create(w.f.world, w.canvas);
        ui.panel!.SetActive(true);
        return (w, ui);
    }

    /// <summary>
    /// Relies on the content's children being in inventory order, so child i shows inventory[i].
    /// Tests call it after a first Frame, when the slots have been filled in.
    /// </summary>
    static UIInventorySlot SlotOf(UIInventory ui, int i) => ui.content!.GetChild(i).gameObject.GetComponent<UIInventorySlot>()!;

    [Fact]
    public void Slots_follow_the_inventory_filled_ones_draggable_refused_ones_marked()
    {
        var (w, ui) = Open();
        using var _ = w;
        // Three slots cover three cases: a usable stack of 3, a single item Ana's level refuses,
        // and slot 2 left empty.
        w.ana.inventory[0] = Slot(Gem, 3);
        w.ana.inventory[1] = Slot(Ring);   // level 30 needed
        w.ana.gold = 42;
        w.Frame();
        Assert.Equal(15, ui.content!.childCount);
        var gem = SlotOf(ui, 0);
        Assert.True(gem.dragAndDropable!.dragable);
        // The drag object's name carries the slot index as text, so slot 0 must be named "0".
        Assert.Equal("0", gem.dragAndDropable.gameObject.name);
        Assert.Equal("3", gem.amountText!.text);
        Assert.True(gem.amountOverlay!.activeSelf);
        Assert.False(gem.NotAvail!.activeSelf);
        Assert.True(SlotOf(ui, 1).NotAvail!.activeSelf);
        // A single item hides the amount overlay, while the stack of 3 above shows it.
        Assert.False(SlotOf(ui, 1).amountOverlay!.activeSelf);
        var empty = SlotOf(ui, 2);
        Assert.False(empty.dragAndDropable!.dragable);
        Assert.Null(empty.image!.sprite);
        Assert.Equal("42", ui.goldText!.text);
    }

    [Fact]
    public void Empty_slots_and_the_trash_draw_no_blank_square_and_the_trash_shows_a_bin_not_its_item()
    {
        var (w, ui) = Open();
        using var _ = w;
        w.ana.inventory[0] = Slot(Gem, 3);
        w.Frame();
        // Guards the premise: without an empty slot beside the gem, the blank image check below
        // would pass without testing one.
        Assert.True(w.ana.inventory.Count > 1 && w.ana.inventory[1].amount == 0);
        // Discarded through the window's buttons, the gem lands in the trash; the slot still shows the bin.
        SlotOf(ui, 0).button!.onClick.Invoke();
        ui.DiscardButton!.onClick.Invoke();
        ui.DiscardYesButton!.onClick.Invoke();
        w.Frame();
        // Confirms that the trash really holds the 3 gems, so the bin sprite checked below is not
        // just the look of an empty trash.
        Assert.Equal(3, w.ana.trash.amount);
        Assert.Empty(BlankImages.In(ui.panel!));
        Assert.Equal(UIInventory.TrashSprite, ui.trashImage!.sprite);
    }

    [Fact]
    public void Hidden_inventory_empties_and_hides_the_warning()
    {
        var (w, ui) = Open();
        using var _ = w;
        // Puts a warning on screen first, so that the checks see it being cleared and not merely
        // absent.
        ui.WarningPanel!.SetActive(true);
        ui.WarningText!.text = "careful";
        ui.panel!.SetActive(false);
        w.Frame();
        Assert.Equal("", ui.WarningText.text);
        Assert.False(ui.WarningText.enabled);
        Assert.False(ui.WarningPanel.activeSelf);
    }

    [Fact]
    public void A_weapon_seven_seconds_before_the_change_wait_ends_cannot_be_equipped_yet()
    {
        var (w, ui) = Open();
        using var _ = w;
        w.ana.inventory[0] = Slot(Sword);
        // The wait is measured on the fixture's clock. With the end at now + 7 the label must read
        // 00m:07s, in two-digit minutes and seconds on a second line after \r\n.
        w.ana.weaponChangeTimeEnd = w.f.now + 7;
        w.Frame();
        SlotOf(ui, 0).button!.onClick.Invoke();
        w.Frame();
        Assert.True(ui.PanelDescription!.activeSelf);
        Assert.False(ui.EquipButton!.interactable);
        Assert.Equal("Equip/Use\r\n00m:07s left", InventoryWindowParts.LabelOf(ui.EquipButton)!.text);

        // Moves the clock one second past the end (7 - 8 = -1), so the next Frame must enable the
        // button and drop the countdown line.
        w.f.now += 8;
        w.Frame();
        Assert.True(ui.EquipButton.interactable);
        Assert.Equal("Equip/Use", InventoryWindowParts.LabelOf(ui.EquipButton)!.text);
    }

    [Fact]
    public void Discard_follows_the_item_shown_and_yes_sends_it_to_the_trash()
    {
        var (w, ui) = Open();
        using var _ = w;
        w.ana.inventory[0] = Slot(Gem, 2);
        w.ana.inventory[1] = Slot(Rock);
        w.Frame();
        SlotOf(ui, 0).button!.onClick.Invoke();
        Assert.True(ui.DiscardButton!.interactable);
        // No Frame runs between this click and the check, so the click itself must update the
        // discard button. The gem can be discarded and the rock cannot.
        SlotOf(ui, 1).button!.onClick.Invoke();
        Assert.False(ui.DiscardButton.interactable);

        // Selects the gem again, because discarding acts on the item shown last and that was the
        // rock.
        SlotOf(ui, 0).button!.onClick.Invoke();
        ui.DiscardButton.onClick.Invoke();
        Assert.True(ui.DiscardPanel!.activeSelf);
        // The command runs at once, so the trash and the emptied slot can be checked without a
        // Frame. The whole stack of 2 moves, and the description closes with it.
        ui.DiscardYesButton!.onClick.Invoke();
        Assert.Equal(2, w.ana.trash.amount);
        Assert.Equal(0, w.ana.inventory[0].amount);
        Assert.False(ui.PanelDescription!.activeSelf);
    }

    /// <summary>
    /// The potion's kind picks the skill bar entry: the mana potion goes to 1, the pet and health
    /// potions both go to 2.
    /// </summary>
    [Theory]
    [InlineData("Inv Test Mana Potion", 1)]
    [InlineData("Inv Test Pet Potion", 2)]
    [InlineData("Inv Test Health Potion", 2)]
    public void Equip_use_puts_a_potion_on_the_skill_bar_without_drinking_it(string potion, int entry)
    {
        var (w, ui) = Open();
        using var _ = w;
        // Items are looked up by the stable hash of their name, which lets the theory pass plain
        // strings.
        w.ana.inventory[0] = Slot(ScriptableItem.dict[Tolvenmark.Engine.StableHash.Of(potion)], 3);
        // Health of 50 would show a change if the potion were drunk; it must stay 50, and the
        // stack must stay at 3.
        w.ana.health = 50;
        w.Frame();
        SlotOf(ui, 0).button!.onClick.Invoke();
        ui.EquipButton!.onClick.Invoke();
        Assert.Equal(potion, w.ana.skillbar[entry].reference);
        Assert.Equal(3, w.ana.inventory[0].amount);
        Assert.Equal(50, w.ana.health);
        // The entry is also saved under the character's name plus the entry number, for example
        // Ana_skillbar_1 for the mana potion.
        Assert.Equal(potion, w.f.world.GetService<Preferences>()!.GetString("Ana_skillbar_" + entry));
    }

    [Fact]
    public void Equip_use_of_equipment_wears_it()
    {
        var (w, ui) = Open();
        using var _ = w;
        w.ana.inventory[0] = Slot(Helmet);
        w.Frame();
        SlotOf(ui, 0).button!.onClick.Invoke();
        ui.EquipButton!.onClick.Invoke();
        // Index 3 is the head slot, the same index the equipment window tests use for the helmet.
        Assert.Equal("Helmet:1", w.f.Worn()[3]);
        Assert.False(ui.PanelDescription!.activeSelf);
    }
}

[Collection(PlayerRegistries.Name)]
public class EquipmentAndCharacterWindowTests
{
    static (WindowFixture w, UIEquipment ui) Open()
    {
        var w = new WindowFixture();
        var ui = UIEquipment.Create(w.f.world, w.canvas);
        ui.panel!.SetActive(true);
        return (w, ui);
    }

    /// <summary>
    /// Sixty is the first size without the offer: 45 still shows the button, 60 hides it and makes
    /// it unclickable.
    /// </summary>
    [Theory]
    [InlineData(15, true)]
    [InlineData(45, true)]
    [InlineData(60, false)]
    public void The_slot_purchase_is_offered_below_sixty_slots(int size, bool offered)
    {
        var (w, ui) = Open();
        using var _ = w;
        // Sets the size field and adds no slots to the list, so the window has to decide by
        // inventorySize.
        w.ana.inventorySize = size;
        w.Frame();
        Assert.Equal(offered, ui.increaseInvButton!.gameObject.activeSelf);
        Assert.Equal(offered, ui.increaseInvButton.interactable);
    }

    [Fact]
    public void Too_few_emeralds_shows_the_popup_and_keeps_the_confirmation()
    {
        var (w, ui) = Open();
        using var _ = w;
        // The emerald balance is held in coins, and 249 does not cover the purchase.
        w.ana.coins = 249;
        w.Frame();
        ui.increaseInvButton!.onClick.Invoke();
        ui.increaseYesButton!.onClick.Invoke();
        Assert.True(ui.uiPopup!.panel!.activeSelf);
        Assert.Equal(UIEquipment.NeedEmeraldsText, ui.uiPopup.messageText!.text);
        // A refused purchase leaves the confirmation open and the 249 coins unspent.
        Assert.True(ui.increaseConfirmPanel!.activeSelf);
        Assert.Equal(249, w.ana.coins);
    }

    [Fact]
    public void An_emptied_equipment_slot_shows_its_category_not_the_item_it_held_nor_a_blank_square()
    {
        var (w, ui) = Open();
        using var _ = w;
        // The helmet has to be drawn for a frame first. A slot that started out empty could not
        // reveal a sprite left over from the earlier item.
        w.ana.equipment[3] = Slot(Helmet);
        w.Frame();
        var head = ui.SlotFor("Head")!;
        Assert.Equal(Helmet.image, head.image!.sprite);

        w.ana.equipment[3] = default;
        w.Frame();
        Assert.NotEqual(Helmet.image, head.image.sprite);
        Assert.True(head.categoryOverlay!.activeSelf);
        Assert.Empty(BlankImages.In(ui.panel!));
    }

    /// <summary>
    /// A mortar or a bow greys the shield slot, and a sword greys the ammunition slot. The bow
    /// keeps its ammunition slot, and the head slot ignores the weapon.
    /// </summary>
    [Theory]
    [InlineData("Inv Test Mortar", "Shield", true)]
    [InlineData("Inv Test Bow", "Shield", true)]
    [InlineData("Inv Test Sword", "Shield", false)]
    [InlineData("Inv Test Sword", "Ammo", true)]
    [InlineData("Inv Test Bow", "Ammo", false)]
    [InlineData("Inv Test Mortar", "Head", false)]
    public void Shield_and_ammunition_slots_grey_out_by_the_weapon_type(string weapon, string category, bool greyed)
    {
        var (w, ui) = Open();
        using var _ = w;
        w.ana.equipment[0] = Slot(ScriptableItem.dict[Tolvenmark.Engine.StableHash.Of(weapon)]);
        // Shield, arrows and helmet are all in place, so a grey slot can come from the weapon
        // alone and not from the slot being empty.
        w.ana.equipment[6] = Slot(Shield);
        w.ana.equipment[8] = Slot(Arrows, 30);
        w.ana.equipment[3] = Slot(Helmet);
        w.Frame();
        var slot = ui.SlotFor(category)!;
        Assert.Equal(greyed ? UIEquipment.GreyedColor : Tolvenmark.Engine.Rendering.Color.white, slot.image!.color);
        // The category overlay is the opposite of grey: it stays visible on a usable slot even
        // while that slot holds an item.
        Assert.Equal(!greyed, slot.categoryOverlay!.activeSelf);
        if (greyed) Assert.False(slot.strOverlay!.activeSelf);
    }

    [Fact]
    public void Strength_shows_damage_for_weapons_defence_for_the_rest_and_hides_at_zero()
    {
        var (w, ui) = Open();
        using var _ = w;
        w.ana.equipment[0] = Slot(Sword);
        // The cap stands for the zero case: it is worn, yet its strength overlay must be hidden
        // rather than read "0".
        w.ana.equipment[3] = Slot(Cap);
        w.ana.equipment[6] = Slot(Shield);
        w.Frame();
        Assert.Equal("7", ui.weaponSlot!.strText!.text);
        Assert.Equal("4", ui.shieldSlot!.strText!.text);
        Assert.Equal("Shield", ui.shieldSlot.categoryText!.text);
        Assert.False(ui.headSlot!.strOverlay!.activeSelf);
        // A worn weapon cannot be dragged out of this window, and neither can the empty feet slot.
        Assert.False(ui.weaponSlot.dragAndDropable!.dragable);
        Assert.False(ui.feetSlot!.dragAndDropable!.dragable);
        Assert.Equal(ui.ammoDefaultSprite, ui.ammoSlot!.image!.sprite);
    }

    /// <summary>
    /// 500 is the cap for one attribute: 499 still allows a click, 500 does not, and a full
    /// attribute leaves the other one's button on.
    /// </summary>
    [Theory]
    [InlineData(10, 499, 0, true, true)]
    [InlineData(10, 500, 0, false, true)]
    [InlineData(10, 0, 500, true, false)]
    public void Attribute_buttons_need_points_and_stop_at_500(int level, long accuracy, int block, bool accuracyOn, bool blockOn)
    {
        using var w = new WindowFixture();
        var ui = UICharacterInfo.Create(w.f.world, w.canvas);
        ui.panel!.SetActive(true);
        // Level 1100 leaves plenty of points even with 500 spent (1100 - 500 = 600), so a disabled
        // button here can come from the cap alone.
        w.ana.level = 1100;
        w.ana.accuracy = accuracy;
        w.ana.blockRange = block;
        _ = level;
        w.Frame();
        Assert.True(ui.damageButton!.interactable);
        Assert.Equal(accuracyOn, ui.accuracyButton!.interactable);
        Assert.Equal(blockOn, ui.blockButton!.interactable);

        // Spent points are counted against the level, so a level equal to accuracy plus block
        // leaves zero. With 499 and 0 the level becomes 499.
        w.ana.level = (int)accuracy + block;  // no points left
        w.Frame();
        Assert.False(ui.damageButton.interactable);
        Assert.False(ui.energyButton!.interactable);

        ui.accuracyInfoButton!.onClick.Invoke();
        Assert.Equal(UICharacterInfo.AccuracyInfo, ui.uiPopup!.messageText!.text);
    }

    [Fact]
    public void Attribute_button_spends_a_point()
    {
        using var w = new WindowFixture();
        var ui = UICharacterInfo.Create(w.f.world, w.canvas);
        ui.panel!.SetActive(true);
        w.Frame();
        Assert.Equal("20", ui.spendableText!.text);
        ui.staminaButton!.onClick.Invoke();
        // The click reaches Ana at once through her command, so no Frame is needed before the
        // check.
        Assert.Equal(1, w.ana.stamina);
    }
}

[Collection(PlayerRegistries.Name)]
public class LootWindowTests
{
    /// <summary>
    /// Leaves showing to the tests, which set Ana's target first and then call Show.
    /// </summary>
    static (WindowFixture w, UILoot ui) Open()
    {
        var w = new WindowFixture();
        var ui = UILoot.Create(w.f.world, w.canvas);
        return (w, ui);
    }

    [Fact]
    public void Creating_the_window_registers_it()
    {
        var (w, ui) = Open();
        using var _ = w;
        Assert.Same(ui, UILoot.singleton);
    }

    [Fact]
    public void Gold_is_shown_with_the_equipment_loot_bonus()
    {
        var (w, ui) = Open();
        using var _ = w;
        // The bonus is read from worn equipment, so 100 gold is shown as 100 x 1.25 = 125.
        w.ana.equipment[3] = Slot(Helmet);  // 0.25
        var m = w.f.Corpse(100, new Vector2(1, 0));
        w.ana.target = m;
        ui.Show();
        w.Frame();
        Assert.True(ui.goldSlot!.activeSelf);
        Assert.Equal("125", ui.goldText!.text);
    }

    [Fact]
    public void No_gold_and_two_stacks_show_two_rows_and_loot_all_takes_them()
    {
        var (w, ui) = Open();
        using var _ = w;
        // Zero gold hides the gold row, leaving two item rows for two different stacks.
        var m = w.f.Corpse(0, new Vector2(1, 0), Slot(Gem, 2), Slot(Rock, 1));
        w.ana.target = m;
        ui.Show();
        w.Frame();
        Assert.False(ui.goldSlot!.activeSelf);
        Assert.Equal(2, ui.content!.childCount);
        Assert.True(ui.LootAllButton!.interactable);
        ui.LootAllButton.onClick.Invoke();
        Assert.Equal(["Gem:2", "Rock:1"], w.f.Bag().Take(2).ToArray());
        w.Frame();  // nothing left: the window closes and the target goes
        Assert.False(ui.panel!.activeSelf);
        Assert.Null(w.ana.target);
    }

    [Fact]
    public void Two_stacks_of_one_item_both_name_the_first()
    {
        using var f = new InventoryFixture();
        var m = f.Corpse(0, default, Slot(Rock), Slot(Gem, 2), Slot(Gem, 3));
        // The index is that of the first slot holding the same item, not the row's own slot: rock
        // gives 0, and both gem stacks give 1 although the second lies in slot 2.
        Assert.Equal([0, 1, 1], UILoot.EntriesOf(m).Select(e => e.index));
    }

    [Fact]
    public void A_stack_that_does_not_fit_disables_its_row_and_says_inventory_full()
    {
        var (w, ui) = Open();
        using var _ = w;
        // Fills all 15 slots with rocks, so the gems find neither a free slot nor a stack to join.
        for (int i = 0; i < 15; i++) w.ana.inventory[i] = Slot(Rock);
        var m = w.f.Corpse(0, new Vector2(1, 0), Slot(Gem, 2));
        w.ana.target = m;
        ui.Show();
        w.Frame();
        var row = ui.content!.GetChild(0).gameObject.GetComponent<UILootSlot>()!;
        Assert.False(row.button!.interactable);
        // Loot all can still be clicked when nothing fits; it answers with the message, and the
        // corpse keeps its 2 gems.
        ui.LootAllButton!.onClick.Invoke();
        Assert.True(ui.textPanel!.activeSelf);
        Assert.Equal(UILoot.InventoryFullText, ui.tmpMsg!.text);
        Assert.Equal(2, m.inventory[0].amount);
    }

    /// <summary>
    /// Each row isolates one cause: at distance 10 Ana is alive but too far off, at distance 1 she
    /// is near but dead.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]  // walked away from the corpse
    [InlineData(1f, true)]    // dead, with a living player targeted
    public void Walking_away_or_dying_closes_clears_the_target_and_removes_the_marker(float x, bool dead)
    {
        var (w, ui) = Open();
        using var _ = w;
        var m = w.f.Corpse(10, new Vector2(x, 0));
        // The dead case targets Bo rather than the corpse, so closing must clear whatever target
        // Ana has.
        w.ana.target = dead ? w.f.Spawn("Bo") : m;
        w.ana.indicator = w.f.world.CreateObject("indicator");
        if (dead) w.ana.state = Player.Dead;
        ui.Show();
        w.Frame();
        Assert.False(ui.panel!.activeSelf);
        Assert.Null(w.ana.target);
        Assert.Null(w.ana.indicator);
    }

    [Fact]
    public void The_close_button_keeps_the_target()
    {
        var (w, ui) = Open();
        using var _ = w;
        var m = w.f.Corpse(10, new Vector2(1, 0));
        w.ana.target = m;
        ui.Show();
        // No Frame follows, so the button itself hides the panel. Unlike walking away, it must
        // leave the target set.
        ui.closeButton!.onClick.Invoke();
        Assert.False(ui.panel!.activeSelf);
        Assert.Same(m, w.ana.target);
    }

    [Fact]
    public void Quick_loot_takes_gold_and_every_stack()
    {
        using var f = new InventoryFixture();
        var m = f.Corpse(7, default, Slot(Gem, 2), Slot(Gem, 3), Slot(Rock));
        UILootQuick.TakeAll(f.ana, m);
        Assert.Equal(7, f.ana.gold);
        // The two gem stacks merge in the bag, 2 + 3 = 5, and the rock takes the next slot.
        Assert.Equal(["Gem:5", "Rock:1"], f.Bag().Take(2).ToArray());
        Assert.False(m.HasLoot());
    }
}
