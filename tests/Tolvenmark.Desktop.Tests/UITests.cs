/*
 * Tests the demo interface by feeding pointer positions, button states and text to the world's
 * Input service, stepping the world and reading the widgets afterwards. Rig owns the world, the
 * interface and the input for one test; a change of input shows in the widgets only after a step.
 * Pointer positions are in window points with y down, while screenRect has y up, so WindowPoint
 * converts between them. The later tests need no input: they call the radial fill, the text layout
 * and the tile map view directly.
 */
namespace Tolvenmark.Desktop.Tests;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Input;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.UI;
using Tolvenmark.Engine.Tilemaps;
using TextAnchor = Tolvenmark.Engine.UI.TextAnchor;

/// <summary>The demo interface driven through the world's input, as the window feeds it, without a window.</summary>
public class DemoUITests
{
    sealed class Rig
    {
        public readonly World world = GameBootstrap.CreateWorld();
        public readonly Input input;
        public readonly DemoUI ui;

        /// <summary>
        /// The screen gets its size before the interface is built, and WindowPoint relies on the
        /// same height of 800. The closing step runs one frame before a test reads a screenRect.
        /// </summary>
        public Rig()
        {
            var screen = Screen.Of(world);
            screen.width = 1280;
            screen.height = 800;
            GameBootstrap.ConfigureClient(world, LaunchMode.Client);
            ui = DemoUI.Build(world);
            input = world.GetService<Input>()!;
            world.Step(0.02f);
        }

        /// <summary>The centre of an element as the window reports a pointer there (origin top-left).</summary>
        public Vector2 WindowPoint(Component c)
        {
            var r = c.GetComponent<RectTransform>()!.screenRect;
            // Flips y: a centre at y 500 in UI space is at y 300 in the window.
            return new Vector2(r.center.X, 800 - r.center.Y);
        }

        /// <summary>
        /// Moves, presses and releases with a step after each, so that the three changes reach the
        /// interface in separate frames. Setting the button down and up before a single step would
        /// not give it a frame in which the button is held.
        /// </summary>
        public void Click(Component c)
        {
            input.SetMousePosition(WindowPoint(c));
            world.Step(0.02f);
            input.SetMouseButton(0, true);
            world.Step(0.02f);
            input.SetMouseButton(0, false);
            world.Step(0.02f);
        }
    }

    [Fact]
    public void A_click_on_the_buy_button_reaches_its_handler_through_the_event_system()
    {
        var rig = new Rig();
        rig.Click(rig.ui.buyButton);
        Assert.Equal(1, rig.ui.purchases);
        // The amount field was not touched, so the 3 is the amount it starts with.
        Assert.Equal("Bought 3 health potions.", rig.ui.status.text);

        // A press that leaves the button before the release is no click.
        rig.input.SetMousePosition(rig.WindowPoint(rig.ui.buyButton));
        rig.world.Step(0.02f);
        rig.input.SetMouseButton(0, true);
        rig.world.Step(0.02f);
        // This point has to lie off the buy button; the count of purchases then stays at 1 after
        // the release.
        rig.input.SetMousePosition(new Vector2(640, 300));
        rig.world.Step(0.02f);
        rig.input.SetMouseButton(0, false);
        rig.world.Step(0.02f);
        Assert.Equal(1, rig.ui.purchases);
    }

    [Fact]
    public void Typing_into_the_amount_field_edits_it_and_the_purchase_uses_it()
    {
        var rig = new Rig();
        rig.Click(rig.ui.amount);
        Assert.True(rig.ui.amount.isFocused);
        // The field holds the single character 3, and the click puts the caret behind it.
        Assert.Equal(1, rig.ui.amount.caretPosition);
        // The backspace removes the 3, then 1 and 2 are entered, x is dropped and 5 makes it 125.
        rig.input.TypeText("\b12x5");
        rig.world.Step(0.02f);
        Assert.Equal("125", rig.ui.amount.text); // digits only, at most three
        // A carriage return ends the editing, and the purchase below shows that the typed text was
        // kept.
        rig.input.TypeText("\r");
        rig.world.Step(0.02f);
        Assert.False(rig.ui.amount.isFocused);
        rig.Click(rig.ui.buyButton);
        Assert.Equal("Bought 125 health potions.", rig.ui.status.text);
    }

    [Fact]
    public void The_title_bar_drags_the_window_and_the_close_button_hides_it()
    {
        var rig = new Rig();
        var before = rig.ui.window.screenRect;
        var grab = rig.WindowPoint(rig.ui.titleBar);
        rig.input.SetMousePosition(grab);
        rig.world.Step(0.02f);
        rig.input.SetMouseButton(0, true);
        rig.world.Step(0.02f);
        // Both offsets are measured from the grab point, so the window must end 120 to the left
        // and not 150. A drag that added each offset to the window's current position would fail
        // here.
        foreach (var step in new[] { new Vector2(-30, 10), new Vector2(-120, 40) })
        {
            rig.input.SetMousePosition(grab + step);
            rig.world.Step(0.02f);
        }
        rig.input.SetMouseButton(0, false);
        rig.world.Step(0.02f);
        var after = rig.ui.window.screenRect;
        // Window points have y down, UI space y up.
        Assert.Equal(before.x - 120, after.x, 2);
        Assert.Equal(before.y - 40, after.y, 2);

        rig.Click(rig.ui.closeButton);
        // Closing deactivates the window's object, so it can still be inspected. The health fill
        // must remain in the draw order, which shows that the rest of the interface is still
        // there.
        Assert.False(rig.ui.window.gameObject.activeSelf);
        Assert.DoesNotContain(DrawOrder.Graphics(rig.world), g => g == rig.ui.window);
        Assert.Contains(DrawOrder.Graphics(rig.world), g => g == rig.ui.healthFill);
    }

