namespace Tolvenmark.Engine.Platform;

/// <summary>
/// The application's data folder: preferences, log files and server settings live here.
/// On Linux it is $XDG_DATA_HOME/Tolvenmark (~/.local/share/Tolvenmark when unset); the
/// environment variable TOLVENMARK_DATA_DIR, or setting <see cref="folder"/>, overrides it.
/// </summary>
public static class ApplicationData
{
    public const string FolderName = "Tolvenmark";
    public const string OverrideVariable = "TOLVENMARK_DATA_DIR";

    static string? chosen;

    /// <summary>The folder in use; created on first read. Set it before first use to move it.</summary>
    public static string folder
    {
        get
        {
            var f = chosen ??= DefaultFolder(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());
            Directory.CreateDirectory(f);
            return f;
        }
        set => chosen = Path.GetFullPath(value);
    }

    /// <summary>Where the folder lies for the given environment; separate from the process so tests can ask.</summary>
    public static string DefaultFolder(Func<string, string?> environment, bool windows, bool mac)
    {
        var over = environment(OverrideVariable);
        if (!string.IsNullOrEmpty(over)) return Path.GetFullPath(over);
        if (windows)
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (mac) return Path.Combine(home, "Library", "Application Support", FolderName);
        // The base-directory rules ignore a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        var data = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(data, FolderName);
    }
}
