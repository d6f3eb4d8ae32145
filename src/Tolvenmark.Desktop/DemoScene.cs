/*
 * Builds a small playable scene and supplies the components that move it each frame.
 * DemoScene.Build loads the map and layout from one folder, sets up the camera and music, then
 * places characters, creatures, a damage number, effects and a projectile, and returns the hero
 * for the camera and caller. From then on control lies with the components: DemoCreature.Update
 * turns a patrol or an outside velocity into position, facing and state, and passes these to an
 * Animator by parameter name. CreatureController declares those same names, so the two must change
 * together. Layered characters run one Animator on the head, and the other layers take that
 * renderer as their source.
 */
namespace Tolvenmark.Desktop;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Tilemaps;
using Tolvenmark.Game.Client.Presentation;
using Tolvenmark.Game.World.Loading;

/// <summary>A creature stand-in for the demo: walks a patrol (or by keys), faces where it goes, drives its animator.</summary>
sealed class DemoCreature : Component, ICreatureView
{
    /// <summary>
    /// Recomputed from velocity on each Update, except "DEAD", which holds until other code assigns
    /// a different value.
    /// </summary>
    public string state { get; set; } = "IDLE";
    public Vector2 lookDirection { get; set; } = new(0, -1);
    public Vector2 velocity { get; set; }
    /// <summary>
    /// Waypoints in world coordinates, walked in a loop. When empty, Update leaves velocity as
    /// other code set it, which is how a creature can be steered from outside. The index next
    /// carries over between frames, so a replacement array has to be long enough for it.
    /// </summary>
    public Vector2[] patrol { get; set; } = [];
    public float speed { get; set; } = 1.5f;
    /// <summary>
    /// Seconds between attack triggers; zero or less turns them off.
    /// </summary>
    public float attackEvery { get; set; }
    public Animator? animator { get; set; }
    int next;
    /// <summary>
    /// Starts at zero, so an attacking creature fires its first trigger on its first idle Update.
    /// </summary>
    double nextAttack;

    /// <summary>
    /// The order matters: velocity is settled first, then position, facing and state are derived
    /// from it, and the animator gets the finished values last.
    /// </summary>
    public override void Update()
    {
        if (patrol.Length > 0 && state != "DEAD")
        {
            var to = patrol[next] - transform.position;
            // Inside 0.05 units the waypoint counts as reached: the index moves on and velocity is
            // zero for this frame, so the creature is "IDLE" for one Update before it sets off
            // again. The zero branch below also keeps Normalize away from a zero-length vector,
            // which would give NaN. A patrol of one point wraps to itself, (0 + 1) % 1 = 0, and
            // the creature stays there.
            if (to.Length() < 0.05f) next = (next + 1) % patrol.Length;
            velocity = to.Length() < 0.05f ? Vector2.Zero : Vector2.Normalize(to) * speed;
        }
        // The patrol block is skipped for the dead, so a velocity left from an earlier frame has
        // to be cleared here, before it moves the body.
        if (state == "DEAD") velocity = Vector2.Zero;
        transform.position += velocity * world.Time.deltaTime;
        // Snaps the facing to one of four directions by the larger axis: (0.6, -0.8) gives (0,
        // -1). Equal sizes go to the vertical. Standing still keeps the last facing, so an idle
        // creature doesn't turn.
        if (velocity != Vector2.Zero)
            lookDirection = MathF.Abs(velocity.X) > MathF.Abs(velocity.Y) ? new Vector2(MathF.Sign(velocity.X), 0) : new Vector2(0, MathF.Sign(velocity.Y));
        if (state != "DEAD") state = velocity == Vector2.Zero ? "IDLE" : "MOVING";
        if (animator != null)
        {
            animator.SetBool("MOVING", state == "MOVING");
            animator.SetBool("DEAD", state == "DEAD");
            animator.SetFloat("LookX", lookDirection.X);
            animator.SetFloat("LookY", lookDirection.Y);
            // Waits for "IDLE" because the controller enters attack from idle alone. The timer
            // isn't pushed back while walking, so an attack that came due on the way fires on the
            // first idle frame. An attack leaves state untouched.
            if (attackEvery > 0 && world.Time.time >= nextAttack && state == "IDLE")
            {
                nextAttack = world.Time.time + attackEvery;
                animator.SetTrigger("ATTACK");
            }
        }
    }
}

