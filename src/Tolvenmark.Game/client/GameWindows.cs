namespace Tolvenmark.Game.Client;

using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Hud;
using Tolvenmark.Game.Client.Presentation;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Client.Windows.Chat;
using Tolvenmark.Game.Client.Windows.Crafting;
using Tolvenmark.Game.Client.Windows.Guild;
using Tolvenmark.Game.Client.Windows.Inventory;
using Tolvenmark.Game.Client.Windows.MenuBar;
using Tolvenmark.Game.Client.Windows.Merchant;
using Tolvenmark.Game.Client.Windows.Party;
using Tolvenmark.Game.Client.Windows.Pets;
using Tolvenmark.Game.Client.Windows.Quests;
using Tolvenmark.Game.Client.Windows.Settings;
using Tolvenmark.Game.Client.Windows.SkillBar;
using Tolvenmark.Game.Client.Windows.Skills;
using Tolvenmark.Game.Client.Windows.Store;
using Tolvenmark.Game.Client.Windows.Trade;

/// <summary>
/// The game screen's windows, created together over the heads-up display and linked to each
/// other: the menu bars, the dialogue and the back control reach the other windows' panels.
/// The desktop adds the map window.
/// </summary>
public sealed class GameWindows
{
    public required UIInventory inventory { get; init; }
    public required UICharacterInfo characterInfo { get; init; }
    public required UIEquipment equipment { get; init; }
    public required UILoot loot { get; init; }
    public required UILootQuick lootQuick { get; init; }
    public required UIPlayerTradeRequest tradeRequest { get; init; }
    public required UIPlayerTrading trading { get; init; }
    public required UICrafting crafting { get; init; }
    public required UIGuild guild { get; init; }
    public required UIGuildInvite guildInvite { get; init; }
    public required UINpcGuildManagement npcGuild { get; init; }
    public required UIParty party { get; init; }
    public required UIPartyInvite partyInvite { get; init; }
    public required UIFriends friends { get; init; }
    public required UINpcPetRevive petRevive { get; init; }
    public required UINpcQuests npcQuests { get; init; }
    public required UIQuests quests { get; init; }
    public required UINpcDialogue dialogue { get; init; }
    public required UINpcTrading npcTrading { get; init; }
    public required UIStore store { get; init; }
    public required UIItemMall itemMall { get; init; }
    public required UISkills skills { get; init; }
    public required UISkillbar skillbar { get; init; }
    public required UIAttackButton attack { get; init; }
    public required UIAmmoInfo ammo { get; init; }
    public required UIBackButton back { get; init; }
    public required UIChat chat { get; init; }
    public required UIQuickChat quickChat { get; init; }
    public required GUIConsole console { get; init; }
    public required UISettings settings { get; init; }
    public required UICustomizeSkin customizeSkin { get; init; }
    public required UIConfigPanel configPanel { get; init; }
    public required UIConfig menuBar { get; init; }
    public required UIShortcuts shortcuts { get; init; }

