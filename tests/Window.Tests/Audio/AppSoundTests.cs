using TestSupport;

namespace Window.Tests.Audio;

/// <summary>
/// The game with a sound output: ALSA's null device stands in for speakers (a per-run home folder whose
/// ALSA settings make it the default), so the app opens audio, loads the sounds it plays and quits cleanly.
/// </summary>
public sealed class AppSoundTests
{
    private static readonly TimeSpan runTimeout = TimeSpan.FromSeconds(120);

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

        var run = AppProcess.RunWithVariables(runTimeout, variables, "--frames", "400", "--data-dir", data.Path);

        Skip.If(run.Output.Contains("[RaylibSoundDevice] No audio device", StringComparison.Ordinal), "ALSA's null device is not available here.");
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("[RaylibSoundDevice] Audio device open", run.Output);
        // The boot's last step plays its chime.
        Assert.Contains("[RaylibSoundDevice] Loaded \"chime_up\"", run.Output);
        Assert.DoesNotContain("Exception", run.Output);
    }
}
