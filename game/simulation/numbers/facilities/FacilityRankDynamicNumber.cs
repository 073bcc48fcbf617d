using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// A facility's rank at the current airport: rank + 1 when open (or when a facility standing in
/// for it is open), 0 when it can be opened now, −1 otherwise.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class FacilityRankDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "FacilityRank";

    public HashedString? specificFacility;

    public override void Initialize(string? argument)
    {
        specificFacility = NumberArguments.Parse(argument).GetText(ARG_FACILITY);
        Evaluate();
        Observe(FacilityController.MESSAGE_FACILITY_RANK_UPGRADED, Evaluate);
        Observe(AirportController.MESSAGE_FACILITY_OPENED, Evaluate);
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, Evaluate);
    }

    private void Evaluate() => value = Compute(currentAirport);

    private double Compute(AirportController? airport)
    {
        if (airport is null || specificFacility is null) return NOT_AVAILABLE;
        if (airport.GetFacilityController(specificFacility) is { } open) return open.rawRank + 1;
        if (airport.CanOpenFacility(specificFacility)) return 0;
        var standIn = airport.facilities.FirstOrDefault(f => f.model?.polymorphIDs?.Contains(specificFacility) ?? false);
        return standIn is null ? NOT_AVAILABLE : standIn.rawRank + 1;
    }
}
