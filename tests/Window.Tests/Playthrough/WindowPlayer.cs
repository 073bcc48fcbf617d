using System.Numerics;
using Engine.Desktop.Hosting;
using Engine.Hosting;
using Engine.Rendering;
using Orvia;
using Orvia.Desktop.Boot;
using Vantor;

namespace Window.Tests;

/// <summary>
/// Plays the game in the window from a script of steps: taps and the wheel go in as the window's
/// pointer input, the back key as a real key press on the X display. The script is resumed when its
/// last step is done, so it reads the screen as it is then. Every frame hands the engine the same
/// frame time and moves the device clock on by <see cref="gameSecondsPerFrame"/>, so play runs on a fast clock.
/// </summary>
internal sealed class WindowPlayer(IFrameRunner inner, IEnumerable<PlayerStep> script, FastClock clock, double gameSecondsPerFrame,
    X11Keyboard? keyboard, Dictionary<int, string> screenshots) : IFrameRunner, ILookedAtFrames
{
    private static readonly Vector2 rest = new(270, -50);

    private readonly IEnumerator<PlayerStep> steps = script.GetEnumerator();
    private readonly FramePacer pacer = new();
    private PlayerStep step = PlayerStep.Wait(0);
    private int stepFrame;
    private Vector2 position = rest;

    public int Frame { get; private set; }

    /// <summary>
    /// Boots the game in a runtime and window of its own (fresh messages, services and game state, on the
    /// data folder in use), plays the script and closes as the app does: <paramref name="beforeShutdown"/>, then the
    /// pause a phone's leaving gives (what plans for the player's absence runs), then the runtime's shutdown, which
    /// saves. Answers the frames run. Without <paramref name="tutorial"/> the game starts with the storyboard switched
    /// off: the first-time tutorial does not come. With <paramref name="studioContent"/> the downloads come from the
    /// studio server's published content, as the app takes them; <paramref name="studioServerUrl"/> points the game at
    /// a studio server of the test's own instead of the one it starts.
    /// </summary>
    public static int PlaySession(IEnumerable<PlayerStep> script, FastClock clock, double gameSecondsPerFrame, X11Keyboard? keyboard,
        Action? beforeShutdown, out WindowPlayer player, bool tutorial = false, bool studioContent = false, string? studioServerUrl = null)
    {
        Messenger.RemoveAllObservers();
        // The last session left the game paused, as its close does: this one starts as a new process would.
        Engine.Device.ApplicationInfo.Reset();
        ServiceProvider.DefaultProvider = new ServiceProvider();
        GameState.current = new GameState();
        var runtime = new EngineRuntime();
        Assert.True(StartScene.Load(runtime, storyboard: tutorial, studioServerUrl: studioServerUrl, studioContent: studioContent));
        var shots = new Dictionary<int, string>();
        var playing = player = new WindowPlayer(runtime, script, clock, gameSecondsPerFrame, keyboard, shots);
        var options = WindowSession.Scripted(new DesktopHostOptions { TargetFps = 0, FrameScreenshots = shots, WriteLogFile = false }, playing);
        Assert.Equal(0, WindowSession.RunHost(options, host => host.Run(playing, beforeClose: () =>
        {
            beforeShutdown?.Invoke();
            PauseSwitch.PauseForExit();
            runtime.Shutdown();
        })));
        return playing.Frame;
    }

    public bool Finished { get; private set; }

    public bool QuitRequested => Finished || inner.QuitRequested;

    private bool stepTaken;

    /// <summary>
    /// Whether the coming frame is a screenshot's. The script's next step is taken here, before the frame runs,
    /// as the frame would take it (nothing in the game moves between the two), so a shot step names its frame in time.
    /// </summary>
    public bool ShowsFrame(int frame)
    {
        if (!stepTaken && Frame < frame) TakeStep();
        return screenshots.ContainsKey(Frame);
    }

    public void RunFrame(in FrameInput input, IRenderer renderer)
    {
        if (!stepTaken) TakeStep();
        stepTaken = false;

        var held = false;
        var scroll = Vector2.Zero;
        switch (step.Kind)
        {
            case PlayerStepKind.Tap:
                position = step.Position;
                held = stepFrame == 0;
                break;
            case PlayerStepKind.Wheel:
                position = step.Position;
                scroll = new Vector2(0, step.Amount);
                break;
            case PlayerStepKind.Key when keyboard is not null:
                if (stepFrame == 0) keyboard.Send(step.Keysym, down: true);
                if (stepFrame == 1) keyboard.Send(step.Keysym, down: false);
                break;
        }
        stepFrame++;

        clock.Advance(TimeSpan.FromSeconds(gameSecondsPerFrame));
        inner.RunFrame(input with { UnscaledDeltaSeconds = 1.0 / 60, PointerPosition = position, PointerHeld = held, ScrollDelta = scroll }, renderer);
        pacer.FrameDone(step.KeepsPace);
    }

    /// <summary>Moves to the next frame and, when the step in hand is done, to the script's next step.</summary>
    private void TakeStep()
    {
        stepTaken = true;
        Frame++;
        while (stepFrame >= step.Frames && !Finished)
        {
            if (!steps.MoveNext())
            {
                Finished = true;
                break;
            }
            step = steps.Current;
            stepFrame = 0;
            if (step.Kind == PlayerStepKind.Shot)
            {
                // The host writes the listed shot once this frame is drawn.
                screenshots[Frame] = Path.Combine(RepositoryPaths.Artifacts, step.Name!);
                stepFrame = step.Frames;
            }
        }
    }
}
