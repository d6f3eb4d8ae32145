namespace Tolvenmark.Net;

using Tolvenmark.Engine;

/// <summary>Marks an object as networked and holds its network id (0 = not spawned).</summary>
public sealed partial class NetworkIdentity : Component
{
    public uint netId { get; internal set; }
}
