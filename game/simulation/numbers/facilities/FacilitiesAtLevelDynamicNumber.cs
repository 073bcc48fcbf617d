/*
 * Recounts the current airport's facilities from scratch at creation and after each level purchase
 * or opening, so no running total is kept.
 */
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>The open facilities of the current airport whose level lies within the bounds given.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class FacilitiesAtLevelDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "FacilitiesAtLevel";

    public int? minLevel;
    public int? maxLevel;

    public override void Initialize(string? argument)
    {
        var arguments = NumberArguments.Parse(argument);
        minLevel = arguments.GetNullableInt(ARG_MIN_LEVEL);
        maxLevel = arguments.GetNullableInt(ARG_MAX_LEVEL);
        Evaluate();
        Observe(FacilityController.MESSAGE_FACILITY_LEVELS_BOUGHT, Evaluate);
        Observe(AirportController.MESSAGE_FACILITY_OPENED, Evaluate);
    }

    /// <summary>
    /// Both bounds are inclusive and a null one is open: with 10 and 20, levels 10 and 20 count but
    /// 21 does not. Without an airport the result is 0.
    /// </summary>
    private void Evaluate() =>
        value = currentAirport?.facilities.Count(f => (minLevel is null || f.level >= minLevel) && (maxLevel is null || f.level <= maxLevel)) ?? 0;
}
