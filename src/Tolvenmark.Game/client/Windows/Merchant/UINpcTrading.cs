namespace Tolvenmark.Game.Client.Windows.Merchant;

using System.Globalization;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Client.Windows.Inventory;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// The merchant: its wares to buy, the player's bag to sell from, a description page with the
/// amount slider, the teleport offer, the restore offer for a dead pet or mount, and the guild
/// page. It checks gold only to enable its controls; the server decides. Out of reach it keeps
/// what it shows and binds nothing new; the dialogue's back control or a teleport closes it.
/// The player's drag-and-drop handlers find it through <see cref="singleton"/> to set
/// <see cref="sellIndex"/>.
/// </summary>
public sealed partial class UINpcTrading : Component
{
    /// <summary>The slot kind of the merchant's sell slot in drag-and-drop messages.</summary>
    public const string SellSlotKind = "NpcSellSlot";
    /// <summary>The reach of the window beyond the player's interaction range; the server's is smaller.</summary>
    public const float RangeAllowance = 3;
    public const string TalonName = "Talon", CalixName = "Calix";

    /// <summary>The window's single instance, registered when it is created, also while hidden.</summary>
    public static UINpcTrading? singleton;

    public GameObject? panel;
    public GameObject? mapPanel;

    public GameObject? BuyPanel, SellPanel, GuildPanel, PetPanel, DescriptionPanel, teleportPanel, combatInfoPanel, RobotPanel;
    public Button? BuyButtonTab, SellButtonTab, GuildButtonTab;

    public string? npcTalonImage, npcCalixImage, npcCleoImage;

    public GameObject? slotPrefab;
    public Transform? BuyContent;
    public GameObject? slotInventoryPrefab;
    public Transform? SellContent;

    public Image? DescriptionImage;
    public GameObject? DescriptionImageNotAvail;
    public Text? DescriptionText;
    public Button? DescriptionBack;
    public Button? buyButton, sellButton, RestoreButton, combatButton, combatCloseButton;

    public Slider? Slider;
    public Text? TotalAmountText, TotalGoldText;

    public Button? teleportButton, teleportYesButton, teleportNoButton;
    public int teleportCost = 1000;

    public Text? petGold;
    public Button? petYes, petNo;

    public Text? goldText;
    public AudioClip? audioBuySell, audioClick;
    public AudioSource? audioSource;

    /// <summary>Index in the merchant's wares of the selected one, -1 for none.</summary>
    public int buyIndex = -1;
    /// <summary>Inventory index of the selected own item, -1 for none.</summary>
    public int sellIndex = -1;

    /// <summary>True while the panel stays shown since its last opening.</summary>
    bool opened;

    public override void Awake() => singleton = this;

    public override void OnDestroy()
    {
        if (singleton == this) singleton = null;
    }

    public override void Update()
    {
        if (panel == null || !panel.activeSelf)
        {
            opened = false;
            return;
        }
        // Each opening starts at the wares, whichever page the last merchant was left on.
        if (!opened)
        {
            opened = true;
            ShowPage(BuyPanel, showPortrait: true);
            SelectTab(BuyButtonTab);
        }
        var player = PlayerComponent.localPlayer;
        if (player == null)
        {
            panel.SetActive(false);
            Widgets.Show(mapPanel, false);
            return;
        }
        var npc = ShopWidgets.NpcWithin(player, player.interactionRange + RangeAllowance);
        if (npc == null) return;

        Widgets.Show(mapPanel, false);
        ShowPortrait(npc.name);
        BindTabs();

        Widgets.Show(teleportButton, npc.teleportTo != null && player.gold >= teleportCost);
        teleportButton?.onClick.SetListener(() => Widgets.Show(teleportPanel, true));
        teleportYesButton?.onClick.SetListener(() =>
        {
            var p = PlayerComponent.localPlayer;
            if (p == null || p.gold < teleportCost) return;
            p.SendCommand("CmdNpcTeleport");
            hide();
        });
        teleportNoButton?.onClick.SetListener(() => Widgets.Show(teleportPanel, false));

        RefreshBuyList(player, npc);
        RefreshSellList(player);
        if (goldText != null) goldText.text = player.gold.ToString(CultureInfo.InvariantCulture);
    }

    void ShowPortrait(string merchantName)
    {
        if (RobotPanel == null) return;
        Image? portrait = null;
        for (int i = 0; i < RobotPanel.transform.childCount && portrait == null; i++)
            portrait = RobotPanel.transform.GetChild(i).gameObject.GetComponent<Image>();
        if (portrait == null) return;
        portrait.sprite = merchantName switch
        {
            TalonName => npcTalonImage,
            CalixName => npcCalixImage,
            _ => npcCleoImage,
        };
    }

