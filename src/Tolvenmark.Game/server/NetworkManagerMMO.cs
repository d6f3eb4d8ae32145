namespace Tolvenmark.Game.Server;

using System.Reflection;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Server.Messages;
using Tolvenmark.Net;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>How the default start position is chosen when no class-specific one fits.</summary>
public enum PlayerSpawnMethod { Random, RoundRobin }

/// <summary>
/// The network manager of a process: owns the server and the client of the networking layer,
/// the list of spawnable templates and the game's connection logic (login, lobby, spawning,
/// saving, client states). The server side lives in the Server and Lobby files, the client side
/// in the Client file.
/// </summary>
public sealed partial class NetworkManagerMMO : Component, INetworkManagerMMO
{
    // ---- game settings ----

    public NetworkState state { get; private set; } = NetworkState.Offline;
    /// <summary>Server: connections that have logged in and have no character in the world, by account as stored.</summary>
    public readonly Dictionary<NetworkConnection, string> lobby = new();
    /// <summary>Server: connections whose character is in the world, by account as stored.</summary>
    public readonly Dictionary<NetworkConnection, string> worldConnections = new();
    public UIPopup? uiPopup;
    public UILoginPhone? glogin { get; set; }
    public string loginAccount { get; set; } = "";
    public string loginPassword { get; set; } = "";
    public List<ServerInfo> serverList = [new ServerInfo("Local", "localhost")];
    public int selection { get; set; } = -1;
    /// <summary>Client: one place per character preview.</summary>
    public List<Transform> selectionLocations = new();
    public Transform? selectionCameraLocation;
    public int newCharacterLimit { get; set; } = 1;
    public int characterLimit { get; set; } = 3;
    public int characterNameMaxLength = 16;
    /// <summary>Longest account name the server takes (the accounts table holds up to 255).</summary>
    public int accountNameMaxLength = 64;
    /// <summary>Longest password the server hashes.</summary>
    public int passwordMaxLength = 256;
    /// <summary>Logins handed to the database per frame; the rest wait for the next frames.</summary>
    public int loginsPerFrame = 16;
    /// <summary>Seconds a selection waits for the database before it is answered that the database cannot be reached.</summary>
    public double claimWaitLimit = 15;
    /// <summary>Who sets this server's online marks; when empty, the machine's name and the listening port.</summary>
    public string serverId = Environment.GetEnvironmentVariable("TOLVENMARK_SERVER_ID") ?? "";
    /// <summary>Seconds between saves of every player in the world; 60, or TOLVENMARK_SAVE_INTERVAL when that is a positive number.</summary>
    public float saveInterval = SaveIntervalSetting(Environment.GetEnvironmentVariable);
    public CharactersAvailableMsg? charactersAvailableMsg { get; private set; }

    // ---- networking settings ----

    /// <summary>The address the client connects to.</summary>
    public string networkAddress { get; set; } = "localhost";
    /// <summary>The transport's configured port.</summary>
    public int port = 7777;
    public int serverTickRate = 30;
    public int maxConnections = 1000;
    public PlayerSpawnMethod playerSpawnMethod = PlayerSpawnMethod.Random;
    /// <summary>The application's version text that a client sends and a server expects.</summary>
    public string version = DefaultVersion();
    /// <summary>The ordered spawnable templates; both ends register the same in the same order.</summary>
    public SpawnRegistry spawnPrefabs = new();
    /// <summary>Names of the spawnable templates that are playable classes, in registered order.</summary>
    public List<string> playerClassNames = new();
    /// <summary>The database; <see cref="Database.singleton"/> when not set.</summary>
    public Database? database;
    /// <summary>Makes the server's transport for a port; TCP when not set (tests may listen in memory).</summary>
    public Func<int, IServerTransport>? serverTransportFactory;
    /// <summary>Makes the client's transport for an address and port; TCP when not set.</summary>
    public Func<string, int, IClientTransport>? clientTransportFactory;
    /// <summary>The network clock source of server and client; real time when not set.</summary>
    public Func<double>? clock;
    /// <summary>Where "server.txt" is read from; the application's data folder when not set.</summary>
    public string? settingsFolder;
    /// <summary>The server log ("chat.log"); the one on this object when not set.</summary>
    public LogHandler? serverLog;

