/*
 * Sends chat commands from connected test clients to a server and checks which clients' chat
 * windows show the line and what the server writes to its chat log. Each test sets up the
 * server-side players first, queues commands through SendCommand, and calls Pump to have them
 * carried to the server and the answers brought back. Only after that are the windows and logs
 * read. Rights, levels and memberships are set on the server's player, since it is the server's
 * decision that is being tested.
 */
namespace Tolvenmark.Game.Tests.Chat;

using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Tests.Player;

[Collection(PlayerRegistries.Name)]
public class ChatRoutingTests
{
    /// <summary>
    /// Turns a client's window into comparable strings such as "Ana(Team):team". Lines with no
    /// sender are left out, which removes the help text that a player's start puts into the window.
    /// </summary>
    static List<string> Lines(PlayerHarness h, Tolvenmark.Net.NetworkClient c) =>
        h.WindowOf(c).lines.Where(l => l.message.sender.Length > 0).Select(l => l.message.sender + l.message.identifier + ":" + l.message.message).ToList();

    static ChatLogFake LogOf(PlayerHarness h, string name) => h.ServerPlayer(name).GetComponent<ChatLogFake>()!;

    /// <summary>
    /// Sits on both limits: level 20 with 70 characters passes, one character more or one level
    /// less is refused.
    /// </summary>
    [Theory]
    [InlineData(20, 70, true)]
    [InlineData(20, 71, false)]
    [InlineData(19, 10, false)]
    public void Global_lines_need_level_20_and_at_most_70_units(int level, int length, bool delivered)
    {
        using var h = new PlayerHarness();
        var ana = h.AddClient("Ana");
        var bo = h.AddClient("Bo");
        h.ServerPlayer("Ana").level = level;
        string text = new('x', length);
        h.ClientChat(ana).SendCommand("CmdMsgGlobal", text);
        h.Pump();
        Assert.Equal(delivered, Lines(h, bo).Contains("Ana:" + text));
        // A refused line does not come back to its sender either, and it leaves no entry in the
        // server's log.
        Assert.Equal(delivered, Lines(h, ana).Contains("Ana:" + text));
        Assert.Equal(delivered ? ["[CHAT] [Ana] " + text] : new List<string>(), LogOf(h, "Ana").lines);
    }

    [Fact]
    public void Whispers_reach_an_online_name_and_echo_to_the_sender()
    {
        using var h = new PlayerHarness();
        var ana = h.AddClient("Ana");
        var bo = h.AddClient("Bo");
        h.ClientChat(ana).SendCommand("CmdMsgWhisper", "Bo", "psst");
        // No player of this name is online, so the line must vanish without an echo; the exact
        // one-line lists below would show it.
        h.ClientChat(ana).SendCommand("CmdMsgWhisper", "Nobody", "lost");
        h.Pump();
        Assert.Equal(["Ana(FROM):psst"], Lines(h, bo));
        Assert.Equal(["Bo(TO):psst"], Lines(h, ana));
        // The name is quoted in the prefix, so the reply command addresses the whisper's sender.
        Assert.Equal("/w \"Ana\" ", h.WindowOf(bo).lines[^1].message.replyPrefix);
        // the own player's start put the help lines into the window and the welcome into the feed
        Assert.Equal(Chat.WelcomeLines, h.WindowOf(ana).lines.Take(4).Select(l => l.message.message));
        Assert.Equal("Welcome to Tolvenmark Beta.", h.WindowOf(ana).feed[0].message);
    }

