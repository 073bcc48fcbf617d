using System.Numerics;
using Engine.Desktop.Hosting;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Raylib_cs;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Main;

/// <summary>
/// The game started as the app starts it, tapped through the X display with a press and a release that
/// reach the window together, between two of its frames, as a quick touchpad tap does: the tap still counts.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class QuickTapWindowTests
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int ReadyFrame = 80;
    private const int MoveFrame = 100;
    private const int TapFrame = 104;
    private const int MenuShownFrame = 140;
    private const int EndFrame = 145;

    [SkippableFact]
    public void A_press_and_release_between_two_frames_taps_the_menu_button()
    {
        using var window = WindowSession.Open("quick-tap");
        using var pointer = X11Pointer.TryOpen();
        Skip.If(pointer is null, "No X display with the XTest extension.");
        var runtime = window.StartGame();
        UIEntityController? menu = null;
        var runner = new FixedDeltaRunner(runtime, FrameSeconds, frame =>
        {
            if (frame == ReadyFrame)
            {
                Assert.True(SystemLoader.instance is { isLoadingComplete: true }, "The game's systems were not ready in time");
                // A new player without facilities starts on the map; the menu button is on the main screen.
                if (EngineObject.FindFirstObjectOfType<MainScreenTabActiveController>()!.showMap) Messenger.Dispatch(UINavigator.MESSAGE_MAP_BACK_TO_MAIN);
            }
            if (frame == MenuShownFrame) menu = UISystem.instance!.GetEntityByID(UIConstants.popup_menu);
        });
        var targets = new TapTargets();
        var script = new QuickTapScript(runner, pointer!, MoveFrame, TapFrame, () => targets.Centre(
            EngineObject.FindFirstObjectOfType<MainScreenView>()?.SceneObject.GetComponentsInChildren<Engine.UI.Widgets.Button>()
                .FirstOrDefault(b => b.SceneObject.Name == "Menu Button")?.SceneObject, "the main screen's menu button"));

        window.CaptureFrames(new Dictionary<int, string> { [MenuShownFrame] = "quick-tap-menu.png" }, script, EndFrame);

        targets.AssertNothingMissing();
        Assert.True(menu is { state: < UIEntityState.despawning }, "the quick tap on the menu button did not open the menu");
    }

    /// <summary>Moves the real pointer onto the target at one frame and taps it at another, both inside a frame, between the window's looks at its events.</summary>
    private sealed class QuickTapScript(IFrameRunner inner, X11Pointer pointer, int moveFrame, int tapFrame, Func<Vector2> target) : IFrameRunner, ILookedAtFrames
    {
        private static readonly Vector2 logicalSize = new(new DesktopHostOptions().LogicalWidth, new DesktopHostOptions().LogicalHeight);
        private readonly string title = "Orvia quick tap " + Guid.NewGuid().ToString("N");
        private readonly FramePacer pacer = new();
        private nuint window;
        private int frames;

        public bool QuitRequested => inner.QuitRequested;

        public void RunFrame(in FrameInput input, IRenderer renderer)
        {
            inner.RunFrame(input, renderer);
            frames++;
            // A title of its own: app-run tests may have windows of the game on the same display.
            if (frames == 1) Raylib.SetWindowTitle(title);
            if (frames == moveFrame)
            {
                using var windows = X11Windows.Open(Environment.GetEnvironmentVariable("DISPLAY")!);
                window = windows.WaitFor(title, TimeSpan.FromSeconds(10));
                var letterbox = Letterbox.Fit(logicalSize, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
                var point = target();
                var at = letterbox.Offset + new Vector2(point.X, logicalSize.Y - point.Y) * letterbox.Scale;
                pointer.MoveTo(window, (int)MathF.Round(at.X), (int)MathF.Round(at.Y));
            }
            if (frames == tapFrame) Assert.True(pointer.QuickTap(), "the tap could not be sent");
            // The events get a frame's time to come through the X display before the next frame reads them.
            pacer.FrameDone(frames == moveFrame || frames == tapFrame);
        }

        public bool ShowsFrame(int frame) => inner is ILookedAtFrames looked && looked.ShowsFrame(frame);
    }
}
