namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Guild membership. The command bodies are still to come: until then each request is refused
// silently.
public sealed partial class Player
{
    [Command] void CmdGuildInviteTarget() { }
    [Command] void CmdGuildInviteAccept() { }
    [Command] void CmdGuildInviteDecline() { }
    [Command] void CmdGuildKick(string memberName) { }
    [Command] void CmdGuildPromote(string memberName) { }
    [Command] void CmdGuildDemote(string memberName) { }
    [Command] void CmdSetGuildNotice(string notice) { }
    [Command] void CmdTerminateGuild() { }
    [Command] void CmdCreateGuild(string newGuildName) { }
    [Command] void CmdLeaveGuild() { }

    [TargetRpc] void TargetGuildSync(NetworkConnection connection, Guild guild) { }

    /// <summary>Whether the player belongs to a guild.</summary>
    public bool InGuild() => !string.IsNullOrEmpty(guildName);

    /// <summary>Server: marks this member online or offline in its guild; still to come.</summary>
    void SetGuildOnline(bool online) { }
}
