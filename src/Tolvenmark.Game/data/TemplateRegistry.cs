namespace Tolvenmark.Game.Data;

/// <summary>The count of changes to the template registries, so a cache of what templates say can tell it still holds.</summary>
public static class TemplateRegistry
{
    static int changes;

    /// <summary>Goes up whenever any registry gains, loses or replaces an entry, or is built anew.</summary>
    public static int version => Volatile.Read(ref changes);

    internal static void Changed() => Interlocked.Increment(ref changes);
}

/// <summary>
/// A registry of templates: a dictionary whose writes through this type (the indexer, Add,
/// TryAdd, Remove, Clear) count in <see cref="TemplateRegistry.version"/>.
/// </summary>
public sealed class TemplateRegistry<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public new TValue this[TKey key]
    {
        get => base[key];
        set
        {
            base[key] = value;
            TemplateRegistry.Changed();
        }
    }

    public new void Add(TKey key, TValue value)
    {
        base.Add(key, value);
        TemplateRegistry.Changed();
    }

    public new bool TryAdd(TKey key, TValue value)
    {
        if (!base.TryAdd(key, value)) return false;
        TemplateRegistry.Changed();
        return true;
    }

    public new bool Remove(TKey key)
    {
        if (!base.Remove(key)) return false;
        TemplateRegistry.Changed();
        return true;
    }

    public new void Clear()
    {
        base.Clear();
        TemplateRegistry.Changed();
    }
}
