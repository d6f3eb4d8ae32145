namespace Tolvenmark.Game.Client.Screens;

using Tolvenmark.Game.Server.Messages;

/// <summary>The client's connection state, as the login and lobby windows read it.</summary>
public enum NetworkState { Offline = 0, Handshake = 1, Lobby = 2, World = 3 }

/// <summary>
/// One server offered by the account-and-password login: the shown name, the address to connect
/// to and its port (<see cref="INetworkManagerMMO.ConfiguredPort"/>: the transport's configured port).
/// </summary>
public readonly record struct ServerInfo(string name, string ip, int port = INetworkManagerMMO.ConfiguredPort);

/// <summary>
/// What the login, loading and lobby screens need of the network manager. The manager of the
/// process implements it; tests use a fake.
/// </summary>
public interface INetworkManagerMMO
{
    /// <summary>Port number that stands for the transport's configured port when starting a client.</summary>
    public const int ConfiguredPort = 0;

    NetworkState state { get; }
    /// <summary>True while a client, a host or a server of this process runs.</summary>
    bool isNetworkActive { get; }
    /// <summary>The address the client connects to.</summary>
    string networkAddress { get; set; }
    string loginAccount { get; set; }
    string loginPassword { get; set; }
    IReadOnlyList<ServerInfo> serverList { get; }
    /// <summary>Index of the selected character preview, -1 for none.</summary>
    int selection { get; set; }
    /// <summary>The last character list received, none before the first.</summary>
    CharactersAvailableMsg? charactersAvailableMsg { get; }
    int characterLimit { get; }
    int newCharacterLimit { get; }
    /// <summary>The phone login told of a disconnect; none where there is no phone login.</summary>
    UILoginPhone? glogin { get; set; }

    /// <summary>True while a client is active and its connection is not yet marked ready.</summary>
    bool IsConnecting();
    bool IsAllowedAccountName(string account);
    bool IsAllowedCharacterName(string name);
    /// <summary>Names of the playable classes, in registered order; the position is the class index.</summary>
    IReadOnlyList<string> GetPlayerClassNames();

    /// <summary>Connects to <see cref="networkAddress"/> at the port; <see cref="ConfiguredPort"/> means the transport's configured port.</summary>
    void StartClient(int port);
    void StartHost();
    void StartServer();
    void StopClient();
    /// <summary>Clears the selection and removes every character preview.</summary>
    void ClearPreviews();
    /// <summary>The networking layer's add-player request on the client's connection, with these bytes.</summary>
    void AddPlayer(byte[] extraData);
    void SendCharacterCreate(CharacterCreateMsg message);
    /// <summary>Ends the application.</summary>
    void Quit();
}
