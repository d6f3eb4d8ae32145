namespace Tolvenmark.Net;

using Tolvenmark.Engine;

/// <summary>
/// The server end: connections, spawned objects, observers, state updates, commands and
/// remote calls. Runs as a world system: it drains its inbox in EarlyUpdate and sends state in
/// PostLateUpdate, all on the main thread.
/// </summary>
public sealed class NetworkServer : IWorldSystem, INetworkIdentityResolver
{
    readonly LinkInbox inbox = new();
    readonly MessageHandlers handlers = new("server", NetworkMessageIds.IsClientToServer);
    readonly Dictionary<ITransportLink, NetworkConnection> byLink = new();
    readonly Dictionary<int, NetworkConnection> connectionTable = new();
    /// <summary>The connections by slot (none where one has left), and the slots free again.</summary>
    readonly List<NetworkConnection?> slots = new();
    readonly Stack<int> freeSlots = new();
    readonly HashSet<ITransportLink> localLinks = new();
    readonly Dictionary<uint, NetworkIdentity> spawnedTable = new();
    readonly HashSet<NetworkIdentity> dirty = new();
    readonly List<NetworkIdentity> scratch = new();
    readonly NetworkReader reader;
    /// <summary>Reads one command's arguments; commands are handled one at a time.</summary>
    readonly NetworkReader argsReader;
    readonly NetworkWriter messageWriter = new(1024);
    readonly NetworkWriter stateWriter = new(1024);
    readonly NetworkWriter argumentWriter = new(256);
    readonly NetworkTime clock;
    IServerTransport? transport;
    int nextConnectionId = 1;
    uint nextNetId = 1;

    public NetworkServer(World world, SpawnRegistry? registry = null, Func<double>? clock = null)
    {
        this.world = world;
        this.registry = registry ?? new SpawnRegistry();
        this.clock = new NetworkTime(clock);
        reader = new NetworkReader([], this);
        argsReader = new NetworkReader([], this);
        handlers.Register(NetworkMessageIds.Command, OnCommand, layer: true);
        handlers.Register(NetworkMessageIds.Ready, OnReady, layer: true);
        handlers.Register(NetworkMessageIds.AddPlayer, OnAddPlayer, layer: true);
        handlers.Register(NetworkMessageIds.Ping, OnPing, layer: true);
    }

    public World world { get; }
    public SpawnRegistry registry { get; }
    public bool active { get; private set; }
    /// <summary>
    /// Network time: seconds since the server started, monotonic. From the server's early update
    /// to the end of its frame it holds the time the frame began, so everything a frame does
    /// reads one time (and the clock is read once).
    /// </summary>
    public double time => inFrame ? frameTime : clock.time;
    double frameTime;
    bool inFrame;
    public int port => transport?.port ?? 0;
    public IReadOnlyDictionary<int, NetworkConnection> connections => connectionTable;
    public IReadOnlyDictionary<uint, NetworkIdentity> spawned => spawnedTable;
    /// <summary>The connection of the host's own client, if any.</summary>
    public NetworkConnection? localConnection { get; private set; }
    /// <summary>Connection caps, queue limits and time-outs; set before Listen.</summary>
    public ConnectionSettings settings { get; set; } = new();
    /// <summary>
    /// Seconds between two rounds of state updates (0: every frame). A longer interval puts the
    /// updates of more objects into each connection's one state message; every component still
    /// waits its own sync interval, and other messages go out every frame.
    /// </summary>
    public double stateSendInterval { get; set; }
    double nextStateSend;
    /// <summary>Malformed messages a connection may send before it is dropped.</summary>
    public int maxBadMessages { get; set; } = 1;
    /// <summary>Counts what the server sends by kind while set (for diagnostics).</summary>
    public NetworkTraffic? traffic { get; set; }

    public event Action<NetworkConnection>? Connected;
    /// <summary>Runs before the connection's objects are destroyed.</summary>
    public event Action<NetworkConnection>? Disconnected;
    /// <summary>The add-player request with its data bytes (none when absent).</summary>
    public Action<NetworkConnection, byte[]?>? AddPlayerRequested { get; set; }

    // ---- start and stop ----

    /// <summary>Starts without listening (a host's own client can still join).</summary>
    public void Start()
    {
        if (active) return;
        active = true;
        world.AddSystem(this);
        world.SetService(this);
    }

    public void Listen(IServerTransport serverTransport)
    {
        Start();
        transport = serverTransport;
        if (serverTransport is TcpServerTransport tcp) tcp.settings = settings;
        serverTransport.Start(inbox);
        Log.Info($"server listening on port {serverTransport.port}");
    }

    public void Listen(int listenPort) => Listen(new TcpServerTransport(listenPort));

    /// <summary>Makes the in-process connection of a host's own client; the client end posts into clientInbox.</summary>
    internal ITransportLink ConnectLocal(LinkInbox clientInbox)
    {
        var (serverEnd, clientEnd) = MemoryLink.CreatePair(inbox, clientInbox);
        localLinks.Add(serverEnd);
        return clientEnd;
    }

    /// <summary>A client transport that joins this server in process (for tests and tools).</summary>
    public IClientTransport InProcessTransport() => new MemoryClientTransport(inbox);

