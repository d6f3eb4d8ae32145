/*
 * Checks the 2D physics of a world: the overlap and ray queries, and the trigger and collision
 * events. The query tests place circles and boxes through small helpers, take the world's physics
 * with Physics2D.Get and compare the names returned, in order. The event tests attach a Recorder
 * to the objects, move bodies with MovePosition and step the world, since events come out of steps
 * and not out of the move itself. Objects destroyed during a test go only at the end of the next
 * frame, which decides how many steps a test needs.
 */
namespace Tolvenmark.Engine.Tests.Physics;

using System.Numerics;
using System.Runtime.CompilerServices;
using Tolvenmark.Engine.Physics;

public class Physics2DQueryTests
{
    /// <summary>
    /// Has no behaviour; it only gives the lookups by type something to find.
    /// </summary>
    sealed class Creature : Component { }

    /// <summary>
    /// Results are expected in the order the colliders were registered, so the order in which a
    /// test calls these helpers is part of what it checks. Tests that pass a parent give the
    /// parent's own centre as the place.
    /// </summary>
    static CircleCollider2D Circle(World w, string name, Vector2 at, float r = 0.5f, int layer = Layers.Default, bool trigger = false, Transform? parent = null)
    {
        var go = w.CreateObject(name, parent);
        go.layer = layer;
        go.transform.position = at;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = r;
        c.isTrigger = trigger;
        return c;
    }

    static BoxCollider2D Box(World w, string name, Vector2 at, Vector2 size, int layer = Layers.Default)
    {
        var go = w.CreateObject(name);
        go.layer = layer;
        go.transform.position = at;
        var b = go.AddComponent<BoxCollider2D>();
        b.size = size;
        return b;
    }

    /// <summary>
    /// Keeps the order of the query and does not sort, so comparing names also checks the order.
    /// </summary>
    static string[] Names(IEnumerable<Collider2D> cs) => cs.Select(c => c.name).ToArray();

    /// <summary>Makes a moving body and a trigger meet in steps and queries, then destroys both; the weak references stay behind.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference[] MeetAndDestroy(World w)
    {
        // NoInlining gives these locals a stack frame of their own, which is gone when the method
        // returns. Inlined into the test, they could keep the objects reachable and make it fail
        // for no fault of the physics.
        var mover = Circle(w, "mover", Vector2.Zero);
        mover.gameObject.AddComponent<Rigidbody2D>().velocity = new Vector2(1, 0);
        var area = Circle(w, "area", new Vector2(0.5f, 0), r: 2, trigger: true);
        var p = Physics2D.Get(w);
        // The steps and both queries make the physics handle the two objects, so anything it keeps
        // between calls has had the chance to refer to them. The "stays" circle at (20, 20) is too
        // far away to be counted.
        for (int i = 0; i < 3; i++) w.Step(0.02f);
        Assert.Equal(2, p.OverlapCircleAll(Vector2.Zero, 3).Length);
        Assert.Equal(2, p.OverlapBoxAll(Vector2.Zero, new Vector2(3, 3)).Length);
        var refs = new[] { new WeakReference(mover.gameObject), new WeakReference(area.gameObject) };
        w.Destroy(mover.gameObject);
        w.Destroy(area.gameObject);
        return refs;
    }

    [Fact]
    public void A_destroyed_object_is_not_kept_alive_by_the_physics_after_its_last_step_or_query()
    {
        var w = new World(new GameRandom(1));
        Circle(w, "stays", new Vector2(20, 20));
        var refs = MeetAndDestroy(w);
        // The first step lets the pending destroys take effect; the second runs without the two
        // objects, so that what the physics kept from the earlier step can be replaced.
        w.Step(0.02f);
        w.Step(0.02f);
        // The second collection is for objects that were still waiting for their finalizers during
        // the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(refs, r => Assert.False(r.IsAlive));
        // Keeps the world reachable up to here. Otherwise it could be collected together with its
        // objects, and the check above would pass without proving anything.
        GC.KeepAlive(w);
    }

