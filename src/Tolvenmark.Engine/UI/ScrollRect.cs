namespace Tolvenmark.Engine.UI;

using System.Numerics;

/// <summary>
/// Scrolls a content rectangle inside a viewport (the component's own rectangle unless set) by
/// dragging or the mouse wheel, kept so that the content never leaves a gap at its edges. The
/// normalised positions run from 0 (left or bottom) to 1 (right or top). The viewport should
/// carry a <see cref="RectMask"/> so that the renderer clips the content.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content { get; set; }
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 20;
    public UIEvent<Vector2> onValueChanged { get; private set; } = new();

    Vector2 lastNormalized = new(float.NaN, float.NaN);

    RectTransform? View => viewport ?? GetComponent<RectTransform>();

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || content == null) return;
        MoveBy(eventData.delta / content.scaleFactor);
    }

    public void OnEndDrag(PointerEventData eventData) { }

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null) return;
        var step = new Vector2(0, -eventData.scrollDelta * scrollSensitivity);
        if (!vertical && horizontal) step = new Vector2(eventData.scrollDelta * scrollSensitivity, 0);
        MoveBy(step);
    }

    void MoveBy(Vector2 delta)
    {
        if (content == null) return;
        if (!horizontal) delta.X = 0;
        if (!vertical) delta.Y = 0;
        content.anchoredPosition += delta;
        Clamp();
    }

    /// <summary>How far the content can move along each axis, in canvas units (0 when it fits).</summary>
    Vector2 Slack(out Rect view, out Rect contentRect)
    {
        view = View!.screenRect;
        contentRect = content!.screenRect;
        float s = content.scaleFactor;
        return new Vector2(MathF.Max(0, contentRect.width - view.width), MathF.Max(0, contentRect.height - view.height)) / s;
    }

    /// <summary>Pulls the content back so that it covers the viewport (or sits at its top-left when smaller).</summary>
    public void Clamp()
    {
        if (content == null || View == null) return;
        Slack(out var view, out var c);
        float s = content.scaleFactor;
        var shift = Vector2.Zero;
        if (c.width <= view.width) shift.X = view.xMin - c.xMin;
        else if (c.xMin > view.xMin) shift.X = view.xMin - c.xMin;
        else if (c.xMax < view.xMax) shift.X = view.xMax - c.xMax;
        if (c.height <= view.height) shift.Y = view.yMax - c.yMax;
        else if (c.yMax < view.yMax) shift.Y = view.yMax - c.yMax;
        else if (c.yMin > view.yMin) shift.Y = view.yMin - c.yMin;
        if (shift != Vector2.Zero) content.anchoredPosition += shift / s;
        NotifyIfMoved();
    }

    void NotifyIfMoved()
    {
        var n = normalizedPosition;
        if (n == lastNormalized) return;
        bool first = float.IsNaN(lastNormalized.X);
        lastNormalized = n;
        if (!first) onValueChanged.Invoke(n);
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            if (content == null || View == null) return 0;
            var slack = Slack(out var view, out var c);
            return slack.X <= 0 ? 0 : Math.Clamp((view.xMin - c.xMin) / content.scaleFactor / slack.X, 0, 1);
        }
        set
        {
            if (content == null || View == null) return;
            var slack = Slack(out var view, out var c);
            float want = view.xMin - Math.Clamp(value, 0, 1) * slack.X * content.scaleFactor;
            content.anchoredPosition += new Vector2((want - c.xMin) / content.scaleFactor, 0);
            Clamp();
        }
    }

    public float verticalNormalizedPosition
    {
        get
        {
            if (content == null || View == null) return 0;
            var slack = Slack(out var view, out var c);
            return slack.Y <= 0 ? 1 : Math.Clamp((view.yMin - c.yMin) / content.scaleFactor / slack.Y, 0, 1);
        }
        set
        {
            if (content == null || View == null) return;
            var slack = Slack(out var view, out var c);
            float want = view.yMin - Math.Clamp(value, 0, 1) * slack.Y * content.scaleFactor;
            content.anchoredPosition += new Vector2(0, (want - c.yMin) / content.scaleFactor);
            Clamp();
        }
    }

    public override void LateUpdate() => Clamp();
}
