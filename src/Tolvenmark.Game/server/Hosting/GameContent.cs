namespace Tolvenmark.Game.Server.Hosting;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Resources;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Engine.Tilemaps;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.World.Loading;
using Tolvenmark.Net;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// What every end of the game loads alike: the object templates, the world layout and its tile
/// map. <see cref="Install"/> sets a world up from them in one order on every end (window, host,
/// dedicated server, headless client), so that all of them register the same spawnable objects
/// under the same indexes. Parsed once and shared by every world of a process (the load tool
/// runs hundreds of client worlds).
/// </summary>
public sealed class GameContent
{
    public const string LayoutFile = "world.layout.json";

    /// <summary>The order the playable classes are offered in; class templates not named here follow, in the library's order.</summary>
    public static readonly string[] ClassOrder = ["Warrior", "Ranger", "Gunner", "Medic"];

    /// <summary>The folder under the templates folder that holds the playable classes.</summary>
    public const string ClassFolder = "Players";

    public GameContent(TemplateLibrary templates, string layoutFile)
    {
        this.templates = templates;
        this.layoutFile = layoutFile;
        layout = WorldLayout.Load(layoutFile);
        if (layout.tilemap.Length == 0) throw new WorldLayoutException($"{layoutFile}: \"tilemap\" names no file");
        var tilemapFile = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(layoutFile))!, layout.tilemap);
        grid = TilemapJson.Parse(File.ReadAllText(tilemapFile));
        classes = ClassTemplates(templates);
    }

    public TemplateLibrary templates { get; }
    public string layoutFile { get; }
    public WorldLayout layout { get; }
    public TileGrid grid { get; }
    /// <summary>The playable classes' templates, in the order their names are registered.</summary>
    public IReadOnlyList<ObjectTemplate> classes { get; }

    /// <summary>
    /// The content of the assets folder (the one found above the application when none is given):
    /// every template under "Templates", binding the data assets of the store and the sprites (those
    /// under "Sprites" unless a library is given), and the world under "Scenes/World". Every template
    /// is built once to check it; one that does not build throws a <see cref="SceneFormatException"/>
    /// naming its file and field.
    /// </summary>
    public static GameContent Load(string? assets = null, ResourceStore? store = null, SpriteLibrary? sprites = null)
    {
        assets ??= FindAssets() ?? throw new DirectoryNotFoundException("no assets folder with Templates and Scenes/World above " + AppContext.BaseDirectory);
        var library = GameTemplates.Load(Path.Combine(assets, "Templates"), store ?? Templates.Store, sprites);
        // A template that does not build (a sprite or template it names is missing) stops the start, not the first spawn.
        var errors = library.ValidateAll();
        if (errors.Count > 0) throw new SceneFormatException(Path.Combine(assets, "Templates"), "object templates do not build:\n" + string.Join("\n", errors));
        return new GameContent(library, Path.Combine(assets, "Scenes", "World", LayoutFile));
    }

    static string? FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Templates")) && File.Exists(Path.Combine(candidate, "Scenes", "World", LayoutFile)))
                return candidate;
        }
        return null;
    }

    /// <summary>The templates in the classes' folder, in <see cref="ClassOrder"/> first, each name once.</summary>
    static List<ObjectTemplate> ClassTemplates(TemplateLibrary library)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var found = new List<ObjectTemplate>();
        foreach (var t in library.all)
            if (string.Equals(Path.GetFileName(Path.GetDirectoryName(t.file)), ClassFolder, StringComparison.Ordinal) && seen.Add(t.name))
                found.Add(t);
        return found
            .OrderBy(t => Array.IndexOf(ClassOrder, t.name) is int i && i >= 0 ? i : ClassOrder.Length)
            .ToList();
    }

    /// <summary>
    /// Sets up a world around its network manager, in the same order on every end: the playable
    /// classes, then every other template as a spawnable object, then the world map (tiles,
    /// navigation, zones, teleporters, start positions) and a watcher that places and spawns the
    /// monsters and non-player characters once a server of this world runs.
    /// </summary>
    /// <remarks>
    /// With <paramref name="headless"/> the players of this world carry state but never start:
    /// a headless client shares the process with its server, whose registry of online players
    /// its copies must not enter.
    /// </remarks>
    public LoadedWorld Install(Tolvenmark.Engine.World world, NetworkManagerMMO manager, bool headless = false)
    {
        foreach (var template in classes)
        {
            if (manager.spawnPrefabs.IndexOf(template.name) >= 0) continue;
            var t = template;
            manager.spawnPrefabs.Register(t.name, () => CreatePlayerObject(world, t, headless));
            if (!manager.playerClassNames.Contains(t.name)) manager.playerClassNames.Add(t.name);
        }
        GameTemplates.RegisterSpawnables(manager.spawnPrefabs, templates, world);

        var loader = new WorldLoader(templates) { placeCreatures = false };
        var loaded = loader.Load(world, layout, grid);
        foreach (var (_, start) in loaded.startPositions)
            start.gameObject.AddComponent<NetworkStartPosition>();
        var spawner = manager.gameObject.AddComponent<CreatureSpawner>();
        spawner.loader = loader;
        spawner.loaded = loaded;
        spawner.manager = manager;
        return loaded;
    }

    static GameObject CreatePlayerObject(Tolvenmark.Engine.World world, ObjectTemplate template, bool headless)
    {
        var go = template.Instantiate(world);
        if (headless && go.GetComponent<PlayerComponent>() is { } player) player.enabled = false;
        return go;
    }

    /// <summary>Template names for writing rows, from the loaded templates.</summary>
    public static ITemplateNames TemplateNames() => new LoadedTemplateNames();

    sealed class LoadedTemplateNames : ITemplateNames
    {
        public string? ItemName(int hash) => ScriptableItem.dict.TryGetValue(hash, out var t) ? t.name : null;
        public string? SkillName(int hash) => ScriptableSkill.dict.TryGetValue(hash, out var t) ? t.name : null;
        public string? QuestName(int hash) => ScriptableQuest.dict.TryGetValue(hash, out var t) ? t.name : null;
    }
}

/// <summary>Places the world's creatures the first time a server of this world runs and spawns them for its clients.</summary>
public sealed class CreatureSpawner : Component
{
    public WorldLoader? loader;
    public LoadedWorld? loaded;
    public NetworkManagerMMO? manager;
    bool placed;

    public override void Update()
    {
        var server = manager?.server;
        if (placed || server == null || !server.active || loader == null || loaded == null) return;
        placed = true;
        loader.PlaceCreatures(loaded);
        loaded.SpawnCreatures(server);
        Log.Info($"placed {loaded.monsters.Count} monsters and {loaded.npcs.Count} non-player characters");
    }
}
