namespace Window.Tests;

/// <summary>A first start on a fresh data folder, downloads on, as tools, servers and CI run the app headless.</summary>
public sealed class AppFirstStartTests : AppDataFolder
{
    [Fact]
    public void A_fresh_headless_start_downloads_without_asking_restarts_and_reaches_the_main_scene()
    {
        // Far more frames than the boot, its download and its restart take; the run ends when they are spent.
        var run = AppProcess.RunWithDownloads(runTimeout, "--headless", "--frames", "20000", "--data-dir", dataFolder);

        Assert.True(run.ExitCode == 0, run.Output);
        var answered = run.Output.IndexOf("[OrviaSideloaderSystem] No player to ask; downloading", StringComparison.Ordinal);
        Assert.True(answered >= 0, "the notice was not answered for the absent player. Output:\n" + run.Output);
        var restarted = run.Output.IndexOf("[OrviaSideloaderSystem] Restarting the game to load the new game data", answered, StringComparison.Ordinal);
        Assert.True(restarted > answered, "the download did not restart the game. Output:\n" + run.Output);
        Assert.True(run.Output.IndexOf(MainSceneUp, restarted, StringComparison.Ordinal) > restarted, "the restarted game never reached the main scene. Output:\n" + run.Output);
    }

    [Fact]
    public void A_fresh_headless_start_goes_on_as_consented_for_the_run_and_stores_no_consent()
    {
        var run = FirstRunData.CopyTo(dataFolder);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("[GDPRSystem] No player to ask for consent; going on as consented for this run", run.Output);
        Assert.Contains(MainSceneUp, run.Output);
        // The player who opens the window later is still asked.
        var settings = new Engine.Device.DeviceSettings(Path.Combine(dataFolder, Engine.Device.DeviceSettings.DefaultFileName));
        Assert.False(settings.HasKey(Vantor.GDPR.GDPRService.CONSENT_KEY));
    }
}
