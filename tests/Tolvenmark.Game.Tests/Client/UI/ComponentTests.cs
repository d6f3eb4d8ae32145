/*
 * Exercises the small client UI components and helpers through a simulated screen: prefab
 * balancing, popup, tooltip, keep-in-screen, window frame, hover tint, input fields, cursor checks
 * and event listeners. Tests that need a scene build a fresh UIRig, add elements to its canvas,
 * then move the pointer or step time and read the components' public state. MoveTo, Press and
 * Release run a 0.02 s frame themselves, so their effect can be asserted at once and their time
 * counts towards delays. Static helpers build the template, the popup and the tooltip slot that
 * several tests share.
 */
namespace Tolvenmark.Game.Tests.Client.UI;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Data;
using Tolvenmark.Engine.Rendering;

public class ComponentTests
{
    /// <summary>
    /// Builds a parentless, inactive image to copy from. Being outside the canvas it is never
    /// counted among the content's children, and being inactive it lets a test see that a copy is
    /// switched on separately.
    /// </summary>
    static GameObject Template(UIRig rig)
    {
        var t = UIFactory.CreateImage(rig.world, "SlotTemplate", null, new Vector2(30, 30)).gameObject;
        t.SetActive(false);
        return t;
    }

    /// <summary>
    /// The counts are deltas against the existing children: 2 present and 5 wanted creates 3, while
    /// 5 present and 2 wanted destroys the last 3 and creates none.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3, 0)]
    [InlineData(2, 5, 3, 0)]
    [InlineData(4, 4, 0, 0)]
    [InlineData(5, 2, 0, 3)]
    [InlineData(3, 0, 0, 3)]
    public void BalancePrefabs_creates_the_missing_copies_and_destroys_the_surplus_from_the_end(int before, int amount, int created, int destroyed)
    {
        var rig = new UIRig();
        var template = Template(rig);
        var content = UIFactory.CreateElement(rig.world, "Content", rig.canvas.transform);
        var old = Enumerable.Range(0, before).Select(i => UIFactory.CreateElement(rig.world, "old" + i, content.transform).gameObject).ToList();

        UIUtils.BalancePrefabs(template, amount, content.transform);

        // Destroyed children stay attached until the next step, so the count can only have grown
        // here: 5 before and 2 wanted still gives 5, of which 3 are flagged as destroyed.
        Assert.Equal(before + created, content.transform.childCount);
        var children = content.transform.Children.Select(c => c.gameObject).ToList();
        Assert.Equal(destroyed, children.Count(c => c.isDestroyed));
        Assert.All(children.Take(amount), c => Assert.False(c.isDestroyed));
        // Whatever lies beyond the old children is a new copy, and it carries the template's name
        // with nothing appended.
        Assert.All(children.Skip(before), c => Assert.Equal("SlotTemplate", c.name));
        rig.Step();
        // The step detaches the flagged children, which leaves exactly the wanted number.
        Assert.Equal(amount, content.transform.childCount);
        // Compares object identity and order, so rebuilding the survivors instead of keeping them
        // would fail.
        Assert.Equal(old.Take(Math.Min(before, amount)), content.transform.Children.Take(Math.Min(before, amount)).Select(c => c.gameObject));
    }

    [Fact]
    public void A_copy_made_by_BalancePrefabs_keeps_its_local_layout()
    {
        var rig = new UIRig();
        var template = Template(rig);
        template.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(5, 7);
        var content = UIFactory.CreateElement(rig.world, "Content", rig.canvas.transform);
        // The parent is moved off the origin so that a copy keeping its world position would end
        // with a different anchoredPosition than the template's (5, 7).
        content.anchoredPosition = new Vector2(100, 100);
        UIUtils.BalancePrefabs(template, 1, content.transform);
        var copy = content.transform.GetChild(0).gameObject;
        // The template is inactive, so this holds only if the copy was activated and hangs under
        // an active parent.
        Assert.True(copy.activeInHierarchy);
        Assert.Equal(new Vector2(5, 7), copy.GetComponent<RectTransform>()!.anchoredPosition);
    }

