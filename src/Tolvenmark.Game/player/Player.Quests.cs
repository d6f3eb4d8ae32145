namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Quests. The command bodies are still to come: until then each request is refused silently.
public sealed partial class Player
{
    [Command] void CmdAcceptQuest(int npcQuestIndex) { }
    [Command] void CmdCompleteQuest(int npcQuestIndex, int rewardIndex) { }

    /// <summary>The player reached a quest location; the quest rules are still to come.</summary>
    public void QuestsOnLocation(Tolvenmark.Engine.Physics.Collider2D location) { }
}
