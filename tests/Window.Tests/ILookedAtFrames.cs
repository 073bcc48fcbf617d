namespace Window.Tests;

/// <summary>
/// A test's runner that names frames to show besides the host's screenshots (see <see cref="WindowSession.Scripted"/>),
/// e.g. a screenshot its script decides on only when the frame comes. Input frames are not among them: input and
/// hit tests need no shown frame (the pointer is the script's, the draw lists are built on every frame, a key press
/// is read from the window's events on every frame), and a present costs a scripted run most of its time.
/// </summary>
internal interface ILookedAtFrames
{
    /// <summary>Whether the coming frame (1 = the first) is to be drawn and shown.</summary>
    bool ShowsFrame(int frame);
}
