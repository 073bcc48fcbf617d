namespace Orvia.Frontend;

/// <summary>How one milestone's stamp in an airport's record looks.</summary>
public enum AchievementStampState
{
    Claimed = 0,
    AllClaimed = 1,
    InProgress = 2,
    TapToClaim = 3,
    NotReached = 4,
    DoesNotExist = 5,
}
