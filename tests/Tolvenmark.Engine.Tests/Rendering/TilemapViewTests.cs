/*
 * Checks how a tilemap and a sprite library combine into a list of draws for a camera rectangle.
 * View builds a fresh view from the Map text and the sprites made in Library; the tests then ask
 * it for sprites and blocks, or have Collect fill a list for a given view and time. The expected
 * numbers all follow from the map: its origin puts cell (0, 0) at world (-5, -3), cells are one
 * unit wide, and the first row in the text is the top one, y = 5.
 */
namespace Tolvenmark.Engine.Tests.Rendering;

using System.Numerics;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Tilemaps;

public class TilemapViewTests
{
    // 10 x 6 cells from (-5, -3): a 3 x 2 house block, a lone house cell, trees, water and flowers.
    const string Map = """
        {
          "origin": [-5, -3],
          "palette": [
            { "symbol": "g", "name": "grass" },
            { "symbol": "w", "name": "water", "walkable": false },
            { "symbol": "h", "name": "house", "walkable": false },
            { "symbol": "t", "name": "tree", "walkable": false },
            { "symbol": "o", "name": "flowers" },
            { "symbol": "?", "name": "mystery" }
          ],
          "layers": [
            { "name": "ground", "fill": "g", "rows": [ "10.", "10.", "10.", "10.", "10.", "w9." ] },
            { "name": "decoration", "rows": [ "hhh6.h", "hhh7.", "3.t6.", "10.", "o8.?", "10." ] }
          ]
        }
        """;

