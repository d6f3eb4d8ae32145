namespace Tolvenmark.Persistence.Tests;

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tolvenmark.Game.Persistence;

/// <summary>
/// A MariaDB server of one test's own (data folder and port of its own, through scripts/db), so
/// that the test can stop and start it without touching the database the other tests use.
/// </summary>
public sealed class PrivateMariaDb : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tolvenmark-private-db-").FullName;
    readonly string script;

    public PrivateMariaDb()
    {
        script = Path.Combine(RepositoryRoot(), "scripts", "db");
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        try
        {
            Start();
        }
        catch
        {
            // A server that came up after the script gave up must not outlive the test.
            Dispose();
            throw;
        }
        Settings = new DatabaseSettings("127.0.0.1", (uint)Port, "tolvenmark", "tolvenmark", File.ReadAllText(Path.Combine(folder, "password")).Trim());
    }

    public int Port { get; }
    public DatabaseSettings Settings { get; }

    public void Start() => Run("start");

    public void Stop() => Run("stop");

    void Run(string verb)
    {
        var info = new ProcessStartInfo("bash", [script, verb]) { RedirectStandardError = true, RedirectStandardOutput = true };
        // The shared database's variables would point the script's client elsewhere.
        foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("MYSQL", StringComparison.Ordinal)).ToList()) info.Environment.Remove(key);
        info.Environment["TOLVENMARK_DB_DIR"] = folder;
        info.Environment["TOLVENMARK_DB_PORT"] = Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var p = Process.Start(info)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) throw new TimeoutException("scripts/db " + verb + " did not finish");
        if (p.ExitCode != 0) throw new InvalidOperationException("scripts/db " + verb + " failed: " + err);
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "scripts", "db"))) return dir.FullName;
        throw new FileNotFoundException("scripts/db not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        try { Stop(); }
        catch (Exception) { }
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }
}
