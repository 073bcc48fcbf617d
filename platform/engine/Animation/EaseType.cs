namespace Engine.Animation;

public enum EaseType
{
    Linear,
    QuadIn,
    QuadOut,
    QuadInOut,
    CubicIn,
    CubicOut,
    CubicInOut,
    /// <summary>3t² − 2t³: starts and ends at rest.</summary>
    SmoothStep,
}
