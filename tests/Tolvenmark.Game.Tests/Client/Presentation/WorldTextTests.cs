/*
 * Covers the small components that drive floating text and name plates: fading, copying text,
 * following a position and expiring. Each test puts components on objects in a new world and
 * advances it in steps of about a tenth of a second, because delays and lifetimes count simulated
 * time. Alpha falls with time, whereas the font size drops by one each frame, so the number of
 * steps matters as well as their length.
 */
namespace Tolvenmark.Game.Tests.Client.Presentation;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Client.Presentation;

public class WorldTextTests
{
    [Fact]
    public void Fade_waits_for_the_delay_then_lowers_alpha_and_size()
    {
        var world = new World(new GameRandom(1));
        var go = world.CreateObject("damage");
        var text = go.AddComponent<WorldText>();
        text.color = new Color(1, 0, 0, 0.8f);
        text.fontSize = 20;
        var fade = go.AddComponent<WorldTextFadeAlpha>();
        fade.text = text;
        fade.delay = 0.5f;
        fade.duration = 2f;

        world.Step(0.1f);
        // The rate comes from the starting alpha: 0.8 spread over 2 seconds is 0.4 per second. The
        // first step already fixes it, although the delay is still running.
        Assert.Equal(0.4f, fade.perSecond, 5);
        Assert.Equal(20, text.fontSize);
        // Together with the first step this makes 0.5 seconds, exactly the delay, and nothing has
        // faded yet.
        for (int i = 0; i < 4; i++) world.Step(0.1f);
        Assert.Equal(0.8f, text.color.a, 5);

        // The sixth step is the first to fade: 0.4 × 0.1 takes 0.04 off the alpha, and the size
        // goes from 20 to 19.
        world.Step(0.1f);
        Assert.Equal(0.76f, text.color.a, 4);
        Assert.Equal(19, text.fontSize);
        Assert.Equal(1f, text.color.r);
    }

    /// <summary>
    /// A duration of zero must still end at an alpha of exactly 0, not at an invalid number from
    /// the division. The frame counts leave room for the size to reach its floor of one, below
    /// which it must not go.
    /// </summary>
    [Theory]
    [InlineData(1f, 12, 100)]
    [InlineData(0f, 3, 10)]
    public void Fade_stops_at_alpha_zero_and_size_one(float duration, int size, int frames)
    {
        var world = new World(new GameRandom(1));
        var go = world.CreateObject("damage");
        var text = go.AddComponent<WorldText>();
        text.fontSize = size;
        // No text is assigned to the fade here, so it has to find the one on its own object.
        go.AddComponent<WorldTextFadeAlpha>().duration = duration;
        for (int i = 0; i < frames; i++) world.Step(0.1f);
        Assert.Equal(0f, text.color.a);
        Assert.Equal(1, text.fontSize);
    }

    [Fact]
    public void Copy_text_copy_position_and_destroy_after()
    {
        var world = new World(new GameRandom(1));
        var target = world.CreateObject("player");
        target.transform.position = new Vector2(4, 5);
        var plate = world.CreateObject("plate");
        plate.transform.position = new Vector2(-1, -2);
        var copy = plate.AddComponent<CopyPosition>();
        copy.target = target.transform;
        // With just x switched on, the plate takes 4 from the target and keeps its own y of -2.
        copy.x = true;
        var src = target.AddComponent<WorldText>();
        var dst = plate.AddComponent<WorldText>();
        var ct = plate.AddComponent<WorldTextCopyText>();
        ct.source = src; ct.destination = dst;
        src.text = "Aria";
        var shortLived = world.CreateObject("hit");
        shortLived.AddComponent<DestroyAfter>().time = 0.3f;

        world.Step(0.1f);
        Assert.Equal(new Vector2(4, -2), plate.transform.position);
        Assert.Equal("Aria", dst.text);
        Assert.Contains(shortLived, world.Objects);
        // The steps add up to 0.41 seconds, clearly past the 0.3 second lifetime, so the result
        // doesn't hang on float rounding at the limit.
        world.Step(0.1f); world.Step(0.1f); world.Step(0.11f);
        Assert.DoesNotContain(shortLived, world.Objects);
    }
}
