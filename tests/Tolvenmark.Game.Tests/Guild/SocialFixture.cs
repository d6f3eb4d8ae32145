/*
 * Provides the setting for the guild and party tests: a server world on a manual clock, optional
 * in-process clients and, on request, a private MySQL database. The constructor builds the server
 * and the manager character; tests then add players with Spawn or AddClient and only afterwards
 * call Guild, which hands the guild to those already online. Spawned players take commands
 * directly, while clients need Pump to exchange anything with the server. PlayerC.onlinePlayers
 * and localPlayer are process-wide, so they are cleared at both ends, and Dispose must run.
 */
namespace Tolvenmark.Game.Tests.Guild;

using System.Numerics;
using MySqlConnector;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Game.World;
using Tolvenmark.Net;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>Runs when the database is configured; skips without it, except under CI, where the test fails.</summary>
public sealed class GuildDatabaseFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip text is set; when no reason is given, Skip stays null and the
    /// test runs.
    /// </summary>
    public GuildDatabaseFactAttribute()
    {
        if (GuildTestDatabase.MissingReason() is { } why) Skip = why;
    }
}

/// <summary>
/// The same condition for tests with data rows; xUnit needs a separate attribute derived from
/// TheoryAttribute.
/// </summary>
public sealed class GuildDatabaseTheoryAttribute : TheoryAttribute
{
    public GuildDatabaseTheoryAttribute()
    {
        if (GuildTestDatabase.MissingReason() is { } why) Skip = why;
    }
}

/// <summary>A database of its own with the shipped schema, dropped on dispose.</summary>
public sealed class GuildTestDatabase : IDisposable
{
    /// <summary>
    /// Kept for Dispose, which drops the database over a connection that does not use it.
    /// </summary>
    readonly DatabaseSettings server;
    public readonly string name;
    public readonly DatabaseSettings settings;

    public GuildTestDatabase()
    {
        server = DatabaseSettings.FromEnvironment();
        // Eight random hex digits keep test runs on one server apart.
        name = "tolvenmark_test_guild_" + Guid.NewGuid().ToString("N")[..8];
        settings = server.WithDatabase(name);
        // The database does not exist yet, so the connection opens without it. It is then created
        // and made current before the schema runs, so that the tables land in it.
        using var conn = new MySqlConnection(server.WithDatabase("").ConnectionString);
        conn.Open();
        using (var create = new MySqlCommand($"CREATE DATABASE `{name}` CHARACTER SET utf8mb4", conn)) create.ExecuteNonQuery();
        conn.ChangeDatabase(name);
        using var schema = new MySqlCommand(File.ReadAllText(SchemaPath()), conn);
        schema.ExecuteNonQuery();
    }

    /// <summary>
    /// Null means that the test may run. Under CI it is null even without a host, so a missing
    /// database fails there instead of being skipped unnoticed.
    /// </summary>
    public static string? MissingReason()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return null;
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MYSQL_HOST"))
            ? "MYSQL_HOST is not set: run eval \"$(scripts/db env)\" first"
            : null;
    }

    /// <summary>Rows as "column|column|..." texts, in the statement's order.</summary>
    public List<string> Rows(string sql)
    {
        using var conn = new MySqlConnection(settings.ConnectionString);
        conn.Open();
        using var command = new MySqlCommand(sql, conn);
        using var r = command.ExecuteReader();
        var rows = new List<string>();
        while (r.Read())
        {
            var values = new object[r.FieldCount];
            r.GetValues(values);
            // The invariant culture keeps the texts the same on every machine; a NULL column
            // becomes an empty text.
            rows.Add(string.Join("|", values.Select(v => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture))));
        }
        return rows;
    }

    /// <summary>
    /// The fixed order lets tests compare whole lists. character and rank are reserved words in
    /// MySQL, hence the backticks.
    /// </summary>
    public List<string> Members() => Rows("SELECT `character`, guild, `rank` FROM character_guild ORDER BY `character`");
    public List<string> Guilds() => Rows("SELECT name, notice FROM guild_info ORDER BY name");

    static string SchemaPath()
    {
        // Tests run from a build output folder, so the search climbs from there until a parent
        // contains the schema's path.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Tolvenmark.Game", "persistence", "schema.sql");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("schema.sql not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        using var conn = new MySqlConnection(server.WithDatabase("").ConnectionString);
        conn.Open();
        using var drop = new MySqlCommand($"DROP DATABASE IF EXISTS `{name}`", conn);
        drop.ExecuteNonQuery();
    }
}

