namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Pets and mounts. The command bodies are still to come: until then each request is refused
// silently.
public sealed partial class Player
{
    [Command] void CmdPetSetAutoAttack(bool value) { }
    [Command] void CmdPetSetDefendOwner(bool value) { }
    [Command] void CmdPetUnsummon() { }
    [Command] void CmdNpcRevivePet(int index) { }

    /// <summary>The active mount exists and is alive.</summary>
    public bool IsMounted() => _activeMountRef.Get<World.Entity>() is { } mount && mount.health > 0;
}
