namespace Tolvenmark.Game.World.Loading;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Navigation;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Engine.Tilemaps;
using Tolvenmark.Net;
using EngineWorld = Tolvenmark.Engine.World;

/// <summary>
/// Builds the world from its tile map and layout: the tile map object, the navigation mesh made
/// from it, the zone, teleporter and quest-location triggers, the start positions and (unless
/// left out, as on a client, where the server spawns them) the non-player characters and
/// monsters from their object templates.
/// </summary>
public sealed class WorldLoader(TemplateLibrary templates)
{
    /// <summary>The tag of quest-location triggers; the trigger's object is named after its quest.</summary>
    public const string QuestLocationTag = "QuestLocation";

    public TemplateLibrary templates { get; } = templates;

    /// <summary>Place non-player characters and monsters (a server does; a client receives them).</summary>
    public bool placeCreatures { get; set; } = true;

    /// <summary>Which monster spawns to place; all when none is set (tests and benchmarks pick a few).</summary>
    public Func<LayoutMonsterSpawn, bool>? includeSpawn { get; set; }

    /// <summary>Loads the layout file and the tile map next to it.</summary>
    public LoadedWorld Load(EngineWorld world, string layoutFile)
    {
        var layout = WorldLayout.Load(layoutFile);
        if (layout.tilemap.Length == 0) throw new WorldLayoutException($"{layoutFile}: \"tilemap\" names no file");
        var tilemapFile = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(layoutFile))!, layout.tilemap);
        var grid = TilemapJson.Parse(File.ReadAllText(tilemapFile));
        return Load(world, layout, grid);
    }

    public LoadedWorld Load(EngineWorld world, WorldLayout layout, TileGrid grid)
    {
        var result = new LoadedWorld(world, layout);
        Physics2D.Get(world);

        var mapObject = world.CreateObject("Tilemap");
        result.tilemap = mapObject.AddComponent<Tilemap>();
        result.tilemap.grid = grid;
        result.navigation = NavMeshSystem.Install(world, NavMesh.FromTiles(grid));

        ulong sceneId = 1;
        foreach (var z in layout.zones)
        {
            var go = Trigger(world, z.name, z.area);
            go.AddComponent(ZoneType(z.kind));
            result.zones.Add(go);
        }

        foreach (var t in layout.teleporters)
        {
            var go = Trigger(world, t.name, t.area, active: false);
            go.AddComponent(new NetworkIdentity { sceneId = sceneId++ });
            var destination = world.CreateObject(t.name + " Destination");
            destination.transform.position = t.destination;
            go.AddComponent<Teleporter>().teleportTo = destination.transform;
            go.SetActive(true);
            result.teleporters.Add(go);
        }

        foreach (var q in layout.questLocations)
        {
            var go = Trigger(world, q.name, q.area);
            go.tag = QuestLocationTag;
            result.questLocations.Add(go);
        }

        foreach (var s in layout.signs) result.signs.Add(PlaceSign(world, s));

        var starts = world.CreateObject("Start Positions");
        foreach (var s in layout.startPositions)
        {
            var go = world.CreateObject(LoadedWorld.StartPositionPrefix + s.className, starts.transform);
            go.transform.position = s.position;
            result.startPositions.Add((s.className, go.transform));
        }

        if (placeCreatures) PlaceCreatures(result);
        return result;
    }

    /// <summary>
    /// Places the layout's non-player characters and monsters into a loaded world; for a process
    /// that loaded the world without them and starts a server later (a client that becomes a host).
    /// </summary>
    public void PlaceCreatures(LoadedWorld result)
    {
        var world = result.world;
        var layout = result.layout;
        foreach (var n in layout.npcs) result.npcs.Add(PlaceNpc(world, n));
        var aggro = layout.aggroAreas.ToDictionary(a => a.owner, a => a.radius, StringComparer.Ordinal);
        foreach (var spawn in layout.monsterSpawns)
        {
            if (includeSpawn != null && !includeSpawn(spawn)) continue;
            foreach (var p in spawn.positions)
                result.monsters.Add(PlaceMonster(world, spawn, p, aggro.TryGetValue(spawn.id, out var r) ? r : null));
        }
    }

    static Type ZoneType(string kind) => kind switch
    {
        nameof(SafeZone) => typeof(SafeZone),
        nameof(PVPZone) => typeof(PVPZone),
        nameof(PVPOut) => typeof(PVPOut),
        nameof(BeachZone) => typeof(BeachZone),
        nameof(CaveZone) => typeof(CaveZone),
        nameof(BossZone) => typeof(BossZone),
        _ => throw new WorldLayoutException($"unknown zone kind '{kind}'"),
    };

    /// <summary>A trigger box on "Ignore Raycast", so that taps and area queries pass through it.</summary>
    /// <summary>A signpost: a clickable box tagged "Map Item", drawn with the sign sprite where sprites are loaded.</summary>
    static GameObject PlaceSign(EngineWorld world, LayoutSign s)
    {
        var go = world.CreateObject(s.name);
        go.tag = MapItemTag;
        go.transform.position = s.position;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = new Vector2(1, 1.2f);
        if (world.GetService<SpriteLibrary>()?.Get(SignSprite) is { } sprite) go.AddComponent<SpriteRenderer>().sprite = sprite;
        return go;
    }

    public const string MapItemTag = "Map Item";
    public const string SignSprite = "Objects/sign";

    static GameObject Trigger(EngineWorld world, string name, Bounds2D area, bool active = true)
    {
        var go = world.CreateObject(name, active: active);
        go.layer = Layers.IgnoreRaycast;
        go.transform.position = area.center;
        var box = go.AddComponent<BoxCollider2D>();
        box.isTrigger = true;
        box.size = area.size;
        return go;
    }

    ObjectTemplate Template(string name, string what) =>
        templates.TryGet(name, out var t) ? t : throw new WorldLayoutException($"{what} names the object template '{name}', which does not exist");

    GameObject PlaceNpc(EngineWorld world, LayoutNpc n)
    {
        var go = Template(n.template, "an NPC place").Instantiate(world, n.position);
        if (n.teleportTo is Vector2 to)
        {
            var npc = go.GetComponent<Npc>() ?? throw new WorldLayoutException($"NPC template '{n.template}' has no Npc component");
            var destination = world.CreateObject(n.template + " Teleport Destination");
            destination.transform.position = to;
            npc.teleportTo = destination.transform;
        }
        return go;
    }

    GameObject PlaceMonster(EngineWorld world, LayoutMonsterSpawn spawn, Vector2 position, float? aggroRadius)
    {
        var go = Template(spawn.template, $"monster spawn '{spawn.id}'").Instantiate(world, position);
        var monster = go.GetComponent<Monster>() ?? throw new WorldLayoutException($"monster template '{spawn.template}' has no Monster component");
        monster.moveDistance = spawn.moveDistance;
        monster.followDistance = spawn.followDistance;
        if (aggroRadius is float radius) SetAggroRadius(monster, radius);
        return go;
    }

    /// <summary>Sizes the monster's aggro area (adding one when its template has none) to the radius in world units.</summary>
    public static void SetAggroRadius(Monster monster, float radius)
    {
        var area = monster.GetComponentInChildren<AggroArea>(includeInactive: true);
        if (area == null)
        {
            var child = monster.world.CreateObject("AggroArea", monster.transform);
            child.layer = Layers.IgnoreRaycast;
            child.transform.localPosition = Vector2.Zero;
            var circle = child.AddComponent<CircleCollider2D>();
            circle.isTrigger = true;
            area = child.AddComponent<AggroArea>();
            area.owner = monster;
        }
        var collider = area.GetComponent<CircleCollider2D>()
            ?? throw new WorldLayoutException($"the aggro area of '{monster.name}' has no circle collider");
        var s = Vector2.Abs(collider.transform.lossyScale);
        float scale = MathF.Max(s.X, s.Y);
        collider.radius = scale > 0 ? radius / scale : radius;
    }
}

