namespace Tolvenmark.Desktop;

using Tolvenmark.Game.Data;

/// <summary>
/// Finds the assets folder (the one holding Sprites/ and Resources/): an explicit path, the TOLVENMARK_ASSETS
/// variable, "assets" beside the executable, then "assets" in every folder above the executable
/// and above the working directory (a build inside the repository finds the repository's).
/// </summary>
public static class AssetRoot
{
    public const string EnvironmentVariable = "TOLVENMARK_ASSETS";

    public static string? Find(string? explicitPath = null)
    {
        if (explicitPath != null) return IsAssets(explicitPath) ? Path.GetFullPath(explicitPath) : null;
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env) && IsAssets(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var candidate = Path.Combine(d.FullName, "assets");
                if (IsAssets(candidate)) return candidate;
            }
        return null;
    }

    /// <summary>The assets folder found as <see cref="Find"/> does, with the data templates loaded from its Resources/.</summary>
    public static string? FindAndUse(string? explicitPath = null)
    {
        var assets = Find(explicitPath);
        if (assets != null) Templates.UseStore(Templates.CreateStore(Path.Combine(assets, ResourcesFolder)));
        return assets;
    }

    const string ResourcesFolder = "Resources";

    static bool IsAssets(string path) => Directory.Exists(Path.Combine(path, "Sprites")) && Directory.Exists(Path.Combine(path, ResourcesFolder));
}
