namespace Tolvenmark.Game.World;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Net;

/// <summary>
/// The registry of online players as a teleporter needs it: the navigation agent of the player
/// online under a character name. The server registers one in its world's services.
/// </summary>
public interface IOnlinePlayerAgents
{
    NavMeshAgent2D? AgentOf(string characterName);
}

/// <summary>
/// A trigger area that moves a player who walks into it to <see cref="teleportTo"/>. Only the
/// server acts, and only on colliders whose object is an online player's; monsters and
/// everything else walk through.
/// </summary>
public sealed class Teleporter : NetworkBehaviour
{
    public Transform? teleportTo;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!serverActive) return;
        if (teleportTo == null)
        {
            Log.Warning("Teleporter is missing it's teleportTo object. (" + name + ")");
            return;
        }
        var agent = world.GetService<IOnlinePlayerAgents>()?.AgentOf(other.gameObject.name);
        // The warp reaches clients as a jump of the player's position.
        agent?.Warp(teleportTo.position);
    }
}
