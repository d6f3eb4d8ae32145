namespace Tolvenmark.Net;

using Tolvenmark.Engine;

/// <summary>A place where new players may appear; registers itself with its world's list while it exists.</summary>
public class NetworkStartPosition : Component
{
    public override void Awake() => NetworkStartPositions.Of(world).Add(this);
    public override void OnDestroy() => NetworkStartPositions.Of(world).Remove(this);
}

/// <summary>The start positions of one world, in the order they were created.</summary>
public sealed class NetworkStartPositions
{
    readonly List<NetworkStartPosition> positions = new();

    public IReadOnlyList<NetworkStartPosition> All => positions;

    public static NetworkStartPositions Of(World world)
    {
        var list = world.GetService<NetworkStartPositions>();
        if (list == null)
        {
            list = new NetworkStartPositions();
            world.SetService(list);
        }
        return list;
    }

    internal void Add(NetworkStartPosition position) => positions.Add(position);
    internal void Remove(NetworkStartPosition position) => positions.Remove(position);
}
