/*
 * Grants ad removal by setting one game-state flag and then announcing it; the item's quantity and
 * components play no part.
 */
using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>Removes ads for good.</summary>
public class AdRemoverAwardableHandler : TerminalAwardableHandler
{
    public const string MESSAGE_AD_REMOVER_STATE_CHANGED = "adRemoverStateChanged";
    public const string UNIQUE_RARITY = "unique";

    public AdRemoverAwardableHandler() : base(AwardableKind.adRemover)
    {
    }

    public override void Award(Awardable item, AwardContext context)
    {
        GameState.current.hasPermanentAdRemover = true;
        // Dispatched after the flag is set, so listeners that read it see the new value.
        Messenger.Dispatch(MESSAGE_AD_REMOVER_STATE_CHANGED);
    }

    public override double GetAmountOwned(Awardable item) => GameState.current.hasAdRemover ? 1 : 0;

    /// <summary>
    /// None when the front-end data holds no rarity under this id.
    /// </summary>
    public override RarityModel? GetRarity(Awardable item) => GetFrontendRarity(UNIQUE_RARITY);
}
