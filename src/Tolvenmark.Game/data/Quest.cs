namespace Tolvenmark.Game.Data;

using System.Text;
using Tolvenmark.Engine;

public partial struct Quest
{
    public Quest(ScriptableQuest data)
    {
        hash = StableHash.Of(data.name);
        field0 = 0;
        completed = false;
    }

    public readonly ScriptableQuest data =>
        ScriptableQuest.dict.TryGetValue(hash, out var template) ? template : throw MissingTemplate.Error("ScriptableQuest", hash);

    public readonly string name => data.name;
    public readonly int requiredLevel => data.requiredLevel;
    public readonly long rewardGold => data.rewardGold;
    public readonly long rewardExperience => data.rewardExperience;
    public readonly List<ScriptableItem?> rewardItem => data.rewardItem;
    public readonly List<int> rewardAmount => data.rewardAmount;
    /// <summary>The predecessor quest's name, "" when there is none.</summary>
    public readonly string predecessor => data.predecessor?.name ?? "";

    /// <summary>
    /// The record's layer of the tooltip: "{STATUS}" by the player's standing with this quest,
    /// then the hooks. The player's tooltip passes the template text it built.
    /// </summary>
    public readonly string ToolTip(string templateTip, bool fulfilled, bool inProgress)
    {
        var tip = new StringBuilder(templateTip)
            .Replace("{STATUS}", fulfilled ? "<i>Complete!</i>" : inProgress ? "<i>In Progress</i>" : "");
        ToolTipHooks.Run(this, tip);
        return tip.ToString();
    }

    void ToolTip_Example(StringBuilder tip)
    {
    }
}
