namespace Tolvenmark.Engine.Physics;

/// <summary>
/// The search for this step's trigger pairs and solid contacts.
///
/// The rule: two enabled colliders on active objects make a trigger pair when at least one of
/// them is a trigger, at least one has a body, they do not share a body, their shapes overlap or
/// touch, and at least one side listens (has a component that handles trigger events) and hears
/// the other (its trigger filter lets it). Two solids make a contact when they overlap, one of
/// them belongs to a dynamic body and the other rule parts hold.
///
/// A trigger pair always has a side that listens and hears, so the search starts from the
/// listeners only and each looks only among the colliders it could hear: a listener whose filter
/// has a key walks a grid of just the colliders that key hears (for a monster's aggro area: the
/// players and their creatures, not the packed fellow monsters); a solid listener without a
/// filter walks a grid of the triggers (keyed areas that hear it find it themselves); a trigger
/// without a filter, and a filter without a key, walk the main grid. A pair found from both
/// sides is one pair. Contacts are looked for from the dynamic solids in the main grid.
/// </summary>
public sealed partial class Physics2D
{
    const int MaxKeyGroups = 64;

    readonly List<Collider2D> listeners = new();
    readonly List<Collider2D> dynamicSolids = new();
    readonly List<KeyGroup> keyGroups = new();
    readonly Dictionary<object, int> keyGroupOf = new(ReferenceEqualityComparer.Instance);
    PairGrid? looseTriggersGrid;
    PairGrid looseTriggers => looseTriggersGrid ??= new PairGrid(cellSize);

    /// <summary>
    /// Filters of one key: the colliders they hear and the listening triggers that carry them,
    /// both for this step, and one of this step's filters to ask (none kept past the step, so
    /// that a destroyed area is not held).
    /// </summary>
    sealed class KeyGroup(int index, float cellSize)
    {
        public Func<Collider2D, bool>? filter;
        public readonly ulong bit = 1UL << index;
        public readonly PairGrid heard = new(cellSize);
        public readonly PairGrid listeningTriggers = new(cellSize);
        public int listenerStep, triggersStep;
    }

    /// <summary>
    /// A grid rebuilt each step from the shapes of that step: cells of the colliders' exact
    /// bounds, the cell lists reused from step to step. A collider over more than
    /// <see cref="LargeSpan"/> cells (a zone across a whole region) is kept in a list of its own
    /// that every walk meets, so that rebuilding costs the same for it as for a small one.
    /// </summary>
    sealed class PairGrid(float cellSize)
    {
        public const int LargeSpan = 64;
        public readonly float cellSize = cellSize;
        public readonly Dictionary<long, List<Collider2D>> cells = new(PairKeyComparer.Instance);
        public readonly List<Collider2D> members = new();
        public readonly List<Collider2D> large = new();
        readonly Stack<List<Collider2D>> spare = new();

        public void Clear()
        {
            if (members.Count == 0) return;
            foreach (var list in cells.Values)
            {
                list.Clear();
                spare.Push(list);
            }
            cells.Clear();
            members.Clear();
            large.Clear();
        }

        public void Add(Collider2D c)
        {
            members.Add(c);
            ref readonly var b = ref c.shapeBounds;
            int x0 = CellOf(b.min.X, cellSize), y0 = CellOf(b.min.Y, cellSize), x1 = CellOf(b.max.X, cellSize), y1 = CellOf(b.max.Y, cellSize);
            if (((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) > LargeSpan)
            {
                large.Add(c);
                return;
            }
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                {
                    var k = Key(x, y);
                    if (!cells.TryGetValue(k, out var list))
                    {
                        list = spare.Count > 0 ? spare.Pop() : new List<Collider2D>(4);
                        cells.Add(k, list);
                    }
                    list.Add(c);
                }
        }
    }

    static int CellOf(float v, float size) => (int)MathF.Floor(v / size);

    /// <summary>What a grid walk does with each collider it meets.</summary>
    enum Visit
    {
        /// <summary>A trigger pair with a listener that hears every collider of the grid.</summary>
        Heard,
        /// <summary>A trigger pair with a listener whose filter is asked.</summary>
        Ask,
        /// <summary>A solid contact of a dynamic solid.</summary>
        Contact,
        /// <summary>Gathered into the query's candidates.</summary>
        Gather,
    }

