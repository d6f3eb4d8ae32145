namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Crafting. The command body is still to come: until then each request is refused silently.
public sealed partial class Player
{
    [Command] void CmdCraft(int[] indices) { }

    [TargetRpc] void TargetCraftingSuccess(NetworkConnection connection) { }
    [TargetRpc] void TargetCraftingFailed(NetworkConnection connection) { }

    /// <summary>Finishes a craft once its time has passed; the recipe rules are still to come.</summary>
    public void Craft() { }
}
