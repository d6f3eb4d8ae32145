namespace Tolvenmark.Net;

using System.Collections.Concurrent;
using System.Reflection;
using Tolvenmark.Engine;

/// <summary>
/// Base of every networked component. Synchronised state: readonly <see cref="SyncVar{T}"/> and
/// <see cref="SyncRef"/> fields (found by reflection, grouped by the class that declares them)
/// and lists registered with <see cref="RegisterSyncList"/>, in registration order.
///
/// Layout of a component's data, initial state / update:
/// 1. the list block: initial, each list in full form; update, a list dirty mask as packed
///    (bit i for the i-th list) followed by the change form of each list whose bit is set, so
///    a component without lists writes nothing initially and a single 0 in an update;
/// 2. for each class level that declares synchronised fields, base first: initial, its fields
///    in bit order; update, the whole 64-bit dirty mask as packed, then its fields whose bit is set.
/// </summary>
public abstract class NetworkBehaviour : Component
{
    sealed class Layout(ISyncVarAccess[][] levels)
    {
        public readonly ISyncVarAccess[][] levels = levels;
    }

    interface ISyncVarAccess
    {
        ISyncVar? Get(NetworkBehaviour behaviour);
        string Name { get; }
    }

    sealed class FieldAccess(FieldInfo info) : ISyncVarAccess
    {
        public ISyncVar? Get(NetworkBehaviour behaviour) => (ISyncVar?)info.GetValue(behaviour);
        public string Name => info.DeclaringType!.Name + "." + info.Name;
    }

    static readonly ConcurrentDictionary<Type, Layout> layouts = new();

    readonly List<ISyncList> syncLists = new();
    ISyncVar[][]? syncLevels;
    NetworkIdentity? identity;

    /// <summary>Fields (by dirty bit) and lists (by registration index) that only the owner receives.</summary>
    ulong ownerOnlyFields, ownerOnlyLists;
    /// <summary>While the server writes the copy for observers that are not the owner.</summary>
    internal bool writingForObservers;

    /// <summary>Seconds between two updates of this component (0.1 unless set).</summary>
    public float syncInterval { get; set; } = 0.1f;
    internal double lastSyncTime = double.NegativeInfinity;

    /// <summary>Binds the field initialisers' synchronised fields at once, so that they mark and resolve before spawn.</summary>
    protected NetworkBehaviour() => EnsureSyncVars(tolerateUnset: true);

    public ulong syncVarDirtyBits { get; private set; }
    /// <summary>Position among the object's networked components, the same on every end.</summary>
    public int ComponentIndex { get; private set; } = -1;

    public NetworkIdentity netIdentity => identity ??= GetComponent<NetworkIdentity>()
        ?? throw new InvalidOperationException($"{GetType().Name} on {name} needs a NetworkIdentity on the same object");
    public uint netId => netIdentity.netId;
    public bool isServer => netIdentity.isServer;
    public bool isClient => netIdentity.isClient;
    public bool isLocalPlayer => netIdentity.isLocalPlayer;
    public bool hasAuthority => netIdentity.hasAuthority;
    public NetworkConnection? connectionToClient => netIdentity.connectionToClient;
    public IReadOnlyList<ISyncList> SyncLists => syncLists;

    /// <summary>A server runs in this process (a dedicated server or a host).</summary>
    public bool serverActive => Server?.active == true;
    /// <summary>A client runs in this process (a client or a host).</summary>
    public bool clientActive => world.GetService<NetworkClient>()?.active == true;

    /// <summary>This process's server: the running one that spawned the object, else the world's.</summary>
    NetworkServer? Server => identity?.server is { active: true } spawnedBy ? spawnedBy : world.GetService<NetworkServer>();

    /// <summary>The network clock: the server's where it runs here, else the client's estimate.</summary>
    public double networkTime
    {
        get
        {
            var s = Server;
            if (s?.active == true) return s.time;
            return world.GetService<NetworkClient>()?.time ?? 0;
        }
    }

    /// <summary>Registers a synchronised list; the order of registration is the order on the wire.</summary>
    protected void RegisterSyncList(ISyncList list)
    {
        if (syncLists.Count == 64) throw new InvalidOperationException("at most 64 synchronised lists per component");
        syncLists.Add(list);
        // Changes are recorded only while the object is spawned on a server; before that the
        // full form carries everything, and an object that never goes on the network keeps no log.
        list.IsRecording = identity is { isServer: true };
        int index = syncLists.Count - 1;
        list.OnDirty = () => OnListDirty(index);
    }

