/*
 * Paints humanoids in layers (body, armour, hands, shield, weapon) and writes one sheet per layer
 * variant, or flattens the layers into a single sheet for other creatures. Frames names each frame
 * and pairs it with a Pose from PoseOf; a layer method paints that pose on a new canvas, Finish
 * outlines, topples and mirrors it, and AddClips groups the frames into clips. BuildSheet runs
 * this for one layer, Flattened for a whole stack. Frames has "left" drawn as "right" and flipped,
 * so the layer methods get poses for "down", "up" and "right".
 */
namespace Tolvenmark.ArtGen;

/// <summary>
/// Humanoid characters on 24 × 24 frames, feet at the bottom centre. Every layer is drawn from the
/// same pose, so frames line up and share names across layers.
/// </summary>
public static class Characters
{
    public const int Size = 24;
    public static readonly string[] Directions = ["down", "up", "left", "right"];
    /// <summary>
    /// The frame counts are relied on elsewhere: the four-legged and raptor painters index a
    /// four-entry step array by the walk frame, so a fifth walk frame would throw. Names must not
    /// hold an underscore, as Flattened splits frame names on it.
    /// </summary>
    public static readonly (string anim, int frames, float fps, bool loop)[] Anims =
        [("idle", 2, 3, true), ("walk", 4, 8, true), ("attack", 3, 10, false), ("death", 3, 6, false)];
    /// <summary>
    /// Fractions from the left and from the bottom edge: 2 / 24 puts the pivot at y = 22, just
    /// below the boots' last row, 21, and level with the point Finish turns about.
    /// </summary>
    public static readonly float[] Pivot = [0.5f, 2f / 24f];
    public static readonly Rgba Line = Rgba.Hex("1c1424");

    public static readonly (string name, string skin, string hair)[] Tones =
    [
        ("tone1", "ffe3cc", "e8c45e"), ("tone2", "f3c79a", "7a4520"), ("tone3", "e0ac74", "8e3a1a"),
        ("tone4", "c68a52", "2e1c12"), ("tone5", "a26a3e", "3a2414"), ("tone6", "845026", "1e1410"),
        ("tone7", "5e3a20", "120e0c"),
    ];

    /// <summary>
    /// Hands are in canvas pixels. bob is added to y, so a positive value sinks the body.
    /// weaponAngle is in degrees clockwise from straight up. death is the death frame, or -1 in the
    /// other animations.
    /// </summary>
    public readonly record struct Pose(string dir, int bob, int leg, (int x, int y) weaponHand, (int x, int y) offHand, float weaponAngle, int death);

    public static Pose PoseOf(string dir, string anim, int f)
    {
        bool side = dir is "left" or "right";
        int bob = anim switch { "idle" => f == 1 ? 1 : 0, "walk" => f % 2 == 1 ? -1 : 0, _ => 0 };
        int leg = anim == "walk" ? (f == 0 ? 1 : f == 2 ? -1 : 0) : 0;
        (int x, int y) wh, oh;
        float angle;
        if (side) { wh = (15, 15); oh = (9, 15); angle = 20; }
        else if (dir == "down") { wh = (6, 15); oh = (17, 15); angle = -10; }
        else { wh = (17, 15); oh = (6, 15); angle = 10; }
        // The hands swing against each other: leg = 1 lowers the weapon hand to row 16 and raises
        // the off hand to 14.
        if (anim == "walk") { wh.y += leg; oh.y -= leg; }
        // An attack replaces the weapon hand and angle for each frame, while the off hand keeps
        // its rest position. Facing right, the angle runs from -40 through 80 to 120, a swing from
        // behind the head down to the front.
        if (anim == "attack")
        {
            (wh, angle) = (dir, f) switch
            {
                ("down", 0) => ((5, 10), -70f), ("down", 1) => ((8, 17), 160f), ("down", _) => ((10, 18), 200f),
                ("up", 0) => ((18, 10), 70f), ("up", 1) => ((15, 9), 10f), ("up", _) => ((13, 10), -20f),
                (_, 0) => ((11, 10), -40f), (_, 1) => ((18, 12), 80f), _ => ((17, 16), 120f),
            };
        }
        return new Pose(dir, bob + (anim == "death" && f == 0 ? 2 : 0), leg, wh, oh, angle, anim == "death" ? f : -1);
    }