/// <summary>Moves an object at a constant velocity and loops it back (the demo's projectile).</summary>
sealed class DemoMover : Component
{
    public Vector2 from, to;
    /// <summary>
    /// Duration of one flight, and the divisor in Update, so it must not be zero.
    /// </summary>
    public float seconds = 1.5f;
    double started;
    public override void Start() => started = world.Time.time;
    public override void Update()
    {
        // Progress from 0 up to 1 within the current flight. The remainder is taken before the
        // division: after 3.75 seconds at 1.5 per flight, 0.75 / 1.5 = 0.5.
        float t = (float)((world.Time.time - started) % seconds / seconds);
        var p = Vector2.Lerp(from, to, t);
        // Bends the straight path into an arc that is 0.8 units high halfway and meets both end
        // points.
        p.Y += MathF.Sin(t * MathF.PI) * 0.8f;
        // Drops the trail during the first 2% of a flight (0.03 seconds at the default), so that
        // it doesn't stretch from the end of one flight back to the start of the next.
        if (t < 0.02f) GetComponent<TrailRenderer>()?.Clear();
        transform.position = p;
    }
}

/// <summary>Rises a floating number while it fades.</summary>
sealed class DemoRise : Component
{
    public float speed = 0.6f;
    /// <summary>
    /// Has no end of its own; Build pairs it with DestroyAfter to bound the climb.
    /// </summary>
    public override void Update() => transform.position += new Vector2(0, speed * world.Time.deltaTime);
}

/// <summary>A plays-once effect animation that removes itself.</summary>
sealed class DemoEffect : Component
{
    public AnimationClip? clip;
    public SpriteLibrary? library;
    public string folder = "Effects";
    public bool loop;
    double started;
    public override void Start() => started = world.Time.time;
    public override void Update()
    {
        // Both are assigned after AddComponent, and a clip lookup may yield null. Until both are
        // set, the renderer keeps the sprite it has.
        if (clip == null || library == null) return;
        float t = (float)(world.Time.time - started);
        // Without loop, t keeps growing past the clip's length and FrameAt is given that larger
        // time.
        if (loop) t %= clip.length;
        // The clip supplies a frame name, and the folder completes the key for the library. A
        // SpriteRenderer must sit on the same object.
        GetComponent<SpriteRenderer>()!.sprite = library.Get(folder + "/" + clip.FrameAt(t));
    }
}

/// <summary>
/// The demo: the world map with players in layered equipment on the town plaza, the town's
/// non-player characters where the layout puts them, a few monsters, name plates, a floating
/// damage number and some effects.
/// </summary>
static class DemoScene
{
    /// <summary>
    /// Runs parallel to DirectionVectors: index 0 is "down" and (0, -1). CreatureController pairs
    /// them by index, so reorder both or neither.
    /// </summary>
    public static readonly string[] DirectionNames = ["down", "up", "left", "right"];
    static readonly Vector2[] DirectionVectors = [new(0, -1), new(0, 1), new(-1, 0), new(1, 0)];

    /// <summary>Builds the demo into the world and returns the player the camera follows.</summary>
    public static DemoCreature Build(World world, SpriteLibrary lib, AudioLibrary audio, string sceneFolder)
    {
        var map = world.CreateObject("Tilemap").AddComponent<Tilemap>();
        map.LoadFile(Path.Combine(sceneFolder, "world.tilemap.json"));
        var camObject = world.CreateObject("Main Camera");
        camObject.tag = Camera.MainCameraTag;
        var camera = camObject.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.08f, 0.07f, 0.11f);
        var density = camObject.AddComponent<PixelDensityCamera>();
        var follow = camObject.AddComponent<CameraMMO2D>();
        // The follow component needs the density component of the same camera, so that one is
        // added first.
        follow.pixelDensity = density;
        var music = camObject.AddComponent<CameraAudio>();
        music.MusicAudioSource1 = camObject.AddComponent<AudioSource>();
        music.MusicAudioSource2 = camObject.AddComponent<AudioSource>();
        music.EffectsAudioSource = camObject.AddComponent<AudioSource>();
        music.AudioStart = audio.Get("Music/field"); music.AudioTown = audio.Get("Music/town");
        music.AudioBeach = audio.Get("Music/beach"); music.AudioCave = audio.Get("Music/cave");
        music.AudioPVP = audio.Get("Music/pvp"); music.AudioBoss = audio.Get("Music/boss");

