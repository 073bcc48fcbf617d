using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Window.Tests;

/// <summary>Runs the built app as a child process with a time limit and collects what it printed.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output);

    public static Result Run(TimeSpan timeout, params string[] arguments) => Run(timeout, null, arguments);

    /// <summary>Runs the app with the studio server's published downloads on, as a player's first start has them.</summary>
    public static Result RunWithDownloads(TimeSpan timeout, params string[] arguments)
    {
        using var app = new Running(StartInfo(null, arguments, downloads: true));
        return app.WaitForExit(timeout);
    }

    /// <param name="removedVariables">Environment variables the child does not inherit.</param>
    public static Result Run(TimeSpan timeout, IEnumerable<string>? removedVariables, params string[] arguments)
    {
        using var app = Start(removedVariables, arguments);
        return app.WaitForExit(timeout);
    }

    /// <summary>Starts the app and returns at once, for tests that act on it while it runs.</summary>
    public static Running Start(params string[] arguments) => Start(null, arguments);

    public static Running Start(IEnumerable<string>? removedVariables, params string[] arguments) => new(StartInfo(removedVariables, arguments));

    /// <param name="variables">Environment variables set for the child, over the inherited ones.</param>
    public static Result RunWithVariables(TimeSpan timeout, IReadOnlyDictionary<string, string> variables, params string[] arguments)
    {
        using var app = StartWithVariables(variables, arguments);
        return app.WaitForExit(timeout);
    }

    /// <summary>Starts the app with environment variables set over the inherited ones and returns at once.</summary>
    public static Running StartWithVariables(IReadOnlyDictionary<string, string> variables, params string[] arguments)
    {
        var start = StartInfo(null, arguments);
        foreach (var (name, value) in variables) start.Environment[name] = value;
        return new Running(start);
    }

    private const string DefaultSignalsLauncher = "/usr/bin/env";

    private static ProcessStartInfo StartInfo(IEnumerable<string>? removedVariables, string[] arguments, bool downloads = false)
    {
        // A test run started as a background job inherits SIGINT (and under nohup SIGHUP) ignored, and the app
        // rightly keeps a signal ignored that its launcher ignored; GNU env puts them back to their defaults,
        // so the app starts as from a terminal, where the player's Ctrl+C reaches it.
        var throughEnv = OperatingSystem.IsLinux() && File.Exists(DefaultSignalsLauncher);
        var start = new ProcessStartInfo(throughEnv ? DefaultSignalsLauncher : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var name in removedVariables ?? []) start.Environment.Remove(name);
        if (throughEnv)
        {
            start.ArgumentList.Add("--default-signal=INT,HUP,TERM");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(RepositoryPaths.AppAssembly);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        // These runs test the app itself on its built-in content; the downloads are played in their own tests.
        if (!downloads) start.ArgumentList.Add("--no-downloads");
        return start;
    }

    /// <summary>A running app: what it has printed so far, waits on its output, signals, a kill, its exit.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder output = new();

        public Running(ProcessStartInfo start)
        {
            process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Output
        {
            get { lock (output) return output.ToString(); }
        }

        public bool HasExited => process.HasExited;

        /// <summary>Waits until the output holds the text; fails with everything printed when it does not in time or the app ends first.</summary>
        public void WaitForOutput(string text, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (!Output.Contains(text, StringComparison.Ordinal))
            {
                if (process.HasExited) Assert.Fail($"The app ended before printing \"{text}\". Output:\n{Output}");
                if (clock.Elapsed > timeout) Assert.Fail($"The app did not print \"{text}\" within {timeout.TotalSeconds} s. Output:\n{Output}");
                Thread.Sleep(50);
            }
        }

        /// <summary>Sends a POSIX signal (its number) to the app.</summary>
        public void Signal(int signal)
        {
            if (kill(process.Id, signal) != 0) Assert.Fail($"kill({process.Id}, {signal}) failed with error {Marshal.GetLastPInvokeError()}");
        }

        /// <summary>Ends the app at once, as a power loss or kill -9 would, and waits for it to be gone.</summary>
        public void Kill()
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        public Result WaitForExit(TimeSpan timeout)
        {
            if (!process.WaitForExit(timeout))
            {
                Kill();
                throw new TimeoutException($"The app did not exit within {timeout.TotalSeconds} s. Output:\n{Output}");
            }
            process.WaitForExit(); // drains the redirected streams
            return new Result(process.ExitCode, Output);
        }

        public void Dispose()
        {
            if (!process.HasExited) Kill();
            process.Dispose();
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int signal);
    }
}
