using Engine.Hosting;
using Engine.Rendering;

namespace Window.Tests;

/// <summary>
/// Presses and releases real keys through the X display at given frames of the inner runner: each key goes
/// down after its frame and comes up after the next, so two presses need frames at least two apart.
/// </summary>
internal class KeyScript(IFrameRunner inner, X11Keyboard keyboard, IReadOnlyList<(int Frame, uint Keysym)> presses) : IFrameRunner, ILookedAtFrames
{
    public const uint TabKeysym = 0xff09;

    private readonly FramePacer pacer = new();
    private int frames;

    public bool QuitRequested => inner.QuitRequested;

    /// <summary>The keys that type the text, one every other frame from <paramref name="frame"/>: letters, digits and spaces.</summary>
    public static IEnumerable<(int Frame, uint Keysym)> Typing(int frame, string text) =>
        text.Select((c, i) => (frame + (2 * i), (uint)char.ToLowerInvariant(c)));

    public void RunFrame(in FrameInput input, IRenderer renderer)
    {
        inner.RunFrame(input, renderer);
        frames++;
        var sent = false;
        foreach (var (frame, keysym) in presses)
        {
            if (frame == frames) Assert.True(keyboard.Send(keysym, down: true), $"The key {keysym:x} could not be sent");
            if (frame == frames - 1) keyboard.Send(keysym, down: false);
            sent |= frame == frames || frame == frames - 1;
        }
        // The press and its release each get a frame's time to come through the X display before the next frame reads it.
        pacer.FrameDone(sent);
    }

    /// <summary>The frames the runner inside shows: the keys' own need none, the window's events are read on every frame.</summary>
    public bool ShowsFrame(int frame) => inner is ILookedAtFrames looked && looked.ShowsFrame(frame);
}
