/*
 * Turns pointer and focus events into flags, derives one state from them and writes the matching
 * colour to the target graphic. Focus is a round trip: the control asks the world's EventSystem to
 * select it or to clear the selection, and its own flag changes only in OnSelect and OnDeselect.
 * The handlers repaint at once, and LateUpdate repaints again. Subclasses that override a handler
 * must call the base version, or the flags go stale.
 */
namespace Tolvenmark.Engine.UI;

using Tolvenmark.Engine.Rendering;

/// <summary>Colours a selectable multiplies into its target graphic, by state.</summary>
public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor)
{
    public static ColorBlock defaultColorBlock => new(
        Color.white,
        new Color(0.9607843f, 0.9607843f, 0.9607843f),
        new Color(0.7843137f, 0.7843137f, 0.7843137f),
        new Color(0.9607843f, 0.9607843f, 0.9607843f),
        new Color(0.7843137f, 0.7843137f, 0.7843137f, 0.5f));
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of the controls. Tracks hover, press and focus, and tints <see cref="targetGraphic"/> by
/// state. A control is interactable when its own flag and every canvas group above allow it.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    bool interactableValue = true;
    bool hovered, pressed, hasSelection;

    public Graphic? targetGraphic { get; set; }
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            // The flag is already false here, so any repaint during the deselection shows the
            // disabled colour.
            if (!value && hasSelection) EventSystem.Of(world)?.SetSelectedGameObject(null);
            UpdateTint();
        }
    }

    public bool IsInteractable() => interactableValue && CanvasGroup.Resolve(gameObject).interactable;

    /// <summary>
    /// The order sets the priority: a focused control under the pointer shows Selected, not
    /// Highlighted, and a disabled one hides every other flag without clearing it.
    /// </summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : pressed ? SelectionState.Pressed
        : hasSelection ? SelectionState.Selected
        : hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>
    /// A graphic assigned before Awake is kept; otherwise one on the same object is used.
    /// </summary>
    public override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    public override void OnEnable() => UpdateTint();

    public override void OnDisable()
    {
        // Hover and press are dropped here so that a control disabled mid-press doesn't come back
        // looking pressed.
        hovered = pressed = false;
        if (hasSelection) EventSystem.Of(world)?.SetSelectedGameObject(null);
        UpdateTint();
    }

    /// <summary>
    /// Picks up changes that trigger no repaint of their own, such as a canvas group above being
    /// switched or new colors being assigned.
    /// </summary>
    public override void LateUpdate() => UpdateTint();

    protected void UpdateTint()
    {
        if (targetGraphic == null) return;
        var c = colors;
        targetGraphic.tint = currentSelectionState switch
        {
            SelectionState.Disabled => c.disabledColor,
            SelectionState.Pressed => c.pressedColor,
            SelectionState.Highlighted => c.highlightedColor,
            SelectionState.Selected => c.selectedColor,
            _ => c.normalColor,
        };
    }

    /// <summary>Gives this control the focus.</summary>
    public void Select()
    {
        if (!IsInteractable()) return;
        EventSystem.Of(world)?.SetSelectedGameObject(gameObject);
    }

    public bool isSelected => hasSelection;

    public virtual void OnPointerEnter(PointerEventData eventData) { hovered = true; UpdateTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { hovered = false; UpdateTint(); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        if (IsInteractable()) Select();
        // Set even when the control isn't interactable; the state stays Disabled until it becomes
        // so, and then shows Pressed if the button is still held.
        pressed = true;
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        pressed = false;
        UpdateTint();
    }

    public virtual void OnSelect(EventSystem eventSystem) { hasSelection = true; UpdateTint(); }
    public virtual void OnDeselect(EventSystem eventSystem) { hasSelection = false; UpdateTint(); }
}

/// <summary>A push button: a left click on an interactable button calls <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        // Checked at the click itself, since a control can be disabled between press and click.
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
