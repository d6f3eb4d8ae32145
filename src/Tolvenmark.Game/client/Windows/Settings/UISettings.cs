/*
 * Links the settings page's controls to the stored preferences, the audio sources, the frame rate
 * and the chat feed. Create builds the pages and hands over the sources; Start binds the link and
 * debug buttons and loads the stored values; Update binds the remaining controls while a local
 * player exists. A change by the user runs through a control's listener, which applies it and
 * calls SaveOptions. Loading sets the controls without notifying, so it has to set the audio
 * sources itself. SaveOptions reads the controls, which makes them the shared state that must be
 * right before anything is saved.
 */
namespace Tolvenmark.Game.Client.Windows.Settings;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// The settings page: the stored preferences (chat feed switch, music and effects volumes,
/// frame-rate switch), the volume steps, the outside links, credits, appearance and debug pages.
/// Every change of one of the four controls stores all four at once; loading stores nothing.
/// </summary>
public sealed class UISettings : Component
{
    /// <summary>
    /// The four keys name entries in the player's stored preferences; under a renamed key the old
    /// value is no longer found and the setting counts as absent.
    /// </summary>
    public const string ShowChatHudKey = "_OptionShowChatHud";
    public const string MusicVolumeKey = "_OptionMusicVolume";
    public const string EffectsVolumeKey = "_OptionEffectsVolume";
    public const string LowFpsKey = "_OptionLowFPS";
    /// <summary>
    /// Volumes run from 0 to 1, so about ten presses cross the whole range.
    /// </summary>
    public const float VolumeStep = 0.1f;

    public GameObject? SettingsPanel;
    public GameObject? creditsPanel;
    public Button? creditsButton;
    public GameObject? customizePanel;
    public Button? customizeButton;
    public GameObject? debugPanel;
    public Button? debugButton;
    public Toggle? OptionShowChat;
    /// <summary>The chat feed that the chat switch shows or hides.</summary>
    public GameObject? quickChatPanel;
    public Slider? OptionsMusicVolume;
    public Button? OptionsMusicMinus, OptionsMusicPlus;
    public Slider? OptionsEffectsVolume;
    public Button? OptionsEffectsMinus, OptionsEffectsPlus;
    public Toggle? OptionLowFPS;
    /// <summary>
    /// One slider drives both music sources; when no volume is stored, the first source gives the
    /// slider its starting value.
    /// </summary>
    public AudioSource? MusicAudioSource, MusicAudioSource2;
    public AudioSource? EffectsAudioSource, EffectsPlayerAudioSource;
    public Button? forumButton, donateButton, wikiButton;

    /// <summary>The game's discussion board, crowdfunding page and encyclopedia.</summary>
    public string forumUrl = "https://forum.tolvenmark.example/";
    public string donateUrl = "https://tolvenmark.example/support";
    public string wikiUrl = "https://wiki.tolvenmark.example/";
    /// <summary>Opens a link in the system browser; the desktop sets it.</summary>
    public Action<Uri>? openInBrowser;

    /// <summary>
    /// Looked up at each use and possibly null: loading then treats each key as absent, and saving
    /// does nothing.
    /// </summary>
    Preferences? preferences => world.GetService<Preferences>();

    /// <summary>
    /// These buttons are bound only here, so their fields must be filled before Start runs. The
    /// links are read at the click, so a URL changed later still takes effect.
    /// </summary>
    public override void Start()
    {
        forumButton?.onClick.SetListener(() => OpenLink(forumUrl));
        donateButton?.onClick.SetListener(() => OpenLink(donateUrl));
        wikiButton?.onClick.SetListener(() => OpenLink(wikiUrl));
        // Unlike the credits and appearance buttons, this one leaves the settings page open.
        debugButton?.onClick.SetListener(() => Widgets.Show(debugPanel, true));
        LoadOptions();
    }

