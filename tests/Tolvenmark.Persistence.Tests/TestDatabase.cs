/*
 * Gives a database test class a MySQL database of its own, and the helpers to fill, query and drop
 * it. The two attributes ask MissingReason whether to skip a test. The TestDatabase constructor
 * creates a database under a random name and runs the schema script in it; tests then get Database
 * objects from Open, build records with Character, Slot and Skill, and read stored rows back with
 * Scalar, Count and Rows. Dispose shuts those Database objects down before it drops the database.
 * LogCapture stands apart and gathers log lines for tests that assert on them.
 */
namespace Tolvenmark.Persistence.Tests;

using MySqlConnector;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;

/// <summary>Runs when the database is configured; skips without it, except under CI, where the test fails.</summary>
public sealed class DatabaseFactAttribute : FactAttribute
{
    public DatabaseFactAttribute()
    {
        if (TestDatabase.MissingReason() is { } why) Skip = why;
    }
}

public sealed class DatabaseTheoryAttribute : TheoryAttribute
{
    public DatabaseTheoryAttribute()
    {
        if (TestDatabase.MissingReason() is { } why) Skip = why;
    }
}

/// <summary>A database of its own for one test class, with the shipped schema; dropped afterwards.</summary>
public abstract class TestDatabase : IDisposable
{
    public static readonly string[] ItemNames = ["Sword", "Shield", "Potion", "Arrow", "Helmet", "Ring"];
    public static readonly string[] SkillNames = ["Slash", "Heal", "Fireball", "Stun", "Shout", "Fail"];
    public static readonly string[] QuestNames = ["Rats", "Wolves", "Dragon"];
    public static readonly TemplateNameTable Names = new(ItemNames, SkillNames, QuestNames);

    /// <summary>
    /// Null when the constructor returned early; Dispose then has no database to drop.
    /// </summary>
    readonly DatabaseSettings? server;
    /// <summary>
    /// What Open handed out, kept so that Dispose can shut it down. The list itself is the lock.
    /// </summary>
    readonly List<Database> opened = new();

    protected TestDatabase(string className)
    {
        // Without a configured server the fixture stays an empty shell: Settings is null and Name
        // is empty, so a derived constructor has to test Settings before it runs SQL. Under CI
        // this return is not taken, and a missing server surfaces as an error further down.
        if (MissingReason() != null && Environment.GetEnvironmentVariable("CI") != "true") return;
        server = DatabaseSettings.FromEnvironment();
        // Eight hex digits of a fresh GUID keep parallel runs apart, giving a name like
        // tolvenmark_test_writer_1a2b3c4d.
        Name = "tolvenmark_test_" + className + "_" + Guid.NewGuid().ToString("N")[..8];
        Settings = server.WithDatabase(Name);
        using var conn = new MySqlConnection(server.WithDatabase("").ConnectionString);
        conn.Open();
        using (var create = new MySqlCommand($"CREATE DATABASE `{Name}` CHARACTER SET utf8mb4", conn)) create.ExecuteNonQuery();
        // The connection was opened before the new database existed, so it has to be moved there
        // before the script's unqualified table names can resolve to it.
        conn.ChangeDatabase(Name);
        using var schema = new MySqlCommand(File.ReadAllText(SchemaPath()), conn);
        schema.ExecuteNonQuery();
    }

    public string Name { get; } = "";
    public DatabaseSettings Settings { get; } = null!;

    /// <summary>Null when the database can be reached by the environment's settings.</summary>
    public static string? MissingReason()
    {
        // No connection is tried in this method. Outside CI it looks only at whether MYSQL_HOST
        // holds text; under CI it answers null even without it, so that the tests run.
        if (Environment.GetEnvironmentVariable("CI") == "true") return null;
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MYSQL_HOST"))
            ? "MYSQL_HOST is not set: run eval \"$(scripts/db env)\" first"
            : null;
    }

    public Database Open()
    {
        // Names lets the Database turn the hashes in the sample records back into the names it
        // stores. An item outside that table, as in the bulk save test, cannot be saved.
        var db = new Database(Settings) { templateNames = Names };
        lock (opened) opened.Add(db);
        return db;
    }

    /// <summary>
    /// Runs on a connection of its own with no transaction, so the statement is committed by the
    /// time the call returns and the Database under test can see it.
    /// </summary>
    public void Sql(string sql, params (string name, object? value)[] args)
    {
        using var conn = new MySqlConnection(Settings.ConnectionString);
        conn.Open();
        using var command = new MySqlCommand(sql, conn);
        foreach (var (n, v) in args) command.Parameters.AddWithValue(n, v);
        command.ExecuteNonQuery();
    }

    public object? Scalar(string sql, params (string name, object? value)[] args)
    {
        using var conn = new MySqlConnection(Settings.ConnectionString);
        conn.Open();
        using var command = new MySqlCommand(sql, conn);
        foreach (var (n, v) in args) command.Parameters.AddWithValue(n, v);
        var value = command.ExecuteScalar();
        // A NULL value and a missing row both come back as null.
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// Convert.ToInt64 turns a null object into 0, so a query that yields no row counts as 0
    /// instead of throwing.
    /// </summary>
    public long Count(string sql, params (string name, object? value)[] args) => Convert.ToInt64(Scalar(sql, args));

    public List<object[]> Rows(string sql, params (string name, object? value)[] args) => Rows(Settings.ConnectionString, sql, args);

