using System.Runtime.InteropServices;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// How often the kernel took the CPU away from this thread (involuntary context switches), from
/// getrusage(RUSAGE_THREAD). A frame during which the count moved was descheduled for part of it, so
/// its time holds the machine's load as well as the game's work; 0 where the call is unavailable.
/// </summary>
internal static unsafe partial class Preemptions
{
    private const int ThreadUsage = 1; // RUSAGE_THREAD

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs, the last the involuntary switches.
    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public fixed long Counts[14];
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int GetUsage(int who, Usage* usage);

    private static readonly bool available = OperatingSystem.IsLinux() && Environment.Is64BitProcess;

    public static long OfThisThread()
    {
        if (!available) return 0;
        Usage usage;
        return GetUsage(ThreadUsage, &usage) == 0 ? usage.Counts[13] : 0;
    }
}
