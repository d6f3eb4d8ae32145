namespace Tolvenmark.Game.Client.UI;

using System.Globalization;
using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Data;

/// <summary>
/// A slot that can be dragged onto another slot. A drop sends the local player
/// "OnDragAndDrop_" + source kind + "_" + target kind with {source index, target index}; a drag
/// released over no UI element that no slot accepted sends "OnDragAndClear_" + kind with the index.
/// The slot's kind is its tag and its index its object name; windows set both through
/// <see cref="SetSlot"/>, which also keeps them as typed fields, so a slot whose name is not its
/// index still reports the right one, and a slot with no index sends nothing.
/// </summary>
public sealed class UIDragAndDropable : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public PointerButton button = PointerButton.Left;
    /// <summary>Template of the image that follows the pointer during a drag.</summary>
    public GameObject? drageePrefab;
    /// <summary>The image that follows the pointer while a drag runs.</summary>
    public GameObject? currentlyDragged;
    public bool dragable = true;
    public bool dropable = true;
    /// <summary>Set on the source when a slot accepted the drop.</summary>
    public bool draggedToSlot;

    int? slotIndexValue;
    string? slotKindValue;

    /// <summary>Names the slot: the object's name becomes the decimal index and its tag the kind.</summary>
    public void SetSlot(int index, string? kind = null)
    {
        slotIndexValue = index;
        gameObject.name = index.ToString(CultureInfo.InvariantCulture);
        if (kind != null)
        {
            slotKindValue = kind;
            gameObject.tag = kind;
        }
    }

    /// <summary>The slot's index: the one set by <see cref="SetSlot"/>, else the object's name as a decimal number; none if neither.</summary>
    public int? slotIndex
    {
        get
        {
            if (slotIndexValue.HasValue) return slotIndexValue;
            return int.TryParse(gameObject.name, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out int parsed) ? parsed : null;
        }
    }

    /// <summary>The slot's kind: the one set by <see cref="SetSlot"/>, else the object's tag.</summary>
    public string slotKind => slotKindValue ?? gameObject.tag;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!dragable || eventData.button != button) return;
        DestroyDragged();
        var rect = GetComponent<RectTransform>();
        if (drageePrefab != null && rect != null)
        {
            var copy = ObjectCloner.Instantiate(drageePrefab, rect.root);
            var copyRect = copy.GetComponent<RectTransform>() ?? copy.AddComponent<RectTransform>();
            copyRect.position = rect.position;
            copy.transform.SetAsLastSibling();
            var copyImage = copy.GetComponent<Image>();
            var ownImage = GetComponent<Image>();
            if (copyImage != null && ownImage != null) copyImage.sprite = ownImage.sprite;
            // The image under the pointer must not catch the drop meant for the slot beneath it.
            var group = copy.GetComponent<CanvasGroup>() ?? copy.AddComponent<CanvasGroup>();
            group.blocksRaycasts = false;
            currentlyDragged = copy;
        }
        var ownButton = GetComponent<Button>();
        if (ownButton != null) ownButton.interactable = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragable || eventData.button != button) return;
        var r = currentlyDragged?.GetComponent<RectTransform>();
        if (r != null) r.position = eventData.position;
    }

    public void OnDrop(PointerEventData eventData)
    {
        if (!dropable || eventData.button != button) return;
        var source = eventData.pointerDrag?.GetComponent<UIDragAndDropable>();
        if (source == null || !source.dragable) return;
        source.draggedToSlot = true;
        if (source == this) return;
        int? from = source.slotIndex, to = slotIndex;
        if (from == null || to == null)
        {
            Log.Warning($"drop from '{source.name}' on '{name}' ignored: a slot without an index");
            return;
        }
        Send("OnDragAndDrop_" + source.slotKind + "_" + slotKind, new[] { from.Value, to.Value });
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        DestroyDragged();
        if (dragable && eventData.button == button && !draggedToSlot && !Utils.IsCursorOverUserInterface(world))
        {
            var index = slotIndex;
            if (index != null) Send("OnDragAndClear_" + slotKind, index.Value);
            else Log.Warning($"drag of '{name}' cleared nothing: a slot without an index");
        }
        // Reset whatever the window did to the slot meanwhile, so the slot never stays locked.
        draggedToSlot = false;
        var ownButton = GetComponent<Button>();
        if (ownButton != null) ownButton.interactable = true;
    }

    void Send(string message, object argument) => UIMessages.Send(LocalPlayerLink.Of(world), message, argument);

    void DestroyDragged()
    {
        if (currentlyDragged != null) world.Destroy(currentlyDragged);
        currentlyDragged = null;
    }

    public override void OnDisable() => DestroyDragged();
    public override void OnDestroy() => DestroyDragged();
}
