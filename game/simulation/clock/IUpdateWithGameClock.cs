namespace Orvia;

/// <summary>A component beside the <see cref="GameplayClock"/> that is handed the trusted time every frame.</summary>
public interface IUpdateWithGameClock
{
    /// <summary>Called once per frame with the trusted current time, in UTC.</summary>
    void UpdateWithGameClock(DateTime now);
}
