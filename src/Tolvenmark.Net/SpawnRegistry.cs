namespace Tolvenmark.Net;

using Tolvenmark.Engine;

/// <summary>
/// The ordered list of spawnable object templates. Both ends register the same templates in
/// the same order; a spawn names its template by index.
/// </summary>
public sealed class SpawnRegistry
{
    readonly List<(string name, Func<GameObject> factory)> entries = new();
    readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);

    public int Count => entries.Count;

    /// <summary>Adds a template; the factory makes a new object of it in the end's world.</summary>
    public int Register(string name, Func<GameObject> factory)
    {
        if (byName.ContainsKey(name)) throw new ArgumentException($"spawnable template '{name}' is registered twice");
        entries.Add((name, factory));
        byName[name] = entries.Count - 1;
        return entries.Count - 1;
    }

    public int IndexOf(string name) => byName.TryGetValue(name, out var i) ? i : -1;
    public string NameAt(int index) => entries[index].name;

    /// <summary>Makes an object of the template at index and remembers the index on its identity.</summary>
    public GameObject Create(int index)
    {
        if (index < 0 || index >= entries.Count) throw new ArgumentOutOfRangeException(nameof(index), $"no spawnable template {index}");
        var go = entries[index].factory();
        var identity = go.GetComponent<NetworkIdentity>();
        if (identity == null)
        {
            go.world.Destroy(go);
            throw new InvalidOperationException($"spawnable template '{entries[index].name}' has no NetworkIdentity");
        }
        identity.spawnIndex = index;
        return go;
    }

    public GameObject Create(string name)
    {
        int index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"no spawnable template '{name}'");
        return Create(index);
    }
}
