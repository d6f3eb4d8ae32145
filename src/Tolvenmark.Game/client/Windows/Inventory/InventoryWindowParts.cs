namespace Tolvenmark.Game.Client.Windows.Inventory;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>Pieces the inventory, equipment, character and loot windows share.</summary>
public static class InventoryWindowParts
{
    public const string InventorySlotKind = "InventorySlot";
    public const string EquipmentSlotKind = "EquipmentSlot";
    public const string TrashSlotKind = "TrashSlot";
    public const string LootSlotKind = "LootSlot";

    /// <summary>Toggles the panel in the frame the key goes down, unless a text field has the keyboard.</summary>
    public static void HotKey(World world, KeyCode key, GameObject? panel)
    {
        if (panel == null || key == KeyCode.None) return;
        if (world.GetService<Input>()?.GetKeyDown(key) == true && !UIUtils.AnyInputActive(world))
            panel.SetActive(!panel.activeSelf);
    }

    /// <summary>The range measure of the two creatures: their colliders where both have one, else their positions.</summary>
    public static float Distance(Entity a, Entity b) =>
        a.collider != null && b.collider != null
            ? Utils.ClosestDistance(a.collider, b.collider)
            : Vector2.Distance(a.transform.position, b.transform.position);

    /// <summary>The index of the first filled slot holding an item equal to this one in every field, -1 if none.</summary>
    public static int FirstIndexOf(IReadOnlyList<ItemSlot> slots, in Item item)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].amount > 0 && PlayerComponent.IsSameItem(slots[i].item, item)) return i;
        return -1;
    }

    /// <summary>Sends one of the local player's commands (on a host it runs at once).</summary>
    public static void Send(PlayerComponent player, string command, params object?[] args) => player.SendCommand(command, args);

    /// <summary>The label of a button built by the widget factory.</summary>
    public static Text? LabelOf(Button? button) => button?.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>A slot frame with an item image, an amount overlay, a tooltip and a drag component.</summary>
    internal static (Image frame, Image image, GameObject amountOverlay, Text amountText, UIShowToolTip tooltip, UIDragAndDropable drag)
        SlotParts(World world, string name, Transform parent, Vector2 size)
    {
        var frame = UIFactory.CreateImage(world, name, parent, size, Widgets.SlotSprite);
        var image = UIFactory.CreateImage(world, "Image", frame.transform, size - new Vector2(6, 6));
        image.raycastTarget = false;
        var overlay = UIFactory.CreateElement(world, "AmountOverlay", frame.transform, new Vector2(size.X, 14));
        Widgets.Place(overlay, new Vector2(0.5f, 0), new Vector2(0, 7));
        var amount = Widgets.Label(world, "AmountText", overlay.transform, new Vector2(size.X - 4, 14), new Vector2(0.5f, 0.5f), Vector2.Zero, "", 10, Engine.UI.TextAnchor.MiddleRight);
        amount.color = Color.white;
        amount.raycastTarget = false;
        var tooltip = frame.gameObject.AddComponent<UIShowToolTip>();
        var drag = frame.gameObject.AddComponent<UIDragAndDropable>();
        return (frame, image, overlay.gameObject, amount, tooltip, drag);
    }

    /// <summary>A labelled overlay in a corner of a slot.</summary>
    internal static (GameObject overlay, Text text) Overlay(World world, string name, Transform parent, Vector2 anchor, Vector2 position)
    {
        var overlay = UIFactory.CreateElement(world, name, parent, new Vector2(30, 12));
        Widgets.Place(overlay, anchor, position);
        var text = Widgets.Label(world, name.Replace("Overlay", "Text", StringComparison.Ordinal), overlay.transform, new Vector2(30, 12), new Vector2(0.5f, 0.5f), Vector2.Zero, "", 9);
        text.color = Color.white;
        text.raycastTarget = false;
        return (overlay.gameObject, text);
    }

    /// <summary>A confirmation panel with a question and yes/no buttons, hidden.</summary>
    internal static (GameObject panel, Button yes, Button no) Confirm(World world, string name, Transform parent, string question)
    {
        var panel = Widgets.Panel(world, name, parent, new Vector2(260, 110), new Vector2(0.5f, 0.5f), Vector2.Zero, Widgets.DarkPanelSprite);
        var label = Widgets.Label(world, "Question", panel.transform, new Vector2(240, 40), new Vector2(0.5f, 1), new Vector2(0, -30), question, 13);
        label.color = Color.white;
        var yes = Widgets.Button(world, "YesButton", panel.transform, new Vector2(90, 28), new Vector2(0.5f, 0), new Vector2(-55, 24), "Yes");
        var no = Widgets.Button(world, "NoButton", panel.transform, new Vector2(90, 28), new Vector2(0.5f, 0), new Vector2(55, 24), "No");
        panel.gameObject.SetActive(false);
        return (panel.gameObject, yes, no);
    }
}
