namespace Orvia.Frontend;

/// <summary>The two tabs of an airport's record.</summary>
public enum RecordPopupTab
{
    achievements = 0,
    statistics = 1,
}
