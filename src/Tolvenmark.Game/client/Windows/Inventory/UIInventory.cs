/*
 * Shows the local player's bag and gold, and a description from which an item is equipped, used or
 * discarded. Create builds the widgets and a hidden slot template; while the panel is open, Update
 * matches the number of slot widgets to the inventory and ShowSlot fills them. A click on a filled
 * slot runs ShowDescription, which keeps the slot in descItem and wires the buttons for that
 * index, leading to EquipOrUse or the discard question. Using and discarding go out as commands,
 * while a potion is written to the skill bar and the preferences.
 */
namespace Tolvenmark.Game.Client.Windows.Inventory;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>One slot of the inventory window.</summary>
public sealed class UIInventorySlot : Component
{
    public UIShowToolTip? tooltip;
    public Button? button;
    public UIDragAndDropable? dragAndDropable;
    public Image? image;
    public GameObject? amountOverlay;
    public Text? amountText;
    /// <summary>Shown while the item cannot be used now.</summary>
    public GameObject? NotAvail;

    /// <summary>
    /// Builds the pattern from which the bag's slots are made. It is returned inactive because it
    /// is not itself a slot to be shown.
    /// </summary>
    public static GameObject CreateTemplate(World world, Transform parent)
    {
        var parts = InventoryWindowParts.SlotParts(world, "InventorySlot", parent, new Vector2(48, 48));
        var slot = parts.frame.gameObject.AddComponent<UIInventorySlot>();
        slot.image = parts.image;
        slot.amountOverlay = parts.amountOverlay;
        slot.amountText = parts.amountText;
        slot.tooltip = parts.tooltip;
        slot.dragAndDropable = parts.drag;
        // The button sits on the frame itself and takes it as target graphic, so the frame and not
        // just the icon answers to a click.
        slot.button = parts.frame.gameObject.AddComponent<Button>();
        slot.button.targetGraphic = parts.frame;
        // A mark of 42 in a frame of 48 leaves 3 on each side, so the frame's edge stays visible
        // around the red.
        var notAvail = UIFactory.CreateImage(world, "NotAvail", parts.frame.transform, new Vector2(42, 42), Widgets.WhiteSprite);
        notAvail.color = new Color(0.6f, 0, 0, 0.4f);
        // The mark must not catch the pointer, so that an unavailable item can still be clicked
        // and described.
        notAvail.raycastTarget = false;
        notAvail.gameObject.SetActive(false);
        slot.NotAvail = notAvail.gameObject;
        parts.frame.gameObject.SetActive(false);
        return parts.frame.gameObject;
    }
}

/// <summary>
/// The bag of the local player with its gold, the trash slot and the description panel from
/// which an item is equipped, used or discarded.
/// </summary>
public sealed class UIInventory : Component
{
    /// <summary>
    /// Serves as the button's first label and again in RefreshEquipButton, which appends the
    /// countdown to it.
    /// </summary>
    public const string EquipUseText = "Equip/Use";
    public const string TrashSprite = "UI/trash";

    public KeyCode hotKey = KeyCode.I;
    public GameObject? panel;
    public GameObject? slotPrefab;
    public Transform? content;
    public Text? goldText;
    public UIDragAndDropable? trash;
    public Image? trashImage;
    public GameObject? trashOverlay;
    public Text? trashAmountText;
    public GameObject? PanelDescription;
    public GameObject? PanelDescriptionNotAvail;
    public Image? ImageDescription;
    public Text? TextDescription;
    public Button? EquipButton;
    public Button? DiscardButton;
    public Button? BackButton;
    public GameObject? DiscardPanel;
    public Button? DiscardYesButton;
    public Button? DiscardNoButton;
    public GameObject? WarningPanel;
    public Text? WarningText;
    public AudioSource? audioSource;
    public AudioClip? audioEquip;
    /// <summary>The slot shown in the description panel.</summary>
    public ItemSlot descItem;

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        if (player == null) return;
        // Handled before the visibility test, so that the key also works while the bag is closed.
        InventoryWindowParts.HotKey(world, hotKey, panel);
        if (panel == null || !panel.activeSelf)
        {
            // A warning does not outlive the bag: while the bag is closed, the text is cleared and
            // disabled and its panel hidden. Code that shows a warning must therefore enable the
            // text again as well as show the panel.
            if (WarningText != null)
            {
                WarningText.text = "";
                WarningText.enabled = false;
            }
            Widgets.Show(WarningPanel, false);
            return;
        }
        if (slotPrefab == null || content == null) return;

