/*
 * Checks how database settings are read from environment-style variables and turned into a
 * connection string, and that only one Database component stays alive. No server is needed:
 * variables come from a lookup function, and the connection string is parsed again with
 * MySqlConnector's own builder. A bad port falls back to a default, while a missing required
 * variable stops with an exception naming it.
 */
namespace Tolvenmark.Persistence.Tests;

using Tolvenmark.Engine;
using Tolvenmark.Game.Persistence;

public class SettingsTests
{
    /// <summary>
    /// Starts from a complete set of required variables and lets the arguments override them, so
    /// each test states only what differs. Names not in the set, such as MYSQL_PORT, give null,
    /// like an unset variable.
    /// </summary>
    static Func<string, string?> Env(params (string name, string value)[] vars)
    {
        var all = new Dictionary<string, string>
        {
            ["MYSQL_HOST"] = "db.example", ["MYSQL_DATABASE"] = "game", ["MYSQL_USER"] = "server", ["MYSQL_PASSWORD"] = "s3cret",
        };
        foreach (var (n, v) in vars) all[n] = v;
        return n => all.TryGetValue(n, out var v) ? v : null;
    }

    [Theory]
    [InlineData(null, 3306u)]
    [InlineData("", 3306u)]
    [InlineData("abc", 3306u)]
    [InlineData("-1", 3306u)]
    [InlineData("3307", 3307u)]
    public void Port_falls_back_to_3306_unless_an_unsigned_number(string? text, uint expected)
    {
        var lookup = Env();
        // Wraps the lookup so that the port can also be null, which Env cannot hold as a value.
        var settings = DatabaseSettings.FromLookup(n => n == "MYSQL_PORT" ? text : lookup(n));
        Assert.Equal(expected, settings.Port);
    }

    [Theory]
    [InlineData("MYSQL_HOST")]
    [InlineData("MYSQL_DATABASE")]
    [InlineData("MYSQL_USER")]
    [InlineData("MYSQL_PASSWORD")]
    public void A_missing_variable_stops_with_its_name(string missing)
    {
        // An empty value counts as missing, the same as a variable that is not set.
        var lookup = Env((missing, ""));
        var e = Assert.Throws<DatabaseConfigurationException>(() => DatabaseSettings.FromLookup(lookup));
        Assert.Contains(missing, e.Message);
    }

    [Fact]
    public void Connection_string_is_pooled_compressed_and_printing_hides_the_password()
    {
        var settings = DatabaseSettings.FromLookup(Env(("MYSQL_PORT", "3310")));
        var builder = new MySqlConnector.MySqlConnectionStringBuilder(settings.ConnectionString);
        Assert.Equal(("db.example", 3310u, "game", "server", "s3cret"), (builder.Server, builder.Port, builder.Database, builder.UserID, builder.Password));
        Assert.True(builder.Pooling);
        Assert.Equal(20u, builder.MaximumPoolSize);
        Assert.Equal(0u, builder.ConnectionLifeTime);
        Assert.True(builder.UseCompression);
        Assert.DoesNotContain("s3cret", settings.ToString());
    }

    /// <summary>
    /// Names are trimmed and blank entries dropped, so " node2 , node3,,node1 " gives three hosts.
    /// They keep their order, because it decides which is tried first.
    /// </summary>
    [Theory]
    [InlineData("db.example", new[] { "db.example" }, false)]
    [InlineData("10.0.0.1,10.0.0.2,10.0.0.3", new[] { "10.0.0.1", "10.0.0.2", "10.0.0.3" }, true)]
    [InlineData(" node2 , node3,,node1 ", new[] { "node2", "node3", "node1" }, true)]
    public void Several_hosts_are_tried_in_the_order_given(string host, string[] hosts, bool failover)
    {
        var settings = DatabaseSettings.FromLookup(Env(("MYSQL_HOST", host)));
        Assert.Equal(hosts, settings.Hosts);
        var builder = new MySqlConnector.MySqlConnectionStringBuilder(settings.ConnectionString);
        Assert.Equal(string.Join(",", hosts), builder.Server);
        // Fail-over is asked for only with more than one host; a single host keeps the library's
        // default, RoundRobin.
        Assert.Equal(failover ? MySqlConnector.MySqlLoadBalance.FailOver : MySqlConnector.MySqlLoadBalance.RoundRobin, builder.LoadBalance);
    }

    /// <summary>
    /// These values are not empty, so a check on the raw text would accept them; the list must be
    /// checked after it is split.
    /// </summary>
    [Theory]
    [InlineData(",")]
    [InlineData(" , ,")]
    public void A_host_list_without_a_host_stops_with_the_variable_name(string host)
    {
        var e = Assert.Throws<DatabaseConfigurationException>(() => DatabaseSettings.FromLookup(Env(("MYSQL_HOST", host))));
        Assert.Contains("MYSQL_HOST", e.Message);
    }

    [Fact]
    public void A_second_database_component_destroys_its_own_object()
    {
        var world = new World();
        var first = world.CreateObject("db1").AddComponent<Database>();
        var secondObject = world.CreateObject("db2");
        // The singleton is already taken, so adding the component destroys its whole object at
        // once, without a world update in between.
        secondObject.AddComponent<Database>();
        try
        {
            Assert.Same(first, Database.singleton);
            Assert.True(secondObject.isDestroyed);
        }
        finally
        {
            // The singleton is static and outlives this test's world, so it is cleared, but only
            // if it is still the one set here.
            if (Database.singleton == first) Database.singleton = null;
        }
    }
}
