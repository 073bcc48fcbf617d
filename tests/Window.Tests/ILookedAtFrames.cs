namespace Window.Tests;

/// <summary>
/// A test's runner that knows which of its frames a player would look at (an input's and a few after):
/// the window session shows those, besides the screenshots' (see <see cref="WindowSession.Scripted"/>).
/// </summary>
internal interface ILookedAtFrames
{
    /// <summary>
    /// Frames shown after each input frame, besides the input's own: the one that first draws the answer.
    /// Input and hit tests do not need a shown frame (the pointer is the script's, the draw lists are built
    /// on every frame, a key press is in the window's events before the next frame); a scripted player taps
    /// every few frames, so each frame more shown here costs most of a playthrough's gain.
    /// </summary>
    const int ShownAfterInput = 1;

    /// <summary>Whether the coming frame (1 = the first) is to be drawn and shown.</summary>
    bool ShowsFrame(int frame);
}
