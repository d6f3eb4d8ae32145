namespace Tolvenmark.Game.World;

using Tolvenmark.Game.Data;
using PlayerComponent = Tolvenmark.Game.Player.Player;

// The quests a non-player character offers a given player, and the marker above it.
public partial class Npc
{
    public const string CompletableMarker = "!", AcceptableMarker = "?";

    /// <summary>The quests, in order, that the player can accept or has active.</summary>
    public List<ScriptableQuest> QuestsVisibleFor(PlayerComponent player)
    {
        var visible = new List<ScriptableQuest>();
        foreach (var quest in quests)
            if (quest != null && (player.CanAcceptQuest(quest) || player.HasActiveQuest(quest.name))) visible.Add(quest);
        return visible;
    }

    /// <summary>"!" when the player can hand one of the quests in, else "?" when it can take one, else "".</summary>
    public string QuestMarkerFor(PlayerComponent player)
    {
        foreach (var quest in quests)
            if (quest != null && player.CanCompleteQuest(quest.name)) return CompletableMarker;
        foreach (var quest in quests)
            if (quest != null && player.CanAcceptQuest(quest)) return AcceptableMarker;
        return "";
    }

    public override void UpdateOverlays()
    {
        base.UpdateOverlays();
        var local = PlayerComponent.localPlayer;
        if (questOverlay != null && local != null) questOverlay.text = QuestMarkerFor(local);
    }
}
