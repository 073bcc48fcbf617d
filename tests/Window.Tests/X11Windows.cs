using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Window.Tests;

/// <summary>
/// Finds a top-level window on the X display by its title and destroys it from outside, as a crashed window
/// manager or a killed display session does: the window goes without a close request.
/// </summary>
internal sealed class X11Windows : IDisposable
{
    private readonly nint display;

    private X11Windows(nint display) => this.display = display;

    /// <summary>Connects to the named display (":57"); fails with its name when it cannot.</summary>
    public static X11Windows Open(string name)
    {
        var display = XOpenDisplay(name);
        Assert.True(display != 0, $"Could not connect to the X display {name}");
        return new X11Windows(display);
    }

    /// <summary>The first top-level window (or its frame's child) titled <paramref name="title"/>, waited for; fails with the title when none shows in time.</summary>
    public nuint WaitFor(string title, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (Find(XDefaultRootWindow(display), title, depth: 0) is { } window) return window;
            Thread.Sleep(50);
        }
        Assert.Fail($"No window titled \"{title}\" showed within {timeout.TotalSeconds} s");
        return 0;
    }

    /// <summary>Destroys the window and waits until the server has done it.</summary>
    public void Destroy(nuint window)
    {
        XDestroyWindow(display, window);
        XSync(display, 0);
    }

    private nuint? Find(nuint parent, string title, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0) return null;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (NameOf(child) == title) return child;
                // Under a window manager the game's window sits inside its frame.
                if (depth < 2 && Find(child, title, depth + 1) is { } inner) return inner;
            }
            return null;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    private string? NameOf(nuint window)
    {
        if (XFetchName(display, window, out var name) == 0 || name == 0) return null;
        try
        {
            return Marshal.PtrToStringUTF8(name);
        }
        finally
        {
            XFree(name);
        }
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(nint display, nuint window, out nint name);

    [DllImport("libX11.so.6")]
    private static extern int XFree(nint data);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyWindow(nint display, nuint window);

    [DllImport("libX11.so.6")]
    private static extern int XSync(nint display, int discard);
}
