namespace Tolvenmark.Engine;

public enum LogLevel { Info, Warning, Error, Exception }

public readonly record struct LogEntry(LogLevel Level, string Message, string StackTrace);

/// <summary>
/// Process-wide log hub. Subscribers may be called from any thread, so subscribing,
/// unsubscribing and dispatch are guarded by one lock.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static Action<LogEntry>[] subscribers = [];
    [ThreadStatic] static List<LogEntry>? threadCapture;

    /// <summary>Writes every entry to the console. On by default; tests and servers may turn it off.</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void Subscribe(Action<LogEntry> handler)
    {
        lock (gate) subscribers = [.. subscribers, handler];
    }

    public static void Unsubscribe(Action<LogEntry> handler)
    {
        lock (gate) subscribers = subscribers.Where(h => h != handler).ToArray();
    }

    public static void Info(string message) => Write(new LogEntry(LogLevel.Info, message, ""));
    public static void Warning(string message) => Write(new LogEntry(LogLevel.Warning, message, ""));
    public static void Error(string message) => Write(new LogEntry(LogLevel.Error, message, Environment.StackTrace));
    public static void Exception(Exception e) => Write(new LogEntry(LogLevel.Exception, e.GetType().Name + ": " + e.Message, e.StackTrace ?? ""));

    /// <summary>
    /// Collects the entries written on the calling thread until disposed, so a test that steps
    /// its own world sees its own lines and none of the tests running beside it.
    /// </summary>
    public static ThreadCapture CaptureThisThread() => new();

    public sealed class ThreadCapture : IDisposable
    {
        readonly List<LogEntry>? previous = threadCapture;
        public List<LogEntry> Entries { get; } = new();
        internal ThreadCapture() => threadCapture = Entries;
        public void Dispose() => threadCapture = previous;
    }

    sealed class Kind
    {
        public long windowStart;
        public int count;
        public int suppressed;
    }

    // Repeated warnings of one kind: at most RepeatLimit per RepeatWindow reach the
    // console and the subscribers; the rest are counted and reported once the window has passed.
    static readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);

    /// <summary>Warnings of one kind passed on per <see cref="RepeatWindow"/>.</summary>
    public static int RepeatLimit { get; set; } = 20;
    public static TimeSpan RepeatWindow { get; set; } = TimeSpan.FromSeconds(10);

    // The kind: the level and the text's start with its numbers taken out (ids, counts, addresses).
    static string KindOf(LogEntry entry)
    {
        var text = entry.Message.AsSpan(0, Math.Min(entry.Message.Length, 48));
        var key = new System.Text.StringBuilder(text.Length + 2).Append((int)entry.Level).Append(':');
        bool inNumber = false;
        foreach (var ch in text)
        {
            bool digit = char.IsDigit(ch);
            if (!digit) key.Append(ch);
            else if (!inNumber) key.Append('#');
            inNumber = digit;
        }
        return key.ToString();
    }

    // False when the warning is one too many of its kind; may hand back a line about suppressed ones.
    static bool PassRepeated(LogEntry entry, out LogEntry? summary)
    {
        summary = null;
        if (entry.Level != LogLevel.Warning) return true;
        string key = KindOf(entry);
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (kinds)
        {
            if (!kinds.TryGetValue(key, out var kind))
            {
                if (kinds.Count > 10_000) kinds.Clear();
                kinds[key] = kind = new Kind { windowStart = now };
            }
            if (System.Diagnostics.Stopwatch.GetElapsedTime(kind.windowStart, now) >= RepeatWindow)
            {
                if (kind.suppressed > 0)
                    summary = new LogEntry(LogLevel.Warning, $"{kind.suppressed} more like \"{entry.Message[..Math.Min(entry.Message.Length, 48)]}\" were not logged", "");
                kind.windowStart = now;
                kind.count = 0;
                kind.suppressed = 0;
            }
            if (++kind.count <= RepeatLimit) return true;
            kind.suppressed++;
            return false;
        }
    }

    static void Write(LogEntry entry)
    {
        threadCapture?.Add(entry);
        if (!PassRepeated(entry, out var summary)) return;
        if (summary is { } s) Publish(s);
        Publish(entry);
    }

    static void Publish(LogEntry entry)
    {
        if (EchoToConsole)
        {
            var text = entry.Level == LogLevel.Info ? entry.Message : $"[{entry.Level}] {entry.Message}";
            if (entry.Level == LogLevel.Info) Console.Out.WriteLine(text); else Console.Error.WriteLine(text);
        }
        Action<LogEntry>[] current;
        lock (gate) current = subscribers;
        foreach (var handler in current)
        {
            try { handler(entry); }
            catch (Exception e) { Console.Error.WriteLine("log subscriber failed: " + e.Message); }
        }
    }
}
