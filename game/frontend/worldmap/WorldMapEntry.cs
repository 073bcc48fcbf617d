using System.Collections;
using System.Text;
using Engine.Assets;
using Engine.Device;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Backend;
using Orvia.Economy;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// One airport on the world map. A tap on an event airport checks the clock and that the event is still
/// listed, makes sure the airport's files are on the device (asking for the download when not), loads
/// the preview art and then either flies to the airport (a joined event) or opens the event's preview.
/// </summary>
public class WorldMapEntry : BaseBehaviour
{
    public const string MESSAGE_UI_INTERACTION = "uiInteraction";
    public const string KEY_NO_INTERNET_TIME = "event_error/no_internet_time";
    public const string KEY_NO_INTERNET = "no_internet_error";
    public const string KEY_DOESNT_EXIST = "event_error/doesnt_exist";
    public const string PREVIEW_BUNDLE_FORMAT = "airports/{0}_preview";
    public const string PASSPORT_ASSET_PREFIX = "passport ";
    public static readonly string[] PreviewSprites = ["splashscreen", "character_left", "character_right", "character_middle"];

    public string mapID = "";
    public CanvasGroup? canvasGroup;
    public RectTransform? nameContainer;
    public WorldMapEntryNameContainer? nameContainerView;
    public Image? image;
    public Func<SceneObject>? lockEventTemplate;
    public EventObject? eventObject;
    public OrviaEventData? orviaEventData;
    public HashedString? lteContentLock;
    public RectTransform? lockAnchor;

    /// <summary>The tap whose event-list answer the flow waits for; an older tap's answer only refreshes the list.</summary>
    private int eventListRequest;

    /// <summary>The call the flow still waits for; none once it has been answered.</summary>
    private int awaitedRequest;

    /// <summary>From a tap until the flow opens the preview, flies, asks for the download or says why not; taps meanwhile wait for it.</summary>
    public bool isClickFlowRunning { get; private set; }

    /// <summary>The lock marker, while shown.</summary>
    public SceneObject? lockMarker { get; private set; }

    private string airportID => orviaEventData?.airportID?.originalString ?? mapID;

    // At start rather than creation: the map's builder sets the lock marker's template after adding the entry.
    protected override void OnStart()
    {
        base.OnStart();
        lteContentLock = OrviaEventTagCategory.RemoteContentLock(OrphanConstants.unlockLteContentLock);
        if (lockEventTemplate is not null && !LockedContentSystem.IsLockOpen(lteContentLock)) ShowLock();
    }

    public void ShowLock()
    {
        if (lockEventTemplate is null || lockMarker is not null) return;
        lockMarker = lockEventTemplate();
        lockMarker.SetParent((lockAnchor ?? SceneObject.Transform).SceneObject, keepWorldPosition: false);
    }

    public void Initialize(EventObject? eventObject, OrviaEventData? orviaEventData)
    {
        this.eventObject = eventObject;
        this.orviaEventData = orviaEventData;
        SetTappable(true);
    }

    public void SetTappable(bool tappable)
    {
        if (canvasGroup is null) return;
        canvasGroup.Alpha = 1f;
        canvasGroup.BlocksRaycasts = tappable;
        canvasGroup.Interactable = tappable;
    }

    public bool IsParticipatingInEvent() => IsParticipatingInEvent(eventObject);

    public static bool IsParticipatingInEvent(EventObject? eventObject) =>
        OrviaEventData.Of(eventObject) is { airportID: { } id } && GameState.current.FindParticipatingEventForAirportID(id) is not null;

    // ---- The click flow

    public void Click()
    {
        // A list answered at once would otherwise let a second tap start a second flow beside the first.
        if (isClickFlowRunning) return;
        if (TimeSystem.trustedTime is null)
        {
            ShowError(KEY_NO_INTERNET_TIME);
            return;
        }
        isClickFlowRunning = true;
        GameUI.Spawn(UIConstants.popup_simple_wait);
        if (OrviaEventBackendSystem.instance is not { } backend)
        {
            OnGotEvents(false, null);
            return;
        }
        // Each tap's own answer drives the flow, and every answer refreshes the backend's list as well.
        var request = awaitedRequest = ++eventListRequest;
        backend.GetEvents((successful, events) =>
        {
            backend.OnGetEventsHandler(successful, events);
            if (request != awaitedRequest || !EngineObject.IsLive(this)) return;
            // Answered once: a repeated answer to the same call does not run the flow again.
            awaitedRequest = 0;
            OnGotEvents(successful, events);
        });
    }

