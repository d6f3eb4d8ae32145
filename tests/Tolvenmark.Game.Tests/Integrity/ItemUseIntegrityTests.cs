/*
 * Checks that using or discarding an inventory item costs the player exactly what the action
 * achieved. The scroll cases run one use command each against a stack of three and look at what is
 * left. The discard case drives the real inventory window by its buttons and changes the slot
 * between the question and the confirmation. Both work through the global item dictionary and the
 * player's inventory on the server side of the fixture.
 */
namespace Tolvenmark.Game.Tests.Integrity;

using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Windows.Inventory;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Tests.Inventory;
using Tolvenmark.Game.Tests.Player;
using static Tolvenmark.Game.Tests.Inventory.InvItems;

[Collection(PlayerRegistries.Name)]
public class ItemUseIntegrityTests
{
    /// <summary>
    /// Registers the scroll under the hash of its name, so that an item made from it can find its
    /// template. A repeated name would replace the earlier entry, hence each case builds its own.
    /// </summary>
    static MonsterScrollItem Scroll(string name, params SpawnInfo[] spawns)
    {
        var scroll = new MonsterScrollItem { maxStack = 5, spawns = spawns };
        scroll.SetName(name);
        ScriptableItem.dict[StableHash.Of(name)] = scroll;
        return scroll;
    }

    /// <summary>
    /// The last value is what remains of three scrolls: 2 when a monster is called, 3 when the
    /// monster is unknown, null or has an amount of 0.
    /// </summary>
    public static TheoryData<string, SpawnInfo[], int> Scrolls => new()
    {
        { "a monster this server cannot make", [new SpawnInfo { monster = "Integrity No Such Monster", amount = 2, distanceMultiplier = 1 }], 3 },
        { "no monster at all", [new SpawnInfo { monster = null, amount = 5, distanceMultiplier = 1 }], 3 },
        { "a monster none of", [new SpawnInfo { monster = "Corpse", amount = 0, distanceMultiplier = 1 }], 3 },
        { "a monster the server makes", [new SpawnInfo { monster = "Corpse", amount = 1, distanceMultiplier = 1 }], 2 },
    };

    [Theory]
    [MemberData(nameof(Scrolls))]
    public void A_monster_scroll_is_used_up_only_when_it_calls_a_monster(string calls, SpawnInfo[] spawns, int left)
    {
        using var f = new InventoryFixture();
        var scroll = Scroll("Integrity Test Scroll " + calls, spawns);
        f.ana.inventory[0] = new ItemSlot(new Item(scroll), 3);
        f.Command("CmdUseInventoryItem", 0);
        Assert.Equal(left, f.ana.inventory[0].amount);
    }

    [Fact]
    public void The_discard_confirmation_destroys_nothing_when_the_slot_changed_meanwhile()
    {
        using var w = new WindowFixture();
        var ui = UIInventory.Create(w.f.world, w.canvas);
        ui.panel!.SetActive(true);
        w.ana.inventory[0] = Slot(Gem, 2);
        w.ana.inventory[1] = Slot(Helmet);
        w.Frame();
        var slot0 = ui.content!.GetChild(0).gameObject.GetComponent<UIInventorySlot>()!;
        // Selects the gems and opens the question while slot 0 still holds them.
        slot0.button!.onClick.Invoke();
        ui.DiscardButton!.onClick.Invoke();
        // Taken after the question opens and before the swap, so a discard of either item would
        // show up as a difference.
        var before = Totals.Of(w.ana);

        // Before the player confirms, the gems move away and the helmet takes their place.
        w.ana.SendCommand("CmdSwapInventoryInventory", 0, 1);
        ui.DiscardYesButton!.onClick.Invoke();

        Assert.Equal(0, w.ana.trash.amount);
        Assert.Equal(Totals.Text(before), Totals.Text(Totals.Of(w.ana)));
    }
}