    /// <summary>Disconnects every connection (each runs its disconnect handling now) and stops listening.</summary>
    public void Stop()
    {
        if (!active) return;
        foreach (var conn in connectionTable.Values.ToArray()) Disconnect(conn);
        transport?.Stop();
        transport = null;
        foreach (var identity in spawnedTable.Values.ToArray())
            foreach (var b in identity.NetworkBehaviours) Guard(b.OnStopServer);
        active = false;
        inFrame = false;
        world.RemoveSystem(this);
    }

    // ---- handlers ----

    public void RegisterHandler<T>(Action<NetworkConnection, T> handler) where T : INetworkMessage<T>, new() => handlers.Register(handler);
    public void RegisterHandler(ushort id, Action<NetworkConnection, NetworkReader> handler) => handlers.Register(id, handler);
    public bool UnregisterHandler(ushort id) => handlers.Unregister(id);

    // ---- frame ----

    void IWorldSystem.EarlyUpdate(World w)
    {
        frameTime = clock.time;
        inFrame = true;
        ProcessInbox();
    }

    /// <summary>Observers, state, then one flush per connection of everything the frame sent.</summary>
    void IWorldSystem.PostLateUpdate(World w)
    {
        try
        {
            if (!active) return;
            RebuildDueObservers();
            if (stateSendInterval <= 0 || time >= nextStateSend)
            {
                SendStateUpdates();
                nextStateSend = time + stateSendInterval;
            }
            Flush();
        }
        finally { inFrame = false; }
    }

    /// <summary>Hands every connection's queued messages to its transport.</summary>
    public void Flush()
    {
        foreach (var conn in connectionTable.Values) conn.EndDeferral();
    }

    /// <summary>
    /// Handles everything the transports delivered since the last call: connection events,
    /// then up to <see cref="ConnectionSettings.maxMessagesPerFrame"/> messages per connection
    /// (the rest wait for the next call), then the time-outs.
    /// </summary>
    public void ProcessInbox()
    {
        while (inbox.TryTake(out var e))
        {
            switch (e.kind)
            {
                case LinkEventKind.Connected:
                    OnLinkConnected(e.link);
                    break;
                case LinkEventKind.Message:
                    if (byLink.TryGetValue(e.link, out var conn)) Handle(conn, e.message!);
                    break;
                case LinkEventKind.Disconnected:
                    if (byLink.TryGetValue(e.link, out var gone))
                    {
                        // What arrived before the close is handled first, as it was sent.
                        Receive(gone);
                        HandleDisconnect(gone);
                    }
                    break;
            }
        }
        connectionScratch.Clear();
        connectionScratch.AddRange(connectionTable.Values);
        foreach (var conn in connectionScratch) Receive(conn);
        CheckTimeouts();
    }

    readonly List<NetworkConnection> connectionScratch = new();

    void Receive(NetworkConnection conn)
    {
        var link = conn.Link;
        int cap = conn.isLocal ? int.MaxValue : settings.maxMessagesPerFrame;
        for (int n = 0; n < cap && link.TryReceive(out var message); n++)
        {
            Handle(conn, message);
            if (!byLink.ContainsKey(link)) return;
        }
    }

    long nextTimeoutCheck;

    void CheckTimeouts()
    {
        long now = Environment.TickCount64;
        if (now < nextTimeoutCheck) return;
        nextTimeoutCheck = now + 100;
        connectionScratch.Clear();
        connectionScratch.AddRange(connectionTable.Values);
        foreach (var conn in connectionScratch)
        {
            // In-process connections (the host's own client, tools) have no peer to wait for.
            if (conn.isLocal || conn.Link is MemoryLink) continue;
            string? why = TimedOut(conn, now);
            if (why == null) continue;
            Log.Warning($"server: closing {conn}: {why}");
            Disconnect(conn);
        }
    }

    string? TimedOut(NetworkConnection conn, long now)
    {
        var s = settings;
        if (s.loginTimeout > 0 && !conn.isAuthenticated && now - conn.connectedAtMs > s.loginTimeout * 1000)
            return $"not logged in within {s.loginTimeout} s";
        long partial = conn.Link.partialFrameSinceMs;
        if (s.partialFrameTimeout > 0 && partial != 0 && now - partial > s.partialFrameTimeout * 1000)
            return $"a frame begun {(now - partial) / 1000.0:0.#} s ago is not complete";
        long heard = Math.Max(conn.Link.lastReceivedMs, conn.connectedAtMs);
        if (s.silenceTimeout > 0 && now - heard > s.silenceTimeout * 1000)
            return $"nothing received for {s.silenceTimeout} s";
        return null;
    }

    void OnLinkConnected(ITransportLink link)
    {
        if (!active) { link.Close(); return; }
        bool local = localLinks.Remove(link);
        var conn = new NetworkConnection(nextConnectionId++, link, local) { deferFlush = true };
        byLink[link] = conn;
        connectionTable[conn.connectionId] = conn;
        if (freeSlots.Count > 0)
        {
            conn.slot = freeSlots.Pop();
            slots[conn.slot] = conn;
        }
        else
        {
            conn.slot = slots.Count;
            slots.Add(conn);
        }
        if (local) localConnection = conn;
        Guard(() => Connected?.Invoke(conn));
    }

