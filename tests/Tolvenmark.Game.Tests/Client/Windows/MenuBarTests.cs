/*
 * Checks the in-game menu bar and the shortcut bar by invoking their buttons and reading which
 * panels are active afterwards. MenuRig connects a UIConfig to a player fixture, five closed
 * windows, an input service, a recording audio backend and a quit counter. A menu bar test sets
 * player or key state, usually advances a frame so the bar reacts, then clicks and checks at once,
 * since the handlers act without a further frame. The static Player.localPlayer decides whether
 * either bar is displayed.
 */
namespace Tolvenmark.Game.Tests.Client.Windows;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Input;
using Tolvenmark.Game.Client.Windows.MenuBar;
using Tolvenmark.Game.Tests.Inventory;
using Tolvenmark.Game.Tests.Player;
using InputState = Tolvenmark.Engine.Input.Input;

/// <summary>Counts the sounds started in the world.</summary>
sealed class CountingAudio : IAudioBackend
{
    public readonly List<string> played = new();
    readonly SilentAudioBackend silent = new(() => 0);

    /// <summary>
    /// Notes the clip name before handing the call to the inner backend, so callers still receive a
    /// voice to work with.
    /// </summary>
    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        played.Add(clip.name);
        return silent.Play(clip, volume, loop);
    }
}

/// <summary>Ana on a host with the menu bar over stand-in windows.</summary>
sealed class MenuRig : IDisposable
{
    public readonly WindowFixture w = new();
    public readonly InputState input;
    public readonly CountingAudio audio = new();
    public readonly UIConfig config;
    public readonly GameObject back, options, chat, friends, map;
    /// <summary>
    /// Raised by the delegate passed to UIConfig.Create, so a quit shows up as a number and the
    /// test process keeps running.
    /// </summary>
    public int quits;

    public MenuRig()
    {
        input = InputState.Install(w.f.world);
        w.f.world.SetService<IAudioBackend>(audio);
        GameObject Window(string name) => w.f.world.CreateObject(name, active: false);
        (back, options, chat, friends, map) = (Window("Back"), Window("Options"), Window("Chat"), Window("Friends"), Window("Map"));
        var source = w.f.world.CreateObject("Clicks").AddComponent<AudioSource>();
        config = UIConfig.Create(w.f.world, w.canvas,
            new MenuBarPanels { BackPanel = back, ConfigPanel = options, ChatPanel = chat, FriendsPanel = friends, MapPanel = map },
            () => quits++, source, new AudioClip("click", 0.04f));
    }

    public Tolvenmark.Game.Player.Player ana => w.ana;
    public void Frame() => w.Frame();
    public void Dispose() => w.Dispose();
}