    /// <summary>Applies the pose's frame transform (falling over for death) to a finished layer.</summary>
    public static Canvas Finish(Canvas layer, Pose p, bool mirror)
    {
        var c = layer.Outlined(Line);
        // The turn lays what was above the pivot out to the right, so mirroring afterwards makes a
        // left-facing figure fall to the left. The shift lifts the lying body three rows, and the
        // last death frame slides it one more pixel.
        if (p.death >= 1) c = c.Rotated90(12, 22).Shifted(p.death == 2 ? 1 : 0, -3);
        return mirror ? c.MirrorX() : c;
    }

    public static IEnumerable<(string name, Pose pose, bool mirror)> Frames()
    {
        foreach (var (anim, n, _, _) in Anims)
            foreach (var dir in Directions)
                for (int f = 0; f < n; f++)
                {
                    // Left is drawn as right, mirrored.
                    var drawn = dir == "left" ? "right" : dir;
                    // The name keeps the real direction while the pose holds the drawn one;
                    // Flattened reads the name to tell left from right.
                    yield return ($"{anim}_{dir}_{f}", PoseOf(drawn, anim, f), dir == "left");
                }
    }

    public static void AddClips(Sheet s)
    {
        foreach (var (anim, n, fps, loop) in Anims)
            foreach (var dir in Directions)
                s.Clip($"{anim}_{dir}", fps, loop, Enumerable.Range(0, n).Select(f => $"{anim}_{dir}_{f}").ToArray());
    }

    static Sheet BuildSheet(Func<Pose, Canvas> draw)
    {
        var s = new Sheet { pivot = Pivot };
        foreach (var (name, pose, mirror) in Frames()) s.Add(name, Finish(draw(pose), pose, mirror));
        AddClips(s);
        return s;
    }

    // --- layers -----------------------------------------------------------------------------

    public static Canvas Body(Pose p, Rgba skin, Rgba hair, Rgba pants, Rgba boots, Rgba shirt, bool bald = false, bool bones = false)
    {
        var c = new Canvas(Size, Size);
        int b = p.bob;
        bool side = p.dir == "right";
        // legs
        if (side)
        {
            // b / 2 drops a bob of 1 or -1, so the legs stay put while the body bobs; the 2 of the
            // first death frame lowers them by one. leg = 1 brings both legs to x = 11, leg = -1
            // spreads them to 9 and 13.
            c.Rect(10 + p.leg, 17 + b / 2, 2, 4, pants.Shade(-0.15f)); c.Rect(12 - p.leg, 17 + b / 2, 2, 4, pants);
            c.Rect(10 + p.leg, 21, 3, 1, boots); c.Rect(12 - p.leg, 21, 3, 1, boots.Shade(0.1f));
        }
        else
        {
            int l = p.leg;
            c.Rect(9, 17 - Math.Max(0, l), 3, 4 + Math.Max(0, l), pants); c.Rect(12, 17 - Math.Max(0, -l), 3, 4 + Math.Max(0, -l), pants.Shade(-0.12f));
            c.Rect(9, 20 - Math.Max(0, l) + Math.Max(0, l), 3, 2, boots); c.Rect(12, 20, 3, 2, boots.Shade(-0.1f));
            if (bones) { c.Rect(10, 17, 1, 3, skin); c.Rect(13, 17, 1, 3, skin); }
        }
        // torso (shirt shows where armour leaves gaps)
        c.Rect(8, 11 + b, 8, 6, shirt);
        // With bones set, skin serves as the bone colour: strips of it lie over the trousers and
        // shirt as leg bones and ribs.
        if (bones) { for (int y = 12; y < 16; y += 2) c.Rect(9, y + b, 6, 1, skin); }
        // head
        int hx = side ? 13 : 12, hy = 6 + b;
        c.Ellipse(hx, hy + 0.5f, 4.2f, 4.2f, skin);
        c.Rect(hx - 1, hy + 4, 2, 1, skin.Shade(-0.2f));
        if (!bald)
        {
            if (p.dir == "up") c.Ellipse(hx, hy + 0.5f, 4.3f, 4.3f, hair);
            else if (side) { c.Ellipse(hx - 1, hy - 1, 4, 3, hair); c.Rect(hx - 4, hy - 1, 3, 5, hair); }
            else { c.Ellipse(hx, hy - 1.5f, 4.3f, 2.8f, hair); c.Rect(hx - 4, hy - 1, 1, 4, hair); c.Rect(hx + 3, hy - 1, 1, 4, hair); }
        }
        var eye = bones ? Rgba.Hex("d02020") : Rgba.Hex("2a1a30");
        if (p.dir == "down") { c.Rect(hx - 2, hy + 1, 1, 2, eye); c.Rect(hx + 1, hy + 1, 1, 2, eye); c.Set(hx - 3, hy + 3, skin.Shade(-0.1f).WithAlpha(120)); }
        else if (side) c.Rect(hx + 2, hy + 1, 1, 2, eye);
        if (bones && p.dir != "up") c.Rect(hx - 1, hy + 3, 3, 1, eye.Shade(-0.5f));
        return c;
    }

