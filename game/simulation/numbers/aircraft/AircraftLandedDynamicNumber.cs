using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// Counts the landings of an aircraft (any when none is named): the whole cycles that each output
/// report of the aircraft group stands for. It stays with the group of the airport that was
/// current when it was created.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class AircraftLandedDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "AircraftLanded";

    public HashedString? specificAircraft;
    public AircraftGroupController? aircraftGroupController;

    public override void Initialize(string? argument)
    {
        specificAircraft = NumberArguments.Parse(argument).GetText(ARG_AIRCRAFT);
        aircraftGroupController = currentAirport?.aircrafts;
        if (aircraftGroupController is not null) aircraftGroupController.onPrimaryCurrencyGenerated += OnOutput;
    }

    public void SetValue(double value) => Restore(value);

    protected override void Unbind()
    {
        if (aircraftGroupController is not null) aircraftGroupController.onPrimaryCurrencyGenerated -= OnOutput;
        aircraftGroupController = null;
    }

    private void OnOutput(AircraftController aircraft, double amount)
    {
        if (isDisposed || (specificAircraft is not null && aircraft.id != specificAircraft)) return;
        var perCycle = aircraft.outputPerCycle;
        if (!(perCycle > 0)) return;
        var landings = Math.Floor(amount / perCycle);
        if (landings > 0) value += landings;
    }
}
