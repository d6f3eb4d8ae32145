namespace Tolvenmark.Game.Data;

using System.Text;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

// What a quest does with a player's record: progress from kills and places, fulfilment,
// completion and the player's tooltip. Everything but the tooltip runs on the server.
public abstract partial class ScriptableQuest
{
    /// <summary>A creature the player shares the kill of; the record is at questIndex.</summary>
    public virtual void OnKilled(PlayerComponent player, int questIndex, Entity victim) { }

    /// <summary>The player entered the trigger collider location.</summary>
    public virtual void OnLocation(PlayerComponent player, int questIndex, Collider2D location) { }

    public abstract bool IsFulfilled(PlayerComponent player, Quest quest);

    public abstract bool IsInProgress(PlayerComponent player, Quest quest);

    /// <summary>The quest is being handed in; a kind takes what it asked for here.</summary>
    public virtual void OnCompleted(PlayerComponent player, Quest quest) { }

    /// <summary>The template text for this player and record.</summary>
    public virtual string ToolTip(PlayerComponent player, Quest quest) => ToolTip(quest);

    /// <summary>The player holds an unfinished record of this quest's name.</summary>
    protected bool HasUnfinishedRecord(PlayerComponent player)
    {
        foreach (var record in player.quests)
            if (!record.completed && string.Equals(record.name, name, StringComparison.Ordinal)) return true;
        return false;
    }
}

public partial class KillQuest
{
    public override void OnKilled(PlayerComponent player, int questIndex, Entity victim)
    {
        var quest = player.quests[questIndex];
        if (quest.field0 < killAmount && string.Equals(victim.name, killTarget, StringComparison.Ordinal))
        {
            quest.field0++;
            player.quests[questIndex] = quest;
        }
    }

    public override bool IsFulfilled(PlayerComponent player, Quest quest) => quest.field0 >= killAmount;

    public override bool IsInProgress(PlayerComponent player, Quest quest) => HasUnfinishedRecord(player);
}

public partial class LocationQuest
{
    public override void OnLocation(PlayerComponent player, int questIndex, Collider2D location)
    {
        if (!string.Equals(location.gameObject.name, name, StringComparison.Ordinal)) return;
        var quest = player.quests[questIndex];
        quest.field0 = 1;
        player.quests[questIndex] = quest;
    }

    public override bool IsFulfilled(PlayerComponent player, Quest quest) => quest.field0 == 1;

    public override bool IsInProgress(PlayerComponent player, Quest quest) => HasUnfinishedRecord(player);
}

public partial class GatherQuest
{
    public override bool IsFulfilled(PlayerComponent player, Quest quest) =>
        gatherItem != null && player.InventoryCount(new Item(gatherItem)) >= gatherAmount;

    public override void OnCompleted(PlayerComponent player, Quest quest)
    {
        if (gatherItem != null) player.InventoryRemove(new Item(gatherItem), gatherAmount);
    }

    public override bool IsInProgress(PlayerComponent player, Quest quest) => HasUnfinishedRecord(player);

    public override string ToolTip(PlayerComponent player, Quest quest)
    {
        var tip = new StringBuilder(ToolTip(quest));
        if (gatherItem != null) tip.Replace("{GATHERED}", GatheredText(player.InventoryCount(new Item(gatherItem))));
        return tip.ToString();
    }
}
