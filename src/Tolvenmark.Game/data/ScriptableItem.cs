namespace Tolvenmark.Game.Data;

using System.Text;
using Tolvenmark.Engine.Resources;

/// <summary>
/// Base of every item template. A plain ScriptableItem asset is an item that does nothing when
/// used (materials, quest items).
/// </summary>
public class ScriptableItem : DataAsset
{
    public int maxStack;
    public long buyPrice;
    public long sellPrice;
    public long itemMallPrice;
    public bool sellable;
    public bool tradable;
    public bool destroyable;
    public string toolTip = "";
    /// <summary>Sprite name of the icon.</summary>
    public string image = "";

    /// <summary>Every item template by name hash; built from the resource store on first access.</summary>
    public static TemplateRegistry<int, ScriptableItem> dict => Templates.Items;

    /// <summary>The template text with this layer's placeholders replaced; each kind adds its own.</summary>
    public virtual string ToolTip() => new StringBuilder(toolTip)
        .Replace("{NAME}", name)
        .Replace("{DESTROYABLE}", TemplateText.YesNo(destroyable))
        .Replace("{SELLABLE}", TemplateText.YesNo(sellable))
        .Replace("{TRADABLE}", TemplateText.YesNo(tradable))
        .Replace("{BUYPRICE}", buyPrice)
        .Replace("{SELLPRICE}", sellPrice)
        .ToString();
}
