/*
 * Assembles what runs inside a world: the network manager with its content, and the client's
 * windows around it. GameWorld.Install comes first, because ClientScreens.Build reads the
 * character limit from the finished manager and writes the lobby places and the popup back into
 * it. A dedicated server stops after Install and never builds screens. Build takes the manager
 * twice, once as the concrete class for wiring and once as the interface that the login, selection
 * and creation windows call. HostWindowManager implements that interface around the same manager
 * and so can change what a window's button does.
 */
namespace Tolvenmark.Desktop;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Hud;
using Tolvenmark.Game.Client.Platform;
using Tolvenmark.Game.Client.Presentation;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Server.Hosting;
using Tolvenmark.Game.Server.Messages;
using Tolvenmark.Game.World.Loading;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// The window's world: the network manager with its log and database, then the content every
/// end of the game installs alike (classes, templates, world map, creature placement).
/// </summary>
static class GameWorld
{
    public const string LayoutFile = GameContent.LayoutFile;

    // The templates' sprites are the ones the window draws, textures attached.
    public static NetworkManagerMMO Install(World world, string assets, bool withDatabase) =>
        Install(world, GameContent.Load(assets, Templates.Store, world.GetService<SpriteLibrary>()), withDatabase);

    /// <summary>
    /// Only assembles: nothing is started here, and RunServer calls StartServer on the returned
    /// manager afterwards. With withDatabase false this method leaves manager.database untouched;
    /// RunServer passes true and then uses the database without a null check.
    /// </summary>
    public static NetworkManagerMMO Install(World world, GameContent content, bool withDatabase)
    {
        var go = world.CreateObject("NetworkManager");
        var manager = go.AddComponent<NetworkManagerMMO>();
        var log = go.AddComponent<LogHandler>();
        manager.serverLog = log;
        if (withDatabase)
        {
            var database = new Database { templateNames = GameContent.TemplateNames() };
            // Filled only while empty. With two worlds in one process the shared reference stays
            // with the first database, while each manager holds its own.
            Database.singleton ??= database;
            manager.database = database;
        }
        // Kept last, because the content receives the manager and must find its log and database
        // already in place.
        content.Install(world, manager);
        return manager;
    }
}

/// <summary>
/// The client's screens over the world: the camera with zone music, the lobby's preview places,
/// the heads-up display, the login, selection, creation and rules windows and the popup.
/// </summary>
sealed class ClientScreens
{
    public const int ReferenceWidth = 1280, ReferenceHeight = 800;
    /// <summary>The desktop store's purchases not yet acknowledged, in the data folder.</summary>
    public const string StorePendingFile = "store-pending.txt";
    /// <summary>Where the lobby shows its characters: on the town plaza, south of the fountain.</summary>
    static readonly Vector2 LobbyCentre = new(0, -3);

    /// <summary>
    /// Build sets all of these in its closing initializer; "required" turns a forgotten one into a
    /// compile error.
    /// </summary>
    public required Canvas canvas { get; init; }
    public required UILogin login { get; init; }
    public required UICharacterSelection selection { get; init; }
    public required UICharacterCreation creation { get; init; }
    public required UIPopup popup { get; init; }
    public required HeadsUpDisplay hud { get; init; }
    public required Tolvenmark.Game.Client.GameWindows windows { get; init; }
    public required MapViews maps { get; init; }
    public required IAPManager purchases { get; init; }
    /// <summary>
    /// Looked up anew at each read; null while the login has no panel or the panel carries no such
    /// component.
    /// </summary>
    public UILoginOther? loginOther => login.panel?.GetComponent<UILoginOther>();

