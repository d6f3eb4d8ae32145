/*
 * Shows what the local player wears, with a widget for each known equipment category, and offers
 * more inventory slots for Emeralds. Create builds the slots and the purchase controls and leaves
 * the panel hidden. While it is open, Update wires the purchase buttons, takes the weapon type
 * from equipment slot 0, finds the widget for an entry by its required category and has ShowSlot
 * fill it. The weapon type decides whether the shield or the ammunition slot is greyed. No key is
 * read here, so opening the panel is left to whoever holds the component.
 */
namespace Tolvenmark.Game.Client.Windows.Inventory;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>One equipment slot widget.</summary>
public sealed class UIEquipmentSlot : Component
{
    public UIShowToolTip? tooltip;
    public UIDragAndDropable? dragAndDropable;
    public Image? image;
    public GameObject? amountOverlay;
    public Text? amountText;
    public GameObject? categoryOverlay;
    public Text? categoryText;
    public GameObject? strOverlay;
    /// <summary>The item's strength figure: a weapon's damage bonus, other equipment's defence bonus.</summary>
    public Text? strText;

    public static UIEquipmentSlot Create(World world, string name, Transform parent, Vector2 anchor, Vector2 position)
    {
        // The component goes onto the frame that SlotParts builds, and its fields keep references
        // to the parts, so that ShowSlot need not search for them on each refresh.
        var parts = InventoryWindowParts.SlotParts(world, name, parent, new Vector2(52, 52));
        Widgets.Place(parts.frame, anchor, position);
        var slot = parts.frame.gameObject.AddComponent<UIEquipmentSlot>();
        slot.image = parts.image;
        slot.amountOverlay = parts.amountOverlay;
        slot.amountText = parts.amountText;
        slot.tooltip = parts.tooltip;
        slot.dragAndDropable = parts.drag;
        (slot.categoryOverlay, slot.categoryText) = InventoryWindowParts.Overlay(world, "CategoryOverlay", parts.frame.transform, new Vector2(0.5f, 1), new Vector2(0, -6));
        (slot.strOverlay, slot.strText) = InventoryWindowParts.Overlay(world, "StrOverlay", parts.frame.transform, new Vector2(0, 0), new Vector2(15, 20));
        // White labels over a light icon need a dark strip behind them to be read.
        Backing(slot.categoryOverlay, slot.categoryText, new Vector2(50, 14));
        // Narrower than the category strip, as it holds a short number and not a word.
        Backing(slot.strOverlay, slot.strText, new Vector2(22, 14));
        return slot;
    }

    /// <summary>
    /// Turns an overlay into a dark strip of the given size and gives its text the same size, so
    /// that the two cover each other.
    /// </summary>
    static void Backing(GameObject overlay, Text text, Vector2 size)
    {
        var strip = overlay.AddComponent<Image>();
        strip.color = new Color(0.05f, 0.04f, 0.08f, 0.8f);
        // The strip is decoration and must not catch the pointer in place of the slot beneath it.
        strip.raycastTarget = false;
        // The overlay must have a RectTransform by now: the ! only quiets the compiler, and a
        // missing one would throw here.
        overlay.GetComponent<RectTransform>()!.sizeDelta = size;
        text.rectTransform.sizeDelta = size;
        text.fontSize = 10;
    }
}

/// <summary>What the local player wears, and the purchase of inventory slots.</summary>
public sealed class UIEquipment : Component
{
    /// <summary>
    /// More slots are offered only below this size: at 45 the button shows, at 60 it is hidden and
    /// disabled.
    /// </summary>
    public const int MaxInventorySize = 60;
    /// <summary>
    /// The price is also written out in NeedEmeraldsText and in the question that Create builds, so
    /// the three have to change together.
    /// </summary>
    public const long InventorySlotsPrice = 250;
    public const string NeedEmeraldsText = "You need 250 Emeralds";
    public static readonly Color GreyedColor = new(0.5f, 0.5f, 0.5f, 1);

    public GameObject? panel;
    public UIPopup? uiPopup;
    /// <summary>
    /// Picture for an empty ammunition slot; other empty slots show none.
    /// </summary>
    public string? ammoDefaultSprite;
    public UIEquipmentSlot? headSlot, implantSlot, lhandSlot, rhandSlot, chestSlot, weaponSlot, pantsSlot, shieldSlot, ammoSlot, feetSlot;
    public GameObject? slotPrefab;
    public Transform? content;
    public Button? increaseInvButton;
    public GameObject? increaseConfirmPanel;
    public Button? increaseYesButton;
    public Button? increaseNoButton;

