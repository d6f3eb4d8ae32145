/*
 * Defines the fixed palette of tiles that the world is painted with. Canvas stores references to
 * these records, ToGrid registers each one in All as a grid kind by name, walkability and symbol,
 * and Preview uses only the colour. Symbols differ by case in places, such as 'p' and 'P', so they
 * must be compared exactly.
 */
namespace Tolvenmark.WorldGen;

/// <summary>One tile kind of the world: its sprite name, whether it can be walked on, its legend symbol and its preview colour.</summary>
sealed record Tile(string name, bool walkable, char symbol, uint rgb);

/// <summary>The tile kinds the world uses. Ground kinds fill the "ground" layer, the rest sit on "decoration".</summary>
static class Tiles
{
    // Ground.
    public static readonly Tile Grass = new("grass", true, 'g', 0x5FA83A);
    public static readonly Tile Meadow = new("meadow", true, 'm', 0x86B84A);
    public static readonly Tile Dirt = new("dirt", true, 'd', 0xA8875A);
    public static readonly Tile Paving = new("paving", true, 'p', 0xB4B0A6);
    public static readonly Tile Plaza = new("plaza", true, 'P', 0xD8D0BC);
    public static readonly Tile Sand = new("sand", true, 's', 0xE8D89A);
    /// <summary>
    /// Blocks the cell whatever decoration lies on it, as both layers must be walkable.
    /// </summary>
    public static readonly Tile Water = new("water", false, 'w', 0x3A80D0);
    public static readonly Tile DeepWater = new("deep_water", false, 'W', 0x22549C);
    /// <summary>
    /// A ground tile, so painting it replaces the water in that cell; as a decoration over water it
    /// would leave the cell blocked.
    /// </summary>
    public static readonly Tile Bridge = new("bridge", true, 'b', 0x8A5A2C);
    public static readonly Tile CaveFloor = new("cave_floor", true, 'c', 0x6E645A);
    public static readonly Tile ForestFloor = new("forest_floor", true, 'f', 0x3F7A2A);
    public static readonly Tile ArenaFloor = new("arena_floor", true, 'a', 0xC2A070);
    public static readonly Tile Scorched = new("scorched", true, 'x', 0x6A4434);
    public static readonly Tile Lava = new("lava", false, 'l', 0xF05A10);

    // Decoration.
    public static readonly Tile Wall = new("wall", false, '#', 0x5A5A62);
    public static readonly Tile House = new("house", false, 'h', 0xA0442E);
    public static readonly Tile Tree = new("tree", false, 't', 0x1E5418);
    public static readonly Tile PalmTree = new("palm_tree", false, 'T', 0x4E8C2A);
    public static readonly Tile Bush = new("bush", false, 'u', 0x2E6C22);
    public static readonly Tile Rock = new("rock", false, 'r', 0x80807A);
    public static readonly Tile CaveWall = new("cave_wall", false, 'C', 0x3A3430);
    public static readonly Tile Fountain = new("fountain", false, 'F', 0x6AB4E8);
    /// <summary>
    /// This and the two below are walkable decorations, so the ground under them decides whether
    /// the cell is open.
    /// </summary>
    public static readonly Tile Flowers = new("flowers", true, 'o', 0xE070B0);
    public static readonly Tile Bones = new("bones", true, 'B', 0xD8D4C8);
    public static readonly Tile TeleportPad = new("teleporter", true, 'Z', 0x9A50E0);

    /// <summary>
    /// Must stay below the tiles, because static fields are set in textual order and an earlier
    /// array would hold nulls. List each new tile here once: a repeated one makes ToGrid throw. The
    /// order here is the order in which kinds are added to the grid.
    /// </summary>
    public static readonly Tile[] All =
    {
        Grass, Meadow, Dirt, Paving, Plaza, Sand, Water, DeepWater, Bridge, CaveFloor, ForestFloor, ArenaFloor, Scorched, Lava,
        Wall, House, Tree, PalmTree, Bush, Rock, CaveWall, Fountain, Flowers, Bones, TeleportPad,
    };
}
