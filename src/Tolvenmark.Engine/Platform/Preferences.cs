namespace Tolvenmark.Engine.Platform;

using System.Globalization;
using System.Text.Json;

/// <summary>
/// Stored key-value preferences (text, whole number, real) in one file of the application data
/// folder. Changes are kept in memory until Save. Numbers are stored in JSON, which is the same
/// in every culture.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    enum Kind { Text, Int, Float }

    readonly record struct Entry(Kind kind, string text, int whole, float real);

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>Opens the preferences file at path, reading it when it exists.</summary>
    public Preferences(string path)
    {
        this.path = Path.GetFullPath(path);
        Load();
    }

    /// <summary>The preferences of the application data folder.</summary>
    public static Preferences Open() => new(Path.Combine(ApplicationData.folder, FileName));

    public string path { get; }

    public bool HasKey(string key) => entries.ContainsKey(key);
    public void DeleteKey(string key) => entries.Remove(key);
    public void DeleteAll() => entries.Clear();

    /// <summary>The stored text, or defaultValue when the key is missing or holds another kind.</summary>
    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out var e) && e.kind == Kind.Text ? e.text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.whole : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out var e) && e.kind == Kind.Float ? e.real : defaultValue;

    public void SetString(string key, string value) => entries[key] = new Entry(Kind.Text, value ?? "", 0, 0);
    public void SetInt(string key, int value) => entries[key] = new Entry(Kind.Int, "", value, 0);
    public void SetFloat(string key, float value) => entries[key] = new Entry(Kind.Float, "", 0, value);

    /// <summary>
    /// Writes every entry. The file is replaced in one move, so a failed save leaves the previous
    /// file whole. Returns false (and logs why) when the file could not be written.
    /// </summary>
    public bool Save()
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = File.Create(temp))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, e) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    writer.WriteStartObject(key);
                    switch (e.kind)
                    {
                        case Kind.Text: writer.WriteString("string", e.text); break;
                        case Kind.Int: writer.WriteNumber("int", e.whole); break;
                        // JSON has no form for NaN and the infinities; they go as invariant text.
                        default:
                            if (float.IsFinite(e.real)) writer.WriteNumber("float", e.real);
                            else writer.WriteString("float", e.real.ToString(CultureInfo.InvariantCulture));
                            break;
                    }
                    writer.WriteEndObject();
                }
                writer.WriteEndObject();
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences not saved to {path}: {e.Message}");
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { Log.Warning($"could not remove {temp}: {cleanup.Message}"); }
            return false;
        }
    }

    static float ReadFloat(JsonElement value) =>
        value.ValueKind == JsonValueKind.String
            ? float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
            : value.GetSingle();

    void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"entry '{p.Name}' is not an object");
                if (p.Value.TryGetProperty("string", out var s)) SetString(p.Name, s.GetString()!);
                else if (p.Value.TryGetProperty("int", out var i)) SetInt(p.Name, i.GetInt32());
                else if (p.Value.TryGetProperty("float", out var f)) SetFloat(p.Name, ReadFloat(f));
                else throw new FormatException($"entry '{p.Name}' has no string, int or float value");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            // Keep the unreadable file beside the new one instead of overwriting it on the next save.
            entries.Clear();
            string aside = path + ".bad";
            Log.Warning($"preferences file {path} is unreadable ({e.Message}); moved to {aside} and starting empty");
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { Log.Warning($"could not move {path}: {moveError.Message}"); }
        }
    }
}