/// <summary>
/// A server world with players spawned without clients on a manual clock, a guild-managing
/// character, and (when asked) a network manager holding a private database.
/// </summary>
public sealed class SocialFixture : IDisposable
{
    /// <summary>
    /// Server and clients read this same field, so raising it moves time for all of them at once.
    /// Stepping a world does not change it.
    /// </summary>
    public double now;
    public readonly World world = new(new GameRandom(1));
    public readonly NetworkServer server;
    public readonly GuildTestDatabase? testDb;
    public readonly Database? db;
    public readonly Npc manager;
    readonly Log.ThreadCapture log = Log.CaptureThisThread();

    public SocialFixture(bool withDatabase = false)
    {
        PlayerC.onlinePlayers.Clear();
        PlayerC.localPlayer = null;
        var registry = Registry(world);
        server = new NetworkServer(world, registry, () => now);
        server.Start();
        // The client sends the character name as UTF-8 bytes. It is set before the player is
        // added, because the object registers under its name when it starts.
        server.AddPlayerRequested = (conn, data) =>
        {
            var go = server.registry.Create("Player");
            go.name = System.Text.Encoding.UTF8.GetString(data ?? []);
            server.AddPlayerForConnection(conn, go);
        };
        // Well past 0, so a player whose nextRiskyActionTime is still 0 has no wait to serve.
        now = 100;
        if (withDatabase)
        {
            testDb = new GuildTestDatabase();
            db = new Database(testDb.settings);
            var managerObject = world.CreateObject("NetworkManager");
            managerObject.AddComponent<NetworkManagerMMO>().database = db;
        }
        var npcObject = registry.Create("Npc");
        npcObject.name = "Steward";
        // Players spawn near 0, far out of reach, so a test has to call AtManager on purpose.
        npcObject.transform.position = new Vector2(50, 0);
        server.Spawn(npcObject);
        manager = npcObject.GetComponent<Npc>()!;
        world.Step(0.02f);
    }

    /// <summary>
    /// Server and clients each get a registry that creates objects in their own world, under the
    /// same two names.
    /// </summary>
    static SpawnRegistry Registry(World world)
    {
        var registry = new SpawnRegistry();
        registry.Register("Player", () =>
        {
            var go = world.CreateObject("Player");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<PlayerC>();
            go.AddComponent<Chat>();
            go.AddComponent<ChatLogFake>();
            return go;
        });
        registry.Register("Npc", () =>
        {
            var go = world.CreateObject("Npc");
            go.AddComponent<NetworkIdentity>();
            go.AddComponent<Npc>();
            return go;
        });
        return registry;
    }

    public readonly List<(World world, NetworkClient client, ChatWindowFake window)> clients = new();

