using System.Runtime.ExceptionServices;
using Engine.Hosting;
using Engine.Rendering;

namespace Window.Tests;

/// <summary>
/// Hands the wrapped runner the same frame time every frame instead of the window's wall clock, so what
/// a window test sees at frame N does not depend on how fast the machine draws; reports each frame
/// after it ran (1 = the first). The window does not wait for the target rate in a test, so the frames
/// until the game's boot is over, whose loading goes on beside them, keep to it here (see <see cref="FramePacer"/>),
/// as do those <paramref name="paced"/> names. A scene the test builds without the game, whose frames wait on nothing
/// beside them, has no boot to keep pace for: <paramref name="boots"/> is off for it.
/// </summary>
internal sealed class FixedDeltaRunner(IFrameRunner inner, double deltaSeconds, Action<int>? afterFrame = null, Func<int, bool>? paced = null,
    bool boots = true) : IFrameRunner
{
    // The host catches whatever a frame throws, so that a broken frame cannot end the game. A test's own
    // per-frame check would then fail unseen: its first failure is kept here, per test thread, and the
    // window session throws it once the run is over.
    [ThreadStatic] private static ExceptionDispatchInfo? failedCheck;

    private readonly FramePacer pacer = new();
    private bool booted = !boots;
    private int frames;

    /// <summary>Forgets a failure left by an earlier run on this thread.</summary>
    public static void ForgetFailedCheck() => failedCheck = null;

    /// <summary>Throws the first failure of a per-frame check since <see cref="ForgetFailedCheck"/>.</summary>
    /// <summary>The game's systems have started and its main screen has loaded.</summary>
    private static bool BootIsOver() =>
        Vantor.SystemLoader.instance is { isLoadingComplete: true }
        && Engine.Scenes.EngineObject.FindFirstObjectOfType<Orvia.Frontend.MainScreenView>() is { isLoaded: true };

    public static void ThrowIfACheckFailed()
    {
        var failed = failedCheck;
        failedCheck = null;
        failed?.Throw();
    }

    public bool QuitRequested => inner.QuitRequested;

    public void RunFrame(in FrameInput input, IRenderer renderer)
    {
        inner.RunFrame(input with { UnscaledDeltaSeconds = deltaSeconds }, renderer);
        frames++;
        try
        {
            booted = booted || BootIsOver();
            pacer.FrameDone(!booted || paced?.Invoke(frames) == true);
            afterFrame?.Invoke(frames);
        }
        catch (Exception exception)
        {
            failedCheck ??= ExceptionDispatchInfo.Capture(exception);
        }
    }
}
