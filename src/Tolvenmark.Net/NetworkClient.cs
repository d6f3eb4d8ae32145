/*
 * Runs the client end of a connection as a system of its world. Connect or ConnectHost stores a
 * link and registers the client; from then on EarlyUpdate drains the inbox and the link, and every
 * message goes through the handler table to the On... methods, which work on one table of objects
 * keyed by network id. Component state is handed to NetworkBehaviour.OnDeserialize and remote
 * calls to InvokeReceived, while outgoing commands come back through SendCall. On a host the
 * handlers keep table, ownership and callbacks up to date but do not apply state or destroy
 * objects. HandleDisconnect undoes all of this and leaves the client ready for another Connect.
 */
namespace Tolvenmark.Net;

using Tolvenmark.Engine;

/// <summary>
/// The client end: one connection to the server, the objects the server shows it, their
/// state and remote calls, and the network clock that follows the server's by ping. Runs as
/// a world system (inbox drained in EarlyUpdate). A host's client shares the server's objects.
/// </summary>
public sealed class NetworkClient : IWorldSystem, INetworkIdentityResolver
{
    /// <summary>
    /// Outlives a single link: events of an earlier link can still be queued here, so ProcessInbox
    /// compares the link of each event with the current one.
    /// </summary>
    readonly LinkInbox inbox = new();
    readonly MessageHandlers handlers = new("client", NetworkMessageIds.IsServerToClient);
    /// <summary>
    /// Holds objects from their spawn message until a destroy, a hide or the disconnect. On a host
    /// the values are the server's own identities.
    /// </summary>
    readonly Dictionary<uint, NetworkIdentity> spawnedTable = new();
    readonly NetworkReader reader;
    /// <summary>Readers of one call's arguments and of one component's state, used one at a time.</summary>
    readonly NetworkReader argsReader, partReader;
    readonly NetworkWriter messageWriter = new(512);
    readonly NetworkWriter argumentWriter = new(256);
    readonly NetworkTime clock;
    /// <summary>
    /// Null while inactive. It is set before the connection is established, and clearing it makes
    /// leftover events of the old link count as stale.
    /// </summary>
    ITransportLink? link;
    /// <summary>
    /// Local clock time, not network time, from which the next ping is due.
    /// </summary>
    double nextPing;

    public NetworkClient(World world, SpawnRegistry? registry = null, Func<double>? clock = null)
    {
        this.world = world;
        this.registry = registry ?? new SpawnRegistry();
        this.clock = new NetworkTime(clock);
        // Three readers are needed because they nest: a handler is still part way through the
        // message reader when a component's slice or a call's arguments are read. All get this
        // client as resolver, so object ids in the data are looked up in the spawned table.
        reader = new NetworkReader([], this);
        argsReader = new NetworkReader([], this);
        partReader = new NetworkReader([], this);
        handlers.Register(NetworkMessageIds.Spawn, OnSpawn, layer: true);
        handlers.Register(NetworkMessageIds.StateUpdate, OnStateUpdate, layer: true);
        handlers.Register(NetworkMessageIds.StateBatch, OnStateBatch, layer: true);
        handlers.Register(NetworkMessageIds.Refresh, OnRefresh, layer: true);
        handlers.Register(NetworkMessageIds.Destroy, (c, r) => OnRemove(r, destroy: true), layer: true);
        handlers.Register(NetworkMessageIds.Hide, (c, r) => OnRemove(r, destroy: false), layer: true);
        handlers.Register(NetworkMessageIds.Owner, OnOwner, layer: true);
        handlers.Register(NetworkMessageIds.RemoteCall, OnRemoteCall, layer: true);
        handlers.Register(NetworkMessageIds.Pong, OnPong, layer: true);
    }

