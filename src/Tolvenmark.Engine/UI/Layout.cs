namespace Tolvenmark.Engine.UI;

using System.Numerics;

/// <summary>Space inside a layout group's edges, in canvas units.</summary>
public struct Padding
{
    public float left, right, top, bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public float horizontal => left + right;
    public float vertical => top + bottom;
}

/// <summary>Overrides the size a layout group gives an element, or takes it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    public bool ignoreLayout { get; set; }
    /// <summary>Preferred width and height in canvas units; below 0 means "use the current size".</summary>
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own element to the preferred size of the layout group on the same object.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }
}

/// <summary>
/// Positions the active children of its element (those with a rect transform that do not ignore
/// layout, in sibling order). Children are anchored at the group's top-left corner. Applied by the
/// event system before input and after LateUpdate (<see cref="UILayout.Run"/>).
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding padding { get; set; }
    public float spacing { get; set; }
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected List<RectTransform> LayoutChildren()
    {
        var list = new List<RectTransform>();
        foreach (var child in transform.Children)
        {
            var go = child.gameObject;
            if (!go.activeSelf || go.isDestroyed) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le != null && le.isActiveAndEnabled && le.ignoreLayout) continue;
            list.Add(rt);
        }
        return list;
    }

    protected static Vector2 ChildSize(RectTransform rt)
    {
        var size = rt.size;
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le != null && le.isActiveAndEnabled)
        {
            if (le.preferredWidth >= 0) size.X = le.preferredWidth;
            if (le.preferredHeight >= 0) size.Y = le.preferredHeight;
        }
        return size;
    }

    /// <summary>Places a child with its top-left corner at (x, y) below the group's top-left, in canvas units.</summary>
    protected static void Place(RectTransform rt, float x, float y, Vector2 size)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.sizeDelta = size;
        rt.anchoredPosition = new Vector2(x + size.X * rt.pivot.X, -(y + size.Y * (1 - rt.pivot.Y)));
    }

    /// <summary>Alignment offset of a block of the given size inside the free space, along x (0) or y (1).</summary>
    protected float Align(int axis, float free)
    {
        if (free <= 0) return 0;
        int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
        float f = axis == 0 ? col * 0.5f : row * 0.5f;
        return free * f;
    }

    /// <summary>The size the children need, padding included, in canvas units.</summary>
    public abstract Vector2 preferredSize { get; }

    /// <summary>Positions the children inside the group's current rectangle.</summary>
    public abstract void SetLayout();
}

/// <summary>Children in a row, left to right, with spacing between them.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }
    /// <summary>With childControlHeight: children take the group's inner height.</summary>
    public bool childForceExpandHeight { get; set; } = true;

    public override Vector2 preferredSize
    {
        get
        {
            var kids = LayoutChildren();
            float w = 0, h = 0;
            foreach (var k in kids) { var s = ChildSize(k); w += s.X; h = MathF.Max(h, s.Y); }
            w += spacing * Math.Max(0, kids.Count - 1);
            return new Vector2(w + padding.horizontal, h + padding.vertical);
        }
    }

    public override void SetLayout()
    {
        var kids = LayoutChildren();
        var inner = rectTransform.size - new Vector2(padding.horizontal, padding.vertical);
        var need = preferredSize - new Vector2(padding.horizontal, padding.vertical);
        float x = padding.left + Align(0, inner.X - need.X);
        foreach (var k in kids)
        {
            var s = ChildSize(k);
            if (childControlHeight && childForceExpandHeight) s.Y = inner.Y;
            float y = padding.top + Align(1, inner.Y - s.Y);
            Place(k, x, y, s);
            x += s.X + spacing;
        }
    }
}

