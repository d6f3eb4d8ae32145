/*
 * Checks the settings page and the tabbed config panel against a small game world that the tests
 * advance one frame at a time. SettingsRig builds the world, four audio sources and the page,
 * after filling the preferences if asked; a test then runs a frame, works a control and compares
 * the page, the sources and the preferences file. ConfigPanelTests opens its panel on a bare
 * WindowFixture and clicks the tab buttons. Both test classes change the static localPlayer, so
 * they share one xUnit collection, which keeps them from running in parallel with each other.
 */
namespace Tolvenmark.Game.Tests.Client.Windows;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Game.Client.Windows.Settings;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Inventory;
using Tolvenmark.Game.Tests.Player;

/// <summary>Ana on a host with the settings page and its four sources; preferences in a file of the test.</summary>
sealed class SettingsRig : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the body can already use prefs and
    /// w.f.world.
    /// </summary>
    public readonly WindowFixture w = new();
    public readonly AudioSource music, music2, effects, playerEffects;
    public readonly UISettings settings;
    public readonly Tolvenmark.Engine.GameObject feedPanel, customize, debug;

    public SettingsRig(Action<Preferences>? stored = null)
    {
        // Runs before the page is created, so the page finds these values when it loads.
        stored?.Invoke(prefs);
        // The music pair gets 0.3 and the effects pair 0.6, so a number in an assertion tells
        // which pair it came from.
        AudioSource Source(float volume)
        {
            var s = w.f.world.CreateObject("Source").AddComponent<AudioSource>();
            s.volume = volume;
            return s;
        }
        (music, music2, effects, playerEffects) = (Source(0.3f), Source(0.3f), Source(0.6f), Source(0.6f));
        feedPanel = w.f.world.CreateObject("QuickChat");
        // These two start hidden, so a test that later finds one shown knows that a button opened
        // it.
        customize = w.f.world.CreateObject("Customize", active: false);
        debug = w.f.world.CreateObject("Debug", active: false);
        settings = UISettings.Create(w.f.world, w.canvas, feedPanel, music, music2, effects, playerEffects, customize, debug);
    }

    /// <summary>
    /// The live object in memory, where Saved reads the file again; comparing through Saved
    /// therefore proves that a change was written to disk.
    /// </summary>
    public Preferences prefs => w.f.world.GetService<Preferences>()!;

    /// <summary>What the preferences file holds now, read afresh.</summary>
    public Preferences Saved() => new(w.preferencesPath);

    public void Frame() => w.Frame();

    public void Dispose() => w.Dispose();
}

[Collection(PlayerRegistries.Name)]
public class SettingsTests
{
    /// <summary>
    /// Two frames pass without a file appearing, so taking over the defaults must not count as a
    /// change made by the player. The expected 0.3 and 0.6 are the volumes the rig gave its
    /// sources.
    /// </summary>
    [Fact]
    public void A_first_start_turns_both_switches_on_takes_the_sources_volumes_and_stores_nothing()
    {
        using var r = new SettingsRig();
        r.Frame();
        r.Frame();
        var s = r.settings;
        Assert.True(s.OptionShowChat!.isOn);
        Assert.True(s.OptionLowFPS!.isOn);
        Assert.Equal(0.3f, s.OptionsMusicVolume!.value);
        Assert.Equal(0.6f, s.OptionsEffectsVolume!.value);
        Assert.False(File.Exists(r.w.preferencesPath));
        Assert.False(r.prefs.HasKey(UISettings.MusicVolumeKey));
        Assert.True(r.feedPanel.activeSelf);
    }

