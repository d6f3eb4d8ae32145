namespace Tolvenmark.Desktop;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Tilemaps;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client;
using Tolvenmark.Game.Client.Hud;
using Tolvenmark.Game.Client.Screens;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// The two maps of the game screen: the minimap's camera, which follows the own player and which
/// the minimap's buttons zoom, and the map window (the menu bar's Map button) with the whole
/// world and a marker at the player's position.
/// </summary>
public sealed class MapViews : Component
{
    /// <summary>Half the height of the world the minimap shows at first, in world units.</summary>
    public const float MinimapStartSize = 15;
    static readonly Color MapBackground = new(0.05f, 0.05f, 0.08f);

    public Camera? minimapCamera;
    public CameraView? minimapView;
    public Camera? mapCamera;
    public CameraView? mapView;
    public GameObject? mapPanel;
    public RectTransform? marker;
    public Button? closeButton;
    /// <summary>The menu bar, shown again when the map closes.</summary>
    public GameObject? menuBar;
    /// <summary>The world's extent; the map camera shows all of it.</summary>
    public Vector2 worldMin, worldMax;

    public override void Start() => closeButton?.onClick.SetListener(() =>
    {
        Widgets.Show(mapPanel, false);
        Widgets.Show(menuBar, true);
    });

    public override void LateUpdate()
    {
        var player = PlayerComponent.localPlayer;
        if (player == null) return;
        var at = player.transform.position;
        if (minimapCamera != null) minimapCamera.transform.position = at;
        if (mapPanel == null || !mapPanel.activeInHierarchy || mapCamera == null || mapView == null) return;
        if (marker != null) marker.anchoredPosition = MarkerPosition(at);
    }

    /// <summary>The map camera shows the whole world, centred, whatever the view's shape.</summary>
    void FitWorld()
    {
        if (mapCamera == null || mapView == null) return;
        var size = mapView.rectTransform.rect.size;
        float aspect = size.Y <= 0 ? 1 : size.X / size.Y;
        var extent = worldMax - worldMin;
        mapCamera.transform.position = (worldMin + worldMax) / 2;
        mapCamera.orthographicSize = MathF.Max(extent.Y / 2, extent.X / 2 / aspect) * 1.02f;
    }

    /// <summary>Where a world point lies in the map view, from the view's centre, in its own units.</summary>
    public Vector2 MarkerPosition(Vector2 worldPoint)
    {
        if (mapCamera == null || mapView == null) return Vector2.Zero;
        FitWorld();
        var size = mapView.rectTransform.rect.size;
        float unitsPerWorld = size.Y / (2 * mapCamera.orthographicSize);
        return (worldPoint - mapCamera.transform.position) * unitsPerWorld;
    }

    public static MapViews Build(World world, Canvas canvas, UIMinimap minimap, GameWindows windows)
    {
        var go = world.CreateObject("Maps");
        var maps = go.AddComponent<MapViews>();
        var grid = world.FindObjectOfType<Tilemap>()?.grid;
        (maps.worldMin, maps.worldMax) = grid != null ? (grid.min, grid.max) : (new Vector2(-50, -50), new Vector2(50, 50));

        // The cameras draw only inside their views, so they stay disabled as cameras of the world.
        maps.minimapCamera = ViewCamera(world, "Minimap Camera", MinimapStartSize);
        maps.mapCamera = ViewCamera(world, "Map Camera", 50);
        minimap.minimapCamera = maps.minimapCamera;

        // Below the menu bar, with the picture under the scene's name and the zoom buttons.
        if (minimap.panel?.GetComponent<RectTransform>() is { } frame)
        {
            // Between the menu bar above and the quest line and the side bar of shortcuts below.
            frame.anchoredPosition = new Vector2(-85, -114);
            frame.sizeDelta = new Vector2(150, 112);
            maps.minimapView = View(world, "MinimapView", frame, new Vector2(138, 78), new Vector2(0, 2));
            maps.minimapView.camera = maps.minimapCamera;
            maps.minimapView.transform.SetSiblingIndex(0);
        }

        var panel = Widgets.Panel(world, "MapPanel", canvas.transform, new Vector2(640, 540), new Vector2(0.5f, 0.5f), new Vector2(0, -10));
        Widgets.Label(world, "Title", panel.transform, new Vector2(400, 24), new Vector2(0.5f, 1), new Vector2(0, -22), "Map", 18);
        maps.mapView = View(world, "MapView", panel.rectTransform, new Vector2(600, 460), new Vector2(0, -12));
        maps.mapView.camera = maps.mapCamera;
        var marker = UIFactory.CreateImage(world, "PlayerMarker", maps.mapView.transform, new Vector2(12, 12), "UI/circle");
        marker.color = Color.red;
        marker.raycastTarget = false;
        Widgets.Place(marker, new Vector2(0.5f, 0.5f), Vector2.Zero);
        maps.marker = marker.rectTransform;
        maps.closeButton = Widgets.Button(world, "MapCloseButton", panel.transform, new Vector2(32, 28), new Vector2(1, 1), new Vector2(-26, -22), "X");
        maps.mapPanel = panel.gameObject;
        maps.menuBar = windows.menuBar.panel;
        panel.gameObject.SetActive(false);

        windows.menuBar.MapPanel = maps.mapPanel;
        windows.back.mapPanel = maps.mapPanel;
        return maps;
    }

    static Camera ViewCamera(World world, string name, float size)
    {
        var cam = world.CreateObject(name).AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.backgroundColor = MapBackground;
        cam.enabled = false;
        return cam;
    }

    static CameraView View(World world, string name, RectTransform parent, Vector2 size, Vector2 offset)
    {
        var rt = UIFactory.CreateElement(world, name, parent.transform, size);
        Widgets.Place(rt, new Vector2(0.5f, 0.5f), offset);
        var view = rt.gameObject.AddComponent<CameraView>();
        view.raycastTarget = false;
        return view;
    }
}
