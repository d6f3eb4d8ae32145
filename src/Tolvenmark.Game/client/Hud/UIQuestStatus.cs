/*
 * Shows one line for the first quest in the local player's list that is not completed, and hides
 * the line's dark background when there is none. Update rebuilds the text from the list each time,
 * while Create builds the outer panel, the text panel inside it and the label.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;

/// <summary>The first open quest with its progress.</summary>
public sealed class UIQuestStatus : Component
{
    public const string ReturnToNpc = " <return to NPC>";

    public GameObject? panel;
    public GameObject? textPanel;
    public Text? status;

    public override void Update()
    {
        var p = HudContext.Of(world).localPlayer();
        if (status == null) return;
        if (p == null)
        {
            status.text = "";
            return;
        }
        // List order decides: completed flags of true, false, false give index 1, and -1 means no
        // open quest.
        int index = -1;
        for (int i = 0; i < p.quests.Count; i++)
            if (!p.quests[i].completed) { index = i; break; }
        if (index < 0)
        {
            status.text = "";
            Widgets.Show(textPanel, false);
            return;
        }
        var quest = p.quests[index];
        string text = quest.name;
        // Readiness to hand in wins over the kill count. Otherwise a killAmount of 10 with field0
        // at 3 adds " (3 / 10)", and a quest with a null killAmount shows its name alone.
        if (p.CanCompleteQuest(quest.name)) text += ReturnToNpc;
        else if (quest.killAmount is int kills)
            text += " (" + quest.field0.ToString(CultureInfo.InvariantCulture) + " / " + kills.ToString(CultureInfo.InvariantCulture) + ")";
        status.text = text;
        Widgets.Show(textPanel, true);
    }

    public static UIQuestStatus Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UIQuestStatus", canvas);
        var w = root.gameObject.AddComponent<UIQuestStatus>();
        var panel = UIFactory.CreateElement(world, "Panel", root.transform, new Vector2(260, 30));
        Widgets.Place(panel, new Vector2(1, 1), new Vector2(-140, -190));
        w.panel = panel.gameObject;
        var textPanel = Widgets.Panel(world, "TextPanel", panel.transform, new Vector2(260, 30), new Vector2(0.5f, 0.5f), Vector2.Zero, Widgets.DarkPanelSprite);
        w.textPanel = textPanel.gameObject;
        w.status = HudWidgets.WhiteLabel(world, "Status", textPanel.transform, new Vector2(250, 26), new Vector2(0.5f, 0.5f), Vector2.Zero);
        textPanel.gameObject.SetActive(false);
        return w;
    }
}