    /// <summary>
    /// The stored values all differ from what a first start would give, so none of these assertions
    /// can pass on a default.
    /// </summary>
    [Fact]
    public void Stored_preferences_set_the_controls_and_the_volumes_reach_their_sources()
    {
        using var r = new SettingsRig(p =>
        {
            p.SetString(UISettings.ShowChatHudKey, "False");
            p.SetString(UISettings.MusicVolumeKey, "0.25");
            p.SetString(UISettings.EffectsVolumeKey, "0.75");
            // The text "no" leaves the switch off, whereas a missing key turns it on, as the
            // first-start test shows.
            p.SetString(UISettings.LowFpsKey, "no");
        });
        r.Frame();
        var s = r.settings;
        Assert.False(s.OptionShowChat!.isOn);
        Assert.False(s.OptionLowFPS!.isOn);
        Assert.Equal((0.25f, 0.25f, 0.25f), (s.OptionsMusicVolume!.value, r.music.volume, r.music2.volume));
        // Loading moves effects to 0.75 while playerEffects keeps the rig's 0.6. A move of the
        // slider sets both, as the test of the effects slider shows.
        Assert.Equal((0.75f, 0.75f, 0.6f), (s.OptionsEffectsVolume!.value, r.effects.volume, r.playerEffects.volume));
        Assert.False(r.feedPanel.activeSelf);
    }

    /// <summary>
    /// The music key is read before the effects and frame-rate keys. Once "loud" fails to parse,
    /// the stored 0.75 and "True" are not applied, so the effects source keeps its 0.6.
    /// </summary>
    [Fact]
    public void A_stored_volume_that_is_no_number_ends_the_loading_at_that_key()
    {
        using var r = new SettingsRig(p =>
        {
            p.SetString(UISettings.ShowChatHudKey, "False");
            p.SetString(UISettings.MusicVolumeKey, "loud");
            p.SetString(UISettings.EffectsVolumeKey, "0.75");
            p.SetString(UISettings.LowFpsKey, "True");
        });
        // The bad value is expected here, so log output is kept off the test console.
        Log.EchoToConsole = false;
        r.Frame();
        var s = r.settings;
        Assert.False(s.OptionShowChat!.isOn);
        Assert.Equal(0.6f, r.effects.volume);
        Assert.False(s.OptionLowFPS!.isOn);   // the page's own value, not the stored one
    }

    /// <summary>
    /// A step is 0.1 and is cut off at the ends: 0.05 - 0.1 would be -0.05 and becomes 0, while
    /// 0.95 + 0.1 would be 1.05 and becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false, 0f)]
    [InlineData(0.5f, false, 0.4f)]
    [InlineData(0.95f, true, 1f)]
    [InlineData(0.5f, true, 0.6f)]
    public void Volume_steps_stay_within_0_and_1_and_each_step_stores_all_four_preferences(float start, bool plus, float after)
    {
        using var r = new SettingsRig();
        r.Frame();
        var s = r.settings;
        // Places the slider without raising its change event, so nothing is applied or stored
        // before the button is pressed and the checks below see the effect of that single step.
        s.OptionsMusicVolume!.SetValueWithoutNotify(start);
        (plus ? s.OptionsMusicPlus : s.OptionsMusicMinus)!.onClick.Invoke();
        // Compared to 5 decimals because steps of 0.1 are not exact in float.
        Assert.Equal(after, s.OptionsMusicVolume.value, 5);
        Assert.Equal(after, r.music.volume, 5);
        Assert.Equal(after, r.music2.volume, 5);
        var saved = r.Saved();
        Assert.Equal(after, UISettings.StoredVolume(saved, UISettings.MusicVolumeKey)!.Value, 5);
        // Neither the effects slider nor a switch was touched, yet their values are in the file,
        // because one step writes the whole set.
        Assert.Equal("0.6", saved.GetString(UISettings.EffectsVolumeKey));
        Assert.Equal(("True", "True"), (saved.GetString(UISettings.ShowChatHudKey), saved.GetString(UISettings.LowFpsKey)));
    }

