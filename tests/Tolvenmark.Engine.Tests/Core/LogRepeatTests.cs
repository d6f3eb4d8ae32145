/*
 * Sends three times RepeatLimit warnings that differ only in their number and checks that a
 * subscriber receives just the limit, while a warning with another text still arrives.
 */
namespace Tolvenmark.Engine.Tests.Core;

using Tolvenmark.Engine;

public class LogRepeatTests
{
    [Fact]
    public void Repeated_warnings_of_one_kind_are_limited_and_other_kinds_pass()
    {
        string marker = "repeat-" + Guid.NewGuid().ToString("N")[..6];
        var seen = new List<string>();
        // Log is shared, so the marker filters out other messages, and the lock guards the list
        // against calls from other threads.
        void Collect(LogEntry e) { if (e.Message.Contains(marker, StringComparison.Ordinal)) lock (seen) seen.Add(e.Message); }
        Log.Subscribe(Collect);
        try
        {
            // Numbers differ from line to line (connection ids, hashes): still one kind.
            for (int i = 0; i < Log.RepeatLimit * 3; i++) Log.Warning(marker + " bad frame from connection " + i);
            Log.Warning("other " + marker);
            lock (seen)
            {
                Assert.Equal(Log.RepeatLimit, seen.Count(m => m.StartsWith(marker, StringComparison.Ordinal)));
                Assert.Contains("other " + marker, seen);
            }
        }
        finally
        {
            Log.Unsubscribe(Collect);
        }
    }
}
