namespace Tolvenmark.Engine.Navigation;

using System.Numerics;
using Tolvenmark.Engine.Physics;
using Tolvenmark.Engine.Tilemaps;

/// <summary>
/// The walkable area of a scene as a grid of cells (a tile map's walkable cells, optionally
/// subdivided, minus obstacle shapes and carved holes). Paths are A* over the cells, eight
/// neighbours without cutting corners, then string-pulled by line of sight so that corners sit
/// only where the path must turn. Built from the same data, client and server find the same paths.
/// </summary>
public sealed class NavMesh
{
    readonly bool[] baseWalkable;
    readonly int[] carved;
    readonly float[] g;
    readonly int[] parent;
    readonly int[] seen;
    readonly int[] closed;
    readonly Heap open = new();
    int generation;

    public NavMesh(int width, int height, float cellSize, Vector2 origin, bool walkable = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"navigation grid size must be positive, got {width} x {height}");
        if (!(cellSize > 0) || !float.IsFinite(cellSize)) throw new ArgumentException("navigation cell size must be positive");
        this.width = width;
        this.height = height;
        this.cellSize = cellSize;
        this.origin = origin;
        int n = width * height;
        baseWalkable = new bool[n];
        if (walkable) Array.Fill(baseWalkable, true);
        carved = new int[n];
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
    }

    /// <summary>A mesh of the tile map's walkable cells; subdivisions splits each tile into n x n cells.</summary>
    public static NavMesh FromTiles(TileGrid tiles, int subdivisions = 1)
    {
        if (subdivisions < 1) throw new ArgumentException("subdivisions must be at least 1");
        var mesh = new NavMesh(tiles.width * subdivisions, tiles.height * subdivisions, tiles.cellSize / subdivisions, tiles.origin);
        for (int y = 0; y < mesh.height; y++)
            for (int x = 0; x < mesh.width; x++)
                mesh.baseWalkable[y * mesh.width + x] = tiles.IsWalkable(x / subdivisions, y / subdivisions);
        return mesh;
    }

    /// <summary>
    /// The mesh of a scene: the walkable cells of its tile map, less the cells under the solid
    /// colliders without a body (walls, trees, houses) on the given layers.
    /// </summary>
    public static NavMesh FromScene(World world, int obstacleLayers = 1 << Layers.Default, int subdivisions = 1)
    {
        var map = world.FindObjectOfType<Tilemap>() ?? throw new InvalidOperationException("the scene has no tile map to build the navigation from");
        var mesh = FromTiles(map.grid, subdivisions);
        foreach (var c in world.FindObjectsOfType<Collider2D>())
        {
            if (c.isTrigger || c.attachedRigidbody != null || (obstacleLayers & (1 << c.gameObject.layer)) == 0) continue;
            if (c is CircleCollider2D circle) mesh.BlockCircle(circle.worldCenter, circle.worldRadius);
            else mesh.BlockBox(c.bounds);
        }
        return mesh;
    }

    public int width { get; }
    public int height { get; }
    public float cellSize { get; }
    public Vector2 origin { get; }
    /// <summary>Changes whenever carving or blocking changed the walkable cells.</summary>
    public int version { get; private set; }
    /// <summary>Cells expanded by the last path search (for budgets and benchmarks).</summary>
    public int lastExpansions { get; private set; }

    // ---- cells --------------------------------------------------------------------------------

    public bool InBounds(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height;

    public (int x, int y) CellOf(Vector2 p)
    {
        var l = (p - origin) / cellSize;
        return ((int)MathF.Floor(l.X), (int)MathF.Floor(l.Y));
    }

    public Vector2 CellCenter(int x, int y) => origin + new Vector2(x + 0.5f, y + 0.5f) * cellSize;

    public bool IsWalkableCell(int x, int y) => InBounds(x, y) && Walkable(y * width + x);

    bool Walkable(int i) => baseWalkable[i] && carved[i] == 0;

    /// <summary>Whether the point lies on the walkable area.</summary>
    public bool IsOnMesh(Vector2 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        var (x, y) = CellOf(p);
        return IsWalkableCell(x, y);
    }

    public void SetWalkable(int x, int y, bool walkable)
    {
        if (!InBounds(x, y)) return;
        baseWalkable[y * width + x] = walkable;
        version++;
    }

    /// <summary>Removes the cells an obstacle box covers from the walkable area for good.</summary>
    public void BlockBox(Bounds2D box)
    {
        foreach (var i in CellsInBox(box.center, box.size, 0)) baseWalkable[i] = false;
        version++;
    }

    public void BlockCircle(Vector2 center, float radius)
    {
        float reach = radius + cellSize * 0.5f - cellSize * 1e-3f;
        var (x0, y0) = CellOf(center - new Vector2(reach));
        var (x1, y1) = CellOf(center + new Vector2(reach));
        for (int y = Math.Max(0, y0); y <= Math.Min(height - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(width - 1, x1); x++)
            {
                var c = CellCenter(x, y);
                var d = Vector2.Abs(c - center) - new Vector2(cellSize * 0.5f - cellSize * 1e-3f);
                var outside = Vector2.Max(d, Vector2.Zero);
                if (outside.LengthSquared() < radius * radius) baseWalkable[y * width + x] = false;
            }
        version++;
    }

    /// <summary>Cells that a (rotated) box overlaps by more than touching; rotation in degrees.</summary>
    internal List<int> CellsInBox(Vector2 center, Vector2 size, float rotationDegrees)
    {
        var list = new List<int>();
        var half = Vector2.Abs(size) * 0.5f;
        var (s, c) = MathF.SinCos(rotationDegrees * MathF.PI / 180f);
        var reachX = MathF.Abs(c) * half.X + MathF.Abs(s) * half.Y;
        var reachY = MathF.Abs(s) * half.X + MathF.Abs(c) * half.Y;
        var (x0, y0) = CellOf(center - new Vector2(reachX, reachY));
        var (x1, y1) = CellOf(center + new Vector2(reachX, reachY));
        float grow = cellSize * 0.5f - cellSize * 1e-3f;
        for (int y = Math.Max(0, y0); y <= Math.Min(height - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(width - 1, x1); x++)
            {
                var d = CellCenter(x, y) - center;
                // into the box's own axes
                var local = new Vector2(d.X * c + d.Y * s, -d.X * s + d.Y * c);
                if (MathF.Abs(local.X) < half.X + grow && MathF.Abs(local.Y) < half.Y + grow) list.Add(y * width + x);
            }
        return list;
    }

    internal void Carve(List<int> cells, int delta)
    {
        if (cells.Count == 0) return;
        foreach (var i in cells) carved[i] = Math.Max(0, carved[i] + delta);
        version++;
    }

    // ---- sampling and ray casts ---------------------------------------------------------------

    /// <summary>The walkable point nearest to p within maxDistance (p itself when on the mesh).</summary>
    public bool SamplePosition(Vector2 p, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !(maxDistance >= 0)) return false;
        if (IsOnMesh(p))
        {
            hit = new NavMeshHit { position = p, distance = 0, mask = NavMeshAreas.Walkable, hit = true };
            return true;
        }
        var (cx, cy) = CellOf(p);
        int r = (int)MathF.Min(MathF.Ceiling(maxDistance / cellSize) + 1, Math.Max(width, height));
        float best = float.MaxValue;
        Vector2 bestPoint = default;
        float inset = cellSize * 1e-3f;
        for (int y = Math.Max(0, cy - r); y <= Math.Min(height - 1, cy + r); y++)
            for (int x = Math.Max(0, cx - r); x <= Math.Min(width - 1, cx + r); x++)
            {
                if (!Walkable(y * width + x)) continue;
                var min = origin + new Vector2(x, y) * cellSize + new Vector2(inset);
                var max = min + new Vector2(cellSize - 2 * inset);
                var q = Vector2.Clamp(p, min, max);
                float d = Vector2.DistanceSquared(p, q);
                if (d < best) { best = d; bestPoint = q; }
            }
        if (best == float.MaxValue || MathF.Sqrt(best) > maxDistance) return false;
        hit = new NavMeshHit { position = bestPoint, distance = MathF.Sqrt(best), mask = NavMeshAreas.Walkable, hit = true };
        return true;
    }

    /// <summary>
    /// Walks the straight line from source to target over the mesh. True when it is stopped by an
    /// edge of the walkable area (hit: where, the edge's normal, the distance); false when the
    /// target is reached (hit left zero).
    /// </summary>
    public bool Raycast(Vector2 source, Vector2 target, out NavMeshHit hit)
    {
        hit = default;
        if (!IsOnMesh(source))
        {
            hit = new NavMeshHit { position = source, hit = true, mask = 0 };
            return true;
        }
        Vector2 normal = default;
        float t = Traverse(source, target, ref normal);
        if (t >= 1) return false;
        var at = source + (target - source) * t;
        hit = new NavMeshHit { position = at, normal = normal, distance = Vector2.Distance(source, at), mask = NavMeshAreas.Walkable, hit = true };
        return true;
    }

    /// <summary>Whether the straight segment stays on walkable cells all the way.</summary>
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        if (!IsOnMesh(a)) return false;
        Vector2 n = default;
        return Traverse(a, b, ref n) >= 1;
    }

    /// <summary>
    /// Grid traversal of the segment from a (on a walkable cell): the fraction of the way at which
    /// it enters a blocked cell, or 1. Where the segment passes exactly through a cell corner both
    /// side cells must be walkable.
    /// </summary>
    float Traverse(Vector2 a, Vector2 b, ref Vector2 normal)
    {
        var la = (a - origin) / cellSize;
        var lb = (b - origin) / cellSize;
        int x = (int)MathF.Floor(la.X), y = (int)MathF.Floor(la.Y);
        int xEnd = (int)MathF.Floor(lb.X), yEnd = (int)MathF.Floor(lb.Y);
        var d = lb - la;
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepY = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? MathF.Abs(1f / d.X) : float.PositiveInfinity;
        float tDeltaY = stepY != 0 ? MathF.Abs(1f / d.Y) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - la.X) * tDeltaX : stepX < 0 ? (la.X - x) * tDeltaX : float.PositiveInfinity;
        float tMaxY = stepY > 0 ? (y + 1 - la.Y) * tDeltaY : stepY < 0 ? (la.Y - y) * tDeltaY : float.PositiveInfinity;
        int guard = Math.Abs(xEnd - x) + Math.Abs(yEnd - y) + 2;
        while ((x != xEnd || y != yEnd) && guard-- > 0)
        {
            const float tie = 1e-5f;
            if (MathF.Abs(tMaxX - tMaxY) < tie)
            {
                float t = MathF.Min(tMaxX, tMaxY);
                if (t > 1) break;
                if (!IsWalkableCell(x + stepX, y)) { normal = new Vector2(-stepX, 0); return t; }
                if (!IsWalkableCell(x, y + stepY)) { normal = new Vector2(0, -stepY); return t; }
                x += stepX; y += stepY;
                tMaxX += tDeltaX; tMaxY += tDeltaY;
                if (!IsWalkableCell(x, y)) { normal = new Vector2(-stepX, -stepY) / MathF.Sqrt(2); return t; }
            }
            else if (tMaxX < tMaxY)
            {
                float t = tMaxX;
                if (t > 1) break;
                x += stepX; tMaxX += tDeltaX;
                if (!IsWalkableCell(x, y)) { normal = new Vector2(-stepX, 0); return t; }
            }
            else
            {
                float t = tMaxY;
                if (t > 1) break;
                y += stepY; tMaxY += tDeltaY;
                if (!IsWalkableCell(x, y)) { normal = new Vector2(0, -stepY); return t; }
            }
        }
        return 1;
    }

    // ---- regions: cells connected to each other ----------------------------------------------

    int[] region = [];
    int regionVersion = -1;

    void EnsureRegions()
    {
        if (regionVersion == version && region.Length == width * height) return;
        if (region.Length != width * height) region = new int[width * height];
        Array.Fill(region, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int i = 0; i < region.Length; i++)
        {
            if (region[i] >= 0 || !Walkable(i)) continue;
            region[i] = next;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                int x = c % width, y = c / width;
                // four neighbours: diagonal steps need both side cells, so they connect nothing new
                if (x > 0) Visit(c - 1);
                if (x < width - 1) Visit(c + 1);
                if (y > 0) Visit(c - width);
                if (y < height - 1) Visit(c + width);
            }
            next++;
        }
        regionVersion = version;

        void Visit(int n)
        {
            if (region[n] >= 0 || !Walkable(n)) return;
            region[n] = next;
            stack.Push(n);
        }
    }

    /// <summary>Whether a walk can lead from a to b.</summary>
    public bool AreConnected(Vector2 a, Vector2 b)
    {
        if (!IsOnMesh(a) || !IsOnMesh(b)) return false;
        EnsureRegions();
        var (ax, ay) = CellOf(a);
        var (bx, by) = CellOf(b);
        return region[ay * width + ax] == region[by * width + bx];
    }

    /// <summary>
    /// The cell of the region nearest to the target (distance to the cell's area); among equals
    /// the one nearest the start, then the first in row order.
    /// </summary>
    int NearestInRegion(Vector2 target, int regionId, Vector2 start)
    {
        var local = (target - origin) / cellSize;
        int cx = (int)Math.Clamp(MathF.Floor(local.X), -1, width), cy = (int)Math.Clamp(MathF.Floor(local.Y), -1, height);
        var sl = (start - origin) / cellSize - new Vector2(0.5f);
        int best = -1;
        float bestD = float.MaxValue, bestS = float.MaxValue;
        int maxR = Math.Max(width, height) + 2;
        for (int r = 0; r <= maxR; r++)
        {
            // every cell of ring r is at least r - 1 cells away
            if (best >= 0 && (r - 1) * (r - 1) > bestD) break;
            for (int y = cy - r; y <= cy + r; y++)
            {
                if ((uint)y >= (uint)height) continue;
                bool edgeRow = y == cy - r || y == cy + r;
                for (int x = cx - r; x <= cx + r; x += edgeRow ? 1 : 2 * r)
                {
                    if ((uint)x < (uint)width)
                    {
                        int i = y * width + x;
                        if (region[i] == regionId)
                        {
                            float dx = MathF.Max(0, MathF.Max(x - local.X, local.X - (x + 1)));
                            float dy = MathF.Max(0, MathF.Max(y - local.Y, local.Y - (y + 1)));
                            float d = dx * dx + dy * dy;
                            float sd = Octile(x, y, sl);
                            if (d < bestD || (d == bestD && sd < bestS)) { best = i; bestD = d; bestS = sd; }
                        }
                    }
                    if (r == 0) break;
                }
            }
        }
        return best;
    }

    // ---- paths --------------------------------------------------------------------------------

    /// <summary>
    /// A path from start to target: complete when the target is reachable, else partial to the
    /// reachable point nearest to the target. False (path left as it was) when the start is off the
    /// mesh or a point is not finite.
    /// </summary>
    public bool CalculatePath(Vector2 start, Vector2 target, NavMeshPath path, int maxExpansions = int.MaxValue)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !IsOnMesh(start)) { lastExpansions = 0; return false; }
        var (sx, sy) = CellOf(start);
        var (tx, ty) = CellOf(target);
        int startIndex = sy * width + sx;
        EnsureRegions();
        // A target that cannot be reached is swapped for the reachable cell nearest to it, so that
        // the search never floods the whole map looking for it.
        bool exact = IsWalkableCell(tx, ty) && region[ty * width + tx] == region[startIndex];
        int goal = exact ? ty * width + tx : NearestInRegion(target, region[startIndex], start);

        int endIndex = Search(startIndex, goal, exact ? target : CellCenter(goal % width, goal / width), maxExpansions, out bool reached);
        var cellsPath = pathCells;
        cellsPath.Clear();
        for (int i = endIndex; i != -1; i = parent[i]) cellsPath.Add(i);
        cellsPath.Reverse();

        Vector2 end;
        if (reached && exact) end = target;
        else
        {
            int ex = endIndex % width, ey = endIndex / width;
            float inset = cellSize * 1e-3f;
            var min = origin + new Vector2(ex, ey) * cellSize + new Vector2(inset);
            end = Vector2.Clamp(target, min, min + new Vector2(cellSize - 2 * inset));
            reached = false;
        }
        path.corners = Pull(start, cellsPath, end, path.corners);
        path.status = reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    // Scratch lists of the path search, kept between searches (the search state above is too).
    readonly List<int> pathCells = new();
    readonly List<Vector2> pullPoints = new(16), pullCorners = new(16);

    int Search(int start, int goal, Vector2 target, int maxExpansions, out bool reached)
    {
        generation++;
        if (generation == int.MaxValue)
        {
            Array.Clear(seen); Array.Clear(closed);
            generation = 1;
        }
        open.Clear();
        // aim at the goal cell itself: grid steps measure whole cells, and a fractional aim makes
        // many cells look equally good
        var tl = goal >= 0 ? new Vector2(goal % width, goal / width) : (target - origin) / cellSize - new Vector2(0.5f);
        g[start] = 0;
        parent[start] = -1;
        seen[start] = generation;
        float h0 = Octile(start % width, start / width, tl);
        open.Push(h0 * TieBreak, h0, start);
        int best = start;
        float bestDist = DistanceSq(start, tl);
        float bestG = 0;
        int expansions = 0;
        reached = false;
        while (open.Count > 0)
        {
            var (_, _, cur) = open.Pop();
            if (closed[cur] == generation) continue;
            closed[cur] = generation;
            expansions++;
            if (cur == goal) { reached = true; best = cur; break; }
            float dc = DistanceSq(cur, tl);
            if (dc < bestDist || (dc == bestDist && g[cur] < bestG)) { best = cur; bestDist = dc; bestG = g[cur]; }
            if (expansions >= maxExpansions) break;
            int cx = cur % width, cy = cur / width;
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + Dx[k], ny = cy + Dy[k];
                if (!InBounds(nx, ny)) continue;
                int ni = ny * width + nx;
                if (!Walkable(ni) || closed[ni] == generation) continue;
                if (k >= 4 && (!Walkable(cy * width + nx) || !Walkable(ny * width + cx))) continue; // no corner cutting
                float ng = g[cur] + (k >= 4 ? Sqrt2 : 1f);
                if (seen[ni] == generation && ng >= g[ni]) continue;
                seen[ni] = generation;
                g[ni] = ng;
                parent[ni] = cur;
                float h = Octile(nx, ny, tl);
                open.Push(ng + h * TieBreak, h, ni);
            }
        }
        lastExpansions = expansions;
        return best;
    }

    const float Sqrt2 = 1.41421356f;
    // Weighs the estimate a little more than the cost so far: of the many equally short grid paths
    // the search follows the one nearest the goal instead of widening over all of them.
    const float TieBreak = 1.001f;
    static readonly int[] Dx = [1, -1, 0, 0, 1, -1, 1, -1];
    static readonly int[] Dy = [0, 0, 1, -1, 1, 1, -1, -1];

    static float Octile(int x, int y, Vector2 t)
    {
        float dx = MathF.Abs(x - t.X), dy = MathF.Abs(y - t.Y);
        return dx + dy + (Sqrt2 - 2) * MathF.Min(dx, dy);
    }

    float DistanceSq(int i, Vector2 t)
    {
        float dx = i % width - t.X, dy = i / width - t.Y;
        return dx * dx + dy * dy;
    }

    /// <summary>
    /// Corners: the start, the cells where the line of sight breaks, the end; written into reuse
    /// when it has their number (a path searched again for the same object keeps its array).
    /// </summary>
    Vector2[] Pull(Vector2 start, List<int> cellsPath, Vector2 end, Vector2[] reuse)
    {
        // Candidate points: the centres of the first and last cell and of the cells where the grid
        // path turns. Neighbours in this list always see each other (a straight run of cells, or
        // a point and the centre of its own cell).
        var pts = pullPoints;
        pts.Clear();
        pts.Add(start);
        for (int i = 0; i < cellsPath.Count; i++)
        {
            int b = cellsPath[i];
            bool turn = i == 0 || i == cellsPath.Count - 1 || b - cellsPath[i - 1] != cellsPath[i + 1] - b;
            if (turn) pts.Add(CellCenter(b % width, b / width));
        }
        pts.Add(end);

        // From each corner jump to the farthest candidate in sight, found by doubling the stride
        // and then halving it, so that long paths need few line tests.
        var corners = pullCorners;
        corners.Clear();
        corners.Add(start);
        int at = 0, last = pts.Count - 1;
        while (at < last)
        {
            int good = at + 1, bad = -1, stride = 1;
            while (good < last)
            {
                int probe = Math.Min(good + stride, last);
                if (LineOfSight(pts[at], pts[probe])) { good = probe; stride *= 2; }
                else { bad = probe; break; }
            }
            if (bad >= 0)
                while (bad - good > 1)
                {
                    int mid = (good + bad) >> 1;
                    if (LineOfSight(pts[at], pts[mid])) good = mid; else bad = mid;
                }
            if (pts[good] != corners[^1]) corners.Add(pts[good]);
            at = good;
        }
        var result = reuse.Length == corners.Count ? reuse : new Vector2[corners.Count];
        corners.CopyTo(result);
        return result;
    }

    /// <summary>A binary min-heap on (f, h); ties broken by the order of insertion, so results are repeatable.</summary>
    sealed class Heap
    {
        (float f, float h, int seq, int node)[] items = new (float, float, int, int)[256];
        int seq;
        public int Count { get; private set; }

        public void Clear() { Count = 0; seq = 0; }

        static bool Less(in (float f, float h, int seq, int node) a, in (float f, float h, int seq, int node) b) =>
            a.f < b.f || (a.f == b.f && (a.h < b.h || (a.h == b.h && a.seq < b.seq)));

        public void Push(float f, float h, int node)
        {
            if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
            int i = Count++;
            var item = (f, h, seq++, node);
            while (i > 0)
            {
                int p = (i - 1) >> 1;
                if (!Less(item, items[p])) break;
                items[i] = items[p];
                i = p;
            }
            items[i] = item;
        }

        public (float f, float h, int node) Pop()
        {
            var top = items[0];
            var last = items[--Count];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= Count) break;
                int r = l + 1;
                int m = r < Count && Less(items[r], items[l]) ? r : l;
                if (!Less(items[m], last)) break;
                items[i] = items[m];
                i = m;
            }
            if (Count > 0) items[i] = last;
            return (top.f, top.h, top.node);
        }
    }
}
