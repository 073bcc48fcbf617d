using System.Net.Sockets;

namespace Window.Tests;

/// <summary>
/// A virtual X display of its own that refuses every new connection, as a loaded machine's display now and then
/// does: its client slots are all held by connections made here, so the next client gets "Maximum number of
/// clients reached". Disposing it lets the connections go and ends the server.
/// </summary>
internal sealed class FullDisplay : IDisposable
{
    private const int ClientLimit = 64;

    private readonly VirtualDisplay server;
    private readonly List<Socket> held = [];

    /// <summary>The display's name for DISPLAY (":57").</summary>
    public string Name => server.Name;

    private FullDisplay(VirtualDisplay server) => this.server = server;

    /// <summary>Starts the server and fills it; null when no virtual X server is installed.</summary>
    public static FullDisplay? Start()
    {
        if (VirtualDisplay.Start("64x64x24", "-maxclients", $"{ClientLimit}") is not { } server) return null;
        var display = new FullDisplay(server);
        display.Fill();
        return display;
    }

    private void Fill()
    {
        var socketPath = $"/tmp/.X11-unix/X{Name[1..]}";
        for (var attempt = 0; attempt <= ClientLimit; attempt++)
        {
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = (int)VirtualDisplay.Patience.TotalMilliseconds };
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
        server.Dispose();
    }
}