    void Handle(NetworkConnection conn, ArraySegment<byte> message)
    {
        if (handlers.Dispatch(conn, message, reader)) return;
        conn.badMessages++;
        if (conn.badMessages >= maxBadMessages && connectionTable.ContainsKey(conn.connectionId))
        {
            Log.Warning($"server: dropping {conn} after {conn.badMessages} malformed or refused messages");
            Disconnect(conn);
        }
    }

    /// <summary>Closes the connection (after its queued messages) and runs its disconnect handling now.</summary>
    public void Disconnect(NetworkConnection conn)
    {
        conn.EndDeferral();
        conn.Disconnect();
        HandleDisconnect(conn);
    }

    void HandleDisconnect(NetworkConnection conn)
    {
        if (!byLink.Remove(conn.Link)) return;
        connectionTable.Remove(conn.connectionId);
        if (localConnection == conn) localConnection = null;
        Guard(() => Disconnected?.Invoke(conn));
        foreach (var identity in conn.observing.ToArray())
        {
            identity.observerSet.Remove(conn);
            identity.RemoveObserverSlot(conn.slot);
            identity.sharers?.Remove(conn);
        }
        conn.observing.Clear();
        slots[conn.slot] = null;
        freeSlots.Push(conn.slot);
        foreach (var identity in conn.owned.ToArray())
            if (identity.isAlive) Destroy(identity.gameObject);
        conn.owned.Clear();
        conn.identity = null;
        conn.isReady = false;
        if (connectionTable.Count == 0) ReleaseRoundBuffers();
    }

    /// <summary>An empty server keeps none of the working space that its busiest state round grew.</summary>
    void ReleaseRoundBuffers()
    {
        pairs.Clear();
        pairs.TrimExcess();
        pending.Clear();
        pending.TrimExcess();
        pendingParts.Clear();
        pendingParts.TrimExcess();
        slotStarts = slotCursor = bySlot = [];
    }

    /// <summary>Entries the state round's working lists can hold without growing (for tests).</summary>
    internal int roundCapacity => pairs.Capacity + pending.Capacity + pendingParts.Capacity + bySlot.Length + slotStarts.Length;

    void OnReady(NetworkConnection conn, NetworkReader r)
    {
        if (conn.isReady) return;
        conn.isReady = true;
        RebuildForConnection(conn);
    }

    void OnAddPlayer(NetworkConnection conn, NetworkReader r)
    {
        var data = r.ReadBytes();
        if (AddPlayerRequested == null)
        {
            Log.Warning($"server: add-player request from {conn} but nothing handles it");
            return;
        }
        AddPlayerRequested(conn, data);
    }

    void OnPing(NetworkConnection conn, NetworkReader r)
    {
        double clientTime = r.ReadDouble();
        messageWriter.Reset();
        messageWriter.WriteUInt16(NetworkMessageIds.Pong);
        messageWriter.WriteDouble(clientTime);
        messageWriter.WriteDouble(clock.time);
        SendCounted(conn, messageWriter.WrittenSpan, "pong");
    }

    /// <summary>Sends a built message, counting it under kind while traffic is counted.</summary>
    void SendCounted(NetworkConnection conn, ReadOnlySpan<byte> message, string kind)
    {
        if (traffic != null)
        {
            traffic.frames.Add(NetworkTraffic.FrameBytes);
            traffic[kind].Add(message.Length - 2);
        }
        conn.SendRaw(message);
    }

    void OnCommand(NetworkConnection conn, NetworkReader r)
    {
        uint netId = (uint)Math.Min(r.ReadPacked(), uint.MaxValue);
        ulong componentIndex = r.ReadPacked();
        int hash = r.ReadInt32();
        var args = r.ReadBytesView() ?? new ArraySegment<byte>([]);
        if (!spawnedTable.TryGetValue(netId, out var identity))
        {
            Log.Warning($"server: command {hash} for unknown object {netId} from {conn}; dropped");
            return;
        }
        if (identity.connectionToClient != conn)
        {
            Log.Warning($"server: command {hash} for {identity} from {conn}, which does not own it; dropped");
            return;
        }
        var behaviours = identity.NetworkBehaviours;
        if (componentIndex >= (ulong)behaviours.Length)
        {
            Log.Warning($"server: command {hash} for component {componentIndex} of {identity}, which has {behaviours.Length}; dropped");
            return;
        }
        var behaviour = behaviours[componentIndex];
        var method = RemoteCalls.For(behaviour.GetType()).ByHash(hash);
        if (method == null || method.kind != RemoteCallKind.Command)
        {
            Log.Warning($"server: command hash {hash} is not registered for {behaviour.GetType().Name}; dropped");
            return;
        }
        if (commandLimiter != null && !commandLimiter.Allow(conn, method.name, time, out bool keepsExceeding))
        {
            if (keepsExceeding)
            {
                Log.Warning($"server: {conn} keeps sending commands over their budgets; disconnecting");
                Disconnect(conn);
            }
            return;
        }
        argsReader.SetBuffer(args);
        behaviour.InvokeReceived(method, argsReader, conn);
    }

    /// <summary>The rate budgets of commands; none lets every command through.</summary>
    public CommandRateLimiter? commandLimiter { get; set; }

    // ---- sending ----

    public void SendToAll<T>(T message) where T : INetworkMessage<T>, new()
    {
        foreach (var conn in connectionTable.Values) conn.Send(message);
    }

