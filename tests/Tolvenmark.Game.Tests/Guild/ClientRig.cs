namespace Tolvenmark.Game.Tests.Guild;

using Tolvenmark.Engine;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Tests.Player;
using PlayerC = Tolvenmark.Game.Player.Player;
using InputState = Tolvenmark.Engine.Input.Input;

/// <summary>
/// A server and one headless client whose own player is Ana, with an event system and a canvas
/// in the client's world for windows. own is the client's copy, server the server's.
/// </summary>
public sealed class ClientRig : IDisposable
{
    public readonly SocialFixture f;
    public readonly PlayerC own;
    public readonly PlayerC server;
    public readonly ChatWindowFake chat;
    public readonly World world;
    public readonly InputState input;
    public readonly Canvas canvas;

    public ClientRig(bool withDatabase = false, string name = "Ana")
    {
        f = new SocialFixture(withDatabase);
        (own, chat) = f.AddClient(name);
        world = f.clients[0].world;
        input = EventSystem.Install(world).inputSource;
        canvas = UIFactory.CreateCanvas(world);
        server = PlayerC.onlinePlayers[name];
    }

    /// <summary>Steps server and client.</summary>
    public void Frame(int frames = 1) => f.Pump(frames);

    /// <summary>Lets the client's game time run on by the seconds, in half-second frames.</summary>
    public void Wait(double seconds)
    {
        for (double t = 0; t < seconds - 1e-9; t += 0.5) world.Step(0.5f);
    }

    public void Dispose() => f.Dispose();
}
