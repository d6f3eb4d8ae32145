namespace Tolvenmark.Net;

using System.Diagnostics;

/// <summary>
/// The network clock in seconds. The server's is monotonic from its start; a client follows it
/// by ping: each pong gives a round-trip time and an offset sample, smoothed, and the clock
/// never runs backwards.
/// </summary>
public sealed class NetworkTime
{
    readonly Func<double> clock;
    readonly double start;
    double offset;
    double lastReturned;
    bool synced;

    /// <summary>clock: seconds from any monotonic source; a stopwatch when none is given.</summary>
    public NetworkTime(Func<double>? clock = null)
    {
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        this.clock = clock;
        start = clock();
    }

    /// <summary>Seconds of the local clock since this clock was made.</summary>
    public double localTime => clock() - start;

    /// <summary>The network time: on the server its own; on a client the estimate of the server's.</summary>
    public double time
    {
        get
        {
            double t = localTime + offset;
            if (t < lastReturned) t = lastReturned;
            lastReturned = t;
            return t;
        }
    }

    /// <summary>Smoothed round-trip time in seconds (0 until the first pong).</summary>
    public double rtt { get; private set; }
    public bool isSynced => synced;

    /// <summary>A pong arrived: the ping left at sentLocalTime and the server's clock said serverTime.</summary>
    internal void OnPong(double sentLocalTime, double serverTime)
    {
        double now = localTime;
        double sample = Math.Max(0, now - sentLocalTime);
        double estimate = serverTime + sample / 2 - now;
        if (!synced)
        {
            rtt = sample;
            offset = estimate;
            synced = true;
            lastReturned = 0;
            return;
        }
        const double weight = 0.1;
        rtt += (sample - rtt) * weight;
        offset += (estimate - offset) * weight;
    }
}
