/*
 * Tests the world's scheduler: timers that call an action, and routines written as iterators that
 * pause at each yield. Game time moves only by the amounts given to Step, so the tests can state
 * exactly when something has to run. Timers and routines started through a component also depend
 * on its object, which two of the tests destroy or deactivate. The last test lets a FrameLoop work
 * out the steps from a hand-driven clock.
 */
namespace Tolvenmark.Engine.Tests.Core;

using System.Collections;

public class SchedulerTests
{
    static World NewWorld()
    {
        var world = new World(new GameRandom(1));
        // Uses up the first frame without moving time, so delays in the tests count from 0.
        world.Step(0);
        return world;
    }

    sealed class Owner : Component { }

    [Fact]
    public void Repeating_timer_fires_after_first_delay_then_every_period_until_cancelled()
    {
        var world = NewWorld();
        var fired = new List<double>();
        // Due at 70, then every 60: 130 and 190 fall within the 200 one-second steps, and the next
        // would be at 250.
        var handle = world.Scheduler.InvokeRepeating(() => fired.Add(Math.Round(world.Time.time, 3)), 70, 60);
        for (int i = 0; i < 200; i++) world.Step(1f);
        Assert.Equal(new[] { 70.0, 130.0, 190.0 }, fired);
        handle.Cancel();
        // These steps pass 250, so a timer that survived its cancelling would raise the count to
        // 4.
        for (int i = 0; i < 100; i++) world.Step(1f);
        Assert.Equal(3, fired.Count);
        Assert.Equal(0, world.Scheduler.pendingTimers);
    }

    [Fact]
    public void A_long_frame_runs_a_repeating_timer_once()
    {
        var world = NewWorld();
        int count = 0;
        world.Scheduler.InvokeRepeating(() => count++, 1, 1);
        // Ten periods pass in one frame, yet the action runs once and the missed calls are not
        // made up. The next call is due a period later, at 11: not yet at 10.5, but after the
        // second half step.
        world.Step(10f);
        Assert.Equal(1, count);
        world.Step(0.5f);
        Assert.Equal(1, count);
        world.Step(0.5f);
        Assert.Equal(2, count);
    }

    [Fact]
    public void Timers_and_routines_stop_with_their_object()
    {
        var world = NewWorld();
        var owner = world.CreateObject("o").AddComponent<Owner>();
        int ticks = 0, steps = 0;
        owner.InvokeRepeating(() => ticks++, 0, 0.1);
        owner.StartRoutine(Counting(() => steps++));
        world.Step(0.1f);
        world.Destroy(owner.gameObject);
        world.Step(0.1f);
        // The counts are taken one step after Destroy, so the test leaves open whether something
        // still runs in that frame and only demands that nothing does later.
        int t = ticks, s = steps;
        for (int i = 0; i < 5; i++) world.Step(0.1f);
        Assert.Equal(t, ticks);
        Assert.Equal(s, steps);
        Assert.Equal(0, world.Scheduler.pendingTimers);
        Assert.Equal(0, world.Scheduler.runningRoutines);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_not_its_timers()
    {
        var world = NewWorld();
        var owner = world.CreateObject("o").AddComponent<Owner>();
        int ticks = 0, steps = 0;
        owner.InvokeRepeating(() => ticks++, 0.1, 0.1);
        owner.StartRoutine(Counting(() => steps++));
        // Switched off and on again before the first step: the routine is ended for good, not
        // paused, while the timer fires in all five steps.
        owner.gameObject.SetActive(false);
        owner.gameObject.SetActive(true);
        for (int i = 0; i < 5; i++) world.Step(0.1f);
        Assert.Equal(1, steps); // only the part before the first yield
        Assert.Equal(5, ticks);
    }

    /// <summary>
    /// Has no end of its own, so it runs until something stops it. The first call of step happens
    /// inside StartRoutine, before the first yield.
    /// </summary>
    static IEnumerator Counting(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    [Fact]
    public void Yield_null_waits_one_frame_by_frame_count_even_when_no_time_passes()
    {
        var world = NewWorld();
        var frames = new List<long>();
        IEnumerator Body()
        {
            frames.Add(world.Time.frameCount);
            yield return null;
            frames.Add(world.Time.frameCount);
            yield return null;
            frames.Add(world.Time.frameCount);
        }
        world.Scheduler.StartRoutine(Body());
        // StartRoutine has already run the body up to its first yield, so the first recorded frame
        // equals start. Steps of zero seconds then show that the wait counts frames and not time.
        long start = world.Time.frameCount;
        world.Step(0);
        world.Step(0);
        world.Step(0);
        Assert.Equal(new[] { start, start + 1, start + 2 }, frames);
    }

    [Fact]
    public void Waits_for_game_time_real_time_and_nested_routines()
    {
        var world = NewWorld();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return new WaitForSeconds(1);
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add($"outer at {world.Time.time:0.0}");
            yield return new WaitForRealSeconds(1);
            log.Add($"real at {world.Time.unscaledTime:0.0}");
        }
        // At half speed a step of 0.1 adds 0.05 of game time. The wait of one game second thus
        // ends at 2.0 in real time, and the real second after it ends at 3.0, where game time
        // would be 1.5.
        world.Time.timeScale = 0.5f;
        var routine = world.Scheduler.StartRoutine(Outer());
        Assert.Equal(new[] { "inner" }, log);
        // About 30 steps are needed; the cap of 40 lets a routine that hangs fail the assertions
        // instead of looping forever.
        for (int i = 0; i < 40 && routine.isRunning; i++) world.Step(0.1f);
        Assert.Equal(new[] { "inner", "inner done", "outer at 1.0", "real at 3.0" }, log);
        Assert.False(routine.isRunning);
    }

    [Fact]
    public void A_failing_routine_stops_alone_and_a_failing_timer_keeps_repeating()
    {
        Log.EchoToConsole = false;
        var world = NewWorld();
        int calls = 0;
        IEnumerator Fails()
        {
            // The yield moves the exception out of StartRoutine and into a later Step, where the
            // scheduler has to deal with it.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        var bad = world.Scheduler.StartRoutine(Fails());
        // With no first delay and a period of 0.1 the timer is due in each of the three steps, and
        // its exception must not end it.
        world.Scheduler.InvokeRepeating(() => { calls++; throw new InvalidOperationException("timer failed"); }, 0, 0.1);
        for (int i = 0; i < 3; i++) world.Step(0.1f);
        Assert.False(bad.isRunning);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Frame_loop_steps_by_the_clock()
    {
        var clock = new ManualClock();
        // Made without the opening step of NewWorld, so frameCount is exactly the two ticks. Time
        // is 0.25 + 0.5 = 0.75, and deltaTime holds only the last advance.
        var world = new World(new GameRandom(1));
        var loop = new FrameLoop(world, clock);
        clock.Advance(0.25);
        loop.Tick();
        clock.Advance(0.5);
        loop.Tick();
        Assert.Equal(0.75, world.Time.time, 5);
        Assert.Equal(2, world.Time.frameCount);
        Assert.Equal(0.5f, world.Time.deltaTime, 5);
    }
}
