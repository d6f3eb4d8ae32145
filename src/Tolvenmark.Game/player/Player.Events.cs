namespace Tolvenmark.Game.Player;

using Tolvenmark.Game.Data;
using Tolvenmark.Net;

// Personal double-experience events. The command body is still to come: until then the request
// is refused silently; both arguments are read all the same.
public sealed partial class Player
{
    [Command] void CmdStartPlayerEvent(int startDelay, double eventDuration) { }

    /// <summary>Server tick of a personal event (its start and end notices); the rules are still to come.</summary>
    void CheckPlayerEvent() { }

    /// <summary>Server spawn: personal event time granted while offline; the rules are still to come.</summary>
    void CarryOverOfflineEventTime() { }

    /// <summary>Owner start: resumes the personal event and announces a running server-wide one; still to come.</summary>
    void ResumePlayerEvent() { }
}
