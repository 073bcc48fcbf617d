using System.Numerics;

namespace Engine.Hosting;

/// <summary>What a host hands the engine at the start of each frame.</summary>
/// <param name="UnscaledDeltaSeconds">Real time since the previous frame.</param>
/// <param name="PointerPosition">Pointer in engine space (logical units, y up, origin bottom-left).</param>
/// <param name="PointerHeld">A held mouse button or a touch: one pointer at most.</param>
/// <param name="BackPressed">The back key (Escape or the mouse's back button on the desktop) went down this frame.</param>
/// <param name="ScrollDelta">Mouse-wheel notches turned this frame: y positive away from the player (up), x positive to the right.</param>
public readonly record struct FrameInput(
    double UnscaledDeltaSeconds,
    Vector2 PointerPosition,
    bool PointerHeld,
    bool BackPressed,
    Vector2 ScrollDelta = default)
{
    /// <summary>The keys that went down this frame.</summary>
    public KeySet KeysDown { get; init; }

    /// <summary>The characters typed this frame, in order; none when nothing was typed.</summary>
    public string? TypedText { get; init; }

    /// <summary>
    /// The back press came from a key that cancels what is open (Escape on the desktop), not from the
    /// platform's back button: a prompt that the back button answers can close on it instead.
    /// </summary>
    public bool BackIsCancel { get; init; }

    /// <summary>
    /// The pointer went down and came back up since the last frame, which <c>PointerHeld</c> alone cannot show
    /// (a quick touchpad tap between two frames): the frame presses and releases at the pointer's position.
    /// </summary>
    public bool PointerTapped { get; init; }

    /// <summary>The host will not show this frame: everything runs but the draw step.</summary>
    public bool Unseen { get; init; }
}
