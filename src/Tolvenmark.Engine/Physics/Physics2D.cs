namespace Tolvenmark.Engine.Physics;

using System.Numerics;

/// <summary>
/// The 2D physics of one world (a service and a world system): a uniform grid of the enabled
/// colliders, overlap queries and a pick, body movement and trigger/collision events at each
/// fixed step.
///
/// Query order: every query returns its colliders ordered by registration, that is by the order in
/// which the colliders were first enabled in this world, whatever their position; so client and
/// server that build the same objects in the same order see the same lists.
///
/// The grid is refreshed from the transforms once per frame phase (each fixed step, before the
/// first query of a frame) and entries carry a margin of <see cref="syncMargin"/>; every candidate
/// is tested against its current shape, so movement within a phase up to that margin is always
/// seen. Code that teleports an object and queries in the same phase calls <see cref="SyncTransforms"/>.
/// </summary>
public sealed partial class Physics2D : IWorldSystem
{
    readonly World world;
    readonly List<Collider2D> colliders = new();   // sorted by serial
    readonly List<Rigidbody2D> bodies = new();
    readonly Dictionary<long, List<Collider2D>> cells = new(PairKeyComparer.Instance);
    readonly List<Collider2D> scratch = new();
    List<Collider2D> gathered;   // where the walk of Candidates puts what it meets
    readonly List<Rigidbody2D> bodySnapshot = new();
    readonly List<Rigidbody2D> goneBodies = new();
    readonly Dictionary<Rigidbody2D, List<Collider2D>> collidersOfBody = new();
    // Trigger pairs live in one table from step to step: a pair that stays is only marked as seen.
    readonly Dictionary<long, int> pairIndex = new(PairKeyComparer.Instance);
    TriggerPair[] pairs = new TriggerPair[64];
    readonly Stack<int> freePairs = new();
    int pairCount;
    List<int> pairOrder = new();       // current pairs, by key
    List<int> nextPairOrder = new();
    readonly List<int> enteredPairs = new();
    readonly List<int> exitedPairs = new();
    int pairStep;
    HashSet<long> contacts = new(PairKeyComparer.Instance);
    HashSet<long> nextContacts = new(PairKeyComparer.Instance);
    readonly Dictionary<long, (Collider2D a, Collider2D b)> contactPairs = new(PairKeyComparer.Instance);
    readonly List<long> eventKeys = new();
    readonly Dictionary<Type, int> handledEvents = new();
    int nextSerial = 1;
    int stamp;
    long phase = 1;
    long syncedPhase;
    bool bodiesDirty = true;

    public Physics2D(World world, float cellSize = 4f)
    {
        gathered = scratch;
        if (!(cellSize > 0)) throw new ArgumentException("grid cell size must be positive");
        this.world = world;
        this.cellSize = cellSize;
    }

    /// <summary>The world's physics; created and registered as service and system on first use.</summary>
    public static Physics2D Get(World world)
    {
        var p = world.GetService<Physics2D>();
        if (p != null) return p;
        p = new Physics2D(world);
        world.SetService(p);
        world.AddSystem(p);
        return p;
    }

    public float cellSize { get; }
    /// <summary>How far a collider may move between grid refreshes and still be found.</summary>
    public float syncMargin { get; set; } = 1f;
    /// <summary>Rounds of push-out per dynamic body and step.</summary>
    public int solverIterations { get; set; } = 4;
    public int colliderCount => colliders.Count;
    public IReadOnlyList<Collider2D> Colliders => colliders;

    // ---- registration -------------------------------------------------------------------------

    internal void Register(Collider2D c)
    {
        if (c.serial == 0) c.serial = nextSerial++;
        int i = IndexOf(c.serial);
        if (i >= 0) return;
        colliders.Insert(~i, c);
        c.body = FindBody(c);
        bodiesDirty = true;
        Insert(c);
    }

    internal void Unregister(Collider2D c)
    {
        int i = IndexOf(c.serial);
        if (i < 0) return;
        colliders.RemoveAt(i);
        RemoveFromCells(c);
        bodiesDirty = true;
    }