        // The loop below relies on this call: it expects child i of content to exist and to stand
        // for inventory entry i.
        UIUtils.BalancePrefabs(slotPrefab, player.inventory.Count, content);
        for (int i = 0; i < player.inventory.Count; i++)
        {
            var slot = content.GetChild(i).gameObject.GetComponent<UIInventorySlot>();
            if (slot != null) ShowSlot(player, slot, i);
        }
        if (goldText != null) goldText.text = player.gold.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the item is refused now: its template refuses the use, or it is a pet item while a pet is out.</summary>
    static bool NotAvailable(PlayerComponent player, int index) =>
        player.inventory[index].item.data is UsableItem usable
        && (!usable.CanUse(player, index) || (usable is PetItem && player.activePet != null));

    /// <summary>
    /// Brings one widget in line with an inventory entry. Widgets are reused between refreshes, so
    /// the empty and the filled branch both set the mark, icon, dragging, amount overlay and click
    /// handler; a setting made in one branch only would linger after the slot changes.
    /// </summary>
    void ShowSlot(PlayerComponent player, UIInventorySlot slot, int index)
    {
        slot.dragAndDropable?.SetSlot(index, InventoryWindowParts.InventorySlotKind);
        var itemSlot = player.inventory[index];
        if (itemSlot.amount <= 0)
        {
            Widgets.Show(slot.NotAvail, false);
            // Without this, a slot that has just been emptied would still open a description
            // through its old handler.
            slot.button?.onClick.RemoveAllListeners();
            if (slot.tooltip != null) slot.tooltip.enabled = false;
            if (slot.dragAndDropable != null) slot.dragAndDropable.dragable = false;
            if (slot.image != null)
            {
                slot.image.color = Color.clear;
                slot.image.sprite = null;
            }
            Widgets.Show(slot.amountOverlay, false);
            return;
        }

        // Worked out anew on each refresh, so the mark on a usable pet item goes away once no pet
        // is out.
        Widgets.Show(slot.NotAvail, NotAvailable(player, index));
        if (slot.tooltip != null)
        {
            slot.tooltip.enabled = false;
            slot.tooltip.text = itemSlot.ToolTip();
        }
        if (slot.dragAndDropable != null) slot.dragAndDropable.dragable = true;
        if (slot.image != null)
        {
            slot.image.color = Color.white;
            slot.image.sprite = itemSlot.item.image;
        }
        Widgets.Show(slot.amountOverlay, itemSlot.amount > 1);
        if (slot.amountText != null) slot.amountText.text = itemSlot.amount.ToString(CultureInfo.InvariantCulture);
        // index is a parameter, so each handler keeps the number of its own slot. A handler made
        // directly in Update's for loop would share the loop variable and see its final value.
        slot.button?.onClick.SetListener(() => ShowDescription(player, index));

        // Keeps the countdown on the equip button running while the description is open. The match
        // is by item and not by index, so it still works after the item has moved; the amount test
        // keeps an unset descItem from matching.
        if (PanelDescription != null && PanelDescription.activeSelf && descItem.amount > 0 && PlayerComponent.IsSameItem(descItem.item, itemSlot.item))
            RefreshEquipButton(player, itemSlot);
    }

