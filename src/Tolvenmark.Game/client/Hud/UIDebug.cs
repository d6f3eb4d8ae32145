/*
 * Fills ten text lines with diagnostic values of the local player, read afresh on each Update. The
 * component sits on the holder and toggles just the child panel. Update hides that panel when
 * there is no local player but does not open it, so the opening state comes from the argument
 * given to Create.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Globalization;
using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;

/// <summary>
/// Diagnostics: own player-versus-player flags and bounty, party and guild relation to a player
/// target, and where the player stands, its state, its target's distance, the latency and the
/// number of players online.
/// </summary>
public sealed class UIDebug : Component
{
    public GameObject? panel;
    public Button? closeButton;
    public Text? text1, text2, text3, text4, text5, text6, text7, text8, text9, text10;

    public override void Update()
    {
        var p = HudContext.Of(world).localPlayer();
        if (p == null)
        {
            Widgets.Show(panel, false);
            return;
        }
        if (text1 != null) text1.text = "PlayerPVPEnabled: " + (p.PlayerPVPEnabled ? "True" : "False");
        if (text2 != null) text2.text = "inPVPZone: " + (p.inPVPZone ? "True" : "False");
        if (text3 != null) text3.text = "PVP Bounty: " + p.pvpBounty.ToString(CultureInfo.InvariantCulture);
        var t = p.target;
        // The party and guild lines compare two different players, so monsters, other non-player
        // targets and the player's own character are passed over.
        if (t != null && t.isPlayer && t.gameObject != p.gameObject)
        {
            if (text4 != null) text4.text = "Same Party? " + (p.SameParty(t) ? "True" : "False");
            if (text5 != null) text5.text = "Same Guild? " + (p.SameGuild(t) ? "True" : "False");
        }
        var context = HudContext.Of(world);
        // Invariant culture keeps the decimal point a point, so the comma between X and Y cannot
        // be mistaken for a decimal comma.
        if (text6 != null) text6.text = "Position: " + p.position.X.ToString("0.0", CultureInfo.InvariantCulture) + ", " + p.position.Y.ToString("0.0", CultureInfo.InvariantCulture);
        if (text7 != null) text7.text = "State: " + p.state;
        if (text8 != null) text8.text = t != null ? "Target: " + t.name + " at " + p.ClosestDistance(t).ToString("0.0", CultureInfo.InvariantCulture) : "Target: none";
        // The ping is held in seconds: 0.0456 becomes 45.6 and is shown as 46 ms.
        if (text9 != null) text9.text = "Latency: " + Math.Round(context.pingTime() * 1000).ToString(CultureInfo.InvariantCulture) + " ms";
        if (text10 != null) text10.text = "Players online: " + p.totalOnlinePlayers.ToString(CultureInfo.InvariantCulture);
        // Bound on each frame with a player, so a button assigned after creation gets its closing
        // action too.
        closeButton?.onClick.SetListener(() => Widgets.Show(panel, false));
    }

    public static UIDebug Create(World world, Canvas canvas, bool shown = false)
    {
        var root = HudWidgets.Holder(world, "UIDebug", canvas);
        var w = root.gameObject.AddComponent<UIDebug>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(220, 240), new Vector2(0, 0.5f), new Vector2(120, 0), Widgets.DarkPanelSprite);
        w.panel = panel.gameObject;
        var texts = new Text[10];
        for (int i = 0; i < 10; i++)
            texts[i] = HudWidgets.WhiteLabel(world, "text" + (i + 1), panel.transform, new Vector2(200, 18), new Vector2(0.5f, 1), new Vector2(0, -30 - 18 * i));
        (w.text1, w.text2, w.text3, w.text4, w.text5, w.text6, w.text7, w.text8, w.text9, w.text10) = (texts[0], texts[1], texts[2], texts[3], texts[4], texts[5], texts[6], texts[7], texts[8], texts[9]);
        w.closeButton = Widgets.Button(world, "CloseButton", panel.transform, new Vector2(20, 20), new Vector2(1, 1), new Vector2(-14, -14), "x");
        panel.gameObject.SetActive(shown);
        return w;
    }
}