/// <summary>
/// xUnit runs the tests of one collection one after another. These tests need that because they
/// assign the static Player.localPlayer, which a test running alongside would see change.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class MenuBarTests
{
    [Fact]
    public void Without_a_local_player_the_bar_and_the_options_panel_hide()
    {
        using var r = new MenuRig();
        r.options.SetActive(true);
        Tolvenmark.Game.Player.Player.localPlayer = null;
        r.Frame();
        Assert.False(r.config.panel!.activeSelf);
        Assert.False(r.options.activeSelf);
        Assert.False(r.config.isRunning);
    }

    /// <summary>
    /// The cool down lasts 60 s, so 48.8 s since the last combat leave 11.2 s. The frame takes a
    /// little off that before the text is made, and anything above 11 still rounds up to 12.
    /// </summary>
    [Fact]
    public void Holding_back_during_the_combat_cool_down_shows_the_seconds_left_rounded_up()
    {
        using var r = new MenuRig();
        r.ana.lastCombatTime = r.w.f.now - 48.8;   // 11.2 s left
        r.input.SetKey(KeyCode.Escape, true);
        r.Frame();
        var c = r.config;
        Assert.Equal((true, false, true), (c.logoutPanel!.activeSelf, c.logoutMainPanel!.activeSelf, c.logoutCombatPanel!.activeSelf));
        Assert.Equal("You are in combat cool down and cannot disconnect for 12 seconds.", c.logoutMessage!.text);
        c.ButtonClose!.onClick.Invoke();
        Assert.Equal((false, false, false), (c.logoutPanel.activeSelf, c.logoutMainPanel.activeSelf, c.logoutCombatPanel.activeSelf));
        Assert.Equal(0, r.quits);
    }

    [Fact]
    public void Holding_back_out_of_combat_asks_and_yes_stops_every_sound_and_quits()
    {
        using var r = new MenuRig();
        // One second past the 60 s cool down, so the prompt with yes and no appears rather than
        // the combat notice.
        r.ana.lastCombatTime = r.w.f.now - 61;
        // This source is not passed to the bar, so silencing it requires the yes button to find it
        // in the world. It loops, so it does not run out on its own.
        var music = r.w.f.world.CreateObject("Music").AddComponent<AudioSource>();
        music.clip = new AudioClip("town", 17);
        music.loop = true;
        music.Play();
        r.input.SetKey(KeyCode.Escape, true);
        r.Frame();
        var c = r.config;
        Assert.Equal((true, false), (c.logoutMainPanel!.activeSelf, c.logoutCombatPanel!.activeSelf));
        c.ButtonLogoutNo!.onClick.Invoke();
        Assert.False(c.logoutPanel!.activeSelf);
        r.Frame();   // still held: the prompt comes back
        c.ButtonLogoutYes!.onClick.Invoke();
        Assert.False(music.isPlaying);
        Assert.Contains(music, c.allAudioSources);
        Assert.Equal(1, r.quits);
    }

    /// <summary>
    /// Level 20 is the first that may chat. At 20 the chat window and the back control open, the
    /// bar hides and the click sound plays. At 19 the bar stays, no sound starts and the warning
    /// appears.
    /// </summary>
    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void The_chat_button_opens_the_chat_window_from_level_20(int level, bool opens)
    {
        using var r = new MenuRig();
        r.ana.level = level;
        r.Frame();
        r.config.ButtonChat!.onClick.Invoke();
        Assert.Equal(opens, r.chat.activeSelf);
        Assert.Equal(opens, r.back.activeSelf);
        Assert.Equal(!opens, r.config.panel!.activeSelf);
        Assert.Equal(opens ? ["click"] : [], r.audio.played);
        Assert.Equal(!opens, r.config.WarningPanel!.activeSelf);
        if (!opens) Assert.Equal(UIConfig.ChatLevelWarning, r.config.WarningText!.text);
    }

    /// <summary>
    /// Messages share one panel, and a new one does not restart the earlier countdown. "one" starts
    /// at 0 s and "two" at 2 s; the timer of "one" ends at 5 s and empties the panel, so at 5.2 s
    /// "two" is gone after about 3 s of display.
    /// </summary>
    [Fact]
    public void Each_warning_clears_five_seconds_after_its_own_start()
    {
        using var r = new MenuRig();
        r.config.ShowDelayedMessage("one");
        for (int i = 0; i < 100; i++) r.Frame();   // 2 s
        r.config.ShowDelayedMessage("two");
        for (int i = 0; i < 160; i++) r.Frame();   // 5.2 s after the first
        Assert.False(r.config.WarningPanel!.activeSelf);
        Assert.Equal(("", false), (r.config.WarningText!.text, r.config.WarningText.enabled));
    }

    [Fact]
    public void The_option_button_opens_the_options_panel_under_the_back_control()
    {
        using var r = new MenuRig();
        r.Frame();
        r.config.ButtonOption!.onClick.Invoke();
        Assert.Equal((false, true, true), (r.config.panel!.activeSelf, r.back.activeSelf, r.options.activeSelf));
    }

    /// <summary>
    /// The friends button is a toggle. Its second click brings the bar back, which the map check
    /// needs: only a visible bar can show that the map button hides it.
    /// </summary>
    [Fact]
    public void Friends_and_map_hide_the_bar_while_their_window_is_open()
    {
        using var r = new MenuRig();
        r.Frame();
        r.config.ButtonFriends!.onClick.Invoke();
        Assert.Equal((false, true), (r.config.panel!.activeSelf, r.friends.activeSelf));
        r.config.ButtonFriends.onClick.Invoke();
        Assert.Equal((true, false), (r.config.panel.activeSelf, r.friends.activeSelf));
        r.config.ButtonMap!.onClick.Invoke();
        Assert.Equal((false, true), (r.config.panel.activeSelf, r.map.activeSelf));
    }

    // in a pvp zone, in a safe zone -> offered
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]   // a safe zone inside a pvp zone
    [InlineData(false, true, false)]
    public void The_pvp_switch_is_offered_only_in_a_pvp_zone_outside_safe_zones(bool pvp, bool safe, bool offered)
    {
        using var r = new MenuRig();
        r.ana.inPVPZone = pvp;
        r.ana.inSafeZone = safe;
        // The switch and its mark start on in all four cases. Where the switch is not offered, the
        // frame must therefore turn both off; where it is offered, it must leave them alone.
        r.ana.PlayerPVPEnabled = true;
        r.config.PVPEyes!.SetActive(true);
        r.Frame();
        Assert.Equal(offered, r.config.ButtonPVP!.interactable);
        Assert.Equal(offered, r.config.PVPPanel!.activeSelf);
        Assert.Equal(offered, r.config.PVPEyes.activeSelf);
        Assert.Equal(offered, r.ana.PlayerPVPEnabled);
    }

    /// <summary>
    /// The frame after the extra listener would reveal a repeated binding. One listener from the
    /// bar plus the empty one added here makes 2; binding again would give 3, and clearing the list
    /// first would give 1.
    /// </summary>
    [Fact]
    public void The_pvp_button_toggles_its_mark_and_the_bar_is_bound_only_once()
    {
        using var r = new MenuRig();
        r.ana.inPVPZone = true;
        r.Frame();
        r.config.ButtonPVP!.onClick.Invoke();
        Assert.True(r.config.PVPEyes!.activeSelf);
        r.config.ButtonPVP.onClick.Invoke();
        Assert.False(r.config.PVPEyes.activeSelf);
        r.config.ButtonMap!.onClick.AddListener(() => { });
        r.Frame();
        Assert.Equal(2, r.config.ButtonMap.onClick.listenerCount);
    }
}

