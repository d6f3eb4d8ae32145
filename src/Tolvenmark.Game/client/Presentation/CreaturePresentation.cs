namespace Tolvenmark.Game.Client.Presentation;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// The look of a creature on a client: a shadow, sprite layers animated from its sheet, depth
/// sorting and a name plate. Players get the five layers of their appearance (body in the skin
/// tone, armour, hands, shield, weapon), which the player itself fills; monsters, non-player
/// characters, pets and mounts animate the body their object template draws, from that sprite's
/// sheet. Every client adds this to the creatures it holds.
/// </summary>
public sealed class CreaturePresentation : Component, ICreatureView
{
    public const string HeadLayer = "Head", ChestLayer = "Chest", HandsLayer = "Hands", ShieldLayer = "Shield", WeaponLayer = "Weapon", BodyLayer = "Body";

    static readonly Color MonsterNameColor = new(1f, 0.45f, 0.35f);
    static readonly Color NpcNameColor = new(1f, 0.85f, 0.3f);

    public Entity? entity { get; private set; }
    public SpriteRenderer? body { get; private set; }
    public WorldText? namePlate { get; private set; }

    string lastSkin = "", lastArmor = "", lastWeapon = "";
    long lastEquipment = long.MinValue;

    public string state => entity?.state ?? "IDLE";
    public Vector2 lookDirection => entity?.lookDirection ?? new Vector2(0, -1);

    /// <summary>Adds the look to a creature once; false when it has one or no sprites are loaded.</summary>
    public static bool Attach(Entity entity)
    {
        if (entity.GetComponent<CreaturePresentation>() != null) return false;
        var library = entity.world.GetService<SpriteLibrary>();
        if (library == null) return false;
        var p = entity.gameObject.AddComponent<CreaturePresentation>();
        p.Build(entity, library);
        return true;
    }

    void Build(Entity e, SpriteLibrary library)
    {
        entity = e;
        // The nearest-target key looks for this tag; monster templates without one still count.
        if (e.kind == CreatureKind.Monster && e.gameObject.tag is "" or "Untagged") e.gameObject.tag = "Monster";
        if (e is PlayerComponent player) BuildPlayer(player, library);
        else BuildCreature(e, library);
    }

    void BuildPlayer(PlayerComponent player, SpriteLibrary library)
    {
        // A player object without a body (the built-in class stand-ins) gets the class templates' box,
        // so that it can be clicked and measured against.
        if (player.collider == null && player.GetComponent<Collider2D>() == null)
        {
            var box = player.gameObject.AddComponent<BoxCollider2D>();
            box.size = new Vector2(0.8f, 1.0f);
            player.collider = box;
        }
        Shadow(library, 1f);
        var head = Layer(HeadLayer);
        body = head;
        var animator = head.gameObject.AddComponent<Animator>();
        animator.controller = CreatureAnimations.Controller(library, "Character/Common/tone1");
        animator.sprites = library.LoadAll("Character/Common/tone2");
        animator.target = head;
        player.animator = animator;
        var chest = Follow(ChestLayer, head);
        var hands = Follow(HandsLayer, head);
        var shield = Follow(ShieldLayer, head);
        var weapon = Follow(WeaponLayer, head);
        var sort = gameObject.AddComponent<SortByDepth>();
        sort.rendererHead = head; sort.rendererBody = chest; sort.rendererArm = hands; sort.rendererShield = shield; sort.rendererWeapon = weapon;
        // The appearance code finds the layers by the slots' locations.
        SetLocation(player, 3, HeadLayer);
        SetLocation(player, 4, ChestLayer);
        SetLocation(player, 1, HandsLayer);
        SetLocation(player, 6, ShieldLayer);
        SetLocation(player, 0, WeaponLayer);
        namePlate = player.nameOverlay ?? NamePlate(Color.white, 1.55f);
        player.nameOverlay = namePlate;
        RefreshPlayer(player, force: true);
        animator.Advance(0);
    }

    static void SetLocation(PlayerComponent player, int slot, string layer)
    {
        if (slot < player.equipmentInfo.Length && player.equipmentInfo[slot].location.Length == 0) player.equipmentInfo[slot].location = layer;
    }

