/*
 * Offers the loot of dead monsters in two ways: a window for the monster the local player has
 * targeted, and a one-press button for a monster close by. Both poll the local player in Update
 * and bind their buttons to the monster found in that frame, so a handler acts on that monster.
 * Nothing here moves gold or items itself: clicks send commands naming the monster and, for items,
 * an inventory index, and later frames draw what the monster then holds. The window is built
 * hidden by Create, opened by Show, refilled by Update while its panel is active, and closed by
 * Hide or its close button.
 */
namespace Tolvenmark.Game.Client.Windows.Inventory;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using Tolvenmark.Net;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>One item row of the loot window.</summary>
public sealed class UILootSlot : Component
{
    public Button? button;
    public UIShowToolTip? tooltip;
    public UIDragAndDropable? dragAndDropable;
    public Image? image;
    public Text? nameText;
    public GameObject? amountOverlay;
    public Text? amountText;

    /// <summary>
    /// Builds the row that UILoot keeps as its prefab. Handlers and contents are left out here,
    /// because ShowEntry sets them on each copy in use.
    /// </summary>
    public static GameObject CreateTemplate(World world, Transform parent)
    {
        var row = Widgets.Panel(world, "LootSlot", parent, new Vector2(240, 44), new Vector2(0.5f, 0.5f), Vector2.Zero, Widgets.DarkPanelSprite);
        var slot = row.gameObject.AddComponent<UILootSlot>();
        slot.button = row.gameObject.AddComponent<Button>();
        slot.button.targetGraphic = row;
        var parts = InventoryWindowParts.SlotParts(world, "Icon", row.transform, new Vector2(40, 40));
        Widgets.Place(parts.frame, new Vector2(0, 0.5f), new Vector2(24, 0));
        // The icon frame lies over the row, so it must not catch the pointer; otherwise clicks on
        // the icon would not reach the row's button.
        parts.frame.raycastTarget = false;
        slot.image = parts.image;
        slot.amountOverlay = parts.amountOverlay;
        slot.amountText = parts.amountText;
        slot.tooltip = parts.tooltip;
        slot.dragAndDropable = parts.drag;
        // The label is centred 140 from the left edge and 180 wide, so it spans 50 to 230: clear
        // of the icon, which ends at 24 + 20 = 44, and inside the 240 of the row.
        slot.nameText = Widgets.Label(world, "NameText", row.transform, new Vector2(180, 30), new Vector2(0, 0.5f), new Vector2(140, 0), "", 13, Engine.UI.TextAnchor.MiddleLeft);
        slot.nameText.color = Color.white;
        // The template stays inactive so that it is not drawn as a loot row of its own.
        row.gameObject.SetActive(false);
        return row.gameObject;
    }
}

/// <summary>
/// The loot of the dead monster the local player has targeted: its gold and item stacks, taken
/// one by one or all at once while the monster lies within reach.
/// </summary>
public sealed class UILoot : Component
{
    public const string InventoryFullText = "Inventory Full";
    /// <summary>Allowance beyond the interaction range within which loot is offered.</summary>
    public const float RangeAllowance = 2;
    public const double TempMessageSeconds = 5;

    /// <summary>The loot window of this client, registered when it is created.</summary>
    public static UILoot? singleton;

    public GameObject? panel;
    public GameObject? closePanel;
    public Button? closeButton;
    public GameObject? goldSlot;
    public Text? goldText;
    /// <summary>
    /// Inactive template row that BalancePrefabs works from; it must not be a child of content,
    /// whose children are addressed by entry number.
    /// </summary>
    public GameObject? itemSlotPrefab;
    public Transform? content;
    public Button? LootAllButton;
    public GameObject? textPanel;
    public Text? tmpMsg;

    public override void Awake() => singleton = this;

    /// <summary>
    /// The check matters when a newer window has already registered itself: destroying the older
    /// one must not clear that registration.
    /// </summary>
    public override void OnDestroy()
    {
        if (singleton == this) singleton = null;
    }

    /// <summary>A loot entry: a filled slot of the monster and the index sent for it.</summary>
    public readonly record struct Entry(int index, ItemSlot slot);

    /// <summary>
    /// The limit is inclusive: with an interactionRange of 4, a target at distance 6 still counts
    /// as in range.
    /// </summary>
    static bool InRange(PlayerComponent player, Entity target) =>
        InventoryWindowParts.Distance(player, target) <= player.interactionRange + RangeAllowance;

    /// <summary>The monster's filled slots in inventory order, each with the index of the first equal stack.</summary>
    public static List<Entry> EntriesOf(Monster monster)
    {
        // Empty slots are skipped but still count for the index. For an inventory of an empty
        // slot, a sword and a potion, the result is two entries with the indices 1 and 2, shown in
        // rows 0 and 1. Row number and sent index must therefore be kept apart.
        var entries = new List<Entry>();
        foreach (var slot in monster.inventory)
            if (slot.amount > 0) entries.Add(new Entry(InventoryWindowParts.FirstIndexOf(monster.inventory, slot.item), slot));
        return entries;
    }