    public static Canvas Armor(Pose p, Rgba tone)
    {
        var c = new Canvas(Size, Size);
        int b = p.bob;
        var light = tone; var mid = tone.Shade(-0.22f); var dark = tone.Shade(-0.45f);
        var sh = ShoulderOf(p);
        // The arms belong to this layer; Body paints none. They go first so that the chest plate
        // and shoulder pads cover their upper ends. The shoulders follow bob but the hands do not,
        // so the arms stretch a little.
        c.Line(sh.wx, sh.wy, p.weaponHand.x, p.weaponHand.y - 1, mid, 2);
        c.Line(sh.ox, sh.oy, p.offHand.x, p.offHand.y - 1, p.dir == "right" ? dark : mid, 2);
        c.Rect(8, 11 + b, 8, 6, light);
        c.Rect(8, 15 + b, 8, 1, dark);
        c.Rect(p.dir == "right" ? 13 : 11, 11 + b, 2, 4, mid);
        if (p.dir == "down") { c.Rect(9, 12 + b, 2, 2, light.Shade(0.35f)); }
        c.Rect(7, 11 + b, 3, 2, mid); c.Rect(14, 11 + b, 3, 2, mid);
        return c;
    }

    static (int wx, int wy, int ox, int oy) ShoulderOf(Pose p) => p.dir switch
    {
        "down" => (8, 12 + p.bob, 15, 12 + p.bob),
        "up" => (15, 12 + p.bob, 8, 12 + p.bob),
        _ => (12, 12 + p.bob, 11, 12 + p.bob),
    };

    public static Canvas Hands(Pose p, string weapon, Rgba tone)
    {
        var c = new Canvas(Size, Size);
        var glove = tone.Shade(-0.1f);
        var (wx, wy) = p.weaponHand; var (ox, oy) = p.offHand;
        // A mortar takes both hands, so the off hand moves to three pixels beside the weapon hand.
        // The change is local: Armor and Shield go on using the pose's offHand.
        if (weapon == "mortar") { (ox, oy) = (wx + (p.dir == "right" ? -3 : p.dir == "down" ? 3 : -3), wy - 1); }
        if (weapon == "bow" && p.death < 0) oy -= 1;
        c.Rect(wx - 1, wy - 1, 3, 3, glove);
        c.Rect(ox - 1, oy - 1, 3, 3, glove.Shade(-0.15f));
        return c;
    }

