/*
 * Drives the ad mediation service from start-up to paid impression. InitializeSystem finds the
 * service and InitializeWithAdId configures and starts it; the system turns ready and joins
 * AdvertisementService only when the nested Callbacks hears OnSdkInitialized. After that, a show
 * stores a current response for its kind, the callbacks fill that response in, and a hidden ad or
 * failed display answers the request and loads the next ad. The two current responses are the
 * state that shows and callbacks share, and while one is set, further shows of that kind are
 * refused.
 */
using Engine.Diagnostics;
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// The ad provider over the ad mediation service: starts the service, registers with the advertisement service
/// once it is up, keeps one rewarded video and one interstitial loaded (retrying failed loads with a growing
/// wait), shows them and turns the service's callbacks into responses and ad messages, and reports each paid
/// impression to the attribution service. The callbacks are handled on the main thread only.
/// </summary>
public class AppLovinMaxApi : BehaviourSystemWithExplicitDependencies<AppLovinMaxApi>, IInterstitialProvider, IRewardedVideoProvider
{
    public const string SdkName = "AppLovin MAX";
    public const string DEBUG_CATEGORY = "Advertisement";
    public const string DEBUG_MEDIATION_DEBUGGER = "Mediation Debugger";

    /// <summary>The longest wait between load retries is 2 to this power seconds.</summary>
    public const int MaxBackOffExponent = 6;

    /// <summary>The mediation service's key: configuration, never built in.</summary>
    public string sdkKey = "";

    /// <summary>
    /// An empty default unit switches its kind off: it is not loaded at start and is reported as
    /// unavailable.
    /// </summary>
    public string defaultAndroidRewardedVideoAdUnit = "";
    public string defaultAndroidInterstitialAdUnit = "";
    public string defaultIosRewardedVideoAdUnit = "";
    public string defaultIosInterstitialAdUnit = "";

    /// <summary>The identity kind whose id the service is given as its user id.</summary>
    public string userIdentityKey = Identity.KIND_CLOUD_USER_ID;

    /// <summary>
    /// When set, Opened saves the game before the service is told to show the ad, so progress is
    /// stored before the ad takes over.
    /// </summary>
    public bool shouldSaveBeforeShowingAd = true;
    public bool createDebugActions = true;

    /// <summary>The service driven; the registered one unless set.</summary>
    public IAdMediationService? mediation;

    /// <summary>
    /// Failed loads in a row, which set the next wait through BackOffSeconds; a successful load
    /// puts the count back to zero.
    /// </summary>
    public int rewardVideoLoadAttempt { get; private set; }
    public int interstitialLoadAttempt { get; private set; }
    /// <summary>
    /// Non-null from the moment a show is accepted until the ad is hidden or fails to display. It
    /// also acts as the lock that keeps a second rewarded video from starting.
    /// </summary>
    public RewardedVideoResponse? currentRewardedVideoResponse { get; private set; }
    public InterstitialResponse? currentInterstitialResponse { get; private set; }

    /// <summary>
    /// The listener now in force. Callbacks compares itself with this field, so replacing or
    /// clearing it silences an older listener.
    /// </summary>
    private Callbacks? callbacks;
    /// <summary>
    /// Id of the thread that ran OnCreate; OnMainThread relies on that being the main thread.
    /// </summary>
    private int mainThread;

    // This build plays the Android pair.
    public string defaultRewardedVideoAdUnit => defaultAndroidRewardedVideoAdUnit;
    public string defaultInterstitialAdUnit => defaultAndroidInterstitialAdUnit;

    /// <summary>
    /// The version is null while no mediation service is set.
    /// </summary>
    public SdkInfo sdkInfo => new(SdkName, mediation?.sdkVersion);

    protected override void OnCreate()
    {
        mainThread = Environment.CurrentManagedThreadId;
        base.OnCreate();
    }

