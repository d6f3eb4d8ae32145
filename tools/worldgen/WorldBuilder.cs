/*
 * Builds a game world from one seed: painting methods lay ground and decoration onto a shared
 * Canvas, and placing methods fill a Layout with zones, teleporters, characters, quest places and
 * monster spawns. Build runs them in a fixed order, because later painters overwrite earlier ones
 * and several placements read what came before. After the last change to the canvas, a flood fill
 * from the town centre records walking distances, which monster placement and Check use to tell
 * whether a place can be reached. One random stream runs through the painting and the spawns, so
 * an added or removed draw shifts everything drawn after it. Check is a separate call for after
 * Build and throws a WorldException that lists the problems it found.
 */
namespace Tolvenmark.WorldGen;

using System.Numerics;

/// <summary>
/// Paints the world of Tolvenmark and places everything in it. The same seed always gives the same
/// world. Coordinates are world units; one cell is one unit.
/// </summary>
sealed class WorldBuilder
{
    /// <summary>
    /// Cells run from -100 to 339 in x and from -210 to 109 in y; loops treat the upper ends as
    /// exclusive. Index relies on the same numbers as the canvas, which is created from them.
    /// </summary>
    public const int MinX = -100, MinY = -210, Width = 440, Height = 320;

    // The boss area that the boss respawn rule counts players in, and the arena spots its area attack walks to.
    public static readonly Rect BossArea = Rect.Of(249.02f, -126.16f, 304.23f, -176.95f);
    /// <summary>
    /// Check demands that each point can be walked to and lies in a BossZone, so moving one may
    /// make the check fail.
    /// </summary>
    public static readonly Vector2[] ArenaPoints =
    {
        new(284.409f, -162.416f), new(271.11f, -156.97f), new(278.43f, -147.49f), new(282.83f, -153.41f),
    };

    /// <summary>
    /// The painters cast these edges to int and treat the upper ones as exclusive, so keep them
    /// whole numbers. The gates, streets and blocks in PaintTown use literal coordinates that fit
    /// this size.
    /// </summary>
    static readonly Rect TownRect = Rect.Of(-45, -35, 45, 35);
    static readonly Rect CampRect = Rect.Of(142, -8, 158, 8);
    static readonly Rect ArenaRect = Rect.Of(-92, -198, -38, -132);
    /// <summary>
    /// Covers exactly the two wall rows, -134 and -133, that PaintArena opens on the arena's high-y
    /// side. The road from the west gate ends here.
    /// </summary>
    static readonly Rect ArenaGate = Rect.Of(-67, -134, -61, -132);
    static readonly Rect NestRect = Rect.Of(236, -210, 340, -100);
    static readonly Rect BeachRect = Rect.Of(-100, 78, 146, 110);
    static readonly Rect CaveRect = Rect.Of(146, 18, 340, 110);
    // Kept free of lava and rock around the boss area, one cell wider on every side.
    static readonly Rect BossClear = Rect.Of(246, -180, 308, -122);

    /// <summary>
    /// CavePassages refers to chambers by position in this list, and the way in from outside leads
    /// to entry 0, so reordering entries rewires the cave.
    /// </summary>
    static readonly (Vector2 centre, float radius)[] CaveChambers =
    {
        (new(175, 38), 6), (new(200, 56), 7), (new(184, 82), 6), (new(226, 92), 8), (new(244, 56), 7),
        (new(274, 76), 8), (new(300, 44), 6), (new(322, 93), 7), (new(218, 36), 5),
    };
    /// <summary>
    /// Index pairs into CaveChambers. Together they connect all nine chambers; dropping the only
    /// link of one, such as (4, 8) for chamber 8, cuts it off and Check reports it.
    /// </summary>
    static readonly (int a, int b)[] CavePassages = { (0, 1), (1, 2), (1, 4), (2, 3), (3, 5), (4, 5), (4, 8), (5, 6), (5, 7), (6, 7) };

    /// <summary>
    /// Check requires every centre to be reachable from town, and several monster groups stand on
    /// these same centres.
    /// </summary>
    static readonly (Vector2 centre, float radius)[] ForestClearings =
    {
        (new(112, -62), 7), (new(122, -118), 8), (new(176, -150), 8), (new(200, -188), 7), (new(197, -100), 6), (new(222, -160), 7),
        (new(150, -185), 6),
    };

    /// <summary>
    /// Each entry is a chain of points joined by straight segments. Roads meet where they share a
    /// point, such as (150, 0.5) in the camp.
    /// </summary>
    static readonly Vector2[][] Roads =
    {
        new Vector2[] { new(0.5f, 34), new(0.5f, 60), new(-5, 78), new(-5, 86) },
        new Vector2[] { new(44, 0.5f), new(100, 0.5f), new(150, 0.5f) },
        new Vector2[] { new(150, 0.5f), new(165, 10), new(175, 24), new(175, 34) },
        new Vector2[] { new(150, 0.5f), new(158, -30), new(150, -60), new(165, -95), new(200, -105), new(228, -108), new(244, -118), new(258, -132) },
        new Vector2[] { new(0.5f, -34), new(0.5f, -80), new(20, -120), new(50, -150), new(90, -160), new(130, -150), new(165, -95) },
        new Vector2[] { new(-44, 0.5f), new(-65, -20), new(-65, -100), new(-64, -134) },
        new Vector2[] { new(-44, 0.5f), new(-75, 12), new(-82, 50), new(-80, 86) },
        new Vector2[] { new(-90, 87), new(20, 87), new(140, 87) },
        new Vector2[] { new(122, -118), new(150, -60) },
        new Vector2[] { new(176, -150), new(200, -188) },
        new Vector2[] { new(176, -150), new(222, -160), new(244, -150) },
        new Vector2[] { new(62, 1), new(62, 24) },
    };

