namespace Tolvenmark.Desktop;

using System.Diagnostics;
using System.Runtime.InteropServices;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.Platform;
using Tolvenmark.Engine.UI;
using Tolvenmark.Game.Client.Screens;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Server;
using Tolvenmark.Net;

/// <summary>What the window hands the game when it starts it: the assets, the loaded sounds and how to close the window.</summary>
public sealed record ClientStart(string assets, AudioLibrary audio, Action quit);

/// <summary>
/// Builds the world for each way of running and drives the headless one: the window's world
/// (login screen first; a host also runs the server in it) and the dedicated server's.
/// </summary>
public static class GameBootstrap
{
    public const int ServerFrameRate = 60;

    public static World CreateWorld() => new(new GameRandom());

    /// <summary>Server-side objects of a world without a window: the silent audio.</summary>
    public static void ConfigureServer(World world)
    {
        world.SetService<IAudioBackend>(new SilentAudioBackend());
    }

    /// <summary>The bare interface input of a window world (the demo and the interface tests). Returns true: the demo scene is wanted.</summary>
    public static bool ConfigureClient(World world, LaunchMode mode)
    {
        if (mode == LaunchMode.Host) ConfigureServer(world);
        EventSystem.Install(world);
        return true;
    }

    /// <summary>
    /// The game in the window's world: the loading screen while the content loads, then the world
    /// map, the network manager and the login screen, from which a player logs in, hosts or
    /// starts a server.
    /// </summary>
    public static ClientShell ConfigureClient(World world, LaunchMode mode, ClientStart start) => ClientShell.Start(world, mode, start);

    /// <summary>
    /// The dedicated server: the same world as a client's, listening on 7777 (or "server.txt"),
    /// stepped at its capped frame rate until Ctrl+C, SIGTERM or a stop request; then every
    /// player is saved and the writer drained before it returns.
    /// </summary>
    public static int RunServer(LaunchOptions options, CancellationToken stop = default)
    {
        var assets = AssetRoot.FindAndUse(options.assetsPath);
        if (assets == null)
        {
            Console.Error.WriteLine("tolvenmark: the assets folder was not found; pass --assets DIR or set TOLVENMARK_ASSETS");
            return 1;
        }
        var world = CreateWorld();
        world.Time.targetFrameRate = ServerFrameRate;
        ConfigureServer(world);
        NetworkManagerMMO manager;
        try
        {
            Templates.Validate(Templates.Store);
            RemoteCalls.Validate(typeof(NetworkManagerMMO).Assembly);
            manager = GameWorld.Install(world, assets, withDatabase: true);
            _ = manager.database!.ConnectionString;
        }
        catch (Exception e)
        {
            Log.Error("the server cannot start: " + e.Message);
            return 1;
        }
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(stop);
        manager.quitRequested = cts.Cancel;
        if (!manager.StartServer())
        {
            Log.Error("the server cannot start: " + manager.startError);
            return 1;
        }
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; cts.Cancel(); };
        Console.CancelKeyPress += onCancel;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; cts.Cancel(); });
        Log.Info($"Tolvenmark server listening on port {manager.server!.port} at {ServerFrameRate} frames per second. Ctrl+C stops.");
        try { RunLoop(world, cts.Token); }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            // Disconnect saves of every player, then the writer drained and the database closed.
            manager.OnApplicationQuit();
        }
        Log.Info("Tolvenmark server stopped.");
        return 0;
    }

    /// <summary>Steps the world with real elapsed time, sleeping so that it runs at most targetFrameRate times a second.</summary>
    public static void RunLoop(World world, CancellationToken stop, int maxFrames = int.MaxValue)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int frame = 0; frame < maxFrames && !stop.IsCancellationRequested; frame++)
        {
            double now = clock.Elapsed.TotalSeconds;
            world.Step((float)(now - last));
            last = now;
            int rate = world.Time.targetFrameRate;
            if (rate > 0)
            {
                double wait = (frame + 1) / (double)rate - clock.Elapsed.TotalSeconds;
                // Re-anchor after a stall instead of racing to catch up.
                if (wait < -0.25) { clock.Restart(); last = 0; frame = -1; continue; }
                if (wait > 0) stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(wait));
            }
        }
    }
}
