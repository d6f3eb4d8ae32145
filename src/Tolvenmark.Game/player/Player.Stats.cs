namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Attribute points, skill upgrades and levelling. The command bodies are still to come: until
// then each request is refused silently.
public sealed partial class Player
{
    [Command] void CmdIncreaseDamage() { }
    [Command] void CmdIncreaseDefense() { }
    [Command] void CmdIncreaseAccuracy() { }
    [Command] void CmdIncreaseStamina() { }
    [Command] void CmdIncreaseEnergy() { }
    [Command] void CmdIncreaseBlockRange() { }
    [Command] void CmdUpgradeSkill(int skillIndex) { }

    [TargetRpc] void TargetLeveledUp(NetworkConnection connection) { }
}
