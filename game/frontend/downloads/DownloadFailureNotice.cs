using Engine.Diagnostics;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// Tells the player that content the start-up meant to download was refused or could not be fetched:
/// the game goes on with the copies on this device and tries again at the next start.
/// </summary>
public static class DownloadFailureNotice
{
    public const string TITLE_LOC = "download_failed/title";
    public const string BODY_LOC = "download_failed/body";

    public static void Show()
    {
        if (UISystem.instance is not { } ui) return;
        var record = ui.GetEntityData(UIConstants.popup_simple_okay);
        record.requiredCurrentViews = [UIConstants.screen_main];
        var controller = ui.Spawn(record, new SmartDictionary
        {
            [SimplePopup.PARAM_TITLE_LABEL] = LocalizationSystem.localizer[TITLE_LOC],
            [SimplePopup.PARAM_BODY_LABEL] = LocalizationSystem.localizer[BODY_LOC],
        });
        controller.onSpawned += _ => Log.Info("[DownloadFailureNotice] The player was told that downloads failed");
    }
}
