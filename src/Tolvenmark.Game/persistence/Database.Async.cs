namespace Tolvenmark.Game.Persistence;

using System.Collections.Concurrent;
using MySqlConnector;
using Tolvenmark.Engine;

/// <summary>How a creation ended.</summary>
public enum CreateOutcome { Created, NameTaken, LimitReached, Failed }

/// <summary>How a claim of a character for the world ended; <see cref="record"/> is set when it was taken.</summary>
public sealed class ClaimResult
{
    public bool claimed;
    public CharacterRecord? record;
    /// <summary>Set when the database could not be asked or the character could not be read.</summary>
    public Exception? error;
}

public partial class Database
{
    // Work finished on other threads, handed back to the main thread.
    readonly ConcurrentQueue<Action> completions = new();
    // Reads of the lobby and the login running on pooled connections at once.
    readonly SemaphoreSlim backgroundSlots = new(MaxBackgroundReads);
    int backgroundRunning;

    // Set on the writer's thread while a write reads through the connection of its transaction.
    [ThreadStatic] static MySqlConnection? ambientConnection;
    [ThreadStatic] static MySqlTransaction? ambientTransaction;
    /// <summary>A failure that ended the ambient transaction during a read, for the transaction to give up on.</summary>
    [ThreadStatic] static Exception? ambientAbort;

    /// <summary>Reads running at once off the main thread.</summary>
    public const int MaxBackgroundReads = 4;

    /// <summary>Who sets this process's online marks; a server clears its own marks when it starts.</summary>
    public string serverId { get; set; } = "";

    /// <summary>Background reads started and not yet handed back.</summary>
    public int BackgroundRunning => Volatile.Read(ref backgroundRunning);

    public override void Update() => RunCompletions();

