/*
 * Spends a ticket to give event time to online and offline characters. Use first checks the user
 * and the database, then makes the offline grant, and only after that starts or stretches the
 * online players' events and takes the ticket. The order matters: a return before or at the grant
 * leaves the ticket in its slot, while a failure to record the event afterwards is only logged.
 */
namespace Tolvenmark.Game.Data;

using Tolvenmark.Engine;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

// The double-experience event ticket: starts a personal event for everyone online and grants
// the event time to every character that is offline.
public partial class EventItem
{
    public const string EventOnText = "You cannot use an event ticket while event is on";
    public const string NotVerifiedText = "Your account has not been verified yet, allow upto 48h from your first Emerald purchase to be automatically verified";
    public const string TicketUsedText = "You or another player has used a Double XP Event Ticket, each ticket gives everyone 2h of Double XP";
    public const string CommencingText = "Your Double XP event is commencing in: ";
    /// <summary>Seconds between the use of a ticket and the start of the events it starts.</summary>
    public const double StartDelay = 60;
    /// <summary>Longest personal event that further tickets can stretch a running one to.</summary>
    public const double MaxDuration = 43200;

    public override void Use(Entity user, int inventoryIndex)
    {
        // The cooldown buff, if the item has one, starts before the checks below, so it also
        // applies when they refuse the ticket.
        base.Use(user, inventoryIndex);
        if (user is not PlayerComponent player) return;
        double now = player.networkTime;

        // Any leftover personal value above zero refuses the ticket, even without a running event.
        if (PlayerComponent.specialEventTime > now || player.playerEventTimeLeft > 0 || player.playerEventDuration > 0 || player.playerEventTime > 0)
        {
            Tell(player, EventOnText);
            return;
        }
        if (!player.verified)
        {
            Tell(player, NotVerifiedText);
            return;
        }

        var online = new List<PlayerComponent>();
        foreach (var p in PlayerComponent.onlinePlayers.Values)
            if (p.isAlive) online.Add(p);
        string initiated = player.name + " has just initiated " + eventName + " event!";
        // Handed to the offline grant to tell it which characters are online and get their time
        // here instead.
        var names = new List<string>();
        foreach (var p in online)
        {
            Tell(p, initiated);
            names.Add(p.name);
        }

        var database = Database.singleton;
        if (database == null || !database.isAlive)
        {
            Log.Error(name + ": no database to grant the event time to offline characters");
            return;
        }
        if (!database.EventTimeOfflineChange(eventDuration, names)) return;
        try
        {
            database.AddNewEvent(player.name, eventName);
        }
        catch (Exception e)
        {
            // The offline grant has gone out: the ticket must be used up, or it could grant again.
            Log.Error("recording the event of " + player.name + " failed: " + e.Message);
        }

        StartPersonalEvent(player, now, eventDuration);
        foreach (var p in online)
        {
            // The user's event was started just above; without this skip the next test would find
            // it running and add eventDuration a second time.
            if (p == player || string.Equals(p.name, player.name, StringComparison.Ordinal)) continue;
            // An event still waiting for its start counts as running too. Only its duration grows,
            // the start stays: 40000 plus 7200 would be 47200 and is cut to 43200.
            if (p.playerEventTime > 0 && now < p.playerEventTime + p.playerEventDuration)
                p.playerEventDuration = Math.Min(p.playerEventDuration + eventDuration, MaxDuration);
            else StartPersonalEvent(p, now, eventDuration);
        }

        player.WriteServerLog("[event] " + player.name + " has just started a 2H Double XP Event Ticket for everyone!");
        // Comes last, so that every early return above keeps the ticket.
        ConsumeOne(player, inventoryIndex);
    }

    static void StartPersonalEvent(PlayerComponent p, double now, int duration)
    {
        // The start lies ahead of now: used at 1000, the event begins at 1060 and lasts until 1060
        // plus duration.
        p.playerEventTime = now + StartDelay;
        p.playerEventDuration = duration;
        Tell(p, TicketUsedText);
        Tell(p, CommencingText + Entity.RemainingTimeText(StartDelay));
    }

    static void Tell(PlayerComponent p, string message)
    {
        // Without a chat in either place the message is dropped silently, so a missing chat cannot
        // interrupt Use.
        var chat = p.chat ?? p.GetComponent<Chat>();
        chat?.SendEvent(message);
    }
}