    [Theory]
    [InlineData(2, true, 0.25f, 40f, 20f)]   // from the top, clockwise: a quarter ends at the right edge
    [InlineData(2, false, 0.25f, 0f, 20f)]   // anticlockwise: at the left edge
    [InlineData(0, true, 0.5f, 20f, 0f)]     // from the bottom, half way round: the top
    [InlineData(1, true, 0.25f, 20f, 40f)]   // from the right, clockwise on screen: the bottom
    [InlineData(3, true, 1f, 0f, 20f)]       // a full turn ends where it began
    public void Radial_fill_outlines_run_along_the_border(int origin, bool clockwise, float amount, float endX, float endY)
    {
        // The square is 40 wide with its centre at (20, 20) and y down. In the rows above, origin
        // 0 starts at the bottom, 1 at the right, 2 at the top and 3 at the left. A quarter
        // clockwise from the top runs from (20, 0) round the corner to (40, 20).
        var points = RadialFill.Outline(40, 40, origin, clockwise, amount);
        var end = points[^1];
        Assert.Equal(endX, end.X, 2);
        Assert.Equal(endY, end.Y, 2);
        // A point passes when it lies within 0.01 of one of the four border lines, so an outline
        // that included the centre of the square would fail.
        Assert.All(points, p => Assert.True(
            MathF.Abs(p.X) < 0.01f || MathF.Abs(p.X - 40) < 0.01f || MathF.Abs(p.Y) < 0.01f || MathF.Abs(p.Y - 40) < 0.01f, $"{p} is not on the border"));
    }

    [Fact]
    public void Text_wraps_at_its_width_keeps_styles_and_aligns_each_line()
    {
        var fonts = new TextRenderer(Path.Combine(AssetRoot.Find()!, "Fonts"));
        var world = new World(new GameRandom(1));
        var canvas = UIFactory.CreateCanvas(world);
        var t = UIFactory.CreateText(world, "t", canvas.transform, "<b>Welcome</b> to <color=#f2c14e>Tolvenmark</color>, traveller! Fresh potions today.", 16);
        t.alignment = TextAnchor.UpperCenter;
        var layout = UITextLayout.Build(fonts, t, 1f, 160);
        Assert.True(layout.lines.Count >= 3, $"{layout.lines.Count} lines");
        Assert.All(layout.lines, l => Assert.True(l.width <= 160.5f, $"a line is {l.width} wide"));
        // The joined pieces must give the text without its tags, so the spaces at which lines
        // break have to be kept as pieces too.
        Assert.Equal("Welcome to Tolvenmark, traveller! Fresh potions today.", string.Concat(layout.pieces.Select(p => p.text)));
        // Single also requires the coloured word to stay whole and the comma after its closing tag
        // to be in another piece.
        Assert.Equal(new Color(0xf2 / 255f, 0xc1 / 255f, 0x4e / 255f), layout.pieces.Single(p => p.text == "Tolvenmark").color);

        layout.Origin(new Microsoft.Xna.Framework.Rectangle(0, 0, 160, 100), TextAnchor.UpperCenter);
        foreach (var line in layout.pieces.GroupBy(p => p.line))
        {
            // Spaces are left out because one at the end of a wrapped line would shift the
            // measured right edge.
            var words = line.Where(p => p.text != " ").ToList();
            float left = words.Min(p => p.x), right = words.Max(p => p.x + p.width);
            // Equal margins on both sides: words reaching from 20 to 140 leave 20 at the left and
            // 160 - 140 = 20 at the right.
            Assert.Equal(160 - right, left, 1); // centred
        }
        // The caret after the last character stands at the end of the last line.
        var last = layout.pieces[^1];
        // The caret index counts characters of plainText, so the tags do not take up positions.
        Assert.Equal(last.x + last.width, layout.CaretAt(t.plainText.Length, 16).x, 1);

        t.lineSpacing = 2;
        // The first layout was built with the default spacing, and a spacing of 2 must double its
        // height.
        Assert.Equal(layout.height * 2, UITextLayout.Build(fonts, t, 1f, 160).height, 1);
    }

    [Fact]
    public void Every_tile_kind_of_the_world_map_has_a_sprite()
    {
        var assets = AssetRoot.Find()!;
        var sprites = SpriteLibrary.LoadDirectory(Path.Combine(assets, "Sprites"));
        var grid = TilemapJson.Parse(File.ReadAllText(Path.Combine(assets, "Scenes", "World", "world.tilemap.json")));
        var view = new TilemapView(grid, sprites);
        Assert.Empty(view.MissingKinds);
        foreach (var kind in grid.Palette)
            Assert.True(sprites.Get("Tiles/" + kind.name) != null || sprites.Get("Objects/" + kind.name) != null, kind.name + " has no sprite of its own name");
        // A block stores its kind as an index into the palette, so the name has to be looked up
        // there.
        Assert.Single(view.Blocks, b => grid.Palette[b.kind].name == "fountain");
        Assert.True(view.Blocks.Count(b => grid.Palette[b.kind].name == "house") > 20);
    }
}