        var layout = WorldLayout.Load(Path.Combine(sceneFolder, "world.layout.json"));
        // The player stands on the plaza between the fountain and the houses; the ranger waits at the start point.
        var hero = Character(world, lib, "Aria", new Vector2(-6.5f, -4.2f), "tone2", "#00CFFF", "sword");
        // The target can be set only now that the hero exists; the next line moves the camera
        // there too, so the view starts on the hero.
        follow.target = hero.transform;
        camObject.transform.position = hero.transform.position;
        // The callback returns the same town flags wherever the hero walks, so the zone the music
        // sees doesn't change.
        music.localPlayer = () => DemoZones.Town;
        // Takes the first layout entry with this class name; later duplicates are ignored, and the
        // fallback is used if none matches.
        Vector2 Start(string className, Vector2 fallback) => layout.startPositions.FirstOrDefault(p => p.className == className)?.position ?? fallback;

        Character(world, lib, "Borin", Start("Ranger", new Vector2(-6.5f, -0.5f)), "tone6", "#FF4749", "bow").lookDirection = new Vector2(1, 0);
        var healer = Character(world, lib, "Selka", new Vector2(-4.6f, -6.9f), "tone4", "#76FF5B", "medic");
        healer.lookDirection = new Vector2(-1, 0);
        // The first waypoint equals the spawn point, so the first Update finds it reached and
        // moves on to the second. The wolf and the bat below start the same way.
        Character(world, lib, "Quill", new Vector2(-2.0f, -6.0f), "tone1", "#D767FF", "mortar").patrol = [new(-2.0f, -6.0f), new(-2.6f, -4.6f)];

        foreach (var npc in layout.npcs)
        {
            // Measures from the world origin, not from the hero, and leaves out characters more
            // than 40 units away.
            if (npc.position.Length() > 40) continue;
            // The questgiver sheet stands in when the template doesn't exist or names no usable
            // body sprite.
            string folder = TemplateSheet(Path.Combine(sceneFolder, "..", "..", "Templates", "Npcs", npc.template + ".json")) ?? "Npcs/questgiver";
            Creature(world, lib, folder, npc.template, npc.position, new Color(1f, 0.85f, 0.3f));
        }
        // Kept in a variable because the damage number, the hit effect and the fireball's target
        // are placed from its position. With no patrol it stays idle, so it keeps this facing and
        // can attack every 1.2 seconds.
        var slime = Creature(world, lib, "Monsters/slime", "Slime", new Vector2(-3.0f, -3.4f), new Color(1f, 0.45f, 0.35f));
        slime.lookDirection = new Vector2(-1, 0);
        slime.attackEvery = 1.2f;
        Creature(world, lib, "Monsters/wolf", "Wolf", new Vector2(-4.2f, -1.6f), new Color(1f, 0.45f, 0.35f)).patrol = [new(-4.2f, -1.6f), new(-3.0f, -1.2f)];
        Creature(world, lib, "Monsters/bat", "Bat", new Vector2(-10.5f, -2.4f), new Color(1f, 0.45f, 0.35f)).patrol = [new(-10.5f, -2.4f), new(-9.5f, -1.8f)];
        // An empty name gives no name plate, and the object is named after its folder.
        Creature(world, lib, "Pets/fox", "", new Vector2(-7.7f, -4.9f), Color.white);

