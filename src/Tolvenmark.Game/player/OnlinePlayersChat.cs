namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Server;
using Tolvenmark.Game.World;

/// <summary>Event chat lines to every player in the registry of online players; the server registers one in its world's services.</summary>
public sealed class OnlinePlayersChat : IOnlinePlayerChat
{
    public void SendEventChatToAll(string message)
    {
        // A copy: a receiver's chat call must not trip over a registry change.
        foreach (var player in Player.onlinePlayers.Values.ToArray())
        {
            if (!player.isAlive) continue;
            (player.chat ?? player.GetComponent<Chat>())?.SendEvent(message);
        }
    }
}
