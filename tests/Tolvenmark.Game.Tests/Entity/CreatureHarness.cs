namespace Tolvenmark.Game.Tests.Creatures;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Resources;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Tolvenmark.Net;
using EngineWorld = Tolvenmark.Engine.World;
using EngineLogEntry = Tolvenmark.Engine.LogEntry;

/// <summary>A small concrete creature: its kind is set by the test and its state machine knows IDLE, DEAD and CASTING.</summary>
public class TestCreature : Entity
{
    public CreatureKind creatureKind = CreatureKind.Monster;
    public int? defenseOverride;
    public bool castWeapon = true;
    public int serverTicks;
    public int clientTicks;
    public Entity? targetSeenByHandler = null;
    public readonly List<Entity> aggroFrom = new();

    public override CreatureKind kind => creatureKind;
    public override int defense => defenseOverride ?? base.defense;
    public override bool HasCastWeapon() => castWeapon;
    public override void OnAggro(Entity entity) => aggroFrom.Add(entity);

    protected override string UpdateServer()
    {
        serverTicks++;
        targetSeenByHandler = target;
        return state switch
        {
            "IDLE" or "DEAD" or "CASTING" or "STUNNED" => state,
            _ => InvalidState(state),
        };
    }

    protected override void UpdateClient() => clientTicks++;
}

/// <summary>Another class, for the rules that compare the caster's and the target's classes.</summary>
public sealed class OtherCreature : TestCreature;

/// <summary>Counts finished casts on the client copy.</summary>
public sealed class CastListener : Component, ISkillCastFinishedHandler
{
    public readonly List<Skill> finished = new();
    public void OnSkillCastFinished(Skill skill) => finished.Add(skill);
}

/// <summary>
/// A server world (and, when asked, one remote client) over an in-process connection on one
/// manual clock, stepped frame by frame. Creatures are spawned from the registry entries
/// "creature", "other" and "bounty" (box collider of 1 x 1).
/// </summary>
public sealed class CreatureWorld : IDisposable
{
    public double now;
    public readonly EngineWorld serverWorld;
    public readonly NetworkServer server;
    public readonly EngineWorld? clientWorld;
    public readonly NetworkClient? client;

    public CreatureWorld(int seed = 1, bool withClient = false, ObjectTemplate? popup = null)
    {
        serverWorld = new EngineWorld(new GameRandom(seed));
        server = new NetworkServer(serverWorld, Registry(serverWorld, popup), () => now);
        server.Start();
        if (!withClient) return;
        clientWorld = new EngineWorld(new GameRandom(seed + 1));
        client = new NetworkClient(clientWorld, Registry(clientWorld, popup), () => now);
        client.Connect(server.InProcessTransport());
        Step(2);
        client.Ready();
        Step(2);
    }

    static SpawnRegistry Registry(EngineWorld world, ObjectTemplate? popup)
    {
        var registry = new SpawnRegistry();
        registry.Register("creature", () => Make<TestCreature>(world, "creature", popup));
        registry.Register("other", () => Make<OtherCreature>(world, "other", popup));
        registry.Register("bounty", () => Make<BountyCreature>(world, "bounty", popup));
        return registry;
    }

    static GameObject Make<T>(EngineWorld world, string name, ObjectTemplate? popup) where T : TestCreature, new()
    {
        var go = world.CreateObject(name);
        go.AddComponent<NetworkIdentity>();
        var box = go.AddComponent<BoxCollider2D>();
        var creature = go.AddComponent<T>();
        creature.collider = box;
        creature.damagePopupPrefab = popup;
        go.AddComponent<CastListener>();
        return go;
    }

    /// <summary>Spawns a creature at full health (100 by default) and mana.</summary>
    public T Spawn<T>(string name, Vector2 at, CreatureKind kind = CreatureKind.Monster, Action<T>? setup = null) where T : TestCreature
    {
        var go = server.registry.Create(typeof(T) == typeof(OtherCreature) ? "other" : typeof(T) == typeof(BountyCreature) ? "bounty" : "creature");
        go.name = name;
        go.transform.position = at;
        var c = go.GetComponent<T>()!;
        c.creatureKind = kind;
        setup?.Invoke(c);
        c.health = c.healthMax;
        c.mana = c.manaMax;
        server.Spawn(go);
        return c;
    }