    /// <summary>The gold as the window shows it: with the loot bonus of the player's equipment, in single precision.</summary>
    public static string GoldShown(long gold, float lootBonus)
    {
        // The result can have a fraction and is for display only: 10 gold with a bonus of 0.25
        // shows as 12.5. The take command carries no amount.
        float g = gold;
        return (g + g * lootBonus).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Runs each frame but does nothing while the panel is hidden. Since Hide deactivates the
    /// panel, its command to clear the target goes out once and not again in the following frames.
    /// With no target at all, none of the branches applies and the window stays as it is.
    /// </summary>
    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        if (player == null || panel == null || !panel.activeSelf) return;
        var target = player.target;
        bool inRange = target != null && InRange(player, target);

        // The loot case comes first and returns, so the closing rules below are reached only when
        // there is nothing to offer from this target in this frame.
        if (target is Monster monster && monster.health < 1 && inRange && monster.HasLoot() && !monster.IsHidden)
        {
            ShowLoot(player, monster);
            return;
        }
        if (player.state == PlayerComponent.Dead) Hide(player);
        else if (target is Monster m && (m.IsHidden || !m.HasLoot())) Hide(player);
        else if (target != null && !inRange) Hide(player);
    }

    /// <summary>
    /// Redraws the whole window from the monster's present state, which is how a finished take
    /// becomes visible: the stack is missing from the entries of a later frame and its row goes
    /// away.
    /// </summary>
    void ShowLoot(PlayerComponent player, Monster monster)
    {
        if (monster.gold < 1) Widgets.Show(goldSlot, false);
        else
        {
            Widgets.Show(goldSlot, true);
            // The handler tests the monster again, because its loot may have been taken or the
            // monster hidden between the last redraw and the click.
            goldSlot?.GetComponentInChildren<Button>(includeInactive: true)?.onClick.SetListener(() =>
            {
                if (!monster.HasLoot() || monster.IsHidden) Hide(player);
                else InventoryWindowParts.Send(player, "CmdTakeLootGold", monster.netIdentity);
            });
            if (goldText != null) goldText.text = GoldShown(monster.gold, player.EquipmentLootBonus());
        }

        var entries = EntriesOf(monster);
        if (itemSlotPrefab != null && content != null)
        {
            // Must come before the loop: it matches the number of rows to the entries, and
            // GetChild(i) relies on a child existing for each i.
            UIUtils.BalancePrefabs(itemSlotPrefab, entries.Count, content);
            for (int i = 0; i < entries.Count; i++)
            {
                var row = content.GetChild(i).gameObject.GetComponent<UILootSlot>();
                if (row != null) ShowEntry(player, monster, row, i, entries[i]);
            }
        }

        if (LootAllButton != null)
        {
            LootAllButton.interactable = monster.gold >= 1 || entries.Count > 0;
            // The handler keeps this frame's entries, but lootAll looks up each index again
            // instead of using the stored one.
            LootAllButton.onClick.SetListener(() => lootAll(player, entries));
        }
    }

    void ShowEntry(PlayerComponent player, Monster monster, UILootSlot row, int rowIndex, Entry entry)
    {
        // Takes the row number, not the monster's inventory index; the index to send stays in the
        // entry.
        row.dragAndDropable?.SetSlot(rowIndex, InventoryWindowParts.LootSlotKind);
        bool fits = player.InventoryCanAdd(entry.slot.item, entry.slot.amount);
        if (row.button != null) row.button.interactable = fits;
        // Loot rows respond to clicks only, so the tooltip and the dragging that come with the
        // shared slot parts are switched off.
        if (row.tooltip != null) row.tooltip.enabled = false;
        if (row.dragAndDropable != null) row.dragAndDropable.enabled = false;
        if (row.image != null)
        {
            row.image.color = Color.white;
            row.image.sprite = entry.slot.item.image;
        }
        if (row.nameText != null) row.nameText.text = entry.slot.item.name;
        // A single item shows no count; the number appears from two upwards.
        Widgets.Show(row.amountOverlay, entry.slot.amount > 1);
        if (row.amountText != null) row.amountText.text = entry.slot.amount.ToString(CultureInfo.InvariantCulture);
        row.button?.onClick.SetListener(() =>
        {
            if (player.target is not Monster) return;
            if (!monster.HasLoot() && monster.IsHidden) Hide(player);
            else if (player.InventoryCanAdd(entry.slot.item, entry.slot.amount))
                InventoryWindowParts.Send(player, "CmdTakeLootItem", entry.index, monster.netIdentity);
            else ShowTempMessage(InventoryFullText);
        });
    }

