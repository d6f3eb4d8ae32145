/*
 * Draws small sprites in code, from lines, rectangles, ellipses and single pixels, and writes them
 * out as four named sheets: items, skills, effects and ui. Each public method works alone: it
 * takes the sprite root folder, fills its own Sheet and ends with Write, so the three can run in
 * any order. A sprite is built on a Canvas where later shapes land on top of earlier ones, so the
 * order of draw calls is part of the picture. Where there is an outline, it is made after the
 * drawing is finished. The finished canvas is then added to the sheet under a string name, and
 * animation clips refer to frames by that name.
 */
namespace Tolvenmark.ArtGen;

/// <summary>Item icons, skill icons, effects and the interface skin.</summary>
public static class Interface
{
    /// <summary>
    /// Indexed by the zero-based loop counter in WriteIcons, while the sprite names use i + 1, so
    /// entry 0 colours icon_sword_1. The loop bound is a literal 3, so the array needs at least
    /// three entries.
    /// </summary>
    static readonly Rgba[] Tier = [Rgba.Hex("c9ccd6"), Rgba.Hex("6cc0ff"), Rgba.Hex("e0a0ff")];

    /// <summary>
    /// Gives the callback a blank 16 by 16 canvas and outlines the result, so icon callbacks draw
    /// only the inside shapes. The callback runs before Icon returns, which is why lambdas that
    /// capture the loop counter i still read the value for their own tier.
    /// </summary>
    static Canvas Icon(Action<Canvas> draw)
    {
        var c = new Canvas(16, 16);
        draw(c);
        return c.Outlined(Characters.Line);
    }

