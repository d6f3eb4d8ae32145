namespace Tolvenmark.Game.Server.Hosting;

using System.Numerics;
using Tolvenmark.Engine;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Server.Messages;
using Tolvenmark.Game.World;
using PlayerComponent = Tolvenmark.Game.Player.Player;

/// <summary>
/// A client without a window, for tests and load tools: its own world and network manager,
/// stepped by its owner, with the lobby requests a player's windows would send.
/// </summary>
public sealed class HeadlessClient : IDisposable
{
    readonly GameHost host;

    public HeadlessClient(GameContent content, int seed = 1, Func<double>? clock = null)
    {
        host = new GameHost(new GameHostOptions { content = content, seed = seed, clock = clock, headlessClient = true });
    }

    public NetworkManagerMMO manager => host.manager;
    public Tolvenmark.Engine.World world => host.world;
    public NetworkState state => manager.state;
    public string? lastPopup => manager.lastPopup;
    public CharactersAvailableMsg? characters => manager.charactersAvailableMsg;
    public bool isConnected => manager.client?.isConnected == true;
    public bool isActive => manager.client?.active == true;
    /// <summary>The own player object once in the world.</summary>
    public PlayerComponent? player => manager.client?.localPlayer?.GetComponent<PlayerComponent>();

    /// <summary>Connects and logs in with the given account (created by the server on first use).</summary>
    public void Connect(string address, int port, string account, string password, string? version = null)
    {
        if (version != null) manager.version = version;
        host.StartClient(address, port, account, password);
    }

    public void Create(string name, int classIndex = 0, string armorcolor = "#00CFFF") =>
        manager.SendCharacterCreate(new CharacterCreateMsg { name = name, classIndex = classIndex, armorcolor = armorcolor });

    public void Delete(int index) => manager.SendCharacterDelete(new CharacterDeleteMsg { index = index });

    public void Select(int index) => manager.AddPlayer(index);

    /// <summary>Walks the own player toward the point; its movement component reports it to the server.</summary>
    public bool WalkTo(Vector2 point)
    {
        var agent = player?.agent;
        if (agent == null || agent.agent == null) return false;
        return agent.SetDestination(point);
    }

    public void Step(float seconds) => host.Step(seconds);

    public void Disconnect() => manager.StopClient();

    public void Dispose() => host.Dispose();
}
