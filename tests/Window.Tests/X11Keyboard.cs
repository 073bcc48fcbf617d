using System.Runtime.InteropServices;

namespace Window.Tests;

/// <summary>
/// Presses real keys on the X display the window runs on (the XTest extension that Xvfb carries), so a
/// window test reaches the game through the same path as the player's keyboard: X server, the window
/// library, the desktop host's key mapping, the engine's input.
/// </summary>
internal sealed class X11Keyboard : IDisposable
{
    public const uint EscapeKeysym = 0xff1b;

    private readonly nint display;

    private X11Keyboard(nint display) => this.display = display;

    /// <summary>Connects to $DISPLAY; none when the display or the XTest library is missing.</summary>
    public static X11Keyboard? TryOpen()
    {
        try
        {
            var display = XOpenDisplay(0);
            return display == 0 ? null : new X11Keyboard(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Sends the key going down (true) or up (false) and waits until the server has handled it, so the
    /// window's next look at its events finds it however soon that comes (an unshown frame is quick).
    /// </summary>
    public bool Send(uint keysym, bool down)
    {
        var keycode = XKeysymToKeycode(display, keysym);
        if (keycode == 0) return false;
        var sent = XTestFakeKeyEvent(display, keycode, down ? 1 : 0, 0) != 0;
        XSync(display, 0);
        return sent;
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(nint display, nuint keysym);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
