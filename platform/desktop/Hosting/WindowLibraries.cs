using System.Runtime.InteropServices;
using Engine.Diagnostics;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Keeps every shared library a window's opening loaded (the GL dispatch and driver, the X extensions) loaded
/// for the rest of the process. Closing the window unloads them, yet pointers into them outlive it: Raylib keeps
/// its GL function table until the next window's opening fills it again, and when that opening fails (the display
/// refuses the connection) Raylib still sets up its drawing through the old table. Into unloaded code, that call
/// kills the process; with the libraries kept it lands in code that is still there, where a GL call with no
/// context current does nothing, and the run fails as a run. The next window also finds the libraries loaded
/// instead of loading and relocating them again. Linux only, where the process's mappings can be read; elsewhere it does nothing.
/// </summary>
internal static class WindowLibraries
{
    private const string MapsPath = "/proc/self/maps";

    private static readonly object gate = new();
    // Process-wide by nature: a library once kept stays loaded until the process ends.
    private static readonly HashSet<string> kept = new(StringComparer.Ordinal);

    /// <summary>The shared libraries mapped into the process now, by path; empty where that cannot be read.</summary>
    public static HashSet<string> Mapped()
    {
        var libraries = new HashSet<string>(StringComparer.Ordinal);
        if (!OperatingSystem.IsLinux()) return libraries;
        try
        {
            foreach (var line in File.ReadLines(MapsPath))
                if (LibraryPath(line) is { } path) libraries.Add(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[WindowLibraries] Could not read {MapsPath}: {exception.Message}");
        }
        return libraries;
    }

    /// <summary>
    /// Takes a reference, never given back, on each library mapped now that was not in <paramref name="before"/>;
    /// answers how many were newly kept.
    /// </summary>
    public static int KeepLoadedSince(IReadOnlySet<string> before)
    {
        var added = 0;
        lock (gate)
        {
            foreach (var path in Mapped())
            {
                if (before.Contains(path) || kept.Contains(path)) continue;
                if (!NativeLibrary.TryLoad(path, out _)) continue;
                kept.Add(path);
                added++;
            }
        }
        if (added > 0) Log.Info($"[WindowLibraries] Keeping the {added} libraries the window loaded until the process ends.");
        return added;
    }

    /// <summary>The libraries kept so far.</summary>
    public static IReadOnlyCollection<string> Kept
    {
        get
        {
            lock (gate) return [.. kept];
        }
    }

    /// <summary>The shared library whose mapping holds <paramref name="address"/>; null when none does or the mappings cannot be read.</summary>
    public static string? LibraryAt(nint address)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            foreach (var line in File.ReadLines(MapsPath))
                if (Holds(line, (ulong)address)) return LibraryPath(line);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[WindowLibraries] Could not read {MapsPath}: {exception.Message}");
        }
        return null;
    }

    /// <summary>Whether one line of the mappings covers the address ("7f60d9300000-7f60d9341000 r--p …").</summary>
    internal static bool Holds(string mapsLine, ulong address)
    {
        var dash = mapsLine.IndexOf('-');
        var space = mapsLine.IndexOf(' ');
        if (dash <= 0 || space <= dash) return false;
        return ulong.TryParse(mapsLine.AsSpan(0, dash), System.Globalization.NumberStyles.AllowHexSpecifier, null, out var start)
            && ulong.TryParse(mapsLine.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.AllowHexSpecifier, null, out var end)
            && address >= start && address < end;
    }

    /// <summary>The file of one line of the mappings when it is a shared library ("libGL.so.1", "swrast_dri.so").</summary>
    internal static string? LibraryPath(string mapsLine)
    {
        // address perms offset device inode path; the path may hold spaces, so it is the sixth field to the end.
        var fields = mapsLine.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 6) return null;
        var path = fields[5].Trim();
        if (!path.StartsWith('/') || path.EndsWith(" (deleted)", StringComparison.Ordinal)) return null;
        var name = Path.GetFileName(path);
        return name.EndsWith(".so", StringComparison.Ordinal) || name.Contains(".so.", StringComparison.Ordinal) ? path : null;
    }
}
