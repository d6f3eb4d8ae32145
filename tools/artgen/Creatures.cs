/*
 * Paints the non-humanoid creatures and writes the sheets for monsters, NPCs, pets and mounts
 * below the given sprites folder. Build walks the animations and directions from Characters, hands
 * a Painter a new canvas for each frame, then outlines, topples and mirrors the result. Some
 * painters are plain methods with fixed coordinates; Quadruped and Drake return closures made for
 * a canvas size and palette. Humanoids go through Characters.Flattened instead. Painters draw back
 * to front, so the order of their calls decides what covers what.
 */
namespace Tolvenmark.ArtGen;

/// <summary>Monsters, pets, mounts and non-player characters; every sheet has the same frame names as a character.</summary>
public static class Creatures
{
    /// <summary>
    /// Build passes dir as "down", "up" or "right" and anim as "idle", "walk" or "attack": left is
    /// a mirrored right, and death starts from the first idle frame. f stays below the frame count
    /// in Characters.Anims.
    /// </summary>
    delegate void Painter(Canvas c, string dir, string anim, int f);

    static Sheet Build(int w, int h, float[] pivot, Painter paint)
    {
        var s = new Sheet { pivot = pivot };
        foreach (var (anim, n, _, _) in Characters.Anims)
            foreach (var dir in Characters.Directions)
                for (int f = 0; f < n; f++)
                {
                    var drawn = dir == "left" ? "right" : dir;
                    var c = new Canvas(w, h);
                    paint(c, drawn, anim == "death" ? "idle" : anim, anim == "death" ? 0 : f);
                    c = c.Outlined(Characters.Line);
                    if (anim == "death")
                    {
                        // The row to turn about, counted from the top although pivot[1] counts
                        // from the bottom: h = 16 with a pivot of 1 / 16 gives 15 - 1 = 14. The
                        // lift of a fifth of the height below is then 3 rows.
                        int px = w / 2, py = (int)(h * (1 - pivot[1])) - 1;
                        if (f >= 1) c = c.Rotated90(px, py).Shifted(0, -(int)(h * 0.2f));
                        // Fading comes after the outline so that the line fades with the body; an
                        // alpha of 255 becomes 191.
                        if (f == 2) c = c.Faded(0.75f);
                        if (f == 0) c = c.Shifted(0, 1);
                    }
                    // Mirrored after the turn, which makes a left-facing creature fall the other
                    // way.
                    if (dir == "left") c = c.MirrorX();
                    s.Add($"{anim}_{dir}_{f}", c);
                }
        Characters.AddClips(s);
        return s;
    }

    /// <summary>
    /// Vertical offset for a jump, negative upwards: the walk goes 0, -1, -2, -1, and the attack
    /// leaps on its middle frame.
    /// </summary>
    static int Hop(string anim, int f) => anim switch
    {
        "idle" => f == 1 ? 1 : 0,
        "walk" => f switch { 1 => -1, 2 => -2, 3 => -1, _ => 0 },
        "attack" => f == 1 ? -2 : 0,
        _ => 0,
    };

    static void Eyes(Canvas c, string dir, int cx, int y, int gap, Rgba eye)
    {
        if (dir == "up") return;
        // The - 1 allows for the second eye's own width: cx = 8 and gap = 2 give columns 6 and 9,
        // even about the line between columns 7 and 8.
        if (dir == "down") { c.Rect(cx - gap, y, 1, 2, eye); c.Rect(cx + gap - 1, y, 1, 2, eye); }
        else { c.Rect(cx + gap, y, 1, 2, eye); }
    }

    static void Slime(Canvas c, string dir, string anim, int f)
    {
        var body = Rgba.Hex("58c85a"); int dy = Hop(anim, f);
        float rx = 6, ry = 4.5f;
        if (anim == "idle" && f == 1) { rx = 6.5f; ry = 4; }
        if (anim == "attack") { rx = f == 1 ? 5 : 7; ry = f == 1 ? 5.5f : 3.8f; }
        // The centre is worked out from the bottom, so the lower edge stays at 14 + dy however the
        // slime is squashed. In the attack's leap ry is 5.5 and dy is -2, which gives a centre of
        // 6.5 and a lower edge of 12.
        float cy = 14 - ry + dy;
        c.Ellipse(8, cy, rx, ry, body);
        c.Ellipse(8, cy + ry * 0.45f, rx - 0.5f, ry * 0.5f, body.Shade(-0.2f));
        c.Ellipse(6, cy - ry * 0.4f, 1.5f, 1, body.Shade(0.6f));
        Eyes(c, dir, dir == "right" ? 9 : 8, (int)cy - 1, 2, Rgba.Hex("1c1424"));
    }

