namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Party and friends. The command bodies are still to come: until then each request is refused
// silently.
public sealed partial class Player
{
    [Command] void CmdAddFriend() { }
    [Command] void CmdRemoveFriend(string name) { }
    [Command] void CmdPartyInvite(string otherName) { }
    [Command] void CmdPartyInviteAccept() { }
    [Command] void CmdPartyInviteDecline() { }
    [Command] void CmdPartyKick(int memberIndex) { }
    [Command] void CmdPartyLeave() { }
    [Command] void CmdPartyDismiss() { }
    [Command] void CmdPartySetExperienceShare(bool value) { }
    [Command] void CmdPartySetGoldShare(bool value) { }

    [TargetRpc] void TargetPartySync(NetworkConnection connection, Party party) { }

    /// <summary>Whether the player is in a party (has at least one member name).</summary>
    public bool InParty() => party.members != null && party.members.Length > 0;

    /// <summary>Server, on destruction: the leader dismisses its party, any other member leaves it; still to come.</summary>
    void LeaveOrDismissParty() { }
}