    [Fact]
    public void Results_come_in_registration_order_not_by_distance_and_re_enabling_keeps_the_place()
    {
        var w = new World(new GameRandom(1));
        // Registered first though it lies farthest out, 4 from the centre against 0.5 for "near",
        // so sorting by distance would give another order.
        var far = Circle(w, "far", new Vector2(4, 0));
        Circle(w, "near", new Vector2(0.5f, 0));
        Box(w, "box", new Vector2(-2, 0), new Vector2(2, 2));
        var p = Physics2D.Get(w);
        Assert.Equal(new[] { "far", "near", "box" }, Names(p.OverlapCircleAll(Vector2.Zero, 5)));

        far.enabled = false;
        Assert.Equal(new[] { "near", "box" }, Names(p.OverlapCircleAll(Vector2.Zero, 5)));
        // Enabling it again must put it back in first place and not at the end of the list.
        far.enabled = true;
        Assert.Equal(new[] { "far", "near", "box" }, Names(p.OverlapCircleAll(Vector2.Zero, 5)));
    }

    /// <summary>
    /// Each row holds the reason shown on failure, the mask, whether triggers count, and the
    /// expected names in registration order. A null mask stands for leaving the argument out.
    /// </summary>
    public static TheoryData<string, int?, bool, string[]> MaskCases => new()
    {
        { "default mask leaves out Ignore Raycast", null, true, new[] { "player", "monster", "aggro" } },
        { "monster layer only", 1 << Layers.Monster, true, new[] { "monster", "aggro" } },
        { "triggers left out", null, false, new[] { "player", "monster" } },
        { "every layer", ~0, true, new[] { "player", "monster", "aggro", "hidden" } },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void Layer_masks_and_the_trigger_choice_filter_queries(string because, int? mask, bool triggers, string[] expected)
    {
        var w = new World(new GameRandom(1));
        // Every centre is 1 from the origin and the query radius is 2, so distance leaves nobody
        // out and only the mask and the trigger choice decide.
        Circle(w, "player", new Vector2(1, 0), layer: Layers.Player);
        var monster = Circle(w, "monster", new Vector2(-1, 0), layer: Layers.Monster);
        Circle(w, "aggro", new Vector2(-1, 0), 3, Layers.Monster, trigger: true, parent: monster.transform);
        Circle(w, "hidden", new Vector2(0, 1), layer: Layers.IgnoreRaycast);
        var p = Physics2D.Get(w);
        // Two calls are needed because the default mask is used only when the argument is not
        // passed at all.
        var hits = mask is int m ? p.OverlapCircleAll(Vector2.Zero, 2, m, triggers) : p.OverlapCircleAll(Vector2.Zero, 2, includeTriggers: triggers);
        Assert.True(expected.SequenceEqual(Names(hits)), because + ": " + string.Join(",", Names(hits)));
    }

    [Fact]
    public void Shapes_test_exactly_box_area_point_and_touching_counts()
    {
        var w = new World(new GameRandom(1));
        Box(w, "wall", new Vector2(0, 0), new Vector2(2, 1));      // x -1..1, y -0.5..0.5
        Circle(w, "ball", new Vector2(3, 0), 1);                   // x 2..4
        var p = Physics2D.Get(w);
        // The wall's corner (1, 0.5) is about 0.42 away, less than 0.5. The ball's centre is about
        // 1.88 away, more than the two radii together, 1.5.
        Assert.Equal(new[] { "wall" }, Names(p.OverlapCircleAll(new Vector2(1.3f, 0.8f), 0.5f)));   // wall corner within reach, ball not
        // The corner is now about 0.57 away. The circle's bounding box still overlaps the wall, so
        // a test by bounds alone would wrongly report a hit.
        Assert.Empty(p.OverlapCircleAll(new Vector2(1.4f, 0.9f), 0.5f));                           // near wall corner but outside
        // The two corners are given in mixed order and must be sorted into x 0.5 to 2, y -3 to
        // 0.2. The ball is touched just at x = 2.
        Assert.Equal(new[] { "wall", "ball" }, Names(p.OverlapAreaAll(new Vector2(2, 0.2f), new Vector2(0.5f, -3))));
        Assert.Equal(new[] { "ball" }, Names(p.OverlapBoxAll(new Vector2(4.5f, 0), new Vector2(1, 1))));  // touches at x=4
        // The point is the wall's own top left corner, so the edge belongs to the shape.
        Assert.Equal("wall", p.OverlapPoint(new Vector2(-1, 0.5f))!.name);
        Assert.Null(p.OverlapPoint(new Vector2(1.5f, 0)));
    }

    [Fact]
    public void Grid_queries_match_a_scan_of_every_collider_also_after_moves()
    {
        var w = new World(new GameRandom(7));
        // A fixed seed repeats the same places, sizes and queries on every run.
        var rnd = new Random(3);
        var all = new List<Collider2D>();
        for (int i = 0; i < 3000; i++)
        {
            var at = new Vector2(rnd.NextSingle() * 200, rnd.NextSingle() * 150);
            // Circles have a radius of 0.2 to 1.2 and boxes are up to 3.3 wide, so shapes of quite
            // different sizes share the area.
            all.Add(i % 2 == 0 ? Circle(w, "c" + i, at, 0.2f + rnd.NextSingle()) : Box(w, "b" + i, at, new Vector2(0.3f + rnd.NextSingle() * 3, 0.3f + rnd.NextSingle())));
        }
        var p = Physics2D.Get(w);
        for (int round = 0; round < 3; round++)
        {
            for (int q = 0; q < 200; q++)
            {
                var at = new Vector2(rnd.NextSingle() * 200, rnd.NextSingle() * 150);
                float r = rnd.NextSingle() * 6;
                // The slow but plain answer: a collider is hit when its closest point lies within
                // r. The list is in creation order, so the comparison checks the order of the
                // results too.
                var expected = all.Where(c => c.isActiveAndEnabled && Vector2.Distance(c.ClosestPoint(at), at) <= r).Select(c => c.name);
                Assert.Equal(expected, Names(p.OverlapCircleAll(at, r)));
            }
            // move a third of them far (a teleport), then refresh as the frame loop does
            foreach (var c in all.Where((_, i) => i % 3 == round))
                c.transform.position = new Vector2(rnd.NextSingle() * 200, rnd.NextSingle() * 150);
            // Round r moves the colliders whose index leaves remainder r by 3, so the later rounds
            // query a mix of moved and unmoved ones. Without this step the next queries would not
            // be sure to see the new places.
            w.Step(0.02f);
        }
    }

    [Fact]
    public void Ray_pick_meets_the_plane_and_Creatures_of_counts_each_once()
    {
        var w = new World(new GameRandom(1));
        var monster = Circle(w, "monster", new Vector2(2, 2));
        var creature = monster.gameObject.AddComponent<Creature>();
        Circle(w, "area", new Vector2(2, 2), 3, trigger: true, parent: monster.transform);
        var p = Physics2D.Get(w);

        // The ray starts at z = -10 and runs along z, so it meets the plane z = 0 at (2.2, 2)
        // after 10 units. That is 0.2 from the monster's centre, inside its radius of 0.5, and
        // also inside the larger area.
        var hit = p.GetRayIntersection(new Ray(new Vector3(2.2f, 2, -10), new Vector3(0, 0, 1)));
        Assert.Equal("monster", hit.collider!.name);
        Assert.Equal(10f, hit.distance, 4);
        // A ray that runs parallel to the plane never meets it.
        Assert.False(p.GetRayIntersection(new Ray(new Vector3(2, 2, -10), new Vector3(1, 0, 0))));
        // The plane is 10 away, beyond the limit of 5.
        Assert.False(p.GetRayIntersection(new Ray(new Vector3(2, 2, -10), new Vector3(0, 0, 1)), 5));

        var hits = p.OverlapCircleAll(new Vector2(2, 2), 1);
        Assert.Equal(2, hits.Length);
        // The monster's collider and the area on its child both lead to the same Creature, which
        // must be listed once.
        Assert.Equal(new[] { creature }, Physics2D.CreaturesOf<Creature>(hits));
    }

    /// <summary>
    /// A second type, so that an object's components can change without the answer for Creature
    /// changing.
    /// </summary>
    sealed class Other : Component { }

    [Fact]
    public void Find_in_parent_answers_as_the_plain_lookup_while_components_and_parents_change()
    {
        var w = new World(new GameRandom(1));
        var rng = new Random(11);
        // Only six objects, so the 400 rounds often hit the same one again and build parent chains
        // several levels deep.
        var objects = Enumerable.Range(0, 6).Select(i => w.CreateObject("o" + i)).ToList();
        var colliders = objects.Select(o => o.AddComponent<CircleCollider2D>()).ToList();
        for (int round = 0; round < 400; round++)
        {
            var go = objects[rng.Next(objects.Count)];
            switch (rng.Next(4))
            {
                case 0: go.AddComponent<Creature>(); break;
                case 1: go.AddComponent<Other>(); break;
                case 2:
                    var c = go.GetComponent<Creature>();
                    // The component is only marked here and goes at the end of a frame, so lookups
                    // are also checked while it is waiting to go.
                    if (c != null) w.Destroy(c);
                    break;
                default:
                    var parent = objects[rng.Next(objects.Count)];
                    bool cycle = false;
                    // Walks up from the chosen parent. If go itself is on the way, attaching it
                    // there would close a loop, so it is made a root object instead.
                    for (var t = parent.transform; t != null; t = t.parent) cycle |= t == go.transform;
                    go.transform.SetParent(cycle || rng.Next(3) == 0 ? null : parent.transform);
                    break;
            }
            // Stepping in only about a third of the rounds leaves changes to pile up, so the
            // lookups must be right in the middle of a frame as well as after it.
            if (rng.Next(3) == 0) w.Step(0.02f);
            foreach (var collider in colliders)
            {
                // Same reference, not just an equal answer. Every collider is checked, not only
                // the changed object's, because a change to a parent alters what its children
                // find; an answer kept from an earlier round would show up here.
                Assert.Same(collider.GetComponentInParent<Creature>(), collider.FindInParent<Creature>());
                Assert.Same(collider.GetComponentInParent<Component>(), collider.FindInParent<Component>());
            }
        }
    }

    /// <summary>Bodies pushing through a crowd of solids, in a world with or without triggers and extra colliders on the bodies' own objects.</summary>
    static Vector2[] Crowd(int seed, bool withTriggers)
    {
        var w = new World(new GameRandom(1));
        var rng = new Random(seed);
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < 30; i++)
        {
            // Thirty objects in a square of 6 by 6, so many overlap from the start and push each
            // other.
            var at = new Vector2(rng.NextSingle() * 6, rng.NextSingle() * 6);
            // Both numbers are drawn even when they are not used. Drawing them only in the world
            // with triggers would shift every later random value, and the two worlds would no
            // longer hold the same bodies.
            bool area = rng.Next(2) == 0;
            float areaRadius = 1 + rng.NextSingle() * 2;
            if (withTriggers && area) Circle(w, "area", at + new Vector2(0.3f, 0), r: areaRadius, trigger: true);
            // About one in three becomes a wall without a body; the others get a circle and a
            // body.
            if (rng.Next(3) == 0) { Box(w, "wall", at, new Vector2(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle())); continue; }
            var c = Circle(w, "body", at, r: 0.2f + rng.NextSingle() * 0.3f);
            var body = c.gameObject.AddComponent<Rigidbody2D>();
            // Each part of the velocity lies between -2 and 2.
            body.velocity = new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 4;
            // A trigger on the body's own object, beside its solid circle, must not change how the
            // body is pushed either.
            if (withTriggers) c.gameObject.AddComponent<CircleCollider2D>().isTrigger = true;
            bodies.Add(body);
        }
        for (int i = 0; i < 20; i++) w.Step(0.02f);
        // Positions in creation order, so the two runs can be compared body by body.
        return bodies.Select(b => b.position).ToArray();
    }

