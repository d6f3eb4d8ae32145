/*
 * Draws small pictures in code and packs them into two sheets. All builds the icon list: each
 * entry hands a drawing to Bare, Framed or Parchment, which makes the canvas, runs the drawing,
 * outlines it and, for the last two, lays it on a tile. The drawings are mostly calls to the shape
 * methods further down, which paint straight into the canvas they are given, so the order of the
 * calls decides what lies on top. Write packs that list as the sheet "icons", while WritePortraits
 * draws a portrait and an emblem for each class and packs them as "portraits".
 */
namespace Tolvenmark.ArtGen;

/// <summary>
/// One 16 × 16 icon per item, skill and quest template, named as the templates' `image` names it.
/// The sheet lies at the root of the sprite folder, so a sprite's path is its name. Items are drawn
/// bare with the outline; skills on a square of their school's colour; quests on a parchment tile.
/// Tiers share a shape and differ by material: rusty, iron, steel, runed, dragon.
/// </summary>
public static class TemplateIcons
{
    /// <summary>
    /// A change to one of these recolours every drawing that names it. DarkLeather, for one, is the
    /// brim of the leather cap, the cuff in Glove and the goggles' strap in Portrait.
    /// </summary>
    static readonly Rgba Wood = Rgba.Hex("8a5a2e"), DarkWood = Rgba.Hex("5e3a1c"), Leather = Rgba.Hex("9a6a3a"), DarkLeather = Rgba.Hex("6a4424");
    static readonly Rgba Rust = Rgba.Hex("b0703c"), Iron = Rgba.Hex("aab4bc"), Steel = Rgba.Hex("dce6f0"), Rune = Rgba.Hex("8ad8ff");
    static readonly Rgba Dragon = Rgba.Hex("c8383a"), Bone = Rgba.Hex("eee4c8"), Gold = Rgba.Hex("f2c14e"), White = Rgba.Hex("ffffff");
    static readonly Rgba Cloth = Rgba.Hex("c8b48a"), Green = Rgba.Hex("58c85a"), Purple = Rgba.Hex("9a5ae0");

