namespace Tolvenmark.Engine.Tilemaps;

using System.Numerics;

/// <summary>
/// The tile map of a scene. Holds a <see cref="TileGrid"/>: the renderer draws its layers (tile
/// kind name = sprite name) and the navigation builds its walkable area from it. The grid sits in
/// world space; the map object's own transform does not move it.
/// </summary>
public sealed class Tilemap : Component
{
    TileGrid? gridValue;

    /// <summary>Raised when a new grid is set, so that navigation and drawing can rebuild.</summary>
    public event Action<Tilemap>? changed;

    public TileGrid grid
    {
        get => gridValue ?? throw new InvalidOperationException($"tile map '{(isAlive ? name : "?")}' has no grid loaded");
        set
        {
            gridValue = value ?? throw new ArgumentNullException(nameof(value));
            changed?.Invoke(this);
        }
    }

    public bool hasGrid => gridValue != null;

    /// <summary>Replaces the grid with one read from the compact JSON form (see <see cref="TilemapJson"/>).</summary>
    public void LoadJson(string json) => grid = TilemapJson.Parse(json);

    public void LoadFile(string path) => LoadJson(File.ReadAllText(path));

    public Vector2 origin => grid.origin;
    public float cellSize => grid.cellSize;
    public int width => grid.width;
    public int height => grid.height;
    public IReadOnlyList<TileKind> Palette => grid.Palette;
    public IReadOnlyList<TileLayer> Layers => grid.Layers;

    public bool IsWalkable(int x, int y) => grid.IsWalkable(x, y);
    public bool IsWalkableAt(Vector2 world) => grid.IsWalkableAt(world);
    public (int x, int y) WorldToCell(Vector2 world) => grid.WorldToCell(world);
    public Vector2 CellToWorldCenter(int x, int y) => grid.CellToWorldCenter(x, y);
}
