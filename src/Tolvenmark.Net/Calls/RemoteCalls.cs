namespace Tolvenmark.Net;

using System.Collections.Concurrent;
using System.Reflection;
using Tolvenmark.Engine;

/// <summary>A command: runs on the server when the owning client asks.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class CommandAttribute : Attribute;

/// <summary>A remote call from the server to every ready observer of the object.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ClientRpcAttribute : Attribute;

/// <summary>A remote call from the server to one connection. A first parameter of type NetworkConnection receives the client's connection and does not travel.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class TargetRpcAttribute : Attribute;

public enum RemoteCallKind { Command, ClientRpc, TargetRpc }

/// <summary>One registered command or remote call and its invoker.</summary>
public sealed class RemoteMethod
{
    readonly MethodInfo method;
    readonly Action<NetworkWriter, object?>[] writers;
    readonly Func<NetworkReader, object?>[] readers;
    readonly bool rawReader;
    readonly bool takesConnection;

    internal RemoteMethod(MethodInfo method, RemoteCallKind kind)
    {
        this.method = method;
        this.kind = kind;
        declaringType = method.DeclaringType!;
        name = method.Name;
        hash = StableHash.Of(declaringType.Name + ":" + method.Name);
        var parameters = method.GetParameters();
        int skip = 0;
        if (kind == RemoteCallKind.TargetRpc && parameters.Length > 0 && parameters[0].ParameterType == typeof(NetworkConnection))
        {
            takesConnection = true;
            skip = 1;
        }
        var wire = parameters.Skip(skip).ToArray();
        if (wire.Length == 1 && wire[0].ParameterType == typeof(NetworkReader))
        {
            rawReader = true;
            wire = [];
        }
        parameterTypes = wire.Select(p => p.ParameterType).ToArray();
        writers = new Action<NetworkWriter, object?>[wire.Length];
        readers = new Func<NetworkReader, object?>[wire.Length];
        for (int i = 0; i < wire.Length; i++)
        {
            if (!NetworkSerializers.TryGet(wire[i].ParameterType, out writers[i], out readers[i]))
                throw new InvalidOperationException($"{declaringType.Name}.{name}: parameter '{wire[i].Name}' of type {wire[i].ParameterType.Name} has no registered wire encoding");
        }
    }

    public string name { get; }
    public Type declaringType { get; }
    public RemoteCallKind kind { get; }
    /// <summary>Stable hash of "DeclaringClass:Method".</summary>
    public int hash { get; }
    /// <summary>The parameters that travel, in order.</summary>
    public IReadOnlyList<Type> parameterTypes { get; }
    /// <summary>True for a body that reads its own arguments from a NetworkReader.</summary>
    public bool readsRaw => rawReader;

    /// <summary>Writes the arguments in parameter order with their encodings.</summary>
    public void WriteArguments(NetworkWriter writer, object?[] args)
    {
        if (rawReader) throw new InvalidOperationException($"{name} reads its arguments itself; send it with a writer action");
        if (args.Length != writers.Length) throw new ArgumentException($"{name} takes {writers.Length} arguments, {args.Length} given");
        for (int i = 0; i < writers.Length; i++) writers[i](writer, args[i]);
    }

    /// <summary>Runs the body with arguments read from the reader, in parameter order.</summary>
    internal void InvokeFromReader(NetworkBehaviour target, NetworkReader reader, NetworkConnection? connection)
    {
        if (rawReader)
        {
            Invoke(target, takesConnection ? [connection, reader] : [reader]);
            return;
        }
        var args = new object?[(takesConnection ? 1 : 0) + readers.Length];
        int at = 0;
        if (takesConnection) args[at++] = connection;
        for (int i = 0; i < readers.Length; i++) args[at++] = readers[i](reader);
        Invoke(target, args);
    }

    /// <summary>Runs the body directly with the given arguments (a host's own command).</summary>
    internal void InvokeDirect(NetworkBehaviour target, object?[] args, NetworkConnection? connection)
    {
        if (rawReader) throw new InvalidOperationException($"{name} reads its arguments itself");
        Invoke(target, takesConnection ? [connection, .. args] : args);
    }

    void Invoke(NetworkBehaviour target, object?[] args)
    {
        try { method.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}

/// <summary>
/// The invokers of one component class: its own and its bases' attributed methods, each under
/// the hash of the class that declares it.
/// </summary>
public sealed class RemoteCallTable
{
    readonly Dictionary<int, RemoteMethod> byHash = new();
    readonly Dictionary<string, RemoteMethod> byName = new(StringComparer.Ordinal);

    internal RemoteCallTable(Type type)
    {
        this.type = type;
        // Most derived level first, so that a name declared again lower down wins the name lookup.
        for (var level = type; level != null && level != typeof(NetworkBehaviour) && level != typeof(object); level = level.BaseType)
        {
            foreach (var m in level.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                RemoteCallKind? kind = m.IsDefined(typeof(CommandAttribute), false) ? RemoteCallKind.Command
                    : m.IsDefined(typeof(ClientRpcAttribute), false) ? RemoteCallKind.ClientRpc
                    : m.IsDefined(typeof(TargetRpcAttribute), false) ? RemoteCallKind.TargetRpc
                    : null;
                if (kind == null) continue;
                if (m.GetBaseDefinition() != m) continue; // an override runs through its base's registration
                var remote = new RemoteMethod(m, kind.Value);
                if (byHash.TryGetValue(remote.hash, out var other))
                    throw new InvalidOperationException(
                        $"{type.Name}: {remote.declaringType.Name}.{remote.name} and {other.declaringType.Name}.{other.name} share the call hash {remote.hash}");
                byHash[remote.hash] = remote;
                byName.TryAdd(remote.name, remote);
            }
        }
    }

    public Type type { get; }
    public IReadOnlyCollection<RemoteMethod> Methods => byHash.Values;
    public RemoteMethod? ByHash(int hash) => byHash.GetValueOrDefault(hash);
    public RemoteMethod? ByName(string name) => byName.GetValueOrDefault(name);
}

/// <summary>
/// Process-wide registry of invokers: each class's table is built by reflection the first
/// time the class is used, and refuses to build when two of its hashes collide.
/// </summary>
public static class RemoteCalls
{
    static readonly ConcurrentDictionary<Type, RemoteCallTable> tables = new();

    public static RemoteCallTable For(Type type) => tables.GetOrAdd(type, static t => new RemoteCallTable(t));

    /// <summary>Start-up check: builds the table of every networked component class of the assemblies.</summary>
    public static void Validate(params System.Reflection.Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
            foreach (var t in assembly.GetTypes())
                if (typeof(NetworkBehaviour).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters) For(t);
    }
}
