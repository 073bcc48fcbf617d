using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Window.Tests;

/// <summary>
/// Stands in for the window's mouse: each frame the runner gets the host's input with the pointer
/// replaced by the next step of a script, so a window test taps through the same input path the
/// player's mouse takes. After the last step the pointer stays where it was, released. Positions are
/// read when their frame comes, so they can name objects laid out by the frames before.
/// </summary>
internal sealed class ScriptedPointer(IFrameRunner inner, Vector2 restPosition) : IFrameRunner
{
    private readonly Queue<Func<(Vector2 Position, bool Held, Vector2 Scroll)>> steps = new();
    private Vector2 position = restPosition;

    public bool QuitRequested => inner.QuitRequested;

    /// <summary>Frames the script takes; run at least this many.</summary>
    public int Length => steps.Count;

    /// <summary>Frames with the pointer released at rest.</summary>
    public ScriptedPointer Wait(int frames)
    {
        for (var i = 0; i < frames; i++) steps.Enqueue(() => (position, false, Vector2.Zero));
        return this;
    }

    /// <summary>Down in one frame and up in the next at the point.</summary>
    public ScriptedPointer Tap(Func<Vector2> at)
    {
        steps.Enqueue(() => (at(), true, Vector2.Zero));
        steps.Enqueue(() => (position, false, Vector2.Zero));
        return this;
    }

    /// <summary>As <see cref="Tap(Func{Vector2})"/> where the point is there when its frame comes; two frames at rest where it is not.</summary>
    public ScriptedPointer TapIf(Func<Vector2?> at)
    {
        steps.Enqueue(() => at() is { } point ? (point, true, Vector2.Zero) : (position, false, Vector2.Zero));
        steps.Enqueue(() => (position, false, Vector2.Zero));
        return this;
    }

    /// <summary>Turns the wheel by the notches with the pointer at the point, in one frame, then a frame at rest.</summary>
    public ScriptedPointer Scroll(Func<Vector2> at, Vector2 notches)
    {
        steps.Enqueue(() => (at(), false, notches));
        steps.Enqueue(() => (position, false, Vector2.Zero));
        return this;
    }

    /// <summary>Presses at the start, moves to the end over the frames held down, then releases there.</summary>
    public ScriptedPointer Drag(Func<Vector2> from, Func<Vector2> to, int frames)
    {
        Vector2 start = default, end = default;
        steps.Enqueue(() =>
        {
            (start, end) = (from(), to());
            return (start, true, Vector2.Zero);
        });
        for (var i = 1; i <= frames; i++)
        {
            var t = i / (float)frames;
            steps.Enqueue(() => (Vector2.Lerp(start, end, t), true, Vector2.Zero));
        }
        steps.Enqueue(() => (end, false, Vector2.Zero));
        return this;
    }

    /// <summary>Taps the middle of the object's rectangle as laid out when the tap comes.</summary>
    public ScriptedPointer Tap(SceneObject target) => Tap(() => target.RequireRectTransform().WorldRect.Center);

    public void RunFrame(in FrameInput input, IRenderer renderer)
    {
        var held = false;
        var scroll = Vector2.Zero;
        if (steps.TryDequeue(out var step)) (position, held, scroll) = step();
        // A wheel turned by a runner around this one passes through.
        inner.RunFrame(input with { PointerPosition = position, PointerHeld = held, ScrollDelta = input.ScrollDelta + scroll }, renderer);
    }
}