    /// <summary>
    /// Serves the bat and, with bird set, the owl: bird adds a beak and leaves out the two pixels
    /// above the head.
    /// </summary>
    static void Bat(Canvas c, string dir, string anim, int f, Rgba body, Rgba wing, bool bird)
    {
        int dy = anim == "walk" ? (f % 2 == 0 ? -1 : 1) : anim == "idle" ? f : 0;
        // The wing beat goes with the bob. On even walk frames the body is a row higher and the
        // wing tips are five rows above it; on odd frames the body is lower and the tips are three
        // rows below it.
        bool up = (anim == "walk" ? f % 2 == 0 : anim == "attack" ? f == 1 : f == 0);
        int cy = 8 + dy, cx = 8;
        if (dir == "right")
        {
            c.Line(cx, cy, cx - 5, up ? cy - 5 : cy + 3, wing, 2);
            c.Ellipse(cx, cy, 3, 3, body);
            c.Rect(cx + 2, cy - 1, 1, 1, Rgba.Hex("ffd54a"));
            if (bird) c.Set(cx + 3, cy + 1, Rgba.Hex("f2a33a"));
        }
        else
        {
            c.Line(cx - 2, cy, cx - 7, up ? cy - 5 : cy + 3, wing, 2);
            c.Line(cx + 2, cy, cx + 7, up ? cy - 5 : cy + 3, wing, 2);
            c.Ellipse(cx, cy, 3, 3.2f, body);
            if (!bird) { c.Set(cx - 2, cy - 4, body); c.Set(cx + 2, cy - 4, body); }
            if (dir == "down") { c.Set(cx - 1, cy - 1, Rgba.Hex("ffd54a")); c.Set(cx + 1, cy - 1, Rgba.Hex("ffd54a")); if (bird) c.Set(cx, cy + 1, Rgba.Hex("f2a33a")); }
        }
        // The shadow stays at the bottom while the body bobs. Its alpha of 70 is under the
        // threshold in Outlined, so it gets no line around it.
        c.Ellipse(8, 15, 3, 0.8f, Rgba.Hex("000000").WithAlpha(70));
    }

    static void Spider(Canvas c, string dir, string anim, int f)
    {
        var body = Rgba.Hex("3b2d4f"); var leg = Rgba.Hex("2a1f38");
        int dy = anim == "attack" && f == 1 ? -1 : 0;
        int step = anim == "walk" ? (f % 2 == 0 ? 1 : -1) : 0;
        for (int k = 0; k < 4; k++)
        {
            // Neighbouring legs step opposite ways, and the right side opposes the left: on walk
            // frame 0 the left tips are at rows 8, 8, 12, 12 and the right ones at 6, 10, 10, 14.
            int s = (k % 2 == 0 ? step : -step);
            // Legs go first, so the body covers the point where they meet.
            c.Line(8, 10 + dy, 2 - k % 2, 7 + k * 2 + s, leg);
            c.Line(8, 10 + dy, 14 + k % 2, 7 + k * 2 - s, leg);
        }
        if (dir == "up") { c.Ellipse(8, 10 + dy, 4, 3.5f, body); c.Ellipse(8, 7 + dy, 2.5f, 2, body.Shade(0.1f)); }
        else
        {
            // Facing right, the abdomen sits back at x = 6 and the head forward at 11. From the
            // front both are at x = 8, the head lower and painted on top.
            c.Ellipse(dir == "right" ? 6 : 8, 9 + dy, 4, 3.5f, body);
            c.Rect(dir == "right" ? 5 : 7, 7 + dy, 2, 2, Rgba.Hex("c03050"));
            c.Ellipse(dir == "right" ? 11 : 8, dir == "right" ? 10 + dy : 12 + dy, 2.5f, 2, body.Shade(0.15f));
            Eyes(c, dir, dir == "right" ? 11 : 8, (dir == "right" ? 9 : 11) + dy, 1, Rgba.Hex("ff4040"));
        }
    }

