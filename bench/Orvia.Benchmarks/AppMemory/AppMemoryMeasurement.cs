using System.Diagnostics;
using System.Globalization;
using Engine.Device;
using Orvia.Benchmarks.Boot;
using Orvia.Benchmarks.Game;

namespace Orvia.Benchmarks.AppMemory;

/// <summary>
/// The app's own resident memory, read from outside: the app as its Release build leaves it (with its
/// precompiled assemblies and its start-up profile), started in the window for a new player (a fresh data
/// folder, the consent popup answered, no downloads), left on its first screen for the given minutes after the main scene's first frame,
/// then its mappings by kind, the web server's assemblies among them, and a quit as a shutdown signal asks.
/// The game-frame modes measure the game inside the benchmark's process, whose assemblies the JIT compiles;
/// this is what a player's process holds. With <c>no-profile</c> the app's start-up profiles are taken away
/// first, for what the code compiled ahead from them costs.
/// Run by hand: <c>xvfb-run -a dotnet run -c Release --project bench/Orvia.Benchmarks -- app-memory [minutes] [no-profile]</c>.
/// </summary>
internal static class AppMemoryMeasurement
{
    public const string Mode = "app-memory";

    private const string NoProfile = "no-profile";

    private static readonly TimeSpan bootLimit = TimeSpan.FromMinutes(2);

    // The embedded studio server's web stack: ASP.NET Core (Kestrel, routing, hosting) and the extensions it brings.
    private static readonly string[] webServerPrefixes = ["Microsoft.AspNetCore.", "Microsoft.Extensions.", "Microsoft.Net.Http.Headers", "System.IO.Pipelines"];

    public static int Run(string[] args)
    {
        var minutes = args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out var m) && m >= 0 ? m : 10;
        var withoutProfile = args.Length > 2 && args[2] == NoProfile;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("app-memory: needs the window (run under xvfb-run)");
            return 1;
        }
        var app = BootMeasurement.AppAssembly();
        Console.WriteLine($"app: {app}");
        var profiles = Path.Combine(Path.GetDirectoryName(app)!, StartupJitProfile.FolderName);
        if (withoutProfile)
            foreach (var kind in new[] { StartupJitProfile.WindowKind, StartupJitProfile.HeadlessKind })
                File.Delete(Path.Combine(profiles, kind + StartupJitProfile.FileEnding));
        var read = StartupJitProfile.ProfileToRead(profiles, StartupJitProfile.WindowKind, StartupJitProfile.HeadlessKind);
        Console.WriteLine($"start-up profile: {(read is null ? "none" : Path.GetFileName(read))}");

        var data = Directory.CreateTempSubdirectory("orvia-app-memory-").FullName;
        try
        {
            BenchDevice.WriteConsentedSettings(data);
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in new[] { app, "--no-downloads", "--data-dir", data }) start.ArgumentList.Add(argument);
            using var process = Process.Start(start)!;
            var firstFrame = new TaskCompletionSource();
            // The game's log lines go to either stream by their level.
            DataReceivedEventHandler watch = (_, line) =>
            {
                if (line.Data is { } text && text.Contains(Orvia.Frontend.FirstFrameReport.LinePrefix, StringComparison.Ordinal)) firstFrame.TrySetResult();
            };
            process.OutputDataReceived += watch;
            process.ErrorDataReceived += watch;
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            try
            {
                if (!firstFrame.Task.Wait(bootLimit))
                {
                    Console.WriteLine($"app-memory: the main scene's first frame was not shown within {bootLimit.TotalMinutes} minutes");
                    return 1;
                }
                // At least a few seconds: the first screen's entrance and the backend's first answers.
                Thread.Sleep(TimeSpan.FromMinutes(minutes) + TimeSpan.FromSeconds(5));
                if (process.HasExited || ResidentMemory.Take(process.Id) is not { } snapshot)
                {
                    Console.WriteLine("app-memory: the app ended before its memory was read");
                    return 1;
                }
                ResidentMemory.ReportByMapping(Console.Out, snapshot,
                    string.Create(CultureInfo.InvariantCulture, $"of the app {minutes:0.#} min after the main scene's first frame"));
                var web = snapshot.ByName.Where(p => webServerPrefixes.Any(prefix => p.Key.StartsWith(prefix, StringComparison.Ordinal))).ToList();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"the embedded server's web stack (ASP.NET Core and its extensions): {web.Sum(p => p.Value) / 1048576.0:0.0} MB in {web.Count} assemblies"));
            }
            finally
            {
                AppQuit.Quit(process);
            }
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

}
