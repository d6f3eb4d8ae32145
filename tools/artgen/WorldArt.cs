/*
 * Paints the pixel art for the game's ground tiles and standing objects and writes it out as two
 * sprite sheets. Write is the entry point: it calls the private painters, each of which returns a
 * finished Canvas, touches some of them up, registers them by name on a Sheet and saves that sheet
 * into its own folder, Tiles first and Objects second. One seeded Random is passed through the
 * painters, so a run repeats its picture exactly, but each picture also depends on how many
 * numbers were drawn before it. Within a picture, later shapes paint over earlier ones, so the
 * order of drawing calls is part of the design.
 */
namespace Tolvenmark.ArtGen;

/// <summary>Ground tiles (16 × 16, sprite name = tile kind name) and standing objects of every region.</summary>
public static class WorldArt
{
    /// <summary>
    /// Fills the tile with grain of at most 0.4 × spread around the base colour, then scatters dots
    /// at the full spread. With spread 0.2 the grain stays within ±0.08 and the dots are 0.2
    /// lighter or darker. Dots may land on the same pixel, so dots is an upper limit on how many
    /// show.
    /// </summary>
    static Canvas Noise(Random r, Rgba baseColor, float spread, int dots, Rgba? speck = null)
    {
        var c = new Canvas(16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                c.Put(x, y, baseColor.Shade((float)(r.NextDouble() * 2 - 1) * spread * 0.4f));
        for (int i = 0; i < dots; i++)
        {
            int x = r.Next(16), y = r.Next(16);
            // When speck is given, the right side of ?? is not evaluated, so a dot takes two
            // random numbers instead of three. Adding or removing a speck colour therefore shifts
            // the random sequence for all the tiles painted after it.
            c.Put(x, y, speck ?? baseColor.Shade(r.NextDouble() < 0.5 ? -spread : spread));
        }
        return c;
    }

    static Canvas Grass(Random r, bool flowers)
    {
        var g = Rgba.Hex("4f9a3c");
        var c = Noise(r, g, 0.18f, 0);
        for (int i = 0; i < 14; i++)
        {
            // y starts at 1 because each blade also paints the pixel above it: a dark root at y
            // and a light tip at y - 1.
            int x = r.Next(16), y = r.Next(1, 16);
            c.Put(x, y, g.Shade(-0.25f)); c.Put(x, y - 1, g.Shade(0.15f));
        }
        if (flowers)
            for (int i = 0; i < 4; i++)
            {
                // Both coordinates stay within 1 to 14, so the shaded petals to the right and
                // below still fall inside the 16-pixel tile.
                int x = r.Next(1, 15), y = r.Next(1, 15);
                var col = i % 2 == 0 ? Rgba.Hex("f4e26a") : Rgba.Hex("f07ab0");
                c.Put(x, y, col); c.Put(x + 1, y, col.Shade(-0.2f)); c.Put(x, y + 1, col.Shade(-0.2f));
            }
        return c;
    }

    /// <summary>
    /// Lays bricks in rows of rowH pixels, with the mortar on the first line of each row and the
    /// first column of each brick. Both sizes are divisors and must not be zero. Mortar pixels draw
    /// no random number, so changing a brick size also changes the sequence that later tiles
    /// receive.
    /// </summary>
    static Canvas Bricks(Random r, Rgba stone, Rgba mortar, int rowH, int brickW)
    {
        var c = new Canvas(16, 16);
        for (int y = 0; y < 16; y++)
        {
            // Odd rows move by half a brick so that the vertical joints do not line up. With rowH
            // 4 and brickW 8, rows 0 and 2 have joints at x 0 and 8, rows 1 and 3 at x 4 and 12.
            int row = y / rowH, shift = row % 2 == 0 ? 0 : brickW / 2;
            for (int x = 0; x < 16; x++)
            {
                bool joint = y % rowH == 0 || (x + shift) % brickW == 0;
                // Two effects add up: grain of up to ±0.06 per pixel, and a step of 0, 0.04 or
                // 0.08 chosen from the brick's column and row, which makes neighbouring bricks
                // differ as a whole.
                c.Put(x, y, joint ? mortar : stone.Shade((float)(r.NextDouble() - 0.5) * 0.12f + ((x + shift) / brickW + row) % 3 * 0.04f));
            }
        }
        return c;
    }

    /// <summary>
    /// Colours each pixel from its position and the phase alone, so frames with the same colours
    /// differ only by the movement of the waves. One step of phase slides the first wave by two
    /// pixels in x and shifts the second by 1.5 radians.
    /// </summary>
    static Canvas Water(Random r, int phase, Rgba deep, Rgba light)
    {
        var c = new Canvas(16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // The sum of two sines lies between -2 and 2. Only crests above 1.3 get the light
                // colour, the band from 0.6 to 1.3 gets a blend, and everything lower stays deep.
                double w = Math.Sin((x + phase * 2) * 0.8 + y * 0.45) + Math.Sin(y * 1.1 - phase * 1.5);
                c.Put(x, y, w > 1.3 ? light : w > 0.6 ? Rgba.Mix(deep, light, 0.45f) : deep);
            }
        return c;
    }

    public static void Write(string sprites)
    {
        // The fixed seed makes the output repeatable. Inserting a painter that draws random
        // numbers, or moving one, changes the grain of the random pictures after it, down to the
        // tree on the object sheet.
        var r = new Random(1207);
        var t = new Sheet { pivot = [0.5f, 0.5f] };
        t.Add("grass", Grass(r, false)).Add("grass_2", Grass(r, false)).Add("grass_flowers", Grass(r, true));
        t.Add("dirt", Noise(r, Rgba.Hex("8a6a44"), 0.2f, 18));
        t.Add("paving", Bricks(r, Rgba.Hex("a9a29a"), Rgba.Hex("6f6a66"), 4, 8));
        // Numbered variants look like their kind with small differences, so that cells can mix them.
        var paving2 = Bricks(r, Rgba.Hex("a9a29a"), Rgba.Hex("6f6a66"), 4, 8);
        // The joints match those of paving because the sizes are the same, while the grain differs
        // because the random sequence has moved on. These few green pixels and the darker line
        // supply the rest of the difference.
        paving2.Put(3, 5, Rgba.Hex("6a8a4a")); paving2.Put(4, 5, Rgba.Hex("6a8a4a")); paving2.Put(11, 13, Rgba.Hex("7a9a5a")); paving2.Line(9, 6, 12, 7, Rgba.Hex("827b74"));
        t.Add("paving_2", paving2);
        t.Add("sand", Noise(r, Rgba.Hex("e8d39a"), 0.15f, 20)).Add("sand_2", Noise(r, Rgba.Hex("e8d39a"), 0.15f, 14, Rgba.Hex("f6ead0")));
        t.Add("water", Water(r, 0, Rgba.Hex("2e6fb8"), Rgba.Hex("7cc0ee"))).Add("water_1", Water(r, 1, Rgba.Hex("2e6fb8"), Rgba.Hex("7cc0ee")));
        t.Add("shallow_water", Water(r, 0, Rgba.Hex("4ea0c8"), Rgba.Hex("a8e0f0")));
        t.Add("cave_floor", Noise(r, Rgba.Hex("4a4450"), 0.2f, 20));
        var wall = Bricks(r, Rgba.Hex("3a3440"), Rgba.Hex("201c26"), 5, 7);
        // Painted after the bricks, so this lighter band replaces the mortar line at the top of
        // the tile.
        wall.Rect(0, 0, 16, 2, Rgba.Hex("5a5262"));
        t.Add("cave_wall", wall);
        t.Add("lava", Water(r, 0, Rgba.Hex("c8361c"), Rgba.Hex("ffb030"))).Add("lava_1", Water(r, 1, Rgba.Hex("c8361c"), Rgba.Hex("ffb030")));
        var nest = Noise(r, Rgba.Hex("3a2422"), 0.25f, 30, Rgba.Hex("ff7030"));
        nest.Line(2, 13, 12, 9, Rgba.Hex("a08060")); nest.Line(4, 3, 14, 6, Rgba.Hex("a08060"));
        t.Add("nest_floor", nest);
        var arena = Bricks(r, Rgba.Hex("9a6a58"), Rgba.Hex("5e3e34"), 8, 8);
        // Covers the centre of the tile, where the joint below the upper row meets that row's
        // vertical joint at x 8.
        arena.Rect(7, 7, 2, 2, Rgba.Hex("d8c080"));
        t.Add("arena_floor", arena);
        t.Add("wall_stone", Bricks(r, Rgba.Hex("8a8690"), Rgba.Hex("4e4a54"), 4, 6));
        var bridge = Noise(r, Rgba.Hex("9a6a3a"), 0.15f, 0);
        for (int x = 0; x < 16; x += 4) bridge.Rect(x, 0, 1, 16, Rgba.Hex("5e3a1c"));
        t.Add("bridge", bridge);
        // The remaining kinds of the world map, named exactly like its tile kinds.
        var meadow = Noise(r, Rgba.Hex("7fae45"), 0.16f, 0);
        // As in the grass, y starts at 1 to leave room for the lighter pixel above.
        for (int i = 0; i < 18; i++) { int x = r.Next(16), y = r.Next(1, 16); meadow.Put(x, y, Rgba.Hex("a8c45a")); meadow.Put(x, y - 1, Rgba.Hex("c4d878")); }
        t.Add("meadow", meadow);
        t.Add("plaza", Plaza(r));
        t.Add("deep_water", Water(r, 0, Rgba.Hex("1d4a8a"), Rgba.Hex("3f7cc4"))).Add("deep_water_1", Water(r, 1, Rgba.Hex("1d4a8a"), Rgba.Hex("3f7cc4")));
        var forest = Noise(r, Rgba.Hex("2f5a2a"), 0.22f, 0);
        for (int i = 0; i < 10; i++) { int x = r.Next(1, 15), y = r.Next(1, 15); forest.Put(x, y, Rgba.Hex("6b5a2e")); forest.Put(x + 1, y, Rgba.Hex("85703a")); }
        t.Add("forest_floor", forest);
        t.Add("scorched", Noise(r, Rgba.Hex("3b2a26"), 0.25f, 14, Rgba.Hex("e0602a")));
        var townWall = Bricks(r, Rgba.Hex("9c958c"), Rgba.Hex("5a544e"), 4, 8);
        townWall.Rect(0, 0, 16, 2, Rgba.Hex("c8c2b8")); townWall.Rect(0, 14, 16, 2, Rgba.Hex("4a453f"));
        t.Add("wall", townWall);
        t.Add("flowers", Flowers(r));
        // Read as left, bottom, right and top, the borders follow the drawing. The left 24 columns
        // hold the door, the right 16 the chimney, and the 16 between them the window that
        // repeats. The bottom 28 rows are the eaves and wall, the top 24 the ridge and chimney,
        // and the 12 between them are plain shingles. Moving any of these parts in TownHouse means
        // adjusting the borders too.
        t.Add("house", TownHouse(), border: [24, 28, 16, 24]);
        // On the 64-pixel canvas these borders leave a 16 × 16 middle; the teleporter's 16-pixel
        // borders leave the same on its 48-pixel canvas.
        t.Add("fountain", Fountain(), border: [24, 24, 24, 24]);
        t.Add("teleporter", TeleporterPad(), border: [16, 16, 16, 16]);
        // Clips refer to their frames by sprite name, so these strings have to match the names
        // added above.
        t.Clip("water", 2, true, "water", "water_1").Clip("lava", 2, true, "lava", "lava_1").Clip("deep_water", 2, true, "deep_water", "deep_water_1");
        t.Write(Path.Combine(sprites, "Tiles"), "tiles");

        var o = new Sheet { pivot = [0.5f, 0.05f] };
        // The first tree is the only object that draws random numbers, so its leaf highlights
        // depend on all the random tiles painted before it.
        o.Add("tree", Tree(r, false)).Add("pine_tree", Tree(r, true));
        var rock = new Canvas(16, 12); rock.Ellipse(8, 7, 6, 4.5f, Rgba.Hex("8d8a94")); rock.Ellipse(6.5f, 5.5f, 3, 2, Rgba.Hex("b4b0ba"));
        o.Add("rock", rock.Outlined(Characters.Line));
        var boulder = new Canvas(32, 24); boulder.Ellipse(16, 14, 14, 9, Rgba.Hex("77737e")); boulder.Ellipse(12, 10, 7, 5, Rgba.Hex("9c98a4")); boulder.Line(18, 8, 22, 18, Rgba.Hex("55515c"));
        o.Add("boulder", boulder.Outlined(Characters.Line));
        var bush = new Canvas(16, 12); bush.Ellipse(8, 7, 7, 4.5f, Rgba.Hex("3e7e30")); bush.Ellipse(6, 5, 3, 2, Rgba.Hex("5aa048")); bush.Set(10, 6, Rgba.Hex("e04050"));
        o.Add("bush", bush.Outlined(Characters.Line));
        // This house is the fixed 48 × 48 picture from House. The tile sheet uses the same name
        // for the nine-sliced TownHouse, so the two are told apart only by their sheet.
        o.Add("house", House()).Add("palm_tree", PalmTree());
        var fence = new Canvas(16, 12); fence.Rect(0, 3, 16, 2, Rgba.Hex("9a6a3a")); fence.Rect(0, 7, 16, 2, Rgba.Hex("8a5a2e")); fence.Rect(2, 1, 2, 11, Rgba.Hex("b07a44")); fence.Rect(12, 1, 2, 11, Rgba.Hex("b07a44"));
        o.Add("fence", fence.Outlined(Characters.Line));
        var crate = new Canvas(16, 16); crate.Rect(2, 3, 12, 12, Rgba.Hex("b07a44")); crate.Line(2, 3, 13, 14, Rgba.Hex("7a5030"), 2); crate.Rect(2, 3, 12, 1, Rgba.Hex("d09a5a"));
        o.Add("crate", crate.Outlined(Characters.Line));
        var sign = new Canvas(16, 16); sign.Rect(7, 8, 2, 8, Rgba.Hex("7a5030")); sign.Rect(2, 2, 12, 7, Rgba.Hex("c08a50")); sign.Line(4, 4, 11, 4, Rgba.Hex("5e3a1c")); sign.Line(4, 6, 9, 6, Rgba.Hex("5e3a1c"));
        o.Add("sign", sign.Outlined(Characters.Line));
        var bones = new Canvas(16, 8); bones.Line(2, 5, 12, 3, Rgba.Hex("e6e0c8"), 2); bones.Ellipse(12, 4, 2.5f, 2.5f, Rgba.Hex("e6e0c8")); bones.Set(12, 4, Rgba.Hex("302830"));
        o.Add("bones", bones.Outlined(Characters.Line));
        var crystal = new Canvas(16, 20); crystal.Line(8, 18, 8, 4, Rgba.Hex("70d8ff"), 3); crystal.Line(5, 18, 3, 9, Rgba.Hex("4ab0e8"), 2); crystal.Line(11, 18, 13, 10, Rgba.Hex("4ab0e8"), 2); crystal.Set(8, 5, Rgba.Hex("ffffff"));
        o.Add("crystal", crystal.Outlined(Characters.Line));
        var torch = new Canvas(8, 16); torch.Rect(3, 6, 2, 10, Rgba.Hex("6b3e1f")); torch.Ellipse(4, 4, 2.5f, 3.5f, Rgba.Hex("ff9a2a")); torch.Ellipse(4, 4.5f, 1.2f, 2, Rgba.Hex("fff080"));
        o.Add("torch", torch.Outlined(Characters.Line));
        // Translucent black without an outline, and with its own centred pivot in place of the
        // sheet's.
        var shadow = new Canvas(16, 6); shadow.Ellipse(8, 3, 7, 2.5f, new Rgba(0, 0, 0, 90));
        o.Add("shadow", shadow, [0.5f, 0.5f]);
        o.Write(Path.Combine(sprites, "Objects"), "objects");
    }

    static Canvas Plaza(Random r)
    {
        // Round cobbles in light stone.
        var c = new Canvas(16, 16);
        var stone = Rgba.Hex("c4bba9"); var joint = Rgba.Hex("a69d8c");
        for (int y = 0; y < 16; y++) for (int x = 0; x < 16; x++) c.Put(x, y, joint);
        // Three staggered rows of cobbles. Those at x 0 and 16 are the two halves of a stone that
        // crosses the tile edge, so Ellipse and Set also receive coordinates outside the canvas
        // here, such as x -1 for the highlight of the left one.
        foreach (var (cx, cy) in new[] { (4f, 4f), (12f, 4f), (8f, 8.5f), (0f, 8.5f), (16f, 8.5f), (4f, 13f), (12f, 13f) })
        {
            c.Ellipse(cx, cy, 3.6f, 3.2f, stone.Shade((float)(r.NextDouble() - 0.5) * 0.12f));
            c.Set((int)cx - 1, (int)cy - 2, stone.Shade(0.15f));
        }
        return c;
    }

    /// <summary>
    /// Paints only the blooms and stems and leaves the rest of the canvas as it was created, unlike
    /// the ground tiles that fill each pixel.
    /// </summary>
    static Canvas Flowers(Random r)
    {
        var c = new Canvas(16, 16);
        Rgba[] colours = [Rgba.Hex("f4e26a"), Rgba.Hex("f07ab0"), Rgba.Hex("ffffff"), Rgba.Hex("b088f0")];
        for (int i = 0; i < 5; i++)
        {
            // The ranges leave room for a whole flower: petals one pixel to each side and above,
            // and a stem reaching y + 2, which is at most 15.
            int x = r.Next(2, 14), y = r.Next(3, 14);
            var col = colours[i % colours.Length];
            c.Set(x, y + 1, Rgba.Hex("2f6a2a")); c.Set(x, y + 2, Rgba.Hex("2f6a2a"));
            c.Set(x, y, col); c.Set(x - 1, y, col.Shade(-0.2f)); c.Set(x + 1, y, col.Shade(-0.2f)); c.Set(x, y - 1, col.Shade(-0.2f));
            c.Set(x, y, Rgba.Hex("f8c040"));
        }
        return c;
    }

    /// <summary>A town house drawn nine-sliced over its cells: roof ridge and chimney on top, tiled shingles, a front wall with a door at the left and windows repeated.</summary>
    static Canvas TownHouse()
    {
        var c = new Canvas(56, 64);
        var roof = Rgba.Hex("b84a3a"); var wall = Rgba.Hex("e8d8b4"); var beam = Rgba.Hex("7a4e2c"); var line = Characters.Line;
        // Roof: rows of shingles, a darker edge at the sides, a ridge on top.
        for (int y = 0; y < 36; y++)
            for (int x = 0; x < 56; x++)
                c.Put(x, y, y % 4 == 3 ? roof.Shade(-0.25f) : (x + (y / 4 % 2) * 4) % 8 == 0 ? roof.Shade(-0.12f) : roof);
        c.Rect(0, 0, 56, 3, roof.Shade(-0.4f)); c.Rect(0, 3, 56, 1, roof.Shade(0.25f));
        c.Rect(0, 0, 2, 36, roof.Shade(-0.4f)); c.Rect(54, 0, 2, 36, roof.Shade(-0.4f));
        c.Rect(44, 4, 6, 12, Rgba.Hex("8a8690")); c.Rect(44, 4, 6, 2, Rgba.Hex("5a5660"));
        c.Rect(0, 36, 56, 2, roof.Shade(-0.45f));
        // Front wall.
        c.Rect(0, 38, 56, 26, wall);
        c.Rect(0, 38, 56, 2, beam); c.Rect(0, 62, 56, 2, beam); c.Rect(0, 38, 2, 26, beam); c.Rect(54, 38, 2, 26, beam);
        // The door comes after the beams because it reaches the ground: its rows 46 to 63 cover
        // the bottom beam.
        c.Rect(6, 46, 12, 18, Rgba.Hex("6b3e1f")); c.Rect(6, 46, 12, 1, beam); c.Set(15, 55, Rgba.Hex("f2c14e"));
        c.Rect(28, 45, 8, 8, Rgba.Hex("7cc0ee")); c.Rect(31, 45, 1, 8, beam); c.Rect(28, 48, 8, 1, beam);
        c.Rect(27, 53, 10, 1, beam);
        // The house fills its canvas to the edge and has no free margin, so the outline replaces
        // the outermost pixels. It must come last, or the roof, beams and door would cover it.
        for (int x = 0; x < 56; x++) { c.Put(x, 0, line); c.Put(x, 63, line); }
        for (int y = 0; y < 64; y++) { c.Put(0, y, line); c.Put(55, y, line); }
        return c;
    }

    /// <summary>A round stone basin with a spout, 4 × 4 cells.</summary>
    static Canvas Fountain()
    {
        var c = new Canvas(64, 64);
        // Built from the outside in: rim, inner stone, water, lighter water, ripple, then the
        // pedestal and spout. Each shape covers the middle of the one before, so reordering them
        // would hide the smaller ones.
        c.Ellipse(32, 34, 30, 27, Rgba.Hex("8a8690"));
        c.Ellipse(32, 33, 27, 24, Rgba.Hex("b4b0ba"));
        c.Ellipse(32, 34, 23, 20, Rgba.Hex("2e6fb8"));
        c.Ellipse(30, 31, 16, 12, Rgba.Hex("4e90d0"));
        c.Ring(32, 34, 12, 1.2f, Rgba.Hex("9cd0f4"));
        c.Ellipse(32, 32, 7, 6, Rgba.Hex("8a8690"));
        c.Rect(29, 14, 6, 18, Rgba.Hex("b4b0ba")); c.Rect(29, 14, 2, 18, Rgba.Hex("d8d4dc"));
        c.Ellipse(32, 12, 6, 4, Rgba.Hex("9cd0f4")); c.Ellipse(32, 11, 3, 2, Rgba.Hex("ffffff"));
        return c.Outlined(Characters.Line);
    }

    /// <summary>A glowing rune circle on stone, 3 × 3 cells.</summary>
    static Canvas TeleporterPad()
    {
        var c = new Canvas(48, 48);
        c.Rect(1, 1, 46, 46, Rgba.Hex("5a5262")); c.Rect(3, 3, 42, 42, Rgba.Hex("6e6678"));
        c.Ring(24, 24, 19, 2.5f, Rgba.Hex("40e0f0"));
        c.Ring(24, 24, 12, 1.5f, Rgba.Hex("a0f4ff"));
        c.Ellipse(24, 24, 6, 6, Rgba.Hex("40e0f0")); c.Ellipse(24, 24, 3, 3, Rgba.Hex("ffffff"));
        for (int k = 0; k < 8; k++)
        {
            double a = k * Math.PI / 4;
            // Eight marks stand 45 degrees apart at radius 16, between the rings at 12 and 19.
            // Subtracting 1 centres the 2 × 2 mark on its point: for k 1 the offset is 11, which
            // puts the corner at (34, 34).
            c.Rect(24 + (int)Math.Round(Math.Cos(a) * 16) - 1, 24 + (int)Math.Round(Math.Sin(a) * 16) - 1, 2, 2, Rgba.Hex("ffffff"));
        }
        return c;
    }

    static Canvas PalmTree()
    {
        var c = new Canvas(32, 40);
        var trunk = Rgba.Hex("9a7040");
        // The sine bends the trunk: its left edge is at x 17 in row 12, under the leaves, and
        // swings to x 13 in row 38. Every third row is darker to suggest rings.
        for (int y = 12; y < 39; y++) { int x = 15 + (int)Math.Round(Math.Sin(y * 0.12) * 2); c.Rect(x, y, 4, 1, y % 3 == 0 ? trunk.Shade(-0.25f) : trunk); }
        c.Ellipse(16, 38.5f, 9, 2, new Rgba(0, 0, 0, 70));
        var leaf = Rgba.Hex("3f9a3c");
        c.Line(17, 11, 3, 16, leaf, 3); c.Line(17, 11, 30, 15, leaf, 3); c.Line(17, 11, 8, 3, leaf, 3);
        c.Line(17, 11, 27, 4, leaf, 3); c.Line(17, 11, 17, 1, leaf.Shade(0.2f), 2);
        c.Ellipse(16, 13, 2.5f, 2.5f, Rgba.Hex("6b4226")); c.Ellipse(19, 13, 2.5f, 2.5f, Rgba.Hex("6b4226"));
        return c.Outlined(Characters.Line);
    }

    /// <summary>
    /// Paints either four stacked tiers for a pine or a round crown of overlapping ellipses, on the
    /// same trunk and shadow. The pine draws no random numbers; the round crown draws 24 for its
    /// highlights.
    /// </summary>
    static Canvas Tree(Random r, bool pine)
    {
        var c = new Canvas(32, 40);
        var trunk = Rgba.Hex("6b4226");
        c.Rect(14, 26, 5, 13, trunk); c.Rect(14, 26, 2, 13, trunk.Shade(0.15f));
        c.Ellipse(16, 38.5f, 10, 2, new Rgba(0, 0, 0, 70));
        if (pine)
        {
            var g = Rgba.Hex("2f6a3c");
            for (int k = 0; k < 4; k++)
            {
                // Tiers start 6 rows apart but are 9 rows tall, so each one overlaps the last
                // three rows of the tier above while growing wider.
                int top = 2 + k * 6, wid = 4 + k * 3;
                // The half width grows with y in whole pixels, from a 2-pixel tip. In the last
                // tier wid is 13, so y 8 gives 11 and a row 24 pixels wide from x 4. The bottom
                // two rows of each tier are darkened to separate it from the next.
                for (int y = 0; y < 9; y++) c.Rect(16 - (wid * y / 9) - 1, top + y, (wid * y / 9) * 2 + 2, 1, g.Shade(k * 0.04f - (y > 6 ? 0.15f : 0)));
            }
        }
        else
        {
            var g = Rgba.Hex("3f8a34");
            c.Ellipse(16, 15, 13, 12, g.Shade(-0.2f));
            c.Ellipse(12, 12, 8, 7, g);
            c.Ellipse(20, 14, 8, 7, g.Shade(-0.05f));
            c.Ellipse(14, 9, 5, 4, g.Shade(0.2f));
            for (int i = 0; i < 12; i++) c.Set(r.Next(6, 26), r.Next(5, 24), g.Shade(0.35f));
            c.Set(10, 18, Rgba.Hex("e04050")); c.Set(21, 10, Rgba.Hex("e04050"));
        }
        return c.Outlined(Characters.Line);
    }

    static Canvas House()
    {
        var c = new Canvas(48, 48);
        var wall = Rgba.Hex("e8d8b4"); var beam = Rgba.Hex("7a4e2c"); var roof = Rgba.Hex("b84a3a");
        c.Rect(6, 22, 36, 24, wall);
        c.Rect(6, 22, 36, 2, beam); c.Rect(6, 44, 36, 2, beam); c.Rect(6, 22, 2, 24, beam); c.Rect(40, 22, 2, 24, beam); c.Rect(23, 22, 2, 24, beam);
        for (int y = 0; y < 18; y++) c.Rect(2 + y / 2 * 0 + (17 - y) * 0, 4 + y, 44, 1, Rgba.Hex("000000").WithAlpha(0));
        for (int y = 0; y < 20; y++)
        {
            // The half width works out as 4 + y, so the gable widens by one pixel per side on each
            // row, from 12 pixels at y 0 to 50 at y 19. Painted after the wall, its last row lies
            // over the first row of the top beam.
            int half = 4 + y * 20 / 20;
            c.Rect(24 - half - 2, 3 + y, half * 2 + 4, 1, y % 4 == 3 ? roof.Shade(-0.25f) : roof);
        }
        c.Rect(28, 32, 8, 14, Rgba.Hex("6b3e1f")); c.Rect(33, 39, 1, 1, Rgba.Hex("f2c14e"));
        c.Rect(11, 30, 8, 7, Rgba.Hex("7cc0ee")); c.Rect(14, 30, 1, 7, beam); c.Rect(11, 33, 8, 1, beam);
        c.Rect(34, 4, 4, 8, Rgba.Hex("8a8690"));
        return c.Outlined(Characters.Line);
    }
}