    /// <summary>Four-legged animals: side view for left/right, front for down, back for up.</summary>
    static Painter Quadruped(int w, int h, Rgba fur, Rgba belly, Rgba eye, float scale, bool mane = false, bool longEars = false)
    {
        // The closure works out ground and centre from w and h, not from the canvas it is given,
        // so both have to match the size passed to Build.
        return (c, dir, anim, f) =>
        {
            int ground = h - 2;
            int dy = anim == "idle" && f == 1 ? 1 : anim == "attack" && f == 1 ? -1 : 0;
            int step = anim == "walk" ? new[] { 1, 0, -1, 0 }[f] : 0;
            float s = scale;
            int cx = w / 2;
            if (dir == "right")
            {
                float bodyY = ground - 5 * s + dy;
                int lx0 = (int)(cx - 4 * s), lx1 = (int)(cx + 3 * s);
                int legH = (int)(4 * s);
                // The legs start two rows below the body's centre and their height makes up the
                // rest, so the feet end on ground whatever dy is. For the wolf, h = 20 and scale 1
                // give ground 18, bodyY 13 and leg rows 15 to 18.
                c.Rect(lx0 + step, (int)bodyY + 2, 2, ground - (int)bodyY - 1, fur.Shade(-0.25f));
                c.Rect(lx1 - step, (int)bodyY + 2, 2, ground - (int)bodyY - 1, fur.Shade(-0.25f));
                c.Line(cx - 6 * s, bodyY - 1, cx - 8 * s, bodyY - 3 * s + step, fur, 2);
                c.Ellipse(cx, bodyY, 6 * s, 3 * s, fur);
                c.Ellipse(cx, bodyY + 1.5f * s, 5 * s, 1.5f * s, belly);
                // The near legs come after the body, a pixel further right and with the step
                // reversed, so the far hind leg moves together with the near front one.
                c.Rect(lx0 - step + 1, (int)bodyY + 2, 2, ground - (int)bodyY - 1, fur);
                c.Rect(lx1 + step + 1, (int)bodyY + 2, 2, ground - (int)bodyY - 1, fur);
                float hx = cx + 6 * s + (anim == "attack" && f == 1 ? 2 : 0), hy = bodyY - 3 * s;
                c.Ellipse(hx, hy, 2.8f * s, 2.5f * s, fur);
                c.Ellipse(hx + 2.5f * s, hy + 1 * s, 1.8f * s, 1.2f * s, belly);
                c.Rect((int)(hx - 1), (int)(hy - 3.5f * s), 2, longEars ? (int)(3 * s) : 2, fur.Shade(-0.1f));
                if (mane) c.Line(hx - 2 * s, hy - 2 * s, cx + 2 * s, bodyY - 3 * s, fur.Shade(-0.45f), 2);
                c.Set((int)(hx + 1 * s), (int)(hy - 0.5f * s), eye);
                if (anim == "attack" && f >= 1) c.Set((int)(hx + 3 * s), (int)(hy + 2 * s), Rgba.Hex("ffffff"));
                _ = legH;
            }
            else
            {
                float bodyY = ground - 5 * s + dy;
                // A step seen from the front or back lifts a foot instead of moving it sideways:
                // step > 0 takes the bottom row off the left leg in the picture, step < 0 off the
                // right one.
                c.Rect((int)(cx - 3 * s) + (step > 0 ? 0 : 0), (int)bodyY, 2, ground - (int)bodyY + 1 - (step > 0 ? 1 : 0), fur.Shade(-0.2f));
                c.Rect((int)(cx + 3 * s) - 2, (int)bodyY, 2, ground - (int)bodyY + 1 - (step < 0 ? 1 : 0), fur.Shade(-0.2f));
                c.Ellipse(cx, bodyY, 4 * s, 3.2f * s, fur);
                if (dir == "up")
                {
                    c.Line(cx, bodyY + 1, cx + step, bodyY - 4 * s, fur.Shade(-0.1f), 2);
                    c.Ellipse(cx, bodyY - 3.5f * s, 2.8f * s, 2.4f * s, fur.Shade(-0.05f));
                    c.Rect((int)(cx - 2.5f * s), (int)(bodyY - 6.5f * s), 2, 2, fur); c.Rect((int)(cx + 2.5f * s) - 1, (int)(bodyY - 6.5f * s), 2, 2, fur);
                }
                else
                {
                    c.Ellipse(cx, bodyY + 1, 2.5f * s, 2 * s, belly);
                    float hy = bodyY - 3.5f * s;
                    c.Ellipse(cx, hy, 3 * s, 2.6f * s, fur);
                    c.Rect((int)(cx - 3 * s), (int)(hy - 3 * s), 2, longEars ? (int)(3 * s) : 2, fur); c.Rect((int)(cx + 3 * s) - 1, (int)(hy - 3 * s), 2, longEars ? (int)(3 * s) : 2, fur);
                    c.Ellipse(cx, hy + 1.5f * s, 1.6f * s, 1.1f * s, belly);
                    // The offset is cut to a whole number before it is applied, so both eyes sit
                    // equally far from cx.
                    c.Set(cx - (int)(1.3f * s), (int)hy, eye); c.Set(cx + (int)(1.3f * s), (int)hy, eye);
                    c.Set(cx, (int)(hy + 1.5f * s), Rgba.Hex("1c1424"));
                }
            }
        };
    }

