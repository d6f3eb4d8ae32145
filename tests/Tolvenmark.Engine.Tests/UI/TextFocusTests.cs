/*
 * Covers three pieces of UI that other code reads back: the record of which text field has focus,
 * text rows that grow with their content, and the part of the screen a camera view takes up. The
 * focus test drives mouse and keys through world steps. The row tests call UILayout.Run directly,
 * and the camera test only asks for a calculation.
 */
namespace Tolvenmark.Engine.Tests.UI;

using System.Numerics;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;

public class TextFocusTests
{
    [Fact]
    public void The_focus_record_follows_clicks_Escape_and_hiding_and_remembers_the_frame_it_ended()
    {
        var rig = new UIRig();
        var field = UIFactory.CreateInputField(rig.world, "Field", rig.canvas.transform, new Vector2(200, 30));
        var rt = field.GetComponent<RectTransform>()!;
        // With anchors and pivot at the lower-left corner the field covers x 100 to 300 and y 100
        // to 130, so the clicks at (150, 110) hit it.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(100, 100);
        var focus = TextFocus.Of(rig.world);
        rig.Step();
        Assert.False(focus.any);

        rig.Click(150, 110);
        Assert.True(focus.any);
        Assert.Same(field, Assert.Single(focus.fields));

        rig.input.SetKey(KeyCode.Escape, true);
        // The frame number is read before the step, because endedFrame holds the count as it stood
        // while Escape was handled.
        long frame = rig.world.Time.frameCount;
        rig.Step();
        rig.input.SetKey(KeyCode.Escape, false);
        Assert.False(focus.any);
        Assert.Equal(frame, focus.endedFrame);

        // Escape has ended the focus, so the field needs a new click before hiding can be tested.
        // Hiding takes effect at once, with no step.
        rig.Click(150, 110);
        field.gameObject.SetActive(false);
        Assert.False(focus.any);
    }
}

public class FittedTextRowTests
{
    /// <summary>
    /// Gives the tests exact heights without real fonts: width is ignored, and an empty text still
    /// counts as one line.
    /// </summary>
    sealed class LinesOf20 : ITextMeasure
    {
        // A line per 20 characters, 15 units each.
        public float Height(Text text, float width) => MathF.Max(1, MathF.Ceiling(text.text.Length / 20f)) * 15;
    }

    /// <summary>
    /// Builds two rows under a vertical group, the first on top. Each starts 15 high and its fitter
    /// may change only the height.
    /// </summary>
    static (Text a, Text b) Column(UIRig rig, string first, string second)
    {
        var column = UIFactory.CreateElement(rig.world, "Column", rig.canvas.transform, new Vector2(200, 0));
        column.gameObject.AddComponent<VerticalLayoutGroup>();
        Text Row(string text)
        {
            var t = UIFactory.CreateText(rig.world, "Row", column.transform, text);
            t.rectTransform.sizeDelta = new Vector2(200, 15);
            t.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
            return t;
        }
        return (Row(first), Row(second));
    }

    [Theory]
    [InlineData(10, 15)]
    [InlineData(45, 45)]
    public void A_row_that_fits_its_text_grows_with_its_lines_and_the_next_row_starts_below_it(int length, float height)
    {
        var rig = new UIRig();
        // The measure must be registered before the layout runs. 45 characters give 45 / 20
        // rounded up, 3 lines, so 45 units.
        rig.world.SetService<ITextMeasure>(new LinesOf20());
        var (a, b) = Column(rig, new string('x', length), "short");
        UILayout.Run(rig.world);
        Assert.Equal(height, a.rectTransform.rect.height, 3);
        // With y pointing up, the second row's top edge must not be above the first row's lower
        // edge; 0.01 allows for rounding.
        Assert.True(b.screenRect.yMax <= a.screenRect.yMin + 0.01f, "the second row overlaps the first");
    }

    [Fact]
    public void Without_the_window_s_fonts_a_long_text_is_still_given_more_than_one_line()
    {
        var rig = new UIRig();
        // No measure is registered here, so only the proportion between the rows is checked, not
        // an exact height.
        var (a, b) = Column(rig, new string('x', 200), "short");
        UILayout.Run(rig.world);
        Assert.True(a.rectTransform.rect.height > b.rectTransform.rect.height * 2);
        Assert.True(b.screenRect.yMax <= a.screenRect.yMin + 0.01f);
    }
}

public class CameraViewTests
{
    [Theory]
    [InlineData(0, 0, 800, 600, 0, 0, 1, 1)]
    [InlineData(600, 450, 200, 150, 0.75f, 0.75f, 0.25f, 0.25f)]
    public void A_view_gives_its_camera_its_own_rectangle_of_the_screen(float x, float y, float w, float h, float vx, float vy, float vw, float vh)
    {
        var rig = new UIRig();
        var image = rig.Box("View", x, y, w, h);
        var view = image.gameObject.AddComponent<CameraView>();
        // The view takes its area from the rectangle, so it works with the image disabled. In the
        // second case 600 / 800 and 450 / 600 are both 0.75, and the size is a quarter of each
        // side.
        image.enabled = false;
        Assert.Equal(new ViewportRect(vx, vy, vw, vh), view.ViewportFor(800, 600));
    }
}
