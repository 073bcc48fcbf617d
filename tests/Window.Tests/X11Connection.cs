using System.Runtime.InteropServices;

namespace Window.Tests;

/// <summary>
/// A connection to the X display the window runs on, for the test devices that send it real input through the
/// XTest extension Xvfb carries: opened on $DISPLAY, synced after each event so the window's next look finds it.
/// </summary>
internal abstract class X11Connection(nint display) : IDisposable
{
    protected nint display { get; } = display;

    /// <summary>Connects to $DISPLAY; none when the display or the X library is missing.</summary>
    protected static T? TryOpen<T>(Func<nint, T> connect) where T : X11Connection
    {
        try
        {
            var display = XOpenDisplay(0);
            return display == 0 ? null : connect(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Waits until the server has handled what was sent.</summary>
    protected void Sync() => XSync(display, 0);

    public void Dispose() => XCloseDisplay(display);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);
}
