/*
 * Builds the heads-up display and the game windows on a 1280 x 800 screen and checks the resulting
 * rectangles and colours without any input. The nested Screen runs a few frames so that the layout
 * is in place, and the tests then compare screenRect values for overlap or cover. Hidden windows
 * are measured as well, so the searches through the canvas ask for inactive objects too.
 */
namespace Tolvenmark.Game.Tests.Client;

using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client;
using Tolvenmark.Game.Client.Hud;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Tests.Inventory;
using Tolvenmark.Game.Tests.Player;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>The heads-up display and every window of the game screen, as the 1280 x 800 window lays them out.</summary>
[Collection(PlayerRegistries.Name)]
public class GameScreenLayoutTests
{
    /// <summary>
    /// Inside this class the name hides the engine's Screen, which is why the constructor spells
    /// that one out in full.
    /// </summary>
    sealed class Screen : IDisposable
    {
        public readonly WindowFixture w = new();
        public readonly HeadsUpDisplay hud;
        public readonly GameWindows g;

        public Screen()
        {
            var screen = Tolvenmark.Engine.UI.Screen.Of(w.f.world);
            (screen.width, screen.height) = (1280, 800);
            EventSystem.Install(w.f.world);
            // The lambda reads the static local player each time it is called, so the display
            // follows a change of player and is not tied to the one present now.
            hud = HeadsUpDisplay.Create(w.f.world, w.canvas, new HudContext { localPlayer = () => PlayerHudView.Of(PlayerC.localPlayer) });
            g = GameWindows.Create(w.f.world, w.canvas, Widgets.Popup(w.f.world, w.canvas.transform));
            for (int i = 0; i < 3; i++) w.Frame();
        }

        public void Dispose() => w.Dispose();
    }

    static Rect RectOf(GameObject go) => go.GetComponent<RectTransform>()!.screenRect;

    /// <summary>The menu bar is not among them: it hides while the back control shows.</summary>
    [Fact]
    public void The_back_control_covers_none_of_the_panels_that_stay_on_the_screen()
    {
        using var s = new Screen();
        var back = RectOf(s.g.back.panel!);
        var panels = new (string name, GameObject? panel)[]
        {
            ("portrait", s.hud.portrait.panel), ("health and mana", s.hud.healthMana.panel), ("party", s.hud.party.panel),
            ("target", s.hud.target.panel), ("buffs", s.hud.buffs.gameObject), ("minimap", s.hud.minimap.panel),
            ("pet", s.hud.petStatus.panel), ("quest status", s.hud.questStatus.panel), ("side bar", s.g.shortcuts.panel),
            ("skill bar", s.g.skillbar.panel), ("players online", s.hud.onlineUsers.panel),
        };
        foreach (var (name, panel) in panels)
        {
            var overlap = back.Intersect(RectOf(panel!));
            // The area is zero as soon as width or height is, so panels that merely share an edge
            // pass.
            Assert.True(overlap.width * overlap.height == 0, "the back control lies over the " + name + " panel");
        }
    }

    [Fact]
    public void The_quest_description_page_covers_the_board_under_it_counter_included()
    {
        using var s = new Screen();
        var page = RectOf(s.g.npcQuests.descriptionPanel!);
        // The counter is checked along with the quest slots, as it is a separate element and could
        // stick out even where the slots are covered.
        foreach (var under in new[] { s.g.npcQuests.completed!.gameObject }.Concat(s.g.npcQuests.mainSlots.Select(t => t.gameObject)))
        {
            var r = RectOf(under);
            // Both rectangles are upright, so if two opposite corners lie inside the page, the
            // whole element does.
            Assert.True(page.Contains(r.min) && page.Contains(r.max), under.name + " shows past the description page");
        }
    }

    [Theory]
    [InlineData("UIInventory", "GoldLabel", "GoldText")]
    [InlineData("UIItemMall", "CurrencyLabel", "CurrencyAmountText", "LevelText", "BuyButton")]
    public void A_figure_stands_beside_its_caption_and_clear_of_its_neighbours(string window, params string[] names)
    {
        using var s = new Screen();
        var root = s.w.canvas.GetComponentsInChildren<RectTransform>(includeInactive: true).First(t => t.gameObject.name == window);
        // First throws when no object has the given name, so a renamed label fails the test and
        // does not slip through unchecked.
        var rects = names.Select(n => (n, r: root.GetComponentsInChildren<RectTransform>(includeInactive: true).First(t => t.gameObject.name == n).screenRect)).ToList();
        foreach (var (a, ra) in rects)
            foreach (var (b, rb) in rects)
            {
                // Takes each pair once and skips an element paired with itself, which would always
                // overlap. The four names of the item mall give 6 comparisons, the two of the
                // inventory 1.
                if (string.CompareOrdinal(a, b) >= 0) continue;
                var overlap = ra.Intersect(rb);
                Assert.True(overlap.width * overlap.height == 0, a + " overlaps " + b);
            }
    }

    [Fact]
    public void Every_button_on_the_purple_face_has_light_lettering_also_in_windows_made_hidden()
    {
        using var s = new Screen();
        // Collects offenders so that one failure message names all of them, not just the first.
        var dark = new List<string>();
        foreach (var button in s.w.canvas.GetComponentsInChildren<Button>(includeInactive: true))
        {
            // Buttons with another sprite, or with no image at all, stand on a different
            // background and are not held to this rule.
            if (button.targetGraphic is not Image { sprite: Widgets.ButtonSprite }) continue;
            var label = button.GetComponentInChildren<Text>(includeInactive: true);
            // Adds the three colour channels as a rough brightness: white gives 3 and black 0, and
            // anything below 2 counts as dark, such as a grey of 0.6 with 1.8. Buttons without a
            // text are passed over.
            if (label != null && label.color.r + label.color.g + label.color.b < 2) dark.Add(button.gameObject.name + " '" + label.text + "'");
        }
        Assert.True(dark.Count == 0, "dark lettering on " + string.Join(", ", dark));
    }
}
