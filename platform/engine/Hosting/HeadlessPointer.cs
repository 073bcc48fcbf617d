using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>
/// Pointer steps for headless runs: each call runs frames with the pointer as it says, so a test reads
/// as "tap here", "drag from A to B". Back is never pressed unless asked for.
/// </summary>
public static class HeadlessPointer
{
    /// <summary>One frame with the pointer at the position, held or not as before.</summary>
    public static void PointerMove(this HeadlessHost host, Vector2 position, double delta = HeadlessHost.DefaultDelta) =>
        host.RunFrame(delta, host.HeldInput with { PointerPosition = position, BackPressed = false });

    /// <summary>One frame in which the pointer goes down at the position.</summary>
    public static void PointerDown(this HeadlessHost host, Vector2 position, double delta = HeadlessHost.DefaultDelta) =>
        host.RunFrame(delta, host.HeldInput with { PointerPosition = position, PointerHeld = true, BackPressed = false });

    /// <summary>One frame in which the pointer is released where it is, or at the position given.</summary>
    public static void PointerUp(this HeadlessHost host, Vector2? position = null, double delta = HeadlessHost.DefaultDelta) =>
        host.RunFrame(delta, host.HeldInput with
        {
            PointerPosition = position ?? host.LastInput.PointerPosition,
            PointerHeld = false,
            BackPressed = false,
        });

    /// <summary>Down in one frame, up in the next, at the same position.</summary>
    public static void Tap(this HeadlessHost host, Vector2 position, double delta = HeadlessHost.DefaultDelta)
    {
        host.PointerDown(position, delta);
        host.PointerUp(position, delta);
    }

    /// <summary>Taps the middle of a UI object's rectangle; false (and a logged error) when it has none or is not active.</summary>
    public static bool Tap(this HeadlessHost host, SceneObject? target, double delta = HeadlessHost.DefaultDelta)
    {
        if (target?.GetRectTransform() is not { } rect || !target.ActiveInHierarchy)
        {
            Log.Error($"[HeadlessPointer] Cannot tap \"{target?.Path ?? "nothing"}\": no active UI object");
            return false;
        }
        host.Tap(rect.WorldRect.Center, delta);
        return true;
    }

    /// <summary>Taps the UI object found by name or path (see <see cref="SceneObject.Find"/>).</summary>
    public static bool Tap(this HeadlessHost host, string path, double delta = HeadlessHost.DefaultDelta)
    {
        host.Runtime.MakeCurrent();
        return host.Tap(SceneObject.Find(path), delta);
    }

    /// <summary>
    /// Down at <paramref name="from"/>, then <paramref name="frames"/> frames moving in even steps to
    /// <paramref name="to"/>, then (when <paramref name="release"/>) up there in one more frame.
    /// </summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int frames, bool release = true,
        double delta = HeadlessHost.DefaultDelta)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        host.PointerDown(from, delta);
        for (var i = 1; i <= frames; i++)
            host.PointerMove(Vector2.Lerp(from, to, i / (float)frames), delta);
        if (release) host.PointerUp(to, delta);
    }

    /// <summary>One frame in which the mouse wheel turns by the notches (y positive up) with the pointer at the position.</summary>
    public static void Scroll(this HeadlessHost host, Vector2 position, Vector2 notches, double delta = HeadlessHost.DefaultDelta)
    {
        host.RunFrame(delta, host.HeldInput with { PointerPosition = position, BackPressed = false, ScrollDelta = notches });
        host.RunFrame(delta, host.HeldInput with { ScrollDelta = Vector2.Zero });
    }

    /// <summary>One frame in which the back key goes down.</summary>
    public static void PressBack(this HeadlessHost host, double delta = HeadlessHost.DefaultDelta) =>
        host.RunFrame(delta, host.HeldInput with { BackPressed = true, BackIsCancel = false });

    /// <summary>One frame in which a cancel key that also goes back (Escape on the desktop) goes down.</summary>
    public static void PressEscape(this HeadlessHost host, double delta = HeadlessHost.DefaultDelta) =>
        host.RunFrame(delta, host.HeldInput with { BackPressed = true, BackIsCancel = true });

    /// <summary>One frame in which the keys go down.</summary>
    public static void PressKeys(this HeadlessHost host, params ReadOnlySpan<Key> keys) =>
        host.RunFrame(HeadlessHost.DefaultDelta, host.HeldInput with { BackPressed = false, KeysDown = KeySet.Of(keys) });

    /// <summary>One frame in which the text is typed.</summary>
    public static void Type(this HeadlessHost host, string text) =>
        host.RunFrame(HeadlessHost.DefaultDelta, host.HeldInput with { BackPressed = false, TypedText = text });
}
