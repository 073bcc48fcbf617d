/*
 * Recounts the whole total at creation and on each observed message, so a repeated message cannot
 * count a variant twice.
 */
using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>The premium variants owned over the aircraft of the current airport.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class PremiumPlanesDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "PremiumPlanes";

    public override void Initialize(string? argument)
    {
        Evaluate();
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, Evaluate);
        Observe(AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED, Evaluate);
        Observe(NumberMessages.AIRCRAFT_UNLOCKED, Evaluate);
        Observe(NumberMessages.AIRCRAFT_VARIATION_UPGRADED, Evaluate);
    }

    /// <summary>
    /// A null aircraft adds 0 and a missing airport gives 0; counts of 2, null and 1 give 3.
    /// </summary>
    private void Evaluate() =>
        value = currentAirport?.aircrafts?.generators.Sum(a => a?.premiumVariantionsOwned.Count ?? 0) ?? 0;
}
