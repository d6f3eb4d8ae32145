namespace Tolvenmark.Engine;

using System.Collections;

/// <summary>Wait in a routine for seconds of game time.</summary>
public sealed class WaitForSeconds(double seconds)
{
    public double seconds { get; } = seconds;
}

/// <summary>Wait in a routine for seconds of real (unscaled) time.</summary>
public sealed class WaitForRealSeconds(double seconds)
{
    public double seconds { get; } = seconds;
}

public sealed class TimerHandle
{
    internal TimerHandle(Action action, double due, double period, Component? owner)
    {
        this.action = action;
        this.due = due;
        this.period = period;
        this.owner = owner;
    }

    internal readonly Action action;
    internal double due;
    internal readonly double period;
    internal readonly Component? owner;
    public bool isCancelled { get; private set; }
    public void Cancel() => isCancelled = true;
}

public sealed class Routine
{
    internal enum Wait { Frame, GameTime, RealTime }

    internal readonly Stack<IEnumerator> stack = new();
    internal readonly Component? owner;
    internal Wait wait;
    internal double resumeAt;
    internal long resumeFrame;

    internal Routine(IEnumerator body, Component? owner)
    {
        stack.Push(body);
        this.owner = owner;
    }

    public bool isRunning { get; internal set; } = true;
    public void Stop() => isRunning = false;
}

/// <summary>
/// Repeating timers and resumable routines, run on the main loop after Update.
/// A routine yields null (or any unknown value) to wait for the next frame, WaitForSeconds for
/// game time, WaitForRealSeconds for unscaled time, or another IEnumerator to run it to its end
/// first. A routine owned by a component stops when that object is destroyed or deactivated;
/// a timer owned by a component is cancelled when the object is destroyed.
/// </summary>
public sealed class Scheduler
{
    readonly World world;
    readonly List<TimerHandle> timers = new();
    readonly List<Routine> routines = new();

    internal Scheduler(World world) => this.world = world;

    /// <summary>Calls action first after firstDelay seconds and then every period seconds (period 0: once).</summary>
    public TimerHandle InvokeRepeating(Action action, double firstDelay, double period, Component? owner = null)
    {
        var handle = new TimerHandle(action, world.Time.time + firstDelay, period, owner);
        timers.Add(handle);
        return handle;
    }

    public TimerHandle Invoke(Action action, double delay, Component? owner = null) =>
        InvokeRepeating(action, delay, 0, owner);

    /// <summary>Starts a routine; its first part runs at once, up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator body, Component? owner = null)
    {
        var routine = new Routine(body, owner);
        if (owner != null && !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"routine not started: '{owner.name}' is inactive");
            routine.isRunning = false;
            return routine;
        }
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Stops every routine that the component owns.</summary>
    public void StopRoutines(Component owner)
    {
        foreach (var r in routines) if (r.owner == owner) r.isRunning = false;
    }

    internal void StopRoutinesOf(GameObject go)
    {
        foreach (var r in routines)
            if (r.owner != null && r.owner.gameObjectOrNull == go) r.isRunning = false;
    }

    public int pendingTimers => timers.Count(t => !t.isCancelled);
    public int runningRoutines => routines.Count(r => r.isRunning);

    internal void Run()
    {
        double now = world.Time.time;
        // Timers added while running wait for the next pass unless already due.
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (t.isCancelled || (t.owner != null && !t.owner.isAlive)) { t.Cancel(); continue; }
            if (t.due > now) continue;
            if (t.period > 0)
            {
                // A long frame runs a repeating timer once, not once per missed period.
                t.due += t.period;
                if (t.due <= now) t.due = now + t.period;
            }
            else t.Cancel();
            try { t.action(); }
            catch (Exception e) { Log.Exception(e); }
        }
        timers.RemoveAll(t => t.isCancelled);

        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.isRunning) continue;
            if (r.owner != null && (!r.owner.isAlive || !r.owner.gameObject.activeInHierarchy)) { r.isRunning = false; continue; }
            bool due = r.wait switch
            {
                Routine.Wait.Frame => world.Time.frameCount >= r.resumeFrame,
                Routine.Wait.GameTime => now >= r.resumeAt,
                _ => world.Time.unscaledTime >= r.resumeAt,
            };
            if (due) Advance(r);
        }
        routines.RemoveAll(r => !r.isRunning);
    }

    void Advance(Routine r)
    {
        while (r.isRunning && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Log.Exception(e); r.isRunning = false; return; }
            if (!more) { r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case WaitForSeconds w:
                    r.wait = Routine.Wait.GameTime;
                    r.resumeAt = world.Time.time + w.seconds;
                    return;
                case WaitForRealSeconds w:
                    r.wait = Routine.Wait.RealTime;
                    r.resumeAt = world.Time.unscaledTime + w.seconds;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    // Next frame, counted in frames so that a frame of zero length still moves it on.
                    r.wait = Routine.Wait.Frame;
                    r.resumeFrame = world.Time.frameCount + 1;
                    return;
            }
        }
        r.isRunning = false;
    }
}
