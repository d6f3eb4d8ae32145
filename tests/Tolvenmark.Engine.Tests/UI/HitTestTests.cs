/*
 * Pins which element a pointer finds, which handlers are then called, and in what order graphics
 * are drawn. Each test builds its own UIRig, so no state passes from one test to the next. Tests
 * that call Raycast or RaycastAll give a UI-space point and need no world step. The others set the
 * mouse and rely on a step to turn it into pointer events, which Recorder components write down.
 * The draw-order test compares the drawing list with the hit list for a single scene.
 */
namespace Tolvenmark.Engine.Tests.UI;

using System.Numerics;
using Tolvenmark.Engine.UI;

public class HitTestTests
{
    [Fact]
    public void Topmost_first_later_siblings_over_earlier_and_children_over_parents()
    {
        var rig = new UIRig();
        var back = rig.Box("back", 0, 0, 400, 400);
        var child = rig.Box("child", 10, 10, 50, 50, back.transform);
        var front = rig.Box("front", 100, 100, 100, 100);
        // The point (20, 20) lies in child (10 to 60) and in back, but front starts at 100, so it
        // is absent although it is the later sibling.
        var hits = rig.events.RaycastAll(new Vector2(20, 20)).Select(h => h.gameObject.name);
        Assert.Equal(["child", "back"], hits);
        Assert.Equal("front", rig.events.Raycast(new Vector2(150, 150))!.name);

        // As the first sibling, front now comes before back, which covers it at (150, 150).
        front.transform.SetAsFirstSibling();
        Assert.Equal("back", rig.events.Raycast(new Vector2(150, 150))!.name);
    }

    [Fact]
    public void Non_targets_inactive_disabled_masked_and_see_through_groups_are_skipped()
    {
        var rig = new UIRig();
        var back = rig.Box("back", 0, 0, 400, 400);
        var top = rig.Box("top", 0, 0, 100, 100);
        var p = new Vector2(50, 50);

        // Each switch is put back before the next one is tried, so a result of back has one cause
        // at a time.
        top.raycastTarget = false;
        Assert.Equal("back", rig.events.Raycast(p)!.name);
        top.raycastTarget = true;
        top.enabled = false;
        Assert.Equal("back", rig.events.Raycast(p)!.name);
        top.enabled = true;
        top.gameObject.SetActive(false);
        Assert.Equal("back", rig.events.Raycast(p)!.name);
        top.gameObject.SetActive(true);
        top.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Assert.Equal("back", rig.events.Raycast(p)!.name);

        // A child sticking out of a masked parent is hit only inside the mask.
        var viewport = rig.Box("viewport", 500, 0, 100, 100);
        viewport.gameObject.AddComponent<RectMask>();
        // The row spans y 50 to 250 and the viewport 0 to 100, so y 90 is inside both and y 150
        // only inside the row. Since back ends at x 400, nothing else can answer there and the
        // result is null.
        rig.Box("row", 500, 50, 100, 200, viewport.transform);
        Assert.Equal("row", rig.events.Raycast(new Vector2(550, 90))!.name);
        Assert.Null(rig.events.Raycast(new Vector2(550, 150)));
    }

    [Fact]
    public void The_mouse_in_window_pixels_top_left_origin_finds_the_element_at_the_bottom_left_of_ui_space()
    {
        var rig = new UIRig();
        rig.Box("bottom-left", 0, 0, 100, 100);
        // Window y 590 is UI y 600 - 590 = 10, inside the box; window y 50 becomes 550, far above
        // it. The step is what makes the event system take in the new position.
        rig.input.SetMousePosition(new Vector2(50, 590));
        rig.Step();
        Assert.True(rig.events.IsPointerOverGameObject());
        rig.input.SetMousePosition(new Vector2(50, 50));
        rig.Step();
        Assert.False(rig.events.IsPointerOverGameObject());
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_hit_first()
    {
        var rig = new UIRig();
        rig.Box("low", 0, 0, 100, 100);
        var overlay = UIFactory.CreateCanvas(rig.world, "Overlay");
        overlay.sortingOrder = 5;
        // The image covers the whole 800 x 600 screen, so both images lie under (50, 50) and only
        // the sorting order of their canvases decides.
        var img = UIFactory.CreateImage(rig.world, "high", overlay.transform, new Vector2(800, 600));
        Assert.Equal("high", rig.events.Raycast(new Vector2(50, 50))!.name);
        overlay.sortingOrder = -1;
        Assert.Equal("low", rig.events.Raycast(new Vector2(50, 50))!.name);
    }

    /// <summary>
    /// Writes each pointer event as the object's name plus a short word. The log belongs to one
    /// component, so it proves the order of events on that object, not the order between two
    /// objects.
    /// </summary>
    sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public readonly List<string> log = new();
        public void OnPointerEnter(PointerEventData e) => log.Add(name + ":enter");
        public void OnPointerExit(PointerEventData e) => log.Add(name + ":exit");
        public void OnPointerDown(PointerEventData e) => log.Add(name + ":down");
        public void OnPointerUp(PointerEventData e) => log.Add(name + ":up");
        public void OnPointerClick(PointerEventData e) => log.Add(name + ":click");
        public void OnBeginDrag(PointerEventData e) => log.Add(name + ":begin");
        public void OnDrag(PointerEventData e) => log.Add(name + ":drag");
        public void OnEndDrag(PointerEventData e) => log.Add(name + ":end");
        public void OnDrop(PointerEventData e) => log.Add(name + ":drop");
    }

