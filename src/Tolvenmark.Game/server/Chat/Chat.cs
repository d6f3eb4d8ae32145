/*
 * Carries a player's chat from a typed line to the screens of its receivers. On the owning client,
 * OnSubmit lets Decide pick a command by name and sends it. On the server, the Cmd methods check
 * the caller, choose the receivers and go through Send, which makes a targeted call on each
 * receiver's own Chat component. There the Target methods pick label, colour and reply prefix, and
 * Show passes the line to the window and the feed. The event commands share one schedule, held in
 * static fields of Player, which OnSubmit also reads.
 */
namespace Tolvenmark.Game.Server;

using System.Globalization;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.Rendering;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Player;
using Tolvenmark.Net;

/// <summary>The client's chat window: takes each received line with its scope ("local" or "global").</summary>
public interface IChatWindow
{
    void AddMessage(ChatMessage message, string scope);
}

/// <summary>The client's chat feed over the game screen.</summary>
public interface IChatFeed
{
    void AddMessage(ChatMessage message);
}

/// <summary>Appends one line to the server's log file.</summary>
public interface IChatLog
{
    bool WriteLog(string logText);
}

/// <summary>
/// A player character's chat. On the owning client it turns typed lines into requests; on
/// the server it routes them to their receivers and runs the administrators' event commands;
/// on each receiving client it hands the lines to the chat window and the feed.
/// </summary>
public sealed partial class Chat : NetworkBehaviour
{
    /// <summary>The level from which a character may chat (the client opens its chat window there).</summary>
    public const int MinimumLevel = 20;

    /// <summary>
    /// Filled by Awake or by the first use of Owner; a value assigned earlier is kept, since both
    /// fill it only when it is null.
    /// </summary>
    public Player? player;

    /// <summary>
    /// The labels are given outgoing first, then incoming: when Mira whispers to Tom, her client
    /// shows Tom with (TO) and his shows Mira with (FROM). Decide and ReplyPrefix spell "/w"
    /// themselves, so a new prefix must be changed there too.
    /// </summary>
    public ChannelInfo whisper = new("/w", "(TO)", "(FROM)", Color.FromBytes(25, 102, 255, 255));
    public ChannelInfo local = new("", "(Local)", "(Local)", Color.FromBytes(255, 255, 255, 255));
    public ChannelInfo party = new("/p", "(Team)", "(Team)", Color.FromBytes(255, 0, 255, 255));
    public ChannelInfo guild = new("/g", "(Guild)", "(Guild)", Color.FromBytes(0, 255, 255, 255));
    public ChannelInfo info = new("", "(Info)", "(Info)", Color.FromBytes(255, 235, 4, 255));
    /// <summary>
    /// Both labels are empty, so Construct puts only the sender's name before the colon.
    /// </summary>
    public ChannelInfo @global = new("", "", "", Color.FromBytes(204, 255, 153, 255));

    /// <summary>The server ignores a message longer than this many UTF-16 units.</summary>
    public int maxLength = 70;

    public override void Awake()
    {
        player ??= GetComponent<Player>();
    }

    /// <summary>
    /// Looks the component up again while the field is null, so it works before Awake has run, and
    /// throws when the object has no Player.
    /// </summary>
    Player Owner => player ??= GetComponent<Player>() ?? throw new InvalidOperationException($"Chat on {name} needs a Player on the same object");

    // ---- owning client ----

