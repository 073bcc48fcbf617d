using Orvia.Frontend;
using Vantor;
using Vantor.PlayerSupport.Actions;
using Vantor.PlayerSupport.Components;

namespace Orvia.PlayerSupport;

/// <summary>
/// The game's purchasable grant: an action bound to an airport waits until the player is there (tried again at
/// every airport switch), and the items granted are shown in the reward popup once the main screen or the map is up.
/// </summary>
public class OrviaSupportPurchasableGiver : SupportPurchasableGiver
{
    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(AirportSwitcher.MESSAGE_CHANGED_AIRPORT, this, RunActions);
    }

    public override List<GivePurchasableAction> GetActions() =>
        [.. SupportProfile?.GetActions<OrviaGivePurchasableAction>(actionTag) ?? []];

    public override bool ShouldGivePurchasable(Purchasable purchasable, GivePurchasableAction action) =>
        action is not OrviaGivePurchasableAction { RequiredAirportId: { Length: > 0 } airport }
        || GameState.current?.currentAirportID == airport;

    public override void GivePurchasableContents(List<Awardable> items, GivePurchasableAction action)
    {
        base.GivePurchasableContents(items, action);
        if (action is not OrviaGivePurchasableAction { ShowRewardPopup: true } || !UISystem.exists) return;
        var ui = UISystem.instance!;
        var record = ui.GetEntityData(UIConstants.popup_reward);
        record.requiredCurrentViews = [UIConstants.screen_main, UIConstants.screen_map];
        ui.Spawn(record, new SmartDictionary { [RewardPopupBase.ARG_REWARDS] = items });
    }
}
