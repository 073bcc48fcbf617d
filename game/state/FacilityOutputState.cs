namespace Orvia;

/// <summary>How facility output is shown: per production cycle, per minute or per hour.</summary>
public enum FacilityOutputState
{
    cycle = 0,
    minute = 1,
    hour = 2,
}