    public override void InitializeSystem()
    {
        // Without a key nothing is started and the provider is not listed, so AdvertisementService
        // will not choose it.
        if (string.IsNullOrEmpty(sdkKey))
        {
            Log.Error("[AppLovinMaxApi] No SDK key provided");
            systemStatus = SystemStatus.failed;
            return;
        }
        // A service assigned beforehand wins; the registry is asked only when the field is still
        // null.
        mediation ??= ServiceProvider.DefaultProvider.TryGetService<IAdMediationService>(out var registered) ? registered : null;
        if (mediation is null)
        {
            Log.Error("[AppLovinMaxApi] No ad mediation service is installed");
            systemStatus = SystemStatus.failed;
            return;
        }
        // Only non-production builds ask for the advertising id, to register the device as a test
        // device. When the request is accepted, start-up continues in OnAdIdCallback; when there
        // is no id source, or it returns false, the code falls through and starts without an id.
        if (!VantorInfo.isProductionBuild
            && ServiceProvider.DefaultProvider.TryGetService<IAdvertisingIdSource>(out var ids) && ids is not null
            && ids.RequestAdvertisingId((id, allowTracking, error) => OnMainThread(() => OnAdIdCallback(id, allowTracking, error))))
        {
            CreateDebugActions();
            return;
        }
        InitializeWithAdId(null);
        CreateDebugActions();
    }

    /// <summary>
    /// Neither the error nor the tracking flag stops the start: a null or empty id still leads to
    /// InitializeWithAdId, which then sets no test device.
    /// </summary>
    public virtual void OnAdIdCallback(string? id, bool allowTracking, string? error)
    {
        // The advertising id follows the player across apps: only its start goes to the log.
        Log.Info($"[AppLovinMaxApi] Ad ID \"{Shortened(id)}\"");
        InitializeWithAdId(id);
    }

    public virtual void InitializeWithAdId(string? adID)
    {
        // InitializeSystem has made sure of the service before either path leads here; an override
        // or outside caller must do the same.
        var service = mediation!;
        service.SetSdkKey(sdkKey);
        service.SetVerboseLogging(!VantorInfo.isProductionBuild);
        // The length pattern turns away both a null and an empty id, so the service gets a user id
        // only when there is one.
        if (!string.IsNullOrEmpty(userIdentityKey) && Identity.GetID(userIdentityKey) is { Length: > 0 } userId) service.SetUserId(userId);
        if (!string.IsNullOrEmpty(adID)) service.SetTestDeviceAdvertisingIds([adID]);
        callbacks = new Callbacks(this);
        // Attached before Initialize, since OnSdkInitialized is what makes the system ready and
        // must not be missed.
        service.SetListener(callbacks);
        service.Initialize();
    }

    /// <summary>
    /// The comparison with true turns the null of a missing service into false. Only the default
    /// unit is asked about, not a placement named in a request.
    /// </summary>
    public virtual bool isRewardedVideoAvailable =>
        !string.IsNullOrEmpty(defaultRewardedVideoAdUnit) && mediation?.IsRewardedAdReady(defaultRewardedVideoAdUnit) == true;

    public virtual bool isInterstitialAvailable =>
        !string.IsNullOrEmpty(defaultInterstitialAdUnit) && mediation?.IsInterstitialReady(defaultInterstitialAdUnit) == true;

    public virtual void ShowRewardedVideo(RewardedVideoRequest request)
    {
        // Only null falls back to the default unit. Since availability is judged by the default
        // unit, a request naming another placement can be refused below although the provider
        // counts as available.
        var unit = request.placementID ?? defaultRewardedVideoAdUnit;
        // Refuses while a rewarded video is under way, while the unit is not loaded, or without a
        // service. The refusal uses a fresh response and leaves the current one alone.
        if (currentRewardedVideoResponse is not null || mediation?.IsRewardedAdReady(unit) != true)
        {
            request.callback?.Invoke(new RewardedVideoResponse(false, request, sdkInfo));
            return;
        }
        // Starts as failed; OnRewardedAdReceivedReward turns it to success, so an ad closed early
        // is answered as unsuccessful.
        var response = new RewardedVideoResponse(false, request, sdkInfo) { network = mediation.GetAdInfo(unit)?.networkName };
        // Stored before the opened message and the show, because the callbacks look the response
        // up here and a further request in the meantime must be refused.
        currentRewardedVideoResponse = response;
        Opened(AdvertisementService.MESSAGE_REWARDED_VIDEO_OPENED, request, response.network);
        mediation.ShowRewardedAd(unit);
    }