    /// <summary>
    /// Fills two separate sheets, items first and then skills. Both go to the Icons folder, so the
    /// name given to Write is what tells them apart.
    /// </summary>
    public static void WriteIcons(string sprites)
    {
        var s = new Sheet { pivot = [0.5f, 0.5f] };
        for (int i = 0; i < 3; i++)
        {
            var metal = Tier[i];
            // The guard and grip are drawn after the blade and its shaded edge so that they cover
            // the blade's lower end.
            s.Add($"icon_sword_{i + 1}", Icon(c => { c.Line(4, 11, 12, 3, metal, 2); c.Line(5, 11, 12, 4, metal.Shade(-0.3f)); c.Line(2, 9, 6, 13, Rgba.Hex("e2b13c"), 2); c.Line(2, 13, 4, 11, Rgba.Hex("6b3e1f"), 2); }));
            // The bow is plotted one pixel per row. The integer k / 2 slants it and the squared
            // term bends it by up to 3 pixels: k = -6 gives (5, 2), k = 0 gives (5, 8) and k = 6
            // gives (11, 14). Tier 1 has a wooden bow and shows its metal only in the arrow tip.
            s.Add($"icon_bow_{i + 1}", Icon(c => { for (int k = -6; k <= 6; k++) c.Set(8 + k / 2 - (int)(3 * (1 - k * k / 36f)), 8 + k, i == 0 ? Rgba.Hex("a8642a") : metal); c.Line(9, 2, 9, 14, Rgba.Hex("f0ead8")); c.Line(3, 8, 13, 8, Rgba.Hex("8a6a44")); c.Set(13, 8, metal); }));
            // The tier shows only in the orb colour here, green, blue or pink; metal is not used.
            // A fourth tier would fall into the last branch and come out pink as well.
            s.Add($"icon_staff_{i + 1}", Icon(c => { c.Line(4, 14, 11, 5, Rgba.Hex("7a5230"), 2); c.Ellipse(12, 4, 2.8f, 2.8f, i == 0 ? Rgba.Hex("5cf08a") : i == 1 ? Rgba.Hex("60a8ff") : Rgba.Hex("ff70d0")); c.Set(11, 3, Rgba.Hex("ffffff")); }));
        }
        s.Add("icon_mortar_1", Icon(c => { c.Rect(3, 6, 10, 5, Rgba.Hex("59606e")); c.Rect(12, 5, 2, 7, Rgba.Hex("3e434e")); c.Rect(6, 6, 1, 5, Rgba.Hex("c9a04a")); c.Rect(4, 11, 3, 3, Rgba.Hex("6b3e1f")); }));
        // Each arrow is the same diagonal moved 2 pixels along x, with the head and tail pixels
        // set after the shaft so they replace its ends.
        s.Add("icon_arrows_1", Icon(c => { for (int k = 0; k < 3; k++) { c.Line(3 + k * 2, 13, 11 + k * 2, 3, Rgba.Hex("a8742a")); c.Set(11 + k * 2, 3, Rgba.Hex("c9ccd6")); c.Set(3 + k * 2, 13, Rgba.Hex("f0f0f0")); } }));
        // The liquid's radii are 1 smaller than the glass and its centre is half a pixel further
        // along y, so the glass rim is 1.5 pixels at the neck end and 0.5 at the base. The cork
        // goes on after the neck and covers its first row.
        void Potion(string name, Rgba liquid) => s.Add(name, Icon(c => { c.Ellipse(8, 10, 5, 4.5f, Rgba.Hex("d8e8f0").WithAlpha(200)); c.Ellipse(8, 10.5f, 4, 3.5f, liquid); c.Rect(6, 3, 4, 4, Rgba.Hex("d8e8f0")); c.Rect(6, 2, 4, 2, Rgba.Hex("8a5a2e")); c.Set(6, 9, Rgba.Hex("ffffff")); }));
        Potion("icon_potion_health_1", Rgba.Hex("e03a3a")); Potion("icon_potion_health_2", Rgba.Hex("ff5a8a"));
        Potion("icon_potion_mana_1", Rgba.Hex("3a6ae0")); Potion("icon_potion_mana_2", Rgba.Hex("5ad0ff"));
        Potion("icon_potion_stamina_1", Rgba.Hex("6ad04a"));
        var steel = Rgba.Hex("b8c4cc");
        s.Add("icon_helmet_1", Icon(c => { c.Ellipse(8, 9, 5.5f, 5, steel); c.Rect(3, 9, 11, 5, steel.Shade(-0.1f)); c.Rect(5, 9, 6, 2, Rgba.Hex("202030")); c.Rect(7, 3, 2, 3, Rgba.Hex("e04040")); }));
        s.Add("icon_armor_1", Icon(c => { c.Rect(4, 3, 8, 11, steel); c.Rect(2, 3, 3, 4, steel.Shade(-0.2f)); c.Rect(11, 3, 3, 4, steel.Shade(-0.2f)); c.Rect(7, 4, 2, 9, steel.Shade(0.3f)); c.Rect(4, 11, 8, 1, Rgba.Hex("6b3e1f")); }));
        s.Add("icon_legs_1", Icon(c => { c.Rect(4, 2, 8, 3, steel); c.Rect(4, 5, 3, 9, steel.Shade(-0.1f)); c.Rect(9, 5, 3, 9, steel.Shade(-0.1f)); }));
        s.Add("icon_boots_1", Icon(c => { c.Rect(3, 4, 4, 8, Rgba.Hex("7a4e2c")); c.Rect(3, 11, 6, 3, Rgba.Hex("5e3a1c")); c.Rect(9, 5, 4, 7, Rgba.Hex("7a4e2c")); c.Rect(9, 11, 5, 3, Rgba.Hex("5e3a1c")); }));
        s.Add("icon_gloves_1", Icon(c => { c.Rect(4, 5, 7, 8, Rgba.Hex("9a6a3a")); c.Rect(4, 3, 2, 3, Rgba.Hex("9a6a3a")); c.Rect(7, 2, 2, 4, Rgba.Hex("9a6a3a")); c.Rect(11, 7, 2, 3, Rgba.Hex("9a6a3a")); c.Rect(4, 12, 7, 2, Rgba.Hex("5e3a1c")); }));
        // The shield outline is drawn twice, first in metal and then in wood one pixel further in,
        // so the metal left showing forms the rim. A change to one pair of shapes needs the same
        // change in the other.
        s.Add("icon_shield_1", Icon(c => { c.Rect(3, 2, 10, 8, Rgba.Hex("c9ccd6")); c.Ellipse(8, 10, 5, 4.5f, Rgba.Hex("c9ccd6")); c.Rect(4, 3, 8, 7, Rgba.Hex("8a5a2e")); c.Ellipse(8, 10, 4, 3.5f, Rgba.Hex("8a5a2e")); c.Rect(7, 6, 2, 3, Rgba.Hex("f0d060")); }));
        s.Add("icon_ring_1", Icon(c => { c.Ring(8, 9, 4.5f, 1.6f, Rgba.Hex("f2c14e")); c.Ellipse(8, 4, 2, 2, Rgba.Hex("e03a6a")); }));
        s.Add("icon_amulet_1", Icon(c => { c.Line(3, 2, 8, 9, Rgba.Hex("f2c14e")); c.Line(13, 2, 8, 9, Rgba.Hex("f2c14e")); c.Ellipse(8, 11, 3, 3, Rgba.Hex("4ad0a0")); }));
        void Scroll(string name, Rgba seal) => s.Add(name, Icon(c => { c.Rect(3, 4, 10, 9, Rgba.Hex("f0e0b8")); c.Rect(2, 3, 12, 2, Rgba.Hex("d8c090")); c.Rect(2, 12, 12, 2, Rgba.Hex("d8c090")); c.Line(5, 7, 11, 7, Rgba.Hex("8a7a60")); c.Line(5, 9, 10, 9, Rgba.Hex("8a7a60")); c.Ellipse(11, 11, 2, 2, seal); }));
        Scroll("icon_scroll_1", Rgba.Hex("d03030")); Scroll("icon_scroll_teleport", Rgba.Hex("4a70e0")); Scroll("icon_scroll_experience", Rgba.Hex("e0c030"));
        void Ticket(string name, Rgba col) => s.Add(name, Icon(c => { c.Rect(2, 5, 12, 7, col); c.Rect(2, 8, 1, 1, Rgba.None); c.Rect(5, 5, 1, 7, col.Shade(-0.3f)); c.Line(8, 7, 12, 7, col.Shade(0.5f)); c.Line(8, 9, 11, 9, col.Shade(0.5f)); }));
        Ticket("icon_ticket_1", Rgba.Hex("f2c14e")); Ticket("icon_ticket_2", Rgba.Hex("e07ab0"));
        void Whistle(string name, Rgba col) => s.Add(name, Icon(c => { c.Rect(3, 6, 8, 4, col); c.Ellipse(11, 8, 3, 3, col.Shade(-0.1f)); c.Rect(3, 7, 2, 2, Rgba.Hex("302830")); c.Line(11, 5, 14, 2, Rgba.Hex("e04040")); }));
        Whistle("icon_whistle_pet", Rgba.Hex("e07830")); Whistle("icon_whistle_mount", Rgba.Hex("8a5a34"));
        s.Add("icon_gold", Icon(c => { c.Ellipse(7, 9, 4, 4, Rgba.Hex("f2c14e")); c.Ellipse(10, 7, 4, 4, Rgba.Hex("ffd966")); c.Set(9, 6, Rgba.Hex("fff6c0")); }));
        // The lower part narrows by integer division, so the steps are uneven: the widths for y =
        // 0 to 5 are 8, 7, 6, 4, 3 and 2, starting at x = 4, 4, 5, 6, 6 and 7.
        s.Add("icon_gem", Icon(c => { c.Rect(4, 5, 8, 3, Rgba.Hex("6ae0ff")); for (int y = 0; y < 6; y++) c.Rect(4 + y * 2 / 3, 8 + y, 8 - y * 4 / 3, 1, Rgba.Hex("3ab0e8")); c.Set(6, 6, Rgba.Hex("ffffff")); }));
        s.Add("icon_meat", Icon(c => { c.Ellipse(9, 8, 4.5f, 4, Rgba.Hex("c05a40")); c.Line(3, 13, 6, 10, Rgba.Hex("f0ead8"), 2); }));
        s.Add("icon_fang", Icon(c => { c.Line(5, 3, 10, 13, Rgba.Hex("f0ead8"), 3); }));
        s.Add("icon_slime_gel", Icon(c => { c.Ellipse(8, 10, 5, 3.5f, Rgba.Hex("58c85a")); c.Set(6, 9, Rgba.Hex("c0ffc0")); }));
        s.Write(Path.Combine(sprites, "Icons"), "items");

        var k = new Sheet { pivot = [0.5f, 0.5f] };
        // Unlike Icon, this fills the whole tile and adds no outline: a dark one-pixel border,
        // then the background, then the art. The light strip on row 0 comes last, so it replaces
        // the border there and covers any art that reaches that row.
        Canvas Skill(Rgba bg, Action<Canvas> draw) { var c = new Canvas(16, 16); c.Rect(0, 0, 16, 16, bg.Shade(-0.35f)); c.Rect(1, 1, 14, 14, bg); draw(c); c.Rect(0, 0, 16, 1, bg.Shade(0.3f)); return c; }
        k.Add("skill_slash", Skill(Rgba.Hex("8a3030"), c => { for (int a = 0; a < 3; a++) c.Line(3 + a * 2, 13, 13, 3 + a * 2, Rgba.Hex("f0f0f0")); }));
        k.Add("skill_arrow", Skill(Rgba.Hex("3a6a30"), c => { c.Line(3, 13, 12, 4, Rgba.Hex("e0c090"), 2); c.Rect(11, 3, 3, 3, Rgba.Hex("ffffff")); }));
        k.Add("skill_fireball", Skill(Rgba.Hex("6a2a1a"), c => { c.Ellipse(9, 7, 4, 4, Rgba.Hex("ff9a2a")); c.Ellipse(9, 7, 2, 2, Rgba.Hex("fff080")); c.Line(3, 13, 7, 9, Rgba.Hex("ff5a1a"), 2); }));
        // Both white bars come before both green ones. The green is one pixel smaller on each
        // side, which leaves a white rim; alternating the colours would let a white bar cut
        // through the green cross.
        k.Add("skill_heal", Skill(Rgba.Hex("2a6a4a"), c => { c.Rect(6, 3, 4, 10, Rgba.Hex("ffffff")); c.Rect(3, 6, 10, 4, Rgba.Hex("ffffff")); c.Rect(7, 4, 2, 8, Rgba.Hex("60f090")); c.Rect(4, 7, 8, 2, Rgba.Hex("60f090")); }));
        k.Add("skill_buff_attack", Skill(Rgba.Hex("7a4a1a"), c => { c.Line(4, 12, 12, 4, Rgba.Hex("e0e6f0"), 2); c.Line(8, 2, 8, 6, Rgba.Hex("ffd040")); c.Line(6, 4, 10, 4, Rgba.Hex("ffd040")); }));
        k.Add("skill_buff_defense", Skill(Rgba.Hex("2a4a7a"), c => { c.Rect(4, 3, 8, 6, Rgba.Hex("c9ccd6")); c.Ellipse(8, 9, 4, 4, Rgba.Hex("c9ccd6")); c.Rect(7, 5, 2, 5, Rgba.Hex("4a80e0")); }));
        k.Add("skill_stun", Skill(Rgba.Hex("5a5a1a"), c => { c.Ring(8, 8, 5, 1, Rgba.Hex("ffe060")); c.Set(5, 5, Rgba.Hex("ffffff")); c.Set(11, 10, Rgba.Hex("ffffff")); c.Set(8, 3, Rgba.Hex("ffffff")); }));
        k.Add("skill_area", Skill(Rgba.Hex("4a1a6a"), c => { c.Ring(8, 8, 6, 1, Rgba.Hex("d080ff")); c.Ring(8, 8, 3, 1, Rgba.Hex("d080ff")); c.Set(8, 8, Rgba.Hex("ffffff")); }));
        // The shell's path is half a sine wave 8 pixels high: a = 0 gives y = 12, a = 5 gives y =
        // 4 and a = 9 gives y = 10, close to where the shell is then drawn.
        k.Add("skill_mortar", Skill(Rgba.Hex("4a4a4a"), c => { for (int a = 0; a < 10; a++) c.Set(3 + a, 12 - (int)(8 * Math.Sin(a / 10.0 * Math.PI)), Rgba.Hex("e0e0e0")); c.Ellipse(12, 11, 2.5f, 2.5f, Rgba.Hex("202020")); c.Set(13, 9, Rgba.Hex("ff9a2a")); }));
        k.Add("skill_revive", Skill(Rgba.Hex("6a6a2a"), c => { c.Ellipse(8, 8, 4, 4, Rgba.Hex("fff6a0")); c.Line(8, 2, 8, 14, Rgba.Hex("ffffff")); c.Line(2, 8, 14, 8, Rgba.Hex("ffffff")); }));
        k.Add("skill_summon", Skill(Rgba.Hex("1a5a5a"), c => { c.Ellipse(8, 9, 4, 3, Rgba.Hex("e07830")); c.Rect(5, 4, 2, 3, Rgba.Hex("e07830")); c.Rect(9, 4, 2, 3, Rgba.Hex("e07830")); }));
        k.Add("skill_speed", Skill(Rgba.Hex("1a5a3a"), c => { for (int a = 0; a < 3; a++) c.Line(3, 5 + a * 3, 12, 5 + a * 3, Rgba.Hex("c0ffe0")); }));
        k.Write(Path.Combine(sprites, "Icons"), "skills");
    }

