/*
 * Adds one for each rank-upgraded message that AircraftMatches accepts, without reading how many
 * ranks it covers; the filter is set once in Initialize, and SetValue restores a stored count.
 */
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>Counts the rank-ups of an aircraft (any when none is named).</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class AircraftRankUpDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "AircraftRankUp";

    public HashedString? specificAircraft;

    public override void Initialize(string? argument)
    {
        specificAircraft = NumberArguments.Parse(argument).GetText(ARG_AIRCRAFT);
        Observe(AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED, parameters =>
        {
            if (AircraftMatches(parameters, specificAircraft)) value += 1;
        });
    }

    public void SetValue(double value) => Restore(value);
}
