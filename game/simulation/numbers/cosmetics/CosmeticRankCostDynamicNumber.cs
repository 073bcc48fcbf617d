using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// The price of a cosmetic's next rank at the current airport; <see cref="GameDynamicNumber.NOTHING_TO_BUY"/>
/// without its map controller, at its last rank, or when the rank has no price.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class CosmeticRankCostDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "CosmeticRankCost";

    public HashedString? specificCosmetic;

    public override void Initialize(string? argument)
    {
        specificCosmetic = NumberArguments.Parse(argument).GetText(ARG_COSMETIC);
        Evaluate();
        Observe(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, Evaluate);
        Observe(NumberMessages.UPGRADE_COSMETIC, Evaluate);
        Observe(NumberMessages.UNLOCK_COSMETIC, Evaluate);
    }

    private void Evaluate()
    {
        var controller = specificCosmetic is null ? null : currentAirport?.GetCosmeticController(specificCosmetic.originalString);
        var cost = controller is null || controller.isMaxOut ? null : controller.GetRankCost(controller.CurrentLevel);
        value = cost?.currencyAmount ?? NOTHING_TO_BUY;
    }
}
