using System.ComponentModel;
using System.Diagnostics;
using Engine.Diagnostics;
using Vantor;

namespace Platform.Services;

/// <summary>
/// Opens URLs with the desktop's own opener (xdg-open, open, or the Windows shell's file handler). The URL
/// is passed as one argument of a started program, never through a shell, so its text cannot add
/// commands or options.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public bool Open(Uri url)
    {
        var start = StartInfo(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            Log.Info($"[DesktopUrlOpener] Opened {url.AbsoluteUri}");
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"[DesktopUrlOpener] Could not open {url.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>The program and its single argument; exposed for the check that no shell is involved.</summary>
    public static ProcessStartInfo StartInfo(string url)
    {
        var program = OperatingSystem.IsWindows() ? "rundll32.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows()) start.ArgumentList.Add("url.dll,FileProtocolHandler");
        start.ArgumentList.Add(url);
        return start;
    }
}
