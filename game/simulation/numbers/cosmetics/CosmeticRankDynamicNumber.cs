using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// A cosmetic's bought rank at the current airport; 0 when none is bought but it can be unlocked
/// now, −1 otherwise.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class CosmeticRankDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "CosmeticRank";

    public HashedString? specificCosmetic;

    /// <summary>The cosmetic's row, looked up once the airport's data has cosmetics, then kept.</summary>
    private CosmeticMapModel? _cosmeticMapModel;

    public override void Initialize(string? argument)
    {
        specificCosmetic = NumberArguments.Parse(argument).GetText(ARG_COSMETIC);
        Evaluate();
        Observe(NumberMessages.UNLOCK_COSMETIC, Evaluate);
        Observe(NumberMessages.UPGRADE_COSMETIC, Evaluate);
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, Evaluate);
    }

    private void Evaluate()
    {
        var airport = currentAirport;
        if (airport is null)
        {
            value = NOT_AVAILABLE;
            return;
        }
        if (_cosmeticMapModel is null && airport.model?.cosmetics is not null) _cosmeticMapModel = airport.GetCosmeticMapModel(specificCosmetic);
        var bought = airport.CosmeticCurrentRank(_cosmeticMapModel);
        if (bought > 0) value = bought;
        else value = airport.CanUnlockCosmetic(_cosmeticMapModel) ? 0 : NOT_AVAILABLE;
    }
}
