namespace Tolvenmark.Desktop;

using System.Diagnostics;
using Tolvenmark.Engine;
using Tolvenmark.Engine.Audio;
using Tolvenmark.Engine.UI;

/// <summary>
/// Builds the world for each way of running and drives the headless one. The game server and the
/// client's screens plug in here: <see cref="ConfigureServer"/> and <see cref="ConfigureClient"/>
/// are where the network manager and the first scene get added.
/// </summary>
public static class GameBootstrap
{
    public const int ServerFrameRate = 60;

    public static World CreateWorld() => new(new GameRandom());

    /// <summary>Server-side objects of a world (nothing yet but the silent audio).</summary>
    public static void ConfigureServer(World world)
    {
        world.SetService<IAudioBackend>(new SilentAudioBackend());
    }

    /// <summary>Client-side objects of a world; host and client share it. Returns whether the demo scene is wanted.</summary>
    public static bool ConfigureClient(World world, LaunchMode mode)
    {
        if (mode == LaunchMode.Host) ConfigureServer(world);
        EventSystem.Install(world);
        return true;
    }

    /// <summary>The dedicated server: steps the world at its capped frame rate until Ctrl+C or a stop request.</summary>
    public static int RunServer(LaunchOptions options, CancellationToken stop = default)
    {
        var world = CreateWorld();
        world.Time.targetFrameRate = ServerFrameRate;
        ConfigureServer(world);
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(stop);
        ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; cts.Cancel(); };
        Console.CancelKeyPress += onCancel;
        Log.Info($"Tolvenmark server running at {ServerFrameRate} frames per second. Ctrl+C stops.");
        try { RunLoop(world, cts.Token); }
        finally { Console.CancelKeyPress -= onCancel; }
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
