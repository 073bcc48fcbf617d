namespace Window.Tests;

/// <summary>
/// A test's runner that knows which of its frames a player would look at (an input's and a few after):
/// the window session shows those, besides the screenshots' (see <see cref="WindowSession.Scripted"/>).
/// </summary>
internal interface ILookedAtFrames
{
    /// <summary>Frames shown after each input frame, besides the input's own.</summary>
    const int ShownAfterInput = 3;

    /// <summary>Whether the coming frame (1 = the first) is to be drawn and shown.</summary>
    bool ShowsFrame(int frame);
}
