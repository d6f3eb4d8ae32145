/*
 * Checks the client's windows as one wired set, made by GameWindows.Create on a WindowFixture
 * canvas. The first test follows each hot key from the tapped input to its window becoming active,
 * and reads the captured log for errors. The second checks that the dialogue holds the same panel
 * objects as the other windows, then closes a trade window through the back control. Each test
 * installs the event system and input on the world before it creates the windows, then steps
 * frames so that they can react.
 */
namespace Tolvenmark.Game.Tests.Client;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Tests.Inventory;
using Tolvenmark.Game.Tests.Player;
using InputState = Tolvenmark.Engine.Input.Input;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class GameWindowsTests
{
    /// <summary>
    /// Pairs each key with a function rather than a panel, because the panels exist only after a
    /// test has created its own GameWindows.
    /// </summary>
    static readonly (KeyCode key, Func<GameWindows, GameObject?> panel)[] HotKeys =
    [
        (KeyCode.I, g => g.inventory.panel), (KeyCode.T, g => g.characterInfo.panel), (KeyCode.C, g => g.crafting.panel),
        (KeyCode.G, g => g.guild.panel), (KeyCode.Q, g => g.quests.panel), (KeyCode.X, g => g.itemMall.panel),
        (KeyCode.R, g => g.skills.panel),
    ];

    [Fact]
    public void All_windows_run_with_a_local_player_and_each_hot_key_shows_its_window()
    {
        using var log = Log.CaptureThisThread();
        using var w = new WindowFixture();
        EventSystem.Install(w.f.world);
        var input = InputState.Install(w.f.world);
        var popup = Widgets.Popup(w.f.world, w.canvas.transform);
        int quits = 0;
        var g = GameWindows.Create(w.f.world, w.canvas, popup, () => quits++);
        for (int i = 0; i < 5; i++) w.Frame();

        foreach (var (key, panel) in HotKeys)
            Assert.False(panel(g)!.activeSelf, $"{key}'s window open before its key");
        Assert.True(g.skillbar.panel!.activeSelf);
        Assert.True(g.menuBar.panel!.activeSelf);
        Assert.True(g.shortcuts.panel!.activeSelf);
        // Closed windows leave the world free: no party or chat page over it.
        Assert.False(g.party.noTeamPanel!.activeInHierarchy);
        Assert.False(g.chat.panel!.activeInHierarchy);

        // Earlier windows are not closed between taps, so each key must also work with the
        // previous ones left as they are. Two frames pass before the check, which lets a window
        // appear one frame after its key.
        foreach (var (key, panel) in HotKeys)
        {
            input.TapKey(key);
            w.Frame();
            w.Frame();
            Assert.True(panel(g)!.activeSelf, $"{key} did not show its window");
        }
        Assert.DoesNotContain(log.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        Assert.Equal(0, quits);
    }

    [Fact]
    public void The_dialogue_and_the_back_control_reach_the_other_windows()
    {
        using var w = new WindowFixture();
        EventSystem.Install(w.f.world);
        InputState.Install(w.f.world);
        var g = GameWindows.Create(w.f.world, w.canvas, Widgets.Popup(w.f.world, w.canvas.transform));
        w.Frame();
        // Same object, not equal content: the dialogue would otherwise switch a panel that no
        // window draws into.
        Assert.Same(g.npcTrading.panel, g.dialogue.npcTradingPanel);
        Assert.Same(g.npcQuests.panel, g.dialogue.npcQuestPanel);
        Assert.Same(g.npcGuild.panel, g.dialogue.npcGuildPanel);
        Assert.Same(g.petRevive.panel, g.dialogue.npcPetRevivePanel);
        Assert.Same(g.inventory.panel, g.dialogue.inventoryPanel);
        Assert.Same(g.back.panel, g.dialogue.backPanel);

        g.npcTrading.panel!.SetActive(true);
        g.back.panel!.SetActive(true);
        w.Frame();
        // Invoke runs the button's listeners directly, so no pointer position or hit test is
        // involved.
        g.back.ButtonBack!.onClick.Invoke();
        w.Frame();
        Assert.False(g.npcTrading.panel.activeSelf);
        Assert.False(g.back.panel.activeSelf);
        // The menu bar must survive, which shows that the back control does not simply close
        // everything.
        Assert.True(g.menuBar.panel!.activeSelf);
    }
}
