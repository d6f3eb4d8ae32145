namespace Tolvenmark.Game.Server;

using System.Globalization;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Net;
using PlayerComponent = Tolvenmark.Game.Player.Player;

// Server start, the two repeating timers, the periodic save, ticket orders and the stop.
public sealed partial class NetworkManagerMMO
{
    public const string PortFileName = "server.txt";
    public const int ServerFrameRate = 60;
    public const double TicketFirstDelay = 70;
    public const double TicketPeriod = 60;
    /// <summary>Longest personal event a top-up can reach, in seconds.</summary>
    public const double MaxEventDuration = 43200;

    TimerHandle? saveTimer;
    TimerHandle? ticketTimer;

    /// <summary>Connection caps and time-outs of the server (from the environment unless set).</summary>
    public ConnectionSettings connectionSettings { get; set; } = ConnectionSettings.FromEnvironment();

    /// <summary>Why the last server start failed; none after a good start.</summary>
    public string? startError { get; private set; }

    /// <summary>
    /// The listening port: the first line of "server.txt" in the data folder when the file
    /// exists (0 or no line: the configured port), else the configured port. Null when the
    /// line is not a number from 0 to 65535.
    /// </summary>
    public int? ListeningPort()
    {
        var file = Path.Combine(settingsFolder ?? ApplicationData.folder, PortFileName);
        if (!File.Exists(file)) return port;
        string? first;
        using (var reader = new StreamReader(file)) first = reader.ReadLine();
        if (first == null) return port;
        if (!int.TryParse(first.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int p) || p > 65535)
        {
            Log.Error($"{PortFileName}: the first line '{first}' is not a port number from 0 to 65535");
            return null;
        }
        Log.Info("reading uPort " + p.ToString(CultureInfo.InvariantCulture));
        return p == 0 ? port : p;
    }

    /// <summary>Starts a dedicated server. False, with <see cref="startError"/>, when it could not start.</summary>
    public bool StartServer() => StartServerCore(listen: true);

    void INetworkManagerMMO.StartServer() => StartServer();

    /// <summary>Starts the server and then this process's own client on the in-process connection.</summary>
    public bool StartHost()
    {
        if (!StartServerCore(listen: true)) return false;
        StartLocalClient();
        return true;
    }

    void INetworkManagerMMO.StartHost() => StartHost();

    bool StartServerCore(bool listen)
    {
        if (server?.active == true) return true;
        startError = null;
        int? listenPort = listen ? ListeningPort() : 0;
        if (listenPort == null)
        {
            startError = "server.txt does not hold a port number";
            return false;
        }
        server = new NetworkServer(world, spawnPrefabs, clock) { settings = connectionSettings };
        if (client?.active != true) world.Time.targetFrameRate = serverTickRate;
        server.Connected += OnServerConnect;
        server.Disconnected += OnServerDisconnect;
        server.AddPlayerRequested = OnServerAddPlayer;
        server.commandLimiter = new CommandRateLimiter(CommandBudgets.For);
        try
        {
            if (listen) server.Listen(serverTransportFactory?.Invoke(listenPort.Value) ?? new TcpServerTransport(listenPort.Value));
            else server.Start();
        }
        catch (Exception e)
        {
            startError = "the server could not listen on port " + listenPort.Value.ToString(CultureInfo.InvariantCulture) + ": " + e.Message;
            Log.Error(startError);
            server.Stop();
            server = null;
            return false;
        }
        if (!OnStartServer())
        {
            // Nobody could log in: stop rather than run a server that never answers.
            server.Stop();
            server = null;
            return false;
        }
        return true;
    }

    /// <summary>The server start steps; false when the database cannot be reached.</summary>
    bool OnStartServer()
    {
        try
        {
            Db.Connect();
        }
        catch (Exception e)
        {
            startError = "the database cannot be reached, so the server does not start: " + e.Message;
            Log.Error(startError);
            return false;
        }
        Db.serverId = string.IsNullOrEmpty(serverId)
            ? Environment.MachineName + ":" + server!.port.ToString(CultureInfo.InvariantCulture)
            : serverId;
        try
        {
            // Marks left by this server when it stopped without clearing them would lock their accounts out.
            int cleared = Db.ClearOwnOnlineMarks();
            if (cleared > 0) Log.Info("cleared " + cleared.ToString(CultureInfo.InvariantCulture) + " online mark(s) left by " + Db.serverId);
        }
        catch (Exception e)
        {
            Log.Error("clearing the online marks of " + Db.serverId + " failed: " + e.Message);
        }
        server!.RegisterHandler<Messages.LoginMsg>(OnServerLogin);
        server.RegisterHandler<Messages.CharacterCreateMsg>(OnServerCharacterCreate);
        server.RegisterHandler<Messages.CharacterDeleteMsg>(OnServerCharacterDelete);
        // Gem purchases are credited only after this verifier confirmed the receipt; one the process set up itself stays.
        if (world.GetService<Tolvenmark.Game.Client.Platform.IPurchaseVerifier>() == null)
            world.SetService<Tolvenmark.Game.Client.Platform.IPurchaseVerifier>(Tolvenmark.Game.Client.Platform.PurchaseVerifier.FromEnvironment());
        if (client?.active != true) world.Time.targetFrameRate = ServerFrameRate;
        saveTimer?.Cancel();
        ticketTimer?.Cancel();
        saveTimer = InvokeRepeating(SavePlayers, saveInterval, saveInterval);
        ticketTimer = InvokeRepeating(ProcessTicketOrders, TicketFirstDelay, TicketPeriod);
        server.SpawnSceneObjects();
        Utils.InvokeMany(typeof(NetworkManagerMMO), this, "OnStartServer_");
        return true;
    }