    /// <summary>
    /// Coordinates are absolute for a 64 × 64 canvas, so Build has to be called with that size.
    /// </summary>
    static void Dragon(Canvas c, string dir, string anim, int f)
    {
        var red = Rgba.Hex("b8322a"); var belly = Rgba.Hex("f0b050"); var wing = Rgba.Hex("7a1f25"); var horn = Rgba.Hex("efe6d0");
        int dy = anim == "idle" && f == 1 ? 1 : anim == "walk" ? (f % 2 == 0 ? 0 : -1) : 0;
        // In an attack the wings are down on the middle frame, as the head lunges, and up on the
        // frames around it.
        bool flapUp = anim == "walk" ? f % 2 == 0 : anim == "idle" ? f == 0 : f != 1;
        c.Ellipse(32, 60, 20, 3, Rgba.Hex("000000").WithAlpha(80));
        if (dir == "right")
        {
            c.Line(14, 44 + dy, 2, 40 + dy, red, 4); c.Line(2, 40 + dy, 0, 34 + dy, red, 3);
            int wy = flapUp ? 8 : 22;
            c.Line(28, 32 + dy, 16, wy + dy, wing, 3); c.Line(16, wy + dy, 8, wy + 12 + dy, wing, 2);
            // A fan of lines from the shoulder fills the wing; each ends one column further back
            // and 1.6 rows lower than the last.
            for (int k = 0; k < 10; k++) c.Line(28, 32 + dy, 16 - k, wy + dy + k * 1.6f, wing.Shade(0.1f));
            // The height 12 - dy cancels the dy in the top edge, so the legs end at row 57 whether
            // the body is up or down. The front and back views do the same and end at row 59.
            c.Rect(20, 46 + dy, 6, 12 - dy, red.Shade(-0.3f)); c.Rect(36, 46 + dy, 6, 12 - dy, red.Shade(-0.3f));
            c.Ellipse(30, 42 + dy, 16, 10, red);
            c.Ellipse(31, 47 + dy, 12, 4, belly);
            c.Rect(24, 48 + dy, 6, 10 - dy, red); c.Rect(40, 48 + dy, 6, 10 - dy, red);
            int hx = anim == "attack" && f == 1 ? 54 : 50, hy = 24 + dy;
            c.Line(40, 36 + dy, hx - 4, hy + 4, red, 6);
            c.Ellipse(hx, hy, 8, 6, red);
            c.Ellipse(hx + 5, hy + 3, 5, 3, red.Shade(0.1f));
            c.Line(hx - 4, hy - 4, hx - 9, hy - 10, horn, 2);
            c.Rect(hx + 1, hy - 2, 2, 2, Rgba.Hex("ffe040"));
            // The fire is 14 puffs in two alternating colours whose horizontal radius grows from 2
            // to 4.6, with k % 3 shaking them by a row. Set clips what passes the right edge.
            if (anim == "attack" && f >= 1)
                for (int k = 0; k < 14; k++) c.Ellipse(hx + 10 + k * 0.8f, hy + 4 + (k % 3) - 1, 2 + k * 0.2f, 1.5f + k * 0.1f, k % 2 == 0 ? Rgba.Hex("ff9a2a") : Rgba.Hex("ffe060"));
        }
        else
        {
            bool back = dir == "up";
            int wy = flapUp ? 10 : 24;
            c.Line(24, 34 + dy, 4, wy + dy, wing, 3); c.Line(40, 34 + dy, 60, wy + dy, wing, 3);
            for (int k = 0; k < 12; k++) { c.Line(24, 36 + dy, 4 + k, wy + dy + k * 1.8f, wing.Shade(0.12f)); c.Line(40, 36 + dy, 60 - k, wy + dy + k * 1.8f, wing.Shade(0.12f)); }
            if (back) c.Line(32, 50 + dy, 32, 62, red, 4);
            c.Rect(20, 48 + dy, 7, 12 - dy, red.Shade(-0.2f)); c.Rect(37, 48 + dy, 7, 12 - dy, red.Shade(-0.2f));
            c.Ellipse(32, 42 + dy, 14, 12, red);
            if (!back) c.Ellipse(32, 45 + dy, 8, 8, belly);
            int hy = 24 + dy + (anim == "attack" && f == 1 ? 4 : 0);
            c.Ellipse(32, hy, 8, 7, red);
            c.Line(27, hy - 4, 23, hy - 12, horn, 2); c.Line(37, hy - 4, 41, hy - 12, horn, 2);
            if (!back)
            {
                c.Ellipse(32, hy + 4, 5, 3, red.Shade(0.1f));
                c.Rect(28, hy - 1, 2, 2, Rgba.Hex("ffe040")); c.Rect(35, hy - 1, 2, 2, Rgba.Hex("ffe040"));
                // Facing the viewer, the fire runs down the picture and sways two pixels to either
                // side.
                if (anim == "attack" && f >= 1)
                    for (int k = 0; k < 10; k++) c.Ellipse(32 + (k % 3 - 1) * 2, hy + 8 + k * 1.5f, 2 + k * 0.3f, 1.5f, k % 2 == 0 ? Rgba.Hex("ff9a2a") : Rgba.Hex("ffe060"));
            }
        }
    }

