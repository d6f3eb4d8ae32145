namespace Tolvenmark.Game.Client.Windows.MenuBar;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>The windows the menu bar opens; the desktop gives them when it builds the bar.</summary>
public sealed class MenuBarPanels
{
    public GameObject? BackPanel, ConfigPanel, ChatPanel, FriendsPanel, MapPanel;
}

/// <summary>
/// The main menu bar of the game screen: options, chat, player-versus-player, friends and map;
/// the logout prompt while the back key is held; and a short warning line. The bar's buttons are
/// bound once, in the first frame with a local player.
/// </summary>
public sealed class UIConfig : Component
{
    public const int ChatLevel = 20;
    public const string ChatLevelWarning = "You must be level 20+ to chat";
    public const double WarningSeconds = 5;

    public GameObject? panel;
    public GameObject? BackPanel, ConfigPanel, ChatPanel, FriendsPanel, MapPanel;
    public Button? ButtonOption, ButtonChat, ButtonPVP, ButtonFriends, ButtonMap;
    public GameObject? PVPPanel;
    public GameObject? PVPEyes;
    public GameObject? logoutPanel, logoutMainPanel, logoutCombatPanel;
    public Button? ButtonLogoutYes, ButtonLogoutNo, ButtonClose;
    public Text? logoutMessage;
    public GameObject? WarningPanel;
    public Text? WarningText;
    public AudioClip? audioClick;
    public AudioSource? audioSource;
    public bool isRunning;
    public List<AudioSource> allAudioSources = new();

    /// <summary>Ends the application (the network manager's quit); the desktop sets it.</summary>
    public Action? quit;

    public override void Start() => isRunning = false;

    public void audioPlaySfx(AudioClip? clip) => audioSource?.PlayOneShot(clip);

    /// <summary>Stops every sound of the scene that plays, keeping the sources found.</summary>
    public void StopAllAudio()
    {
        allAudioSources = world.FindObjectsOfType<AudioSource>();
        foreach (var source in allAudioSources)
            if (source.isPlaying) source.Stop();
    }

    /// <summary>Shows the warning line for five seconds; each call clears it five seconds after its own start.</summary>
    public void ShowDelayedMessage(string text)
    {
        if (WarningText != null)
        {
            WarningText.text = text;
            WarningText.enabled = true;
        }
        Widgets.Show(WarningPanel, true);
        Invoke(() =>
        {
            if (WarningText != null)
            {
                WarningText.text = "";
                WarningText.enabled = false;
            }
            Widgets.Show(WarningPanel, false);
        }, WarningSeconds);
    }

    /// <summary>The text of the logout prompt's combat page for that many seconds left.</summary>
    public static string CombatLogoutMessage(double secondsLeft) =>
        "You are in combat cool down and cannot disconnect for " + Math.Ceiling(secondsLeft).ToString(CultureInfo.InvariantCulture) + " seconds.";

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        if (player == null)
        {
            Widgets.Show(panel, false);
            Widgets.Show(ConfigPanel, false);
            return;
        }

        var keys = world.GetService<Input>();
        // A press of Escape that leaves a text field or cancels an action is spent on that.
        if (keys?.GetKeyDown(KeyCode.Escape) == true) escapeAsksLogout = !UIUtils.TypingThisFrame(world) && !HasActionToCancel(player);
        if (keys?.GetKey(KeyCode.Escape) == true && escapeAsksLogout) LogoutPrompt(player);

        if (!isRunning)
        {
            BindBar();
            isRunning = true;
        }