[Collection(PlayerRegistries.Name)]
public class ShortcutBarTests
{
    [Fact]
    public void Each_shortcut_toggles_its_window_and_quit_ends_the_application()
    {
        using var w = new WindowFixture();
        var windows = new ShortcutWindows();
        GameObject Window(string name) => w.f.world.CreateObject(name, active: false);
        (windows.inventoryPanel, windows.equipmentPanel, windows.skillsPanel, windows.characterInfoPanel, windows.questsPanel) =
            (Window("Inventory"), Window("Equipment"), Window("Skills"), Window("Character"), Window("Quests"));
        (windows.craftingPanel, windows.partyPanel, windows.guildPanel, windows.itemMallPanel) = (Window("Crafting"), Window("Party"), Window("Guild"), Window("Mall"));
        int quits = 0;
        var bar = UIShortcuts.Create(w.f.world, w.canvas, windows, () => quits++);
        w.Frame();
        Assert.True(bar.panel!.activeSelf);
        var pairs = new[]
        {
            (bar.inventoryButton, windows.inventoryPanel), (bar.equipmentButton, windows.equipmentPanel), (bar.skillsButton, windows.skillsPanel),
            (bar.characterInfoButton, windows.characterInfoPanel), (bar.questsButton, windows.questsPanel), (bar.craftingButton, windows.craftingPanel),
            (bar.partyButton, windows.partyPanel), (bar.guildButton, windows.guildPanel), (bar.itemMallButton, windows.itemMallPanel),
        };
        // The first click must open the paired window and the second close it. The window name is
        // the assertion message, so a failure tells which pair broke.
        foreach (var (button, window) in pairs)
        {
            button!.onClick.Invoke();
            Assert.True(window!.activeSelf, window.name);
            button.onClick.Invoke();
            Assert.False(window.activeSelf, window.name);
        }
        bar.quitButton!.onClick.Invoke();
        Assert.Equal(1, quits);
        Tolvenmark.Game.Player.Player.localPlayer = null;
        w.Frame();
        Assert.False(bar.panel.activeSelf);
    }
}
