using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Moonrun.GameServer.Replays;

/// <summary>Processor time of the calling thread, so a replay's limit counts its own work, not a busy machine's waiting.</summary>
internal static class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Seconds of processor time this thread has used (where the system cannot say, wall time: never less strict).</summary>
    public static double Now()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            try
            {
                if (ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Seconds + t.Nanoseconds / 1e9;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    }
}