    /// <summary>
    /// Assigning value raises the change event, unlike SetValueWithoutNotify, and that event sets
    /// the sources and writes the file. Music staying at 0.3 shows that the two sliders are
    /// independent.
    /// </summary>
    [Fact]
    public void The_effects_slider_changes_both_effect_sources()
    {
        using var r = new SettingsRig();
        r.Frame();
        r.settings.OptionsEffectsVolume!.value = 0.2f;
        Assert.Equal((0.2f, 0.2f, 0.3f), (r.effects.volume, r.playerEffects.volume, r.music.volume));
        Assert.Equal("0.2", r.Saved().GetString(UISettings.EffectsVolumeKey));
    }

    [Theory]
    [InlineData(true, -1, "True")]
    [InlineData(false, 60, "False")]
    public void The_frame_rate_switch_sets_the_target_rate_and_is_stored(bool on, int rate, string stored)
    {
        // Starts from the opposite setting, so the assignment below is a real change of the switch
        // and not a repeat of its loaded value.
        using var r = new SettingsRig(p => p.SetString(UISettings.LowFpsKey, on ? "False" : "True"));
        r.Frame();
        r.settings.OptionLowFPS!.isOn = on;
        Assert.Equal(rate, r.w.f.world.Time.targetFrameRate);
        Assert.Equal(stored, r.Saved().GetString(UISettings.LowFpsKey));
    }

    /// <summary>
    /// The panel is looked at after one more frame, not directly after the switch moves.
    /// </summary>
    [Fact]
    public void The_chat_switch_shows_and_hides_the_feed_and_is_stored()
    {
        using var r = new SettingsRig();
        r.Frame();
        r.settings.OptionShowChat!.isOn = false;
        r.Frame();
        Assert.False(r.feedPanel.activeSelf);
        Assert.Equal("False", r.Saved().GetString(UISettings.ShowChatHudKey));
    }

    [Fact]
    public void Page_buttons_open_appearance_credits_debug_and_links_open_only_web_addresses()
    {
        using var r = new SettingsRig();
        var opened = new List<Uri>();
        // Collects the links in a list, so no browser starts and the addresses can be compared.
        r.settings.openInBrowser = opened.Add;
        r.settings.wikiUrl = "file:///etc/passwd";
        r.Frame();
        var s = r.settings;
        // From here the clicks build on each other: credits replaces settings, then customize
        // replaces credits. Reordering them changes what each assertion sees.
        s.SettingsPanel!.SetActive(true);
        s.creditsButton!.onClick.Invoke();
        Assert.Equal((false, true), (s.SettingsPanel.activeSelf, s.creditsPanel!.activeSelf));
        s.customizeButton!.onClick.Invoke();
        Assert.Equal((false, false, true), (s.SettingsPanel.activeSelf, s.creditsPanel.activeSelf, r.customize.activeSelf));
        s.debugButton!.onClick.Invoke();
        Assert.True(r.debug.activeSelf);
        s.forumButton!.onClick.Invoke();
        Log.EchoToConsole = false;
        s.wikiButton!.onClick.Invoke();
        // The forum address alone arrives. The wiki address has the file scheme, so its click adds
        // nothing to the list.
        Assert.Equal([new Uri(s.forumUrl)], opened);
    }

    [Fact]
    public void Without_a_local_player_the_pages_are_hidden()
    {
        using var r = new SettingsRig();
        // Both pages are shown first; pages that were already hidden would pass without the code
        // under test doing anything.
        r.settings.SettingsPanel!.SetActive(true);
        r.customize.SetActive(true);
        Tolvenmark.Game.Player.Player.localPlayer = null;
        r.Frame();
        Assert.False(r.settings.SettingsPanel.activeSelf);
        Assert.False(r.customize.activeSelf);
    }

