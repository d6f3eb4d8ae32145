/*
 * Shows a frame with the active scene's name and two buttons that change the view size of a
 * minimap camera. Start binds the buttons once, and their handlers work on the camera directly.
 * Update shows the panel while there is a local player and keeps the scene name current. The
 * camera is supplied by the caller of Create and may be null, in which case the buttons do
 * nothing.
 */
namespace Tolvenmark.Game.Client.Hud;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;

/// <summary>The minimap frame with the scene's name and its zoom buttons.</summary>
public sealed class UIMinimap : Component
{
    public GameObject? panel;
    public float zoomMin = 5;
    public float zoomMax = 50;
    public float zoomStepSize = 5;
    public Text? sceneText;
    public Button? plusButton;
    public Button? minusButton;
    public Camera? minimapCamera;

    public override void Start()
    {
        // The button fields must be filled before Start runs, since this is where the handlers are
        // bound. Camera, step and limits are read at the click, so changing those later still
        // works.
        plusButton?.onClick.SetListener(() =>
        {
            // A smaller orthographic size shows less of the world, which zooms in. The limit cuts
            // the last step short: 7 - 5 = 2 becomes 5.
            if (minimapCamera != null) minimapCamera.orthographicSize = MathF.Max(minimapCamera.orthographicSize - zoomStepSize, zoomMin);
        });
        minusButton?.onClick.SetListener(() =>
        {
            // Zooming out is capped likewise: 48 + 5 = 53 becomes 50.
            if (minimapCamera != null) minimapCamera.orthographicSize = MathF.Min(minimapCamera.orthographicSize + zoomStepSize, zoomMax);
        });
    }

    public override void Update()
    {
        var ctx = HudContext.Of(world);
        Widgets.Show(panel, ctx.localPlayer() != null);
        if (sceneText != null) sceneText.text = ctx.activeSceneName();
    }

    public static UIMinimap Create(World world, Canvas canvas, Camera? minimapCamera)
    {
        var root = HudWidgets.Holder(world, "UIMinimap", canvas);
        var w = root.gameObject.AddComponent<UIMinimap>();
        w.minimapCamera = minimapCamera;
        var panel = Widgets.Panel(world, "Panel", root.transform, new Vector2(150, 170), new Vector2(1, 1), new Vector2(-85, -95), Widgets.DarkPanelSprite);
        w.panel = panel.gameObject;
        w.sceneText = HudWidgets.WhiteLabel(world, "SceneText", panel.transform, new Vector2(140, 16), new Vector2(0.5f, 1), new Vector2(0, -10));
        w.plusButton = Widgets.Button(world, "PlusButton", panel.transform, new Vector2(24, 24), new Vector2(0, 0), new Vector2(16, 16), "+");
        w.minusButton = Widgets.Button(world, "MinusButton", panel.transform, new Vector2(24, 24), new Vector2(1, 0), new Vector2(-16, 16), "-");
        panel.gameObject.SetActive(false);
        return w;
    }
}