    /// <summary>
    /// Handles a line typed into the input of the given scope ("local" or "global") and
    /// returns the text the input keeps; none outside a client.
    /// </summary>
    public string? OnSubmit(string text, string scope)
    {
        // A null result means the call was refused here, while "" tells the input to empty itself.
        if (!ClientOnly("System.String Chat::OnSubmit(System.String,System.String)")) return null;
        if (string.IsNullOrWhiteSpace(text)) return "";

        var me = Owner;
        // Decide only chooses and sends nothing. The admin level and event time passed here merely
        // settle whether a request goes out; CmdStartEvent checks both again on the server.
        var decision = Decide(text, scope, me.name, me.isAdmin, Player.specialEventTime);
        if (decision.logLine != null) Log.Info(decision.logLine);
        if (decision.toggleFps) ToggleFps();
        // The command is a method name, and the arguments must stand in the order of that method's
        // parameters.
        if (decision.command != null) SendCommand(decision.command, decision.arguments);
        // Passes the line as typed, even when Decide sent nothing; blank lines have already
        // returned above.
        Utils.InvokeMany(typeof(Chat), this, "OnSubmit_", text);
        return decision.result;
    }

    void ToggleFps()
    {
        var preferences = world.GetService<Preferences>();
        if (preferences == null) return;
        // A missing key is stored as 0 first, so the first toggle yields 1; after that any
        // non-zero value turns back to 0.
        if (!preferences.HasKey("_OptionsShowFps")) preferences.SetInt("_OptionsShowFps", 0);
        preferences.SetInt("_OptionsShowFps", preferences.GetInt("_OptionsShowFps") == 0 ? 1 : 0);
    }

    public override void OnStartLocalPlayer()
    {
        var window = world.GetService<IChatWindow>();
        if (window != null)
        {
            // Sender and reply prefix are empty, so the line reads "(Info): ..." and names nobody
            // to answer.
            foreach (var line in WelcomeLines) window.AddMessage(new ChatMessage("", "(Info)", line, "", info.color), "local");
        }
        world.GetService<IChatFeed>()?.AddMessage(new ChatMessage("System", "(Local)", "Welcome to Tolvenmark Beta.", " ", info.color));
        Utils.InvokeMany(typeof(Chat), this, "OnStartLocalPlayer_");
    }

    /// <summary>The help lines the chat window shows when the own player starts.</summary>
    public static readonly string[] WelcomeLines =
    [
        "Use /w \"NAME\" to whisper",
        "Use /p for team chat",
        "Use /g for guild chat",
        "Or tap on a message to reply",
    ];

    void OnStartLocalPlayer_Example() { }
    void OnSubmit_Example(string text) { }

    // ---- server ----

    bool MayChat(string? message) => Owner.level >= MinimumLevel && message != null && message.Length <= maxLength;

    /// <summary>
    /// Gives null for a missing or dead identity, which Send then skips, so callers need no check
    /// of their own.
    /// </summary>
    static Chat? ChatOf(NetworkIdentity? identity) => identity != null && identity.isAlive ? identity.GetComponent<Chat>() : null;

    /// <summary>
    /// Uses the receiver's component and connection, not the caller's. The call must name a
    /// TargetRpc method, and args follow its parameters after the connection.
    /// </summary>
    static void Send(Chat? receiver, string call, params object?[] args)
    {
        if (receiver == null || !receiver.isAlive) return;
        receiver.SendTargetRpc(receiver.connectionToClient, call, args);
    }

    /// <summary>
    /// Names that are not online are passed over without a reply to the sender.
    /// </summary>
    static void SendToOnline(string playerName, string call, params object?[] args)
    {
        if (Player.onlinePlayers.TryGetValue(playerName, out var p) && p.isAlive) Send(ChatOf(p.netIdentity), call, args);
    }

    /// <summary>
    /// The method name is also the key in CommandBudgets; a command renamed only here would fall
    /// back to the Default budget.
    /// </summary>
    [Command]
    void CmdMsgLocal(string message)
    {
        // A level 20 character with 70 units passes; level 19 or 71 units drops the line without
        // an answer.
        if (!MayChat(message)) return;
        // Loops over a copy, so a change to the observers while sending cannot break the
        // enumeration.
        foreach (var conn in netIdentity.observers.ToArray())
            Send(ChatOf(conn.identity), nameof(TargetMsgLocal), name, message);
    }