    /// <summary>
    /// The positions must be exactly equal, without tolerance, so even a slight push from a trigger
    /// or a changed order of pushes fails the test.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Triggers_never_push_a_body_and_leave_every_push_between_solids_as_it_was(int seed) =>
        Assert.Equal(Crowd(seed, withTriggers: false), Crowd(seed, withTriggers: true));
}

public class Physics2DEventTests
{
    /// <summary>
    /// Notes each event as a word and the other object's name, so a test can compare the whole
    /// sequence at once, extra or missing events included. Solid contacts are noted when they
    /// begin.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> events = new();
        public override void OnTriggerEnter2D(Collider2D other) => events.Add("enter " + other.name);
        public override void OnTriggerStay2D(Collider2D other) => events.Add("stay " + other.name);
        public override void OnTriggerExit2D(Collider2D other) => events.Add("exit " + other.name);
        public override void OnCollisionEnter2D(Collider2D other) => events.Add("hit " + other.name);
    }

    [Fact]
    public void A_body_walking_through_a_trigger_gets_enter_then_stay_each_step_then_exit()
    {
        var w = new World(new GameRandom(1));
        var zone = w.CreateObject("zone");
        zone.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        zone.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var zoneLog = zone.AddComponent<Recorder>();

        // Starts at x = -3 with radius 0.5, so it reaches -2.5 and is clear of the zone, which
        // begins at x = -1.
        var walker = w.CreateObject("walker");
        walker.transform.position = new Vector2(-3, 0);
        var body = walker.AddComponent<Rigidbody2D>();
        body.isKinematic = true;
        walker.AddComponent<CircleCollider2D>().radius = 0.5f;
        var walkerLog = walker.AddComponent<Recorder>();

        w.Step(0.02f);
        Assert.Empty(zoneLog.events);
        // The circle now reaches to -1.2 + 0.5 = -0.7. The three steps that follow give one enter
        // and two stays.
        body.MovePosition(new Vector2(-1.2f, 0)); // overlaps the zone's edge at x = -1
        w.Step(0.02f);
        w.Step(0.02f);
        w.Step(0.02f);
        // Now the circle begins at x = 2.5, past the zone's end at 1. The first step sends the
        // exit, and the second shows that nothing more comes.
        body.MovePosition(new Vector2(3, 0));
        w.Step(0.02f);
        w.Step(0.02f);
        Assert.Equal(new[] { "enter walker", "stay walker", "stay walker", "exit walker" }, zoneLog.events);
        // Both sides are told, though only the walker has a body.
        Assert.Equal(new[] { "enter zone", "stay zone", "stay zone", "exit zone" }, walkerLog.events);
    }

    [Fact]
    public void Destroying_a_trigger_sends_exit_to_the_one_left_and_static_pairs_send_nothing()
    {
        var w = new World(new GameRandom(1));
        var area = w.CreateObject("area");
        var trig = area.AddComponent<CircleCollider2D>();
        trig.isTrigger = true;
        trig.radius = 2;
        var wall = w.CreateObject("wall");
        wall.AddComponent<BoxCollider2D>();
        var wallLog = wall.AddComponent<Recorder>();

        // Area, wall and mob all stay at the default place and overlap from the first step, so the
        // silent pairs are silent by rule and not for lack of contact. Area and wall have no body
        // between them.
        var mob = w.CreateObject("mob");
        mob.AddComponent<Rigidbody2D>().isKinematic = true;
        mob.AddComponent<CircleCollider2D>();
        var log = mob.AddComponent<Recorder>();
        w.Step(0.02f);
        w.Destroy(area);
        // The area is still there during this step, so the mob gets a stay before its exit.
        w.Step(0.02f);
        w.Step(0.02f);
        Assert.Equal(new[] { "enter area", "stay area", "exit area" }, log.events); // destroy lands at the end of the frame
        Assert.Empty(wallLog.events); // a kinematic body against a static wall is no collision
    }

    [Fact]
    public void A_dynamic_body_is_stopped_by_a_wall_and_gets_one_collision_enter()
    {
        var w = new World(new GameRandom(1));
        var wall = w.CreateObject("wall");
        wall.transform.position = new Vector2(2, 0);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(1, 10);   // left face at x = 1.5
        var mover = w.CreateObject("mover");
        var body = mover.AddComponent<Rigidbody2D>();
        // With radius 0.5 against the wall's face at 1.5, the centre can come no farther than x =
        // 1.
        mover.AddComponent<CircleCollider2D>().radius = 0.5f;
        var log = mover.AddComponent<Recorder>();
        for (int i = 0; i < 50; i++)
        {
            // Each target is 0.1 on from where the body really is. It reaches the wall after about
            // 10 of the 50 steps and is pushed into it in the rest, yet the lasting contact must
            // give a single enter.
            body.MovePosition(mover.transform.position + new Vector2(0.1f, 0));
            w.Step(0.02f);
        }
        Assert.Equal(1f, mover.transform.position.X, 3);
        Assert.Equal(new[] { "hit wall" }, log.events);
    }

    [Fact]
    public void A_trigger_filter_silences_only_its_own_side_and_areas_of_one_key_ask_once_per_collider()
    {
        var w = new World(new GameRandom(1));
        var asked = new List<string>();
        // Writes down every question it gets, so the test can count them, and lets only "prey"
        // through.
        Func<Collider2D, bool> filter = other => { asked.Add(other.name); return other.name == "prey"; };
        (GameObject go, Recorder log) Area(string name, float x)
        {
            var go = w.CreateObject(name);
            go.transform.position = new Vector2(x, 0);
            var trig = go.AddComponent<CircleCollider2D>();
            trig.isTrigger = true;
            trig.radius = 2;
            trig.triggerFilter = filter;
            // Both areas carry the same key and the same filter, so an answer got for one of them
            // can serve the other.
            trig.triggerFilterKey = "hunters";
            return (go, go.AddComponent<Recorder>());
        }
        // The areas, at 0 and 0.5 with radius 2, both reach the two walkers at 1 and -1, so every
        // area meets every walker from the first step.
        var (_, areaLog) = Area("area", 0);
        var (_, secondLog) = Area("second", 0.5f);

        // The body is what makes a walker's overlap with an area count, as the areas have none.
        GameObject Walker(string name, float x)
        {
            var go = w.CreateObject(name);
            go.transform.position = new Vector2(x, 0);
            go.AddComponent<Rigidbody2D>().isKinematic = true;
            go.AddComponent<CircleCollider2D>().radius = 0.5f;
            return go;
        }
        var prey = Walker("prey", 1);
        var other = Walker("other", -1);
        var otherLog = other.AddComponent<Recorder>();
        // Five steps give one enter and four stays. The walkers are then sent to 5 and -5, out of
        // reach of both areas, so the sixth step gives the exit.
        for (int i = 0; i < 5; i++) w.Step(0.02f);
        other.GetComponent<Rigidbody2D>()!.MovePosition(new Vector2(-5, 0));
        prey.GetComponent<Rigidbody2D>()!.MovePosition(new Vector2(5, 0));
        w.Step(0.02f);
        var heard = new[] { "enter prey", "stay prey", "stay prey", "stay prey", "stay prey", "exit prey" };
        Assert.Equal(heard, areaLog.events);
        Assert.Equal(heard, secondLog.events);
        // The one the areas do not hear still hears them.
        Assert.Equal(new[] { "area", "second" }, otherLog.events.Where(e => e.StartsWith("enter ")).Select(e => e[6..]).Order());
        Assert.Contains("exit area", otherLog.events);
        // One answer per collider for the key, whichever area asked first, over every step.
        Assert.Equal(asked.Distinct().Order(), asked.Order());
        // An empty list would pass the check above, so both walkers must also have been asked
        // about.
        Assert.Contains("other", asked);
        Assert.Contains("prey", asked);
    }

    [Fact]
    public void A_handler_added_or_removed_while_a_pair_stays_is_called_from_the_next_step_on_or_no_more()
    {
        var w = new World(new GameRandom(1));
        var zone = w.CreateObject("zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        var walker = w.CreateObject("walker");
        walker.AddComponent<Rigidbody2D>().isKinematic = true;
        walker.AddComponent<CircleCollider2D>();
        var walkerLog = walker.AddComponent<Recorder>();
        // The pair enters here, before the zone has any handler, so only the walker hears it.
        w.Step(0.02f);
        // Added after the enter, it hears stay in the next step and gets no enter of its own for a
        // pair that already exists.
        var late = zone.AddComponent<Recorder>();
        w.Step(0.02f);
        // Marked for removal before the third step, it still hears that one but not the fourth.
        // The walker's handler goes on without a break.
        w.Destroy(late);
        w.Step(0.02f);
        w.Step(0.02f);
        Assert.Equal(new[] { "stay walker", "stay walker" }, late.events);   // the destroy lands at the end of its frame
        Assert.Equal(new[] { "enter zone", "stay zone", "stay zone", "stay zone" }, walkerLog.events);
    }

    /// <summary>
    /// Overrides a handler with an empty body, unlike a component that does not override it at all.
    /// </summary>
    sealed class EmptyHandlers : Component
    {
        public override void OnTriggerEnter2D(Collider2D other) { }
    }

    [Fact]
    public void A_handler_that_does_nothing_is_not_called_and_one_that_does_still_is()
    {
        var w = new World(new GameRandom(1));
        var zone = w.CreateObject("zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        // Sits on the same object as the Recorder, so the test shows that an empty handler does
        // not keep the event from the others beside it.
        zone.AddComponent<EmptyHandlers>();
        var log = zone.AddComponent<Recorder>();
        var walker = w.CreateObject("walker");
        walker.AddComponent<Rigidbody2D>().isKinematic = true;
        walker.AddComponent<CircleCollider2D>();
        walker.AddComponent<EmptyHandlers>();
        w.Step(0.02f);
        Assert.Equal(new[] { "enter walker" }, log.events);
    }
}