    [Fact]
    public void Party_and_guild_lines_reach_the_online_members_and_the_sender()
    {
        using var h = new PlayerHarness();
        var ana = h.AddClient("Ana");
        var bo = h.AddClient("Bo");
        var cy = h.AddClient("Cy");
        foreach (var n in new[] { "Ana", "Bo" })
        {
            var p = h.ServerPlayer(n);
            // "Gone" is a member without a connected client, and must not keep the line from the
            // members who are online.
            p.party = new Party { members = ["Ana", "Bo", "Gone"] };
            p.guildName = "Oak";
            p.guild = new Guild { members = [new GuildMember("Ana", 20, true, GuildRank.General), new GuildMember("Bo", 20, true, GuildRank.Member)] };
        }
        h.ClientChat(ana).SendCommand("CmdMsgParty", "team");
        h.ClientChat(ana).SendCommand("CmdMsgGuild", "oak");
        // Cy has no party, so the line goes nowhere, not even back to her own window.
        h.ClientChat(cy).SendCommand("CmdMsgParty", "alone");
        h.Pump();
        Assert.Equal(["Ana(Team):team", "Ana(Guild):oak"], Lines(h, ana));
        Assert.Equal(["Ana(Team):team", "Ana(Guild):oak"], Lines(h, bo));
        Assert.Empty(Lines(h, cy));
    }

    [Fact]
    public void Local_lines_reach_the_observers_the_sender_among_them()
    {
        using var h = new PlayerHarness();
        var ana = h.AddClient("Ana");
        var bo = h.AddClient("Bo");
        h.ClientChat(ana).SendCommand("CmdMsgLocal", "hi");
        h.Pump();
        Assert.Contains("Ana(Local):hi", Lines(h, bo));
        Assert.Contains("Ana(Local):hi", Lines(h, ana));
    }

    [Fact]
    public void Event_commands_are_for_administrators_only()
    {
        using var h = new PlayerHarness();
        var ana = h.AddClient("Ana");
        var bo = h.AddClient("Bo");
        h.ClientChat(bo).SendCommand("CmdStartEvent", 60.0, 7200.0);
        h.ClientChat(bo).SendCommand("CmdShowEvent");
        h.Pump();
        // The event time is a static of Player and so is shared by all tests in the process; this
        // check relies on no event being left over from another one.
        Assert.Equal(0, Player.specialEventTime);
        Assert.Empty(Lines(h, bo));

        h.ServerPlayer("Ana").isAdmin = 2;
        h.ClientChat(ana).SendCommand("CmdStartEvent", 60.0, 7200.0);
        h.Pump();
        // The command carries seconds from now, while the stored value is a point on the server's
        // clock: 60 becomes time + 60. Rounding to one decimal leaves room for small differences
        // in the clock.
        Assert.Equal(h.server.time + 60, Player.specialEventTime, 1);
        Assert.Equal(7200, Player.specialEventDuration);
        Assert.Contains("System(Local):Your Double XP event is commencing in: 00h:01m:00s", Lines(h, bo));
        Assert.Equal(["[event] Your Double XP event is commencing in: 00h:01m:00s"], LogOf(h, "Ana").lines);

        // The first event has not even begun, yet its set start time is enough to turn down a
        // second one.
        h.ClientChat(ana).SendCommand("CmdStartEvent", 60.0, 7200.0);
        h.Pump();
        Assert.Equal("System(Local):Event is already underway", Lines(h, ana)[^1]);
    }

    /// <summary>
    /// NaN needs its own case because comparisons such as start &lt;= 0 are false for it. In each
    /// row one value is bad and the other is fine, so both arguments have to be checked.
    /// </summary>
    [Theory]
    [InlineData(double.PositiveInfinity, 60)]
    [InlineData(60, double.PositiveInfinity)]
    [InlineData(double.NaN, 60)]
    [InlineData(60, -30)]
    [InlineData(0, 60)]
    public void An_event_time_that_is_not_finite_and_positive_is_refused(double start, double duration)
    {
        using var h = new PlayerHarness();
        var ana = h.AddClient("Ana");
        // With administrator rights in place, the refusal can only come from the values
        // themselves.
        h.ServerPlayer("Ana").isAdmin = 1;
        h.ClientChat(ana).SendCommand("CmdStartEvent", start, duration);
        h.Pump();
        Assert.Equal(0, Player.specialEventTime);
        Assert.Empty(LogOf(h, "Ana").lines);
    }
}
