/*
 * Builds a random scene, moves and switches its parts, runs one world step and compares the
 * trigger callbacks with a brute-force answer. Scene creates the engine objects and keeps a
 * parallel list of pieces, which the rule reads instead of the engine's filters. In each round
 * Shake changes the scene, Step makes the recorders write to one shared log, and PairsByRule and
 * Tell build the log that should have come out. The pairs of the previous step are carried over,
 * since they decide between enter, stay and exit. A separate test checks that a destroyed area can
 * be garbage collected while its world lives on.
 */
namespace Tolvenmark.Engine.Tests.Physics;

using System.Numerics;
using System.Runtime.CompilerServices;
using Tolvenmark.Engine.Physics;

/// <summary>
/// The pair search against the plain rule written out over every two colliders: a crowd of
/// bodies, aggro-like areas with a shared filter key, areas with a key that hears nobody about,
/// zones (one of them spanning a whole region), wisps and walls moves, teleports and is switched
/// on and off at random, and every step's enter, stay and exit events, their receivers and
/// their order must be what the rule gives.
/// </summary>
public class TriggerPairSearchTests
{
    /// <summary>
    /// Writes each callback as a line in the same format that Tell uses, so the two must change
    /// together. All recorders of a scene share one list, which is what makes the order between
    /// different receivers comparable.
    /// </summary>
    sealed class Recorder : Component
    {
        public List<string>? log;
        public override void OnTriggerEnter2D(Collider2D other) => log!.Add($"{name} enter {other.name}");
        public override void OnTriggerStay2D(Collider2D other) => log!.Add($"{name} stay {other.name}");
        public override void OnTriggerExit2D(Collider2D other) => log!.Add($"{name} exit {other.name}");
    }

    /// <summary>A collider of the scene with what the rule needs to know about it.</summary>
    sealed record Piece(Collider2D collider, Rigidbody2D? body, bool listens, Func<string, bool>? hears, bool moves);

    /// <summary>
    /// Every object is made through Body, Area, Zone or Wall, which add the engine collider and its
    /// Piece together. A collider made in another way would raise events the rule knows nothing
    /// about.
    /// </summary>
    sealed class Scene
    {
        public readonly World world = new(new GameRandom(5));
        /// <summary>
        /// An index in this list stands for the collider in the rule's pairs and also sets the
        /// expected event order, so pieces must be added in the order their colliders are created.
        /// </summary>
        public readonly List<Piece> pieces = new();   // in registration order
        public readonly List<string> log = new();
        /// <summary>
        /// Questions put to keyed filters, kept for the whole run. Unlike the log it is not cleared
        /// between steps, because the final check is about repeats across all of them.
        /// </summary>
        public readonly List<(string key, string name)> asked = new();
        /// <summary>
        /// One seeded source serves both the construction and Shake, so a run can be repeated. An
        /// extra draw anywhere shifts every later position, size and roll.
        /// </summary>
        readonly Random random;

