namespace Tolvenmark.Persistence.Tests.EndToEnd;

using System.Diagnostics;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Server.Hosting;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// Dedicated servers and headless clients in the test process over real sockets on 127.0.0.1,
/// stepped frame by frame until a condition holds.
/// </summary>
public sealed class ServerRig : IDisposable
{
    public static readonly GameContent Content = GameContent.Load();

    public readonly List<GameHost> servers = new();
    public readonly List<HeadlessClient> clients = new();
    public readonly string dataFolder = Directory.CreateTempSubdirectory("tolvenmark-e2e-").FullName;

    public ServerRig()
    {
        PlayerComponent.onlinePlayers.Clear();
        PlayerComponent.specialEventTime = 0;
        PlayerComponent.specialEventDuration = 0;
    }

    public GameHost StartServer(TestDatabase db, float saveInterval = 60, Action<NetworkManagerMMO>? configure = null) =>
        StartServer(db.Open(), saveInterval, configure);

    public GameHost StartServer(Tolvenmark.Game.Persistence.Database database, float saveInterval = 60, Action<NetworkManagerMMO>? configure = null)
    {
        // The server writes the real classes' items and skills, so it names them from the real templates.
        database.templateNames = GameContent.TemplateNames();
        var host = new GameHost(new GameHostOptions
        {
            content = Content, database = database, port = 0, dataFolder = dataFolder, saveInterval = saveInterval, configure = configure,
        });
        Assert.True(host.StartServer(), host.manager.startError);
        servers.Add(host);
        return host;
    }

    public HeadlessClient Connect(GameHost server, string account, string password = "secret", string? version = null)
    {
        var c = new HeadlessClient(Content, seed: clients.Count + 2);
        c.Connect("127.0.0.1", server.server!.port, account, password, version);
        clients.Add(c);
        return c;
    }

    /// <summary>Steps everything until the condition holds; fails after 10 seconds.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(seconds)) Assert.Fail("timed out waiting for " + what);
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps everything for a number of frames.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) { Frame(); Thread.Sleep(1); }
    }

    public void Frame()
    {
        foreach (var s in servers) s.Step(0.02f);
        foreach (var c in clients) c.Step(0.02f);
    }

    /// <summary>Logs in and waits for the character list.</summary>
    public HeadlessClient Lobby(GameHost server, string account, string password = "secret")
    {
        var c = Connect(server, account, password);
        Until(() => c.state == NetworkState.Lobby, account + " in the lobby");
        return c;
    }

    public void CreateAndWait(HeadlessClient c, string name, int expectedCount)
    {
        c.Create(name);
        Until(() => c.characters!.characters.Length == expectedCount || c.lastPopup != null, name + " created");
    }

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        foreach (var s in servers) s.Dispose();
        PlayerComponent.onlinePlayers.Clear();
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }
}

/// <summary>End-to-end tests share the process-wide player registry, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EndToEndCollection
{
    public const string Name = "End to end";
}
