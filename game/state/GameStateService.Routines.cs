using System.Collections;
using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;

namespace Orvia;

/// <summary>The step routines a loader starts; each waits until the system loader has finished.</summary>
public partial class GameStateService
{
    public const string EARLY_ADOPTER_BUNDLE = "early_adopter_bundle";
    public const string EARLY_ADOPTER_MAIL_TITLE = "early_adopter_bonus/mail/title";
    public const string EARLY_ADOPTER_MAIL_BODY = "early_adopter_bonus/mail/body";
    public const string SAVE_TOO_NEW_DESC = "save_too_new_desc";
    public const string CLOUD_SAVE_DAMAGED_DESC = "cloud_save_damaged_desc";
    public const string PARAM_DESC = "PARAM_DESC";
    public const string TUTORIAL_CONTENT = "tutorial/*";
    public static readonly IReadOnlyList<HashedString> SaveTooNewPopupViews = [UIConstants.screen_map, UIConstants.screen_main];

    private static bool isSystemLoaderWorking => SystemLoader.exists && SystemLoader.instance!.IsActiveAndEnabled;

    /// <summary>
    /// Once the systems have started: the early players of formats 15 to 19 get the contents of the
    /// early-adopter bundle.
    /// </summary>
    public IEnumerator GiveEarlyAdopterBonusWhenReady()
    {
        while (isSystemLoaderWorking) yield return null;
        if (!PurchaseSystem.exists || PurchaseSystem.instance!.GetPurchasable(EARLY_ADOPTER_BUNDLE) is not { } bundle) yield break;
        // The bonus arrives as a mail letter; until there is a mail system the player keeps the
        // claim in the migrated save and the fault is reported.
        Log.Error($"[GameStateService] Could not send the early adopter bonus ({bundle.items.Count} items): there is no mail system");
    }

    /// <summary>Once the systems have started: unlocks the tutorial and tells the player that the save is from a newer game.</summary>
    public IEnumerator SpawnSaveTooNewPopupWhenReady()
    {
        while (isSystemLoaderWorking) yield return null;
        if (LockedContentSystem.exists) LockedContentSystem.instance!.UnlockContent(TUTORIAL_CONTENT);
        SpawnOkayPopup(SAVE_TOO_NEW_DESC, "that the save is from a newer game");
    }

    /// <summary>Once the systems have started: tells the player that the cloud save could not be read and was left as it is.</summary>
    public IEnumerator SpawnCloudSaveDamagedPopupWhenReady()
    {
        while (isSystemLoaderWorking) yield return null;
        SpawnOkayPopup(CLOUD_SAVE_DAMAGED_DESC, "that the cloud save is damaged");
    }

    // The popup waits in the attention queue until the map or the main screen is up.
    private static void SpawnOkayPopup(string descriptionKey, string what)
    {
        if (!UISystem.exists)
        {
            Log.Error($"[GameStateService] Could not say {what}: there is no UI system");
            return;
        }
        var record = UISystem.instance!.GetEntityData(UIConstants.popup_simple_okay);
        record.requiredCurrentViews = [.. SaveTooNewPopupViews];
        UISystem.instance.Spawn(record, new SmartDictionary { [PARAM_DESC] = LocalizationSystem.localizer[descriptionKey] });
    }
}
