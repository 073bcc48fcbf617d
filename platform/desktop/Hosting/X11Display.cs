using System.Runtime.InteropServices;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Whether the X display named by DISPLAY answers. Raylib goes on to set up drawing when its window fails to
/// open, and with no window ever opened in the process it calls through an empty GL table and the process dies;
/// asked first, an unreachable display ends the run with an error instead. A display server that is busy (a
/// loaded machine) can refuse a connection for a moment, so a refusal is asked again for a short while.
/// </summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    [LibraryImport(Library, EntryPoint = "XInitThreads")]
    private static partial int InitThreads();

    [LibraryImport(Library, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr OpenDisplay(string? name);

    [LibraryImport(Library, EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(IntPtr display);

    /// <summary>False only when the X library is there and the display keeps refusing the connection.</summary>
    public static bool Answers()
    {
        try
        {
            // The window library and the GL driver use X from several threads, which X allows only when this
            // comes before any other call into it; asking first must not take that away.
            InitThreads();
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (true)
            {
                var display = OpenDisplay(null);
                if (display != IntPtr.Zero)
                {
                    CloseDisplay(display);
                    return true;
                }
                if (waited.Elapsed >= Patience) return false;
                Thread.Sleep(100);
            }
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 the window library cannot be using X either: let it try its own way.
            return true;
        }
    }
}