        // Floating damage number over the slime, fading after a second.
        var number = world.CreateObject("damage");
        // The position is read once and the number isn't parented, so it wouldn't follow a slime
        // that moved. The effects and the particles are placed the same way.
        number.transform.position = slime.transform.position + new Vector2(0, 1.2f);
        var dmg = number.AddComponent<WorldText>();
        dmg.text = "-27"; dmg.color = new Color(1f, 0.85f, 0.2f); dmg.fontSize = 60; dmg.characterSize = 0.1f; dmg.bold = true;
        dmg.anchor = TextAnchor.MiddleCenter;
        var fade = number.AddComponent<WorldTextFadeAlpha>();
        fade.text = dmg; fade.delay = 1f; fade.duration = 1f;
        number.AddComponent<DemoRise>();
        // Delay and duration add up to 2 seconds, so the fade can finish before the object goes at
        // 2.5. By then DemoRise has lifted it 0.6 * 2.5 = 1.5 units.
        number.AddComponent<DestroyAfter>().time = 2.5f;

        Effect(world, lib, "hit", slime.transform.position + new Vector2(-0.1f, 0.45f), true);
        Effect(world, lib, "heal", healer.transform.position + new Vector2(0, 0.6f), true);
        Effect(world, lib, "buff", hero.transform.position + new Vector2(0, 0.05f), true, SortingLayers.BehindEntities);

        var sparkles = world.CreateObject("heal particles");
        sparkles.transform.position = healer.transform.position + new Vector2(0, 0.5f);
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.sprite = lib.Get("Effects/particle"); ps.startColor = new Color(0.5f, 1f, 0.65f); ps.endColor = new Color(0.5f, 1f, 0.65f, 0);
        ps.emissionRate = 14; ps.lifetime = 0.9f; ps.startSpeed = 0.4f; ps.gravity = new Vector2(0, 0.8f); ps.radius = 0.4f; ps.startSize = 0.18f;

