/*
 * Draws the finished or failed world into a pixel array and hands it to PngWriter. The tiles come
 * first, then outlines and dots over them, so whatever is drawn later covers what was there.
 * Everything goes through Set, which turns world cells into pixels and drops those off the canvas.
 */
namespace Tolvenmark.WorldGen;

using System.Numerics;

/// <summary>A picture of the world, one pixel per cell, north up: tiles in their colours, zones outlined, places marked.</summary>
static class Preview
{
    /// <summary>
    /// Must hold every zone kind used in the layout, spelt with the same case, or the lookup in
    /// Render throws.
    /// </summary>
    static readonly Dictionary<string, uint> ZoneColours = new(StringComparer.Ordinal)
    {
        ["SafeZone"] = 0xFFFFFF, ["PVPZone"] = 0xFF2020, ["PVPOut"] = 0xFF9000,
        ["BeachZone"] = 0xFFF040, ["CaveZone"] = 0x90A0FF, ["BossZone"] = 0xFF30FF,
    };

    public static byte[] Render(WorldBuilder world)
    {
        var c = world.canvas;
        var pixels = new uint[c.width * c.height];
        void Set(int x, int y, uint rgb)
        {
            // Image rows run from the top down while y grows northward, hence the flip: with maxY
            // 10, y = 9 lands in row 0.
            if (c.Contains(x, y)) pixels[(c.maxY - 1 - y) * c.width + (x - c.minX)] = rgb;
        }

        for (int y = c.minY; y < c.maxY; y++)
            for (int x = c.minX; x < c.maxX; x++)
            {
                // Decoration hides ground, and a cell with neither is black.
                uint rgb = c.Decoration(x, y)?.rgb ?? c.Ground(x, y)?.rgb ?? 0;
                // Walkable cells that no one can reach from town show darker.
                if (c.IsWalkable(x, y) && !world.Reachable(new Vector2(x + 0.5f, y + 0.5f))) rgb = (rgb >> 1) & 0x7F7F7F;
                Set(x, y, rgb);
            }

        void Outline(Rect r, uint rgb)
        {
            // Takes in each cell the rectangle touches: from 2.5 to 4.5 gives cells 2 to 4, and so
            // does 2 to 5, as an upper edge on a whole number adds no further cell.
            int x0 = (int)MathF.Floor(r.minX), x1 = (int)MathF.Ceiling(r.maxX) - 1;
            int y0 = (int)MathF.Floor(r.minY), y1 = (int)MathF.Ceiling(r.maxY) - 1;
            for (int x = x0; x <= x1; x++) { Set(x, y0, rgb); Set(x, y1, rgb); }
            for (int y = y0; y <= y1; y++) { Set(x0, y, rgb); Set(x1, y, rgb); }
        }
        void Dot(Vector2 p, uint rgb) => Set((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y), rgb);

        foreach (var z in world.layout.zones) Outline(z.rect, ZoneColours[z.kind]);
        foreach (var t in world.layout.teleporters) { Outline(t.rect, 0x00FFFF); Dot(t.destination, 0x00FFFF); }
        foreach (var q in world.layout.questLocations) Outline(q.rect, 0x40FF40);
        Outline(WorldBuilder.BossArea, 0xFF0000);
        foreach (var m in world.layout.monsterSpawns) foreach (var p in m.positions) Dot(p, 0xFF0000);
        foreach (var n in world.layout.npcs) Dot(n.position, 0xFFFF00);
        foreach (var s in world.layout.startPositions) Dot(s.position, 0x0000FF);
        foreach (var p in WorldBuilder.ArenaPoints) Dot(p, 0xFFFFFF);
        return PngWriter.Encode(c.width, c.height, pixels);
    }
}