    /// <summary>
    /// Sprite names match the palette names, which is how kinds get their pictures. "mystery" is
    /// left out on purpose so that one kind stays missing, grass has a numbered variant, and the
    /// house is the only sprite with a border, which makes it a block kind.
    /// </summary>
    static SpriteLibrary Library()
    {
        var texture = new SpriteTexture("Tiles/tiles.png", 256, 64);
        var tiles = new List<Sprite>
        {
            new("grass", texture, new PixelRect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), folder: "Tiles"),
            new("grass_2", texture, new PixelRect(0, 16, 16, 16), new Vector2(0.5f, 0.5f), folder: "Tiles"),
            new("water", texture, new PixelRect(16, 0, 16, 16), new Vector2(0.5f, 0.5f), folder: "Tiles"),
            new("water_1", texture, new PixelRect(32, 0, 16, 16), new Vector2(0.5f, 0.5f), folder: "Tiles"),
            new("flowers", texture, new PixelRect(48, 0, 16, 16), new Vector2(0.5f, 0.5f), folder: "Tiles"),
            new("house", texture, new PixelRect(64, 0, 48, 48), new Vector2(0.5f, 0.5f), folder: "Tiles") { border = (16, 16, 16, 16) },
        };
        var objects = new List<Sprite> { new("tree", new SpriteTexture("Objects/objects.png", 64, 64), new PixelRect(0, 0, 32, 40), new Vector2(0.5f, 0.05f), folder: "Objects") };
        var library = new SpriteLibrary();
        // The clip shares its name with the water kind, so water is animated: at 2 fps each frame
        // lasts half a second.
        library.Add(new SpriteSheet("Tiles", texture, tiles, [new AnimationClip("water", ["water", "water_1"], 2)]));
        library.Add(new SpriteSheet("Objects", objects[0].texture, objects, []));
        return library;
    }

    static TilemapView View() => new(TilemapJson.Parse(Map), Library());

    [Fact]
    public void Kinds_find_their_sprites_and_bordered_kinds_are_drawn_per_block()
    {
        var view = View();
        Assert.Equal(["mystery"], view.MissingKinds);
        var g = view.Grid;
        Assert.Equal("tree", view.SpriteFor(g.KindId("tree"), 0)!.path[^4..]);
        // The tree is found although it lives in another folder than the tiles.
        Assert.Equal("Objects/tree", view.SpriteFor(g.KindId("tree"), 0)!.path);
        // 0.2 s x 2 fps = 0.4, still frame 0; 0.7 s gives 1.4, which is frame 1.
        Assert.Equal("water", view.SpriteFor(g.KindId("water"), 0.2)!.name);
        Assert.Equal("water_1", view.SpriteFor(g.KindId("water"), 0.7)!.name); // animated by its clip

        // The 3 x 2 block in the top-left corner and the lone house cell at the top right.
        var blocks = view.Blocks.OrderBy(b => b.x0).ToList();
        // Values are layer, kind, then the first and last cell, both inclusive. Layer 1 is
        // decoration and kind 2 is house, counting the palette from zero; columns 0 to 2 and rows
        // 4 to 5 are the 3 x 2 block.
        Assert.Equal([new TileBlock(1, 2, 0, 4, 2, 5), new TileBlock(1, 2, 9, 5, 9, 5)], blocks);
    }

    [Fact]
    public void The_draw_list_holds_what_the_camera_sees_ground_flat_and_blocking_decoration_standing()
    {
        var view = View();
        var list = new List<TileDraw>();
        // The upper corner stays just below (5, 3), the far edge of the 10 x 6 map, so the view
        // covers every cell.
        view.Collect(new Vector2(-5, -3), new Vector2(4.99f, 2.99f), 0, list);

        var house = Assert.Single(list, d => d.mode == TileDrawMode.Block && d.min == new Vector2(-5, 1));
        // The last cell (2, 5) is included, so the far corner is (-5 + 3, -3 + 6) = (-2, 3).
        Assert.Equal(new Vector2(-2, 3), house.max);
        Assert.True(house.standing);
        Assert.Equal(1f, house.footY);
        Assert.DoesNotContain(list, d => d.sprite.name == "house" && d.mode != TileDrawMode.Block);

        var tree = Assert.Single(list, d => d.sprite.name == "tree");
        Assert.Equal(TileDrawMode.Anchored, tree.mode);
        // The tree cell's centre is -5 + 3 + 0.5 = -1.5 across, and its bottom edge is -3 + 3 = 0.
        Assert.Equal(new Vector2(-1.5f, 0), tree.min); // bottom centre of cell (3, 3)
        Assert.True(tree.standing);

        Assert.False(Assert.Single(list, d => d.sprite.name == "flowers").standing); // walkable decoration lies flat
        var water = Assert.Single(list, d => d.sprite.name.StartsWith("water", StringComparison.Ordinal));
        Assert.False(water.standing); // ground never stands, even where it blocks
        Assert.Equal(TileDrawMode.Cell, water.mode);
        Assert.Equal((new Vector2(-5, -3), new Vector2(-4, -2)), (water.min, water.max));
        var grass = list.Where(d => d.sprite.name.StartsWith("grass", StringComparison.Ordinal)).ToList();
        // The ground fill covers 60 cells, less the one water cell in the bottom row.
        Assert.Equal(59, grass.Count);
        // The numbered variant mixes in, the same in every frame.
        Assert.InRange(grass.Count(d => d.sprite.name == "grass_2"), 10, 49);
        var again = new List<TileDraw>();
        view.Collect(new Vector2(-5, -3), new Vector2(4.99f, 2.99f), 5, again);
        // At 5 s the water has advanced 10 frames, an even number, so its two-frame clip shows the
        // first sprite again and the whole name list can be compared.
        Assert.Equal(list.Select(d => d.sprite.name), again.Select(d => d.sprite.name));

        // Ground first, then decoration; within a layer the rows run top to bottom.
        int lastGrass = list.FindLastIndex(d => d.sprite.name.StartsWith("grass", StringComparison.Ordinal));
        Assert.True(list.FindIndex(d => d.sprite.name == "tree") > lastGrass);
        var grassY = grass.Select(d => d.min.Y).ToList();
        Assert.Equal(grassY.OrderByDescending(y => y).ToList(), grassY);
    }

    [Fact]
    public void Only_cells_near_the_view_are_listed_but_a_block_reaching_into_it_is_drawn_whole()
    {
        var view = View();
        var list = new List<TileDraw>();
        // A view of the single cell (9, 0); the margin reaches three cells further.
        view.Collect(new Vector2(4.2f, -2.8f), new Vector2(4.8f, -2.2f), 0, list);
        Assert.All(list.Where(d => d.mode == TileDrawMode.Cell), d => Assert.InRange(d.min.X, 4 - TilemapView.Margin, 4));
        // Cell (9, 0) is the bottom right corner, so the margin can grow only left and up: with 3
        // cells that is 4 x 4 = 16 grass tiles.
        Assert.Equal((TilemapView.Margin + 1) * (TilemapView.Margin + 1), list.Count(d => d.sprite.name.StartsWith("grass", StringComparison.Ordinal)));

        list.Clear();
        // The house block ends at x = -2, half a unit left of this view, so the margin brings it
        // in, and its full extent is reported.
        view.Collect(new Vector2(-1.5f, 2.5f), new Vector2(-1.2f, 2.8f), 0, list);
        var house = Assert.Single(list, d => d.mode == TileDrawMode.Block && d.min.X == -5);
        Assert.Equal(new Vector2(-2, 3), house.max);

        list.Clear();
        view.Collect(new Vector2(50, 50), new Vector2(60, 60), 0, list);
        Assert.Empty(list);
    }
}