    /// <summary>Every icon by name; the generator and its check both read this table.</summary>
    public static IReadOnlyList<(string name, Canvas image)> All()
    {
        // Each call draws the whole set again. The names must differ, because Sheet.Add throws on
        // a repeat, and the order of the list is the order in which the sheet is packed.
        var list = new List<(string, Canvas)>();
        // These three helpers run the drawing at once, while the list is being built, and store
        // only the finished canvas. They differ in the background, and Skill also takes the tile's
        // colour as a hex string.
        void Item(string name, Action<Canvas> draw) => list.Add((name, Bare(draw)));
        void Skill(string name, string colour, Action<Canvas> draw) => list.Add((name, Framed(Rgba.Hex(colour), draw)));
        void Quest(string name, Action<Canvas> draw) => list.Add((name, Parchment(draw)));

        // Weapons.
        Item("icon_rusty_sword", c => Sword(c, Rust, Rgba.Hex("7a5a3a"), false));
        Item("icon_iron_sword", c => Sword(c, Iron, Rgba.Hex("8a8a96"), false));
        Item("icon_steel_blade", c => Sword(c, Steel, Gold, false));
        // The two white pixels sit on the dark line that Sword draws from (6, 10) to (13, 3),
        // where x + y is 16, so they must be set after it.
        Item("icon_runed_greatsword", c => { Sword(c, Rune, Gold, true); c.Set(9, 7, White); c.Set(11, 5, White); });
        Item("icon_dragonbone_cleaver", c => Cleaver(c, Bone, Dragon));
        Item("icon_short_bow", c => Bow(c, Wood, 5));
        Item("icon_longbow", c => Bow(c, DarkWood, 7));
        // With a bend of 7 the bow's middle lies at x 3 and 4, so the two green pixels mark the
        // grip. They come last because the arrow drawn by Bow also crosses (4, 8).
        Item("icon_elven_bow", c => { Bow(c, Rgba.Hex("e8d070"), 7); c.Set(4, 8, Green); c.Set(4, 9, Green); });
        Item("icon_hand_mortar", c => Mortar(c, Rgba.Hex("6a707e"), 0));
        Item("icon_field_mortar", c => Mortar(c, Rgba.Hex("5a7050"), 1));
        Item("icon_siege_mortar", c => Mortar(c, Rgba.Hex("4a4a58"), 2));
        Item("icon_medic_wand", c => Staff(c, Rgba.Hex("e8e8e8"), Rgba.Hex("e04848"), 0));
        Item("icon_healing_staff", c => Staff(c, Wood, Rgba.Hex("60f090"), 1));
        Item("icon_staff_of_renewal", c => Staff(c, Rgba.Hex("d8c070"), Rgba.Hex("70ffd0"), 2));

        // Ammunition.
        Item("icon_arrows", c => Arrows(c, Rgba.Hex("c9ccd6"), Rgba.Hex("f0f0f0")));
        Item("icon_iron_arrows", c => Arrows(c, Rgba.Hex("707a86"), Rgba.Hex("e04040")));
        Item("icon_mortar_shells", c => Shells(c, Rgba.Hex("5a606a"), false));
        Item("icon_heavy_mortar_shells", c => Shells(c, Rgba.Hex("3a3a44"), true));

        // Armour, slot by slot, three materials each.
        Item("icon_leather_gloves", c => Glove(c, Leather, false));
        Item("icon_iron_gauntlets", c => Glove(c, Iron, true));
        // The dragon pieces are the plain shape in the Dragon colour with gold dots from Scales
        // laid over it. The rectangle given to Scales has to match the part of the shape it
        // decorates, here the palm and the top of the cuff.
        Item("icon_dragonscale_gauntlets", c => { Glove(c, Dragon, true); Scales(c, 5, 8, 5, 4); });
        Item("icon_basic_implant", c => Implant(c, Rgba.Hex("4a8a4a"), Rgba.Hex("a0ffa0"), 1));
        Item("icon_neural_implant", c => Implant(c, Rgba.Hex("3a5a9a"), Rgba.Hex("80c8ff"), 2));
        Item("icon_quantum_implant", c => Implant(c, Rgba.Hex("6a3a9a"), Rgba.Hex("ff90ff"), 3));
        // The lower half of the circle is overpainted with Rgba.None before the brim is drawn. The
        // other way round, the brim at y 9 and 10 would be overpainted too.
        Item("icon_leather_cap", c => { c.Ellipse(8, 9, 5.5f, 5.5f, Leather); c.Rect(2, 9, 12, 5, Rgba.None); c.Rect(1, 9, 14, 2, DarkLeather); c.Line(8, 4, 8, 8, DarkLeather); c.Set(5, 6, Leather.Shade(0.3f)); c.Rect(7, 3, 2, 1, DarkLeather); });
        Item("icon_iron_helm", c => Helm(c, Iron, false));
        Item("icon_dragonscale_helm", c => { Helm(c, Dragon, true); });
        Item("icon_padded_vest", c => { Chest(c, Cloth); for (int y = 5; y < 13; y += 2) c.Line(5, y, 10, y, Cloth.Shade(-0.25f)); });
        // Adding y % 2 shifts every other row by one pixel, which makes a checkerboard of links:
        // row 4 has x 4, 6, 8 and 10, and row 5 has 5, 7, 9 and 11.
        Item("icon_chainmail", c => { Chest(c, Iron); for (int y = 4; y < 13; y++) for (int x = 4 + y % 2; x < 12; x += 2) c.Set(x, y, Iron.Shade(-0.35f)); });
        Item("icon_dragonscale_armor", c => { Chest(c, Dragon); Scales(c, 5, 4, 6, 8); });
        Item("icon_cloth_trousers", c => Legs(c, Rgba.Hex("6a5a8a"), false));
        Item("icon_iron_greaves", c => Legs(c, Iron, true));
        Item("icon_dragonscale_leggings", c => { Legs(c, Dragon, true); Scales(c, 4, 5, 8, 3); });
        // The ring is drawn after the planks' dark joints so that the metal rim covers their ends,
        // and the boss comes last, over the centre.
        Item("icon_wooden_shield", c => { c.Ellipse(8, 8, 6, 6, Wood); c.Line(5, 3, 5, 13, DarkWood); c.Line(11, 3, 11, 13, DarkWood); c.Ring(8, 8, 6, 1, Rgba.Hex("8a8a96")); c.Ellipse(8, 8, 1.6f, 1.6f, Rgba.Hex("c9ccd6")); });
        Item("icon_iron_shield", c => Kite(c, Iron, Rgba.Hex("3a5aa8")));
        Item("icon_tower_shield", c => { c.Rect(3, 1, 10, 14, Steel.Shade(-0.15f)); c.Rect(4, 2, 8, 12, Rgba.Hex("8a3030")); c.Rect(7, 2, 2, 12, Gold); c.Rect(4, 6, 8, 2, Gold); });
        // The soles start at x 2 and x 9, and the loop uses the same two numbers to cross the
        // straps over each. Move a sole and its number in the loop has to move as well.
        Item("icon_sandals", c => { Sole(c, 2, Rgba.Hex("d8b070")); Sole(c, 9, Rgba.Hex("d8b070")); foreach (int x in new[] { 2, 9 }) { c.Line(x, 6, x + 4, 9, DarkLeather); c.Line(x + 4, 6, x, 9, DarkLeather); c.Rect(x, 11, 5, 1, DarkLeather); } });
        Item("icon_leather_boots", c => Boots(c, Leather, DarkLeather));
        Item("icon_iron_boots", c => Boots(c, Iron, Iron.Shade(-0.35f)));
        Item("icon_dragonscale_boots", c => { Boots(c, Dragon, Dragon.Shade(-0.4f)); c.Set(4, 5, Gold); c.Set(11, 5, Gold); });

        // Materials.
        Item("icon_bone_dust", c => { c.Ellipse(8, 12, 6, 2.5f, Rgba.Hex("e8e0d0")); c.Ellipse(8, 10.5f, 4, 2.5f, Rgba.Hex("f4eee2")); c.Line(5, 7, 11, 4, Bone, 2); c.Rect(4, 6, 2, 2, Bone); c.Rect(11, 3, 2, 2, Bone); });
        Item("icon_dragon_scale", c => Scale(c, Dragon));
        // The three discs go from the largest to the smallest, since each one covers the middle of
        // the one before. The dark cracks are last, so that they cut across the glow.
        Item("icon_ember_core", c => { c.Ellipse(8, 8, 5.5f, 5.5f, Rgba.Hex("d04a18")); c.Ellipse(8, 8, 3.5f, 3.5f, Rgba.Hex("ff9a2a")); c.Ellipse(8, 8, 1.6f, 1.6f, Rgba.Hex("fff080")); c.Line(3, 6, 6, 8, Rgba.Hex("5a1a0a")); c.Line(10, 12, 12, 9, Rgba.Hex("5a1a0a")); });
        // The lighter triangle lies inside the darker one by a pixel or more at each corner, which
        // leaves the darker green showing as the ear's edge.
        Item("icon_goblin_ear", c => { Fill(c, Rgba.Hex("6ab04a"), (3, 13), (13, 2), (11, 13)); Fill(c, Rgba.Hex("a0d870"), (6, 12), (12, 5), (10, 12)); c.Set(9, 10, Rgba.Hex("4a7a30")); });
        Item("icon_herb", c => Herb(c));
        Item("icon_iron_ore", c => { c.Ellipse(8, 9, 6, 5, Rgba.Hex("6a6470")); c.Ellipse(7, 8, 4, 3, Rgba.Hex("7e7884")); c.Rect(5, 7, 2, 2, Steel); c.Rect(10, 10, 2, 1, Steel); c.Set(8, 11, Rgba.Hex("c08a5a")); });
        Item("icon_mimic_tooth", c => { Fill(c, Bone, (4, 2), (12, 2), (8, 15)); c.Line(5, 3, 11, 3, Rgba.Hex("b070e0")); c.Line(7, 5, 8, 11, Bone.Shade(-0.2f)); });
        Item("icon_slime_jelly", c => { Jar(c, Green.WithAlpha(230)); c.Set(7, 10, Rgba.Hex("c0ffc0")); });
        Item("icon_spider_silk", c => { c.Ellipse(8, 9, 5, 5, Rgba.Hex("f0f0f8")); c.Line(4, 6, 12, 12, Rgba.Hex("b8b8c8")); c.Line(4, 11, 12, 7, Rgba.Hex("b8b8c8")); c.Line(12, 5, 15, 1, Rgba.Hex("e0e0ec")); });
        Item("icon_troll_hide", c => Pelt(c, Rgba.Hex("7a8a5a"), Rgba.Hex("5a6a40")));
        Item("icon_wolf_pelt", c => Pelt(c, Rgba.Hex("9a9aa4"), Rgba.Hex("6a6a76")));
        // Three logs at y 5, 8 and 11, each three pixels high, so they touch without a gap. The
        // middle one starts at x 4 instead of 2, and its cut end moves with it because the ellipse
        // is placed from x.
        Item("icon_wood", c => { for (int k = 0; k < 3; k++) { int y = 5 + k * 3 - (k == 1 ? 0 : 0); int x = k == 1 ? 4 : 2; c.Rect(x, y, 10, 3, Wood); c.Ellipse(x + 10, y + 1.5f, 1.6f, 1.6f, Rgba.Hex("e0b070")); c.Line(x, y, x + 9, y, Wood.Shade(0.2f)); } });

        // Potions: red health, blue ability points, bigger bottles for bigger draughts.
        Item("icon_health_potion_sm", c => Potion(c, Rgba.Hex("e03a3a"), 0));
        Item("icon_health_potion_md", c => Potion(c, Rgba.Hex("e03a3a"), 1));
        Item("icon_health_potion_lg", c => Potion(c, Rgba.Hex("e03a3a"), 2));
        Item("icon_ap_potion_sm", c => Potion(c, Rgba.Hex("3a6ae0"), 0));
        Item("icon_ap_potion_md", c => Potion(c, Rgba.Hex("3a6ae0"), 1));
        // A mark on a bottle has to follow the bottle's size, as Potion moves the centre: it lies
        // at y 10.6 for size 1 and 9.9 for size 2, hence the paw at 11 and the star below at 10.
        Item("icon_pet_potion", c => { Potion(c, Rgba.Hex("f09a30"), 1); Paw(c, 8, 11, White); });
        Item("icon_experience_elixir", c => { Potion(c, Rgba.Hex("e8c030"), 2); Star(c, 8, 10, White); });

        // Companions, scrolls, events.
        Item("icon_drake_egg", c => { c.Ellipse(8, 9, 4.5f, 6, Rgba.Hex("e8d8b0")); c.Rect(5, 6, 2, 2, Dragon); c.Rect(9, 9, 2, 2, Dragon); c.Rect(6, 12, 2, 1, Dragon); c.Set(10, 5, Dragon); });
        Item("icon_wolf_pup_whistle", c => { Whistle(c, Rgba.Hex("c8c8d0")); Paw(c, 12, 12, Rgba.Hex("7a7a86")); });
        // The lower part of the ring is overpainted with Rgba.None and the two sides are then
        // drawn straight down from y 7, which turns the ring into a horseshoe. The leather reins
        // come after it and meet at (8, 15).
        Item("icon_horse_reins", c => { c.Ring(8, 7, 5.5f, 2, Iron); c.Rect(2, 8, 12, 7, Rgba.None); c.Rect(2, 7, 2, 5, Iron); c.Rect(12, 7, 2, 5, Iron); c.Set(3, 5, Steel); c.Set(8, 2, Steel); c.Line(3, 12, 8, 15, Leather, 1); c.Line(13, 12, 8, 15, Leather, 1); c.Line(8, 15, 8, 14, Leather); });
        Item("icon_raptor_saddle", c => { c.Rect(2, 3, 3, 5, Leather); c.Rect(11, 4, 3, 4, Leather); c.Rect(2, 7, 12, 3, Leather); c.Rect(3, 10, 10, 2, DarkLeather); c.Rect(5, 6, 6, 1, Leather.Shade(0.25f)); c.Set(12, 3, Gold); c.Line(7, 12, 7, 14, DarkLeather); c.Rect(5, 14, 5, 2, Steel); c.Set(7, 14, Rgba.None); });
        Item("icon_scroll_of_goblin_ambush", c => { Scroll(c); c.Ellipse(11, 11, 2.4f, 2.4f, Rgba.Hex("5aa040")); c.Set(10, 10, Rgba.Hex("ffe060")); c.Set(12, 10, Rgba.Hex("ffe060")); });
        // A notch one pixel wide and two high is made in each short side with Rgba.None, and a
        // darker line marks the stub. Digit2 and the two crossing lines beside it spell "2x".
        Item("icon_double_xp_event_ticket", c => { c.Rect(1, 4, 14, 8, Gold); c.Rect(1, 7, 1, 2, Rgba.None); c.Rect(14, 7, 1, 2, Rgba.None); c.Rect(4, 4, 1, 8, Gold.Shade(-0.35f)); Digit2(c, 6, 5, Rgba.Hex("8a3030")); c.Line(10, 6, 13, 10, Rgba.Hex("8a3030")); c.Line(13, 6, 10, 10, Rgba.Hex("8a3030")); });

        // Skills of the weapons every class can use.
        Skill("icon_slash", "8a3030", c => { Arc(c, 8, 9, 6, White); Arc(c, 8, 9, 4, Rgba.Hex("f0c0c0")); c.Line(3, 13, 6, 10, Steel, 2); });
        Skill("icon_shoot", "3a6a30", c => Arrow(c, 2, 13, 13, 2, Rgba.Hex("e0c090")));
        // The dots follow half a sine wave as the shell's path: y is 11 at x 2, 5 at the top and 9
        // at x 10, where the shell itself takes over. The cast drops the fraction, so the top of
        // the curve is flat for four pixels.
        Skill("icon_mortar_shell", "4a4a4a", c => { for (int a = 0; a < 9; a++) c.Set(2 + a, 11 - (int)(7 * Math.Sin(a / 9.0 * Math.PI)), Rgba.Hex("e0e0e0")); c.Ellipse(11.5f, 10.5f, 2.5f, 2.5f, Rgba.Hex("202020")); c.Set(13, 8, Rgba.Hex("ff9a2a")); });
        Skill("icon_field_heal", "2a6a4a", c => Cross(c, 8, 8, 4, Rgba.Hex("60f090")));

        // Warrior.
        Skill("icon_cleave", "8a3a1a", c => { Arc(c, 8, 10, 6, Rgba.Hex("ffb060")); c.Line(4, 13, 10, 5, Wood, 2); Fill(c, Steel, (9, 3), (14, 6), (11, 9)); });
        Skill("icon_iron_skin", "3a4a6a", c => { Kite(c, Iron, Rgba.Hex("6a7a8a")); });
        // The three sound waves grow with their distance from the mouth: x 10 runs from y 5 to 11,
        // x 12 from 4 to 12 and x 14 from 3 to 13.
        Skill("icon_battle_roar", "8a5a1a", c => { c.Ellipse(6, 8, 3.5f, 4, Rgba.Hex("f0c090")); c.Ellipse(7, 9, 1.5f, 2, Rgba.Hex("5a1a1a")); for (int r = 0; r < 3; r++) c.Line(10 + r * 2, 5 - r, 10 + r * 2, 11 + r, Gold); });
        Skill("icon_toughness", "5a3a2a", c => { c.Rect(3, 7, 6, 4, Rgba.Hex("e0ac74")); c.Rect(7, 3, 4, 6, Rgba.Hex("e0ac74")); c.Ellipse(9, 3.5f, 2.5f, 2, Rgba.Hex("f0c090")); c.Ellipse(5, 8, 2.5f, 2, Rgba.Hex("f0c090")); c.Rect(3, 11, 10, 3, Iron); c.Rect(3, 11, 10, 1, Steel); });

        // Ranger.
        Skill("icon_aimed_shot", "2a5a3a", c => { c.Ring(8, 8, 6, 1, Rgba.Hex("ff5050")); c.Line(8, 1, 8, 4, Rgba.Hex("ff5050")); c.Line(8, 12, 8, 15, Rgba.Hex("ff5050")); c.Line(1, 8, 4, 8, Rgba.Hex("ff5050")); c.Line(12, 8, 15, 8, Rgba.Hex("ff5050")); c.Rect(7, 7, 2, 2, White); });
        // Both ends move three pixels per arrow, so the three stay parallel: the first runs from
        // (1, 12) to (8, 3), the last from (7, 12) to (14, 3).
        Skill("icon_volley", "3a6a30", c => { for (int k = 0; k < 3; k++) Arrow(c, 1 + k * 3, 12, 8 + k * 3, 3, Rgba.Hex("e0c090")); });
        Skill("icon_eagle_eye", "2a4a6a", c => { c.Ellipse(8, 8, 6.5f, 3.5f, White); c.Ellipse(8, 8, 2.8f, 2.8f, Rgba.Hex("e0a020")); c.Ellipse(8, 8, 1.2f, 1.2f, Rgba.Hex("101010")); c.Set(9, 7, White); });
        Skill("icon_swiftness", "1a5a3a", c => { Wing(c, Rgba.Hex("e0fff0")); for (int a = 0; a < 3; a++) c.Line(1, 9 + a * 2, 5 - a, 9 + a * 2, Rgba.Hex("a0f0c0")); });

        // Gunner.
        Skill("icon_cluster_shell", "5a3a2a", c => { c.Ellipse(5, 6, 2.3f, 2.3f, Rgba.Hex("202020")); c.Ellipse(11, 6, 2.3f, 2.3f, Rgba.Hex("202020")); c.Ellipse(8, 11, 2.3f, 2.3f, Rgba.Hex("202020")); c.Set(6, 4, Rgba.Hex("ff9a2a")); c.Set(12, 4, Rgba.Hex("ff9a2a")); c.Set(9, 9, Rgba.Hex("ff9a2a")); });
        Skill("icon_concussion_round", "5a5a1a", c => { c.Rect(2, 7, 7, 3, Rgba.Hex("c9a04a")); c.Ellipse(9, 8.5f, 2, 1.5f, Rgba.Hex("c9a04a")); c.Ring(12, 8, 3, 1, Rgba.Hex("ffe060")); Star(c, 12, 3, White); Star(c, 13, 13, White); });
        Skill("icon_demolitions", "6a2a1a", c => { c.Ellipse(7, 10, 4.5f, 4.5f, Rgba.Hex("2a2a30")); c.Set(5, 8, Rgba.Hex("8a8a96")); c.Line(9, 6, 11, 3, Rgba.Hex("c8b48a")); c.Rect(11, 1, 3, 3, Rgba.Hex("ffd040")); c.Set(12, 2, White); });
        Skill("icon_fortify", "3a4a5a", c => { c.Rect(3, 5, 10, 9, Rgba.Hex("a8a8b0")); for (int x = 3; x < 13; x += 3) c.Rect(x, 3, 2, 2, Rgba.Hex("a8a8b0")); c.Rect(6, 9, 4, 5, Rgba.Hex("3a2a20")); c.Line(3, 8, 12, 8, Rgba.Hex("787880")); });

        // Medic.
        Skill("icon_mass_heal", "2a6a4a", c => { Cross(c, 8, 6, 3, Rgba.Hex("60f090")); Cross(c, 4, 11, 2, Rgba.Hex("a0ffc0")); Cross(c, 12, 11, 2, Rgba.Hex("a0ffc0")); });
        // The ring's upper left is overpainted with Rgba.None before the arrowhead goes into that
        // gap; together they read as a circling arrow.
        Skill("icon_regeneration", "1a5a4a", c => { c.Ring(8, 8, 6, 1.5f, Rgba.Hex("60f090")); c.Rect(2, 3, 3, 3, Rgba.None); Fill(c, Rgba.Hex("60f090"), (2, 2), (6, 3), (3, 6)); Cross(c, 8, 8, 2, White); });
        Skill("icon_clarity", "2a3a7a", c => { Fill(c, Rgba.Hex("6ad0ff"), (8, 2), (12, 8), (8, 14)); Fill(c, Rgba.Hex("6ad0ff"), (8, 2), (4, 8), (8, 14)); c.Line(8, 3, 8, 12, Rgba.Hex("c8f0ff")); });
        Skill("icon_adrenaline", "7a1a2a", c => { Heart(c, 8, 8, Rgba.Hex("ff4060")); c.Line(9, 3, 6, 8, Rgba.Hex("ffe060"), 2); c.Line(6, 8, 10, 8, Rgba.Hex("ffe060")); c.Line(10, 8, 7, 13, Rgba.Hex("ffe060"), 2); });

        // Monsters and pets.
        Skill("icon_bite", "6a1a1a", c => Jaws(c, 5));
        Skill("icon_nip", "6a4a2a", c => Jaws(c, 3));
        // The three cuts share one slant, as both ends shift by three pixels each time. Only the
        // middle one is two pixels wide.
        Skill("icon_claw_sweep", "5a2a3a", c => { for (int k = 0; k < 3; k++) c.Line(4 + k * 3, 2, 2 + k * 3, 14, Rgba.Hex("ffe0e0"), k == 1 ? 2 : 1); });
        Skill("icon_club_smash", "5a3a1a", c => { c.Line(3, 13, 9, 7, Wood, 2); c.Ellipse(10.5f, 5.5f, 3.5f, 3.5f, DarkWood.Shade(0.2f)); c.Set(10, 3, Steel); c.Set(13, 6, Steel); Star(c, 4, 4, Rgba.Hex("ffe060")); });
        Skill("icon_tail_swipe", "4a2a4a", c =>
        {
            // A tail sweeping up from the lower left, thinning to a barbed tip, with spikes along its back.
            for (int k = 0; k <= 11; k++)
            {
                // Integer division bends the tail: k * k / 14 stays 0 up to k = 3 and reaches 8 at
                // k = 11, so y goes from 12 to 4, slowly at first and then steeply. The width
                // drops from 3 to 2 at k = 5 and to 1 at k = 9.
                int x = 2 + k, y = 12 - k * k / 14, w = k < 5 ? 3 : k < 9 ? 2 : 1;
                c.Rect(x, y, 1, w, Dragon);
                // True for k = 1, 4, 7 and 10, which puts a spike just above the tail's top edge
                // on every third column.
                if (k % 3 == 1) c.Set(x, y - 1, Bone);
            }
            // The barb is placed by hand around the tail's last column, (13, 4); a change to the
            // curve above has to be carried over to these corners.
            Fill(c, Bone, (12, 4), (15, 1), (14, 5));
            for (int k = 0; k < 3; k++) c.Line(3 + k * 2, 14, 6 + k * 2, 14, Rgba.Hex("e0c0e0"));
        });
        Skill("icon_frenzy", "7a1a1a", c => { c.Ellipse(8, 9, 5, 5, Rgba.Hex("a03030")); c.Line(4, 6, 7, 8, Rgba.Hex("ffe060")); c.Line(12, 6, 9, 8, Rgba.Hex("ffe060")); c.Rect(5, 11, 6, 1, Rgba.Hex("2a0a0a")); Fill(c, Rgba.Hex("ff6030"), (2, 1), (5, 5), (1, 5)); Fill(c, Rgba.Hex("ff6030"), (14, 1), (15, 5), (11, 5)); });
        Skill("icon_goblin_arrow", "3a5a1a", c => Arrow(c, 2, 13, 13, 2, Rgba.Hex("a0d060")));
        Skill("icon_spit_venom", "2a4a1a", c => { Drop(c, 8, 8, Rgba.Hex("90f040")); c.Set(1, 5, Rgba.Hex("90f040")); c.Set(13, 3, Rgba.Hex("90f040")); c.Set(13, 13, Rgba.Hex("90f040")); });
        Skill("icon_dragon_fire", "6a1a0a", c => { Flame(c, 8, Rgba.Hex("ff4020"), Rgba.Hex("ffa030")); c.Rect(1, 13, 14, 2, Rgba.Hex("ff6020")); });
        Skill("icon_fire_breath", "6a3a0a", c => { Flame(c, 9, Rgba.Hex("ff8020"), Rgba.Hex("fff080")); c.Ellipse(3, 11, 2, 2, Rgba.Hex("ffb040")); });
        Skill("icon_lava_burst", "5a1a0a", c => { c.Rect(1, 11, 14, 4, Rgba.Hex("d04010")); c.Rect(1, 12, 14, 1, Rgba.Hex("ff9a2a")); c.Ellipse(8, 7, 3, 3, Rgba.Hex("ff7020")); c.Ellipse(4, 4, 1.5f, 1.5f, Rgba.Hex("ffb040")); c.Ellipse(12, 3, 1.5f, 1.5f, Rgba.Hex("ffb040")); });
        Skill("icon_troll_regeneration", "3a5a2a", c => { c.Ellipse(8, 9, 5.5f, 5, Rgba.Hex("7a9a5a")); c.Set(6, 8, Rgba.Hex("ffe060")); c.Set(10, 8, Rgba.Hex("ffe060")); c.Rect(6, 11, 4, 1, Rgba.Hex("2a3a1a")); Cross(c, 12, 4, 2, Rgba.Hex("60f090")); });

        // Standing buffs and cooldowns.
        Skill("icon_offender", "5a1a5a", c => { c.Rect(7, 2, 3, 8, Rgba.Hex("ff60ff")); c.Rect(7, 12, 3, 2, Rgba.Hex("ff60ff")); });
        Skill("icon_killer", "4a0a0a", c => Skull(c, Rgba.Hex("f0e8e0"), Rgba.Hex("d02020")));
        Skill("icon_killer_bounty", "2a2a2a", c => { Skull(c, Rgba.Hex("f0e8e0"), Rgba.Hex("202020")); c.Ellipse(12, 12, 2.5f, 2.5f, Gold); c.Set(12, 12, Gold.Shade(-0.3f)); });
        Skill("icon_on_fire_i", "5a2a0a", c => Flame(c, 8, Rgba.Hex("ff6020"), Rgba.Hex("ffd040")));
        // The flames are centred six pixels apart and each is nine wide at its base, so they
        // overlap at x 7 to 9, where the right one covers the left.
        Skill("icon_on_fire_ii", "6a0a0a", c => { Flame(c, 5, Rgba.Hex("ff3010"), Rgba.Hex("ffa030")); Flame(c, 11, Rgba.Hex("ff3010"), Rgba.Hex("ffa030")); });
        // The two pale triangles meet tip to tip at (8, 8) as the glass. The red sand must follow
        // them, because it lies inside the lower one.
        Skill("icon_potion_cooldown", "3a3a4a", c => { c.Rect(4, 2, 8, 1, Wood); c.Rect(4, 13, 8, 1, Wood); Fill(c, Rgba.Hex("d8e8f0"), (5, 3), (11, 3), (8, 8)); Fill(c, Rgba.Hex("d8e8f0"), (5, 13), (11, 13), (8, 8)); Fill(c, Rgba.Hex("e03a3a"), (6, 12), (10, 12), (8, 10)); c.Set(8, 9, Rgba.Hex("e03a3a")); });

        // Quests: what the quest asks for, on parchment.
        Quest("icon_slime_cleanup", c => { c.Ellipse(8, 10, 5.5f, 4, Green); c.Rect(3, 10, 11, 3, Green); c.Set(6, 9, Rgba.Hex("1a2a1a")); c.Set(10, 9, Rgba.Hex("1a2a1a")); c.Set(5, 8, Rgba.Hex("c0ffc0")); });
        Quest("icon_wolf_hunt", c => WolfHead(c));
        Quest("icon_goblin_trouble", c => { c.Ellipse(8, 9, 4, 4, Rgba.Hex("6ab04a")); Fill(c, Rgba.Hex("6ab04a"), (1, 5), (5, 8), (4, 10)); Fill(c, Rgba.Hex("6ab04a"), (15, 5), (11, 8), (12, 10)); c.Set(6, 8, Rgba.Hex("ffe060")); c.Set(10, 8, Rgba.Hex("ffe060")); c.Rect(6, 11, 4, 1, Rgba.Hex("2a3a1a")); });
        Quest("icon_find_the_old_mill", c => { c.Rect(5, 8, 6, 7, Rgba.Hex("b08a5a")); Fill(c, Rgba.Hex("8a3a2a"), (4, 8), (12, 8), (8, 5)); c.Line(2, 2, 14, 12, Wood); c.Line(14, 2, 2, 12, Wood); c.Rect(7, 11, 2, 4, DarkWood); });
        Quest("icon_herbal_remedy", c => { Herb(c); c.Ellipse(12, 12, 2.5f, 2.5f, Rgba.Hex("e03a3a")); });
        Quest("icon_spider_nest", c => Spider(c));
        Quest("icon_bandit_camp", c => { c.Ellipse(8, 8, 5, 5.5f, Rgba.Hex("e0ac74")); c.Rect(3, 6, 10, 3, Rgba.Hex("2a2a30")); c.Set(6, 7, White); c.Set(10, 7, White); c.Rect(3, 2, 10, 3, Rgba.Hex("6a3a2a")); c.Rect(6, 11, 4, 1, Rgba.Hex("6a3a2a")); });
        Quest("icon_troll_bridge", c => { Fill(c, Rgba.Hex("9a9aa4"), (1, 13), (8, 7), (15, 13)); c.Rect(1, 12, 14, 2, Rgba.Hex("8a8a96")); c.Ellipse(8, 13, 3, 2.5f, Rgba.Hex("3a6ac0")); c.Ellipse(8, 5, 3, 3, Rgba.Hex("7a9a5a")); c.Set(7, 5, Rgba.Hex("ffe060")); c.Set(9, 5, Rgba.Hex("ffe060")); });
        Quest("icon_restless_dead", c => Skull(c, Bone, Rgba.Hex("3a2a4a")));
        Quest("icon_heart_of_the_mountain", c => { Fill(c, Rgba.Hex("7a6a60"), (1, 14), (7, 2), (14, 14)); Fill(c, Rgba.Hex("e8e8f0"), (5, 6), (7, 2), (9, 6)); c.Ellipse(8, 10, 2.5f, 2.5f, Rgba.Hex("ff7020")); c.Set(8, 10, Rgba.Hex("fff080")); });
        Quest("icon_scout_the_dragons_nest", c => { c.Line(2, 12, 11, 4, Rgba.Hex("c9a04a"), 3); c.Ellipse(12, 3.5f, 2.5f, 2.5f, Rgba.Hex("6ad0ff")); c.Ellipse(5, 13, 4, 2, DarkWood); c.Ellipse(5, 12, 1.5f, 1.2f, Rgba.Hex("e8d8b0")); });
        Quest("icon_slay_the_king_dragon", c => { c.Ellipse(8, 10, 5, 4, Dragon); Fill(c, Bone, (3, 7), (4, 2), (6, 7)); Fill(c, Bone, (13, 7), (12, 2), (10, 7)); c.Set(6, 9, Rgba.Hex("ffe060")); c.Set(10, 9, Rgba.Hex("ffe060")); c.Rect(6, 12, 4, 1, Rgba.Hex("3a0a0a")); c.Rect(6, 3, 5, 2, Gold); c.Set(6, 2, Gold); c.Set(8, 2, Gold); c.Set(10, 2, Gold); });
        Quest("icon_treasure_hunter", c => { c.Rect(2, 7, 12, 7, Wood); c.Rect(2, 4, 12, 4, Wood.Shade(0.15f)); c.Rect(2, 7, 12, 1, DarkWood); c.Rect(7, 6, 2, 3, Gold); c.Rect(3, 4, 1, 10, Gold.Shade(-0.2f)); c.Rect(12, 4, 1, 10, Gold.Shade(-0.2f)); });
        Quest("icon_pelts_for_the_tanner", c => { Pelt(c, Rgba.Hex("9a9aa4"), Rgba.Hex("6a6a76")); c.Line(11, 2, 14, 5, Steel, 1); c.Line(10, 5, 12, 3, Wood); });
        Quest("icon_silk_road", c => { c.Ellipse(6, 9, 4, 4, Rgba.Hex("f0f0f8")); c.Line(3, 7, 9, 11, Rgba.Hex("b8b8c8")); c.Line(9, 9, 15, 4, Rgba.Hex("c9a04a"), 2); c.Line(9, 13, 15, 13, Rgba.Hex("c9a04a")); });
        // The second scale is darker, smaller and shifted, so it stands out against the first one,
        // which it partly covers. The shift is worked out in Scale.
        Quest("icon_dragon_scales", c => { Scale(c, Dragon); c.Rect(11, 11, 4, 4, Rgba.None); Scale(c, Dragon.Shade(-0.2f), 5, 5); });

        return list;
    }