    /// <summary>
    /// Builds projectiles, four-frame effects, the target marker and a particle on one sheet, then
    /// groups the frames into clips by name before writing.
    /// </summary>
    public static void WriteEffects(string sprites)
    {
        var s = new Sheet { pivot = [0.5f, 0.5f] };
        var arrow = new Canvas(16, 5); arrow.Line(1, 2, 13, 2, Rgba.Hex("a8742a")); arrow.Rect(12, 1, 3, 3, Rgba.Hex("c9ccd6")); arrow.Rect(0, 1, 2, 3, Rgba.Hex("f0f0f0"));
        s.Add("projectile_arrow", arrow.Outlined(Characters.Line));
        for (int f = 0; f < 2; f++)
        {
            // The second frame shrinks the outer glow from 5 to 4.5 and moves the middle layer one
            // pixel sideways, which gives the flicker.
            var fb = new Canvas(12, 12); fb.Ellipse(6, 6, 5 - f * 0.5f, 5 - f * 0.5f, Rgba.Hex("ff5a1a").WithAlpha(200)); fb.Ellipse(6 + f, 6, 3, 3, Rgba.Hex("ffb030")); fb.Ellipse(6, 6, 1.5f, 1.5f, Rgba.Hex("fff6c0"));
            s.Add($"projectile_fireball_{f}", fb);
        }
        var shell = new Canvas(8, 8); shell.Ellipse(4, 4, 3, 3, Rgba.Hex("303038")); shell.Set(3, 2, Rgba.Hex("8a8a96")); shell.Set(6, 1, Rgba.Hex("ff9a2a"));
        s.Add("projectile_mortar", shell.Outlined(Characters.Line));
        var orb = new Canvas(10, 10); orb.Ellipse(5, 5, 4, 4, Rgba.Hex("60f090").WithAlpha(170)); orb.Ellipse(5, 5, 2, 2, Rgba.Hex("e0ffe8"));
        s.Add("projectile_heal", orb);
        // One pass draws frame f of six effects: hit, heal, buff, levelup, area and stun. The
        // frame count is tied to the clip lists further down and to the steps inside the loop,
        // some of which close their cycle in exactly four frames.
        for (int f = 0; f < 4; f++)
        {
            // The outer radius of the burst grows through 2, 4, 6 and 8.
            var hit = new Canvas(16, 16); float r = 2 + f * 2;
            // Eight rays stand 45 degrees apart, each running from 40 percent of r out to r, so
            // the middle opens as the burst grows. Alpha falls through 255, 205, 155 and 105; the
            // byte cast holds only while f * 50 stays at or below 255.
            for (int a = 0; a < 8; a++) { double ang = a * Math.PI / 4; hit.Line(8 + (float)Math.Cos(ang) * r * 0.4f, 8 + (float)Math.Sin(ang) * r * 0.4f, 8 + (float)Math.Cos(ang) * r, 8 + (float)Math.Sin(ang) * r, Rgba.Hex("fff0a0").WithAlpha((byte)(255 - f * 50))); }
            // The central flash shows in the first two frames only, with radius 3 and then 2.
            if (f < 2) hit.Ellipse(8, 8, 3 - f, 3 - f, Rgba.Hex("ffffff"));
            s.Add($"hit_{f}", hit);
            var heal = new Canvas(16, 16);
            // Each plus sign moves 3 pixels per frame and wraps at 12, so four frames make one
            // full cycle and the loop has no jump. For a = 1, y runs 8, 5, 2, 11 and then 8 again.
            // The a * 5 term staggers the columns, and y stays within 2 to 13, so the arms fit the
            // canvas.
            for (int a = 0; a < 5; a++) { int x = 2 + a * 3, y = 13 - ((f * 3 + a * 5) % 12); heal.Rect(x, y - 1, 1, 3, Rgba.Hex("80ffa8")); heal.Rect(x - 1, y, 3, 1, Rgba.Hex("80ffa8")); }
            s.Add($"heal_{f}", heal);
            var buff = new Canvas(24, 12); buff.Ring(12, 6, 10, 1.5f, Rgba.Hex("ffd040").WithAlpha((byte)(220 - f * 40)));
            // The sparkles move one pixel along x per frame, while their rows cycle through 3 to
            // 6, offset by a so that neighbours differ.
            for (int a = 0; a < 4; a++) buff.Set(3 + a * 6 + f, 3 + (a + f) % 4, Rgba.Hex("fff6c0"));
            s.Add($"buff_{f}", buff);
            var lvl = new Canvas(24, 32);
            // The beams start at row 31 and grow 7 pixels per frame, with odd ones 4 pixels
            // shorter: even beams end at row 24 in frame 0 and row 3 in frame 3, odd ones at 28
            // and 7.
            for (int a = 0; a < 6; a++) lvl.Line(2 + a * 4, 31, 2 + a * 4, 31 - (f + 1) * 7 + a % 2 * 4, Rgba.Hex("fff080").WithAlpha((byte)(200 - a * 10)));
            s.Add($"levelup_{f}", lvl);
            // The ring widens through radii 5, 8.5, 12 and 15.5 while its alpha drops from 230 to
            // 95.
            var area = new Canvas(32, 32); area.Ring(16, 16, 5 + f * 3.5f, 2, Rgba.Hex("d080ff").WithAlpha((byte)(230 - f * 45)));
            s.Add($"area_{f}", area);
            // Three stars sit 120 degrees apart and turn 30 degrees per frame. After four frames
            // each has reached its neighbour's starting place, so the loop closes; another frame
            // count needs a different divisor than 12. The y radius of 2 against 6 in x makes the
            // orbit look tilted.
            var stun = new Canvas(16, 8); for (int a = 0; a < 3; a++) { double ang = (a / 3.0 + f / 12.0) * Math.PI * 2; stun.Rect(7 + (int)(Math.Cos(ang) * 6), 3 + (int)(Math.Sin(ang) * 2), 2, 2, Rgba.Hex("ffe060")); }
            s.Add($"stun_{f}", stun);
        }
        var marker = new Canvas(20, 10); marker.Ring(10, 5, 9, 1.5f, Rgba.Hex("ff4040")); // squashed below
        var squashed = new Canvas(20, 10);
        // Tests each pixel centre against an ellipse with half-axes 9.5 and 4.5 and keeps the band
        // where d lies from 0.6 to 1. On row 5, x = 17 (about 0.64) and x = 18 (about 0.81) are
        // kept, while 16 and 19 fall outside. The band is two pixels thick at the sides and one at
        // the nearest and farthest rows, like a circle lying flat.
        for (int y = 0; y < 10; y++) for (int x = 0; x < 20; x++) { float dx = (x + 0.5f - 10) / 9.5f, dy = (y + 0.5f - 5) / 4.5f; float d = dx * dx + dy * dy; if (d <= 1 && d >= 0.6f) squashed.Put(x, y, Rgba.Hex("ff4a4a").WithAlpha(220)); }
        s.Add("target_marker", squashed);
        // Two crossing bars leave the four corner pixels empty, which rounds off the dot.
        var spark = new Canvas(4, 4); spark.Rect(1, 0, 2, 4, Rgba.Hex("ffffff")); spark.Rect(0, 1, 4, 2, Rgba.Hex("ffffff"));
        s.Add("particle", spark);
        // Frame names are repeated by hand and must match the strings passed to Add above, so
        // renaming a frame or adding one means editing this list too. The heal and stun clips pass
        // true, and their drawings repeat exactly after four frames.
        s.Clip("hit", 12, false, "hit_0", "hit_1", "hit_2", "hit_3").Clip("heal", 8, true, "heal_0", "heal_1", "heal_2", "heal_3")
         .Clip("buff", 6, true, "buff_0", "buff_1", "buff_2", "buff_3").Clip("levelup", 8, false, "levelup_0", "levelup_1", "levelup_2", "levelup_3")
         .Clip("area", 10, false, "area_0", "area_1", "area_2", "area_3").Clip("stun", 8, true, "stun_0", "stun_1", "stun_2", "stun_3")
         .Clip("fireball", 10, true, "projectile_fireball_0", "projectile_fireball_1");
        s.Write(Path.Combine(sprites, "Effects"), "effects");
    }

