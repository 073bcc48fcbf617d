namespace Orvia.Frontend;

/// <summary>The messages an airport switch sends, for the front-end systems that follow it.</summary>
public static class AirportSwitchMessages
{
    public const string CHANGING_AIRPORT = "changingAirport";
    public const string CHANGED_AIRPORT = "changedAirport";
}
