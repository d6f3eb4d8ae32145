namespace Tolvenmark.Engine.UI;

using System.Collections;
using System.Reflection;

/// <summary>
/// Copies an object built as a template: its whole subtree with names, tags, layers, local
/// transforms, active flags and components. Component fields are copied; references to objects
/// and components inside the template point to their copies in the new tree, widget events start
/// with no handlers, and lists and arrays are copied (their elements remapped the same way).
/// Templates are usually kept inactive so they are neither drawn nor hit; the copy's root is active.
/// </summary>
public static class ObjectCloner
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly object cacheGate = new();

    public static GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var world = template.world;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var root = CopyTree(world, template, parent, map, pairs, isRoot: true);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        foreach (var (from, to) in pairs)
        {
            to.enabled = from.enabled;
            ((GameObject)map[from.gameObject]).AddComponent(to);
        }
        root.SetActive(true);
        return root;
    }

    static GameObject CopyTree(World world, GameObject source, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs, bool isRoot)
    {
        // Every copy starts inactive so that no Awake runs before all fields are in place.
        var copy = world.CreateObject(source.name, parent, active: false);
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.templateName = source.templateName;
        copy.transform.localPosition = source.transform.localPosition;
        copy.transform.localRotation = source.transform.localRotation;
        copy.transform.localScale = source.transform.localScale;
        map[source] = copy;
        map[source.transform] = copy.transform;
        foreach (var c in source.Components)
        {
            if (!c.isAlive) continue;
            var n = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map[c] = n;
            pairs.Add((c, n));
        }
        foreach (var child in source.transform.Children)
        {
            if (child.gameObject.isDestroyed) continue;
            var cc = CopyTree(world, child.gameObject, copy.transform, map, pairs, isRoot: false);
            if (child.gameObject.activeSelf) cc.SetActiveSilently(true);
        }
        return copy;
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (cacheGate)
        {
            if (fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            return fieldCache[type] = list.ToArray();
        }
    }

    static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
            f.SetValue(to, Remap(f.GetValue(from), map));
    }

    static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Component or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case UIEventBase e:
                return Activator.CreateInstance(e.GetType());
            case Array a:
                {
                    var copy = (Array)a.Clone();
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) copy.Add(Remap(item, map));
                    return copy;
                }
            default:
                return value;
        }
    }
}
