namespace Tolvenmark.Engine.Rendering;

/// <summary>
/// Every sprite sheet under a sprite root. Sprites are found by path ("Monsters/slime/idle_down_0")
/// or by folder: <see cref="LoadAll"/> gives every sprite of a folder and its subfolders in a stable
/// order (sheets by path, then the order inside each sheet). A world holds one as a service.
/// </summary>
public sealed class SpriteLibrary
{
    readonly List<SpriteSheet> sheets = new();
    readonly Dictionary<string, Sprite> byPath = new(StringComparer.Ordinal);
    readonly Dictionary<string, AnimationClip> clipsByPath = new(StringComparer.Ordinal);

    public IReadOnlyList<SpriteSheet> Sheets => sheets;
    public IEnumerable<SpriteTexture> Textures => sheets.Select(s => s.texture);

    /// <summary>Reads every "*.json" sheet below the root, in ordinal order of its path.</summary>
    public static SpriteLibrary LoadDirectory(string root)
    {
        var library = new SpriteLibrary();
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"sprite root '{root}' does not exist");
        var files = Directory.GetFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var relative in files)
        {
            string folder = Path.GetDirectoryName(relative)?.Replace('\\', '/') ?? "";
            string dir = Path.Combine(root, folder);
            var sheet = SpriteSheet.Parse(File.ReadAllText(Path.Combine(root, relative)), folder,
                texture => SpriteSheet.ReadPngSize(Path.Combine(dir, texture)));
            library.Add(sheet);
        }
        return library;
    }

    public void Add(SpriteSheet sheet)
    {
        foreach (var s in sheet.sprites)
            if (byPath.ContainsKey(s.path)) throw new FormatException($"sprite '{s.path}' is defined twice");
        foreach (var c in sheet.clips)
            if (clipsByPath.ContainsKey(SpriteSheet.JoinPath(sheet.folder, c.name))) throw new FormatException($"clip '{SpriteSheet.JoinPath(sheet.folder, c.name)}' is defined twice");
        sheets.Add(sheet);
        foreach (var s in sheet.sprites) byPath.Add(s.path, s);
        foreach (var c in sheet.clips) clipsByPath.Add(SpriteSheet.JoinPath(sheet.folder, c.name), c);
    }

    public Sprite? Get(string path) => byPath.TryGetValue(path, out var s) ? s : null;

    public Sprite Require(string path) => Get(path) ?? throw new KeyNotFoundException($"no sprite '{path}'");

    public AnimationClip? GetClip(string path) => clipsByPath.TryGetValue(path, out var c) ? c : null;

    /// <summary>Every sprite in the folder (a trailing '/' is allowed) and below it.</summary>
    public List<Sprite> LoadAll(string folder)
    {
        folder = folder.Trim('/');
        var list = new List<Sprite>();
        foreach (var sheet in sheets)
            if (folder.Length == 0 || sheet.folder == folder || sheet.folder.StartsWith(folder + "/", StringComparison.Ordinal))
                list.AddRange(sheet.sprites);
        return list;
    }

    /// <summary>Every clip defined in the folder itself.</summary>
    public List<AnimationClip> ClipsIn(string folder)
    {
        folder = folder.Trim('/');
        var list = new List<AnimationClip>();
        foreach (var sheet in sheets) if (sheet.folder == folder) list.AddRange(sheet.clips);
        return list;
    }
}
