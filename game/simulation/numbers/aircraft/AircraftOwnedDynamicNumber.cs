using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// The most aircraft variants owned at the current airport so far: premium variants, plus the
/// ranks reached of a linear aircraft or the normal variants of another. It never goes down.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class AircraftOwnedDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "AircraftOwned";

    public override void Initialize(string? argument)
    {
        Evaluate();
        Observe(NumberMessages.AIRCRAFT_AWARDED, Evaluate);
    }

    private void Evaluate()
    {
        if (currentAirport?.aircrafts is not { } group) return;
        double owned = 0;
        foreach (var aircraft in group.generators)
        {
            if (aircraft is null) continue;
            owned += aircraft.premiumVariantionsOwned.Count;
            owned += aircraft.model is { isLinear: false } ? aircraft.normalVariationsOwned.Count : aircraft.rank + 1;
        }
        if (owned > value) value = owned;
    }
}
