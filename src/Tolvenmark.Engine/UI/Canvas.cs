namespace Tolvenmark.Engine.UI;

using System.Numerics;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// Root of a UI tree; covers the screen. Its scale factor turns canvas units into pixels:
/// constant, or chosen so that the reference resolution fills the screen, blending between
/// matching the width (0) and the height (1) logarithmically. Canvases draw in ascending
/// <see cref="sortingOrder"/>, ties in creation order.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasScaleMode scaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;
    public Vector2 referenceResolution { get; set; } = new(800, 600);
    public float matchWidthOrHeight { get; set; }
    public float constantScaleFactor { get; set; } = 1f;
    public int sortingOrder { get; set; }

    public float scaleFactor
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor > 0 ? constantScaleFactor : 1f;
            var screen = Screen.Of(world);
            if (screen.width <= 0 || screen.height <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
            float logW = MathF.Log2(screen.width / referenceResolution.X);
            float logH = MathF.Log2(screen.height / referenceResolution.Y);
            float match = Math.Clamp(matchWidthOrHeight, 0, 1);
            return MathF.Pow(2, logW + (logH - logW) * match);
        }
    }

    /// <summary>True for a canvas with no canvas above it.</summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() == null;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public override void Awake()
    {
        if (GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>The world's active root canvases in draw order (back to front).</summary>
    public static List<Canvas> RootCanvases(World world)
    {
        var list = world.FindObjectsOfType<Canvas>().Where(c => c.isRootCanvas).ToList();
        // A stable sort keeps creation order among equal sorting orders.
        return list.OrderBy(c => c.sortingOrder).ToList();
    }
}

/// <summary>Fades and gates a whole subtree: alpha multiplies, interactable and blocksRaycasts combine with "and".</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>Stops the combination at this group: groups above it are ignored.</summary>
    public bool ignoreParentGroups { get; set; }

    internal readonly record struct Effect(float alpha, bool interactable, bool blocksRaycasts);

    internal static Effect Resolve(GameObject go)
    {
        float alpha = 1f;
        bool interactable = true, blocks = true;
        for (var t = go.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.Components)
            {
                if (c is not CanvasGroup g || !g.isActiveAndEnabled) continue;
                alpha *= g.alpha;
                interactable &= g.interactable;
                blocks &= g.blocksRaycasts;
                if (g.ignoreParentGroups) return new Effect(alpha, interactable, blocks);
            }
        }
        return new Effect(alpha, interactable, blocks);
    }
}

/// <summary>Clips the drawing and the hit test of every element below it to its own rectangle.</summary>
public sealed class RectMask : Component
{
    /// <summary>The clip rectangle for an element: the overlap of every active mask on it and above it; none when unmasked.</summary>
    public static Rect? ClipFor(GameObject go)
    {
        Rect? clip = null;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var mask = t.gameObject.GetComponent<RectMask>();
            if (mask == null || !mask.isActiveAndEnabled) continue;
            var rt = t.gameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var r = rt.screenRect;
            clip = clip.HasValue ? clip.Value.Intersect(r) : r;
        }
        return clip;
    }
}
