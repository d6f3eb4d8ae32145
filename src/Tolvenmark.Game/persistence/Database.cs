namespace Tolvenmark.Game.Persistence;

using System.Data;
using MySqlConnector;
using Tolvenmark.Engine;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// The one component that speaks SQL. Reads run at once on the main thread over one shared
/// connection; account, guild and record writes run at once on a pooled connection each; every
/// write of character rows goes through the ordered <see cref="writer"/>.
/// Creating it opens nothing; settings are read on first use.
/// </summary>
public partial class Database : Component
{
    /// <summary>The one instance of the process.</summary>
    public static Database? singleton;

    DatabaseSettings? settings;
    string? connectionString;
    MySqlConnection? connection;
    EventHandler? processExit;

    public Database() : this(null) { }

    /// <summary>With settings given; null reads them from the environment on first use.</summary>
    public Database(DatabaseSettings? settings, TransactionRetry? retry = null)
    {
        this.settings = settings;
        this.retry = retry ?? TransactionRetry.Default;
        writer = new CharacterWriter(() => new MySqlConnection(ConnectionString), this.retry) { postBack = completions.Enqueue };
    }

    /// <summary>True while <see cref="CharacterSaveMany"/> collects; guarded saves asked for meanwhile are dropped.</summary>
    public bool isSaving { get; private set; }

    /// <summary>The ordered writer of character rows.</summary>
    public CharacterWriter writer { get; }

    /// <summary>Template names for writing rows; set when the templates have been loaded.</summary>
    public ITemplateNames? templateNames { get; set; }

    /// <summary>How long quitting waits for queued character writes.</summary>
    public TimeSpan shutdownDrainLimit { get; set; } = TimeSpan.FromSeconds(30);

    public DatabaseSettings Settings => settings ??= DatabaseSettings.FromEnvironment();

    /// <summary>The connection settings, built once; a missing variable throws, naming it.</summary>
    public string ConnectionString => connectionString ??= Settings.ConnectionString;

    /// <summary>
    /// For the statements that still run on the main thread: they give up after a short bound
    /// (connecting, and waiting for an answer) instead of holding up the frame.
    /// </summary>
    public string MainThreadConnectionString => mainThreadConnectionString ??= new MySqlConnectionStringBuilder(ConnectionString)
    {
        ConnectionTimeout = MainThreadConnectSeconds,
        DefaultCommandTimeout = MainThreadCommandSeconds,
    }.ConnectionString;

    public const uint MainThreadConnectSeconds = 2;
    public const uint MainThreadCommandSeconds = 5;

    string? mainThreadConnectionString;

    public override void Awake()
    {
        if (singleton != null && singleton != this && singleton.isAlive)
        {
            world.Destroy(gameObject);
            return;
        }
        singleton = this;
        Log.Info("Initializing MySQL database");
    }

    public override void OnDestroy()
    {
        if (singleton != this) return;
        OnApplicationQuit();
        singleton = null;
    }

    /// <summary>The variable as an unsigned decimal number, or the default when missing or not a number.</summary>
    public static uint GetUIntEnv(string name, uint defaultValue) =>
        DatabaseSettings.ParseUInt(Environment.GetEnvironmentVariable(name), defaultValue);

    /// <summary>Opens the shared read connection; called first thing when the server starts. Failures reach the caller.</summary>
    public void Connect()
    {
        ReadConnection();
        if (processExit == null)
        {
            // Queued character writes must reach the database even if nobody quits us in order.
            processExit = (_, _) => writer.Stop(shutdownDrainLimit);
            AppDomain.CurrentDomain.ProcessExit += processExit;
        }
    }

    /// <summary>Drains the writer (within <see cref="shutdownDrainLimit"/>) and closes the shared connection.</summary>
    public void OnApplicationQuit()
    {
        if (!writer.IsStopped) writer.Stop(shutdownDrainLimit);
        if (processExit != null)
        {
            AppDomain.CurrentDomain.ProcessExit -= processExit;
            processExit = null;
        }
        connection?.Dispose();
        connection = null;
    }

    /// <summary>How writes refused by the database for a passing reason (a cluster's write conflict, a dead node) are tried again.</summary>
    public TransactionRetry retry { get; }

    /// <summary>
    /// Runs a write inside a transaction on a pooled connection, tried again whole when the
    /// database refused it for a passing reason; logs "Rolling back transaction" and rethrows on failure.
    /// </summary>
    public void Transaction(Action<MySqlCommand> action) =>
        retry.Run(MainThreadConnectionString, (conn, transaction) =>
        {
            using var command = new MySqlCommand { Connection = conn, Transaction = transaction };
            action(command);
            return 0;
        });

    /// <summary>Runs queued statements in order in one transaction on a pooled connection; failures reach the caller.</summary>
    internal void RunAtOnce(QueuedQueries queries) =>
        Transaction(command => queries.Execute(command.Connection!, command.Transaction));

