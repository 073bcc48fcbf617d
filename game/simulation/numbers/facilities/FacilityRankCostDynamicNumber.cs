using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// The price of a facility's next rank at the current airport: the rank-up price when it is open,
/// the opening price (its first rank's) when it is not; <see cref="GameDynamicNumber.NOTHING_TO_BUY"/>
/// at its last rank or when the airport's data does not list it.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class FacilityRankCostDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "FacilityRankCost";

    public HashedString? specificFacility;

    public override void Initialize(string? argument)
    {
        specificFacility = NumberArguments.Parse(argument).GetText(ARG_FACILITY);
        Evaluate();
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, Evaluate);
        Observe(FacilityController.MESSAGE_FACILITY_RANK_UPGRADED, Evaluate);
        Observe(AirportController.MESSAGE_FACILITY_OPENED, Evaluate);
    }

    private void Evaluate() => value = Compute(currentAirport);

    private double Compute(AirportController? airport)
    {
        if (airport is null || specificFacility is null) return NOTHING_TO_BUY;
        if (airport.GetFacilityController(specificFacility) is { } open)
        {
            // At the last rank there is no further rank to price; the opening price would read as
            // something still to buy.
            return open.isMaxRank ? NOTHING_TO_BUY : open.upgradeRankCost;
        }
        return airport.GetFacilityModel(specificFacility) is { ranks.Count: > 0 } row ? row.ranks[0].buyRankCost : NOTHING_TO_BUY;
    }
}