    public void SendToReady<T>(T message) where T : INetworkMessage<T>, new()
    {
        foreach (var conn in connectionTable.Values) if (conn.isReady) conn.Send(message);
    }

    internal void SendCall(NetworkBehaviour behaviour, RemoteMethod method, NetworkConnection? target, Action<NetworkWriter> writeArguments)
    {
        argumentWriter.Reset();
        writeArguments(argumentWriter);
        messageWriter.Reset();
        messageWriter.WriteUInt16(NetworkMessageIds.RemoteCall);
        messageWriter.WritePacked(behaviour.netId);
        messageWriter.WritePacked((uint)behaviour.ComponentIndex);
        messageWriter.WriteInt32(method.hash);
        messageWriter.WriteBytes(argumentWriter.WrittenSpan);
        var counter = traffic?.Call(method);
        if (target != null)
        {
            SendCall(target, counter);
            return;
        }
        foreach (var conn in behaviour.netIdentity.observerSet)
            if (conn.isReady) SendCall(conn, counter);
    }

    void SendCall(NetworkConnection conn, NetworkTraffic.Counter? counter)
    {
        if (counter != null)
        {
            traffic!.frames.Add(NetworkTraffic.FrameBytes);
            counter.Add(messageWriter.Length - 2);
        }
        conn.SendRaw(messageWriter.WrittenSpan);
    }

    // ---- spawning ----

    /// <summary>Spawns the object on the network: gives it an id, runs OnStartServer and shows it to its observers.</summary>
    public void Spawn(GameObject go, NetworkConnection? owner = null)
    {
        if (!active) throw new InvalidOperationException("the server is not running");
        var identity = go.GetComponent<NetworkIdentity>()
            ?? throw new InvalidOperationException($"{go.name} has no NetworkIdentity and cannot be spawned");
        if (identity.isServer && spawnedTable.ContainsKey(identity.netId))
        {
            Log.Warning($"server: {identity} is already spawned");
            return;
        }
        if (identity.sceneId == 0 && identity.spawnIndex < 0)
        {
            int index = registry.IndexOf(go.templateName ?? go.name);
            if (index < 0) throw new InvalidOperationException($"{go.name} is not a registered spawnable template");
            identity.spawnIndex = index;
        }
        if (identity.netId == 0) identity.netId = nextNetId++;
        identity.isServer = true;
        identity.server = this;
        identity.connectionToClient = owner;
        owner?.owned.Add(identity);
        spawnedTable[identity.netId] = identity;
        foreach (var b in identity.NetworkBehaviours)
        {
            b.ClearAllDirtyBits();
            foreach (var list in b.SyncLists) list.IsRecording = true;
        }
        foreach (var b in identity.NetworkBehaviours) Guard(b.OnStartServer);
        var proximity = identity.proximity = go.GetComponent<NetworkProximityChecker>();
        if (proximity != null) proximity.nextRebuild = time + proximity.visUpdateInterval;
        RebuildObservers(identity);
    }

    /// <summary>Spawns every object placed in the scene with a scene id that is not spawned yet (activating it).</summary>
    public void SpawnSceneObjects()
    {
        foreach (var identity in world.FindObjectsOfType<NetworkIdentity>(includeInactive: true))
        {
            if (identity.sceneId == 0 || identity.isServer || identity.gameObject.isDestroyed) continue;
            if (!identity.gameObject.activeSelf) identity.gameObject.SetActive(true);
            Spawn(identity.gameObject);
        }
    }

    /// <summary>Spawns the connection's player object: owned by it, seen by it as its local player.</summary>
    public bool AddPlayerForConnection(NetworkConnection conn, GameObject player)
    {
        if (conn.identity != null)
        {
            Log.Warning($"server: {conn} already has a player");
            return false;
        }
        var identity = player.GetComponent<NetworkIdentity>()
            ?? throw new InvalidOperationException($"{player.name} has no NetworkIdentity");
        conn.identity = identity;
        conn.isReady = true;
        if (identity.isServer && spawnedTable.ContainsKey(identity.netId))
        {
            // Already in the world: hand it over and tell the connection if it sees it.
            identity.connectionToClient?.owned.Remove(identity);
            identity.connectionToClient = conn;
            conn.owned.Add(identity);
            if (identity.observerSet.Contains(conn))
            {
                conn.Send(NetworkMessageIds.Owner, w => { w.WritePacked(identity.netId); w.WriteByte(3); });
                // It saw the object as an observer: now it reads the owner-only state too.
                if (identity.NetworkBehaviours.Any(b => b.hasOwnerOnlyState)) SendRefresh(conn, identity);
            }
        }
        else
        {
            Spawn(player, conn);
        }
        RebuildForConnection(conn);
        return true;
    }

    /// <summary>Destroys a spawned object for every client and in this world.</summary>
    public void Destroy(GameObject go)
    {
        var identity = go.GetComponent<NetworkIdentity>();
        if (identity != null) Unspawn(identity);
        go.world.Destroy(go);
    }

    internal void OnIdentityDestroyed(NetworkIdentity identity) => Unspawn(identity);

