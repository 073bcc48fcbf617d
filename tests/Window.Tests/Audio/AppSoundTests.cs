using TestSupport;

namespace Window.Tests.Audio;

/// <summary>
/// The game with a sound output: ALSA's null device stands in for speakers (a per-run home folder whose
/// ALSA settings make it the default), so the app opens audio, loads the sounds it plays and quits cleanly.
/// The run waits for the main scene's first frame and then quits as a shutdown does, rather than for a number
/// of windowed frames: under a loaded machine each software-drawn frame takes many times its paced length.
/// </summary>
public sealed class AppSoundTests
{
    // Bounds for a hang, far above a loaded machine's boot (half a minute at load 340) and quit.
    private static readonly TimeSpan bootTimeout = TimeSpan.FromSeconds(300);
    private static readonly TimeSpan quitTimeout = TimeSpan.FromSeconds(120);
    private const int SIGTERM = 15;

    [SkippableFact]
    public void With_an_audio_device_the_game_opens_it_loads_the_sounds_it_plays_and_exits_cleanly()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display.");
        using var home = new TempFolder();
        using var data = new TempFolder();
        File.WriteAllText(Path.Combine(home.Path, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        var variables = new Dictionary<string, string>
        {
            ["HOME"] = home.Path,
            // The dotnet host keeps its own settings under the real home.
            ["DOTNET_CLI_HOME"] = Environment.GetEnvironmentVariable("DOTNET_CLI_HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        };

        // A player past the consent popup, so the main scene comes up.
        TestSupport.ConsentedDevice.StoreIn(data.Path);
        using var app = AppProcess.StartWithVariables(variables, "--data-dir", data.Path);
        app.WaitForOutput("[FirstFrameReport] First frame of the main scene", bootTimeout);
        app.Signal(SIGTERM);
        var run = app.WaitForExit(quitTimeout);

        Skip.If(run.Output.Contains("[RaylibSoundDevice] No audio device", StringComparison.Ordinal), "ALSA's null device is not available here.");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("[QuitSignals] SIGTERM received", run.Output);
        Assert.Contains("[RaylibSoundDevice] Audio device open", run.Output);
        // The boot's last step plays its chime.
        Assert.Contains("[RaylibSoundDevice] Loaded \"chime_up\"", run.Output);
        Assert.DoesNotContain("Exception", run.Output);
    }
}
