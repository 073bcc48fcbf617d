using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Window.Tests;

/// <summary>A virtual X server of a test's own, on a display number it picks itself; ended on dispose or by <see cref="End"/>.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process server;

    /// <summary>The display's name for DISPLAY (":57").</summary>
    public string Name { get; }

    private VirtualDisplay(Process server, int number)
    {
        this.server = server;
        Name = ":" + number;
    }

    /// <summary>Starts the server with the given extra arguments; null when no virtual X server is installed.</summary>
    public static VirtualDisplay? Start(string screen, params string[] arguments)
    {
        var program = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (program is null) return null;
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server picks a free display number and writes it on its output once it listens.
        foreach (var argument in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", screen }.Concat(arguments))
            start.ArgumentList.Add(argument);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        var number = -1;
        if (!line.Wait(Patience) || !int.TryParse(line.Result, out number))
        {
            server.Kill();
            server.WaitForExit();
            Assert.Fail($"The virtual display did not start within {Patience.TotalSeconds} s.");
        }
        return new VirtualDisplay(server, number);
    }

    /// <summary>Ends the server and waits for it: its clients lose their connection, as when a display session ends.</summary>
    public void End()
    {
        // Asked to end, the server removes its socket and lock files; killed, it would leave them behind.
        if (!server.HasExited && (kill(server.Id, Terminate) != 0 || !server.WaitForExit(Patience))) server.Kill();
        server.WaitForExit();
    }

    public void Dispose()
    {
        End();
        server.Dispose();
    }

    private const int Terminate = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
