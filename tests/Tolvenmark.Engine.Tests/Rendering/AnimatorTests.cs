/*
 * Drives a sprite animator by hand and checks which state and frame it shows. Rig builds a small
 * creature with four states in four directions, and the tests set parameters, call Advance with
 * chosen times and read the state or the renderer's sprite. Changes show only after an Advance,
 * and a step of zero is enough to apply them. The last two tests need no animator: one checks what
 * a controller refuses, the other how a clip turns a time into a frame.
 */
namespace Tolvenmark.Engine.Tests.Rendering;

using System.Numerics;
using Tolvenmark.Engine.Rendering;

public class AnimatorTests
{
    /// <summary>
    /// Runs parallel to Facings: the same index gives the name and the vector of a direction, so
    /// both must keep the same order.
    /// </summary>
    static readonly string[] Directions = ["down", "up", "left", "right"];
    static readonly Vector2[] Facings = [new(0, -1), new(0, 1), new(-1, 0), new(1, 0)];

    /// <summary>idle (loops, 2 frames at 4 fps), walk (loops, 4 at 8), attack (once, 3 at 10), death (once, 3 at 10), each four ways.</summary>
    static (Animator animator, SpriteRenderer renderer) Rig()
    {
        var texture = new SpriteTexture("t.png", 512, 16);
        var sprites = new List<Sprite>();
        var c = new AnimatorController()
            .AddParameter("MOVING", AnimatorParameterType.Bool)
            .AddParameter("DEAD", AnimatorParameterType.Bool)
            .AddParameter("ATTACK", AnimatorParameterType.Trigger)
            .AddParameter("LookX", AnimatorParameterType.Float)
            .AddParameter("LookY", AnimatorParameterType.Float, -1);
        foreach (var (anim, frames, fps, loop) in new[] { ("idle", 2, 4f, true), ("walk", 4, 8f, true), ("attack", 3, 10f, false), ("death", 3, 10f, false) })
        {
            var state = c.AddState(new AnimatorState(anim) { directionX = "LookX", directionY = "LookY" });
            for (int d = 0; d < 4; d++)
            {
                var names = Enumerable.Range(0, frames).Select(i => $"{anim}_{Directions[d]}_{i}").ToList();
                // The count is read before the sprite is added, so the strips start at 0, 4, 8 and
                // so on. The 48 sprites take 192 of the 512 pixels.
                foreach (var n in names) sprites.Add(new Sprite(n, texture, new PixelRect(sprites.Count * 4, 0, 4, 4), new Vector2(0.5f, 0)));
                // A clip holds only frame names; the sprites with those names reach the animator
                // through its own list below.
                state.AddDirection(Facings[d], new AnimationClip(anim + "_" + Directions[d], names, fps, loop));
            }
        }
        // A null source means any state. States and parameters are added before this point because
        // a transition that names an unknown one is refused.
        c.AddTransition(new AnimatorTransition(null, "death", new AnimatorCondition("DEAD", AnimatorConditionMode.If)));
        c.AddTransition(new AnimatorTransition("death", "idle", new AnimatorCondition("DEAD", AnimatorConditionMode.IfNot)));
        c.AddTransition(new AnimatorTransition("idle", "attack", new AnimatorCondition("ATTACK", AnimatorConditionMode.If)));
        c.AddTransition(new AnimatorTransition("idle", "walk", new AnimatorCondition("MOVING", AnimatorConditionMode.If)));
        c.AddTransition(new AnimatorTransition("walk", "idle", new AnimatorCondition("MOVING", AnimatorConditionMode.IfNot)));
        // Has no condition, only the exit time, so the end of the clip alone leads back to idle.
        c.AddTransition(new AnimatorTransition("attack", "idle") { hasExitTime = true });

        var world = new World(new GameRandom(1));
        var go = world.CreateObject("creature");
        var renderer = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        animator.controller = c;
        animator.sprites = sprites;
        return (animator, renderer);
    }

    [Fact]
    public void Frames_advance_with_time_loop_and_follow_the_facing()
    {
        var (a, r) = Rig();
        a.Advance(0);
        Assert.Equal("idle_down_0", r.sprite!.name);
        // At 4 fps, 0.26 s is 1.04 frames, so frame 1. The next step makes 0.51 s or 2.04 frames,
        // which wraps to frame 0. The extra 0.01 keeps the times off the exact frame borders.
        a.Advance(0.26f);
        Assert.Equal("idle_down_1", r.sprite!.name);
        a.Advance(0.25f);
        Assert.Equal("idle_down_0", r.sprite!.name); // looped after two frames at 4 fps

        // The clip whose direction lies closest to the facing wins, also for diagonal facings.
        foreach (var (look, name) in new[] { (new Vector2(1, 0.2f), "right"), (new Vector2(-0.9f, -0.3f), "left"), (new Vector2(0.3f, 1), "up") })
        {
            a.SetFloat("LookX", look.X);
            a.SetFloat("LookY", look.Y);
            // No time passes, yet the new facing must show at once. Only the start of the name is
            // checked, since the frame number is not the point here.
            a.Advance(0);
            Assert.StartsWith("idle_" + name + "_", r.sprite!.name);
        }
    }