    // The old mill by the river, north of the east road.
    public static readonly Rect MillRect = Rect.Of(58, 26, 66, 32);

    /// <summary>
    /// Every draw advances this one stream, so the order of painting steps and the number of draws
    /// in each are part of what a seed produces.
    /// </summary>
    readonly SplitMix random;
    /// <summary>
    /// Each field gets its own seed, so the patterns differ from one another, and reading noise
    /// never advances the random stream.
    /// </summary>
    readonly ValueNoise meadowNoise, coastNoise, treeNoise, edgeNoise, lavaNoise;
    public readonly Canvas canvas = new(MinX, MinY, Width, Height);
    public readonly Layout layout = new();
    public readonly Vector2 townCentre = new(0.5f, 8.5f);
    /// <summary>
    /// Steps from town per cell, row by row as Index computes, with -1 for unreachable. It stays
    /// empty until Build fills it, so Reachable and PathDistance are usable only after that.
    /// </summary>
    int[] distance = Array.Empty<int>();

    public WorldBuilder(ulong seed)
    {
        random = new SplitMix(seed);
        meadowNoise = new ValueNoise(seed + 1);
        coastNoise = new ValueNoise(seed + 2);
        treeNoise = new ValueNoise(seed + 3);
        edgeNoise = new ValueNoise(seed + 4);
        lavaNoise = new ValueNoise(seed + 5);
    }

    /// <summary>
    /// Runs once per builder, since the placing methods append to the layout. Scattering follows
    /// the named places because it fills only empty cells, roads follow scattering because they
    /// clear trees, and zones precede monsters because spawn positions are tested against safe
    /// zones.
    /// </summary>
    public void Build(WorldContent content)
    {
        PaintTerrain();
        PaintSeaAndRiver();
        PaintMountainAndCave();
        PaintForest();
        PaintStream();
        PaintMill();
        PaintArena();
        PaintNest();
        PaintTown();
        PaintCamp();
        ScatterFieldDecoration();
        foreach (var road in Roads) PaintRoad(road, 1.6f);
        PlaceZones();
        PlaceTeleporters();
        // A little open ground where each group of monsters stands.
        foreach (var m in content.monsters)
            canvas.ForDisc(m.centre, 2.5f, (x, y) =>
            {
                var d = canvas.Decoration(x, y);
                if (d == Tiles.Tree || d == Tiles.Bush || d == Tiles.Rock || d == Tiles.PalmTree) canvas.SetDecoration(x, y, null);
            });
        // Comes after the last canvas change. Anything that alters walkability later would leave
        // these distances out of date for PlaceMonsters and Check.
        distance = FloodFill(canvas, townCentre);
        PlaceStartsAndNpcs(content);
        PlaceQuestLocations(content);
        foreach (var (name, position) in content.signs) layout.signs.Add(new Sign(name, position));
        PlaceMonsters(content);
    }

    // ---- terrain -------------------------------------------------------------------------------

    void PaintTerrain()
    {
        // Gives every cell a ground first; the later painters replace it where they need to, and
        // cells left as grass or meadow are the ones ScatterFieldDecoration may use.
        for (int y = MinY; y < MinY + Height; y++)
            for (int x = MinX; x < MinX + Width; x++)
                canvas.SetGround(x, y, meadowNoise.Fractal(x, y, 14) > 0.62 ? Tiles.Meadow : Tiles.Grass);
    }

    /// <summary>
    /// The y at which sand begins; the sea lies toward higher y. At x = 0 the sine is zero, so the
    /// result is 84 plus three times the noise.
    /// </summary>
    double Coast(int x) => 84 + 3 * Math.Sin(x / 19.0) + 3 * coastNoise.At(x / 9.0, 0.5);

    /// <summary>
    /// The river's x for a given y. The two sines add at most 9 + 4, so it stays between 57 and 83
    /// and crosses every row of the map.
    /// </summary>
    static double RiverCentre(double y) => 70 + 9 * Math.Sin((y + 210) / 27) + 4 * Math.Sin(y / 11);

    void PaintSeaAndRiver()
    {
        for (int x = MinX; x < MinX + Width; x++)
        {
            double coast = Coast(x);
            // Sand is 7 to 11 units deep before shallow water starts. With a coast of 84 at x = 0,
            // rows 84 to 92 are sand and water begins at 93.
            double water = coast + 9 + 2 * Math.Sin(x / 11.0);
            for (int y = (int)Math.Floor(coast); y < MinY + Height; y++)
            {
                // Tested first so that deep water wins over shallow water, whose condition also
                // holds that far out.
                if (y >= 104 + 2 * coastNoise.At(x / 7.0, 3.5)) canvas.SetGround(x, y, Tiles.DeepWater);
                else if (y >= water) canvas.SetGround(x, y, Tiles.Water);
                else canvas.SetGround(x, y, Tiles.Sand);
            }
        }
        // Runs after the sea so that the river cuts through the beach sand to reach it.
        for (int y = MinY; y < MinY + Height; y++)
        {
            double c = RiverCentre(y + 0.5);
            // Four cells to either side is wider than the 2.6 tested below, so no river cell is
            // missed.
            for (int x = (int)Math.Floor(c - 4); x <= (int)Math.Ceiling(c + 4); x++)
            {
                double d = Math.Abs(x + 0.5 - c);
                // A band 5.2 wide holds five or six cell centres: a centre line at 70 gives cells
                // 67 to 72, one at 70.5 gives cells 68 to 72.
                if (d <= 2.6) canvas.SetGround(x, y, Tiles.Water);
                else if (d <= 3.6 && canvas.Ground(x, y) == Tiles.Sand) canvas.SetGround(x, y, Tiles.Sand);
            }
        }
        // Palms along the beach, clear of the water's edge.
        for (int y = 78; y < MinY + Height; y++)
            for (int x = MinX; x < 146; x++)
                if (canvas.Ground(x, y) == Tiles.Sand && canvas.Ground(x, y + 2) == Tiles.Sand && canvas.Ground(x, y - 1) == Tiles.Sand && random.Chance(0.035))
                    canvas.SetDecoration(x, y, Tiles.PalmTree);
    }

