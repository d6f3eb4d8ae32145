namespace Tolvenmark.Game.Server.Hosting;

using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Net;

/// <summary>How to build one game process end: content, database, ports, clock and settings.</summary>
public sealed class GameHostOptions
{
    /// <summary>The shared content; loaded from the assets when not set.</summary>
    public GameContent? content;
    /// <summary>The database of a server or host; built from the MYSQL_* variables when not set.</summary>
    public Database? database;
    /// <summary>The listening port; the manager's default (7777, or "server.txt") when not set.</summary>
    public int? port;
    /// <summary>Where "server.txt" and "chat.log" live; the application's data folder when not set.</summary>
    public string? dataFolder;
    /// <summary>Network clock; real time when not set.</summary>
    public Func<double>? clock;
    /// <summary>The frame clock of <see cref="GameHost.Run"/>; real time when not set.</summary>
    public IClock? frameClock;
    public float? saveInterval;
    public int seed = Environment.TickCount;
    /// <summary>Last changes to the manager before it starts (tests, tools).</summary>
    public Action<NetworkManagerMMO>? configure;
    /// <summary>A client sharing the process with its server (tests, load tools): its players carry state only.</summary>
    public bool headlessClient;
}

/// <summary>
/// One headless game process end: a world with the network manager, the content and (for a
/// server or host) the database, driven by the engine's frame loop. The dedicated server, the
/// host and the headless client are all made of it.
/// </summary>
public sealed class GameHost : IDisposable
{
    readonly FrameLoop loop;
    bool stopped;

    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        content = options.content ?? GameContent.Load();
        world = new Tolvenmark.Engine.World(new GameRandom(options.seed));
        var go = world.CreateObject("NetworkManager");
        database = options.database;
        if (database != null)
        {
            database.templateNames ??= GameContent.TemplateNames();
            Database.singleton ??= database;
        }
        manager = go.AddComponent<NetworkManagerMMO>();
        manager.database = database;
        manager.clock = options.clock;
        manager.settingsFolder = options.dataFolder;
        var log = go.AddComponent<LogHandler>();
        log.folder = options.dataFolder;
        manager.serverLog = log;
        if (options.port is { } p) manager.port = p;
        if (options.saveInterval is { } s) manager.saveInterval = s;
        content.Install(world, manager, options.headlessClient);
        options.configure?.Invoke(manager);
        loop = new FrameLoop(world, options.frameClock ?? new StopwatchClock());
        manager.quitRequested = () => stopped = true;
    }

    public Tolvenmark.Engine.World world { get; }
    public NetworkManagerMMO manager { get; }
    public GameContent content { get; }
    public Database? database { get; }
    public NetworkServer? server => manager.server;
    public NetworkClient? client => manager.client;
    /// <summary>True once <see cref="Stop"/> or the manager's Quit ran.</summary>
    public bool isStopped => stopped;

    /// <summary>Starts a dedicated server; false with the reason in <see cref="NetworkManagerMMO.startError"/>.</summary>
    public bool StartServer()
    {
        if (database == null) throw new InvalidOperationException("a server needs a database");
        return manager.StartServer();
    }

    /// <summary>Starts a host: the server, then this process's own client, which logs in with the given account.</summary>
    public bool StartHost(string account, string password)
    {
        if (database == null) throw new InvalidOperationException("a host needs a database");
        manager.loginAccount = account;
        manager.loginPassword = password;
        return manager.StartHost();
    }

    /// <summary>Starts a client that connects to the address and port and logs in.</summary>
    public void StartClient(string address, int port, string account, string password)
    {
        manager.networkAddress = address;
        manager.loginAccount = account;
        manager.loginPassword = password;
        manager.StartClient(port);
    }

    /// <summary>One frame of the time passed since the last.</summary>
    public void Tick() => loop.Tick();

    /// <summary>One frame of the given length (tests and tools that keep their own time).</summary>
    public void Step(float seconds) => world.Step(seconds);

    /// <summary>Runs frames at the world's capped rate until cancelled or quit, then stops in order.</summary>
    public void Run(CancellationToken cancel)
    {
        using var quit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        manager.quitRequested = () => { stopped = true; quit.Cancel(); };
        try
        {
            loop.Run(quit.Token);
        }
        finally
        {
            Stop();
        }
    }

    /// <summary>Stops in order: client, server with its disconnect saves, the writer drained, the database closed.</summary>
    public void Stop()
    {
        manager.OnApplicationQuit();
        stopped = true;
    }

    public void Dispose()
    {
        Stop();
        if (Database.singleton == database) Database.singleton = null;
    }
}
