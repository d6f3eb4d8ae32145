namespace Tolvenmark.Game.Client.Windows.Chat;

using Tolvenmark.Engine;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Server;
using EngineLogEntry = Tolvenmark.Engine.LogEntry;
using LogEntry = Tolvenmark.Game.Server.LogEntry;

/// <summary>
/// The in-game console: the client's own errors and exceptions go to the chat feed as red lines
/// from "System". Log messages may arrive on any thread, so they wait in <see cref="log"/>
/// under a lock until the main loop forwards them.
/// </summary>
public sealed class GUIConsole : Component
{
    public const string Sender = "System";
    public const string Identifier = "(local)";

    /// <summary>Entries waiting to be forwarded, oldest first.</summary>
    public readonly List<LogEntry> log = new();

    readonly object gate = new();
    Action<EngineLogEntry>? subscription;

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

    void OnLog(EngineLogEntry entry)
    {
        if (entry.Level is not (LogLevel.Error or LogLevel.Exception)) return;
        lock (gate) log.Add(new LogEntry(entry.Message, entry.Level));
    }

    /// <summary>The number of entries waiting.</summary>
    public int pending
    {
        get { lock (gate) return log.Count; }
    }

    public override void Update() => Forward();

    /// <summary>Hands every waiting entry, in order, to the world's chat feed; without a feed they keep waiting.</summary>
    public void Forward()
    {
        var feed = world.GetService<IChatFeed>();
        if (feed == null) return;
        LogEntry[] waiting;
        lock (gate)
        {
            if (log.Count == 0) return;
            waiting = log.ToArray();
            log.Clear();
        }
        foreach (var entry in waiting)
            feed.AddMessage(new ChatMessage(Sender, Identifier, entry.message, "", Color.red));
    }

    public static GUIConsole Create(World world)
    {
        var go = world.CreateObject("GUIConsole");
        return go.AddComponent<GUIConsole>();
    }
}