    /// <summary>
    /// Disables the equip button for a weapon until weaponChangeTimeEnd, on the network clock, and
    /// shows the time left. For other items it restores the plain label and enables the button,
    /// which is needed because the descriptions share one button.
    /// </summary>
    void RefreshEquipButton(PlayerComponent player, ItemSlot itemSlot)
    {
        if (EquipButton == null) return;
        bool weapon = itemSlot.item.data is WeaponItem;
        double now = player.networkTime;
        EquipButton.interactable = !(weapon && now < player.weaponChangeTimeEnd);
        var label = InventoryWindowParts.LabelOf(EquipButton);
        if (label == null) return;
        if (weapon && now <= player.weaponChangeTimeEnd)
        {
            // With the end at 100 and now at 34.5, 65.5 seconds are left: Minutes gives 1, Seconds
            // gives 5, and the label reads "01m:05s left" under the button text.
            var left = TimeSpan.FromSeconds(player.weaponChangeTimeEnd - now);
            label.text = EquipUseText + "\r\n" + string.Format(CultureInfo.InvariantCulture, "{0:D2}m:{1:D2}s", left.Minutes, left.Seconds) + " left";
        }
        else label.text = EquipUseText;
    }

    /// <summary>Opens the description of a filled slot.</summary>
    public void ShowDescription(PlayerComponent player, int index)
    {
        // An index outside the bag does nothing. The slot is expected to be filled, which holds
        // for clicks because ShowSlot gives only filled slots a handler.
        if (index < 0 || index >= player.inventory.Count) return;
        var itemSlot = player.inventory[index];
        Widgets.Show(panel, true);
        Widgets.Show(PanelDescription, true);
        // ShowSlot compares the bag's items with this to know when to refresh the equip button.
        // The countdown label is not set here, so it follows with the next Update.
        descItem = itemSlot;
        if (ImageDescription != null) ImageDescription.sprite = itemSlot.item.image;
        if (TextDescription != null) TextDescription.text = itemSlot.ToolTip();

        if (DiscardButton != null)
        {
            // For an item that is not destroyable the button is disabled, so the discard question
            // cannot be opened from it.
            DiscardButton.interactable = itemSlot.item.destroyable;
            DiscardButton.onClick.SetListener(() => Widgets.Show(DiscardPanel, true));
        }
        // index and itemSlot are those of the moment the description opened. If it showed a potion
        // in slot 4 and slot 4 now holds a shield, the comparison fails and no command is sent.
        DiscardYesButton?.onClick.SetListener(() =>
        {
            // The bag may have changed since the description opened: discard only what it showed.
            if (index < player.inventory.Count && player.inventory[index] is { amount: > 0 } now && PlayerComponent.IsSameItem(now.item, itemSlot.item))
                InventoryWindowParts.Send(player, "CmdSwapInventoryTrash", index);
            // The question and the description close whether or not a command was sent; the bag
            // stays open.
            Widgets.Show(DiscardPanel, false);
            Widgets.Show(PanelDescription, false);
            Widgets.Show(panel, true);
        });
        DiscardNoButton?.onClick.SetListener(() => Widgets.Show(DiscardPanel, false));

        // Decided once on opening: the mark and the handler stay as they are while the description
        // is open, but EquipOrUse asks CanUse again at the click.
        bool notAvailable = NotAvailable(player, index);
        Widgets.Show(PanelDescriptionNotAvail, notAvailable);
        // The button is shared between items, so the handler of the item shown before has to go,
        // or a click would act on that one.
        if (notAvailable) EquipButton?.onClick.RemoveAllListeners();
        else EquipButton?.onClick.SetListener(() => EquipOrUse(player, index));

        BackButton?.onClick.SetListener(() =>
        {
            Widgets.Show(PanelDescription, false);
            Widgets.Show(panel, true);
        });
    }

