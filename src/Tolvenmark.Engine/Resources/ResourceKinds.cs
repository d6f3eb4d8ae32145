namespace Tolvenmark.Engine.Resources;

/// <summary>
/// Maps the "kind" text of an asset file to its class. Kinds are registered explicitly by the
/// code that owns them, never found by scanning assemblies.
/// </summary>
public sealed class ResourceKinds
{
    readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    readonly List<ResourceFamily> families = new();

    public IReadOnlyList<ResourceFamily> Families => families;

    /// <summary>Registers a family: a base class whose assets must have unique names.</summary>
    public ResourceKinds AddFamily<T>(string displayName) where T : DataAsset
    {
        families.Add(new ResourceFamily(typeof(T), displayName));
        return this;
    }

    /// <summary>Registers a concrete kind under its class name.</summary>
    public ResourceKinds Add<T>() where T : DataAsset, new() => Add(typeof(T).Name, typeof(T));

    public ResourceKinds Add(string kind, Type type)
    {
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete data asset class");
        if (type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{type.Name} needs a parameterless constructor");
        if (!byName.TryAdd(kind, type)) throw new ArgumentException($"kind '{kind}' is registered twice");
        return this;
    }

    public bool TryGet(string kind, out Type type) => byName.TryGetValue(kind, out type!);

    public ResourceFamily? FamilyOf(Type type) => families.FirstOrDefault(f => f.baseType.IsAssignableFrom(type));
}
