using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// Facility levels at the current airport, each raised by <see cref="offset"/>: of one facility,
/// or summed over every open facility together with the levels its components were fused at.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class FacilityLevelDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "FacilityLevel";

    public HashedString? specificFacility;
    public int offset;

    public override void Initialize(string? argument)
    {
        var arguments = NumberArguments.Parse(argument);
        specificFacility = arguments.GetText(ARG_FACILITY);
        offset = arguments.GetInt(ARG_OFFSET, 0);
        Evaluate();
        Observe(FacilityController.MESSAGE_FACILITY_LEVELS_BOUGHT, Evaluate);
        Observe(AirportController.MESSAGE_FACILITY_OPENED, Evaluate);
    }

    private void Evaluate() => value = Compute(currentAirport);

    private double Compute(AirportController? airport)
    {
        if (airport is null) return 0;
        if (specificFacility is null) return SumOfAllLevels(airport);
        if (airport.GetFacilityController(specificFacility) is { } open) return open.level + offset;

        // A facility that was fused into another counts as complete when the data knows its top level.
        double? candidate = airport.GetFacilityModel(specificFacility) is { ranks.Count: > 0 } row
            ? row.ranks[^1].maximumLevel + offset
            : null;
        var standIn = airport.facilities.FirstOrDefault(f => f.model?.polymorphIDs?.Contains(specificFacility) ?? false);
        if (standIn is null) return 0;
        return candidate ?? standIn.level + offset;
    }

    private double SumOfAllLevels(AirportController airport)
    {
        double sum = 0;
        foreach (var facility in airport.facilities)
        {
            sum += facility.level + offset;
            foreach (var component in facility.model?.componentFacilities ?? [])
                sum += component.level + offset;
        }
        return sum;
    }
}
