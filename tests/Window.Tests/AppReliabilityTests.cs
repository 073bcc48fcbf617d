using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json;

namespace Window.Tests;

/// <summary>
/// The running app, ended or upset from outside: a shutdown signal quits through the normal close and
/// its exit save; a hard kill during play loses at most the periodic save's span. Each class of these runs
/// the app several times over, so they are split up and run beside one another.
/// </summary>
public sealed class AppReliabilityTests : AppDataFolder
{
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
        var run = app.WaitForExit(runTimeout);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}. Output:\n{run.Output}");
        var quit = run.Output.IndexOf($"[QuitSignals] {name} received", StringComparison.Ordinal);
        Assert.True(quit >= 0, run.Output);
        // The exit save reached the device's file and, after the signal, the backend.
        var save = ReadSave();
        Assert.True(save.LastSave >= signalled.AddSeconds(-1), $"the save was written at {save.LastSave:O}, the signal came at {signalled:O}");
        Assert.True(run.Output.IndexOf("[PlayerDataDataStore] Successfully uploaded cloud data", quit, StringComparison.Ordinal) > quit, run.Output);
    }

}

/// <summary>A hard kill during play loses at most the periodic save's span, and the next run continues the history.</summary>
public sealed class AppKillTests : AppDataFolder
{
    [Fact]
    public void A_finished_boot_leaves_the_start_up_profile_beside_the_app_for_the_next_start()
    {
        var folder = Path.Combine(Path.GetDirectoryName(RepositoryPaths.AppAssembly)!, "StartupProfile");
        // File times are coarse on some file systems.
        var started = DateTime.UtcNow - TimeSpan.FromSeconds(2);

        // Enough frames to reach the main scene on a busy machine, where the login's answers come in later frames.
        var run = AppProcess.Run(runTimeout, "--headless", "--frames", "900", "--data-dir", dataFolder);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(MainSceneUp, run.Output);
        var profile = Path.Combine(folder, "headless.jitprofile");
        Assert.True(File.Exists(profile), $"no {profile}");
        Assert.True(File.GetLastWriteTimeUtc(profile) >= started, "the profile was not written by this run");
        Assert.DoesNotContain("[StartupJitProfile]", run.Output);
    }

    [Fact]
    public void Killing_the_app_during_play_loses_at_most_the_periodic_span()
    {
        // Any span proves the periodic save; a short one keeps the rounds short.
        const double interval = 1;
        // Room for a slow frame of the child; the loss is counted from the save's own recorded time.
        const double slack = 3;
        // The save system logs this after the local store took a periodic save (the cloud turns the reason away).
        const string periodicSaved = "for \"periodicSave\"";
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
            // A starved machine may take long to reach the first periodic save: wait for it, not for the wall clock.
            app.WaitForOutput(periodicSaved, runTimeout);
            var first = ReadSave();
            // Longer than the span from that save, so a game without the periodic save would lose more; the
            // random part spans a whole interval, which puts the kill at any moment between two saves.
            Thread.Sleep(TimeSpan.FromSeconds(interval + slack + 0.5 + random.NextDouble() * interval));
            var killed = DateTime.Now;
            app.Kill();

            var save = ReadSave();
            // The saves go on during play, not only once.
            Assert.True(save.LastSave > first.LastSave, $"round {round}: no periodic save after the one of {first.LastSave:O}. Output:\n{app.Output}");
            var lost = (killed - save.LastSave).TotalSeconds;
            Assert.True(lost <= interval + slack, $"round {round}: the last save was {lost:0.0} s before the kill. Output:\n{app.Output}");
            // Each run continues the history the last kill left: the next save number of the one it loaded.
            if (round > 1) Assert.Equal(previousNumber + 1, save.Number);
            previousNumber = save.Number;
        }
        Assert.Empty(Directory.GetFiles(dataFolder, "saveData.*-*"));
    }

}

/// <summary>Handled fallbacks make no crash report; a damaged backend store is kept aside, replaced and the player told.</summary>
public sealed class AppStoreFallbackTests : AppDataFolder
{
    [Theory]
    [InlineData("a plain-JSON save", "[DiskDataStore] The stored data is not compressed; reading it as it is")]
    [InlineData("a backend that cannot be opened", "[LocalBackendInstaller] The local backend could not be opened")]
    public void A_handled_fallback_is_a_log_line_not_a_crash_report(string fallback, string line)
    {
        var first = FirstRunData.CopyTo(dataFolder);
        Assert.True(first.ExitCode == 0, first.Output);
        if (fallback == "a plain-JSON save")
        {
            // As a build without compression writes it.
            File.WriteAllText(SavePath, SaveText());
        }
        else
        {
            foreach (var file in Directory.GetFiles(dataFolder, "localBackend.sqlite*")) File.Delete(file);
            Directory.CreateDirectory(Path.Combine(dataFolder, "localBackend.sqlite"));
        }

        var run = AppProcess.Run(runTimeout, "--headless", "--frames", "90", "--data-dir", dataFolder);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains(line, run.Output);
        if (fallback == "a plain-JSON save") Assert.Contains("[SaveSystem] Load successful", run.Output);
        Assert.DoesNotMatch("(?m)^Exception: ", run.Output);
        Assert.False(Directory.Exists(Path.Combine(dataFolder, "CrashReports")), run.Output);
    }

