namespace Tolvenmark.Game.Persistence;

using System.Globalization;
using MySqlConnector;

/// <summary>A database setting that the server cannot start without is missing.</summary>
public sealed class DatabaseConfigurationException(string message) : Exception(message);

/// <summary>
/// Where the database is and who logs in. Read from MYSQL_HOST, MYSQL_DATABASE, MYSQL_USER,
/// MYSQL_PASSWORD and MYSQL_PORT only; there are no built-in values. MYSQL_HOST may list several
/// nodes of one cluster, separated by commas, all on the one port: every new connection tries
/// them in that order and takes the first that answers, so a server uses its first node while it
/// lives and fails over to the next when it dies.
/// </summary>
public sealed class DatabaseSettings
{
    public const uint DefaultPort = 3306;
    public const int MaxPoolSize = 20;

    public DatabaseSettings(string host, uint port, string database, string user, string password)
    {
        Host = host;
        Port = port;
        Database = database;
        User = user;
        Password = password;
    }

    /// <summary>The host text as given: one host, or several separated by commas.</summary>
    public string Host { get; }

    /// <summary>The hosts of <see cref="Host"/>, in order.</summary>
    public IReadOnlyList<string> Hosts => SplitHosts(Host);
    public uint Port { get; }
    public string Database { get; }
    public string User { get; }
    public string Password { get; }

    public static DatabaseSettings FromEnvironment() => FromLookup(Environment.GetEnvironmentVariable);

    /// <summary>Builds the settings from a variable lookup; a missing or empty variable throws, naming it.</summary>
    public static DatabaseSettings FromLookup(Func<string, string?> lookup)
    {
        string Required(string name)
        {
            var value = lookup(name);
            if (string.IsNullOrEmpty(value))
                throw new DatabaseConfigurationException($"The environment variable {name} is not set; the server needs it to reach the database.");
            return value;
        }
        var host = Required("MYSQL_HOST");
        if (SplitHosts(host).Count == 0)
            throw new DatabaseConfigurationException("The environment variable MYSQL_HOST names no host.");
        host = string.Join(",", SplitHosts(host));
        var database = Required("MYSQL_DATABASE");
        var user = Required("MYSQL_USER");
        var password = Required("MYSQL_PASSWORD");
        return new DatabaseSettings(host, ParseUInt(lookup("MYSQL_PORT"), DefaultPort), database, user, password);
    }

    static List<string> SplitHosts(string text) =>
        text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>An unsigned decimal number, or the default when the text is missing or is not one.</summary>
    public static uint ParseUInt(string? text, uint defaultValue) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public DatabaseSettings WithDatabase(string database) => new(Host, Port, database, User, Password);

    /// <summary>Pooled (at most 20), unlimited lifetime, compressed traffic; several hosts are tried in order.</summary>
    public string ConnectionString
    {
        get
        {
            // MySqlConnector always talks utf8mb4, which is what the tables hold; it has no
            // character-set option to set.
            var builder = new MySqlConnectionStringBuilder
            {
                Server = Host,
                Port = Port,
                Database = Database,
                UserID = User,
                Password = Password,
                Pooling = true,
                MaximumPoolSize = MaxPoolSize,
                ConnectionLifeTime = 0,
                UseCompression = true,
            };
            if (Hosts.Count > 1) builder.LoadBalance = MySqlLoadBalance.FailOver;
            return builder.ConnectionString;
        }
    }

    /// <summary>Never shows the password.</summary>
    public override string ToString() => $"{User}@{Host}:{Port.ToString(CultureInfo.InvariantCulture)}/{Database}";
}
