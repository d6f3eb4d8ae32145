namespace Tolvenmark.Game.Server;

using System.Security;
using System.Text;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Platform;

/// <summary>
/// Appends notable events to "chat.log" in the application's data folder, one line per call.
/// The file is opened and closed on every call, so lines of all writers of a process
/// interleave in call order; a failure is ignored.
/// </summary>
public sealed class LogHandler : Component, IChatLog
{
    public const string FileName = "chat.log";
    static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    StreamWriter? m_writer;

    /// <summary>Another folder than the application's data folder (tests).</summary>
    internal string? folder;

    /// <summary>Appends the text and a line end; true when written.</summary>
    public bool WriteLog(string logText) => Append(folder, logText, out m_writer);

    /// <summary>Appends to "chat.log" in the folder (the application's data folder when none is given).</summary>
    internal static bool Append(string? folder, string logText, out StreamWriter? writer)
    {
        writer = null;
        try
        {
            string path = Path.Combine(folder ?? ApplicationData.folder, FileName);
            writer = new StreamWriter(path, append: true, Utf8) { AutoFlush = true };
            writer.Write(logText);
            writer.Write(Environment.NewLine);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        finally
        {
            // Closed whether the write worked or not, so no handle outlives the call.
            try { writer?.Dispose(); }
            catch (IOException) { }
        }
    }

    internal static bool Append(string? folder, string logText) => Append(folder, logText, out _);
}
