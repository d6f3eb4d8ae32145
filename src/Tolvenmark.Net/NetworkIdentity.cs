namespace Tolvenmark.Net;

using Tolvenmark.Engine;

/// <summary>Marks an object as networked and holds its network id (0 = not spawned).</summary>
public sealed partial class NetworkIdentity : Component
{
    NetworkBehaviour[]? behaviours;

    public uint netId { get; internal set; }
    /// <summary>Non-zero for an object placed in a scene on both ends rather than made from a spawnable template.</summary>
    public ulong sceneId { get; set; }
    /// <summary>Index of the spawnable template the object was made from, -1 when unknown.</summary>
    public int spawnIndex { get; internal set; } = -1;

    public bool isServer { get; internal set; }
    public bool isClient { get; internal set; }
    /// <summary>On a client: this is the client's own player object.</summary>
    public bool isLocalPlayer { get; internal set; }
    /// <summary>On a client: this client owns the object and may send its commands.</summary>
    public bool hasAuthority { get; internal set; }
    /// <summary>On the server: the connection that owns the object, none for server-owned objects.</summary>
    public NetworkConnection? connectionToClient { get; internal set; }

    public NetworkServer? server { get; internal set; }
    public NetworkClient? client { get; internal set; }

    internal readonly HashSet<NetworkConnection> observerSet = new();
    /// <summary>The observers' slots in the server's connection table, kept with observerSet, for sending state without touching each connection.</summary>
    internal readonly List<int> observerSlots = new();

    /// <summary>Drops a slot from observerSlots, whose order does not matter, by moving the last one into its place.</summary>
    internal void RemoveObserverSlot(int slot)
    {
        int at = observerSlots.IndexOf(slot);
        if (at < 0) return;
        observerSlots[at] = observerSlots[^1];
        observerSlots.RemoveAt(observerSlots.Count - 1);
    }
    /// <summary>On the server: the connections that currently see this object.</summary>
    public IReadOnlyCollection<NetworkConnection> observers => observerSet;

    /// <summary>The object's networked components in component order; the component index is the position here.</summary>
    public NetworkBehaviour[] NetworkBehaviours => behaviours ??= CollectBehaviours();

    NetworkBehaviour[] CollectBehaviours()
    {
        var list = gameObject.GetComponents<NetworkBehaviour>().ToArray();
        if (list.Length > 64) throw new InvalidOperationException($"{name} has {list.Length} networked components; at most 64 fit the dirty-component mask");
        for (int i = 0; i < list.Length; i++) list[i].InitializeNetwork(this, i);
        return list;
    }

    /// <summary>Server: observers other than the owner that receive the owner-only state now.</summary>
    internal HashSet<NetworkConnection>? sharers;

    /// <summary>The object's proximity component, looked up once at spawn.</summary>
    internal NetworkProximityChecker? proximity;

    internal INetworkIdentityResolver? Resolver => isServer ? server : client;

    /// <summary>Drops a destroyed object from the tables of this process's server and client.</summary>
    public override void OnDestroy()
    {
        if (isServer) server?.OnIdentityDestroyed(this);
        if (isClient) client?.OnIdentityDestroyed(this);
    }

    public override string ToString() => $"{(isAlive ? name : "destroyed")} (netId {netId})";
}
