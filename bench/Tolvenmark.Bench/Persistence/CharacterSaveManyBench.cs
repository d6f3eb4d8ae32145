/*
 * Measures Database.CharacterSaveMany for several character counts in a throwaway database that
 * Run creates, fills from the schema script and drops. Each count gets one untimed save, then
 * three rounds of a timed save and drain followed by Baseline, and the medians are printed and
 * checked against the targets. A ConnectionSampler thread polls the server during the save and is
 * stopped before Baseline begins, so the baseline's own work is not sampled. Record supplies the
 * same made-up character data to both sides, and its template names must exist in the name table
 * that Run builds. The exit code is 0 only when every check holds.
 */
namespace Tolvenmark.Bench.Persistence;

using System.Diagnostics;
using System.Globalization;
using System.Text;
using MySqlConnector;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;

/// <summary>
/// The periodic save of many characters: the main thread's time and the writer's drain time,
/// beside a baseline that writes the same rows with one multi-row INSERT per table on one
/// connection, and the most connections the database saw from us meanwhile.
/// Needs the MYSQL_* variables; works in a database of its own that it drops afterwards.
/// </summary>
public sealed class CharacterSaveManyBench : IBenchTool
{
    /// <summary>
    /// Rows per character in the five child tables. With the characters row that makes 90 rows
    /// each, or 180,000 at 2,000 characters.
    /// </summary>
    internal const int Inventory = 45, Equipment = 9, Skills = 20, Buffs = 5, Quests = 10;

    public string Name => "CharacterSaveMany";
    public string Description => "periodic save of 100..2000 characters: main thread, drain, baseline, pool";

    public int Run(string[] args)
    {
        var counts = args.Length > 0 ? args.Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [100, 500, 1000, 2000];
        Log.EchoToConsole = false;
        var server = DatabaseSettings.FromEnvironment();
        var settings = server.WithDatabase("tolvenmark_bench_" + Guid.NewGuid().ToString("N")[..8]);
        // Runs before the try, so a failed CREATE does not lead to a DROP. The random suffix keeps
        // runs on the same server apart.
        Exec(server.WithDatabase(""), $"CREATE DATABASE `{settings.Database}` CHARACTER SET utf8mb4");
        try
        {
            Exec(settings, File.ReadAllText(SchemaPath()));
            // Has to cover every name that Record hashes: Item0 to Item49, Skill0 to Skill24
            // (skills take the first 20, buffs the last 5) and Quest0 to Quest9. The baseline
            // turns the hashes back into names through this table.
            var names = new TemplateNameTable(
                Enumerable.Range(0, 50).Select(i => "Item" + i), Enumerable.Range(0, Skills + Buffs).Select(i => "Skill" + i), Enumerable.Range(0, Quests).Select(i => "Quest" + i));
            Console.WriteLine($"{"chars",6} {"main ms",9} {"drain ms",9} {"baseline ms",12} {"drain/base",11} {"max conns",10}");
            bool ok = true;
            foreach (var n in counts)
            {
                var db = new Database(settings) { templateNames = names };
                var records = Enumerable.Range(0, n).Select(i => Record("Bench" + i.ToString(CultureInfo.InvariantCulture))).ToList();
                // An untimed save, so that the first timed round already finds rows for all n
                // characters, as the later rounds do after Baseline has refilled the tables.
                db.CharacterSaveMany(records, true);
                db.writer.Drain(TimeSpan.FromMinutes(5));

                var mains = new List<double>();
                var drains = new List<double>();
                var bases = new List<double>();
                int maxConnections = 0;
                for (int run = 0; run < 3; run++)
                {
                    // Records are built before the clock starts, so their cost does not count as
                    // main thread time.
                    records = Enumerable.Range(0, n).Select(i => Record("Bench" + i.ToString(CultureInfo.InvariantCulture))).ToList();
                    using var sampler = new ConnectionSampler(settings);
                    var clock = Stopwatch.StartNew();
                    db.CharacterSaveMany(records, true);
                    mains.Add(clock.Elapsed.TotalMilliseconds);
                    if (!db.writer.Drain(TimeSpan.FromMinutes(5))) throw new TimeoutException("writer did not drain");
                    // The clock is not restarted after the save call, so the drain figure includes
                    // the main figure: 5 ms in the call and 75 ms of waiting are recorded as 80.
                    drains.Add(clock.Elapsed.TotalMilliseconds);
                    maxConnections = Math.Max(maxConnections, sampler.Stop());
                    bases.Add(Baseline(settings, records, names));
                }
                db.OnApplicationQuit();
                double main = Median(mains), drain = Median(drains), baseline = Median(bases);
                Console.WriteLine($"{n,6} {main,9:0.00} {drain,9:0.0} {baseline,12:0.0} {drain / baseline,11:0.00} {maxConnections,10}");
                // The main thread limit is checked only for a count of exactly 1000; other counts
                // are judged by drain time and connections alone. With a baseline median of 40 ms,
                // a drain of 120 ms still passes.
                if (n == 1000 && main > 16) ok = false;
                if (drain > 3 * baseline || maxConnections >= DatabaseSettings.MaxPoolSize) ok = false;
            }
            Console.WriteLine(ok ? "targets met: main <= 16 ms at 1000, drain <= 3x baseline, pool below its maximum"
                                 : "TARGET MISSED: main <= 16 ms at 1000, drain <= 3x baseline, pool below its maximum");
            return ok ? 0 : 1;
        }
        finally
        {
            Exec(server.WithDatabase(""), $"DROP DATABASE IF EXISTS `{settings.Database}`");
        }
    }