    void Unspawn(NetworkIdentity identity)
    {
        if (!spawnedTable.TryGetValue(identity.netId, out var known) || known != identity) return;
        spawnedTable.Remove(identity.netId);
        dirty.Remove(identity);
        foreach (var conn in identity.observerSet)
        {
            conn.observing.Remove(identity);
            SendIdMessage(conn, NetworkMessageIds.Destroy, identity.netId);
        }
        identity.observerSet.Clear();
        identity.observerSlots.Clear();
        identity.sharers?.Clear();
        identity.connectionToClient?.owned.Remove(identity);
        if (identity.connectionToClient?.identity == identity) identity.connectionToClient.identity = null;
        foreach (var b in identity.NetworkBehaviours)
        {
            b.ClearAllDirtyBits();
            foreach (var list in b.SyncLists) list.IsRecording = false;
        }
        foreach (var b in identity.NetworkBehaviours) Guard(b.OnStopServer);
    }

    void SendIdMessage(NetworkConnection conn, ushort id, uint netId)
    {
        messageWriter.Reset();
        messageWriter.WriteUInt16(id);
        messageWriter.WritePacked(netId);
        SendCounted(conn, messageWriter.WrittenSpan, id == NetworkMessageIds.Hide ? "hide" : "destroy");
    }

    public NetworkIdentity? Resolve(uint netId) => spawnedTable.GetValueOrDefault(netId);

    // ---- observers ----

    bool ShouldObserve(NetworkIdentity identity, NetworkConnection conn, NetworkProximityChecker? proximity)
    {
        if (!conn.isReady) return false;
        if (proximity == null) return true;
        if (proximity.forceHidden) return false;
        return identity.connectionToClient == conn || proximity.OnCheckObserver(conn);
    }

    /// <summary>Recomputes who sees the object: a new observer gets a spawn with full state, a lost one a hide.</summary>
    public void RebuildObservers(NetworkIdentity identity)
    {
        if (!spawnedTable.ContainsKey(identity.netId) || !identity.isAlive) return;
        observerStateOf = null;
        foreach (var conn in connectionTable.Values) UpdateObserver(identity, conn, ShouldObserve(identity, conn, identity.proximity), reuseObserverState: true);
        observerStateOf = null;
    }

    void RebuildForConnection(NetworkConnection conn)
    {
        foreach (var identity in spawnedTable.Values.ToArray())
        {
            if (!identity.isAlive) continue;
            UpdateObserver(identity, conn, ShouldObserve(identity, conn, identity.proximity));
        }
    }

    void UpdateObserver(NetworkIdentity identity, NetworkConnection conn, bool observe, bool reuseObserverState = false)
    {
        bool now = identity.observerSet.Contains(conn);
        if (observe == now) return;
        if (observe)
        {
            identity.observerSet.Add(conn);
            identity.observerSlots.Add(conn.slot);
            conn.observing.Add(identity);
            SendSpawn(conn, identity, reuseObserverState);
        }
        else
        {
            identity.observerSet.Remove(conn);
            identity.RemoveObserverSlot(conn.slot);
            identity.sharers?.Remove(conn);
            conn.observing.Remove(identity);
            SendIdMessage(conn, NetworkMessageIds.Hide, identity.netId);
        }
    }

    readonly ObserverGrid grid = new();
    readonly List<List<ObserverGrid.Entry>> candidates = new();
    readonly List<NetworkConnection> addedObservers = new();
    readonly List<NetworkConnection> lostObservers = new();
    int rebuildStamp;

    /// <summary>Rebuilds the objects whose interval is due, finding their observers through the grid of players.</summary>
    void RebuildDueObservers()
    {
        double now = time;
        scratch.Clear();
        float widest = 0;
        foreach (var identity in spawnedTable.Values)
        {
            var proximity = identity.proximity;
            if (proximity == null || now < proximity.nextRebuild || !identity.isAlive) continue;
            scratch.Add(identity);
            widest = Math.Max(widest, proximity.leaveRange);
        }
        if (scratch.Count == 0) return;
        connectionScratch.Clear();
        connectionScratch.AddRange(connectionTable.Values);
        grid.Build(connectionScratch, widest);
        foreach (var identity in scratch)
        {
            if (!identity.isAlive || !spawnedTable.ContainsKey(identity.netId)) continue;
            var proximity = identity.proximity!;
            proximity.nextRebuild = now + proximity.visUpdateInterval;
            RebuildFromGrid(identity, proximity);
        }
    }

    /// <summary>Per slot: the last rebuild in which the connection observed the object before it, and the last that keeps it.</summary>
    int[] observedStamp = [], keptStamp = [];