    void BuildCreature(Entity e, SpriteLibrary library)
    {
        // The template's body names the sheet by its sprite (and may tint it); a creature made without one gets its kind's.
        var layer = TemplateBody(e) ?? Layer(BodyLayer);
        string folder = layer.sprite?.folder is { Length: > 0 } sheet ? sheet : DefaultSheet(e.kind);
        body = layer;
        var animator = layer.gameObject.AddComponent<Animator>();
        animator.controller = CreatureAnimations.Controller(library, folder);
        animator.sprites = library.LoadAll(folder);
        animator.target = layer;
        animator.Advance(0);
        e.animator ??= animator;
        float height = layer.sprite?.size.Y ?? 1f;
        Shadow(library, MathF.Max(0.8f, (layer.sprite?.size.X ?? 1) * 0.7f));
        gameObject.AddComponent<SortByDepth>().rendererBody = layer;
        namePlate = e.nameOverlay ?? NamePlate(e.kind == CreatureKind.Npc ? NpcNameColor : MonsterNameColor, height * 0.95f + 0.25f);
        e.nameOverlay = namePlate;
    }

    static SpriteRenderer? TemplateBody(Entity e) => e.transform.Find(BodyLayer)?.gameObject.GetComponent<SpriteRenderer>();

    /// <summary>The sheet of a creature whose object has no body of its own (one made in code).</summary>
    public static string DefaultSheet(CreatureKind kind) => kind switch
    {
        CreatureKind.Monster => "Monsters/slime",
        CreatureKind.Npc => "Npcs/questgiver",
        CreatureKind.Mount => "Mounts/horse",
        _ => "Pets/fox",
    };

    public override void LateUpdate()
    {
        if (entity == null || !entity.isAlive) return;
        // A preview's creature never ticks, so its plate is written here.
        if (!entity.enabled && namePlate != null) namePlate.text = entity.name;
        if (entity is PlayerComponent player) RefreshPlayer(player, force: false);
    }

    /// <summary>Rebuilds the player's layers when its skin, armour colour, weapon or any equipment slot changed.</summary>
    void RefreshPlayer(PlayerComponent player, bool force)
    {
        string weapon = player.GetWeaponType();
        long equipment = EquipmentSignature(player);
        if (!force && player.skincolor == lastSkin && player.armorcolor == lastArmor && weapon == lastWeapon && equipment == lastEquipment) return;
        lastSkin = player.skincolor; lastArmor = player.armorcolor; lastWeapon = weapon; lastEquipment = equipment;
        for (int i = 0; i < player.equipment.Count; i++) player.RefreshLocation(i);
        player.RefreshSkin(player.skincolor, player.armorcolor, weapon);
    }

    /// <summary>What each equipment slot holds, folded into one number: it changes when any slot's item or amount does.</summary>
    static long EquipmentSignature(PlayerComponent player)
    {
        long h = player.equipment.Count;
        foreach (var slot in player.equipment)
            h = h * 1_000_003 + ((long)slot.item.hash << 8) + (slot.amount > 0 ? 1 : 0);
        return h;
    }

    SpriteRenderer Layer(string name) => world.CreateObject(name, transform).AddComponent<SpriteRenderer>();

    SpriteRenderer Follow(string name, SpriteRenderer source)
    {
        var r = Layer(name);
        var sub = r.gameObject.AddComponent<SubAnimation>();
        sub.sourceAnimation = source;
        sub.renderer = r;
        sub.spritesToAnimate = [];
        return r;
    }

    void Shadow(SpriteLibrary library, float width)
    {
        var s = Layer("Shadow");
        s.sprite = library.Get("Objects/shadow");
        s.sortingLayerName = SortByDepth.BehindEntitiesLayer;
        s.transform.localScale = new Vector2(width, width);
    }

    WorldText NamePlate(Color color, float height)
    {
        var plate = world.CreateObject("NameOverlay", transform);
        plate.transform.localPosition = new Vector2(0, height);
        var t = plate.AddComponent<WorldText>();
        t.color = color;
        t.fontSize = 28;
        t.characterSize = 0.1f;
        t.anchor = TextAnchor.LowerCenter;
        return t;
    }
}

/// <summary>
/// Gives every creature of a client world its look as soon as it appears (spawned, previewed or
/// placed): creatures report themselves when they wake, and wait here while their object is hidden.
/// </summary>
public sealed class CreaturePresenter : Component
{
    readonly List<Entity> waiting = new();

    public override void Awake()
    {
        world.SetService(this);
        // Creatures placed before the presenter existed.
        foreach (var e in world.FindObjectsOfType<Entity>(includeInactive: true)) waiting.Add(e);
    }

    /// <summary>A creature woke; it gets its look in the next frame in which its object is active.</summary>
    public void Appeared(Entity entity) => waiting.Add(entity);

    public int waitingCount => waiting.Count;

    public override void Update()
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            var e = waiting[i];
            if (!e.isAlive || e.gameObject.isDestroyed) { waiting.RemoveAt(i); continue; }
            // Previews carry a disabled creature: the object being active is what counts.
            if (!e.gameObject.activeInHierarchy) continue;
            CreaturePresentation.Attach(e);
            waiting.RemoveAt(i);
        }
    }
}
