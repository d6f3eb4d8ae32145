namespace Tolvenmark.Game.Client.UI;

using System.Reflection;
using System.Runtime.ExceptionServices;
using Tolvenmark.Engine;

/// <summary>
/// Where the UI sends the local player's drag-and-drop messages: a per-world link that names the
/// local player's object (none while there is no local player, and then nothing is sent).
/// </summary>
public sealed class LocalPlayerLink
{
    public LocalPlayerLink(Func<GameObject?> localPlayer) => this.localPlayer = localPlayer;

    public Func<GameObject?> localPlayer { get; }

    public static GameObject? Of(World world) => world.GetService<LocalPlayerLink>()?.localPlayer();
}

/// <summary>
/// Messages sent by name: every component of the receiving object that has an instance method of
/// that name (public or not, its own or inherited) is called, with the argument when the method
/// takes one. No receiver is no error. Methods are looked up once per class and name.
/// </summary>
public static class UIMessages
{
    static readonly Dictionary<(Type, string), MethodInfo[]> lookup = new();

    public static void Send(GameObject? target, string message, object? argument = null)
    {
        if (target == null || target.isDestroyed) return;
        foreach (var component in target.Components.ToArray())
        {
            if (!component.isAlive) continue;
            foreach (var method in MethodsOf(component.GetType(), message))
            {
                var parameters = method.GetParameters();
                object?[]? args;
                if (parameters.Length == 0) args = null;
                else if (parameters.Length == 1 && (argument == null ? !parameters[0].ParameterType.IsValueType : parameters[0].ParameterType.IsInstanceOfType(argument)))
                    args = [argument];
                else
                {
                    Log.Warning($"message '{message}' to '{target.name}': {component.GetType().Name}.{method.Name} does not take {argument?.GetType().Name ?? "no argument"}");
                    continue;
                }
                try { method.Invoke(component, args); }
                catch (TargetInvocationException e) when (e.InnerException != null) { ExceptionDispatchInfo.Capture(e.InnerException).Throw(); }
            }
        }
    }

    static MethodInfo[] MethodsOf(Type type, string name)
    {
        lock (lookup)
        {
            if (lookup.TryGetValue((type, name), out var cached)) return cached;
            var found = new List<MethodInfo>();
            var seen = new HashSet<MethodInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    // An override is called once, through the most derived class.
                    var root = m.GetBaseDefinition();
                    if (!seen.Add(root)) continue;
                    found.Add(m);
                    break;
                }
                if (found.Count > 0) break;
            }
            return lookup[(type, name)] = found.ToArray();
        }
    }
}
