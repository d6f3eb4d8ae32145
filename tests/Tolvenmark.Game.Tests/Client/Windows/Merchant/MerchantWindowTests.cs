/*
 * Checks the buying, selling, teleport and pet restore pages of the merchant window by clicking
 * its controls and reading what it displays and what the player then owns. MerchantWares enters
 * extra item templates into the shared dictionary, and Rig puts most of them on sale, opens the
 * window and advances the world one step, so a test begins with filled lists. Tests change gold,
 * distance or bag, step again where the window has to refresh, and click. The selection lives in
 * buyIndex and sellIndex, where -1 means none.
 */
namespace Tolvenmark.Game.Tests.Client.Windows.Merchant;

using System.Runtime.CompilerServices;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Client.Windows.Inventory;
using Tolvenmark.Game.Client.Windows.Merchant;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Game.Tests.Store;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>Wares of the merchant window tests, besides the shop's herb (10 a stack, 40 gold) and sword (1, 100 gold).</summary>
public static class MerchantWares
{
    /// <summary>
    /// At 100 gold each, a purse under 2000 runs out before the stack of 20 does, so gold sets the
    /// slider maximum: 250 gold allow 2.
    /// </summary>
    public static readonly ScriptableItem Bundle = Item(new ScriptableItem { maxStack = 20, buyPrice = 100, sellPrice = 10, sellable = true, image = "Icons/items/icon_arrows_1" }, "MW Bundle");
    public static readonly WeaponItem Blade = Item(new WeaponItem { maxStack = 1, buyPrice = 50, sellPrice = 5, sellable = true, category = "WeaponSword" }, "MW Blade");
    /// <summary>
    /// One piece costs more than int.MaxValue, 2,147,483,647, so an amount of 1 is enough to pass
    /// the 32-bit limit.
    /// </summary>
    public static readonly ScriptableItem Crown = Item(new ScriptableItem { maxStack = 1, buyPrice = 3_000_000_000, sellable = true }, "MW Crown");
    public static readonly PetItem Whistle = Item(new PetItem { maxStack = 1, sellPrice = 20, sellable = true, revivePrice = 300, image = "Icons/items/icon_whistle_pet" }, "MW Whistle");

    /// <summary>
    /// Returns the template with its own type, so that Blade stays a WeaponItem and Whistle a
    /// PetItem. Enter later hashes the name set here.
    /// </summary>
    static T Item<T>(T t, string name) where T : ScriptableItem { t.SetName(name); return t; }

    /// <summary>A whistle whose pet has the stored health (the template names no creature to read a maximum from).</summary>
    public static Item Pet(int health) => new() { hash = StableHash.Of(Whistle.name), summonedHealth = health, summonedLevel = 1 };

#pragma warning disable CA2255
    /// <summary>
    /// Runs when the test module is initialised, before the tests. An Item made by Pet identifies
    /// its template by hash alone, so the template has to be in ScriptableItem.dict by then. The
    /// indexer overwrites an existing entry instead of throwing.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Enter()
    {
        foreach (var i in new ScriptableItem[] { Bundle, Blade, Crown, Whistle }) ScriptableItem.dict[StableHash.Of(i.name)] = i;
    }
}

