namespace Tolvenmark.Game.Player;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.World;
using Tolvenmark.Net;

/// <summary>
/// Takes event time granted while a character was offline off the database once the character
/// has it. A world service of this kind replaces the process's database (tests).
/// </summary>
public interface IEventTimeDatabase
{
    /// <summary>Takes the given seconds off each named character's offline grant. Failures reach the caller.</summary>
    void EventUpdateUsed(IReadOnlyDictionary<string, double> used);
}

/// <summary>The offline grants on the process's database component.</summary>
public sealed class EventTimeDatabase : IEventTimeDatabase
{
    readonly Database database;

    public EventTimeDatabase(Database database) => this.database = database;

    public void EventUpdateUsed(IReadOnlyDictionary<string, double> used) => database.EventUpdateUsed(used);
}

// Personal double-experience events: the offline grant taken over at spawn, the resume at
// login, the start 60 seconds later and the notices at its start and end.
public sealed partial class Player
{
    /// <summary>Most seconds of personal event time a character keeps (12 hours).</summary>
    public const double MaxPlayerEventSeconds = 43200;

    /// <summary>Seconds between granting a personal event and its start.</summary>
    public const int PlayerEventStartDelay = 60;

    public const string EventTicketUsedText = "You or another player has used a Double XP Event Ticket, each ticket gives everyone 2h of Double XP";
    public const string EventCommencingText = "Your Double XP event is commencing in: ";
    public const string EventActiveText = "Double XP event is now active for: ";
    public const string EventEndedText = "Double XP event has ended";

    /// <summary>The personal event is running now.</summary>
    public bool IsPlayerEventRunning() => EventRunning(playerEventTime, playerEventDuration, networkTime);

    /// <summary>
    /// Starts the personal event from the time the character brought into the world. The
    /// arguments are the client's and are not trusted: only the server's own stored time counts.
    /// </summary>
    [Command]
    void CmdStartPlayerEvent(int startDelay, double eventDuration)
    {
        _ = startDelay;
        _ = eventDuration;
        if (!(playerEventTime <= 0) || !(playerEventTimeLeft > 0)) return;
        string message = EventCommencingText + RemainingTimeText(PlayerEventStartDelay);
        playerEventTime = networkTime + PlayerEventStartDelay;
        playerEventDuration = playerEventTimeLeft;
        playerEventTimeLeft = 0;
        OwnChat()?.SendEvent(EventTicketUsedText);
        OwnChat()?.SendEvent(message);
        CheckPlayerEvent();
        WriteServerLog("[event] " + message);
    }

    /// <summary>Announces the start and the end of the personal event (server, every tick while one is set).</summary>
    void CheckPlayerEvent()
    {
        if (!ServerOnly("System.Void Player::CheckPlayerEvent()")) return;
        double now = networkTime;
        double end = playerEventTime + playerEventDuration;
        if (EventRunning(playerEventTime, playerEventDuration, now) && !playerEventNotified)
        {
            string message = EventActiveText + RemainingTimeText(end - now + 1);
            OwnChat()?.SendEvent(message);
            playerEventNotified = true;
            WriteServerLog("[event] " + message);
        }
        else if (now > end)
        {
            playerEventTime = 0;
            playerEventDuration = 0;
            OwnChat()?.SendEvent(EventEndedText);
            WriteServerLog("[event] " + EventEndedText);
            playerEventNotified = false;
        }
    }

    /// <summary>
    /// Server spawn: event time granted while offline joins the stored time, at most 12 hours.
    /// The grant is taken off the database first; when that fails it stays there, and the
    /// ticket processing grants it later instead of it counting twice.
    /// </summary>
    void CarryOverOfflineEventTime()
    {
        double granted = playerNewEventTimeLeft;
        playerNewEventTimeLeft = 0;
        if (granted > 0 && !MarkOfflineGrantUsed(granted)) granted = 0;
        if (granted > 0) playerEventTimeLeft += granted;
        if (playerEventTimeLeft > MaxPlayerEventSeconds) playerEventTimeLeft = MaxPlayerEventSeconds;
    }

    bool MarkOfflineGrantUsed(double seconds)
    {
        try
        {
            var db = world.GetService<IEventTimeDatabase>()
                     ?? (Database.singleton is { } d ? new EventTimeDatabase(d) : throw new InvalidOperationException("no database component in this process"));
            db.EventUpdateUsed(new Dictionary<string, double>(StringComparer.Ordinal) { [name] = seconds });
            return true;
        }
        catch (Exception e)
        {
            Log.Error("EventUpdateUsed for " + name + " failed, the offline event time stays pending: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Owner start: resumes the stored personal event time, and shows a running server-wide
    /// event in the quick chat (only a host knows of one).
    /// </summary>
    void ResumePlayerEvent()
    {
        if (playerEventTimeLeft > 0) SendCommand(nameof(CmdStartPlayerEvent), PlayerEventStartDelay, playerEventTimeLeft);
        double now = networkTime;
        if (specialEventTime > 0 && specialEventTime <= now)
        {
            string text = "Double XP event is active for: " + RemainingTimeText(specialEventTime + specialEventDuration - now);
            world.GetService<IChatFeed>()?.AddMessage(new ChatMessage("System", "(local)", text, " ", Color.yellow));
        }
    }
}