    /// <summary>Opens the window; its close button hides it and leaves the target.</summary>
    public void Show()
    {
        Widgets.Show(panel, true);
        Widgets.Show(closePanel, true);
        // Closing by this button only hides the two panels. Unlike Hide, it sends no command and
        // keeps the target, its indicator and the rows.
        closeButton?.onClick.SetListener(() =>
        {
            Widgets.Show(closePanel, false);
            Widgets.Show(panel, false);
        });
    }

    /// <summary>Closes the window, clears the target and removes the selection marker.</summary>
    public void Hide(PlayerComponent player)
    {
        // Resets gold and rows so that the next opening does not start with the contents of the
        // previous monster.
        if (goldText != null) goldText.text = "0";
        Widgets.Show(goldSlot, false);
        if (itemSlotPrefab != null && content != null) UIUtils.BalancePrefabs(itemSlotPrefab, 0, content);
        Widgets.Show(closePanel, false);
        Widgets.Show(panel, false);
        // The null is wrapped in an array so that the command gets one argument whose value is
        // null; a bare null could be taken for the argument list itself.
        player.SendCommand("CmdSetTarget", new object?[] { null });
        if (player.indicator != null)
        {
            // The reference is cleared along with the object, so a second Hide does not destroy it
            // again.
            world.Destroy(player.indicator);
            player.indicator = null;
        }
    }

    /// <summary>Takes the gold and every entry that still lies with the target.</summary>
    public void lootAll(PlayerComponent player, IReadOnlyList<Entry> items)
    {
        var target = player.target;
        if (target == null || (target is Monster { IsHidden: true }))
        {
            Hide(player);
            return;
        }
        if (target is not Monster monster || !monster.HasLoot())
        {
            Hide(player);
            return;
        }
        if (monster.gold > 0) InventoryWindowParts.Send(player, "CmdTakeLootGold", monster.netIdentity);
        foreach (var entry in items)
        {
            // Looks in the live inventory, since the entries date from the last redraw and earlier
            // takes may have changed the list. An item no longer there gives -1 and is passed
            // over.
            int index = InventoryWindowParts.FirstIndexOf(monster.inventory, entry.slot.item);
            if (index == -1) continue;
            if (player.InventoryCanAdd(entry.slot.item, entry.slot.amount))
                InventoryWindowParts.Send(player, "CmdTakeLootItem", index, monster.netIdentity);
            else ShowTempMessage(InventoryFullText);
        }
    }

    /// <summary>Shows the message in red for five seconds.</summary>
    public void ShowTempMessage(string message)
    {
        Widgets.Show(textPanel, true);
        if (tmpMsg != null)
        {
            tmpMsg.text = message;
            tmpMsg.color = new Color(1, 0, 0, 1);
        }
        // Each call schedules its own clearing and leaves earlier ones running. A message shown 3
        // seconds after another is therefore cleared 2 seconds later, by the first timer.
        Invoke(() =>
        {
            if (tmpMsg != null) tmpMsg.text = "";
            Widgets.Show(textPanel, false);
        }, TempMessageSeconds);
    }

    public static UILoot Create(World world, Canvas canvas)
    {
        var root = UIFactory.CreateElement(world, "UILoot", canvas.transform);
        root.Stretch();
        // The component sits on the root, which stays active, while Show and Hide switch only the
        // panels below it. Update thus keeps running and notices when the panel is opened.
        var w = root.gameObject.AddComponent<UILoot>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(270, 320), new Vector2(0.5f, 0.5f), new Vector2(0, 0));
        w.panel = panel.gameObject;
        var t = panel.transform;
        Widgets.Label(world, "Title", t, new Vector2(250, 24), new Vector2(0.5f, 1), new Vector2(0, -16), "Loot", 16);

        var gold = Widgets.Panel(world, "GoldSlot", t, new Vector2(240, 36), new Vector2(0.5f, 1), new Vector2(0, -52), Widgets.DarkPanelSprite);
        var goldButton = gold.gameObject.AddComponent<Button>();
        goldButton.targetGraphic = gold;
        w.goldText = Widgets.Label(world, "GoldText", gold.transform, new Vector2(200, 28), new Vector2(0.5f, 0.5f), Vector2.Zero, "0", 14);
        w.goldText.color = Color.yellow;
        w.goldSlot = gold.gameObject;
        gold.gameObject.SetActive(false);

        var content = UIFactory.CreateElement(world, "Content", t, new Vector2(240, 180));
        Widgets.Place(content, new Vector2(0.5f, 1), new Vector2(0, -166));
        content.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 4;
        w.content = content.transform;
        // Parented to the root and not to content, so the template never takes a child position
        // that ShowLoot uses for an entry.
        w.itemSlotPrefab = UILootSlot.CreateTemplate(world, root.transform);
        w.LootAllButton = Widgets.Button(world, "LootAllButton", t, new Vector2(120, 30), new Vector2(0.5f, 0), new Vector2(0, 24), "Loot all");

