/*
 * Checks where rectangles end up, from plain anchors to layout groups, content fitting and
 * scrolling. Expected values are in screen units with y pointing up, so a list that runs down the
 * screen has falling y values. Rectangles set through anchors are read back at once, while the
 * groups, the fitter and the scroll view are given a world step before their results are read.
 */
namespace Tolvenmark.Engine.Tests.UI;

using System.Numerics;
using Tolvenmark.Engine.UI;

public class LayoutTests
{
    /// <summary>
    /// Size is the anchor span times 800 x 600 plus sizeDelta; the pivot point sits at the anchor
    /// point plus anchoredPosition. In the last case the anchors span the full width at the top
    /// edge, so the size is 800 x 40, and pivot y 1 puts the lower edge at 600 - 40 = 560. In the
    /// case before it, sizeDelta -20 shrinks 800 to 780, which leaves a margin of 10 on either
    /// side.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect inside an 800 x 600 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 350f, 275f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 690f, 540f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 780f, 580f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 40f, 0f, 560f, 800f, 40f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        var rig = new UIRig();
        var rt = UIFactory.CreateElement(rig.world, "e", rig.canvas.transform);
        rt.anchorMin = new Vector2(aminX, aminY);
        rt.anchorMax = new Vector2(amaxX, amaxY);
        rt.pivot = new Vector2(px, py);
        rt.anchoredPosition = new Vector2(posX, posY);
        rt.sizeDelta = new Vector2(sdX, sdY);
        Assert.Equal(new Rect(x, y, w, h), rt.screenRect);
    }

    [Fact]
    public void A_canvas_scaled_with_the_screen_scales_every_rectangle_and_moving_by_pixels_stays_exact()
    {
        var rig = new UIRig();
        Screen.Of(rig.world).width = 1600;
        Screen.Of(rig.world).height = 1200;
        // Both ratios, 1600 / 800 and 1200 / 600, are 2, so the factor is the same whichever side
        // is used.
        rig.canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        rig.canvas.referenceResolution = new Vector2(800, 600);
        Assert.Equal(2f, rig.canvas.scaleFactor);
        var rt = UIFactory.CreateElement(rig.world, "e", rig.canvas.transform, new Vector2(100, 50));
        // The 100 x 50 element becomes 200 x 100 pixels, centred on (800, 600).
        Assert.Equal(new Rect(700, 550, 200, 100), rt.screenRect);
        // Position is in screen pixels and anchoredPosition in canvas units, so 20 pixels at
        // factor 2 become 10 units.
        rt.position += new Vector2(20, 0);
        Assert.Equal(new Vector2(10, 0), rt.anchoredPosition);
    }

    [Fact]
    public void Vertical_group_stacks_children_from_the_top_with_padding_and_spacing_and_skips_inactive_ones()
    {
        var rig = new UIRig();
        var list = UIFactory.CreateElement(rig.world, "list", rig.canvas.transform, new Vector2(200, 300));
        list.anchorMin = list.anchorMax = list.pivot = new Vector2(0, 1);
        list.anchoredPosition = Vector2.Zero; // top-left of the screen: (0, 600)
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new Padding(5, 5, 10, 0);
        group.spacing = 4;
        var a = UIFactory.CreateElement(rig.world, "a", list.transform, new Vector2(50, 20));
        var hidden = UIFactory.CreateElement(rig.world, "h", list.transform, new Vector2(50, 20));
        hidden.gameObject.SetActive(false);
        var b = UIFactory.CreateElement(rig.world, "b", list.transform, new Vector2(60, 30));
        // The step runs the layout. The top of a is 600 - 10 padding, so its lower edge is at 570;
        // b follows at 570 - 4 - 30 = 536. Counting the hidden child would push b down by another
        // 24.
        rig.Step();
        Assert.Equal(new Rect(5, 570, 50, 20), a.screenRect);
        Assert.Equal(new Rect(5, 536, 60, 30), b.screenRect);
        // Width is the widest active child plus side padding, 60 + 5 + 5. Height is 10 + 20 + 4 +
        // 30.
        Assert.Equal(new Vector2(70, 64), group.preferredSize);
    }

    [Fact]
    public void Grid_fills_rows_and_a_fitter_grows_the_content_to_its_rows()
    {
        var rig = new UIRig();
        var content = UIFactory.CreateElement(rig.world, "content", rig.canvas.transform, new Vector2(100, 10));
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(30, 30);
        grid.cellSpacing = new Vector2(5, 5);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 5).Select(i => UIFactory.CreateElement(rig.world, "c" + i, content.transform)).ToList();
        rig.Step();
        // Five cells in three columns need two rows: 30 + 5 + 30 = 65. The pivot is at the top, so
        // the content grows downward from y 600, and the fifth cell is the second in row two: x
        // 35, y 600 - 65.
        Assert.Equal(65f, content.size.Y);
        Assert.Equal(new Rect(35, 535, 30, 30), cells[4].screenRect);
    }

    [Fact]
    public void Scroll_rect_moves_its_content_by_the_wheel_and_stops_at_the_edges()
    {
        var rig = new UIRig();
        var view = rig.Box("view", 0, 0, 100, 100);
        view.gameObject.AddComponent<RectMask>();
        var content = UIFactory.CreateElement(rig.world, "content", view.transform, new Vector2(100, 300));
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        rig.Step();
        // Position 1 is the top of the content and 0 the bottom.
        Assert.Equal(1f, scroll.verticalNormalizedPosition);

        // The wheel goes to what is under the pointer, so the mouse must be over the view first.
        rig.input.SetMousePosition(rig.Window(new Vector2(50, 50)));
        rig.input.AddScroll(-5); // toward the user: further down the list
        rig.Step();
        // The content is 300 high in a view of 100, which leaves 200 to scroll; having moved 100
        // it stands at 1 - 100 / 200 = 0.5.
        Assert.Equal(100f, content.anchoredPosition.Y);
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 4);

        // At the same rate this would move far past the end, so the content stops with its lower
        // edge on the view's lower edge, y 0.
        rig.input.AddScroll(-50);
        rig.Step();
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 4);
        Assert.Equal(0f, content.screenRect.yMin, 3);
    }
}
