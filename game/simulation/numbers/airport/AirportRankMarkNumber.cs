using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// The highest rank seen of one airport among the player's airports, current or not. It never
/// goes down, also when a reload gives the airport a lower rank, and stays put while the player
/// has no such airport.
/// </summary>
public abstract class AirportRankMarkNumber : GameDynamicNumber
{
    public HashedString? specificAirport;

    public override void Initialize(string? argument)
    {
        specificAirport = NumberArguments.Parse(argument).GetText(ARG_AIRPORT);
        Evaluate();
        Observe(AirportController.MESSAGE_AIRPORT_RANK_INCREASED, Evaluate);
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, Evaluate);
    }

    private void Evaluate()
    {
        if (specificAirport is null || GameState.current?.airports.GetValueOrDefault(specificAirport) is not { } airport) return;
        if (airport.rank > value) value = airport.rank;
    }
}
