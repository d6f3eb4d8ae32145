/*
 * Holds the tile painting surface for the world as two flat row-major arrays, one for ground and
 * one for decoration. Painting calls take world coordinates, which may be negative, and pass
 * through the same bounds test, so shapes may hang over the edge: reads there give null and writes
 * do nothing. Walkability is worked out from both layers together. Once painting is done, ToGrid
 * copies the arrays into an engine grid whose cells count from zero and whose origin carries the
 * world offset.
 */
namespace Tolvenmark.WorldGen;

using System.Numerics;
using Tolvenmark.Engine.Tilemaps;

/// <summary>
/// The two tile layers being painted, addressed by whole world coordinates: cell (x, y) covers the
/// unit square from (x, y) to (x + 1, y + 1).
/// </summary>
sealed class Canvas
{
    public readonly int minX, minY, width, height;
    readonly Tile?[] ground, decoration;

    public Canvas(int minX, int minY, int width, int height)
    {
        this.minX = minX;
        this.minY = minY;
        this.width = width;
        this.height = height;
        ground = new Tile?[width * height];
        decoration = new Tile?[width * height];
    }

    /// <summary>
    /// Exclusive, like maxY: the last column is maxX - 1.
    /// </summary>
    public int maxX => minX + width;
    public int maxY => minY + height;

    public bool Contains(int x, int y) => x >= minX && y >= minY && x < maxX && y < maxY;
    /// <summary>
    /// With minX -10, minY -5 and width 20, cell (-9, -4) gives 1 * 20 + 1 = 21. Call Contains
    /// first, because an x just past the right edge would land in the next row instead of failing.
    /// </summary>
    int Index(int x, int y) => (y - minY) * width + (x - minX);

    public Tile? Ground(int x, int y) => Contains(x, y) ? ground[Index(x, y)] : null;
    public Tile? Decoration(int x, int y) => Contains(x, y) ? decoration[Index(x, y)] : null;

    public void SetGround(int x, int y, Tile tile)
    {
        if (Contains(x, y)) ground[Index(x, y)] = tile;
    }

    public void SetDecoration(int x, int y, Tile? tile)
    {
        if (Contains(x, y)) decoration[Index(x, y)] = tile;
    }

    /// <summary>
    /// Both layers must agree, so a walkable decoration can't open blocked ground, and a cell with
    /// neither tile is blocked.
    /// </summary>
    public bool IsWalkable(int x, int y)
    {
        if (!Contains(x, y)) return false;
        var g = ground[Index(x, y)];
        var d = decoration[Index(x, y)];
        if (g == null && d == null) return false;
        return (g == null || g.walkable) && (d == null || d.walkable);
    }

    /// <summary>
    /// Floor, not a plain cast, keeps negative points in their own cell: -0.5 belongs to cell -1,
    /// while a cast would give 0.
    /// </summary>
    public bool IsWalkable(Vector2 p) => IsWalkable((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));

    public void FillGround(int x0, int y0, int x1, int y1, Tile tile)
    {
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) SetGround(x, y, tile);
    }

    public void FillDecoration(int x0, int y0, int x1, int y1, Tile? tile)
    {
        for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) SetDecoration(x, y, tile);
    }

    /// <summary>A wall of the given thickness along the inside of the rectangle [x0, x1) x [y0, y1).</summary>
    public void Ring(int x0, int y0, int x1, int y1, int thickness, Tile tile)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (x < x0 + thickness || x >= x1 - thickness || y < y0 + thickness || y >= y1 - thickness)
                    SetDecoration(x, y, tile);
    }

    /// <summary>
    /// A cell counts when its centre lies within the radius: a disc of radius 1 around (0, 0)
    /// visits four cells. The action may also be given cells outside the canvas.
    /// </summary>
    public void ForDisc(Vector2 centre, float radius, Action<int, int> action)
    {
        for (int y = (int)MathF.Floor(centre.Y - radius); y <= (int)MathF.Ceiling(centre.Y + radius); y++)
            for (int x = (int)MathF.Floor(centre.X - radius); x <= (int)MathF.Ceiling(centre.X + radius); x++)
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) <= radius) action(x, y);
    }

    public TileGrid ToGrid()
    {
        var grid = new TileGrid(width, height, 1f, new Vector2(minX, minY));
        // Maps each tile to the kind id the grid hands out. A painted tile that is missing from
        // Tiles.All fails at the lookup below.
        var ids = new Dictionary<Tile, int>();
        foreach (var t in Tiles.All) ids.Add(t, grid.AddKind(new TileKind(t.name, t.walkable, t.symbol)));
        var g = grid.AddLayer("ground");
        var d = grid.AddLayer("decoration");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var gt = ground[y * width + x];
                var dt = decoration[y * width + x];
                if (gt != null) grid.SetTile(g, x, y, ids[gt]);
                if (dt != null) grid.SetTile(d, x, y, ids[dt]);
            }
        return grid;
    }
}
