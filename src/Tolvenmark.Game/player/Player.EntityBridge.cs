namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Game.World;

// The two creature-base members the player needs to compile against the merged creature base;
// to be replaced by the player's own when that lands.
public sealed partial class Player
{
    public override CreatureKind kind => CreatureKind.Player;

    /// <summary>One run of the server state machine, for tests that step it by hand.</summary>
    internal string RunServerTick() => UpdateServer();

    /// <summary>Some equipped item's category begins with "Weapon".</summary>
    public override bool HasCastWeapon()
    {
        foreach (var slot in equipment)
            if (slot.amount > 0 && ScriptableItem.dict.TryGetValue(slot.item.hash, out var t)
                && t is EquipmentItem e && e.category.StartsWith("Weapon", StringComparison.Ordinal))
                return true;
        return false;
    }
}