        public Scene(int seed, int players, int monsters)
        {
            random = new Random(seed);
            // The filters go by name, so names are part of the setup: "p0" passes the first one,
            // and so does the trigger "picky". The shy filter accepts "wisp0", the trigger, but
            // not "w0", the body that carries it.
            Func<string, bool> huntersHear = n => n.StartsWith('p'), shyHears = n => n.StartsWith("wisp", StringComparison.Ordinal);
            Func<string, bool> pickyHears = n => n.EndsWith('1') || n.EndsWith('3');

            for (int i = 0; i < monsters; i++)
            {
                var m = Body("m" + i, Spot(), solidCircle: i % 2 == 0, listens: i % 3 == 0);
                Area("m" + i + ".aggro", m, 1.5f + (float)random.NextDouble() * 3, huntersHear, "hunters", listens: true);
            }
            for (int i = 0; i < players; i++) Body("p" + i, Spot(), solidCircle: i % 2 == 1, listens: true);
            for (int i = 0; i < 4; i++)
            {
                var s = Body("s" + i, Spot(), solidCircle: true, listens: false);
                Area("s" + i + ".shy", s, 2, shyHears, "shy", listens: true);
            }
            for (int i = 0; i < 3; i++) Area("wisp" + i, Body("w" + i, Spot(), solidCircle: true, listens: false), 0.6f, null, null, listens: true);
            Area("picky", Body("k", Spot(), solidCircle: false, listens: false), 3, pickyHears, null, listens: true);
            for (int i = 0; i < 6; i++) Zone("zone" + i, Spot(), new Vector2(1 + (float)random.NextDouble() * 6, 1 + (float)random.NextDouble() * 6), listens: i % 2 == 0);
            // Spot gives x from -10 to 30 and y from -8 to 28. A box of 48 by 44 centred on (10,
            // 10) reaches from -14 to 34 and from -12 to 32, so it covers every spot.
            Zone("region", new Vector2(10, 10), new Vector2(48, 44), listens: false);
            Zone("quiet region", new Vector2(-8, 4), new Vector2(40, 40), listens: true);
            for (int i = 0; i < 3; i++) Wall("wall" + i, Spot(), listens: i == 0);
            // A solid that listens with a key of its own: it pairs with the triggers it hears.
            var keyedSolid = Body("keyed solid", Spot(), solidCircle: false, listens: true);
            var c = keyedSolid.GetComponent<Collider2D>()!;
            // The same key as the shy areas but a new delegate, so the limit of one question per
            // name holds across both and cannot rest on delegate identity.
            c.triggerFilter = Filter(shyHears, "shy");
            c.triggerFilterKey = "shy";
            // Body recorded no filter, so the piece is replaced to match the engine collider. This
            // has to follow the Body call directly, while that piece is still the last.
            pieces[^1] = pieces[^1] with { hears = shyHears };
        }

        Vector2 Spot() => new((float)(random.NextDouble() * 40 - 10), (float)(random.NextDouble() * 36 - 8));

        GameObject Body(string name, Vector2 at, bool solidCircle, bool listens)
        {
            var go = world.CreateObject(name);
            go.transform.position = at;
            var body = go.AddComponent<Rigidbody2D>();
            body.isKinematic = true;
            Collider2D c = solidCircle ? go.AddComponent<CircleCollider2D>() : go.AddComponent<BoxCollider2D>();
            if (c is CircleCollider2D circle) circle.radius = 0.4f + (float)random.NextDouble() * 0.4f;
            else ((BoxCollider2D)c).size = new Vector2(0.6f + (float)random.NextDouble(), 0.6f + (float)random.NextDouble());
            if (listens) go.AddComponent<Recorder>().log = log;
            pieces.Add(new Piece(c, body, listens, null, moves: true));
            return go;
        }

        // The engine's filter: the model's answer, each question noted for the filter key.
        Func<Collider2D, bool> Filter(Func<string, bool> hears, string? key) => c =>
        {
            // Only keyed filters are noted. The picky area has no key, so it may be asked about
            // the same collider again and again.
            if (key != null) asked.Add((key, c.name));
            return hears(c.name);
        };

        void Area(string name, GameObject owner, float radius, Func<string, bool>? hears, string? key, bool listens)
        {
            // A child of the owner, so the area follows the body without being moved by Shake.
            var go = world.CreateObject(name, owner.transform);
            go.transform.position = owner.transform.position;
            var c = go.AddComponent<CircleCollider2D>();
            c.isTrigger = true;
            c.radius = radius;
            c.triggerFilter = hears == null ? null : Filter(hears, key);
            c.triggerFilterKey = key;
            if (listens) go.AddComponent<Recorder>().log = log;
            // The area is recorded with its owner's body, which lets the rule leave out the pair
            // of an area and the collider of the same creature.
            pieces.Add(new Piece(c, owner.GetComponent<Rigidbody2D>(), listens, hears, moves: false));
        }