    /// <summary>
    /// Creates every window under the canvas, hidden unless it is one of the bars. The music's
    /// sources are the ones the settings page turns up and down; quit ends the application;
    /// links go to openInBrowser, which by default only logs them. The settings' debug page is
    /// the heads-up display's debug window, found in the world when not given.
    /// </summary>
    public static GameWindows Create(World world, Canvas canvas, UIPopup popup, Action? quit = null,
        CameraAudio? music = null, Action<Uri>? openInBrowser = null, GameObject? debugPanel = null)
    {
        openInBrowser ??= uri => Log.Info("link: " + uri);

        // The bars first, so that the windows opened from them lie over them.
        var skillbar = UISkillbar.Create(world, canvas, music?.EffectsAudioSource);
        var attack = UIAttackButton.Create(world, canvas);
        var ammo = UIAmmoInfo.Create(world, canvas);
        var lootQuick = UILootQuick.Create(world, canvas);
        var quickChat = UIQuickChat.Create(world, canvas);

        var inventory = UIInventory.Create(world, canvas);
        var characterInfo = UICharacterInfo.Create(world, canvas);
        var equipment = UIEquipment.Create(world, canvas);
        var loot = UILoot.Create(world, canvas);
        var skills = UISkills.Create(world, canvas);
        var quests = UIQuests.Create(world, canvas);
        var crafting = UICrafting.Create(world, canvas);
        var party = UIParty.Create(world, canvas);
        // The party window shows its own page or the no-party page while it runs, so the
        // window as a whole is what opens and closes.
        var partyWindow = party.gameObject;
        partyWindow.SetActive(false);
        var guild = UIGuild.Create(world, canvas);
        var friends = UIFriends.Create(world, canvas);
        var trading = UIPlayerTrading.Create(world, canvas);
        var store = UIStore.Create(world, canvas, popup);
        var itemMall = UIItemMall.Create(world, canvas, inventory.panel);
        itemMall.openInBrowser = openInBrowser;

        // The dialogue and the pages it opens.
        var dialogue = UINpcDialogue.Create(world, canvas);
        var npcTrading = UINpcTrading.Create(world, canvas, dialogue);
        var npcQuests = UINpcQuests.Create(world, canvas);
        var npcGuild = UINpcGuildManagement.Create(world, canvas);
        var petRevive = UINpcPetRevive.Create(world, canvas);

        var chat = UIChat.Create(world, canvas);
        // The chat window shows itself while it runs; the menu bar's chat button opens it.
        var chatWindow = chat.gameObject;
        chatWindow.SetActive(false);
        var console = GUIConsole.Create(world);
        var settings = UISettings.Create(world, canvas, quickChat.panel,
            music?.MusicAudioSource1, music?.MusicAudioSource2, music?.EffectsAudioSource);
        settings.openInBrowser = openInBrowser;
        var customizeSkin = UICustomizeSkin.Create(world, canvas, () => Player.Player.localPlayer, settings.SettingsPanel);
        settings.customizePanel = customizeSkin.panel;
        settings.debugPanel = debugPanel ?? world.FindObjectsOfType<UIDebug>(includeInactive: true).FirstOrDefault()?.panel;
        var configPanel = UIConfigPanel.Create(world, canvas, new ConfigPages
        {
            StatsPanel = characterInfo.panel, InventoryPanel = inventory.panel, TeamPanel = partyWindow,
            GuildPanel = guild.panel, StorePanel = store.panel, SettingsPanel = settings.SettingsPanel,
            CreditsPanel = settings.creditsPanel,
        }, music?.EffectsAudioSource);

        var back = UIBackButton.Create(world, canvas);
        dialogue.npcTradingPanel = npcTrading.panel;
        dialogue.npcQuestPanel = npcQuests.panel;
        dialogue.npcGuildPanel = npcGuild.panel;
        dialogue.npcPetRevivePanel = petRevive.panel;
        dialogue.inventoryPanel = inventory.panel;
        dialogue.backPanel = back.panel;
        UINpcServices.Create(world, npcTrading, dialogue);

        var menuBar = UIConfig.Create(world, canvas, new MenuBarPanels
        {
            BackPanel = back.panel, ConfigPanel = configPanel.panel, ChatPanel = chatWindow, FriendsPanel = friends.panel,
        }, quit, music?.EffectsAudioSource);
        var shortcuts = UIShortcuts.Create(world, canvas, new ShortcutWindows
        {
            inventoryPanel = inventory.panel, equipmentPanel = equipment.panel, skillsPanel = skills.panel,
            characterInfoPanel = characterInfo.panel, questsPanel = quests.panel, craftingPanel = crafting.panel,
            partyPanel = partyWindow, guildPanel = guild.panel, itemMallPanel = itemMall.panel,
        }, menuBar.ShowLogoutPrompt);

        back.PanelTrading = npcTrading.panel;
        back.PanelTradingDescription = npcTrading.DescriptionPanel;
        back.PanelOptionButton = menuBar.panel;
        back.PanelOption = configPanel.panel;
        // Back brings the bars back, not the inventory window.
        back.PanelInventory = shortcuts.panel;
        back.PanelInventoryDescription = inventory.PanelDescription;
        back.PanelChat = chatWindow;
        back.PanelLoot = loot.panel;
        back.PanelMissions = npcQuests.panel;
        // Back also closes the pages the options panel opened (stats, inventory, settings and the rest).
        back.closeOpenedPages = () =>
        {
            if (configPanel.panel?.activeSelf != true) return;
            configPanel.CloseShownPage();
            Widgets.Show(settings.customizePanel, false);
            Widgets.Show(settings.debugPanel, false);
        };

        // The prompts lie over the windows they answer for.
        var tradeRequest = UIPlayerTradeRequest.Create(world, canvas);
        var guildInvite = UIGuildInvite.Create(world, canvas);
        var partyInvite = UIPartyInvite.Create(world, canvas);

        return new GameWindows
        {
            inventory = inventory, characterInfo = characterInfo, equipment = equipment, loot = loot, lootQuick = lootQuick,
            tradeRequest = tradeRequest, trading = trading, crafting = crafting, guild = guild, guildInvite = guildInvite,
            npcGuild = npcGuild, party = party, partyInvite = partyInvite, friends = friends, petRevive = petRevive,
            npcQuests = npcQuests, quests = quests, dialogue = dialogue, npcTrading = npcTrading, store = store,
            itemMall = itemMall, skills = skills, skillbar = skillbar, attack = attack, ammo = ammo, back = back,
            chat = chat, quickChat = quickChat, console = console, settings = settings, customizeSkin = customizeSkin, configPanel = configPanel,
            menuBar = menuBar, shortcuts = shortcuts,
        };
    }
}