    public void OnGotEvents(bool successful, List<EventObject>? events)
    {
        if (!successful)
        {
            isClickFlowRunning = false;
            GameUI.DespawnID(UIConstants.popup_simple_wait);
            ShowError(KEY_NO_INTERNET);
            return;
        }
        var listed = events?.FirstOrDefault(e => e is not null && e.EventID == eventObject?.EventID);
        if (listed is not null && TimeSystem.trustedTime is { } now && eventObject!.timeWindow.IsTimeValid(now))
        {
            StartEvent();
            return;
        }
        isClickFlowRunning = false;
        GameUI.DespawnID(UIConstants.popup_simple_wait);
        ShowError(KEY_DOESNT_EXIST);
    }

    public static void ShowError(string localizationKey) => OrviaEventTagCategory.ShowMessage(localizationKey);

    public void StartEvent()
    {
        if (OrviaSideloaderSystem.instance is not { } sideloader || sideloader.HaveEventAssetsDownloaded(airportID)) StartRoutine(PreloadEventAssetsThenStart());
        else PromptDownloadMissingData();
    }

    public IEnumerator PreloadEventAssetsThenStart()
    {
        var pending = PreviewSprites.Length;
        var bundle = string.Format(PREVIEW_BUNDLE_FORMAT, airportID);
        foreach (var sprite in PreviewSprites)
        {
            if (AssetBundleSystem.instance is { } bundles) bundles.LoadAsset<Sprite>(bundle, sprite, null, _ => pending--);
            else pending--;
        }
        while (pending >= 1) yield return null;
        isClickFlowRunning = false;
        GameUI.DespawnID(UIConstants.popup_simple_wait);
        Messenger.DispatchWithNamedParameters(MESSAGE_UI_INTERACTION,
            "uiAction", "tap", "uiLocation", UIConstants.screen_world_map,
            "uiName", UIConstants.popup_event_preview + "." + eventObject?.EventID, "uiType", "button");
        if (IsParticipatingInEvent()) ResumeEvent();
        else SpawnEventPreview();
    }

    public void ResumeEvent()
    {
        if (eventObject is null || TimeSystem.trustedTime is not { } now || !eventObject.timeWindow.IsTimeValid(now)) return;
        WorldService.instance?.SwitchToAirport(airportID, false, SwitchReason.changeAirport);
    }

    public void SpawnEventPreview() =>
        GameUI.Spawn(UIConstants.popup_event_preview, new SmartDictionary { [EventPreviewPopup.ARG_EVENT_OBJECT] = eventObject });

    public void PromptDownloadMissingData()
    {
        isClickFlowRunning = false;
        GameUI.DespawnID(UIConstants.popup_simple_wait);
        OrviaEventTagCategory.SpawnDownloadPopup(airportID, OnDownloadedEventAssets);
    }

    public void OnDownloadedEventAssets(bool isSuccessful)
    {
        if (isSuccessful)
        {
            // From the start: the clock and the event are checked again.
            if (EngineObject.IsLive(this)) Click();
            return;
        }
        Log.Error(OrviaEventTagCategory.DOWNLOAD_FAILED_LOG);
        ShowError(OrviaEventTagCategory.KEY_DOWNLOAD_FAILED);
    }

    /// <summary>One informational entry naming the airport, the network and download settings and every file still missing.</summary>
    public static void LogAssetsThatNeedDownloading(string airportID)
    {
        var state = GameState.current;
        var report = new StringBuilder()
            .AppendLine("Assets require downloading for event")
            .AppendLine(" - Airport ID: " + airportID)
            .AppendLine($" - Internet reachability: {NetworkReachabilityExtensions.Current()}")
            .AppendLine($" - Download automatically: {state.automaticallyDownloadOptionalAssets}")
            .AppendLine($" - Use cellular: {state.useCellularDataForDownloads}")
            .Append("\nAssets:");
        if (OrviaSideloaderSystem.instance is { } sideloader)
        {
            foreach (var handler in sideloader.GetEventAssetHandlersNotDownloaded(airportID))
                report.Append('\n').Append($" - {handler.model.id}, {handler.state}, {sideloader.ApplyReplacements(handler.model.url ?? "", null, null)}");
        }
        Log.Info(report.ToString());
    }

    // ---- The passport

    public void OnPassportClick()
    {
        if (AssetBundleSystem.instance is not { } bundles) return;
        bundles.LoadAsset<DataAsset>(FrontendDataSystem.EVENT_GENERAL_BUNDLE, PASSPORT_ASSET_PREFIX + mapID, null, asset =>
        {
            if (asset is null)
            {
                Log.Warning($"[WorldMapEntry] There is no passport for \"{mapID}\"");
                return;
            }
            PassportItem.OpenRecord(mapID, PassportItem.Colours.Read(asset));
        });
    }
}
