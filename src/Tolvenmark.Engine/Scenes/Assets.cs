namespace Tolvenmark.Engine.Scenes;

/// <summary>Binds a non-private field from object templates and scenes (public fields always bind).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class BindAttribute : Attribute { }

/// <summary>Finds an asset (sprite, sound, data template...) by name for a field of the given type.</summary>
public interface IAssetResolver
{
    bool TryResolve(Type type, string name, out object? asset);
}

/// <summary>A plain table of named assets; a name resolves when its asset fits the field's type.</summary>
public sealed class AssetTable : IAssetResolver
{
    readonly Dictionary<string, List<object>> byName = new(StringComparer.Ordinal);

    public void Add(string name, object asset)
    {
        if (!byName.TryGetValue(name, out var list)) byName[name] = list = new List<object>();
        list.Add(asset);
    }

    public bool TryResolve(Type type, string name, out object? asset)
    {
        asset = null;
        if (!byName.TryGetValue(name, out var list)) return false;
        asset = list.FirstOrDefault(type.IsInstanceOfType);
        return asset != null;
    }
}

/// <summary>A malformed object template or scene, or a value that does not bind; names the file and field.</summary>
public sealed class SceneFormatException(string file, string message, Exception? inner = null)
    : Exception($"{file}: {message}", inner)
{
    public string file { get; } = file;
}
