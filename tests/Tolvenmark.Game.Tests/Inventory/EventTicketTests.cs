/*
 * Follows a ticket from the use command to the chat lines that the two clients see. Setup connects
 * Ana and Bo, gives Ana two verified-use tickets and clears the greeting, so later lines come from
 * the test alone. A command is sent on the server's player, and the harness must then be pumped
 * before the clients show a line. A refusal is told to Ana only, an announcement to both.
 */
namespace Tolvenmark.Game.Tests.Inventory;

using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Tests.Player;
using static Tolvenmark.Game.Tests.Inventory.InvItems;

/// <summary>Event tickets used by Ana with Bo online, each with a client that shows its chat lines.</summary>
[Collection(PlayerRegistries.Name)]
public class EventTicketTests
{
    static (PlayerHarness h, Player ana) Setup()
    {
        var h = new PlayerHarness { now = 100 };
        // Set before the clients are added, so that a player has its slots and health when the
        // test starts; ana.inventory[0] below would throw on an empty list.
        h.prepare = p =>
        {
            for (int i = 0; i < 3; i++) p.inventory.Add(new ItemSlot());
            p.health = 100;
        };
        h.AddClient("Ana");
        h.AddClient("Bo");
        h.Pump(5);
        var ana = h.ServerPlayer("Ana");
        ana.verified = true;
        ana.inventory[0] = Slot(Ticket, 2);
        foreach (var c in h.clients) c.window.lines.Clear(); // the chat's greeting
        return (h, ana);
    }

    static string[] Lines(PlayerHarness h, int client) => h.clients[client].window.lines.Select(l => l.message.message).ToArray();

    /// <summary>
    /// The clock stands at 100, so the event times 500 and 130 still lie ahead and count as
    /// scheduled or pending.
    /// </summary>
    public static TheoryData<string, Action<Player>, string> Refusals => new()
    {
        { "server event scheduled", p => Player.specialEventTime = 500, EventItem.EventOnText },
        { "personal event time left", p => p.playerEventTimeLeft = 1, EventItem.EventOnText },
        { "personal event pending", p => p.playerEventTime = 130, EventItem.EventOnText },
        { "not verified", p => p.verified = false, EventItem.NotVerifiedText },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_ticket_says_why_and_stays(string why, Action<Player> arrange, string text)
    {
        _ = why;
        var (h, ana) = Setup();
        // A variable from a tuple pattern cannot be declared with using, so a second name takes
        // care of disposing the harness.
        using var _h = h;
        arrange(ana);
        ana.SendCommand("CmdUseInventoryItem", 0);
        h.Pump(3);
        Assert.Equal([text], Lines(h, 0));
        Assert.Empty(Lines(h, 1));
        Assert.Equal(2, ana.inventory[0].amount);
    }

    [Fact]
    public void Without_the_offline_grant_the_ticket_is_announced_but_stays()
    {
        var (h, ana) = Setup();
        using var _h = h;
        using var log = new Creatures.LogLines();
        ana.SendCommand("CmdUseInventoryItem", 0);
        h.Pump(3);
        string announced = "Ana has just initiated Double XP event!";
        Assert.Equal([announced], Lines(h, 0));
        Assert.Equal([announced], Lines(h, 1));
        Assert.Equal(2, ana.inventory[0].amount);
        Assert.Equal(0, ana.playerEventTime);
        // The grant needs a database and this harness has none, so the log reports it, no event
        // time is set and both tickets remain, although the announcement went out.
        Assert.True(log.Has("no database"));
    }
}
