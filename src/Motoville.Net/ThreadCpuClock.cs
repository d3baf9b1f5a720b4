using System.Runtime.InteropServices;

namespace Motoville.Net;

/// <summary>
/// CPU time of the calling thread, so the cost of a network update can be told apart from the time it waited for a
/// core on a busy machine.
/// </summary>
internal static class ThreadCpuClock
{
    private const int ClockThreadCpuTime = 3;

    private static readonly bool Supported = OperatingSystem.IsLinux();

    /// <summary>Nanoseconds of CPU this thread has used so far, or −1 where the platform does not tell.</summary>
    public static long Nanoseconds()
    {
        if (!Supported) return -1;
        return clock_gettime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : -1;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
