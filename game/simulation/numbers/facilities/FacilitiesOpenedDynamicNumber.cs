using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// Facilities opened. At the home airport it is counted from the open facilities and the
/// components fused into them; elsewhere each opening and each fusion adds one.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class FacilitiesOpenedDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "FacilitiesOpened";

    public override void Initialize(string? argument)
    {
        if (IsAtHomeAirport(out var airport)) value = Count(airport!);
        Observe(AirportController.MESSAGE_FACILITY_OPENED, OnOpenedOrConsumed);
        Observe(AirportController.MESSAGE_FACILITY_CONSUMED, OnOpenedOrConsumed);
    }

    public void SetValue(double value) => Restore(value);

    private void OnOpenedOrConsumed()
    {
        if (IsAtHomeAirport(out var airport)) value = Count(airport!);
        else value += 1;
    }

    private static bool IsAtHomeAirport(out AirportController? airport)
    {
        airport = currentAirport;
        return airport is not null && airport.id == GameState.DefaultAirportID;
    }

    private static double Count(AirportController airport) =>
        airport.facilities.Sum(f => 1 + (f.model?.componentFacilities?.Count ?? 0));
}
