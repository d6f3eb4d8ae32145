namespace Tolvenmark.Game.Player;

using Tolvenmark.Engine.Physics;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

// Quests: the player's records, the predicates that non-player characters and windows ask,
// the server hooks for kills and places, and accepting and handing in.
public sealed partial class Player
{
    /// <summary>Extra range for accepting a quest, on top of interactionRange.</summary>
    public const float AcceptQuestAllowance = 2;
    /// <summary>Extra range for handing a quest in, on top of interactionRange.</summary>
    public const float CompleteQuestAllowance = 1;

    /// <summary>Index of the first record of that quest name, -1 if none.</summary>
    public int GetQuestIndexByName(string questName)
    {
        for (int i = 0; i < quests.Count; i++)
            if (string.Equals(quests[i].name, questName, StringComparison.Ordinal)) return i;
        return -1;
    }

    public bool HasCompletedQuest(string questName)
    {
        foreach (var quest in quests)
            if (quest.completed && string.Equals(quest.name, questName, StringComparison.Ordinal)) return true;
        return false;
    }

    public bool HasActiveQuest(string questName)
    {
        foreach (var quest in quests)
            if (!quest.completed && string.Equals(quest.name, questName, StringComparison.Ordinal)) return true;
        return false;
    }

    int ActiveQuestCount()
    {
        int active = 0;
        foreach (var quest in quests) if (!quest.completed) active++;
        return active;
    }

    /// <summary>Room among the active quests, not taken before, and the predecessor done. The level is tested apart.</summary>
    public bool CanAcceptQuest(ScriptableQuest quest) =>
        ActiveQuestCount() < activeQuestLimit
        && GetQuestIndexByName(quest.name) == -1
        && (quest.predecessor == null || HasCompletedQuest(quest.predecessor.name));

    /// <summary>Active, fulfilled, and the first reward (if any) fits into the inventory.</summary>
    public bool CanCompleteQuest(string questName)
    {
        int index = GetQuestIndexByName(questName);
        if (index == -1) return false;
        var quest = quests[index];
        if (quest.completed || !quest.IsFulfilled(this)) return false;
        if (quest.rewardItem.Count == 0) return true;
        var first = quest.rewardItem[0];
        int amount = quest.rewardAmount.Count > 0 ? quest.rewardAmount[0] : 0;
        return first != null && InventoryCanAdd(new Item(first), amount);
    }

    /// <summary>A kill this player shares in advances its unfinished quests.</summary>
    public void QuestsOnKilled(Entity victim)
    {
        if (!ServerOnly("System.Void Player::QuestsOnKilled(Entity)")) return;
        for (int i = 0; i < quests.Count; i++)
            if (!quests[i].completed) quests[i].OnKilled(this, i, victim);
    }

    /// <summary>The player entered a quest location's trigger area.</summary>
    public void QuestsOnLocation(Collider2D location)
    {
        if (!ServerOnly("System.Void Player::QuestsOnLocation(Collider2D)")) return;
        for (int i = 0; i < quests.Count; i++)
            if (!quests[i].completed) quests[i].OnLocation(this, i, location);
    }

    /// <summary>The living non-player character this player targets, none otherwise.</summary>
    Npc? TargetNpc() => target is Npc npc && npc.health > 0 ? npc : null;

    /// <summary>Whether the two colliders lie within interactionRange plus the allowance.</summary>
    bool WithinInteraction(Entity other, float allowance) =>
        collider != null && other.collider != null
        && Utils.ClosestDistance(collider, other.collider) <= interactionRange + allowance
        && Observes(other);

    [Command]
    void CmdAcceptQuest(int npcQuestIndex)
    {
        if (state != Idle) return;
        var npc = TargetNpc();
        if (npc == null) return;
        if (npcQuestIndex < 0 || npcQuestIndex >= npc.quests.Length) return;
        var quest = npc.quests[npcQuestIndex];
        if (quest == null || level < quest.requiredLevel) return;
        if (!WithinInteraction(npc, AcceptQuestAllowance)) return;
        if (!CanAcceptQuest(quest)) return;
        quests.Add(new Quest(quest));
    }

    [Command]
    void CmdCompleteQuest(int npcQuestIndex, int rewardIndex)
    {
        if (state != Idle) return;
        var npc = TargetNpc();
        if (npc == null) return;
        if (npcQuestIndex < 0 || npcQuestIndex >= npc.quests.Length) return;
        var template = npc.quests[npcQuestIndex];
        if (template == null) return;
        if (!WithinInteraction(npc, CompleteQuestAllowance)) return;
        int index = GetQuestIndexByName(template.name);
        if (index == -1) return;
        var record = quests[index];
        if (!CanCompleteQuest(record.name)) return;
        bool hasRewards = template.rewardItem.Count > 0;
        if (hasRewards && (rewardIndex < 0 || rewardIndex >= template.rewardItem.Count || rewardIndex >= template.rewardAmount.Count)) return;
        // The reward chosen must fit, not only the first: a completed quest pays it or nothing.
        if (hasRewards && template.rewardItem[rewardIndex] is { } chosen && !InventoryCanAdd(new Item(chosen), template.rewardAmount[rewardIndex])) return;

        record.OnCompleted(this);
        gold += template.rewardGold;
        experience += template.rewardExperience;
        experienceTotal += template.rewardExperience;
        if (hasRewards && template.rewardItem[rewardIndex] is { } reward)
            InventoryAdd(new Item(reward), template.rewardAmount[rewardIndex]);
        record.completed = true;
        quests[index] = record;
    }
}
