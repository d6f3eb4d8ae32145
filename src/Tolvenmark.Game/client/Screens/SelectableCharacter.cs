namespace Tolvenmark.Game.Client.Screens;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using InputState = Tolvenmark.Engine.Input.Input;

/// <summary>
/// On each character preview of the lobby: a tap on its collider selects it; the selected
/// preview's name is bold and its equipment layers opaque, the others' layers at alpha 0.6.
/// </summary>
public sealed class SelectableCharacter : Component
{
    public const float UnselectedAlpha = 0.6f;

    public int index = -1;
    public INetworkManagerMMO? manager;
    /// <summary>The name overlay; the first world text below the preview when not set.</summary>
    public WorldText? nameOverlay;
    /// <summary>The equipment slots' sprite layers; every sprite renderer below the preview when not set.</summary>
    public List<SpriteRenderer>? equipmentLayers;

    /// <summary>Pointer down on the preview's collider.</summary>
    public void OnMouseDown()
    {
        if (manager != null) manager.selection = index;
    }

    public override void Update()
    {
        if (manager == null) return;
        if (PointerWentDownOnMe()) OnMouseDown();

        bool selected = manager.selection == index;
        var overlay = nameOverlay ?? GetComponentInChildren<WorldText>();
        if (overlay != null) overlay.bold = selected;
        foreach (var layer in equipmentLayers ?? GetComponentsInChildren<SpriteRenderer>())
            layer.color = layer.color.WithAlpha(selected ? 1f : UnselectedAlpha);
    }

    bool PointerWentDownOnMe()
    {
        var input = world.GetService<InputState>();
        if (input == null || !input.GetMouseButtonDown(0)) return false;
        if (EventSystem.Of(world)?.IsPointerOverGameObject() == true) return false;
        var camera = Camera.Main(world);
        var collider = GetComponent<Collider2D>();
        if (camera == null || collider == null || !collider.isActiveAndEnabled) return false;
        return collider.OverlapPoint(camera.ScreenToWorldPoint(input.mousePosition));
    }
}
