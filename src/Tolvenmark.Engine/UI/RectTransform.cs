namespace Tolvenmark.Engine.UI;

using System.Numerics;

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle: the anchors (fractions of
/// the parent's rectangle), the pivot (fraction of its own), the anchored position (pivot relative
/// to the anchors' reference point) and the size delta (size beyond the anchors' span). Sizes
/// and positions are canvas units; <see cref="screenRect"/> is in screen pixels (origin bottom-left,
/// y up), that is canvas units times the root canvas's scale factor. Sibling order is draw order:
/// later siblings draw over earlier ones.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>The nearest ancestor's rect transform; none for the canvas itself.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The outermost canvas above (or on) this element.</summary>
    public Canvas? rootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor => rootCanvas?.scaleFactor ?? 1f;

    /// <summary>The element's rectangle in screen pixels.</summary>
    public Rect screenRect
    {
        get
        {
            var parentRt = parentRect;
            if (parentRt == null) return TopRect();
            return Place(parentRt.screenRect, scaleFactor);
        }
    }

    Rect TopRect()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        var screen = Screen.Of(world);
        if (canvas != null) return new Rect(0, 0, screen.width, screen.height);
        // An element outside any canvas is placed in the screen as if the screen were its parent.
        return Place(new Rect(0, 0, screen.width, screen.height), 1f);
    }

    Rect Place(Rect parent, float scale)
    {
        var aMin = parent.min + anchorMin * parent.size;
        var aMax = parent.min + anchorMax * parent.size;
        var size = aMax - aMin + sizeDelta * scale;
        var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition * scale;
        var min = pivotPos - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in canvas units relative to the pivot (as layout code needs it).</summary>
    public Rect rect
    {
        get
        {
            var r = screenRect;
            float s = scaleFactor;
            var size = r.size / s;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Size in canvas units.</summary>
    public Vector2 size => rect.size;

    /// <summary>Screen position of the pivot, in pixels. Setting it moves the anchored position.</summary>
    public Vector2 position
    {
        get
        {
            var r = screenRect;
            return r.min + r.size * pivot;
        }
        set
        {
            var delta = value - position;
            anchoredPosition += delta / scaleFactor;
        }
    }

    /// <summary>Sets the size along one axis (0 = width, 1 = height) in canvas units, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSizeUnits();
        var sd = sizeDelta;
        if (axis == 0) sd.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else sd.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        sizeDelta = sd;
    }

    Vector2 ParentSizeUnits()
    {
        var p = parentRect;
        if (p != null) return p.screenRect.size / scaleFactor;
        var screen = Screen.Of(world);
        return new Vector2(screen.width, screen.height) / scaleFactor;
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Re-parents the element; with keepScreenPosition its pivot stays where it is on screen.</summary>
    public void SetParent(Transform? parent, bool keepScreenPosition)
    {
        var before = position;
        float scaleBefore = scaleFactor;
        transform.SetParent(parent, false);
        if (keepScreenPosition)
        {
            // Keep the on-screen size too, when the new root scales differently.
            float scaleAfter = scaleFactor;
            if (scaleAfter != scaleBefore && scaleAfter > 0) sizeDelta *= scaleBefore / scaleAfter;
            position = before;
        }
    }

    /// <summary>The topmost rect transform of this element's hierarchy (usually the canvas).</summary>
    public Transform root
    {
        get
        {
            var t = transform;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }
}
