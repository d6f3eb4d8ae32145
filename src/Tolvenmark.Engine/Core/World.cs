namespace Tolvenmark.Engine;

/// <summary>
/// A system that runs at fixed points of the frame: before behaviours (input, network receive),
/// at each fixed step after FixedUpdate (physics), and after LateUpdate (network send).
/// </summary>
public interface IWorldSystem
{
    void EarlyUpdate(World world) { }
    void FixedStep(World world) { }
    void PostLateUpdate(World world) { }
}

/// <summary>
/// One world of objects, ticked frame by frame: systems' early update, fixed steps of 0.02 s
/// (as many as the elapsed time needs), pending Starts, Update, timers and routines, LateUpdate,
/// systems' post-late update, then the destroys of this frame.
/// </summary>
public sealed class World
{
    readonly List<GameObject> objects = new();
    readonly List<Component> components = new();
    readonly List<Component> pendingStart = new();
    int removedComponents;
    readonly List<GameObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<IWorldSystem> systems = new();
    IWorldSystem[]? systemsSnapshot;
    readonly Dictionary<Type, object> services = new();
    // The components whose type does something in each phase, in the order of components.
    readonly List<Component>[] phaseLists = [new(), new(), new()];
    readonly Component[][] phaseSnapshots = [[], [], []];
    double fixedAccumulator;

    public World(GameRandom? random = null)
    {
        Random = random ?? new GameRandom();
        Scheduler = new Scheduler(this);
    }

    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public Scheduler Scheduler { get; }
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Most fixed steps run in one frame, so a stall does not spiral.</summary>
    public int maxFixedStepsPerFrame { get; set; } = 10;

    public void AddSystem(IWorldSystem system)
    {
        systems.Add(system);
        systemsSnapshot = null;
    }

    public void RemoveSystem(IWorldSystem system)
    {
        systems.Remove(system);
        systemsSnapshot = null;
    }

    /// <summary>Per-world singletons of the layers (physics, navigation, network, input...).</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public GameObject CreateObject(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(this, name);
        if (!active) go.SetActiveSilently(false);
        objects.Add(go);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    public GameObject? Find(string name)
    {
        foreach (var o in objects) if (!o.isDestroyed && o.activeInHierarchy && o.name == name) return o;
        return null;
    }

