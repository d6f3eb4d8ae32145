namespace Tolvenmark.Engine.Rendering;

using System.Numerics;
using Tolvenmark.Engine.Tilemaps;

/// <summary>How a tile's sprite covers the map.</summary>
public enum TileDrawMode
{
    /// <summary>A one-cell sprite filling its cell.</summary>
    Cell,
    /// <summary>A sprite of another size standing with its pivot on the cell's bottom centre (trees).</summary>
    Anchored,
    /// <summary>A sprite with a nine-slice border drawn once over a whole block of cells of its kind (houses), edges and middle repeated.</summary>
    Block,
}

/// <summary>
/// One thing to draw of a tile map. <see cref="min"/>/<see cref="max"/> are the world rectangle it
/// covers (Cell, Block) or the anchor point in <see cref="min"/> (Anchored). A standing tile (a
/// blocking kind above the ground layer) sorts with the creatures by <see cref="footY"/>; the rest
/// lies flat under them.
/// </summary>
public readonly record struct TileDraw(Sprite sprite, Vector2 min, Vector2 max, TileDrawMode mode, bool standing, float footY);

/// <summary>A block of connected cells of one kind on one layer, inclusive cell bounds.</summary>
public readonly record struct TileBlock(int layer, int kind, int x0, int y0, int x1, int y1);

/// <summary>
/// What a camera sees of a tile grid: the sprite of each tile kind (its name under "Tiles/", an
/// animation clip of that name, or a standing object under "Objects/"; numbered variants
/// "name_2", "name_3" beside it vary the cells), and the draw list of the
/// visible cells only. Kinds whose sprite has a nine-slice border are drawn once per connected
/// block; those blocks are found once, for the whole grid.
/// </summary>
public sealed class TilemapView
{
    /// <summary>Cells beyond the visible edge still looked at, for sprites taller or wider than a cell.</summary>
    public const int Margin = 3;

    readonly TileGrid grid;
    readonly SpriteLibrary sprites;
    readonly Sprite?[] still;
    readonly Sprite[][] variants;
    readonly AnimationClip?[] clips;
    readonly string?[] clipFolder;
    readonly bool[] blockKind;
    readonly List<TileBlock> blocks = new();
    readonly List<string> missing = new();

    public TilemapView(TileGrid grid, SpriteLibrary sprites)
    {
        this.grid = grid;
        this.sprites = sprites;
        int n = grid.Palette.Count;
        still = new Sprite?[n];
        clips = new AnimationClip?[n];
        clipFolder = new string?[n];
        blockKind = new bool[n];
        variants = new Sprite[n][];
        for (int k = 0; k < n; k++)
        {
            var name = grid.Palette[k].name;
            clips[k] = sprites.GetClip("Tiles/" + name);
            if (clips[k] != null) clipFolder[k] = "Tiles/";
            still[k] = sprites.Get("Tiles/" + name) ?? sprites.Get("Objects/" + name);
            if (still[k] == null && clips[k] == null) missing.Add(name);
            blockKind[k] = still[k] is { } s && s.border != (0, 0, 0, 0);
            // "grass_2", "grass_3", ... beside "grass" break up large areas of one kind.
            var found = new List<Sprite>();
            if (still[k] is { } first && clips[k] == null)
            {
                found.Add(first);
                for (int v = 2; sprites.Get(first.folder + "/" + name + "_" + v.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } more; v++) found.Add(more);
            }
            variants[k] = found.ToArray();
        }
        FindBlocks();
    }

    public TileGrid Grid => grid;

    /// <summary>Tile kinds without any sprite; they draw nothing.</summary>
    public IReadOnlyList<string> MissingKinds => missing;

    public IReadOnlyList<TileBlock> Blocks => blocks;

    /// <summary>The sprite of a kind in one cell: one of its numbered variants, chosen by the cell alone, so it never flickers.</summary>
    public Sprite? SpriteAt(int kind, int x, int y, double time)
    {
        var list = variants[kind];
        if (list.Length < 2) return SpriteFor(kind, time);
        uint h = unchecked((uint)(x * 73856093) ^ (uint)(y * 19349663));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return list[h % (uint)list.Length];
    }