    /// <summary>
    /// Puts the component on a holder that stays active and only the panel below it is hidden, so
    /// the popup can still be called while closed. The panel starts inactive, as Show has to open
    /// it.
    /// </summary>
    static UIPopup Popup(UIRig rig)
    {
        var holder = rig.world.CreateObject("Popup", rig.canvas.transform);
        var popup = holder.AddComponent<UIPopup>();
        var panel = UIFactory.CreateImage(rig.world, "Panel", holder.transform, new Vector2(300, 200));
        popup.panel = panel.gameObject;
        popup.messageText = UIFactory.CreateText(rig.world, "Message", panel.transform);
        popup.okbutton = UIFactory.CreateButton(rig.world, "OK", panel.transform, new Vector2(60, 30), "OK");
        panel.gameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Joining depends on whether the panel is active when Show is called, not on whether old text
    /// is left: after closing, "a" is still in the label, yet the next message stands alone even
    /// with clearFirst false.
    /// </summary>
    [Theory]
    [InlineData(false, "a", false, "b", "b")]          // closed popup: the new message alone
    [InlineData(true, "a", false, "b", "a;\nb")]       // open, not cleared: joined
    [InlineData(true, "a", true, "b", "b")]            // open, cleared first
    public void Popup_joins_messages_while_open_unless_cleared_first(bool keepOpen, string first, bool clearFirst, string second, string expected)
    {
        var rig = new UIRig();
        var popup = Popup(rig);
        popup.Show(first, true);
        // Hides the panel directly instead of through the OK button, so the label text is left as
        // it was.
        if (!keepOpen) popup.panel!.SetActive(false);
        popup.Show(second, clearFirst);
        Assert.Equal(expected, popup.messageText!.text);
        Assert.True(popup.panel!.activeSelf);
    }

    [Fact]
    public void Popup_ok_button_hides_the_panel()
    {
        var rig = new UIRig();
        var popup = Popup(rig);
        popup.Show("Disconnected.", false);
        rig.Step();
        popup.okbutton!.onClick.Invoke();
        Assert.False(popup.panel!.activeSelf);
        // A Show and a frame must leave a single handler on the button, so repeated wiring would
        // be noticed here.
        Assert.Equal(1, popup.okbutton.onClick.listenerCount);
    }

    /// <summary>
    /// The slot covers 100 to 150 on both axes, so (125, 125) is its centre and (700, 500) is well
    /// outside. The template needs the Text child because the tooltip's text is read back from the
    /// copy's children.
    /// </summary>
    static (UIRig rig, UIShowToolTip tip) ToolTipRig()
    {
        var rig = new UIRig();
        var template = UIFactory.CreateImage(rig.world, "ToolTip", null, new Vector2(200, 80));
        UIFactory.CreateText(rig.world, "Text", template.transform);
        template.gameObject.SetActive(false);
        var slot = rig.Box("Slot", 100, 100, 50, 50);
        var tip = slot.gameObject.AddComponent<UIShowToolTip>();
        tip.tooltipPrefab = template.gameObject;
        tip.text = "Sword";
        return (rig, tip);
    }

    [Fact]
    public void Tooltip_appears_half_a_second_after_the_pointer_entered_and_shows_the_text()
    {
        var (rig, tip) = ToolTipRig();
        rig.MoveTo(new Vector2(125, 125));
        // With the 0.02 s frame of MoveTo, at most 0.42 s have passed since the pointer entered,
        // which is below the half second. The next step brings it to about 0.62 s.
        rig.Step(0.4f);
        Assert.Null(tip.current);
        rig.Step(0.2f);
        Assert.NotNull(tip.current);
        Assert.Equal(rig.canvas.transform, tip.current!.transform.parent);
        // Changing the text while the tooltip is open must reach the copy on the next frame, so
        // the text cannot be read only once at creation.
        tip.text = "Sword +1";
        rig.Step();
        Assert.Equal("Sword +1", tip.current.GetComponentInChildren<Text>()!.text);

        // Keeps the reference because tip.current is null after the pointer leaves, and the copy
        // itself must still be checked for destruction.
        var shown = tip.current;
        rig.MoveTo(new Vector2(700, 500));
        Assert.Null(tip.current);
        Assert.True(shown.isDestroyed);
    }

    [Fact]
    public void Tooltip_whose_pointer_leaves_within_the_delay_is_never_shown()
    {
        var (rig, tip) = ToolTipRig();
        rig.MoveTo(new Vector2(125, 125));
        rig.Step(0.3f);
        rig.MoveTo(new Vector2(700, 500));
        // Steps far past the delay, so a timer that was not cancelled on exit would have fired by
        // now.
        rig.Step(1f);
        Assert.Null(tip.current);
        // Searches the canvas by name as well, since a copy could have been created without being
        // held in tip.current.
        Assert.DoesNotContain(rig.canvas.transform.Children, c => c.gameObject.name == "ToolTip");
    }

    [Fact]
    public void Disabled_tooltip_gets_no_pointer_events()
    {
        var (rig, tip) = ToolTipRig();
        tip.enabled = false;
        rig.MoveTo(new Vector2(125, 125));
        rig.Step(1f);
        Assert.Null(tip.current);
    }

    /// <summary>
    /// The allowed lower-left corner runs from 0 to screen size minus box size on the 800 x 600
    /// screen: x = 750 with width 100 becomes 800 - 100 = 700. A box that is too large has no such
    /// range, so a width of 1000 gives x = 0 and a height of 900 gives y = 600 - 900 = -300.
    /// </summary>
    [Theory]
    [InlineData(750, 100, 100, 100, 700, 100)]   // off the right edge
    [InlineData(-30, -40, 100, 100, 0, 0)]       // off the lower-left corner
    [InlineData(100, 580, 100, 100, 100, 500)]   // off the top
    [InlineData(300, 200, 100, 100, 300, 200)]   // inside: unchanged
    [InlineData(300, 200, 1000, 100, 0, 200)]    // wider than the screen: pinned left
    [InlineData(300, 200, 100, 900, 300, -300)]  // taller than the screen: top edge at the top
    public void Keep_in_screen_pulls_the_rectangle_inside_and_pins_one_too_large(float x, float y, float w, float h, float ex, float ey)
    {
        var rig = new UIRig();
        var box = rig.Box("Window", x, y, w, h);
        box.gameObject.AddComponent<UIKeepInScreen>();
        using var logged = Log.CaptureThisThread();
        // The second frame checks that the corrected position is stable and is not shifted again.
        rig.Step(); rig.Step();
        Assert.Equal(new Vector2(ex, ey), box.screenRect.min);
        Assert.DoesNotContain(logged.Entries, e => e.Level >= LogLevel.Error);
    }

    [Theory]
    [InlineData(CloseOption.DeactivateWindow, true, false, false)]
    [InlineData(CloseOption.DestroyWindow, false, true, false)]
    [InlineData(CloseOption.DoNothing, false, false, true)]
    public void Window_close_tells_the_window_then_acts_as_configured(CloseOption option, bool hidden, bool destroyed, bool untouched)
    {
        var rig = new UIRig();
        var window = rig.Box("Window", 100, 100, 300, 200);
        var recorder = window.gameObject.AddComponent<MessageRecorder>();
        // The bar fills the top 30 units of the window, y 270 to 300. The UIWindow component sits
        // on this child and must resolve its parent as the window to act on.
        var bar = rig.Box("TitleBar", 100, 270, 300, 30, window.transform);
        var frame = bar.gameObject.AddComponent<UIWindow>();
        frame.onClose = option;
        Assert.Equal(window.transform, frame.window);
        frame.OnClose();
        // The message arrives for all three options, including DoNothing, and goes to the window
        // object rather than to the bar.
        Assert.Equal(["OnWindowClose"], recorder.received);
        Assert.Equal(hidden, !window.gameObject.activeSelf);
        // No frame is stepped after OnClose, so the destroyed flag has to be set at once.
        Assert.Equal(destroyed, window.gameObject.isDestroyed);
        Assert.Equal(untouched, window.gameObject.activeSelf && !window.gameObject.isDestroyed);
    }

    [Fact]
    public void Dragging_the_title_bar_moves_the_window_with_the_pointer()
    {
        var rig = new UIRig();
        var window = rig.Box("Window", 100, 100, 300, 200);
        var recorder = window.gameObject.AddComponent<MessageRecorder>();
        var bar = rig.Box("TitleBar", 100, 270, 300, 30, window.transform);
        bar.gameObject.AddComponent<UIWindow>();
        // The point lies inside the title bar, so the press lands on the object that handles the
        // drag.
        rig.MoveTo(new Vector2(200, 285));
        rig.Press();
        rig.MoveTo(new Vector2(230, 285));
        rig.MoveTo(new Vector2(250, 265));
        rig.Release();
        // The pointer went from (200, 285) to (250, 265), a change of (50, -20), which takes the
        // corner from (100, 100) to (150, 80). No distance may be lost when the drag begins.
        Assert.Equal(new Vector2(150, 80), window.screenRect.min);
        Assert.Contains("OnWindowDrag", recorder.received);
    }

    [Fact]
    public void Mouseover_tint_takes_the_highlight_and_gives_back_the_colour_it_found()
    {
        var rig = new UIRig();
        var img = rig.Box("Button", 100, 100, 50, 50);
        // Sets the colour before hovering, so the restored value has to be one the component read
        // from the image.
        img.color = Color.gray;
        var hover = img.gameObject.AddComponent<UIImageMouseoverColor>();
        hover.image = img;
        hover.highlightColor = Color.yellow;
        rig.MoveTo(new Vector2(120, 120));
        Assert.Equal(Color.yellow, img.color);
        rig.MoveTo(new Vector2(700, 500));
        Assert.Equal(Color.gray, img.color);
    }

    [Fact]
    public void Any_input_active_while_a_text_field_has_the_focus()
    {
        var rig = new UIRig();
        var field = UIFactory.CreateInputField(rig.world, "Chat", rig.canvas.transform, new Vector2(200, 30));
        // No frame runs between these checks, so the answer must change as soon as the field is
        // activated or deactivated.
        Assert.False(UIUtils.AnyInputActive(rig.world));
        field.ActivateInputField();
        Assert.True(UIUtils.AnyInputActive(rig.world));
        field.DeactivateInputField();
        Assert.False(UIUtils.AnyInputActive(rig.world));
    }

    [Fact]
    public void Cursor_over_ui_follows_the_mouse_and_touches_and_any_key_down_reads_this_frame()
    {
        var rig = new UIRig();
        rig.Box("Panel", 0, 0, 100, 100);
        rig.MoveTo(new Vector2(50, 50));
        Assert.True(Utils.IsCursorOverUserInterface(rig.world));
        rig.MoveTo(new Vector2(500, 500));
        Assert.False(Utils.IsCursorOverUserInterface(rig.world));
        // The mouse is still at (500, 500), off the panel, so the touch at (10, 10) alone makes
        // the cursor check true. Touches use window points, hence the conversion from UI space.
        rig.input.SetTouches([new Touch(3, rig.Window(new Vector2(10, 10)), TouchPhase.Began)]);
        rig.input.TapKey(KeyCode.I);
        rig.Step();
        Assert.True(Utils.IsCursorOverUserInterface(rig.world));
        Assert.True(Utils.AnyKeyDown(rig.world, [KeyCode.C, KeyCode.I]));
        Assert.False(Utils.AnyKeyDown(rig.world, [KeyCode.C]));
        // A key press counts as down for one frame only; after another step the same key must no
        // longer be reported.
        rig.Step();
        Assert.False(Utils.AnyKeyDown(rig.world, [KeyCode.I]));
    }

    [Fact]
    public void SetListener_through_Utils_leaves_one_handler()
    {
        var e = new UIEvent<string>();
        var seen = new List<string>();
        // Gives SetListener something to replace: if it only added, "old x" would appear in the
        // list too.
        e.AddListener(s => seen.Add("old " + s));
        Utils.SetListener(e, s => seen.Add("new " + s));
        e.Invoke("x");
        Assert.Equal(["new x"], seen);
    }
}
