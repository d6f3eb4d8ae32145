/*
 * Plays the game screen as a user would: ScreenRig builds the windows on a fixed-size screen, and
 * the tests feed it key presses, typed text and mouse clicks, then look at which panels are
 * active. Input only takes effect when a frame runs, so Click and Tap set a state, run a frame,
 * and release it in another. Clicks are aimed at screen positions and go through the event system,
 * so a button covered by something else is not hit. Quitting is replaced by a counter.
 */
namespace Tolvenmark.Game.Tests.Client;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Tests.Inventory;
using Tolvenmark.Game.Tests.Player;
using InputState = Tolvenmark.Engine.Input.Input;

/// <summary>The game screen's windows driven by keys and clicks through the event system, with Ana on a host.</summary>
sealed class ScreenRig : IDisposable
{
    public readonly WindowFixture w = new();
    public readonly InputState input;
    public readonly EventSystem events;
    public readonly GameWindows g;
    /// <summary>
    /// Counts calls of the quit callback given to GameWindows, so that a test can tell "asked" from
    /// "quit" while the process keeps running.
    /// </summary>
    public int quits;

    public ScreenRig()
    {
        var screen = Screen.Of(w.f.world);
        (screen.width, screen.height) = (1280, 800);
        events = EventSystem.Install(w.f.world);
        input = events.inputSource;
        g = GameWindows.Create(w.f.world, w.canvas, Widgets.Popup(w.f.world, w.canvas.transform), () => quits++);
        // A component starts in a frame, not on creation, so a few frames pass before any test
        // reads a rectangle or clicks on it.
        for (int i = 0; i < 3; i++) Frame();
    }

    public Tolvenmark.Game.Player.Player ana => w.ana;
    public void Frame() => w.Frame();

    /// <summary>A press and release of the left button over the element's centre.</summary>
    public void Click(Component element)
    {
        var centre = element.GetComponent<RectTransform>()!.screenRect.center;
        // The rectangle is in UI coordinates and the mouse in screen coordinates, hence the
        // conversion. The pointer gets a frame to arrive before the button goes down, and press
        // and release each need a frame of their own to be seen as two events.
        input.SetMousePosition(events.UIToScreen(centre));
        Frame();
        input.SetMouseButton(0, true);
        Frame();
        input.SetMouseButton(0, false);
        Frame();
    }

    /// <summary>Holds the key for one frame, then lets it go.</summary>
    public void Tap(KeyCode key)
    {
        input.SetKey(key, true);
        Frame();
        input.SetKey(key, false);
        Frame();
    }

    /// <summary>
    /// True for either form of the prompt, the question or the combat notice; tests that care which
    /// one look at the inner panels.
    /// </summary>
    public bool logoutShown => g.menuBar.logoutPanel!.activeSelf;

    public void Dispose() => w.Dispose();
}

