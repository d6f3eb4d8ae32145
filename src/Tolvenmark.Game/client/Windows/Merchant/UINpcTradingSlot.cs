namespace Tolvenmark.Game.Client.Windows.Merchant;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Client.UI;

/// <summary>One ware of the merchant's buy list.</summary>
public sealed class UINpcTradingSlot : Component
{
    public UIShowToolTip? tooltip;
    public Button? button;
    public Image? image;
    /// <summary>Shown while the player cannot afford the ware.</summary>
    public GameObject? NotAvailable;

    /// <summary>A hidden row template: a slot frame that is the button, the ware's image and the not-affordable mark.</summary>
    public static GameObject CreateTemplate(World world, Transform parent)
    {
        var frame = UIFactory.CreateImage(world, "NpcTradingSlot", parent, new Vector2(48, 48), Widgets.SlotSprite);
        var go = frame.gameObject;
        var slot = go.AddComponent<UINpcTradingSlot>();
        slot.button = go.AddComponent<Button>();
        slot.button.targetGraphic = frame;
        slot.tooltip = go.AddComponent<UIShowToolTip>();
        slot.tooltip.enabled = false;
        slot.image = UIFactory.CreateImage(world, "Image", frame.transform, new Vector2(42, 42));
        slot.image.raycastTarget = false;
        slot.image.color = Color.clear;
        var mark = UIFactory.CreateImage(world, "NotAvailable", frame.transform, new Vector2(42, 42), Widgets.WhiteSprite);
        mark.color = new Color(0.6f, 0, 0, 0.4f);
        mark.raycastTarget = false;
        mark.gameObject.SetActive(false);
        slot.NotAvailable = mark.gameObject;
        go.SetActive(false);
        return go;
    }
}
