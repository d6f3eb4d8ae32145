/*
 * Runs the generator from start to end: find the output folder, build the world, check it, then
 * write the tile map, layout and preview. The map is turned to JSON and read back before any of
 * the three files is written, so a world that fails either test leaves the earlier output in
 * place. Expected failures travel as WorldException up to Main, which prints the message and
 * returns 1.
 */
namespace Tolvenmark.WorldGen;

using Tolvenmark.Engine.Tilemaps;

/// <summary>
/// Writes the world's tile map, its layout and a preview picture under assets/Scenes/World.
/// Usage: worldgen [repository root]; without one, the folder holding Tolvenmark.sln above the current folder.
/// </summary>
static class Program
{
    const ulong Seed = 0x70_6C_76_6E_6D_61_72_6BUL;

    static int Main(string[] args)
    {
        try
        {
            // A given root is used as it is; only the search looks for the solution file.
            string root = args.Length > 0 ? args[0] : FindRoot(Directory.GetCurrentDirectory());
            var outDir = Path.Combine(root, "assets", "Scenes", "World");
            Directory.CreateDirectory(outDir);

            var builder = new WorldBuilder(Seed);
            builder.Build(new WorldContent());
            // A failed world is still drawn, to help find the trouble, and then rethrown so that
            // the outer catch sets the exit code. The picture goes to the temp folder under a
            // fixed name, so each failure replaces the last picture.
            try { builder.Check(); }
            catch (WorldException)
            {
                var failed = Path.Combine(Path.GetTempPath(), "worldgen-failed.png");
                File.WriteAllBytes(failed, Preview.Render(builder));
                Console.Error.WriteLine("worldgen: the failed world is drawn in " + failed);
                throw;
            }

            var grid = builder.canvas.ToGrid();
            string tilemapJson = TilemapJson.Write(grid) + "\n";
            CheckRoundTrip(builder.canvas, tilemapJson);

            File.WriteAllText(Path.Combine(outDir, "world.tilemap.json"), tilemapJson);
            // The name passed here must match the file written just above, since the layout refers
            // to its map by it.
            File.WriteAllText(Path.Combine(outDir, "world.layout.json"), builder.layout.ToJson("world.tilemap.json"));
            File.WriteAllBytes(Path.Combine(outDir, "preview.png"), Preview.Render(builder));

            Console.WriteLine($"world {grid.width} x {grid.height} from ({grid.origin.X}, {grid.origin.Y}): " +
                $"{builder.layout.monsterSpawns.Sum(m => m.count)} monsters in {builder.layout.monsterSpawns.Count} spawns, " +
                $"{builder.layout.npcs.Count} NPCs, {builder.layout.zones.Count} zones, written to {outDir}");
            return 0;
        }
        catch (WorldException e)
        {
            Console.Error.WriteLine("worldgen: " + e.Message);
            return 1;
        }
    }

    static string FindRoot(string from)
    {
        // Starts with the given folder itself and climbs until Parent is null at the top of the
        // drive.
        for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tolvenmark.sln"))) return dir.FullName;
        throw new WorldException("no Tolvenmark.sln above " + from + "; pass the repository root");
    }

    /// <summary>The written map must read back with the same walkable cells as the painted one.</summary>
    static void CheckRoundTrip(Canvas canvas, string json)
    {
        // Grid cells count from zero, so minX and minY are added to reach the canvas cell. Only
        // walkability is compared, not which tile is there.
        var grid = TilemapJson.Parse(json);
        for (int y = 0; y < grid.height; y++)
            for (int x = 0; x < grid.width; x++)
                if (grid.IsWalkable(x, y) != canvas.IsWalkable(x + canvas.minX, y + canvas.minY))
                    throw new WorldException($"cell ({x}, {y}) reads back with another walkability");
    }
}
