/*
 * Starts the app as a separate process and judges each run from outside: exit code, output,
 * screenshot and the files it leaves. xUnit builds a new instance for each test case, so the
 * constructor gives every case its own data folder with consent already stored, and Dispose
 * removes it. Tests that need a picture skip when DISPLAY is unset, while the headless ones run
 * without it. Expected exit codes are 0 for a normal end, 1 when no window can be opened and 2 for
 * bad options.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Assets.Png;
using Engine.Mathematics;

namespace Window.Tests;

public sealed class BootScreenWindowTests : IDisposable
{
    // A window run's whole life, boot to exit: about 20 s of boot alone at a load of 300 on 15 cores.
    private static readonly TimeSpan timeout = TimeSpan.FromSeconds(180);
    /// <summary>
    /// The window's size in pixels. Heights are measured from the bottom, so screen.Y - 200 is y =
    /// 760, a point 200 below the top edge.
    /// </summary>
    private static readonly Vector2 screen = new(540, 960);

    /// <summary>
    /// The random part of the name keeps test processes running at the same time out of each
    /// other's saves and logs.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "orvia-window-" + Guid.NewGuid().ToString("N"));

    // A player who has answered the consent popup: these runs are about the boot behind it.
    public BootScreenWindowTests() => TestSupport.ConsentedDevice.StoreIn(dataFolder);

    /// <summary>
    /// Clean-up is best effort: a folder that is missing or still held by something must not fail a
    /// test whose checks have passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void The_app_boots_into_the_main_scene_and_each_run_writes_its_own_log_file()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        var screenshot = Path.Combine(RepositoryPaths.Artifacts, "app-main.png");
        // Removes the picture of an earlier run, so the one decoded below can only come from this
        // run.
        File.Delete(screenshot);

        var result = AppProcess.Run(timeout, "--frames", "120", "--screenshot", screenshot, "--data-dir", dataFolder);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}");
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(screenshot), out var image, out var error), error);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var pixels = new ScreenPixels(image);
        // A new player's main scene opens under the tutorial's welcome, which dims it: the airport card, white with
        // the airport's name in dark blue letters, shows through the dimming; the welcome's speech box is white.
        static Color Dimmed(Color colour) => Color.Lerp(colour, Orvia.Frontend.TutorialLayer.DimColour with { A = 1f }, Orvia.Frontend.TutorialLayer.DimColour.A);
        // Dimmed moves a colour towards the dim colour by that colour's own alpha, as drawing the
        // overlay does; an alpha of 0.5 would land halfway. The target is made opaque first,
        // because otherwise the blend would lower the result's alpha as well.
        pixels.AssertNear(Dimmed(Color.FromBytes(255, 255, 255)), 60, screen.Y - 200, "the airport card under the tutorial's dimming", 30);
        // Counts letter pixels in the area from x 40 to 500 and y 730 to 890. A count survives
        // small shifts of the text where a single sampled point would not.
        Assert.True(pixels.Count(new Rect(40, screen.Y - 230, 460, 160), c => ScreenPixels.Near(Dimmed(Color.FromBytes(28, 52, 100)), c, 12)) > 400, "no airport name");
        // The speech box lies above the dimming, so plain white is expected here, unlike on the
        // card.
        pixels.AssertNear(Color.FromBytes(255, 255, 255), 270, 120, "the welcome's speech box", 30);
        Assert.Contains("[FontSystem] Initializing with the latin char. set", result.Output);

        // Reuses the first run's data folder, which is what lets the log count below tell a new
        // file from an overwritten or extended one.
        var second = AppProcess.Run(timeout, "--headless", "--frames", "90", "--data-dir", dataFolder);
        Assert.Equal(0, second.ExitCode);
        var logs = Directory.GetFiles(Path.Combine(dataFolder, "Cache", "VantorLogs"), "*.log");
        Assert.Equal(2, logs.Length);
        Assert.All(logs, log => Assert.Contains("<Log> [FontSystem] Initializing", File.ReadAllText(log)));
        Assert.True(File.Exists(Path.Combine(dataFolder, "Logs", "orvia.log")));
    }

    [SkippableFact]
    public void Without_an_ad_key_the_boot_stops_on_the_failure_screen_naming_the_ad_provider()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        var screenshot = Path.Combine(RepositoryPaths.Artifacts, "ad-empty-key-boot.png");
        // Matters more here than usual: the last check only asks whether the file exists, so an
        // old picture would satisfy it.
        File.Delete(screenshot);

        // Enough frames for every system to have answered on a busy machine: the failure screen comes only after that.
        var result = AppProcess.RunWithVariables(timeout, new Dictionary<string, string> { [Orvia.Desktop.Ads.DesktopAdSettings.SdkKeyVariable] = "" },
            "--frames", "600", "--no-downloads", "--screenshot", screenshot, "--data-dir", dataFolder);

        Assert.Contains("[AppLovinMaxApi] No SDK key provided", result.Output);
        Assert.Contains("AppLovinMaxApi status changed to failed", result.Output);
        Assert.Contains("[BootstrapTransition] One or more systems did not load", result.Output);
        // The main scene must not start behind the failure; the successful boot is recognised
        // elsewhere by this same line.
        Assert.DoesNotContain("First frame of the main scene", result.Output);
        Assert.True(File.Exists(screenshot), "no picture of the failure screen");
    }

    [Fact]
    public void A_headless_start_brings_the_ads_up_without_an_error()
    {
        var result = AppProcess.Run(timeout, "--headless", "--frames", "300", "--no-downloads", "--data-dir", dataFolder);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}");
        foreach (var line in new[] { "[AppLovinMaxApi] SDK Initialized", "[AppLovinMaxApi] Rewarded Video Loaded", "[AppLovinMaxApi] Interstitial Loaded" })
            Assert.Contains(line, result.Output);
        // Matches by prefix, so it catches "No SDK key provided" and any other message from this
        // source that begins with "No".
        Assert.DoesNotContain("[AppLovinMaxApi] No", result.Output);
        Assert.DoesNotContain("failed to load", result.Output);
    }

    [Fact]
    public void Headless_runs_the_frame_limit_and_exits_cleanly()
    {
        // No window and no one to close it: the frame limit is what has to end this run, well
        // before the timeout.
        var result = AppProcess.Run(timeout, "--headless", "--frames", "60", "--data-dir", dataFolder);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}");
    }

    [SkippableFact]
    public void Without_a_display_the_window_run_fails_cleanly()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Only Linux desktops need a display variable.");
        // Both variables are named because a Linux desktop can offer a window through X11 or
        // through Wayland.
        var result = AppProcess.Run(timeout, ["DISPLAY", "WAYLAND_DISPLAY"], "--frames", "5", "--data-dir", dataFolder);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("[DesktopHost] No display", result.Output);
    }

    /// <summary>
    /// These strings are also compared in the test body to choose the set-up, so a renamed case has
    /// to be changed there too.
    /// </summary>
    public static TheoryData<string> RefusingDisplays => new() { "no server", "a server at its client limit" };

    [SkippableTheory]
    [MemberData(nameof(RefusingDisplays))]
    public void A_first_window_the_display_refuses_ends_the_run_with_the_refusal_and_exit_code_1(string display)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Only Linux desktops name their display in a variable.");
        // The window library goes on to set up drawing for a window it failed to open; in a process that never had
        // a window, its GL table was empty and the call killed the app.
        using var full = display == "no server" ? null : FullDisplay.Start();
        Skip.If(display != "no server" && full is null, "No virtual X server installed.");
        // Past the skip, a null server can only mean the "no server" case, which gets a display
        // number where nothing is expected to listen.
        var name = full?.Name ?? ":59999";

        var result = AppProcess.RunWithVariables(timeout, new Dictionary<string, string> { ["DISPLAY"] = name }, "--frames", "5", "--data-dir", dataFolder);

        Assert.True(result.ExitCode == 1, $"exit code {result.ExitCode}\n{result.Output}");
        // A different message from the one for a missing variable: here a display is named, and
        // opening the window on it fails.
        Assert.Contains("[DesktopHost] Could not open a window", result.Output);
        Assert.DoesNotContain("[DesktopHost] Window open", result.Output);
    }

    /// <summary>
    /// Three kinds of mistake: a number out of range, a value that is not a number, and an unknown
    /// option.
    /// </summary>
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
