namespace Tolvenmark.Game.Tests.Effects;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Navigation;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Tolvenmark.Net;
using EngineLogEntry = Tolvenmark.Engine.LogEntry;
using EngineWorld = Tolvenmark.Engine.World;

/// <summary>A small creature whose kind the test sets; it records every damage roll it makes.</summary>
public class Fighter : Entity
{
    public CreatureKind creatureKind = CreatureKind.Monster;
    public readonly List<(Entity target, int amount, float stunChance, float stunTime)> dealt = new();

    public override CreatureKind kind => creatureKind;
    public override bool HasCastWeapon() => true;

    public override void DealDamageAt(Entity entity, int amount, float stunChance = 0, float stunTime = 0)
    {
        dealt.Add((entity, amount, stunChance, stunTime));
        base.DealDamageAt(entity, amount, stunChance, stunTime);
    }

    // A player's damage is 0 in the base; the tests give every kind its configured damage.
    public override int damage => _damage.Get(level);

    protected override string UpdateServer() => state;
    protected override void UpdateClient() { }
}

/// <summary>Another class, for the rules that want exactly the caster's class.</summary>
public sealed class OtherFighter : Fighter;

/// <summary>A fighter with an armour colour.</summary>
public sealed class ColoredFighter : Fighter, IArmorColored
{
    public string armorcolor { get; set; } = "#139aef";
}

/// <summary>
/// A server world (and, when asked, one remote client) over an in-process connection on one
/// manual clock, stepped one physics step per frame. Creatures have a 1 x 1 box collider, an
/// effect mount half a unit above them and stand on the layer of their kind.
/// </summary>
public sealed class EffectWorld : IDisposable
{
    public double now;
    public readonly EngineWorld serverWorld;
    public readonly NetworkServer server;
    public readonly EngineWorld? clientWorld;
    public readonly NetworkClient? client;

    public static readonly Vector2 MountOffset = new(0, 0.5f);

    public EffectWorld(int seed = 1, bool withClient = false, NavMesh? mesh = null)
    {
        serverWorld = new EngineWorld(new GameRandom(seed));
        if (mesh != null) NavMeshSystem.Install(serverWorld, mesh);
        server = new NetworkServer(serverWorld, Registry(serverWorld), () => now);
        server.Start();
        if (!withClient) return;
        clientWorld = new EngineWorld(new GameRandom(seed + 1));
        client = new NetworkClient(clientWorld, Registry(clientWorld), () => now);
        client.Connect(server.InProcessTransport());
        Step(2);
        client.Ready();
        Step(2);
    }

    static SpawnRegistry Registry(EngineWorld world)
    {
        var r = new SpawnRegistry();
        r.Register("fighter", () => Creature<Fighter>(world, "fighter"));
        r.Register("other", () => Creature<OtherFighter>(world, "other"));
        r.Register("colored", () => Creature<ColoredFighter>(world, "colored"));
        r.Register("Arrow", () => Projectile<ProjectileSkillEffect>(world, "Arrow"));
        r.Register("Volley Arrow", () => Projectile<ProjectilesSkillEffect>(world, "Volley Arrow"));
        r.Register("Shell", () =>
        {
            var go = Projectile<AreaProjectileSkillEffect>(world, "Shell");
            go.GetComponent<AreaProjectileSkillEffect>()!.effect = "Hit";
            go.AddComponent<TrailRenderer>();
            return go;
        });
        r.Register("Hit", () => Effect<OneTimeTargetSkillEffect>(world, "Hit"));
        r.Register("Marker", () => Effect<BuffSkillEffect>(world, "Marker"));
        return r;
    }

    static GameObject Creature<T>(EngineWorld world, string name) where T : Fighter, new()
    {
        var go = world.CreateObject(name);
        go.AddComponent<NetworkIdentity>();
        var box = go.AddComponent<BoxCollider2D>();
        var mount = world.CreateObject("mount", go.transform);
        mount.transform.localPosition = MountOffset;
        var creature = go.AddComponent<T>();
        creature.collider = box;
        creature._effectMount = mount.transform;
        if (world.GetService<NavMeshSystem>() != null) creature.agent = go.AddComponent<NavMeshAgent2D>();
        return go;
    }

    static GameObject Effect<T>(EngineWorld world, string name) where T : SkillEffect, new()
    {
        var go = world.CreateObject(name);
        go.layer = Layers.IgnoreRaycast;
        go.AddComponent<NetworkIdentity>();
        go.AddComponent<T>();
        return go;
    }

    // A small trigger on a kinematic body, so that trees are noticed.
    static GameObject Projectile<T>(EngineWorld world, string name) where T : FlyingSkillEffect, new()
    {
        var go = Effect<T>(world, name);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var trigger = go.AddComponent<CircleCollider2D>();
        trigger.radius = 0.1f;
        trigger.isTrigger = true;
        return go;
    }

    /// <summary>Spawns a creature at full health and mana; players stand on "Player", the rest on "Monster".</summary>
    public T Spawn<T>(Vector2 at, CreatureKind kind = CreatureKind.Monster, Action<T>? setup = null, string? name = null) where T : Fighter
    {
        string entry = typeof(T) == typeof(OtherFighter) ? "other" : typeof(T) == typeof(ColoredFighter) ? "colored" : "fighter";
        var go = server.registry.Create(entry);
        go.name = name ?? entry;
        go.layer = kind == CreatureKind.Player ? Layers.Player : Layers.Monster;
        go.transform.position = at;
        var c = go.GetComponent<T>()!;
        c.creatureKind = kind;
        c.agent?.Warp(at);
        setup?.Invoke(c);
        c.health = c.healthMax;
        c.mana = c.manaMax;
        server.Spawn(go);
        return c;
    }

