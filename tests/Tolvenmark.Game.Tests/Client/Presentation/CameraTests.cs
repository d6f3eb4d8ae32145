/*
 * Tests the camera's follow movement and its pixel-exact zoom. Rig puts a Camera, a
 * PixelDensityCamera and a CameraMMO2D on one object and gives the follower a target. One world
 * step then lets the density camera choose a zoom from the screen height and the follower move
 * towards the target, rounding to that zoom's pixel grid unless snapToGrid is off.
 */
namespace Tolvenmark.Game.Tests.Client.Presentation;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Client.Presentation;

public class CameraTests
{
    static (World world, CameraMMO2D follow, PixelDensityCamera density, Transform target) Rig(int screenHeight = 800)
    {
        var world = new World(new GameRandom(1));
        var cam = world.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.pixelHeight = screenHeight;
        var density = cam.AddComponent<PixelDensityCamera>();
        var follow = cam.AddComponent<CameraMMO2D>();
        follow.pixelDensity = density;
        var target = world.CreateObject("player").transform;
        follow.target = target;
        return (world, follow, density, target);
    }

    /// <summary>
    /// With a damp of 5 the camera jumps beyond 10 units. At 9 it eases by 0.02 × 5 = 0.1 of the
    /// way, to 0.9.
    /// </summary>
    [Theory]
    [InlineData(11f, true)]
    [InlineData(10.01f, true)]
    [InlineData(9f, false)]
    public void Follow_jumps_beyond_twice_damp_and_eases_within(float distance, bool jumps)
    {
        var (world, follow, _, target) = Rig();
        // Snapping would round the position to whole pixels and blur the exact distances compared
        // here.
        follow.snapToGrid = false;
        target.position = new Vector2(distance, 0);
        world.Step(0.02f);
        float expected = jumps ? distance : distance * 0.02f * 5f;
        Assert.Equal(expected, follow.transform.position.X, 4);
        Assert.Equal(0f, follow.transform.position.Y);
    }

    [Fact]
    public void Follow_never_passes_the_goal_on_a_long_frame()
    {
        var (world, follow, _, target) = Rig();
        follow.snapToGrid = false;
        target.position = new Vector2(4, 3);
        world.Step(0.5f);  // 0.5 × damp 5 = 2.5 of the way without the clamp
        Assert.Equal(new Vector2(4, 3), follow.transform.position);
    }

    [Fact]
    public void Follow_adds_offset_and_snaps_to_whole_screen_pixels()
    {
        var (world, follow, density, target) = Rig(800);
        follow.offset = new Vector2(0, 0.5f);
        target.position = new Vector2(1.2345f, 0);
        world.Step(0.02f);
        Assert.Equal(5, density.zoom);
        // Pixels per unit: 16 times the zoom of 5 gives 80. The eased x is 0.12345, or 9.876
        // pixels, which rounds to 10 and gives 0.125.
        float c = 16f * 5;
        var p = follow.transform.position;
        Assert.Equal(MathF.Round(1.2345f * 0.1f * c, MidpointRounding.ToEven) / c, p.X, 5);
        Assert.Equal(MathF.Round(0.5f * 0.1f * c, MidpointRounding.ToEven) / c, p.Y, 5);
    }

    [Fact]
    public void Follow_without_target_stays()
    {
        var (world, follow, _, _) = Rig();
        follow.target = null;
        follow.transform.position = new Vector2(3, 3);
        world.Step(0.02f);
        Assert.Equal(new Vector2(3, 3), follow.transform.position);
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 4 below 650, 5 from 650 to 850, 7 from 851. Half
    /// the visible height in units is height / 16 / zoom / 2, so 1080 gives about 4.82.
    /// </summary>
    [Theory]
    [InlineData(649, 4)]
    [InlineData(650, 5)]
    [InlineData(850, 5)]
    [InlineData(851, 7)]
    [InlineData(1080, 7)]
    public void Zoom_follows_screen_height(int height, int zoom)
    {
        var (world, _, density, _) = Rig(height);
        world.Step(0.02f);
        Assert.Equal(zoom, density.zoom);
        var camera = density.GetComponent<Camera>()!;
        Assert.Equal(height / 16f / zoom * 0.5f, camera.orthographicSize, 4);
    }

    [Fact]
    public void A_1080_screen_shows_about_4_82_units_up()
    {
        var (world, _, density, _) = Rig(1080);
        world.Step(0.02f);
        Assert.Equal(4.82f, density.GetComponent<Camera>()!.orthographicSize, 2);
    }
}