    /// <summary>First active object with the tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects) if (!o.isDestroyed && o.activeInHierarchy && o.CompareTag(tag)) return o;
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in objects) if (!o.isDestroyed && o.activeInHierarchy && o.CompareTag(tag)) list.Add(o);
        return list;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed && (includeInactive || c.isActiveAndEnabled)) list.Add(t);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed && (includeInactive || c.isActiveAndEnabled)) return t;
        return null;
    }

    /// <summary>Destroys the object and its children at the end of this frame (or after delay seconds).</summary>
    public void Destroy(GameObject go, double delay = 0)
    {
        if (delay > 0) { Scheduler.Invoke(() => Destroy(go), delay); return; }
        if (go.isDestroyed) return;
        go.isDestroyed = true;
        destroyQueue.Add(go);
    }

    public void Destroy(Component component)
    {
        if (component.destroyed || componentDestroyQueue.Contains(component)) return;
        componentDestroyQueue.Add(component);
    }

    /// <summary>Runs one frame of deltaTime seconds.</summary>
    public void Step(float deltaTime)
    {
        if (deltaTime < 0 || float.IsNaN(deltaTime)) deltaTime = 0;
        Time.unscaledDeltaTime = deltaTime;
        Time.unscaledTime += deltaTime;
        Time.deltaTime = deltaTime * Time.timeScale;
        Time.time += Time.deltaTime;

        RunSystems(SystemPhase.Early);

        fixedAccumulator += Time.deltaTime;
        int steps = 0;
        while (fixedAccumulator >= GameTime.FixedDeltaTime - 1e-9 && steps < maxFixedStepsPerFrame)
        {
            fixedAccumulator -= GameTime.FixedDeltaTime;
            Time.fixedTime += GameTime.FixedDeltaTime;
            steps++;
            RunStarts();
            foreach (var c in Snapshot(Phase.FixedUpdate)) if (c.isActiveAndEnabled) Run(c, Phase.FixedUpdate);
            RunSystems(SystemPhase.Fixed);
        }
        // After a stall, drop what the cap left over instead of catching up over later frames.
        if (fixedAccumulator >= GameTime.FixedDeltaTime) fixedAccumulator = 0;

        RunStarts();
        foreach (var c in Snapshot(Phase.Update)) if (c.started && c.isActiveAndEnabled) Run(c, Phase.Update);
        Scheduler.Run();
        foreach (var c in Snapshot(Phase.LateUpdate)) if (c.started && c.isActiveAndEnabled) Run(c, Phase.LateUpdate);
        RunSystems(SystemPhase.PostLate);

        ProcessDestroys();
        Time.frameCount++;
    }

    enum Phase { FixedUpdate, Update, LateUpdate }

    // Which per-frame methods a component type overrides with a body that does something, one bit per phase.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, int> phasesOfType = new();

    /// <summary>Whether the component's type does anything in the phase; an empty or inherited empty method is skipped.</summary>
    static bool Runs(Component c, Phase phase)
    {
        var type = c.GetType();
        if (!phasesOfType.TryGetValue(type, out int bits)) bits = phasesOfType.GetOrAdd(type, PhasesOf);
        return (bits & (1 << (int)phase)) != 0;
    }

    // Guard without a delegate made per component and frame.
    static void Run(Component c, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.FixedUpdate: c.FixedUpdate(); break;
                case Phase.Update: c.Update(); break;
                default: c.LateUpdate(); break;
            }
        }
        catch (Exception e) { Log.Exception(e); }
    }

    static int PhasesOf(Type type)
    {
        int bits = 0;
        string[] names = [nameof(Component.FixedUpdate), nameof(Component.Update), nameof(Component.LateUpdate)];
        for (int i = 0; i < names.Length; i++)
        {
            System.Reflection.MethodInfo? method;
            try { method = type.GetMethod(names[i], System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes); }
            catch (System.Reflection.AmbiguousMatchException) { bits |= 1 << i; continue; }
            if (method == null || method.DeclaringType == typeof(Component)) continue;
            var il = method.GetMethodBody()?.GetILAsByteArray();
            // A body of nothing but no-ops and the return (0x00 nop, 0x2A ret) does nothing.
            bool empty = il != null && il.Length > 0 && il[^1] == 0x2A && Array.TrueForAll(il[..^1], b => b == 0x00);
            if (!empty) bits |= 1 << i;
        }
        return bits;
    }

    /// <summary>
    /// The phase's components as they are now: those added while the phase runs wait for the
    /// next one. The buffer is kept from frame to frame (a new one only when it must grow, so a
    /// running phase keeps reading the one it began with).
    /// </summary>
    ReadOnlySpan<Component> Snapshot(Phase phase)
    {
        var list = phaseLists[(int)phase];
        ref var buffer = ref phaseSnapshots[(int)phase];
        if (buffer.Length < list.Count) buffer = new Component[Math.Max(list.Count, buffer.Length * 2)];
        list.CopyTo(buffer);
        // No reference to a component that left is kept past the list's end.
        if (buffer.Length > list.Count && buffer[list.Count] != null) Array.Clear(buffer, list.Count, buffer.Length - list.Count);
        return buffer.AsSpan(0, list.Count);
    }

    enum SystemPhase { Early, Fixed, PostLate }

    /// <summary>Each system in the phase, in the order they were added; the systems as they were when the phase began.</summary>
    void RunSystems(SystemPhase phase)
    {
        var list = systemsSnapshot ??= systems.ToArray();
        foreach (var s in list)
        {
            try
            {
                switch (phase)
                {
                    case SystemPhase.Early: s.EarlyUpdate(this); break;
                    case SystemPhase.Fixed: s.FixedStep(this); break;
                    default: s.PostLateUpdate(this); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.started || c.destroyed) continue;
                if (!c.isActiveAndEnabled) continue; // started when it becomes active
                c.started = true;
                Guard(c.Start);
            }
        }
    }

    static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void OnComponentAdded(Component c)
    {
        components.Add(c);
        for (int p = 0; p < phaseLists.Length; p++)
            if (Runs(c, (Phase)p)) phaseLists[p].Add(c);
        if (c.gameObject.activeInHierarchy) Activate(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.gameObject.activeInHierarchy || c.destroyed) return;
        if (c.enabled) Activate(c);
        else if (c.enabledCalled) { c.enabledCalled = false; Guard(c.OnDisable); }
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (!active) Scheduler.StopRoutinesOf(go);
        foreach (var c in go.Components.ToArray())
        {
            if (c.destroyed) continue;
            if (active) Activate(c);
            else if (c.enabledCalled) { c.enabledCalled = false; Guard(c.OnDisable); }
        }
        foreach (var child in go.transform.Children.ToArray())
            if (child.gameObject.activeSelf) OnHierarchyActiveChanged(child.gameObject, active);
    }

    void Activate(Component c)
    {
        if (!c.awoken) { c.awoken = true; Guard(c.Awake); }
        if (c.destroyed || !c.isActiveAndEnabled) return;
        if (!c.enabledCalled) { c.enabledCalled = true; Guard(c.OnEnable); }
        if (!c.started) pendingStart.Add(c);
    }

    void ProcessDestroys()
    {
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            foreach (var c in componentDestroyQueue.ToArray())
            {
                componentDestroyQueue.Remove(c);
                DestroyComponentNow(c);
            }
            foreach (var go in destroyQueue.ToArray())
            {
                destroyQueue.Remove(go);
                DestroyObjectNow(go);
            }
        }
        // Destroyed components leave the list in one sweep rather than one search each.
        if (removedComponents > 0)
        {
            components.RemoveAll(c => c.destroyed);
            foreach (var list in phaseLists) list.RemoveAll(c => c.destroyed);
            removedComponents = 0;
        }
    }

    void DestroyObjectNow(GameObject go)
    {
        go.isDestroyed = true;
        foreach (var child in go.transform.Children.ToArray()) DestroyObjectNow(child.gameObject);
        foreach (var c in go.Components.ToArray()) DestroyComponentNow(c);
        go.transform.SetParent(null, true);
        objects.Remove(go);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled) { c.enabledCalled = false; Guard(c.OnDisable); }
        if (c.awoken) Guard(c.OnDestroy);
        c.destroyed = true;
        removedComponents++;
        pendingStart.Remove(c);
        c.gameObject.RemoveComponent(c);
    }
}
