namespace Tolvenmark.Desktop;

using System.Diagnostics;

/// <summary>
/// Keeps the window's loop to a frame rate by sleeping out the rest of each frame. A rate of 0
/// or less is the platform's default, which on the desktop is the low rate of the frame-rate switch.
/// </summary>
public sealed class FrameLimiter
{
    public const int LowFrameRate = 30;

    readonly Func<double> now;
    readonly Action<TimeSpan> sleep;
    double nextFrame;

    /// <summary>now gives seconds of real time; by default a stopwatch started here and the thread's sleep.</summary>
    public FrameLimiter(Func<double>? now = null, Action<TimeSpan>? sleep = null)
    {
        if (now == null)
        {
            var clock = Stopwatch.StartNew();
            now = () => clock.Elapsed.TotalSeconds;
        }
        this.now = now;
        this.sleep = sleep ?? Thread.Sleep;
    }

    /// <summary>Frames a second for the engine's target frame rate.</summary>
    public static int RateOf(int targetFrameRate) => targetFrameRate > 0 ? targetFrameRate : LowFrameRate;

    /// <summary>Waits until the next frame of that rate is due; a late frame does not make later ones hurry.</summary>
    public void Wait(int framesPerSecond)
    {
        double period = 1.0 / Math.Max(1, framesPerSecond);
        double start = now();
        if (nextFrame <= 0) nextFrame = start;
        nextFrame += period;
        double wait = nextFrame - start;
        if (wait <= 0)
        {
            // A late frame sleeps not at all; one far behind starts the count again from now.
            if (-wait > period) nextFrame = start;
            return;
        }
        if (wait > 0.0005) sleep(TimeSpan.FromSeconds(wait));
    }
}
