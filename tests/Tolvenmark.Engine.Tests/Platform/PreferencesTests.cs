/*
 * Checks that preferences survive a trip through their file, that bad files and failed saves lose
 * nothing, and that the data folder is chosen from the environment. Each test works in its own
 * temporary folder, removed afterwards. Most write with one Preferences instance and read with a
 * new one, because only a new instance shows what is really on disk. The folder test touches no
 * disk: it passes a fake environment lookup and platform flags.
 */
namespace Tolvenmark.Engine.Tests.Platform;

using System.Globalization;
using Tolvenmark.Engine.Platform;

public sealed class PreferencesTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("prefs").FullName;
    /// <summary>
    /// Read by the field initializer, before a test can change the culture, so Dispose can put it
    /// back for whatever runs next on the thread.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public PreferencesTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The "sub" folder does not exist at first, so a first save succeeds only if the missing
    /// folder gets created on the way.
    /// </summary>
    string FilePath => Path.Combine(folder, "sub", Preferences.FileName);

    [Fact]
    public void Values_round_trip_through_the_file_under_a_comma_decimal_culture()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        // Makes sure this culture really writes a decimal comma here; without that the test could
        // pass without testing anything.
        Assert.Equal("0,5", 0.5f.ToString(CultureInfo.CurrentCulture));

        var prefs = new Preferences(FilePath);
        prefs.SetFloat("_OptionMusicVolume", 0.5f);
        // 0.1 has no exact binary form, so the exact comparison below fails if the file keeps too
        // few digits.
        prefs.SetFloat("precise", 0.1f);
        prefs.SetFloat("odd", float.NaN);
        prefs.SetInt("_OptionLowFPS", 1);
        prefs.SetInt("big", int.MinValue);
        prefs.SetString("Alice_skillbar_0", "Fireball, \"quoted\" \u00e4");
        Assert.True(prefs.Save());
        // A successful save leaves no temporary file behind.
        Assert.False(File.Exists(FilePath + ".tmp"));
        var text = File.ReadAllText(FilePath);
        Assert.Contains("0.5", text);
        Assert.DoesNotContain("0,5", text);

        var again = new Preferences(FilePath);
        Assert.Equal(0.5f, again.GetFloat("_OptionMusicVolume"));
        Assert.Equal(0.1f, again.GetFloat("precise"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal(1, again.GetInt("_OptionLowFPS"));
        Assert.Equal(int.MinValue, again.GetInt("big"));
        Assert.Equal("Fireball, \"quoted\" \u00e4", again.GetString("Alice_skillbar_0"));
    }

    [Fact]
    public void Missing_keys_and_other_kinds_give_the_default_and_nothing_is_stored_before_save()
    {
        var prefs = new Preferences(FilePath);
        prefs.SetInt("n", 3);
        Assert.Equal(7, prefs.GetInt("missing", 7));
        // The stored int 3 is not converted: asking for another kind gives the caller's default,
        // as a missing key does.
        Assert.Equal(0.25f, prefs.GetFloat("n", 0.25f));
        Assert.Equal("x", prefs.GetString("n", "x"));
        Assert.False(File.Exists(FilePath));
        Assert.False(new Preferences(FilePath).HasKey("n"));

        prefs.Save();
        prefs.DeleteKey("n");
        Assert.False(prefs.HasKey("n"));
        // Deleting changes only memory. A new instance still finds the key until the next save
        // writes the file without it.
        Assert.True(new Preferences(FilePath).HasKey("n"));
        prefs.Save();
        Assert.False(new Preferences(FilePath).HasKey("n"));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_preferences_start_empty()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{ broken");
        var prefs = new Preferences(FilePath);
        Assert.False(prefs.HasKey("anything"));
        // The damaged text must be kept word for word, since the save below puts a new file in its
        // place.
        Assert.Equal("{ broken", File.ReadAllText(FilePath + ".bad"));
        prefs.SetInt("a", 1);
        Assert.True(prefs.Save());
        Assert.Equal(1, new Preferences(FilePath).GetInt("a"));
    }

    [Fact]
    public void A_failed_save_reports_false_and_leaves_the_old_file()
    {
        var prefs = new Preferences(FilePath);
        prefs.SetInt("a", 1);
        prefs.Save();
        // A folder where the temporary file should go makes the write fail.
        Directory.CreateDirectory(FilePath + ".tmp");
        prefs.SetInt("a", 2);
        // The failure comes back as false and not as an exception. The file still holds 1,
        // although 2 was set in memory.
        Assert.False(prefs.Save());
        Assert.Equal(1, new Preferences(FilePath).GetInt("a"));
    }

    /// <summary>
    /// Columns are override, HOME, XDG_DATA_HOME, windows, mac and the expected folder. An override
    /// wins and is used as it is, with no program name added. An absolute XDG path comes before
    /// HOME, but a relative one is ignored and gives the same result as none.
    /// </summary>
    public static TheoryData<string?, string?, string?, bool, bool, string> Folders => new()
    {
        { null, "/home/ann", null, false, false, "/home/ann/.local/share/Tolvenmark" },
        { null, "/home/ann", "/data/xdg", false, false, "/data/xdg/Tolvenmark" },
        { null, "/home/ann", "relative/xdg", false, false, "/home/ann/.local/share/Tolvenmark" },
        { "/tmp/tm-test", "/home/ann", "/data/xdg", false, false, "/tmp/tm-test" },
        { null, "/Users/ann", null, false, true, "/Users/ann/Library/Application Support/Tolvenmark" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Data_folder_follows_the_environment(string? overrideDir, string? home, string? xdg, bool windows, bool mac, string expected)
    {
        // Names not listed give null, so the real environment of the machine cannot affect the
        // result.
        string? Env(string name) => name switch
        {
            ApplicationData.OverrideVariable => overrideDir,
            "HOME" => home,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };
        Assert.Equal(expected, ApplicationData.DefaultFolder(Env, windows, mac));
    }
}
