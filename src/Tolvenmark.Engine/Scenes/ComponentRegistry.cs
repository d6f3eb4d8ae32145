namespace Tolvenmark.Engine.Scenes;

using System.Reflection;

/// <summary>Maps the component type names used in object templates and scenes to classes.</summary>
public sealed class ComponentRegistry
{
    readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    // Short names claimed by more than one scanned class; such a name must be written in full.
    readonly Dictionary<string, List<Type>> ambiguous = new(StringComparer.Ordinal);

    /// <summary>Registers a component class under a name (its class name by default) and its full name.</summary>
    public void Register<T>(string? name = null) where T : Component, new() => Register(typeof(T), name);

    public void Register(Type type, string? name = null)
    {
        CheckComponentType(type);
        Add(name ?? type.Name, type);
        if (type.FullName != null && name == null) Add(type.FullName, type);
    }

    /// <summary>
    /// Registers every concrete component class of the assembly that has a parameterless
    /// constructor, under its class name and its full name. A class name that two classes share
    /// is usable only in its full form.
    /// </summary>
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null) continue;
            if (type.FullName != null) Add(type.FullName, type);
            if (ambiguous.TryGetValue(type.Name, out var clash)) { clash.Add(type); continue; }
            if (byName.TryGetValue(type.Name, out var existing) && existing != type)
            {
                byName.Remove(type.Name);
                ambiguous[type.Name] = [existing, type];
                continue;
            }
            byName[type.Name] = type;
        }
    }

    /// <summary>The class registered under the name; a clear error when unknown or ambiguous.</summary>
    public Type Resolve(string name)
    {
        if (byName.TryGetValue(name, out var type)) return type;
        if (ambiguous.TryGetValue(name, out var clash))
            throw new KeyNotFoundException($"component type '{name}' is ambiguous; use one of: {string.Join(", ", clash.Select(t => t.FullName))}");
        throw new KeyNotFoundException($"unknown component type '{name}'");
    }

    public bool TryResolve(string name, out Type type) => byName.TryGetValue(name, out type!);

    void Add(string name, Type type)
    {
        if (byName.TryGetValue(name, out var existing) && existing != type)
            throw new ArgumentException($"component name '{name}' is already registered for {existing.FullName}");
        byName[name] = type;
    }

    static void CheckComponentType(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component class");
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            throw new ArgumentException($"{type.FullName} needs a parameterless constructor");
    }
}
