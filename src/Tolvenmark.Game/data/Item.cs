/*
 * Represents an item as the stable hash of its template's name plus the state of the creature it
 * can summon. What all items of a template share is read through data by that hash, while the
 * summoned fields belong to the single item. ToolTip joins the two.
 */
namespace Tolvenmark.Game.Data;

using System.Text;
using Tolvenmark.Engine;

public partial struct Item
{
    /// <summary>
    /// A new item of a template. A summonable item starts with its creature at full health
    /// and level 1.
    /// </summary>
    public Item(ScriptableItem data)
    {
        hash = StableHash.Of(data.name);
        summoned = null;
        summonedExperience = 0;
        if (data is SummonableItem summonable)
        {
            // Copied from the template once, here; afterwards the item carries its own health.
            summonedHealth = summonable.SummonHealthMax();
            summonedLevel = 1;
        }
        else
        {
            summonedHealth = 0;
            summonedLevel = 0;
        }
    }

    /// <summary>The template; a hash without one is a KeyNotFoundException.</summary>
    public readonly ScriptableItem data =>
        ScriptableItem.dict.TryGetValue(hash, out var template) ? template : throw MissingTemplate.Error("ScriptableItem", hash);

    /// <summary>
    /// Each of these properties repeats the lookup in data, so any of them throws when the hash has
    /// no template.
    /// </summary>
    public readonly string name => data.name;
    public readonly int maxStack => data.maxStack;
    public readonly long buyPrice => data.buyPrice;
    public readonly long sellPrice => data.sellPrice;
    public readonly long itemMallPrice => data.itemMallPrice;
    public readonly bool sellable => data.sellable;
    public readonly bool tradable => data.tradable;
    public readonly bool destroyable => data.destroyable;
    public readonly string image => data.image;

    public readonly string ToolTip()
    {
        // Fills the marks left in the template's text with this item's values: at summonedLevel 3,
        // {SUMMONEDLEVEL} becomes 3. The hooks run afterwards and so receive the filled text.
        var tip = new StringBuilder(data.ToolTip())
            .Replace("{SUMMONEDHEALTH}", summonedHealth)
            .Replace("{SUMMONEDLEVEL}", summonedLevel)
            .Replace("{SUMMONEDEXPERIENCE}", summonedExperience);
        ToolTipHooks.Run(this, tip);
        return tip.ToString();
    }

    void ToolTip_Example(StringBuilder tip)
    {
    }
}
