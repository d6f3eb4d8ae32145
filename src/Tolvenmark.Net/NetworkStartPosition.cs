namespace Tolvenmark.Net;

using Tolvenmark.Engine;

/// <summary>The start positions of one world, in the order their objects woke.</summary>
public sealed class NetworkStartPositions
{
    readonly List<Transform> positions = new();

    public IReadOnlyList<Transform> all => positions;

    /// <summary>The world's list; created and registered as a service on first use.</summary>
    public static NetworkStartPositions Of(World world)
    {
        var list = world.GetService<NetworkStartPositions>();
        if (list != null) return list;
        list = new NetworkStartPositions();
        world.SetService(list);
        return list;
    }

    internal void Add(Transform t) { if (!positions.Contains(t)) positions.Add(t); }
    internal void Remove(Transform t) => positions.Remove(t);
}

/// <summary>Registers its object's position as a place where players may start while the object exists.</summary>
public class NetworkStartPosition : Component
{
    public override void Awake() => NetworkStartPositions.Of(world).Add(transform);
    public override void OnDestroy() => NetworkStartPositions.Of(world).Remove(transform);
}
