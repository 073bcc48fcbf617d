using Orvia.Frontend;
using Vantor;

namespace Orvia.Economy;

/// <summary>Removes ads for a while: adds its quantity, in seconds, to the time left.</summary>
public class TemporaryAdRemoverSecondsAwardableHandler : TerminalAwardableHandler
{
    public TemporaryAdRemoverSecondsAwardableHandler() : base(AwardableKind.temporaryAdRemoverSeconds)
    {
    }

    /// <summary>Announced only when ads go from shown to removed (or back), not when a running removal grows.</summary>
    public override void Award(Awardable item, AwardContext context)
    {
        var state = GameState.current;
        var wasRemoved = state.hasAdRemover;
        state.temporaryAdRemoverSecondsRemaining += item.quantity;
        if (state.hasAdRemover != wasRemoved) Messenger.Dispatch(AdRemoverAwardableHandler.MESSAGE_AD_REMOVER_STATE_CHANGED);
    }

    public override double GetAmountOwned(Awardable item) => GameState.current.temporaryAdRemoverSecondsRemaining;

    public override RarityModel? GetRarity(Awardable item) => GetFrontendRarity(AdRemoverAwardableHandler.UNIQUE_RARITY);
}
