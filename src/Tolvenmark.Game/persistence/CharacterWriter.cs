namespace Tolvenmark.Game.Persistence;

using System.Runtime.ExceptionServices;
using MySqlConnector;
using Tolvenmark.Engine;

/// <summary>
/// One write of the writer: the statements of one character save, a rename, a deletion or the
/// offline event grant, run in one transaction. <see cref="keys"/> names the characters it
/// writes; none means it writes many characters.
/// </summary>
internal sealed class WriteUnit
{
    internal readonly string[]? keys;
    internal Func<MySqlConnection, MySqlTransaction, object?> body;
    /// <summary>Logs the failure of a unit nobody waits for.</summary>
    internal Action<Exception>? logFailure;
    internal ManualResetEventSlim? done;
    internal Exception? error;
    internal object? result;
    /// <summary>A failure that the database may get over (lost connection, lock wait) leaves the unit queued for another try.</summary>
    internal bool retry;
    /// <summary>A whole snapshot of the one character it names: a newer snapshot queued behind it takes its place.</summary>
    internal bool collapsible;
    /// <summary>Runs on the main thread once the unit has finished (landed, failed for good, cancelled or abandoned).</summary>
    internal Action<WriteUnit>? onDone;
    /// <summary>Set before the unit starts: it then never runs.</summary>
    internal volatile bool cancelled;
    internal bool running;
    internal int attempts;
    internal DateTime notBefore;

    internal WriteUnit(string[]? keys, Func<MySqlConnection, MySqlTransaction, object?> body, Action<Exception>? logFailure)
    {
        this.keys = keys;
        this.body = body;
        this.logFailure = logFailure;
    }

    /// <summary>Whether the unit failed, for good, or was cancelled or abandoned.</summary>
    internal bool failed => error != null;

    internal bool ConflictsWith(HashSet<string>? otherKeys, bool otherGlobal)
    {
        if (keys == null || otherGlobal) return true;
        if (otherKeys == null) return false;
        foreach (var k in keys) if (otherKeys.Contains(k)) return true;
        return false;
    }
}

/// <summary>The writer stopped (or the unit was cancelled) before the write ran.</summary>
public sealed class WriteAbandonedException(string message) : Exception(message);

/// <summary>
/// The one ordered writer of character rows, on a background thread of its own. Writes run one
/// at a time, each in its own transaction; the writes of one character land in the order they
/// were handed over. A write that fails because the database cannot be reached (or a row lock
/// is not granted in time) stays in its place and is tried again after a growing pause, while
/// writes of other characters go on. A snapshot of a character handed over while an older one
/// still waits takes the older one's place. A write that the caller waits for (<see cref="Run"/>)
/// first pulls forward every queued write it depends on.
/// </summary>
public sealed class CharacterWriter : IDisposable
{
    readonly Func<MySqlConnection> createConnection;
    readonly object gate = new();
    // Held while a write runs, on the writer's thread or inline after the stop: never two at once.
    readonly object executing = new();
    readonly LinkedList<WriteUnit> pending = new();
    readonly LinkedList<WriteUnit> urgent = new();
    Thread? thread;
    WriteUnit? inFlight;
    bool stopped;
    MySqlConnection? connection;
    long completed;

    readonly TransactionRetry retry;

    internal CharacterWriter(Func<MySqlConnection> createConnection, TransactionRetry? retry = null)
    {
        this.createConnection = createConnection;
        this.retry = retry ?? TransactionRetry.Default;
    }

    /// <summary>Where finished writes with a completion are handed back (the main thread's queue); none runs them on the writer.</summary>
    internal Action<Action>? postBack { get; set; }