    /// <summary>A young dragon: a small scaled quadruped with folded wings, horns and a spark of fire when it bites.</summary>
    static Painter Drake(int w, int h, Rgba scales, Rgba belly, Rgba wing)
    {
        // The base is a Quadruped at scale 0.8; tail, wings, horns and fire are added around it,
        // so their positions repeat that painter's sums.
        var body = Quadruped(w, h, scales, belly, Rgba.Hex("ffe040"), 0.8f);
        var horn = Rgba.Hex("efe6d0");
        return (c, dir, anim, f) =>
        {
            bool flap = anim == "walk" ? f % 2 == 0 : anim == "attack" && f == 1;
            int cx = w / 2, ground = h - 2;
            // The 4 is Quadruped's 5 * scale at 0.8, as the 2.4 and 2.8 below are its 3 * scale
            // and 3.5 * scale. A change of scale has to reach all of them.
            float bodyY = ground - 4f + (anim == "idle" && f == 1 ? 1 : 0);
            if (dir == "right")
            {
                // Tail first, so the body covers its root.
                c.Line(cx - 4, bodyY, cx - 9, bodyY + 2, scales.Shade(-0.15f), 2);
                c.Set(cx - 10, (int)bodyY + 3, scales.Shade(-0.3f));
            }
            body(c, dir, anim, f);
            int wy = flap ? 6 : 3;
            if (dir == "right")
            {
                for (int k = 0; k < 5; k++) c.Line(cx - 1, bodyY - 2, cx - 5 + k, bodyY - 2 - wy + k * 0.6f, wing);
                c.Line(cx - 1, bodyY - 2, cx - 5, bodyY - 2 - wy, wing.Shade(-0.25f));
                float hx = cx + 5 + (anim == "attack" && f == 1 ? 2 : 0), hy = bodyY - 2.4f;
                c.Set((int)hx - 1, (int)(hy - 3), horn); c.Set((int)hx - 2, (int)(hy - 4), horn);
                if (anim == "attack" && f >= 1)
                    for (int k = 0; k < 4; k++) c.Set((int)hx + 4 + k, (int)hy + 1 + (k % 2), k % 2 == 0 ? Rgba.Hex("ff9a2a") : Rgba.Hex("ffe060"));
            }
            else
            {
                for (int side = -1; side <= 1; side += 2)
                    for (int k = 0; k < 4; k++) c.Line(cx + side * 3, bodyY - 1, cx + side * (7 - k * 0.5f), bodyY - 1 - wy + k, wing);
                float hy = bodyY - 2.8f;
                c.Set(cx - 3, (int)(hy - 3), horn); c.Set(cx + 2, (int)(hy - 3), horn);
                // From behind, the head would hide the fire, so it is painted for the front view
                // and, above, for the side view.
                if (dir == "down" && anim == "attack" && f >= 1)
                    for (int k = 0; k < 3; k++) c.Set(cx - 1 + k % 2, (int)hy + 3 + k, k % 2 == 0 ? Rgba.Hex("ff9a2a") : Rgba.Hex("ffe060"));
            }
        };
    }