    /// <summary>A headless client whose own player has the name; returns its copy of the player.</summary>
    public (PlayerC own, ChatWindowFake window) AddClient(string characterName)
    {
        var clientWorld = new World(new GameRandom(2));
        var window = new ChatWindowFake();
        clientWorld.SetService<IChatWindow>(window);
        clientWorld.SetService<IChatFeed>(window);
        var client = new NetworkClient(clientWorld, Registry(clientWorld), () => now);
        client.Connect(server.InProcessTransport());
        // Must precede Pump, which steps only the worlds in this list.
        clients.Add((clientWorld, client, window));
        Pump();
        // The player is requested only after the first Pump has let the connection complete.
        client.AddPlayer(System.Text.Encoding.UTF8.GetBytes(characterName));
        Pump();
        var serverCopy = PlayerC.onlinePlayers[characterName];
        // Set on the server's copy; the Pump that follows brings the values to the client.
        serverCopy.health = 100;
        serverCopy.level = 20;
        Pump();
        var own = client.localPlayer!.GetComponent<PlayerC>()!;
        // The client copy arrives unnamed; it registered itself under that placeholder, so the
        // server copy stays the one the process-wide registry finds by the character's name.
        own.gameObject.name = characterName;
        return (own, window);
    }

    public void Pump(int frames = 3)
    {
        // The server steps before the clients. The default of three frames adds 0.15 s, enough for
        // one round of synchronised fields; a single frame adds only 0.05 s.
        for (int i = 0; i < frames; i++)
        {
            now += 0.05; // synchronised fields travel once per 0.1 s of network time
            world.Step(0.02f);
            foreach (var (w, _, _) in clients) w.Step(0.02f);
        }
    }

    public PlayerC Spawn(string name, float x = 0)
    {
        var go = server.registry.Create("Player");
        go.name = name;
        go.transform.position = new Vector2(x, 0);
        server.Spawn(go);
        world.Step(0.02f); // Start registers the name
        var p = go.GetComponent<PlayerC>()!;
        // Set after the start, as the values that tests rely on unless they choose their own.
        p.health = 100;
        p.level = 20;
        return p;
    }

    /// <summary>
    /// Calls with a single name bind to the method above, also inside the lambda, so this does not
    /// call itself.
    /// </summary>
    public PlayerC[] Spawn(params string[] names) => names.Select(n => Spawn(n)).ToArray();

    /// <summary>
    /// Runs on the server's copy without a client, so tests can check the result without Pump.
    /// </summary>
    public void Command(PlayerC p, string name, params object?[] args) => p.SendCommand(name, args);

    /// <summary>
    /// A guild stored and held by every listed player that is online; the players listed by
    /// name only (not spawned) count as offline members.
    /// </summary>
    public Guild Guild(string guildName, params (string name, GuildRank rank)[] members)
    {
        // All holders get the same member array. Whether a member is online is decided now, so
        // players must be spawned before this call.
        var g = new Guild { notice = "", members = members.Select(m => new GuildMember(m.name, 20, PlayerC.onlinePlayers.ContainsKey(m.name), m.rank)).ToArray() };
        db?.SaveGuild(guildName, "", g.members);
        foreach (var m in members)
        {
            if (!PlayerC.onlinePlayers.TryGetValue(m.name, out var p)) continue;
            p.guildName = guildName;
            p.guild = g;
        }
        return g;
    }

    public Party Party(params string[] members)
    {
        var party = new Party { members = members };
        foreach (var m in members)
            if (PlayerC.onlinePlayers.TryGetValue(m, out var p)) p.party = party;
        return party;
    }

    /// <summary>The player targets the guild manager and stands next to it.</summary>
    public void AtManager(PlayerC p, float gap = 1)
    {
        // The gap is the distance to the left of the manager: the tests found a guild at 3 and are
        // refused at 3.01.
        p.transform.position = manager.transform.position - new Vector2(gap, 0);
        p.target = manager;
    }

    /// <summary>Info-level log lines written so far by this test.</summary>
    public List<string> LogLines() => log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message).ToList();

    public void Dispose()
    {
        // Clients leave while the server still runs, and the Database is shut down before the test
        // database beneath it is dropped.
        foreach (var (_, client, _) in clients) client.Disconnect();
        server.Stop();
        PlayerC.onlinePlayers.Clear();
        PlayerC.localPlayer = null;
        log.Dispose();
        db?.OnApplicationQuit();
        testDb?.Dispose();
    }
}
