/*
 * Shows the local player's portrait icon while there is a local player, and hides the panel
 * otherwise. Create builds the panel and image once; Update reads the icon again each time, so a
 * changed icon appears without a notification.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;

/// <summary>The local player's portrait.</summary>
public sealed class UIPortrait : Component
{
    public GameObject? panel;
    public Image? image;

    public override void Update()
    {
        var p = HudContext.Of(world).localPlayer();
        Widgets.Show(panel, p != null);
        if (p != null && image != null) image.sprite = p.portraitIcon;
    }

    public static UIPortrait Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UIPortrait", canvas);
        var w = root.gameObject.AddComponent<UIPortrait>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(64, 64), new Vector2(0, 1), new Vector2(42, -36), Widgets.SlotSprite);
        w.panel = panel.gameObject;
        w.image = UIFactory.CreateImage(world, "Image", panel.transform, new Vector2(52, 52));
        // Keeps the picture from taking pointer hits itself.
        w.image.raycastTarget = false;
        return w;
    }
}
