namespace Tolvenmark.Engine.Tilemaps;

using System.Numerics;

/// <summary>One kind of tile: its name (also the sprite name the renderer draws) and whether it can be walked on.</summary>
public sealed class TileKind
{
    public TileKind(string name, bool walkable, char symbol = '\0')
    {
        this.name = name;
        this.walkable = walkable;
        this.symbol = symbol;
    }

    public string name { get; }
    public bool walkable { get; }
    /// <summary>The legend character of the compact JSON form ('\0' when built in code).</summary>
    public char symbol { get; }

    public override string ToString() => name;
}

/// <summary>One layer of tile ids, row-major from the bottom row (y = 0) up. <see cref="TileGrid.Empty"/> marks no tile.</summary>
public sealed class TileLayer
{
    internal TileLayer(string name, int width, int height)
    {
        this.name = name;
        tiles = new int[width * height];
        Array.Fill(tiles, TileGrid.Empty);
    }

    public string name { get; }
    internal readonly int[] tiles;
    public ReadOnlySpan<int> Tiles => tiles;
}

/// <summary>
/// A grid of tiles: cell (0, 0) has its lower-left corner at <see cref="origin"/>, x grows to the
/// right and y upward, each cell is <see cref="cellSize"/> world units square. Layers are drawn in
/// list order (ground first). A cell is walkable when some layer has a tile there and no tile in
/// that cell is of a blocking kind: a wall on the decoration layer blocks grass beneath it, an
/// empty cell (outside the painted map) blocks.
/// </summary>
public sealed class TileGrid
{
    public const int Empty = -1;

    readonly List<TileKind> palette = new();
    readonly List<TileLayer> layers = new();
    readonly Dictionary<string, int> kindByName = new(StringComparer.Ordinal);

    public TileGrid(int width, int height, float cellSize = 1f, Vector2 origin = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"tile grid size must be positive, got {width} x {height}");
        if (!(cellSize > 0) || !float.IsFinite(cellSize)) throw new ArgumentException($"tile cell size must be positive, got {cellSize}");
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) throw new ArgumentException("tile grid origin must be finite");
        this.width = width;
        this.height = height;
        this.cellSize = cellSize;
        this.origin = origin;
    }

    public int width { get; }
    public int height { get; }
    public float cellSize { get; }
    public Vector2 origin { get; }
    public IReadOnlyList<TileKind> Palette => palette;
    public IReadOnlyList<TileLayer> Layers => layers;

    /// <summary>World-space corners of the whole grid.</summary>
    public Vector2 min => origin;
    public Vector2 max => origin + new Vector2(width, height) * cellSize;

    /// <summary>Adds a kind and returns its tile id (its index in the palette).</summary>
    public int AddKind(TileKind kind)
    {
        if (kindByName.ContainsKey(kind.name)) throw new ArgumentException($"duplicate tile kind '{kind.name}'");
        kindByName.Add(kind.name, palette.Count);
        palette.Add(kind);
        return palette.Count - 1;
    }

    /// <summary>Tile id of a named kind, or -1.</summary>
    public int KindId(string name) => kindByName.TryGetValue(name, out var id) ? id : Empty;

    public TileLayer AddLayer(string name)
    {
        if (GetLayer(name) != null) throw new ArgumentException($"duplicate tile layer '{name}'");
        var layer = new TileLayer(name, width, height);
        layers.Add(layer);
        return layer;
    }

    public TileLayer? GetLayer(string name)
    {
        foreach (var l in layers) if (string.Equals(l.name, name, StringComparison.Ordinal)) return l;
        return null;
    }

    public bool InBounds(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height;

    public int GetTile(TileLayer layer, int x, int y) => InBounds(x, y) ? layer.tiles[y * width + x] : Empty;
    public int GetTile(int layerIndex, int x, int y) => GetTile(layers[layerIndex], x, y);

    public void SetTile(TileLayer layer, int x, int y, int tileId)
    {
        if (!InBounds(x, y)) throw new ArgumentOutOfRangeException(nameof(x), $"cell ({x}, {y}) is outside the {width} x {height} grid");
        if (tileId != Empty && (uint)tileId >= (uint)palette.Count) throw new ArgumentOutOfRangeException(nameof(tileId), $"no tile kind {tileId}");
        layer.tiles[y * width + x] = tileId;
    }

    public TileKind? GetKind(TileLayer layer, int x, int y)
    {
        int id = GetTile(layer, x, y);
        return id == Empty ? null : palette[id];
    }

    /// <summary>Walkable: some layer has a tile here and none of the tiles here blocks. Outside the grid: false.</summary>
    public bool IsWalkable(int x, int y)
    {
        if (!InBounds(x, y)) return false;
        int i = y * width + x;
        bool any = false;
        foreach (var l in layers)
        {
            int id = l.tiles[i];
            if (id == Empty) continue;
            if (!palette[id].walkable) return false;
            any = true;
        }
        return any;
    }

    /// <summary>The cell containing a world point (may lie outside the grid).</summary>
    public (int x, int y) WorldToCell(Vector2 world)
    {
        var local = (world - origin) / cellSize;
        return ((int)MathF.Floor(local.X), (int)MathF.Floor(local.Y));
    }

    public Vector2 CellToWorldCenter(int x, int y) => origin + new Vector2(x + 0.5f, y + 0.5f) * cellSize;
    public Vector2 CellToWorldMin(int x, int y) => origin + new Vector2(x, y) * cellSize;

    public bool IsWalkableAt(Vector2 world)
    {
        var (x, y) = WorldToCell(world);
        return IsWalkable(x, y);
    }

    /// <summary>Reads the compact JSON form (see <see cref="TilemapJson"/>).</summary>
    public static TileGrid FromJson(string json) => TilemapJson.Parse(json);

    public string ToJson() => TilemapJson.Write(this);
}