[Collection(PlayerRegistries.Name)]
public class GameScreenInputTests
{
    [Fact]
    public void Keys_typed_into_a_text_field_open_no_window_and_the_Escape_that_leaves_it_asks_nothing()
    {
        using var r = new ScreenRig();
        var field = Widgets.Input(r.w.f.world, "Note", r.w.canvas.transform, new System.Numerics.Vector2(200, 30), new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, "");
        r.Frame();
        r.Click(field);
        Assert.True(field.isFocused);

        foreach (var key in new[] { KeyCode.I, KeyCode.Q, KeyCode.R, KeyCode.X, KeyCode.T, KeyCode.C, KeyCode.G })
        {
            // A real key press delivers both a character and a key state. The field takes the
            // first and the window shortcuts watch the second, so both are fed in to show that
            // focus blocks the shortcuts.
            r.input.TypeText(key.ToString().ToLowerInvariant());
            r.Tap(key);
        }
        Assert.Equal("iqrxtcg", field.text);
        foreach (var panel in new[] { r.g.inventory.panel, r.g.quests.panel, r.g.skills.panel, r.g.itemMall.panel, r.g.characterInfo.panel, r.g.crafting.panel, r.g.guild.panel })
            Assert.False(panel!.activeSelf, panel.name + " opened while typing");

        // One press must do one thing: it ends the editing and must not be read again by the menu
        // bar as a request to log out.
        r.Tap(KeyCode.Escape);
        Assert.False(field.isFocused);
        Assert.False(r.logoutShown);

        // With the field left, the keys are the window's again.
        r.Tap(KeyCode.I);
        Assert.True(r.g.inventory.panel!.activeSelf);
        r.Tap(KeyCode.Escape);
        Assert.True(r.logoutShown);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Escape_cancels_the_target_first_and_asks_to_log_out_only_with_nothing_to_cancel(bool withTarget, bool asks)
    {
        using var r = new ScreenRig();
        // Any target will do for this, so Ana simply targets herself.
        if (withTarget) r.ana.target = r.ana;
        r.input.SetKey(KeyCode.Escape, true);
        r.Frame();
        // The key stays down for a second frame on purpose. If holding it counted as a new press,
        // the first frame would clear the target and the second would open the prompt.
        r.Frame();
        r.input.SetKey(KeyCode.Escape, false);
        r.Frame();
        Assert.Equal(asks, r.logoutShown);
    }

    [Theory]
    [InlineData(0, 0, true)]          // a fresh character never fought
    [InlineData(-10, 50, false)]      // ten seconds after a fight
    [InlineData(-61, 0, true)]
    public void A_character_that_never_fought_may_log_out_at_once(double foughtAgo, double secondsLeft, bool question)
    {
        using var r = new ScreenRig();
        // A time of 0 stands for "never fought" and is set as such, not as an offset from now. The
        // other rows show a wait of 60 seconds: 10 seconds after a fight 50 are left, and after 61
        // the result stops at 0 and does not go negative.
        r.ana.lastCombatTime = foughtAgo == 0 ? 0 : r.w.f.now + foughtAgo;
        Assert.Equal(secondsLeft, r.ana.remainingLogoutTime, 3);
        r.Tap(KeyCode.Escape);
        // The same key opens the prompt either way; the remaining time decides whether it shows
        // the question or the combat notice.
        Assert.Equal(question, r.g.menuBar.logoutMainPanel!.activeSelf);
        Assert.Equal(!question, r.g.menuBar.logoutCombatPanel!.activeSelf);
    }

    [Fact]
    public void The_log_out_prompt_opens_over_a_window_made_later_and_its_Yes_is_the_one_pressed()
    {
        using var r = new ScreenRig();
        // A window made after the menu bar (as the desktop's map is), open over the middle of the screen.
        var later = Widgets.Panel(r.w.f.world, "MapPanel", r.w.canvas.transform, new Vector2(640, 540), new Vector2(0.5f, 0.5f), Vector2.Zero);
        r.Frame();
        r.Tap(KeyCode.Escape);
        Assert.True(r.g.menuBar.logoutMainPanel!.activeInHierarchy);

        // Were the later panel still on top, it would take this click in the middle of the screen
        // and the counter would stay at 0.
        r.Click(r.g.menuBar.ButtonLogoutYes!);
        Assert.Equal(1, r.quits);
        // The prompt only goes in front of the other window; it does not close it.
        Assert.True(later.gameObject.activeSelf);
    }

    [Fact]
    public void The_side_bar_Quit_asks_first_and_Yes_quits()
    {
        using var r = new ScreenRig();
        r.Click(r.g.shortcuts.quitButton!);
        Assert.True(r.logoutShown);
        Assert.Equal(0, r.quits);
        // Answering No has to leave the prompt usable, which the second round through the same
        // buttons shows.
        r.Click(r.g.menuBar.ButtonLogoutNo!);
        Assert.False(r.logoutShown);
        r.Click(r.g.shortcuts.quitButton!);
        r.Click(r.g.menuBar.ButtonLogoutYes!);
        Assert.Equal(1, r.quits);
    }

    [Fact]
    public void Back_closes_the_page_the_options_panel_opened_and_brings_the_bar_back()
    {
        using var r = new ScreenRig();
        r.Click(r.g.menuBar.ButtonOption!);
        Assert.True(r.g.configPanel.panel!.activeSelf);
        r.Click(r.g.configPanel.SettingsButton!);
        Assert.True(r.g.settings.SettingsPanel!.activeSelf);
        // Goes two levels deep, options panel and then settings page, and expects a single Back to
        // close both.
        r.Click(r.g.back.ButtonBack!);
        Assert.False(r.g.settings.SettingsPanel.activeSelf);
        Assert.False(r.g.configPanel.panel.activeSelf);
        Assert.True(r.g.menuBar.panel!.activeSelf);
        // The tab stays usable the next time.
        Assert.True(r.g.configPanel.SettingsButton!.interactable);

        // A window opened from the side bar is not the options panel's: Back leaves it open.
        r.Click(r.g.shortcuts.inventoryButton!);
        Assert.True(r.g.inventory.panel!.activeSelf);
        // The options panel is opened again so that the back control shows and has something of
        // its own to close while the inventory is open.
        r.Click(r.g.menuBar.ButtonOption!);
        r.Click(r.g.back.ButtonBack!);
        Assert.True(r.g.inventory.panel.activeSelf);
    }

    [Fact]
    public void The_quick_loot_button_shows_only_while_a_player_is_in_the_world()
    {
        using var r = new ScreenRig();
        Assert.True(r.g.lootQuick.lootButton!.gameObject.activeSelf);
        // Clearing the static local player stands for having left the world; the button follows in
        // the next frame, not at once.
        Tolvenmark.Game.Player.Player.localPlayer = null;
        r.Frame();
        Assert.False(r.g.lootQuick.lootButton.gameObject.activeSelf);
    }

    [Fact]
    public void No_side_bar_button_lies_over_the_inventory_window()
    {
        using var r = new ScreenRig();
        r.Click(r.g.shortcuts.inventoryButton!);
        var inventory = r.g.inventory.panel!.GetComponent<RectTransform>()!.screenRect;
        var bar = r.g.shortcuts.panel!.GetComponent<RectTransform>()!.screenRect;
        // The bar lies to the right of the inventory. Equal edges are allowed, since touching is
        // not overlapping.
        Assert.True(inventory.xMax <= bar.xMin, $"inventory ends at {inventory.xMax}, the side bar starts at {bar.xMin}");
    }
}
