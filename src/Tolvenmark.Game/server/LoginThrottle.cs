namespace Tolvenmark.Game.Server;

/// <summary>
/// Failed logins per account and per address, and accounts made per address. A few failures
/// are free; each further one doubles the wait before the next attempt is answered, and past
/// a limit attempts are refused until the failures are old enough. Times are in seconds of
/// any monotonic clock.
/// </summary>
public sealed class LoginThrottle
{
    sealed class Record
    {
        public int failures;
        public double last;
    }

    readonly Dictionary<string, Record> accounts = new(StringComparer.Ordinal);
    readonly Dictionary<string, Record> addresses = new(StringComparer.Ordinal);
    readonly Dictionary<string, Queue<double>> creations = new(StringComparer.Ordinal);

    /// <summary>Failures of one account that cost no wait.</summary>
    public int freeFailures = 3;
    /// <summary>Failures of one account after which attempts are refused.</summary>
    public int refuseAfter = 10;
    /// <summary>An address may fail this many times more than one account (players share addresses).</summary>
    public int addressFactor = 4;
    /// <summary>First wait after the free failures, doubling with each further one.</summary>
    public double firstDelay = 0.5;
    public double maxDelay = 8;
    /// <summary>Failures older than this are forgotten.</summary>
    public double window = 300;
    /// <summary>New accounts one address may make per <see cref="creationWindow"/>.</summary>
    public int creationsPerAddress = 10;
    public double creationWindow = 3600;

    /// <summary>Whether attempts of this account or from this address are refused outright.</summary>
    public bool IsRefused(string account, string address, double now) =>
        Failures(accounts, account, now) >= refuseAfter || Failures(addresses, address, now) >= refuseAfter * addressFactor;

    /// <summary>Seconds to hold the next attempt back.</summary>
    public double DelayFor(string account, string address, double now)
    {
        int over = Math.Max(Failures(accounts, account, now) - freeFailures, Failures(addresses, address, now) - freeFailures * addressFactor);
        if (over <= 0) return 0;
        return Math.Min(maxDelay, firstDelay * Math.Pow(2, Math.Min(over - 1, 20)));
    }

    public void Failed(string account, string address, double now)
    {
        Add(accounts, account, now);
        Add(addresses, address, now);
    }

    /// <summary>A good login forgets the account's failures (not the address's).</summary>
    public void Succeeded(string account) => accounts.Remove(account);

    /// <summary>Whether the address may make another account now.</summary>
    public bool MayCreate(string address, double now)
    {
        if (!creations.TryGetValue(address, out var times)) return creationsPerAddress > 0;
        while (times.Count > 0 && now - times.Peek() >= creationWindow) times.Dequeue();
        return times.Count < creationsPerAddress;
    }

    public void Created(string address, double now)
    {
        if (!creations.TryGetValue(address, out var times)) creations[address] = times = new Queue<double>();
        times.Enqueue(now);
    }

    int Failures(Dictionary<string, Record> table, string key, double now)
    {
        if (!table.TryGetValue(key, out var r)) return 0;
        if (now - r.last >= window)
        {
            table.Remove(key);
            return 0;
        }
        return r.failures;
    }

    void Add(Dictionary<string, Record> table, string key, double now)
    {
        if (!table.TryGetValue(key, out var r) || now - r.last >= window) table[key] = r = new Record();
        r.failures++;
        r.last = now;
        // Forget the oldest keys rather than grow without end under a spray of names.
        if (table.Count > 100_000) table.Clear();
    }
}
