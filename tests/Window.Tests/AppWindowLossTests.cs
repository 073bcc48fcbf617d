namespace Window.Tests;

/// <summary>
/// The running app whose window goes without a close request, destroyed from outside or with its whole display
/// (a crashed desktop session): the game ends through its normal close and exit save rather than dying in Xlib.
/// </summary>
public sealed class AppWindowLossTests : AppDataFolder
{
    private static readonly TimeSpan windowTimeout = TimeSpan.FromSeconds(60);

    [SkippableTheory]
    [InlineData("window destroyed", "X error 9 (BadDrawable)")]
    [InlineData("display ended", "the connection to the display was lost")]
    public void A_window_lost_under_the_game_ends_it_through_the_exit_save(string loss, string logged)
    {
        // Each run has a display of its own: ending it must not end the one the other window tests use.
        using var display = VirtualDisplay.Start("1280x1024x24");
        Skip.If(display is null, "No virtual X server.");
        // A player past the consent popup, so the main scene comes up.
        TestSupport.ConsentedDevice.StoreIn(dataFolder);
        using var app = AppProcess.StartWithVariables(new Dictionary<string, string> { ["DISPLAY"] = display.Name }, "--data-dir", dataFolder);
        app.WaitForOutput(MainSceneUp, bootTimeout);
        var gone = DateTime.Now;

        if (loss == "display ended")
        {
            display.End();
        }
        else
        {
            using var windows = X11Windows.Open(display.Name);
            windows.Destroy(windows.WaitFor("Orvia", windowTimeout));
        }
        var run = app.WaitForExit(runTimeout);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}. Output:\n{run.Output}");
        Assert.Contains($"[X11WindowLoss] The window is gone ({logged}", run.Output);
        var save = ReadSave();
        Assert.True(save.LastSave >= gone.AddSeconds(-1), $"the save was written at {save.LastSave:O}, the window went at {gone:O}");
    }
}
