/*
 * Replaces the network manager and the sign-in service, so that screens can be tested without a
 * connection or an account. Both fakes record the calls that the tests care about in public lists
 * or counters, and their properties can be set by a test to put a screen into any situation.
 * Neither moves on by itself: a test changes the network state by hand and decides when a sign-in
 * finishes.
 */
namespace Tolvenmark.Game.Tests.Client.Screens;

using Tolvenmark.Game.Client.Platform;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Server.Messages;

/// <summary>A network manager that records what the screens ask of it.</summary>
sealed class FakeManager : INetworkManagerMMO
{
    /// <summary>
    /// Holds the names of calls in the order they were made. AddPlayer and SendCharacterCreate are
    /// not entered here, as their arguments go to lists of their own.
    /// </summary>
    public readonly List<string> calls = new();
    public readonly List<int> clientPorts = new();
    public readonly List<byte[]> addPlayer = new();
    public readonly List<CharacterCreateMsg> created = new();
    /// <summary>
    /// StartClient turns this on and nothing here turns it off, not even StopClient. A test that
    /// simulates the end of a connection has to reset it.
    /// </summary>
    public bool connecting;

    public NetworkState state { get; set; }
    public bool isNetworkActive { get; set; }
    public string networkAddress { get; set; } = "";
    public string loginAccount { get; set; } = "";
    public string loginPassword { get; set; } = "";
    public List<ServerInfo> servers { get; } = [new("Local", "localhost")];
    /// <summary>
    /// Returns the same list that tests add to, so a server added before a screen is built shows up
    /// in it.
    /// </summary>
    public IReadOnlyList<ServerInfo> serverList => servers;
    /// <summary>
    /// A value of -1 means that no character is selected; ClearPreviews goes back to it.
    /// </summary>
    public int selection { get; set; } = -1;
    /// <summary>
    /// Stays null until a test calls Characters, as if the server had not yet sent the character
    /// list.
    /// </summary>
    public CharactersAvailableMsg? charactersAvailableMsg { get; set; }
    public int characterLimit { get; set; } = 3;
    public int newCharacterLimit { get; set; } = 1;
    public UILoginPhone? glogin { get; set; }
    public List<string> classes { get; } = ["Warrior", "Archer"];

    public bool IsConnecting() => connecting;
    public bool IsAllowedAccountName(string account) => true;
    // The server's rule: 3 to 16 characters of letters, digits, underscore and white space.
    public bool IsAllowedCharacterName(string name) =>
        name.Length is >= 3 and <= 16 && System.Text.RegularExpressions.Regex.IsMatch(name, @"^[a-zA-Z0-9_\s]+$");
    public IReadOnlyList<string> GetPlayerClassNames() => classes;
    /// <summary>
    /// Marks the client as active and connecting but leaves the state untouched, so a test can
    /// check each later stage separately.
    /// </summary>
    public void StartClient(int port) { clientPorts.Add(port); calls.Add("StartClient"); connecting = true; isNetworkActive = true; }
    public void StartHost() => calls.Add("StartHost");
    public void StartServer() => calls.Add("StartServer");
    public void StopClient() => calls.Add("StopClient");
    public void ClearPreviews() { selection = -1; calls.Add("ClearPreviews"); }
    public void AddPlayer(byte[] extraData) => addPlayer.Add(extraData);
    public void SendCharacterCreate(CharacterCreateMsg message) => created.Add(message);
    public void Quit() => calls.Add("Quit");

    /// <summary>
    /// Builds previews named c0, c1 and so on. A count of zero gives an empty list, which differs
    /// from no message at all.
    /// </summary>
    public void Characters(int count) => charactersAvailableMsg = new CharactersAvailableMsg
    {
        characters = Enumerable.Range(0, count).Select(i => new CharactersAvailableMsg.CharacterPreview { name = "c" + i, className = "Warrior", equipment = [] }).ToArray(),
    };
}

/// <summary>A sign-in service whose authentications complete when the test says so.</summary>
sealed class FakeSignIn : IPlayerSignInService
{
    public readonly List<bool> silentRequests = new();
    /// <summary>
    /// Holds one callback at a time; another Authenticate before Complete replaces it, and the
    /// earlier one is then never called.
    /// </summary>
    public Action<bool>? pending;
    public int signOuts;

    public void Configure(bool debugLog) { }
    public void Initialize() { }
    public void Activate() { }
    public void Authenticate(bool silent, Action<bool> completed) { silentRequests.Add(silent); pending = completed; }
    public void SignOut() { IsAuthenticated = false; signOuts++; }
    public bool IsAuthenticated { get; set; }
    public string id { get; set; } = "player-7";
    public string userName { get; set; } = "mira";
    public string displayName { get; set; } = "Mira";
    public string email { get; set; } = "mira@example.org";

    /// <summary>
    /// Needs a pending Authenticate, otherwise the call fails on null. The result is set before the
    /// callback runs, so the callback sees the new IsAuthenticated, and the field is cleared first
    /// so that a callback starting another sign-in keeps its new request.
    /// </summary>
    public void Complete(bool success)
    {
        IsAuthenticated = success;
        var call = pending!;
        pending = null;
        call(success);
    }
}
