/*
 * Mirrors the local player's unfinished quests in a window by refilling its rows from the quest
 * list in Update, not by reacting to quest changes. Create builds the window and a hidden row
 * template; Update matches the number of rows to the open quests and rewrites each one. Whether a
 * row is folded is held only in the active flag of its description object.
 */
namespace Tolvenmark.Game.Client.Windows.Quests;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>One open quest of the log: its name button folds the description.</summary>
public sealed class UIQuestSlot : Component
{
    public Button? nameButton;
    public Text? descriptionText;
}

/// <summary>The quest log: the local player's open quests, each with a foldable description.</summary>
public sealed class UIQuests : Component
{
    public KeyCode hotKey = KeyCode.Q;
    public GameObject? panel;
    public Transform? content;
    public GameObject? slotPrefab;
    public string expandPrefix = "[+] ";
    public string hidePrefix = "[-] ";

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        // The hot key is handled only once a player exists, but before the content and template
        // checks, so a missing one of those does not stop the key.
        if (player == null || !ShopWidgets.HandleHotKey(world, hotKey, panel) || content == null || slotPrefab == null) return;
        // Row i shows open[i], so with quests A, B (completed) and C, row 1 shows C.
        var open = player.quests.Where(q => !q.completed).ToList();
        // Has to come before the loop, where GetChild(i) counts on a row for each open quest.
        UIUtils.BalancePrefabs(slotPrefab, open.Count, content);
        for (int i = 0; i < open.Count; i++)
        {
            var slot = content.GetChild(i).gameObject.GetComponent<UIQuestSlot>();
            if (slot?.descriptionText == null) continue;
            var quest = open[i];
            var description = slot.descriptionText.gameObject;
            ShopWidgets.SetLabel(slot.nameButton, (description.activeSelf ? hidePrefix : expandPrefix) + quest.name);
            // The lambda captures this pass's own description variable, so each button folds its
            // own row; the label follows at the next refresh.
            slot.nameButton?.onClick.SetListener(() => description.SetActive(!description.activeSelf));
            slot.descriptionText.text = quest.ToolTip(player);
        }
    }

    public static UIQuests Create(World world, Canvas canvas)
    {
        var (holder, panel) = ShopWidgets.Window(world, canvas, "UIQuests", new Vector2(320, 400));
        var w = holder.AddComponent<UIQuests>();
        w.panel = panel.gameObject;
        ShopWidgets.Label(world, "Title", panel.transform, new Vector2(300, 24), new Vector2(0, 180), "Quests", 16);
        w.content = ShopWidgets.Content(world, "Content", panel.transform, new Vector2(300, 340), new Vector2(0, -10)).transform;
        var slot = UIFactory.CreateElement(world, "QuestSlot", holder.transform, new Vector2(300, 24));
        slot.gameObject.AddComponent<VerticalLayoutGroup>();
        var s = slot.gameObject.AddComponent<UIQuestSlot>();
        s.nameButton = ShopWidgets.Button(world, "NameButton", slot.transform, new Vector2(300, 24), Vector2.Zero, "");
        s.descriptionText = ShopWidgets.Label(world, "Description", slot.transform, new Vector2(300, 120), Vector2.Zero, "", 11, Tolvenmark.Engine.UI.TextAnchor.UpperLeft);
        s.descriptionText.gameObject.SetActive(false);
        // The template is a live object under the window's holder, so it is switched off to keep
        // it from showing as a row.
        slot.gameObject.SetActive(false);
        w.slotPrefab = slot.gameObject;
        return w;
    }
}
