namespace Tolvenmark.Game.Client.UI;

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

    public void OnBeginDrag(PointerEventData eventData) => HandleDrag(eventData);
    public void OnDrag(PointerEventData eventData) => HandleDrag(eventData);
    public void OnEndDrag(PointerEventData eventData) => HandleDrag(eventData);

    void HandleDrag(PointerEventData eventData)
    {
        if (window == null) return;
        UIMessages.Send(window.gameObject, "OnWindowDrag", eventData);
        var rect = window.gameObject.GetComponent<RectTransform>();
        if (rect != null) rect.position += eventData.delta;
    }

    public void OnClose()
    {
        if (window == null) return;
        UIMessages.Send(window.gameObject, "OnWindowClose");
        if (onClose == CloseOption.DeactivateWindow) window.gameObject.SetActive(false);
        else if (onClose == CloseOption.DestroyWindow) world.Destroy(window.gameObject);
    }
}