    /// <summary>
    /// The rule of <see cref="NetworkProximityChecker.OnCheckObserver"/> over the grid's
    /// positions: the object's observers are stamped by slot, a connection that stays or comes
    /// is stamped as kept, and the observers left unkept are lost.
    /// </summary>
    void RebuildFromGrid(NetworkIdentity identity, NetworkProximityChecker proximity)
    {
        int stamp = ++rebuildStamp;
        if (observedStamp.Length < slots.Count)
        {
            Array.Resize(ref observedStamp, Math.Max(slots.Count, observedStamp.Length * 2));
            Array.Resize(ref keptStamp, observedStamp.Length);
        }
        var observers = identity.observerSlots;
        foreach (int slot in observers) observedStamp[slot] = stamp;
        addedObservers.Clear();
        if (!proximity.forceHidden)
        {
            var centre = identity.transform.position;
            float enter = proximity.visRange, leave = proximity.leaveRange;
            candidates.Clear();
            grid.Query(centre, leave, candidates);
            foreach (var cell in candidates)
            {
                foreach (var (conn, slot, position) in cell)
                {
                    float d2 = System.Numerics.Vector2.DistanceSquared(position, centre);
                    if (d2 > leave * leave) continue;
                    bool observing = observedStamp[slot] == stamp;
                    if (!observing && d2 > enter * enter) continue;
                    keptStamp[slot] = stamp;
                    if (!observing) addedObservers.Add(conn);
                }
            }
            var owner = identity.connectionToClient;
            if (owner != null && owner.isReady && owner.slot >= 0 && keptStamp[owner.slot] != stamp && connectionTable.ContainsKey(owner.connectionId))
            {
                keptStamp[owner.slot] = stamp;
                if (observedStamp[owner.slot] != stamp) addedObservers.Add(owner);
            }
        }
        lostObservers.Clear();
        foreach (int slot in observers)
            if (keptStamp[slot] != stamp) lostObservers.Add(slots[slot]!);
        foreach (var conn in lostObservers) UpdateObserver(identity, conn, false);
        // Nothing changes the object between these spawns, so its observers' state is written once.
        observerStateOf = null;
        foreach (var conn in addedObservers) UpdateObserver(identity, conn, true, reuseObserverState: true);
        observerStateOf = null;
    }

    /// <summary>Whether the connection receives the object's owner-only state.</summary>
    static bool ReadsOwnerState(NetworkIdentity identity, NetworkConnection conn)
    {
        if (identity.connectionToClient == conn) return true;
        foreach (var b in identity.NetworkBehaviours)
            if (b.hasOwnerOnlyState && b.SharesOwnerState(conn)) return true;
        return false;
    }

    /// <summary>
    /// While a rebuild spawns one object to several connections: the object whose observers'
    /// initial state stateWriter still holds, so it is written once for all of them.
    /// </summary>
    NetworkIdentity? observerStateOf;

    void SendSpawn(NetworkConnection conn, NetworkIdentity identity, bool reuseObserverState = false)
    {
        bool owner = ReadsOwnerState(identity, conn);
        if (owner || observerStateOf != identity || !reuseObserverState)
        {
            var behaviours = identity.NetworkBehaviours;
            stateWriter.Reset();
            ulong all = behaviours.Length == 64 ? ulong.MaxValue : (1UL << behaviours.Length) - 1;
            spawnParts.Clear();
            WriteState(identity, stateWriter, initialState: true, all, forObservers: !owner, traffic != null ? spawnParts : null);
            observerStateOf = owner ? null : identity;
        }
        if (owner && identity.connectionToClient != conn) (identity.sharers ??= new HashSet<NetworkConnection>()).Add(conn);
        messageWriter.Reset();
        messageWriter.WriteUInt16(NetworkMessageIds.Spawn);
        messageWriter.WritePacked(identity.netId);
        byte flags = 0;
        if (identity.connectionToClient == conn) flags |= 1;
        if (conn.identity == identity) flags |= 2;
        messageWriter.WriteByte(flags);
        if (identity.sceneId != 0)
        {
            messageWriter.WritePacked(0);
            messageWriter.WritePacked(identity.sceneId);
        }
        else
        {
            messageWriter.WritePacked((ulong)identity.spawnIndex + 1);
        }
        var t = identity.transform;
        messageWriter.WriteFloat(t.position.X);
        messageWriter.WriteFloat(t.position.Y);
        messageWriter.WriteFloat(t.rotation);
        messageWriter.WriteBytes(stateWriter.WrittenSpan);
        if (traffic != null) CountState(messageWriter.Length - 2, spawnParts, owner, "spawn");
        SendCounted(conn, messageWriter.WrittenSpan, "spawn");
    }

    readonly List<(Type component, int length)> spawnParts = new();

    /// <summary>Counts the components' data apart; the rest of the bytes stay under kind as the layer's header.</summary>
    void CountState(int bytes, List<(Type component, int length)> parts, bool owner, string kind)
    {
        int data = 0;
        foreach (var (component, length) in parts)
        {
            traffic!.Data(component, owner).Add(length);
            data += length;
        }
        // SendCounted adds the whole message under kind; take the data back out of it.
        traffic![kind].bytes -= data;
    }

    /// <summary>The whole state again, for a connection that has just begun to share the owner's state.</summary>
    void SendRefresh(NetworkConnection conn, NetworkIdentity identity)
    {
        var behaviours = identity.NetworkBehaviours;
        stateWriter.Reset();
        ulong all = behaviours.Length == 64 ? ulong.MaxValue : (1UL << behaviours.Length) - 1;
        spawnParts.Clear();
        WriteState(identity, stateWriter, initialState: true, all, forObservers: false, traffic != null ? spawnParts : null);
        messageWriter.Reset();
        messageWriter.WriteUInt16(NetworkMessageIds.Refresh);
        messageWriter.WritePacked(identity.netId);
        messageWriter.WriteRaw(stateWriter.WrittenSpan);
        if (traffic != null) CountState(messageWriter.Length - 2, spawnParts, true, "refresh");
        SendCounted(conn, messageWriter.WrittenSpan, "refresh");
    }

