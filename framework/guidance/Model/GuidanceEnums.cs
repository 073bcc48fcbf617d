namespace Vantor.Guidance;

/// <summary>The side or corner of the pointed-at object at which the pointer sits.</summary>
public enum AnchorPosition
{
    BottomMid = 0,
    BottomLeft = 1,
    BottomRight = 2,
    TopMid = 3,
    TopLeft = 4,
    TopRight = 5,
    MidLeft = 6,
    MidRight = 7,
}

public enum GuidanceTargetState
{
    invalid = 0,
    incomplete = 1,
    completed = 2,
    cancelled = 3,
}

public enum GuidanceActionState
{
    invalid = 0,
    waitingForConditions = 1,
    waitingToStart = 2,
    running = 3,
    completed = 4,
}
