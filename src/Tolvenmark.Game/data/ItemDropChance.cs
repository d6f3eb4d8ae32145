namespace Tolvenmark.Game.Data;

/// <summary>An item that may drop from a monster: one of it with this probability (0 to 1).</summary>
public sealed class ItemDropChance
{
    public ScriptableItem? item;
    public float probability;
}
