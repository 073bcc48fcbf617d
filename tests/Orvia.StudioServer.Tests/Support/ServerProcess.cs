using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Orvia.StudioServer.Tests;

/// <summary>
/// The standalone server as its own process (the executable built beside the tests), on a free
/// loopback port: its output lines, its address once it listens, and the signals an operator sends.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    public const int SigInt = 2;
    public const int SigKill = 9;
    public const int SigTerm = 15;

    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();
    private readonly TaskCompletionSource<string> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Process process) => this.process = process;

    public string Address { get; private set; } = "";

    public IReadOnlyCollection<string> Lines => lines;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>Starts the server over the folder (and the PostgreSQL store, when given) and waits (bounded) until it listens.</summary>
    public static async Task<ServerProcess> StartAsync(string dataDirectory, string? store = null)
    {
        // A shell without job control starts its background jobs with SIGINT and SIGQUIT ignored (CI's shards are such
        // jobs), and the server rightly keeps an ignored signal ignored; the server starts with them as an operator's
        // terminal gives them, so the stop signals mean what they mean there.
        var info = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var argument in new[]
                 {
                     "--default-signal=INT,QUIT", "dotnet",
                     Path.Combine(AppContext.BaseDirectory, "Orvia.StudioServer.dll"),
                     "--urls", "http://127.0.0.1:0", "--data-dir", dataDirectory,
                 })
            info.ArgumentList.Add(argument);
        if (store is not null) foreach (var argument in new[] { "--store", store }) info.ArgumentList.Add(argument);
        var server = new ServerProcess(Process.Start(info)!);
        server.process.OutputDataReceived += (_, e) => server.Take(e.Data);
        server.process.ErrorDataReceived += (_, e) => server.Take(e.Data);
        server.process.BeginOutputReadLine();
        server.process.BeginErrorReadLine();
        var started = await Task.WhenAny(server.listening.Task, Task.Delay(TimeSpan.FromSeconds(30)));
        if (started != server.listening.Task)
        {
            server.Dispose();
            throw new TimeoutException("the server did not listen within 30 s: " + string.Join(" | ", server.lines));
        }
        server.Address = server.listening.Task.Result;
        return server;
    }

    private void Take(string? line)
    {
        if (line is null) return;
        lines.Enqueue(line);
        const string prefix = "[StudioServer] Listening on ";
        if (line.StartsWith(prefix, StringComparison.Ordinal)) listening.TrySetResult(line[prefix.Length..].TrimEnd('/') + "/");
    }

    public void Signal(int signal)
    {
        if (Kill(process.Id, signal) != 0) throw new InvalidOperationException($"kill({process.Id}, {signal}) failed");
    }

    /// <summary>Waits at most the given time for the process to end; whether it did.</summary>
    public async Task<bool> WaitForExitAsync(TimeSpan limit)
    {
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
