using System.Runtime.InteropServices;
using Engine.Device;
using Engine.Diagnostics;

namespace Orvia.Desktop;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP (a shutdown, Ctrl+C, a closed terminal) into the game's normal quit,
/// so the close path runs and the exit save is written. A second signal while that close is still going
/// is left to the system, which ends the process, so a stuck close can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] signals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> registrations = [];
    private volatile string? received;

    public static QuitSignals Listen()
    {
        var listener = new QuitSignals();
        foreach (var signal in signals)
        {
            try
            {
                listener.registrations.Add(PosixSignalRegistration.Create(signal, listener.OnSignal));
            }
            catch (Exception exception) when (exception is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"[QuitSignals] {signal} cannot be caught here ({exception.Message}); it ends the game without its exit save");
            }
        }
        return listener;
    }

    /// <summary>The signal that asked the game to quit, once one has; logged on the main thread by <see cref="LogReceived"/>.</summary>
    public string? Received => received;

    // Runs on a thread of the runtime's own: it only raises the quit flag that the frame loop reads.
    private void OnSignal(PosixSignalContext context)
    {
        if (received is not null) return; // the default action: the process ends
        received = context.Signal.ToString();
        context.Cancel = true;
        ApplicationInfo.Quit();
    }

    /// <summary>Logs the signal, if one came, before the close path runs.</summary>
    public void LogReceived()
    {
        if (received is { } name) Log.Info($"[QuitSignals] {name} received: quitting through the normal close and its exit save");
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}
