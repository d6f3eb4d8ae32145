namespace Tolvenmark.Bench;

using System.Runtime.InteropServices;

/// <summary>
/// CPU time of the calling thread (Linux getrusage, microseconds). On a shared machine a frame's
/// wall time includes the time the thread waited for a core; its CPU time does not, so tools
/// print both. Where the call is not available it reads as -1 and tools print wall time only.
/// </summary>
public static class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeVal { public long seconds, microseconds; }

    [StructLayout(LayoutKind.Sequential)]
    struct RUsage
    {
        public TimeVal user, system;
        public long maxrss, ixrss, idrss, isrss, minflt, majflt, nswap, inblock, oublock, msgsnd, msgrcv, nsignals, nvcsw, nivcsw;
    }

    const int RUSAGE_THREAD = 1;

    [DllImport("libc", EntryPoint = "getrusage")]
    static extern int GetRUsage(int who, out RUsage usage);

    static bool available = OperatingSystem.IsLinux();

    /// <summary>Milliseconds of CPU the calling thread has used, user and system; -1 when unknown.</summary>
    public static double Milliseconds()
    {
        if (!available) return -1;
        try
        {
            if (GetRUsage(RUSAGE_THREAD, out var u) != 0) { available = false; return -1; }
            return (u.user.seconds + u.system.seconds) * 1000.0 + (u.user.microseconds + u.system.microseconds) / 1000.0;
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
