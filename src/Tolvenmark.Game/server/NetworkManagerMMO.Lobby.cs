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

    /// <summary>The armour colours a new character may be created with.</summary>
    public static readonly string[] CreationColors = ["#00CFFF", "#D767FF", "#FF4749", "#76FF5B", "#FFFD51", "#FF56D4", "#FFFFFF"];

    // Words of ASCII letters, digits and underscores, one blank between words.
    static readonly Regex characterNamePattern = new("^[a-zA-Z0-9_]+( [a-zA-Z0-9_]+)*$", RegexOptions.CultureInvariant);

    int nextStartIndex;

    /// <summary>3 to <see cref="characterNameMaxLength"/> UTF-16 units of letters, digits, underscores and single blanks inside.</summary>
    public bool IsAllowedCharacterName(string? characterName) =>
        characterName != null
        && characterName.Length >= 3 && characterName.Length <= characterNameMaxLength
        && characterNamePattern.IsMatch(characterName);

    public bool IsAllowedAccountName(string account) => true;

    public void ClientSendPopup(NetworkConnection connection, string text, bool disconnect) =>
        connection.Send(new ErrorMsg { text = text, causesDisconnect = disconnect });

    // ---- start positions ----

    public IReadOnlyList<Transform> startPositions => NetworkStartPositions.Of(world).All.Select(s => s.transform).ToList();

    /// <summary>The first start position reserved for the class, else the layer's choice among all; none when the scene has none.</summary>
    public Transform? GetStartPositionFor(string className)
    {
        var all = NetworkStartPositions.Of(world).All;
        foreach (var s in all)
            if (s is NetworkStartPositionForClass c && c.playerPrefab != null && string.Equals(c.playerPrefab.name, className, StringComparison.Ordinal))
                return s.transform;
        if (all.Count == 0) return null;
        if (playerSpawnMethod == PlayerSpawnMethod.Random) return all[world.Random.Range(0, all.Count)].transform;
        var chosen = all[nextStartIndex % all.Count].transform;
        nextStartIndex = (nextStartIndex + 1) % all.Count;
        return chosen;
    }

    Vector2? NearestStart(Vector2 from)
    {
        var all = startPositions;
        if (all.Count == 0) return null;
        return all.GetNearestStartPosition(new Vector3(from.X, from.Y, 0)).position;
    }

    // ---- login ----

    void OnServerConnect(NetworkConnection connection) { }

    void OnServerLogin(NetworkConnection connection, LoginMsg message)
    {
        Log.Info("OnServerLogin " + connection);
        if (lobby.ContainsKey(connection) || worldConnections.ContainsKey(connection) || connection.identity != null)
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
        if (!Db.IsValidAccount(message.account, message.password))
        {
            Log.Info("invalid account or password for: " + message.account);
            ClientSendPopup(connection, InvalidAccountText, true);
            return;
        }
        string account;
        bool loggedIn;
        try
        {
            account = Db.AccountStoredName(message.account) ?? message.account;
            loggedIn = lobby.ContainsValue(account)
                || PlayerComponent.onlinePlayers.Values.Any(p => string.Equals(p.account, account, StringComparison.Ordinal))
                || Db.CharacterLoggedIn(account);
        }
        catch (Exception e)
        {
            Log.Error("OnServerLogin " + connection + ": " + e.Message);
            return;
        }
        if (loggedIn)
        {
            RemoveEarlierLogins(account);
            ClientSendPopup(connection, AlreadyLoggedInText, true);
            server!.Disconnect(connection);
            return;
        }
        Log.Info(DateTime.UtcNow.ToString(CultureInfo.InvariantCulture) + " login successful: " + account);
        lobby[connection] = account;
        connection.MarkAuthenticated();
        connection.Send(MakeCharactersAvailableMessage(account));
        Utils.InvokeMany(typeof(NetworkManagerMMO), this, "OnServerLogin_", message);
    }

    void RemoveEarlierLogins(string account)
    {
        Log.Info(account + " already logged in, disconnecting...");
        var inLobby = lobby.Where(kv => string.Equals(kv.Value, account, StringComparison.Ordinal)).Select(kv => kv.Key).ToList();
        if (inLobby.Count > 0)
        {
            Log.Info("found in lobby");
            if (client?.active == true && client.isHost) ClearPreviews();
            foreach (var c in inLobby)
            {
                Log.Info("removing conn.id " + c.connectionId.ToString(CultureInfo.InvariantCulture) + ", remove from lobby");
                lobby.Remove(c);
            }
        }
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
                SaveOffline(p);
                server!.Destroy(p.gameObject);
            }
            if (PlayerComponent.onlinePlayers.TryGetValue(p.name, out var registered) && registered == p)
                PlayerComponent.onlinePlayers.Remove(p.name);
            if (c != null)
            {
                worldConnections.Remove(c);
                lobby.Remove(c);
            }
        }
    }

    // ---- character list ----

    /// <summary>The account's characters as previews, in list order; a character that cannot be loaded is left out.</summary>
    public CharactersAvailableMsg MakeCharactersAvailableMessage(string account)
    {
        var previews = new List<CharactersAvailableMsg.CharacterPreview>();
        var classes = GetPlayerClasses();
        int equipmentSize = classes.Count == 0 ? Database.DefaultEquipmentSize : classes.Max(c => c.equipmentInfo.Length);
        foreach (var characterName in Db.CharactersForAccount(account))
        {
            var record = Db.CharacterLoad(characterName, now, LoadPurpose.Preview, equipmentSize, IsOnline);
            if (record == null) continue;
            int classIndex = PlayerMapping.FindClass(playerClassNames, record.className);
            if (classIndex < 0) continue;
            var template = classes[classIndex];
            var equipment = new ItemSlot[template.equipmentInfo.Length];
            for (int i = 0; i < equipment.Length && i < record.equipment.Length; i++)
            {
                var slot = record.equipment[i];
                if (slot.amount > 0 && ScriptableItem.dict.TryGetValue(slot.item.hash, out var item))
                    equipment[i] = new ItemSlot { item = new Item(item), amount = slot.amount };
            }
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

    static bool IsOnline(string characterName) => PlayerComponent.onlinePlayers.ContainsKey(characterName);

    // ---- creation ----

    void OnServerCharacterCreate(NetworkConnection connection, CharacterCreateMsg message)
    {
        Log.Info("OnServerCharacterCreate " + connection);
        if (!lobby.TryGetValue(connection, out var account))
        {
            Log.Info("CharacterCreate: not in lobby");
            ClientSendPopup(connection, CreateNotInLobbyText, true);
            return;
        }
        if (!IsAllowedCharacterName(message.name))
        {
            Log.Info("character name not allowed: " + message.name);
            ClientSendPopup(connection, NameNotAllowedText, false);
            return;
        }
        List<string> characters;
        try
        {
            if (Db.CharacterExists(message.name))
            {
                Log.Info("character name already exists: " + message.name);
                ClientSendPopup(connection, NameExistsText, false);
                return;
            }
            characters = Db.CharactersForAccount(account);
        }
        catch (Exception e)
        {
            Log.Error("OnServerCharacterCreate " + connection + ": " + e.Message);
            return;
        }
        if (characters.Count >= characterLimit)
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
        if (Array.IndexOf(CreationColors, message.armorcolor) < 0)
        {
            Log.Info("character invalid color: " + message.armorcolor);
            ClientSendPopup(connection, InvalidColorText, false);
            return;
        }

        Log.Info("creating character: " + message.name + " " + message.classIndex.ToString(CultureInfo.InvariantCulture));
        string className = playerClassNames[message.classIndex];
        var go = CreateClassObject(className);
        try
        {
            var player = go.GetComponent<PlayerComponent>()!;
            go.name = message.name;
            player.armorcolor = message.armorcolor;
            player.skincolor = "tone4";
            player.account = account;
            player.className = className;
            var start = GetStartPositionFor(className);
            if (start != null) go.transform.position = start.position;
            else Log.Warning("creating character " + message.name + ": the scene has no start position");
            player.inventory.Clear();
            for (int i = 0; i < player.inventorySize; i++)
                player.inventory.Add(i < player.defaultItems.Length && player.defaultItems[i] != null
                    ? new ItemSlot { item = new Item(player.defaultItems[i]), amount = i < player.defaultItemsAmount.Length ? player.defaultItemsAmount[i] : 1 }
                    : default);
            player.equipment.Clear();
            foreach (var info in player.equipmentInfo)
                player.equipment.Add(info.defaultItem != null ? new ItemSlot { item = new Item(info.defaultItem), amount = info.defaultItemAmount } : default);
            player.health = player.healthMax;
            player.mana = player.manaMax;
            Utils.InvokeMany(typeof(NetworkManagerMMO), this, "OnServerCharacterCreate_", message, player);
            Db.CharacterSave(PlayerMapping.ToRecord(player, now), false, true);
        }
        finally
        {
            world.Destroy(go);
        }
        connection.Send(MakeCharactersAvailableMessage(account));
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
        var characters = Db.CharactersForAccount(account);
        if (message.index < 0 || message.index >= characters.Count)
        {
            Log.Info("invalid character index: " + account + " " + message.index.ToString(CultureInfo.InvariantCulture));
            ClientSendPopup(connection, InvalidCharacterIndexText, false);
            return;
        }
        Log.Info("delete character: " + characters[message.index]);
        try
        {
            Db.CharacterDelete(characters[message.index]);
        }
        catch (Exception e)
        {
            Log.Error("OnServerCharacterDelete " + connection + ": " + e.Message);
            return;
        }
        Utils.InvokeMany(typeof(NetworkManagerMMO), this, "OnServerCharacterDelete_", message);
        connection.Send(MakeCharactersAvailableMessage(account));
    }

    // ---- spawning ----

    void OnServerAddPlayer(NetworkConnection connection, byte[]? request)
    {
        Log.Info("OnServerAddPlayer extra");
        if (!lobby.TryGetValue(connection, out var account) || request == null || request.Length != 4 || connection.identity != null)
        {
            Log.Info("AddPlayer: not in lobby" + connection);
            ClientSendPopup(connection, AddPlayerNotInLobbyText, true);
            return;
        }
        int index = BinaryPrimitives.ReadInt32LittleEndian(request);
        var characters = Db.CharactersForAccount(account);
        if (index < 0 || index >= characters.Count)
        {
            Log.Info("invalid character index: " + account + " " + index.ToString(CultureInfo.InvariantCulture));
            ClientSendPopup(connection, InvalidCharacterIndexText, false);
            return;
        }
        string characterName = characters[index];
        Log.Info(account + " selected player " + characterName);

        var classes = GetPlayerClasses();
        int equipmentSize = classes.Count == 0 ? Database.DefaultEquipmentSize : classes.Max(c => c.equipmentInfo.Length);
        var record = Db.CharacterLoad(characterName, now, LoadPurpose.World, equipmentSize, IsOnline);
        int classIndex = record == null ? -1 : PlayerMapping.FindClass(playerClassNames, record.className);
        if (record == null || classIndex < 0)
        {
            Log.Info("character could not be loaded: " + characterName);
            ClientSendPopup(connection, InvalidCharacterIndexText, false);
            return;
        }
        bool claimed;
        try
        {
            // One statement decides which server holds the character, so it never enters the world twice.
            claimed = Db.CharacterClaimOnline(characterName);
        }
        catch (Exception e)
        {
            Log.Error("OnServerAddPlayer " + connection + ": " + e.Message);
            return;
        }
        if (!claimed || PlayerComponent.onlinePlayers.ContainsKey(characterName))
        {
            Log.Info(characterName + " is online elsewhere; " + account + " already logged in, disconnecting...");
            lobby.Remove(connection);
            ClientSendPopup(connection, AlreadyLoggedInText, true);
            server!.Disconnect(connection);
            return;
        }

        var go = CreateClassObject(playerClassNames[classIndex]);
        var player = go.GetComponent<PlayerComponent>()!;
        go.SetActive(true);
        PlayerMapping.Apply(record, player, now, NearestStart);
        Db.CharacterUpdateOnline(PlayerMapping.ToRecord(player, now));
        server!.AddPlayerForConnection(connection, go);
        Utils.InvokeMany(typeof(NetworkManagerMMO), this, "OnServerAddPlayer_", account, go, connection, request);
        lobby.Remove(connection);
    }

    void OnServerAddPlayer_Example(string account, GameObject player, NetworkConnection connection, byte[] request)
    {
        worldConnections[connection] = account;
        double t = now, start = PlayerComponent.specialEventTime, duration = PlayerComponent.specialEventDuration;
        var p = player.GetComponent<PlayerComponent>();
        if (p == null) return;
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
        Log.Info("OnServerDisconnect " + connection);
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

    /// <summary>The direct save with the offline mark; a failure is logged and leaves the stored character as it was.</summary>
    bool SaveOffline(PlayerComponent player)
    {
        try
        {
            Db.CharacterSave(PlayerMapping.ToRecord(player, now), false);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("saving " + player.name + " on disconnect failed: " + e.Message);
            return false;
        }
    }

    void OnServerDisconnect_Example(NetworkConnection connection)
    {
        worldConnections.Remove(connection);
        lobby.Remove(connection);
    }

    void OnServerLogin_Example(LoginMsg message) { }
    void OnServerCharacterCreate_Example(CharacterCreateMsg message, PlayerComponent player) { }
    void OnServerCharacterDelete_Example(CharacterDeleteMsg message) { }
}
