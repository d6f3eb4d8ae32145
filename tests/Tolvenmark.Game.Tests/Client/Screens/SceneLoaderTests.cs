/*
 * Tests the loading screen, which starts a scene load through a callback, shows tips and progress,
 * and hides once the load is done. The test's own load operation moves only when told to, so every
 * frame can be checked on its own.
 */
namespace Tolvenmark.Game.Tests.Client.Screens;

using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Tests.Client.UI;

public sealed class SceneLoaderTests
{
    /// <summary>
    /// Progress and completion are separate values, and a load stays unfinished until the test sets
    /// isDone.
    /// </summary>
    sealed class Load : ISceneLoadOperation
    {
        public float progress { get; set; }
        public bool isDone { get; set; }
    }

    [Fact]
    public void Shows_a_tip_at_once_follows_the_progress_and_hides_in_the_done_frame()
    {
        var rig = new UIRig();
        var op = new Load();
        int? loaded = null;
        var loader = SceneLoader.Create(rig.world, rig.canvas, 2, i => { loaded = i; return op; });
        rig.Step();
        Assert.Equal(2, loaded);
        Assert.Contains(loader.quote!.text, LoadingTips.randomMsg);
        Assert.Equal(0, loader.slider!.value);

        op.progress = 0.5f;
        rig.Step();
        Assert.Equal(0.5f, loader.slider.value);
        op.progress = 1;
        op.isDone = true;
        // The loader must hide in this same frame and also drop its operation and flag, so that
        // nothing of the finished load is left behind.
        rig.Step();
        Assert.False(loader.gameObject.activeSelf);
        Assert.Null(loader.async);
        Assert.False(loader.loadScene);
    }

    [Fact]
    public void Tips_change_every_six_seconds_and_every_tip_comes_up()
    {
        var rig = new UIRig();
        var loader = SceneLoader.Create(rig.world, rig.canvas, 1, _ => new Load());
        var seen = new HashSet<string>();
        // 3000 frames of half a second make 1500 seconds, or about 250 tips at six seconds each,
        // enough for all twelve to turn up. The load never finishes, so the screen stays open
        // throughout.
        for (int frame = 0; frame < 3000; frame++)
        {
            rig.Step(0.5f);
            seen.Add(loader.quote!.text);
        }
        // Comparing whole sets also catches any text that is not in the list.
        Assert.Equal(LoadingTips.randomMsg.ToHashSet(), seen);
    }

    [Fact]
    public void The_twelve_tips_are_in_their_order()
    {
        Assert.Equal(12, LoadingTips.randomMsg.Count);
        Assert.Equal("Are we there yet...?", LoadingTips.randomMsg[0]);
        Assert.Equal("Team members can share xp/coins and recieve bonus XP", LoadingTips.randomMsg[7]);
        Assert.Equal("Tap the mountable pet in inventory to mount/dismount pet", LoadingTips.randomMsg[11]);
    }
}