/// <summary>Children in a column, top to bottom, with spacing between them.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }
    /// <summary>With childControlWidth: children take the group's inner width.</summary>
    public bool childForceExpandWidth { get; set; } = true;

    public override Vector2 preferredSize
    {
        get
        {
            var kids = LayoutChildren();
            float w = 0, h = 0;
            foreach (var k in kids) { var s = ChildSize(k); h += s.Y; w = MathF.Max(w, s.X); }
            h += spacing * Math.Max(0, kids.Count - 1);
            return new Vector2(w + padding.horizontal, h + padding.vertical);
        }
    }

    public override void SetLayout()
    {
        var kids = LayoutChildren();
        var inner = rectTransform.size - new Vector2(padding.horizontal, padding.vertical);
        var need = preferredSize - new Vector2(padding.horizontal, padding.vertical);
        float y = padding.top + Align(1, inner.Y - need.Y);
        foreach (var k in kids)
        {
            var s = ChildSize(k);
            if (childControlWidth && childForceExpandWidth) s.X = inner.X;
            float x = padding.left + Align(0, inner.X - s.X);
            Place(k, x, y, s);
            y += s.Y + spacing;
        }
    }
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 cellSpacing { get; set; }
    public GridConstraint constraint { get; set; }
    public int constraintCount { get; set; } = 2;

    int Columns(int count)
    {
        if (count == 0) return 1;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, constraintCount);
            case GridConstraint.FixedRowCount: return Math.Max(1, (count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount));
            default:
                float inner = rectTransform.size.X - padding.horizontal;
                int fit = (int)MathF.Floor((inner + cellSpacing.X + 0.001f) / (cellSize.X + cellSpacing.X));
                return Math.Clamp(fit, 1, count);
        }
    }

    public override Vector2 preferredSize
    {
        get
        {
            int n = LayoutChildren().Count;
            int cols = Columns(n);
            int rows = n == 0 ? 0 : (n + cols - 1) / cols;
            float w = cols * cellSize.X + Math.Max(0, cols - 1) * cellSpacing.X;
            float h = rows * cellSize.Y + Math.Max(0, rows - 1) * cellSpacing.Y;
            return new Vector2(w + padding.horizontal, h + padding.vertical);
        }
    }

    public override void SetLayout()
    {
        var kids = LayoutChildren();
        int cols = Columns(kids.Count);
        var inner = rectTransform.size - new Vector2(padding.horizontal, padding.vertical);
        var need = preferredSize - new Vector2(padding.horizontal, padding.vertical);
        float x0 = padding.left + Align(0, inner.X - need.X);
        float y0 = padding.top + Align(1, inner.Y - need.Y);
        for (int i = 0; i < kids.Count; i++)
        {
            int c = i % cols, r = i / cols;
            Place(kids[i], x0 + c * (cellSize.X + cellSpacing.X), y0 + r * (cellSize.Y + cellSpacing.Y), cellSize);
        }
    }
}

/// <summary>Measures text as the front end draws it: the height, in canvas units, of a text wrapped at a width.</summary>
public interface ITextMeasure
{
    float Height(Text text, float width);
}

/// <summary>Applies every active layout group and content size fitter of a world.</summary>
public static class UILayout
{
    public static void Run(World world)
    {
        var groups = world.FindObjectsOfType<LayoutGroup>();
        if (groups.Count == 0) return;
        // Inner groups first so that fitted sizes are known to the groups around them, then
        // outer groups first so that positions flow down.
        var byDepth = groups.Select(g => (g, depth: Depth(g.transform))).ToList();
        foreach (var (g, _) in byDepth.OrderByDescending(x => x.depth)) Apply(g);
        foreach (var (g, _) in byDepth.OrderBy(x => x.depth)) Apply(g);
    }

    static void Apply(LayoutGroup g)
    {
        var fitter = g.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.isActiveAndEnabled)
        {
            var pref = g.preferredSize;
            if (fitter.horizontalFit == FitMode.PreferredSize) g.rectTransform.SetSizeWithCurrentAnchors(0, pref.X);
            if (fitter.verticalFit == FitMode.PreferredSize) g.rectTransform.SetSizeWithCurrentAnchors(1, pref.Y);
        }
        // A text child that fits its height takes the room its wrapped lines need, so rows never overlap.
        var measure = g.gameObject.world.GetService<ITextMeasure>();
        foreach (var child in g.transform.Children) FitText(child, measure);
        g.SetLayout();
    }

    static void FitText(Transform child, ITextMeasure? measure)
    {
        var fitter = child.gameObject.GetComponent<ContentSizeFitter>();
        if (fitter == null || !fitter.isActiveAndEnabled || fitter.verticalFit != FitMode.PreferredSize) return;
        if (child.gameObject.GetComponent<LayoutGroup>() != null) return;
        var text = child.gameObject.GetComponent<Text>();
        var rt = child.gameObject.GetComponent<RectTransform>();
        if (text == null || rt == null) return;
        float width = rt.rect.width;
        rt.SetSizeWithCurrentAnchors(1, measure?.Height(text, width) ?? EstimatedHeight(text, width));
    }

    /// <summary>Without the front end's fonts: lines of about half the font size per character.</summary>
    public static float EstimatedHeight(Text text, float width)
    {
        float perLine = MathF.Max(1, width / (text.fontSize * 0.55f));
        int lines = 0;
        foreach (var part in text.plainText.Split('\n')) lines += Math.Max(1, (int)MathF.Ceiling(part.Length / perLine));
        return lines * text.fontSize * 1.25f + 2;
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }
}
