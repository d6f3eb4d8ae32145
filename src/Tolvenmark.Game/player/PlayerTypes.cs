namespace Tolvenmark.Game.Player;

using Tolvenmark.Engine.Input;
using Tolvenmark.Game.Data;

/// <summary>Own trade offer status; travels as a fixed 4-byte integer.</summary>
public enum TradeStatus { Free = 0, Locked = 1, Accepted = 2 }

/// <summary>The owning client's display state of a craft.</summary>
public enum CraftingState { None = 0, InProgress = 1, Success = 2, Failed = 3 }

/// <summary>One equipment slot: the category it takes, the sprite layer that draws it and its default item.</summary>
public struct EquipmentInfo
{
    public string requiredCategory;
    /// <summary>Name of the child sprite layer that draws the equipped item; "" for none.</summary>
    public string location;
    public ScriptableItem? defaultItem;
    public int defaultAmount;

    public EquipmentInfo(string requiredCategory)
    {
        this.requiredCategory = requiredCategory;
        location = "";
        defaultItem = null;
        defaultAmount = 0;
    }
}

/// <summary>One skill-bar entry: a skill name, an item name or "QUICKLOOT", and its hot key.</summary>
public struct SkillbarEntry
{
    public string reference;
    public KeyCode hotKey;

    public SkillbarEntry(string reference, KeyCode hotKey)
    {
        this.reference = reference;
        this.hotKey = hotKey;
    }
}

/// <summary>One page of the item mall.</summary>
public struct ItemMallCategory
{
    public string category;
    public ScriptableItem[] items;
}