        void Zone(string name, Vector2 at, Vector2 size, bool listens)
        {
            var go = world.CreateObject(name);
            go.transform.position = at;
            var c = go.AddComponent<BoxCollider2D>();
            c.isTrigger = true;
            c.size = size;
            if (listens) go.AddComponent<Recorder>().log = log;
            pieces.Add(new Piece(c, null, listens, null, moves: false));
        }

        void Wall(string name, Vector2 at, bool listens)
        {
            var go = world.CreateObject(name);
            go.transform.position = at;
            go.AddComponent<BoxCollider2D>().size = new Vector2(2, 1);
            if (listens) go.AddComponent<Recorder>().log = log;
            pieces.Add(new Piece(go.GetComponent<Collider2D>()!, null, listens, null, moves: false));
        }

        /// <summary>Walks, teleports, zone moves and switches, as a busy server frame has them.</summary>
        public void Shake()
        {
            foreach (var p in pieces)
            {
                // A single roll picks at most one action. Pieces that move use up every roll below
                // 0.6, so the later branches, all under 0.08, reach only areas, zones and walls. A
                // wall teleports below 0.02, shifts below 0.05, toggles its collider below 0.07
                // and its object below 0.08; an area only toggles its collider.
                double roll = random.NextDouble();
                if (p.moves && p.body != null && roll < 0.6)
                {
                    // Below 0.03 the body jumps to a new spot; otherwise it walks at most 0.8
                    // along each axis, which lets many overlaps last for several steps and become
                    // stays.
                    var to = roll < 0.03 ? Spot() : p.body.transform.position + new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 1.6f;
                    p.body.MovePosition(to);
                }
                else if (p.body == null && !p.collider.isTrigger && roll < 0.02) p.collider.transform.position = Spot();
                else if (p.body == null && roll < 0.05) p.collider.transform.position += new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 3;
                else if (roll < 0.07) p.collider.enabled = !p.collider.enabled;
                else if (roll < 0.08 && p.collider.transform.parent == null) p.collider.gameObject.SetActive(!p.collider.gameObject.activeSelf);
            }
        }
    }

    /// <summary>An area whose filter is a method of its own component, as the game's aggro areas have.</summary>
    sealed class Area : Component
    {
        public int stays;
        public override void OnTriggerStay2D(Collider2D other) => stays++;
        public bool Hears(Collider2D other) => other.name == "prey";
    }

    /// <summary>
    /// Kept out of line so that the locals holding the area end with this call. Inlined, they could
    /// stay in the caller's frame and keep the object reachable during the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference MeetAndDestroyArea(World w)
    {
        var go = w.CreateObject("area");
        go.AddComponent<Rigidbody2D>().isKinematic = true;
        var trigger = go.AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;
        trigger.radius = 2;
        var area = go.AddComponent<Area>();
        // A delegate holds its target, so whoever stores this filter under its key also holds the
        // component.
        trigger.triggerFilter = area.Hears;
        trigger.triggerFilterKey = "areas";
        var prey = w.CreateObject("prey");
        prey.AddComponent<CircleCollider2D>();
        // The first step gives the enter and the next two give a stay each, hence the count of 2.
        // It proves the filter was really in use before the area is destroyed.
        for (int i = 0; i < 3; i++) w.Step(0.02f);
        Assert.Equal(2, area.stays);
        w.Destroy(go);
        return new WeakReference(go);
    }

    [Fact]
    public void A_destroyed_area_with_a_keyed_filter_is_not_kept_alive_by_the_search()
    {
        var w = new World(new GameRandom(1));
        var area = MeetAndDestroyArea(w);
        w.Step(0.02f);
        w.Step(0.02f);
        // The second collection reclaims what the finalizers released after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(area.IsAlive);
        // Keeps the world reachable up to here. Otherwise the area could be collected just because
        // the whole world was, and the test would prove nothing.
        GC.KeepAlive(w);
    }

    /// <summary>
    /// No filter means that everything is heard. It asks the predicate directly and not through
    /// Filter, so the rule's own questions are not counted in asked.
    /// </summary>
    static bool Hears(Piece p, Piece other) => p.hears == null || p.hears(other.collider.name);

