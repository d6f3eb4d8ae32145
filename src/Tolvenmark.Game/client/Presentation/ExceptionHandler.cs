namespace Tolvenmark.Game.Client.Presentation;

using System.Diagnostics;
using System.Globalization;
using Tolvenmark.Engine;

/// <summary>
/// Appends every logged error and exception to "clientexceptions.log" in the application's data
/// folder. Log messages may arrive on any thread, so entries are written one at a time under a
/// process-wide lock; a file that cannot be written is ignored so logging never fails.
/// </summary>
public sealed class ExceptionHandler : Component
{
    public const string FileName = "clientexceptions.log";
    public const string EntryFormat = "{0}: {1}\n{2}\n{3}\n\n";
    /// <summary>Innermost frames of the calling stack that belong to the logging machinery.</summary>
    const int LoggingFrames = 4;

    static readonly object fileGate = new();

    /// <summary>The writer of the entry being written.</summary>
    public StreamWriter? m_writer { get; private set; }
    /// <summary>Folder of the log file; the application's data folder unless set.</summary>
    public string dataFolder { get; set; } = DefaultDataFolder();
    public string logPath => Path.Combine(dataFolder, FileName);

    Action<LogEntry>? subscription;

    public override void Awake()
    {
        subscription = OnLog;
        Log.Subscribe(subscription);
    }

    public override void OnDestroy()
    {
        if (subscription != null) Log.Unsubscribe(subscription);
        subscription = null;
    }

    void OnLog(LogEntry entry)
    {
        if (entry.Level is not (LogLevel.Error or LogLevel.Exception)) return;
        var calling = new StackTrace(LoggingFrames, true).ToString();
        lock (fileGate)
        {
            try
            {
                Directory.CreateDirectory(dataFolder);
                using (m_writer = new StreamWriter(logPath, append: true) { AutoFlush = true })
                {
                    m_writer.Write(FormatEntry(entry.Level.ToString(), entry.Message, entry.StackTrace, calling));
                    m_writer.WriteLine();
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            finally { m_writer = null; }
        }
    }

    public static string FormatEntry(string type, string message, string stackTrace, string callingStack) =>
        string.Format(CultureInfo.InvariantCulture, EntryFormat, type, message, stackTrace, callingStack);

    /// <summary>Appends one entry from elsewhere in the client (the friends window) under the same lock.</summary>
    public static void Append(string folder, string type, string message, string stackTrace, string callingStack)
    {
        lock (fileGate)
        {
            try
            {
                Directory.CreateDirectory(folder);
                using var writer = new StreamWriter(Path.Combine(folder, FileName), append: true) { AutoFlush = true };
                writer.Write(FormatEntry(type, message, stackTrace, callingStack));
                writer.WriteLine();
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The XDG data home (or ~/.local/share) with the game's folder.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(home, "Tolvenmark");
    }
}
