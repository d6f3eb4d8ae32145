namespace Tolvenmark.Game.Data;

using System.Collections.Concurrent;
using System.Reflection;
using Tolvenmark.Engine;

/// <summary>
/// Stateless helpers shared by every subsystem. The only state is the hook cache.
/// Physics and navigation helpers live in Utils.Physics.cs, user-interface helpers in Utils.UI.cs.
/// </summary>
public static partial class Utils
{
    /// <summary>Same value in every process and on every platform; keys templates and names remote calls.</summary>
    public static int GetStableHashCode(this string text) => StableHash.Of(text);

    // Hook methods found per (class, prefix). Filled on first use and never cleared, since the
    // methods of a class do not change while the program runs. Concurrent only so that several
    // worlds in one test process cannot corrupt it; the game itself fires hooks on one thread.
    internal static readonly ConcurrentDictionary<(Type type, string prefix), MethodInfo[]> lookup = new();
    // The same methods with their invokers, which call without boxing the arguments into an array.
    static readonly ConcurrentDictionary<(Type type, string prefix), (MethodInfo method, MethodInvoker invoker)[]> invokers = new();

    const BindingFlags OwnMethods =
        BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    const BindingFlags InheritedMethods =
        BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// The methods of <paramref name="type"/> whose names begin with <paramref name="methodPrefix"/>:
    /// its own (instance or static, any access) in declaration order, then the non-private instance
    /// methods of its base classes, nearest base first.
    /// </summary>
    public static IReadOnlyList<MethodInfo> GetMethodsByPrefix(Type type, string methodPrefix)
    {
        var key = (type, methodPrefix);
        if (lookup.TryGetValue(key, out var cached)) return cached;
        var found = FindMethodsByPrefix(type, methodPrefix);
        return lookup.GetOrAdd(key, found);
    }

    static MethodInfo[] FindMethodsByPrefix(Type type, string methodPrefix)
    {
        var result = new List<MethodInfo>();
        // Root declarations of the virtual methods already taken, so that an override and the
        // method it overrides are not both called.
        var taken = new HashSet<MethodInfo>();

        void Take(IEnumerable<MethodInfo> methods)
        {
            // Reflection does not promise declaration order; metadata tokens follow it.
            foreach (var m in methods.OrderBy(m => m.MetadataToken))
            {
                if (!m.Name.StartsWith(methodPrefix, StringComparison.Ordinal)) continue;
                if (m.IsVirtual && !taken.Add(m.GetBaseDefinition())) continue;
                result.Add(m);
            }
        }

        Take(type.GetMethods(OwnMethods));
        for (var b = type.BaseType; b != null; b = b.BaseType)
            Take(b.GetMethods(InheritedMethods).Where(m => !m.IsPrivate));
        return result.ToArray();
    }

    /// <summary>
    /// Calls every hook method of <paramref name="type"/> for <paramref name="methodPrefix"/> in order
    /// on <paramref name="onObject"/> (ignored for static methods). Each call gets its own copy of
    /// the argument list; objects in it stay shared. A failure inside a method reaches the caller
    /// as itself and the remaining methods are not called.
    /// </summary>
    public static void InvokeMany(Type type, object? onObject, string methodPrefix, params ReadOnlySpan<object?> args)
    {
        var key = (type, methodPrefix);
        if (!invokers.TryGetValue(key, out var hooks))
            hooks = invokers.GetOrAdd(key, GetMethodsByPrefix(type, methodPrefix).Select(m => (m, MethodInvoker.Create(m))).ToArray());
        if (hooks.Length == 0) return;
        foreach (var (method, invoker) in hooks)
        {
            // Each method gets the arguments as given: an assignment to one reaches neither the caller nor the next.
            var target = method.IsStatic ? null : onObject;
            try
            {
                switch (args.Length)
                {
                    case 0: invoker.Invoke(target); break;
                    case 1: invoker.Invoke(target, args[0]); break;
                    case 2: invoker.Invoke(target, args[0], args[1]); break;
                    case 3: invoker.Invoke(target, args[0], args[1], args[2]); break;
                    case 4: invoker.Invoke(target, args[0], args[1], args[2], args[3]); break;
                    default: invoker.Invoke(target, args.ToArray().AsSpan()); break;
                }
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
        }
    }
}
