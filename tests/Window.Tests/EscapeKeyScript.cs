using Engine.Hosting;
using Engine.Rendering;

namespace Window.Tests;

/// <summary>Presses and releases Escape through the X display at the given frames of the inner runner.</summary>
internal sealed class EscapeKeyScript(IFrameRunner inner, X11Keyboard keyboard, params int[] escapeFrames) : IFrameRunner, ILookedAtFrames
{
    private readonly FramePacer pacer = new();
    private int frames;

    public bool QuitRequested => inner.QuitRequested;

    public void RunFrame(in FrameInput input, IRenderer renderer)
    {
        inner.RunFrame(input, renderer);
        frames++;
        if (escapeFrames.Contains(frames)) Assert.True(keyboard.Send(X11Keyboard.EscapeKeysym, down: true), "Escape could not be sent");
        if (escapeFrames.Contains(frames - 1)) keyboard.Send(X11Keyboard.EscapeKeysym, down: false);
        // The press and its release each get a frame's time to come through the X display before the next frame reads it.
        pacer.FrameDone(escapeFrames.Contains(frames) || escapeFrames.Contains(frames - 1));
    }

    /// <summary>The frames the runner inside shows: the key's own need none, the window's events are read on every frame.</summary>
    public bool ShowsFrame(int frame) => inner is ILookedAtFrames looked && looked.ShowsFrame(frame);
}
