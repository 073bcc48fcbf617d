using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>Counts the aircraft awards, every one a new aircraft, rank or variant.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class AircraftUnlockedAllTimeDynamicNumber : GameDynamicNumber, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "AircraftUnlockedAllTime";

    public override void Initialize(string? argument) => Observe(NumberMessages.AIRCRAFT_AWARDED, () => value += 1);

    public void SetValue(double value) => Restore(value);
}
