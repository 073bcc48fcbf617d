using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// The cash price of the next <see cref="levels"/> levels of a facility open at the current
/// airport; <see cref="GameDynamicNumber.NOTHING_TO_BUY"/> when it is not open or has no level left.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class FacilityLevelCostDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "FacilityLevelCost";

    public HashedString? specificFacility;
    public int levels = 1;

    public override void Initialize(string? argument)
    {
        var arguments = NumberArguments.Parse(argument);
        specificFacility = arguments.GetText(ARG_FACILITY);
        levels = arguments.GetInt(ARG_LEVELS, 1);
        Evaluate();
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, Evaluate);
        Observe(FacilityController.MESSAGE_FACILITY_LEVELS_BOUGHT, Evaluate);
        Observe(FacilityController.MESSAGE_FACILITY_RANK_UPGRADED, Evaluate);
        Observe(AirportController.MESSAGE_FACILITY_OPENED, Evaluate);
    }

    private void Evaluate()
    {
        var facility = specificFacility is null ? null : currentAirport?.GetFacilityController(specificFacility);
        // At its top level the price reads 0, which every wallet affords; there is nothing to buy.
        value = facility is null || facility.isMaxLevel ? NOTHING_TO_BUY : facility.GetCashCostToBuyLevels(levels);
    }
}