    /// <summary>Every row of a query on the database the connection text names.</summary>
    public static List<object[]> Rows(string connectionString, string sql, params (string name, object? value)[] args)
    {
        using var conn = new MySqlConnection(connectionString);
        conn.Open();
        using var command = new MySqlCommand(sql, conn);
        foreach (var (n, v) in args) command.Parameters.AddWithValue(n, v);
        using var r = command.ExecuteReader();
        var rows = new List<object[]>();
        while (r.Read())
        {
            // GetValues fills the array it is given, so each row needs a new one. A NULL cell
            // stays DBNull here, unlike in Scalar.
            var row = new object[r.FieldCount];
            r.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }

    public void AddAccount(string name, string storedPassword = "x", bool banned = false, int admin = 0) =>
        Sql("INSERT INTO accounts VALUES (@n, @p, @b, now(), @a)", ("@n", name), ("@p", storedPassword), ("@b", banned), ("@a", admin));

    /// <summary>
    /// Climbs from the test output directory towards the root and takes the first ancestor that
    /// holds the script, so the depth of the build folder does not matter. Past the root dir is
    /// null and the search ends in an exception.
    /// </summary>
    internal static string SchemaPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Tolvenmark.Game", "persistence", "schema.sql");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("schema.sql not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        // The shutdown writes out saves that are still queued, which needs the tables, so it comes
        // before the drop.
        lock (opened) foreach (var db in opened) db.OnApplicationQuit();
        GC.SuppressFinalize(this);
        if (server == null) return;
        // A class's own database is only clean-up: a drop that cannot run now (a connection of the
        // class still closing) leaves it to the next run's instance instead of failing the run.
        try
        {
            // Idle pooled connections would otherwise stay open to the database that is about to
            // go.
            MySqlConnection.ClearAllPools();
            using var conn = new MySqlConnection(server.WithDatabase("").ConnectionString);
            conn.Open();
            using var drop = new MySqlCommand($"DROP DATABASE IF EXISTS `{Name}`", conn);
            drop.ExecuteNonQuery();
        }
        catch (MySqlException e)
        {
            Console.WriteLine($"test database {Name} was not dropped: {e.Message}");
        }
    }

    /// <summary>A character with a little of everything, taken at network time <paramref name="now"/>.</summary>
    public static CharacterRecord Character(string name, string account, double now = 1000)
    {
        // Tests rely on these amounts: three filled slots out of 15, holding 5 + 1 + 99 = 105
        // items. The arrays are new on each call, so a test may change its record freely.
        var inventory = new ItemSlot[15];
        inventory[0] = Slot("Potion", 5);
        inventory[3] = Slot("Sword", 1, summonedHealth: 40, summonedLevel: 2, summonedExperience: 300);
        inventory[7] = Slot("Arrow", 99);
        var equipment = new ItemSlot[9];
        equipment[0] = Slot("Sword", 1);
        equipment[6] = Slot("Shield", 1);
        // Expected values elsewhere come from here: gold 450, coins 25, level 7. Of the three
        // skills a save stores two rows, because Fireball at level 0 leaves none.
        return new CharacterRecord
        {
            name = name, account = account, className = "Warrior", x = 1.5f, y = -2.25f, level = 7, health = 120, mana = 30,
            damageDb = 3, defenseDb = 4, accuracy = 5, stamina = 6, energy = 7, blockRange = 8,
            experience = 900, experienceTotal = 12000, gold = 450, coins = 25, armorcolor = "#D767FF", skincolor = "tone3",
            mobKills = 77, playerKills = 2, totalTimeOnline = 500, logonTime = now - 100, now = now, inventorySize = 15,
            pvpBounty = 10, verified = true, sponsor = false,
            inventory = inventory, equipment = equipment,
            skills = [Skill("Slash", 3), Skill("Heal", 1, cooldownEnd: now + 12.5), Skill("Fireball", 0)],
            buffs = [new Buff { hash = StableHash.Of("Shout"), level = 2, buffTimeEnd = now + 30 }],
            quests = [new Quest { hash = StableHash.Of("Rats"), field0 = 4, completed = false }, new Quest { hash = StableHash.Of("Wolves"), field0 = 10, completed = true }],
        };
    }

    /// <summary>
    /// Only the hash of the name is kept, so an unknown name still gives a slot; the failure comes
    /// later, when the record is saved.
    /// </summary>
    public static ItemSlot Slot(string item, int amount, int summonedHealth = 0, int summonedLevel = 0, long summonedExperience = 0) => new()
    {
        item = new Item { hash = StableHash.Of(item), summonedHealth = summonedHealth, summonedLevel = summonedLevel, summonedExperience = summonedExperience },
        amount = amount,
    };

    public static Skill Skill(string name, int level, double castTimeEnd = 0, double cooldownEnd = 0) =>
        new() { hash = StableHash.Of(name), level = level, castTimeEnd = castTimeEnd, cooldownEnd = cooldownEnd };
}

/// <summary>Collects log lines that contain a marker, from any thread.</summary>
public sealed class LogCapture : IDisposable
{
    readonly string marker;
    /// <summary>
    /// Entries may arrive on a writer's thread while the test reads, so access goes through a lock
    /// on the list.
    /// </summary>
    readonly List<LogEntry> entries = new();

    public LogCapture(string marker)
    {
        this.marker = marker;
        // Comes after marker is set, since OnEntry reads it as soon as a line arrives.
        Log.Subscribe(OnEntry);
    }

    void OnEntry(LogEntry e)
    {
        if (!e.Message.Contains(marker, StringComparison.Ordinal)) return;
        lock (entries) entries.Add(e);
    }

    public List<string> Messages
    {
        // Returns a copy made under the lock, so the caller can enumerate it while more lines come
        // in.
        get { lock (entries) return entries.Select(e => e.Message).ToList(); }
    }

    public void Dispose() => Log.Unsubscribe(OnEntry);
}
