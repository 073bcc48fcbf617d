/*
 * Adds one per rank-increased message, checking at that moment that the named airport is among the
 * player's airports; SetValue restores a stored count.
 */
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>Counts airport rank-ups while the player has the named airport.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class AirportRankUpDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "AirportRankUp";

    public HashedString? specificAirport;

    public override void Initialize(string? argument)
    {
        specificAirport = NumberArguments.Parse(argument).GetText(ARG_AIRPORT);
        Observe(AirportController.MESSAGE_AIRPORT_RANK_INCREASED, () =>
        {
            // The message's parameters are not read; with no airport named or no game state,
            // nothing is counted.
            if (specificAirport is not null && GameState.current?.airports.ContainsKey(specificAirport) == true) value += 1;
        });
    }

    public void SetValue(double value) => Restore(value);
}
