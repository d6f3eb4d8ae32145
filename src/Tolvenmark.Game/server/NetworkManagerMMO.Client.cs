namespace Tolvenmark.Game.Server;

using System.Buffers.Binary;
using System.Globalization;
using Tolvenmark.Engine;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server.Messages;
using Tolvenmark.Net;
using PlayerComponent = Tolvenmark.Game.Player.Player;

// The client side: connecting and logging in, the connection states, popups, the character
// list with its previews, and the disconnect.
public sealed partial class NetworkManagerMMO
{
    public const string DisconnectedText = "Disconnected.";
    public const string NoAddressText = "Must set the Network Address field in the manager";

    /// <summary>Previews placed by the last character list, by index; null where a class was missing.</summary>
    public readonly List<GameObject?> previews = new();

    /// <summary>Connects to <see cref="networkAddress"/> at the port; 0 means the transport's configured port.</summary>
    public void StartClient(int clientPort)
    {
        if (client?.active == true) return;
        if (string.IsNullOrEmpty(networkAddress))
        {
            Log.Error(NoAddressText);
            return;
        }
        int p = clientPort == INetworkManagerMMO.ConfiguredPort ? port : clientPort;
        client = NewClient();
        client.Connect(clientTransportFactory?.Invoke(networkAddress, p) ?? new TcpClientTransport(networkAddress, p));
    }

    /// <summary>The host's own client on the in-process connection.</summary>
    void StartLocalClient()
    {
        client = NewClient();
        client.ConnectHost(server!);
    }

    NetworkClient NewClient()
    {
        var c = new NetworkClient(world, spawnPrefabs, clock);
        c.Connected += OnClientConnect;
        c.Disconnected += () => OnClientDisconnect(c);
        return c;
    }

    public void StopClient()
    {
        if (client?.active == true) client.Disconnect();
    }

    /// <summary>True while a client is active and its connection is not yet marked ready.</summary>
    public bool IsConnecting() => client?.active == true && !client.isReady;

    void OnClientConnect(NetworkConnection connection)
    {
        Log.Info("OnClientConnect");
        client!.RegisterHandler<CharactersAvailableMsg>(OnClientCharactersAvailable);
        client.RegisterHandler<ErrorMsg>(OnClientReceivePopup);
        client.Send(new LoginMsg { account = loginAccount, password = loginPassword, version = version });
        Log.Info("login message was sent: " + version);
        state = NetworkState.Handshake;
        Utils.InvokeMany(typeof(NetworkManagerMMO), this, "OnClientConnect_", connection);
        client.Ready();
    }

    /// <summary>The last popup text received, for windows and tools without a popup window.</summary>
    public string? lastPopup { get; set; }

    void OnClientReceivePopup(NetworkConnection connection, ErrorMsg message)
    {
        Log.Info("OnClientReceivePopup: " + message.text);
        lastPopup = message.text;
        uiPopup?.Show(message.text, true);
        if (!message.causesDisconnect) return;
        client?.Disconnect();
        if (server?.active == true) StopHost();
    }

    void OnClientCharactersAvailable(NetworkConnection connection, CharactersAvailableMsg message)
    {
        charactersAvailableMsg = message;
        Log.Info("characters available:" + message.characters.Length.ToString(CultureInfo.InvariantCulture));
        state = NetworkState.Lobby;
        ClearPreviews();
        for (int i = 0; i < message.characters.Length; i++)
        {
            var preview = message.characters[i];
            int classIndex = -1;
            for (int k = 0; k < playerClassNames.Count; k++)
                if (string.Equals(playerClassNames[k], preview.className, StringComparison.Ordinal)) { classIndex = k; break; }
            if (classIndex < 0)
            {
                Log.Warning("character selection: no playable class " + preview.className + " for " + preview.name);
                previews.Add(null);
                continue;
            }
            previews.Add(i < selectionLocations.Count ? LoadPreview(playerClassNames[classIndex], selectionLocations[i], i, preview) : null);
        }
        if (selectionCameraLocation != null)
        {
            var camera = Tolvenmark.Engine.Rendering.Camera.Main(world);
            if (camera != null)
            {
                camera.transform.position = selectionCameraLocation.position;
                camera.transform.rotation = selectionCameraLocation.rotation;
            }
        }
        Utils.InvokeMany(typeof(NetworkManagerMMO), this, "OnClientCharactersAvailable_", message);
    }

    /// <summary>One preview: a copy of the class's template below the location, carrying the character's looks.</summary>
    public GameObject LoadPreview(string templateName, Transform location, int index, CharactersAvailableMsg.CharacterPreview preview)
    {
        var go = spawnPrefabs.Create(templateName);
        go.transform.position = location.position;
        go.transform.rotation = location.rotation;
        go.transform.SetParent(location);
        var player = go.GetComponent<PlayerComponent>()!;
        // A preview only carries looks: its player never starts, so it enters no registry.
        player.enabled = false;
        go.name = preview.name + " lv." + preview.level.ToString(CultureInfo.InvariantCulture);
        player.armorcolor = preview.armorcolor;
        player.skincolor = preview.skincolor;
        player.equipment.Clear();
        foreach (var slot in preview.equipment) player.equipment.Add(slot);
        go.AddComponent(new SelectableCharacter { index = index, manager = this });
        return go;
    }

    /// <summary>Clears the selection and destroys the first child of every selection location.</summary>
    public void ClearPreviews()
    {
        selection = -1;
        // Destroying takes effect at the end of the frame: take the preview off its location now,
        // so a second list in the same frame finds the place free and leaves one preview there.
        foreach (var location in selectionLocations)
            while (location.childCount > 0)
            {
                var child = location.GetChild(0);
                child.SetParent(null);
                world.Destroy(child.gameObject);
            }
        previews.Clear();
    }

    void OnClientDisconnect(NetworkClient which)
    {
        Log.Info("OnClientDisconnect");
        uiPopup?.Show(DisconnectedText, false);
        glogin?.setDisconnect();
        state = NetworkState.Offline;
        Utils.InvokeMany(typeof(NetworkManagerMMO), this, "OnClientDisconnect_", which.connection);
    }

    /// <summary>The add-player request with the selected character's index.</summary>
    public void AddPlayer(byte[] extraData) => client?.AddPlayer(extraData);

    /// <summary>The add-player request for the character at this index.</summary>
    public void AddPlayer(int characterIndex)
    {
        var data = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(data, characterIndex);
        AddPlayer(data);
    }

    public void SendCharacterCreate(CharacterCreateMsg message) => client?.Send(message);

    public void SendCharacterDelete(CharacterDeleteMsg message) => client?.Send(message);

    void OnClientDisconnect_Example(NetworkConnection? connection)
    {
        if (connection == null) return;
        worldConnections.Remove(connection);
        lobby.Remove(connection);
    }

    void OnClientConnect_Example(NetworkConnection connection) { }
    void OnClientCharactersAvailable_Example(CharactersAvailableMsg message) { }
}
