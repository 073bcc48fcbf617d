/*
 * Adds one per boost-started message that passes the aircraft filter, which Initialize reads from
 * the argument once; SetValue puts a stored count back through Restore.
 */
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>Counts the route boosts started for an aircraft (any when none is named).</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class AircraftBoostedDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "AircraftBoosted";

    public HashedString? specificAircraft;

    public override void Initialize(string? argument)
    {
        specificAircraft = NumberArguments.Parse(argument).GetText(ARG_AIRCRAFT);
        Observe(NumberMessages.BOOST_STARTED, parameters =>
        {
            // With an aircraft named, a message lacking the id reads as null and is not counted.
            if (specificAircraft is null || MessageParameters.Text(parameters, NumberMessages.PARAM_BOOST_AIRCRAFT_ID) == specificAircraft.originalString)
                value += 1;
        });
    }

    public void SetValue(double value) => Restore(value);
}
