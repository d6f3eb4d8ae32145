namespace Tolvenmark.Game.Server.Hosting;

using System.Globalization;
using Tolvenmark.Engine;
using Tolvenmark.Game.Data;
using Tolvenmark.Game.Persistence;
using Tolvenmark.Net;

/// <summary>
/// The headless dedicated server: checks the content, connects the database from the MYSQL_*
/// variables, listens (7777, "server.txt" or "--port N") and runs the frame loop at the server's
/// capped rate until cancelled; then stops in order.
/// </summary>
public static class DedicatedServer
{
    /// <summary>Runs until cancelled. Returns 0 after a clean stop, 1 when the server could not start.</summary>
    public static int Run(string[] args, CancellationToken cancel) => Run(args, cancel, null);

    /// <summary>As <see cref="Run(string[], CancellationToken)"/>, calling <paramref name="started"/> once the server listens.</summary>
    public static int Run(string[] args, CancellationToken cancel, Action<GameHost>? started)
    {
        var options = new GameHostOptions { port = PortArgument(args) };
        try
        {
            Templates.Validate(Templates.Store);
            RemoteCalls.Validate(typeof(DedicatedServer).Assembly);
            options.content = GameContent.Load();
            options.database = new Database();
            _ = options.database.ConnectionString;
        }
        catch (Exception e)
        {
            Log.Error("the server cannot start: " + e.Message);
            return 1;
        }
        using var host = new GameHost(options);
        if (!host.StartServer())
        {
            Log.Error("the server cannot start: " + host.manager.startError);
            return 1;
        }
        Log.Info("dedicated server running on port " + host.server!.port.ToString(CultureInfo.InvariantCulture));
        started?.Invoke(host);
        host.Run(cancel);
        return 0;
    }

    /// <summary>"--port N" among the arguments, else none.</summary>
    public static int? PortArgument(string[] args)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--port" && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p <= 65535)
                return p;
        return null;
    }
}