    /// <summary>Runs one statement at once on a pooled connection of its own, as a transaction of its own; failures reach the caller.</summary>
    public void ExecuteNonQueryMySql(string sql, params MySqlParameter[] args) =>
        retry.Run(MainThreadConnectionString, (conn, transaction) =>
        {
            using var command = new MySqlCommand(sql, conn, transaction);
            command.Parameters.AddRange(args);
            try
            {
                return command.ExecuteNonQuery();
            }
            finally
            {
                // A parameter belongs to one command at a time; free them for another try.
                command.Parameters.Clear();
            }
        });

    /// <summary>
    /// Runs a read on the shared connection. When the server has closed that connection (idle
    /// time-out, restart), the read fails before any row arrives: reopen and try once more.
    /// </summary>
    internal T Read<T>(string sql, MySqlParameter[] parameters, Func<MySqlDataReader, T> read)
    {
        if (ambientConnection != null)
        {
            using var own = new MySqlCommand(sql, ambientConnection, ambientTransaction);
            own.Parameters.AddRange(parameters);
            try
            {
                using var ownReader = own.ExecuteReader();
                return read(ownReader);
            }
            catch (Exception e) when (ambientTransaction != null && TransactionRetry.Classify(e) != TransactionRetry.Failure.Final)
            {
                // The enclosing transaction is gone (a cluster's write conflict, a lost node) even
                // where the reader's caller takes the failure for a missing row: it runs again whole.
                ambientAbort ??= e;
                throw;
            }
            finally
            {
                own.Parameters.Clear();
            }
        }
        for (int attempt = 0; ; attempt++)
        {
            var conn = ReadConnection();
            using var command = new MySqlCommand(sql, conn);
            command.Parameters.AddRange(parameters);
            MySqlDataReader reader;
            try
            {
                reader = command.ExecuteReader();
            }
            catch (Exception e) when (attempt == 0 && IsConnectionLost(conn, e))
            {
                command.Parameters.Clear();
                Log.Warning("Database read connection lost, reconnecting: " + e.Message);
                connection?.Dispose();
                connection = null;
                continue;
            }
            try
            {
                using (reader) return read(reader);
            }
            finally
            {
                command.Parameters.Clear();
            }
        }
    }

    /// <summary>A read on a pooled connection opened and closed for it.</summary>
    internal T ReadPooled<T>(string sql, MySqlParameter[] parameters, Func<MySqlDataReader, T> read)
    {
        using var conn = new MySqlConnection(MainThreadConnectionString);
        conn.Open();
        using var command = new MySqlCommand(sql, conn);
        command.Parameters.AddRange(parameters);
        using var reader = command.ExecuteReader();
        return read(reader);
    }

    /// <summary>The server-side id of the shared read connection (for tests that cut it).</summary>
    internal int ReadConnectionId() => ReadConnection().ServerThread;

    MySqlConnection ReadConnection()
    {
        if (connection != null && connection.State == ConnectionState.Open) return connection;
        connection?.Dispose();
        connection = null;
        var conn = new MySqlConnection(MainThreadConnectionString);
        try
        {
            conn.Open();
        }
        catch
        {
            conn.Dispose();
            throw;
        }
        connection = conn;
        return conn;
    }

    static bool IsConnectionLost(MySqlConnection conn, Exception e) =>
        conn.State != ConnectionState.Open
        || e is MySqlException { ErrorCode: MySqlErrorCode.UnableToConnectToHost or MySqlErrorCode.QueryInterrupted }
        // MariaDB's "connection was killed"
        || e is MySqlException { Number: 1927 }
        || e.InnerException is IOException or System.Net.Sockets.SocketException;

    internal static MySqlParameter P(string name, MySqlDbType type, object value) => new(name, type) { Value = value };
    internal static MySqlParameter P(string name, string value) => new(name, MySqlDbType.VarChar) { Value = value };
    internal static MySqlParameter P(string name, int value) => new(name, MySqlDbType.Int32) { Value = value };
    internal static MySqlParameter P(string name, long value) => new(name, MySqlDbType.Int64) { Value = value };

    /// <summary>Parameters "@{prefix}0", "@{prefix}1", ... for a list of names, and the text that places them.</summary>
    internal static string NameList(IReadOnlyList<string> names, string prefix, List<MySqlParameter> parameters)
    {
        var places = new string[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            places[i] = "@" + prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            parameters.Add(P(places[i], names[i]));
        }
        return string.Join(",", places);
    }

    // Extension hooks "CharacterLoad_" and "CharacterSave_": the static hook methods of Database,
    // called with the live player on the main thread.
    internal static void FireHook(string point, PlayerComponent player) =>
        Tolvenmark.Game.Data.Utils.InvokeMany(typeof(Database), null, point, player);

    /// <summary>"CharacterSave_" for a snapshot taken from a live player; a record without one has no player to pass.</summary>
    static void FireSaveHook(CharacterRecord record)
    {
        if (record.player != null) FireHook("CharacterSave_", record.player);
    }

    static void CharacterLoad_Example(PlayerComponent player) { }
    static void CharacterSave_Example(PlayerComponent player) { }
}