    [Command]
    void CmdMsgGlobal(string message)
    {
        if (!MayChat(message)) return;
        foreach (var p in Player.onlinePlayers.Values.ToArray())
            if (p.isAlive) Send(ChatOf(p.netIdentity), nameof(TargetMsgGlobal), name, message);
        // Among the chat commands only this one writes to the log, once per accepted message
        // however many receive it.
        WriteLog("[CHAT] [" + OneLine(name) + "] " + OneLine(message));
    }

    [Command]
    void CmdMsgParty(string message)
    {
        // InParty must come first, because the loop below relies on the member list being there.
        if (!MayChat(message) || !Owner.InParty()) return;
        // The sender gets a copy only by being in this list; there is no separate echo as there is
        // for a whisper.
        foreach (var member in Owner.party.members!)
            if (member != null) SendToOnline(member, nameof(TargetMsgParty), name, message);
    }

    [Command]
    void CmdMsgGuild(string message)
    {
        if (!MayChat(message) || !Owner.InGuild() || Owner.guild.members == null) return;
        foreach (var member in Owner.guild.members)
            if (member.name != null) SendToOnline(member.name, nameof(TargetMsgGuild), name, message);
    }

    [Command]
    void CmdMsgWhisper(string playerName, string message)
    {
        if (!MayChat(message) || playerName == null) return;
        if (!Player.onlinePlayers.TryGetValue(playerName, out var receiver) || !receiver.isAlive) return;
        Send(ChatOf(receiver.netIdentity), nameof(TargetMsgWhisperFrom), name, message);
        // Sent only once the receiver has been found, so a whisper to an absent player shows no
        // (TO) line. It carries the receiver's name, so a reply from this line goes to the same
        // person.
        Send(this, nameof(TargetMsgWhisperTo), playerName, message);
    }

    /// <summary>
    /// A specialEventTime above 0 means an event is set, and a second start is then refused. The
    /// tests are written as !(x &gt; 0) because NaN fails every comparison and would slip past x
    /// &lt;= 0.
    /// </summary>
    [Command]
    void CmdStartEvent(double eventStartTime, double eventDurationTime)
    {
        if (Owner.isAdmin == 0) return;
        // Times that are not finite or not positive would start an event that never ends or never begins.
        if (Player.specialEventTime > 0 || !(eventStartTime > 0) || !(eventStartTime + eventDurationTime > 0) ||
            !double.IsFinite(eventStartTime) || !double.IsFinite(eventDurationTime) || !(eventDurationTime > 0))
        {
            Send(this, nameof(TargetEventChatMsg), "Event is already underway");
            return;
        }
        // The wait as text: 3725 seconds become "01h:02m:05s".
        string countdown = "Your Double XP event is commencing in: " + Countdown(eventStartTime);
        // Turns the wait into a moment on the network clock, while the duration stays a length: at
        // time 1000 a wait of 60 stores 1060.
        Player.specialEventTime = networkTime + eventStartTime;
        Player.specialEventDuration = eventDurationTime;
        foreach (var p in Player.onlinePlayers.Values.ToArray())
        {
            if (!p.isAlive) continue;
            var chat = ChatOf(p.netIdentity);
            Send(chat, nameof(TargetEventChatMsg), "You or another player has used a Double XP Event Ticket, each ticket gives everyone 2h of Double XP");
            Send(chat, nameof(TargetEventChatMsg), countdown);
        }
        WriteLog("[event] " + countdown);
    }

    [Command]
    void CmdResetEvent()
    {
        if (Owner.isAdmin == 0) return;
        // Setting the time to 0 is what lets CmdStartEvent accept another event.
        Player.specialEventTime = 0;
        Player.specialEventDuration = 0;
        Player.specialEventNotified = false;
    }