    /// <summary>
    /// "NaN" does parse as a float but is no usable volume, so it gives null just as "x" does.
    /// </summary>
    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("1", 1f)]
    [InlineData("x", null)]
    [InlineData("NaN", null)]
    public void Stored_volumes_read_as_invariant_text(string text, float? volume)
    {
        // A fresh GUID in the path keeps runs and rows from sharing a preferences file.
        var prefs = new Preferences(Path.Combine(Path.GetTempPath(), "tolvenmark-vol-" + Guid.NewGuid().ToString("N") + ".json"));
        prefs.SetString(UISettings.MusicVolumeKey, text);
        Assert.Equal(volume, UISettings.StoredVolume(prefs, UISettings.MusicVolumeKey));
        // The same key now holds a number instead of text, and StoredVolume has to read both
        // forms. For an absent key it returns null, which leaves the choice of a default to the
        // caller.
        prefs.SetFloat(UISettings.MusicVolumeKey, 0.7f);
        Assert.Equal(0.7f, UISettings.StoredVolume(prefs, UISettings.MusicVolumeKey));
        Assert.Null(UISettings.StoredVolume(prefs, "absent"));
    }
}

[Collection(PlayerRegistries.Name)]
public class ConfigPanelTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it. No frame has run yet, so the tab
    /// buttons have no listeners.
    /// </summary>
    static (WindowFixture w, UIConfigPanel panel) Open()
    {
        var w = new WindowFixture();
        var panel = UIConfigPanel.Create(w.f.world, w.canvas);
        return (w, panel);
    }

    /// <summary>
    /// Guild appears twice because one button leads to two pages, chosen by whether the player is
    /// in a guild.
    /// </summary>
    public static TheoryData<string, bool, string> Tabs => new()
    {
        { "Stats", false, "StatsPanel" },
        { "Inventory", false, "InventoryPanel" },
        { "Team", false, "TeamPanel" },
        { "Guild", false, "NoGuildPanel" },
        { "Guild", true, "GuildPanel" },
        { "Store", false, "StorePanel" },
        { "Settings", false, "SettingsPanel" },
    };

    [Theory, MemberData(nameof(Tabs))]
    public void A_tab_shows_only_its_page_and_leaves_only_its_own_button_disabled(string tab, bool inGuild, string page)
    {
        var (w, p) = Open();
        using var _ = w;
        if (inGuild)
        {
            w.ana.guildName = "Wolves";
            w.ana.guild = new Guild { notice = "", members = [new GuildMember { name = "Ana", rank = GuildRank.General }] };
        }
        w.Frame();
        Assert.True(p.isRunning);
        // The skin and credits pages have no button in the list below, yet a tab click must close
        // them too.
        var pages = new[] { p.StatsPanel, p.InventoryPanel, p.TeamPanel, p.GuildPanel, p.NoGuildPanel, p.StorePanel, p.SettingsPanel, p.SkinPanel, p.CreditsPanel };
        // All pages are opened here and all buttons disabled below, the reverse of the expected
        // result, so the click itself has to close the other pages and enable the other buttons.
        foreach (var other in pages) other!.SetActive(true);
        var buttons = new[] { p.StatsButton, p.InventoryButton, p.TeamButton, p.GuildButton, p.StoreButton, p.SettingsButton };
        foreach (var b in buttons) b!.interactable = false;
        var button = buttons.First(b => b!.name == tab + "Button")!;
        button.onClick.Invoke();
        Assert.Equal([page], pages.Where(x => x!.activeSelf).Select(x => x!.name));
        Assert.Equal([button], buttons.Where(b => !b!.interactable));
    }

    [Fact]
    public void Tabs_are_bound_once_in_the_first_frame_with_a_local_player()
    {
        var (w, p) = Open();
        using var _ = w;
        Tolvenmark.Game.Player.Player.localPlayer = null;
        w.Frame();
        Assert.False(p.isRunning);
        Assert.Equal(0, p.StatsButton!.onClick.listenerCount);
        Tolvenmark.Game.Player.Player.localPlayer = w.ana;
        w.Frame();
        // An extra listener serves as a marker. After another frame the count must still be 2:
        // binding again would make it 3, and clearing before binding again would drop the marker
        // and make it 1.
        p.StatsButton.onClick.AddListener(() => { });
        w.Frame();
        Assert.Equal(2, p.StatsButton.onClick.listenerCount);
    }
}