    /// <summary>
    /// Apart from the name, all characters are alike. Every slot is filled with an amount of at
    /// least 1, so no row is left out for being empty. Times are set against now = 10000: skill i
    /// has i seconds of cooldown left, each buff has 30, and the session began 1000 earlier.
    /// </summary>
    internal static CharacterRecord Record(string name)
    {
        var inventory = new ItemSlot[Inventory];
        for (int i = 0; i < Inventory; i++)
            inventory[i] = new ItemSlot { item = new Item { hash = StableHash.Of("Item" + (i % 50)), summonedHealth = i, summonedLevel = 1, summonedExperience = 10 }, amount = 1 + i };
        var equipment = new ItemSlot[Equipment];
        for (int i = 0; i < Equipment; i++) equipment[i] = new ItemSlot { item = new Item { hash = StableHash.Of("Item" + i) }, amount = 1 };
        return new CharacterRecord
        {
            name = name, account = "bench", className = "Warrior", x = 10, y = 20, level = 30, health = 500, mana = 200,
            experience = 1000, experienceTotal = 100000, gold = 5000, coins = 10, now = 10000, logonTime = 9000, totalTimeOnline = 3600,
            inventorySize = Inventory, inventory = inventory, equipment = equipment,
            skills = Enumerable.Range(0, Skills).Select(i => new Skill { hash = StableHash.Of("Skill" + i), level = 1 + i % 5, cooldownEnd = 10000 + i }).ToArray(),
            buffs = Enumerable.Range(0, Buffs).Select(i => new Buff { hash = StableHash.Of("Skill" + (Skills + i)), level = 1, buffTimeEnd = 10030 }).ToArray(),
            quests = Enumerable.Range(0, Quests).Select(i => new Quest { hash = StableHash.Of("Quest" + i), field0 = i, completed = i % 2 == 0 }).ToArray(),
        };
    }

