namespace Tolvenmark.Game.Persistence;

using System.Globalization;
using MySqlConnector;

/// <summary>A database setting that the server cannot start without is missing.</summary>
public sealed class DatabaseConfigurationException(string message) : Exception(message);

/// <summary>
/// Where the database is and who logs in. Read from MYSQL_HOST, MYSQL_DATABASE, MYSQL_USER,
/// MYSQL_PASSWORD and MYSQL_PORT only; there are no built-in values.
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

    public string Host { get; }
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
        var database = Required("MYSQL_DATABASE");
        var user = Required("MYSQL_USER");
        var password = Required("MYSQL_PASSWORD");
        return new DatabaseSettings(host, ParseUInt(lookup("MYSQL_PORT"), DefaultPort), database, user, password);
    }

    /// <summary>An unsigned decimal number, or the default when the text is missing or is not one.</summary>
    public static uint ParseUInt(string? text, uint defaultValue) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : defaultValue;

    public DatabaseSettings WithDatabase(string database) => new(Host, Port, database, User, Password);

    /// <summary>Pooled (at most 20), unlimited lifetime, compressed traffic.</summary>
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
            return builder.ConnectionString;
        }
    }

    /// <summary>Never shows the password.</summary>
    public override string ToString() => $"{User}@{Host}:{Port.ToString(CultureInfo.InvariantCulture)}/{Database}";
}