    /// <summary>A big running lizard on two legs, saddled: long tail, short arms and a toothy head.</summary>
    static void Raptor(Canvas c, string dir, string anim, int f)
    {
        var hide = Rgba.Hex("5f8a3a"); var belly = Rgba.Hex("d8d090"); var stripe = Rgba.Hex("3e5e24");
        var saddle = Rgba.Hex("7a4a26"); var strap = Rgba.Hex("c8a060"); var eye = Rgba.Hex("ffd040");
        // Fixed to a 32 × 28 canvas; 26 agrees with the pivot of 2 / 28 that Write passes.
        int ground = 26;
        int dy = anim == "idle" && f == 1 ? 1 : anim == "walk" ? (f % 2 == 1 ? -1 : 0) : 0;
        int step = anim == "walk" ? new[] { 2, 0, -2, 0 }[f] : 0;
        bool bite = anim == "attack" && f == 1;
        if (dir == "right")
        {
            int by = 15 + dy;
            // The tip of the tail drops a row on odd walk frames, while the body painted later
            // covers the root.
            c.Line(11, by, 1, by - 3 + (anim == "walk" ? f % 2 : 0), hide, 3);
            // The far leg moves by -step under the body and the near one by +step over it. At step
            // = 2 the feet are at x = 10 and 22, at step = -2 they close to 14 and 18. The lower
            // ends stay on ground as the body bobs.
            c.Line(14 - step, by + 2, 12 - step, ground, hide.Shade(-0.3f), 2);
            c.Rect(10 - step, ground - 1, 4, 1, hide.Shade(-0.4f));
            c.Ellipse(16, by, 7, 4, hide);
            c.Ellipse(16, by + 2, 5, 1.5f, belly);
            for (int x = 12; x <= 20; x += 3) c.Line(x, by - 3, x - 1, by - 1, stripe);
            c.Rect(13, by - 5, 6, 2, saddle); c.Rect(15, by - 3, 1, 6, strap);
            c.Line(18 + step, by + 2, 20 + step, ground, hide, 2);
            c.Rect(19 + step, ground - 1, 4, 1, hide.Shade(-0.2f));
            int hx = bite ? 27 : 25, hy = 7 + dy;
            c.Line(21, by - 2, hx - 3, hy + 2, hide, 3);
            c.Line(22, by + 1, 24, by + 3, hide.Shade(-0.1f));
            c.Ellipse(hx, hy, 3.5f, 2.4f, hide);
            c.Rect(hx, hy + 1, 4, bite ? 2 : 1, hide.Shade(0.08f));
            if (bite) { c.Rect(hx + 1, hy + 2, 3, 1, Rgba.Hex("8a1a24")); c.Set(hx + 2, hy + 1, Rgba.Hex("ffffff")); c.Set(hx + 3, hy + 3, Rgba.Hex("ffffff")); }
            c.Set(hx, hy - 1, eye);
        }
        else
        {
            bool back = dir == "up";
            int by = 15 + dy;
            if (back) c.Line(16, by + 2, 16 + step / 2, ground, hide.Shade(-0.1f), 3);
            c.Line(12, by + 3, 12, ground - (step > 0 ? 1 : 0), hide.Shade(-0.25f), 2);
            c.Line(19, by + 3, 19, ground - (step < 0 ? 1 : 0), hide.Shade(-0.25f), 2);
            c.Ellipse(16, by, 5.5f, 5, hide);
            if (!back) c.Ellipse(16, by + 1, 3, 3.5f, belly);
            c.Rect(12, by - 4, 9, 2, saddle); c.Rect(11, by - 2, 1, 4, strap); c.Rect(21, by - 2, 1, 4, strap);
            int hy = 6 + dy + (bite ? 2 : 0);
            c.Line(16, by - 3, 16, hy + 2, hide, 4);
            c.Ellipse(16, hy, 3.2f, 3, hide);
            if (!back)
            {
                c.Line(12, by + 1, 10, by + 3, hide.Shade(-0.1f)); c.Line(20, by + 1, 22, by + 3, hide.Shade(-0.1f));
                c.Rect(14, hy + 2, 5, bite ? 2 : 1, hide.Shade(0.08f));
                if (bite) c.Rect(15, hy + 3, 3, 1, Rgba.Hex("8a1a24"));
                c.Set(14, hy - 1, eye); c.Set(18, hy - 1, eye);
            }
            else for (int y = by - 1; y <= by + 3; y += 2) c.Line(13, y, 19, y, stripe);
        }
        // Painted last, so the shadow also darkens the leg ends in its rows.
        c.Ellipse(16, 27, 8, 1, Rgba.Hex("000000").WithAlpha(70));
    }

