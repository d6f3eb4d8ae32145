namespace Tolvenmark.Game.Client.Windows.Merchant;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// The services a character offers besides its wares, as buttons along the foot of the merchant
/// window: its quests, guild management and pet revival. Each opens the dialogue's page for it
/// with the back control; a page opened here closes again with the back control.
/// </summary>
public sealed class UINpcServices : Component
{
    /// <summary>The merchant window's panel, which these buttons sit on.</summary>
    public GameObject? tradingPanel;
    public Button? questsButton, guildButton, petReviveButton;
    public UINpcDialogue? dialogue;

    readonly List<GameObject> opened = new();

    public override void Update()
    {
        // The pages opened from here last while the back control shows.
        if (dialogue?.backPanel is { } back && !back.activeSelf && opened.Count > 0)
        {
            foreach (var page in opened) Widgets.Show(page, false);
            opened.Clear();
        }
        var player = PlayerComponent.localPlayer;
        if (player == null || tradingPanel == null || !tradingPanel.activeSelf || dialogue == null) return;
        var npc = ShopWidgets.NpcWithin(player, player.interactionRange + 3);
        if (npc == null) return;

        Widgets.Show(questsButton, npc.quests.Length > 0 && npc.QuestsVisibleFor(player).Count > 0);
        questsButton?.onClick.SetListener(() =>
        {
            Widgets.Show(tradingPanel, false);
            dialogue.ShowMissions();
        });
        Widgets.Show(guildButton, npc.offersGuildManagement);
        guildButton?.onClick.SetListener(() => Open(dialogue.npcGuildPanel));
        Widgets.Show(petReviveButton, npc.offersPetRevive);
        petReviveButton?.onClick.SetListener(() =>
        {
            Open(dialogue.inventoryPanel);
            Open(dialogue.npcPetRevivePanel);
        });
    }

    void Open(GameObject? page)
    {
        if (page == null) return;
        Widgets.Show(tradingPanel, false);
        Widgets.Show(page, true);
        Widgets.Show(dialogue?.backPanel, true);
        if (!opened.Contains(page)) opened.Add(page);
    }

    /// <summary>The three buttons, hidden, on the merchant window's panel; the dialogue gives the pages they open.</summary>
    public static UINpcServices Create(World world, UINpcTrading trading, UINpcDialogue dialogue)
    {
        var w = trading.gameObject.AddComponent<UINpcServices>();
        w.tradingPanel = trading.panel;
        w.dialogue = dialogue;
        var t = trading.panel!.transform;
        w.questsButton = ShopWidgets.Button(world, "ServicesQuestsButton", t, new Vector2(100, 28), new Vector2(-220, -185), "Quests");
        w.guildButton = ShopWidgets.Button(world, "ServicesGuildButton", t, new Vector2(120, 28), new Vector2(-105, -185), "Found a guild");
        w.petReviveButton = ShopWidgets.Button(world, "ServicesPetReviveButton", t, new Vector2(100, 28), new Vector2(15, -185), "Revive pet");
        foreach (var b in new[] { w.questsButton, w.guildButton, w.petReviveButton }) b.gameObject.SetActive(false);
        return w;
    }
}
