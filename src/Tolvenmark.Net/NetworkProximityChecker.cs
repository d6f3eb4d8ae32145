namespace Tolvenmark.Net;

using System.Numerics;
using Tolvenmark.Engine;

/// <summary>
/// Decides which ready connections observe its object: those whose player object stands
/// within visRange, and the owner. Force-hidden removes every observer. The server rebuilds
/// the set when the object spawns, when a connection's player arrives, and every visUpdateInterval.
/// </summary>
public sealed class NetworkProximityChecker : Component
{
    bool hidden;

    public float visRange { get; set; } = 10f;
    public float visUpdateInterval { get; set; } = 1f;
    internal double nextRebuild;

    public bool forceHidden
    {
        get => hidden;
        set
        {
            if (hidden == value) return;
            hidden = value;
            var identity = GetComponent<NetworkIdentity>();
            if (identity is { isServer: true }) identity.server?.RebuildObservers(identity);
        }
    }

    public bool OnCheckObserver(NetworkConnection conn)
    {
        if (hidden) return false;
        var player = conn.identity;
        if (player == null || !player.isAlive) return false;
        return Vector2.Distance(player.transform.position, transform.position) <= visRange;
    }
}
