/*
 * Asks libc for the calling thread's CPU clock and returns it as fractional seconds, or -1 when
 * there is no reading.
 */
using System.Runtime.InteropServices;

namespace Calmora.Desktop;

/// <summary>CPU seconds spent by the calling thread (Linux), for the host's statistics; -1 where unknown.</summary>
internal static class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    /// <summary>
    /// Field order and width must match the native timespec of 64-bit Linux, because the call
    /// writes straight into this memory.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double CurrentThreadSeconds()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try
        {
            // Zero means success; 2 s and 500000000 ns then give 2.5.
            return ClockGetTime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }
}