    public NetworkServer? server { get; private set; }
    public NetworkClient? client { get; private set; }

    public bool isNetworkActive => server?.active == true || client?.active == true;
    public IReadOnlyList<ServerInfo> serverListView => serverList;
    IReadOnlyList<ServerInfo> INetworkManagerMMO.serverList => serverList;

    Database Db => database ?? Database.singleton ?? throw new InvalidOperationException("no database component in this process");

    double now => server?.active == true ? server.time : client?.time ?? 0;

    public const float DefaultSaveInterval = 60;

    /// <summary>TOLVENMARK_SAVE_INTERVAL as seconds when it is a positive number, else 60.</summary>
    public static float SaveIntervalSetting(Func<string, string?> lookup) =>
        float.TryParse(lookup("TOLVENMARK_SAVE_INTERVAL"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s)
        && s > 0 && float.IsFinite(s) ? s : DefaultSaveInterval;

    static string DefaultVersion() =>
        typeof(NetworkManagerMMO).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(NetworkManagerMMO).Assembly.GetName().Version?.ToString() ?? "0";

    public override void Awake()
    {
        world.SetService(this);
        LoadServerList(ApplicationData.folder);
        // Event chat lines of the creature base reach every online player.
        if (world.GetService<Tolvenmark.Game.World.IOnlinePlayerChat>() == null)
            world.SetService<Tolvenmark.Game.World.IOnlinePlayerChat>(new Tolvenmark.Game.Player.OnlinePlayersChat());
    }

    /// <summary>The login's server list from "servers.txt" in the folder; the list stays as it is when there is none.</summary>
    public void LoadServerList(string folder)
    {
        if (ServerListFile.Read(folder) is { } fromFile) serverList = fromFile;
    }

    public override void Start() => Utils.InvokeMany(typeof(NetworkManagerMMO), this, "Start_");

    public override void Update()
    {
        if (server?.active == true)
        {
            Db.RunCompletions();
            UpdateLobby();
        }
        if (client?.active == true && client.localPlayer != null && client.localPlayer.isAlive) state = NetworkState.World;
    }

    public override void OnDestroy() => OnApplicationQuit();

    /// <summary>The playable classes: the registered spawnable templates that carry a player, in registered order.</summary>
    public IReadOnlyList<string> GetPlayerClassNames() => playerClassNames;

    /// <summary>One player of every playable class, made for reading its template values and destroyed with the world.</summary>
    public IReadOnlyList<PlayerComponent> GetPlayerClasses()
    {
        if (classPrototypes == null)
        {
            classPrototypes = new List<PlayerComponent>();
            foreach (var n in playerClassNames)
            {
                var go = spawnPrefabs.Create(n);
                go.SetActive(false);
                classPrototypes.Add(go.GetComponent<PlayerComponent>()
                    ?? throw new InvalidOperationException($"playable class '{n}' has no Player"));
            }
        }
        return classPrototypes;
    }

    List<PlayerComponent>? classPrototypes;

    /// <summary>Makes a fresh object of a playable class; inactive, so it starts only once spawned.</summary>
    GameObject CreateClassObject(string className)
    {
        var go = spawnPrefabs.Create(className);
        go.SetActive(false);
        go.name = className;
        return go;
    }

    /// <summary>Quitting the application: stops the client, the server (with its disconnect saves), drains the writer and closes the database.</summary>
    public void OnApplicationQuit()
    {
        if (client?.active == true)
        {
            StopClient();
            Log.Info("OnApplicationQuit: stopped client");
        }
        if (server?.active == true) StopServer();
        (database ?? Database.singleton)?.OnApplicationQuit();
    }

    /// <summary>Ends the application: everything in order first, then the process.</summary>
    public void Quit()
    {
        OnApplicationQuit();
        quitRequested?.Invoke();
    }

    /// <summary>Ends the process (or the loop that runs it); set by the executable or the host.</summary>
    public Action? quitRequested;

    // Extension points without behaviour of their own.
    void Start_Example() { }
}