    void FindPairs()
    {
        pairStep++;
        enteredPairs.Clear();
        listeners.Clear();
        dynamicSolids.Clear();
        foreach (var c in colliders)
        {
            c.pairActive = c.isActiveAndEnabled;
            c.pairListens = c.pairActive && ListensToTriggers(c);
            c.pairGroup = GroupOf(c);
            if (!c.pairActive) continue;
            if (c.pairListens) listeners.Add(c);
            if (!c.isTrigger && c.body is { bodyType: RigidbodyType2D.Dynamic }) dynamicSolids.Add(c);
        }
        BuildGrids();

        foreach (var a in listeners)
        {
            if (a.triggerFilter == null)
            {
                if (a.isTrigger) WalkMain(a, Visit.Heard);
                else
                {
                    // A solid pairs only with triggers: those without a key group here, and the
                    // listening areas of each group that does not hear it (the others find it).
                    Walk(looseTriggers, a, Visit.Heard);
                    foreach (var g in keyGroups)
                        if (g.listenerStep == pairStep && !HeardBy(g, a))
                            Walk(ListeningTriggers(g), a, Visit.Heard);
                }
            }
            else if (a.pairGroup >= 0) Walk(keyGroups[a.pairGroup].heard, a, Visit.Heard);
            else WalkMain(a, Visit.Ask);
        }
        foreach (var a in dynamicSolids) WalkMain(a, Visit.Contact);
    }

    /// <summary>Empties the search's lists and grids once the step is done.</summary>
    void ForgetPairSearch()
    {
        listeners.Clear();
        dynamicSolids.Clear();
        looseTriggersGrid?.Clear();
        foreach (var g in keyGroups)
        {
            g.heard.Clear();
            g.listeningTriggers.Clear();
            g.triggersStep = 0;
            g.filter = null;
        }
    }

    /// <summary>The key group of the collider's filter; -1 without a filter key (or past the number of groups kept).</summary>
    int GroupOf(Collider2D c)
    {
        var key = c.triggerFilterKey;
        var filter = c.triggerFilter;
        if (key == null || filter == null) return -1;
        if (ReferenceEquals(c.groupKey, key)) return c.groupIndex;
        if (!keyGroupOf.TryGetValue(key, out int g))
        {
            g = -1;
            if (keyGroups.Count < MaxKeyGroups)
            {
                g = keyGroups.Count;
                keyGroups.Add(new KeyGroup(g, cellSize));
                keyGroupOf.Add(key, g);
            }
        }
        c.groupKey = key;
        c.groupIndex = g;
        return g;
    }

    void BuildGrids()
    {
        foreach (var g in keyGroups) g.heard.Clear();
        looseTriggers.Clear();
        foreach (var a in listeners)
            if (a.pairGroup >= 0)
            {
                var g = keyGroups[a.pairGroup];
                g.listenerStep = pairStep;
                g.filter ??= a.triggerFilter;
            }
        foreach (var c in colliders)
        {
            if (!c.pairActive) continue;
            if (c.isTrigger && !(c.pairListens && c.pairGroup >= 0)) looseTriggers.Add(c);
            foreach (var g in keyGroups)
                if (g.listenerStep == pairStep && HeardBy(g, c)) g.heard.Add(c);
        }
    }

    /// <summary>The listening triggers of the group, gathered the first time a step needs them.</summary>
    PairGrid ListeningTriggers(KeyGroup g)
    {
        if (g.triggersStep == pairStep) return g.listeningTriggers;
        g.triggersStep = pairStep;
        g.listeningTriggers.Clear();
        foreach (var c in listeners)
            if (c.isTrigger && c.pairGroup >= 0 && keyGroups[c.pairGroup] == g) g.listeningTriggers.Add(c);
        return g.listeningTriggers;
    }

    void Walk(PairGrid grid, Collider2D a, Visit visit)
    {
        if (grid.members.Count == 0) return;
        Walk(grid.cells, grid.cellSize, grid.members, grid.large, a.shapeBounds, a, visit);
    }

    void WalkMain(Collider2D a, Visit visit) => Walk(cells, cellSize, colliders, null, a.shapeBounds, a, visit);

