/*
 * Checks the JSON form of tile maps by parsing short documents and reading the grid that comes
 * out. The shared sample covers row order, repeat counts, empty cells and walkability over several
 * layers, and is also written out and parsed again to show that nothing is lost. Other tests cover
 * layers given by a single fill symbol, and faulty documents, which must raise a FormatException
 * that says what is wrong.
 */
namespace Tolvenmark.Engine.Tests.Navigation;

using System.Numerics;
using Tolvenmark.Engine.Tilemaps;

public class TilemapJsonTests
{
    /// <summary>
    /// A number repeats the symbol after it, so "3g#" is three grass cells and a wall, and "." is
    /// an empty cell. Each row comes to 4 cells, which is where the width is taken from, as no size
    /// is given. The flowers leave out "walkable" and count as walkable.
    /// </summary>
    const string Small = """
        {
          "origin": [-2, -1], "cellSize": 0.5,
          "palette": [
            { "symbol": "g", "name": "grass", "walkable": true },
            { "symbol": "#", "name": "wall", "walkable": false },
            { "symbol": "f", "name": "flowers" }
          ],
          "layers": [
            { "name": "ground", "rows": [ "3g#", "4g", "#3g" ] },
            { "name": "decoration", "rows": [ "f3.", "4.", "2.#." ] }
          ]
        }
        """;

    [Fact]
    public void Rows_run_top_down_with_repeat_counts_and_layers_combine_for_walkability()
    {
        var g = TilemapJson.Parse(Small);
        Assert.Equal((4, 3), (g.width, g.height));
        Assert.Equal(new Vector2(-2, -1), g.origin);
        var ground = g.GetLayer("ground")!;
        // first row of the file is the top row (y = 2)
        Assert.Equal("wall", g.GetKind(ground, 3, 2)!.name);
        // The last row of the file, "#3g", is y = 0: wall at x = 0, then grass from x = 1 to 3.
        Assert.Equal("wall", g.GetKind(ground, 0, 0)!.name);
        Assert.Equal("grass", g.GetKind(ground, 1, 0)!.name);
        // The top decoration row "f3." has flowers at x = 0 only, and an empty cell has no kind.
        Assert.Null(g.GetKind(g.GetLayer("decoration")!, 1, 2));

        Assert.True(g.IsWalkable(0, 2));   // grass under walkable flowers
        Assert.False(g.IsWalkable(3, 2));  // wall on the ground
        Assert.False(g.IsWalkable(2, 0));  // wall on the decoration layer over grass
        Assert.False(g.IsWalkable(-1, 0)); // outside
        // Both coordinates are 0.1 from the origin, and 0.1 / 0.5 = 0.2 rounds down to cell 0. The
        // centre is half a cell, 0.25, in from the origin.
        Assert.Equal((0, 0), g.WorldToCell(new Vector2(-1.9f, -0.9f)));
        Assert.Equal(new Vector2(-1.75f, -0.75f), g.CellToWorldCenter(0, 0));
    }

    [Fact]
    public void Written_form_reads_back_the_same_grid()
    {
        var g = TilemapJson.Parse(Small);
        var back = TilemapJson.Parse(g.ToJson());
        Assert.Equal((g.width, g.height, g.cellSize, g.origin), (back.width, back.height, back.cellSize, back.origin));
        // Palettes are compared in order, by name and walkability.
        Assert.Equal(g.Palette.Select(k => (k.name, k.walkable)), back.Palette.Select(k => (k.name, k.walkable)));
        for (int l = 0; l < g.Layers.Count; l++)
            Assert.Equal(g.Layers[l].Tiles.ToArray(), back.Layers[l].Tiles.ToArray());
    }

    [Fact]
    public void Fill_makes_a_large_map_small()
    {
        var json = """
            { "width": 400, "height": 300, "palette": [ { "symbol": "g", "name": "grass" } ],
              "layers": [ { "name": "ground", "fill": "g" } ] }
            """;
        // With no rows to count, the size must be given. The far corner (399, 299) shows that the
        // fill reaches the whole grid, and max equals the size because the origin and the cell
        // size default to 0 and 1.
        var g = TilemapJson.Parse(json);
        Assert.True(g.IsWalkable(399, 299));
        Assert.Equal(new Vector2(400, 300), g.max);
    }

    /// <summary>
    /// Each case breaks one rule and gives a piece of the message expected for it. Row numbers
    /// count from 0, so "row 1" is the second row, with 1 cell where the first has 2.
    /// </summary>
    [Theory]
    [InlineData("""{ "palette": [], "layers": [ { "name": "a", "rows": ["x"] } ] }""", "unknown symbol 'x'")]
    [InlineData("""{ "palette": [ {"symbol":"g","name":"g"} ], "layers": [ { "name": "a", "rows": ["gg", "g"] } ] }""", "row 1 has 1 cells")]
    [InlineData("""{ "palette": [ {"symbol":"g","name":"g"}, {"symbol":"g","name":"h"} ], "layers": [ { "name": "a", "rows": ["g"] } ] }""", "repeats the symbol")]
    [InlineData("""{ "palette": [ {"symbol":"g","name":"g"} ], "layers": [ { "name": "a", "rows": ["g5"] } ] }""", "ends with a count")]
    [InlineData("""{ "palette": [ {"symbol":"1","name":"g"} ], "layers": [ { "name": "a", "rows": ["1"] } ] }""", "cannot be a digit")]
    [InlineData("""{ "width": 2, "palette": [ {"symbol":"g","name":"g"} ], "layers": [ { "name": "a", "fill": "g" } ] }""", "\"height\" is missing")]
    [InlineData("""{ "palette": [ {"symbol":"g","name":"g"} ], "layers": [ { "name": "a", "rows": ["g"] }, { "name": "a", "rows": ["g"] } ] }""", "duplicate tile layer")]
    [InlineData("""{ "palette": [ {"symbol":"g","name":"g"} ], "layers": [ """, "not valid JSON")]
    public void Bad_maps_are_refused_with_where_the_fault_is(string json, string expected)
    {
        // Assert.Throws accepts only this exact type, so even broken JSON must surface as a
        // FormatException and not as the JSON reader's own exception.
        var e = Assert.Throws<FormatException>(() => TilemapJson.Parse(json));
        Assert.Contains(expected, e.Message);
    }
}
