using Engine.Diagnostics;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// Tells the player, once the main screen is up, that the backend's store on this computer was damaged
/// and replaced: the cloud account is a new one, and the progress on this device is kept and saved to it.
/// Added by the app only in a run that replaced the store.
/// </summary>
public class BackendStoreResetNotice : BaseBehaviour, IMessageObserver
{
    public const string TITLE_LOC = "backend_store_reset/title";
    public const string BODY_LOC = "backend_store_reset/body";

    private bool shown;

    protected override void OnStart() =>
        Messenger.RegisterObserver(MainScreenMessages.MESSAGE_MAIN_SCREEN_LOADED, this, _ => Show());

    private void Show()
    {
        if (shown || UISystem.instance is not { } ui) return;
        shown = true;
        var record = ui.GetEntityData(UIConstants.popup_simple_okay);
        record.requiredCurrentViews = [UIConstants.screen_main];
        var controller = ui.Spawn(record, new SmartDictionary
        {
            [SimplePopup.PARAM_TITLE_LABEL] = LocalizationSystem.localizer[TITLE_LOC],
            [SimplePopup.PARAM_BODY_LABEL] = LocalizationSystem.localizer[BODY_LOC],
        });
        // It waits in the attention queue behind what the main screen shows first (the welcome back, say).
        Log.Info("[BackendStoreResetNotice] The notice that the backend's store was replaced waits for the main screen");
        controller.onSpawned += _ => Log.Info("[BackendStoreResetNotice] The player was told that the backend's store was replaced");
    }
}
