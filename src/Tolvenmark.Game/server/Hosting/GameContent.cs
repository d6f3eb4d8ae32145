namespace Tolvenmark.Game.Server.Hosting;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Navigation;
using Tolvenmark.Engine.Resources;
using Tolvenmark.Engine.Tilemaps;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.World;
using Tolvenmark.Game.World.Loading;
using Tolvenmark.Net;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// What every end of the game loads alike: the playable classes (the same spawnable order on
/// both sides), the world's navigation mesh and its start positions. Parsed once and shared by
/// every world of a process (the load tool runs hundreds of client worlds).
/// </summary>
public sealed class GameContent
{
    /// <summary>The playable classes, in registered order.</summary>
    public static readonly string[] ClassNames = ["Warrior", "Ranger", "Gunner", "Medic"];

    public GameContent(WorldLayout? layout, NavMesh? navMesh)
    {
        this.layout = layout;
        this.navMesh = navMesh;
    }

    public WorldLayout? layout { get; }
    public NavMesh? navMesh { get; }

    /// <summary>The world under assets/Scenes/World found above the application; none when there is none.</summary>
    public static GameContent Load(string? layoutFile = null)
    {
        layoutFile ??= FindLayout();
        if (layoutFile == null) return new GameContent(null, null);
        var layout = WorldLayout.Load(layoutFile);
        NavMesh? mesh = null;
        if (layout.tilemap.Length > 0)
        {
            var tilemapFile = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(layoutFile))!, layout.tilemap);
            mesh = NavMesh.FromTiles(TilemapJson.Parse(File.ReadAllText(tilemapFile)));
        }
        return new GameContent(layout, mesh);
    }

    static string? FindLayout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Scenes", "World", "world.layout.json");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Sets up a world: navigation, start positions and the playable classes in the manager's spawn list.</summary>
    /// <remarks>
    /// With <paramref name="headless"/> the players of this world carry state but never start:
    /// a headless client shares the process with its server, whose registry of online players
    /// its copies must not enter.
    /// </remarks>
    public void Install(Tolvenmark.Engine.World world, NetworkManagerMMO manager, bool headless = false)
    {
        if (navMesh != null) NavMeshSystem.Install(world, navMesh);
        if (layout != null)
        {
            var starts = world.CreateObject("Start Positions");
            foreach (var s in layout.startPositions)
            {
                var go = world.CreateObject("Start " + s.className, starts.transform);
                go.transform.position = s.position;
                go.AddComponent<NetworkStartPosition>();
            }
        }
        foreach (var className in ClassNames)
        {
            if (manager.spawnPrefabs.IndexOf(className) >= 0) continue;
            var name = className;
            manager.spawnPrefabs.Register(name, () => CreatePlayerObject(world, name, headless));
            manager.playerClassNames.Add(name);
        }
    }

    /// <summary>A player object of a class: identity, player, chat and movement synchronisation.</summary>
    static GameObject CreatePlayerObject(Tolvenmark.Engine.World world, string className, bool headless)
    {
        var go = world.CreateObject(className);
        go.AddComponent<NetworkIdentity>();
        go.AddComponent<NetworkName>();
        var agent = NavMeshSystem.Get(world) != null ? go.AddComponent<NavMeshAgent2D>() : null;
        var player = go.AddComponent<PlayerComponent>();
        player.agent = agent;
        if (headless) player.enabled = false;
        player.chat = go.AddComponent<Chat>();
        if (agent != null)
        {
            var sync = go.AddComponent<NetworkNavMeshAgentRubberbanding2D>();
            sync.agent = agent;
            sync.entity = player;
        }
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
