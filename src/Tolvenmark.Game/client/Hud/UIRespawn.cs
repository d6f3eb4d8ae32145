/*
 * Offers a centred respawn button while the local player's health is exactly zero, and hides it
 * when the player is alive or absent. Create builds the panel hidden; Update alone decides when it
 * appears.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;

/// <summary>The respawn button, shown exactly while the local player is dead.</summary>
public sealed class UIRespawn : Component
{
    public GameObject? panel;
    public Button? button;

    public override void Update()
    {
        var p = HudContext.Of(world).localPlayer();
        Widgets.Show(panel, p != null && p.health == 0);
        // Bound again on each update, so a click goes to the current player object even after the
        // local player has been replaced.
        if (p != null) button?.onClick.SetListener(p.CmdRespawn);
    }

    public static UIRespawn Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UIRespawn", canvas);
        var w = root.gameObject.AddComponent<UIRespawn>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(220, 90), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.panel = panel.gameObject;
        w.button = Widgets.Button(world, "Button", panel.transform, new Vector2(160, 40), new Vector2(0.5f, 0.5f), Vector2.Zero, "Respawn");
        panel.gameObject.SetActive(false);
        return w;
    }
}
