namespace Tolvenmark.Game.World.Loading;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Resources;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Net;

/// <summary>Lets object templates name data assets (skills, items, quests) in their fields.</summary>
public sealed class DataAssetResolver(ResourceStore store) : IAssetResolver
{
    Dictionary<string, List<DataAsset>>? byName;

    public bool TryResolve(Type type, string name, out object? asset)
    {
        asset = null;
        if (!typeof(DataAsset).IsAssignableFrom(type)) return false;
        if (byName == null)
        {
            byName = new Dictionary<string, List<DataAsset>>(StringComparer.Ordinal);
            foreach (var a in store.LoadAll<DataAsset>())
            {
                if (!byName.TryGetValue(a.name, out var list)) byName[a.name] = list = new List<DataAsset>(1);
                list.Add(a);
            }
        }
        if (!byName.TryGetValue(name, out var found)) return false;
        asset = found.FirstOrDefault(type.IsInstanceOfType);
        return asset != null;
    }
}

/// <summary>Lets object templates name sprites by their path ("Effects/projectile_arrow") in their fields.</summary>
public sealed class SpriteAssetResolver(SpriteLibrary sprites) : IAssetResolver
{
    public bool TryResolve(Type type, string name, out object? asset)
    {
        asset = type == typeof(Sprite) ? sprites.Get(name) : null;
        return asset != null;
    }
}

/// <summary>The game's object templates: every component class of the engine, network and game, over the assets folder.</summary>
public static class GameTemplates
{
    /// <summary>The "assets/Templates" folder found by walking up from the application's folder; null when there is none.</summary>
    public static string? FindTemplatesFolder(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Templates");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static ComponentRegistry CreateRegistry()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(World).Assembly);
        registry.RegisterAssembly(typeof(NetworkIdentity).Assembly);
        registry.RegisterAssembly(typeof(GameTemplates).Assembly);
        return registry;
    }

    /// <summary>
    /// A library of every template under the folder, whose fields bind data assets of the store
    /// and sprites of the library (a window passes the one it draws with; without one, the
    /// "Sprites" folder beside the templates folder is read, when there is one).
    /// </summary>
    public static TemplateLibrary Load(string templatesFolder, ResourceStore resources, SpriteLibrary? sprites = null)
    {
        var library = new TemplateLibrary(CreateRegistry());
        library.AddAssets(new DataAssetResolver(resources));
        var spriteFolder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(templatesFolder))!, "Sprites");
        if (sprites == null && Directory.Exists(spriteFolder)) sprites = SpriteLibrary.LoadDirectory(spriteFolder);
        if (sprites != null) library.AddAssets(new SpriteAssetResolver(sprites));
        library.LoadDirectory(templatesFolder);
        return library;
    }

    /// <summary>
    /// Registers every template as spawnable, in the library's order (ordinal by path),
    /// skipping names already registered; both ends call it alike. Summonable items then read
    /// their creatures' maximum health from these templates.
    /// </summary>
    public static void RegisterSpawnables(SpawnRegistry registry, TemplateLibrary library, World world)
    {
        SummonableTemplates.Install(library);
        foreach (var t in library.all)
        {
            if (registry.IndexOf(t.name) >= 0) continue;
            var template = t;
            registry.Register(t.name, () => template.Instantiate(world));
        }
    }
}
