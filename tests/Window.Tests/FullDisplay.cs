using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Window.Tests;

/// <summary>
/// A virtual X display of its own that refuses every new connection, as a loaded machine's display now and then
/// does: its client slots are all held by connections made here, so the next client gets "Maximum number of
/// clients reached". Disposing it lets the connections go and ends the server.
/// </summary>
internal sealed class FullDisplay : IDisposable
{
    private const int ClientLimit = 64;
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(30);

    private readonly Process server;
    private readonly List<Socket> held = [];

    /// <summary>The display's name for DISPLAY (":57").</summary>
    public string Name { get; }

    private FullDisplay(Process server, int number)
    {
        this.server = server;
        Name = ":" + number;
    }

    /// <summary>Starts the server and fills it; null when no virtual X server is installed.</summary>
    public static FullDisplay? Start()
    {
        var program = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (program is null) return null;
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server picks a free display number and writes it on its output once it listens.
        foreach (var argument in new[] { "-displayfd", "1", "-maxclients", $"{ClientLimit}", "-nolisten", "tcp", "-screen", "0", "64x64x24" })
            start.ArgumentList.Add(argument);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        var number = -1;
        if (!line.Wait(patience) || !int.TryParse(line.Result, out number))
        {
            server.Kill();
            server.WaitForExit();
            Assert.Fail($"The virtual display did not start within {patience.TotalSeconds} s.");
        }
        var display = new FullDisplay(server, number);
        display.Fill();
        return display;
    }

    private void Fill()
    {
        var socketPath = $"/tmp/.X11-unix/X{Name[1..]}";
        for (var attempt = 0; attempt <= ClientLimit; attempt++)
        {
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = (int)patience.TotalMilliseconds };
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            // A connection setup without authorisation, little-endian, protocol 11.0; the reply's first byte says 1 on success.
            socket.Send([(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
            var reply = new byte[8];
            var read = socket.Receive(reply);
            if (read > 0 && reply[0] == 1)
            {
                held.Add(socket);
                continue;
            }
            socket.Dispose();
            return;
        }
        Assert.Fail($"The virtual display {Name} took more than {ClientLimit} clients.");
    }

    public void Dispose()
    {
        foreach (var socket in held) socket.Dispose();
        // Asked to end, the server removes its socket and lock files; killed, it would leave them behind.
        if (!server.HasExited && (kill(server.Id, Terminate) != 0 || !server.WaitForExit(patience))) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    private const int Terminate = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
