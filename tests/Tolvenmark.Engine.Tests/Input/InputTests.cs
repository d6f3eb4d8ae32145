/*
 * Checks that input fed in between two frames becomes per-frame state when the world steps. Each
 * test takes a new world with its own input from Rig, feeds keys, buttons, text, wheel or touches,
 * steps the world, and only then reads the getters. A second step with nothing fed tells lasting
 * state, such as a held key, from what belongs to a single frame, such as a key going down.
 */
namespace Tolvenmark.Engine.Tests.Input;

using System.Numerics;
using Tolvenmark.Engine.Input;
using InputState = Tolvenmark.Engine.Input.Input;

public class InputTests
{
    /// <summary>
    /// Install ties the input to this world, so stepping the world is what moves the input on to
    /// its next frame. Both are returned because tests feed one and step the other.
    /// </summary>
    static (World world, InputState input) Rig()
    {
        var world = new World(new GameRandom(1));
        return (world, InputState.Install(world));
    }

    [Fact]
    public void Key_is_down_for_one_frame_held_until_released_then_up_for_one_frame()
    {
        var (world, input) = Rig();
        input.SetKey(KeyCode.I, true);
        world.Step(0.02f);
        Assert.True(input.GetKeyDown(KeyCode.I));
        Assert.True(input.GetKey(KeyCode.I));
        Assert.True(input.anyKeyDown);

        // Nothing is fed before this step, so the held state must carry over while the down edge
        // clears.
        world.Step(0.02f);
        Assert.False(input.GetKeyDown(KeyCode.I));
        Assert.True(input.GetKey(KeyCode.I));

        input.SetKey(KeyCode.I, false);
        world.Step(0.02f);
        Assert.True(input.GetKeyUp(KeyCode.I));
        Assert.False(input.GetKey(KeyCode.I));

        world.Step(0.02f);
        Assert.False(input.GetKeyUp(KeyCode.I));
    }

    [Fact]
    public void A_tap_between_two_frames_is_not_lost()
    {
        var (world, input) = Rig();
        // Down and up both arrive before the step. Comparing only the state at the two frame ends
        // would see "up" twice and miss the tap, so both edges must be reported while GetKey is
        // already false.
        input.TapKey(KeyCode.Return);
        input.SetMouseButton(1, true);
        input.SetMouseButton(1, false);
        world.Step(0.02f);
        Assert.True(input.GetKeyDown(KeyCode.Return));
        Assert.True(input.GetKeyUp(KeyCode.Return));
        Assert.False(input.GetKey(KeyCode.Return));
        Assert.True(input.GetMouseButtonDown(1));
        Assert.True(input.GetMouseButtonUp(1));
    }

    /// <summary>
    /// Opposite keys cancel: A gives -1 and D gives +1, so both held give 0. A key of the other
    /// axis adds nothing, and "Jump" reads 0 even with W held.
    /// </summary>
    [Theory]
    [InlineData("Horizontal", new KeyCode[0], 0f)]
    [InlineData("Horizontal", new[] { KeyCode.A }, -1f)]
    [InlineData("Horizontal", new[] { KeyCode.RightArrow }, 1f)]
    [InlineData("Horizontal", new[] { KeyCode.A, KeyCode.D }, 0f)]
    [InlineData("Vertical", new[] { KeyCode.W }, 1f)]
    [InlineData("Vertical", new[] { KeyCode.DownArrow }, -1f)]
    [InlineData("Vertical", new[] { KeyCode.A }, 0f)]
    [InlineData("Jump", new[] { KeyCode.W }, 0f)]
    public void Axes_follow_the_arrow_and_letter_keys(string axis, KeyCode[] held, float expected)
    {
        var (world, input) = Rig();
        foreach (var k in held) input.SetKey(k, true);
        world.Step(0.02f);
        // Exact equality after a single step means the axis takes its full value at once, with no
        // ramp.
        Assert.Equal(expected, input.GetAxis(axis));
    }

    [Fact]
    public void Text_mouse_and_wheel_belong_to_the_frame_after_they_were_fed()
    {
        var (world, input) = Rig();
        input.TypeText("ab");
        // The backspace is kept as a character of the frame's text; it does not remove the "b".
        input.TypeText("\b");
        input.SetMousePosition(new Vector2(10, 20));
        input.AddScroll(1);
        world.Step(0.02f);
        Assert.Equal("ab\b", input.inputString);
        Assert.Equal(new Vector2(10, 20), input.mousePosition);
        Assert.Equal(new Vector2(10, 20), input.mouseDelta);
        Assert.Equal(1f, input.mouseScrollDelta);

        // Only the change since the last frame counts: (15, 20) - (10, 20) = (5, 0).
        input.SetMousePosition(new Vector2(15, 20));
        world.Step(0.02f);
        Assert.Equal("", input.inputString);
        Assert.Equal(new Vector2(5, 0), input.mouseDelta);
        Assert.Equal(0f, input.mouseScrollDelta);
    }

    [Fact]
    public void An_ended_touch_is_seen_once_and_a_began_one_turns_stationary()
    {
        var (world, input) = Rig();
        input.SetTouches([new Touch(1, new Vector2(5, 5), TouchPhase.Began), new Touch(2, new Vector2(9, 9), TouchPhase.Ended)]);
        world.Step(0.02f);
        Assert.Equal(2, input.touchCount);
        // No touches are fed before this step: finger 2 has ended and drops out, while finger 1
        // stays and its phase moves on from Began.
        world.Step(0.02f);
        var only = Assert.Single(input.touches);
        Assert.Equal(1, only.fingerId);
        Assert.Equal(TouchPhase.Stationary, only.phase);
    }
}