    /// <summary>
    /// Expects a manager that GameWorld.Install has returned, with its final characterLimit. The
    /// login, selection and creation windows talk to screensManager, everything else is wired to
    /// manager, so both must stand for the same connection. The order of creation below follows
    /// what each part takes from earlier ones.
    /// </summary>
    public static ClientScreens Build(World world, NetworkManagerMMO manager, INetworkManagerMMO screensManager, Preferences preferences, AudioLibrary audio, ClientSettings settings)
    {
        // Registered before any component or window exists, so that a lookup during their creation
        // finds it.
        world.SetService(preferences);
        EventSystem.Install(world);
        world.CreateObject("Presenter").AddComponent<CreaturePresenter>();

        var camObject = world.CreateObject("Main Camera");
        camObject.tag = Camera.MainCameraTag;
        var camera = camObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.08f, 0.07f, 0.11f);
        var density = camObject.AddComponent<PixelDensityCamera>();
        var follow = camObject.AddComponent<CameraMMO2D>();
        follow.pixelDensity = density;
        camObject.transform.position = LobbyCentre;
        var music = camObject.AddComponent<CameraAudio>();
        music.MusicAudioSource1 = camObject.AddComponent<AudioSource>();
        music.MusicAudioSource2 = camObject.AddComponent<AudioSource>();
        // Also handed to the heads-up display below, together with the level-up sound.
        music.EffectsAudioSource = camObject.AddComponent<AudioSource>();
        music.AudioStart = audio.Get("Music/field"); music.AudioTown = audio.Get("Music/town");
        music.AudioBeach = audio.Get("Music/beach"); music.AudioCave = audio.Get("Music/cave");
        music.AudioPVP = audio.Get("Music/pvp"); music.AudioBoss = audio.Get("Music/boss");
        // Asked anew at each call, so it gives null until a local player exists and follows a
        // later change of player.
        music.localPlayer = () => PlayerComponent.localPlayer is { } p ? new ZoneFlags(p) : null;
        music.readPreference = key => Tolvenmark.Game.Client.Windows.Settings.UISettings.StoredVolume(preferences, key);

        var places = world.CreateObject("Selection Locations");
        // One place for each character slot, added in slot order; the list index is the slot
        // number.
        for (int i = 0; i < manager.characterLimit; i++)
        {
            var spot = world.CreateObject("Location " + i, places.transform);
            // Centres the row on LobbyCentre with 2.5 units between places. A limit of 4 gives x
            // offsets -3.75, -1.25, 1.25 and 3.75; a limit of 3 gives -2.5, 0 and 2.5. Dividing by
            // 2f keeps the half that integer division would drop for even limits.
            spot.transform.position = LobbyCentre + new Vector2((i - (manager.characterLimit - 1) / 2f) * 2.5f, 0);
            manager.selectionLocations.Add(spot.transform);
        }
        var cameraSpot = world.CreateObject("Selection Camera Location");
        // Slightly above the middle of the row: (0, -3) plus 0.6 gives (0, -2.4).
        cameraSpot.transform.position = LobbyCentre + new Vector2(0, 0.6f);
        manager.selectionCameraLocation = cameraSpot.transform;

        var canvas = UIFactory.CreateCanvas(world, "Canvas", CanvasScaleMode.ScaleWithScreenSize);
        canvas.referenceResolution = new Vector2(ReferenceWidth, ReferenceHeight);
        canvas.matchWidthOrHeight = 0.5f;

        // The context holds functions, not values, because neither player nor connection need
        // exist yet. The time comes from the client when there is one, which includes a host,
        // otherwise from the server, and is 0 before either. Ping is 0 without a client.
        var hud = HeadsUpDisplay.Create(world, canvas, new HudContext
        {
            localPlayer = () => PlayerHudView.Of(PlayerComponent.localPlayer),
            networkTime = () => manager.client?.time ?? manager.server?.time ?? 0,
            pingTime = () => manager.client?.rtt ?? 0,
            preferences = preferences,
            activeSceneName = () => "World",
        }, effectsAudio: music.EffectsAudioSource, levelupSound: audio.Get("Sfx/level_up"));

        // Created before the windows because several of them take it as an argument. That leaves
        // it beneath later siblings, so the SetAsLastSibling call further down must stay after the
        // last window is created.
        var popup = Widgets.Popup(world, canvas.transform);
        var windows = Tolvenmark.Game.Client.GameWindows.Create(world, canvas, popup, manager.Quit, music, SystemBrowser.Open);
        windows.itemMall.buyUrl = settings.buyUrl;
        // Needs both the display's minimap and the windows, hence its place after them.
        var maps = MapViews.Build(world, canvas, hud.minimap, windows);

