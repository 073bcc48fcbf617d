namespace Orvia;

/// <summary>The airport being played, as the simulation's static data and producers see it; none outside a game.</summary>
public static class CurrentAirport
{
    public static IAirportRuntime? instance { get; set; }
}
