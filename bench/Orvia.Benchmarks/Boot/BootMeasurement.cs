using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Orvia.Benchmarks.Boot;

/// <summary>
/// How long the player waits from starting the app to the main scene's first frame, headless and in the
/// window (when a display is present). Each run is a fresh process with a fresh data folder, as a first
/// start, of the app from its own build folder; the app itself logs the time since its process started when the main scene draws its first frame.
/// Run by hand: <c>xvfb-run -a dotnet run -c Release --project bench/Orvia.Benchmarks -- boot [runs]</c>.
/// </summary>
internal static partial class BootMeasurement
{
    public const string Mode = "boot";

    public static int Run(string[] args)
    {
        var runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5;
        var app = AppAssembly();
        Console.WriteLine($"app: {app}");
        // One unmeasured start first: the disk cache and the runtime's own first-start costs.
        Measure(app, headless: true);
        Report("headless", Enumerable.Range(0, runs).Select(_ => Measure(app, headless: true)).ToList());
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.WriteLine("window: skipped (no display; run under xvfb-run)");
        else
            Report("window", Enumerable.Range(0, runs).Select(_ => Measure(app, headless: false)).ToList());
        return 0;
    }

    /// <summary>
    /// The app as its build leaves it, with its precompiled assemblies; the copy beside the benchmark
    /// (with the plain assemblies of the projects it references) only when that folder is missing.
    /// </summary>
    private static string AppAssembly()
    {
        var folder = typeof(BootMeasurement).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "AppFolder")?.Value;
        var built = folder is null ? null : Path.Combine(folder, "Orvia.Desktop.dll");
        return built is not null && File.Exists(built) ? built : Path.Combine(AppContext.BaseDirectory, "Orvia.Desktop.dll");
    }

    private static double? Measure(string app, bool headless)
    {
        var data = Directory.CreateTempSubdirectory("orvia-boot-bench-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(app);
            if (headless) start.ArgumentList.Add("--headless");
            foreach (var argument in new[] { "--frames", "240", "--data-dir", data }) start.ArgumentList.Add(argument);
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var match = FirstFrame().Match(output + error.Result);
            return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Report(string name, List<double?> times)
    {
        var measured = times.OfType<double>().Order().ToList();
        if (measured.Count == 0)
        {
            Console.WriteLine($"{name}: the main scene was not reached");
            return;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: process start to the main scene's first frame over {measured.Count} runs: median {measured[measured.Count / 2]:0} ms, min {measured[0]:0} ms, max {measured[^1]:0} ms"));
    }

    [GeneratedRegex(@"\[FirstFrameReport\] First frame of the main scene (\d+) ms")]
    private static partial Regex FirstFrame();
}