    /// <summary>The sprite a kind shows at a time (animated kinds step through their clip).</summary>
    public Sprite? SpriteFor(int kind, double time)
    {
        if (clips[kind] is { } clip && sprites.Get(clipFolder[kind] + clip.FrameAt((float)(time % 3600))) is { } frame) return frame;
        return still[kind];
    }

    void FindBlocks()
    {
        int w = grid.width, h = grid.height;
        var seen = new bool[w * h];
        var stack = new Stack<(int x, int y)>();
        for (int li = 0; li < grid.Layers.Count; li++)
        {
            var tiles = grid.Layers[li].Tiles;
            Array.Clear(seen);
            for (int i = 0; i < tiles.Length; i++)
            {
                int kind = tiles[i];
                if (kind == TileGrid.Empty || !blockKind[kind] || seen[i]) continue;
                int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
                seen[i] = true;
                stack.Push((i % w, i / w));
                while (stack.Count > 0)
                {
                    var (x, y) = stack.Pop();
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                    foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                    {
                        if (!grid.InBounds(nx, ny)) continue;
                        int j = ny * w + nx;
                        if (seen[j] || tiles[j] != kind) continue;
                        seen[j] = true;
                        stack.Push((nx, ny));
                    }
                }
                blocks.Add(new TileBlock(li, kind, x0, y0, x1, y1));
            }
        }
    }

    /// <summary>
    /// Fills list with what lies in the world rectangle [min, max] (plus <see cref="Margin"/>
    /// cells): layer by layer, bottom row last within a layer so that nearer tiles overlap.
    /// </summary>
    public void Collect(Vector2 min, Vector2 max, double time, List<TileDraw> list)
    {
        var (cx0, cy0) = grid.WorldToCell(min);
        var (cx1, cy1) = grid.WorldToCell(max);
        int x0 = Math.Max(0, cx0 - Margin), y0 = Math.Max(0, cy0 - Margin);
        int x1 = Math.Min(grid.width - 1, cx1 + Margin), y1 = Math.Min(grid.height - 1, cy1 + Margin);
        if (x0 > x1 || y0 > y1) return;
        float cell = grid.cellSize;
        for (int li = 0; li < grid.Layers.Count; li++)
        {
            var layer = grid.Layers[li];
            foreach (var b in blocks)
            {
                if (b.layer != li || b.x1 < x0 || b.x0 > x1 || b.y1 < y0 || b.y0 > y1) continue;
                var sprite = SpriteFor(b.kind, time)!;
                var bmin = grid.CellToWorldMin(b.x0, b.y0);
                var bmax = grid.CellToWorldMin(b.x1 + 1, b.y1 + 1);
                list.Add(new TileDraw(sprite, bmin, bmax, TileDrawMode.Block, Standing(li, b.kind), bmin.Y));
            }
            for (int y = y1; y >= y0; y--)
                for (int x = x0; x <= x1; x++)
                {
                    int kind = grid.GetTile(layer, x, y);
                    if (kind == TileGrid.Empty || blockKind[kind] || SpriteAt(kind, x, y, time) is not { } sprite) continue;
                    var cmin = grid.CellToWorldMin(x, y);
                    bool fits = MathF.Abs(sprite.size.X - cell) < 1e-4f && MathF.Abs(sprite.size.Y - cell) < 1e-4f;
                    if (fits) list.Add(new TileDraw(sprite, cmin, cmin + new Vector2(cell, cell), TileDrawMode.Cell, Standing(li, kind), cmin.Y));
                    else
                    {
                        var foot = cmin + new Vector2(cell / 2, 0);
                        list.Add(new TileDraw(sprite, foot, foot, TileDrawMode.Anchored, Standing(li, kind), foot.Y));
                    }
                }
        }
    }

    /// <summary>Blocking tiles above the ground stand up and hide what walks behind them; everything else lies flat.</summary>
    bool Standing(int layer, int kind) => layer > 0 && !grid.Palette[kind].walkable;
}