    readonly NetworkWriter componentWriter = new(256);

    /// <summary>
    /// State bytes: the component mask as packed, then per component in the mask, in ascending
    /// index order, its data length as packed and its data. For observers other than the owner
    /// the components leave out their owner-only state.
    /// </summary>
    /// <param name="parts">Where each written component's class and data length are added, when counting.</param>
    /// <returns>The mask of the components written: without its own mask, an update for observers
    /// leaves out a component that has only owner-only changes.</returns>
    internal ulong WriteState(NetworkIdentity identity, NetworkWriter writer, bool initialState, ulong componentMask, bool forObservers,
        List<(Type component, int length)>? parts = null, bool withMask = true)
    {
        if (withMask) writer.WritePacked(componentMask);
        var behaviours = identity.NetworkBehaviours;
        ulong written = componentMask;
        for (int i = 0; i < behaviours.Length; i++)
        {
            if ((componentMask & (1UL << i)) == 0) continue;
            var b = behaviours[i];
            componentWriter.Reset();
            bool hiding = forObservers && b.hasOwnerOnlyState;
            b.writingForObservers = hiding;
            bool changed;
            try { changed = b.OnSerialize(componentWriter, initialState); }
            finally { b.writingForObservers = false; }
            if (hiding && !changed && !initialState && !withMask)
            {
                written &= ~(1UL << i);
                continue;
            }
            writer.WritePacked((ulong)componentWriter.Length);
            writer.WriteRaw(componentWriter.WrittenSpan);
            parts?.Add((b.GetType(), componentWriter.Length));
        }
        return written;
    }

    internal void MarkDirty(NetworkIdentity identity)
    {
        if (active && spawnedTable.ContainsKey(identity.netId)) dirty.Add(identity);
    }

    /// <summary>One object's state written for this round: the observers' copy or the owner's.</summary>
    struct PendingState
    {
        public uint netId;
        public ulong mask;
        public int offset, length, sends, partsStart, partsCount;
        public bool owner;
    }

    /// <summary>This round's states, one after the other, and where each lies.</summary>
    readonly NetworkWriter arena = new(16384);
    readonly List<PendingState> pending = new();
    readonly List<(Type component, int length)> pendingParts = new();
    /// <summary>Which state goes to which slot, in ascending network id; then grouped by slot.</summary>
    readonly List<(int slot, int state)> pairs = new();
    readonly List<NetworkConnection> batched = new();
    int[] slotStarts = [], slotCursor = [], bySlot = [];
    static readonly Comparison<NetworkIdentity> ByNetId = (a, b) => a.netId.CompareTo(b.netId);

    /// <summary>
    /// Writes the state of every dirty object whose components are due, once for observers and
    /// once more for the owner when it has owner-only state, and puts each connection's share in
    /// its batch: one state message per connection per round (more when it would exceed the size
    /// limit), objects in ascending network id. The states are written first and the batches
    /// then filled one connection at a time, so each observer costs a slot number here and a
    /// copy into its own batch there.
    /// </summary>
    void SendStateUpdates()
    {
        if (dirty.Count == 0) return;
        double now = time;
        scratch.Clear();
        scratch.AddRange(dirty);
        scratch.Sort(ByNetId);
        arena.Reset();
        pending.Clear();
        pendingParts.Clear();
        pairs.Clear();
        int localSlot = localConnection?.slot ?? -1;
        foreach (var identity in scratch)
        {
            if (!identity.isAlive) { dirty.Remove(identity); continue; }
            var behaviours = identity.NetworkBehaviours;
            ulong mask = 0;
            bool waiting = false, ownerOnly = false;
            for (int i = 0; i < behaviours.Length; i++)
            {
                var b = behaviours[i];
                if (!b.IsDirty) continue;
                if (now - b.lastSyncTime >= b.syncInterval)
                {
                    mask |= 1UL << i;
                    ownerOnly |= b.hasOwnerOnlyState;
                }
                else waiting = true;
            }
            if (mask != 0)
            {
                int publicIndex = -1, ownerIndex = -1;
                int ownerSlot = identity.connectionToClient?.slot ?? -1;
                var observers = identity.observerSlots;
                for (int o = 0; o < observers.Count; o++)
                {
                    int slot = observers[o];
                    if (slot == localSlot) continue;
                    if (ownerOnly && (slot == ownerSlot || SharesNow(identity, slots[slot]!)))
                    {
                        if (ownerIndex < 0) ownerIndex = WritePending(identity, mask, owner: true);
                        pairs.Add((slot, ownerIndex));
                        continue;
                    }
                    if (publicIndex < 0) publicIndex = WritePending(identity, mask, owner: false);
                    // Nothing but owner-only state changed: the other observers get nothing.
                    if (pending[publicIndex].mask != 0) pairs.Add((slot, publicIndex));
                }
                for (int i = 0; i < behaviours.Length; i++)
                {
                    if ((mask & (1UL << i)) == 0) continue;
                    behaviours[i].ClearAllDirtyBits();
                    behaviours[i].lastSyncTime = now;
                }
            }
            if (!waiting) dirty.Remove(identity);
        }
        if (pairs.Count > 0) FillBatches();
    }

