namespace Tolvenmark.Game.Client.Windows.Settings;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>The pages the options panel switches between; missing ones are made as empty pages.</summary>
public sealed class ConfigPages
{
    public GameObject? StatsPanel, InventoryPanel, TeamPanel, GuildPanel, NoGuildPanel, StorePanel, SettingsPanel, SkinPanel, CreditsPanel;
}

/// <summary>
/// The options panel: tabs for stats, inventory, team, guild, store and settings. Each tab hides
/// every page, shows its own and leaves only its own button off. The tabs are bound once, in the
/// first frame with a local player.
/// </summary>
public sealed class UIConfigPanel : Component
{
    /// <summary>The options panel itself, which the menu bar opens.</summary>
    public GameObject? panel;
    public GameObject? StatsPanel, InventoryPanel, TeamPanel, GuildPanel, NoGuildPanel, StorePanel, SettingsPanel, SkinPanel, CreditsPanel;
    public Button? StatsButton, InventoryButton, TeamButton, GuildButton, StoreButton, SettingsButton;
    public AudioClip? audioClick;
    public AudioSource? audioSource;
    public bool isRunning;
    /// <summary>The page the last tab showed, which Back closes again.</summary>
    public GameObject? shownPage;

    public override void Start() => isRunning = false;

    /// <summary>Closes the page a tab opened (and the appearance and credits pages opened from it); the tabs can be pressed again.</summary>
    public void CloseShownPage()
    {
        Widgets.Show(shownPage, false);
        shownPage = null;
        Widgets.Show(SkinPanel, false);
        Widgets.Show(CreditsPanel, false);
        foreach (var button in new[] { StatsButton, InventoryButton, TeamButton, GuildButton, StoreButton, SettingsButton })
            if (button != null) button.interactable = true;
    }

    public override void Update()
    {
        if (isRunning || PlayerComponent.localPlayer == null) return;
        Tab(StatsButton, () => StatsPanel);
        Tab(InventoryButton, () => InventoryPanel);
        Tab(TeamButton, () => TeamPanel);
        Tab(GuildButton, () => PlayerComponent.localPlayer?.InGuild() == true ? GuildPanel : NoGuildPanel);
        Tab(StoreButton, () => StorePanel);
        Tab(SettingsButton, () => SettingsPanel);
        isRunning = true;
    }

    void Tab(Button? button, Func<GameObject?> page)
    {
        if (button == null) return;
        button.onClick.SetListener(() =>
        {
            audioOnClick();
            hideAllConfigPanels();
            shownPage = page();
            Widgets.Show(shownPage, true);
            button.interactable = false;
        });
    }

    public void hideAllConfigPanels()
    {
        foreach (var page in new[] { StatsPanel, InventoryPanel, TeamPanel, GuildPanel, NoGuildPanel, StorePanel, SettingsPanel, SkinPanel, CreditsPanel })
            Widgets.Show(page, false);
        foreach (var button in new[] { StatsButton, InventoryButton, TeamButton, GuildButton, StoreButton, SettingsButton })
            if (button != null) button.interactable = true;
    }

    public void audioOnClick() => audioSource?.PlayOneShot(audioClick);

    /// <summary>The tab bar (hidden until the menu bar opens it) over the given pages.</summary>
    public static UIConfigPanel Create(World world, Canvas canvas, ConfigPages? pages = null, AudioSource? audioSource = null, AudioClip? audioClick = null)
    {
        pages ??= new ConfigPages();
        var root = UIFactory.CreateElement(world, "UIConfigPanel", canvas.transform);
        root.Stretch();
        var panel = Widgets.Panel(world, "ConfigPanel", root.transform, new Vector2(460, 44), new Vector2(0.5f, 1), new Vector2(0, -30), Widgets.DarkPanelSprite);
        var w = root.gameObject.AddComponent<UIConfigPanel>();
        w.panel = panel.gameObject;
        string[] labels = ["Stats", "Inventory", "Team", "Guild", "Store", "Settings"];
        var buttons = new Button[labels.Length];
        for (int i = 0; i < labels.Length; i++)
            buttons[i] = Widgets.Button(world, labels[i] + "Button", panel.transform, new Vector2(72, 32), new Vector2(0, 0.5f), new Vector2(42 + 75 * i, 0), labels[i]);
        (w.StatsButton, w.InventoryButton, w.TeamButton, w.GuildButton, w.StoreButton, w.SettingsButton) =
            (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5]);

        var pageArea = panel.transform;
        w.StatsPanel = pages.StatsPanel ?? EmptyPage(world, "StatsPanel", pageArea, "Stats");
        w.InventoryPanel = pages.InventoryPanel ?? EmptyPage(world, "InventoryPanel", pageArea, "Inventory");
        w.TeamPanel = pages.TeamPanel ?? EmptyPage(world, "TeamPanel", pageArea, "Team");
        w.GuildPanel = pages.GuildPanel ?? EmptyPage(world, "GuildPanel", pageArea, "Guild");
        w.NoGuildPanel = pages.NoGuildPanel ?? EmptyPage(world, "NoGuildPanel", pageArea, "You are not in a guild.");
        w.StorePanel = pages.StorePanel ?? EmptyPage(world, "StorePanel", pageArea, "Store");
        w.SettingsPanel = pages.SettingsPanel ?? EmptyPage(world, "SettingsPanel", pageArea, "Settings");
        w.SkinPanel = pages.SkinPanel ?? EmptyPage(world, "SkinPanel", pageArea, "Appearance");
        w.CreditsPanel = pages.CreditsPanel ?? EmptyPage(world, "CreditsPanel", pageArea, "Credits");
        w.audioSource = audioSource;
        w.audioClick = audioClick;
        panel.gameObject.SetActive(false);
        return w;
    }

    static GameObject EmptyPage(World world, string name, Transform parent, string title)
    {
        var page = Widgets.Panel(world, name, parent, new Vector2(420, 360), new Vector2(0.5f, 0), new Vector2(0, -190));
        Widgets.Label(world, "Title", page.transform, new Vector2(400, 24), new Vector2(0.5f, 1), new Vector2(0, -20), title, 16);
        page.gameObject.SetActive(false);
        return page.gameObject;
    }
}