    /// <summary>The widget that shows equipment slots of this required category; none for a category without one.</summary>
    public UIEquipmentSlot? SlotFor(string category) => category switch
    {
        "Weapon" => weaponSlot,
        "Hands" => lhandSlot,
        "Implant" => implantSlot,
        "Head" => headSlot,
        "Chest" => chestSlot,
        "Legs" => pantsSlot,
        "Shield" => shieldSlot,
        "Feet" => feetSlot,
        "Ammo" => ammoSlot,
        _ => null,
    };

    /// <summary>A shield is no use with a ranged or mortar weapon, ammunition none with a melee one.</summary>
    public static bool Greyed(string category, string weaponType) => category switch
    {
        "Shield" => weaponType is "Projectile" or "Mortar",
        "Ammo" => weaponType == "Melee",
        _ => false,
    };

    /// <summary>The weapon type of what equipment slot 0 holds; "" when it holds no weapon.</summary>
    public static string WeaponTypeOf(PlayerComponent player) =>
        player.equipment.Count > 0 && player.equipment[0].amount > 0 && player.equipment[0].item.data is EquipmentItem weapon ? weapon.weaponType : "";

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        if (player == null || panel == null || !panel.activeSelf) return;

        if (increaseInvButton != null)
        {
            bool offered = player.inventorySize < MaxInventorySize;
            increaseInvButton.interactable = offered;
            Widgets.Show(increaseInvButton, offered);
            // This only opens the question; the purchase command is sent from the Yes handler.
            increaseInvButton.onClick.SetListener(() => Widgets.Show(increaseConfirmPanel, true));
        }
        // Coins are compared at the click, not at the refresh. With 249 the popup appears and the
        // question stays open; with 250 the command is sent and the question closes. No coins are
        // deducted here.
        increaseYesButton?.onClick.SetListener(() =>
        {
            if (player.coins < InventorySlotsPrice) uiPopup?.Show(NeedEmeraldsText, true);
            else
            {
                InventoryWindowParts.Send(player, "CmdBuyInventorySlots");
                Widgets.Show(increaseConfirmPanel, false);
            }
        });
        increaseNoButton?.onClick.SetListener(() => Widgets.Show(increaseConfirmPanel, false));

