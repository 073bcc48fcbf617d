/*
 * Drives the changing parts of the settings popups: switches, cloud id, version text, linked
 * accounts and the notification section. The templates fill its public fields while building, and
 * OnStart then binds the switches, draws each part once and registers for the messages that call
 * for a redraw. A popup without a certain row leaves that field null or its list empty, and the
 * refresh methods pass over it. Support, FAQ and data requests are static methods that need no
 * open popup.
 */
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Orvia.Economy;
using Vantor.Cloud;
using Vantor.Notifications;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// The view of the three settings popups. Each template holds only the rows it shows, and every part here
/// works when its row is present and is skipped when it is not.
/// </summary>
public class SettingsScreen : UIEntityView, IMessageObserver
{
    public const string MESSAGE_PLAYER_CONTACTED_SUPPORT = Orvia.Frontend.ContactSupport.MESSAGE_PLAYER_CONTACTED_SUPPORT;
    public const string GAME_VERSION_LOC_KEY = "settings_section/support/game_version";
    /// <summary>
    /// SDK level 33 is Android 13, the first version where an app must ask at run time before it
    /// may post notifications.
    /// </summary>
    public const int ANDROID_FIRST_VERSION_REQUIRED_PERMISSION = 33;
    public const string KEY_GDPR_BODY = "gdpr_generic_prompt_body";
    public const string KEY_DELETE_ACCOUNT_BODY = "delete_account_generic_prompt_body";
    public const string KEY_CONTACT_SUPPORT = "settings_section/support/contact_support";

    /// <summary>
    /// Null unless the popup's template has built the matching row, so each use needs a null check.
    /// </summary>
    public Label? playFabIDLabel;
    public Label? gameVersionLabel;
    public SettingsToggle? autoCollectStarsToggle;
    public SettingsToggle? rewardAnimationToggle;
    public SettingsToggle? pirVibrationToggle;
    public List<FacilityStateToggle> facilityStateToggles = [];
    public List<SettingsCloudAuthenticator> cloudAuthenticators = [];

    public SceneObject? notificationRootObject;
    public SceneObject? enabledDescription;
    public SceneObject? disabledDescription;
    public SceneObject? goToSettingsDescription;
    public SceneObject? goToSettingButton;
    public SceneObject? enableNotificationButton;

    protected override void OnStart()
    {
        base.OnStart();
        RefreshCloudID();
        // The id may change while the popup is open, so the label is written once above and again
        // on each such message.
        Messenger.RegisterObserver(Identity.MESSAGE_ID_CHANGED, this, RefreshCloudID);
        if (gameVersionLabel is not null)
            gameVersionLabel.Text = LocalizationSystem.localizer.Localize(GAME_VERSION_LOC_KEY, new TextReplacer { ["gameVersion"] = VantorInfo.gameVersion ?? "" });
        var state = GameState.current;
        // A setter flips the stored value and returns the new one, as SettingsToggle.Flip expects.
        autoCollectStarsToggle?.Initialize(() => state.autoClaimAircraftSecondaryOutput, () => state.autoClaimAircraftSecondaryOutput = !state.autoClaimAircraftSecondaryOutput);
        // The stored flag means the opposite of the switch, so both delegates negate it. If
        // skipping is true the switch shows off; a tap stores false, and the setter returns
        // !false, which is on.
        rewardAnimationToggle?.Initialize(() => !state.shouldSkipDuctAnimation, () => !(state.shouldSkipDuctAnimation = !state.shouldSkipDuctAnimation));
        pirVibrationToggle?.Initialize(() => PIRSystem.vibrateForPIR, () => PIRSystem.vibrateForPIR = !PIRSystem.vibrateForPIR);
        // A list filled beforehand is kept; the search runs only when it is empty, and must come
        // before the refresh below, which goes through the list.
        if (cloudAuthenticators.Count == 0) FindAuthenticators();
        Messenger.RegisterObserver(CloudAuthenticationSystem.MESSAGE_LINKED, this, RefreshLinkedCloudAccount);
        Messenger.RegisterObserver(CloudAuthenticationSystem.MESSAGE_UNLINKED, this, RefreshLinkedCloudAccount);
        Messenger.RegisterObserver(CloudAuthenticationSystem.MESSAGE_CLOUD_CONFLICT_RESOLVED, this, RefreshLinkedCloudAccount);
        RefreshLinkedCloudAccount();
        RefreshNotificationSection();
    }

    public void RefreshCloudID()
    {
        if (playFabIDLabel is not null) playFabIDLabel.Text = Identity.cloudUserID ?? "";
    }

    public void CopyCloudID() => NativeDevice.CopyTextToClipboard(Identity.cloudUserID);

    /// <summary>
    /// Without a cloud system the rows are refreshed with null at once. Otherwise the account info
    /// arrives through a callback, which may run after a row has been destroyed, hence the IsAlive
    /// check.
    /// </summary>
    public void RefreshLinkedCloudAccount()
    {
        if (!CloudAuthenticationSystem.exists)
        {
            foreach (var row in cloudAuthenticators) row.Refresh(null);
            return;
        }
        CloudAuthenticationSystem.instance!.GetPlayFabUserAccountInfo(info =>
        {
            foreach (var row in cloudAuthenticators)
                if (row.IsAlive) row.Refresh(info);
        });
    }

