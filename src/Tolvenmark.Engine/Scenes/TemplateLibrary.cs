namespace Tolvenmark.Engine.Scenes;

using System.Numerics;
using System.Reflection;
using System.Text.Json;

/// <summary>
/// An object template: a tree of objects with components, read from a JSON file, that can be
/// instantiated any number of times.
/// </summary>
public sealed class ObjectTemplate
{
    internal ObjectTemplate(TemplateLibrary library, string name, string file, JsonElement root)
    {
        this.library = library;
        this.name = name;
        this.file = file;
        this.root = root;
    }

    internal readonly TemplateLibrary library;
    internal readonly JsonElement root;
    public string name { get; }
    public string file { get; }

    /// <summary>Creates the objects (under parent, if given), binds their fields, then activates them.</summary>
    public GameObject Instantiate(World world, Transform? parent = null) =>
        new SceneBuilder(library, world).Instantiate(this, parent, null, null);

    /// <summary>As Instantiate, placed at a world position and rotation before anything wakes.</summary>
    public GameObject Instantiate(World world, Vector2 position, float rotation = 0, Transform? parent = null) =>
        new SceneBuilder(library, world).Instantiate(this, parent, position, rotation);

    public override string ToString() => name;
}

/// <summary>A scene: the top-level objects of one JSON file, loaded into a world together.</summary>
public sealed class Scene
{
    internal Scene(TemplateLibrary library, string name, string file, JsonElement root)
    {
        this.library = library;
        this.name = name;
        this.file = file;
        this.root = root;
    }

    internal readonly TemplateLibrary library;
    internal readonly JsonElement root;
    public string name { get; }
    public string file { get; }

    /// <summary>Creates every object of the scene inactive, binds all fields, then activates them in file order.</summary>
    public IReadOnlyList<GameObject> LoadInto(World world) => new SceneBuilder(library, world).LoadScene(this);

    public override string ToString() => name;
}

public static class WorldTemplateExtensions
{
    public static GameObject Instantiate(this World world, ObjectTemplate template, Transform? parent = null) =>
        template.Instantiate(world, parent);

    public static GameObject Instantiate(this World world, ObjectTemplate template, Vector2 position, float rotation = 0, Transform? parent = null) =>
        template.Instantiate(world, position, rotation, parent);
}

/// <summary>
/// The object templates of the game, by name, with the component registry and the asset
/// resolvers that their fields bind against.
/// </summary>
public sealed class TemplateLibrary
{
    static readonly JsonDocumentOptions documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    readonly Dictionary<string, ObjectTemplate> byName = new(StringComparer.Ordinal);
    readonly List<ObjectTemplate> ordered = new();
    readonly List<IAssetResolver> resolvers = new();
    internal readonly FieldTable fields = new();

    public TemplateLibrary(ComponentRegistry components) => this.components = components;

    public ComponentRegistry components { get; }

    /// <summary>Templates in load order.</summary>
    public IReadOnlyList<ObjectTemplate> all => ordered;

    /// <summary>Adds a source of named assets for fields that are neither objects nor templates.</summary>
    public void AddAssets(IAssetResolver resolver) => resolvers.Add(resolver);

    /// <summary>Loads every *.json file under the folder (sub-folders included) in ordinal path order.</summary>
    public IReadOnlyList<ObjectTemplate> LoadDirectory(string folder)
    {
        var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        return files.Select(Load).ToList();
    }

    public ObjectTemplate Load(string file) => Parse(File.ReadAllText(file), file);

    /// <summary>Reads a template from JSON text; file names it in errors and gives the default name.</summary>
    public ObjectTemplate Parse(string json, string file)
    {
        var root = ParseDocument(json, file);
        if (root.ValueKind != JsonValueKind.Object) throw new SceneFormatException(file, "an object template must be a JSON object");
        string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()!
            : Path.GetFileNameWithoutExtension(file);
        if (name.Length == 0) throw new SceneFormatException(file, "the template has an empty name");
        if (byName.TryGetValue(name, out var existing))
            throw new SceneFormatException(file, $"template name '{name}' is already used by {existing.file}");
        var template = new ObjectTemplate(this, name, file, root);
        byName[name] = template;
        ordered.Add(template);
        return template;
    }

    public ObjectTemplate Get(string name) =>
        byName.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"no object template named '{name}'");

    public bool TryGet(string name, out ObjectTemplate template) => byName.TryGetValue(name, out template!);

    public Scene LoadScene(string file) => ParseScene(File.ReadAllText(file), file);

    public Scene ParseScene(string json, string file)
    {
        var root = ParseDocument(json, file);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new SceneFormatException(file, "a scene must be a JSON object with an \"objects\" array");
        string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()!
            : Path.GetFileNameWithoutExtension(file);
        return new Scene(this, name, file, root);
    }

    /// <summary>
    /// Builds every template in a private world without waking anything, and returns one error
    /// text per template that does not build or bind.
    /// </summary>
    public IReadOnlyList<string> ValidateAll()
    {
        var errors = new List<string>();
        var world = new World(new GameRandom(0));
        foreach (var t in ordered)
        {
            try { new SceneBuilder(this, world) { activate = false }.Instantiate(t, null, null, null); }
            catch (Exception e) when (e is SceneFormatException or KeyNotFoundException) { errors.Add(e.Message); }
        }
        return errors;
    }

    /// <summary>As ValidateAll, for one scene.</summary>
    public void Validate(Scene scene) =>
        new SceneBuilder(this, new World(new GameRandom(0))) { activate = false }.LoadScene(scene);

    internal bool TryResolveAsset(Type type, string name, out object? asset)
    {
        foreach (var r in resolvers)
            if (r.TryResolve(type, name, out asset) && asset != null) return true;
        asset = null;
        return false;
    }

    static JsonElement ParseDocument(string json, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, documentOptions);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new SceneFormatException(file, "invalid JSON: " + e.Message, e);
        }
    }
}

/// <summary>Bindable fields per type: public instance fields and those marked [Bind], nearest class first.</summary>
internal sealed class FieldTable
{
    readonly Dictionary<Type, Dictionary<string, FieldInfo>> cache = new();

    public Dictionary<string, FieldInfo> Of(Type type)
    {
        if (cache.TryGetValue(type, out var table)) return table;
        table = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.Name.Contains('<'))
                {
                    // A plain public auto-property (a collider's size, a body's type) binds by its own name.
                    if (AutoPropertyName(t, f) is { } property) table.TryAdd(property, f);
                    continue;
                }
                if (!f.IsPublic && f.GetCustomAttribute<BindAttribute>() == null) continue;
                table.TryAdd(f.Name, f);
            }
        }
        cache[type] = table;
        return table;
    }

    static string? AutoPropertyName(Type declaring, FieldInfo backing)
    {
        const string suffix = ">k__BackingField";
        if (!backing.Name.StartsWith('<') || !backing.Name.EndsWith(suffix, StringComparison.Ordinal)) return null;
        string name = backing.Name[1..^suffix.Length];
        var property = declaring.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        var setter = property?.SetMethod;
        if (setter == null || !setter.IsPublic || property!.GetMethod?.IsPublic != true) return null;
        return setter.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) ? name : null;
    }
}