    /// <summary>
    /// Depends only on the cell and the noise, so carving, the stream and the scattering get the
    /// same answer long after the rock was painted. The border waves around y 22 and x 146.
    /// </summary>
    bool InMountain(int x, int y) => y >= 22 + 4 * Math.Sin(x / 13.0) + 2 * edgeNoise.At(x / 6.0, 1.5) && x >= 146 + 3 * Math.Sin(y / 9.0);

    void PaintMountainAndCave()
    {
        // The sines alone put the border no lower than y 18 and x 143, so starting at 10 and 140
        // leaves a margin. Everything inside begins as solid wall, and open space exists only
        // where it is carved afterwards.
        for (int y = 10; y < MinY + Height; y++)
            for (int x = 140; x < MinX + Width; x++)
                if (InMountain(x, y))
                {
                    canvas.SetGround(x, y, Tiles.CaveFloor);
                    canvas.SetDecoration(x, y, Tiles.CaveWall);
                }

        foreach (var (centre, radius) in CaveChambers)
            canvas.ForDisc(centre, radius + 3, (x, y) =>
            {
                // Roughens the chamber's outline: noise of 1 adds 1.5 to the radius and noise of 0
                // takes 1.5 away. The disc is visited at radius + 3 so that the bulges are not cut
                // off.
                double wobble = 3.0 * (edgeNoise.At(x / 3.0, y / 3.0) - 0.5);
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) <= radius + wobble) CarveCave(x, y);
            });
        // Stalagmites in the chambers, never in the middle where the passages meet; the passages, carved after them, clear their way.
        foreach (var (centre, radius) in CaveChambers)
            canvas.ForDisc(centre, radius, (x, y) =>
            {
                // Decoration must be null so that rocks land only on carved floor, not in the
                // solid wall. That test precedes Chance, so uncarved cells use up no random draw.
                if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) > 2.5f && canvas.Decoration(x, y) == null && random.Chance(0.03))
                    canvas.SetDecoration(x, y, Tiles.Rock);
            });
        foreach (var (a, b) in CavePassages) CarvePassage(CaveChambers[a].centre, CaveChambers[b].centre, 1.1f);
        // The way in from the hills south of the mountain.
        CarvePassage(new Vector2(175, 16), CaveChambers[0].centre, 1.6f);
    }

    /// <summary>
    /// Opens one cell, but leaves it as it is when its centre is outside CaveRect. The mountain can
    /// begin as far west as x 143 while CaveRect begins at 146, so the rock between stays closed.
    /// </summary>
    void CarveCave(int x, int y)
    {
        if (!CaveRect.Contains(new Vector2(x + 0.5f, y + 0.5f))) return;
        canvas.SetGround(x, y, Tiles.CaveFloor);
        canvas.SetDecoration(x, y, null);
    }

    /// <summary>A winding tunnel between two points; radius 1.1 leaves a passage two or three cells wide.</summary>
    void CarvePassage(Vector2 from, Vector2 to, float radius)
    {
        // The two points must differ, since the length is a divisor for both the side vector and
        // t.
        var along = to - from;
        float length = along.Length();
        // A unit vector at right angles to the tunnel, so sway is measured in world units.
        var side = new Vector2(-along.Y, along.X) / length;
        // One draw per passage gives each its own bends.
        double phase = random.Range(0, Math.PI * 2);
        // Steps of half a unit are shorter than the radii in use, so neighbouring discs overlap
        // and leave no gaps.
        for (float s = 0; s <= length; s += 0.5f)
        {
            float t = s / length;
            // The first sine is zero at t = 0 and t = 1, so the tunnel meets both of its points
            // however it winds between them. It strays at most 3 units sideways.
            float sway = (float)(3 * Math.Sin(t * Math.PI) * Math.Sin(phase + t * 7));
            var p = from + along * t + side * sway;
            canvas.ForDisc(p, radius, (x, y) =>
            {
                // Outside the mountain only blocking decoration is removed and the ground is kept.
                // The way in needs this, as it starts at y 16, before the rock begins.
                if (InMountain(x, y)) CarveCave(x, y);
                else if (canvas.Decoration(x, y) is { walkable: false } d && d != Tiles.Wall && d != Tiles.House) canvas.SetDecoration(x, y, null);
            });
        }
    }

    /// <summary>
    /// Noise read along a single line gives each border its wave. Noise of 0.5 puts the high-y
    /// border at -46 and the west border at 94; noise of 0.6 moves them to -42 and 98. PaintForest
    /// narrows this further to y below -30 and x from 85.
    /// </summary>
    bool InForest(int x, int y)
    {
        if (y >= -46 + 40 * (edgeNoise.Fractal(x, 7.5, 12) - 0.5)) return false;
        if (x < 94 + 40 * (edgeNoise.Fractal(4.5, y, 12) - 0.5)) return false;
        if (x >= 232 - 6 * edgeNoise.At(9.5, y / 8.0)) return false;
        return true;
    }

    void PaintForest()
    {
        for (int y = MinY; y < -30; y++)
            for (int x = 85; x < 236; x++)
            {
                if (!InForest(x, y)) continue;
                canvas.SetGround(x, y, Tiles.ForestFloor);
                // The share of trees: 0.20 where the noise is 0, rising to 0.38 where it is 1,
                // which makes thicker and thinner patches.
                double p = 0.20 + 0.18 * treeNoise.Fractal(x, y, 9);
                // A single roll picks among stacked ranges. With p = 0.30, a roll below 0.30 is a
                // tree, below 0.34 a bush, below 0.35 a rock, and the rest stays bare.
                double roll = random.NextDouble();
                if (roll < p) canvas.SetDecoration(x, y, Tiles.Tree);
                else if (roll < p + 0.04) canvas.SetDecoration(x, y, Tiles.Bush);
                else if (roll < p + 0.05) canvas.SetDecoration(x, y, Tiles.Rock);
            }
        // Follows the trees so that it can clear them. The ground changes to meadow whether or not
        // the cell was forest.
        foreach (var (centre, radius) in ForestClearings)
            canvas.ForDisc(centre, radius, (x, y) =>
            {
                canvas.SetGround(x, y, Tiles.Meadow);
                canvas.SetDecoration(x, y, random.Chance(0.05) ? Tiles.Flowers : null);
            });
    }

    /// <summary>
    /// The stream's x for a given y, never more than 6 away from 210.
    /// </summary>
    static double StreamCentre(double y) => 210 + 4 * Math.Sin(y / 13) + 2 * Math.Sin(y / 5.3);

    /// <summary>A stream from the foot of the mountain south through the forest; the roads to the nest bridge it.</summary>
    void PaintStream()
    {
        for (int y = MinY; y < 40; y++)
        {
            double c = StreamCentre(y + 0.5);
            for (int x = (int)Math.Floor(c - 3); x <= (int)Math.Ceiling(c + 3); x++)
            {
                // Skipping mountain cells makes the stream begin at the foot of the rock instead
                // of cutting through it. The 3.2 wide band gives three or four cells of water.
                if (InMountain(x, y) || Math.Abs(x + 0.5 - c) > 1.6) continue;
                canvas.SetGround(x, y, Tiles.Water);
                canvas.SetDecoration(x, y, null);
            }
        }
    }

    /// <summary>
    /// The yard spans x 56 to 68 and y 23 to 33, deeper on the low-y side, where the road arrives
    /// and the centre of the mill's quest location lies. The house goes on last because the yard is
    /// cleared first.
    /// </summary>
    void PaintMill()
    {
        var r = MillRect;
        canvas.FillGround((int)r.minX - 2, (int)r.minY - 3, (int)r.maxX + 2, (int)r.maxY + 1, Tiles.Dirt);
        canvas.FillDecoration((int)r.minX - 2, (int)r.minY - 3, (int)r.maxX + 2, (int)r.maxY + 1, null);
        canvas.FillDecoration((int)r.minX, (int)r.minY, (int)r.maxX, (int)r.maxY, Tiles.House);
    }

    void PaintArena()
    {
        var r = ArenaRect;
        canvas.FillGround((int)r.minX, (int)r.minY, (int)r.maxX, (int)r.maxY, Tiles.ArenaFloor);
        canvas.FillDecoration((int)r.minX, (int)r.minY, (int)r.maxX, (int)r.maxY, null);
        // Comes after the clearing, which would erase the wall, and before the gate is cut into
        // it.
        canvas.Ring((int)r.minX, (int)r.minY, (int)r.maxX, (int)r.maxY, 2, Tiles.Wall);
        canvas.FillDecoration((int)ArenaGate.minX, (int)ArenaGate.minY, (int)ArenaGate.maxX, (int)ArenaGate.maxY, null);
        // Pillars to fight around.
        foreach (var (px, py) in new[] { (-78, -150), (-54, -150), (-78, -180), (-54, -180), (-68, -168) })
            canvas.FillDecoration(px, py, px + 2, py + 2, Tiles.Rock);
    }

    void PaintNest()
    {
        var r = NestRect;
        for (int y = (int)r.minY; y < (int)r.maxY; y++)
            for (int x = (int)r.minX; x < (int)r.maxX; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                canvas.SetGround(x, y, Tiles.Scorched);
                canvas.SetDecoration(x, y, null);
                // Cells to the nearest side of the nest, 0 in the outermost row or column.
                double edge = Math.Min(Math.Min(x - r.minX, r.maxX - 1 - x), Math.Min(y - r.minY, r.maxY - 1 - y));
                // The map's own border is the edge of the world; the nest's walls face the land.
                bool landSide = x - r.minX < 8 || r.maxY - 1 - y < 8;
                // The wall is three cells thick plus up to three more as the noise rises to 1. It
                // is closed all along the land side here; the roads painted later break through
                // it, because PaintRoad clears CaveWall.
                if (landSide && edge < 3 + 3 * edgeNoise.At(x / 4.0, y / 4.0)) { canvas.SetDecoration(x, y, Tiles.CaveWall); continue; }
                // Cells here keep bare scorched ground, as lava or rock could make part of the
                // boss area unreachable and fail Check.
                if (BossClear.Contains(p)) continue;
                if (lavaNoise.Fractal(x, y, 8) > 0.64) canvas.SetGround(x, y, Tiles.Lava);
                else if (random.Chance(0.012)) canvas.SetDecoration(x, y, Tiles.Rock);
            }
        // Bones of the unlucky, also in the arena itself.
        for (int y = (int)r.minY; y < (int)r.maxY; y++)
            for (int x = (int)r.minX; x < (int)r.maxX; x++)
                if (canvas.Ground(x, y) == Tiles.Scorched && canvas.Decoration(x, y) == null && random.Chance(0.015))
                    canvas.SetDecoration(x, y, Tiles.Bones);
    }

    void PaintTown()
    {
        var r = TownRect;
        int x0 = (int)r.minX, y0 = (int)r.minY, x1 = (int)r.maxX, y1 = (int)r.maxY;
        // Wipes river, trees or anything else painted earlier, so the town starts from an empty
        // field.
        canvas.FillGround(x0, y0, x1, y1, Tiles.Grass);
        canvas.FillDecoration(x0, y0, x1, y1, null);
        canvas.Ring(x0, y0, x1, y1, 2, Tiles.Wall);
        // Ring street inside the wall, the two main streets through the gates and one side street per quadrant half.
        for (int y = y0 + 2; y < y1 - 2; y++)
            for (int x = x0 + 2; x < x1 - 2; x++)
            {
                // Streets are painted as ground only: three cells wide along the wall and at the
                // sides, six cells for the main streets. The block edges further down repeat these
                // numbers.
                bool ring = x < x0 + 5 || x >= x1 - 5 || y < y0 + 5 || y >= y1 - 5;
                bool main = (x >= -3 && x < 3) || (y >= -3 && y < 3);
                bool side = (x >= -24 && x < -21) || (x >= 21 && x < 24) || (y >= 16 && y < 19) || (y >= -19 && y < -16);
                if (ring || main || side) canvas.SetGround(x, y, Tiles.Paving);
            }
        // Gates.
        canvas.FillDecoration(-3, y0, 3, y0 + 2, null);
        // Each gate opens both rows of the wall over the six cells of a main street. Closed gates
        // would keep the flood fill inside the town.
        canvas.FillDecoration(-3, y1 - 2, 3, y1, null);
        canvas.FillDecoration(x0, -3, x0 + 2, 3, null);
        canvas.FillDecoration(x1 - 2, -3, x1, 3, null);

        // Blocks between the streets: a house in each with a yard.
        int[] xs = { -40, -21, 3, 24 };
        // Together with the starts, these ends leave out exactly the street cells: the blocks from
        // -40 to -24 and from -21 to -3 leave the side street at -24 to -21 between them.
        int[] xe = { -24, -3, 21, 40 };
        int[] ys = { -30, -16, 3, 19 };
        int[] ye = { -19, -3, 16, 30 };
        for (int bx = 0; bx < 4; bx++)
            for (int by = 0; by < 4; by++)
            {
                int w = xe[bx] - xs[bx], h = ye[by] - ys[by];
                // The house is at least three cells narrower than its block, so the range for its
                // offset below is never reversed.
                int hw = Math.Min(w - 3, random.Range(6, 10));
                int hh = Math.Min(h - 3, random.Range(5, 8));
                // An offset from 1 to w - hw - 1 leaves a free column on both sides. In a block 16
                // wide, a house 9 wide can start 1 to 6 cells in and ends at 15 at the latest.
                int hx = xs[bx] + random.Range(1, w - hw - 1);
                int hy = ys[by] + random.Range(1, h - hh - 1);
                canvas.FillDecoration(hx, hy, hx + hw, hy + hh, Tiles.House);
                // Only empty cells are planted, so the house stays whole; ground is left alone.
                for (int y = ys[by]; y < ye[by]; y++)
                    for (int x = xs[bx]; x < xe[bx]; x++)
                        if (canvas.Decoration(x, y) == null && random.Chance(0.06))
                            canvas.SetDecoration(x, y, random.Chance(0.3) ? Tiles.Tree : Tiles.Flowers);
                // A second, smaller house where the block is wide enough.
                if (w - hw >= 9 && random.Chance(0.7))
                {
                    // Takes the wider gap beside the first house. With 7 free cells on the left
                    // and 3 on the right it goes left, one cell in from the block's edge; on a tie
                    // it goes right.
                    int sx = hx - xs[bx] > xe[bx] - (hx + hw) ? xs[bx] + 1 : hx + hw + 2;
                    int sw = 4, sh = Math.Min(4, h - 2);
                    int sy = ys[by] + 1;
                    canvas.FillDecoration(sx, sy, sx + sw, sy + sh, Tiles.House);
                }
            }

        // The plaza with its fountain; flower beds at its rim.
        canvas.ForDisc(new Vector2(0, 0), 13, (x, y) =>
        {
            // Painted after the blocks, so parts of houses within 13 units of the centre
            // disappear. The starting positions at 6.5 and the townspeople at 10 stand on this
            // cleared ground.
            canvas.SetGround(x, y, Tiles.Plaza);
            canvas.SetDecoration(x, y, null);
        });
        // Covers cells -2 to 1 in both directions, well short of the town centre at (0.5, 8.5),
        // which the flood fill needs to be walkable.
        canvas.FillDecoration(-2, -2, 2, 2, Tiles.Fountain);
        foreach (var a in new[] { 45, 135, 225, 315 })
        {
            var p = new Vector2(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180)) * 12;
            canvas.ForDisc(p, 1.2f, (x, y) => canvas.SetDecoration(x, y, Tiles.Flowers));
        }
    }

    void PaintCamp()
    {
        var r = CampRect;
        canvas.FillGround((int)r.minX + 2, (int)r.minY + 2, (int)r.maxX - 2, (int)r.maxY - 2, Tiles.Paving);
        canvas.FillDecoration((int)r.minX, (int)r.minY, (int)r.maxX, (int)r.maxY, null);
        // The houses stand in opposite corners, which leaves the middle free for the three roads
        // that meet there.
        canvas.FillDecoration(144, 3, 147, 6, Tiles.House);
        canvas.FillDecoration(153, -6, 156, -3, Tiles.House);
    }

    /// <summary>
    /// Tells ScatterFieldDecoration where to plant nothing. The town gets a margin of 6 and the
    /// arena one of 3, so the land just outside their walls and gates stays open.
    /// </summary>
    bool InSpecialRegion(int x, int y)
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        return Rect.Of(TownRect.minX - 6, TownRect.minY - 6, TownRect.maxX + 6, TownRect.maxY + 6).Contains(p)
            || Rect.Of(ArenaRect.minX - 3, ArenaRect.minY - 3, ArenaRect.maxX + 3, ArenaRect.maxY + 3).Contains(p)
            || CampRect.Contains(p) || MillRect.Contains(p) || NestRect.Contains(p) || InMountain(x, y) || InForest(x, y);
    }

    void ScatterFieldDecoration()
    {
        for (int y = MinY; y < MinY + Height; y++)
            for (int x = MinX; x < MinX + Width; x++)
            {
                var g = canvas.Ground(x, y);
                // Sand, water, paving and other special grounds are passed over here, which is why
                // the beach needs no entry in InSpecialRegion.
                if (g != Tiles.Grass && g != Tiles.Meadow) continue;
                if (canvas.Decoration(x, y) != null || InSpecialRegion(x, y)) continue;
                double grove = treeNoise.Fractal(x, y, 12);
                double roll = random.NextDouble();
                // In open land, rolls below 0.012 give a tree, below 0.018 a rock, below 0.026 a
                // bush and, on meadow only, below 0.062 flowers. In a grove the same bands sit on
                // top of 0.22.
                double trees = grove > 0.58 ? 0.22 : 0.012;
                if (roll < trees) canvas.SetDecoration(x, y, Tiles.Tree);
                else if (roll < trees + 0.006) canvas.SetDecoration(x, y, Tiles.Rock);
                else if (roll < trees + 0.014) canvas.SetDecoration(x, y, Tiles.Bush);
                else if (g == Tiles.Meadow && roll < trees + 0.05) canvas.SetDecoration(x, y, Tiles.Flowers);
            }
    }

    /// <summary>A dirt road: clears trees and rocks, crosses water on a bridge and lava on scorched ground, keeps paving and sand.</summary>
    void PaintRoad(Vector2[] points, float radius)
    {
        // Paints the segments between neighbouring points, which must differ because the length is
        // a divisor. A list with a single point paints nothing.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            float length = Vector2.Distance(a, b);
            for (float s = 0; s <= length; s += 0.4f)
            {
                var p = Vector2.Lerp(a, b, s / length);
                canvas.ForDisc(p, radius, (x, y) =>
                {
                    var d = canvas.Decoration(x, y);
                    // These cells keep both ground and decoration, so a road passes a building
                    // without breaking it. CaveWall is deliberately absent from the test's effect:
                    // it is cleared like a tree, and that opens the nest.
                    if (d == Tiles.Wall || d == Tiles.House || d == Tiles.Fountain) return;
                    var g = canvas.Ground(x, y);
                    // Overlapping discs visit a cell several times. Bridge and Scorched are
                    // therefore among the grounds left alone below; otherwise the next disc would
                    // turn a fresh bridge into dirt.
                    if (g == Tiles.Water || g == Tiles.DeepWater) canvas.SetGround(x, y, Tiles.Bridge);
                    else if (g == Tiles.Lava) canvas.SetGround(x, y, Tiles.Scorched);
                    else if (g == Tiles.CaveFloor || g == Tiles.Sand || g == Tiles.Paving || g == Tiles.Plaza || g == Tiles.Bridge
                             || g == Tiles.Scorched || g == Tiles.ArenaFloor) { }
                    else canvas.SetGround(x, y, Tiles.Dirt);
                    if (d != null && d != Tiles.TeleportPad) canvas.SetDecoration(x, y, null);
                });
            }
        }
    }

    // ---- placements ----------------------------------------------------------------------------

    void PlaceZones()
    {
        // InZone and Check compare the kind strings exactly, so "SafeZone" and "BossZone" must
        // keep their spelling in all places.
        var z = layout.zones;
        z.Add(new Zone("SafeZone", "Town", TownRect));
        z.Add(new Zone("SafeZone", "Crossroads Camp", CampRect));
        z.Add(new Zone("PVPZone", "Arena", ArenaRect));
        z.Add(new Zone("PVPOut", "Arena Gate", ArenaGate));
        z.Add(new Zone("BeachZone", "Beach", BeachRect));
        z.Add(new Zone("CaveZone", "Cave", CaveRect));
        z.Add(new Zone("BossZone", "Dragons Nest", NestRect));
    }

    void PlaceTeleporters()
    {
        // Each pad is three by three cells. A destination must be walkable and lie on no pad, or
        // Check complains; the town pad's sits a few cells beside the nest pad.
        AddTeleporter("Town Teleporter", Rect.Of(7, -10, 10, -7), new Vector2(221.5f, -106.5f));
        AddTeleporter("Nest Teleporter", Rect.Of(213, -105, 216, -102), new Vector2(0.5f, -9.5f));
        AddTeleporter("Cave Teleporter", Rect.Of(324, 90, 327, 93), new Vector2(171.5f, 19.5f));
    }

    void AddTeleporter(string name, Rect rect, Vector2 destination)
    {
        for (int y = (int)rect.minY; y < (int)rect.maxY; y++)
            for (int x = (int)rect.minX; x < (int)rect.maxX; x++)
            {
                var g = canvas.Ground(x, y);
                // Guarantees walkable ground under the pad, even where water or nothing was
                // painted.
                if (g == null || !g.walkable) canvas.SetGround(x, y, Tiles.Dirt);
                canvas.SetDecoration(x, y, Tiles.TeleportPad);
            }
        // A way onto the pad from every side.
        canvas.ForDisc(rect.centre, 3.5f, (x, y) =>
        {
            var d = canvas.Decoration(x, y);
            // Structures and cave rock are kept, so inside the cave a pad depends on the carved
            // chamber for its access.
            if (d is { walkable: false } && d != Tiles.Wall && d != Tiles.House && d != Tiles.Fountain && d != Tiles.CaveWall) canvas.SetDecoration(x, y, null);
        });
        layout.teleporters.Add(new Teleporter(name, rect, destination));
    }

    void PlaceStartsAndNpcs(WorldContent content)
    {
        var classes = content.playerClasses;
        for (int i = 0; i < classes.Length; i++)
        {
            // Spreads the classes evenly around the fountain; four classes stand a quarter turn
            // apart.
            float a = MathF.PI / 2 + i * MathF.Tau / classes.Length;
            layout.startPositions.Add(new StartPosition(classes[i], Snap(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 6.5f)));
        }
        for (int i = 0; i < content.townNpcs.Length; i++)
        {
            var (name, roles, teleportTo) = content.townNpcs[i];
            // The same even spread on a wider ring, turned by a fixed angle.
            float a = MathF.PI / 4 + i * MathF.Tau / content.townNpcs.Length + 0.3f;
            layout.npcs.Add(new NpcPlace(name, roles, Snap(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 10f), teleportTo));
        }
        for (int i = 0; i < content.campNpcs.Length; i++)
        {
            var (name, roles, teleportTo) = content.campNpcs[i];
            // Unlike the ring positions, these are not snapped to cell centres, so campNpcsAt
            // should already be one. From 8.5, a second character would stand at 11.5.
            layout.npcs.Add(new NpcPlace(name, roles, content.campNpcsAt + new Vector2(3 * i, 0), teleportTo));
        }
    }

    /// <summary>The centre of the cell that holds the point.</summary>
    static Vector2 Snap(Vector2 p) => new(MathF.Floor(p.X) + 0.5f, MathF.Floor(p.Y) + 0.5f);

    /// <summary>
    /// The half size reaches out in both directions: 3 around (62.5, 23.5) gives a square from 59.5
    /// to 65.5 and from 20.5 to 26.5.
    /// </summary>
    void PlaceQuestLocations(WorldContent content)
    {
        foreach (var (name, centre, half) in content.questLocations)
            layout.questLocations.Add(new QuestLocation(name, Rect.Of(centre.X - half, centre.Y - half, centre.X + half, centre.Y + half)));
    }

    /// <summary>
    /// Needs the flood fill and the zones in place. It stops at the first spawn it cannot satisfy,
    /// whereas Check gathers its problems.
    /// </summary>
    void PlaceMonsters(WorldContent content)
    {
        foreach (var s in content.monsters)
        {
            var centre = Snap(s.centre);
            if (!Reachable(centre)) throw new WorldException($"spawn '{s.id}' of {s.template} at {centre} is not reachable from town");
            var positions = new List<Vector2>();
            // A lone monster stands exactly on the centre and the loop below is skipped, so its
            // spread radius may be 0.
            if (s.count == 1) positions.Add(centre);
            for (int tries = 0; positions.Count < s.count; tries++)
            {
                // Counts successful tries as well as failed ones, and keeps an overfull or blocked
                // area from looping forever.
                if (tries > 1000) throw new WorldException($"spawn '{s.id}': not enough free cells within {s.spreadRadius} of {centre}");
                // The square root spreads monsters evenly over the disc; without it they would
                // crowd the middle. With radius 6, a roll of 0.25 gives distance 3, so a quarter
                // of them fall within half the radius, matching its share of the area.
                double a = random.Range(0, Math.PI * 2), d = s.spreadRadius * Math.Sqrt(random.NextDouble());
                var p = Snap(centre + new Vector2((float)(Math.Cos(a) * d), (float)(Math.Sin(a) * d)));
                // Comparing positions for exact equality works because all of them are cell
                // centres.
                if (!Reachable(p) || InZone(p, "SafeZone") || positions.Contains(p)) continue;
                positions.Add(p);
            }
            // The template must match a key of monsterLevels exactly, including its case.
            if (!content.monsterLevels.TryGetValue(s.template, out int level)) throw new WorldException($"spawn '{s.id}': no level known for {s.template}");
            layout.monsterSpawns.Add(new MonsterSpawn(s.id, s.template, level, centre, s.spreadRadius, s.count, s.moveDistance, s.followDistance, positions));
            layout.aggroAreas.Add(new AggroArea(s.id, s.aggroRadius));
        }
    }

    /// <summary>How many steps farther a spawn may be than a stronger one.</summary>
    public const int LevelSlack = 80;

    bool InZone(Vector2 p, string kind) => layout.zones.Any(z => z.kind == kind && z.rect.Contains(p));

    /// <summary>
    /// Floor is needed because coordinates go negative: -0.5 belongs to cell -1, while a plain cast
    /// would give 0. The point (0.5, 8.5) becomes 218 * 440 + 100 = 96020. FloodFill must use the
    /// same layout.
    /// </summary>
    int Index(Vector2 p) => ((int)MathF.Floor(p.Y) - MinY) * Width + ((int)MathF.Floor(p.X) - MinX);

    /// <summary>
    /// The bounds test comes first, so points off the map give false instead of a wrong or invalid
    /// index.
    /// </summary>
    public bool Reachable(Vector2 p) => canvas.Contains((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y)) && distance[Index(p)] >= 0;

    /// <summary>
    /// Has no bounds test and returns -1 for unreachable cells. Check passes spawn centres, which
    /// PlaceMonsters has already found reachable.
    /// </summary>
    public int PathDistance(Vector2 p) => distance[Index(p)];

    /// <summary>Steps from the start over walkable cells with four neighbours each; -1 where unreachable.</summary>
    public static int[] FloodFill(Canvas canvas, Vector2 start)
    {
        // A breadth-first search: the queue hands out cells in order of distance, so the first
        // visit to a cell is by a shortest way and its value is never revised.
        var dist = new int[canvas.width * canvas.height];
        Array.Fill(dist, -1);
        int sx = (int)MathF.Floor(start.X), sy = (int)MathF.Floor(start.Y);
        if (!canvas.IsWalkable(sx, sy)) throw new WorldException($"the town's starting cell {start} is not walkable");
        var queue = new Queue<(int x, int y)>();
        dist[(sy - canvas.minY) * canvas.width + (sx - canvas.minX)] = 0;
        queue.Enqueue((sx, sy));
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            int here = dist[(y - canvas.minY) * canvas.width + (x - canvas.minX)];
            foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
            {
                // Also the only guard against leaving the map before the index is computed, so
                // IsWalkable has to be false outside the canvas.
                if (!canvas.IsWalkable(nx, ny)) continue;
                int i = (ny - canvas.minY) * canvas.width + (nx - canvas.minX);
                // A value of 0 or more marks a cell as visited, so each is queued at most once.
                if (dist[i] >= 0) continue;
                dist[i] = here + 1;
                queue.Enqueue((nx, ny));
            }
        }
        return dist;
    }

    // ---- checks --------------------------------------------------------------------------------

    /// <summary>Every place a player must be able to walk to, with its name for the error message.</summary>
    public IEnumerable<(string what, Vector2 where)> PlacesOfInterest()
    {
        // Entries are produced lazily from the layout, so this is of use only after Build has
        // filled it.
        foreach (var s in layout.startPositions) yield return ($"start position of {s.className}", s.position);
        foreach (var n in layout.npcs)
        {
            yield return ($"NPC {n.template}", n.position);
            // Yields a destination only for characters that have one; the others carry null.
            if (n.teleportTo is Vector2 to) yield return ($"teleport destination of {n.template}", to);
        }
        foreach (var t in layout.teleporters)
        {
            yield return ($"teleporter {t.name}", t.rect.centre);
            yield return ($"destination of {t.name}", t.destination);
        }
        foreach (var q in layout.questLocations) yield return ($"quest location {q.name}", q.rect.centre);
        foreach (var s in layout.signs) yield return ($"sign {s.name}", s.position);
        foreach (var m in layout.monsterSpawns)
            foreach (var p in m.positions) yield return ($"{m.template} of spawn {m.id}", p);
        for (int i = 0; i < CaveChambers.Length; i++) yield return ($"cave chamber {i}", CaveChambers[i].centre);
        for (int i = 0; i < ForestClearings.Length; i++) yield return ($"forest clearing {i}", ForestClearings[i].centre);
        yield return ("beach", new Vector2(-40.5f, 86.5f));
        yield return ("arena", ArenaRect.centre);
        yield return ("arena gate", ArenaGate.centre);
        yield return ("crossroads camp", CampRect.centre);
        for (int i = 0; i < ArenaPoints.Length; i++) yield return ($"boss arena point {i}", ArenaPoints[i]);
        // Visits each cell the area touches, including those it covers only in part: x runs from
        // 249 to 304. A single blocked cell is reported.
        for (int y = (int)MathF.Floor(BossArea.minY); y <= (int)MathF.Floor(BossArea.maxY); y++)
            for (int x = (int)MathF.Floor(BossArea.minX); x <= (int)MathF.Floor(BossArea.maxX); x++)
                yield return ("boss area", new Vector2(x + 0.5f, y + 0.5f));
    }

    public void Check()
    {
        // Collects every problem before throwing, so one run shows all that needs changing in the
        // layout.
        var problems = new List<string>();
        foreach (var (what, where) in PlacesOfInterest())
            if (!Reachable(where)) problems.Add($"{what} at ({where.X}, {where.Y}) is not reachable from town");
        var bossZones = layout.zones.Where(z => z.kind == "BossZone").ToList();
        // Two opposite corners are enough: when both lie in the one boss zone, an upright
        // rectangle between them does too.
        foreach (var p in ArenaPoints.Append(new Vector2(BossArea.minX, BossArea.minY)).Append(new Vector2(BossArea.maxX, BossArea.maxY)))
            if (!bossZones.Any(z => z.rect.Contains(p))) problems.Add($"({p.X}, {p.Y}) is outside every boss zone");
        // Compares with all pads, its own included, so arriving never sets off another teleport.
        foreach (var t in layout.teleporters)
            if (layout.teleporters.Any(o => o.rect.Contains(t.destination))) problems.Add($"{t.name} sends players onto a teleporter");
        foreach (var m in layout.monsterSpawns)
            foreach (var p in m.positions)
                if (InZone(p, "SafeZone")) problems.Add($"{m.template} of spawn {m.id} stands in a safe zone");
        // Farther from town is never weaker, give or take the length of a detour.
        var ranked = layout.monsterSpawns.Where(m => m.template != "King Dragon").ToList();
        // Compares every ordered pair. With the slack of 80, a level 10 group at 100 steps clashes
        // with a level 6 group at 181 steps, but not at 180; equal levels never clash.
        foreach (var near in ranked)
            foreach (var far in ranked)
                if (PathDistance(far.centre) > PathDistance(near.centre) + LevelSlack && far.level < near.level)
                    problems.Add($"{far.id} (level {far.level}) is weaker than {near.id} (level {near.level}) though {PathDistance(far.centre) - PathDistance(near.centre)} steps farther from town");
        var king = layout.monsterSpawns.Where(m => m.template == "King Dragon").ToList();
        // The count tests come first, so king[0] and its first position are read only when there
        // is exactly one.
        if (king.Count != 1 || king[0].count != 1 || !BossArea.Contains(king[0].positions[0])) problems.Add("the King Dragon must spawn once inside the boss area");
        if (problems.Count > 0) throw new WorldException(string.Join("\n", problems));
    }
}

/// <summary>
/// Signals a world that cannot be built or that fails Check; the message names the spawn or place
/// at fault.
/// </summary>
sealed class WorldException(string message) : Exception(message);
