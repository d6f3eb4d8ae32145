/*
 * Shows a running trade between the local player and its target and sends the player's actions as
 * commands. Update redraws both offers each frame from the two players' fields, so an offered item
 * appears once those fields change. An offer entry is an index into its owner's inventory, which
 * OfferedSlot resolves. Update must draw the own offer before the inventory, because the inventory
 * buttons send to the first free offer slot found there. TradeSlotParts builds the hidden
 * templates for both slot types.
 */
namespace Tolvenmark.Game.Client.Windows.Trade;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using TextAnchor = Tolvenmark.Engine.UI.TextAnchor;

/// <summary>One offer slot of the trading window.</summary>
public sealed class UIPlayerTradingSlot : Component
{
    /// <summary>
    /// Build writes this text into the object's tag and Update passes it to SetSlot, so the tag and
    /// the drag handle name the same kind.
    /// </summary>
    public const string SlotKind = "TradingSlot";

    public UIShowToolTip? tooltip;
    public UIDragAndDropable? dragAndDropable;
    public Image? image;
    public GameObject? amountOverlay;
    public Text? amountText;

    /// <summary>A hidden slot template.</summary>
    public static GameObject CreateTemplate(World world, Transform parent) =>
        TradeSlotParts.Build<UIPlayerTradingSlot>(world, parent, "TradingSlot", SlotKind, button: false,
            (s, tip, drag, img, overlay, text, _) => { s.tooltip = tip; s.dragAndDropable = drag; s.image = img; s.amountOverlay = overlay; s.amountText = text; });
}

/// <summary>One slot of the own inventory inside the trading window; tapping it offers the item.</summary>
public sealed class UITradingInventorySlot : Component
{
    public const string SlotKind = "InventorySlot";

    public UIShowToolTip? tooltip;
    public Button? button;
    public UIDragAndDropable? dragAndDropable;
    public Image? image;
    public GameObject? amountOverlay;
    public Text? amountText;

    /// <summary>
    /// The bind function receives the button last; it is present here because button is true,
    /// whereas the offer slots get null and ignore it.
    /// </summary>
    public static GameObject CreateTemplate(World world, Transform parent) =>
        TradeSlotParts.Build<UITradingInventorySlot>(world, parent, "InventorySlot", SlotKind, button: true,
            (s, tip, drag, img, overlay, text, b) => { s.tooltip = tip; s.dragAndDropable = drag; s.image = img; s.amountOverlay = overlay; s.amountText = text; s.button = b; });
}

/// <summary>
/// The trade between the local player and its target: both offers with their status, the own
/// inventory to offer from, the own gold offer, and clear, lock, accept and cancel. Everything
/// shown comes from the two players' synchronised fields; every change is a trade command.
/// </summary>
public sealed class UIPlayerTrading : Component
{
    public GameObject? panel;
    /// <summary>The map window, hidden while trading.</summary>
    public GameObject? mapPanel;
    public GameObject? slotPrefab;
    public Transform? otherContent;
    public Transform? myContent;
    public Text? otherStatusText;
    public Text? myStatusText;
    public InputField? otherGoldInput;
    public InputField? myGoldInput;
    public GameObject? slotInventory;
    public Transform? content;
    public Button? clearButton;
    public Button? lockButton;
    public Button? acceptButton;
    public Button? cancelButton;

    /// <summary>The first empty own offer slot of this frame, -1 when all are taken.</summary>
    public int firstFreeOfferIndex { get; private set; } = -1;

    /// <summary>
    /// A free offer falls into the default case and shows no text.
    /// </summary>
    public static string StatusText(TradeStatus status) => status switch
    {
        TradeStatus.Accepted => "[ACCEPTED]",
        TradeStatus.Locked => "[LOCKED]",
        _ => "",
    };

