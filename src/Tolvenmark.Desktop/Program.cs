namespace Tolvenmark.Desktop;

using System.Globalization;

/// <summary>
/// tolvenmark            the client window
/// tolvenmark --host     a host (client and server in one process)
/// tolvenmark --server   a dedicated server: no window, no graphics device
/// --screenshot FILE --frames N   render N frames, write FILE as PNG and exit
/// --demo                the art demo scene instead of the game
/// --script FILE         play the window from a file of input events (see InputScript)
/// --assets DIR          the assets folder (art, sounds, object templates and the data templates of Resources/)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try { options = LaunchOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("tolvenmark: " + e.Message);
            Console.Error.WriteLine("usage: tolvenmark [--host | --server] [--demo] [--screenshot FILE --frames N] [--script FILE] [--assets DIR]");
            return 2;
        }
        if (options.mode == LaunchMode.Server) return GameBootstrap.RunServer(options);
        return ClientMain.Run(options);
    }
}

public enum LaunchMode { Client, Host, Server }

public sealed record LaunchOptions(LaunchMode mode, string? screenshotPath, int frames, string? assetsPath)
{
    /// <summary>The art demo scene instead of the game.</summary>
    public bool demo { get; init; }
    /// <summary>A file of input events that plays the window.</summary>
    public string? scriptPath { get; init; }

    public static LaunchOptions Parse(string[] args)
    {
        var mode = LaunchMode.Client;
        string? shot = null, assets = null, script = null;
        bool demo = false;
        int frames = 0;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--host": mode = LaunchMode.Host; break;
                case "--server": mode = LaunchMode.Server; break;
                case "--screenshot": shot = Value(); break;
                case "--frames":
                    var text = Value();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)
                        throw new ArgumentException($"--frames needs a whole number of at least 1, got '{text}'");
                    break;
                case "--assets": assets = Value(); break;
                case "--demo": demo = true; break;
                case "--script": script = Value(); break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        if (shot != null && frames == 0) frames = 1;
        if (frames > 0 && shot == null) throw new ArgumentException("--frames goes with --screenshot FILE");
        if (shot != null && mode == LaunchMode.Server) throw new ArgumentException("a dedicated server has no screen to take a picture of");
        if (script != null && mode == LaunchMode.Server) throw new ArgumentException("a dedicated server takes no input script");
        return new LaunchOptions(mode, shot, frames, assets) { demo = demo, scriptPath = script };
    }
}