        // The phone's purchase service is the desktop store here.
        // Purchases the server has not yet acknowledged outlive the window, as a phone store keeps them.
        world.SetService<IPurchaseService>(new DesktopPurchaseService(PurchaseSettings.FromEnvironment(), Path.Combine(ApplicationData.folder, StorePendingFile)));
        // Added only once the purchase service is registered, so that a lookup at its start
        // succeeds.
        var purchases = world.CreateObject("IAPManager").AddComponent<IAPManager>();
        var creation = UICharacterCreation.Create(world, canvas, screensManager);
        // Takes the creation window as an argument, which is why that one is made first.
        var selection = UICharacterSelection.Create(world, canvas, screensManager, creation, popup);
        UIRulesAndTC.Create(world, canvas, RulesText);
        var login = UILogin.Create(world, canvas, screensManager, preferences, signIn: null, popup: popup);
        // The popup lies over every window.
        popup.transform.SetAsLastSibling();
        // RunServer never calls Build, so on a dedicated server this assignment does not happen.
        manager.uiPopup = popup;
        world.SetService(popup);
        return new ClientScreens
        {
            canvas = canvas, login = login, selection = selection, creation = creation, popup = popup, hud = hud,
            windows = windows, maps = maps, purchases = purchases,
        };
    }

    const string RulesText =
        "Be kind to other players.\n\nNo cheating, no bots, no exploiting faults: report them instead.\n\n" +
        "Trading real money for game items is not allowed.\n\nStaff may remove characters that break these rules.";

    /// <summary>The local player's zone flags, for the zone music.</summary>
    sealed class ZoneFlags(PlayerComponent p) : IZoneFlags
    {
        /// <summary>
        /// Each flag reads the player at the moment of asking, so one wrapper stays correct while
        /// the player walks between zones.
        /// </summary>
        public bool inSafeZone => p.inSafeZone;
        public bool inBossZone => p.inBossZone;
        public bool inPVPZone => p.inPVPZone;
        public bool inBeachZone => p.inBeachZone;
        public bool inCaveZone => p.inCaveZone;
    }
}

/// <summary>
/// The manager as a host's window shows it: logging in hosts, so that the one button a player
/// presses first starts the server and the own client together.
/// </summary>
sealed class HostWindowManager(NetworkManagerMMO inner) : INetworkManagerMMO
{
    /// <summary>
    /// The wrapper keeps no state: reads and writes go straight to the inner manager, so an account
    /// typed into a window is the one the manager uses. StartClient is the one member that does not
    /// forward to its namesake.
    /// </summary>
    public NetworkState state => inner.state;
    public bool isNetworkActive => inner.isNetworkActive;
    public string networkAddress { get => inner.networkAddress; set => inner.networkAddress = value; }
    public string loginAccount { get => inner.loginAccount; set => inner.loginAccount = value; }
    public string loginPassword { get => inner.loginPassword; set => inner.loginPassword = value; }
    public IReadOnlyList<ServerInfo> serverList => inner.serverList;
    public int selection { get => inner.selection; set => inner.selection = value; }
    public CharactersAvailableMsg? charactersAvailableMsg => inner.charactersAvailableMsg;
    public int characterLimit => inner.characterLimit;
    public int newCharacterLimit => inner.newCharacterLimit;
    public UILoginPhone? glogin { get => inner.glogin; set => inner.glogin = value; }
    public bool IsConnecting() => inner.IsConnecting();
    public bool IsAllowedAccountName(string account) => inner.IsAllowedAccountName(account);
    public bool IsAllowedCharacterName(string name) => inner.IsAllowedCharacterName(name);
    public IReadOnlyList<string> GetPlayerClassNames() => inner.GetPlayerClassNames();
    /// <summary>
    /// The port is ignored, since StartHost takes none. A window that asks to connect as a client
    /// thereby starts server and client together.
    /// </summary>
    public void StartClient(int port) => inner.StartHost();
    public void StartHost() => inner.StartHost();
    public void StartServer() => inner.StartServer();
    public void StopClient() => inner.StopClient();
    public void ClearPreviews() => inner.ClearPreviews();
    public void AddPlayer(byte[] extraData) => inner.AddPlayer(extraData);
    public void SendCharacterCreate(CharacterCreateMsg message) => inner.SendCharacterCreate(message);
    public void Quit() => inner.Quit();
}
