/*
 * Checks a player's personal Double XP time: it resumes at login, takes in time granted while
 * offline, is announced to the client and the log, and ends. EventRig joins a PlayerHarness with a
 * hand-set clock, a fake database registered as a world service and a LogHandler in a temporary
 * folder. Login puts the seconds on the character, after which time passes only as the test moves
 * the clock and pumps the harness. The last test covers the server-wide event, whose time is kept
 * in static fields of the player class.
 */
namespace Tolvenmark.Game.Tests.Events;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Server;
using Tolvenmark.Game.Tests.Player;
using Tolvenmark.Net;
using PlayerC = Tolvenmark.Game.Player.Player;

/// <summary>Offline grants taken off a fake database, which can be told to fail.</summary>
public sealed class FakeEventTimeDatabase : IEventTimeDatabase
{
    public readonly List<Dictionary<string, double>> calls = new();
    public bool fail;

    public void EventUpdateUsed(IReadOnlyDictionary<string, double> used)
    {
        // Stores a copy, so later changes to the caller's dictionary do not alter the record, and
        // does so before the failure, so a failed attempt is still counted.
        calls.Add(new Dictionary<string, double>(used));
        if (fail) throw new InvalidOperationException("database gone");
    }
}

/// <summary>A server with owning clients, a fake event-time database and the log in a temporary folder.</summary>
public sealed class EventRig : IDisposable
{
    public readonly PlayerHarness h = new();
    public readonly FakeEventTimeDatabase db = new();
    readonly string logFolder = Directory.CreateTempSubdirectory("tolvenmark-events").FullName;

    public EventRig()
    {
        Log.EchoToConsole = false;
        // Starts well above 0 because a playerEventTime of 0 means that no event is set.
        h.now = 1000;
        // The database has to be registered before a character logs in, since the grant is taken
        // during login.
        h.serverWorld.SetService<IEventTimeDatabase>(db);
        h.serverWorld.CreateObject("Log").AddComponent<LogHandler>().folder = logFolder;
    }

    /// <summary>Logs a character in with stored and offline-granted event seconds.</summary>
    public (NetworkClient client, PlayerC server) Login(string name, double stored, double granted)
    {
        // Must be set before AddClient, so that the seconds are on the character when the login
        // reads them.
        h.prepare = p =>
        {
            p.playerEventTimeLeft = stored;
            p.playerNewEventTimeLeft = granted;
        };
        var client = h.AddClient(name);
        h.Pump();
        return (client, h.ServerPlayer(name));
    }

    public List<string> Lines(NetworkClient client)
    {
        h.Pump();
        // Only texts containing "Double XP" are kept, so the counts in the tests ignore other
        // messages; a notice without those words would go unseen.
        return h.WindowOf(client).lines.Select(l => l.message.message).Where(m => m.Contains("Double XP", StringComparison.Ordinal)).ToList();
    }

    public List<string> LogLines()
    {
        // A missing file means that nothing has been logged yet and gives an empty list.
        var path = Path.Combine(logFolder, LogHandler.FileName);
        return File.Exists(path) ? File.ReadAllLines(path).ToList() : [];
    }

    /// <summary>Moves the clock on and lets the server tick.</summary>
    public void Advance(double seconds)
    {
        // The clock jumps in one go, so the server sees the whole span at its next tick and not
        // second by second.
        h.now += seconds;
        h.Pump();
    }