    /// <summary>Longest pause between two tries of a write that could not reach the database.</summary>
    public TimeSpan maxRetryDelay { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a write waits for a row lock before it gives way and is tried again later.</summary>
    public int lockWaitSeconds { get; set; } = 5;

    /// <summary>After the stop: how long a write on the caller's thread waits for one still running on the writer.</summary>
    public TimeSpan inlineWaitLimit { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Writes handed over and not finished yet (the running one included).</summary>
    public int Pending
    {
        get { lock (gate) return pending.Count + urgent.Count; }
    }

    /// <summary>Writes finished since the writer was made, failed ones included.</summary>
    public long Completed => Interlocked.Read(ref completed);

    /// <summary>Writes that failed to reach the database and wait for another try.</summary>
    public int Retrying
    {
        get { lock (gate) return pending.Concat(urgent).Count(u => u.attempts > 0); }
    }

    public bool IsStopped
    {
        get { lock (gate) return stopped; }
    }

    /// <summary>Whether a write of the character is queued or running.</summary>
    public bool HasPendingWrite(string characterName)
    {
        lock (gate)
            foreach (var u in pending.Concat(urgent))
                if (u.keys == null || Array.IndexOf(u.keys, characterName) >= 0) return true;
        return false;
    }

    /// <summary>Hands writes over; returns at once. After <see cref="Stop"/> they run on the calling thread.</summary>
    internal void Post(IReadOnlyList<WriteUnit> units)
    {
        if (units.Count == 0) return;
        lock (gate)
        {
            if (!stopped)
            {
                foreach (var u in units)
                    if (!(u.collapsible && CollapseInto(u))) pending.AddLast(u);
                EnsureThread();
                Monitor.PulseAll(gate);
                return;
            }
        }
        foreach (var u in units) ExecuteInline(u);
    }

    internal void Post(WriteUnit unit) => Post([unit]);

    /// <summary>Runs a write after the queued writes it depends on and waits for it; its failure reaches the caller.</summary>
    internal object? Run(WriteUnit unit)
    {
        unit.done = new ManualResetEventSlim(false);
        bool inline;
        lock (gate)
        {
            inline = stopped;
            if (!inline)
            {
                PullForward(unit);
                urgent.AddLast(unit);
                EnsureThread();
                Monitor.PulseAll(gate);
            }
        }
        if (inline) ExecuteInline(unit);
        else unit.done.Wait();
        unit.done.Dispose();
        if (unit.error != null) ExceptionDispatchInfo.Capture(unit.error).Throw();
        return unit.result;
    }

    /// <summary>Waits until every handed-over write has finished, at most <paramref name="limit"/>.</summary>
    public bool Drain(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        lock (gate)
        {
            while (pending.Count + urgent.Count > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>
    /// Drains within the limit, then ends the thread; writes that did not land by then are given
    /// up and named in the log. A write still running finishes on the writer's thread; later
    /// writes run on the caller's thread, one at a time after it.
    /// </summary>
    public bool Stop(TimeSpan limit)
    {
        bool drained = Drain(limit);
        var abandoned = new List<WriteUnit>();
        string? running = null;
        lock (gate)
        {
            stopped = true;
            if (inFlight != null) running = string.Join(", ", inFlight.keys ?? ["(all characters)"]);
            foreach (var u in urgent.Concat(pending))
                if (!u.running) abandoned.Add(u);
            foreach (var u in abandoned)
            {
                if (!urgent.Remove(u)) pending.Remove(u);
            }
            Monitor.PulseAll(gate);
        }
        foreach (var u in abandoned)
        {
            u.error = new WriteAbandonedException("The database writer stopped before this write landed.");
            Finish(u);
        }
        if (!drained)
        {
            var names = abandoned.SelectMany(u => u.keys ?? ["(all characters)"]).Distinct(StringComparer.Ordinal).ToList();
            Log.Error($"Database writer stopped with {abandoned.Count} character writes not done after {limit.TotalSeconds:0.#} s" +
                (names.Count > 0 ? "; not saved: " + string.Join(", ", names) : "") +
                (running != null ? "; still being written: " + running : ""));
        }
        return drained;
    }

    public void Dispose() => Stop(TimeSpan.FromSeconds(10));

    // A newer snapshot of one character replaces the newest queued write of that character when
    // that write is an older snapshot nobody waits for and that has not started.
    bool CollapseInto(WriteUnit newer)
    {
        var keys = new HashSet<string>(newer.keys!, StringComparer.Ordinal);
        var older = LastConflicting(pending, keys) ?? LastConflicting(urgent, keys);
        if (older == null || !older.collapsible || older.running || older.done != null || older.keys!.Length != 1
            || !string.Equals(older.keys[0], newer.keys![0], StringComparison.Ordinal)) return false;
        older.body = newer.body;
        older.logFailure = newer.logFailure;
        older.retry |= newer.retry;
        var first = older.onDone;
        var second = newer.onDone;
        older.onDone = first == null ? second : second == null ? first : u => { first(u); second(u); };
        return true;
    }

    static WriteUnit? LastConflicting(LinkedList<WriteUnit> list, HashSet<string> keys)
    {
        for (var node = list.Last; node != null; node = node.Previous)
            if (node.Value.ConflictsWith(keys, false)) return node.Value;
        return null;
    }

    // Moves forward every queued write that must precede the unit: those sharing a character
    // with it or with a write already moved, and those touching many characters. A backward
    // scan catches the whole chain in one pass.
    void PullForward(WriteUnit unit)
    {
        bool global = unit.keys == null;
        HashSet<string>? keys = global ? null : new HashSet<string>(unit.keys!, StringComparer.Ordinal);
        var moved = new List<WriteUnit>();
        for (var node = pending.Last; node != null;)
        {
            var previous = node.Previous;
            var u = node.Value;
            if (u.ConflictsWith(keys, global))
            {
                pending.Remove(node);
                moved.Add(u);
                if (u.keys == null) global = true;
                else if (!global) foreach (var k in u.keys) keys!.Add(k);
            }
            node = previous;
        }
        for (int i = moved.Count - 1; i >= 0; i--) urgent.AddLast(moved[i]);
    }

    // The first write that may run now: not behind a queued write of one of its characters
    // that waits for its next try (or itself waiting). Writes of many characters wait for all.
    WriteUnit? NextReady(DateTime now, out DateTime wake)
    {
        wake = DateTime.MaxValue;
        var blocked = new HashSet<string>(StringComparer.Ordinal);
        bool blockedAll = false;
        foreach (var u in urgent.Concat(pending))
        {
            if (blockedAll) break;
            bool behind = u.keys == null ? blocked.Count > 0 : u.ConflictsWith(blocked, false);
            if (!behind && u.notBefore <= now) return u;
            if (u.notBefore > now && u.notBefore < wake) wake = u.notBefore;
            if (u.keys == null) blockedAll = true;
            else foreach (var k in u.keys) blocked.Add(k);
        }
        return null;
    }

    void EnsureThread()
    {
        if (thread != null) return;
        thread = new Thread(Loop) { IsBackground = true, Name = "Database writer" };
        thread.Start();
    }

    void Loop()
    {
        while (true)
        {
            WriteUnit? unit;
            lock (gate)
            {
                while (true)
                {
                    if (pending.Count + urgent.Count == 0 && stopped) { ReleaseConnection(); thread = null; return; }
                    unit = NextReady(DateTime.UtcNow, out var wake);
                    if (unit != null) break;
                    if (pending.Count + urgent.Count == 0)
                    {
                        // Idle: give the connection back to the pool rather than keep it open for hours.
                        if (connection != null && !Monitor.Wait(gate, TimeSpan.FromSeconds(1))) ReleaseConnection();
                        else if (connection == null) Monitor.Wait(gate);
                    }
                    else
                    {
                        var pause = wake == DateTime.MaxValue ? TimeSpan.FromSeconds(1) : wake - DateTime.UtcNow;
                        if (pause > TimeSpan.Zero) Monitor.Wait(gate, pause);
                    }
                }
                unit.running = true;
                inFlight = unit;
            }
            bool again;
            lock (executing) again = Execute(unit, ref connection);
            lock (gate)
            {
                if (again && stopped)
                {
                    // Nobody drains any more: give it up rather than try for ever.
                    again = false;
                    unit.error = new WriteAbandonedException("The database writer stopped before this write landed.");
                    Log.Error("Database writer stopped; not saved: " + string.Join(", ", unit.keys ?? ["(all characters)"]));
                }
                unit.running = false;
                inFlight = null;
                if (again)
                {
                    unit.attempts++;
                    var delay = TimeSpan.FromMilliseconds(Math.Min(maxRetryDelay.TotalMilliseconds, 250 * Math.Pow(2, Math.Min(unit.attempts - 1, 16))));
                    unit.notBefore = DateTime.UtcNow + delay;
                }
                else if (!urgent.Remove(unit)) pending.Remove(unit);
                Monitor.PulseAll(gate);
            }
            if (!again) Finish(unit);
        }
    }

    // After the writer stopped, on the caller's thread with a connection of its own, after the
    // write still running on the writer (if any); given up when that one does not end in time.
    void ExecuteInline(WriteUnit unit)
    {
        if (!Monitor.TryEnter(executing, inlineWaitLimit))
        {
            unit.error = new WriteAbandonedException("The database writer is still busy with an earlier write; this write was not run.");
            Log.Error("Database write of " + string.Join(", ", unit.keys ?? ["(all characters)"]) + " not run: an earlier write is still running");
            Finish(unit);
            return;
        }
        MySqlConnection? own = null;
        try { Execute(unit, ref own, inline: true); }
        finally
        {
            Monitor.Exit(executing);
            own?.Dispose();
        }
        Finish(unit);
    }

    // Counts the unit as done, wakes its waiter and hands its completion back.
    void Finish(WriteUnit unit)
    {
        Interlocked.Increment(ref completed);
        unit.done?.Set();
        if (unit.onDone == null) return;
        var onDone = unit.onDone;
        void Call()
        {
            try { onDone(unit); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (postBack != null) postBack(Call);
        else Call();
    }

    // True when the write failed in a way that another try may get over and the unit asks for it.
    bool Execute(WriteUnit unit, ref MySqlConnection? conn, bool inline = false)
    {
        if (unit.cancelled)
        {
            unit.error = new WriteAbandonedException("The write was cancelled before it ran.");
            return false;
        }
        try
        {
            unit.result = RunInTransaction(unit, ref conn);
            unit.error = null;
            return false;
        }
        catch (Exception e)
        {
            bool transient = IsTransient(e, conn);
            if (transient && unit.retry && !inline)
            {
                if (unit.attempts == 0 || (unit.attempts & (unit.attempts - 1)) == 0)
                    Log.Warning("Database write of " + string.Join(", ", unit.keys ?? ["(all characters)"]) +
                        " failed, trying again (" + (unit.attempts + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "): " + e.Message);
                return true;
            }
            unit.error = e;
            if (unit.done == null)
            {
                try { unit.logFailure?.Invoke(e); }
                catch (Exception logError) { Log.Exception(logError); }
            }
            return false;
        }
    }

    /// <summary>A failure of reaching the database or of waiting for a lock, not one of the write's own content.</summary>
    internal static bool IsTransient(Exception e, MySqlConnection? conn)
    {
        if (conn == null || conn.State != System.Data.ConnectionState.Open) return true;
        for (Exception? x = e; x != null; x = x.InnerException)
        {
            if (x is MySqlException m)
            {
                if (m.IsTransient) return true;
                // lock wait time-out, deadlock, connection killed, server gone or shutting down, too many connections
                if (m.Number is 1205 or 1213 or 1927 or 2006 or 2013 or 1053 or 1040 or 1158 or 1159 or 1160 or 1161) return true;
                if (m.ErrorCode is MySqlErrorCode.UnableToConnectToHost or MySqlErrorCode.QueryInterrupted or MySqlErrorCode.CommandTimeoutExpired) return true;
            }
            if (x is IOException or System.Net.Sockets.SocketException or TimeoutException or EndOfStreamException) return true;
        }
        return false;
    }

    object? RunInTransaction(WriteUnit unit, ref MySqlConnection? conn)
    {
        var kept = conn;
        conn = null;
        try
        {
            return retry.Run(
                () => kept ??= Open(),
                unit.body,
                (c, usable) =>
                {
                    if (usable) return;
                    if (ReferenceEquals(c, kept)) kept = null;
                    c.Dispose();
                },
                // A unit that stays queued on such a failure is tried again by the queue, with its back-off.
                retryUnavailable: !unit.retry);
        }
        finally
        {
            conn = kept;
        }
    }

    MySqlConnection Open()
    {
        var c = createConnection();
        try
        {
            c.Open();
            // A row held by another connection makes this write give way soon and try again
            // later, instead of holding up the writes of every other character.
            using var command = new MySqlCommand("SET SESSION innodb_lock_wait_timeout = " +
                Math.Max(1, lockWaitSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture), c);
            command.ExecuteNonQuery();
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    void ReleaseConnection() => Release(ref connection);

    static void Release(ref MySqlConnection? conn)
    {
        var c = conn;
        conn = null;
        c?.Dispose();
    }
}
