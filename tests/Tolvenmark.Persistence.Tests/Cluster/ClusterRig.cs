namespace Tolvenmark.Persistence.Tests.Cluster;

using System.Diagnostics;
using System.Globalization;
using MySqlConnector;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Server.Hosting;
using Tolvenmark.Persistence.Tests.EndToEnd;

/// <summary>Runs where scripts/cluster has set up the cluster and exported TOLVENMARK_CLUSTER_DIR.</summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        if (ClusterRig.MissingReason() is { } why) Skip = why;
    }
}

/// <summary>The cluster tests stop and start nodes and servers, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClusterCollection
{
    public const string Name = "Cluster";
}

/// <summary>
/// The three-node cluster and the two game-server processes of scripts/cluster, with headless
/// clients of this process connected to the servers over real sockets. Kills nodes and servers
/// by their pids and brings them back with the script.
/// </summary>
public sealed class ClusterRig : IDisposable
{
    public const char A = 'A', B = 'B';
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>Seconds between the servers' saves of every player, as scripts/cluster-test starts them.</summary>
    public const int SaveInterval = 2;

    public readonly string dir = Environment.GetEnvironmentVariable("TOLVENMARK_CLUSTER_DIR") ?? "";
    public readonly uint port = DatabaseSettings.ParseUInt(Environment.GetEnvironmentVariable("TOLVENMARK_CLUSTER_PORT"), 3420);
    public readonly List<HeadlessClient> clients = new();
    readonly string password;

    public ClusterRig()
    {
        password = File.ReadAllText(Path.Combine(dir, "password")).Trim();
        // Whatever an earlier test left stopped runs again.
        Start();
    }

    public static string? MissingReason() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TOLVENMARK_CLUSTER_DIR"))
            ? "TOLVENMARK_CLUSTER_DIR is not set: run scripts/cluster-test"
            : null;

    public static string Unique(string prefix) => prefix + Guid.NewGuid().ToString("N")[..6];

    public int ServerPort(char server) => (int)port + (server == A ? 10 : 11);

    /// <summary>One node only, no failover: for checking what that node holds.</summary>
    public DatabaseSettings Node(int n) => new("127.0.0." + n.ToString(CultureInfo.InvariantCulture), port, "tolvenmark", "tolvenmark", password);

    public HeadlessClient Connect(char server, string account)
    {
        var c = new HeadlessClient(ServerRig.Content, seed: clients.Count + 2);
        c.Connect("127.0.0.1", ServerPort(server), account, "secret");
        clients.Add(c);
        return c;
    }

