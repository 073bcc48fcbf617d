using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;
using Orvia.Benchmarks;
using TestSupport;

namespace Bench.Tests;

/// <summary>
/// Runs a measuring mode's short form as its own process, as a developer runs it, and fails when it ends
/// with another code than 0, logs an error or an exception, or prints no figure: a mode broken by a change
/// elsewhere is noticed on that change, not the next time someone measures.
/// </summary>
public abstract partial class BenchModeRun
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private static string BenchFolder { get; } = typeof(BenchModeRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "BenchFolder").Value!;

    // A figure is a number with its unit ("0.52 ms", "33280 B", "2263 scores/s").
    [GeneratedRegex(@"\d(\.\d+)? ?(ns|us|µs|ms|s|B|KB|KiB|MB|MiB|/s)\b")]
    private static partial Regex Figure();

    // The game's log form for errors and for exceptions caught by the engine.
    [GeneratedRegex(@"^(Error|Exception|Fatal): ", RegexOptions.Multiline)]
    private static partial Regex LoggedError();

    protected static void RunShortForm(string name)
    {
        var mode = BenchModes.All.Single(m => m.Name == name);
        Skip.If(mode.NeedsWindow && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        using var temp = new TempFolder();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = BenchFolder };
        start.ArgumentList.Add(Path.Combine(BenchFolder, "Orvia.Benchmarks.dll"));
        foreach (var argument in mode.ShortForm) start.ArgumentList.Add(argument);
        // The modes' throw-away data folders go under the test's own folder, removed with it.
        start.Environment["TMPDIR"] = temp.Path;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"\"{string.Join(' ', mode.ShortForm)}\" did not end within {Limit.TotalMinutes} minutes");
        }
        var text = output.Result + errors.Result;
        var said = $"\"{string.Join(' ', mode.ShortForm)}\" said:\n{text}";
        Assert.True(process.ExitCode == 0, $"ended with {process.ExitCode}; {said}");
        Assert.False(LoggedError().IsMatch(text), $"logged an error; {said}");
        Assert.True(Figure().IsMatch(text), $"printed no figure; {said}");
    }
}
