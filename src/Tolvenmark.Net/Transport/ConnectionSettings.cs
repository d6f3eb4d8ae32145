namespace Tolvenmark.Net;

using System.Collections;
using System.Globalization;
using Tolvenmark.Engine;

/// <summary>
/// Limits and time-outs of a server's connections. Times are in seconds of wall time; a value
/// of 0 or less switches that check off. The host's own in-process connection is exempt.
/// </summary>
public sealed class ConnectionSettings
{
    /// <summary>A connection that has not logged in within this time is closed.</summary>
    public double loginTimeout { get; set; } = 30;
    /// <summary>A frame that was begun and not completed within this time closes the connection.</summary>
    public double partialFrameTimeout { get; set; } = 10;
    /// <summary>A connection from which nothing arrived for this long is closed (clients ping every 2 s).</summary>
    public double silenceTimeout { get; set; } = 60;
    /// <summary>Connections accepted at once, in total and from one address.</summary>
    public int maxConnections { get; set; } = 2000;
    public int maxConnectionsPerAddress { get; set; } = 16;
    /// <summary>Messages of one connection handled per frame; the rest wait for the next frame.</summary>
    public int maxMessagesPerFrame { get; set; } = 200;
    /// <summary>Received messages and bytes waiting for the main thread per connection; beyond either the connection is closed.</summary>
    public int maxQueuedMessages { get; set; } = 2000;
    public int maxQueuedBytes { get; set; } = 256 * 1024;
    /// <summary>Bytes waiting to be sent to one connection; a peer that reads slower than this is closed.</summary>
    public int maxSendQueueBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Names of the environment variables, in the order of the properties above.</summary>
    public static readonly string[] VariableNames =
    [
        "TOLVENMARK_LOGIN_TIMEOUT", "TOLVENMARK_PARTIAL_FRAME_TIMEOUT", "TOLVENMARK_SILENCE_TIMEOUT",
        "TOLVENMARK_MAX_CONNECTIONS", "TOLVENMARK_MAX_CONNECTIONS_PER_ADDRESS", "TOLVENMARK_MAX_MESSAGES_PER_FRAME",
        "TOLVENMARK_MAX_QUEUED_MESSAGES", "TOLVENMARK_MAX_QUEUED_BYTES", "TOLVENMARK_MAX_SEND_QUEUE_BYTES",
    ];

    /// <summary>The defaults, each replaced by its environment variable when that holds a number.</summary>
    public static ConnectionSettings FromEnvironment() => From(Environment.GetEnvironmentVariables());

    public static ConnectionSettings From(IDictionary variables)
    {
        var s = new ConnectionSettings();
        double Real(int i, double fallback) => Read(variables, VariableNames[i], fallback);
        int Whole(int i, int fallback) => (int)Math.Clamp(Read(variables, VariableNames[i], fallback), 0, int.MaxValue);
        s.loginTimeout = Real(0, s.loginTimeout);
        s.partialFrameTimeout = Real(1, s.partialFrameTimeout);
        s.silenceTimeout = Real(2, s.silenceTimeout);
        s.maxConnections = Whole(3, s.maxConnections);
        s.maxConnectionsPerAddress = Whole(4, s.maxConnectionsPerAddress);
        s.maxMessagesPerFrame = Math.Max(1, Whole(5, s.maxMessagesPerFrame));
        s.maxQueuedMessages = Math.Max(1, Whole(6, s.maxQueuedMessages));
        s.maxQueuedBytes = Math.Max(TransportLimits.MaxMessageSize + 4, Whole(7, s.maxQueuedBytes));
        s.maxSendQueueBytes = Math.Max(TransportLimits.MaxMessageSize + 4, Whole(8, s.maxSendQueueBytes));
        return s;
    }

    static double Read(IDictionary variables, string name, double fallback)
    {
        if (variables[name] is not string text || text.Length == 0) return fallback;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v)) return v;
        Log.Warning($"{name}='{text}' is not a number; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    /// <summary>Settings without any limit or time-out (in-process tools).</summary>
    public static ConnectionSettings Unlimited() => new()
    {
        loginTimeout = 0, partialFrameTimeout = 0, silenceTimeout = 0,
        maxConnections = int.MaxValue, maxConnectionsPerAddress = int.MaxValue,
        maxMessagesPerFrame = int.MaxValue, maxQueuedMessages = int.MaxValue, maxQueuedBytes = int.MaxValue,
        maxSendQueueBytes = int.MaxValue,
    };
}