    /// <summary>The plain rule over every two colliders, in registration order.</summary>
    static List<(int lo, int hi)> PairsByRule(Scene s)
    {
        var pairs = new List<(int, int)>();
        var ps = s.pieces;
        // Each pair is visited once with the lower index first. The first data row makes 178
        // pieces, so 15,753 pairs are checked per step.
        for (int i = 0; i < ps.Count; i++)
            for (int j = i + 1; j < ps.Count; j++)
            {
                Piece a = ps[i], b = ps[j];
                if (!a.collider.isActiveAndEnabled || !b.collider.isActiveAndEnabled) continue;
                if (!a.collider.isTrigger && !b.collider.isTrigger) continue;
                // A pair needs a body on at least one side, so a zone and a wall never pair. The
                // null test in the next line keeps two colliders without a body from counting as
                // sharing one.
                if (a.body == null && b.body == null) continue;
                if (a.body != null && a.body == b.body) continue;
                // One listener that hears the other is enough to form the pair; Tell then decides
                // for each side whether it receives the event.
                if (!(a.listens && Hears(a, b)) && !(b.listens && Hears(b, a))) continue;
                if (!a.collider.Overlaps(b.collider)) continue;
                pairs.Add((i, j));
            }
        return pairs;
    }

    static void Tell(Scene s, List<string> into, int to, int other, string what)
    {
        Piece p = s.pieces[to], o = s.pieces[other];
        // Tests the object and not the collider: a receiver whose collider was just disabled still
        // gets its exit, while one whose object was switched off gets nothing.
        if (p.listens && p.collider.gameObject.activeInHierarchy && Hears(p, o)) into.Add($"{p.collider.name} {what} {o.collider.name}");
    }

    [Theory]
    [InlineData(1, 30, 60)]
    [InlineData(2, 12, 120)]
    [InlineData(3, 60, 20)]
    public void Enter_stay_and_exit_are_those_of_the_plain_rule_step_by_step(int seed, int players, int monsters)
    {
        var s = new Scene(seed, players, monsters);
        var before = new List<(int lo, int hi)>();
        int pairsSeen = 0, exits = 0;
        for (int step = 0; step < 150; step++)
        {
            s.Shake();
            // Cleared after Shake, so the comparison sees only what Step itself reports.
            s.log.Clear();
            s.world.Step(0.02f);
            // Taken after the step, when the requested moves have been handled, and so from the
            // positions the events should reflect.
            var now = PairsByRule(s);
            var expected = new List<string>();
            var had = before.ToHashSet();
            foreach (var (lo, hi) in now)
            {
                string what = had.Contains((lo, hi)) ? "stay" : "enter";
                Tell(s, expected, lo, hi, what);
                Tell(s, expected, hi, lo, what);
            }
            var still = now.ToHashSet();
            // Exits follow all enters and stays, in the order the pairs had in the previous step.
            // Within a pair the lower index is told first.
            foreach (var (lo, hi) in before.Where(p => !still.Contains(p)))
            {
                Tell(s, expected, lo, hi, "exit");
                Tell(s, expected, hi, lo, "exit");
                exits++;
            }
            // Except compares as sets, so if both lists in the message are empty, the events are
            // right but their order or number is not.
            Assert.True(expected.SequenceEqual(s.log), $"step {step}: expected\n{string.Join("\n", expected.Except(s.log))}\nmissing, and\n{string.Join("\n", s.log.Except(expected))}\nnot expected");
            pairsSeen += now.Count;
            before = now;
        }
        // The run meets many pairs and many of them end, and a key's filter is asked about each collider at most once.
        Assert.True(pairsSeen > 1000 && exits > 100, $"{pairsSeen} pairs, {exits} exits");
        // Two equal entries, such as "hunters" asked twice about "p3", make the distinct count
        // smaller and fail the test, even when many areas and steps lie between them.
        Assert.Equal(s.asked.Distinct().Count(), s.asked.Count);
    }
}
