using System.Runtime.InteropServices;

namespace Orvia.Benchmarks.Game;

/// <summary>glibc's allocator figures (Linux only): what it hands out, keeps free, and maps apart.</summary>
internal static class NativeAllocator
{
    public sealed record Figures(long InUse, long Free, long Mapped);

    // mallinfo2's fields, in order, all size_t.
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc.so.6", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 mallinfo2();

    public static Figures? Info()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var info = mallinfo2();
            return new Figures((long)info.uordblks, (long)info.fordblks, (long)info.hblkhd);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
