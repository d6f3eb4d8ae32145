/*
 * Checks the windows for quests, the store and the name change by driving their controls. A test
 * sets Player.localPlayer, creates the window, changes the player's or NPC's state and steps the
 * world once so that the window refreshes, then reads labels, colours and buttons. Clicks are made
 * with onClick.Invoke, and their effect on the player can be read straight away without pumping a
 * network.
 */
namespace Tolvenmark.Game.Tests.Quests;

using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Windows.Quests;
using Tolvenmark.Game.Client.Windows.Store;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Game.Tests.Store;
using static Tolvenmark.Game.Tests.Store.ShopTemplates;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>The quest board and the store windows on a server world whose player is the local one, so commands run at once.</summary>
[Collection(PlayerRegistries.Name)]
public class QuestWindowTests
{
    /// <summary>
    /// Sets the local player before building the board and opens its panel, which the tests need
    /// before the first step. The caller owns the returned world and has to dispose it, hence the
    /// using (f) blocks.
    /// </summary>
    static (NpcWorld f, UINpcQuests w) Board()
    {
        var f = new NpcWorld();
        PlayerComponent.localPlayer = f.ana;
        var w = UINpcQuests.Create(f.world, UIFactory.CreateCanvas(f.world));
        w.panel!.SetActive(true);
        return (f, w);
    }

    [Fact]
    public void Tiles_show_available_active_and_completed_quests()
    {
        var (f, w) = Board();
        using (f)
        {
            f.ana.quests.Add(new Quest(Wolves));
            f.ana.quests.Add(new Quest(Cave) { completed = true });
            f.ana.quests.Add(new Quest(Places[0]) { completed = true }); // from another character
            f.world.Step(0.02f);
            // The 2 counts Ana's completed records, including the place quest that this board does
            // not offer, while the 6 is the number of quests on the board.
            Assert.Equal("[Completed: 2/6]", w.completed!.text);
            var active = w.mainSlots[0];
            // Colour and clickability are separate: an active quest has the Unavailable colour but
            // can be clicked, a completed one has the Available colour but cannot, and a locked
            // one has the Unavailable colour and cannot.
            Assert.Equal((UINpcQuests.Unavailable, true, true, Wolves.name), (active.slotImage!.color, active.slotButton!.interactable, active.inprogressPanel!.activeSelf, active.title!.text));
            var done = w.mainSlots[1];
            Assert.Equal((UINpcQuests.Available, false, true), (done.slotImage!.color, done.slotButton!.interactable, done.checkmarkPanel!.activeSelf));
            var locked = w.mainSlots[3]; // predecessor active, not completed
            Assert.Equal((UINpcQuests.Unavailable, false), (locked.slotImage!.color, locked.slotButton!.interactable));
        }
    }

    [Fact]
    public void Accepting_and_choosing_a_reward_send_the_commands()
    {
        var (f, w) = Board();
        using (f)
        {
            f.world.Step(0.02f);
            // Tile 2 stands for Herbs, because tiles follow the order of the NPC's list.
            w.mainSlots[2].slotButton!.onClick.Invoke();
            Assert.True(w.acceptButton!.gameObject.activeSelf);
            Assert.False(w.completeButton!.gameObject.activeSelf);
            w.acceptButton.onClick.Invoke();
            Assert.True(f.ana.HasActiveQuest(Herbs.name));
            Assert.False(w.descriptionPanel!.activeSelf);

            f.Give(Herb, 5, 0);
            // Accepting closed the description, so the details are opened again, now with the five
            // herbs that make the quest completable.
            w.ShowDetails(2);
            Assert.True(w.completeButton.interactable);
            w.completeButton.onClick.Invoke();
            // Herbs has rewards to choose from, so the complete button opens the choice and does
            // not finish the quest. This step fills the reward slots, and clicking one sends its
            // index.
            f.world.Step(0.02f);
            var second = w.rewardContent!.GetChild(1).gameObject.GetComponent<UINpcQuestRewardSlot>()!;
            Assert.Equal(("x 3", true), (second.amount!.text, second.amountOverlay!.activeSelf));
            second.actionButton!.onClick.Invoke();
            Assert.True(f.ana.HasCompletedQuest(Herbs.name));
            // The five herbs were taken and three came back as the reward.
            Assert.Equal(3, f.ana.InventoryCount(new Item(Herb)));
        }
    }

