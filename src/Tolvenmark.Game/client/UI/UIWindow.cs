namespace Tolvenmark.Game.Client.UI;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;

public enum CloseOption { DoNothing = 0, DeactivateWindow = 1, DestroyWindow = 2 }

/// <summary>
/// The title bar of a window: dragging it moves the window (the title bar's parent) with the
/// pointer, and <see cref="OnClose"/> (bound to the close button) closes it.
/// </summary>
public sealed class UIWindow : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public CloseOption onClose = CloseOption.DeactivateWindow;
    public Transform? window;

    public override void Awake() => window = transform.parent ?? transform;

    Vector2 lastPointer;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // The drag begins some pixels away from the press; the window catches up with the pointer.
        lastPointer = eventData.pressPosition;
        HandleDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData) => HandleDrag(eventData);
    public void OnEndDrag(PointerEventData eventData) => HandleDrag(eventData);

    /// <summary>Moves the window by the pointer's movement since the previous drag event, so the grabbed point stays under it.</summary>
    void HandleDrag(PointerEventData eventData)
    {
        if (window == null) return;
        UIMessages.Send(window.gameObject, "OnWindowDrag", eventData);
        var moved = eventData.position - lastPointer;
        lastPointer = eventData.position;
        var rect = window.gameObject.GetComponent<RectTransform>();
        if (rect != null) rect.position += moved;
    }

    public void OnClose()
    {
        if (window == null) return;
        UIMessages.Send(window.gameObject, "OnWindowClose");
        if (onClose == CloseOption.DeactivateWindow) window.gameObject.SetActive(false);
        else if (onClose == CloseOption.DestroyWindow) world.Destroy(window.gameObject);
    }
}
