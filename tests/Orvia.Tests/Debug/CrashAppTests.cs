/*
 * Starts a helper program as a child process and lets it press the crash row there, because the
 * crash would otherwise end the test run itself. The child gets a temporary data folder and the
 * content root as arguments; its output, exit code and crash report are then examined.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Orvia.Tests.Support;
using TestSupport;

namespace Orvia.Tests.Debug;

/// <summary>The "Crash App" row in a game process of its own: the process ends as a crash, and the crash reporter records it.</summary>
public sealed class CrashAppTests
{
    [Fact]
    public void Crash_App_ends_the_process_abnormally_with_a_crash_report_and_never_returns()
    {
        using var data = new TemporaryDataFolder();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "DebugCrashChild.dll"));
        start.ArgumentList.Add(data.Path);
        start.ArgumentList.Add(RepositoryContent.Root);
        using var child = new Process { StartInfo = start };
        // Standard output and standard error are delivered on separate threads, so both handlers
        // need a queue that allows concurrent writes.
        var lines = new ConcurrentQueue<string>();
        child.OutputDataReceived += (_, line) => { if (line.Data is not null) lines.Enqueue(line.Data); };
        child.ErrorDataReceived += (_, line) => { if (line.Data is not null) lines.Enqueue(line.Data); };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(TimeSpan.FromSeconds(120))) child.Kill();
        // The overload with a timeout does not wait for the redirected output to be drained. This
        // one does, so the last lines are in the queue before they are checked.
        child.WaitForExit();

        // "pressing" shows that the child reached the row, without which the missing "returned"
        // would prove nothing.
        Assert.Contains("pressing", lines);
        Assert.DoesNotContain("returned", lines);
        Assert.NotEqual(0, child.ExitCode);
        var reports = Directory.GetFiles(Path.Combine(data.Path, Platform.Services.DesktopCrashReporter.FolderName), "report.txt", SearchOption.AllDirectories);
        var report = File.ReadAllText(Assert.Single(reports));
        Assert.Contains("reason: unhandled exception", report, StringComparison.Ordinal);
        Assert.Contains("[DebugSystem] Crash App", report, StringComparison.Ordinal);
    }
}