        // Worked out before the loop because the weapon in slot 0 affects other slots: "Mortar"
        // greys the Shield slot, "Melee" the Ammo slot.
        string weaponType = WeaponTypeOf(player);
        // Entry i of equipment is paired with entry i of equipmentInfo, so the loop stops at the
        // end of the shorter one.
        for (int i = 0; i < player.equipment.Count && i < player.equipmentInfo.Length; i++)
        {
            string category = player.equipmentInfo[i].requiredCategory;
            var slot = SlotFor(category);
            // Entries whose category has no widget are skipped, but i still counts them, so the
            // index handed on stays that of the player's equipment list.
            if (slot != null) ShowSlot(slot, player.equipment[i], i, category, Greyed(category, weaponType));
        }
    }

    /// <summary>
    /// Draws one entry: first the labels and the drag settings, then either the empty picture with
    /// an early return, or the item's icon and amount.
    /// </summary>
    void ShowSlot(UIEquipmentSlot slot, ItemSlot itemSlot, int index, string category, bool greyed)
    {
        // Gives the drag part the equipment index together with the slot kind, which tells this
        // slot from an inventory slot of the same index.
        slot.dragAndDropable?.SetSlot(index, InventoryWindowParts.EquipmentSlotKind);
        // A greyed slot loses its category label and, further down, its strength strip.
        Widgets.Show(slot.categoryOverlay, !greyed && category != "");
        if (slot.categoryText != null)
        {
            // A category from which ParseLastNoun gets nothing is labelled "?" and not left blank.
            string noun = Utils.ParseLastNoun(category);
            slot.categoryText.text = noun != "" ? noun : "?";
        }

        Widgets.Show(slot.strOverlay, !greyed);
        if (itemSlot.amount > 0 && slot.strText != null && itemSlot.item.data is EquipmentItem equipment)
        {
            int strength = equipment is WeaponItem ? equipment.damageBonus : equipment.defenseBonus;
            slot.strText.text = strength.ToString(CultureInfo.InvariantCulture);
        }
        // Has to follow the Show call above, which would otherwise bring the strip back: an item
        // with a bonus of 0 gets no strength strip.
        if (slot.strText != null && slot.strText.text is "0" or "") Widgets.Show(slot.strOverlay, false);

        if (slot.tooltip != null) slot.tooltip.enabled = false;
        // Dragging is off for filled and empty slots alike, so worn items are not dragged out of
        // this window.
        if (slot.dragAndDropable != null) slot.dragAndDropable.dragable = false;

        if (itemSlot.amount <= 0)
        {
            Widgets.Show(slot.amountOverlay, false);
            // An empty slot shows only its category (and the ammunition mark), not the item it held last.
            if (slot.image != null)
            {
                slot.image.sprite = category == "Ammo" ? ammoDefaultSprite : null;
                // Without a picture the image is made fully transparent. The ammunition mark gets
                // plain white, whatever the weapon type, as greyed is not looked at for an empty
                // slot.
                slot.image.color = slot.image.sprite != null ? Color.white : Color.clear;
            }
            return;
        }
        if (slot.tooltip != null) slot.tooltip.text = itemSlot.ToolTip();
        if (slot.image != null)
        {
            // GreyedColor has half intensity at full opacity, so a greyed item stays recognisable
            // but dim.
            slot.image.color = greyed ? GreyedColor : Color.white;
            slot.image.sprite = itemSlot.item.image;
        }
        if (slot.amountText != null) slot.amountText.text = itemSlot.amount.ToString(CultureInfo.InvariantCulture);
        // A single item carries no number: an amount of 1 hides the overlay, 2 shows it.
        Widgets.Show(slot.amountOverlay, itemSlot.amount > 1);
    }

    public static UIEquipment Create(World world, Canvas canvas)
    {
        var root = UIFactory.CreateElement(world, "UIEquipment", canvas.transform);
        root.Stretch();
        var w = root.gameObject.AddComponent<UIEquipment>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(260, 330), new Vector2(0, 0.5f), new Vector2(150, 0));
        w.panel = panel.gameObject;
        var t = panel.transform;
        Widgets.Label(world, "Title", t, new Vector2(240, 24), new Vector2(0.5f, 1), new Vector2(0, -16), "Equipment", 16);
        var top = new Vector2(0.5f, 1);
        // The slots stand in columns at x -70, 0 and 70, and in rows 60 apart from y -70 down to
        // -250. At a slot size of 52 this leaves gaps of 18 across and 8 down.
        w.headSlot = UIEquipmentSlot.Create(world, "HeadSlot", t, top, new Vector2(0, -70));
        w.implantSlot = UIEquipmentSlot.Create(world, "ImplantSlot", t, top, new Vector2(70, -70));
        w.weaponSlot = UIEquipmentSlot.Create(world, "WeaponSlot", t, top, new Vector2(-70, -130));
        w.chestSlot = UIEquipmentSlot.Create(world, "ChestSlot", t, top, new Vector2(0, -130));
        w.shieldSlot = UIEquipmentSlot.Create(world, "ShieldSlot", t, top, new Vector2(70, -130));
        w.lhandSlot = UIEquipmentSlot.Create(world, "LHandSlot", t, top, new Vector2(-70, -190));
        w.pantsSlot = UIEquipmentSlot.Create(world, "PantsSlot", t, top, new Vector2(0, -190));
        w.ammoSlot = UIEquipmentSlot.Create(world, "AmmoSlot", t, top, new Vector2(70, -190));
        w.feetSlot = UIEquipmentSlot.Create(world, "FeetSlot", t, top, new Vector2(0, -250));
        w.ammoDefaultSprite = Widgets.SlotSprite;
        // The 15 is only text, here and in the question below; the command that is sent carries no
        // number.
        w.increaseInvButton = Widgets.Button(world, "IncreaseInvButton", t, new Vector2(200, 28), new Vector2(0.5f, 0), new Vector2(0, 22), "+15 inventory slots");
        // The question and the popup hang on the root, beside the panel, so they are shown and
        // hidden separately from it.
        var confirm = InventoryWindowParts.Confirm(world, "IncreaseConfirmPanel", root.transform, "Buy 15 inventory slots for 250 Emeralds?");
        w.increaseConfirmPanel = confirm.panel;
        w.increaseYesButton = confirm.yes;
        w.increaseNoButton = confirm.no;
        w.uiPopup = Widgets.Popup(world, root.transform);
        // Only the panel is hidden. The component stays on the root, and its Update returns early
        // until the panel is shown.
        panel.gameObject.SetActive(false);
        return w;
    }
}