    public World world { get; }
    public SpawnRegistry registry { get; }
    /// <summary>From Connect until the disconnect.</summary>
    public bool active { get; private set; }
    public bool isConnected => connection != null;
    /// <summary>The connection to the server once it is established.</summary>
    public NetworkConnection? connection { get; private set; }
    /// <summary>The server of this process when this is a host's own client.</summary>
    public NetworkServer? hostServer { get; private set; }
    public bool isHost => hostServer != null;
    /// <summary>
    /// Set by Ready and cleared on disconnect, so the ready message is sent once per connection.
    /// </summary>
    public bool isReady { get; private set; }
    public NetworkIdentity? localPlayer { get; private set; }
    public IReadOnlyDictionary<uint, NetworkIdentity> spawned => spawnedTable;
    /// <summary>The network clock: the server's own on a host, else the estimate from pings.</summary>
    public double time => hostServer?.time ?? clock.time;
    /// <summary>Round-trip time to the server in seconds.</summary>
    public double rtt => isHost ? 0 : clock.rtt;
    public float pingInterval { get; set; } = 2f;
    /// <summary>Counts the remote calls received, payload by method, while set (for diagnostics).</summary>
    public NetworkTraffic? traffic { get; set; }

    public event Action<NetworkConnection>? Connected;
    /// <summary>Runs after the spawned objects have been destroyed.</summary>
    public event Action? Disconnected;

    public void RegisterHandler<T>(Action<NetworkConnection, T> handler) where T : INetworkMessage<T>, new() => handlers.Register(handler);
    public void RegisterHandler(ushort id, Action<NetworkConnection, NetworkReader> handler) => handlers.Register(id, handler);
    public bool UnregisterHandler(ushort id) => handlers.Unregister(id);

    void Begin()
    {
        // Refuses a second start, since a new link would replace the one in use without closing
        // it.
        if (active) throw new InvalidOperationException("the client is already connecting or connected");
        active = true;
        world.AddSystem(this);
        // NetworkBehaviour.clientActive and networkTime find the client through this service.
        world.SetService(this);
    }

    public void Connect(IClientTransport transport)
    {
        Begin();
        // Only the link exists after this; connection stays null until ProcessInbox takes the
        // Connected event, so Send returns false and Ready does nothing before then.
        link = transport.Connect(inbox);
    }

    public void Connect(string host, int port) => Connect(new TcpClientTransport(host, port));

    /// <summary>Joins the server of this process as the host's own client.</summary>
    public void ConnectHost(NetworkServer server)
    {
        if (server.world != world) throw new ArgumentException("a host's client shares the server's world");
        // Set before any event is handled, because the Connected case reads isHost to decide on
        // pings and deferred flushing.
        hostServer = server;
        Begin();
        link = server.ConnectLocal(inbox);
    }

    /// <summary>Deactivates the scene's networked objects until the server spawns them (not on a host, which shares them).</summary>
    public void PrepareSceneObjects()
    {
        if (isHost) return;
        // Touches only scene objects without a network id, so one that is already spawned stays
        // active. FindSceneObject switches an object on again when its spawn arrives.
        foreach (var identity in world.FindObjectsOfType<NetworkIdentity>(includeInactive: true))
            if (identity.sceneId != 0 && identity.netId == 0) identity.gameObject.SetActive(false);
    }

    public bool Send<T>(T message) where T : INetworkMessage<T>, new() => connection?.Send(message) ?? false;

    /// <summary>Tells the server that this client is ready to receive objects.</summary>
    public void Ready()
    {
        // Without a connection isReady stays false, so a later call can still send the message.
        if (connection == null || isReady) return;
        isReady = true;
        connection.Send(NetworkMessageIds.Ready, null);
    }

    /// <summary>The add-player request with its data bytes (ready first when not yet).</summary>
    public void AddPlayer(byte[]? data)
    {
        if (connection == null) return;
        // The ready message must precede the request; when it has already been sent this call does
        // nothing.
        Ready();
        connection.Send(NetworkMessageIds.AddPlayer, w => w.WriteBytes(data));
    }

    /// <summary>Closes the connection (after queued messages) and runs the disconnect handling now.</summary>
    public void Disconnect()
    {
        // HandleDisconnect clears the link right away, so a Disconnected event the transport
        // queues for this close is skipped as stale and the handling does not run twice.
        link?.Close();
        HandleDisconnect();
    }

    void IWorldSystem.EarlyUpdate(World w) => ProcessInbox();

