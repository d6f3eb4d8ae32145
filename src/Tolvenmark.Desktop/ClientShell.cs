namespace Tolvenmark.Desktop;

using System.ComponentModel;
using System.Diagnostics;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Presentation;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Server.Hosting;

/// <summary>The window's own settings, read from the environment with their defaults.</summary>
public sealed record ClientSettings(string buyUrl)
{
    public const string BuyUrlVariable = "TOLVENMARK_BUY_URL";
    /// <summary>Where the item mall's buy button sends a player to buy Emeralds.</summary>
    public const string DefaultBuyUrl = "https://tolvenmark.example/emeralds";

    public static ClientSettings FromEnvironment() => FromLookup(Environment.GetEnvironmentVariable);

    /// <summary>A link that is not http or https is refused in favour of the default.</summary>
    public static ClientSettings FromLookup(Func<string, string?> lookup)
    {
        var url = lookup(BuyUrlVariable);
        if (string.IsNullOrWhiteSpace(url)) return new ClientSettings(DefaultBuyUrl);
        if (SystemBrowser.IsWebLink(url.Trim(), out _)) return new ClientSettings(url.Trim());
        Log.Warning(BuyUrlVariable + " is not an http or https link; the item mall uses " + DefaultBuyUrl);
        return new ClientSettings(DefaultBuyUrl);
    }
}

/// <summary>Opens web links in the system browser; nothing but http and https is handed over.</summary>
public static class SystemBrowser
{
    public static bool IsWebLink(string text, out Uri uri) =>
        Uri.TryCreate(text, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The command that opens a link on this system.</summary>
    public static string OpenCommand => OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public static void Open(Uri uri) => Open(uri, StartProcess);

    /// <summary>Hands a web link to start (the program and its one argument); anything else is refused and logged.</summary>
    public static bool Open(Uri uri, Action<string, string> start)
    {
        if (!uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("not a web link, not opened: " + uri);
            return false;
        }
        try { start(OpenCommand, uri.AbsoluteUri); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("the system browser could not be started for " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
        return true;
    }

    static void StartProcess(string program, string argument)
    {
        // The link is one argument of its own: no shell ever reads it.
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(argument);
        using var p = Process.Start(psi);
    }
}

/// <summary>
/// The client in its window: first the loading screen with its tips while the game content loads
/// in the background, then the world, the network manager and the login screen. It keeps what
/// must be stored when the window closes by any way.
/// </summary>
public sealed class ClientShell
{
    /// <summary>The loading screen's index of the world in the list of scenes.</summary>
    public const int WorldScene = 1;

    readonly World world;
    readonly LaunchMode mode;
    readonly ClientStart start;
    readonly ClientSettings settings;
    readonly Preferences preferences;
    bool exited;

    public SceneLoader loader { get; }
    public ExceptionHandler exceptionLog { get; }
    public NetworkManagerMMO? manager { get; private set; }
    internal ClientScreens? screens { get; private set; }
    /// <summary>Why loading failed; none while it runs or once it has succeeded.</summary>
    public string? loadError { get; private set; }

    ClientShell(World world, LaunchMode mode, ClientStart start, ClientSettings settings, Preferences preferences)
    {
        this.world = world;
        this.mode = mode;
        this.start = start;
        this.settings = settings;
        this.preferences = preferences;
        world.SetService(preferences);
        EventSystem.Install(world);

        // Errors from here on, loading included, reach "clientexceptions.log".
        var logObject = world.CreateObject("ExceptionHandler");
        exceptionLog = logObject.AddComponent<ExceptionHandler>();
        exceptionLog.dataFolder = ApplicationData.folder;

        var canvas = UIFactory.CreateCanvas(world, "LoadingCanvas", CanvasScaleMode.ScaleWithScreenSize);
        canvas.referenceResolution = new Vector2(ClientScreens.ReferenceWidth, ClientScreens.ReferenceHeight);
        canvas.matchWidthOrHeight = 0.5f;
        // Over every other window while it shows.
        canvas.sortingOrder = 100;
        loader = SceneLoader.Create(world, canvas, WorldScene, _ => new ContentLoad(this));
    }

    /// <summary>Shows the loading screen; the game screens follow when the content has loaded.</summary>
    public static ClientShell Start(World world, LaunchMode mode, ClientStart start, ClientSettings? settings = null, Preferences? preferences = null) =>
        new(world, mode, start, settings ?? ClientSettings.FromEnvironment(), preferences ?? Preferences.Open());

    /// <summary>The content read from disk off the main thread; installed in the world on it.</summary>
    sealed class ContentLoad : ISceneLoadOperation
    {
        readonly ClientShell shell;
        readonly Task<GameContent> reading;
        bool installed;

        public ContentLoad(ClientShell shell)
        {
            this.shell = shell;
            string assets = shell.start.assets;
            // The templates bind the window's own sprites, textures attached; the library is only read meanwhile.
            var sprites = shell.world.GetService<SpriteLibrary>();
            reading = Task.Run(() => GameContent.Load(assets, Templates.Store, sprites));
        }

        public float progress => installed ? 1f : reading.IsCompleted ? 0.9f : 0.3f;

        public bool isDone
        {
            get
            {
                if (installed || !reading.IsCompleted) return installed;
                installed = true;
                if (reading.IsCompletedSuccessfully) shell.Install(reading.Result);
                else shell.Fail(reading.Exception?.GetBaseException() ?? new InvalidOperationException("loading was cancelled"));
                return shell.loadError == null;
            }
        }
    }

    void Install(GameContent content)
    {
        var m = GameWorld.Install(world, content, withDatabase: true);
        m.quitRequested = start.quit;
        // A client dials the port in "server.txt" as a server there listens on it.
        if (m.ListeningPort() is int port) m.port = port;
        manager = m;
        INetworkManagerMMO screensManager = mode == LaunchMode.Host ? new HostWindowManager(m) : m;
        screens = ClientScreens.Build(world, m, screensManager, preferences, start.audio, settings);
    }

    void Fail(Exception e)
    {
        loadError = "the game content could not be loaded: " + e.Message;
        Log.Exception(e);
        Log.Error(loadError);
        if (loader.quote != null) loader.quote.text = loadError;
    }

    /// <summary>
    /// Every way out of the window ends here: the last account and server are stored, and the
    /// network manager stops its client and server (saving every player) and closes the database.
    /// </summary>
    public void OnExit()
    {
        if (exited) return;
        exited = true;
        screens?.loginOther?.Remember();
        manager?.OnApplicationQuit();
    }
}
