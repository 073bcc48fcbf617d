using System.Numerics;
using Engine.Assets;
using Engine.Assets.Png;
using Engine.Mathematics;
using Orvia.Desktop.Boot;

namespace Window.Tests;

public sealed class BootScreenWindowTests : IDisposable
{
    private static readonly TimeSpan timeout = TimeSpan.FromSeconds(60);
    private static readonly Vector2 screen = new(540, 960);

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "orvia-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void The_app_draws_the_boot_screen_and_quits_after_the_frame_limit()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        var screenshot = Path.Combine(RepositoryPaths.Artifacts, "boot.png");
        File.Delete(screenshot);

        var result = AppProcess.Run(timeout, "--frames", "30", "--screenshot", screenshot, "--data-dir", dataFolder);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}");
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(screenshot), out var image, out var error), error);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var pixels = new ScreenPixels(image);

        // Background: a vertical gradient, darker blue at the top than at the bottom.
        var top = pixels.At(10, 950);
        var bottom = pixels.At(10, 300);
        Assert.True(top.B8 > top.R8 && bottom.R8 > bottom.B8, $"top {top}, bottom {bottom}");

        // Title: white letter strokes across the centre line of the title band.
        var titleY = BootScreenPainter.TitleCentreY(screen);
        var whiteInTitle = Enumerable.Range(100, 340).Count(x => ScreenPixels.Near(pixels.At(x, titleY), BootScreenPainter.TitleColor, 24));
        Assert.True(whiteInTitle > 40, $"only {whiteInTitle} title pixels");
        Assert.Equal(0, Enumerable.Range(0, 540).Count(x => ScreenPixels.Near(pixels.At(x, titleY + 150), BootScreenPainter.TitleColor, 24)));

        // Progress bar: fill colour at its left end. How far it got depends on the machine's frame times,
        // which a loaded machine stretches past the fill time, so its right end is not checked.
        var track = BootScreenPainter.BarTrackRect(screen);
        var barY = track.Y + track.Height / 2f;
        Assert.True(ScreenPixels.Near(pixels.At(track.X + 20f, barY), BootScreenPainter.BarFill, 16), $"bar start {pixels.At(track.X + 20f, barY)}");

        // The host writes its log file into the data folder.
        Assert.True(File.Exists(Path.Combine(dataFolder, "Logs", "orvia.log")));
    }

    [Fact]
    public void Headless_runs_the_frame_limit_and_exits_cleanly()
    {
        var result = AppProcess.Run(timeout, "--headless", "--frames", "60", "--data-dir", dataFolder);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}");
    }

    [SkippableFact]
    public void Without_a_display_the_window_run_fails_cleanly()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Only Linux desktops need a display variable.");
        var result = AppProcess.Run(timeout, ["DISPLAY", "WAYLAND_DISPLAY"], "--frames", "5", "--data-dir", dataFolder);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("[DesktopHost] No display", result.Output);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--bogus")]
    public void Bad_options_end_with_usage_and_a_failure_code(params string[] arguments)
    {
        var result = AppProcess.Run(timeout, arguments);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Usage:", result.Output);
    }
}
