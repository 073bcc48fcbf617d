using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Desktop.Boot;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests;

/// <summary>The app's real boot in the window: splash, loading screen and bar, then the main scene on the home airport.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class BootWindowTests
{
    /// <summary>A system that takes a while to start, so the loading screen and its bar are on screen for a moment.</summary>
    private sealed class SlowSystem : BehaviourSystem<SlowSystem>
    {
        public float secondsToStart = 2f;
        private float elapsed;

        public override void InitializeSystem() { }

        protected override void OnUpdate()
        {
            if (systemStatus != SystemStatus.initializing) return;
            elapsed += Engine.Time.DeltaTime;
            if (elapsed >= secondsToStart) systemStatus = SystemStatus.ready;
        }
    }

    private static readonly Vector2 screen = new(540, 960);

    [SkippableFact]
    public void The_boot_shows_the_splash_then_the_progress_bar_then_the_home_airport()
    {
        using var window = WindowSession.Open("boot");
        var runtime = window.StartGame();
        EngineObject.DontDestroyOnLoad(new SceneObject("Slow").With<SlowSystem>());

        // 60 frames a second: the splash for 1.5 s, the loading screen until the slow system is ready at about 2 s.
        var shots = new Dictionary<int, string> { [30] = "boot-splash.png", [112] = "boot-loading.png", [200] = "boot-main.png" };
        BootstrapTransition? transition = null;
        var progressAtLoadingShot = 0f;
        var runner = new FixedDeltaRunner(runtime, 1.0 / 60, frame =>
        {
            transition ??= EngineObject.FindFirstObjectOfType<BootstrapTransition>();
            if (frame == 112) progressAtLoadingShot = transition!.displayedProgress;
        });
        var pixels = window.CaptureFrames(shots, runner, 200);

        // Splash: the white title over the sky, the airliner below it.
        var splash = pixels[30];
        var titleBand = new Rect(20, screen.Y - 350, 500, 130);
        Assert.True(splash.Count(titleBand, c => ScreenPixels.Near(BootPalette.Title, c, 20)) > 500, "no title on the splash");
        Assert.True(splash.Count(new Rect(120, screen.Y - 590, 300, 120), c => ScreenPixels.Near(BootPalette.Livery, c, 24)) > 200, "no airliner on the splash");

        // Loading: the bar filled part of the way, gold at its left end and the bare track at its right end.
        var loading = pixels[112];
        Assert.InRange(progressAtLoadingShot, 0.2f, 0.999f);
        var track = new Rect((screen.X - BootScreen.BarWidth) / 2f, screen.Y - 290 - 64 - BootScreen.BarHeight, BootScreen.BarWidth, BootScreen.BarHeight);
        loading.AssertNear(BootPalette.BarFill, track.X + 16, track.Y + 6, "the bar's filled start", 40);
        Assert.False(ScreenPixels.Near(BootPalette.BarFill, loading.At(track.XMax - 8, track.Y + 6), 40), "the bar is already full");

        // Main: the home airport's main screen, its name in dark letters on the white name plate.
        var main = pixels[200];
        Assert.Equal("1_regional", GameState.current.currentAirport?.id?.originalString);
        var plate = new Rect(90, screen.Y - 78, 250, 60);
        Assert.True(main.Count(plate, c => ScreenPixels.Near(MainScreenPalette.PlateText, c, 30)) > 200, "no airport name on the name plate");
        Assert.True(EngineObject.FindFirstObjectOfType<MainScreenView>() is { titleLabels: [{ Text: "Regional Airport" }] });
    }

    [SkippableTheory]
    [InlineData("tall", 540, 1170, 0f, 0f, 88f, 68f)]
    [InlineData("wide", 1280, 720, 64f, 64f, 0f, 30f)]
    public void The_screen_keeps_to_the_safe_area_and_fits_tall_and_wide_windows(string name, int width, int height, float left, float right, float top, float bottom)
    {
        using var window = WindowSession.Open("safe-area-" + name);
        window.UseRepositoryContent();
        var runtime = window.StartEngine();
        runtime.MakeCurrent();
        Engine.UI.UISystem.Of(runtime).SimulatedSafeAreaInsets = new SafeAreaInsets(left, right, top, bottom);
        var boot = BootScreen.Build();
        var options = new Engine.Desktop.Hosting.DesktopHostOptions { LogicalWidth = width, LogicalHeight = height };
        var pixels = window.Capture($"safe-area-{name}.png", runtime, 4, options);

        var content = boot.splashScreenObject!.Parent!.RequireRectTransform().WorldRect;
        var version = EngineObject.FindFirstObjectOfType<Vantor.UI.GameVersionLabel>()!.SceneObject.RequireRectTransform().WorldRect;
        var safe = new Rect(left, bottom, width - left - right, height - top - bottom);
        // The content fills the safe area exactly, and what it places stays inside and centred, whatever the window's shape.
        Assert.Equal(safe.X, content.X, 1);
        Assert.Equal(safe.Y, content.Y, 1);
        Assert.Equal(safe.Width, content.Width, 1);
        Assert.Equal(safe.Height, content.Height, 1);
        Assert.True(version.X >= safe.X && version.XMax <= safe.XMax && version.Y >= safe.Y, $"version {version} outside {safe}");
        Assert.Equal(safe.Center.X, version.Center.X, 1);
        // On a tall window the canvas matches the width (the label keeps its design width); on a wide one the height.
        var scale = name == "tall" ? width / 540f : height / 960f;
        Assert.Equal(480f * scale, version.Width, 1);
        // The backdrop, drawn on the canvas rather than in the safe area, still fills the band under the notch.
        if (top > 0) Assert.False(ScreenPixels.Near(Color.Black, pixels.At(width / 2f, height - top / 2f), 20), "nothing is drawn under the notch");
    }
}