    public Fighter Spawn(Vector2 at, CreatureKind kind = CreatureKind.Monster, Action<Fighter>? setup = null, string? name = null) =>
        Spawn<Fighter>(at, kind, setup, name);

    /// <summary>Every spawned effect of the kind on the server, in spawn order.</summary>
    public List<T> Spawned<T>() where T : SkillEffect =>
        server.spawned.Values.OrderBy(i => i.netId).Select(i => i.GetComponent<T>()).OfType<T>().Where(e => e.GetType() == typeof(T)).ToList();

    public T? OnClient<T>(Component serverObject) where T : class =>
        client!.spawned.TryGetValue(serverObject.GetComponent<NetworkIdentity>()!.netId, out var copy) ? copy.GetComponent<T>() : null;

    /// <summary>Advances the clock and steps every world by one physics step per frame.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            now += GameTime.FixedDeltaTime;
            serverWorld.Step(GameTime.FixedDeltaTime);
            clientWorld?.Step(GameTime.FixedDeltaTime);
        }
    }

    public void Dispose()
    {
        client?.Disconnect();
        server.Stop();
    }
}

/// <summary>Skill and item templates made in code, entered once into the process-wide registries.</summary>
public static class EffectTemplates
{
    static readonly object gate = new();

    public static readonly AmmoItem Arrows = Item(new AmmoItem { maxStack = 500, category = "Ammo" }, "Effect Test Arrows");
    public static readonly WeaponItem Bow = Item(new WeaponItem { category = "WeaponBow", weaponType = "Projectile", requiredAmmo = Arrows }, "Effect Test Bow");
    public static readonly WeaponItem Wand = Item(new WeaponItem { category = "WeaponWand", weaponType = "Medic" }, "Effect Test Wand");
    public static readonly ScriptableItem Stone = Item(new ScriptableItem { maxStack = 5 }, "Effect Test Stone");

    public static readonly AreaBuffSkill Roar = Skill(new AreaBuffSkill { castRange = new(5, 0), buffTime = new(30, 0), effect = "Marker" }, "Effect Test Roar");
    public static readonly TargetBuffSkill Shield = Skill(new TargetBuffSkill { buffTime = new(10, 0), effect = "Marker" }, "Effect Test Shield");
    public static readonly AreaHealSkill MassHeal = Skill(new AreaHealSkill { castRange = new(5, 0), effect = "Hit" }, "Effect Test Mass Heal");
    public static readonly TargetProjectileSkill Shoot = Skill(new TargetProjectileSkill { requiresWeapon = true, castRange = new(6, 0), damage = new(40, 0), stunChance = new(0.25f, 0), stunTime = new(2, 0), projectile = "Arrow" }, "Effect Test Shoot");
    public static readonly TargetsProjectileSkill Volley = Skill(new TargetsProjectileSkill { requiresWeapon = true, castRange = new(6, 0), damage = new(10, 0), projectile = "Volley Arrow" }, "Effect Test Volley");
    public static readonly AreaProjectileSkill Mortar = Skill(new AreaProjectileSkill { castRange = new(7, 0), damage = new(6, 0), stunChance = new(0.1f, 0), stunTime = new(1, 0), projectile = "Shell" }, "Effect Test Mortar");

    static T Skill<T>(T skill, string name) where T : ScriptableSkill { skill.SetName(name); return skill; }
    static T Item<T>(T item, string name) where T : ScriptableItem { item.SetName(name); return item; }

    /// <summary>
    /// Enters the templates; call before any record resolves them. The registries are built
    /// lazily by whichever test touches them first, so a registry built concurrently may have
    /// replaced ours: every call puts back what is missing.
    /// </summary>
    public static void Enter()
    {
        lock (gate)
        {
            foreach (var s in new ScriptableSkill[] { Roar, Shield, MassHeal, Shoot, Volley, Mortar })
                if (!ScriptableSkill.dict.TryGetValue(StableHash.Of(s.name), out var known) || known != s)
                    ScriptableSkill.dict[StableHash.Of(s.name)] = s;
            foreach (var i in new ScriptableItem[] { Arrows, Bow, Wand, Stone })
                if (!ScriptableItem.dict.TryGetValue(StableHash.Of(i.name), out var known) || known != i)
                    ScriptableItem.dict[StableHash.Of(i.name)] = i;
        }
    }

    public static ItemSlot Slot(ScriptableItem template, int amount = 1) => new(new Item { hash = StableHash.Of(template.name) }, amount);

    /// <summary>Nine equipment slots: the weapon in 0 and the ammunition in 8.</summary>
    public static void Equip(Entity creature, ScriptableItem? weapon, int arrows = 0)
    {
        creature.equipment.Clear();
        for (int i = 0; i < 9; i++) creature.equipment.Add(default);
        if (weapon != null) creature.equipment[0] = Slot(weapon);
        if (arrows > 0) creature.equipment[8] = Slot(Arrows, arrows);
    }
}

/// <summary>Collects log lines while alive; the hub is process-wide, so tests look for their own text.</summary>
public sealed class LogLines : IDisposable
{
    readonly List<EngineLogEntry> entries = new();
    readonly Action<EngineLogEntry> handler;

    public LogLines()
    {
        handler = e => { lock (entries) entries.Add(e); };
        Log.Subscribe(handler);
    }

    public bool Has(string text)
    {
        lock (entries) return entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose() => Log.Unsubscribe(handler);
}