    /// <summary>Pings when due, then one flush of everything the frame sent.</summary>
    void IWorldSystem.PostLateUpdate(World w)
    {
        // A host takes its time from the server directly and its connection does not defer
        // flushing, so there is nothing to do here.
        if (connection == null || isHost) return;
        double now = clock.localTime;
        if (now >= nextPing) SendPing(now);
        connection.EndDeferral();
    }

    void SendPing(double now)
    {
        // Counted from this ping, not from the previous due time, so a long frame causes no burst.
        // With an interval of 2, a ping at 10.0 is followed by one in the first frame at or after
        // 12.0.
        nextPing = now + pingInterval;
        connection!.Send(NetworkMessageIds.Ping, wr => wr.WriteDouble(now));
    }

    public void ProcessInbox()
    {
        while (inbox.TryTake(out var e))
        {
            // Also covers events that follow a disconnect within this same loop, as link is null
            // by then.
            if (e.link != link) continue;
            switch (e.kind)
            {
                case LinkEventKind.Connected:
                    // Deferral collects a frame's messages until PostLateUpdate flushes them
                    // together.
                    connection = new NetworkConnection(0, e.link, isHost) { deferFlush = !isHost };
                    if (!isHost) SendPing(clock.localTime);
                    Guard(() => Connected?.Invoke(connection));
                    break;
                case LinkEventKind.Message:
                    Handle(e.message!);
                    break;
                case LinkEventKind.Disconnected:
                    // Takes the messages the link still holds before the objects are torn down;
                    // afterwards they would be lost.
                    Receive();
                    HandleDisconnect();
                    break;
            }
        }
        // Messages reach the client in two ways, as inbox events and through the link's
        // TryReceive, and this drains the second.
        Receive();
    }

    void Receive()
    {
        // A handled message may disconnect, or even connect anew, so the loop stops as soon as the
        // link it began with is no longer the current one.
        var from = link;
        while (from != null && from == link && connection != null && from.TryReceive(out var message)) Handle(message);
    }

    void Handle(ArraySegment<byte> message)
    {
        // A message that arrives while there is no connection is dropped.
        if (connection != null && !handlers.Dispatch(connection, message, reader))
        {
            Log.Warning("client: disconnecting after a malformed or unexpected message from the server");
            Disconnect();
        }
    }

    void HandleDisconnect()
    {
        // Makes the teardown run once, also when a callback below calls Disconnect again. With
        // active already false, NetworkBehaviour refuses to send commands through this client from
        // OnStopClient.
        if (!active) return;
        active = false;
        // Iterates over a copy, because callbacks and object destruction can remove entries
        // through OnIdentityDestroyed.
        foreach (var identity in spawnedTable.Values.ToArray())
        {
            if (!identity.isAlive) continue;
            foreach (var b in identity.NetworkBehaviours) Guard(b.OnStopClient);
            identity.isClient = false;
            identity.client = null;
            if (!isHost) world.Destroy(identity.gameObject);
        }
        spawnedTable.Clear();
        localPlayer = null;
        connection = null;
        isReady = false;
        link = null;
        world.RemoveSystem(this);
        // Comes last, when all state is reset, so that a handler may call Connect again.
        Guard(() => Disconnected?.Invoke());
    }

    public NetworkIdentity? Resolve(uint netId) => spawnedTable.GetValueOrDefault(netId);

    internal void OnIdentityDestroyed(NetworkIdentity identity)
    {
        // Compares the object as well as the id, so destroying an old identity cannot evict
        // another one registered under the same id.
        if (spawnedTable.TryGetValue(identity.netId, out var known) && known == identity) spawnedTable.Remove(identity.netId);
        if (localPlayer == identity) localPlayer = null;
    }

    // ---- sending calls ----

    internal void SendCall(ushort id, NetworkBehaviour behaviour, RemoteMethod method, Action<NetworkWriter> writeArguments)
    {
        // The arguments go to their own writer first because they are sent with their length in
        // front. Both writers are reused between calls, and the caller must have checked that a
        // connection exists, as SendCommandMessage does.
        argumentWriter.Reset();
        writeArguments(argumentWriter);
        messageWriter.Reset();
        messageWriter.WriteUInt16(id);
        messageWriter.WritePacked(behaviour.netId);
        messageWriter.WritePacked((uint)behaviour.ComponentIndex);
        messageWriter.WriteInt32(method.hash);
        messageWriter.WriteBytes(argumentWriter.WrittenSpan);
        connection!.SendRaw(messageWriter.WrittenSpan);
    }