    /// <summary>
    /// Meets each collider listed in the cells the area touches once (and every large one), or
    /// every member when the area spans more cells than the grid has, and visits it with a.
    /// </summary>
    void Walk(Dictionary<long, List<Collider2D>> grid, float size, List<Collider2D> members, List<Collider2D>? large, in Bounds2D area, Collider2D? a, Visit visit)
    {
        int x0 = CellOf(area.min.X, size), y0 = CellOf(area.min.Y, size), x1 = CellOf(area.max.X, size), y1 = CellOf(area.max.Y, size);
        long span = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
        if (span > grid.Count || span > members.Count)
        {
            foreach (var b in members) Meet(a, b, visit);
            return;
        }
        if (large != null) foreach (var b in large) Meet(a, b, visit);
        int mark = ++stamp;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                if (!grid.TryGetValue(Key(x, y), out var list)) continue;
                foreach (var b in list)
                {
                    if (b.queryStamp == mark) continue;
                    b.queryStamp = mark;
                    Meet(a, b, visit);
                }
            }
    }

    void Meet(Collider2D? a, Collider2D b, Visit visit)
    {
        switch (visit)
        {
            case Visit.Heard: TryTriggerPair(a!, b, ask: false); break;
            case Visit.Ask: TryTriggerPair(a!, b, ask: true); break;
            case Visit.Contact: TryContact(a!, b); break;
            default: gathered.Add(b); break;
        }
    }

    /// <summary>The rule for a listener and a collider it may hear.</summary>
    void TryTriggerPair(Collider2D a, Collider2D b, bool ask)
    {
        if (b == a || !b.pairActive) return;
        if (!a.isTrigger && !b.isTrigger) return;
        if (a.body == null && b.body == null) return;
        if (a.body != null && a.body == b.body) return;
        if (ask && !Hears(a, b)) return;
        if (!Collider2D.ShapesOverlap(a, b)) return;
        MarkTriggerPair(a, b);
    }

    /// <summary>A contact of a dynamic solid; a pair of two dynamic solids is taken from the one registered first.</summary>
    void TryContact(Collider2D a, Collider2D b)
    {
        if (b == a || !b.pairActive || b.isTrigger) return;
        if (b.body is { bodyType: RigidbodyType2D.Dynamic } && b.serial < a.serial) return;
        if (b.body != null && a.body == b.body) return;
        if (!Collider2D.ShapesOverlap(a, b)) return;
        AddContact(a, b);
    }

    void MarkTriggerPair(Collider2D a, Collider2D b)
    {
        var (lo, hi) = a.serial < b.serial ? (a, b) : (b, a);
        long key = ((long)lo.serial << 32) | (uint)hi.serial;
        if (pairIndex.TryGetValue(key, out int i))
        {
            pairs[i].seen = pairStep;
            return;
        }
        if (freePairs.Count > 0) i = freePairs.Pop();
        else
        {
            if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
            i = pairCount++;
        }
        pairs[i] = new TriggerPair { key = key, a = lo, b = hi, seen = pairStep, entered = true, toA = Hears(lo, hi), toB = Hears(hi, lo) };
        pairIndex.Add(key, i);
        enteredPairs.Add(i);
    }

    /// <summary>Whether the group's filters hear the collider; asked once per collider and key (of the given filter, else of one that listens this step).</summary>
    static bool HeardBy(KeyGroup g, Collider2D other, Func<Collider2D, bool>? filter = null)
    {
        if ((other.heardKnown & g.bit) == 0)
        {
            other.heardKnown |= g.bit;
            if (Ask(filter ?? g.filter!, other)) other.heardBits |= g.bit;
        }
        return (other.heardBits & g.bit) != 0;
    }

    /// <summary>Whether c's trigger filter lets it hear about other.</summary>
    bool Hears(Collider2D c, Collider2D other)
    {
        var filter = c.triggerFilter;
        if (filter == null) return true;
        int g = GroupOf(c);
        return g >= 0 ? HeardBy(keyGroups[g], other, filter) : Ask(filter, other);
    }

    static bool Ask(Func<Collider2D, bool> filter, Collider2D other)
    {
        try { return filter(other); }
        catch (Exception ex)
        {
            Log.Exception(ex);
            return true;
        }
    }
}