    /// <summary>
    /// The same steps as ShowRewardedVideo with a response of its own, so the two kinds do not
    /// block each other. Success comes from OnInterstitialRevenuePaid instead of a reward.
    /// </summary>
    public virtual void ShowInterstitial(InterstitialRequest request)
    {
        var unit = request.placementID ?? defaultInterstitialAdUnit;
        if (currentInterstitialResponse is not null || mediation?.IsInterstitialReady(unit) != true)
        {
            request.callback?.Invoke(new InterstitialResponse(false, request, sdkInfo));
            return;
        }
        var response = new InterstitialResponse(false, request, sdkInfo) { network = mediation.GetAdInfo(unit)?.networkName };
        currentInterstitialResponse = response;
        Opened(AdvertisementService.MESSAGE_INTERSTITIAL_OPENED, request, response.network);
        mediation.ShowInterstitial(unit);
    }

    /// <summary>
    /// Shared prelude of both shows, run before the service is called: the message goes first, so
    /// changes its listeners make during the dispatch are in the save that follows.
    /// </summary>
    private void Opened(HashedString message, object request, string? network)
    {
        Messenger.Dispatch(message, new SmartDictionary
        {
            [AdvertisementService.PARAM_REQUEST] = request,
            [AdvertisementService.PARAM_SDK_INFO] = sdkInfo,
            [AdvertisementService.PARAM_NETWORK] = network,
        });
        if (shouldSaveBeforeShowingAd && SaveSystem.exists)
        {
            Log.Info("[AppLovinMaxApi] Saving before showing ad");
            SaveSystem.instance!.Save(AdvertisementService.SAVE_REASON_ADVERTISEMENT_SHOWN.ToString());
        }
        Log.Info("[AppLovinMaxApi] Starting ad from network " + (network ?? "Unknown"));
    }

    /// <summary>
    /// Runs at start, after an ad ends or fails to display, and as the delayed retry. The message
    /// prompts listeners to ask for availability again; a second one follows from
    /// OnRewardedAdLoaded when the ad is there.
    /// </summary>
    public virtual void LoadRewardedVideo()
    {
        Messenger.Dispatch(AdvertisementService.MESSAGE_REWARDED_VIDEO_AVAILABILITY_CHANGED);
        mediation?.LoadRewardedAd(defaultRewardedVideoAdUnit);
    }

    public virtual void LoadInterstitial()
    {
        Messenger.Dispatch(AdvertisementService.MESSAGE_INTERSTITIAL_AVAILABILITY_CHANGED);
        mediation?.LoadInterstitial(defaultInterstitialAdUnit);
    }

    /// <summary>The wait before the load after this many failures in a row: 2, 4, 8 … 64 seconds.</summary>
    public static double BackOffSeconds(int failures) => Math.Pow(2, Math.Min(MaxBackOffExponent, failures));

    /// <summary>
    /// Called on both successful paths of InitializeSystem. The action reads the mediation field
    /// when it is pressed, not when it is created.
    /// </summary>
    public virtual void CreateDebugActions()
    {
        if (!createDebugActions) return;
        (DebugUI.exists ? DebugUI.instance : null).AddAction(DEBUG_CATEGORY, DEBUG_MEDIATION_DEBUGGER, () => mediation?.ShowMediationDebugger());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Detaches only if this provider had attached a listener; one that failed before that
        // point leaves the service's listener untouched.
        if (callbacks is not null) mediation?.SetListener(null);
        // Also drops callbacks still queued for the main thread, as Run no longer finds its
        // listener here.
        callbacks = null;
    }

    /// <summary>
    /// Runs at once when already on the main thread, so the work is done before the caller goes on;
    /// from another thread it is queued and the caller does not wait.
    /// </summary>
    private void OnMainThread(Action action)
    {
        if (Environment.CurrentManagedThreadId == mainThread) action();
        else MainThreadDispatch.Enqueue(action);
    }

    /// <summary>
    /// "abcdefghij" becomes "abcdefgh…", while an id of eight characters or fewer becomes just "…",
    /// so a short id is not printed whole. Null or empty gives an empty text.
    /// </summary>
    private static string Shortened(string? id) => string.IsNullOrEmpty(id) ? "" : id.Length <= 8 ? "…" : id[..8] + "…";