    /// <summary>Steps the clients until the condition holds; fails after <paramref name="limit"/> (a minute by default).</summary>
    public void Until(Func<bool> condition, string what, TimeSpan? limit = null)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > (limit ?? Patience)) Assert.Fail("timed out waiting for " + what);
            Frame();
            Thread.Sleep(5);
        }
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) { Frame(); Thread.Sleep(5); }
    }

    public void Frame()
    {
        foreach (var c in clients) c.Step(0.02f);
    }

    public HeadlessClient Lobby(char server, string account)
    {
        var c = Connect(server, account);
        Until(() => c.state == NetworkState.Lobby || (!c.isActive && c.lastPopup != null), account + " in the lobby of " + server);
        Assert.True(c.state == NetworkState.Lobby, account + " was refused on " + server + ": " + c.lastPopup);
        return c;
    }

    public void Create(HeadlessClient c, string name)
    {
        int before = c.characters!.characters.Length;
        c.Create(name);
        Until(() => c.characters!.characters.Length > before || c.lastPopup != null, name + " created");
        Assert.True(c.characters!.characters.Length > before, name + " was not created: " + c.lastPopup);
    }

    /// <summary>Logs in, creates the character when the account has none, and enters the world with the first.</summary>
    public HeadlessClient Enter(char server, string account, string name)
    {
        var c = Lobby(server, account);
        if (c.characters!.characters.Length == 0) Create(c, name);
        c.Select(0);
        Until(() => c.state == NetworkState.World && c.player != null || (!c.isActive && c.lastPopup != null), account + " in the world of " + server);
        Assert.True(c.state == NetworkState.World, account + " did not get into the world of " + server + ": " + c.lastPopup);
        Until(() => c.player!.inventory.Count > 0, "the inventory of " + name);
        return c;
    }

    public void Leave(HeadlessClient c)
    {
        c.Disconnect();
        clients.Remove(c);
        c.Dispose();
    }

    // ---- processes ----

    int Pid(string file) => int.Parse(File.ReadAllText(Path.Combine(dir, file)).Trim(), CultureInfo.InvariantCulture);

    /// <summary>kill -9 of database node n.</summary>
    public void KillNode(int n) => Kill(Pid(Path.Combine("node" + n.ToString(CultureInfo.InvariantCulture), "mysqld.pid")));

    /// <summary>kill -9 of game server A or B.</summary>
    public void KillServer(char server) => Kill(Pid("server" + server + ".pid"));

    static void Kill(int pid)
    {
        using var p = Process.GetProcessById(pid);
        p.Kill();
        p.WaitForExit(30_000);
    }

    /// <summary>scripts/cluster start: starts whatever node or server is not running and waits for it.</summary>
    public void Start()
    {
        var info = new ProcessStartInfo("bash", [Path.Combine(RepositoryRoot(), "scripts", "cluster"), "start"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        info.Environment["TOLVENMARK_CLUSTER_NO_BUILD"] = "1";
        info.Environment["TOLVENMARK_CLUSTER_DIR"] = dir;
        // Servers that come back save as often as the others.
        info.Environment["TOLVENMARK_SAVE_INTERVAL"] = SaveInterval.ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(300_000), "scripts/cluster start did not finish");
        Assert.True(p.ExitCode == 0, "scripts/cluster start failed: " + output.Result + errors.Result);
    }

    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "scripts", "cluster"))) return d.FullName;
        throw new DirectoryNotFoundException("scripts/cluster not found above " + AppContext.BaseDirectory);
    }

    // ---- what the nodes hold ----

    public List<object[]> Rows(int node, string sql, params (string name, object? value)[] args) =>
        TestDatabase.Rows(Node(node).ConnectionString, sql, args);

    public object? Scalar(int node, string sql, params (string name, object? value)[] args) =>
        Rows(node, sql, args) is [var first, ..] && first[0] is not DBNull ? first[0] : null;

    public void Sql(int node, string sql, params (string name, object? value)[] args)
    {
        using var conn = new MySqlConnection(Node(node).ConnectionString);
        conn.Open();
        using var command = new MySqlCommand(sql, conn);
        foreach (var (n, v) in args) command.Parameters.AddWithValue(n, v);
        command.ExecuteNonQuery();
    }

    static readonly string[] Tables =
        ["accounts", "characters", "character_inventory", "character_equipment", "character_skills", "character_buffs", "character_quests", "character_guild", "guild_info", "friends"];

    /// <summary>Every row of the game's tables on one node, as one text (rows sorted, so the order rows come in does not count).</summary>
    public string Contents(int node)
    {
        var text = new System.Text.StringBuilder();
        foreach (var table in Tables)
        {
            var rows = Rows(node, "SELECT * FROM `" + table + "`")
                .Select(r => string.Join("|", r.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture))))
                .OrderBy(r => r, StringComparer.Ordinal);
            text.Append(table).Append('\n');
            foreach (var r in rows) text.Append(r).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>A character's stored gold, inventory and equipment on one node, as text.</summary>
    public string Stored(int node, string name)
    {
        var gold = Scalar(node, "SELECT gold FROM characters WHERE name=@n", ("@n", name));
        var inventory = Rows(node, "SELECT slot, name, amount FROM character_inventory WHERE `character`=@n ORDER BY slot", ("@n", name));
        var equipment = Rows(node, "SELECT slot, name, amount FROM character_equipment WHERE `character`=@n ORDER BY slot", ("@n", name));
        static string Slots(List<object[]> rows) => string.Join(",", rows.Select(r => $"{r[0]}:{r[1]}x{r[2]}"));
        return $"gold {gold}; inventory {Slots(inventory)}; equipment {Slots(equipment)}";
    }

    /// <summary>The same text as <see cref="Stored"/>, of what the player's own client shows.</summary>
    public static string Shown(HeadlessClient c)
    {
        var p = c.player!;
        static string Slots(IReadOnlyList<Tolvenmark.Game.Data.ItemSlot> slots) => string.Join(",",
            slots.Select((s, i) => (s, i)).Where(x => x.s.amount > 0).Select(x => $"{x.i}:{x.s.item.data.name}x{x.s.amount}"));
        return $"gold {p.gold}; inventory {Slots(p.inventory)}; equipment {Slots(p.equipment)}";
    }

    public void Dispose()
    {
        foreach (var c in clients)
        {
            c.Disconnect();
            c.Dispose();
        }
        clients.Clear();
    }
}