    // ---- handlers of the layer's messages ----

    void OnSpawn(NetworkConnection conn, NetworkReader r)
    {
        uint netId = ReadNetId(r);
        byte flags = r.ReadByte();
        ulong template = r.ReadPacked();
        // Template 0 marks a scene object, and only then does a scene id follow. Other values are
        // the registry index plus one, so 5 means index 4.
        ulong sceneId = template == 0 ? r.ReadPacked() : 0;
        float x = r.ReadFloat(), y = r.ReadFloat(), rotation = r.ReadFloat();
        var state = r.ReadBytesView() ?? new ArraySegment<byte>([]);

        NetworkIdentity? identity;
        bool fresh = false;
        if (isHost)
        {
            // The server has already created the object, so it is looked up and not created;
            // position and state are left alone.
            identity = hostServer!.Resolve(netId);
            if (identity == null) { Log.Warning($"client: host spawn of unknown object {netId}"); return; }
        }
        else if (!spawnedTable.TryGetValue(netId, out identity))
        {
            identity = template != 0 ? CreateFromTemplate(template - 1) : FindSceneObject(sceneId);
            identity.transform.position = new System.Numerics.Vector2(x, y);
            identity.transform.rotation = rotation;
            identity.netId = netId;
            fresh = true;
        }
        identity.isClient = true;
        identity.client = this;
        // Entered before the state is applied, so that state which refers to this object itself
        // can be resolved.
        spawnedTable[netId] = identity;
        // A plain client has nobody to pass list changes on to and keeps no log. On a host these
        // are the server's lists, which must go on recording for the other clients.
        foreach (var b in identity.NetworkBehaviours)
            foreach (var list in b.SyncLists) list.IsRecording = isHost;
        // State and ownership are in place before the callbacks run, so OnStartClient can already
        // rely on both.
        if (!isHost) ApplyState(identity, new NetworkReader(state, this), initialState: true, packedLengths: true);
        bool wasOwner = identity.hasAuthority;
        // Bit 0 is authority and bit 1 the local player, so 3 sets both.
        identity.hasAuthority = (flags & 1) != 0;
        identity.isLocalPlayer = (flags & 2) != 0;
        if (identity.isLocalPlayer) localPlayer = identity;
        _ = fresh;
        foreach (var b in identity.NetworkBehaviours) Guard(b.OnStartClient);
        if (identity.isLocalPlayer) foreach (var b in identity.NetworkBehaviours) Guard(b.OnStartLocalPlayer);
        if (identity.hasAuthority && !wasOwner) foreach (var b in identity.NetworkBehaviours) Guard(b.OnStartAuthority);
    }

    NetworkIdentity CreateFromTemplate(ulong index)
    {
        // Checked as an unsigned 64-bit value before the cast to int, which could otherwise turn a
        // huge index into a valid one.
        if (index >= (ulong)registry.Count) throw new NetworkReadException($"spawn names template {index}, but {registry.Count} are registered");
        return registry.Create((int)index).GetComponent<NetworkIdentity>()!;
    }

    NetworkIdentity FindSceneObject(ulong sceneId)
    {
        foreach (var identity in world.FindObjectsOfType<NetworkIdentity>(includeInactive: true))
        {
            // A non-zero network id means the object is already in use. Hiding resets the id to 0,
            // which is what lets the same scene object be spawned again.
            if (identity.sceneId != sceneId || identity.netId != 0) continue;
            if (!identity.gameObject.activeSelf) identity.gameObject.SetActive(true);
            return identity;
        }
        throw new NetworkReadException($"spawn names scene object {sceneId}, which this scene does not have");
    }

    /// <summary>
    /// Reads one object's state bytes: the component mask, then per component its data length
    /// (packed in the layer's own messages, int32 in the state update message) and its data.
    /// </summary>
    void ApplyState(NetworkIdentity? identity, NetworkReader r, bool initialState, bool packedLengths) =>
        ApplyParts(identity, r, r.ReadPacked(), initialState, packedLengths);

