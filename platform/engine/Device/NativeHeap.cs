using System.Runtime.InteropServices;

namespace Engine.Device;

/// <summary>
/// The C allocator's settings for the process. glibc gives every thread that finds the heap busy an
/// arena of its own, up to eight a core, and keeps each arena's freed pages: the software renderer's
/// rasteriser threads take one each while the window opens, 10 to 20 MB held for the rest of the run.
/// Two arenas serve the game's few native allocations and the renderer's without that. Freed memory
/// inside a heap (the renderer's shader compiles, the images behind uploaded textures) is kept too,
/// 15 to 30 MB after a few minutes, until <see cref="Trim"/> hands its whole pages back.
/// </summary>
public static class NativeHeap
{
    /// <summary>The arenas the allocator may make in all.</summary>
    public const int Arenas = 2;

    private const int M_ARENA_MAX = -8;
    private const string GlibcLibrary = "libc.so.6";

    /// <summary>
    /// Caps the allocator's arenas at <see cref="Arenas"/>; arenas made before stay. Call it before the
    /// window opens. False where it does not apply: not Linux, not glibc, or MALLOC_ARENA_MAX set by the user
    /// (their setting stands).
    /// </summary>
    public static bool LimitArenas()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX"))) return false;
        try
        {
            return mallopt(M_ARENA_MAX, Arenas) == 1;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Hands every whole free page of the allocator's heaps back to the system (a few milliseconds; the
    /// allocator stays usable from other threads meanwhile). False where there is no glibc to ask.
    /// </summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // Plain integers both ways: nothing to marshal, so no unsafe code for a generated stub.
    [DllImport(GlibcLibrary, EntryPoint = "mallopt")]
    private static extern int mallopt(int parameter, int value);

    [DllImport(GlibcLibrary, EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
