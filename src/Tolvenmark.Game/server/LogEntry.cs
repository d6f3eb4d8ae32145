namespace Tolvenmark.Game.Server;

using Tolvenmark.Engine;

/// <summary>One captured engine log message, as the client's console keeps them.</summary>
public readonly struct LogEntry
{
    public readonly string message;
    public readonly LogLevel type;

    public LogEntry(string message, LogLevel type)
    {
        this.message = message;
        this.type = type;
    }
}
