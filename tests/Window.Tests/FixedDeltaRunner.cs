using Engine.Hosting;
using Engine.Rendering;

namespace Window.Tests;

/// <summary>
/// Hands the wrapped runner the same frame time every frame instead of the window's wall clock, so what
/// a window test sees at frame N does not depend on how fast the machine draws; reports each frame
/// after it ran (1 = the first).
/// </summary>
internal sealed class FixedDeltaRunner(IFrameRunner inner, double deltaSeconds, Action<int>? afterFrame = null) : IFrameRunner
{
    private int frames;

    public bool QuitRequested => inner.QuitRequested;

    public void RunFrame(in FrameInput input, IRenderer renderer)
    {
        inner.RunFrame(input with { UnscaledDeltaSeconds = deltaSeconds }, renderer);
        frames++;
        afterFrame?.Invoke(frames);
    }
}