    void BindTabs()
    {
        SellButtonTab?.onClick.SetListener(() =>
        {
            audioOnBuySell(audioClick);
            ShowPage(SellPanel, showPortrait: true);
            SelectTab(SellButtonTab);
        });
        BuyButtonTab?.onClick.SetListener(() =>
        {
            audioOnBuySell(audioClick);
            ShowPage(BuyPanel, showPortrait: true);
            SelectTab(BuyButtonTab);
        });
        GuildButtonTab?.onClick.SetListener(() =>
        {
            audioOnBuySell(audioClick);
            ShowPage(GuildPanel, showPortrait: false);
            SelectTab(GuildButtonTab);
        });
    }

    /// <summary>Shows one of the buy, sell and guild pages and hides every other page.</summary>
    void ShowPage(GameObject? page, bool showPortrait)
    {
        foreach (var p in new[] { BuyPanel, SellPanel, GuildPanel })
            Widgets.Show(p, p == page);
        Widgets.Show(RobotPanel, showPortrait);
        Widgets.Show(DescriptionPanel, false);
        Widgets.Show(PetPanel, false);
        Widgets.Show(teleportPanel, false);
        Widgets.Show(combatInfoPanel, false);
    }

    void SelectTab(Button? selected)
    {
        foreach (var tab in new[] { BuyButtonTab, SellButtonTab, GuildButtonTab })
            ShopWidgets.Enable(tab, tab != selected);
    }

    void RefreshBuyList(PlayerComponent player, Npc npc)
    {
        if (slotPrefab == null || BuyContent == null) return;
        var wares = npc.saleItems;
        UIUtils.BalancePrefabs(slotPrefab, wares.Length, BuyContent);
        for (int i = 0; i < wares.Length; i++)
        {
            var template = wares[i];
            if (template == null) continue;
            var row = BuyContent.GetChild(i).gameObject.GetComponent<UINpcTradingSlot>();
            if (row == null) continue;
            int index = i;
            row.button?.onClick.SetListener(() => SelectBuy(index));
            Widgets.Show(row.NotAvailable, player.gold < template.buyPrice);
            if (row.image != null)
            {
                row.image.color = Color.white;
                row.image.sprite = template.image;
            }
            if (row.tooltip != null) row.tooltip.enabled = false;
        }
    }

    void RefreshSellList(PlayerComponent player)
    {
        if (slotInventoryPrefab == null || SellContent == null) return;
        var inventory = player.inventory;
        UIUtils.BalancePrefabs(slotInventoryPrefab, inventory.Count, SellContent);
        for (int i = 0; i < inventory.Count; i++)
        {
            var row = SellContent.GetChild(i).gameObject.GetComponent<UIInventorySlot>();
            if (row == null) continue;
            row.dragAndDropable?.SetSlot(i, InventoryWindowParts.InventorySlotKind);
            if (row.dragAndDropable != null) row.dragAndDropable.dragable = false;
            if (row.tooltip != null) row.tooltip.enabled = false;
            var slot = inventory[i];
            if (slot.amount <= 0)
            {
                Widgets.Show(row.NotAvail, false);
                row.button?.onClick.RemoveAllListeners();
                if (row.image != null)
                {
                    row.image.color = Color.clear;
                    row.image.sprite = null;
                }
                Widgets.Show(row.amountOverlay, false);
                continue;
            }
            int index = i;
            row.button?.onClick.SetListener(() => SelectSell(index, row));
            Widgets.Show(row.NotAvail, CannotUse(player, i));
            if (row.image != null)
            {
                row.image.color = Color.white;
                row.image.sprite = slot.item.image;
            }
            Widgets.Show(row.amountOverlay, slot.amount > 1);
            if (row.amountText != null) row.amountText.text = slot.amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Whether the item's template, as a usable item, refuses the player now; a general item never does.</summary>
    static bool CannotUse(PlayerComponent player, int index) =>
        player.inventory[index].item.data is UsableItem usable && !usable.CanUse(player, index);

    /// <summary>Hides the description, the teleport offer and the window.</summary>
    public void hide()
    {
        Widgets.Show(DescriptionPanel, false);
        Widgets.Show(teleportPanel, false);
        Widgets.Show(panel, false);
    }

    /// <summary>Plays the clip once on the window's audio source.</summary>
    public void audioOnBuySell(AudioClip? sfx)
    {
        if (audioSource == null || sfx == null) return;
        audioSource.loop = false;
        audioSource.PlayOneShot(sfx);
    }
}