    static void Mimic(Canvas c, string dir, string anim, int f)
    {
        var wood = Rgba.Hex("9a6132"); var dark = Rgba.Hex("5e3719"); var gold = Rgba.Hex("f2c14e");
        int dy = anim == "walk" ? (f % 2 == 1 ? -2 : 0) : 0;
        // The number of rows the lid is raised: 5 in the middle of an attack and 3 around it, 2 at
        // the top of a hop, 1 on the second idle frame.
        int open = anim == "attack" ? (f == 1 ? 5 : 3) : anim == "idle" && f == 1 ? 1 : anim == "walk" && f % 2 == 1 ? 2 : 0;
        c.Ellipse(8, 15, 6, 1, Rgba.Hex("000000").WithAlpha(70));
        c.Rect(2, 8 + dy, 12, 6, wood); c.Rect(2, 12 + dy, 12, 1, dark);
        c.Rect(2, 8 + dy, 1, 6, gold); c.Rect(13, 8 + dy, 1, 6, gold);
        if (open > 0 && dir != "up")
        {
            // The mouth fills the gap between the box and the raised lid, so its height is open
            // itself.
            c.Rect(3, 8 + dy - open, 10, open, Rgba.Hex("5a0f1a"));
            // Lower teeth take the odd columns just above the box and upper teeth the even ones
            // just under the lid, so the two rows interlock.
            for (int x = 3; x < 13; x += 2) { c.Set(x, 8 + dy - 1, Rgba.Hex("ffffff")); c.Set(x + 1, 8 + dy - open, Rgba.Hex("ffffff")); }
            c.Rect(6, 8 + dy - 1, 4, 1, Rgba.Hex("e04060"));
        }
        // When closed, the four-row lid covers rows 4 to 7 and rests on the box, which starts at
        // row 8; dy moves both, open lifts the lid alone.
        int ly = 4 + dy - open;
        c.Rect(2, ly, 12, 4, wood.Shade(0.08f)); c.Rect(2, ly, 12, 1, gold); c.Rect(2, ly + 3, 12, 1, dark);
        if (dir != "up") { c.Rect(7, ly + 2, 2, 3, gold); if (open > 0) { c.Set(5, ly + 2, Rgba.Hex("ff3030")); c.Set(10, ly + 2, Rgba.Hex("ff3030")); } }
    }