    /// <summary>Runs, on the calling (main) thread, what finished database work handed back.</summary>
    public void RunCompletions()
    {
        int n = completions.Count;
        while (n-- > 0 && completions.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a pooled thread (at most <see cref="MaxBackgroundReads"/> at
    /// once) and hands its result, or its failure, to <paramref name="onDone"/> on the main thread.
    /// </summary>
    public void RunInBackground<T>(Func<T> work, Action<T?, Exception?> onDone)
    {
        Interlocked.Increment(ref backgroundRunning);
        Task.Run(async () =>
        {
            await backgroundSlots.WaitAsync().ConfigureAwait(false);
            T? result = default;
            Exception? error = null;
            try
            {
                // Reads of the work go over a pooled connection of its own, not the shared one.
                using var conn = new MySqlConnection(ConnectionString);
                conn.Open();
                ambientConnection = conn;
                try { result = work(); }
                finally { ambientConnection = null; }
            }
            catch (Exception e) { error = e; }
            finally { backgroundSlots.Release(); }
            completions.Enqueue(() =>
            {
                Interlocked.Decrement(ref backgroundRunning);
                onDone(result, error);
            });
        });
    }

    /// <summary>
    /// Clears the online marks that this server set (it stopped without clearing them); runs at
    /// once. Failures reach the caller.
    /// </summary>
    public int ClearOwnOnlineMarks()
    {
        if (string.IsNullOrEmpty(serverId)) return 0;
        return retry.Run(ConnectionString, (conn, transaction) =>
        {
            using var command = new MySqlCommand(
                "UPDATE characters SET online=@offline, onlineServer='' WHERE onlineServer=@server", conn, transaction);
            command.Parameters.Add(P("@offline", MySqlDbType.DateTime, OfflineMark));
            command.Parameters.Add(P("@server", serverId));
            return command.ExecuteNonQuery();
        });
    }

    // Claims and creations of one account write its account row, so two of them on two cluster
    // nodes conflict at commit (one is refused and tried again) and on one node wait for each
    // other: a lock of a read alone holds only on its own node.
    const string AccountClaimStatement =
        "UPDATE accounts a JOIN `characters` c ON c.account = a.name SET a.serial = a.serial + 1 WHERE c.name = @name";
    const string AccountWriteStatement = "UPDATE accounts SET serial = serial + 1 WHERE name = @account";

    // Another character of the account that is online (a locking read: the latest committed marks).
    const string AccountOnlineStatement =
        "SELECT o.name FROM `characters` c JOIN `characters` o ON o.account = c.account AND o.name <> c.name " +
        "WHERE c.name = @name AND o.deleted = 0 AND o.online != '1980-04-20 15:00' AND now() < date_add(o.online, interval 3 minute) " +
        "LIMIT 1 LOCK IN SHARE MODE";

    const string ClaimStatement =
        "UPDATE `characters` SET online = now(), onlineServer = @server WHERE name=@name AND deleted=0 " +
        "AND (online = '1980-04-20 15:00' OR now() >= date_add(online, interval 3 minute) OR (onlineServer = @server AND @server <> ''))";

    /// <summary>
    /// Marks the character online for this server, if no other server holds it, and reads it
    /// in the same transaction, after the queued writes of the character; the result reaches
    /// <paramref name="onDone"/> on the main thread. The returned write can be cancelled until it starts.
    /// </summary>
    internal WriteUnit CharacterClaimAndLoad(string characterName, double now, int equipmentSize, Action<ClaimResult> onDone)
    {
        var result = new ClaimResult();
        var unit = new WriteUnit([characterName], (connection, transaction) =>
        {
            // A try that was refused at its commit and runs again starts from nothing.
            result.claimed = false;
            result.record = null;
            // One character of an account in the world at a time, whichever server holds it.
            using (var command = new MySqlCommand(AccountClaimStatement, connection, transaction))
            {
                command.Parameters.Add(P("@name", characterName));
                command.ExecuteNonQuery();
            }
            using (var command = new MySqlCommand(AccountOnlineStatement, connection, transaction))
            {
                command.Parameters.Add(P("@name", characterName));
                using var reader = command.ExecuteReader();
                if (reader.Read()) return null;
            }
            using (var command = new MySqlCommand(ClaimStatement, connection, transaction))
            {
                command.Parameters.Add(P("@name", characterName));
                command.Parameters.Add(P("@server", serverId));
                if (command.ExecuteNonQuery() != 1) return null;
            }
            ambientConnection = connection;
            ambientTransaction = transaction;
            ambientAbort = null;
            try
            {
                var record = CharacterLoad(characterName, now, LoadPurpose.World, equipmentSize);
                if (ambientAbort != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ambientAbort).Throw();
                // A character that cannot be read is not taken: the mark goes back with the rollback.
                if (record == null) throw new InvalidOperationException("character " + characterName + " could not be read");
                result.record = record;
                result.claimed = true;
            }
            finally
            {
                ambientConnection = null;
                ambientTransaction = null;
                ambientAbort = null;
            }
            return null;
        }, null)
        {
            onDone = u =>
            {
                if (u.error != null)
                {
                    result.claimed = false;
                    result.record = null;
                    result.error = u.error;
                }
                onDone(result);
            },
        };
        writer.Post(unit);
        return unit;
    }

    /// <summary>Gives back the online mark this server set on the character (a claim whose player never entered the world).</summary>
    public void CharacterReleaseOnline(string characterName)
    {
        var unit = new WriteUnit([characterName], (connection, transaction) =>
        {
            using var command = new MySqlCommand("UPDATE characters SET online=@offline, onlineServer='' WHERE name=@name AND onlineServer=@server", connection, transaction);
            command.Parameters.Add(P("@offline", MySqlDbType.DateTime, OfflineMark));
            command.Parameters.Add(P("@name", characterName));
            command.Parameters.Add(P("@server", serverId));
            command.ExecuteNonQuery();
            return null;
        }, e => Log.Error("releasing the online mark of " + characterName + " failed: " + e.Message)) { retry = true };
        writer.Post(unit);
    }

    /// <summary>
    /// Stores a new character: the row is inserted, never replaced, so a name taken in any letter
    /// case (on any server) is refused by its key; the account's count is checked in the same
    /// transaction. The outcome reaches <paramref name="onDone"/> on the main thread.
    /// </summary>
    public void CharacterCreate(CharacterRecord player, int characterLimit, Action<CreateOutcome, Exception?> onDone)
    {
        var outcome = CreateOutcome.Failed;
        QueuedQueries save;
        try
        {
            save = BuildSave(player, false);
        }
        catch (Exception e)
        {
            onDone(CreateOutcome.Failed, e);
            return;
        }
        // The row statement saves an existing character too; creation inserts only.
        var first = save.queue[0];
        save.queue[0] = new QueuedQueries.QueryData(first.SQL[..first.SQL.IndexOf(" ON DUPLICATE KEY UPDATE ", StringComparison.Ordinal)], first.parameters);
        var unit = new WriteUnit([player.name], (connection, transaction) =>
        {
            using (var guard = new MySqlCommand(AccountWriteStatement, connection, transaction))
            {
                guard.Parameters.Add(P("@account", player.account));
                guard.ExecuteNonQuery();
            }
            using (var count = new MySqlCommand("SELECT COUNT(*) FROM characters WHERE account=@account AND deleted=0 FOR UPDATE", connection, transaction))
            {
                count.Parameters.Add(P("@account", player.account));
                if (Convert.ToInt64(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) >= characterLimit)
                {
                    outcome = CreateOutcome.LimitReached;
                    return null;
                }
            }
            try
            {
                save.Execute(connection, transaction);
            }
            catch (StatementFailedException e) when (e.InnerException is MySqlException { Number: 1062 })
            {
                outcome = CreateOutcome.NameTaken;
                throw;
            }
            outcome = CreateOutcome.Created;
            return null;
        }, null)
        {
            onDone = u =>
            {
                if (u.error == null) FireSaveHook(player);
                if (outcome == CreateOutcome.NameTaken) onDone(outcome, null);
                else onDone(u.error != null ? CreateOutcome.Failed : outcome, u.error);
            },
        };
        writer.Post(unit);
    }

    /// <summary>The soft delete on the writer; <paramref name="onDone"/> gets the failure, if any, on the main thread.</summary>
    public void CharacterDelete(string characterName, Action<Exception?> onDone)
    {
        var queries = new QueuedQueries();
        queries.QueueNonQuery("UPDATE `characters` SET deleted=1 WHERE name=@character", P("@character", characterName));
        writer.Post(new WriteUnit([characterName], (c, t) => { queries.Execute(c, t); return null; }, null) { onDone = u => onDone(u.error) });
    }
}