    /// <summary>Only web links reach the browser.</summary>
    void OpenLink(string link)
    {
        // A relative address fails to parse, and a file link parses but has the wrong scheme; both
        // end in the warning. Uri lower-cases the scheme, so capitals in the link do no harm.
        if (Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            openInBrowser?.Invoke(uri);
        else Log.Warning("settings: not a web link: " + link);
    }

    /// <summary>
    /// Sets the controls from the stored preferences; absent switches are on, absent volumes take
    /// the sources' own. A stored volume that is no number ends the loading at that key.
    /// </summary>
    public void LoadOptions()
    {
        var prefs = preferences;
        if (OptionShowChat != null) OptionShowChat.SetIsOnWithoutNotify(StoredSwitch(prefs, ShowChatHudKey));

        // The order matters: with an unreadable music volume the chat switch is already set, while
        // the effects volume and the frame-rate switch are not touched.
        if (!LoadVolume(prefs, MusicVolumeKey, OptionsMusicVolume, MusicAudioSource, MusicAudioSource2)) return;
        if (!LoadVolume(prefs, EffectsVolumeKey, OptionsEffectsVolume, EffectsAudioSource, null)) return;

        if (OptionLowFPS != null) OptionLowFPS.SetIsOnWithoutNotify(StoredSwitch(prefs, LowFpsKey));
    }

    /// <summary>
    /// Only the exact text "True" counts as on once a key exists, so "true" or "1" reads as off.
    /// Switch writes the matching spelling.
    /// </summary>
    static bool StoredSwitch(Preferences? prefs, string key) =>
        prefs == null || !prefs.HasKey(key) || string.Equals(prefs.GetString(key), "True", StringComparison.Ordinal);

    /// <summary>
    /// Returns false only for a stored value that is not a number, which tells LoadOptions to stop;
    /// an absent key is a normal case and returns true.
    /// </summary>
    static bool LoadVolume(Preferences? prefs, string key, Slider? slider, AudioSource? source, AudioSource? second)
    {
        if (prefs == null || !prefs.HasKey(key))
        {
            // Here the source leads and the slider follows, the reverse of the stored case below.
            if (slider != null && source != null) slider.SetValueWithoutNotify(source.volume);
            return true;
        }
        float? stored = StoredVolume(prefs, key);
        if (stored == null)
        {
            Log.Warning("settings: stored " + key + " is not a number; the remaining settings keep their values");
            return false;
        }
        // The slider is set silently, so its listener does not pass the volume on; the sources are
        // set directly below.
        slider?.SetValueWithoutNotify(stored.Value);
        if (source != null) source.volume = stored.Value;
        if (second != null) second.volume = stored.Value;
        return true;
    }

    /// <summary>
    /// A stored volume: the text this page writes (invariant culture), or a real number stored as
    /// such; none when the key is absent or holds no finite number. Other readers of the volume
    /// keys (the zone music) read them through this too.
    /// </summary>
    public static float? StoredVolume(Preferences prefs, string key)
    {
        if (!prefs.HasKey(key)) return null;
        // NaN is the fallback because no usable volume equals it: a result that is not finite
        // means there is no real number here, and the text is tried next.
        float real = prefs.GetFloat(key, float.NaN);
        if (float.IsFinite(real)) return real;
        string text = prefs.GetString(key, "");
        // The text "0.35" gives 0.35, while "0,35" and "abc" fail to parse. "NaN" and "Infinity"
        // can parse, so the second finite check turns them into null.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) && float.IsFinite(parsed) ? parsed : null;
    }

    /// <summary>
    /// A missing toggle is written as "False".
    /// </summary>
    static string Switch(Toggle? toggle) => toggle != null && toggle.isOn ? "True" : "False";

    /// <summary>
    /// The invariant culture keeps the decimal point, so 0.35 is stored as "0.35" on a system that
    /// writes commas, and StoredVolume can read it back. A missing slider gives "0".
    /// </summary>
    static string Volume(Slider? slider) => (slider?.value ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>Stores the four controls' values and saves the preferences at once.</summary>
    public void SaveOptions()
    {
        // The values come from the controls, not from the audio sources, so a control that has not
        // been loaded would overwrite its stored value with whatever it shows.
        var prefs = preferences;
        if (prefs == null) return;
        prefs.SetString(ShowChatHudKey, Switch(OptionShowChat));
        prefs.SetString(MusicVolumeKey, Volume(OptionsMusicVolume));
        prefs.SetString(EffectsVolumeKey, Volume(OptionsEffectsVolume));
        prefs.SetString(LowFpsKey, Switch(OptionLowFPS));
        prefs.Save();
    }

    /// <summary>
    /// The new volume goes to the source only; what is stored is the slider's value, read by
    /// SaveOptions. A null source still leads to a save.
    /// </summary>
    public void ChangeVolume(AudioSource? source, float vol)
    {
        if (source != null) source.volume = vol;
        SaveOptions();
    }

    /// <summary>
    /// Lowers the slider by one step and stops at 0: 0.5 becomes 0.4, and 0.05 would give -0.05 and
    /// becomes 0. Assigning value, unlike SetValueWithoutNotify, lets the slider's listener change
    /// the sources and save.
    /// </summary>
    static void StepDown(Slider? slider)
    {
        if (slider == null) return;
        float v = slider.value - VolumeStep;
        slider.value = v > 0 ? v : 0;
    }

    /// <summary>
    /// Mirrors StepDown at the upper end: 0.95 would give 1.05 and becomes 1.
    /// </summary>
    static void StepUp(Slider? slider)
    {
        if (slider == null) return;
        float v = slider.value + VolumeStep;
        slider.value = v < 1 ? v : 1;
    }

    public override void Update()
    {
        // Without a local player the pages are closed and the method ends, so neither the
        // listeners nor the chat feed are updated below.
        if (PlayerComponent.localPlayer == null)
        {
            Widgets.Show(SettingsPanel, false);
            Widgets.Show(creditsPanel, false);
            Widgets.Show(customizePanel, false);
            return;
        }

        // The listeners are set again on each pass, which lets a control assigned after Start be
        // picked up; SetListener is used so that the handlers do not pile up.
        OptionShowChat?.onValueChanged.SetListener(_ => SaveOptions());
        OptionsMusicMinus?.onClick.SetListener(() => StepDown(OptionsMusicVolume));
        OptionsMusicPlus?.onClick.SetListener(() => StepUp(OptionsMusicVolume));
        OptionsEffectsMinus?.onClick.SetListener(() => StepDown(OptionsEffectsVolume));
        OptionsEffectsPlus?.onClick.SetListener(() => StepUp(OptionsEffectsVolume));
        OptionsMusicVolume?.onValueChanged.SetListener(v =>
        {
            ChangeVolume(MusicAudioSource, v);
            ChangeVolume(MusicAudioSource2, v);
        });
        OptionsEffectsVolume?.onValueChanged.SetListener(v =>
        {
            ChangeVolume(EffectsAudioSource, v);
            ChangeVolume(EffectsPlayerAudioSource, v);
        });
        OptionLowFPS?.onValueChanged.SetListener(on =>
        {
            world.Time.targetFrameRate = on ? -1 : 60;
            SaveOptions();
        });
        customizeButton?.onClick.SetListener(() =>
        {
            Widgets.Show(SettingsPanel, false);
            Widgets.Show(creditsPanel, false);
            Widgets.Show(customizePanel, true);
        });
        creditsButton?.onClick.SetListener(() =>
        {
            Widgets.Show(SettingsPanel, false);
            Widgets.Show(creditsPanel, true);
        });

        // Read from the toggle on each pass and not in its listener, because loading sets the
        // toggle silently and the feed must follow that value too. Without a toggle the feed is
        // hidden.
        Widgets.Show(quickChatPanel, OptionShowChat != null && OptionShowChat.isOn);
    }

    /// <summary>
    /// The settings and credits pages (hidden until the options panel opens them). The sources
    /// are the scene's music and effects sources; the appearance and debug pages are given.
    /// </summary>
    public static UISettings Create(World world, Canvas canvas, GameObject? quickChatPanel = null,
        AudioSource? music = null, AudioSource? music2 = null, AudioSource? effects = null, AudioSource? playerEffects = null,
        GameObject? customizePanel = null, GameObject? debugPanel = null)
    {
        var root = UIFactory.CreateElement(world, "UISettings", canvas.transform);
        root.Stretch();
        var page = Widgets.Panel(world, "SettingsPanel", root.transform, new Vector2(420, 360), new Vector2(0.5f, 0.5f), new Vector2(0, -20));
        var t = page.transform;
        Widgets.Label(world, "Title", t, new Vector2(400, 24), new Vector2(0.5f, 1), new Vector2(0, -20), "Settings", 16);

        // The component sits on the root, not on the page, so hiding the page does not switch off
        // the object that runs Update.
        var w = root.gameObject.AddComponent<UISettings>();
        w.SettingsPanel = page.gameObject;
        w.OptionShowChat = Widgets.Toggle(world, "OptionShowChat", t, new Vector2(24, 24), new Vector2(0, 1), new Vector2(40, -60), "Show chat");
        w.OptionLowFPS = Widgets.Toggle(world, "OptionLowFPS", t, new Vector2(24, 24), new Vector2(0, 1), new Vector2(240, -60), "Low frame rate");

        (w.OptionsMusicVolume, w.OptionsMusicMinus, w.OptionsMusicPlus) = VolumeRow(world, "Music", t, -110);
        (w.OptionsEffectsVolume, w.OptionsEffectsMinus, w.OptionsEffectsPlus) = VolumeRow(world, "Effects", t, -160);

        // Two rows of three buttons: 125 between columns leaves a gap of 15 beside the width of
        // 110, and 40 between rows leaves 12 above the height of 28.
        w.forumButton = Widgets.Button(world, "ForumButton", t, new Vector2(110, 28), new Vector2(0.5f, 0), new Vector2(-125, 110), "Forum");
        w.donateButton = Widgets.Button(world, "DonateButton", t, new Vector2(110, 28), new Vector2(0.5f, 0), new Vector2(0, 110), "Donate");
        w.wikiButton = Widgets.Button(world, "WikiButton", t, new Vector2(110, 28), new Vector2(0.5f, 0), new Vector2(125, 110), "Wiki");
        w.creditsButton = Widgets.Button(world, "CreditsButton", t, new Vector2(110, 28), new Vector2(0.5f, 0), new Vector2(-125, 70), "Credits");
        w.customizeButton = Widgets.Button(world, "CustomizeButton", t, new Vector2(110, 28), new Vector2(0.5f, 0), new Vector2(0, 70), "Appearance");
        w.debugButton = Widgets.Button(world, "DebugButton", t, new Vector2(110, 28), new Vector2(0.5f, 0), new Vector2(125, 70), "Debug");

        // Has the size and position of the settings page, so opening the credits looks like a
        // change of content in one window.
        var credits = Widgets.Panel(world, "CreditsPanel", root.transform, new Vector2(420, 360), new Vector2(0.5f, 0.5f), new Vector2(0, -20));
        Widgets.Label(world, "Title", credits.transform, new Vector2(400, 24), new Vector2(0.5f, 1), new Vector2(0, -20), "Credits", 16);
        Widgets.Label(world, "Text", credits.transform, new Vector2(380, 260), new Vector2(0.5f, 0.5f), new Vector2(0, -10),
            "Tolvenmark\nFont: DejaVu Sans", 13);
        w.creditsPanel = credits.gameObject;

        w.quickChatPanel = quickChatPanel;
        w.MusicAudioSource = music;
        w.MusicAudioSource2 = music2;
        w.EffectsAudioSource = effects;
        w.EffectsPlayerAudioSource = playerEffects;
        w.customizePanel = customizePanel;
        w.debugPanel = debugPanel;
        page.gameObject.SetActive(false);
        credits.gameObject.SetActive(false);
        return w;
    }

    /// <summary>
    /// Builds one label, minus, slider and plus line at height y, measured downwards from the top
    /// of the parent as a negative number. The name goes into the object names, so "Music" gives
    /// "OptionsMusicMinus"; the caller stores the returned controls, and Update binds them.
    /// </summary>
    static (Slider slider, Button minus, Button plus) VolumeRow(World world, string name, Transform parent, float y)
    {
        Widgets.Label(world, name + "Label", parent, new Vector2(80, 24), new Vector2(0, 1), new Vector2(50, y), name, 13);
        var minus = Widgets.Button(world, "Options" + name + "Minus", parent, new Vector2(28, 28), new Vector2(0, 1), new Vector2(110, y), "-");
        var slider = UIFactory.CreateSlider(world, "Options" + name + "Volume", parent, new Vector2(200, 16));
        // CreateSlider takes no anchor or offset, so the slider is placed in a second step. At x
        // 230 it lies midway between the buttons at 110 and 350.
        Widgets.Place(slider, new Vector2(0, 1), new Vector2(230, y));
        var plus = Widgets.Button(world, "Options" + name + "Plus", parent, new Vector2(28, 28), new Vector2(0, 1), new Vector2(350, y), "+");
        return (slider, minus, plus);
    }
}