/// <summary>What <see cref="WorldLoader"/> built.</summary>
public sealed class LoadedWorld(EngineWorld world, WorldLayout layout)
{
    /// <summary>Start positions are objects named this prefix and the playable class's template name.</summary>
    public const string StartPositionPrefix = "Start Position ";

    public EngineWorld world { get; } = world;
    public WorldLayout layout { get; } = layout;
    public Tilemap tilemap { get; internal set; } = null!;
    public NavMeshSystem navigation { get; internal set; } = null!;
    public List<GameObject> zones { get; } = new();
    public List<GameObject> teleporters { get; } = new();
    public List<GameObject> questLocations { get; } = new();
    public List<GameObject> signs { get; } = new();
    public List<GameObject> npcs { get; } = new();
    public List<GameObject> monsters { get; } = new();
    /// <summary>In layout order; each names the playable class whose new characters start there.</summary>
    public List<(string className, Transform transform)> startPositions { get; } = new();

    public IReadOnlyList<Transform> StartPositionTransforms => startPositions.Select(s => s.transform).ToList();

    /// <summary>The first start position of the class; none when the layout has none for it.</summary>
    public Transform? StartPositionFor(string className)
    {
        foreach (var (c, t) in startPositions)
            if (string.Equals(c, className, StringComparison.Ordinal)) return t;
        return null;
    }

    /// <summary>Spawns every placed non-player character and monster on the server (their templates must be registered spawnables).</summary>
    public void SpawnCreatures(NetworkServer server)
    {
        foreach (var go in npcs) server.Spawn(go);
        foreach (var go in monsters) server.Spawn(go);
    }
}
