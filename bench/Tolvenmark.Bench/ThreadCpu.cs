namespace Tolvenmark.Bench;

using System.Runtime.InteropServices;

/// <summary>
/// CPU time of the calling thread (Linux clock_gettime of the thread's CPU clock, nanoseconds).
/// On a shared machine a frame's wall time includes the time the thread waited for a core; its
/// CPU time does not, so tools print both. Where the call is not available it reads as -1 and
/// tools print wall time only.
/// </summary>
public static class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long seconds, nanoseconds; }

    const int CLOCK_THREAD_CPUTIME_ID = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    static bool available = OperatingSystem.IsLinux();

    /// <summary>Milliseconds of CPU the calling thread has used; -1 when unknown.</summary>
    public static double Milliseconds()
    {
        if (!available) return -1;
        try
        {
            if (ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) != 0) { available = false; return -1; }
            return t.seconds * 1000.0 + t.nanoseconds / 1e6;
        }
        catch (DllNotFoundException) { available = false; return -1; }
        catch (EntryPointNotFoundException) { available = false; return -1; }
    }
}

/// <summary>How busy the machine is, for the tools' reports.</summary>
public static class Machine
{
    /// <summary>The 1, 5 and 15 minute load averages, or "unknown".</summary>
    public static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + " on " + Environment.ProcessorCount + " cores"; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
