namespace Tolvenmark.Desktop;

using System.Diagnostics;

/// <summary>
/// Keeps the window's loop to a frame rate by sleeping out the rest of each frame. A rate of 0
/// or less is the platform's default, which on the desktop is the low rate of the frame-rate switch.
/// </summary>
public sealed class FrameLimiter
{
    public const int LowFrameRate = 30;

    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly Action<TimeSpan> sleep;
    double nextFrame;

    public FrameLimiter(Action<TimeSpan>? sleep = null, Stopwatch? clock = null)
    {
        this.sleep = sleep ?? Thread.Sleep;
        if (clock != null) this.clock = clock;
    }

    /// <summary>Frames a second for the engine's target frame rate.</summary>
    public static int RateOf(int targetFrameRate) => targetFrameRate > 0 ? targetFrameRate : LowFrameRate;

    /// <summary>Waits until the next frame of that rate is due; a late frame does not make later ones hurry.</summary>
    public void Wait(int framesPerSecond)
    {
        double period = 1.0 / Math.Max(1, framesPerSecond);
        double now = clock.Elapsed.TotalSeconds;
        if (nextFrame <= 0 || now - nextFrame > period) nextFrame = now;
        nextFrame += period;
        double wait = nextFrame - clock.Elapsed.TotalSeconds;
        if (wait > 0.0005) sleep(TimeSpan.FromSeconds(wait));
    }
}