    /// <summary>Each component's data length and data for the components in the mask.</summary>
    void ApplyParts(NetworkIdentity? identity, NetworkReader r, ulong mask, bool initialState, bool packedLengths)
    {
        var behaviours = identity?.NetworkBehaviours;
        // With 3 components, mask 9 (binary 1001) gives 9 >> 3 = 1 and is rejected. The length
        // test is needed because C# takes shift counts modulo 64, so a shift by 64 would leave the
        // mask unchanged.
        if (behaviours != null && behaviours.Length < 64 && (mask >> behaviours.Length) != 0)
            throw new NetworkReadException($"state of {identity} names components it does not have (mask {mask})");
        for (int i = 0; i < 64 && (mask >> i) != 0; i++)
        {
            if ((mask & (1UL << i)) == 0) continue;
            // The packed length is capped at int.MaxValue so that the cast cannot yield a negative
            // number before CheckCount sees it.
            int length = packedLengths ? r.CheckCount((int)Math.Min(r.ReadPacked(), int.MaxValue)) : r.ReadInt32();
            var data = r.ReadRaw(length);
            // The bytes have been consumed by now, which keeps the reader aligned for the next
            // component or, in a batch, the next object.
            if (behaviours == null) continue; // an object this client does not hold: skipped
            var part = partReader;
            // Each component reads from its own slice, so one that leaves bytes unread does not
            // shift the data of the next.
            part.SetBuffer(data);
            behaviours[i].OnDeserialize(part, initialState);
            if (part.Remaining != 0)
                Log.Warning($"client: {behaviours[i].GetType().Name} of {identity} left {part.Remaining} of {length} state bytes unread");
            traffic?.componentRead?.Invoke(behaviours[i], length, initialState);
        }
    }

    void OnStateUpdate(NetworkConnection conn, NetworkReader r)
    {
        uint netId = ReadNetId(r);
        var state = r.ReadBytesView() ?? new ArraySegment<byte>([]);
        // A host's objects already hold the server's values; applying the update would replay
        // changes onto the same fields and lists.
        if (isHost) return;
        if (!spawnedTable.TryGetValue(netId, out var identity))
        {
            Log.Warning($"client: state update for unknown object {netId}");
            return;
        }
        ApplyState(identity, new NetworkReader(state, this), initialState: false, packedLengths: false);
    }

    void OnStateBatch(NetworkConnection conn, NetworkReader r)
    {
        if (r.Remaining == 0) throw new NetworkReadException("state batch without an object");
        if (isHost) return;
        ulong netId = 0, mask = 0;
        while (r.Remaining > 0)
        {
            // The low bit says whether the previous mask is reused, and the rest is the distance
            // from the previous id. Header 10 adds 5 and a mask follows, giving id 5; header 3
            // then adds 1 and keeps that mask, giving id 6.
            ulong header = r.ReadPacked();
            netId += header >> 1;
            // The running id is 64 bits wide and is at most uint.MaxValue before each addition, so
            // the sum cannot wrap and an id that is too large is caught here.
            if (netId == 0 || netId > uint.MaxValue) throw new NetworkReadException($"invalid network id {netId}");
            if ((header & 1) == 0) mask = r.ReadPacked();
            else if (mask == 0) throw new NetworkReadException("state batch repeats the mask of no object");
            spawnedTable.TryGetValue((uint)netId, out var identity);
            // Only warns; ApplyParts still has to step over the data of this object to reach the
            // next header.
            if (identity == null) Log.Warning($"client: state update for unknown object {netId}");
            ApplyParts(identity, r, mask, initialState: false, packedLengths: true);
        }
    }

    void OnRefresh(NetworkConnection conn, NetworkReader r)
    {
        uint netId = ReadNetId(r);
        if (isHost) return;
        if (!spawnedTable.TryGetValue(netId, out var identity))
        {
            Log.Warning($"client: state refresh for unknown object {netId}");
            return;
        }
        // Reads the full form straight from the message, without the enclosing byte block of a
        // spawn, into the existing object. No start callbacks run.
        ApplyState(identity, r, initialState: true, packedLengths: true);
    }