    private void ReportRevenue(AdImpression impression)
    {
        // Attribution is optional: without a registered service the report is skipped, and callers
        // still raise their revenue callbacks.
        if (!ServiceProvider.DefaultProvider.TryGetService<Analytics.Attribution.IAttributionService>(out var attribution) || attribution is null) return;
        attribution.TrackAdRevenue(new Analytics.Attribution.AdRevenueRecord(
            Analytics.Attribution.AdRevenueRecord.MediationSource, impression.revenue, "USD", impression.networkName, impression.adUnitId, impression.placement));
    }

    // The service's callbacks, each taken to the main thread and ignored once the provider is gone.
    private sealed class Callbacks(AppLovinMaxApi api) : IAdMediationListener
    {
        private void Run(Action action) => api.OnMainThread(() =>
        {
            // Checked when the action runs, not when it is queued, since the provider may be
            // destroyed or given a new listener in between.
            if (api.callbacks == this && EngineObject.IsLive(api)) action();
        });

        public void OnSdkInitialized() => Run(() =>
        {
            Log.Info("[AppLovinMaxApi] SDK Initialized");
            // The provider is listed and the first loads begin only now, with the service up.
            api.systemStatus = SystemStatus.ready;
            AdvertisementService.AddProvider(api);
            if (!string.IsNullOrEmpty(api.defaultRewardedVideoAdUnit)) api.LoadRewardedVideo();
            if (!string.IsNullOrEmpty(api.defaultInterstitialAdUnit)) api.LoadInterstitial();
        });

        public void OnRewardedAdLoaded(string adUnit) => Run(() =>
        {
            Log.Info("[AppLovinMaxApi] Rewarded Video Loaded");
            api.rewardVideoLoadAttempt = 0;
            Messenger.Dispatch(AdvertisementService.MESSAGE_REWARDED_VIDEO_AVAILABILITY_CHANGED);
        });

        public void OnRewardedAdLoadFailed(string adUnit, int errorCode) => Run(() =>
        {
            Log.Error($"[AppLovinMaxApi] Rewarded Video failed to load. Error {errorCode}");
            // Counted before the wait is worked out, so the first failure waits 2 seconds, the
            // third 8, and the sixth and later ones 64, because the exponent stops at
            // MaxBackOffExponent.
            api.rewardVideoLoadAttempt++;
            api.Invoke(api.LoadRewardedVideo, BackOffSeconds(api.rewardVideoLoadAttempt));
        });

        public void OnRewardedAdDisplayFailed(string adUnit, int errorCode) => Run(() =>
        {
            Log.Error($"[AppLovinMaxApi] Rewarded Video failed to display. Error {errorCode}");
            if (api.currentRewardedVideoResponse is { } response)
            {
                // Cleared before the callback, so the requester may ask for another ad from inside
                // it without being refused for this one. The local variable keeps the response for
                // the answer.
                api.currentRewardedVideoResponse = null;
                response.request.callback?.Invoke(response);
            }
            api.LoadRewardedVideo();
        });

        public void OnRewardedAdDisplayed(string adUnit) => Run(() => Log.Info("[AppLovinMaxApi] Rewarded Video displayed"));

        public void OnRewardedAdClicked(string adUnit) => Run(() =>
        {
            Log.Info("[AppLovinMaxApi] Rewarded Video clicked");
            // A click with no show under way has no response to mark and is only logged.
            if (api.currentRewardedVideoResponse is { } response) response.didInteract = true;
        });

        public void OnRewardedAdHidden(string adUnit) => Run(() =>
        {
            Log.Info("[AppLovinMaxApi] Rewarded Video dismissed");
            // The next load starts first, so it happens even when there is no response left to
            // answer.
            api.LoadRewardedVideo();
            if (api.currentRewardedVideoResponse is not { } response) return;
            // The requester hears before the listeners of the closed message, and both get the
            // same response object with the reward and click already noted.
            response.request.callback?.Invoke(response);
            Messenger.Dispatch(AdvertisementService.MESSAGE_REWARDED_VIDEO_CLOSED, new SmartDictionary { [AdvertisementService.PARAM_RESPONSE] = response });
            api.currentRewardedVideoResponse = null;
        });

