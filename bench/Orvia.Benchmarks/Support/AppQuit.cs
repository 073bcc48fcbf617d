using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Orvia.Benchmarks;

/// <summary>Ends a started app as a shutdown asks (SIGTERM): it saves and keeps its start-up profile; killed only when it does not end.</summary>
internal static partial class AppQuit
{
    private const int Terminate = 15;

    public static void Quit(Process process)
    {
        if (process.HasExited) return;
        _ = SendSignal(process.Id, Terminate);
        if (!process.WaitForExit(TimeSpan.FromSeconds(30))) process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int processId, int signal);
}
