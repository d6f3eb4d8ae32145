namespace Tolvenmark.Net;

using System.Numerics;
using Tolvenmark.Engine;

/// <summary>
/// Decides which ready connections observe its object: those whose player object stands
/// within visRange, and the owner. A connection that already observes the object keeps it
/// until its player is beyond <see cref="leaveRange"/>, a little more than visRange, so that
/// an object moving along the edge is not hidden and spawned again and again. Force-hidden
/// removes every observer. The server rebuilds the set when the object spawns, when a
/// connection's player arrives, and every visUpdateInterval.
/// </summary>
public sealed class NetworkProximityChecker : Component
{
    bool hidden;
    NetworkIdentity? identity;

    public float visRange { get; set; } = 10f;
    public float visUpdateInterval { get; set; } = 1f;
    /// <summary>Share of visRange that an observer's player may go beyond before it loses the object.</summary>
    public float hysteresis { get; set; } = 0.15f;
    internal double nextRebuild;

    /// <summary>The distance at which an observer loses the object.</summary>
    public float leaveRange => visRange * (1 + Math.Max(0, hysteresis));

    public bool forceHidden
    {
        get => hidden;
        set
        {
            if (hidden == value) return;
            hidden = value;
            identity ??= GetComponent<NetworkIdentity>();
            if (identity is { isServer: true }) identity.server?.RebuildObservers(identity);
        }
    }

    public bool OnCheckObserver(NetworkConnection conn)
    {
        if (hidden) return false;
        var player = conn.identity;
        if (player == null || !player.isAlive) return false;
        identity ??= GetComponent<NetworkIdentity>();
        float range = identity != null && identity.observerSet.Contains(conn) ? leaveRange : visRange;
        return Vector2.DistanceSquared(player.transform.position, transform.position) <= range * range;
    }
}
