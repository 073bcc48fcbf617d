using Engine.Diagnostics;
using Orvia.Backend;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The events tab of the bottom bar, and the way between the home airport and an event airport: the
/// event's download first when its files are missing, then a yes/no prompt, then the airport switch.
/// Every way to an event leads through home.
/// </summary>
public class OrviaEventTagCategory : OrviaTabCategory
{
    public const string REGIONAL_AIRPORT_ID = "1_regional";
    public const string KEY_NO_INTERNET = "no_internet_error";
    public const string KEY_FROM_EVENT = "event_switch/from_event";
    public const string KEY_TO_EVENT = "event_switch/to_event";
    public const string KEY_DOWNLOAD_FAILED = "cloud_error/unknown";
    public const string AIRPORT_NAME_PREFIX = "airport_name/";
    public const string DOWNLOAD_FAILED_LOG = "[WorldMapEntry] Could not start event because there was an issue downloading the required assets";

    /// <summary>Without a trusted clock the tab does not open: the map's timers and joins need one.</summary>
    public bool doesRequireInternetTime = true;

    public override void OnTabClicked()
    {
        if (doesRequireInternetTime && TimeSystem.trustedTime is null)
        {
            ShowMessage(KEY_NO_INTERNET);
            return;
        }
        base.OnTabClicked();
    }

    public override void SendUIInteractionEventIfEnabled(string? location) =>
        controller?.SendUIInteractionEventIfEnabled(location, id + (AreEventsUnlocked() ? ".events_available" : ".events_locked"), null, null);

    /// <summary>Whether the content the remote variable "unlockLteContentLock" names is open.</summary>
    public static bool AreEventsUnlocked() => LockedContentSystem.IsLockOpen(RemoteContentLock(OrphanConstants.unlockLteContentLock));

    /// <summary>The content id a remote variable names; an unnamed lock reads as the variable's own key, which stays locked.</summary>
    public static HashedString RemoteContentLock(string variable)
    {
        var named = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables) ? variables!.GetString(variable, null) : null;
        return string.IsNullOrEmpty(named) ? variable : named;
    }

    /// <summary>Leads to the airport of a joined event: home first when the player stands elsewhere.</summary>
    public static void PromptAndSwitchAirportIfCan(OrviaEventData? orviaEventData)
    {
        if (OrviaEventBackendSystem.instance is { isDownForMaintanence: true }) return;
        var state = GameState.current;
        if (state.currentAirportID?.originalString != REGIONAL_AIRPORT_ID)
        {
            PromptAndSwitchAirportIfCan(REGIONAL_AIRPORT_ID, KEY_FROM_EVENT);
            return;
        }
        EventObject? found = null;
        foreach (var joined in state.participatingEvents.Values)
        {
            if (orviaEventData is null || !ReferenceEquals(OrviaEventData.Of(joined), orviaEventData)) continue;
            found = joined;
            break;
        }
        if (found is not null && !HashedString.IsNullOrEmpty(orviaEventData!.airportID))
        {
            PromptAndSwitchAirportIfCan(orviaEventData.airportID!.originalString, KEY_TO_EVENT);
            return;
        }
        Log.Error("[OrviaEventTabCategory] Unable to find the map for the event \"" + (found?.EventID ?? "") + "\"");
    }

    public static void PromptAndSwitchAirportIfCan(string airportID, string promptKey)
    {
        if (DoesRequireAdditionalAssets(airportID)) PromptDownloadAdditionalAssets(airportID, promptKey);
        else PromptAndSwitchAirport(airportID, promptKey);
    }

    /// <summary>The home airport ships with the game; an event airport needs every one of its files on the device.</summary>
    public static bool DoesRequireAdditionalAssets(string airportID)
    {
        if (airportID == REGIONAL_AIRPORT_ID) return false;
        return OrviaSideloaderSystem.instance is not { } sideloader || !sideloader.HaveEventAssetsDownloaded(airportID);
    }

    public static void PromptDownloadAdditionalAssets(string airportID, string promptKey) =>
        SpawnDownloadPopup(airportID, success =>
        {
            if (success)
            {
                // The files are checked again: a batch may have left some behind.
                PromptAndSwitchAirportIfCan(airportID, promptKey);
                return;
            }
            Log.Error(DOWNLOAD_FAILED_LOG);
            ShowMessage(KEY_DOWNLOAD_FAILED);
        });

    /// <summary>
    /// Logs what is missing and opens the downloading popup while a batch runs, else the consent popup;
    /// <paramref name="completed"/> hears whether the download ended well.
    /// </summary>
    public static void SpawnDownloadPopup(string airportID, Action<bool> completed)
    {
        WorldMapEntry.LogAssetsThatNeedDownloading(airportID);
        var downloading = OrviaSideloaderSystem.instance is { downloadBatchesInProgress: not 0 };
        GameUI.Spawn(downloading ? UIConstants.popup_event_downloading : UIConstants.popup_event_download_consent, new SmartDictionary
        {
            [OrviaSideloaderSystem.ARG_AIRPORT_ID] = airportID,
            [OrviaSideloaderSystem.ARG_COMPLETION_CALLBACK] = completed,
        });
    }

    public static void PromptAndSwitchAirport(string airportID, string promptKey)
    {
        var names = new TextReplacer { ["airportName"] = LocalizationSystem.localizer.Localize(AIRPORT_NAME_PREFIX + airportID) };
        GameUI.SpawnQuestion(OrviaShopController.POPUP_YES_NO, new SmartDictionary
        {
            [OrviaShopController.PARAM_DESC] = LocalizationSystem.localizer.Localize(promptKey, names),
        }, yes =>
        {
            if (!yes) return;
            Messenger.DispatchWithNamedParameters(WorldMapEntry.MESSAGE_UI_INTERACTION,
                "uiAction", "tap",
                "uiLocation", UISystem.instance?.primaryDistractionMonitor?.currentView?.ToString() ?? "",
                "uiName", airportID == REGIONAL_AIRPORT_ID ? "launch_regional" : "launch_event",
                "uiType", "button");
            WorldService.instance?.SwitchToAirport(airportID, false, SwitchReason.changeAirport);
        });
    }

    /// <summary>Bound to the home plate: home at once, without asking.</summary>
    public static void SwitchToRegionalNoPrompt() =>
        WorldService.instance?.SwitchToAirport(REGIONAL_AIRPORT_ID, false, SwitchReason.changeAirport);

    /// <summary>A message box with the localised text of <paramref name="key"/>.</summary>
    public static void ShowMessage(string key) =>
        GameUI.Spawn(UIConstants.popup_simple_okay, new SmartDictionary { [OrviaShopController.PARAM_DESC] = LocalizationSystem.localizer.Localize(key) });
}
