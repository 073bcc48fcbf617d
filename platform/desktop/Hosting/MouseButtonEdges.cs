using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Counts the primary mouse button's presses and releases as the window's events bring them, between two
/// frames. Raylib keeps only the button's state at each look, so a press and its release that arrive between
/// two frames (a quick touchpad tap) leave it up as before, and the tap is lost. The window library's button
/// callback sees each event: this one, put in front of Raylib's, counts the edges and hands every event on.
/// The window library is built into Raylib and its callback setter is not exported; it is found in Raylib's
/// full symbol table. Where that is missing (a stripped build), nothing is counted and the state alone is read.
/// </summary>
internal static unsafe class MouseButtonEdges
{
    private const string SetCallbackSymbol = "glfwSetMouseButtonCallback";
    private const string AnchorExport = "InitWindow";
    private const int PrimaryButton = 0;
    private const int ReleaseAction = 0;
    private const int PressAction = 1;

    private static delegate* unmanaged<nint, int, int, int, void> raylibCallback;
    private static int presses, releases;

    /// <summary>
    /// Puts the counter in front of Raylib's callback on the window just opened. False, with a warning, when the
    /// window library's setter cannot be found; the host then reads only the button's state.
    /// </summary>
    public static bool Watch()
    {
        presses = releases = 0;
        if (FindSetter() is not { } setter) return false;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return false;
        var self = (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton;
        var previous = ((delegate* unmanaged<nint, nint, nint>)setter)(window, self);
        // A window whose callback is this one already keeps the Raylib callback found before.
        if (previous != self) raylibCallback = (delegate* unmanaged<nint, int, int, int, void>)previous;
        return true;
    }

    /// <summary>Whether the primary button went down and came back up since the last call, and clears the counts.</summary>
    public static bool TakeTap()
    {
        var tapped = presses > 0 && releases > 0;
        presses = releases = 0;
        return tapped;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == PrimaryButton)
        {
            if (action == PressAction) presses++;
            else if (action == ReleaseAction) releases++;
        }
        if (raylibCallback is not null) raylibCallback(window, button, action, mods);
    }

    private static nint? FindSetter()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, AnchorExport, out var anchor)
            || WindowLibraries.LibraryAt(anchor) is not { } path)
        {
            Log.Warning("[MouseButtonEdges] The Raylib library was not found; a press and release within one frame is not seen");
            return null;
        }
        try
        {
            // The anchor's place in the process less its offset in the file is where the library was loaded.
            if (ElfSymbols.ExportOffset(path, AnchorExport) is { } anchorOffset && ElfSymbols.FunctionOffset(path, SetCallbackSymbol) is { } offset)
                return anchor - (nint)anchorOffset + (nint)offset;
            Log.Warning($"[MouseButtonEdges] {path} carries no {SetCallbackSymbol}; a press and release within one frame is not seen");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[MouseButtonEdges] Could not read {path}: {exception.Message}; a press and release within one frame is not seen");
        }
        return null;
    }
}
