namespace Tolvenmark.Engine;

using System.Diagnostics;

/// <summary>A monotonic source of seconds that drives a frame loop.</summary>
public interface IClock
{
    double now { get; }
}

/// <summary>Real time since construction.</summary>
public sealed class StopwatchClock : IClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    public double now => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to, for tests and tools.</summary>
public sealed class ManualClock : IClock
{
    public double now { get; set; }
    public void Advance(double seconds) => now += seconds;
}

/// <summary>
/// Steps a world by the time its clock says has passed since the previous frame. Loops without a
/// window (the dedicated server) call Run, which honours the world's target frame rate.
/// </summary>
public sealed class FrameLoop(World world, IClock clock)
{
    double lastTick = clock.now;

    public World world { get; } = world;

    /// <summary>Runs one frame of the time elapsed since the previous one.</summary>
    public void Tick()
    {
        double current = clock.now;
        double elapsed = Math.Max(0, current - lastTick);
        lastTick = current;
        world.Step((float)elapsed);
    }

    /// <summary>Ticks until cancelled, sleeping between frames when a target frame rate is set.</summary>
    public void Run(CancellationToken cancel)
    {
        while (!cancel.IsCancellationRequested)
        {
            double frameStart = clock.now;
            Tick();
            int rate = world.Time.targetFrameRate;
            if (rate > 0)
            {
                double wait = 1.0 / rate - (clock.now - frameStart);
                if (wait > 0) cancel.WaitHandle.WaitOne(TimeSpan.FromSeconds(wait));
            }
        }
    }
}
