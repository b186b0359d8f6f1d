using System.Runtime.InteropServices;

namespace SirenCity.Desktop;

/// <summary>
/// CPU time for the render benchmark. On a shared machine the frame rate follows the load of others; the CPU
/// time a frame costs the process, and its drawing thread, hardly does, so two builds compare by it.
/// </summary>
internal static partial class CpuClock
{
    const int ProcessCpuTimeId = 2, ThreadCpuTimeId = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU seconds of every thread of this process so far (read without allocating, as it is read every frame).</summary>
    public static double ProcessSeconds() => Read(ProcessCpuTimeId);

    /// <summary>CPU seconds of the calling thread so far; 0 where the system cannot tell.</summary>
    public static double ThreadSeconds() => Read(ThreadCpuTimeId);

    static double Read(int clock)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try { return ClockGetTime(clock, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : 0; }
        catch (DllNotFoundException) { return 0; }
        catch (EntryPointNotFoundException) { return 0; }
    }
}
