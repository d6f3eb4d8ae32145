namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Skin and armour colours. The command bodies are still to come: until then each request is
// refused silently.
public sealed partial class Player
{
    [Command] void CmdChangeSkin(string color) { }
    [Command] void CmdChangeArmor(int colorIndex) { }

    [ClientRpc] void RpcRefreshSkin(string color) { }
    [ClientRpc] void RpcRefreshArmor(string color) { }

    /// <summary>Client spawn: equipment sprite layers and colours; still to come.</summary>
    void RefreshAppearance() { }
}
