using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Orvia.Benchmarks.Boot;

/// <summary>
/// How long the player waits from starting the app to the main scene's first frame shown, headless and in
/// the window (when a display is present), of the app from its own build folder; the app itself logs the
/// time since its process started when the main scene's first frame has been presented. Two players: a new
/// one (a fresh data folder: the first-time tutorial begins on that frame) and a returning one (a copy,
/// fresh for each run, of the data folder one unmeasured first run of the game left: its save, its local
/// backend store and its cache). Downloads are off in every run: a download offered on the boot screen waits
/// for the player's tap, which would time the player instead of the boot.
/// With <c>studio</c> after the runs, each player's boot with the game's own studio server is interleaved
/// with one pointed at a closed port (<c>--studio-server</c>), for the own server's share of the boot.
/// With <c>first</c> instead, a new player's first start in the window after a build against the start after it.
/// Run by hand: <c>xvfb-run -a dotnet run -c Release --project bench/Orvia.Benchmarks -- boot [runs] [studio|first]</c>.
/// </summary>
internal static partial class BootMeasurement
{
    public const string Mode = "boot";

    /// <summary>How long a start may take to show its first frame before the run counts as not reaching it.</summary>
    private static readonly TimeSpan bootLimit = TimeSpan.FromMinutes(2);

    /// <summary>The argument after the runs that times the first start after a build against a later one.</summary>
    public const string FirstStart = "first";

    public static int Run(string[] args)
    {
        var runs = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 5;
        var closedPort = args.Length > 2 && args[2] == "studio" ? ClosedPortAddress() : null;
        var app = AppAssembly();
        Console.WriteLine($"app: {app}");
        if (args.Length > 2 && args[2] == FirstStart) return RunFirstStarts(app, runs);
        var returning = Directory.CreateTempSubdirectory("orvia-boot-bench-save-").FullName;
        var reached = true;
        try
        {
            // The returning player's folder, left by a first run of the game; it also warms the disk cache
            // and the runtime's own first-start costs.
            if (Measure(app, headless: true, keepIn: returning) is null) Console.WriteLine("returning player: the first run did not reach the main scene");
            var window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            foreach (var headless in window ? new[] { true, false } : [true])
            {
                var name = headless ? "headless" : "window";
                var times = (New: new List<double?>(), Returning: new List<double?>());
                var withoutServer = (New: new List<double?>(), Returning: new List<double?>());
                // Interleaved, so both players (and both servers) see the same load.
                for (var run = 0; run < runs; run++)
                {
                    times.New.Add(Measure(app, headless, from: null));
                    if (closedPort is not null) withoutServer.New.Add(Measure(app, headless, from: null, studioServer: closedPort));
                    times.Returning.Add(Measure(app, headless, from: returning));
                    if (closedPort is not null) withoutServer.Returning.Add(Measure(app, headless, from: returning, studioServer: closedPort));
                }
                var own = closedPort is null ? "" : ", own studio server";
                reached &= Report(name + ", new player" + own, times.New);
                if (closedPort is not null) reached &= Report(name + ", new player, studio server at a closed port", withoutServer.New);
                reached &= Report(name + ", returning player" + own, times.Returning);
                if (closedPort is not null) reached &= Report(name + ", returning player, studio server at a closed port", withoutServer.Returning);
            }
            if (!window) Console.WriteLine("window: skipped (no display; run under xvfb-run)");
        }
        finally
        {
            Directory.Delete(returning, recursive: true);
        }
        // A kind of start that never reached the main scene is a broken boot, not a figure.
        return reached ? 0 : 1;
    }