    /// <summary>
    /// The sheet goes straight into the given folder as icons.png and icons.json, where earlier
    /// files of those names are overwritten.
    /// </summary>
    public static void Write(string sprites)
    {
        var s = new Sheet { pivot = [0.5f, 0.5f] };
        foreach (var (name, image) in All()) s.Add(name, image);
        s.Write(sprites, "icons");
    }

    /// <summary>The class pictures: a portrait for the portrait panel and an emblem for the party window.</summary>
    public static void WritePortraits(string sprites)
    {
        var s = new Sheet { pivot = [0.5f, 0.5f] };
        foreach (var (cls, skin, hair, armour, head) in Classes)
        {
            // Portraits are 26 pixels square and emblems 16. A pair takes 42 pixels, so the four
            // classes need 168 and fit in one row of the sheet, 26 pixels high.
            s.Add("portrait_" + cls, Portrait(Rgba.Hex(skin), Rgba.Hex(hair), Rgba.Hex(armour), head));
            s.Add("class_" + cls, Emblem(cls));
        }
        s.Write(Path.Combine(sprites, "Portraits"), "portraits");
    }

    /// <summary>
    /// The cls value ends up in the frame names and also selects the emblem, and head selects a
    /// case in Portrait. A value that neither switch knows gets the default drawing, which is how
    /// "cap" and "medic" are handled. The hair colour is used in each head case but "helm".
    /// </summary>
    static readonly (string cls, string skin, string hair, string armour, string head)[] Classes =
    [
        ("warrior", "f3c79a", "7a4520", "8a96a8", "helm"),
        ("ranger", "e0ac74", "8e3a1a", "4a7a3a", "hood"),
        ("gunner", "c68a52", "2e1c12", "8a6a3a", "goggles"),
        ("medic", "ffe3cc", "e8c45e", "e8e8f0", "cap"),
    ];

