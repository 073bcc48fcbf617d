using System.Runtime.InteropServices;

namespace Window.Tests;

/// <summary>
/// Moves and clicks the real pointer on the X display the window runs on (XTest, as Xvfb carries it), so a
/// window test reaches the game through the player's path: X server, the window library, the desktop host.
/// </summary>
internal sealed class X11Pointer(nint connection) : X11Connection(connection)
{
    private const uint PrimaryButton = 1;

    /// <summary>Connects to $DISPLAY; none when the display or the XTest library is missing.</summary>
    public static X11Pointer? TryOpen() => TryOpen(display => new X11Pointer(display));

    /// <summary>Puts the pointer at a point of the window (pixels from its top-left corner) and waits until the server has.</summary>
    public void MoveTo(nuint window, int x, int y)
    {
        XWarpPointer(display, 0, window, 0, 0, 0, 0, x, y);
        Sync();
    }

    /// <summary>
    /// Presses and releases the primary button with nothing between, as a quick touchpad tap does, and waits until
    /// the server has sent both: the window's next look at its events finds the press and the release together.
    /// </summary>
    public bool QuickTap()
    {
        var sent = XTestFakeButtonEvent(display, PrimaryButton, 1, 0) != 0 && XTestFakeButtonEvent(display, PrimaryButton, 0, 0) != 0;
        Sync();
        return sent;
    }

    /// <summary>The mouse's thumb "back" button in X's numbering.</summary>
    public const uint ThumbBackButton = 8;

    /// <summary>Sends a button going down (true) or up (false) and waits until the server has handled it.</summary>
    public bool Send(uint button, bool down)
    {
        var sent = XTestFakeButtonEvent(display, button, down ? 1 : 0, 0) != 0;
        Sync();
        return sent;
    }

    [DllImport("libX11.so.6")]
    private static extern int XWarpPointer(nint display, nuint source, nuint destination, int sourceX, int sourceY, uint sourceWidth, uint sourceHeight, int x, int y);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