    // The same rows, one multi-row INSERT per table, on one connection, into emptied tables.
    static double Baseline(DatabaseSettings settings, List<CharacterRecord> records, ITemplateNames names)
    {
        // Emptying the tables and opening the connection happen before the clock starts, so the
        // result covers only building the statements, the inserts and the commit.
        foreach (var t in new[] { "characters", "character_inventory", "character_equipment", "character_skills", "character_buffs", "character_quests" })
            Exec(settings, "DELETE FROM " + t);
        using var conn = new MySqlConnection(settings.ConnectionString);
        conn.Open();
        var clock = Stopwatch.StartNew();
        using (var tx = conn.BeginTransaction())
        {
            // Columns and values pair up by position, 32 of each, and the names do not always
            // agree: accuracy goes into skillExperience, stamina into heal and blockRange into
            // intelligence. The 1000 added to totalTimeOnline is now minus logonTime from Record,
            // giving 4600.
            Insert(conn, tx, "INSERT INTO characters (name, account, class, x, y, level, health, mana, strength, defense, skillExperience, heal, energy, intelligence, experience, experienceTotal, gold, coins, online, lastOnline, color, mobKills, playerKills, timeOnline, nextStatResetTime, skin, weaponChangeTimeEnd, playerEventTimeLeft, verified, inventorySize, pvpBounty, sponsor) VALUES ",
                records.Select(c => new object[] { c.name, c.account, c.className, c.x, c.y, c.level, c.health, c.mana, c.damageDb, c.defenseDb, c.accuracy, c.stamina, c.energy, c.blockRange, c.experience, c.experienceTotal, c.gold, c.coins, DateTime.UtcNow, DateTime.UtcNow, c.armorcolor, c.mobKills, c.playerKills, c.totalTimeOnline + 1000, 0f, c.skincolor, 0f, 0f, c.verified, c.inventorySize, c.pvpBounty, c.sponsor }));
            // The child table inserts name no columns, so the order and number of values in each
            // array must follow the table definitions in schema.sql.
            Insert(conn, tx, "INSERT INTO character_inventory VALUES ", records.SelectMany(c => c.inventory.Select((s, i) => new object[] { c.name, i, names.ItemName(s.item.hash)!, s.amount, s.item.summonedHealth, s.item.summonedLevel, s.item.summonedExperience })));
            Insert(conn, tx, "INSERT INTO character_equipment VALUES ", records.SelectMany(c => c.equipment.Select((s, i) => new object[] { c.name, i, names.ItemName(s.item.hash)!, s.amount })));
            Insert(conn, tx, "INSERT INTO character_skills VALUES ", records.SelectMany(c => c.skills.Select(s => new object[] { c.name, names.SkillName(s.hash)!, s.level, 0f, (float)(s.cooldownEnd - c.now) })));
            Insert(conn, tx, "INSERT INTO character_buffs VALUES ", records.SelectMany(c => c.buffs.Select(b => new object[] { c.name, names.SkillName(b.hash)!, b.level, (float)(b.buffTimeEnd - c.now) })));
            Insert(conn, tx, "INSERT INTO character_quests VALUES ", records.SelectMany(c => c.quests.Select(q => new object[] { c.name, names.QuestName(q.hash)!, q.field0, q.completed })));
            tx.Commit();
        }
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Sends all rows as one statement with a parameter per value, so the inventory of 2,000
    /// characters alone takes 630,000 parameters. There must be at least one row, since a bare
    /// VALUES is not valid SQL.
    /// </summary>
    static void Insert(MySqlConnection conn, MySqlTransaction tx, string head, IEnumerable<object[]> rows)
    {
        using var command = new MySqlCommand { Connection = conn, Transaction = tx };
        var sql = new StringBuilder(head);
        int r = 0;
        foreach (var row in rows)
        {
            sql.Append(r == 0 ? "(" : ", (");
            for (int i = 0; i < row.Length; i++)
            {
                var p = "@p" + r.ToString(CultureInfo.InvariantCulture) + "_" + i.ToString(CultureInfo.InvariantCulture);
                if (i > 0) sql.Append(", ");
                sql.Append(p);
                command.Parameters.AddWithValue(p, row[i]);
            }
            sql.Append(')');
            r++;
        }
        command.CommandText = sql.ToString();
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's list as it was. Three values give the middle one, an even
    /// count gives the upper of the middle two, and an empty list throws.
    /// </summary>
    internal static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// The text goes to the server as a single command, which may hold several statements, as a
    /// schema script does.
    /// </summary>
    internal static void Exec(DatabaseSettings settings, string sql)
    {
        using var conn = new MySqlConnection(settings.ConnectionString);
        conn.Open();
        using var command = new MySqlCommand(sql, conn);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Climbs from the program's folder to the root, then does the same from the working directory,
    /// and returns the first match. The benchmark therefore has to run from somewhere inside the
    /// source tree.
    /// </summary>
    internal static string SchemaPath()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var path = Path.Combine(dir.FullName, "src", "Tolvenmark.Game", "persistence", "schema.sql");
                if (File.Exists(path)) return path;
            }
        throw new FileNotFoundException("schema.sql not found");
    }

    /// <summary>Counts, every few milliseconds, the server connections on the bench database, over an unpooled connection of its own.</summary>
    sealed class ConnectionSampler : IDisposable
    {
        readonly Thread thread;
        volatile bool stop;
        /// <summary>
        /// Written only by the sampler thread and read after Join, which makes the last value
        /// visible without a lock.
        /// </summary>
        int max;

        public ConnectionSampler(DatabaseSettings settings)
        {
            var builder = new MySqlConnectionStringBuilder(settings.WithDatabase("").ConnectionString) { Pooling = false };
            thread = new Thread(() =>
            {
                using var conn = new MySqlConnection(builder.ConnectionString);
                conn.Open();
                // Counts sessions whose current database is the bench one, idle pooled connections
                // included, and leaves out the sampler's own. A peak shorter than the gap between
                // two polls can be missed.
                using var command = new MySqlCommand("SELECT COUNT(*) FROM information_schema.processlist WHERE db=@db AND id <> connection_id()", conn);
                command.Parameters.AddWithValue("@db", settings.Database);
                while (!stop)
                {
                    max = Math.Max(max, Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture));
                    Thread.Sleep(5);
                }
            }) { IsBackground = true };
            thread.Start();
        }

        public int Stop()
        {
            // The loop checks the flag once per pass, so Join waits for at most the running query
            // and one 5 ms sleep.
            stop = true;
            thread.Join();
            return max;
        }

        public void Dispose()
        {
            // Ends the thread when an exception, such as the drain timeout, skips the normal Stop
            // call, so that polling is over before the database is dropped.
            if (!stop) Stop();
        }
    }
}