    static Canvas Portrait(Rgba skin, Rgba hair, Rgba armour, string head)
    {
        const int n = 26;
        var c = new Canvas(n, n);
        c.Rect(0, 0, n, n, Rgba.Hex("2a2238"));
        c.Rect(1, 1, n - 2, n - 2, Rgba.Hex("3a3050"));
        // The figure gets a canvas of its own so that Outlined traces the figure alone; drawn
        // straight onto the filled background, it would have no free edge to follow.
        var bust = new Canvas(n, n);
        // The centre at y 27 lies below the 26-pixel canvas, so only the top of the ellipse, from
        // about y 19, shows as the shoulders.
        bust.Ellipse(13, 27, 11, 8, armour);
        bust.Rect(10, 16, 6, 4, skin.Shade(-0.12f));
        bust.Ellipse(13, 11, 6, 6.5f, skin);
        bust.Rect(9, 12, 2, 2, Rgba.Hex("2a1a30"));
        bust.Rect(15, 12, 2, 2, Rgba.Hex("2a1a30"));
        bust.Rect(11, 15, 4, 1, skin.Shade(-0.3f));
        bust.Rect(8, 14, 1, 1, skin.Shade(-0.1f).WithAlpha(140));
        switch (head)
        {
            case "helm":
                bust.Ellipse(13, 8, 7, 5, armour.Shade(0.15f));
                bust.Rect(6, 8, 14, 2, armour.Shade(-0.2f));
                bust.Rect(12, 1, 2, 4, Rgba.Hex("d03030"));
                bust.Rect(12, 9, 2, 4, armour.Shade(-0.2f));
                break;
            case "hood":
                bust.Ellipse(13, 9, 7.5f, 6.5f, armour.Shade(-0.1f));
                // This skin disc leaves a rim of the hood around the face, but it also covers the
                // eyes and mouth painted before the switch, so they are drawn a second time below.
                bust.Ellipse(13, 12, 5.5f, 5.5f, skin);
                bust.Rect(8, 8, 10, 2, hair);
                bust.Rect(9, 12, 2, 2, Rgba.Hex("2a1a30"));
                bust.Rect(15, 12, 2, 2, Rgba.Hex("2a1a30"));
                bust.Rect(11, 15, 4, 1, skin.Shade(-0.3f));
                break;
            case "goggles":
                bust.Ellipse(13, 7, 6.5f, 3.5f, hair);
                bust.Rect(6, 9, 14, 2, DarkLeather);
                // The lenses go over the strap and sit slightly above the eyes, which start at y
                // 12. Each gets one light pixel at its upper left.
                bust.Ellipse(10, 10, 2.2f, 2.2f, Rgba.Hex("c9a04a"));
                bust.Ellipse(16, 10, 2.2f, 2.2f, Rgba.Hex("c9a04a"));
                bust.Set(9, 9, Rgba.Hex("bff0ff"));
                bust.Set(15, 9, Rgba.Hex("bff0ff"));
                break;
            // Serves "cap" and any other value: hair down both sides of the face and a white cap
            // with a red cross, its two bars drawn last.
            default:
                bust.Rect(7, 8, 3, 6, hair);
                bust.Rect(16, 8, 3, 6, hair);
                bust.Ellipse(13, 6, 6.5f, 3.5f, White);
                bust.Rect(12, 3, 2, 5, Rgba.Hex("e03a3a"));
                bust.Rect(10, 4, 6, 2, Rgba.Hex("e03a3a"));
                break;
        }
        // The collar line and the strip down the chest come after the switch, so no headgear can
        // cover them.
        bust.Rect(6, 22, 14, 1, armour.Shade(-0.25f));
        bust.Rect(12, 20, 2, 6, armour.Shade(0.25f));
        // The outline is added only now, when the figure is complete. The lighter top edge follows
        // it and so runs over anything that reaches row 0.
        c.Blit(bust.Outlined(Characters.Line), 0, 0);
        c.Rect(0, 0, n, 1, Rgba.Hex("6a5a78"));
        return c;
    }