        bool pvpOffered = player.inPVPZone && !player.inSafeZone;
        if (ButtonPVP != null) ButtonPVP.interactable = pvpOffered;
        Widgets.Show(PVPPanel, pvpOffered);
        if (!pvpOffered)
        {
            Widgets.Show(PVPEyes, false);
            // Outside a player-versus-player area the own flag is off as well.
            if (player.PlayerPVPEnabled) player.PlayerPVPEnabled = false;
        }
    }

    bool escapeAsksLogout;

    /// <summary>What Escape cancels first: a target, a walk or a cast.</summary>
    static bool HasActionToCancel(PlayerComponent player) =>
        player.target != null || player.state is "MOVING" or "CASTING";

    /// <summary>The logout prompt, as the back key shows it: the question, or the combat page while the cool-down runs.</summary>
    public void ShowLogoutPrompt()
    {
        if (PlayerComponent.localPlayer is { } player) LogoutPrompt(player);
    }

    void LogoutPrompt(PlayerComponent player)
    {
        // Over every window that is open (the map, the shop, ...), where it can be seen and pressed.
        if (logoutPanel != null && !logoutPanel.activeSelf) transform.SetAsLastSibling();
        Widgets.Show(logoutPanel, true);
        double left = player.remainingLogoutTime;
        if (left <= 0)
        {
            Widgets.Show(logoutMainPanel, true);
            Widgets.Show(logoutCombatPanel, false);
            ButtonLogoutYes?.onClick.SetListener(() =>
            {
                audioPlaySfx(audioClick);
                StopAllAudio();
                quit?.Invoke();
            });
            ButtonLogoutNo?.onClick.SetListener(() =>
            {
                audioPlaySfx(audioClick);
                Widgets.Show(logoutPanel, false);
            });
        }
        else
        {
            Widgets.Show(logoutMainPanel, false);
            Widgets.Show(logoutCombatPanel, true);
            if (logoutMessage != null) logoutMessage.text = CombatLogoutMessage(left);
            ButtonClose?.onClick.SetListener(() =>
            {
                audioPlaySfx(audioClick);
                Widgets.Show(logoutPanel, false);
                Widgets.Show(logoutMainPanel, false);
                Widgets.Show(logoutCombatPanel, false);
            });
        }
    }

    void BindBar()
    {
        ButtonOption?.onClick.SetListener(() =>
        {
            audioPlaySfx(audioClick);
            Widgets.Show(panel, false);
            Widgets.Show(BackPanel, true);
            Widgets.Show(ConfigPanel, true);
        });
        ButtonChat?.onClick.SetListener(() =>
        {
            var player = PlayerComponent.localPlayer;
            if (player == null) return;
            if (player.level < ChatLevel)
            {
                ShowDelayedMessage(ChatLevelWarning);
                return;
            }
            audioPlaySfx(audioClick);
            Widgets.Show(panel, false);
            Widgets.Show(BackPanel, true);
            Widgets.Show(ChatPanel, true);
        });
        ButtonPVP?.onClick.SetListener(() =>
        {
            audioPlaySfx(audioClick);
            PlayerComponent.localPlayer?.SendCommand("CmdTogglePVP");
            if (PVPEyes != null) PVPEyes.SetActive(!PVPEyes.activeSelf);
        });
        ButtonFriends?.onClick.SetListener(() => ToggleWindow(FriendsPanel));
        ButtonMap?.onClick.SetListener(() => ToggleWindow(MapPanel));
    }

    /// <summary>The bar hides while the window is open and comes back when it closes.</summary>
    void ToggleWindow(GameObject? window)
    {
        audioPlaySfx(audioClick);
        if (window == null) return;
        bool wasShown = window.activeSelf;
        Widgets.Show(panel, wasShown);
        window.SetActive(!wasShown);
    }

    /// <summary>The menu bar at the top right, with the logout prompt and the warning line hidden.</summary>
    public static UIConfig Create(World world, Canvas canvas, MenuBarPanels? panels = null, Action? quit = null,
        AudioSource? audioSource = null, AudioClip? audioClick = null)
    {
        panels ??= new MenuBarPanels();
        var root = UIFactory.CreateElement(world, "UIConfig", canvas.transform);
        root.Stretch();
        var w = root.gameObject.AddComponent<UIConfig>();

        var bar = Widgets.Panel(world, "Panel", root.transform, new Vector2(330, 44), new Vector2(1, 1), new Vector2(-170, -26), Widgets.DarkPanelSprite);
        var t = bar.transform;
        w.panel = bar.gameObject;
        w.ButtonOption = Widgets.Button(world, "ButtonOption", t, new Vector2(60, 32), new Vector2(0, 0.5f), new Vector2(36, 0), "Menu");
        w.ButtonChat = Widgets.Button(world, "ButtonChat", t, new Vector2(60, 32), new Vector2(0, 0.5f), new Vector2(100, 0), "Chat");
        var pvp = UIFactory.CreateElement(world, "PVPPanel", t, new Vector2(60, 40));
        Widgets.Place(pvp, new Vector2(0, 0.5f), new Vector2(164, 0));
        w.PVPPanel = pvp.gameObject;
        w.ButtonPVP = Widgets.Button(world, "ButtonPVP", pvp.transform, new Vector2(60, 32), new Vector2(0.5f, 0.5f), Vector2.Zero, "PvP");
        var eyes = UIFactory.CreateImage(world, "PVPEyes", pvp.transform, new Vector2(12, 12), "UI/circle");
        eyes.color = Tolvenmark.Engine.Rendering.Color.red;
        eyes.raycastTarget = false;
        Widgets.Place(eyes, new Vector2(1, 1), new Vector2(-6, -6));
        w.PVPEyes = eyes.gameObject;
        eyes.gameObject.SetActive(false);
        w.ButtonFriends = Widgets.Button(world, "ButtonFriends", t, new Vector2(60, 32), new Vector2(0, 0.5f), new Vector2(228, 0), "Friends");
        w.ButtonMap = Widgets.Button(world, "ButtonMap", t, new Vector2(60, 32), new Vector2(0, 0.5f), new Vector2(292, 0), "Map");

        var logout = UIFactory.CreateElement(world, "LogoutPanel", root.transform, new Vector2(340, 160));
        Widgets.Place(logout, new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.logoutPanel = logout.gameObject;
        var main = Widgets.Panel(world, "LogoutMainPanel", logout.transform, new Vector2(340, 160), new Vector2(0.5f, 0.5f), Vector2.Zero);
        Widgets.Label(world, "Question", main.transform, new Vector2(320, 50), new Vector2(0.5f, 1), new Vector2(0, -40), "Do you want to log out?", 15);
        w.logoutMainPanel = main.gameObject;
        w.ButtonLogoutYes = Widgets.Button(world, "ButtonLogoutYes", main.transform, new Vector2(100, 32), new Vector2(0.5f, 0), new Vector2(-60, 30), "Yes");
        w.ButtonLogoutNo = Widgets.Button(world, "ButtonLogoutNo", main.transform, new Vector2(100, 32), new Vector2(0.5f, 0), new Vector2(60, 30), "No");
        var combat = Widgets.Panel(world, "LogoutCombatPanel", logout.transform, new Vector2(340, 160), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.logoutCombatPanel = combat.gameObject;
        w.logoutMessage = Widgets.Label(world, "LogoutMessage", combat.transform, new Vector2(320, 80), new Vector2(0.5f, 1), new Vector2(0, -50), "", 14);
        w.ButtonClose = Widgets.Button(world, "ButtonClose", combat.transform, new Vector2(100, 32), new Vector2(0.5f, 0), new Vector2(0, 30), "Close");
        main.gameObject.SetActive(false);
        combat.gameObject.SetActive(false);
        logout.gameObject.SetActive(false);

        var warning = Widgets.Panel(world, "WarningPanel", root.transform, new Vector2(360, 30), new Vector2(0.5f, 1), new Vector2(0, -80), Widgets.DarkPanelSprite);
        w.WarningPanel = warning.gameObject;
        w.WarningText = Widgets.Label(world, "WarningText", warning.transform, new Vector2(350, 26), new Vector2(0.5f, 0.5f), Vector2.Zero, "", 14);
        w.WarningText.color = Tolvenmark.Engine.Rendering.Color.yellow;
        w.WarningText.enabled = false;
        warning.gameObject.SetActive(false);

        w.BackPanel = panels.BackPanel;
        w.ConfigPanel = panels.ConfigPanel;
        w.ChatPanel = panels.ChatPanel;
        w.FriendsPanel = panels.FriendsPanel;
        w.MapPanel = panels.MapPanel;
        w.quit = quit;
        w.audioSource = audioSource;
        w.audioClick = audioClick;
        return w;
    }
}