    /// <summary>
    /// Synchronises these fields (by dirty bit) and registered lists to the owning connection
    /// only (and to those <see cref="SharesOwnerState"/> names): other observers read the
    /// fields at their initial value and the lists empty, and receive no changes of them.
    /// </summary>
    protected void SyncToOwnerOnly(ulong fieldBits, params ISyncList[] lists)
    {
        ownerOnlyFields |= fieldBits;
        foreach (var list in lists)
        {
            int index = syncLists.IndexOf(list);
            if (index < 0) throw new ArgumentException("the list is not registered on this component");
            ownerOnlyLists |= 1UL << index;
        }
    }

    /// <summary>Whether the component has state that only its owner receives.</summary>
    public bool hasOwnerOnlyState => (ownerOnlyFields | ownerOnlyLists) != 0;

    /// <summary>
    /// Server: a connection other than the owner that receives the owner-only state too (the
    /// partner of a trade, say). It gets the whole state again when it starts to.
    /// </summary>
    public virtual bool SharesOwnerState(NetworkConnection connection) => false;

    void OnListDirty(int index)
    {
        _ = index;
        if (identity != null && identity.isServer) identity.server?.MarkDirty(identity);
    }

    public void SetDirtyBit(ulong bits)
    {
        syncVarDirtyBits |= bits;
        if (identity != null && identity.isServer) identity.server?.MarkDirty(identity);
    }

    public void ClearAllDirtyBits()
    {
        syncVarDirtyBits = 0;
        foreach (var list in syncLists) list.ClearChanges();
    }

    public bool IsDirty
    {
        get
        {
            if (syncVarDirtyBits != 0) return true;
            foreach (var list in syncLists) if (list.IsDirty) return true;
            return false;
        }
    }

    internal void InitializeNetwork(NetworkIdentity owner, int index)
    {
        identity = owner;
        ComponentIndex = index;
        EnsureSyncVars();
    }

    ISyncVar[][] EnsureSyncVars(bool tolerateUnset = false)
    {
        if (syncLevels != null) return syncLevels;
        var layout = layouts.GetOrAdd(GetType(), BuildLayout);
        var built = new ISyncVar[layout.levels.Length][];
        for (int l = 0; l < layout.levels.Length; l++)
        {
            built[l] = new ISyncVar[layout.levels[l].Length];
            for (int i = 0; i < built[l].Length; i++)
            {
                var v = layout.levels[l][i].Get(this);
                if (v == null)
                {
                    if (tolerateUnset) return null!; // assigned in a constructor body: bind later
                    throw new InvalidOperationException($"synchronised field {layout.levels[l][i].Name} is not set");
                }
                v.Bind(this);
                built[l][i] = v;
            }
            // Bit order is the wire order (stable for two fields sharing one bit).
            built[l] = built[l].OrderBy(v => v.bit).ToArray();
        }
        return syncLevels = built;
    }

