namespace Tolvenmark.Game.Server;

using System.Globalization;

/// <summary>What a typed line asks for: at most one command to send, and the text the input keeps.</summary>
public readonly record struct ChatSubmission(string? command, object?[] arguments, string result, string? logLine = null, bool toggleFps = false)
{
    public static ChatSubmission Keep(string result, string? logLine = null) => new(null, [], result, logLine);
}

public sealed partial class Chat
{
    /// <summary>The rest of the text after the command and one blank; "" when the text does not start so.</summary>
    public static string ParseGeneral(string command, string text)
    {
        if (text.StartsWith(command + " ", StringComparison.Ordinal)) return text.Substring(command.Length + 1);
        return "";
    }

    /// <summary>
    /// Name and message of a whisper: a quoted name ("Mira" hello) or the first word as the
    /// name (Mira hello); both "" when the line has neither.
    /// </summary>
    public static (string name, string message) ParsePM(string command, string text)
    {
        string rest = ParseGeneral(command, text);
        if (rest.Length == 0) return ("", "");
        int first = rest.IndexOf('"');
        int second = first < 0 ? -1 : rest.IndexOf('"', first + 1);
        if (second >= 0)
            return (rest.Substring(first + 1, second - first - 1), rest.Substring(second + 1));
        int blank = rest.IndexOf(' ');
        if (blank > 0) return (rest.Substring(0, blank), rest.Substring(blank + 1));
        return ("", "");
    }

    /// <summary>
    /// The two numbers of an event command (start in seconds from now, duration in seconds),
    /// read in the invariant culture; valid is false when one of them is not a number.
    /// </summary>
    public static (double start, double duration, bool valid) ParseSpecialEvent(string command, string text)
    {
        string rest = ParseGeneral(command, text);
        if (rest.Length == 0) return (0, 0, true);
        int blank = rest.IndexOf(' ');
        if (blank <= 0) return (0, 0, true);
        bool a = double.TryParse(rest.AsSpan(0, blank), NumberStyles.Float, CultureInfo.InvariantCulture, out double start);
        bool b = double.TryParse(rest.AsSpan(blank + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double duration);
        return a && b ? (start, duration, true) : (0, 0, false);
    }

    /// <summary>
    /// The decision of the chat input for one typed line, without sending anything: which
    /// command goes out with which arguments, what the input keeps, and what is logged.
    /// </summary>
    public static ChatSubmission Decide(string text, string scope, string ownName, int isAdmin, double specialEventTime)
    {
        if (string.IsNullOrWhiteSpace(text)) return ChatSubmission.Keep("");

        if (text.StartsWith("/w", StringComparison.Ordinal))
        {
            var (name, message) = ParsePM("/w", text);
            if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(message))
                return ChatSubmission.Keep("", "invalid whisper format: " + name + "/" + message);
            if (!string.Equals(name, ownName, StringComparison.Ordinal))
                return new ChatSubmission(nameof(CmdMsgWhisper), [name, message], "/w" + " " + name + " ");
            return ChatSubmission.Keep("", "cant whisper to self");
        }

        if (!text.StartsWith('/'))
        {
            return string.Equals(scope, "global", StringComparison.Ordinal)
                ? new ChatSubmission(nameof(CmdMsgGlobal), [text], "")
                : new ChatSubmission(nameof(CmdMsgLocal), [text], "");
        }

        if (text.StartsWith("/p", StringComparison.Ordinal))
        {
            string message = ParseGeneral("/p", text);
            if (string.IsNullOrWhiteSpace(message)) return ChatSubmission.Keep("");
            return new ChatSubmission(nameof(CmdMsgParty), [message], "/p" + " ");
        }

        if (text.StartsWith("/g", StringComparison.Ordinal))
        {
            string message = ParseGeneral("/g", text);
            if (string.IsNullOrWhiteSpace(message)) return ChatSubmission.Keep("");
            return new ChatSubmission(nameof(CmdMsgGuild), [message], "/g" + " ");
        }

        if (text.StartsWith("/fps", StringComparison.Ordinal))
            return new ChatSubmission(null, [], "", toggleFps: true);

        if (text.StartsWith("/startevent", StringComparison.Ordinal))
        {
            if (isAdmin != 0 && specialEventTime <= 0)
            {
                var (start, duration, valid) = ParseSpecialEvent("/startevent", text);
                if (valid && start > 0 && duration > 0)
                    return new ChatSubmission(nameof(CmdStartEvent), [start, duration], "");
            }
            return ChatSubmission.Keep("");
        }

        if (text.StartsWith("/resetevent", StringComparison.Ordinal) && isAdmin != 0)
            return new ChatSubmission(nameof(CmdResetEvent), [], "");

        if (text.StartsWith("/showevent", StringComparison.Ordinal) && isAdmin != 0)
            return new ChatSubmission(nameof(CmdShowEvent), [], "");

        return ChatSubmission.Keep("");
    }

    /// <summary>A span of seconds as "00h:01m:00s": hours below one day, seconds truncated.</summary>
    public static string Countdown(double seconds)
    {
        double total = Math.Floor(Math.Max(0, seconds));
        long h = (long)(Math.Floor(total / 3600) % 24);
        long m = (long)(Math.Floor(total / 60) % 60);
        long s = (long)(total % 60);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}h:{1:D2}m:{2:D2}s", h, m, s);
    }

    /// <summary>Player text on one log line: line breaks cannot start a forged line of their own.</summary>
    public static string OneLine(string? text) =>
        string.IsNullOrEmpty(text) ? "" : text.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\r', ' ').Replace('\n', ' ');
}