    public void Dispose()
    {
        // The harness goes first, so the server no longer runs when the log folder is deleted. A
        // folder that cannot be deleted does not fail the test.
        h.Dispose();
        try { Directory.Delete(logFolder, true); }
        catch (IOException) { }
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters because the player class
/// keeps the server-wide event in static fields.
/// </summary>
[Collection(PlayerRegistries.Name)]
public class PlayerEventTests
{
    [Fact]
    public void Stored_time_resumes_at_login_starts_a_minute_later_and_ends_with_notices()
    {
        using var r = new EventRig();
        var (client, p) = r.Login("Ana", stored: 7200, granted: 0);
        double start = r.h.now + 60;
        // The start was fixed during the login, slightly before the present clock reading, hence
        // the tolerance of 0.1 below.
        Assert.InRange(p.playerEventTime, start - 0.1, start);
        // The stored seconds move over into the duration as a whole, leaving none behind that
        // could start a second event.
        Assert.Equal((7200.0, 0.0, false), (p.playerEventDuration, p.playerEventTimeLeft, p.playerEventNotified));
        Assert.Empty(r.db.calls);
        Assert.Equal(
            [PlayerC.EventTicketUsedText, "Your Double XP event is commencing in: 00h:01m:00s"],
            r.Lines(client));
        // The ticket text goes to the client only; the log gets just the countdown.
        Assert.Equal(["[event] Your Double XP event is commencing in: 00h:01m:00s"], r.LogLines());

        r.h.now = p.playerEventTime;
        r.h.Pump(1);
        Assert.True(p.playerEventNotified);
        Assert.True(p.IsPlayerEventRunning());
        Assert.Equal("Double XP event is now active for: 02h:00m:01s", r.Lines(client)[^1]);
        Assert.Equal("[event] Double XP event is now active for: 02h:00m:01s", r.LogLines()[^1]);

        // Halfway through, the count is still three, so the active notice is not repeated on later
        // ticks.
        r.Advance(3600);
        Assert.Equal(3, r.Lines(client).Count);

        // Together with the 3600 before, 7201 seconds have passed, just over the duration of 7200.
        r.Advance(3601);
        Assert.Equal((0.0, 0.0, false), (p.playerEventTime, p.playerEventDuration, p.playerEventNotified));
        Assert.Equal("Double XP event has ended", r.Lines(client)[^1]);
        Assert.Equal("[event] Double XP event has ended", r.LogLines()[^1]);
        r.Advance(10);
        Assert.Equal(4, r.Lines(client).Count);
    }

    /// <summary>
    /// The duration stops at 43200 seconds, 12 hours: 40000 + 7200 = 47200 is cut to that, and so
    /// is a stored 50000 without any grant. When the database fails, the grant is left out and only
    /// the stored 1000 counts.
    /// </summary>
    [Theory]
    // stored, offline grant, the database fails -> event duration, grant marked used
    [InlineData(7200, 0, false, 7200, false)]
    [InlineData(40000, 7200, false, 43200, true)]
    [InlineData(0, 3600, false, 3600, true)]
    [InlineData(50000, 0, false, 43200, false)]
    [InlineData(1000, 3600, true, 1000, false)]
    public void The_offline_grant_joins_the_stored_time_once_it_is_marked_used(
        double stored, double granted, bool fails, double duration, bool marked)
    {
        using var r = new EventRig();
        r.db.fail = fails;
        var (_, p) = r.Login("Ana", stored, granted);
        Assert.Equal(duration, p.playerEventDuration);
        // Both amounts are emptied in each case, even when the grant was refused or part of the
        // sum was cut off.
        Assert.Equal((0.0, 0.0), (p.playerEventTimeLeft, p.playerNewEventTimeLeft));
        // The database is told the full grant, also where the cap keeps part of it from being
        // used.
        if (granted > 0) Assert.Equal(granted, Assert.Single(r.db.calls)["Ana"]);
        else Assert.Empty(r.db.calls);
        Assert.Equal(marked, r.db.calls.Count == 1 && !fails);
    }

    [Fact]
    public void A_character_without_time_gets_no_event_and_no_notice()
    {
        using var r = new EventRig();
        var (client, p) = r.Login("Ana", stored: 0, granted: 0);
        Assert.Equal(0, p.playerEventTime);
        Assert.Empty(r.Lines(client));
        Assert.Empty(r.LogLines());
    }

    public static TheoryData<string> Refused => new() { "pending", "running", "nothing stored" };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_start_request_while_an_event_is_set_or_without_stored_time_changes_nothing(string situation)
    {
        using var r = new EventRig();
        var (client, p) = r.Login("Ana", stored: situation == "nothing stored" ? 0 : 3600, granted: 0);
        // The event starts 60 seconds after login, so 61 takes it from pending to running.
        if (situation == "running") r.Advance(61);
        // Time stored later (a reload would bring it) does not start a second event while one is set.
        if (situation != "nothing stored") p.playerEventTimeLeft = 500;
        var before = (p.playerEventTime, p.playerEventDuration, p.playerEventTimeLeft);
        int lines = r.Lines(client).Count;

        // The request carries a large number, so any use of it would show in the duration or the
        // time left.
        r.h.ClientPlayer(client).SendCommand("CmdStartPlayerEvent", 0, 99999.0);
        r.h.Pump();
        Assert.Equal(before, (p.playerEventTime, p.playerEventDuration, p.playerEventTimeLeft));
        Assert.Equal(lines, r.Lines(client).Count);
    }

    [Theory]
    // start relative to now, duration -> shown line, none for null
    [InlineData(-10.0, 3600.0, "Double XP event is active for: 00h:59m:50s")]
    [InlineData(30.0, 3600.0, null)]
    public void The_own_client_shows_a_running_server_wide_event_in_the_quick_chat(double start, double duration, string? expected)
    {
        using var r = new EventRig();
        // Set before the login, so the event is already known when the client's own player
        // appears. With a start 10 seconds ago, 3600 - 10 = 3590 seconds are left, shown as
        // 59m:50s; a start 30 seconds ahead shows nothing.
        PlayerC.specialEventTime = r.h.now + start;
        PlayerC.specialEventDuration = duration;
        var (client, _) = r.Login("Ana", 0, 0);
        var shown = r.h.WindowOf(client).feed.Where(m => m.identifier == "(local)").ToList();
        if (expected == null)
        {
            Assert.Empty(shown);
            return;
        }
        var line = Assert.Single(shown);
        Assert.Equal(("System", expected, " "), (line.sender, line.message, line.replyPrefix));
        Assert.Equal(Color.yellow, line.color);
    }
}
