/*
 * Builds a ledger of gold and item amounts over a group of players and turns it into text, so that
 * a test can take it before and after a command and compare the two strings.
 */
namespace Tolvenmark.Game.Tests.Integrity;

using Tolvenmark.Game.Data;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>Item amounts by template name and gold, summed over some players: what no command may create or destroy.</summary>
public static class Totals
{
    public static SortedDictionary<string, long> Of(params PlayerC[] players)
    {
        var totals = new SortedDictionary<string, long>(StringComparer.Ordinal) { ["gold"] = 0 };
        foreach (var p in players)
        {
            totals["gold"] += p.gold;
            foreach (var slot in p.inventory.Concat(p.equipment)) Add(totals, slot);
            Add(totals, p.trash);
        }
        return totals;
    }

    public static void Add(SortedDictionary<string, long> totals, ItemSlot slot)
    {
        // Empty slots leave here, before the item's name is looked up.
        if (slot.amount <= 0) return;
        string name = slot.item.name;
        totals[name] = totals.GetValueOrDefault(name) + slot.amount;
    }

    /// <summary>
    /// Zero entries are dropped, so an item whose total is 0 reads the same as one that was never
    /// there.
    /// </summary>
    public static string Text(SortedDictionary<string, long> totals) =>
        string.Join(", ", totals.Where(kv => kv.Value != 0).Select(kv => kv.Key + "=" + kv.Value));
}