    /// <summary>
    /// Reuses the item shapes on a skill tile. The tile colour and the picture are chosen by two
    /// separate switches, so a new class needs an entry in both, or it gets the green tile and the
    /// red cross.
    /// </summary>
    static Canvas Emblem(string cls) => Framed(Rgba.Hex(cls switch { "warrior" => "8a3030", "ranger" => "3a6a30", "gunner" => "5a4a2a", _ => "2a6a4a" }), c =>
    {
        switch (cls)
        {
            case "warrior": Sword(c, Steel, Gold, false); break;
            case "ranger": Bow(c, Wood, 6); break;
            case "gunner": Mortar(c, Rgba.Hex("6a707e"), 0); break;
            default: Cross(c, 8, 8, 4, Rgba.Hex("e03a3a")); break;
        }
    });

    // Frames.

    static Canvas Bare(Action<Canvas> draw)
    {
        var c = new Canvas(16, 16);
        draw(c);
        return c.Outlined(Characters.Line);
    }

    /// <summary>
    /// Builds the tile from the outside in: a dark square, the plain colour one pixel inside it and
    /// a light line along the top. The motif is drawn and outlined on its own canvas first, so that
    /// its outline goes round the motif and not round the tile.
    /// </summary>
    static Canvas Framed(Rgba bg, Action<Canvas> draw)
    {
        var c = new Canvas(16, 16);
        c.Rect(0, 0, 16, 16, bg.Shade(-0.4f));
        c.Rect(1, 1, 14, 14, bg);
        c.Rect(1, 1, 14, 1, bg.Shade(0.3f));
        var motif = new Canvas(16, 16);
        draw(motif);
        c.Blit(Inset(motif.Outlined(Characters.Line)), 0, 0);
        return c;
    }

    static Canvas Parchment(Action<Canvas> draw)
    {
        var c = new Canvas(16, 16);
        var paper = Rgba.Hex("e8d4a0");
        c.Rect(0, 0, 16, 16, Rgba.Hex("6a4a2a"));
        c.Rect(1, 1, 14, 14, paper);
        c.Rect(1, 14, 14, 1, paper.Shade(-0.2f));
        // The four inner corners take the border's colour, which makes the sheet of paper look
        // rounded.
        c.Set(1, 1, Rgba.Hex("6a4a2a")); c.Set(14, 1, Rgba.Hex("6a4a2a")); c.Set(1, 14, Rgba.Hex("6a4a2a")); c.Set(14, 14, Rgba.Hex("6a4a2a"));
        var motif = new Canvas(16, 16);
        draw(motif);
        c.Blit(Inset(motif.Outlined(Characters.Line)), 0, 0);
        return c;
    }

    /// <summary>A motif kept inside the one-pixel frame.</summary>
    static Canvas Inset(Canvas motif)
    {
        // Copies only x and y from 1 to 14, so whatever a drawing puts in row or column 0 or 15 is
        // lost, like the last pixel of the lower hair in icon_aimed_shot at (8, 15). It is called
        // after Outlined, so that the outline too stays off the frame.
        var c = new Canvas(16, 16);
        for (int y = 1; y < 15; y++) for (int x = 1; x < 15; x++) c.Put(x, y, motif.Get(x, y));
        return c;
    }