    /// <summary>Stops the server: timers first, then every connection ends with its disconnect save.</summary>
    public void StopServer()
    {
        if (server == null) return;
        if (client?.active == true && client.isHost) StopClient();
        OnStopServer();
        server.Stop();
        server = null;
    }

    void OnStopServer()
    {
        Log.Info("OnStopServer");
        saveTimer?.Cancel();
        ticketTimer?.Cancel();
        saveTimer = null;
        ticketTimer = null;
        Utils.InvokeMany(typeof(NetworkManagerMMO), this, "OnStopServer_");
    }

    /// <summary>Stops a host: its client and its server.</summary>
    public void StopHost()
    {
        StopClient();
        StopServer();
    }

    /// <summary>The online players, in the registry's order.</summary>
    static List<PlayerComponent> OnlinePlayers() => PlayerComponent.onlinePlayers.Values.ToList();

    /// <summary>Saves every player in the world as online, on the writer.</summary>
    public void SavePlayers()
    {
        var players = OnlinePlayers();
        Db.CharacterSaveMany(PlayerMapping.ToRecords(players, now), true);
        if (players.Count == 0) return;
        string n = players.Count.ToString(CultureInfo.InvariantCulture);
        Log.Info("saved " + n + " player(s)");
        WriteServerLog("[ONLINE] " + n + " player(s) online");
    }

    void WriteServerLog(string line)
    {
        var log = serverLog ?? GetComponent<LogHandler>();
        log?.WriteLog(line);
    }

    /// <summary>
    /// Grants purchased double-experience time to online players. The orders are read away from
    /// the main thread; the grants are then made in memory and, in one transaction on the
    /// writer, the used time is taken off the orders and the granted characters are saved, so
    /// the time is either still pending or held by the stored character, never lost in between.
    /// A write that cannot reach the database stays queued; one refused for good takes the
    /// grants back.
    /// </summary>
    public void ProcessTicketOrders()
    {
        if (ticketsRunning) return;
        var names = OnlinePlayers().Select(p => p.name).ToList();
        if (names.Count == 0) return;
        var db = Db;
        ticketsRunning = true;
        db.RunInBackground(() => db.GrabNewOrders(names), (orders, error) =>
        {
            ticketsRunning = false;
            if (orders == null || orders.Count == 0) return;
            var players = OnlinePlayers();
            var fulfilled = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (var p in players)
                if (orders.TryGetValue(p.name, out var seconds)) fulfilled[p.name] = seconds;
            if (fulfilled.Count == 0) return;

            double t = now;
            var granted = new List<(PlayerComponent player, double time, double duration, bool topUp)>();
            foreach (var p in players)
            {
                if (!fulfilled.TryGetValue(p.name, out var seconds)) continue;
                granted.Add((p, p.playerEventTime, p.playerEventDuration, GrantTicket(p, seconds, t)));
            }
            ticketsRunning = true;
            db.EventUpdateUsedAndSave(fulfilled, granted.Select(g => PlayerMapping.ToRecord(g.player, t)).ToList(), failure =>
            {
                ticketsRunning = false;
                if (failure == null) return;
                foreach (var (p, time, duration, _) in granted)
                {
                    p.playerEventTime = time;
                    p.playerEventDuration = duration;
                }
                Log.Error("ProcessTicketOrders: the orders could not be marked used, none granted: " + failure.Message);
            }, granted.Select(g => g.player.renamingTo).ToList());
            foreach (var (p, _, _, topUp) in granted) AnnounceTicket(p, topUp);
        });
    }

    // True while a run of the ticket orders is with the database.
    bool ticketsRunning;

    /// <summary>Whether a run of the ticket orders is still with the database (a new run waits for it).</summary>
    public bool ticketOrdersRunning => ticketsRunning;

    /// <summary>Adds the time to a running event or starts one in 60 s; true for a top-up.</summary>
    static bool GrantTicket(PlayerComponent p, double seconds, double t)
    {
        if (p.playerEventTime > 0 && p.playerEventTime + p.playerEventDuration > t)
        {
            p.playerEventDuration = Math.Min(p.playerEventDuration + seconds, MaxEventDuration);
            return true;
        }
        p.playerEventTime = t + 60;
        p.playerEventDuration = seconds;
        return false;
    }

    static void AnnounceTicket(PlayerComponent p, bool topUp)
    {
        var connection = p.connectionToClient;
        if (topUp)
        {
            SendEvent(p, connection, "Your Double XP time has been topped up!");
            return;
        }
        SendEvent(p, connection, "You or another player has used a Double XP Event Ticket, each ticket gives everyone 2h of Double XP");
        SendEvent(p, connection, "Your Double XP event is commencing in: " + Countdown(60));
    }

    static void SendEvent(PlayerComponent p, NetworkConnection? connection, string line)
    {
        var chat = p.chat ?? p.GetComponent<Chat>();
        if (chat == null || connection == null) return;
        chat.TargetEventChatMsg(connection, line);
    }

    /// <summary>"{0:D2}h:{1:D2}m:{2:D2}s" of the hours (below one day), minutes and seconds.</summary>
    public static string Countdown(double seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}h:{1:D2}m:{2:D2}s", span.Hours, span.Minutes, span.Seconds);
    }

    void OnStartServer_Example() { }
    void OnStopServer_Example() { }
}