    static Layout BuildLayout(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(NetworkBehaviour); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var levels = new List<ISyncVarAccess[]>();
        foreach (var level in chain)
        {
            var fields = level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => typeof(ISyncVar).IsAssignableFrom(f.FieldType))
                .OrderBy(f => f.MetadataToken)
                .ToList();
            if (fields.Count == 0) continue;
            levels.Add(fields.Select(f => (ISyncVarAccess)new FieldAccess(f)).ToArray());
        }
        return new Layout(levels.ToArray());
    }

    internal NetworkIdentity? ResolveIdentity(uint id) => (identity ?? (isAlive ? GetComponent<NetworkIdentity>() : null))?.Resolver?.Resolve(id);

    // ---- serialisation ----

    /// <summary>Writes this component's synchronised state; true when anything was written that the receiver needs.</summary>
    public virtual bool OnSerialize(NetworkWriter writer, bool initialState)
    {
        bool changed = SerializeSyncLists(writer, initialState);
        changed |= SerializeSyncVars(writer, initialState);
        return changed || initialState;
    }

    public virtual void OnDeserialize(NetworkReader reader, bool initialState)
    {
        DeserializeSyncLists(reader, initialState);
        DeserializeSyncVars(reader, initialState);
    }

    /// <summary>The list block; true when a list reported a change.</summary>
    protected bool SerializeSyncLists(NetworkWriter writer, bool initialState)
    {
        ulong hidden = writingForObservers ? ownerOnlyLists : 0;
        if (initialState)
        {
            for (int i = 0; i < syncLists.Count; i++)
            {
                if ((hidden & (1UL << i)) == 0) syncLists[i].OnSerializeAll(writer);
                else
                {
                    // The full form of an empty list with nothing pending.
                    writer.WriteInt32(0);
                    writer.WriteInt32(0);
                }
            }
            return syncLists.Count > 0;
        }
        ulong mask = 0;
        for (int i = 0; i < syncLists.Count; i++) if (syncLists[i].IsDirty) mask |= 1UL << i;
        mask &= ~hidden;
        writer.WritePacked(mask);
        for (int i = 0; i < syncLists.Count; i++) if ((mask & (1UL << i)) != 0) syncLists[i].OnSerializeDelta(writer);
        return mask != 0;
    }

    protected void DeserializeSyncLists(NetworkReader reader, bool initialState)
    {
        if (initialState)
        {
            foreach (var list in syncLists) list.OnDeserializeAll(reader);
            return;
        }
        ulong mask = reader.ReadPacked();
        if (syncLists.Count < 64 && (mask >> syncLists.Count) != 0)
            throw new NetworkReadException($"list dirty mask {mask} names lists {GetType().Name} does not have");
        for (int i = 0; i < syncLists.Count; i++) if ((mask & (1UL << i)) != 0) syncLists[i].OnDeserializeDelta(reader);
    }

    /// <summary>Each class level's part, base first; true when any field was written.</summary>
    protected bool SerializeSyncVars(NetworkWriter writer, bool initialState)
    {
        var levels = EnsureSyncVars();
        bool written = false;
        ulong hidden = writingForObservers ? ownerOnlyFields : 0;
        ulong mask = syncVarDirtyBits & ~hidden;
        foreach (var level in levels)
        {
            if (!initialState) writer.WritePacked(mask);
            foreach (var v in level)
            {
                if (initialState && (hidden & (1UL << v.bit)) != 0)
                {
                    v.WriteInitial(writer);
                    written = true;
                }
                else if (initialState || (mask & (1UL << v.bit)) != 0)
                {
                    v.Write(writer);
                    written = true;
                }
            }
        }
        return written;
    }

    protected void DeserializeSyncVars(NetworkReader reader, bool initialState)
    {
        var levels = EnsureSyncVars();
        foreach (var level in levels)
        {
            ulong mask = initialState ? ulong.MaxValue : reader.ReadPacked();
            foreach (var v in level)
                if ((mask & (1UL << v.bit)) != 0) v.Read(reader);
        }
    }

    // ---- lifecycle callbacks ----

    /// <summary>The server has spawned the object.</summary>
    public virtual void OnStartServer() { }
    /// <summary>The server is about to destroy the object (or stops).</summary>
    public virtual void OnStopServer() { }
    /// <summary>A client has spawned the object (also the host's own client).</summary>
    public virtual void OnStartClient() { }
    public virtual void OnStopClient() { }
    /// <summary>On the owning client, for its own player object, after OnStartClient.</summary>
    public virtual void OnStartLocalPlayer() { }
    /// <summary>On the owning client, when it gains ownership of the object.</summary>
    public virtual void OnStartAuthority() { }

    // ---- commands and remote calls ----

    RemoteMethod Method(string methodName, RemoteCallKind kind)
    {
        var m = RemoteCalls.For(GetType()).ByName(methodName)
            ?? throw new ArgumentException($"{GetType().Name} has no command or remote call named {methodName}");
        if (m.kind != kind) throw new ArgumentException($"{GetType().Name}.{methodName} is a {m.kind}, not a {kind}");
        return m;
    }

    /// <summary>
    /// Asks the server to run the [Command] method with these arguments. On a host it runs at
    /// once, without a message; elsewhere only the owner may send.
    /// </summary>
    public void SendCommand(string methodName, params object?[] args)
    {
        var m = Method(methodName, RemoteCallKind.Command);
        if (isServer && serverActive)
        {
            m.InvokeDirect(this, args, null);
            return;
        }
        SendCommandMessage(m, w => m.WriteArguments(w, args));
    }

    /// <summary>Like the typed form, with the arguments written by the caller.</summary>
    public void SendCommand(string methodName, Action<NetworkWriter> writeArguments)
    {
        var m = Method(methodName, RemoteCallKind.Command);
        if (isServer && serverActive)
        {
            var w = new NetworkWriter();
            writeArguments(w);
            m.InvokeFromReader(this, new NetworkReader(w.ToArray(), netIdentity.Resolver), null);
            return;
        }
        SendCommandMessage(m, writeArguments);
    }

    void SendCommandMessage(RemoteMethod m, Action<NetworkWriter> writeArguments)
    {
        var c = netIdentity.client;
        if (c == null || !c.active || c.connection == null)
        {
            Log.Warning($"Command {m.name} not sent: no client is connected");
            return;
        }
        if (!isLocalPlayer && !hasAuthority)
        {
            Log.Warning($"Command {m.name} not sent: {name} is not owned by this client");
            return;
        }
        c.SendCall(NetworkMessageIds.Command, this, m, writeArguments);
    }

    /// <summary>Calls the [ClientRpc] method on every ready observer.</summary>
    public void SendRpc(string methodName, params object?[] args)
    {
        var m = Method(methodName, RemoteCallKind.ClientRpc);
        SendRpcMessage(m, null, w => m.WriteArguments(w, args));
    }

    public void SendRpc(string methodName, Action<NetworkWriter> writeArguments) =>
        SendRpcMessage(Method(methodName, RemoteCallKind.ClientRpc), null, writeArguments);

    /// <summary>Calls the [TargetRpc] method on one connection (usually connectionToClient).</summary>
    public void SendTargetRpc(NetworkConnection? target, string methodName, params object?[] args)
    {
        var m = Method(methodName, RemoteCallKind.TargetRpc);
        SendRpcMessage(m, target ?? NoTarget(m), w => m.WriteArguments(w, args));
    }

    public void SendTargetRpc(NetworkConnection? target, string methodName, Action<NetworkWriter> writeArguments)
    {
        var m = Method(methodName, RemoteCallKind.TargetRpc);
        SendRpcMessage(m, target ?? NoTarget(m), writeArguments);
    }

    static NetworkConnection? NoTarget(RemoteMethod m)
    {
        Log.Warning($"TargetRPC {m.name} not sent: no target connection");
        return null;
    }

    void SendRpcMessage(RemoteMethod m, NetworkConnection? target, Action<NetworkWriter> writeArguments)
    {
        var s = netIdentity.server;
        if (!isServer || s == null || !s.active)
        {
            Log.Warning($"{(m.kind == RemoteCallKind.TargetRpc ? "TargetRPC" : "RPC")} {m.name} not sent: the object is not spawned on a running server");
            return;
        }
        if (m.kind == RemoteCallKind.TargetRpc && target == null) return;
        s.SendCall(this, m, target, writeArguments);
    }

    /// <summary>Invokes a received call after the end check of its kind.</summary>
    internal void InvokeReceived(RemoteMethod m, NetworkReader reader, NetworkConnection? connection)
    {
        switch (m.kind)
        {
            case RemoteCallKind.Command when !serverActive:
                Log.Error("Command " + m.name + " called on client.");
                return;
            case RemoteCallKind.ClientRpc when !clientActive:
                Log.Error("RPC " + m.name + " called on server.");
                return;
            case RemoteCallKind.TargetRpc when !clientActive:
                Log.Error("TargetRPC " + m.name + " called on server.");
                return;
        }
        m.InvokeFromReader(this, reader, connection);
    }

    // ---- end checks for server-only and client-only operations ----

    /// <summary>True where a server runs; otherwise logs "[Server] function '...' called on client".</summary>
    public bool ServerOnly(string signature)
    {
        if (serverActive) return true;
        Log.Warning("[Server] function '" + signature + "' called on client");
        return false;
    }

    public bool ServerOnly(MethodBase method) => serverActive || ServerOnly(Signature(method));

    /// <summary>True where a client runs; otherwise logs "[Client] function '...' called on server".</summary>
    public bool ClientOnly(string signature)
    {
        if (clientActive) return true;
        Log.Warning("[Client] function '" + signature + "' called on server");
        return false;
    }

    public bool ClientOnly(MethodBase method) => clientActive || ClientOnly(Signature(method));

    /// <summary>A method's full signature, e.g. "System.Void Entity::Hide()".</summary>
    public static string Signature(MethodBase method)
    {
        var returns = method is MethodInfo mi ? mi.ReturnType.FullName : "System.Void";
        var parameters = string.Join(",", method.GetParameters().Select(p => p.ParameterType.FullName));
        return $"{returns} {method.DeclaringType?.Name}::{method.Name}({parameters})";
    }
}