    [Fact]
    public void A_trigger_is_used_once_and_a_clip_with_exit_time_plays_to_its_end()
    {
        var (a, r) = Rig();
        a.Advance(0);
        a.SetTrigger("ATTACK");
        a.Advance(0.01f);
        Assert.Equal("attack", a.currentState!.name);
        Assert.Equal("attack_down_0", r.sprite!.name);
        Assert.False(a.GetBool("ATTACK")); // consumed by the transition

        // 3 frames at 10 fps: the attack holds its last frame until 0.3 s have passed, then returns to idle.
        a.Advance(0.25f);
        Assert.Equal("attack_down_2", r.sprite!.name);
        a.Advance(0.04f);
        Assert.Equal("attack", a.currentState!.name);
        a.Advance(0.02f);
        a.Advance(0.01f);
        Assert.Equal("idle", a.currentState!.name);
        a.Advance(0.01f);
        Assert.Equal("idle", a.currentState!.name); // the trigger did not fire a second attack
    }

    [Fact]
    public void Transitions_from_any_state_come_first_and_do_not_restart_the_state_they_lead_to()
    {
        var (a, r) = Rig();
        a.SetBool("MOVING", true);
        a.Advance(0);
        Assert.Equal("walk", a.currentState!.name);
        a.SetBool("DEAD", true);
        a.Advance(0.01f);
        Assert.Equal("death", a.currentState!.name);
        // Half a second in all, well past the 0.3 s clip. A restart on each step would keep
        // showing the first frame and hold stateTime near zero.
        for (int i = 0; i < 10; i++) a.Advance(0.05f);
        Assert.Equal("death_down_2", r.sprite!.name); // not restarted each frame although DEAD still holds
        Assert.True(a.stateTime > 0.4f);

        a.SetBool("DEAD", false);
        // MOVING is still true, so ending in idle also shows that this Advance takes one
        // transition and does not go straight on to walk.
        a.Advance(0.01f);
        Assert.Equal("idle", a.currentState!.name);
    }

    [Fact]
    public void Parameters_check_their_type_and_unknown_names_are_ignored()
    {
        var (a, _) = Rig();
        // A wrong type throws, but an unknown name is silently ignored on writing and reads as
        // false. A trigger can be read with GetBool, though SetBool refuses it.
        Assert.Throws<InvalidOperationException>(() => a.SetFloat("MOVING", 1));
        Assert.Throws<InvalidOperationException>(() => a.SetBool("ATTACK", true));
        a.SetBool("NoSuchParameter", true);
        Assert.False(a.GetBool("NoSuchParameter"));
        Assert.Equal(-1f, a.GetFloat("LookY")); // the default from the controller
        Assert.Throws<ArgumentException>(() => a.Play("fly"));
    }

    [Fact]
    public void Controllers_refuse_transitions_and_states_that_do_not_fit()
    {
        var c = new AnimatorController().AddParameter("p", AnimatorParameterType.Bool);
        c.AddState(new AnimatorState("a"));
        // Each refused call has a single fault: a repeated state name, an unknown target, an
        // unknown source, and a condition on an undeclared parameter.
        Assert.Throws<ArgumentException>(() => c.AddState(new AnimatorState("a")));
        Assert.Throws<ArgumentException>(() => c.AddTransition(new AnimatorTransition("a", "b")));
        Assert.Throws<ArgumentException>(() => c.AddTransition(new AnimatorTransition("b", "a")));
        Assert.Throws<ArgumentException>(() => c.AddTransition(new AnimatorTransition("a", "a", new AnimatorCondition("q", AnimatorConditionMode.If))));
    }

    /// <summary>
    /// Three frames at 2 fps last 1.5 s. A time of 0.49 gives 0.98 and stays on f0, 0.5 gives
    /// exactly 1 and so f1, and 1.6 gives 3.2, which wraps to f0. Without looping, 99 s stops at
    /// the last frame.
    /// </summary>
    [Theory]
    [InlineData(0f, true, "f0")]
    [InlineData(0.49f, true, "f0")]
    [InlineData(0.5f, true, "f1")]
    [InlineData(1.6f, true, "f0")]
    [InlineData(-3f, true, "f0")]
    [InlineData(99f, false, "f2")]
    public void Clips_pick_the_frame_for_a_time(float time, bool loop, string frame) =>
        Assert.Equal(frame, new AnimationClip("c", ["f0", "f1", "f2"], 2, loop).FrameAt(time));
}