        var close = UIFactory.CreateElement(world, "ClosePanel", root.transform, new Vector2(34, 34));
        // The panel measures 270 by 320 around the same centre, so its top right corner is at
        // (135, 160); the offset (150, 176) puts the close button just outside it. Being a sibling
        // of the panel, it has to be shown and hidden separately.
        Widgets.Place(close, new Vector2(0.5f, 0.5f), new Vector2(150, 176));
        w.closePanel = close.gameObject;
        w.closeButton = Widgets.Button(world, "CloseButton", close.transform, new Vector2(30, 30), new Vector2(0.5f, 0.5f), Vector2.Zero, "X");
        close.gameObject.SetActive(false);

        var text = Widgets.Panel(world, "TextPanel", t, new Vector2(240, 28), new Vector2(0.5f, 0), new Vector2(0, 62), Widgets.DarkPanelSprite);
        w.textPanel = text.gameObject;
        w.tmpMsg = Widgets.Label(world, "TmpMsg", text.transform, new Vector2(230, 24), new Vector2(0.5f, 0.5f), Vector2.Zero, "", 13);
        text.gameObject.SetActive(false);

        panel.gameObject.SetActive(false);
        return w;
    }
}

/// <summary>One press takes everything from a dead monster with loot within two units of the local player.</summary>
public sealed class UILootQuick : Component
{
    /// <summary>
    /// Fixed search radius around the player; the player's interactionRange plays no part here.
    /// </summary>
    public const float Radius = 2;

    /// <summary>The quick-loot button of this client, registered when it is created.</summary>
    public static UILootQuick? singleton;

    public Button? lootButton;

    public override void Awake() => singleton = this;

    public override void OnDestroy()
    {
        if (singleton == this) singleton = null;
    }

    public override void Update()
    {
        var player = PlayerComponent.localPlayer;
        // Only a player in the world has anything to loot.
        if (lootButton != null) Widgets.Show(lootButton, player != null);
        if (player == null) return;
        // The shift turns the layer number into a bit mask, so that only colliders on the monster
        // layer are returned.
        var hits = Physics2D.Get(world).OverlapCircleAll(player.transform.position, Radius, 1 << Layers.Monster);
        Entity? candidate = null;
        foreach (var hit in hits)
        {
            // The collider may sit on a child object, so the entity is searched for upwards from
            // it.
            candidate = hit.GetComponentInParent<Entity>();
            // Stops at the first dead monster with loot in the order of the hits, which need not
            // be the nearest one.
            if (candidate is Monster m && m.health <= 0 && m.state == "DEAD" && m.HasLoot()) break;
        }
        if (candidate is not Monster monster) return;
        // The search does not test IsHidden, so a monster it stopped at can still be rejected
        // here; the second indicator is then removed.
        if (monster.IsHidden || !monster.HasLoot())
        {
            if (player.indicator2 != null)
            {
                world.Destroy(player.indicator2);
                player.indicator2 = null;
            }
            return;
        }
        lootButton?.onClick.SetListener(() => TakeAll(player, monster));
    }

    /// <summary>Sends the gold and one take per filled slot; the server refuses what does not fit.</summary>
    public static void TakeAll(PlayerComponent player, Monster monster)
    {
        if (monster.gold > 0) InventoryWindowParts.Send(player, "CmdTakeLootGold", monster.netIdentity);
        // The list is read while the takes run (on a host they change it), so the slots are copied first.
        var slots = monster.inventory.ToArray();
        foreach (var slot in slots)
        {
            if (slot.amount <= 0) continue;
            // The copy decides which items to ask for, the live list where they are now. A
            // position in the copy could be outdated after an earlier take.
            int index = InventoryWindowParts.FirstIndexOf(monster.inventory, slot.item);
            if (index != -1) InventoryWindowParts.Send(player, "CmdTakeLootItem", index, monster.netIdentity);
        }
    }

    public static UILootQuick Create(World world, Canvas canvas)
    {
        var holder = UIFactory.CreateElement(world, "UILootQuick", canvas.transform, new Vector2(70, 70));
        Widgets.Place(holder, new Vector2(1, 0), new Vector2(-60, 180));
        // Placed on the holder and not on the button, because Update hides the button without a
        // player and must keep running to show it again.
        var w = holder.gameObject.AddComponent<UILootQuick>();
        w.lootButton = Widgets.Button(world, "LootButton", holder.transform, new Vector2(64, 64), new Vector2(0.5f, 0.5f), Vector2.Zero, "Loot");
        return w;
    }
}
