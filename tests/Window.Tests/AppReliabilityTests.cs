using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json;

namespace Window.Tests;

/// <summary>
/// The running app, ended from outside: a shutdown signal quits through the normal close and its exit
/// save; a hard kill during play loses at most the periodic save's span.
/// </summary>
public sealed class AppReliabilityTests : IDisposable
{
    private const string MainSceneUp = "[FirstFrameReport] First frame of the main scene";
    private static readonly TimeSpan bootTimeout = TimeSpan.FromSeconds(90);

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "orvia-reliability-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [SkippableTheory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void A_shutdown_signal_during_play_quits_normally_through_the_exit_save(int signal, string name)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "POSIX signals");
        // No frame limit: the game runs in real time, as played, with its periodic save minutes away.
        using var app = AppProcess.Start("--headless", "--data-dir", dataFolder);
        app.WaitForOutput(MainSceneUp, bootTimeout);
        var signalled = DateTime.Now;

        app.Signal(signal);
        var run = app.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}. Output:\n{run.Output}");
        var quit = run.Output.IndexOf($"[QuitSignals] {name} received", StringComparison.Ordinal);
        Assert.True(quit >= 0, run.Output);
        // The exit save reached the device's file and, after the signal, the backend.
        var save = ReadSave();
        Assert.True(save.LastSave >= signalled.AddSeconds(-1), $"the save was written at {save.LastSave:O}, the signal came at {signalled:O}");
        Assert.True(run.Output.IndexOf("[PlayerDataDataStore] Successfully uploaded cloud data", quit, StringComparison.Ordinal) > quit, run.Output);
    }

    [Fact]
    public void Killing_the_app_during_play_loses_at_most_the_periodic_span()
    {
        const double interval = 2;
        // Room for a slow frame on a loaded machine; still well below the play time each round.
        const double slack = 3;
        var random = new Random(20261227);
        var previousNumber = 0;
        for (var round = 1; round <= 3; round++)
        {
            using var app = AppProcess.Start("--headless", "--data-dir", dataFolder, "--save-interval", interval.ToString(System.Globalization.CultureInfo.InvariantCulture));
            app.WaitForOutput(MainSceneUp, bootTimeout);
            if (round > 1)
            {
                Assert.Contains("[SaveSystem] Load successful", app.Output);
                Assert.DoesNotContain("[SaveSystem] Loading an empty save", app.Output);
            }
            // Longer than the span with its slack, so a game without the periodic save would lose more.
            Thread.Sleep(TimeSpan.FromSeconds(interval + slack + 1 + random.NextDouble() * 3));
            var killed = DateTime.Now;
            app.Kill();

            var save = ReadSave();
            var lost = (killed - save.LastSave).TotalSeconds;
            Assert.True(lost <= interval + slack, $"round {round}: the last save was {lost:0.0} s before the kill. Output:\n{app.Output}");
            // Each run continues the history the last kill left: the next save number of the one it loaded.
            if (round > 1) Assert.Equal(previousNumber + 1, save.Number);
            previousNumber = save.Number;
        }
        Assert.Empty(Directory.GetFiles(dataFolder, "saveData.*-*"));
    }

    // Read with the standard library alone: one Base64 line of a gzip stream of indented UTF-8 JSON.
    private (int Number, DateTime LastSave) ReadSave()
    {
        var path = Path.Combine(dataFolder, "saveData.dat");
        Assert.True(File.Exists(path), "no save file in " + dataFolder);
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(File.ReadAllText(path))), CompressionMode.Decompress);
        using var json = JsonDocument.Parse(gzip);
        return (json.RootElement.GetProperty("saveNumber").GetInt32(), json.RootElement.GetProperty("lastSaveTimestamp").GetDateTime());
    }
}
