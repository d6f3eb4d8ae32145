/*
 * Tests toggles, sliders, input fields, buttons and dropdowns, along with the UIEvent type they
 * report through. Values set from code take effect at once, whereas typed text, keys and clicks
 * wait in the rig's input until a world step handles them. Typing also needs a focused field,
 * which the tests get from ActivateInputField or a click. Widgets placed without a position sit at
 * the screen centre, which is why so many clicks go to (400, 300).
 */
namespace Tolvenmark.Engine.Tests.UI;

using System.Numerics;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.UI;

public class WidgetTests
{
    /// <summary>
    /// Names the cases for the switch in the test below; there the dropdown is the default branch,
    /// so a new name needs a branch of its own.
    /// </summary>
    public static TheoryData<string> Widgets => new() { "toggle", "slider", "input", "dropdown" };

    [Theory]
    [MemberData(nameof(Widgets))]
    public void A_value_event_fires_only_when_the_value_really_changes(string kind)
    {
        var rig = new UIRig();
        var parent = rig.canvas.transform;
        int fired = 0;
        // Each branch fills these with one set that repeats the current value and one that changes
        // it, so the checks after the switch are the same for every widget.
        Action setSame, setOther;
        switch (kind)
        {
            case "toggle":
                var t = UIFactory.CreateToggle(rig.world, "t", parent, new Vector2(20, 20));
                t.onValueChanged.AddListener(_ => fired++);
                setSame = () => t.isOn = false;
                setOther = () => t.isOn = true;
                break;
            case "slider":
                var s = UIFactory.CreateSlider(rig.world, "s", parent, new Vector2(100, 10));
                // The bound comes before the value because a set clamps to the bounds in force at
                // that moment. The listener is added after both, so the setup is not counted.
                s.maxValue = 10;
                s.value = 4;
                s.onValueChanged.AddListener(_ => fired++);
                // Setting the bounds again is included because a bound can change the value too; 4
                // stays inside 0 to 10, so nothing may fire.
                setSame = () => { s.value = 4; s.maxValue = 10; s.minValue = 0; };
                setOther = () => s.value = 5;
                break;
            case "input":
                var f = UIFactory.CreateInputField(rig.world, "f", parent, new Vector2(100, 20));
                f.text = "abc";
                f.onValueChanged.AddListener(_ => fired++);
                setSame = () => f.text = "abc";
                setOther = () => f.text = "abd";
                break;
            default:
                var d = UIFactory.CreateElement(rig.world, "d", parent).gameObject.AddComponent<Dropdown>();
                d.AddOptions(["a", "b"]);
                d.onValueChanged.AddListener(_ => fired++);
                setSame = () => d.value = 0;
                setOther = () => d.value = 1;
                break;
        }
        setSame();
        Assert.Equal(0, fired);
        setOther();
        Assert.Equal(1, fired);
        // The second call repeats a value that is already in place, so the count stays at 1.
        setOther();
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// A clamped value is kept and the requested one forgotten: in the first case 50 becomes 1, and
    /// raising the maximum to 100 afterwards does not bring it back. NaN ends at the minimum.
    /// </summary>
    [Theory]
    // Each step: "v" sets the value, "min"/"max" the bounds; the value clamps at every set.
    [InlineData("max=1;v=50;max=100", 1f)]
    [InlineData("max=100;v=50", 50f)]
    [InlineData("max=100;v=50;max=10", 10f)]
    [InlineData("max=100;v=50;min=60", 60f)]
    [InlineData("max=100;v=-5", 0f)]
    [InlineData("max=100;v=NaN", 0f)]
    public void Slider_clamps_on_every_set_in_the_order_of_the_sets(string steps, float expected)
    {
        var rig = new UIRig();
        var s = UIFactory.CreateSlider(rig.world, "s", rig.canvas.transform, new Vector2(100, 10));
        foreach (var step in steps.Split(';'))
        {
            var (what, raw) = (step.Split('=')[0], step.Split('=')[1]);
            // The invariant culture keeps the parse the same on every machine, including the NaN
            // step.
            float v = float.Parse(raw, System.Globalization.CultureInfo.InvariantCulture);
            if (what == "v") s.value = v; else if (what == "min") s.minValue = v; else s.maxValue = v;
        }
        Assert.Equal(expected, s.value);
    }

    [Fact]
    public void A_bound_clamp_fires_the_event_and_the_fill_follows_the_value()
    {
        var rig = new UIRig();
        var s = UIFactory.CreateSlider(rig.world, "s", rig.canvas.transform, new Vector2(100, 10));
        s.maxValue = 100;
        s.value = 80;
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        // Lowering the maximum below 80 pulls the value to 40, and listeners hear of it once with
        // the new value.
        s.maxValue = 40;
        Assert.Equal([40f], seen);
        s.maxValue = 160;
        // The fill's right anchor is the value's share of the range, 40 / 160 = 0.25, so it moves
        // even though the value itself stays at 40.
        Assert.Equal(0.25f, s.fillRect!.anchorMax.X, 5);
    }

    [Fact]
    public void SetListener_leaves_exactly_the_one_handler()
    {
        var e = new UIEvent<int>();
        var calls = new List<string>();
        e.AddListener(_ => calls.Add("old1"));
        e.AddListener(_ => calls.Add("old2"));
        // SetListener removes every earlier handler, those from AddListener as well as the one
        // from a previous SetListener, so only the last is called.
        e.SetListener(v => calls.Add("new" + v));
        e.SetListener(v => calls.Add("newer" + v));
        e.Invoke(3);
        Assert.Equal(["newer3"], calls);
        Assert.Equal(1, e.listenerCount);
    }

    [Fact]
    public void Input_field_keeps_to_its_character_limit_when_typed_and_when_set()
    {
        var rig = new UIRig();
        var f = UIFactory.CreateInputField(rig.world, "f", rig.canvas.transform, new Vector2(100, 20));
        f.characterLimit = 4;
        f.ActivateInputField();
        rig.input.TypeText("abcdef");
        rig.Step();
        Assert.Equal("abcd", f.text);
        f.text = "123456";
        Assert.Equal("1234", f.text);
        // Lowering the limit cuts the text the field already holds, without waiting for a new set.
        f.characterLimit = 2;
        Assert.Equal("12", f.text);
    }

    [Fact]
    public void Password_field_shows_one_mask_character_per_character_and_keeps_the_text()
    {
        var rig = new UIRig();
        var f = UIFactory.CreateInputField(rig.world, "f", rig.canvas.transform, new Vector2(100, 20), "Password");
        f.contentType = ContentType.Password;
        Assert.True(f.placeholder!.enabled);
        f.ActivateInputField();
        // The typed text looks like markup on purpose: five characters must give five mask
        // characters, so none may be read as a tag. The placeholder shows only while the field is
        // empty.
        rig.input.TypeText("s3<b>");
        rig.Step();
        Assert.Equal("s3<b>", f.text);
        Assert.Equal("*****", f.textComponent!.text);
        Assert.Equal("*****", f.textComponent.plainText);
        Assert.False(f.placeholder.enabled);
    }

    [Fact]
    public void Input_field_edits_at_the_caret_and_submits_on_enter()
    {
        var rig = new UIRig();
        var f = UIFactory.CreateInputField(rig.world, "f", rig.canvas.transform, new Vector2(100, 20));
        var submitted = new List<string>();
        var ended = new List<string>();
        f.onSubmit.AddListener(submitted.Add);
        f.onEndEdit.AddListener(ended.Add);
        f.ActivateInputField();
        rig.input.TypeText("helo");
        rig.Step();
        // The arrow counts before the letter typed in the same step. The caret goes in front of
        // the o, the l makes hello, and two backspaces before the o leave heo. In the other order
        // the result would be hel.
        rig.input.TapKey(KeyCode.LeftArrow);
        rig.input.TypeText("l");
        rig.Step();
        rig.input.TypeText("\b\b");
        rig.Step();
        Assert.Equal("heo", f.text);
        // The carriage return submits and ends the edit, so the characters behind it in the same
        // input are dropped.
        rig.input.TypeText("\rafter");
        rig.Step();
        Assert.Equal(["heo"], submitted);
        Assert.Equal(["heo"], ended);
        Assert.False(f.isFocused);
        Assert.Equal("heo", f.text);
    }

    [Fact]
    public void Integer_field_refuses_what_is_not_a_whole_number()
    {
        var rig = new UIRig();
        var f = UIFactory.CreateInputField(rig.world, "f", rig.canvas.transform, new Vector2(100, 20));
        f.contentType = ContentType.IntegerNumber;
        f.ActivateInputField();
        // Characters are judged one by one: the leading minus and the digits stay, while the
        // letter, the second minus and the point are left out, giving -123.
        rig.input.TypeText("-1a2-.3");
        rig.Step();
        Assert.Equal("-123", f.text);
    }

    [Fact]
    public void Clicking_a_field_focuses_it_and_clicking_elsewhere_ends_the_edit()
    {
        var rig = new UIRig();
        var f = UIFactory.CreateInputField(rig.world, "f", rig.canvas.transform, new Vector2(100, 20));
        var ended = 0;
        f.onEndEdit.AddListener(_ => ended++);
        rig.Click(400, 300);
        Assert.True(f.isFocused);
        // Nothing lies at (10, 10), so a click on empty space is enough to end the edit, and the
        // event fires once.
        rig.Click(10, 10);
        Assert.False(f.isFocused);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Toggles_of_a_group_exclude_each_other_and_the_on_one_stays_on_when_clicked()
    {
        var rig = new UIRig();
        var group = rig.canvas.gameObject.AddComponent<ToggleGroup>();
        var a = UIFactory.CreateToggle(rig.world, "a", rig.canvas.transform, new Vector2(20, 20), group);
        var b = UIFactory.CreateToggle(rig.world, "b", rig.canvas.transform, new Vector2(20, 20), group);
        // Both toggles start at the centre; moving b to (500, 300) lets each be clicked on its
        // own.
        b.rectTransform().anchoredPosition = new Vector2(100, 0);
        a.isOn = true;
        b.isOn = true;
        Assert.False(a.isOn);
        Assert.False(a.graphic!.enabled);
        // Clicking b while it is on leaves it on, so the group keeps one choice; clicking a moves
        // the choice.
        rig.Click(500, 300);
        Assert.True(b.isOn);
        rig.Click(400, 300);
        Assert.True(a.isOn);
        Assert.False(b.isOn);
    }

    [Fact]
    public void Button_clicks_only_when_pressed_and_released_over_it_while_interactable()
    {
        var rig = new UIRig();
        var button = UIFactory.CreateButton(rig.world, "b", rig.canvas.transform, new Vector2(100, 40), "OK");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        rig.Click(400, 300);
        Assert.Equal(1, clicks);
        // Button 1 is not the main button, so the count must not rise.
        rig.Click(400, 300, button: 1);
        Assert.Equal(1, clicks);

        rig.input.SetMousePosition(rig.Window(new Vector2(400, 300)));
        rig.input.SetMouseButton(0, true);
        rig.Step();
        // The move away and the release reach the button in the same step, and the release still
        // counts as outside it.
        rig.input.SetMousePosition(rig.Window(new Vector2(10, 10)));
        rig.input.SetMouseButton(0, false);
        rig.Step();
        Assert.Equal(1, clicks);

        button.interactable = false;
        rig.Click(400, 300);
        Assert.Equal(1, clicks);
        // Besides ignoring clicks, a disabled button tints its graphic with the disabled colour of
        // its colour block.
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, ((Graphic)button.targetGraphic!).tint);
    }

    [Fact]
    public void Dropdown_opens_a_list_over_everything_and_a_pick_sets_the_value()
    {
        var rig = new UIRig();
        var rt = UIFactory.CreateElement(rig.world, "d", rig.canvas.transform, new Vector2(200, 30));
        rt.gameObject.AddComponent<Image>();
        var d = rt.gameObject.AddComponent<Dropdown>();
        d.captionText = UIFactory.CreateText(rig.world, "Label", rt.transform);
        d.AddOptions(["one", "two", "three"]);
        // Adding options fills the caption with the entry at value 0, before any step.
        Assert.Equal("one", d.captionText.text);
        rig.Click(400, 300);
        Assert.True(d.isExpanded);
        Assert.Equal(3, d.items.Count);
        // The list hangs below the dropdown: the second entry's centre.
        var second = d.items[1].GetComponent<RectTransform>()!.screenRect.center;
        // Picking an entry sets the value to its index, updates the caption and closes the list.
        rig.Click(second.X, second.Y);
        Assert.Equal(1, d.value);
        Assert.Equal("two", d.captionText.text);
        Assert.False(d.isExpanded);
    }
}

static class TestExtensions
{
    /// <summary>
    /// Lets tests write the same short form on any component. The object must have a RectTransform,
    /// since the result is not checked for null.
    /// </summary>
    public static RectTransform rectTransform(this Component c) => c.GetComponent<RectTransform>()!;
}
