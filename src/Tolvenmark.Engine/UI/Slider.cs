namespace Tolvenmark.Engine.UI;

using System.Numerics;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum. Every set of the value, the minimum or the maximum
/// clamps the value at once (rounding it with whole numbers), so the order of the sets matters:
/// setting the value before raising the maximum clamps it to the old maximum.
/// <see cref="onValueChanged"/> fires only when the stored value really changes. The fill
/// rectangle's anchors follow the normalised value; pressing or dragging sets the value from
/// the pointer.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    float minValueField;
    float maxValueField = 1f;
    float valueField;
    bool wholeNumbersField;

    public UIEvent<float> onValueChanged { get; private set; } = new();
    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    public float minValue
    {
        get => minValueField;
        set { minValueField = value; Set(valueField, true); }
    }

    public float maxValue
    {
        get => maxValueField;
        set { maxValueField = value; Set(valueField, true); }
    }

    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set { wholeNumbersField = value; Set(valueField, true); }
    }

    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float normalizedValue
    {
        get => maxValueField == minValueField ? 0 : Math.Clamp((valueField - minValueField) / (maxValueField - minValueField), 0, 1);
        set => this.value = minValueField + (maxValueField - minValueField) * Math.Clamp(value, 0, 1);
    }

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = minValueField;
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbersField) v = MathF.Round(v);
        return v;
    }

    void Set(float input, bool notify)
    {
        float v = Clamp(input);
        if (valueField == v) { UpdateVisuals(); return; }
        valueField = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    int axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reversed) SetAxis(ref min, 1 - n); else SetAxis(ref max, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = reversed ? 1 - n : n;
            SetAxis(ref min, at);
            SetAxis(ref max, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    void SetAxis(ref Vector2 v, float f)
    {
        if (axis == 0) v.X = f; else v.Y = f;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    void SetFromPointer(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        var area = (fillRect?.parentRect ?? GetComponent<RectTransform>())?.screenRect;
        if (area == null) return;
        var r = area.Value;
        float f = axis == 0
            ? (r.width <= 0 ? 0 : (eventData.position.X - r.x) / r.width)
            : (r.height <= 0 ? 0 : (eventData.position.Y - r.y) / r.height);
        f = Math.Clamp(f, 0, 1);
        normalizedValue = reversed ? 1 - f : f;
    }
}
