namespace Tolvenmark.Game.Persistence;

using System.Data;
using System.Net.Sockets;
using MySqlConnector;
using Tolvenmark.Engine;

/// <summary>
/// Runs one write transaction (connect, begin, body, commit) and runs it again, whole and from
/// the start, when the database refused it in a way a later try can pass and nothing of it was
/// committed:
/// <list type="bullet">
/// <item>a deadlock (1213), which is also how a cluster node reports that another node committed
/// a conflicting write first (a certification failure), at any statement or at the commit;</item>
/// <item>a node that is not ready for clients (1047, a cluster node that lost its quorum or is
/// still joining);</item>
/// <item>a connection that could not be opened or that broke before the commit was sent; the
/// next try opens a new one, which the connection settings may place on another node.</item>
/// </list>
/// A connection that breaks during the commit is not retried: the write may have landed.
/// The number of tries is bounded; the last failure reaches the caller.
/// </summary>
public sealed class TransactionRetry
{
    public const int DefaultAttempts = 6;
    public const int DeadlockError = 1213;
    public const int NodeNotReadyError = 1047;

    /// <summary>Tries in all, the first included.</summary>
    public int attempts { get; init; } = DefaultAttempts;

    /// <summary>Wait before the second try; it doubles for each further try, up to <see cref="maxDelay"/>.</summary>
    public TimeSpan firstDelay { get; init; } = TimeSpan.FromMilliseconds(20);

    public TimeSpan maxDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How a wait is made; tests replace it.</summary>
    public Action<TimeSpan> sleep { get; init; } = Thread.Sleep;

    /// <summary>Tries made again since this policy was made (for tests and logs).</summary>
    public long retries => Interlocked.Read(ref retried);

    long retried;

    public static readonly TransactionRetry Default = new();

    /// <summary>What a failure means for another try.</summary>
    public enum Failure
    {
        /// <summary>Not one that a new try can pass.</summary>
        Final,
        /// <summary>The transaction was rolled back by the database (deadlock, certification conflict).</summary>
        Conflict,
        /// <summary>The node or the connection is not usable; a new connection may reach another node.</summary>
        Unavailable,
    }

    /// <summary>Classifies a failure, looking through wrappers such as a failed statement.</summary>
    public static Failure Classify(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is MySqlException m)
            {
                if (m.Number == DeadlockError || m.ErrorCode == MySqlErrorCode.LockDeadlock) return Failure.Conflict;
                if (m.Number == NodeNotReadyError) return Failure.Unavailable;
                if (m.ErrorCode is MySqlErrorCode.UnableToConnectToHost or MySqlErrorCode.ServerShutdown) return Failure.Unavailable;
                // "connection was killed" of MariaDB
                if (m.Number == 1927) return Failure.Unavailable;
            }
            if (x is IOException or SocketException or EndOfStreamException) return Failure.Unavailable;
        }
        return Failure.Final;
    }

    /// <summary>
    /// Runs the transaction. <paramref name="connect"/> gives an open connection (a kept one or a
    /// new one); <paramref name="release"/> gets it back after every try, told whether it is still
    /// good for the next transaction (false: dispose it). The body's statements run on the given
    /// connection and transaction.
    /// </summary>
    /// <param name="retryUnavailable">false leaves an unusable node or connection to the caller,
    /// which tries again later by itself (the writer's queue), and retries only conflicts here.</param>
    public T Run<T>(Func<MySqlConnection> connect, Func<MySqlConnection, MySqlTransaction, T> body, Action<MySqlConnection, bool> release, bool retryUnavailable = true)
    {
        for (int attempt = 1; ; attempt++)
        {
            MySqlConnection? conn = null;
            MySqlTransaction? transaction = null;
            bool committing = false;
            try
            {
                conn = connect();
                transaction = conn.BeginTransaction();
                var result = body(conn, transaction);
                committing = true;
                transaction.Commit();
                transaction.Dispose();
                release(conn, true);
                return result;
            }
            catch (Exception e)
            {
                var kind = Classify(e);
                // A kept connection that the server or the network closed fails before anything ran.
                if (kind == Failure.Final && transaction == null && conn != null && conn.State != ConnectionState.Open) kind = Failure.Unavailable;
                bool usable = conn != null && conn.State == ConnectionState.Open && kind != Failure.Unavailable;
                if (transaction != null)
                {
                    Log.Warning("Rolling back transaction");
                    try { transaction.Rollback(); }
                    catch (Exception) { usable = false; }
                    transaction.Dispose();
                }
                if (conn != null) release(conn, usable);
                // A broken connection during the commit leaves its outcome unknown: never again.
                bool again = kind != Failure.Final && !(committing && kind == Failure.Unavailable)
                    && (retryUnavailable || kind != Failure.Unavailable) && attempt < attempts;
                if (!again) throw;
                Interlocked.Increment(ref retried);
                Log.Warning($"Database transaction refused ({e.Message}); try {attempt + 1} of {attempts}");
                sleep(DelayBefore(attempt + 1));
            }
        }
    }

    /// <summary>Runs the transaction on a new pooled connection per try, made from the connection text.</summary>
    public T Run<T>(string connectionString, Func<MySqlConnection, MySqlTransaction, T> body) =>
        Run(() => Open(connectionString), body, (c, _) => c.Dispose());

    /// <summary>The wait before a try: none before the first, then doubling from <see cref="firstDelay"/>.</summary>
    public TimeSpan DelayBefore(int attempt)
    {
        if (attempt <= 1) return TimeSpan.Zero;
        double ms = firstDelay.TotalMilliseconds * Math.Pow(2, attempt - 2);
        return TimeSpan.FromMilliseconds(Math.Min(ms, maxDelay.TotalMilliseconds));
    }

    public static MySqlConnection Open(string connectionString) => Open(() => new MySqlConnection(connectionString));

    /// <summary>A connection made and opened; a failed open releases it.</summary>
    public static MySqlConnection Open(Func<MySqlConnection> create)
    {
        var c = create();
        try
        {
            c.Open();
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }
}
