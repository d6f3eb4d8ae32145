namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;

/// <summary>
/// One equipment slot of a creature: the category of items it takes, the sprite layer that draws
/// the equipped item and the item it starts with. Players have nine slots in the order Weapon,
/// Hands, Implant, Head, Chest, Legs, Shield, Feet, Ammo; monsters two, Weapon and Ammo.
/// </summary>
public sealed class EquipmentInfo
{
    /// <summary>An item fits when its category begins with this; "" takes nothing.</summary>
    public string requiredCategory = "";
    /// <summary>Name of the child sprite layer that draws the equipped item; "" for none.</summary>
    public string location = "";
    public ScriptableItem? defaultItem;
    public int defaultItemAmount;

    public EquipmentInfo() { }

    public EquipmentInfo(string requiredCategory) => this.requiredCategory = requiredCategory;
}
