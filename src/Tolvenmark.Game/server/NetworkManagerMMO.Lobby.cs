/*
 * Takes a connection on the server from login to a player in the world, and cleans up when it
 * ends. OnServerLogin queues a checked login, UpdateLobby hands due ones to the database, and
 * FinishLogin enters the account in lobby and sends its characters. Creation, deletion and
 * selection need that lobby entry; the last two read their index against shownCharacters, the list
 * last sent. While database work runs, lobbyBusy or pendingClaims makes further requests drop, and
 * its callback checks again that the connection still counts before answering. Methods with a
 * suffix such as _Example are hooks reached through Utils.InvokeMany.
 */
namespace Tolvenmark.Game.Server;

using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Game.Player;
using Tolvenmark.Game.Server.Messages;
using Tolvenmark.Net;
using PlayerComponent = Tolvenmark.Game.Player.Player;

// The server's lobby: login, the character list, creation, deletion, spawning and disconnect.
public sealed partial class NetworkManagerMMO : IStartPositions
{
    /// <summary>
    /// Whether a refusal ends the session is decided where it is sent, not by its text:
    /// DatabaseUnreachableText disconnects during login but leaves a player who is already in the
    /// lobby where he is.
    /// </summary>
    public const string VersionMismatchText = "New update found, please update first";
    public const string InvalidAccountText = "invalid account";
    public const string AlreadyLoggedInText = "already logged in, try again";
    public const string AddPlayerNotInLobbyText = "AddPlayer: not in lobby";
    public const string InvalidCharacterIndexText = "invalid character index";
    public const string CreateNotInLobbyText = "CharacterCreate: not in lobby";
    public const string NameNotAllowedText = "character name not allowed";
    public const string NameExistsText = "name already exists";
    public const string CharacterLimitText = "character limit reached";
    public const string InvalidClassText = "character invalid class";
    public const string InvalidColorText = "character invalid color";
    public const string DeleteNotInLobbyText = "CharacterDelete: not in lobby";
    public const string DatabaseUnreachableText = "the server cannot reach its database, try again later";
    public const string TooManyLoginsText = "too many failed logins, try again later";
    public const string TooManyAccountsText = "too many new accounts from this address, try again later";
    public const string CreateFailedText = "the character could not be saved, try again later";
    public const string LoadFailedText = "the character could not be loaded";

    /// <summary>The armour colours a new character may be created with.</summary>
    public static readonly string[] CreationColors = ["#00CFFF", "#D767FF", "#FF4749", "#76FF5B", "#FFFD51", "#FF56D4", "#FFFFFF"];

