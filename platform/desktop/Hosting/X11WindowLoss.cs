using System.Runtime.InteropServices;
using Engine.Diagnostics;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Notices the loss of the window on X11 so that the game ends through its close path and exit save instead of
/// dying inside Xlib. Xlib's default handlers end the process: an X error (the window destroyed under the game,
/// then "BadDrawable" on its next present) exits at once, and a broken connection to the display exits after its
/// message. Handlers of ours record the loss and return; the frame loop reads <see cref="Lost"/> and stops.
/// Linux only, where the window is an X11 one; elsewhere nothing is installed.
/// </summary>
internal static unsafe class X11WindowLoss
{
    private const string X11Library = "libX11.so.6";
    // The GL loader the window's context came through: it knows the display connection the window uses.
    private static readonly string[] glxLibraries = ["libGLX.so.0", "libGL.so.1"];

    private static string? reason;

    /// <summary>The window is gone (destroyed, its display lost, an X error on it); the frame loop stops on it.</summary>
    public static bool Lost => Volatile.Read(ref reason) is not null;

    /// <summary>What was lost, as logged; null while the window is there.</summary>
    public static string? Reason => Volatile.Read(ref reason);

    /// <summary>
    /// Installs the handlers for the window just opened (its GL context current on this thread) and forgets an
    /// earlier window's loss. False when this is no X11 window or Xlib cannot be reached.
    /// </summary>
    public static bool Watch()
    {
        Volatile.Write(ref reason, null);
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!NativeLibrary.TryLoad(X11Library, out var x11)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setErrorHandler))
        {
            Log.Warning($"[X11WindowLoss] {X11Library} cannot be reached: a lost window ends the game without its exit save");
            return false;
        }
        ((delegate* unmanaged<delegate* unmanaged<nint, XErrorEvent*, int>, nint>)setErrorHandler)(&OnError);

        // A broken connection goes to the IO error handler (Xlib's own prints and exits) and then to the connection's
        // exit handler (libX11 1.7 and later), which exits unless replaced: both are ours, and both return.
        if (NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIOErrorHandler)
            && NativeLibrary.TryGetExport(x11, "XSetIOErrorExitHandler", out var setExitHandler)
            && CurrentDisplay() is { } display)
        {
            ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)setIOErrorHandler)(&OnIOError);
            ((delegate* unmanaged<nint, delegate* unmanaged<nint, nint, void>, nint, void>)setExitHandler)(display, &OnConnectionLost, 0);
        }
        else Log.Warning("[X11WindowLoss] The display's loss cannot be caught here; it ends the game without its exit save");
        return true;
    }

    /// <summary>Records a loss as an X handler would: the first is logged, later ones only counted as the same.</summary>
    internal static void Lose(string what)
    {
        if (Interlocked.CompareExchange(ref reason, what, null) is not null) return;
        Log.Error($"[X11WindowLoss] The window is gone ({what}): quitting through the normal close and its exit save");
    }

    private static nint? CurrentDisplay()
    {
        foreach (var name in glxLibraries)
        {
            if (!NativeLibrary.TryLoad(name, out var glx) || !NativeLibrary.TryGetExport(glx, "glXGetCurrentDisplay", out var get)) continue;
            var display = ((delegate* unmanaged<nint>)get)();
            if (display != 0) return display;
        }
        return null;
    }

    // Called inside Xlib: nothing may escape, and no request goes to the display from here.
    [UnmanagedCallersOnly]
    private static int OnError(nint display, XErrorEvent* error)
    {
        try
        {
            Lose($"X error {error->errorCode} ({ErrorName(error->errorCode)}) on request {error->requestCode}.{error->minorCode} for 0x{error->resourceID:x}");
        }
        catch
        {
            // A log sink that failed must not unwind through Xlib.
        }
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnIOError(nint display)
    {
        LoseConnection();
        return 0;
    }

    [UnmanagedCallersOnly]
    private static void OnConnectionLost(nint display, nint userData) => LoseConnection();

    private static void LoseConnection()
    {
        try
        {
            Lose("the connection to the display was lost");
        }
        catch
        {
            // As above: Xlib marks the connection dead and every later call on it returns at once.
        }
    }

    private static string ErrorName(byte code) => code switch
    {
        3 => "BadWindow",
        4 => "BadPixmap",
        8 => "BadMatch",
        9 => "BadDrawable",
        13 => "BadGC",
        _ => "X protocol error",
    };

    /// <summary>Xlib's XErrorEvent on LP64.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int type;
        public nint display;
        public nuint resourceID;
        public nuint serial;
        public byte errorCode;
        public byte requestCode;
        public byte minorCode;
    }
}
