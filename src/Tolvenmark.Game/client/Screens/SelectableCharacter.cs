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
        if (camera == null) return false;
        var point = camera.ScreenToWorldPoint(input.mousePosition);
        var collider = GetComponent<Collider2D>();
        if (collider != null && collider.isActiveAndEnabled && collider.OverlapPoint(point)) return true;
        // The box lies around the feet; the body drawn above it counts as the character too.
        foreach (var layer in GetComponentsInChildren<SpriteRenderer>())
            if (layer.isActiveAndEnabled && layer.sprite != null && layer.color.a > 0 && Covers(layer, point)) return true;
        return false;
    }

    /// <summary>True when the world point lies inside the sprite as the renderer draws it.</summary>
    public static bool Covers(SpriteRenderer layer, System.Numerics.Vector2 point)
    {
        var s = layer.sprite!;
        var scale = layer.transform.lossyScale;
        var size = new System.Numerics.Vector2(s.rect.width, s.rect.height) / s.pixelsPerUnit * new System.Numerics.Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var min = layer.transform.position - s.pivot * size;
        return point.X >= min.X && point.X <= min.X + size.X && point.Y >= min.Y && point.Y <= min.Y + size.Y;
    }
}
