/*
 * Times the same bulk character save on a single database server and on a three-node cluster, then
 * prints both medians and their ratio. Run builds the two connection settings and calls Drain once
 * for each. Drain creates a randomly named database, loads the schema, repeats the save through
 * one Database object and drops the database again, whether or not the runs succeeded. The helpers
 * it calls without a qualifier, such as Exec and Median, come from CharacterSaveManyBench.
 */
namespace Tolvenmark.Bench.Persistence;

using System.Diagnostics;
using System.Globalization;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using static CharacterSaveManyBench;

/// <summary>
/// The periodic save of 1000 characters (the writer's drain time) through the three-node cluster
/// of scripts/cluster, beside the same on the single MariaDB of the MYSQL_* variables, in one run.
/// Needs both: eval "$(scripts/db env)", then scripts/cluster nodes; works in databases of its own.
/// </summary>
public sealed class ClusterSaveBench : IBenchTool
{
    public string Name => "ClusterSaveMany";
    public string Description => "periodic save of 1000 characters: three-node cluster against one node";

    public int Run(string[] args)
    {
        int n = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        Log.EchoToConsole = false;
        var single = DatabaseSettings.FromEnvironment();
        string dir = Environment.GetEnvironmentVariable("TOLVENMARK_CLUSTER_DIR") ?? Path.Combine(Directory.GetCurrentDirectory(), ".cluster");
        uint port = DatabaseSettings.ParseUInt(Environment.GetEnvironmentVariable("TOLVENMARK_CLUSTER_PORT"), 3420);
        var cluster = new DatabaseSettings("127.0.0.1,127.0.0.2,127.0.0.3", port, "tolvenmark", "tolvenmark",
            File.ReadAllText(Path.Combine(dir, "password")).Trim());

        // Operands run left to right, so the single server is finished before the cluster starts
        // and the two loads never overlap. Medians of 200 ms and 500 ms would print a ratio of
        // 2.50.
        double onOne = Drain(single, n), onCluster = Drain(cluster, n);
        Console.WriteLine($"{"chars",6} {"one node ms",12} {"cluster ms",11} {"cluster/one",12}");
        Console.WriteLine($"{n,6} {onOne,12:0.0} {onCluster,11:0.0} {onCluster / onOne,12:0.00}");
        return 0;
    }

    // Median of three drains of the bulk save, after one that fills the tables.
    static double Drain(DatabaseSettings server, int n)
    {
        var settings = server.WithDatabase("tolvenmark_bench_" + Guid.NewGuid().ToString("N")[..8]);
        Exec(server.WithDatabase(""), $"CREATE DATABASE `{settings.Database}` CHARACTER SET utf8mb4");
        try
        {
            Exec(settings, File.ReadAllText(SchemaPath()));
            var names = new TemplateNameTable(
                Enumerable.Range(0, 50).Select(i => "Item" + i), Enumerable.Range(0, Skills + Buffs).Select(i => "Skill" + i), Enumerable.Range(0, Quests).Select(i => "Quest" + i));
            var db = new Database(settings) { templateNames = names };
            try
            {
                var drains = new List<double>();
                for (int run = 0; run < 4; run++)
                {
                    // Built before the clock starts, so creating records is not timed. The names
                    // repeat in every run (Bench0, Bench1, ...), so later runs save the same
                    // characters again.
                    var records = Enumerable.Range(0, n).Select(i => Record("Bench" + i.ToString(CultureInfo.InvariantCulture))).ToList();
                    var clock = Stopwatch.StartNew();
                    db.CharacterSaveMany(records, true);
                    // The clock is read only after the writer has drained; a timeout throws, so an
                    // incomplete save never enters the median.
                    if (!db.writer.Drain(TimeSpan.FromMinutes(10))) throw new TimeoutException("writer did not drain");
                    if (run > 0) drains.Add(clock.Elapsed.TotalMilliseconds);
                }
                return Median(drains);
            }
            finally
            {
                // The inner finally runs before the outer one, so the Database is shut down before
                // its database is dropped.
                db.OnApplicationQuit();
            }
        }
        finally
        {
            Exec(server.WithDatabase(""), $"DROP DATABASE IF EXISTS `{settings.Database}`");
        }
    }
}
