/*
 * Runs a NetworkServer and its NetworkClients inside the test process, so tests can pass calls
 * between players without sockets. AddClient connects a client, pumps, asks for a player and pumps
 * again; on the server, AddPlayerRequested creates the Player object, names it from the request's
 * bytes and hands it to the connection. After that, tests call Pump to move messages along. Player
 * keeps its registries in static fields, so the harness clears them when it is built and again in
 * Dispose.
 */
namespace Tolvenmark.Game.Tests.Player;

using Tolvenmark.Engine;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Server;
using Tolvenmark.Net;

/// <summary>Lines the chat component hands to the client's window.</summary>
public sealed class ChatWindowFake : IChatWindow, IChatFeed
{
    /// <summary>
    /// Messages that come with a scope go here, those without one go to feed.
    /// </summary>
    public readonly List<(ChatMessage message, string scope)> lines = new();
    public readonly List<ChatMessage> feed = new();
    public void AddMessage(ChatMessage message, string scope) => lines.Add((message, scope));
    public void AddMessage(ChatMessage message) => feed.Add(message);
}

/// <summary>Log lines written through a player's object.</summary>
public sealed class ChatLogFake : Component, IChatLog
{
    public readonly List<string> lines = new();
    public bool WriteLog(string logText)
    {
        lines.Add(logText);
        return true;
    }
}

/// <summary>
/// A server world and headless client worlds in one process over in-process connections, on
/// one manual clock. Each added client gets a player named by the add-player data.
/// </summary>
public sealed class PlayerHarness : IDisposable
{
    /// <summary>
    /// Server and clients read this through a callback. Pump does not advance it, so a test that
    /// needs time to pass has to set it.
    /// </summary>
    public double now;
    public readonly World serverWorld = new(new GameRandom(1));
    public readonly NetworkServer server;
    public readonly List<(World world, NetworkClient client, ChatWindowFake window)> clients = new();
    /// <summary>
    /// Runs on the server for a new player once its name and level are set but before the
    /// connection gets it, so it must be assigned before AddClient.
    /// </summary>
    public Action<Player>? prepare;

    public PlayerHarness()
    {
        // Static state left by an earlier test would otherwise count as players online or as a
        // running event.
        Player.onlinePlayers.Clear();
        Player.localPlayer = null;
        Player.specialEventTime = 0;
        Player.specialEventDuration = 0;
        Player.specialEventNotified = false;
        server = new NetworkServer(serverWorld, Registry(serverWorld), () => now);
        server.Start();
        server.AddPlayerRequested = (conn, data) =>
        {
            var go = server.registry.Create("Player");
            go.name = System.Text.Encoding.UTF8.GetString(data ?? []);
            var p = go.GetComponent<Player>()!;
            p.level = 20;
            prepare?.Invoke(p);
            server.AddPlayerForConnection(conn, go);
        };
    }

    /// <summary>
    /// Server and clients build the player with the same factory, so its components stand in the
    /// same order on both sides and a component index sent in a message means the same component.
    /// </summary>
    public static SpawnRegistry Registry(World world)
    {
        var registry = new SpawnRegistry();
        registry.Register("Player", () =>
        {
            var go = world.CreateObject("Player");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<Player>();
            go.AddComponent<Chat>();
            go.AddComponent<ChatLogFake>();
            return go;
        });
        return registry;
    }

    public NetworkClient AddClient(string characterName)
    {
        var world = new World(new GameRandom(2));
        var window = new ChatWindowFake();
        // One fake serves both interfaces and is registered before the client connects, so early
        // lines are recorded too.
        world.SetService<IChatWindow>(window);
        world.SetService<IChatFeed>(window);
        var client = new NetworkClient(world, Registry(world), () => now);
        client.Connect(server.InProcessTransport());
        clients.Add((world, client, window));
        Pump();
        client.AddPlayer(System.Text.Encoding.UTF8.GetBytes(characterName));
        Pump();
        return client;
    }

    public void Pump(int frames = 3)
    {
        for (int i = 0; i < frames; i++)
        {
            // The server steps before the clients, so an exchange in both directions needs more
            // than one frame. The default of 3 leaves room for it.
            serverWorld.Step(0.02f);
            foreach (var (world, _, _) in clients) world.Step(0.02f);
        }
    }

    public Player ServerPlayer(string characterName) => Player.onlinePlayers[characterName];
    public Player ClientPlayer(NetworkClient client) => client.localPlayer!.GetComponent<Player>()!;
    public Chat ClientChat(NetworkClient client) => client.localPlayer!.GetComponent<Chat>()!;
    public ChatWindowFake WindowOf(NetworkClient client) => clients.First(c => c.client == client).window;

    public void Dispose()
    {
        // The registries are cleared last, after the disconnects and the server's stop.
        foreach (var (_, client, _) in clients) client.Disconnect();
        server.Stop();
        Player.onlinePlayers.Clear();
        Player.localPlayer = null;
        Player.specialEventTime = 0;
        Player.specialEventDuration = 0;
    }
}

/// <summary>Tests that touch the process-wide player registries run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayerRegistries
{
    public const string Name = "Player registries";
}
