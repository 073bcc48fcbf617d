/*
 * Sums the level counts carried by levels-increased messages, so one message can add several; the
 * aircraft filter is fixed in Initialize, and SetValue restores a stored total.
 */
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>Counts the levels an aircraft gained (any when none is named).</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class AircraftLevelUpDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "AircraftLevelUp";

    public HashedString? specificAircraft;

    public override void Initialize(string? argument)
    {
        specificAircraft = NumberArguments.Parse(argument).GetText(ARG_AIRCRAFT);
        Observe(AircraftController.MESSAGE_AIRCRAFT_LEVELS_INCREASED, parameters =>
        {
            if (!AircraftMatches(parameters, specificAircraft)) return;
            var levels = MessageParameters.Number(parameters, AircraftController.PARAM_LEVELS) ?? 0;
            // A missing or unreadable count became 0 above and adds nothing; 2.7 adds 2, and a
            // negative count cannot lower the total.
            if (levels > 0) value += Math.Floor(levels);
        });
    }

    public void SetValue(double value) => Restore(value);
}