    public TestCreature Spawn(string name, Vector2 at = default, CreatureKind kind = CreatureKind.Monster, Action<TestCreature>? setup = null) =>
        Spawn<TestCreature>(name, at, kind, setup);

    /// <summary>The client's copy of a server creature.</summary>
    public TestCreature CopyOf(Entity creature) =>
        client!.spawned[creature.GetComponent<NetworkIdentity>()!.netId].GetComponent<TestCreature>()!;

    /// <summary>Advances the clock and steps every world; seconds is the time of one frame.</summary>
    public void Step(int frames = 1, double seconds = 0.02)
    {
        for (int i = 0; i < frames; i++)
        {
            now += seconds;
            serverWorld.Step((float)seconds);
            clientWorld?.Step((float)seconds);
        }
    }

    public void Dispose()
    {
        client?.Disconnect();
        server.Stop();
    }
}

/// <summary>Skill and item templates made in code, entered once into the process-wide registries.</summary>
public static class TestTemplates
{
    static readonly object gate = new();
    static bool entered;

    public static readonly TargetDamageSkill Strike = Named(new TargetDamageSkill { damage = new LevelBasedInt(5, 0), manaCosts = new LevelBasedInt(10, 1.5f), castTime = new LevelBasedFloat(1, 0), cooldown = new LevelBasedFloat(3, 0), learnDefault = true }, "Test Strike");
    public static readonly TargetBuffSkill Shield = Named(new TargetBuffSkill { buffTime = new LevelBasedFloat(10, 5), bonusHealthMax = new LevelBasedInt(50, 0), learnDefault = true }, "Test Shield");
    public static readonly TargetHealSkill Heal = Named(new TargetHealSkill { canHealOthers = true, castRange = new LevelBasedFloat(5, 0), learnDefault = true }, "Test Heal");
    public static readonly PassiveSkill Toughness = Named(new PassiveSkill { bonusHealthMax = new LevelBasedInt(20, 10), bonusHealthPercentPerSecond = new LevelBasedFloat(0.015f, 0) }, "Test Toughness");
    public static readonly SlashDamageSkill Slash = Named(new SlashDamageSkill { learnDefault = true }, "Test Slash");
    public static readonly ScriptableItem Gem = NamedItem(new ScriptableItem { maxStack = 5 }, "Test Gem");
    public static readonly ScriptableItem Stone = NamedItem(new ScriptableItem { maxStack = 5 }, "Test Stone");
    public static readonly PotionItem Potion = NamedItem(new PotionItem { maxStack = 10, usageHealth = 30, usageMana = 500, cooldownBuff = null }, "Test Potion");

    static T Named<T>(T skill, string name) where T : ScriptableSkill { skill.SetName(name); return skill; }
    static T NamedItem<T>(T item, string name) where T : ScriptableItem { item.SetName(name); return item; }

    /// <summary>Enters the templates (once); call before any record resolves them.</summary>
    public static void Enter()
    {
        lock (gate)
        {
            if (entered) return;
            foreach (var s in new ScriptableSkill[] { Strike, Shield, Heal, Toughness, Slash })
                ScriptableSkill.dict[StableHash.Of(s.name)] = s;
            foreach (var i in new ScriptableItem[] { Gem, Stone, Potion })
                ScriptableItem.dict[StableHash.Of(i.name)] = i;
            entered = true;
        }
    }

    /// <summary>The content's bounty buff, running out a second after now.</summary>
    public static Buff KillerBounty(double now) => new() { hash = StableHash.Of("Killer Bounty"), level = 1, buffTimeEnd = now + 1 };

    public static Item ItemOf(ScriptableItem template) => new() { hash = StableHash.Of(template.name) };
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
