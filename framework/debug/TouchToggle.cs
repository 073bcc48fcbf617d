namespace Vantor;

/// <summary>
/// Tells the frame in which the fourth finger lands: the touch count reaching four from fewer. Fingers that
/// stay down toggle nothing more, and neither does a fifth one.
/// </summary>
internal struct TouchToggle
{
    public const int Fingers = 4;

    private int lastTouchCount;

    /// <summary>Takes this frame's touch count; true in the frame the fourth finger landed.</summary>
    public bool FourthTouchBegan(int touchCount)
    {
        var began = touchCount >= Fingers && lastTouchCount < Fingers;
        lastTouchCount = touchCount;
        return began;
    }
}
