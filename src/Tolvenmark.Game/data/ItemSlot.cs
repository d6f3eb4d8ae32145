namespace Tolvenmark.Game.Data;

using System.Globalization;

public partial struct ItemSlot
{
    public ItemSlot(Item item, int amount = 1)
    {
        this.item = item;
        this.amount = amount;
    }

    /// <summary>Removes up to reduceBy (never below 0) and returns how many were removed.</summary>
    public int DecreaseAmount(int reduceBy)
    {
        int limit = Math.Clamp(reduceBy, 0, amount);
        amount -= limit;
        return limit;
    }

    /// <summary>
    /// Adds up to increaseBy without passing maxStack and returns how many were added; a slot
    /// already above maxStack (the template's limit was lowered) takes nothing.
    /// </summary>
    public int IncreaseAmount(int increaseBy)
    {
        int room = Math.Max(0, item.maxStack - amount);
        int limit = Math.Clamp(increaseBy, 0, room);
        amount += limit;
        return limit;
    }

    /// <summary>"" for an empty slot, else the item's tooltip with "{AMOUNT}" replaced.</summary>
    public readonly string ToolTip() =>
        amount == 0 ? "" : item.ToolTip().Replace("{AMOUNT}", amount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