        var fireball = world.CreateObject("fireball");
        var fr = fireball.AddComponent<SpriteRenderer>();
        // Shown until DemoEffect.Update puts a clip frame in its place, and kept if the fireball
        // clip isn't found.
        fr.sprite = lib.Get("Effects/projectile_fireball_0"); fr.sortingLayerName = SortingLayers.Effects;
        var trail = fireball.AddComponent<TrailRenderer>();
        trail.startColor = new Color(1f, 0.6f, 0.15f, 0.9f); trail.endColor = new Color(1f, 0.2f, 0.1f, 0); trail.startWidth = 0.3f; trail.time = 0.35f;
        var mover = fireball.AddComponent<DemoMover>();
        // The end point is fixed at build time: (-3.0, -3.4) plus the offset is (-3.2, -3.1).
        mover.from = new Vector2(-5.8f, 0.1f); mover.to = slime.transform.position + new Vector2(-0.2f, 0.3f);
        var flame = fireball.AddComponent<DemoEffect>();
        flame.clip = lib.GetClip("Effects/fireball"); flame.library = lib; flame.loop = true;
        return hero;
    }

    static class DemoZones
    {
        /// <summary>
        /// One shared instance; the flags not named here stay false.
        /// </summary>
        public static readonly IZoneFlags Town = new Flags { inSafeZone = true };
        sealed class Flags : IZoneFlags
        {
            public bool inSafeZone { get; init; }
            public bool inBossZone { get; init; }
            public bool inPVPZone { get; init; }
            public bool inBeachZone { get; init; }
            public bool inCaveZone { get; init; }
        }
    }

    static void Effect(World world, SpriteLibrary lib, string clip, Vector2 at, bool loop, string layer = SortingLayers.Effects)
    {
        var go = world.CreateObject("effect " + clip);
        go.transform.position = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.sortingLayerName = layer;
        var effect = go.AddComponent<DemoEffect>();
        effect.clip = lib.GetClip("Effects/" + clip); effect.library = lib; effect.loop = loop;
    }

    /// <summary>The usual controller of a creature: idle, walk, attack (trigger) and death, each facing four ways.</summary>
    public static AnimatorController CreatureController(SpriteLibrary lib, string folder)
    {
        // These names must match the ones DemoCreature.Update sets. LookY starts at -1 to agree
        // with the initial lookDirection of (0, -1), so a creature faces down before its first
        // Update.
        var c = new AnimatorController()
            .AddParameter("MOVING", AnimatorParameterType.Bool)
            .AddParameter("DEAD", AnimatorParameterType.Bool)
            .AddParameter("ATTACK", AnimatorParameterType.Trigger)
            .AddParameter("LookX", AnimatorParameterType.Float)
            .AddParameter("LookY", AnimatorParameterType.Float, -1);
        foreach (var anim in new[] { "idle", "walk", "attack", "death" })
        {
            var state = c.AddState(new AnimatorState(anim) { directionX = "LookX", directionY = "LookY" });
            // Clip keys look like "Monsters/slime/idle_down", which is tied to (0, -1). A
            // direction whose clip isn't in the library is skipped, so a sheet need not hold all
            // sixteen.
            for (int d = 0; d < 4; d++)
                if (lib.GetClip(folder + "/" + anim + "_" + DirectionNames[d]) is { } clip) state.AddDirection(DirectionVectors[d], clip);
        }
        // No source state is named, since a creature can die while idle, walking or attacking.
        c.AddTransition(new AnimatorTransition(null, "death", new AnimatorCondition("DEAD", AnimatorConditionMode.If)));
        c.AddTransition(new AnimatorTransition("death", "idle", new AnimatorCondition("DEAD", AnimatorConditionMode.IfNot)));
        c.AddTransition(new AnimatorTransition("idle", "attack", new AnimatorCondition("ATTACK", AnimatorConditionMode.If)));
        c.AddTransition(new AnimatorTransition("idle", "walk", new AnimatorCondition("MOVING", AnimatorConditionMode.If)));
        c.AddTransition(new AnimatorTransition("walk", "idle", new AnimatorCondition("MOVING", AnimatorConditionMode.IfNot)));
        // Carries no condition, just an exit time, so an attack ends by itself and returns to
        // idle, from where walking can start.
        c.AddTransition(new AnimatorTransition("attack", "idle") { hasExitTime = true });
        return c;
    }

    /// <summary>
    /// Builds a layered figure whose head renderer is the one the Animator writes to. Chest, hands,
    /// shield and weapon each have their own sheet and take the head as their source, so the head
    /// must be created before them.
    /// </summary>
    static DemoCreature Character(World world, SpriteLibrary lib, string name, Vector2 at, string skin, string armour, string weapon)
    {
        var root = world.CreateObject(name);
        root.transform.position = at;
        root.layer = Layers.Player;
        var creature = root.AddComponent<DemoCreature>();
        Shadow(world, lib, root, 1f);
        var head = Layer(world, root, "Head");
        var animator = head.gameObject.AddComponent<Animator>();
        animator.controller = CreatureController(lib, "Character/Common/" + skin);
        animator.sprites = lib.LoadAll("Character/Common/" + skin);
        animator.target = head;
        creature.animator = animator;
        // Takes an HTML colour such as "#00CFFF" and tints the chest and hands with it; shield and
        // weapon get white and keep their own colours.
        Color.TryParseHtmlString(armour, out var tint);
        var chest = Follow(world, root, "Chest", head, lib.LoadAll("Character/Armor/default"), tint);
        var hands = Follow(world, root, "Hands", head, lib.LoadAll("Character/Hands/default/" + weapon), tint);
        // A shield goes with the sword alone; for other weapons the sorter receives null.
        var shield = weapon == "sword" ? Follow(world, root, "Shield", head, lib.LoadAll("Character/Shield/default"), Color.white) : null;
        var arms = Follow(world, root, "Weapon", head, lib.LoadAll("Character/Weapon/" + weapon), Color.white);
        var sort = root.AddComponent<SortByDepth>();
        sort.rendererHead = head; sort.rendererBody = chest; sort.rendererArm = hands; sort.rendererShield = shield; sort.rendererWeapon = arms;
        NamePlate(world, root, name, Color.white, 1.55f);
        return creature;
    }

    /// <summary>The sheet that an object template's body draws from (the folder of its sprite), none without one.</summary>
    static string? TemplateSheet(string file)
    {
        if (!File.Exists(file)) return null;
        // Templates may contain comments, which the parser rejects by default. Malformed JSON
        // still throws.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        if (!doc.RootElement.TryGetProperty("children", out var children)) return null;
        foreach (var child in children.EnumerateArray())
        {
            if (!child.TryGetProperty("name", out var name) || name.GetString() != CreaturePresentation.BodyLayer || !child.TryGetProperty("components", out var components)) continue;
            // The first component with a sprite path inside a folder wins: "Npcs/guard/idle_0"
            // would give "Npcs/guard". A path with no slash, or with its last slash at the very
            // start, has no folder and is passed over.
            foreach (var c in components.EnumerateArray())
                if (c.TryGetProperty("fields", out var fields) && fields.TryGetProperty("sprite", out var sprite) && sprite.GetString() is { } path && path.LastIndexOf('/') is > 0 and var slash)
                    return path[..slash];
        }
        return null;
    }

    /// <summary>
    /// The single-sheet counterpart of Character: one Body renderer, with shadow and name plate
    /// sized from its sprite.
    /// </summary>
    static DemoCreature Creature(World world, SpriteLibrary lib, string folder, string name, Vector2 at, Color nameColor)
    {
        var root = world.CreateObject(name.Length > 0 ? name : folder);
        root.transform.position = at;
        var creature = root.AddComponent<DemoCreature>();
        var body = Layer(world, root, "Body");
        var animator = body.gameObject.AddComponent<Animator>();
        animator.controller = CreatureController(lib, folder);
        animator.sprites = lib.LoadAll(folder);
        animator.target = body;
        // Applies the first frame now, because the lines below read body.sprite for its size.
        // Controller, sprites and target must be set before this; with no sprite the size counts
        // as 1.
        animator.Advance(0);
        creature.animator = animator;
        float height = body.sprite?.size.Y ?? 1f;
        // The shadow is 0.7 of the body's width but at least 0.8: a width of 2 gives 1.4, a width
        // of 1 gives 0.8.
        Shadow(world, lib, root, MathF.Max(0.8f, (body.sprite?.size.X ?? 1) * 0.7f));
        root.AddComponent<SortByDepth>().rendererBody = body;
        if (name.Length > 0) NamePlate(world, root, name, nameColor, height * 0.95f + 0.25f);
        return creature;
    }

    static void Shadow(World world, SpriteLibrary lib, GameObject root, float width)
    {
        var s = Layer(world, root, "Shadow");
        s.sprite = lib.Get("Objects/shadow");
        s.sortingLayerName = SortingLayers.BehindEntities;
        s.transform.localScale = new Vector2(width, width);
    }

    static SpriteRenderer Layer(World world, GameObject root, string name) =>
        world.CreateObject(name, root.transform).AddComponent<SpriteRenderer>();

    /// <summary>
    /// Adds a layer that copies the motion of the body renderer with frames from its own sheet, so
    /// it needs no Animator.
    /// </summary>
    static SpriteRenderer Follow(World world, GameObject root, string name, SpriteRenderer body, List<Sprite> frames, Color tint)
    {
        var r = Layer(world, root, name);
        r.color = tint;
        var sub = r.gameObject.AddComponent<SubAnimation>();
        sub.sourceAnimation = body; sub.renderer = r; sub.spritesToAnimate = frames;
        return r;
    }

    static void NamePlate(World world, GameObject root, string text, Color color, float height)
    {
        var plate = world.CreateObject("NamePlate", root.transform);
        // Relative to the root, so the plate moves with its owner; the lower-centre anchor makes
        // the text grow upwards from this height.
        plate.transform.localPosition = new Vector2(0, height);
        var t = plate.AddComponent<WorldText>();
        t.text = text; t.color = color; t.fontSize = 28; t.characterSize = 0.1f;
        t.anchor = TextAnchor.LowerCenter;
    }
}
