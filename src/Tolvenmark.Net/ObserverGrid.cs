namespace Tolvenmark.Net;

using System.Numerics;

/// <summary>
/// The ready connections' player positions in square cells, rebuilt once per observer pass,
/// so that an object looks only at the players in the cells its range covers.
/// </summary>
internal sealed class ObserverGrid
{
    /// <summary>A connection with its player's position at the time of the build.</summary>
    public readonly record struct Entry(NetworkConnection conn, int slot, Vector2 position);

    readonly Dictionary<long, List<Entry>> cells = new();
    readonly Stack<List<Entry>> spare = new();
    float cellSize = 1;

    public void Build(List<NetworkConnection> connections, float size)
    {
        foreach (var list in cells.Values)
        {
            list.Clear();
            spare.Push(list);
        }
        cells.Clear();
        cellSize = Math.Max(size, 0.5f);
        foreach (var conn in connections)
        {
            var player = conn.identity;
            if (!conn.isReady || player == null || !player.isAlive) continue;
            var p = player.transform.position;
            long key = Key(Cell(p.X), Cell(p.Y));
            if (!cells.TryGetValue(key, out var list))
            {
                list = spare.Count > 0 ? spare.Pop() : new List<Entry>();
                cells[key] = list;
            }
            list.Add(new Entry(conn, conn.slot, p));
        }
    }

    int Cell(float v) => (int)Math.Floor(v / cellSize);

    static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    /// <summary>Adds the cells that the square of the range around centre touches (each a list of connections with their positions).</summary>
    public void Query(Vector2 centre, float range, List<List<Entry>> into)
    {
        int x0 = Cell(centre.X - range), x1 = Cell(centre.X + range);
        int y0 = Cell(centre.Y - range), y1 = Cell(centre.Y + range);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > cells.Count)
        {
            // A range wider than the populated area: walking the cells is cheaper.
            foreach (var (key, list) in cells)
            {
                int x = (int)(key >> 32), y = (int)key;
                if (x >= x0 && x <= x1 && y >= y0 && y <= y1) into.Add(list);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                if (cells.TryGetValue(Key(x, y), out var list)) into.Add(list);
    }
}
