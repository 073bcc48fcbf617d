using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Raylib's GL function table: one exported pointer per GL function ("glad_glGenTextures"), empty until a window's
/// context fills it. When the platform fails to open a window (the display refuses the connection, or has no GLX),
/// Raylib's window opening still goes on to set up its drawing through that table; for a process's first window the
/// entries are empty and the call jumps to address 0. While a window opens, each empty entry holds a function that
/// does nothing and answers 0, so a failed opening falls through to the host's own check of the window; afterwards
/// every entry still holding it is emptied again, so the table reads as Raylib left it (callers test entries for
/// empty to know what the context lacks). Linux only, where the library's symbols and mappings are read; elsewhere
/// it does nothing.
/// </summary>
internal static unsafe class RaylibGlTable
{
    private const string EntryPrefix = "glad_gl";

    private static readonly object gate = new();
    // Process-wide by nature: the entries of the one Raylib library the process loads.
    private static nint[]? entries;

    /// <summary>Fills the empty entries until the answer is disposed, which empties those the opening left unfilled.</summary>
    public static Filling FillEmptyEntries()
    {
        var nothing = (nint)(delegate* unmanaged[Cdecl]<nint>)&Nothing;
        var filled = new List<nint>();
        foreach (var entry in Entries)
        {
            if (*(nint*)entry != 0) continue;
            *(nint*)entry = nothing;
            filled.Add(entry);
        }
        return new Filling([.. filled], nothing);
    }

    /// <summary>The entries filled by one <see cref="FillEmptyEntries"/>.</summary>
    public readonly struct Filling(nint[] filled, nint nothing) : IDisposable
    {
        public int Count => filled?.Length ?? 0;

        public void Dispose()
        {
            foreach (var entry in filled ?? [])
                if (*(nint*)entry == nothing) *(nint*)entry = 0;
        }
    }

    /// <summary>Where each entry is kept; none where the table cannot be found.</summary>
    public static IReadOnlyList<nint> Entries
    {
        get
        {
            lock (gate) return entries ??= FindEntries();
        }
    }

    private static nint[] FindEntries()
    {
        if (!OperatingSystem.IsLinux()) return [];
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow)
            || WindowLibraries.LibraryAt(initWindow) is not { } path)
        {
            Log.Warning("[RaylibGlTable] The Raylib library was not found; a window that fails to open may end the process.");
            return [];
        }
        List<string> names;
        try
        {
            names = ElfSymbols.DataSymbols(path, EntryPrefix, IntPtr.Size);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[RaylibGlTable] Could not read {path}: {exception.Message}; a window that fails to open may end the process.");
            return [];
        }
        var found = new List<nint>();
        foreach (var name in names)
            if (NativeLibrary.TryGetExport(library, name, out var entry)) found.Add(entry);
        if (found.Count == 0) Log.Warning($"[RaylibGlTable] No GL function table in {path}; a window that fails to open may end the process.");
        return [.. found];
    }

    /// <summary>
    /// Stands for every GL function: it reads none of its arguments (the caller cleans them up in the C calling
    /// conventions of x64 and arm64) and answers 0, which Raylib takes as "no object made" or "no error".
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static nint Nothing() => 0;
}
