/*
 * Drives a World by hand, one Step per frame, and checks which component callbacks, system hooks
 * and timers run, in what order, and when objects enter or leave the frame. The nested components
 * and systems append a word to a list for each call, and the tests compare that list after chosen
 * frames. Where start-up calls would blur the picture, a first Step gets them over with and the
 * list is cleared before the frame under test. The step length matters: Step(0) runs no fixed
 * steps, while 0.02 s makes up exactly one.
 */
namespace Tolvenmark.Engine.Tests;

public class WorldLoopTests
{
    /// <summary>
    /// The list belongs to the instance and exists from construction, so even Awake and OnEnable
    /// are caught without any set-up by the test.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> calls = new();
        public override void Awake() => calls.Add("Awake");
        public override void OnEnable() => calls.Add("OnEnable");
        public override void Start() => calls.Add("Start");
        public override void FixedUpdate() => calls.Add("FixedUpdate");
        public override void Update() => calls.Add("Update");
        public override void LateUpdate() => calls.Add("LateUpdate");
        public override void OnDisable() => calls.Add("OnDisable");
        public override void OnDestroy() => calls.Add("OnDestroy");
    }

    /// <summary>
    /// Takes the list from outside so that system hooks and component callbacks land in one
    /// sequence, which is what makes their relative order comparable.
    /// </summary>
    sealed class SystemRecorder(List<string> log) : IWorldSystem
    {
        public void EarlyUpdate(World world) => log.Add("input");
        public void FixedStep(World world) => log.Add("physics");
        public void PostLateUpdate(World world) => log.Add("send");
    }

    /// <summary>
    /// AddComponent&lt;Shared&gt;() returns with log still null, so log must be assigned before the
    /// next Step; the overrides append to it without a check.
    /// </summary>
    sealed class Shared : Component
    {
        public List<string> log = null!;
        public string id = "";
        public override void Start() => log.Add(id + ".Start");
        public override void FixedUpdate() => log.Add(id + ".FixedUpdate");
        public override void Update() => log.Add(id + ".Update");
        public override void LateUpdate() => log.Add(id + ".LateUpdate");
        public override void OnDestroy() => log.Add(id + ".OnDestroy");
    }

    /// <summary>
    /// Keeps the GameObject locals in a stack frame of their own that is gone before the caller
    /// collects. Inlined, a leftover reference could keep an object alive and make the IsAlive
    /// check fail for no fault of the world.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference[] RunAndDestroy(World world, List<string> log, int count)
    {
        var refs = new WeakReference[count];
        for (int i = 0; i < count; i++)
        {
            var go = world.CreateObject("gone" + i);
            go.AddComponent<Shared>().log = log;
            refs[i] = new WeakReference(go);
        }
        // One frame with a fixed step runs Start and all three update phases, so the components
        // have taken part in each phase before they are destroyed.
        world.Step(0.02f);
        // Target can be read without a null check because the world still holds the objects at
        // this point; the weak references themselves keep nothing alive.
        foreach (var r in refs) world.Destroy((GameObject)r.Target!);
        return refs;
    }

    [Fact]
    public void Destroyed_components_leave_every_phase_and_are_not_kept_alive()
    {
        var world = new World(new GameRandom(1));
        var log = new List<string>();
        var stays = world.CreateObject("stays").AddComponent<Shared>();
        stays.log = log;
        stays.id = "stays";
        var refs = RunAndDestroy(world, log, 5);
        world.Step(0.02f); // the destroys take place at the end of this frame
        log.Clear();
        world.Step(0.02f);
        // Distinct folds repeats, so this checks who runs and in what order, not how often. A
        // destroyed component still listed in a phase would add an entry of its own and break the
        // equality.
        Assert.Equal(["stays.FixedUpdate", "stays.Update", "stays.LateUpdate"], log.Distinct());
        GC.Collect();
        // Objects with finalizers are only reclaimed by a collection after their finalizers have
        // run, hence the wait and the second Collect.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(refs, r => Assert.False(r.IsAlive));
        // Without this the runtime could collect the world itself before the check, and the weak
        // references would be dead even if the world had still held the objects.
        GC.KeepAlive(world);
    }

    [Fact]
    public void First_frame_runs_callbacks_in_order_and_destroy_waits_for_frame_end()
    {
        var world = new World(new GameRandom(1));
        var go = world.CreateObject("a");
        var r = go.AddComponent<Recorder>();
        world.Step(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.calls);

        r.calls.Clear();
        world.Destroy(go);
        // Destroy only marks the object: it stays listed and gets one more full frame of
        // callbacks, then OnDisable and OnDestroy when that frame ends.
        Assert.Contains(go, world.Objects);
        world.Step(0.02f);
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.calls);
        Assert.DoesNotContain(go, world.Objects);
    }

    [Fact]
    public void Frame_order_is_input_fixed_steps_update_timers_late_update_send_destroys()
    {
        var log = new List<string>();
        var world = new World(new GameRandom(1));
        world.AddSystem(new SystemRecorder(log));
        var a = world.CreateObject("a").AddComponent(new Shared { log = log, id = "a" });
        // Gets Start out of the way without putting any time into the fixed-step remainder, so the
        // 0.05 s below yields exactly two fixed steps.
        world.Step(0);
        log.Clear();

        // A delay of 0 makes the timer due in the very next frame, where it fires between Update
        // and LateUpdate.
        world.Scheduler.Invoke(() => log.Add("timer"), 0);
        world.Destroy(a.gameObject);
        world.Step(0.05f); // two whole fixed steps, 0.01 s carried over
        Assert.Equal(new[]
        {
            "input",
            "a.FixedUpdate", "physics",
            "a.FixedUpdate", "physics",
            "a.Update", "timer", "a.LateUpdate", "send", "a.OnDestroy",
        }, log);
    }

    /// <summary>
    /// Time left over from one frame counts towards the next: 0.05 s runs two steps and keeps 0.01,
    /// and the following 0.01 completes a third. Three frames of 1/60 s add up to 0.05 s, hence 2.
    /// After the 5 s frame has run its 10 steps, the 0.02 s frame adds just one, which shows that
    /// the backlog is gone.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.02f }, 1)]
    [InlineData(new[] { 0.01f, 0.01f }, 1)]
    [InlineData(new[] { 0.05f, 0.01f }, 3)]
    [InlineData(new[] { 1f / 60, 1f / 60, 1f / 60 }, 2)]
    [InlineData(new[] { 0f, 0f }, 0)]
    [InlineData(new[] { 5f, 0.02f }, 11)] // a stall runs at most 10 steps and drops the rest
    public void Fixed_steps_follow_elapsed_time(float[] frames, int expectedSteps)
    {
        var world = new World(new GameRandom(1));
        var r = world.CreateObject("a").AddComponent<Recorder>();
        foreach (var dt in frames) world.Step(dt);
        Assert.Equal(expectedSteps, r.calls.Count(c => c == "FixedUpdate"));
    }

    [Fact]
    public void Time_counts_frames_and_scales_game_time_only()
    {
        var world = new World(new GameRandom(1));
        world.Step(0.1f);
        // Set between the frames, so it touches only the second one: game time is 0.1 + 0.1 * 0.5
        // = 0.15, unscaled time is 0.1 + 0.1 = 0.2, and deltaTime is the scaled 0.05 of the last
        // frame.
        world.Time.timeScale = 0.5f;
        world.Step(0.1f);
        Assert.Equal(2, world.Time.frameCount);
        Assert.Equal(0.15, world.Time.time, 5);
        Assert.Equal(0.2, world.Time.unscaledTime, 5);
        Assert.Equal(0.05f, world.Time.deltaTime, 5);
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame_before_its_first_update()
    {
        var log = new List<string>();
        var world = new World(new GameRandom(1));
        var host = world.CreateObject("host");
        // Timers run after Update and before LateUpdate, so the component arrives while a
        // LateUpdate phase is still to come in the same frame. It must sit that one out because
        // its Start has not run.
        world.Scheduler.Invoke(() => host.AddComponent(new Shared { log = log, id = "late" }), 0);
        world.Step(0);
        Assert.Empty(log); // no LateUpdate before Start
        world.Step(0);
        Assert.Equal(new[] { "late.Start", "late.Update", "late.LateUpdate" }, log);
    }

    [Fact]
    public void Inactive_objects_wake_on_activation_and_children_follow_parents()
    {
        var world = new World(new GameRandom(1));
        var parent = world.CreateObject("p", active: false);
        // The child is active in itself; only its inactive parent holds back its callbacks.
        var child = world.CreateObject("c", parent.transform);
        var r = child.AddComponent<Recorder>();
        world.Step(0.02f);
        Assert.Empty(r.calls);

        parent.SetActive(true);
        // SetActive runs the callbacks at once, without a Step in between, and reaches the child
        // through its parent.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.calls);
        parent.SetActive(false);
        Assert.Equal("OnDisable", r.calls[^1]);
        r.calls.Clear();
        world.Step(0.02f);
        Assert.Empty(r.calls);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_a_failing_callback_does_not_stop_the_frame()
    {
        var log = new List<string>();
        var world = new World(new GameRandom(1));
        Log.EchoToConsole = false;
        var parent = world.CreateObject("p");
        // The thrower is created before the child, so its Update fails first. The child's entry
        // can only appear if the exception is caught per component and the phase goes on.
        parent.AddComponent<Thrower>();
        var child = world.CreateObject("c", parent.transform);
        child.AddComponent(new Shared { log = log, id = "child" });
        world.Step(0);
        // Only the parent is handed to Destroy; the child's OnDestroy and the empty object list
        // show that the rest of the tree goes with it.
        world.Destroy(parent);
        world.Step(0);
        Assert.Contains("child.Update", log);
        Assert.Contains("child.OnDestroy", log);
        Assert.Empty(world.Objects);
        Assert.True(child.isDestroyed);
    }

    /// <summary>
    /// Overrides LateUpdate alone, so that the Update and LateUpdate phases have different members
    /// when it is mixed with Shared.
    /// </summary>
    sealed class LateOnly : Component
    {
        public List<string> log = null!;
        public string id = "";
        public override void LateUpdate() => log.Add(id + ".LateUpdate");
    }

    [Fact]
    public void Each_phase_runs_its_components_in_creation_order_as_they_come_and_go()
    {
        var log = new List<string>();
        var world = new World(new GameRandom(1));
        var comps = new List<Component>();
        for (int i = 0; i < 6; i++)
        {
            var go = world.CreateObject("o" + i);
            // Even numbers get a Shared and odd ones a LateOnly, giving the creation order s0, l1,
            // s2, l3, s4, l5.
            comps.Add(i % 2 == 0 ? go.AddComponent(new Shared { log = log, id = "s" + i }) : go.AddComponent(new LateOnly { log = log, id = "l" + i }));
        }
        world.Step(0);
        log.Clear();
        world.Destroy(comps[2].gameObject);
        // Removes the component alone, not its object, so both ways of leaving a phase are covered
        // next to the disabling below.
        world.Destroy(comps[3]);
        comps[4].enabled = false;
        world.CreateObject("o6").AddComponent(new LateOnly { log = log, id = "l6" });
        world.Step(0);   // the two leave at the end of this frame, l6 starts with it
        log.Clear();
        // Enabled again, s4 must return to its old place between l1 and l5 and not go to the end,
        // and its Start must not run a second time.
        comps[4].enabled = true;
        world.Step(0);
        Assert.Equal(new[] { "s0.Update", "s4.Update", "s0.LateUpdate", "l1.LateUpdate", "s4.LateUpdate", "l5.LateUpdate", "l6.LateUpdate" }, log);
    }

    sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("update failed");
    }

    [Fact]
    public void Find_by_name_and_tag_skips_inactive_and_destroyed()
    {
        var world = new World(new GameRandom(1));
        var a = world.CreateObject("King Dragon");
        a.tag = "Boss";
        // Shares both name and tag with the active object, so only its inactive state can keep it
        // out of the results.
        var hidden = world.CreateObject("King Dragon", active: false);
        hidden.tag = "Boss";
        Assert.Same(a, world.Find("King Dragon"));
        Assert.Same(a, world.FindWithTag("Boss"));
        Assert.Single(world.FindGameObjectsWithTag("Boss"));
        world.Destroy(a);
        // Lookups drop a destroyed object at once, with no Step between, although the world goes
        // on listing it until the frame ends.
        Assert.Null(world.Find("King Dragon"));
        Assert.Null(world.FindWithTag("Boss"));
    }
}
