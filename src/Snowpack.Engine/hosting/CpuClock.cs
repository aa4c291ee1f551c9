using System.Runtime.InteropServices;

namespace Snowpack.Platform;

/// <summary>
/// CPU time from the system's clocks: the calling thread's (the window thread runs the game, the
/// drawing calls and the driver's work for them) and the whole process's (a software GL driver
/// also rasterises on threads of its own).
/// </summary>
public static partial class CpuClock
{
    private const int ProcessCpuTimeId = 2;
    private const int ThreadCpuTimeId = 3;

    /// <summary>Milliseconds of CPU this thread has used, or NaN where the clock cannot be read.</summary>
    public static double ThreadMilliseconds() => Read(ThreadCpuTimeId);

    /// <summary>Milliseconds of CPU all the process's threads have used, or NaN where the clock cannot be read.</summary>
    public static double ProcessMilliseconds() => Read(ProcessCpuTimeId);

    private static double Read(int clock) =>
        ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out Timespec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