    /// <summary>
    /// Replaces the list instead of adding to it, so a repeated call makes no duplicates. Inactive
    /// rows are included, so a hidden one can still be refreshed.
    /// </summary>
    public void FindAuthenticators() => cloudAuthenticators = [.. SceneObject.GetComponentsInChildren<SettingsCloudAuthenticator>(includeInactive: true)];

    /// <summary>
    /// Redraws the whole group, since choosing one segment also changes how the previously chosen
    /// one should look.
    /// </summary>
    public void RefreshFacilityToggles()
    {
        foreach (var toggle in facilityStateToggles) toggle.Refresh();
    }

    /// <summary>
    /// Hides every part first, because the setup only switches parts on. Going from NotRequested to
    /// Allowed would otherwise leave the old description and the enable button on top of the new
    /// ones.
    /// </summary>
    public void RefreshNotificationSection()
    {
        foreach (var part in NotificationObjects) part?.SetActive(false);
        SetupAndroidNotificationSection();
    }

    /// <summary>
    /// Built anew on each read, so it holds the fields' current values, including nulls in popups
    /// without this section.
    /// </summary>
    private SceneObject?[] NotificationObjects => [notificationRootObject, enabledDescription, disabledDescription, goToSettingsDescription, goToSettingButton, enableNotificationButton];

    private void SetupAndroidNotificationSection()
    {
        // Level 32 stops here with the section hidden; level 33 goes on to the permission status.
        if (AndroidNotificationTool.GetAndroidSdkLevel() < ANDROID_FIRST_VERSION_REQUIRED_PERMISSION)
        {
            notificationRootObject?.SetActive(false);
            return;
        }
        notificationRootObject?.SetActive(true);
        // Each case shows one description and one button. Allowed and Denied both lead to the
        // system settings, while NotRequested offers the permission request.
        switch (AndroidNotificationTool.GetPermissionStatus())
        {
            case NotificationPermissionStatus.Allowed:
                enabledDescription?.SetActive(true);
                goToSettingButton?.SetActive(true);
                break;
            case NotificationPermissionStatus.Denied:
                goToSettingsDescription?.SetActive(true);
                goToSettingButton?.SetActive(true);
                break;
            case NotificationPermissionStatus.NotRequested:
                disabledDescription?.SetActive(true);
                enableNotificationButton?.SetActive(true);
                break;
        }
    }

    public void RequestNotificationPermission()
    {
        if (NotificationService.exists) StartRoutine(RequestAndRefresh());
    }

    // The section shows the answer once the player has given it.
    private System.Collections.IEnumerator RequestAndRefresh()
    {
        yield return AndroidNotificationTool.RequestPermission();
        // The popup may have been closed while the routine waited for the answer.
        if (IsAlive) RefreshNotificationSection();
    }

    public void GoToSettings() => AndroidNotificationTool.OpenAppNotificationSettings();

    public void ContactSupport() => GetSupport();

    public static void GetSupport() => Orvia.Frontend.ContactSupport.Open();

    public static void GetFAQ()
    {
        if (ZendeskApi.exists) ZendeskApi.instance!.OpenHelpCenter();
    }

    /// <summary>
    /// Passes the name of a remote variable, not an address; ReadMailLink looks the link up under
    /// that name.
    /// </summary>
    public void GenericGDPRRequest() => GDPRRequest(KEY_GDPR_BODY, KEY_CONTACT_SUPPORT, OrphanConstants.gdprGenericRequestEmail);

    public void DeleteAccountRequest() => GDPRRequest(KEY_DELETE_ACCOUNT_BODY, KEY_CONTACT_SUPPORT, OrphanConstants.deletionGenericRequestEmail);

    /// <summary>Asks, then opens the mail link the remote variable holds, whole; only a safe link is opened.</summary>
    public static void GDPRRequest(string bodyLabel, string yesLabel, string emailWithSubject)
    {
        var localizer = LocalizationSystem.localizer;
        GameUI.SpawnQuestion(UIConstants.popup_simple_yes_no, new SmartDictionary
        {
            [SimplePopup.PARAM_BODY_LABEL] = localizer.Localize(bodyLabel),
            [SimplePopup.PARAM_YES_OKAY_LABEL] = localizer.Localize(yesLabel),
        }, yes =>
        {
            // The variable is read after the player agrees, so the link is the one held at that
            // moment. A no, or a variable without a usable link, opens nothing.
            if (yes && ReadMailLink(emailWithSubject) is { } link) NativeDevice.OpenURL(link);
        });
    }

    /// <summary>The remote variable's mail link when it is a safe one; logged and none otherwise.</summary>
    public static string? ReadMailLink(string variable)
    {
        // A missing variable service is treated like a missing variable: the text is null in both
        // cases.
        var text = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables!.GetString(variable, null) : null;
        if (RemoteLink.TryResolve(text, Engine.Device.ApplicationInfo.Platform.ToString(), out var link, out var problem)) return link;
        // A null problem is reported as "is missing", whereas SettingsDataLink logs nothing in
        // that case. Here the player has already agreed, so the log explains why no mail opened.
        Engine.Diagnostics.Log.Warning($"[SettingsScreen] The mail link \"{variable}\" {problem ?? "is missing"}; it is not offered");
        return null;
    }

    public static string GetSupportedLanguageLocalizationKey(string languageCode) => "";
}