/// <summary>
/// The merchant window on Ana's server-side player as the local player, so that the commands it
/// sends run at once and their effect shows the request. Talon sells herbs, swords and the test wares.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class MerchantWindowTests
{
    sealed class Rig : IDisposable
    {
        public readonly NpcWorld f = new();
        public readonly UINpcTrading w;
        public readonly UINpcDialogue dialogue;
        public PlayerComponent ana => f.ana;

        /// <summary>
        /// Sale list, gold and local player are set before the step, because that step fills the
        /// rows and texts the tests read. The dialogue comes before the trading window, which takes
        /// it as an argument. The panel is created hidden, hence the explicit opening.
        /// </summary>
        public Rig(long gold = 1000)
        {
            // The null entry leaves a gap at index 2, to show that the window copes with an empty
            // ware and still gives it a row. Herb is 0, Sword 1, Bundle 3, Blade 4 and Crown 5.
            f.npc.saleItems = [ShopTemplates.Herb, ShopTemplates.Sword, null!, MerchantWares.Bundle, MerchantWares.Blade, MerchantWares.Crown];
            f.ana.gold = gold;
            PlayerComponent.localPlayer = f.ana;
            var canvas = UIFactory.CreateCanvas(f.world);
            dialogue = UINpcDialogue.Create(f.world, canvas);
            w = UINpcTrading.Create(f.world, canvas, dialogue);
            w.panel!.SetActive(true);
            Step();
        }

        public void Step() => f.world.Step(0.02f);

        /// <summary>
        /// Gives the position in the sale list with the empty entry counted, which is also the row
        /// number: Bundle gives 3. A template that is not on sale gives -1, which is no valid row.
        /// </summary>
        public int Ware(ScriptableItem template) => Array.IndexOf(f.npc.saleItems, template);

        public UINpcTradingSlot BuyRow(int i) => w.BuyContent!.GetChild(i).gameObject.GetComponent<UINpcTradingSlot>()!;
        public UIInventorySlot SellRow(int i) => w.SellContent!.GetChild(i).gameObject.GetComponent<UIInventorySlot>()!;

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// Builds the window without Rig, which would already have opened the panel. Create hands its
    /// panel to the dialogue, so ShowTrading opens that same object.
    /// </summary>
    [Fact]
    public void The_window_registers_itself_hidden_and_its_panel_is_the_dialogue_trading_page()
    {
        using var f = new NpcWorld();
        var canvas = UIFactory.CreateCanvas(f.world);
        var dialogue = UINpcDialogue.Create(f.world, canvas);
        var w = UINpcTrading.Create(f.world, canvas, dialogue);
        Assert.Same(w, UINpcTrading.singleton);
        Assert.False(w.panel!.activeSelf);
        Assert.Same(w.panel, dialogue.npcTradingPanel);
        Assert.Equal((-1, -1), (w.buyIndex, w.sellIndex));

        dialogue.ShowTrading();
        Assert.True(w.panel.activeSelf);
    }

    /// <summary>
    /// The name must match exactly: the unknown Brann and the lower-case calix both get the Cleo
    /// portrait, which is the fallback.
    /// </summary>
    [Theory]
    [InlineData("Talon", UINpcTrading.DefaultTalonImage)]
    [InlineData("Calix", UINpcTrading.DefaultCalixImage)]
    [InlineData("Cleo", UINpcTrading.DefaultCleoImage)]
    [InlineData("Brann", UINpcTrading.DefaultCleoImage)]
    [InlineData("calix", UINpcTrading.DefaultCleoImage)]
    public void The_portrait_is_chosen_by_the_merchant_name(string merchant, string portrait)
    {
        using var r = new Rig();
        r.f.npc.gameObject.name = merchant;
        // Rig's first step has already chosen a portrait, so it is cleared to make the next step
        // set it anew.
        r.w.RobotPanel!.transform.GetChild(0).gameObject.GetComponent<Image>()!.sprite = null;
        r.Step();
        Assert.Equal(portrait, r.w.RobotPanel.transform.GetChild(0).gameObject.GetComponent<Image>()!.sprite);
    }

    /// <summary>
    /// The gold goes from 500 to 777 behind the window's back, so the text tells whether the step
    /// refreshed it. A gap of exactly 4 still counts as in range. Out of range the panel stays open
    /// with the old figure.
    /// </summary>
    [Theory]
    // gap between the colliders -> the window refreshes
    [InlineData(0.5f, true)]
    [InlineData(3.5f, true)]  // beyond the server's reach, within the window's
    [InlineData(4.0f, true)]
    [InlineData(4.2f, false)]
    public void The_window_refreshes_within_interaction_range_plus_three_and_otherwise_keeps_what_it_shows(float gap, bool refreshed)
    {
        using var r = new Rig(gold: 500);
        r.f.Gap(gap);
        r.ana.gold = 777;
        r.Step();
        Assert.Equal(refreshed ? "777" : "500", r.w.goldText!.text);
        Assert.True(r.w.panel!.activeSelf);
    }

    [Fact]
    public void A_target_that_is_no_merchant_freezes_the_window_and_no_local_player_closes_it()
    {
        using var r = new Rig(gold: 500);
        r.ana.target = r.ana;
        r.ana.gold = 777;
        r.Step();
        Assert.Equal("500", r.w.goldText!.text);
        Assert.True(r.w.panel!.activeSelf);

        var map = r.f.world.CreateObject("Map");
        r.w.mapPanel = map;
        PlayerComponent.localPlayer = null;
        r.Step();
        Assert.False(r.w.panel.activeSelf);
        Assert.False(map.activeSelf);
    }

    /// <summary>
    /// At a gap of 3.5 the window still lets the player click buy, but the server's shorter reach
    /// rejects the command and the gold stays at 1000. The window drops its selection even so.
    /// </summary>
    [Fact]
    public void Between_the_server_reach_and_the_window_reach_a_buy_is_sent_and_refused_by_the_server()
    {
        using var r = new Rig();
        r.f.Gap(3.5f);
        r.Step();
        r.BuyRow(r.Ware(ShopTemplates.Sword)).button!.onClick.Invoke();
        Assert.True(r.w.buyButton!.interactable);
        r.w.buyButton.onClick.Invoke();
        Assert.Equal(1000, r.ana.gold);
        Assert.Equal(-1, r.w.buyIndex);
    }

    /// <summary>
    /// Gold of 60 lies between the herb's 40 and the sword's 100, so one of the two carries the
    /// mark and the other does not.
    /// </summary>
    [Fact]
    public void The_buy_list_has_a_row_per_ware_and_marks_what_the_player_cannot_afford()
    {
        using var r = new Rig(gold: 60);
        Assert.Equal(6, r.w.BuyContent!.childCount);
        var herb = r.BuyRow(0);
        var sword = r.BuyRow(1);
        Assert.Equal((false, true), (herb.NotAvailable!.activeSelf, sword.NotAvailable!.activeSelf));
        Assert.Equal((Color.white, ShopTemplates.Herb.image), (herb.image!.color, herb.image.sprite));
        Assert.False(herb.tooltip!.enabled);
        // The empty entry's row stays as the template left it.
        Assert.Equal(Color.clear, r.BuyRow(2).image!.color);
    }

    /// <summary>
    /// The slider maximum is the smaller of the stack limit and gold divided by price, rounded
    /// down. Herb: 1000 / 40 is 25, capped at 10. Bundle: 250 / 100 is 2, below its 20. Sword: 99 /
    /// 100 is 0, which also sets the mark and disables the slider.
    /// </summary>
    public static TheoryData<string, long, float, float, string, bool, bool> BuySelections => new()
    {
        // ware, gold -> slider value, slider max, amount text, buy enabled, not-available mark
        { "QS Sword", 1000, 1, 1, "1", true, false },   // one that does not stack, affordable: amount 1 preselected
        { "QS Herb", 1000, 0, 10, "0", false, false },  // a stack starts at 0 until the slider moves
        { "MW Bundle", 250, 0, 2, "0", false, false },  // the maximum is what the gold pays for
        { "MW Bundle", 50, 0, 0, "0", false, true },
        { "QS Sword", 99, 0, 0, "0", false, true },
    };

    [Theory, MemberData(nameof(BuySelections))]
    public void Selecting_a_ware_presets_the_slider_from_the_stack_limit_and_the_gold(string ware, long gold, float value, float max, string amount, bool buy, bool notAvailable)
    {
        using var r = new Rig(gold);
        // The null-conditional is needed because the search passes the empty entry at index 2 on
        // its way to the bundle.
        int index = Array.FindIndex(r.f.npc.saleItems, t => t?.name == ware);
        r.BuyRow(index).button!.onClick.Invoke();
        Assert.Equal(index, r.w.buyIndex);
        Assert.True(r.w.DescriptionPanel!.activeSelf);
        Assert.Equal((value, max, 0f), (r.w.Slider!.value, r.w.Slider.maxValue, r.w.Slider.minValue));
        Assert.Equal(amount, r.w.TotalAmountText!.text);
        Assert.Equal((buy, notAvailable, !notAvailable), (r.w.buyButton!.interactable, r.w.DescriptionImageNotAvail!.activeSelf, r.w.Slider.interactable));
        Assert.True(r.w.buyButton.gameObject.activeSelf);
        Assert.False(r.w.sellButton!.gameObject.activeSelf);
        Assert.False(r.w.RestoreButton!.gameObject.activeSelf);
    }

    /// <summary>
    /// The middle selection leaves the slider with a maximum of 0, since 40 gold buy no bundle at
    /// 100. The sword then needs a value of 1, so its preset must not be held down by that old
    /// maximum.
    /// </summary>
    [Fact]
    public void After_a_ware_the_player_cannot_afford_an_affordable_single_ware_still_preselects_one()
    {
        using var r = new Rig(gold: 150);
        r.BuyRow(r.Ware(MerchantWares.Bundle)).button!.onClick.Invoke();
        r.ana.gold = 40;
        r.BuyRow(r.Ware(MerchantWares.Bundle)).button!.onClick.Invoke();
        Assert.Equal(0f, r.w.Slider!.maxValue);
        r.ana.gold = 150;
        r.BuyRow(r.Ware(ShopTemplates.Sword)).button!.onClick.Invoke();
        Assert.Equal((1f, "1", true), (r.w.Slider.value, r.w.TotalAmountText!.text, r.w.buyButton!.interactable));
    }

    /// <summary>
    /// Halves go to the even neighbour, as Math.Round does by default. The total is taken from the
    /// rounded amount, so 3.5 gives 4 x 40 = 160 and not 140. An amount of 0 disables buy.
    /// </summary>
    [Theory]
    // slider value -> amount, total gold of herbs at 40
    [InlineData(2.5f, "2", "80")]
    [InlineData(3.5f, "4", "160")]
    [InlineData(2.4f, "2", "80")]
    [InlineData(0.5f, "0", "0")]
    public void The_amount_is_the_slider_value_rounded_half_to_even(float slider, string amount, string total)
    {
        using var r = new Rig();
        r.BuyRow(0).button!.onClick.Invoke();
        r.w.Slider!.value = slider;
        Assert.Equal((amount, total), (r.w.TotalAmountText!.text, r.w.TotalGoldText!.text));
        Assert.Equal(total != "0", r.w.buyButton!.interactable);
    }

    [Fact]
    public void Buying_sends_the_slider_amount_and_closes_the_description()
    {
        using var r = new Rig();
        r.BuyRow(0).button!.onClick.Invoke();
        r.w.Slider!.value = 3;
        r.w.buyButton!.onClick.Invoke();
        Assert.Equal(1000 - 120, r.ana.gold);
        Assert.Equal(3, r.ana.InventoryCount(new Item(ShopTemplates.Herb)));
        Assert.Equal(-1, r.w.buyIndex);
        Assert.False(r.w.DescriptionPanel!.activeSelf);
    }

    [Fact]
    public void A_total_too_large_for_a_32_bit_number_leaves_buy_disabled()
    {
        // The purse covers the price, so a lack of gold cannot be what disables buy. The text
        // still shows the full total.
        using var r = new Rig(gold: 4_000_000_000);
        r.BuyRow(r.Ware(MerchantWares.Crown)).button!.onClick.Invoke();
        Assert.Equal(("1", "3000000000"), (r.w.TotalAmountText!.text, r.w.TotalGoldText!.text));
        Assert.False(r.w.buyButton!.interactable);
    }

    [Theory]
    [InlineData("MW Blade", true)]
    [InlineData("QS Sword", false)]
    public void The_combat_page_is_offered_for_weapons(string ware, bool offered)
    {
        using var r = new Rig();
        r.BuyRow(Array.FindIndex(r.f.npc.saleItems, t => t?.name == ware)).button!.onClick.Invoke();
        Assert.Equal((offered, offered), (r.w.combatButton!.gameObject.activeSelf, r.w.combatButton.interactable));
        // Invoking onClick runs the handlers even on a hidden button, so the page itself is
        // checked for both wares.
        r.w.combatButton.onClick.Invoke();
        Assert.True(r.w.combatInfoPanel!.activeSelf);
        r.w.combatCloseButton!.onClick.Invoke();
        Assert.False(r.w.combatInfoPanel.activeSelf);
        r.w.DescriptionBack!.onClick.Invoke();
        Assert.False(r.w.DescriptionPanel!.activeSelf);
    }

    public static TheoryData<string, string[], string[], bool[]> Tabs => new()
    {
        // tab -> shown pages, hidden pages, (buy, sell, guild) tab interactable
        { "sell", ["SellPanel", "RobotPanel"], ["BuyPanel", "DescriptionPanel", "GuildPanel", "PetPanel", "teleportPanel", "combatInfoPanel"], [true, false, true] },
        { "buy", ["BuyPanel", "RobotPanel"], ["SellPanel", "DescriptionPanel", "GuildPanel", "PetPanel", "teleportPanel", "combatInfoPanel"], [false, true, true] },
        { "guild", ["GuildPanel"], ["SellPanel", "BuyPanel", "DescriptionPanel", "RobotPanel", "PetPanel", "teleportPanel", "combatInfoPanel"], [true, true, false] },
    };

    [Theory, MemberData(nameof(Tabs))]
    public void Each_tab_shows_its_page_and_disables_only_itself(string tab, string[] shown, string[] hidden, bool[] interactable)
    {
        using var r = new Rig();
        var w = r.w;
        var pages = new Dictionary<string, GameObject?>
        {
            ["BuyPanel"] = w.BuyPanel, ["SellPanel"] = w.SellPanel, ["GuildPanel"] = w.GuildPanel, ["PetPanel"] = w.PetPanel,
            ["DescriptionPanel"] = w.DescriptionPanel, ["teleportPanel"] = w.teleportPanel, ["combatInfoPanel"] = w.combatInfoPanel, ["RobotPanel"] = w.RobotPanel,
        };
        // Every page is opened first, so a page found hidden afterwards was closed by the click.
        foreach (var p in pages.Values) p!.SetActive(true);
        var button = tab switch { "sell" => w.SellButtonTab, "buy" => w.BuyButtonTab, _ => w.GuildButtonTab };
        button!.onClick.Invoke();
        Assert.All(shown, p => Assert.True(pages[p]!.activeSelf, p));
        Assert.All(hidden, p => Assert.False(pages[p]!.activeSelf, p));
        Assert.Equal(interactable, new[] { w.BuyButtonTab!.interactable, w.SellButtonTab!.interactable, w.GuildButtonTab!.interactable });
    }

    [Fact]
    public void Each_opening_starts_at_the_wares_whatever_page_it_was_left_on()
    {
        using var r = new Rig();
        r.f.npc.teleportTo = r.f.world.CreateObject("Harbour").transform;
        r.w.GuildButtonTab!.onClick.Invoke();
        r.Step();
        // The step that follows lets the window pass a frame with its panel inactive, so that the
        // next opening counts as a new one and returns to the buy page.
        r.w.panel!.SetActive(false);
        r.Step();

        r.dialogue.ShowTrading();
        r.Step();
        Assert.True(r.w.BuyPanel!.activeSelf && r.w.RobotPanel!.activeSelf);
        Assert.False(r.w.GuildPanel!.activeSelf);
        Assert.Equal(new[] { false, true, true }, new[] { r.w.BuyButtonTab!.interactable, r.w.SellButtonTab!.interactable, r.w.GuildButtonTab.interactable });
        // activeInHierarchy also requires every parent to be active, so this proves the button
        // sits on a page in view. Rig's default of 1000 gold just covers the fare.
        Assert.True(r.w.teleportButton!.gameObject.activeInHierarchy, "the ferry's crossing is not in sight");
    }

    /// <summary>
    /// The fare is 1000: exactly that much is enough, 999 is not, and 5000 does not help where the
    /// merchant has no destination.
    /// </summary>
    [Theory]
    // destination, gold -> teleport offered
    [InlineData(true, 1000, true)]
    [InlineData(true, 999, false)]
    [InlineData(false, 5000, false)]
    public void The_teleport_is_offered_at_a_merchant_with_a_destination_to_a_player_who_can_pay(bool destination, long gold, bool offered)
    {
        using var r = new Rig(gold);
        if (destination) r.f.npc.teleportTo = r.f.world.CreateObject("Harbour").transform;
        r.Step();
        Assert.Equal(offered, r.w.teleportButton!.gameObject.activeSelf);
    }

    [Fact]
    public void Teleport_yes_pays_and_closes_the_window_but_sends_nothing_once_the_gold_is_short()
    {
        using var r = new Rig(gold: 1500);
        r.f.npc.teleportTo = r.f.world.CreateObject("Harbour").transform;
        r.Step();
        r.w.teleportButton!.onClick.Invoke();
        Assert.True(r.w.teleportPanel!.activeSelf);
        r.w.teleportNoButton!.onClick.Invoke();
        Assert.False(r.w.teleportPanel.activeSelf);

        // No step follows the change, so the yes handler must look at the gold itself when
        // clicked. At 999 it neither pays nor closes the window; at 1500 it pays 1000, leaves 500
        // and closes both panels.
        r.ana.gold = 999;
        r.w.teleportYesButton!.onClick.Invoke();
        Assert.Equal(999, r.ana.gold);
        Assert.True(r.w.panel!.activeSelf);

        r.ana.gold = 1500;
        r.w.teleportButton.onClick.Invoke();
        r.w.teleportYesButton.onClick.Invoke();
        Assert.Equal(500, r.ana.gold);
        Assert.False(r.w.panel.activeSelf);
        Assert.False(r.w.teleportPanel.activeSelf);
    }

    /// <summary>
    /// Each slot of the bag gets a row named after its index, so the empty slot 0 has one too. The
    /// amount overlay appears for more than one piece: 3 herbs show it, a single sword does not.
    /// </summary>
    [Fact]
    public void The_sell_list_shows_the_bag_without_drags()
    {
        using var r = new Rig();
        r.f.Give(ShopTemplates.Herb, 3, 1);
        r.f.Give(ShopTemplates.Sword, 1, 2);
        r.Step();
        Assert.Equal(r.ana.inventory.Count, r.w.SellContent!.childCount);
        var empty = r.SellRow(0);
        var herbs = r.SellRow(1);
        var sword = r.SellRow(2);
        Assert.Equal(("0", "1"), (empty.gameObject.name, herbs.gameObject.name));
        Assert.Equal((Color.clear, (string?)null, false), (empty.image!.color, empty.image.sprite, empty.amountOverlay!.activeSelf));
        Assert.Equal((Color.white, ShopTemplates.Herb.image, true, "3"), (herbs.image!.color, herbs.image.sprite, herbs.amountOverlay!.activeSelf, herbs.amountText!.text));
        Assert.False(sword.amountOverlay!.activeSelf);
        Assert.All(new[] { empty, herbs, sword }, row => Assert.False(row.dragAndDropable!.dragable));
        Assert.All(new[] { empty, herbs, sword }, row => Assert.False(row.tooltip!.enabled));
    }

    /// <summary>
    /// The maximum comes from the 3 herbs in the slot rather than the stack limit of 10. The amount
    /// starts at 0 with the button disabled; 3 herbs at 7 gold make 21. Afterwards slot 1 remains
    /// in the bag with an amount of 0.
    /// </summary>
    [Fact]
    public void Selling_sends_the_slider_amount_of_the_selected_slot()
    {
        using var r = new Rig(gold: 0);
        r.f.Give(ShopTemplates.Herb, 3, 1);
        r.Step();
        r.SellRow(1).button!.onClick.Invoke();
        Assert.Equal(1, r.w.sellIndex);
        Assert.Equal((0f, 3f), (r.w.Slider!.value, r.w.Slider.maxValue));
        Assert.False(r.w.sellButton!.interactable);
        Assert.Equal((true, false, false), (r.w.sellButton.gameObject.activeSelf, r.w.buyButton!.gameObject.activeSelf, r.w.combatButton!.gameObject.activeSelf));

        r.w.Slider.value = 3;
        Assert.Equal(("3", "21", true), (r.w.TotalAmountText!.text, r.w.TotalGoldText!.text, r.w.sellButton.interactable));
        r.w.sellButton.onClick.Invoke();
        Assert.Equal(21, r.ana.gold);
        Assert.Equal(0, r.ana.inventory[1].amount);
        Assert.Equal(-1, r.w.sellIndex);
        Assert.False(r.w.DescriptionPanel!.activeSelf);
    }

    /// <summary>
    /// An item held once is preset to amount 1, so it can be sold without touching the slider.
    /// </summary>
    [Fact]
    public void A_single_own_item_preselects_one_for_sale()
    {
        using var r = new Rig(gold: 0);
        r.f.Give(ShopTemplates.Sword, 1, 0);
        r.Step();
        r.SellRow(0).button!.onClick.Invoke();
        Assert.Equal(("1", "30", true), (r.w.TotalAmountText!.text, r.w.TotalGoldText!.text, r.w.sellButton!.interactable));
    }

    [Theory]
    // stored health of the pet -> restore offered
    [InlineData(0, true)]
    [InlineData(40, false)]
    public void A_dead_pet_item_on_the_sell_page_offers_the_restore(int health, bool offered)
    {
        using var r = new Rig();
        var item = MerchantWares.Pet(health);
        r.ana.inventory[0] = new ItemSlot(item, 1);
        r.Step();
        r.SellRow(0).button!.onClick.Invoke();
        Assert.Equal((offered, offered), (r.w.RestoreButton!.gameObject.activeSelf, r.w.RestoreButton.interactable));
    }

    /// <summary>
    /// The whistle's revivePrice is 300, and holding exactly that is enough.
    /// </summary>
    [Theory]
    // gold -> revive enabled
    [InlineData(300, true)]
    [InlineData(299, false)]
    public void The_restore_page_shows_the_price_and_enables_revival_the_player_can_pay(long gold, bool enabled)
    {
        using var r = new Rig(gold);
        r.ana.inventory[0] = new ItemSlot(MerchantWares.Pet(0), 1);
        r.Step();
        r.SellRow(0).button!.onClick.Invoke();
        r.w.RestoreButton!.onClick.Invoke();
        Assert.Equal((false, true), (r.w.DescriptionPanel!.activeSelf, r.w.PetPanel!.activeSelf));
        Assert.Equal("300", r.w.petGold!.text);
        Assert.Equal(enabled, r.w.petYes!.interactable);

        // No returns to the description with the slot still selected, which is why restore can be
        // clicked again. Yes then clears the selection and closes the page in both gold cases.
        r.w.petNo!.onClick.Invoke();
        Assert.Equal((true, false), (r.w.DescriptionPanel.activeSelf, r.w.PetPanel.activeSelf));
        r.w.RestoreButton.onClick.Invoke();
        r.w.petYes.onClick.Invoke();
        Assert.Equal(-1, r.w.sellIndex);
        Assert.False(r.w.PetPanel.activeSelf);
    }

    [Theory]
    // item, summoned -> the sell slot takes it
    [InlineData("QS Herb", false, true)]
    [InlineData("QS Relic", false, false)]    // not sellable
    [InlineData("MW Whistle", true, false)]   // its pet is out
    [InlineData("MW Whistle", false, true)]
    public void Dropping_an_item_on_the_sell_slot_selects_it_when_it_can_be_sold(string item, bool summoned, bool taken)
    {
        using var r = new Rig();
        var record = item == MerchantWares.Whistle.name ? MerchantWares.Pet(10) : new Item(ScriptableItem.dict[StableHash.Of(item)]);
        if (summoned) record.summoned = r.f.npc.netIdentity;
        r.ana.inventory[4] = new ItemSlot(record, 1);
        // A start value other than 4 and -1 separates the outcomes: a taken drop gives 4, a
        // refused one leaves 7.
        r.w.sellIndex = 7;
        // The message name is put together from the drag and the slot kind, so it must stay in
        // step with the handler's name. The array carries the source slot 4 first.
        UIMessages.Send(r.ana.gameObject, "OnDragAndDrop_InventorySlot_" + UINpcTrading.SellSlotKind, new[] { 4, 0 });
        Assert.Equal(taken ? 4 : 7, r.w.sellIndex);

        UIMessages.Send(r.ana.gameObject, "OnDragAndClear_" + UINpcTrading.SellSlotKind, 0);
        Assert.Equal(-1, r.w.sellIndex);
    }
}
