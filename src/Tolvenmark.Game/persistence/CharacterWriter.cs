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
    internal readonly Func<MySqlConnection, MySqlTransaction, object?> body;
    /// <summary>Logs the failure of a unit nobody waits for.</summary>
    internal readonly Action<Exception>? logFailure;
    internal ManualResetEventSlim? done;
    internal Exception? error;
    internal object? result;

    internal WriteUnit(string[]? keys, Func<MySqlConnection, MySqlTransaction, object?> body, Action<Exception>? logFailure)
    {
        this.keys = keys;
        this.body = body;
        this.logFailure = logFailure;
    }

    internal bool ConflictsWith(HashSet<string>? otherKeys, bool otherGlobal)
    {
        if (keys == null || otherGlobal) return true;
        if (otherKeys == null) return false;
        foreach (var k in keys) if (otherKeys.Contains(k)) return true;
        return false;
    }
}

/// <summary>
/// The one ordered writer of character rows, on a background thread of its own. Writes run one
/// at a time, each in its own transaction, in the order they were handed over. A write that the
/// caller waits for (<see cref="Run"/>) first pulls forward every queued write it depends on, so
/// it waits for the queued writes of its own characters only, and nothing queued earlier can
/// land after it.
/// </summary>
public sealed class CharacterWriter : IDisposable
{
    readonly Func<MySqlConnection> createConnection;
    readonly object gate = new();
    readonly LinkedList<WriteUnit> pending = new();
    readonly Queue<WriteUnit> urgent = new();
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

    /// <summary>Writes handed over and not finished yet (the running one included).</summary>
    public int Pending
    {
        get { lock (gate) return pending.Count + urgent.Count + (inFlight != null ? 1 : 0); }
    }

    /// <summary>Writes finished since the writer was made, failed ones included.</summary>
    public long Completed => Interlocked.Read(ref completed);

    public bool IsStopped
    {
        get { lock (gate) return stopped; }
    }

    /// <summary>Hands writes over; returns at once. After <see cref="Stop"/> they run on the calling thread.</summary>
    internal void Post(IReadOnlyList<WriteUnit> units)
    {
        if (units.Count == 0) return;
        lock (gate)
        {
            if (!stopped)
            {
                foreach (var u in units) pending.AddLast(u);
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
                urgent.Enqueue(unit);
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
            while (pending.Count + urgent.Count > 0 || inFlight != null)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>Drains within the limit, then ends the thread; later writes run on the caller's thread.</summary>
    public bool Stop(TimeSpan limit)
    {
        bool drained = Drain(limit);
        int left;
        lock (gate)
        {
            stopped = true;
            left = pending.Count + urgent.Count;
            foreach (var u in pending.Concat(urgent))
            {
                if (u.done == null) continue;
                u.error = new InvalidOperationException("The database writer stopped before this write ran.");
                u.done.Set();
            }
            pending.Clear();
            urgent.Clear();
            Monitor.PulseAll(gate);
        }
        if (!drained) Log.Error($"Database writer stopped with {left} character writes not done after {limit.TotalSeconds:0.#} s");
        return drained;
    }

    public void Dispose() => Stop(TimeSpan.FromSeconds(10));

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
        for (int i = moved.Count - 1; i >= 0; i--) urgent.Enqueue(moved[i]);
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
            WriteUnit unit;
            lock (gate)
            {
                while (pending.Count + urgent.Count == 0)
                {
                    if (stopped) { ReleaseConnection(); return; }
                    // Idle: give the connection back to the pool rather than keep it open for hours.
                    if (connection != null && !Monitor.Wait(gate, TimeSpan.FromSeconds(1))) ReleaseConnection();
                    else if (connection == null) Monitor.Wait(gate);
                }
                if (urgent.Count > 0) unit = urgent.Dequeue();
                else
                {
                    unit = pending.First!.Value;
                    pending.RemoveFirst();
                }
                inFlight = unit;
            }
            Execute(unit);
            lock (gate)
            {
                inFlight = null;
                Monitor.PulseAll(gate);
            }
        }
    }

    // After the writer stopped, on the caller's thread with a connection of its own.
    void ExecuteInline(WriteUnit unit)
    {
        MySqlConnection? own = null;
        try { Execute(unit, ref own); }
        finally { own?.Dispose(); }
    }

    void Execute(WriteUnit unit) => Execute(unit, ref connection);

    void Execute(WriteUnit unit, ref MySqlConnection? conn)
    {
        try
        {
            unit.result = RunInTransaction(unit, ref conn);
        }
        catch (Exception e)
        {
            unit.error = e;
            if (unit.done == null)
            {
                try { unit.logFailure?.Invoke(e); }
                catch (Exception logError) { Log.Exception(logError); }
            }
        }
        Interlocked.Increment(ref completed);
        unit.done?.Set();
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
                });
        }
        finally
        {
            conn = kept;
        }
    }

    MySqlConnection Open() => TransactionRetry.Open(createConnection);

    void ReleaseConnection() => Release(ref connection);

    static void Release(ref MySqlConnection? conn)
    {
        var c = conn;
        conn = null;
        c?.Dispose();
    }
}
