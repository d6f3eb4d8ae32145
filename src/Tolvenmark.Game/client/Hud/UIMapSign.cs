/*
 * Holds a dialogue panel with a sign picture that stays hidden until ShowMapSignDialog is called
 * and closes again with the OK button. Other code can reach the current instance through the
 * static singleton, which Awake sets and OnDestroy clears.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;

/// <summary>The map-sign dialogue that a tap on a map item opens.</summary>
public sealed class UIMapSign : Component
{
    /// <summary>The single instance; the last one created wins.</summary>
    public static UIMapSign? singleton;

    public GameObject? panel;
    public GameObject? MapSignPanel;
    public Button? okButton;

    public override void Awake() => singleton = this;

    public override void OnDestroy()
    {
        // Cleared just when it still points here: if a newer instance has taken over, destroying
        // the older one must not wipe the newer reference.
        if (singleton == this) singleton = null;
    }

    public void ShowMapSignDialog() => Widgets.Show(panel, true);

    public override void Update()
    {
        // The OK button gets its action from the first frame that has a local player.
        if (HudContext.Of(world).localPlayer() == null) return;
        okButton?.onClick.SetListener(() => Widgets.Show(panel, false));
    }

    public static UIMapSign Create(World world, Canvas canvas)
    {
        var root = HudWidgets.Holder(world, "UIMapSign", canvas);
        var w = root.gameObject.AddComponent<UIMapSign>();
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(420, 320), new Vector2(0.5f, 0.5f), Vector2.Zero);
        w.panel = panel.gameObject;
        w.MapSignPanel = UIFactory.CreateImage(world, "MapSignPanel", panel.transform, new Vector2(380, 240), "Objects/sign").gameObject;
        Widgets.Place(w.MapSignPanel.GetComponent<RectTransform>()!, new Vector2(0.5f, 1), new Vector2(0, -136));
        w.okButton = Widgets.Button(world, "OkButton", panel.transform, new Vector2(100, 32), new Vector2(0.5f, 0), new Vector2(0, 26), "OK");
        // The panel alone is hidden, so ShowMapSignDialog has to switch on nothing else.
        panel.gameObject.SetActive(false);
        return w;
    }
}