    /// <summary>Equips or uses the item; a potion goes onto the skill bar instead of being drunk.</summary>
    public void EquipOrUse(PlayerComponent player, int index)
    {
        // The index was captured when the description opened, and the bag may have become shorter
        // since, so it is tested again.
        if (index < 0 || index >= player.inventory.Count) return;
        var itemSlot = player.inventory[index];
        // NotAvailable does not mark an item that is no UsableItem, so a click on its equip button
        // ends here and leaves the description open.
        if (itemSlot.amount <= 0 || itemSlot.item.data is not UsableItem usable) return;
        // A pet item that CanUse refuses still passes when its CanSpawn accepts; other refused
        // items stop here.
        if (!usable.CanUse(player, index) && !(usable is PetItem pet && pet.CanSpawn(player, index))) return;

        if (usable is PotionItem potion)
        {
            // Tested in this order: health gives entry 2, mana entry 1, pet health entry 2. A
            // potion that restores both health and mana therefore goes to entry 2. With none of
            // them, -1 leaves the skill bar alone.
            int entry = potion.usageHealth > 0 ? 2 : potion.usageMana > 0 ? 1 : potion.usagePetHealth > 0 ? 2 : -1;
            // A skill bar too short for the entry stays unchanged: with length 2, entry 1 fits and
            // entry 2 does not.
            if (entry != -1 && entry < player.skillbar.Length)
            {
                // Replaces what the entry referred to before. The potion is stored by name and no
                // command is sent, so this step does not use it up.
                player.skillbar[entry].reference = potion.name;
                var preferences = world.GetService<Preferences>();
                if (preferences != null)
                {
                    // The key starts with the player's name, so characters with different names
                    // keep separate entries; entry 2 ends in "_skillbar_2". Code that reads the
                    // choice back has to build the same key.
                    preferences.SetString(player.name + "_skillbar_" + entry.ToString(CultureInfo.InvariantCulture), potion.name);
                    preferences.Save();
                }
            }
        }
        else InventoryWindowParts.Send(player, "CmdUseInventoryItem", index);

        // Needs both a source and a clip. It is reached for potions and for sent commands alike,
        // and does not look at any result.
        if (audioSource != null && audioEquip != null)
        {
            audioSource.loop = false;
            audioSource.PlayOneShot(audioEquip);
        }
        Widgets.Show(PanelDescription, false);
        Widgets.Show(panel, true);
    }

    public static UIInventory Create(World world, Canvas canvas)
    {
        var root = UIFactory.CreateElement(world, "UIInventory", canvas.transform);
        root.Stretch();
        var w = root.gameObject.AddComponent<UIInventory>();
        w.audioSource = root.gameObject.AddComponent<AudioSource>();

        // Left of the side bar of shortcuts, so that the bar covers none of it.
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(300, 400), new Vector2(1, 0.5f), new Vector2(-230, 0));
        w.panel = panel.gameObject;
        var t = panel.transform;
        Widgets.Label(world, "Title", t, new Vector2(280, 24), new Vector2(0.5f, 1), new Vector2(0, -16), "Inventory", 16);
        var content = UIFactory.CreateElement(world, "Content", t, new Vector2(270, 300));
        Widgets.Place(content, new Vector2(0.5f, 1), new Vector2(0, -182));
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(48, 48);
        grid.cellSpacing = new Vector2(6, 6);
        grid.constraint = GridConstraint.FixedColumnCount;
        // Five cells of 48 and four gaps of 6 take 264 of the content's width of 270, so a larger
        // cell or another column needs a wider content.
        grid.constraintCount = 5;
        w.content = content.transform;
        // The template hangs on the root and not on content, so that it is not counted among the
        // bag's slots.
        w.slotPrefab = UIInventorySlot.CreateTemplate(world, root.transform);
        Widgets.Label(world, "GoldLabel", t, new Vector2(44, 22), new Vector2(0, 0), new Vector2(32, 24), "Gold", 14, Engine.UI.TextAnchor.MiddleLeft);
        w.goldText = Widgets.Label(world, "GoldText", t, new Vector2(120, 22), new Vector2(0, 0), new Vector2(118, 24), "0", 14, Engine.UI.TextAnchor.MiddleLeft);