    [Fact]
    public void A_damaged_backend_store_is_kept_aside_replaced_and_told_and_the_next_start_logs_in_again()
    {
        var first = FirstRunData.CopyTo(dataFolder);
        Assert.True(first.ExitCode == 0, first.Output);
        var store = Path.Combine(dataFolder, "localBackend.sqlite");
        foreach (var file in Directory.GetFiles(dataFolder, "localBackend.sqlite-*")) File.Delete(file);
        var damaged = new byte[8192];
        new Random(6).NextBytes(damaged);
        File.WriteAllBytes(store, damaged);

        var replaced = AppProcess.Run(runTimeout, "--headless", "--frames", "300", "--data-dir", dataFolder);

        Assert.True(replaced.ExitCode == 0, replaced.Output);
        var aside = Assert.Single(Directory.GetFiles(dataFolder, "localBackend.damaged-*.sqlite"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains("[LocalBackendInstaller] The local backend's store was damaged", replaced.Output);
        // The notice queues behind the welcome back, which nobody closes here.
        Assert.Contains("[BackendStoreResetNotice] The notice that the backend's store was replaced waits for the main screen", replaced.Output);
        Assert.Contains("[PlayerDataDataStore] Successfully uploaded cloud data", replaced.Output);
        // The device's own save is still the one that loads.
        Assert.Contains("[SaveSystem] Load successful", replaced.Output);

        var next = AppProcess.Run(runTimeout, "--headless", "--frames", "300", "--data-dir", dataFolder);
        Assert.True(next.ExitCode == 0, next.Output);
        Assert.DoesNotContain("[BackendStoreResetNotice]", next.Output);
        Assert.Contains("[DefaultDataResolver] Both local and cloud saves available", next.Output);
        Assert.Single(Directory.GetFiles(dataFolder, "localBackend.damaged-*.sqlite"));
    }

}

/// <summary>A damaged settings file is kept aside and the device logs in to its old account.</summary>
public sealed class AppSettingsDamageTests : AppDataFolder
{
    [Theory]
    [InlineData("cut off near its end")]
    [InlineData("garbage after it")]
    [InlineData("zeros before it")]
    public void A_damaged_settings_file_is_kept_aside_and_the_device_logs_in_to_its_old_account(string damage)
    {
        var first = FirstRunData.CopyTo(dataFolder);
        Assert.True(first.ExitCode == 0, first.Output);
        var settings = Path.Combine(dataFolder, "settings.json");
        var account = CloudUserID(File.ReadAllBytes(settings));
        var whole = File.ReadAllBytes(settings);
        byte[] damaged = damage switch
        {
            "cut off near its end" => whole[..^30],
            "garbage after it" => [.. whole, .. "}{\"x"u8],
            _ => [.. new byte[64], .. whole],
        };
        File.WriteAllBytes(settings, damaged);

        var run = AppProcess.Run(runTimeout, "--headless", "--frames", "90", "--data-dir", dataFolder);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains($"[DeviceSettings] The settings file {settings} is damaged", run.Output);
        Assert.Contains($"[CloudAuthenticationSystem] Logged in with PF ID \"{account}\"", run.Output);
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dataFolder, "settings.damaged-*.json"))));
        Assert.Equal(account, CloudUserID(File.ReadAllBytes(settings)));
    }

    private static string CloudUserID(byte[] settings)
    {
        using var json = JsonDocument.Parse(settings);
        return json.RootElement.GetProperty("Identity:cloudUserID").GetProperty("string").GetString()!;
    }
}

/// <summary>What the app tests above share: a data folder of the test's own, its save read back, the app's timeouts.</summary>
public abstract class AppDataFolder : IDisposable
{
    protected const string MainSceneUp = "[FirstFrameReport] First frame of the main scene";
    // Bounds for a hang, far above a loaded machine's times (a boot took half a minute at load 340).
    protected static readonly TimeSpan bootTimeout = TimeSpan.FromSeconds(240);
    protected static readonly TimeSpan runTimeout = TimeSpan.FromSeconds(240);

    protected readonly string dataFolder = Path.Combine(Path.GetTempPath(), "orvia-reliability-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }

    protected string SavePath => Path.Combine(dataFolder, "saveData.dat");

    // Read with the standard library alone: one Base64 line of a gzip stream of indented UTF-8 JSON.
    protected string SaveText()
    {
        Assert.True(File.Exists(SavePath), "no save file in " + dataFolder);
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(File.ReadAllText(SavePath))), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip);
        return reader.ReadToEnd();
    }

    protected (int Number, DateTime LastSave) ReadSave()
    {
        using var json = JsonDocument.Parse(SaveText());
        return (json.RootElement.GetProperty("saveNumber").GetInt32(), json.RootElement.GetProperty("lastSaveTimestamp").GetDateTime());
    }
}
