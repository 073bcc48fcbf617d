using Engine.Diagnostics;
using Orvia.Frontend;
using Vantor;
using Vantor.Analytics;

namespace Orvia.Analytics;

/// <summary>
/// The game's analytics observer: the framework's observer, which turns the framework's messages into analytics
/// events (the interface's taps, the tutorial's steps and skips, prompts, ads, purchases, the economy, accounts,
/// notifications and errors), under the game's id. It adds the game's common properties to every event, filters
/// each consumer's copy, and offers delayed sending, the publisher property set and Adjust events.
/// </summary>
public partial class OrviaAnalyticsObserver : AnalyticsObserver
{
    /// <summary>The common property "game_id" of the game's events.</summary>
    public const string GAME_ID = "orvia";

    /// <summary>Delayed events wait behind everything else the attention queue holds.</summary>
    public const int delayedEventPriority = 2000000000;

    /// <summary>Argument keys that screens put on UI entities tagged as prompts.</summary>
    public const string ARG_PROMPT_REASON = "promptReason";
    public const string ARG_PROMPT_ID_OVERRIDE = "promptIDOverride";

    public const string DELAYED_EVENT_ACTION_PREFIX = "DelayedAnalytics:";

    /// <summary>The content lock of the core tutorial.</summary>
    public static readonly HashedString CONTENT_LOCK_CORE_TUTORIAL = "tutorial/core";

    /// <summary>The views a delayed event waits for, in this order.</summary>
    public static readonly List<HashedString> delayedEventPreferredViews = [UIConstants.screen_main, UIConstants.screen_map];

    /// <summary>Seconds of unscaled time since the app started when the airport switch last began a load.</summary>
    public static float lastLoadStartedTime;

    /// <summary>Seconds the start-up screen showed a popup; the game start reads it and sets it back to 0.</summary>
    public static float secondsLoadingRequiringUserAttention;

    /// <summary>The attention queue delayed events wait in; without one they are sent at once, with a warning.</summary>
    public DistractionMonitor? delayedEventDistractionMonitor;

    /// <summary>Ranks of the first airport that fire an Adjust event.</summary>
    public int[] rankUpThresholds = [];

    /// <summary>Statistic thresholds that fire Adjust events.</summary>
    public StatThreshold[] statThresholds = [];

    /// <summary>Keys taken out of the copies for Facebook and Firebase, which neither needs nor should hold.</summary>
    public List<string> notNecessaryCommonFields =
    [
        "bundle_id", "engine_version", "game_id", "operatingSystem", "operatingSystemVersion", "player_name", "sdkVersion",
        "timezoneOffset", "title_id", "userID", "userLanguage", "client_event_name",
    ];

    /// <summary>Event names always written to the hosted backend, whatever the build and device.</summary>
    public List<string> playFabEventAllowList = [];

    /// <summary>
    /// The events the game stores on the hosted backend in a production build: the ones player support reads
    /// back (loads, ads, purchases, the tutorial's end, account changes, notifications and errors), not the
    /// stream of taps and economy moves.
    /// </summary>
    public static readonly IReadOnlyList<string> PlayFabEventAllowList =
    [
        EVENT_LOAD_COMPLETE, EVENT_AD_STARTED, EVENT_AD_CLOSE, EVENT_IAP_SUCCESSFUL, EVENT_IAP_FAILED, EVENT_TUTORIAL_CORE_FINISHED,
        EVENT_CLOUD_LOGIN_FAIL_RESOLVED, EVENT_CLOUD_SAVE_CONNECT_ACTION, EVENT_CLOUD_USER_ID_CHANGED, EVENT_CLOUD_SAVE_RESOLVED,
        EVENT_NOTIFICATION_OPENED, EVENT_NOTABLE_ERROR,
    ];

    /// <summary>Statistic thresholds already passed this run; rebuilt at every game start, never saved.</summary>
    public readonly HashSet<StatThreshold> completedStatThresholds = [];

    private GetCommonEventProperties? gameCommonPropertiesSource;
    private CustomEventPreprocessor? gamePreprocessor;

    /// <summary>The running observer when it is the game's.</summary>
    public static new OrviaAnalyticsObserver? instance => AnalyticsObserver.instance as OrviaAnalyticsObserver;

    /// <summary>The framework's properties and preprocessor first, then the game's, so the game's win a shared key.</summary>
    protected override void RegisterAnalyticsServiceEvents()
    {
        base.RegisterAnalyticsServiceEvents();
        gameCommonPropertiesSource ??= GetCommonEventProperties;
        gamePreprocessor ??= CustomEventPreprocessor;
        AnalyticsService.onGetCommonEventProperties += gameCommonPropertiesSource;
        AnalyticsService.onCustomEventPreprocess += gamePreprocessor;
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (ReferenceEquals(AnalyticsObserver.instance, this))
        {
            RegisterEconomyObservers();
            RegisterLoadObservers();
            RegisterPurchaseAndAdObservers();
            RegisterInterfaceObservers();
            RegisterProgressionObservers();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RemoveOnAdRevenuePaidEvents();
        if (gameCommonPropertiesSource is not null) AnalyticsService.onGetCommonEventProperties -= gameCommonPropertiesSource;
        if (gamePreprocessor is not null) AnalyticsService.onCustomEventPreprocess -= gamePreprocessor;
    }

    /// <summary>The DeltaDNA SDK the engagement service drives, else the registered one; none on a build without it.</summary>
    protected static IDeltaDnaSdk? DeltaDnaSdk =>
        DeltaDnaApi.exists && DeltaDnaApi.instance!.sdk is { } sdk ? sdk
        : ServiceProvider.DefaultProvider.TryGetService<IDeltaDnaSdk>(out var registered) ? registered : null;

    private static DeltaDnaClientInfo? ClientInfo
    {
        get
        {
            if (DeltaDnaSdk is not { } sdk) return null;
            try
            {
                return sdk.clientInfo;
            }
            catch (Exception exception)
            {
                Log.Warning($"[OrviaAnalyticsObserver] The DeltaDNA SDK could not read the device: {exception.Message}");
                return null;
            }
        }
    }

    // The device as the DeltaDNA SDK reads it, so every consumer names the device as that service does.
    public override string? deviceName => ClientInfo?.deviceName ?? base.deviceName;

    public override string? deviceModel => ClientInfo?.deviceModel ?? base.deviceModel;

    public override string? deviceManufacturer => ClientInfo?.manufacturer ?? base.deviceManufacturer;

    public override string deviceType => ClientInfo?.deviceType ?? base.deviceType;

    public override string operatingSystem => ClientInfo?.operatingSystem ?? base.operatingSystem;

    // The SDK's device record names no platform of its own: the framework's answer stands.
}
