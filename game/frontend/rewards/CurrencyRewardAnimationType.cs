namespace Orvia.Frontend;

/// <summary>Which trigger made a reward flight.</summary>
public enum CurrencyRewardAnimationType
{
    GoalEntry = 0,
    Misc = 1,
    AircraftView = 2,
    FacilityMilestone = 3,
}

/// <summary>Which position curve a flight's particles follow.</summary>
public enum AccelerationProgression
{
    SmoothStep = 0,
    EaseInCubic = 1,
}

/// <summary>Which scale curve a flight's particles follow.</summary>
public enum ScaleProgression
{
    Default = 0,
    AircraftView = 1,
}