    /// <summary>
    /// A new player's first start in the window after a build against the start after it: the window's
    /// start-up profile, which a build leaves stale or missing, is taken away before each pair; what the
    /// build itself leaves in the profile folder stays. Pairs interleaved, so both see the same load.
    /// </summary>
    private static int RunFirstStarts(string app, int runs)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("first start: needs the window (run under xvfb-run)");
            return 1;
        }
        var profile = Path.Combine(Path.GetDirectoryName(app)!, Engine.Device.StartupJitProfile.FolderName, Engine.Device.StartupJitProfile.WindowKind + Engine.Device.StartupJitProfile.FileEnding);
        // Warms the disk cache and leaves what a first run of any kind leaves beside the app.
        Measure(app, headless: true);
        var times = (First: new List<double?>(), Later: new List<double?>());
        for (var run = 0; run < runs; run++)
        {
            File.Delete(profile);
            times.First.Add(Measure(app, headless: false));
            times.Later.Add(Measure(app, headless: false));
        }
        if (!Report("window, new player, first start after a build", times.First) | !Report("window, new player, the start after it", times.Later)) return 1;
        var first = Median(times.First);
        var later = Median(times.Later);
        if (first is null || later is null) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first start against the later one: {first / later:0.00}x"));
        return 0;
    }

    private static double? Median(List<double?> times)
    {
        var measured = times.OfType<double>().Order().ToList();
        return measured.Count == 0 ? null : measured[measured.Count / 2];
    }

    /// <summary>
    /// The app as its build leaves it, with its precompiled assemblies; the copy beside the benchmark
    /// (with the plain assemblies of the projects it references) only when that folder is missing;
    /// <c>ORVIA_BENCH_APP</c> names another build's <c>Orvia.Desktop.dll</c> instead.
    /// </summary>
    internal static string AppAssembly()
    {
        // Another build's app, to time it beside this one under the same load.
        if (Environment.GetEnvironmentVariable("ORVIA_BENCH_APP") is { Length: > 0 } other) return Path.GetFullPath(other);
        var folder = typeof(BootMeasurement).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "AppFolder")?.Value;
        var built = folder is null ? null : Path.Combine(folder, "Orvia.Desktop.dll");
        return built is not null && File.Exists(built) ? built : Path.Combine(AppContext.BaseDirectory, "Orvia.Desktop.dll");
    }

    /// <summary>
    /// One start of the app on a data folder of its own: empty, or a copy of <paramref name="from"/>. With
    /// <paramref name="keepIn"/> the run's folder is that one, and is kept.
    /// </summary>
    private static double? Measure(string app, bool headless, string? from = null, string? keepIn = null, string? studioServer = null)
    {
        var data = keepIn ?? Directory.CreateTempSubdirectory("orvia-boot-bench-").FullName;
        try
        {
            if (from is not null) CopyFolder(from, data);
            // A player who has answered the consent popup, which holds the boot in the window until a tap; a
            // headless start stores no answer, so the returning player's folder needs it too.
            BenchDevice.WriteConsentedSettings(data);
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(app);
            if (headless) start.ArgumentList.Add("--headless");
            // A set number of frames, so each frame waits for the backend's answers on their way, as every boot
            // measured here did; far more than a boot takes, since the run is ended once its first frame is shown.
            foreach (var argument in new[] { "--no-downloads", "--frames", "3600", "--data-dir", data }) start.ArgumentList.Add(argument);
            if (studioServer is not null)
            {
                start.ArgumentList.Add("--studio-server");
                start.ArgumentList.Add(studioServer);
            }
            using var process = Process.Start(start)!;
            var firstFrame = new TaskCompletionSource<double>();
            // The game's log lines go to either stream by their level.
            DataReceivedEventHandler watch = (_, line) =>
            {
                if (line.Data is { } text && FirstFrame().Match(text) is { Success: true } match)
                    firstFrame.TrySetResult(double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
            };
            process.OutputDataReceived += watch;
            process.ErrorDataReceived += watch;
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            _ = Task.WaitAny([firstFrame.Task, process.WaitForExitAsync()], bootLimit);
            // Quit as a shutdown does, which also keeps the start-up profile the boot recorded; its last lines are read by then.
            AppQuit.Quit(process);
            return firstFrame.Task.IsCompletedSuccessfully ? firstFrame.Task.Result : null;
        }
        finally
        {
            if (keepIn is null) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>A loopback address nothing listens on: a port the system handed out, then let go.</summary>
    private static string ClosedPortAddress()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}");
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>The runs' figures; false when no run reached the main scene.</summary>
    private static bool Report(string name, List<double?> times)
    {
        var measured = times.OfType<double>().Order().ToList();
        if (measured.Count == 0)
        {
            Console.WriteLine($"{name}: the main scene was not reached");
            return false;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: process start to the main scene's first frame over {measured.Count} runs: median {measured[measured.Count / 2]:0} ms, min {measured[0]:0} ms, max {measured[^1]:0} ms"));
        return true;
    }

    [GeneratedRegex(@"\[FirstFrameReport\] First frame of the main scene (\d+) ms")]
    private static partial Regex FirstFrame();
}