        var trashParts = InventoryWindowParts.SlotParts(world, "TrashSlot", t, new Vector2(44, 44));
        Widgets.Place(trashParts.frame, new Vector2(1, 0), new Vector2(-32, 30));
        // There is a single trash slot, so its index is fixed at 0 and set once here; the kind
        // tells it from bag slot 0.
        trashParts.drag.SetSlot(0, InventoryWindowParts.TrashSlotKind);
        trashParts.tooltip.enabled = false;
        w.trash = trashParts.drag;
        w.trashImage = trashParts.image;
        // The slot shows a bin, never what was discarded into it.
        w.trashImage.sprite = TrashSprite;
        w.trashOverlay = trashParts.amountOverlay;
        w.trashAmountText = trashParts.amountText;

        // The description is a child of the root, beside the bag panel, so the two are shown and
        // hidden separately.
        var description = Widgets.Panel(world, "PanelDescription", root.transform, new Vector2(280, 320), new Vector2(1, 0.5f), new Vector2(-470, 0));
        w.PanelDescription = description.gameObject;
        var d = description.transform;
        w.ImageDescription = UIFactory.CreateImage(world, "ImageDescription", d, new Vector2(64, 64));
        Widgets.Place(w.ImageDescription, new Vector2(0.5f, 1), new Vector2(0, -48));
        w.TextDescription = Widgets.Label(world, "TextDescription", d, new Vector2(250, 150), new Vector2(0.5f, 1), new Vector2(0, -170), "", 12, Engine.UI.TextAnchor.UpperLeft);
        w.EquipButton = Widgets.Button(world, "EquipButton", d, new Vector2(120, 40), new Vector2(0.5f, 0), new Vector2(-65, 70), EquipUseText);
        w.DiscardButton = Widgets.Button(world, "DiscardButton", d, new Vector2(120, 40), new Vector2(0.5f, 0), new Vector2(65, 70), "Discard");
        w.BackButton = Widgets.Button(world, "BackButton", d, new Vector2(120, 30), new Vector2(0.5f, 0), new Vector2(0, 24), "Back");
        // Has the size, anchor and position of EquipButton, which it covers in red while the item
        // is refused; if the button moves, this has to move with it.
        var notAvail = UIFactory.CreateImage(world, "PanelDescriptionNotAvail", d, new Vector2(120, 40), Widgets.WhiteSprite);
        notAvail.color = new Color(0.6f, 0, 0, 0.4f);
        Widgets.Place(notAvail, new Vector2(0.5f, 0), new Vector2(-65, 70));
        notAvail.gameObject.SetActive(false);
        w.PanelDescriptionNotAvail = notAvail.gameObject;
        // The question belongs to the description and goes out of view together with it.
        var discard = InventoryWindowParts.Confirm(world, "DiscardPanel", d, "Discard this item?");
        w.DiscardPanel = discard.panel;
        w.DiscardYesButton = discard.yes;
        w.DiscardNoButton = discard.no;
        description.gameObject.SetActive(false);

        // A child of the bag panel, so a warning can be seen only while the bag is open.
        var warning = Widgets.Panel(world, "WarningPanel", t, new Vector2(260, 40), new Vector2(0.5f, 0), new Vector2(0, 70), Widgets.DarkPanelSprite);
        w.WarningPanel = warning.gameObject;
        w.WarningText = Widgets.Label(world, "WarningText", warning.transform, new Vector2(240, 30), new Vector2(0.5f, 0.5f), Vector2.Zero, "", 12);
        w.WarningText.color = Color.red;
        warning.gameObject.SetActive(false);

        // Only the panel is hidden; the component stays on the root, where its Update still reads
        // the hot key that opens the bag.
        panel.gameObject.SetActive(false);
        return w;
    }
}