    internal void AddBody(Rigidbody2D b)
    {
        if (!bodies.Contains(b)) bodies.Add(b);
        bodiesDirty = true;
    }

    internal void RemoveBody(Rigidbody2D b)
    {
        bodies.Remove(b);
        bodiesDirty = true;
    }

    internal void BodiesChanged() => bodiesDirty = true;

    int IndexOf(int serial)
    {
        int lo = 0, hi = colliders.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int s = colliders[mid].serial;
            if (s == serial) return mid;
            if (s < serial) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }

    static Rigidbody2D? FindBody(Collider2D c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var b = t.gameObject.GetComponent<Rigidbody2D>();
            if (b != null) return b.isActiveAndEnabled ? b : null;
        }
        return null;
    }

    // ---- grid ---------------------------------------------------------------------------------

    static long Key(int x, int y) => ((long)x << 32) ^ (uint)y;

    int Cell(float v) => (int)MathF.Floor(v / cellSize);

    void Insert(Collider2D c)
    {
        var b = c.bounds.Expand(syncMargin);
        c.cellMinX = Cell(b.min.X); c.cellMinY = Cell(b.min.Y);
        c.cellMaxX = Cell(b.max.X); c.cellMaxY = Cell(b.max.Y);
        for (int x = c.cellMinX; x <= c.cellMaxX; x++)
            for (int y = c.cellMinY; y <= c.cellMaxY; y++)
            {
                var k = Key(x, y);
                if (!cells.TryGetValue(k, out var list)) cells[k] = list = new List<Collider2D>(4);
                list.Add(c);
            }
        c.inGrid = true;
    }

    void RemoveFromCells(Collider2D c)
    {
        if (!c.inGrid) return;
        for (int x = c.cellMinX; x <= c.cellMaxX; x++)
            for (int y = c.cellMinY; y <= c.cellMaxY; y++)
            {
                var k = Key(x, y);
                if (cells.TryGetValue(k, out var list))
                {
                    list.Remove(c);
                    if (list.Count == 0) cells.Remove(k);
                }
            }
        c.inGrid = false;
    }

    /// <summary>Brings the grid up to date with every collider's transform now.</summary>
    public void SyncTransforms()
    {
        if (bodiesDirty) RebuildBodies();
        foreach (var c in colliders)
        {
            var b = c.RefreshShape();
            float m = syncMargin;
            // Padded shape still within the cells it is listed in: nothing to do.
            if (c.inGrid
                && Cell(b.min.X - m) >= c.cellMinX && Cell(b.min.Y - m) >= c.cellMinY
                && Cell(b.max.X + m) <= c.cellMaxX && Cell(b.max.Y + m) <= c.cellMaxY)
                continue;
            RemoveFromCells(c);
            Insert(c);
        }
        syncedPhase = phase;
    }

    void EnsureSynced()
    {
        if (syncedPhase != phase) SyncTransforms();
    }

    void RebuildBodies()
    {
        bodiesDirty = false;
        foreach (var list in collidersOfBody.Values) list.Clear();
        foreach (var c in colliders)
        {
            c.body = FindBody(c);
            if (c.body == null) continue;
            if (!collidersOfBody.TryGetValue(c.body, out var list)) collidersOfBody[c.body] = list = new List<Collider2D>(2);
            list.Add(c);
        }
        goneBodies.Clear();
        foreach (var (b, list) in collidersOfBody)
            if (list.Count == 0 || !b.isAlive) goneBodies.Add(b);
        foreach (var b in goneBodies) collidersOfBody.Remove(b);
        goneBodies.Clear();
    }

    /// <summary>Colliders whose padded grid cells touch the area, each once, unordered.</summary>
    void Candidates(in Bounds2D area, List<Collider2D> into)
    {
        gathered = into;
        into.Clear();
        Walk(cells, cellSize, colliders, null, area, null, Visit.Gather);
        gathered = scratch;
    }

    static int BySerial(Collider2D a, Collider2D b) => a.serial.CompareTo(b.serial);

    static bool Passes(Collider2D c, int layerMask, bool includeTriggers) =>
        (includeTriggers || !c.isTrigger) && (layerMask & (1 << c.gameObject.layer)) != 0 && c.isActiveAndEnabled;

    // ---- queries ------------------------------------------------------------------------------

    /// <summary>Colliders overlapping or touching the circle, in registration order.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = Layers.DefaultQueryMask, bool includeTriggers = true)
    {
        var list = new List<Collider2D>();
        OverlapCircle(point, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>Fills results (cleared first) with the colliders overlapping the circle; returns the count.</summary>
    public int OverlapCircle(Vector2 point, float radius, List<Collider2D> results, int layerMask = Layers.DefaultQueryMask, bool includeTriggers = true)
    {
        results.Clear();
        if (!Finite(point) || !(radius >= 0) || !float.IsFinite(radius)) return 0;
        EnsureSynced();
        Candidates(Bounds2D.FromCenterSize(point, new Vector2(2 * radius)), scratch);
        foreach (var c in scratch)
            if (Passes(c, layerMask, includeTriggers) && c.OverlapsCircle(point, radius)) results.Add(c);
        scratch.Clear();
        results.Sort(BySerial);
        return results.Count;
    }

    /// <summary>Colliders overlapping or touching the axis-aligned box, in registration order.</summary>
    public Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, int layerMask = Layers.DefaultQueryMask, bool includeTriggers = true)
    {
        var list = new List<Collider2D>();
        OverlapArea(Bounds2D.FromCenterSize(point, size), list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>Colliders overlapping the box spanned by two opposite corners, in registration order.</summary>
    public Collider2D[] OverlapAreaAll(Vector2 pointA, Vector2 pointB, int layerMask = Layers.DefaultQueryMask, bool includeTriggers = true)
    {
        var list = new List<Collider2D>();
        OverlapArea(Bounds2D.FromCorners(pointA, pointB), list, layerMask, includeTriggers);
        return list.ToArray();
    }

    public int OverlapArea(in Bounds2D area, List<Collider2D> results, int layerMask = Layers.DefaultQueryMask, bool includeTriggers = true)
    {
        results.Clear();
        if (!Finite(area.min) || !Finite(area.max)) return 0;
        EnsureSynced();
        Candidates(area, scratch);
        foreach (var c in scratch)
            if (Passes(c, layerMask, includeTriggers) && c.OverlapsBox(area)) results.Add(c);
        scratch.Clear();
        results.Sort(BySerial);
        return results.Count;
    }

    /// <summary>Colliders containing the point, in registration order.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = Layers.DefaultQueryMask, bool includeTriggers = true)
    {
        var list = new List<Collider2D>();
        OverlapArea(new Bounds2D(point, point), list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>The first collider (registration order) containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = Layers.DefaultQueryMask, bool includeTriggers = true)
    {
        var list = new List<Collider2D>(2);
        OverlapArea(new Bounds2D(point, point), list, layerMask, includeTriggers);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>
    /// Picks with a 3D ray: every collider lies in the plane z = 0, so the hit is the first
    /// collider (registration order) containing the point where the ray meets the plane, if that
    /// point lies within distance along the ray. A ray parallel to the plane hits nothing.
    /// </summary>
    public RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = Layers.DefaultQueryMask)
    {
        var dir = ray.direction;
        float len = dir.Length();
        if (!(len > 0) || MathF.Abs(dir.Z) < 1e-9f * len) return default;
        dir /= len;
        float t = -ray.origin.Z / dir.Z;
        if (t < 0 || t > distance || !float.IsFinite(t)) return default;
        var p3 = ray.origin + dir * t;
        var p = new Vector2(p3.X, p3.Y);
        var c = OverlapPoint(p, layerMask);
        return c == null ? default : new RaycastHit2D(c, p, t);
    }

    /// <summary>
    /// The distinct creatures of a query result, in the order of their first collider: the
    /// creature of a collider is the first T on its object or its nearest ancestor. Colliders
    /// without one are skipped, so a creature with a body collider and a trigger area counts once.
    /// </summary>
    public static List<T> CreaturesOf<T>(IEnumerable<Collider2D> hits) where T : class
    {
        var list = new List<T>();
        var seen = new HashSet<T>(ReferenceEqualityComparer.Instance);
        foreach (var c in hits)
        {
            var t = c.GetComponentInParent<T>();
            if (t != null && seen.Add(t)) list.Add(t);
        }
        return list;
    }

    /// <summary>Appends to into the creatures of the hits not yet in seen, in the order of their first collider.</summary>
    public static void CreaturesOf<T>(List<Collider2D> hits, List<T> into, HashSet<T> seen) where T : class
    {
        for (int i = 0; i < hits.Count; i++)
        {
            var t = hits[i].FindInParent<T>();
            if (t != null && seen.Add(t)) into.Add(t);
        }
    }

    static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    // ---- simulation ---------------------------------------------------------------------------

    public void EarlyUpdate(World w) => phase++;

    public void PostLateUpdate(World w) => phase++;

    /// <summary>One fixed step: move the bodies, refresh the grid, then send trigger and collision events.</summary>
    public void FixedStep(World w)
    {
        phase++;
        if (bodiesDirty) RebuildBodies();
        nextContacts.Clear();
        contactPairs.Clear();
        float dt = GameTime.FixedDeltaTime;
        bodySnapshot.Clear();
        bodySnapshot.AddRange(bodies);
        foreach (var body in bodySnapshot)
        {
            if (!body.isActiveAndEnabled || body.bodyType == RigidbodyType2D.Static) { body.pendingMove = null; continue; }
            Vector2 from = body.transform.position, to;
            if (body.pendingMove is Vector2 target) to = target;
            else if (body.velocity != Vector2.Zero) to = from + body.velocity * dt;
            else continue;
            body.pendingMove = null;
            if (!Finite(to)) continue;
            if (body.bodyType != RigidbodyType2D.Dynamic) { body.transform.position = to; continue; }
            // Sweep in steps shorter than the body's shapes so that it cannot tunnel through a wall.
            float stepLength = SweepStep(body);
            int steps = Math.Clamp((int)MathF.Ceiling(Vector2.Distance(from, to) / stepLength), 1, 64);
            var delta = (to - from) / steps;
            for (int i = 0; i < steps; i++)
            {
                body.transform.position += delta;
                Resolve(body);
            }
        }
        SyncTransforms();
        FindPairs();
        DispatchEvents();
        // The working lists hold no collider past the step: a destroyed object is not kept alive.
        scratch.Clear();
        bodySnapshot.Clear();
        ForgetPairSearch();
    }

    float SweepStep(Rigidbody2D body)
    {
        float step = float.PositiveInfinity;
        if (collidersOfBody.TryGetValue(body, out var own))
            foreach (var c in own)
            {
                if (c.isTrigger) continue;
                var e = c.bounds.extents;
                step = MathF.Min(step, MathF.Min(e.X, e.Y));
            }
        return float.IsFinite(step) && step > 1e-3f ? step : 0.25f;
    }

    void Resolve(Rigidbody2D body)
    {
        if (!collidersOfBody.TryGetValue(body, out var own)) return;
        for (int iteration = 0; iteration < solverIterations; iteration++)
        {
            bool moved = false;
            foreach (var a in own)
            {
                if (a.isTrigger || !a.isActiveAndEnabled) continue;
                Candidates(a.bounds.Expand(syncMargin), scratch);
                // Only other solids push; a push changes no collider's kind, body or state.
                int kept = 0;
                for (int i = 0; i < scratch.Count; i++)
                {
                    var b = scratch[i];
                    if (!b.isTrigger && b.body != body && b.isActiveAndEnabled) scratch[kept++] = b;
                }
                scratch.RemoveRange(kept, scratch.Count - kept);
                scratch.Sort(BySerial);
                foreach (var b in scratch)
                {
                    if (!Penetration(a, b, out var push)) continue;
                    if (b.body is { bodyType: RigidbodyType2D.Dynamic } other && other.isActiveAndEnabled) push *= 0.5f;
                    body.transform.position += push;
                    moved = true;
                    AddContact(a, b);
                }
            }
            if (!moved) break;
        }
    }

    void AddContact(Collider2D a, Collider2D b)
    {
        var (lo, hi) = a.serial < b.serial ? (a, b) : (b, a);
        long k = ((long)lo.serial << 32) | (uint)hi.serial;
        if (nextContacts.Add(k)) contactPairs[k] = (lo, hi);
    }

    /// <summary>The push that moves a out of b, when they overlap by more than touching.</summary>
    internal static bool Penetration(Collider2D a, Collider2D b, out Vector2 push)
    {
        push = default;
        if (a is CircleCollider2D ca)
        {
            var c = ca.worldCenter;
            float r = ca.worldRadius;
            if (b is CircleCollider2D cb)
            {
                var d = c - cb.worldCenter;
                float dist = d.Length();
                float pen = r + cb.worldRadius - dist;
                if (pen <= 0) return false;
                push = (dist > 1e-6f ? d / dist : Vector2.UnitX) * pen;
                return true;
            }
            var box = b.bounds;
            if (box.Contains(c))
            {
                float left = c.X - box.min.X, right = box.max.X - c.X, down = c.Y - box.min.Y, up = box.max.Y - c.Y;
                float m = MathF.Min(MathF.Min(left, right), MathF.Min(down, up));
                push = m == left ? new Vector2(-(left + r), 0) : m == right ? new Vector2(right + r, 0)
                     : m == down ? new Vector2(0, -(down + r)) : new Vector2(0, up + r);
                return true;
            }
            var q = box.ClosestPoint(c);
            var dd = c - q;
            float dl = dd.Length();
            if (dl >= r) return false;
            push = dd / dl * (r - dl);
            return true;
        }
        if (b is CircleCollider2D)
        {
            if (!Penetration(b, a, out var back)) return false;
            push = -back;
            return true;
        }
        var A = a.bounds;
        var B = b.bounds;
        float ox = MathF.Min(A.max.X - B.min.X, B.max.X - A.min.X);
        float oy = MathF.Min(A.max.Y - B.min.Y, B.max.Y - A.min.Y);
        if (ox <= 0 || oy <= 0) return false;
        if (ox < oy) push = new Vector2(A.center.X < B.center.X ? -ox : ox, 0);
        else push = new Vector2(0, A.center.Y < B.center.Y ? -oy : oy);
        return true;
    }

    struct TriggerPair
    {
        public long key;
        public Collider2D a, b;
        public int seen;
        public bool entered;
        // Whether a, b hear the pair (their trigger filters, asked when it began).
        public bool toA, toB;
    }

    /// <summary>Spreads the bits of both halves of a pair or cell key over the hash (the plain long hash folds them onto each other).</summary>
    sealed class PairKeyComparer : IEqualityComparer<long>
    {
        public static readonly PairKeyComparer Instance = new();
        public bool Equals(long x, long y) => x == y;
        public int GetHashCode(long k) => (int)((ulong)(k * unchecked((long)0x9E3779B97F4A7C15)) >> 32);
    }

    /// <summary>Whether a component on the collider's object does something on trigger events.</summary>
    bool ListensToTriggers(Collider2D c)
    {
        var r = Receivers(c);
        return r[(int)Event.Enter].Length + r[(int)Event.Stay].Length + r[(int)Event.Exit].Length > 0;
    }

    int ByPairKey(int x, int y) => pairs[x].key.CompareTo(pairs[y].key);

    void DispatchEvents()
    {
        // Merge the pairs that were there (by key) with the new ones (sorted here) into this step's order.
        if (enteredPairs.Count > 1) enteredPairs.Sort(ByPairKey);
        nextPairOrder.Clear();
        exitedPairs.Clear();
        int n = 0;
        foreach (int i in pairOrder)
        {
            long key = pairs[i].key;
            while (n < enteredPairs.Count && pairs[enteredPairs[n]].key < key) nextPairOrder.Add(enteredPairs[n++]);
            if (pairs[i].seen == pairStep) nextPairOrder.Add(i);
            else exitedPairs.Add(i);
        }
        while (n < enteredPairs.Count) nextPairOrder.Add(enteredPairs[n++]);
        (pairOrder, nextPairOrder) = (nextPairOrder, pairOrder);

        // Entered pairs are the only ones not seen before this step; a handler cannot change the table.
        foreach (int i in pairOrder)
        {
            var p = pairs[i];
            var e = p.entered ? Event.Enter : Event.Stay;
            if (p.toA) Send(p.a, p.b, e);
            if (p.toB) Send(p.b, p.a, e);
        }
        foreach (int i in exitedPairs)
        {
            var p = pairs[i];
            if (p.toA) Send(p.a, p.b, Event.Exit);
            if (p.toB) Send(p.b, p.a, Event.Exit);
        }
        foreach (int i in exitedPairs)
        {
            pairIndex.Remove(pairs[i].key);
            pairs[i] = default;
            freePairs.Push(i);
        }
        foreach (int i in enteredPairs) pairs[i].entered = false;

        var keys = eventKeys;
        keys.Clear();
        foreach (var k in nextContacts) if (!contacts.Contains(k)) keys.Add(k);
        keys.Sort();
        foreach (var k in keys)
        {
            var (a, b) = contactPairs[k];
            Send(a, b, Event.Collision);
            Send(b, a, Event.Collision);
        }
        keys.Clear();
        (contacts, nextContacts) = (nextContacts, contacts);
    }

    enum Event { Enter, Stay, Exit, Collision }

    /// <summary>
    /// Calls the event on the enabled components of the receiving collider's object. Components
    /// whose type keeps the empty base method are skipped: most pairs (a creature inside another's
    /// trigger) have nobody listening on one side. The listeners are kept per collider and looked
    /// up again whenever the object's component list differs from the one they were taken from.
    /// </summary>
    void Send(Collider2D to, Collider2D other, Event e)
    {
        if (!to.isAlive || to.gameObject.isDestroyed) return;
        // A handler may add or remove components: the arrays are replaced, never changed, so the
        // ones present now are called.
        var receivers = Receivers(to)[(int)e];
        for (int i = 0; i < receivers.Length; i++)
        {
            var comp = receivers[i];
            if (!comp.isActiveAndEnabled) continue;
            try
            {
                switch (e)
                {
                    case Event.Enter: comp.OnTriggerEnter2D(other); break;
                    case Event.Stay: comp.OnTriggerStay2D(other); break;
                    case Event.Exit: comp.OnTriggerExit2D(other); break;
                    case Event.Collision: comp.OnCollisionEnter2D(other); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    static readonly Component[] NoComponents = [];

    // A body of nothing but no-ops and the return (0x00 nop, 0x2A ret).
    static bool IsEmpty(System.Reflection.MethodInfo method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        return il != null && il.Length > 0 && il[^1] == 0x2A && Array.TrueForAll(il[..^1], b => b == 0x00);
    }

    Component[][] Receivers(Collider2D to)
    {
        var go = to.gameObject;
        if (to.receivers != null && to.receiversVersion == go.componentsVersion) return to.receivers;
        var components = go.Components;
        var byEvent = new Component[4][];
        for (int e = 0; e < 4; e++)
        {
            int bit = 1 << e, count = 0;
            foreach (var c in components) if ((Handled(c.GetType()) & bit) != 0) count++;
            if (count == 0) { byEvent[e] = NoComponents; continue; }
            var list = new Component[count];
            int n = 0;
            foreach (var c in components) if ((Handled(c.GetType()) & bit) != 0) list[n++] = c;
            byEvent[e] = list;
        }
        to.receiversVersion = go.componentsVersion;
        to.receivers = byEvent;
        return byEvent;
    }

    /// <summary>
    /// Which of the four event methods the component type overrides with a body that does
    /// something, one bit per <see cref="Event"/>; an override that only returns is left out.
    /// </summary>
    int Handled(Type type)
    {
        if (handledEvents.TryGetValue(type, out int bits)) return bits;
        bits = 0;
        string[] names = [nameof(Component.OnTriggerEnter2D), nameof(Component.OnTriggerStay2D), nameof(Component.OnTriggerExit2D), nameof(Component.OnCollisionEnter2D)];
        for (int i = 0; i < names.Length; i++)
        {
            var method = type.GetMethod(names[i], System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, [typeof(Collider2D)]);
            if (method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component) && !IsEmpty(method)) bits |= 1 << i;
        }
        handledEvents[type] = bits;
        return bits;
    }
}
