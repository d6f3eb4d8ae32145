namespace Tolvenmark.Engine.Tests;

public class WorldLoopTests
{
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
        Assert.Contains(go, world.Objects);
        world.Step(0.02f);
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.calls);
        Assert.DoesNotContain(go, world.Objects);
    }
}
