/*
 * Offers a non-player character's services as buttons and swaps the dialogue for the page the
 * player picks. Create builds the panel and its controls; the page panels are assigned later, so
 * the handlers read those fields only when pressed. Show merely switches the panel on, and Update
 * then fills in the text, the button visibility and the handlers from the character in reach. Once
 * a page replaces the panel, Update returns early and its reach test no longer runs.
 */
namespace Tolvenmark.Game.Client.Windows.Merchant;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Net;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// The page of a non-player character's services. It closes itself, clearing the target on the
/// server, once the target is no longer a character within reach.
/// </summary>
public sealed class UINpcDialogue : Component
{
    public static UINpcDialogue? singleton;
    public const string TeleportPrefix = "Teleport: ";

    public GameObject? panel;
    public Text? welcomeText;
    public Button? tradingButton, teleportButton, questsButton, guildButton, petReviveButton;
    public GameObject? npcTradingPanel, npcQuestPanel, npcGuildPanel, npcPetRevivePanel, inventoryPanel, backPanel;

    public override void Awake() => singleton = this;

    public override void OnDestroy()
    {
        // A newer instance may have taken the field in its own Awake, so destroying an older one
        // must not clear it.
        if (singleton == this) singleton = null;
    }

    public void Show() => Widgets.Show(panel, true);

    /// <summary>
    /// Hiding the panel stops Update before its reach test, so walking off while trading does not
    /// clear the target from here; UINpcTrading tests reach itself, with 3 more than the
    /// interaction range.
    /// </summary>
    public void ShowTrading()
    {
        Widgets.Show(npcTradingPanel, true);
        Widgets.Show(backPanel, true);
        Widgets.Show(panel, false);
    }

    public void ShowMissions()
    {
        Widgets.Show(npcQuestPanel, true);
        Widgets.Show(backPanel, true);
        Widgets.Show(panel, false);
    }

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        if (panel == null || !panel.activeSelf || player == null) return;
        var npc = ShopWidgets.NpcWithin(player, player.interactionRange);
        if (npc == null)
        {
            // The panel goes off first, so the next Update returns early and the command is sent
            // once per closing, not on each pass.
            panel.SetActive(false);
            player.SendCommand("CmdSetTarget", (NetworkIdentity?)null);
            return;
        }
        if (welcomeText != null) welcomeText.text = npc.welcome;
        Widgets.Show(tradingButton, npc.saleItems.Length > 0);
        tradingButton?.onClick.SetListener(ShowTrading);
        Widgets.Show(teleportButton, npc.teleportTo != null);
        // Hiding the button does not skip this line, so the destination is tested again before its
        // name is read.
        if (npc.teleportTo != null) ShopWidgets.SetLabel(teleportButton, TeleportPrefix + npc.teleportTo.gameObject.name);
        // The player is looked up again at the press, as the one seen in this pass may be gone by
        // then.
        teleportButton?.onClick.SetListener(() => PlayerComponent.localPlayer?.SendCommand("CmdNpcTeleport"));
        Widgets.Show(questsButton, npc.QuestsVisibleFor(player).Count > 0);
        questsButton?.onClick.SetListener(() => Open(npcQuestPanel));
        Widgets.Show(guildButton, npc.offersGuildManagement);
        guildButton?.onClick.SetListener(() => Open(npcGuildPanel));
        Widgets.Show(petReviveButton, npc.offersPetRevive);
        petReviveButton?.onClick.SetListener(() =>
        {
            Widgets.Show(inventoryPanel, true);
            Open(npcPetRevivePanel);
        });
    }

    void Open(GameObject? page)
    {
        Widgets.Show(page, true);
        Widgets.Show(panel, false);
    }

    /// <summary>The dialogue; the pages it opens are the other windows' panels, given afterwards.</summary>
    public static UINpcDialogue Create(World world, Canvas canvas)
    {
        var (holder, panel) = ShopWidgets.Window(world, canvas, "UINpcDialogue", new Vector2(320, 360));
        // The component sits on the holder and only the panel is switched off, so hiding the
        // window leaves the component's own object active.
        var w = holder.AddComponent<UINpcDialogue>();
        w.panel = panel.gameObject;
        w.welcomeText = ShopWidgets.Label(world, "WelcomeText", panel.transform, new Vector2(290, 100), new Vector2(0, 115), "", 12, Tolvenmark.Engine.UI.TextAnchor.UpperLeft);
        // The five buttons are 32 high and 40 apart, from y 40 down to -120. The places are fixed,
        // so a hidden service leaves a gap.
        w.tradingButton = ShopWidgets.Button(world, "TradingButton", panel.transform, new Vector2(220, 32), new Vector2(0, 40), "Trading");
        w.teleportButton = ShopWidgets.Button(world, "TeleportButton", panel.transform, new Vector2(220, 32), new Vector2(0, 0), "Teleport");
        w.questsButton = ShopWidgets.Button(world, "QuestsButton", panel.transform, new Vector2(220, 32), new Vector2(0, -40), "Quests");
        w.guildButton = ShopWidgets.Button(world, "GuildButton", panel.transform, new Vector2(220, 32), new Vector2(0, -80), "Guild");
        w.petReviveButton = ShopWidgets.Button(world, "PetReviveButton", panel.transform, new Vector2(220, 32), new Vector2(0, -120), "Revive Pet");
        return w;
    }
}