    [Fact]
    public void A_drag_from_one_element_to_another_runs_the_events_in_order()
    {
        var rig = new UIRig();
        var log = new List<string>();
        var a = rig.Box("a", 0, 0, 100, 100).gameObject.AddComponent<Recorder>();
        var b = rig.Box("b", 200, 0, 100, 100).gameObject.AddComponent<Recorder>();
        // The midpoint (150, 50) lies in the gap between the boxes: a gets exit, begin and its
        // first drag there. At (250, 50) b gets enter and a its second drag. The release gives a
        // up and end, and b the drop; a gets no click, as the pointer has left it.
        rig.Drag(new Vector2(50, 50), new Vector2(250, 50));
        Assert.Equal(["a:enter", "a:down", "a:exit", "a:begin", "a:drag", "a:drag", "a:up", "a:end"], a.log);
        Assert.Equal(["b:enter", "b:drop"], b.log);
    }

    [Fact]
    public void Enter_and_exit_stop_at_the_common_parent()
    {
        var rig = new UIRig();
        var parent = rig.Box("parent", 0, 0, 400, 400).gameObject.AddComponent<Recorder>();
        var left = rig.Box("left", 0, 0, 100, 100, parent.transform).gameObject.AddComponent<Recorder>();
        var right = rig.Box("right", 200, 0, 100, 100, parent.transform).gameObject.AddComponent<Recorder>();
        // The three points lie in left, in right and outside parent. Going from left to right
        // stays within parent, so it logs one enter and one exit, not a pair for each child.
        rig.MoveTo(50, 50);
        rig.MoveTo(250, 50);
        rig.MoveTo(700, 500);
        Assert.Equal(["parent:enter", "parent:exit"], parent.log);
        Assert.Equal(["left:enter", "left:exit"], left.log);
        Assert.Equal(["right:enter", "right:exit"], right.log);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_rest_of_the_frame_still_runs()
    {
        var rig = new UIRig();
        var button = UIFactory.CreateButton(rig.world, "b", rig.canvas.transform, new Vector2(100, 40));
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        // The recorder sits on the same object as the button, so its click entry shows that the
        // exception from the listener did not stop the other click handler.
        var rec = button.gameObject.AddComponent<Recorder>();
        // The capture has to be in place before the click, because the exception is logged while
        // the click is processed.
        using var logged = Log.CaptureThisThread();
        rig.Click(400, 300);
        Assert.Contains(logged.Entries, e => e.Message.Contains("boom"));
        Assert.Contains("b:click", rec.log);
    }
}

public class DrawOrderTests
{
    [Fact]
    public void Draw_order_is_the_hit_order_reversed_and_leaves_out_hidden_parts()
    {
        var rig = new UIRig();
        var back = rig.Box("back", 0, 0, 400, 400);
        rig.Box("child", 10, 10, 50, 50, back.transform);
        var hidden = rig.Box("hidden", 0, 0, 400, 400);
        rig.Box("under-hidden", 0, 0, 10, 10, hidden.transform);
        // An inactive parent takes its child out of the drawing list too, whereas off is left out
        // by its own enabled flag.
        hidden.gameObject.SetActive(false);
        var off = rig.Box("off", 0, 0, 400, 400);
        off.enabled = false;
        rig.Box("front", 0, 0, 100, 100);
        var overlay = UIFactory.CreateCanvas(rig.world, "Overlay");
        overlay.sortingOrder = 1;
        // Turning off raycastTarget affects hits only: top is still drawn, and last because of its
        // canvas order, but is missing from the hits below.
        UIFactory.CreateImage(rig.world, "top", overlay.transform, new Vector2(800, 600)).raycastTarget = false;

        var drawn = DrawOrder.Graphics(rig.world).Select(g => g.name).ToList();
        Assert.Equal(["back", "child", "front", "top"], drawn);
        var hits = rig.events.RaycastAll(new Vector2(20, 20)).Select(h => h.gameObject.name).ToList();
        Assert.Equal(["front", "child", "back"], hits);
    }
}