    public static Canvas Shield(Pose p)
    {
        var c = new Canvas(Size, Size);
        var (x, y) = p.offHand;
        var wood = Rgba.Hex("8a5a2e"); var rim = Rgba.Hex("c9ccd6"); var boss = Rgba.Hex("f0d060");
        if (p.dir == "right") { c.Rect(x - 2, y - 4, 3, 7, rim); c.Rect(x - 1, y - 3, 1, 5, wood); return c; }
        c.Rect(x - 3, y - 4, 7, 8, rim);
        c.Rect(x - 2, y - 3, 5, 6, p.dir == "up" ? wood.Shade(-0.3f) : wood);
        c.Rect(x - 1, y - 4, 3, 1, rim.Shade(0.3f));
        if (p.dir != "up") c.Rect(x, y - 1, 1, 2, boss);
        return c;
    }

    public static Canvas Weapon(Pose p, string weapon)
    {
        var c = new Canvas(Size, Size);
        var (x, y) = p.weaponHand;
        float a = p.weaponAngle * MathF.PI / 180f;
        // Unit vector along the weapon: 0 degrees gives (0, -1), straight up, and 90 gives (1, 0),
        // to the right. Sword and staff follow it; bow and mortar depend on the hand position and
        // dir alone. A weapon name without a case leaves the canvas empty.
        float dx = MathF.Sin(a), dy = -MathF.Cos(a);
        switch (weapon)
        {
            case "sword":
            {
                var blade = Rgba.Hex("dfe6f0"); var hilt = Rgba.Hex("e2b13c");
                c.Line(x + dx * 2, y + dy * 2, x + dx * 9, y + dy * 9, blade, 1);
                c.Line(x + dx * 2 + 1, y + dy * 2, x + dx * 8 + 1, y + dy * 8, blade.Shade(-0.25f), 1);
                // Swapping dx and dy with one sign changed gives the perpendicular; at 0 degrees
                // the guard runs from x + 2 to x - 2 along row y.
                c.Line(x - dy * 2, y + dx * 2, x + dy * 2, y - dx * 2, hilt);
                c.Set(x, y, Rgba.Hex("6b3e1f"));
                break;
            }
            case "bow":
            {
                var wood = Rgba.Hex("a8642a"); var str = Rgba.Hex("f0ead8");
                int s = p.dir == "right" ? 1 : p.dir == "up" ? -1 : 0;
                int bx = x + (p.dir == "right" ? 2 : 0), by = y + (p.dir == "down" ? 2 : p.dir == "up" ? -2 : 0);
                if (p.dir is "right")
                {
                    // A parabola: 0 at k = -5 and 5, where it meets the string, and 2 in the
                    // middle, as MathF.Round takes 2.5 to the even neighbour.
                    for (int k = -5; k <= 5; k++) c.Set(bx + (int)MathF.Round(2.5f * (1 - k * k / 25f)), by + k, wood);
                    c.Line(bx, by - 5, bx, by + 5, str);
                }
                else
                {
                    for (int k = -5; k <= 5; k++) c.Set(bx + k, by + s * 0 + (int)MathF.Round((p.dir == "down" ? 2.5f : -2.5f) * (1 - k * k / 25f)), wood);
                    c.Line(bx - 5, by, bx + 5, by, str);
                }
                break;
            }
            case "medic":
            {
                var wood = Rgba.Hex("7a5230"); var orb = Rgba.Hex("5cf08a");
                c.Line(x, y + 4, x + dx * 9, y + dy * 9, wood);
                c.Ellipse(x + dx * 10 + 0.5f, y + dy * 10 + 0.5f, 2, 2, orb);
                c.Set((int)(x + dx * 10), (int)(y + dy * 10) - 1, orb.Shade(0.6f));
                break;
            }
            case "mortar":
            {
                var metal = Rgba.Hex("59606e"); var band = Rgba.Hex("c9a04a");
                int dir = p.dir == "right" ? 1 : p.dir == "down" ? 0 : 0;
                if (dir == 1) { c.Rect(x - 5, y - 4, 11, 4, metal); c.Rect(x + 4, y - 5, 2, 6, metal.Shade(-0.3f)); c.Rect(x - 2, y - 4, 1, 4, band); }
                else { c.Rect(x - 1, y - 8, 5, 9, metal); c.Rect(x - 1, y - 9, 5, 2, metal.Shade(-0.3f)); c.Rect(x - 1, y - 4, 5, 1, band); }
                break;
            }
        }
        return c;
    }