    [Command]
    void CmdShowEvent()
    {
        if (Owner.isAdmin == 0) return;
        if (Player.specialEventTime > 0)
        {
            // End of the event minus now: start 1060, duration 7200 and clock 1100 leave 7160
            // seconds.
            double left = Player.specialEventTime + Player.specialEventDuration - networkTime;
            Send(this, nameof(TargetEventChatMsg), "Event is currently running for another " + left.ToString(CultureInfo.InvariantCulture) + "s");
        }
        else Send(this, nameof(TargetEventChatMsg), "Event is currently not running");
    }

    /// <summary>
    /// The log is looked up on this same object; without one the line is dropped, and a failed
    /// write is not reported.
    /// </summary>
    void WriteLog(string line) => GetComponent<IChatLog>()?.WriteLog(line);

    // ---- receiving client ----

    string OwnName => player?.isAlive == true ? player.name : name;

    /// <summary>
    /// The quotes let ParsePM read a name with blanks: /w "Red Fox" hi goes to Red Fox, where the
    /// unquoted form would take Red as the name.
    /// </summary>
    static string ReplyPrefix(string n) => "/w \"" + n + "\" ";

    /// <summary>
    /// Window and feed are each optional, and only the window learns the scope.
    /// </summary>
    void Show(ChatMessage message, string scope)
    {
        world.GetService<IChatWindow>()?.AddMessage(message, scope);
        world.GetService<IChatFeed>()?.AddMessage(message);
    }

    [TargetRpc]
    void TargetMsgWhisperFrom(NetworkConnection connection, string sender, string message) =>
        Show(new ChatMessage(sender, whisper.identifierIn, message, ReplyPrefix(sender), whisper.color), "local");

    [TargetRpc]
    void TargetMsgWhisperTo(NetworkConnection connection, string receiver, string message) =>
        Show(new ChatMessage(receiver, whisper.identifierOut, message, ReplyPrefix(receiver), whisper.color), "local");

    [TargetRpc]
    void TargetMsgLocal(NetworkConnection connection, string sender, string message)
    {
        // The sender's own copy is recognised by comparing names, since the server sends the same
        // call to each receiver.
        string identifier = sender != OwnName ? local.identifierIn : local.identifierOut;
        Show(new ChatMessage(sender, identifier, message, ReplyPrefix(sender), local.color), "local");
    }

    [TargetRpc]
    void TargetMsgGlobal(NetworkConnection connection, string sender, string message)
    {
        string identifier = sender != OwnName ? @global.identifierIn : @global.identifierOut;
        Show(new ChatMessage(sender, identifier, message, ReplyPrefix(sender), @global.color), "global");
    }

    /// <summary>
    /// Guild lines use the incoming label for everyone, the sender's own copy included.
    /// </summary>
    [TargetRpc]
    void TargetMsgGuild(NetworkConnection connection, string sender, string message) =>
        Show(new ChatMessage(sender, guild.identifierIn, message, ReplyPrefix(sender), guild.color), "local");

    [TargetRpc]
    void TargetMsgParty(NetworkConnection connection, string sender, string message) =>
        Show(new ChatMessage(sender, party.identifierIn, message, ReplyPrefix(sender), party.color), "local");

    /// <summary>An information line to this player's client.</summary>
    [TargetRpc]
    public void TargetMsgInfo(NetworkConnection connection, string message) =>
        Show(new ChatMessage("", info.identifierIn, message, "", info.color), "local");

    /// <summary>An event line from "System" to this player's client.</summary>
    [TargetRpc]
    public void TargetEventChatMsg(NetworkConnection connection, string message) =>
        Show(new ChatMessage("System", local.identifierIn, message, " ", info.color), "local");

    /// <summary>Sends this player an information line (server side).</summary>
    public void SendInfo(string message) => Send(this, nameof(TargetMsgInfo), message);

    /// <summary>Sends this player an event line (server side).</summary>
    public void SendEvent(string message) => Send(this, nameof(TargetEventChatMsg), message);
}
