namespace Orvia;

/// <summary>
/// The airport being played, as the simulation's static data and producers see it: always the game
/// state's current airport, so the two can never disagree. None outside a game.
/// </summary>
public static class CurrentAirport
{
    /// <summary>
    /// Reads <see cref="GameState.currentAirport"/>. Setting an airport makes it the game state's
    /// current airport, kept in its airports under its id; setting none leaves no airport current.
    /// </summary>
    public static AirportController? instance
    {
        get => GameState.current.currentAirport;
        set
        {
            var state = GameState.current;
            if (value?.id is { } id) state.airports[id] = value;
            state.currentAirport = value;
        }
    }
}
