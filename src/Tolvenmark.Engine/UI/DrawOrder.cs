namespace Tolvenmark.Engine.UI;

/// <summary>
/// The order in which a renderer draws the UI, back to front: root canvases by sorting order
/// (ties in creation order); inside a canvas each element's graphics before its children, and
/// children in sibling order. Inactive objects (and everything under them), disabled graphics
/// and objects already destroyed this frame are left out. The hit test walks the same tree in
/// the reverse order.
/// </summary>
public static class DrawOrder
{
    public static List<Graphic> Graphics(World world)
    {
        var list = new List<Graphic>();
        foreach (var canvas in Canvas.RootCanvases(world)) Walk(canvas.transform, list);
        return list;
    }

    static void Walk(Transform node, List<Graphic> list)
    {
        var go = node.gameObject;
        if (!go.activeSelf || go.isDestroyed) return;
        foreach (var c in go.Components)
            if (c is Graphic g && g.enabled && g.isAlive) list.Add(g);
        foreach (var child in node.Children) Walk(child, list);
    }
}