    // Shapes.

    /// <summary>A filled triangle.</summary>
    static void Fill(Canvas c, Rgba col, (int x, int y) a, (int x, int y) b, (int x, int y) d)
    {
        int minX = Math.Min(a.x, Math.Min(b.x, d.x)), maxX = Math.Max(a.x, Math.Max(b.x, d.x));
        int minY = Math.Min(a.y, Math.Min(b.y, d.y)), maxY = Math.Max(a.y, Math.Max(b.y, d.y));
        // The cross product of the edge and the vector to the point: its sign tells on which side
        // of the line from p to q the point lies, and 0 means on it.
        static float Side((int x, int y) p, (int x, int y) q, float x, float y) => (q.x - p.x) * (y - p.y) - (q.y - p.y) * (x - p.x);
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                // The test is made at the pixel's centre. A point is outside when the signs are
                // mixed. For (3, 5), (5, 5), (4, 8), pixel (4, 6) gives 3, 0 and 3 and is filled,
                // while pixel (5, 6) gives 3 and -3 and is not.
                float px = x + 0.5f, py = y + 0.5f;
                float s1 = Side(a, b, px, py), s2 = Side(b, d, px, py), s3 = Side(d, a, px, py);
                bool neg = s1 < 0 || s2 < 0 || s3 < 0, pos = s1 > 0 || s2 > 0 || s3 > 0;
                if (!(neg && pos)) c.Set(x, y, col);
            }
        // The centre test drops pixels along the edges and at sharp tips, and these lines put them
        // back. They also mean that the corner pixels themselves belong to the shape.
        c.Line(a.x, a.y, b.x, b.y, col); c.Line(b.x, b.y, d.x, d.y, col); c.Line(d.x, d.y, a.x, a.y, col);
    }

    /// <summary>
    /// The sword lies on the diagonal with its tip at the upper right. The guard is drawn across
    /// the lower end of the blade, then the grip and the pommel; great only widens the blade from 2
    /// to 3 pixels.
    /// </summary>
    static void Sword(Canvas c, Rgba blade, Rgba guard, bool great)
    {
        int w = great ? 3 : 2;
        c.Line(5, 10, 13, 2, blade, w);
        c.Line(6, 10, 13, 3, blade.Shade(-0.3f));
        c.Line(3, 8, 7, 12, guard, 2);
        c.Line(2, 13, 4, 11, Rgba.Hex("6b3e1f"), 2);
        c.Set(1, 14, guard);
    }

    /// <summary>
    /// The blade is two triangles sharing the side from (7, 3) to (15, 6). The red edge follows
    /// their outer side and must be redrawn to match if the corners move.
    /// </summary>
    static void Cleaver(Canvas c, Rgba blade, Rgba edge)
    {
        // A broad bone blade on a dark haft, its cutting edge stained red.
        c.Line(2, 14, 10, 4, DarkWood, 2);
        Fill(c, blade, (7, 3), (12, 0), (15, 6));
        Fill(c, blade, (7, 3), (15, 6), (11, 9));
        c.Line(12, 1, 15, 6, edge);
        c.Line(15, 6, 12, 9, edge);
        c.Set(10, 4, blade.Shade(-0.3f)); c.Set(12, 6, blade.Shade(-0.3f));
        c.Set(1, 15, Bone);
    }

    static void Bow(Canvas c, Rgba wood, int bend)
    {
        for (int k = -6; k <= 6; k++)
        {
            // A parabola: the bow is bend pixels from the string in the middle and touches it at
            // both ends. With a bend of 5, x is 5 at k = 0, 6 at k = 3 and 10 at k = 6, the column
            // of the string, which spans the same rows, 2 to 14.
            int x = 10 - (int)MathF.Round(bend * (1 - k * k / 36f));
            c.Rect(x, 8 + k, 2, 1, wood);
        }
        c.Line(10, 2, 10, 14, Rgba.Hex("f0ead8"));
        c.Line(2, 8, 14, 8, Rgba.Hex("8a6a44"));
        c.Set(14, 8, Steel); c.Set(13, 7, Steel); c.Set(13, 9, Steel);
    }

    /// <summary>
    /// The size, 0 to 2, sets the barrel's width to 3, 4 or 5 pixels. Only the largest gets wheels.
    /// </summary>
    static void Mortar(Canvas c, Rgba body, int size)
    {
        int w = 3 + size;
        c.Line(4, 12, 11, 4, body, w);
        c.Line(11, 4, 12, 3, body.Shade(-0.3f), w);
        // The muzzle is a light disc with a dark one on top. Their radii are w / 2 plus and minus
        // a half, so the rim stays one pixel wide at every size.
        c.Ellipse(12, 3, w / 2f + 0.5f, w / 2f + 0.5f, body.Shade(0.3f));
        c.Ellipse(12, 3, w / 2f - 0.5f, w / 2f - 0.5f, Rgba.Hex("101014"));
        c.Rect(2, 12, 8, 3, DarkWood);
        c.Line(6, 9, 8, 7, Rgba.Hex("c9a04a"));
        if (size == 2) { c.Ellipse(3, 14, 1.6f, 1.6f, Rgba.Hex("2a2a30")); c.Ellipse(9, 14, 1.6f, 1.6f, Rgba.Hex("2a2a30")); }
    }

    /// <summary>
    /// Tier 0 has a thin shaft and a head of three rectangles that form a thick cross. Higher tiers
    /// have a thicker shaft and an orb, of radius 3.3 at tier 1 and 3.6 at tier 2, where two gold
    /// prongs are added beside it.
    /// </summary>
    static void Staff(Canvas c, Rgba shaft, Rgba gem, int tier)
    {
        c.Line(3, 14, 11, 5, shaft, tier == 0 ? 1 : 2);
        if (tier == 0)
        {
            c.Rect(10, 2, 4, 4, gem); c.Rect(11, 1, 2, 6, gem); c.Rect(9, 3, 6, 2, gem);
            c.Rect(11, 3, 2, 2, White);
        }
        else
        {
            c.Ellipse(12, 4, 3 + tier * 0.3f, 3 + tier * 0.3f, gem);
            c.Set(11, 3, White);
            if (tier == 2) { c.Line(9, 2, 9, 6, Gold); c.Line(14, 7, 15, 2, Gold); }
        }
    }

    static void Arrows(Canvas c, Rgba tip, Rgba fletch)
    {
        // The arrows fan out by two pixels each, from (2, 14) to (11, 3) up to (6, 14) to (15, 3).
        for (int k = 0; k < 3; k++) Arrow(c, 2 + k * 2, 14, 11 + k * 2, 3, Rgba.Hex("a8742a"), tip, fletch);
    }

    static void Arrow(Canvas c, int x0, int y0, int x1, int y1, Rgba shaft) => Arrow(c, x0, y0, x1, y1, shaft, Steel, White);

    /// <summary>
    /// The head and feathers are fixed pixel patterns that do not turn with the shaft. They suit an
    /// arrow that flies up and to the right, so x1 should be greater than x0 and y1 less than y0.
    /// </summary>
    static void Arrow(Canvas c, int x0, int y0, int x1, int y1, Rgba shaft, Rgba tip, Rgba fletch)
    {
        c.Line(x0, y0, x1, y1, shaft);
        c.Rect(x1 - 1, y1, 2, 2, tip);
        c.Set(x1, y1 - 1, tip);
        c.Set(x0, y0 - 1, fletch); c.Set(x0 + 1, y0, fletch);
    }

    static void Shells(Canvas c, Rgba shell, bool heavy)
    {
        // The larger radius moves the spark too, since it is placed at the shell's top edge: for
        // the upper shell it falls on y 3 with radius 2.5 and on y 2 with 3.2.
        float r = heavy ? 3.2f : 2.5f;
        (float x, float y)[] at = [(5, 11), (11, 11), (8, 6)];
        foreach (var (x, y) in at)
        {
            c.Ellipse(x, y, r, r, shell);
            c.Set((int)x - 1, (int)y - 1, shell.Shade(0.5f));
            c.Set((int)x + 1, (int)(y - r), Rgba.Hex("ff9a2a"));
        }
        if (heavy) c.Rect(3, 11, 11, 1, Rgba.Hex("c9a04a"));
    }

    static void Glove(Canvas c, Rgba col, bool plated)
    {
        c.Rect(4, 6, 7, 6, col);
        // Four fingers at x 4, 6, 8 and 10, with a gap between them. The first and last start one
        // pixel lower, and all are long enough to run into the palm at y 6.
        for (int f = 0; f < 4; f++) c.Rect(4 + f * 2, 2 + (f == 0 || f == 3 ? 1 : 0), 1, 5, col);
        c.Rect(11, 7, 3, 2, col); c.Rect(12, 5, 2, 3, col);
        c.Rect(3, 12, 9, 3, plated ? col.Shade(-0.35f) : DarkLeather);
        if (plated) { c.Rect(4, 7, 7, 1, col.Shade(0.35f)); c.Rect(4, 9, 7, 1, col.Shade(-0.2f)); }
    }

    static void Implant(Canvas c, Rgba board, Rgba light, int tier)
    {
        c.Rect(3, 3, 10, 10, board);
        c.Rect(5, 5, 6, 6, Rgba.Hex("2a2a34"));
        // Each pass sets one pin on each of the four sides, at 4, 6, 8 and 10, just outside the
        // board.
        for (int k = 0; k < 4; k++) { c.Set(2, 4 + k * 2, Rgba.Hex("c9a04a")); c.Set(13, 4 + k * 2, Rgba.Hex("c9a04a")); c.Set(4 + k * 2, 2, Rgba.Hex("c9a04a")); c.Set(4 + k * 2, 13, Rgba.Hex("c9a04a")); }
        // The lights fill a two-column grid of 2 × 2 blocks, row by row: (6, 6), then (8, 6), then
        // (6, 8). At tier 3 a dimmer bar is then laid over the whole second row.
        for (int k = 0; k < tier; k++) c.Rect(6 + (k % 2) * 2, 6 + (k / 2) * 2, 2, 2, light);
        if (tier == 3) c.Rect(6, 8, 4, 2, light.Shade(-0.2f));
    }

    /// <summary>
    /// The eye slit and the nose slot are painted over both the dome and the face plate, so they
    /// follow them. A horned helm gets horns and scales, any other a red crest.
    /// </summary>
    static void Helm(Canvas c, Rgba col, bool horned)
    {
        c.Ellipse(8, 8, 5.5f, 5.5f, col);
        c.Rect(3, 8, 11, 6, col.Shade(-0.1f));
        c.Rect(5, 8, 7, 2, Rgba.Hex("202030"));
        c.Rect(7, 10, 2, 3, Rgba.Hex("202030"));
        c.Set(5, 5, col.Shade(0.4f));
        if (horned) { Fill(c, Bone, (1, 1), (4, 5), (2, 6)); Fill(c, Bone, (15, 1), (12, 5), (14, 6)); Scales(c, 5, 3, 6, 2); }
        else c.Rect(7, 2, 2, 3, Rgba.Hex("e04040"));
    }

    static void Chest(Canvas c, Rgba col)
    {
        c.Rect(4, 3, 8, 11, col);
        c.Rect(1, 3, 4, 5, col.Shade(-0.2f));
        c.Rect(11, 3, 4, 5, col.Shade(-0.2f));
        // The neck opening is painted with Rgba.None over the torso, and only then comes the dark
        // collar, which lies within it at y 3.
        c.Rect(6, 2, 4, 2, Rgba.None);
        c.Rect(7, 3, 2, 1, col.Shade(-0.45f));
    }

    /// <summary>
    /// The waistband repeats the first row of the hips, so it has to come after them. plated makes
    /// it light metal instead of leather and adds a bright knee band to each leg.
    /// </summary>
    static void Legs(Canvas c, Rgba col, bool plated)
    {
        c.Rect(4, 2, 8, 3, col);
        c.Rect(4, 5, 3, 9, col.Shade(-0.1f));
        c.Rect(9, 5, 3, 9, col.Shade(-0.1f));
        c.Rect(4, 2, 8, 1, plated ? col.Shade(0.35f) : DarkLeather);
        if (plated) { c.Rect(4, 8, 3, 1, col.Shade(0.3f)); c.Rect(9, 8, 3, 1, col.Shade(0.3f)); }
    }

    /// <summary>
    /// The shield is drawn twice, first in the rim colour and then one pixel further in for the
    /// field, which leaves the rim visible all round. The cross of lighter bars is last and lies
    /// over both.
    /// </summary>
    static void Kite(Canvas c, Rgba rim, Rgba field)
    {
        c.Rect(3, 2, 10, 6, rim);
        Fill(c, rim, (3, 7), (12, 7), (8, 14));
        c.Rect(4, 3, 8, 5, field);
        Fill(c, field, (4, 7), (11, 7), (8, 12));
        c.Rect(7, 3, 2, 9, rim.Shade(0.3f));
        c.Rect(4, 6, 8, 1, rim.Shade(0.3f));
    }

    static void Sole(Canvas c, int x, Rgba col) { c.Ellipse(x + 2.5f, 6, 2.5f, 3, col); c.Rect(x + 1, 6, 3, 8, col); c.Rect(x + 1, 13, 3, 1, col.Shade(-0.3f)); }

    /// <summary>
    /// The two boots share one shape, but the right one starts a pixel lower at the top, while both
    /// soles are on y 14. The light top edges follow the shafts they belong to.
    /// </summary>
    static void Boots(Canvas c, Rgba col, Rgba sole)
    {
        c.Rect(2, 3, 4, 9, col); c.Rect(2, 11, 6, 3, col); c.Rect(2, 14, 6, 1, sole);
        c.Rect(9, 4, 4, 8, col); c.Rect(9, 11, 6, 3, col); c.Rect(9, 14, 6, 1, sole);
        c.Rect(2, 3, 4, 1, col.Shade(0.3f)); c.Rect(9, 4, 4, 1, col.Shade(0.3f));
    }

    /// <summary>
    /// Dots every second pixel on every second row, with alternate rows shifted by one. For (5, 8,
    /// 5, 4) these are x 5, 7 and 9 on y 8, and x 6 and 8 on y 10. The dots stay inside the
    /// rectangle, but nothing checks that it lies on the shape below.
    /// </summary>
    static void Scales(Canvas c, int x, int y, int w, int h)
    {
        for (int j = 0; j < h; j += 2)
            for (int i = (j / 2) % 2; i < w; i += 2) c.Set(x + i, y + j, Gold.Shade(-0.1f));
    }

    /// <summary>
    /// With no shift, this is a disc at (8, 6) over a triangle with its tip at (8, 14). A positive
    /// shift counts by half and also makes the scale smaller: for 5 and 5 the integer halves are 2,
    /// so the triangle narrows from x 3–13 to 5–11 and its tip is at (8, 13).
    /// </summary>
    static void Scale(Canvas c, Rgba col, int dx = 0, int dy = 0)
    {
        c.Ellipse(8 + dx * 0.5f - (dx > 0 ? 2 : 0), 6 + dy * 0.5f - (dy > 0 ? 2 : 0), 5, 4, col);
        Fill(c, col, (3 + dx / 2, 6 + dy / 2), (13 + dx / 2 - (dx > 0 ? 4 : 0), 6 + dy / 2), (8 + dx / 2 - (dx > 0 ? 2 : 0), 14 + dy / 2 - (dy > 0 ? 3 : 0)));
        c.Line(8 + dx / 2 - (dx > 0 ? 2 : 0), 4 + dy / 2, 8 + dx / 2 - (dx > 0 ? 2 : 0), 11 + dy / 2 - (dy > 0 ? 3 : 0), col.Shade(0.3f));
    }

    static void Herb(Canvas c)
    {
        c.Line(8, 14, 8, 4, Rgba.Hex("3a7a2a"));
        c.Ellipse(5, 7, 2.5f, 1.6f, Rgba.Hex("5ab040"));
        c.Ellipse(11, 6, 2.5f, 1.6f, Rgba.Hex("5ab040"));
        c.Ellipse(5, 11, 2.5f, 1.6f, Rgba.Hex("4aa038"));
        c.Ellipse(11, 10, 2.5f, 1.6f, Rgba.Hex("4aa038"));
        c.Ellipse(8, 3, 1.6f, 1.6f, Rgba.Hex("f0f080"));
    }

    /// <summary>
    /// The filling leaves one pixel of glass at the sides and bottom and two at the top. The wooden
    /// lid is wider than the jar by one pixel on each side.
    /// </summary>
    static void Jar(Canvas c, Rgba fill)
    {
        c.Rect(4, 5, 8, 9, Rgba.Hex("d8e8f0").WithAlpha(200));
        c.Rect(5, 7, 6, 6, fill);
        c.Rect(3, 3, 10, 2, Wood);
    }

    /// <summary>
    /// A body disc with four paws and a tail, all in one colour, so their order does not matter;
    /// the three dark stripes have to come after them.
    /// </summary>
    static void Pelt(Canvas c, Rgba fur, Rgba dark)
    {
        c.Ellipse(8, 8, 5, 5, fur);
        c.Rect(1, 3, 4, 3, fur); c.Rect(11, 3, 4, 3, fur);
        c.Rect(1, 11, 4, 3, fur); c.Rect(11, 11, 4, 3, fur);
        c.Rect(7, 12, 2, 4, fur);
        for (int k = 0; k < 3; k++) c.Line(5 + k * 2, 5, 6 + k * 2, 10, dark);
    }

    static void Potion(Canvas c, Rgba liquid, int size)
    {
        // The centre is derived from the height so that the bottle stands at y 14.5 in every size.
        // Size 0 gives a centre of 11.3, size 2 one of 9.9.
        float rx = 3.5f + size * 0.8f, ry = 3.2f + size * 0.7f, cy = 15 - ry - 0.5f;
        c.Ellipse(8, cy, rx, ry, Rgba.Hex("d8e8f0").WithAlpha(210));
        // One pixel narrower than the glass and slightly lower, which leaves more glass showing at
        // the top than at the bottom.
        c.Ellipse(8, cy + 0.6f, rx - 1, ry - 1, liquid);
        // The neck hangs on the bottle's top edge and so rises with the size: it starts at y 5 for
        // size 0 and y 2 for size 2, with the cork a pixel higher. A size of 3 would put the cork
        // at y -1, off the canvas.
        int neckTop = (int)(cy - ry) - 3;
        c.Rect(7, neckTop, 2, 4, Rgba.Hex("d8e8f0"));
        c.Rect(6, neckTop - 1, 4, 2, Rgba.Hex("8a5a2e"));
        c.Set((int)(8 - rx + 1.5f), (int)cy - 1, White);
    }

    /// <summary>
    /// The pad is three pixels wide and the toes reach two to each side and two up, so x and y need
    /// at least that much room.
    /// </summary>
    static void Paw(Canvas c, int x, int y, Rgba col)
    {
        c.Rect(x - 1, y, 3, 2, col);
        c.Set(x - 2, y - 1, col); c.Set(x, y - 2, col); c.Set(x + 2, y - 1, col);
    }

    static void Star(Canvas c, int x, int y, Rgba col)
    {
        c.Set(x, y, col); c.Set(x - 1, y, col); c.Set(x + 1, y, col); c.Set(x, y - 1, col); c.Set(x, y + 1, col);
    }

    static void Whistle(Canvas c, Rgba col)
    {
        c.Rect(2, 6, 8, 4, col);
        c.Ellipse(10, 8, 3, 3, col.Shade(-0.1f));
        c.Rect(3, 7, 2, 2, Rgba.Hex("302830"));
        c.Ring(12, 4, 2, 1, Rgba.Hex("e04040"));
    }

    static void Scroll(Canvas c)
    {
        c.Rect(3, 4, 10, 9, Rgba.Hex("f0e0b8"));
        c.Rect(2, 3, 12, 2, Rgba.Hex("d8c090"));
        c.Rect(2, 12, 12, 2, Rgba.Hex("d8c090"));
        c.Line(5, 6, 11, 6, Rgba.Hex("8a7a60"));
        c.Line(5, 8, 9, 8, Rgba.Hex("8a7a60"));
    }

    static void Digit2(Canvas c, int x, int y, Rgba col)
    {
        // A digit 3 pixels wide and 5 high, in writing order: top, upper right side, middle, lower
        // left side, bottom.
        c.Rect(x, y, 3, 1, col); c.Rect(x + 2, y, 1, 3, col); c.Rect(x, y + 2, 3, 1, col); c.Rect(x, y + 2, 1, 3, col); c.Rect(x, y + 4, 3, 1, col);
    }

    static void Arc(Canvas c, float cx, float cy, float r, Rgba col)
    {
        for (int a = 0; a <= 20; a++)
        {
            // The angle runs from 198 to 360 degrees. As y grows downwards, a negative sine lies
            // above the centre, so the arc passes over the top from left to right. The 21 points
            // are less than a pixel apart up to a radius of 7; a larger one would leave gaps.
            double t = Math.PI * (1.1 + a / 20.0 * 0.9);
            c.Set((int)MathF.Round(cx + r * (float)Math.Cos(t)), (int)MathF.Round(cy + r * (float)Math.Sin(t)), col);
        }
    }

    static void Cross(Canvas c, int x, int y, int r, Rgba col)
    {
        // Half the width of an arm, and at least 1 so that small crosses keep their arms. With r =
        // 4, the white arms are 4 wide and 8 long, and the colour, one pixel in from each side, is
        // 2 by 6. With r = 2, the colour covers the white completely.
        int t = Math.Max(1, r / 2);
        c.Rect(x - t, y - r, 2 * t, 2 * r, White);
        c.Rect(x - r, y - t, 2 * r, 2 * t, White);
        if (r >= 3) { c.Rect(x - t + 1, y - r + 1, 2 * t - 2, 2 * r - 2, col); c.Rect(x - r + 1, y - t + 1, 2 * r - 2, 2 * t - 2, col); }
        else { c.Rect(x - t, y - r, 2 * t, 2 * r, col); c.Rect(x - r, y - t, 2 * r, 2 * t, col); }
    }

    /// <summary>
    /// Two overlapping discs form the lobes, and the triangle, as wide as the flat part of both
    /// together, draws them to a point six pixels below y.
    /// </summary>
    static void Heart(Canvas c, int x, int y, Rgba col)
    {
        c.Ellipse(x - 2.5f, y - 1.5f, 3, 3, col);
        c.Ellipse(x + 2.5f, y - 1.5f, 3, 3, col);
        Fill(c, col, (x - 5, y - 1), (x + 5, y - 1), (x, y + 6));
    }

    static void Wing(Canvas c, Rgba col)
    {
        // Four feathers start along a slope at the lower left and end above one another at x 14,
        // two pixels apart. The ellipse then closes the space between them.
        for (int k = 0; k < 4; k++) c.Line(6 + k * 2, 13 - k, 14, 2 + k * 2, col);
        c.Ellipse(11, 7, 3, 3.5f, col);
    }

    static void Jaws(Canvas c, int teeth)
    {
        c.Ellipse(8, 8, 6, 6, Rgba.Hex("3a0a0a"));
        c.Rect(2, 3, 12, 2, Rgba.Hex("d06060"));
        c.Rect(2, 11, 12, 2, Rgba.Hex("d06060"));
        // Integer division spreads the teeth over the mouth: 5 teeth stand 2 apart and 3 teeth 4
        // apart. The count must not be 0, which would throw here.
        int step = 12 / teeth;
        for (int k = 0; k < teeth; k++)
        {
            int x = 3 + k * step;
            Fill(c, White, (x, 5), (x + 2, 5), (x + 1, 8));
            // The lower teeth are shifted one pixel to the right, and their tips reach the same
            // row as the upper ones, y 8, so the two rows interlock.
            Fill(c, White, (x + 1, 11), (x + 3, 11), (x + 2, 8));
        }
    }

    /// <summary>
    /// The triangle's base lies inside the disc, so the two join smoothly. At (8, 8) the drop
    /// reaches from its tip at y 2 down to about y 14.
    /// </summary>
    static void Drop(Canvas c, int x, int y, Rgba col)
    {
        c.Ellipse(x, y + 2, 4, 4, col);
        Fill(c, col, (x - 3, y + 1), (x + 3, y + 1), (x, y - 6));
        c.Set(x - 2, y + 1, White);
    }

    /// <summary>
    /// Only x can be chosen; the heights are fixed for a 16-pixel canvas. The outer tip leans one
    /// pixel to the right of the inner one, and the inner flame comes second, so that it lies on
    /// top. With x = 5, the base reaches from x 1 to 9.
    /// </summary>
    static void Flame(Canvas c, int x, Rgba outer, Rgba inner)
    {
        c.Ellipse(x, 10, 4, 4, outer);
        Fill(c, outer, (x - 4, 9), (x + 4, 9), (x + 1, 1));
        c.Ellipse(x, 11, 2.2f, 2.5f, inner);
        Fill(c, inner, (x - 2, 11), (x + 2, 11), (x, 5));
    }

    /// <summary>
    /// The eyes colour also paints the nose and the two gaps between the teeth, so it must stand
    /// out against bone.
    /// </summary>
    static void Skull(Canvas c, Rgba bone, Rgba eyes)
    {
        c.Ellipse(8, 7, 5.5f, 5, bone);
        c.Rect(5, 10, 6, 4, bone);
        c.Rect(5, 6, 2, 3, eyes); c.Rect(9, 6, 2, 3, eyes);
        c.Set(8, 10, eyes);
        c.Rect(6, 13, 1, 1, eyes); c.Rect(9, 13, 1, 1, eyes);
    }

    static void WolfHead(Canvas c)
    {
        var fur = Rgba.Hex("8a8a96");
        c.Ellipse(8, 8, 5, 4.5f, fur);
        Fill(c, fur, (3, 7), (5, 1), (7, 5));
        Fill(c, fur, (13, 7), (11, 1), (9, 5));
        // The lighter muzzle covers the lower part of the head, so the nose has to follow it.
        c.Ellipse(8, 11.5f, 3, 2.5f, fur.Shade(0.3f));
        c.Rect(7, 10, 2, 1, Rgba.Hex("1a1a1a"));
        c.Set(6, 7, Rgba.Hex("ffe060")); c.Set(10, 7, Rgba.Hex("ffe060"));
    }

    static void Spider(Canvas c)
    {
        var leg = Rgba.Hex("3a2a3a");
        for (int k = 0; k < 4; k++)
        {
            // The legs leave the body one pixel apart and end three apart, at y 3, 6, 9 and 12.
            // The body is drawn after them and hides where they begin.
            c.Line(6, 7 + k, 1, 3 + k * 3, leg);
            c.Line(10, 7 + k, 15, 3 + k * 3, leg);
        }
        c.Ellipse(8, 10, 3.5f, 3.5f, Rgba.Hex("4a3a4a"));
        c.Ellipse(8, 6, 2.5f, 2.2f, Rgba.Hex("5a4a5a"));
        c.Set(7, 6, Rgba.Hex("ff3030")); c.Set(9, 6, Rgba.Hex("ff3030"));
        c.Set(8, 10, Rgba.Hex("d03030"));
    }
}