        public void OnRewardedAdReceivedReward(string adUnit) => Run(() =>
        {
            Log.Info("[AppLovinMaxApi] Rewarded Video rewarded");
            // Success is only recorded here; the requester learns of it when the ad is hidden.
            if (api.currentRewardedVideoResponse is { } response) response.wasSuccessful = true;
        });

        public void OnRewardedAdRevenuePaid(AdImpression impression) => Run(() =>
        {
            api.ReportRevenue(impression);
            AdRevenuePaidCallbacks.Raise(AdFormat.rewarded, impression);
        });

        /// <summary>
        /// Goes to attribution alone, since AdFormat has no value for rewarded interstitials.
        /// </summary>
        public void OnRewardedInterstitialAdRevenuePaid(AdImpression impression) => Run(() => api.ReportRevenue(impression));

        public void OnInterstitialLoaded(string adUnit) => Run(() =>
        {
            Log.Info("[AppLovinMaxApi] Interstitial Loaded");
            api.interstitialLoadAttempt = 0;
            Messenger.Dispatch(AdvertisementService.MESSAGE_INTERSTITIAL_AVAILABILITY_CHANGED);
        });

        public void OnInterstitialLoadFailed(string adUnit, int errorCode) => Run(() =>
        {
            Log.Error($"[AppLovinMaxApi] Interstitial failed to load. Error {errorCode}");
            api.interstitialLoadAttempt++;
            // Interstitials keep their own failure count, so trouble with one kind does not
            // lengthen the other's wait.
            api.Invoke(api.LoadInterstitial, BackOffSeconds(api.interstitialLoadAttempt));
        });

        public void OnInterstitialDisplayFailed(string adUnit, int errorCode) => Run(() =>
        {
            Log.Error($"[AppLovinMaxApi] Interstitial failed to display. Error {errorCode}");
            if (api.currentInterstitialResponse is { } response)
            {
                // Same order as for a rewarded video: release the slot, answer the requester, then
                // load again.
                api.currentInterstitialResponse = null;
                response.request.callback?.Invoke(response);
            }
            api.LoadInterstitial();
        });

        public void OnInterstitialDisplayed(string adUnit) => Run(() => Log.Info("[AppLovinMaxApi] Interstitial displayed"));

        public void OnInterstitialClicked(string adUnit) => Run(() =>
        {
            Log.Info("[AppLovinMaxApi] Interstitial clicked");
            if (api.currentInterstitialResponse is { } response) response.didInteract = true;
        });

        public void OnInterstitialHidden(string adUnit) => Run(() =>
        {
            Log.Info("[AppLovinMaxApi] Interstitial dismissed");
            // Loads the next ad first, then answers the request and announces the closing, as
            // OnRewardedAdHidden does.
            api.LoadInterstitial();
            if (api.currentInterstitialResponse is not { } response) return;
            response.request.callback?.Invoke(response);
            Messenger.Dispatch(AdvertisementService.MESSAGE_INTERSTITIAL_CLOSED, new SmartDictionary { [AdvertisementService.PARAM_RESPONSE] = response });
            api.currentInterstitialResponse = null;
        });

        public void OnInterstitialRevenuePaid(AdImpression impression) => Run(() =>
        {
            // An interstitial has no reward: it counts as watched once it is paid for.
            if (api.currentInterstitialResponse is { } response)
            {
                Log.Info("[AppLovinMaxApi] Interstitial rewarded");
                response.wasSuccessful = true;
            }
            // Revenue is reported whether or not a response is waiting, so a payment arriving
            // outside a show still counts.
            api.ReportRevenue(impression);
            AdRevenuePaidCallbacks.Raise(AdFormat.interstitial, impression);
        });

        /// <summary>
        /// This class does not load or show banners; it only passes their revenue on.
        /// </summary>
        public void OnBannerAdRevenuePaid(AdImpression impression) => Run(() =>
        {
            api.ReportRevenue(impression);
            AdRevenuePaidCallbacks.Raise(AdFormat.banner, impression);
        });

        public void OnMRecAdRevenuePaid(AdImpression impression) => Run(() =>
        {
            api.ReportRevenue(impression);
            // Attribution first, then the listeners of the medium rectangle event, the same order
            // as for the other formats.
            AdRevenuePaidCallbacks.Raise(AdFormat.mediumRectangle, impression);
        });
    }
}
