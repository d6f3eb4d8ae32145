namespace Tolvenmark.Game.Server;

using System.Text;
using Tolvenmark.Engine.Rendering;

/// <summary>One chat channel: the command typed at the start of a line and how its lines look.</summary>
public struct ChannelInfo
{
    public string command;
    public string identifierOut;
    public string identifierIn;
    public Color color;

    public ChannelInfo(string command, string identifierOut, string identifierIn, Color color)
    {
        this.command = command;
        this.identifierOut = identifierOut;
        this.identifierIn = identifierIn;
        this.color = color;
    }
}

/// <summary>A line as the chat window and the chat feed show it.</summary>
public struct ChatMessage
{
    public string sender;
    public string identifier;
    public string message;
    public string replyPrefix;
    public Color color;

    public ChatMessage(string sender, string identifier, string message, string replyPrefix, Color color)
    {
        this.sender = sender;
        this.identifier = identifier;
        this.message = message;
        this.replyPrefix = replyPrefix;
        this.color = color;
    }

    /// <summary>
    /// The display text. Sender and message come from players, so they are shown as plain text:
    /// their markup is broken up and cannot fake a line of another kind or change colours.
    /// </summary>
    public readonly string Construct() => "<b>" + Escape(sender) + identifier + ":</b> " + Escape(message);

    /// <summary>
    /// Breaks every '&lt;' away from what follows with a zero-width space, so that the rich-text
    /// parser keeps it and the rest as literal text while it looks the same.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf('<') < 0) return text;
        var b = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            b.Append(c);
            if (c == '<') b.Append('\u200B');
        }
        return b.ToString();
    }
}
