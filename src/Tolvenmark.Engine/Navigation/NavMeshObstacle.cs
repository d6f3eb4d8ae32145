namespace Tolvenmark.Engine.Navigation;

using System.Numerics;

/// <summary>
/// A box obstacle on the mesh. When <see cref="carving"/> it cuts its footprint out of the
/// walkable area (applied at the start of each frame, only when it changed); otherwise it only
/// reports its velocity.
/// </summary>
public sealed class NavMeshObstacle
{
    readonly NavMeshSystem system;
    List<int> carvedCells = new();
    (Vector2 position, Vector2 center, Vector2 size, float rotation, bool carve) applied;

    internal NavMeshObstacle(NavMeshSystem system) => this.system = system;

    public string name { get; set; } = "NAVIGATION2D_OBSTACLE";
    public bool enabled { get; set; } = true;
    public bool carving { get; set; }
    public Vector2 position { get; set; }
    /// <summary>Box centre relative to the position, turned with the rotation.</summary>
    public Vector2 center { get; set; }
    public Vector2 size { get; set; } = Vector2.One;
    /// <summary>Turn in the plane, degrees counter-clockwise.</summary>
    public float rotation { get; set; }
    public Vector2 velocity { get; internal set; }
    Vector2 lastPosition;
    bool hasLast;

    internal void Update(float dt)
    {
        if (hasLast && dt > 0) velocity = (position - lastPosition) / dt;
        lastPosition = position;
        hasLast = true;
        var want = (position, center, size, rotation, carve: carving && enabled);
        if (want == applied) return;
        applied = want;
        system.mesh.Carve(carvedCells, -1);
        carvedCells = new List<int>();
        if (!want.carve) return;
        var (s, c) = MathF.SinCos(rotation * MathF.PI / 180f);
        var worldCenter = position + new Vector2(center.X * c - center.Y * s, center.X * s + center.Y * c);
        carvedCells = system.mesh.CellsInBox(worldCenter, size, rotation);
        system.mesh.Carve(carvedCells, +1);
    }

    internal void Remove()
    {
        system.mesh.Carve(carvedCells, -1);
        carvedCells = new List<int>();
        applied = default;
    }
}