    public override void Update()
    {
        var p = Player.localPlayer;
        if (p == null) return;
        // Both conditions are needed: the trading state alone does not give a second player whose
        // offer could be read. If either fails, the window closes and its local leftovers are
        // reset.
        if (p.state != Player.Trading || p.target is not Player other)
        {
            Widgets.Show(panel, false);
            // Without notifying: the gold rule may still be bound and there is no offer to change.
            myGoldInput?.SetTextWithoutNotify("0");
            // Undoes what the lock handler did, so the next trade starts with a usable clear
            // button.
            if (clearButton != null) clearButton.interactable = true;
            return;
        }
        Widgets.Show(panel, true);
        // Repeated on every frame of the trade, so a map opened meanwhile is hidden again by the
        // next Update.
        Widgets.Show(mapPanel, false);

        // The other side only shows.
        if (otherStatusText != null) otherStatusText.text = StatusText(other.tradeStatus);
        otherGoldInput?.SetTextWithoutNotify(other.tradeOfferGold.ToString(CultureInfo.InvariantCulture));
        if (slotPrefab != null && otherContent != null)
        {
            // One slot is drawn per entry, including entries that name no item, so the length of
            // the list sets the width of the row.
            UIUtils.BalancePrefabs(slotPrefab, other.tradeOfferItems.Count, otherContent);
            for (int i = 0; i < other.tradeOfferItems.Count; i++)
            {
                var slot = otherContent.GetChild(i).gameObject.GetComponent<UIPlayerTradingSlot>();
                if (slot == null) continue;
                slot.dragAndDropable?.SetSlot(i, UIPlayerTradingSlot.SlotKind);
                if (slot.dragAndDropable != null)
                {
                    // Both rows use the same template, so the handles of the other side are
                    // switched off here. The own row below sets only dragable and leaves dropable
                    // as the template has it.
                    slot.dragAndDropable.dragable = false;
                    slot.dragAndDropable.dropable = false;
                }
                // The index belongs to the other player's inventory: an entry of 3 means
                // other.inventory[3], never the local player's slot 3.
                var shown = OfferedSlot(other, other.tradeOfferItems[i]);
                if (shown.HasValue) ShowItem(slot.tooltip, slot.image, slot.amountOverlay, slot.amountText, shown.Value);
                else ShowEmpty(slot.tooltip, slot.image, slot.amountOverlay);
            }
        }

        // Own side.
        bool free = p.tradeStatus == TradeStatus.Free;
        if (myStatusText != null) myStatusText.text = StatusText(p.tradeStatus);
        if (myGoldInput != null)
        {
            // Once the offer is no longer free, the listener goes and the field follows the
            // synchronised gold. While it is free the text is left alone, since writing it each
            // frame would overwrite what the player is typing.
            if (!free)
            {
                myGoldInput.interactable = false;
                myGoldInput.onValueChanged.RemoveAllListeners();
                myGoldInput.SetTextWithoutNotify(p.tradeOfferGold.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                myGoldInput.interactable = true;
                // A local variable lets the handler keep the very field it was bound to, known not
                // to be null.
                var field = myGoldInput;
                field.onValueChanged.SetListener(text => OfferGold(p, field, text));
            }
        }

        // Found while the own row is drawn. With entries 4, -1, -1 and an item in inventory slot
        // 4, slot 0 is taken and the result is 1. It stays -1 when no slot is free or the row
        // cannot be drawn.
        int firstFree = -1;
        int offerSlots = p.tradeOfferItems.Count;
        if (slotPrefab != null && myContent != null)
        {
            UIUtils.BalancePrefabs(slotPrefab, offerSlots, myContent);
            for (int i = 0; i < offerSlots; i++)
            {
                var slot = myContent.GetChild(i).gameObject.GetComponent<UIPlayerTradingSlot>();
                if (slot == null) continue;
                slot.dragAndDropable?.SetSlot(i, UIPlayerTradingSlot.SlotKind);
                var shown = OfferedSlot(p, p.tradeOfferItems[i]);
                if (shown.HasValue)
                {
                    ShowItem(slot.tooltip, slot.image, slot.amountOverlay, slot.amountText, shown.Value);
                    // Own items can be dragged only while the offer is free; an empty slot has
                    // nothing to drag, so it is switched off below in any state.
                    if (slot.dragAndDropable != null) slot.dragAndDropable.dragable = free;
                }
                else
                {
                    ShowEmpty(slot.tooltip, slot.image, slot.amountOverlay);
                    if (slot.dragAndDropable != null) slot.dragAndDropable.dragable = false;
                    // Only the first hit counts. An entry also counts as free when the inventory
                    // slot it names has become empty.
                    if (firstFree == -1) firstFree = i;
                }
            }
        }
        firstFreeOfferIndex = firstFree;

        if (slotInventory != null && content != null)
        {
            UIUtils.BalancePrefabs(slotInventory, p.inventory.Count, content);
            for (int i = 0; i < p.inventory.Count; i++)
            {
                var slot = content.GetChild(i).gameObject.GetComponent<UITradingInventorySlot>();
                if (slot == null) continue;
                slot.dragAndDropable?.SetSlot(i, UITradingInventorySlot.SlotKind);
                // Items are offered from here by tapping, so dragging is switched off on each
                // slot.
                if (slot.dragAndDropable != null) slot.dragAndDropable.dragable = false;
                var itemSlot = p.inventory[i];
                if (itemSlot.amount < 1)
                {
                    // Slot objects are reused from frame to frame, so the handler of an item that
                    // was here before must go, or a tap would still offer this index.
                    slot.button?.onClick.RemoveAllListeners();
                    ShowEmpty(slot.tooltip, slot.image, slot.amountOverlay);
                    continue;
                }
                ShowItem(slot.tooltip, slot.image, slot.amountOverlay, slot.amountText, itemSlot);
                // Copied because the loop variable is shared by all the handlers and would have
                // run past the last slot by the time of a tap.
                int inventoryIndex = i;
                slot.button?.onClick.SetListener(() =>
                {
                    // Uses the values found in this frame. With firstFree at 1, tapping inventory
                    // slot 5 sends 5 and 1; with -1 the tap does nothing.
                    if (firstFree >= 0 && firstFree < offerSlots) p.SendCommand("CmdTradeOfferItem", inventoryIndex, firstFree);
                });
            }
        }

        clearButton?.onClick.SetListener(() => ClearOffer(p));
        if (lockButton != null)
        {
            lockButton.interactable = free;
            lockButton.onClick.SetListener(() =>
            {
                p.SendCommand("CmdTradeOfferLock");
                // Takes effect at once, without waiting for the synchronised status. Update does
                // not touch this button during a trade, so it stays off until the trade ends.
                if (clearButton != null) clearButton.interactable = false;
            });
        }
        if (acceptButton != null)
        {
            // The own offer must be locked and the other one locked or accepted. Once the own
            // status is Accepted the button goes off, so accepting is not offered twice.
            acceptButton.interactable = p.tradeStatus == TradeStatus.Locked && other.tradeStatus != TradeStatus.Free;
            acceptButton.onClick.SetListener(() => p.SendCommand("CmdTradeOfferAccept"));
        }
        cancelButton?.onClick.SetListener(() => p.SendCommand("CmdTradeCancel"));
    }

    /// <summary>The inventory slot an offer entry names, none when it names no slot or an empty one.</summary>
    static ItemSlot? OfferedSlot(Player owner, int index) =>
        index >= 0 && index < owner.inventory.Count && owner.inventory[index].amount >= 1 ? owner.inventory[index] : null;

    /// <summary>Reads the typed amount, keeps it within the own gold, shows it and offers it.</summary>
    static void OfferGold(Player p, InputField field, string text)
    {
        // With 300 gold, a parsed 500 becomes 300 and a negative number becomes 0. The player's
        // gold must not be below 0, because Math.Clamp throws when the upper bound is under the
        // lower one.
        long amount = Math.Clamp(Extensions.ToLong(text), 0, p.gold);
        // Written without notifying, since this runs inside the field's own change handler and
        // would otherwise call itself again.
        field.SetTextWithoutNotify(amount.ToString(CultureInfo.InvariantCulture));
        p.SendCommand("CmdTradeOfferGold", amount);
    }

    void ClearOffer(Player p)
    {
        // Sends one command per entry, whether or not it holds an item, so no slot has to be
        // examined first.
        for (int i = 0; i < p.tradeOfferItems.Count; i++) p.SendCommand("CmdTradeOfferItemClear", i);
        // Through the gold rule while it is bound, which offers 0 gold.
        if (myGoldInput != null) myGoldInput.text = "0";
    }

    /// <summary>
    /// Fills one slot for either offer row or the inventory. Parts that are null are skipped.
    /// </summary>
    internal static void ShowItem(UIShowToolTip? tooltip, Image? image, GameObject? amountOverlay, Text? amountText, ItemSlot slot)
    {
        if (tooltip != null) tooltip.enabled = false;
        if (image != null)
        {
            image.color = Color.white;
            image.sprite = slot.item.image;
        }
        // A single item shows only its picture: the number is written in any case, but the overlay
        // holding it appears from 2 upwards.
        Widgets.Show(amountOverlay, slot.amount > 1);
        if (amountText != null) amountText.text = slot.amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The counterpart of ShowItem for reused slots: it removes the previous picture and makes the
    /// image transparent. The old number may stay in the text, because its overlay is hidden.
    /// </summary>
    internal static void ShowEmpty(UIShowToolTip? tooltip, Image? image, GameObject? amountOverlay)
    {
        if (tooltip != null) tooltip.enabled = false;
        if (image != null)
        {
            image.color = Color.clear;
            image.sprite = null;
        }
        Widgets.Show(amountOverlay, false);
    }

    /// <summary>The window, hidden: the other's offer above the own one, the own inventory below, the buttons at the bottom.</summary>
    public static UIPlayerTrading Create(World world, Canvas canvas, GameObject? mapPanel = null)
    {
        var root = UIFactory.CreateElement(world, "UIPlayerTrading", canvas.transform);
        root.Stretch();
        // Placed on the root and not on the panel, so that Update goes on running while the window
        // is hidden and can open it when a trade starts.
        var w = root.gameObject.AddComponent<UIPlayerTrading>();
        w.mapPanel = mapPanel;
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(420, 470), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.panel = panel.gameObject;
        var t = panel.transform;
        var title = Widgets.Label(world, "Title", t, new Vector2(300, 24), new Vector2(0.5f, 1), new Vector2(0, -16), "Trade", 16);
        title.gameObject.AddComponent<UIWindow>();

        // Both templates hang beside the panel and outside the rows and the grid, whose children
        // are addressed by index and must be slots in use.
        w.slotPrefab = UIPlayerTradingSlot.CreateTemplate(world, root.transform);
        w.slotInventory = UITradingInventorySlot.CreateTemplate(world, root.transform);

        Widgets.Label(world, "OtherLabel", t, new Vector2(120, 18), new Vector2(0, 1), new Vector2(76, -44), "Their offer", 12, TextAnchor.MiddleLeft);
        w.otherStatusText = Widgets.Label(world, "OtherStatusText", t, new Vector2(100, 18), new Vector2(0.5f, 1), new Vector2(0, -44), "", 12);
        w.otherGoldInput = Widgets.Input(world, "OtherGoldInput", t, new Vector2(110, 22), new Vector2(1, 1), new Vector2(-70, -44), "0");
        w.otherGoldInput.interactable = false;
        w.otherContent = Row(world, "OtherContent", t, -84);

        Widgets.Label(world, "MyLabel", t, new Vector2(120, 18), new Vector2(0, 1), new Vector2(76, -124), "Your offer", 12, TextAnchor.MiddleLeft);
        w.myStatusText = Widgets.Label(world, "MyStatusText", t, new Vector2(100, 18), new Vector2(0.5f, 1), new Vector2(0, -124), "", 12);
        w.myGoldInput = Widgets.Input(world, "MyGoldInput", t, new Vector2(110, 22), new Vector2(1, 1), new Vector2(-70, -124), "0");
        // This concerns which characters can be typed; the range from 0 to the own gold is kept by
        // OfferGold.
        w.myGoldInput.contentType = ContentType.IntegerNumber;
        w.myGoldInput.SetTextWithoutNotify("0");
        w.myContent = Row(world, "MyContent", t, -164);

        var grid = UIFactory.CreateElement(world, "Content", t, new Vector2(390, 190));
        Widgets.Place(grid, new Vector2(0.5f, 1), new Vector2(0, -305));
        var layout = grid.gameObject.AddComponent<GridLayoutGroup>();
        layout.cellSize = new Vector2(44, 44);
        layout.cellSpacing = new Vector2(4, 4);
        layout.constraint = GridConstraint.FixedColumnCount;
        // Eight cells of 44 with seven gaps of 4 take 380 of the 390 width, and four rows take 188
        // of the 190 height, so 32 slots fit. A ninth column would need 428.
        layout.constraintCount = 8;
        w.content = grid.transform;

        w.clearButton = Widgets.Button(world, "ClearButton", t, new Vector2(90, 28), new Vector2(0.5f, 0), new Vector2(-150, 24), "Clear");
        w.lockButton = Widgets.Button(world, "LockButton", t, new Vector2(90, 28), new Vector2(0.5f, 0), new Vector2(-50, 24), "Lock");
        w.acceptButton = Widgets.Button(world, "AcceptButton", t, new Vector2(90, 28), new Vector2(0.5f, 0), new Vector2(50, 24), "Accept");
        w.cancelButton = Widgets.Button(world, "CancelButton", t, new Vector2(90, 28), new Vector2(0.5f, 0), new Vector2(150, 24), "Cancel");
        panel.gameObject.SetActive(false);
        return w;
    }

    /// <summary>
    /// The offset y counts from the top edge of the parent, so more negative values lie lower.
    /// Seven slots of 44 with gaps of 6 take 344 of the 390 width; an eighth would bring it to 394.
    /// </summary>
    static Transform Row(World world, string name, Transform parent, float y)
    {
        var row = UIFactory.CreateElement(world, name, parent, new Vector2(390, 48));
        Widgets.Place(row, new Vector2(0.5f, 1), new Vector2(0, y));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 6;
        // Keeps the 44 high slots from being stretched to the row's 48.
        layout.childForceExpandHeight = false;
        return row.transform;
    }
}

/// <summary>The parts every trade slot is made of: frame, item image, amount overlay, tooltip and drag handle.</summary>
static class TradeSlotParts
{
    /// <summary>
    /// Builds a slot around a component of type T. The two slot types share no base class with
    /// these fields, so the caller's bind function stores the parts in them.
    /// </summary>
    public static GameObject Build<T>(World world, Transform parent, string name, string kind, bool button,
        Action<T, UIShowToolTip, UIDragAndDropable, Image, GameObject, Text, Button?> bind) where T : Component, new()
    {
        var frame = UIFactory.CreateImage(world, name, parent, new Vector2(44, 44), Widgets.SlotSprite);
        var go = frame.gameObject;
        go.tag = kind;
        var slot = go.AddComponent<T>();
        Button? b = null;
        if (button)
        {
            b = go.AddComponent<Button>();
            // The frame is the button's graphic, so the button's visual states appear on the frame
            // and not on the item picture.
            b.targetGraphic = frame;
        }
        var tip = go.AddComponent<UIShowToolTip>();
        tip.enabled = false;
        var drag = go.AddComponent<UIDragAndDropable>();
        var image = UIFactory.CreateImage(world, "Image", frame.transform, new Vector2(36, 36));
        // The picture, like the overlay below, ignores the pointer, so that taps and drags reach
        // the frame, which carries the button and the drag handle.
        image.raycastTarget = false;
        image.color = Color.clear;
        var overlay = UIFactory.CreateImage(world, "AmountOverlay", frame.transform, new Vector2(22, 14), Widgets.DarkPanelSprite);
        overlay.raycastTarget = false;
        // The offset is half of the overlay's 22 by 14 size, which puts its edges flush with the
        // frame's bottom right corner.
        Widgets.Place(overlay, new Vector2(1, 0), new Vector2(-11, 7));
        var text = Widgets.Label(world, "AmountText", overlay.transform, new Vector2(22, 14), new Vector2(0.5f, 0.5f), Vector2.Zero, "", 10);
        text.color = Color.white;
        overlay.gameObject.SetActive(false);
        // Comes after all the parts exist, since the caller stores them directly; b is null unless
        // a button was asked for.
        bind(slot, tip, drag, image, overlay.gameObject, text, b);
        go.SetActive(false);
        return go;
    }
}
