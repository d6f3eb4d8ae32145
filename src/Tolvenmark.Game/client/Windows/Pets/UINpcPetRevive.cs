namespace Tolvenmark.Game.Client.Windows.Pets;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>
/// Revives a dead pet at a non-player character: the player drops a pet item from the inventory
/// on the slot, sees the price and sends the revival. It closes itself when the player's target
/// stops being a non-player character in reach. The player's drag-and-drop handlers set and
/// clear <see cref="itemIndex"/>; the player's code finds the window through <see cref="singleton"/>.
/// </summary>
public sealed class UINpcPetRevive : Component
{
    /// <summary>The slot kind of the revive slot in drag-and-drop messages.</summary>
    public const string SlotKind = "NpcPetReviveSlot";
    /// <summary>The reach of the window beyond the player's interaction range.</summary>
    public const float RangeAllowance = 2;

    /// <summary>The window's single instance, registered when it is created, also while hidden.</summary>
    public static UINpcPetRevive? singleton;

    public GameObject? panel;
    public UIDragAndDropable? itemSlot;
    public Text? costsText;
    public Button? reviveButton;
    /// <summary>Inventory index of the pet item in the slot, -1 for none.</summary>
    public int itemIndex = -1;

    public override void Awake() => singleton = this;

    public override void OnDestroy()
    {
        if (singleton == this) singleton = null;
    }

    public override void Update()
    {
        var player = PlayerC.localPlayer;
        if (player == null || panel == null || !panel.activeSelf) return;

        var target = player.target;
        if (target is not Npc || player.collider == null || target.collider == null
            || Utils.ClosestDistance(player.collider, target.collider) > player.interactionRange + RangeAllowance)
        {
            panel.SetActive(false);
            return;
        }

        var image = itemSlot?.GetComponent<Image>();
        var tooltip = itemSlot?.GetComponent<UIShowToolTip>();
        if (itemIndex != -1 && itemIndex < player.inventory.Count
            && player.inventory[itemIndex].amount > 0
            && ScriptableItem.dict.TryGetValue(player.inventory[itemIndex].item.hash, out var data) && data is PetItem pet)
        {
            if (string.IsNullOrEmpty(pet.summonPrefab)) return;
            var slot = player.inventory[itemIndex];
            if (image != null)
            {
                image.color = Color.white;
                image.sprite = pet.image;
            }
            if (tooltip != null)
            {
                tooltip.enabled = true;
                tooltip.text = slot.ToolTip();
            }
            if (costsText != null) costsText.text = pet.revivePrice.ToString(CultureInfo.InvariantCulture);
            if (reviveButton != null)
            {
                reviveButton.interactable = slot.item.summonedHealth == 0 && player.gold >= pet.revivePrice;
                int index = itemIndex;
                reviveButton.onClick.SetListener(() =>
                {
                    player.SendCommand("CmdNpcRevivePet", index);
                    itemIndex = -1;
                });
            }
            return;
        }

        if (image != null)
        {
            image.color = Color.clear;
            image.sprite = null;
        }
        if (tooltip != null) tooltip.enabled = false;
        if (costsText != null) costsText.text = "0";
        if (reviveButton != null) reviveButton.interactable = false;
    }

    /// <summary>Shows the window's panel (the dialogue opens it beside the inventory).</summary>
    public void Show() => panel?.SetActive(true);

    /// <summary>The window under the canvas, hidden until opened.</summary>
    public static UINpcPetRevive Create(World world, Canvas canvas)
    {
        var root = UIFactory.CreateElement(world, "UINpcPetRevive", canvas.transform);
        root.Stretch();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(220, 170), new Vector2(0.5f, 0.5f), new Vector2(-130, 0));
        var t = panel.transform;
        Widgets.Label(world, "Title", t, new Vector2(200, 20), new Vector2(0.5f, 1), new Vector2(0, -16), "Revive Pet", 16);

        var frame = UIFactory.CreateImage(world, "SlotFrame", t, new Vector2(48, 48), Widgets.SlotSprite);
        Widgets.Place(frame, new Vector2(0.5f, 1), new Vector2(0, -60));
        // The slot's own image is the item's icon; it is see-through while the slot is empty.
        var slotImage = UIFactory.CreateImage(world, "0", frame.transform, new Vector2(40, 40));
        slotImage.color = Color.clear;
        slotImage.gameObject.AddComponent<UIShowToolTip>();
        var drag = slotImage.gameObject.AddComponent<UIDragAndDropable>();
        drag.SetSlot(0, SlotKind);

        Widgets.Label(world, "CostsLabel", t, new Vector2(90, 18), new Vector2(0.5f, 0), new Vector2(-40, 56), "Costs:", 12);
        var costs = Widgets.Label(world, "CostsText", t, new Vector2(90, 18), new Vector2(0.5f, 0), new Vector2(40, 56), "0", 12);
        var revive = Widgets.Button(world, "ReviveButton", t, new Vector2(120, 28), new Vector2(0.5f, 0), new Vector2(0, 22), "Revive");

        var w = root.gameObject.AddComponent<UINpcPetRevive>();
        w.panel = panel.gameObject;
        w.itemSlot = drag;
        w.costsText = costs;
        w.reviveButton = revive;
        panel.gameObject.SetActive(false);
        return w;
    }
}
