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

    static void Write(LogEntry entry)
    {
        threadCapture?.Add(entry);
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