    void OnRemove(NetworkReader r, bool destroy)
    {
        // Counted before the id is read, so that the whole payload is included.
        traffic?[destroy ? "destroy" : "hide"].Add(r.Remaining);
        uint netId = ReadNetId(r);
        // Removing the entry first means the object no longer resolves during OnStopClient. An id
        // that is not in the table is ignored.
        if (!spawnedTable.Remove(netId, out var identity)) return;
        if (localPlayer == identity) localPlayer = null;
        if (!identity.isAlive) return;
        foreach (var b in identity.NetworkBehaviours) Guard(b.OnStopClient);
        identity.isClient = false;
        // The object belongs to the server in this process, so only the client's view of it ends.
        if (isHost) return;
        // A hidden scene object is kept, as there is no template to create it from again; a
        // destroyed one falls through to world.Destroy.
        if (identity.sceneId != 0 && !destroy)
        {
            identity.netId = 0;
            identity.gameObject.SetActive(false);
            return;
        }
        world.Destroy(identity.gameObject);
    }

    void OnOwner(NetworkConnection conn, NetworkReader r)
    {
        uint netId = ReadNetId(r);
        byte flags = r.ReadByte();
        if (!spawnedTable.TryGetValue(netId, out var identity)) return;
        // Kept so that the callbacks run only when a flag goes from off to on; a repeated message
        // with the same flags triggers none.
        bool wasOwner = identity.hasAuthority, wasLocal = identity.isLocalPlayer;
        identity.hasAuthority = (flags & 1) != 0;
        identity.isLocalPlayer = (flags & 2) != 0;
        if (identity.isLocalPlayer) localPlayer = identity;
        if (identity.isLocalPlayer && !wasLocal) foreach (var b in identity.NetworkBehaviours) Guard(b.OnStartLocalPlayer);
        if (identity.hasAuthority && !wasOwner) foreach (var b in identity.NetworkBehaviours) Guard(b.OnStartAuthority);
    }

    void OnRemoteCall(NetworkConnection conn, NetworkReader r)
    {
        int payload = r.Remaining;
        uint netId = ReadNetId(r);
        ulong componentIndex = r.ReadPacked();
        int hash = r.ReadInt32();
        var args = r.ReadBytesView() ?? new ArraySegment<byte>([]);
        // An unknown object, component or method only drops the call with a warning and keeps the
        // connection, whereas an invalid id throws in ReadNetId.
        if (!spawnedTable.TryGetValue(netId, out var identity))
        {
            Log.Warning($"client: remote call {hash} for unknown object {netId}; dropped");
            return;
        }
        var behaviours = identity.NetworkBehaviours;
        if (componentIndex >= (ulong)behaviours.Length)
        {
            Log.Warning($"client: remote call {hash} for component {componentIndex} of {identity}; dropped");
            return;
        }
        var behaviour = behaviours[componentIndex];
        var method = RemoteCalls.For(behaviour.GetType()).ByHash(hash);
        // Commands run on the server only, so a hash that names one is treated like an unknown
        // hash.
        if (method == null || method.kind == RemoteCallKind.Command)
        {
            Log.Warning($"client: remote call hash {hash} is not registered for {behaviour.GetType().Name}; dropped");
            return;
        }
        traffic?.Call(method).Add(payload);
        argsReader.SetBuffer(args);
        behaviour.InvokeReceived(method, argsReader, connection);
    }

    void OnPong(NetworkConnection conn, NetworkReader r)
    {
        double sent = r.ReadDouble();
        double serverTime = r.ReadDouble();
        // The first value is the local time at which the ping was sent, the second the server's
        // time; the clock derives its estimates from the pair.
        clock.OnPong(sent, serverTime);
    }

    static uint ReadNetId(NetworkReader r)
    {
        ulong id = r.ReadPacked();
        // 0 stands for an object that is not spawned. The upper bound keeps the cast from
        // truncating: 4294967297 would otherwise become id 1.
        if (id == 0 || id > uint.MaxValue) throw new NetworkReadException($"invalid network id {id}");
        return (uint)id;
    }

    /// <summary>
    /// Keeps an exception in a user callback from skipping the remaining components or leaving a
    /// spawn or teardown half done.
    /// </summary>
    static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
