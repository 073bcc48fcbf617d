using System.Runtime.InteropServices;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Whether the X display named by DISPLAY answers. Raylib goes on to set up drawing when its window fails to
/// open, and with no window ever opened in the process it calls through an empty GL table and the process dies;
/// asked first, an unreachable display ends the run with an error instead.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr OpenDisplay(string? name);

    [LibraryImport(Library, EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(IntPtr display);

    /// <summary>False only when the X library is there and the display refuses the connection.</summary>
    public static bool Answers()
    {
        try
        {
            var display = OpenDisplay(null);
            if (display == IntPtr.Zero) return false;
            CloseDisplay(display);
            return true;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 the window library cannot be using X either: let it try its own way.
            return true;
        }
    }
}
