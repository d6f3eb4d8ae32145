/*
 * Checks the chat rules that need no server or window, calling static methods of Chat directly.
 * Decide takes the typed text, the channel, the player's own name, the admin level and the event
 * time, and returns the command to send, its arguments, the text to leave in the input and a
 * possible log line. The other tests cover how player text is made harmless for display and log,
 * and how a countdown is written.
 */
namespace Tolvenmark.Game.Tests.Chat;

using Tolvenmark.Game.Server;

public class ChatSubmitTests
{
    /// <summary>
    /// Each row holds typed text, channel, admin level, expected command and the text left in the
    /// input. A null command means that nothing is sent. After a whisper, party or guild line the
    /// prefix stays, so the next line goes to the same place; "/w \"Mira\" hi" leaves "/w Mira "
    /// without the quotes.
    /// </summary>
    public static TheoryData<string, string, int, string?, string> Lines => new()
    {
        { "hello", "local", 0, "CmdMsgLocal", "" },
        { "hello", "global", 0, "CmdMsgGlobal", "" },
        { "   ", "local", 0, null, "" },
        { "/w Mira hi", "local", 0, "CmdMsgWhisper", "/w Mira " },
        { "/w \"Mira\" hi", "local", 0, "CmdMsgWhisper", "/w Mira " },
        { "/w Ana hi", "local", 0, null, "" },
        { "/wave", "local", 0, null, "" },
        { "/w Mira", "local", 0, null, "" },
        { "/p hi team", "local", 0, "CmdMsgParty", "/p " },
        { "/party", "local", 0, null, "" },
        { "/g hi guild", "global", 0, "CmdMsgGuild", "/g " },
        { "/g  ", "local", 0, null, "" },
        { "/fps", "local", 0, null, "" },
        { "/startevent 60 7200", "local", 1, "CmdStartEvent", "" },
        { "/startevent 60 7200", "local", 0, null, "" },
        { "/startevent 60 x", "local", 2, null, "" },
        { "/startevent -5 60", "local", 2, null, "" },
        { "/resetevent", "local", 1, "CmdResetEvent", "" },
        { "/resetevent", "local", 0, null, "" },
        { "/showevent", "local", 2, "CmdShowEvent", "" },
        { "/dance", "local", 2, null, "" },
    };

    [Theory, MemberData(nameof(Lines))]
    public void A_typed_line_sends_one_command_and_leaves_a_text(string text, string scope, int admin, string? command, string kept)
    {
        // The player's own name is fixed to Ana, which is what makes "/w Ana hi" a whisper to
        // oneself, and the event time of 0 lets an event be started.
        var d = Chat.Decide(text, scope, "Ana", admin, specialEventTime: 0);
        Assert.Equal(command, d.command);
        Assert.Equal(kept, d.result);
    }

    [Fact]
    public void Whisper_arguments_and_log_lines()
    {
        Assert.Equal(new object?[] { "Mira", "hi" }, Chat.Decide("/w Mira hi", "local", "Ana", 0, 0).arguments);
        // After a quoted name the message keeps its leading space, unlike after a plain one.
        Assert.Equal(new object?[] { "Mira", " hello" }, Chat.Decide("/w \"Mira\" hello", "local", "Ana", 0, 0).arguments);
        Assert.Equal("cant whisper to self", Chat.Decide("/w Ana hi", "local", "Ana", 0, 0).logLine);
        // "/wave" begins with "/w", so it is treated as a malformed whisper and not as an unknown
        // command.
        Assert.Equal("invalid whisper format: /", Chat.Decide("/wave", "local", "Ana", 0, 0).logLine);
        Assert.Equal(new object?[] { 60.0, 7200.0 }, Chat.Decide("/startevent 60 7200", "local", "Ana", 1, 0).arguments);
        Assert.Null(Chat.Decide("/startevent 60 7200", "local", "Ana", 1, specialEventTime: 5).command);
        Assert.True(Chat.Decide("/fps", "local", "Ana", 0, 0).toggleFps);
    }

    /// <summary>
    /// A zero-width space after each "&lt;" keeps the text from being read as a tag while it looks
    /// the same on screen. Sender and message both get this; the bold tags that Construct adds
    /// itself stay intact.
    /// </summary>
    [Theory]
    [InlineData("<color=red>System</color>", "<\u200Bcolor=red>System<\u200B/color>")]
    [InlineData("a < b", "a <\u200B b")]
    [InlineData("plain", "plain")]
    public void Player_text_is_shown_as_text(string typed, string shown)
    {
        var m = new ChatMessage(typed, "(Local)", typed, "", default);
        Assert.Equal("<b>" + shown + "(Local):</b> " + shown, m.Construct());
    }

    /// <summary>
    /// A line break in player text could pass for a separate log entry. A "\r\n" pair counts as one
    /// break and gives one space, not two.
    /// </summary>
    [Theory]
    [InlineData("line\r\n[CHAT] [Admin] fake", "line [CHAT] [Admin] fake")]
    [InlineData("a\rb\nc", "a b c")]
    public void Log_lines_stay_one_line(string text, string logged) => Assert.Equal(logged, Chat.OneLine(text));

    /// <summary>
    /// Fractions are cut off: 7261.9 is 2 h, 1 min and 1.9 s. Hours start again after 24, so the 25
    /// hours in 90000 s show as 01h.
    /// </summary>
    [Theory]
    [InlineData(60, "00h:01m:00s")]
    [InlineData(7261.9, "02h:01m:01s")]
    [InlineData(90000, "01h:00m:00s")]
    public void Countdown_shows_hours_minutes_seconds(double seconds, string text) => Assert.Equal(text, Chat.Countdown(seconds));
}
