/*
 * Draws one slot per buff of the local player and a tooltip panel that opens when a slot is
 * tapped. Each Update filters the buff list, balances the row's child slots against it and then
 * writes time, name and bar into the child with the same index. UIBuffSlot holds the references to
 * the widgets its template builds, and UIBuffs fills them. Create wires the holder, the row, the
 * template and the tooltip panel, which starts hidden.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;

/// <summary>One buff slot of the own-buffs row and of the target panel.</summary>
public sealed class UIBuffSlot : Component
{
    public Image? image;
    public Text? text;
    public Slider? slider;
    public Text? buffName;
    public Button? button;

    /// <summary>A hidden slot template.</summary>
    public static GameObject CreateTemplate(World world, Transform parent)
    {
        var img = UIFactory.CreateImage(world, "BuffSlot", parent, new Vector2(36, 36), Widgets.SlotSprite);
        var slot = img.gameObject.AddComponent<UIBuffSlot>();
        slot.button = img.gameObject.AddComponent<Button>();
        slot.button.targetGraphic = img;
        slot.image = UIFactory.CreateImage(world, "Image", img.transform, new Vector2(30, 30));
        // The icon covers 30 of the slot's 36 units each way, so it is kept out of raycasts to let
        // taps reach the slot image that serves as the button's graphic.
        slot.image.raycastTarget = false;
        slot.slider = Widgets.Bar(world, "Slider", img.transform, new Vector2(36, 4), new Vector2(0.5f, 0), new Vector2(0, -3), Color.white);
        slot.text = Widgets.Label(world, "Text", img.transform, new Vector2(36, 14), new Vector2(0.5f, 0), new Vector2(0, 8), "", 10);
        slot.buffName = Widgets.Label(world, "BuffName", img.transform, new Vector2(60, 12), new Vector2(0.5f, 0), new Vector2(0, -12), "", 9);
        img.gameObject.SetActive(false);
        return img.gameObject;
    }
}

/// <summary>Own buffs, potions left out, one slot each; tapping a slot shows the buff's tooltip.</summary>
public sealed class UIBuffs : Component
{
    public const string TapToClose = "\nTap to close";

    public GameObject? slotPrefab;
    public GameObject? descriptionPanel;
    public Text? descriptionText;
    public Text? minsec;

    public override void Update()
    {
        var ctx = HudContext.Of(world);
        var p = ctx.localPlayer();
        if (p == null || slotPrefab == null) return;
        double now = ctx.networkTime();

        // The match is case-sensitive and looks anywhere in the name: "Health Potion" is dropped,
        // while "potion" in lower case would stay.
        var shown = p.buffs.Where(b => !b.name.Contains("Potion", StringComparison.Ordinal)).ToList();
        // The loop below fetches child i for buff i, so the row needs at least as many children as
        // there are shown buffs before it starts.
        UIUtils.BalancePrefabs(slotPrefab, shown.Count, transform);
        for (int i = 0; i < shown.Count; i++)
        {
            var buff = shown[i];
            var child = transform.GetChild(i).gameObject;
            child.name = i.ToString(CultureInfo.InvariantCulture);
            var slot = child.GetComponent<UIBuffSlot>();
            if (slot == null) continue;
            float remaining = buff.BuffTimeRemaining(now);
            if (slot.text != null)
            {
                slot.text.text = RemainingText(remaining);
                slot.text.color = Color.red;
            }
            if (slot.buffName != null) slot.buffName.text = buff.name;
            HudWidgets.SetBar(slot.slider, buff.buffTime, remaining);
            // Bound anew each frame because slot i can stand for a different buff once the list
            // changes. The buff variable is declared inside the loop, so each handler keeps its
            // own buff.
            slot.button?.onClick.SetListener(() =>
            {
                // The text is written at the moment of the tap; later frames do not refresh it,
                // even when the buff runs out while the panel is open.
                if (descriptionText != null) descriptionText.text = buff.toolTip + TapToClose;
                Widgets.Show(descriptionPanel, true);
                var close = descriptionPanel?.GetComponent<Button>();
                close?.onClick.SetListener(() => Widgets.Show(descriptionPanel, false));
            });
        }
    }

    /// <summary>Whole minutes, ":", remaining whole seconds, without leading zeros (125.7 s read 2:5).</summary>
    public static string RemainingText(float seconds)
    {
        // The cast cuts the fraction off instead of rounding, so 59.9 gives 0:59 and 60 gives 1:0.
        int whole = (int)seconds;
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString(CultureInfo.InvariantCulture);
    }

    public static UIBuffs Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UIBuffsHolder", canvas);
        var row = UIFactory.CreateElement(world, "UIBuffs", root.transform, new Vector2(400, 40));
        Widgets.Place(row, new Vector2(0, 1), new Vector2(500, -30));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 4;
        var w = row.gameObject.AddComponent<UIBuffs>();
        // The template hangs under the holder and not under the row, because a template among the
        // row's children would shift the indices that Update uses to pair slots with buffs.
        w.slotPrefab = UIBuffSlot.CreateTemplate(world, root.transform);
        var description = Widgets.Panel(world, "DescriptionPanel", root.transform, new Vector2(260, 140), new Vector2(0, 1), new Vector2(500, -130));
        // The tap handler in Update finds this button through GetComponent and gives it the
        // closing action; without the component the opened panel could not be tapped away.
        var button = description.gameObject.AddComponent<Button>();
        button.targetGraphic = description;
        w.descriptionText = Widgets.Label(world, "DescriptionText", description.transform, new Vector2(240, 120), new Vector2(0.5f, 0.5f), Vector2.Zero, "", 12, Tolvenmark.Engine.UI.TextAnchor.UpperLeft);
        w.descriptionPanel = description.gameObject;
        description.gameObject.SetActive(false);
        return w;
    }
}