    [Fact]
    public void Out_of_reach_the_board_keeps_its_tiles()
    {
        var (f, w) = Board();
        using (f)
        {
            f.Gap(2.5f);
            f.world.Step(0.02f);
            // The label is still empty because the board has not been filled from this distance.
            // At a gap of 2 the next step fills it.
            Assert.Equal("", w.completed!.text);
            f.Gap(2);
            f.world.Step(0.02f);
            Assert.Equal("[Completed: 0/6]", w.completed.text);
        }
    }

    [Theory]
    [InlineData(969, false)]
    [InlineData(970, true)]
    public void The_name_change_opens_only_with_970_coins(long coins, bool opens)
    {
        using var f = new NpcWorld();
        PlayerComponent.localPlayer = f.ana;
        var canvas = UIFactory.CreateCanvas(f.world);
        var popupObject = Tolvenmark.Game.Client.Screens.Widgets.Popup(f.world, canvas.transform);
        var store = UIStore.Create(f.world, canvas, popupObject);
        store.panel!.SetActive(true);
        f.ana.coins = coins;
        // The coins are set before this step so that the window works with the new amount.
        f.world.Step(0.02f);
        store.NameChangeButton!.onClick.Invoke();
        Assert.Equal(opens, store.NameChangePanel!.activeSelf);
        // Exactly one of two things happens: the name panel opens, or the popup names the price.
        Assert.Equal(!opens, popupObject.panel!.activeSelf && popupObject.messageText!.text == "You need 970 emeralds");
    }

    /// <summary>
    /// The player's own name, bare or padded with spaces, two letters, seventeen characters and a
    /// hyphen all leave the button disabled.
    /// </summary>
    [Theory]
    [InlineData("Ana", false)]
    [InlineData(" Ana ", false)]
    [InlineData("Bo", false)]
    [InlineData("Seventeen_chars_x", false)]
    [InlineData("An-na", false)]
    [InlineData("Anna", true)]
    public void The_new_name_must_pass_the_rule_and_differ(string typed, bool enabled)
    {
        using var f = new NpcWorld();
        PlayerComponent.localPlayer = f.ana;
        var w = UINameChange.Create(f.world, UIFactory.CreateCanvas(f.world), null);
        w.newNameInput!.text = typed;
        f.world.Step(0.02f);
        Assert.Equal(enabled, w.ChangeItButton!.interactable);
    }

    [Fact]
    public void A_reset_an_hour_away_shows_the_wait()
    {
        using var f = new NpcWorld();
        PlayerComponent.localPlayer = f.ana;
        var canvas = UIFactory.CreateCanvas(f.world);
        var popup = Tolvenmark.Game.Client.Screens.Widgets.Popup(f.world, canvas.transform);
        var store = UIStore.Create(f.world, canvas, popup);
        f.ana.coins = 300;
        // 3723 seconds are 3600 + 120 + 3, which gives the 01h:02m:03s expected below.
        f.ana.nextStatResetEnd = f.now + 3723;
        f.world.Step(0.02f);
        Assert.Equal("Next Stat Reset: 01h:02m:03s", Tolvenmark.Game.Client.Windows.ShopWidgets.LabelOf(store.ResetStatsButton));
        Assert.False(store.ResetStatsButton!.interactable);
        // Invoke runs the handler even though the button is disabled, so the handler itself must
        // check the wait and explain it in the popup.
        store.ResetStatsButton.onClick.Invoke();
        Assert.Equal("You need to wait 01h:02m:03s before you can reset again.", popup.messageText!.text);
    }
}
