using Engine.Hosting;

namespace Window.Tests;

/// <summary>Presses and releases Escape through the X display at the given frames of the inner runner.</summary>
internal sealed class EscapeKeyScript(IFrameRunner inner, X11Keyboard keyboard, params int[] escapeFrames)
    : KeyScript(inner, keyboard, [.. escapeFrames.Select(frame => (frame, X11Keyboard.EscapeKeysym))]);