    /// <summary>Appends an object's state for observers or for its owner to the arena.</summary>
    int WritePending(NetworkIdentity identity, ulong mask, bool owner)
    {
        int offset = arena.Length;
        int partsStart = pendingParts.Count;
        ulong written = WriteState(identity, arena, initialState: false, mask, forObservers: !owner, traffic != null ? pendingParts : null, withMask: false);
        if (written == 0) arena.Truncate(offset);
        pending.Add(new PendingState
        {
            netId = identity.netId, mask = written, offset = offset, length = arena.Length - offset,
            partsStart = partsStart, partsCount = pendingParts.Count - partsStart, owner = owner,
        });
        return pending.Count - 1;
    }

    /// <summary>Groups the pairs by slot (keeping their order) and writes each connection's batch in one go.</summary>
    void FillBatches()
    {
        int slotCount = slots.Count;
        if (slotStarts.Length < slotCount + 1)
        {
            slotStarts = new int[slotCount + 1];
            slotCursor = new int[slotCount + 1];
        }
        Array.Clear(slotStarts, 0, slotCount + 1);
        foreach (var (slot, _) in pairs) slotStarts[slot + 1]++;
        for (int s = 0; s < slotCount; s++) slotStarts[s + 1] += slotStarts[s];
        Array.Copy(slotStarts, slotCursor, slotCount + 1);
        if (bySlot.Length < pairs.Count) bySlot = new int[Math.Max(pairs.Count, bySlot.Length * 2)];
        foreach (var (slot, state) in pairs) bySlot[slotCursor[slot]++] = state;

        var states = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pending);
        var written = arena.WrittenSpan;
        long headers = 0;
        for (int s = 0; s < slotCount; s++)
        {
            int from = slotStarts[s], to = slotStarts[s + 1];
            if (from == to) continue;
            var conn = slots[s]!;
            for (int k = from; k < to; k++)
            {
                ref var state = ref states[bySlot[k]];
                headers += AppendToBatch(conn, state.netId, state.mask, written.Slice(state.offset, state.length));
                state.sends++;
            }
            SendBatch(conn);
        }
        batched.Clear();
        if (traffic != null) CountStates(headers);
    }

    /// <summary>Counts the round's component data by class and the rest of the state bytes as header.</summary>
    void CountStates(long headers)
    {
        long state = headers;
        long sends = 0;
        foreach (var p in pending)
        {
            if (p.sends == 0) continue;
            sends += p.sends;
            state += (long)p.length * p.sends;
            for (int i = p.partsStart; i < p.partsStart + p.partsCount; i++)
                state -= CountParts(pendingParts[i].component, pendingParts[i].length, p.sends, p.owner);
        }
        traffic!["state"].bytes += state;
        traffic["state"].count += sends;
    }

    /// <summary>Whether an observer other than the owner shares the owner's state now; one who has just begun gets the whole state first.</summary>
    bool SharesNow(NetworkIdentity identity, NetworkConnection conn)
    {
        if (ReadsOwnerState(identity, conn))
        {
            if ((identity.sharers ??= new HashSet<NetworkConnection>()).Add(conn)) SendRefresh(conn, identity);
            return true;
        }
        if (identity.sharers is { Count: > 0 } sharers) sharers.Remove(conn);
        return false;
    }

    /// <returns>The bytes counted.</returns>
    long CountParts(Type component, int length, int times, bool owner)
    {
        if (times == 0) return 0;
        var counter = traffic!.Data(component, owner);
        counter.count += times;
        counter.bytes += (long)length * times;
        return (long)length * times;
    }

    /// <summary>
    /// Batch: the state message id, then per object a packed header, the network id's
    /// difference from the previous object's (the first from 0) shifted left by one with the low
    /// bit set when the object's component mask equals the previous one's; without that bit the
    /// mask follows as packed; then per component in the mask its data length as packed and its data.
    /// </summary>
    /// <returns>The header bytes written for the object.</returns>
    int AppendToBatch(NetworkConnection conn, uint netId, ulong mask, ReadOnlySpan<byte> state)
    {
        var batch = conn.batch ??= new NetworkWriter(512);
        if (batch.Length > 0 && batch.Length + 20 + state.Length > TransportLimits.MaxMessageSize) SendBatch(conn);
        if (batch.Length == 0)
        {
            batch.WriteUInt16(NetworkMessageIds.StateBatch);
            conn.batchNetId = 0;
            conn.batchMask = 0;
            batched.Add(conn);
        }
        int before = batch.Length;
        ulong header = (ulong)(netId - conn.batchNetId) << 1;
        if (mask == conn.batchMask) batch.WritePacked(header | 1);
        else
        {
            batch.WritePacked(header);
            batch.WritePacked(mask);
        }
        conn.batchNetId = netId;
        conn.batchMask = mask;
        int written = batch.Length - before;
        batch.WriteRaw(state);
        return written;
    }

    void SendBatch(NetworkConnection conn)
    {
        var batch = conn.batch;
        if (batch == null || batch.Length == 0) return;
        if (traffic != null)
        {
            traffic.frames.Add(NetworkTraffic.FrameBytes);
            traffic["state messages"].Add(0);
        }
        conn.SendRaw(batch.WrittenSpan);
        batch.Reset();
    }

    static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
