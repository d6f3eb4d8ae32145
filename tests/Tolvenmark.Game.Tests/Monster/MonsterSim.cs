namespace Tolvenmark.Game.Tests.Monster;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Navigation;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Resources;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Tolvenmark.Game.World.Loading;
using Tolvenmark.Net;
using PlayerC = Tolvenmark.Game.Player.Player;
using EngineWorld = Tolvenmark.Engine.World;

/// <summary>The game's object templates, loaded once for the test run.</summary>
public sealed class TemplatesFixture
{
    public readonly TemplateLibrary library;

    public TemplatesFixture()
    {
        var folder = GameTemplates.FindTemplatesFolder() ?? throw new DirectoryNotFoundException("assets/Templates");
        library = GameTemplates.Load(folder, Templates.Store);
    }
}

/// <summary>
/// A headless server world on an open walkable square, stepped by hand with a seeded random.
/// Its players enter the process-wide registry of online players, so tests that use it run in
/// the player registries' collection.
/// </summary>
public sealed class MonsterSim
{
    public readonly EngineWorld world;
    public readonly NetworkServer server;
    readonly TemplateLibrary library;

    public MonsterSim(TemplateLibrary library, int seed = 1, bool withMesh = true)
    {
        this.library = library;
        PlayerC.onlinePlayers.Clear();
        world = new EngineWorld(new GameRandom(seed));
        Physics2D.Get(world);
        if (withMesh) NavMeshSystem.Install(world, new NavMesh(200, 200, 1, new Vector2(-100, -100), walkable: true));
        server = new NetworkServer(world, null, () => world.Time.time);
        server.Start();
        GameTemplates.RegisterSpawnables(server.registry, library, world);
    }

    public double now => server.time;

    public Monster Monster(string template, Vector2 at)
    {
        var go = library.Get(template).Instantiate(world, at);
        server.Spawn(go);
        return go.GetComponent<Monster>()!;
    }

    /// <summary>A real player character driven on the server, with no owner connection.</summary>
    public PlayerC Player(Vector2 at, int health = 100, string name = "Hero")
    {
        var go = world.CreateObject(name);
        go.SetActive(false);
        go.layer = Layers.Player;
        go.transform.position = at;
        go.AddComponent<NetworkIdentity>().sceneId = (ulong)(1000 + world.Objects.Count);
        go.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Kinematic });
        var box = go.AddComponent<BoxCollider2D>();
        var agent = go.AddComponent<NavMeshAgent2D>();
        var p = go.AddComponent<PlayerC>();
        p.agent = agent;
        p.collider = box;
        p._healthMax = new LevelBasedInt(health, 0);
        go.SetActive(true);
        server.Spawn(go);
        p.health = health;
        return p;
    }

    /// <summary>One frame; monsters that nobody observes are ticked here as if a player watched them.</summary>
    public void Step(float dt = 0.05f, params Monster[] tick)
    {
        world.Step(dt);
        foreach (var m in tick)
            if (m.isAlive && !m.IsWorthUpdating()) m.state = m.RunServerTick();
    }

    public void Run(float seconds, params Monster[] tick)
    {
        for (float t = 0; t < seconds; t += 0.05f) Step(0.05f, tick);
    }
}