    public static void Write(string sprites)
    {
        string M(string n) => Path.Combine(sprites, "Monsters", n);
        // The pivot lies one row above the bottom edge of a 16-row frame. The bat and the owl use
        // 0, the bottom edge itself, where their shadow lies.
        float[] low = [0.5f, 1f / 16f];
        Build(16, 16, low, Slime).Write(M("slime"), "frames");
        Build(16, 16, [0.5f, 0f], (c, d, a, f) => Bat(c, d, a, f, Rgba.Hex("5b3f7a"), Rgba.Hex("3b2752"), false)).Write(M("bat"), "frames");
        Build(16, 16, low, Spider).Write(M("spider"), "frames");
        Build(24, 20, [0.5f, 2f / 20f], Quadruped(24, 20, Rgba.Hex("8a8f9c"), Rgba.Hex("c9ccd4"), Rgba.Hex("ffd040"), 1f)).Write(M("wolf"), "frames");
        Build(64, 64, [0.5f, 4f / 64f], Dragon).Write(M("kingdragon"), "frames");
        Build(16, 16, low, Mimic).Write(M("mimic"), "frames");
        var bone = Rgba.Hex("e6e0c8");
        // The skin argument doubles as the bone colour; hair has to be passed but is not drawn, as
        // bald is set.
        Characters.Flattened(new(bone, bone, bone.Shade(-0.15f), bone.Shade(-0.3f), Rgba.Hex("2c2a36"), null, "sword", true, bald: true, bones: true)).Write(M("skeleton"), "frames");
        Characters.Flattened(new(Rgba.Hex("7cb342"), Rgba.Hex("33691e"), Rgba.Hex("6d4c41"), Rgba.Hex("3e2723"), Rgba.Hex("8d6e63"), null, "sword", false, bald: true)).Write(M("goblin"), "frames");
        Characters.Flattened(new(Rgba.Hex("5d7a3a"), Rgba.Hex("1c1c1c"), Rgba.Hex("4e342e"), Rgba.Hex("3e2723"), Rgba.Hex("5d4037"), Rgba.Hex("8c8c96"), "sword", true)).Write(M("orc"), "frames");

        string N(string n) => Path.Combine(sprites, "Npcs", n);
        var pants = Rgba.Hex("3d3550"); var boots = Rgba.Hex("5a3a24");
        // Without a weapon that layer is skipped, and Hands falls back to the placement used for a
        // sword.
        Characters.Flattened(new(Rgba.Hex("e0ac74"), Rgba.Hex("7a4520"), pants, boots, Rgba.Hex("f0e6c8"), Rgba.Hex("8e5cc8"), null, false)).Write(N("merchant"), "frames");
        Characters.Flattened(new(Rgba.Hex("c68a52"), Rgba.Hex("2e1c12"), pants, boots, Rgba.Hex("d8d2c0"), Rgba.Hex("b8c4cc"), "sword", true)).Write(N("guard"), "frames");
        Characters.Flattened(new(Rgba.Hex("f3c79a"), Rgba.Hex("d8d8d8"), Rgba.Hex("2e5a34"), boots, Rgba.Hex("f0e6c8"), Rgba.Hex("5aa85e"), null, false)).Write(N("questgiver"), "frames");
        Characters.Flattened(new(Rgba.Hex("a26a3e"), Rgba.Hex("3a2414"), Rgba.Hex("e8e8f0"), boots, Rgba.Hex("ffffff"), Rgba.Hex("f4f4f8"), "medic", false)).Write(N("priest"), "frames");
        Characters.Flattened(new(Rgba.Hex("845026"), Rgba.Hex("1e1410"), pants, boots, Rgba.Hex("d8d2c0"), Rgba.Hex("7a5438"), "mortar", false)).Write(N("blacksmith"), "frames");

        string P(string n) => Path.Combine(sprites, "Pets", n);
        Build(16, 16, [0.5f, 1f / 16f], Quadruped(16, 16, Rgba.Hex("e07830"), Rgba.Hex("fff0dc"), Rgba.Hex("1c1424"), 0.65f)).Write(P("fox"), "frames");
        Build(16, 16, [0.5f, 1f / 16f], Quadruped(16, 16, Rgba.Hex("9a9aa8"), Rgba.Hex("e8e8f0"), Rgba.Hex("60d060"), 0.6f)).Write(P("cat"), "frames");
        Build(16, 16, [0.5f, 0f], (c, d, a, f) => Bat(c, d, a, f, Rgba.Hex("a07848"), Rgba.Hex("7a5634"), true)).Write(P("owl"), "frames");
        Build(16, 16, [0.5f, 1f / 16f], Quadruped(16, 16, Rgba.Hex("8a8f9c"), Rgba.Hex("d8dae0"), Rgba.Hex("ffd040"), 0.68f, longEars: true)).Write(P("wolfpup"), "frames");
        Build(24, 20, [0.5f, 2f / 20f], Drake(24, 20, Rgba.Hex("c0402e"), Rgba.Hex("f0b050"), Rgba.Hex("7a1f25"))).Write(P("drake"), "frames");

        string Mo(string n) => Path.Combine(sprites, "Mounts", n);
        Build(32, 28, [0.5f, 2f / 28f], Quadruped(32, 28, Rgba.Hex("8a5a34"), Rgba.Hex("c8a078"), Rgba.Hex("1c1424"), 1.35f, mane: true)).Write(Mo("horse"), "frames");
        Build(32, 28, [0.5f, 2f / 28f], Quadruped(32, 28, Rgba.Hex("e8e8f0"), Rgba.Hex("ffffff"), Rgba.Hex("40a0ff"), 1.3f)).Write(Mo("wolf"), "frames");
        Build(32, 28, [0.5f, 2f / 28f], Raptor).Write(Mo("raptor"), "frames");
    }
}
