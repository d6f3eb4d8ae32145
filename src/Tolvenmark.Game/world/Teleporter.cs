namespace Tolvenmark.Game.World;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Net;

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
        // Only a player online under the entering object's name is moved; the warp reaches
        // clients as a jump of the player's position.
        if (Player.Player.onlinePlayers.TryGetValue(other.gameObject.name, out var player) && player.isAlive)
            player.agent?.Warp(teleportTo.position);
    }
}
