using Engine.Scenes;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>The vault popup: how many hours of production the airport keeps while the game is closed. Opening it marks the vault's growth as seen.</summary>
public class VaultPopup : UIEntityView
{
    public RewardAmountView? capacityRewardWidget;
    public AnyTextLabel? capacityLabel;

    protected override void OnStart()
    {
        base.OnStart();
        var state = GameState.current;
        state.hasUnseenVaultChanges = false;
        var capacity = new Awardable(nameof(AwardableKind.vaultCapacity), state.vaultHoursCapacity, null);
        capacityRewardWidget?.Initialize(capacity);
        var numbers = new NumberReplacer();
        WelcomeBackPopup.FillDurationNumbers(numbers, TimeSpan.Zero, state.vaultHoursCapacity);
        capacityLabel?.SetTextIfNotNull(LocalizationSystem.localizer.Localize(
            numbers["maxOfflineMinutes"] != 0 ? "vault/capacity_minutes" : "vault/capacity", numbers));
    }
}
