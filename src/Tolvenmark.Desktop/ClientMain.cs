namespace Tolvenmark.Desktop;

using Tolvenmark.Engine;

/// <summary>Kept apart from Program so that a dedicated server never loads the window library.</summary>
static class ClientMain
{
    public static int Run(LaunchOptions options)
    {
        var assets = AssetRoot.FindAndUse(options.assetsPath);
        if (assets == null)
        {
            Console.Error.WriteLine("tolvenmark: the assets folder was not found; pass --assets DIR or set TOLVENMARK_ASSETS");
            return 1;
        }
        // An exception's stack goes with it to the console, so that a player's report can say where.
        Log.Subscribe(e => { if (e.Level == LogLevel.Exception) Console.Error.WriteLine(e.StackTrace); });
        try
        {
            using var game = new TolvenmarkGame(options, assets);
            try { game.Run(); }
            finally { game.Shutdown(); }
            return game.exitCode;
        }
        catch (Exception e) when (IsNoDisplay(e))
        {
            Console.Error.WriteLine("tolvenmark: no display or graphics device: " + e.Message);
            return 3;
        }
    }

    static bool IsNoDisplay(Exception e) =>
        e is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException
        || e.GetType().Name.Contains("NoSuitableGraphicsDevice", StringComparison.Ordinal)
        || (e.Message.Contains("SDL", StringComparison.Ordinal) && Log.EchoToConsole);
}
