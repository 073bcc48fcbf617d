using Vantor;

namespace Orvia.Frontend;

/// <summary>The aircraft name of the missed event reward's tile, with the number of ranks the player missed.</summary>
public class ShopItemMissedAircraftName : ShopItemAircraftName
{
    public const string REPLACER_MISSING_RANKS = "missingRanks";

    protected override void BuildReplacements(AircraftModel model, string? variantKey)
    {
        base.BuildReplacements(model, variantKey);
        numbers[REPLACER_MISSING_RANKS] = GameState.current.missedEventRewardDetails?.missingRanks ?? 0;
    }
}
