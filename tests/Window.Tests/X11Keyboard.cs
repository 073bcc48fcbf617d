using System.Runtime.InteropServices;

namespace Window.Tests;

/// <summary>
/// Presses real keys on the X display the window runs on (the XTest extension that Xvfb carries), so a
/// window test reaches the game through the same path as the player's keyboard: X server, the window
/// library, the desktop host's key mapping, the engine's input.
/// </summary>
internal sealed class X11Keyboard(nint connection) : X11Connection(connection)
{
    public const uint EscapeKeysym = 0xff1b;

    /// <summary>Connects to $DISPLAY; none when the display or the XTest library is missing.</summary>
    public static X11Keyboard? TryOpen() => TryOpen(display => new X11Keyboard(display));

    /// <summary>
    /// Sends the key going down (true) or up (false) and waits until the server has handled it, so the
    /// window's next look at its events finds it however soon that comes (an unshown frame is quick).
    /// </summary>
    public bool Send(uint keysym, bool down)
    {
        var keycode = XKeysymToKeycode(display, keysym);
        if (keycode == 0) return false;
        var sent = XTestFakeKeyEvent(display, keycode, down ? 1 : 0, 0) != 0;
        Sync();
        return sent;
    }

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(nint display, nuint keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