    // Words of ASCII letters, digits and underscores, one blank between words.
    static readonly Regex characterNamePattern = new("^[a-zA-Z0-9_]+( [a-zA-Z0-9_]+)*$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Position in the start list that the next player without a reserved start gets when the spawn
    /// method is not Random; it is shared by all classes.
    /// </summary>
    int nextStartIndex;

    /// <summary>3 to <see cref="characterNameMaxLength"/> UTF-16 units of letters, digits, underscores and single blanks inside.</summary>
    public bool IsAllowedCharacterName(string? characterName) =>
        characterName != null
        && characterName.Length >= 3 && characterName.Length <= characterNameMaxLength
        && characterNamePattern.IsMatch(characterName);

    public bool IsAllowedAccountName(string account) => true;

    /// <summary>
    /// The flag only travels to the client, whose popup handler then disconnects itself. A caller
    /// that must end the connection at once also calls server.Disconnect after this.
    /// </summary>
    public void ClientSendPopup(NetworkConnection connection, string text, bool disconnect) =>
        connection.Send(new ErrorMsg { text = text, causesDisconnect = disconnect });

    // ---- start positions ----

    public IReadOnlyList<Transform> startPositions => NetworkStartPositions.Of(world).All.Select(s => s.transform).ToList();

    /// <summary>The first start position reserved for the class, else the layer's choice among all; none when the scene has none.</summary>
    public Transform? GetStartPositionFor(string className)
    {
        // A start reserved for the class wins and leaves nextStartIndex untouched. Without one the
        // choice runs over the whole list, which includes starts reserved for other classes.
        var all = NetworkStartPositions.Of(world).All;
        foreach (var s in all)
            if (s is NetworkStartPositionForClass c && c.playerPrefab != null && string.Equals(c.playerPrefab.name, className, StringComparison.Ordinal))
                return s.transform;
        if (all.Count == 0) return null;
        if (playerSpawnMethod == PlayerSpawnMethod.Random) return all[world.Random.Range(0, all.Count)].transform;
        // With three starts the calls give 0, 1, 2 and then 0 again. The remainder is taken on
        // reading too, because the list may have become shorter since the index was stored.
        var chosen = all[nextStartIndex % all.Count].transform;
        nextStartIndex = (nextStartIndex + 1) % all.Count;
        return chosen;
    }

    /// <summary>
    /// Handed to PlayerMapping.Apply when a character enters the world, as its way to ask for a
    /// start near a point; null tells it that the scene has none.
    /// </summary>
    Vector2? NearestStart(Vector2 from)
    {
        var all = startPositions;
        if (all.Count == 0) return null;
        return all.GetNearestStartPosition(new Vector3(from.X, from.Y, 0)).position;
    }

    // ---- login ----

    void OnServerConnect(NetworkConnection connection) { }

    /// <summary>
    /// A login that passed the checks needing no database. The address is kept so that a failure or
    /// a new account is later counted for the same key the throttle was asked about.
    /// </summary>
    sealed class PendingLogin
    {
        public required NetworkConnection connection;
        public required LoginMsg message;
        public required string address;
        /// <summary>
        /// Time on the RealTime clock before which the login is not started; equal to the arrival
        /// time when the throttle asks for no wait.
        /// </summary>
        public double notBefore;
    }

    // Logins waiting for their turn (held back by the throttle, or past the per-frame cap).
    readonly List<PendingLogin> waitingLogins = new();

    /// <summary>Logins received and not yet handed to the database.</summary>
    public int waitingLoginCount => waitingLogins.Count;
    // Connections whose login, list, creation, deletion or selection is with the database.
    readonly Dictionary<NetworkConnection, string> lobbyBusy = new();
    // The character names each lobby connection was shown, in the order shown.
    readonly Dictionary<NetworkConnection, List<string>> shownCharacters = new();
    // Selections whose claim is with the database.
    readonly Dictionary<NetworkConnection, PendingClaim> pendingClaims = new();

    /// <summary>
    /// One selection under way. FinishAddPlayer compares the object itself, not its contents, to
    /// tell this selection from a later one by the same connection.
    /// </summary>
    sealed class PendingClaim
    {
        public required string account;
        public required string characterName;
        public required byte[] request;
        public required double started;
        /// <summary>
        /// Filled in only after the database call has returned it, so it can still be null when the
        /// claim is cancelled or finished.
        /// </summary>
        public WriteUnit? unit;
    }

    /// <summary>Failed logins and new accounts per address.</summary>
    public readonly LoginThrottle loginThrottle = new();

    static string AddressOf(NetworkConnection connection)
    {
        // The host of "host:port": what a player shares with his neighbours.
        var a = connection.address;
        // Text that is no IP end point is used whole as the key. An IPv4 address wrapped in IPv6
        // is turned back into its IPv4 form, so one host is counted under one key whichever way it
        // connected.
        if (!System.Net.IPEndPoint.TryParse(a, out var endPoint)) return a;
        var ip = endPoint.Address.IsIPv4MappedToIPv6 ? endPoint.Address.MapToIPv4() : endPoint.Address;
        return ip.ToString();
    }

    /// <summary>Account names the server takes: 1 to <see cref="accountNameMaxLength"/> UTF-16 units, no control or format characters.</summary>
    public bool IsAcceptableAccountName(string? account)
    {
        if (account == null || account.Length > accountNameMaxLength) return false;
        foreach (var ch in account)
        {
            // The test runs on single UTF-16 units, so a character outside the basic plane, such
            // as an emoji, shows up as two surrogates and the name is turned down.
            var category = char.GetUnicodeCategory(ch);
            if (char.IsControl(ch) || category is System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.OtherNotAssigned
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator) return false;
        }
        return true;
    }

    /// <summary>
    /// Checks a login without touching the database and queues it; the answer comes later from
    /// FinishLogin. The checks run in order: state of the connection, version, form of the
    /// credentials, throttle. Each one that fails answers with a disconnecting popup and queues
    /// nothing.
    /// </summary>
    void OnServerLogin(NetworkConnection connection, LoginMsg message)
    {
        Log.Info("OnServerLogin " + connection);
        // Together these tests cover a connection at each stage: waiting in the queue, with the
        // database, in the lobby and in the world. A new stage kept in another table would have to
        // be added here.
        if (lobby.ContainsKey(connection) || worldConnections.ContainsKey(connection) || connection.identity != null
            || lobbyBusy.ContainsKey(connection) || waitingLogins.Any(w => w.connection == connection))
        {
            // One login per connection: a repeated one would leave two lobby entries or a second account beside a player.
            string held = lobby.GetValueOrDefault(connection) ?? worldConnections.GetValueOrDefault(connection) ?? "";
            Log.Info(held + " already logged in, disconnecting...");
            lobby.Remove(connection);
            ClientSendPopup(connection, AlreadyLoggedInText, true);
            server!.Disconnect(connection);
            return;
        }
        if (!string.Equals(message.version, version, StringComparison.Ordinal))
        {
            Log.Info("version mismatch: " + message.account + " expected:" + version + " received: " + message.version);
            ClientSendPopup(connection, VersionMismatchText, true);
            return;
        }
        // Checked before any statement: a name the accounts table cannot hold never reaches it.
        if (!IsAcceptableAccountName(message.account) || message.password == null || message.password.Length > passwordMaxLength)
        {
            Log.Info("invalid account or password for: " + LogText(message.account));
            ClientSendPopup(connection, InvalidAccountText, true);
            return;
        }
        string address = AddressOf(connection);
        double t = RealTime();
        // Asked before queueing, so a refused attempt takes no place in the queue and costs no
        // database work. The refusal itself is not counted as a further failure.
        if (loginThrottle.IsRefused(message.account, address, t))
        {
            Log.Info("too many failed logins: " + message.account + " from " + address);
            ClientSendPopup(connection, TooManyLoginsText, true);
            return;
        }
        // The wait is fixed at arrival. With the throttle's default values an account with five
        // failures is two over the three free ones, which gives 0.5 * 2 = 1 second, unless the
        // address alone asks for more.
        waitingLogins.Add(new PendingLogin
        {
            connection = connection, message = message, address = address,
            notBefore = t + loginThrottle.DelayFor(message.account, address, t),
        });
    }

    /// <summary>
    /// Keeps a log line short whatever the client sent: a text of 60 units becomes its first 40 and
    /// three dots, and null becomes an empty text.
    /// </summary>
    static string LogText(string? text) =>
        text == null ? "" : text.Length > 40 ? text[..40] + "..." : text.Replace('\0', '?');

    /// <summary>
    /// Clock for login waits, the throttle and the claim limit. Values taken from it must be
    /// compared only with each other; the times handed to the database come from now instead.
    /// </summary>
    double RealTime() => world.Time.unscaledTime;

    // Hands at most loginsPerFrame waiting logins whose time has come to the database.
    void ProcessWaitingLogins()
    {
        if (waitingLogins.Count == 0) return;
        double t = RealTime();
        int started = 0;
        // The loop header has no increment: removing an entry moves the next one to i, and i
        // advances only past a login that is not yet due. With a limit of 2 and the queue due,
        // early, due, due, the first and third start now and the last waits for another frame.
        for (int i = 0; i < waitingLogins.Count && started < loginsPerFrame;)
        {
            var w = waitingLogins[i];
            // OnServerDisconnect does not touch the queue, so the entry of a connection that has
            // gone leaves it here, without counting toward the limit for the frame.
            if (!server!.connections.ContainsKey(w.connection.connectionId)) { waitingLogins.RemoveAt(i); continue; }
            if (w.notBefore > t) { i++; continue; }
            waitingLogins.RemoveAt(i);
            started++;
            StartLogin(w);
        }
    }

    /// <summary>
    /// Filled by the background work and read by FinishLogin. The account holds the name as stored,
    /// and the characters stay empty for a new account or one that is logged in elsewhere.
    /// </summary>
    sealed class LoginResult
    {
        public AccountCheck check;
        public string account = "";
        public bool loggedInElsewhere;
        public List<(string name, CharacterRecord? record)> characters = new();
    }

    /// <summary>
    /// Runs the account check and the first character list as one background job, whose result or
    /// exception goes to FinishLogin. What depends on the throttle or on the player classes is read
    /// before the job starts, so the job works only with the database and plain values.
    /// </summary>
    void StartLogin(PendingLogin w)
    {
        var connection = w.connection;
        var message = w.message;
        bool mayCreate = loginThrottle.MayCreate(w.address, RealTime());
        int equipmentSize = EquipmentSize();
        var db = Db;
        // Set before the job is handed over: from here until FinishLogin this entry is what shows
        // that the connection has a login running, since it has left the queue and is not in the
        // lobby yet.
        lobbyBusy[connection] = "login";
        db.RunInBackground(() =>
        {
            var r = new LoginResult { check = db.CheckAccount(message.account, message.password, mayCreate) };
            // An account made just now has no characters and no marks.
            if (r.check == AccountCheck.Created) r.account = message.account;
            else if (r.check == AccountCheck.Valid)
            {
                // The stored name replaces the typed one because later comparisons of accounts are
                // ordinal; two spellings of one account would otherwise count as two.
                r.account = db.AccountStoredName(message.account) ?? message.account;
                r.loggedInElsewhere = db.CharacterLoggedIn(r.account);
                // The list is read only when it will be sent; a login that finds the account in
                // use is refused in any case.
                if (!r.loggedInElsewhere) r.characters = ReadCharacters(db, r.account, equipmentSize);
            }
            return r;
        }, (r, error) => FinishLogin(connection, w, r, error));
    }

    /// <summary>
    /// Turns the database's answer into a lobby entry or a refusal. Only a wrong account or
    /// password counts as a failed login; a database error or a refused account creation does not
    /// add to the throttle's failures.
    /// </summary>
    void FinishLogin(NetworkConnection connection, PendingLogin w, LoginResult? r, Exception? error)
    {
        // Cleared before any return, so no outcome leaves the connection marked as busy. The next
        // line then drops the answer if the connection ended while the database worked.
        lobbyBusy.Remove(connection);
        if (server?.active != true || !server.connections.ContainsKey(connection.connectionId)) return;
        var message = w.message;
        if (error != null || r == null)
        {
            Log.Error("OnServerLogin " + connection + ": the database cannot be reached: " + error?.Message);
            ClientSendPopup(connection, DatabaseUnreachableText, true);
            return;
        }
        double t = RealTime();
        if (r.check == AccountCheck.CreationRefused)
        {
            Log.Info("too many new accounts from " + w.address + ": " + message.account);
            ClientSendPopup(connection, TooManyAccountsText, true);
            return;
        }
        if (r.check == AccountCheck.Invalid)
        {
            loginThrottle.Failed(message.account, w.address, t);
            Log.Info("invalid account or password for: " + message.account);
            ClientSendPopup(connection, InvalidAccountText, true);
            return;
        }
        // A creation is counted once the account exists, not when it was asked for. The failures
        // are then forgotten under the typed name, the same key that Failed and DelayFor use.
        if (r.check == AccountCheck.Created) loginThrottle.Created(w.address, t);
        loginThrottle.Succeeded(message.account);
        string account = r.account;
        // The mark in the database shows a character in the world, also one held by another
        // server. Lobby entries, pending selections and onlinePlayers are known only in this
        // process and are asked separately.
        bool loggedIn = r.loggedInElsewhere
            || lobby.ContainsValue(account)
            || pendingClaims.Values.Any(c => string.Equals(c.account, account, StringComparison.Ordinal))
            || PlayerComponent.onlinePlayers.Values.Any(p => string.Equals(p.account, account, StringComparison.Ordinal));
        // Neither login survives: the earlier ones are removed and the new connection is closed as
        // well. The player tries again, by which time the offline save may have cleared the mark.
        if (loggedIn)
        {
            RemoveEarlierLogins(account);
            ClientSendPopup(connection, AlreadyLoggedInText, true);
            server!.Disconnect(connection);
            return;
        }
        Log.Info(DateTime.UtcNow.ToString(CultureInfo.InvariantCulture) + " login successful: " + account);
        // Entered before the list goes out, because a request that answers the list is accepted
        // only from a connection found in lobby.
        lobby[connection] = account;
        connection.MarkAuthenticated();
        SendCharacters(connection, r.characters);
        Utils.InvokeMany(typeof(NetworkManagerMMO), this, "OnServerLogin_", message);
    }

    /// <summary>
    /// Clears what this process holds for the account: lobby entries with their pending selections,
    /// then players in the world. An account online only on another server matches neither search,
    /// and nothing is changed for it.
    /// </summary>
    void RemoveEarlierLogins(string account)
    {
        Log.Info(account + " already logged in, disconnecting...");
        var inLobby = lobby.Where(kv => string.Equals(kv.Value, account, StringComparison.Ordinal)).Select(kv => kv.Key).ToList();
        if (inLobby.Count > 0)
        {
            Log.Info("found in lobby");
            if (client?.active == true && client.isHost) ClearPreviews();
            // The connection itself stays open here. Its next creation, deletion or selection
            // finds no lobby entry and is answered with a popup that disconnects.
            foreach (var c in inLobby)
            {
                Log.Info("removing conn.id " + c.connectionId.ToString(CultureInfo.InvariantCulture) + ", remove from lobby");
                lobby.Remove(c);
                shownCharacters.Remove(c);
                CancelClaim(c);
            }
        }
        // Copied to a list first, because ending a connection and the removal below change the
        // registry while the loop runs.
        var players = PlayerComponent.onlinePlayers.Values.Where(p => string.Equals(p.account, account, StringComparison.Ordinal)).ToList();
        if (players.Count == 0) return;
        Log.Info("found in onlinePlayers");
        foreach (var p in players)
        {
            Log.Info("found existing connection " + p.name + ", try to disconnect...");
            var c = p.connectionToClient;
            // Ending the connection here saves the character with the offline mark before its object goes.
            if (c != null && server!.connections.ContainsKey(c.connectionId)) server.Disconnect(c);
            else
            {
                // Without a live connection no disconnect handler will run for this player, so the
                // save is queued here, and before Destroy, since the record is read from the
                // object.
                SaveOffline(p);
                server!.Destroy(p.gameObject);
            }
            // Removed only if the name still leads to this very player, so an entry that another
            // object holds under the same name is kept.
            if (PlayerComponent.onlinePlayers.TryGetValue(p.name, out var registered) && registered == p)
                PlayerComponent.onlinePlayers.Remove(p.name);
            // OnServerDisconnect may already have removed both entries; removing a missing key
            // does nothing, so the repeat covers the branch without a live connection too.
            if (c != null)
            {
                worldConnections.Remove(c);
                lobby.Remove(c);
            }
        }
    }

    // ---- character list ----

    int EquipmentSize()
    {
        // A character's class is not known before its record is read, so the largest slot count of
        // all classes is used. With classes of 6 and 8 slots records are read with 8, and
        // BuildCharacters later takes only the 6 its class has.
        var classes = GetPlayerClasses();
        return classes.Count == 0 ? Database.DefaultEquipmentSize : classes.Max(c => c.equipmentInfo.Length);
    }

    /// <summary>The account's character names with their loaded records (none where loading failed); off the main thread.</summary>
    static List<(string name, CharacterRecord? record)> ReadCharacters(Database db, string account, int equipmentSize)
    {
        var list = new List<(string, CharacterRecord?)>();
        // A name whose record comes back null stays in the result; BuildCharacters is the one that
        // leaves it out. An exception ends the whole read and reaches the callback of the job.
        foreach (var characterName in db.CharactersForAccount(account))
            list.Add((characterName, db.CharacterLoad(characterName, 0, LoadPurpose.Preview, equipmentSize)));
        return list;
    }

    /// <summary>The account's characters as previews, in list order; a character that cannot be loaded is left out.</summary>
    public CharactersAvailableMsg MakeCharactersAvailableMessage(string account) =>
        BuildCharacters(ReadCharacters(Db, account, EquipmentSize()), out _);

    /// <summary>
    /// Builds the message and the matching list of names together. A character without a record or
    /// a playable class enters neither, so one index means the same character in both: if B of A,
    /// B, C cannot be loaded, index 1 is C.
    /// </summary>
    CharactersAvailableMsg BuildCharacters(List<(string name, CharacterRecord? record)> characters, out List<string> shown)
    {
        var previews = new List<CharactersAvailableMsg.CharacterPreview>();
        shown = new List<string>();
        var classes = GetPlayerClasses();
        foreach (var (characterName, record) in characters)
        {
            if (record == null) continue;
            int classIndex = PlayerMapping.FindClass(playerClassNames, record.className);
            if (classIndex < 0) continue;
            var template = classes[classIndex];
            // Sized by the class, not by the record: surplus slots of the record are ignored and
            // missing ones stay empty. A slot with no amount or an item hash unknown to
            // ScriptableItem.dict is shown empty as well.
            var equipment = new ItemSlot[template.equipmentInfo.Length];
            for (int i = 0; i < equipment.Length && i < record.equipment.Length; i++)
            {
                var slot = record.equipment[i];
                if (slot.amount > 0 && ScriptableItem.dict.TryGetValue(slot.item.hash, out var item))
                    equipment[i] = new ItemSlot { item = new Item(item), amount = slot.amount };
            }
            shown.Add(characterName);
            previews.Add(new CharactersAvailableMsg.CharacterPreview
            {
                name = record.name,
                armorcolor = record.armorcolor,
                skincolor = record.skincolor,
                className = record.className,
                equipment = equipment,
                // What the preview hook does: the level shown beside the name.
                level = record.level,
            });
        }
        return new CharactersAvailableMsg { characters = previews.ToArray() };
    }

    // Sends the list and remembers the names shown: indices of later requests mean this list.
    void SendCharacters(NetworkConnection connection, List<(string name, CharacterRecord? record)> characters)
    {
        var message = BuildCharacters(characters, out var shown);
        // Replaces the earlier list in the same step that sends the new one. A list sent without
        // this would make the next deletion or selection pick a wrong name.
        shownCharacters[connection] = shown;
        connection.Send(message);
    }

    // Reads the account's list off the main thread and sends it, if the connection is still in the lobby.
    void RefreshCharacters(NetworkConnection connection, string account)
    {
        var db = Db;
        int equipmentSize = EquipmentSize();
        // Blocks further requests until the new list is out, so that none is read against the list
        // that is being replaced.
        lobbyBusy[connection] = "list";
        db.RunInBackground(() => ReadCharacters(db, account, equipmentSize), (characters, error) =>
        {
            lobbyBusy.Remove(connection);
            // The connection may have left the lobby, or its entry may belong to another account
            // by now; the list then has no one to go to.
            if (!lobby.TryGetValue(connection, out var current) || !string.Equals(current, account, StringComparison.Ordinal)) return;
            // The player stays in the lobby, and the names shown last remain the ones his indices
            // refer to.
            if (error != null || characters == null)
            {
                Log.Error("character list of " + account + ": " + error?.Message);
                ClientSendPopup(connection, DatabaseUnreachableText, false);
                return;
            }
            SendCharacters(connection, characters);
        });
    }

    static bool IsOnline(string characterName) => PlayerComponent.onlinePlayers.ContainsKey(characterName);

    // A lobby request while an earlier one of the connection is still with the database waits for nothing: it is dropped.
    bool Busy(NetworkConnection connection, string what)
    {
        // A selection is kept in pendingClaims and not in lobbyBusy, so both are asked; for a
        // selection alone there is no text and the log says "entering the world". The client gets
        // no answer to a dropped request.
        if (!lobbyBusy.TryGetValue(connection, out var doing) && !pendingClaims.ContainsKey(connection)) return false;
        Log.Info(what + " of " + connection + " dropped: still busy with " + (doing ?? "entering the world"));
        return true;
    }

    // ---- creation ----

    void OnServerCharacterCreate(NetworkConnection connection, CharacterCreateMsg message)
    {
        // Checks the request, then builds a temporary player from the class so that its default
        // items and full health and mana end up in the record. The object is destroyed again and
        // only the record goes to the database, whose callback sends either the new list or a
        // refusal.
        Log.Info("OnServerCharacterCreate " + connection);
        if (!lobby.TryGetValue(connection, out var account))
        {
            Log.Info("CharacterCreate: not in lobby");
            ClientSendPopup(connection, CreateNotInLobbyText, true);
            return;
        }
        if (Busy(connection, "CharacterCreate")) return;
        if (!IsAllowedCharacterName(message.name))
        {
            Log.Info("character name not allowed: " + LogText(message.name));
            ClientSendPopup(connection, NameNotAllowedText, false);
            return;
        }
        // The shown list is the account's list as of its last read; the store checks again in the creation's transaction.
        if (shownCharacters.TryGetValue(connection, out var shown) && shown.Count >= characterLimit)
        {
            Log.Info("character limit reached: " + message.name);
            ClientSendPopup(connection, CharacterLimitText, false);
            return;
        }
        if (message.classIndex < 0 || message.classIndex >= playerClassNames.Count)
        {
            Log.Info("character invalid class: " + message.classIndex.ToString(CultureInfo.InvariantCulture));
            ClientSendPopup(connection, InvalidClassText, false);
            return;
        }
        // The match is exact, letter case included: "#00cfff" is refused although "#00CFFF" is in
        // the list, and null is refused too.
        if (Array.IndexOf(CreationColors, message.armorcolor) < 0)
        {
            Log.Info("character invalid color: " + message.armorcolor);
            ClientSendPopup(connection, InvalidColorText, false);
            return;
        }

        Log.Info("creating character: " + message.name + " " + message.classIndex.ToString(CultureInfo.InvariantCulture));
        string className = playerClassNames[message.classIndex];
        var go = CreateClassObject(className);
        CharacterRecord record;
        // The temporary object lives in the real world, so the finally block removes it even when
        // a hook or the mapping throws. In that case nothing is sent to the database either.
        try
        {
            var player = go.GetComponent<PlayerComponent>()!;
            go.name = message.name;
            player.armorcolor = message.armorcolor;
            player.skincolor = "tone4";
            player.account = account;
            player.className = className;
            // Without any start position the character is still created and keeps the position its
            // class object came with.
            var start = GetStartPositionFor(className);
            if (start != null) go.transform.position = start.position;
            else Log.Warning("creating character " + message.name + ": the scene has no start position");
            player.inventory.Clear();
            // Fills each slot up to inventorySize, since the list holds empty slots too. With two
            // default items, the amounts [5] and four slots, the result is 5 of the first, 1 of
            // the second and two empty slots.
            for (int i = 0; i < player.inventorySize; i++)
                player.inventory.Add(i < player.defaultItems.Length && player.defaultItems[i] != null
                    ? new ItemSlot { item = new Item(player.defaultItems[i]), amount = i < player.defaultItemsAmount.Length ? player.defaultItemsAmount[i] : 1 }
                    : default);
            player.equipment.Clear();
            foreach (var info in player.equipmentInfo)
                player.equipment.Add(info.defaultItem != null ? new ItemSlot { item = new Item(info.defaultItem), amount = info.defaultItemAmount } : default);
            player.health = player.healthMax;
            player.mana = player.manaMax;
            // Runs before the record is made, so whatever a hook changes on the player is saved
            // with the new character.
            Utils.InvokeMany(typeof(NetworkManagerMMO), this, "OnServerCharacterCreate_", message, player);
            record = PlayerMapping.ToRecord(player, now);
            // A new character is not a player in the world: its save makes the row.
            record.player = null;
        }
        finally
        {
            world.Destroy(go);
        }
        lobbyBusy[connection] = "create";
        Db.CharacterCreate(record, characterLimit, (outcome, error) =>
        {
            // Must come first: RefreshCharacters below sets its own busy mark, which a later
            // removal would wipe out.
            lobbyBusy.Remove(connection);
            // If the player has left the lobby the outcome is not reported. A character that was
            // created stays in the database and appears in the list at the next login.
            if (!lobby.TryGetValue(connection, out var current) || !string.Equals(current, account, StringComparison.Ordinal)) return;
            switch (outcome)
            {
                case CreateOutcome.Created:
                    // The new list is the only confirmation the client gets, and it renews the
                    // names that its indices refer to.
                    RefreshCharacters(connection, account);
                    break;
                case CreateOutcome.NameTaken:
                    Log.Info("character name already exists: " + message.name);
                    ClientSendPopup(connection, NameExistsText, false);
                    break;
                case CreateOutcome.LimitReached:
                    Log.Info("character limit reached: " + message.name);
                    ClientSendPopup(connection, CharacterLimitText, false);
                    break;
                default:
                    Log.Error("saving the new character " + message.name + " failed: " + error?.Message);
                    ClientSendPopup(connection, CreateFailedText, false);
                    break;
            }
        });
    }

    // ---- deletion ----

    void OnServerCharacterDelete(NetworkConnection connection, CharacterDeleteMsg message)
    {
        Log.Info("OnServerCharacterDelete " + connection);
        if (!lobby.TryGetValue(connection, out var account))
        {
            Log.Info("CharacterDelete: not in lobby: " + connection);
            ClientSendPopup(connection, DeleteNotInLobbyText, true);
            return;
        }
        if (Busy(connection, "CharacterDelete")) return;
        // A connection that was never shown a list gets an empty one, so each index it sends is
        // refused as invalid.
        var characters = shownCharacters.GetValueOrDefault(connection) ?? new List<string>();
        if (message.index < 0 || message.index >= characters.Count)
        {
            Log.Info("invalid character index: " + account + " " + message.index.ToString(CultureInfo.InvariantCulture));
            ClientSendPopup(connection, InvalidCharacterIndexText, false);
            return;
        }
        // The index is turned into a name right away; the database and the callback work with the
        // name and do not depend on the list any more.
        string characterName = characters[message.index];
        Log.Info("delete character: " + characterName);
        lobbyBusy[connection] = "delete";
        Db.CharacterDelete(characterName, error =>
        {
            lobbyBusy.Remove(connection);
            if (error != null)
            {
                Log.Error("OnServerCharacterDelete " + connection + ": " + error.Message);
                if (lobby.ContainsKey(connection)) ClientSendPopup(connection, DatabaseUnreachableText, false);
                return;
            }
            // Runs after each successful deletion, even if the connection has left the lobby
            // meanwhile. The index in the message refers to the list shown before the deletion.
            Utils.InvokeMany(typeof(NetworkManagerMMO), this, "OnServerCharacterDelete_", message);
            if (lobby.TryGetValue(connection, out var current) && string.Equals(current, account, StringComparison.Ordinal))
                RefreshCharacters(connection, account);
        });
    }

    // ---- spawning ----

    void OnServerAddPlayer(NetworkConnection connection, byte[]? request)
    {
        // Starts the entry into the world: finds the chosen name, claims it in the database and
        // leaves the rest to FinishAddPlayer. The connection keeps its lobby entry until the
        // player object is in place.
        Log.Info("OnServerAddPlayer extra");
        // The request must be exactly the four bytes that the client's AddPlayer writes, an index
        // in little-endian order: 2, 0, 0, 0 means index 2. A connection with an identity already
        // has a player and gets no second one.
        if (!lobby.TryGetValue(connection, out var account) || request == null || request.Length != 4 || connection.identity != null)
        {
            Log.Info("AddPlayer: not in lobby" + connection);
            ClientSendPopup(connection, AddPlayerNotInLobbyText, true);
            return;
        }
        if (Busy(connection, "AddPlayer")) return;
        int index = BinaryPrimitives.ReadInt32LittleEndian(request);
        var characters = shownCharacters.GetValueOrDefault(connection) ?? new List<string>();
        if (index < 0 || index >= characters.Count)
        {
            Log.Info("invalid character index: " + account + " " + index.ToString(CultureInfo.InvariantCulture));
            ClientSendPopup(connection, InvalidCharacterIndexText, false);
            return;
        }
        string characterName = characters[index];
        Log.Info(account + " selected player " + characterName);
        // Catches what this process already knows, a player in the world or another connection's
        // selection, before the database is asked; a character held by another server shows only
        // in the claim's result.
        if (PlayerComponent.onlinePlayers.ContainsKey(characterName) || pendingClaims.Values.Any(c => c.characterName == characterName))
        {
            RefuseOnlineElsewhere(connection, account, characterName);
            return;
        }
        var claim = new PendingClaim { account = account, characterName = characterName, request = request, started = RealTime() };
        // Registered before the database call, because FinishAddPlayer treats an answer without a
        // matching entry as given up and hands the character back.
        pendingClaims[connection] = claim;
        // One statement decides which server holds the character, so it never enters the world twice;
        // the character is read after it, in the same transaction, and the player waits meanwhile.
        claim.unit = Db.CharacterClaimAndLoad(characterName, now, EquipmentSize(), result => FinishAddPlayer(connection, claim, result));
    }

    /// <summary>
    /// Ends the session for a character that is in use. The lobby entry goes first so that no
    /// further request is accepted, and the popup is sent before the connection is closed.
    /// </summary>
    void RefuseOnlineElsewhere(NetworkConnection connection, string account, string characterName)
    {
        Log.Info(characterName + " is online elsewhere; " + account + " already logged in, disconnecting...");
        lobby.Remove(connection);
        shownCharacters.Remove(connection);
        ClientSendPopup(connection, AlreadyLoggedInText, true);
        server!.Disconnect(connection);
    }

    void FinishAddPlayer(NetworkConnection connection, PendingClaim claim, ClaimResult result)
    {
        // Compared by reference: if a selection expired and the player chose again, the late
        // answer to the first finds the second claim here and must neither remove it nor use it.
        bool current = pendingClaims.TryGetValue(connection, out var held) && held == claim;
        if (current) pendingClaims.Remove(connection);
        // The wait may have outlasted the server, the connection or the lobby entry, so all are
        // checked again, and the entry must still be for the account that made the selection.
        bool stillHere = current && server?.active == true && server.connections.ContainsKey(connection.connectionId)
            && lobby.TryGetValue(connection, out var account) && string.Equals(account, claim.account, StringComparison.Ordinal);
        if (!stillHere)
        {
            // Nobody waits for it any more: give back what the claim took.
            if (result.claimed) Db.CharacterReleaseOnline(claim.characterName);
            return;
        }
        if (result.error != null)
        {
            Log.Error("OnServerAddPlayer " + connection + ": " + result.error.Message);
            // An InvalidOperationException is reported as a character that cannot be loaded, any
            // other error as an unreachable database. Either way the player stays in the lobby and
            // may choose again.
            ClientSendPopup(connection, result.error is InvalidOperationException ? LoadFailedText : DatabaseUnreachableText, false);
            return;
        }
        if (!result.claimed || PlayerComponent.onlinePlayers.ContainsKey(claim.characterName))
        {
            if (result.claimed) Db.CharacterReleaseOnline(claim.characterName);
            RefuseOnlineElsewhere(connection, claim.account, claim.characterName);
            return;
        }
        var record = result.record!;
        // The class is looked up among the ones this server offers. If it is missing, the claim is
        // given back, because the character would otherwise stay marked online without being in
        // the world.
        int classIndex = PlayerMapping.FindClass(playerClassNames, record.className);
        if (classIndex < 0)
        {
            Log.Info("character could not be loaded: " + claim.characterName + " has no playable class " + record.className);
            Db.CharacterReleaseOnline(claim.characterName);
            ClientSendPopup(connection, LoadFailedText, false);
            return;
        }
        // The worker read the guild without the registry; who is online is known here.
        if (record.guild.members != null)
            for (int i = 0; i < record.guild.members.Length; i++) record.guild.members[i].online = IsOnline(record.guild.members[i].name);
        // Declared outside the try block so that the handler can tell whether an object was
        // already made and has to be removed.
        GameObject? go = null;
        try
        {
            go = CreateClassObject(playerClassNames[classIndex]);
            var player = go.GetComponent<PlayerComponent>()!;
            go.SetActive(true);
            PlayerMapping.Apply(record, player, now, NearestStart);
            Db.CharacterUpdateOnline(PlayerMapping.ToRecord(player, now));
            server!.AddPlayerForConnection(connection, go);
        }
        catch (Exception e)
        {
            Log.Error("OnServerAddPlayer " + connection + ": " + claim.characterName + " could not enter the world: " + e);
            if (go != null)
            {
                // Removes the registry entry only if it belongs to the failed object. The object
                // then goes through the server if the connection already holds it as its identity,
                // otherwise only through the world.
                if (PlayerComponent.onlinePlayers.TryGetValue(claim.characterName, out var registered) && registered.gameObject == go)
                    PlayerComponent.onlinePlayers.Remove(claim.characterName);
                if (connection.identity != null && connection.identity.gameObject == go) server!.Destroy(go);
                else world.Destroy(go);
            }
            // Gives the character back after the clean-up. The lobby entry and shown list are
            // still there, since they are removed only on success, so the player can select again.
            Db.CharacterReleaseOnline(claim.characterName);
            ClientSendPopup(connection, LoadFailedText, false);
            return;
        }
        // The hook enters the connection in worldConnections before it leaves lobby, so it is
        // found in one of the two throughout and a repeated login on it is noticed.
        Utils.InvokeMany(typeof(NetworkManagerMMO), this, "OnServerAddPlayer_", claim.account, go, connection, claim.request);
        lobby.Remove(connection);
        shownCharacters.Remove(connection);
    }

    // A selection still with the database when its connection goes or gives up waiting.
    void CancelClaim(NetworkConnection connection)
    {
        // Removing the entry is what counts: if the answer arrives all the same, FinishAddPlayer
        // finds no matching claim and releases the character. The unit is marked as cancelled in
        // addition.
        if (!pendingClaims.Remove(connection, out var claim)) return;
        if (claim.unit != null) claim.unit.cancelled = true;
    }

    // Selections that waited longer than the claim limit are answered and given up.
    void ExpireClaims()
    {
        if (pendingClaims.Count == 0) return;
        double t = RealTime();
        // Works on a copy, because CancelClaim removes entries from pendingClaims during the loop.
        foreach (var (connection, claim) in pendingClaims.ToList())
        {
            if (t - claim.started < claimWaitLimit) continue;
            Log.Error("OnServerAddPlayer " + connection + ": no answer from the database for " + claim.characterName);
            CancelClaim(connection);
            // Sent without a disconnect: the lobby entry remains, and with the claim gone Busy
            // lets the player select again.
            ClientSendPopup(connection, DatabaseUnreachableText, false);
        }
    }

    /// <summary>Each frame on the server: the logins whose turn has come, and selections that waited too long.</summary>
    void UpdateLobby()
    {
        // Has to run regularly, since nothing else starts a queued login or ends a selection that
        // gets no answer.
        ProcessWaitingLogins();
        ExpireClaims();
    }

    /// <summary>
    /// Records which account the connection plays and tells the player about a special event that
    /// is ahead or running.
    /// </summary>
    void OnServerAddPlayer_Example(string account, GameObject player, NetworkConnection connection, byte[] request)
    {
        worldConnections[connection] = account;
        double t = now, start = PlayerComponent.specialEventTime, duration = PlayerComponent.specialEventDuration;
        var p = player.GetComponent<PlayerComponent>();
        if (p == null) return;
        // A start of 0 means no event. With start 1000 and duration 7200, time 400 announces the
        // event in 600, time 2200 reports 6000 remaining, and from 8200 on nothing is sent.
        if (start > 0 && t < start)
        {
            SendEvent(p, connection, "You or another player has used a Double XP Event Ticket, each ticket gives everyone 2h of Double XP");
            SendEvent(p, connection, "Your Double XP event is commencing in: " + Countdown(start - t));
        }
        else if (start > 0 && t < start + duration)
        {
            SendEvent(p, connection, "Double XP event is currently active for " + Countdown(start + duration - t));
        }
    }

    // ---- disconnect ----

    void OnServerDisconnect(NetworkConnection connection)
    {
        // Cancels a pending selection, queues the player's save while the object can still be
        // read, then runs the hooks. Database callbacks that arrive later find no lobby entry or
        // connection and do nothing for it.
        Log.Info("OnServerDisconnect " + connection);
        CancelClaim(connection);
        shownCharacters.Remove(connection);
        lobbyBusy.Remove(connection);
        // An identity whose object is already destroyed counts as no player, since there is
        // nothing left to read a record from.
        var player = connection.identity != null && connection.identity.isAlive ? connection.identity.GetComponent<PlayerComponent>() : null;
        if (player != null)
        {
            if (SaveOffline(player)) Log.Info("saved:" + player.name);
        }
        else Log.Info("no player to save for: " + connection);
        try
        {
            Utils.InvokeMany(typeof(NetworkManagerMMO), this, "OnServerDisconnect_", connection);
        }
        finally
        {
            // The clean-up happens whatever a hook or the save did.
            worldConnections.Remove(connection);
            lobby.Remove(connection);
        }
    }

    /// <summary>
    /// The save with the offline mark, handed to the writer: it lands after every earlier write
    /// of the character and is tried again until it does, so the world never waits for it.
    /// </summary>
    bool SaveOffline(PlayerComponent player)
    {
        try
        {
            // The record is made at once from the live object, so the caller may destroy the
            // object right after. True therefore means the save was queued, not that it is
            // written; false means that making or queueing the record threw.
            Db.CharacterSaveQueued(PlayerMapping.ToRecord(player, now), false, player.renamingTo);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("saving " + player.name + " on disconnect failed: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// The caller's finally block removes the same two entries again; the second removal finds
    /// nothing and has no effect.
    /// </summary>
    void OnServerDisconnect_Example(NetworkConnection connection)
    {
        worldConnections.Remove(connection);
        lobby.Remove(connection);
    }

    void OnServerLogin_Example(LoginMsg message) { }
    void OnServerCharacterCreate_Example(CharacterCreateMsg message, PlayerComponent player) { }
    void OnServerCharacterDelete_Example(CharacterDeleteMsg message) { }
}
