/*
 * Tests that ExceptionHandler writes logged errors and exceptions to a file and leaves warnings
 * and infos out. Each test logs through the process-wide Log, then reads the file back through
 * Entries, which keeps only the entries holding that test's own marker.
 */
namespace Tolvenmark.Game.Tests.Client.Presentation;

using Tolvenmark.Engine;
using Tolvenmark.Game.Client.Presentation;

public class ExceptionHandlerTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tm-exlog-" + Guid.NewGuid().ToString("N"));
    readonly World world = new(new GameRandom(1));
    readonly ExceptionHandler handler;
    readonly string marker = Guid.NewGuid().ToString("N");

    public ExceptionHandlerTests()
    {
        var go = world.CreateObject("ExceptionHandler");
        // The folder is set before the component joins the world, so the handler has its path from
        // the start.
        handler = new ExceptionHandler { dataFolder = folder };
        go.AddComponent(handler);
    }

    public void Dispose()
    {
        // The handler goes first, since it writes into the folder deleted below. If nothing was
        // logged the folder may not exist; the resulting DirectoryNotFoundException is an
        // IOException and is ignored.
        world.Destroy(handler.gameObject);
        world.Step(0);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    // Other tests in the process log too; only entries with this test's marker count.
    string[] Entries() => File.Exists(handler.logPath)
        ? File.ReadAllText(handler.logPath).Split("\n\n\n").Where(e => e.Contains(marker)).ToArray()
        : [];

    [Fact]
    public void Entry_has_the_exact_form()
    {
        Assert.Equal("Error: boom\nat A\nat B\n\n", ExceptionHandler.FormatEntry("Error", "boom", "at A", "at B"));
    }

    [Fact]
    public void Warning_writes_nothing_and_error_writes_one_entry()
    {
        Log.Warning("warn " + marker);
        Log.Info("info " + marker);
        Assert.Empty(Entries());

        Log.Error("failed " + marker);
        var entries = Entries();
        Assert.Single(entries);
        // Splitting on three newlines leaves any further ones at the head of the next entry, hence
        // the trim.
        Assert.StartsWith("Error: failed " + marker + "\n", entries[0].TrimStart('\n'));
        Assert.EndsWith("\n\n\n", File.ReadAllText(handler.logPath));
    }

    [Fact]
    public void Exception_entry_holds_type_message_and_stack()
    {
        // Thrown and caught rather than just created, because an exception gets its stack trace
        // only when thrown.
        try { throw new InvalidOperationException("bad state " + marker); }
        catch (Exception e) { Log.Exception(e); }
        var entry = Assert.Single(Entries());
        Assert.Contains("Exception: InvalidOperationException: bad state " + marker + "\n", entry);
        Assert.Contains(nameof(Exception_entry_holds_type_message_and_stack), entry);
    }

    [Fact]
    public void Entries_from_many_threads_stay_whole()
    {
        // Up to 8 threads write at once. Mixed or lost writes would change the count of 64 or
        // break the pattern for an entry's first line.
        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => Log.Error($"thread {i} {marker}"));
        var entries = Entries();
        Assert.Equal(64, entries.Length);
        Assert.All(entries, e => Assert.Matches(@"^\n*Error: thread \d+ " + marker + "\n", e));
    }
}