    /// <summary>Layer order for one flattened picture, back to front, as the depth sorter orders them.</summary>
    static string[] Order(string dir) => dir switch
    {
        "down" => ["body", "hands", "armor", "weapon", "shield"],
        "up" => ["weapon", "shield", "body", "armor", "hands"],
        "right" => ["shield", "body", "armor", "weapon", "hands"],
        _ => ["weapon", "body", "hands", "armor", "shield"],
    };

    /// <summary>
    /// A null armor or weapon leaves that layer out, but hands are still drawn; null gloves fall
    /// back to the skin colour. hair is not used when bald is set.
    /// </summary>
    public sealed record Look(Rgba skin, Rgba hair, Rgba pants, Rgba boots, Rgba shirt, Rgba? armor, string? weapon, bool shield, bool bald = false, bool bones = false, Rgba? gloves = null);

    /// <summary>One flattened sheet for a humanoid creature (monsters and NPCs).</summary>
    public static Sheet Flattened(Look look)
    {
        var s = new Sheet { pivot = Pivot };
        foreach (var (name, pose, mirror) in Frames())
        {
            // Left and right share their pixels but not their layer order: the name still says
            // left here, which puts the weapon at the back and the shield in front.
            var dir = name.Split('_')[1];
            var c = new Canvas(Size, Size);
            foreach (var layer in Order(dir))
            {
                Canvas? part = layer switch
                {
                    "body" => Body(pose, look.skin, look.hair, look.pants, look.boots, look.shirt, look.bald, look.bones),
                    "armor" => look.armor is { } a ? Armor(pose, a) : null,
                    "hands" => Hands(pose, look.weapon ?? "sword", look.gloves ?? look.skin),
                    "weapon" => look.weapon != null ? Weapon(pose, look.weapon) : null,
                    "shield" => look.shield ? Shield(pose) : null,
                    _ => null,
                };
                // Each part is outlined and toppled by itself but not mirrored; the stacked
                // picture is flipped once below.
                if (part != null) c.Blit(Finish(part, pose, false), 0, 0);
            }
            s.Add(name, mirror ? c.MirrorX() : c);
        }
        AddClips(s);
        return s;
    }

    public static void Write(string sprites)
    {
        var pants = Rgba.Hex("3d3550"); var boots = Rgba.Hex("5a3a24"); var shirt = Rgba.Hex("d8d2c0");
        foreach (var (name, skin, hair) in Tones)
            BuildSheet(p => Body(p, Rgba.Hex(skin), Rgba.Hex(hair), pants, boots, shirt)).Write(Path.Combine(sprites, "Character", "Common", name), "frames");
        var white = new Rgba(236, 236, 240);
        BuildSheet(p => Armor(p, white)).Write(Path.Combine(sprites, "Character", "Armor", "default"), "frames");
        // Hands get a sheet per weapon because the mortar and the bow move the off hand.
        foreach (var w in new[] { "sword", "bow", "medic", "mortar" })
        {
            BuildSheet(p => Hands(p, w, white)).Write(Path.Combine(sprites, "Character", "Hands", "default", w), "frames");
            BuildSheet(p => Weapon(p, w)).Write(Path.Combine(sprites, "Character", "Weapon", w), "frames");
        }
        BuildSheet(Shield).Write(Path.Combine(sprites, "Character", "Shield", "default"), "frames");
    }
}
