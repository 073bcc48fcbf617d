using System.Diagnostics;
using System.Text;

namespace Window.Tests;

/// <summary>Runs the built app as a child process with a time limit and collects what it printed.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output);

    public static Result Run(TimeSpan timeout, params string[] arguments) => Run(timeout, null, arguments);

    /// <param name="removedVariables">Environment variables the child does not inherit.</param>
    public static Result Run(TimeSpan timeout, IEnumerable<string>? removedVariables, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var name in removedVariables ?? []) start.Environment.Remove(name);
        start.ArgumentList.Add(RepositoryPaths.AppAssembly);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The app did not exit within {timeout.TotalSeconds} s. Output:\n{output}");
        }
        process.WaitForExit(); // drains the redirected streams
        lock (output) return new Result(process.ExitCode, output.ToString());
    }
}
