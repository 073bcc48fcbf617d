using System.Numerics;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window on a manual clock, for tests and tools. Creating a host makes its
/// runtime current on this flow; each host has its own scenes and time, so tests may run in parallel.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultDelta = 1.0 / 60.0;

    private FrameInput lastInput;

    public HeadlessHost(Vector2? screenSize = null)
    {
        Renderer = new NullRenderer(screenSize);
        Runtime = new EngineRuntime { ScreenSize = Renderer.ScreenSize, DrawsPictures = false };
    }

    public EngineRuntime Runtime { get; }

    public NullRenderer Renderer { get; }

    /// <summary>The input of the last frame run (the pointer stays there until told otherwise).</summary>
    public FrameInput LastInput => lastInput;

    /// <summary>Real seconds the host has run frames for.</summary>
    public double Clock { get; private set; }

    /// <summary>
    /// Runs one frame of <paramref name="delta"/> real seconds (the delta always wins over the input's).
    /// Without input the pointer stays where the last frame left it and Back is not pressed.
    /// The renderer's recorded calls are those of this frame.
    /// </summary>
    /// <summary>The last frame's input with what lasts a single frame taken away: the pointer stays, no key goes down.</summary>
    public FrameInput HeldInput => lastInput with
    {
        BackPressed = false, BackIsCancel = false, PointerTapped = false, Unseen = false, KeysDown = KeySet.None, TypedText = null,
    };

    public void RunFrame(double delta = DefaultDelta, FrameInput? input = null)
    {
        // A press and an unseen frame are one frame's; the pointer's place is held.
        var frameInput = (input ?? HeldInput) with { UnscaledDeltaSeconds = delta };
        lastInput = frameInput;
        Renderer.Clear();
        Clock += delta;
        Runtime.RunFrame(frameInput, Renderer);
        if (!frameInput.Unseen) Runtime.FrameShown();
    }

    public void RunFrames(int count, double delta = DefaultDelta)
    {
        for (var i = 0; i < count; i++) RunFrame(delta);
    }

    /// <summary>Runs frames until the condition holds, at most maxFrames; true when it held (checked before each frame).</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, double delta = DefaultDelta)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(delta);
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until the condition holds or the time is up, a frame at most every millisecond: for work done
    /// off the frames (workers loading files and making sounds), whose time a count of fast headless frames cannot bound.
    /// </summary>
    public bool RunUntil(Func<bool> condition, TimeSpan within, double delta = DefaultDelta)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > within) return false;
            RunFrame(delta);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Releases the host's place as the current runtime; objects are not destroyed (see <see cref="EngineRuntime.Shutdown"/>).</summary>
    public void Dispose()
    {
        if (ReferenceEquals(EngineRuntime.Current, Runtime)) Scenes.SceneWorld.Current = null;
    }
}
