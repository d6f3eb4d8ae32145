/*
 * Checks the pet revival window against a simulated server world: what it shows for a chosen
 * inventory slot, what its button sends and when it closes. Open builds the whole scene and
 * returns it as a Rig; a test then sets the item index or the target, steps one frame so that the
 * window updates, and reads its widgets. The window finds its player through the static
 * localPlayer, which Dispose clears after a test.
 */
namespace Tolvenmark.Game.Tests.Pets;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Engine.Scenes;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.UI;
using Tolvenmark.Game.Client.Windows.Pets;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Monster;
using Tolvenmark.Game.World;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which matters because the local player
/// and the window singleton are static.
/// </summary>
[Collection(Tolvenmark.Game.Tests.Player.PlayerRegistries.Name)]
public sealed class PetReviveWindowTests : IClassFixture<TemplatesFixture>, IDisposable
{
    readonly TemplatesFixture templates;

    public PetReviveWindowTests(TemplatesFixture templates)
    {
        this.templates = templates;
        Log.EchoToConsole = false;
    }

    public void Dispose() => PlayerC.localPlayer = null;

    sealed class Rig
    {
        public PetSim s = null!;
        public PlayerC player = null!;
        public Npc npc = null!;
        public UINpcPetRevive window = null!;
        public Image image => window.itemSlot!.GetComponent<Image>()!;
        public UIShowToolTip tooltip => window.itemSlot!.GetComponent<UIShowToolTip>()!;
    }

    /// <summary>
    /// The defaults describe a revival that succeeds: a dead pet, 1000 gold against a price of 100,
    /// and a stablemaster 2 units away. A test changes just the value it is about.
    /// </summary>
    Rig Open(string item = "Wolf Pup Whistle", int summonedHealth = 0, long gold = 1000, float npcAt = 2)
    {
        var r = new Rig { s = new PetSim(templates) };
        r.player = r.s.Owner(Vector2.Zero, item: item);
        var slot = r.player.inventory[0];
        slot.item.summonedHealth = summonedHealth;
        // The changed slot is stored back under its index so that the inventory holds the chosen
        // health.
        r.player.inventory[0] = slot;
        r.player.gold = gold;
        var go = templates.library.Get("Stablemaster Brann").Instantiate(r.s.sim.world, new Vector2(npcAt, 0));
        r.s.sim.server.Spawn(go);
        r.npc = go.GetComponent<Npc>()!;
        r.player.target = r.npc;
        PlayerC.localPlayer = r.player;
        r.window = UINpcPetRevive.Create(r.s.sim.world, UIFactory.CreateCanvas(r.s.sim.world));
        // No frame runs after Show, so a test can still set the index or swap the target before
        // the window's first update.
        r.window.Show();
        return r;
    }

    [Fact]
    public void The_window_registers_itself_while_hidden_and_starts_without_an_item()
    {
        var s = new PetSim(templates);
        var w = UINpcPetRevive.Create(s.sim.world, UIFactory.CreateCanvas(s.sim.world));
        Assert.Same(w, UINpcPetRevive.singleton);
        Assert.False(w.panel!.activeSelf);
        Assert.Equal(-1, w.itemIndex);
        Assert.Equal(UINpcPetRevive.SlotKind, w.itemSlot!.slotKind);
    }

    [Theory]
    // item, stored health, gold -> slot shown, price text, revive enabled
    [InlineData("Wolf Pup Whistle", 0, 1000, true, "100", true)]
    [InlineData("Wolf Pup Whistle", 50, 1000, true, "100", false)]   // alive: price shown, revive off
    [InlineData("Wolf Pup Whistle", 0, 99, true, "100", false)]      // too poor
    [InlineData("Horse Reins", 0, 1000, false, "0", false)]          // a mount item is no pet
    [InlineData("Health Potion Sm.", 0, 1000, false, "0", false)]
    public void The_slot_shows_a_placed_pet_item_and_enables_revival_for_a_dead_pet_the_player_can_pay(string item, int health, long gold, bool shown, string price, bool enabled)
    {
        var r = Open(item, health, gold);
        r.window.itemIndex = 0;
        r.s.Step();
        Assert.True(r.window.panel!.activeSelf);
        Assert.Equal(shown ? Color.white : Color.clear, r.image.color);
        Assert.Equal(shown ? PetSim.Template(item).image : null, r.image.sprite);
        Assert.Equal(shown, r.tooltip.enabled);
        Assert.Equal(price, r.window.costsText!.text);
        Assert.Equal(enabled, r.window.reviveButton!.interactable);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void No_item_or_an_index_outside_the_inventory_shows_an_empty_slot(int index)
    {
        // Slot 0 still holds a dead pet the player can pay for, so the empty display can come from
        // the index alone.
        var r = Open();
        r.window.itemIndex = index;
        r.s.Step();
        Assert.Equal((Color.clear, "0", false), (r.image.color, r.window.costsText!.text, r.window.reviveButton!.interactable));
    }

    [Fact]
    public void Revive_sends_the_request_for_the_slot_and_empties_the_slot()
    {
        var r = Open();
        r.window.itemIndex = 0;
        r.s.Step();
        // No frame passes between the click and the checks, so the request has to be carried out
        // within the click: health 0 becomes 120 and 1000 gold becomes 900.
        r.window.reviveButton!.onClick.Invoke();
        Assert.Equal(-1, r.window.itemIndex);
        Assert.Equal(120, r.player.inventory[0].item.summonedHealth);
        Assert.Equal(900, r.player.gold);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(4.5f, false)]
    public void The_window_closes_itself_once_the_target_is_out_of_reach(float npcAt, bool open)
    {
        // With colliders 1 unit wide, centres 2 apart leave a gap of 1 and centres 4.5 apart leave
        // 3.5.
        var r = Open(npcAt: npcAt);
        r.s.Step();
        Assert.Equal(open, r.window.panel!.activeSelf);
    }

    [Fact]
    public void The_window_closes_when_the_target_is_no_non_player_character()
    {
        var r = Open();
        // The slime stands nearer than the stablemaster's usual 2 units, so the kind of target
        // closes the window, not the distance.
        r.player.target = r.s.sim.Monster("Slime", new Vector2(1, 0));
        r.s.Step();
        Assert.False(r.window.panel!.activeSelf);
    }
}