    /// <summary>
    /// Builds the interface skin on one sheet. Most stretchable pieces come from Frame and carry a
    /// border; the remaining shapes are drawn directly.
    /// </summary>
    public static void WriteUi(string sprites)
    {
        var s = new Sheet { pivot = [0.5f, 0.5f] };
        var edge = Rgba.Hex("1c1424"); var wood = Rgba.Hex("3a2c44"); var face = Rgba.Hex("2a2034"); var gold = Rgba.Hex("c9a04a");
        // Nests three rectangles, each one pixel further in: edge, rim, fill. The highlight then
        // takes the first fill row, and the two rim corners on row 1 get a lighter pixel. The
        // decoration is therefore 3 pixels deep on the highlight side, and the borders passed with
        // these frames are 3 or more so that they cover it. A thicker rim would need larger
        // borders.
        Canvas Frame(int w, int h, Rgba fill, Rgba rim, Rgba hi)
        {
            var c = new Canvas(w, h);
            c.Rect(0, 0, w, h, edge); c.Rect(1, 1, w - 2, h - 2, rim); c.Rect(2, 2, w - 4, h - 4, fill);
            c.Rect(2, 2, w - 4, 1, hi); c.Rect(1, 1, 1, 1, hi.Shade(0.4f)); c.Rect(w - 2, 1, 1, 1, hi.Shade(0.4f));
            return c;
        }
        s.Add("panel", Frame(32, 32, face.WithAlpha(235), gold, face.Shade(0.15f)), border: [6, 6, 6, 6]);
        s.Add("panel_dark", Frame(32, 32, Rgba.Hex("141018").WithAlpha(220), Rgba.Hex("5a4a66"), Rgba.Hex("241c2c")), border: [6, 6, 6, 6]);
        s.Add("panel_title", Frame(32, 12, wood, gold, wood.Shade(0.2f)), border: [4, 4, 4, 4]);
        s.Add("button", Frame(32, 12, Rgba.Hex("5a4a8a"), Rgba.Hex("8a7ac0"), Rgba.Hex("7a6ab0")), border: [4, 4, 4, 4]);
        s.Add("button_hover", Frame(32, 12, Rgba.Hex("6a5aa8"), Rgba.Hex("b0a0e8"), Rgba.Hex("8a7ad0")), border: [4, 4, 4, 4]);
        s.Add("button_pressed", Frame(32, 12, Rgba.Hex("3a2e60"), Rgba.Hex("6a5aa0"), Rgba.Hex("3a2e60")), border: [4, 4, 4, 4]);
        s.Add("button_disabled", Frame(32, 12, Rgba.Hex("3a3640"), Rgba.Hex("5a5660"), Rgba.Hex("44404a")), border: [4, 4, 4, 4]);
        s.Add("slot", Frame(18, 18, Rgba.Hex("161220"), Rgba.Hex("6a5a78"), Rgba.Hex("0e0a14")), border: [4, 4, 4, 4]);
        s.Add("slot_selected", Frame(18, 18, Rgba.Hex("2a2238"), Rgba.Hex("f2c14e"), Rgba.Hex("3a3048")), border: [4, 4, 4, 4]);
        s.Add("input_field", Frame(32, 12, Rgba.Hex("f4f0e6"), Rgba.Hex("6a5a78"), Rgba.Hex("d8d2c4")), border: [3, 3, 3, 3]);
        s.Add("bar_background", Frame(32, 8, Rgba.Hex("1a141f"), Rgba.Hex("4a3e54"), Rgba.Hex("120e16")), border: [3, 3, 3, 3]);
        // Four rows high, the same as the fill area that Frame leaves inside the 8-pixel
        // bar_background.
        var fill = new Canvas(8, 4); fill.Rect(0, 0, 8, 4, Rgba.Hex("ffffff")); fill.Rect(0, 0, 8, 1, Rgba.Hex("ffffff")); fill.Rect(0, 3, 8, 1, Rgba.Hex("c8c8c8"));
        s.Add("bar_fill", fill, border: [1, 1, 1, 1]);
        var white = new Canvas(4, 4); white.Rect(0, 0, 4, 4, Rgba.Hex("ffffff"));
        s.Add("white", white);
        var close = new Canvas(10, 10); close.Rect(0, 0, 10, 10, edge); close.Rect(1, 1, 8, 8, Rgba.Hex("a83a3a")); close.Line(3, 3, 6, 6, Rgba.Hex("ffffff")); close.Line(6, 3, 3, 6, Rgba.Hex("ffffff"));
        s.Add("button_close", close);
        var toggleOff = Frame(10, 10, Rgba.Hex("161220"), Rgba.Hex("6a5a78"), Rgba.Hex("0e0a14"));
        s.Add("toggle_off", toggleOff);
        // The tick goes on a copy because toggleOff has already been handed to the sheet. Both
        // states keep the same size and frame, so switching between them changes only the tick.
        var toggleOn = toggleOff.Copy(); toggleOn.Line(3, 5, 4, 6, Rgba.Hex("76ff5b"), 1); toggleOn.Line(4, 6, 7, 2, Rgba.Hex("76ff5b"));
        s.Add("toggle_on", toggleOn);
        var knob = new Canvas(8, 10); knob.Rect(0, 0, 8, 10, edge); knob.Rect(1, 1, 6, 8, gold); knob.Rect(1, 1, 6, 1, gold.Shade(0.4f));
        s.Add("slider_knob", knob);
        // Each row starts one pixel later and is two pixels narrower, giving widths 8, 6, 4 and 2
        // on rows 1 to 4, with a blank row on either side.
        var arrowDown = new Canvas(8, 6); for (int y = 0; y < 4; y++) arrowDown.Rect(y, y + 1, 8 - 2 * y, 1, Rgba.Hex("e8e0f0"));
        s.Add("arrow_down", arrowDown);
        var circle = new Canvas(16, 16); circle.Ellipse(8, 8, 8, 8, Rgba.Hex("ffffff"));
        s.Add("circle", circle);
        var joystick = new Canvas(32, 32); joystick.Ring(16, 16, 15, 2, Rgba.Hex("ffffff").WithAlpha(160)); joystick.Ellipse(16, 16, 13, 13, Rgba.Hex("000000").WithAlpha(60));
        s.Add("joystick", joystick);
        // The rows start at x = 0 and shrink by integer division to widths 8, 8, 7, 6, 5, 4, 4, 3,
        // 2 and 1, which makes a pointer with a straight left side.
        var cursor = new Canvas(12, 12); for (int y = 0; y < 10; y++) cursor.Rect(0, y, Math.Max(1, 8 - y * 8 / 10 + (y < 7 ? 0 : 0)), 1, Rgba.Hex("ffffff")); var outlined = cursor.Outlined(edge);
        // This sprite overrides the sheet's centred pivot with a corner, since a pointer has to
        // act at its tip and not at the middle of the picture.
        s.Add("cursor", outlined, [0f, 1f]);
        // Empty-slot marks: the trash bin, and the padlock of a skill not learned yet.
        var bin = new Canvas(16, 16); var tin = Rgba.Hex("8a8496");
        bin.Rect(3, 3, 10, 2, tin.Shade(0.2f)); bin.Rect(6, 1, 4, 2, tin.Shade(0.2f));
        // The ribs fall at x = 5, 7 and 9 and are one row short of the body at both ends, so a
        // strip of plain tin frames them.
        bin.Rect(4, 5, 8, 9, tin); for (int x = 5; x <= 10; x += 2) bin.Rect(x, 6, 1, 7, tin.Shade(-0.3f));
        s.Add("trash", bin.Outlined(edge));
        var padlock = new Canvas(16, 16); var steel = Rgba.Hex("a8a2b4");
        // The body is drawn over the ring and hides it from row 7 on, so only an arch is left as
        // the shackle. The keyhole follows the body for the same reason, and the outline is made
        // last, around the joined shape.
        padlock.Ring(8, 6, 3.5f, 1.4f, steel); padlock.Rect(3, 7, 10, 7, gold); padlock.Rect(3, 7, 10, 1, gold.Shade(0.3f));
        padlock.Rect(7, 9, 2, 3, edge);
        s.Add("skill_locked", padlock.Outlined(edge));
        s.Write(Path.Combine(sprites, "UI"), "ui");
    }
}
