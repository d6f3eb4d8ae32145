/*
 * Shows the local player's experience as a slider, refreshed on each Update and hidden while there
 * is no local player.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;

/// <summary>The experience bar along the bottom of the screen.</summary>
public sealed class UIExperienceBar : Component
{
    public GameObject? panel;
    public Slider? slider;

    public override void Update()
    {
        var p = HudContext.Of(world).localPlayer();
        Widgets.Show(panel, p != null);
        if (p != null && slider != null) slider.value = p.ExperiencePercent();
    }

    public static UIExperienceBar Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UIExperienceBar", canvas);
        var w = root.gameObject.AddComponent<UIExperienceBar>();
        w.slider = Widgets.Bar(world, "Panel", root.transform, new Vector2(600, 8), new Vector2(0.5f, 0), new Vector2(0, 6), HudWidgets.ExperienceColor);
        // The slider's own object doubles as the panel, so hiding it removes the whole bar while
        // the holder that carries this component is left alone.
        w.panel = w.slider.gameObject;
        return w;
    }
}
