namespace Orvia;

/// <summary>Why the current airport changes.</summary>
public enum SwitchReason
{
    none = 0,
    changeAirport = 1,
    changeLanguage = 2,
    expandAirport = 3,
    reload = 4,
}
