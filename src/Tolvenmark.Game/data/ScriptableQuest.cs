namespace Tolvenmark.Game.Data;

using System.Text;
using Tolvenmark.Engine.Resources;

/// <summary>
/// Base of every quest template. Progress and completion need the player and are added with
/// it; this holds the data and the player-independent tooltip layers.
/// </summary>
public abstract partial class ScriptableQuest : DataAsset
{
    public string toolTip = "";
    /// <summary>Sprite name of the icon.</summary>
    public string image = "";
    /// <summary>Heading under which windows group the quest.</summary>
    public string category = "";
    public int requiredLevel;
    public ScriptableQuest? predecessor;
    public long rewardGold;
    public long rewardExperience;
    /// <summary>Parallel to rewardAmount: entry i gives rewardAmount[i] of rewardItem[i].</summary>
    public List<ScriptableItem?> rewardItem = new();
    public List<int> rewardAmount = new();

    /// <summary>Every quest template by name hash; built from the resource store on first access.</summary>
    public static Dictionary<int, ScriptableQuest> dict => Templates.Quests;

    /// <summary>
    /// The template text for one quest record with every placeholder replaced that does not
    /// need the player; the player's tooltip builds on it.
    /// </summary>
    public virtual string ToolTip(Quest quest) => new StringBuilder(toolTip)
        .Replace("{NAME}", name)
        .Replace("{REWARDGOLD}", rewardGold)
        .Replace("{REWARDEXPERIENCE}", rewardExperience)
        .Replace("{REWARDITEM}", RewardList())
        .ToString();

    string RewardList()
    {
        // The heading is followed directly by the first entry, without a line break.
        var list = new StringBuilder(rewardItem.Count >= 2 ? "Choice of one of the following:" : "");
        for (int i = 0; i < rewardItem.Count; i++)
        {
            var item = rewardItem[i];
            if (item == null) continue;
            list.Append("- ").Append(item.name).Append(" x ")
                .Append(TemplateText.Number(i < rewardAmount.Count ? rewardAmount[i] : 0)).Append('\n');
        }
        return list.ToString();
    }
}

public partial class KillQuest : ScriptableQuest
{
    /// <summary>Name of the monster to kill (its object template's name).</summary>
    public string killTarget = "";
    public int killAmount;

    public override string ToolTip(Quest quest) => new StringBuilder(base.ToolTip(quest))
        .Replace("{KILLTARGET}", killTarget ?? "")
        .Replace("{KILLAMOUNT}", killAmount)
        .Replace("{KILLED}", quest.field0)
        .ToString();
}

/// <summary>Reached by entering the trigger area whose object is named like the quest.</summary>
public partial class LocationQuest : ScriptableQuest
{
    public override string ToolTip(Quest quest) => new StringBuilder(base.ToolTip(quest))
        .Replace("{LOCATIONSTATUS}", quest.field0 == 1 ? "Done" : "Pending")
        .ToString();
}

/// <summary>Fulfilled by holding gatherAmount of gatherItem; progress is the inventory count.</summary>
public partial class GatherQuest : ScriptableQuest
{
    public ScriptableItem? gatherItem;
    public int gatherAmount;

    public override string ToolTip(Quest quest)
    {
        var tip = new StringBuilder(base.ToolTip(quest)).Replace("{GATHERAMOUNT}", gatherAmount);
        if (gatherItem != null) tip.Replace("{GATHERITEM}", gatherItem.name);
        return tip.ToString();
    }

    /// <summary>The text for "{GATHERED}": the inventory count, at most gatherAmount.</summary>
    public string GatheredText(int inventoryCount) => TemplateText.Number(Math.Min(inventoryCount, gatherAmount));
}
