using System.Runtime.InteropServices;

namespace Moonrun.Desktop;

/// <summary>
/// The calling thread's processor time, page faults and context switches so far (Linux), for the
/// frame figures: a frame much longer on the wall clock than on the processor waited (for the disk,
/// a lock, or a processor the machine gave to others), which its switches tell apart.
/// </summary>
internal static partial class ThreadUsage
{
    public readonly record struct Sample(double CpuMs, long MinorFaults, long MajorFaults, long Waits, long Preemptions);

    private static readonly bool Available = OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    public static Sample Now()
    {
        if (!Available) return default;
        try
        {
            if (getrusage(RusageThread, out var u) != 0) return default;
            double cpu = (u.UtimeSec + u.StimeSec) * 1000.0 + (u.UtimeUsec + u.StimeUsec) / 1000.0;
            return new Sample(cpu, u.MinFlt, u.MajFlt, u.Nvcsw, u.Nivcsw);
        }
        catch (DllNotFoundException) { return default; }
        catch (EntryPointNotFoundException) { return default; }
    }

    private const int RusageThread = 1;

    // struct rusage of 64-bit Linux: two timevals, then fourteen longs.
    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UtimeSec, UtimeUsec, StimeSec, StimeUsec;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, Nvcsw, Nivcsw;
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int getrusage(int who, out Rusage usage);
}
