using Engine.Diagnostics;
using Engine.Scenes;
using Vantor.Analytics.Attribution;

namespace Vantor.Analytics;

/// <summary>
/// The attribution bridge: starts the attribution service once per process, reports store purchases as its
/// revenue events, tracks the game's plain events and announces attribution changes on the message bus.
/// </summary>
public class AdjustApi : BehaviourSystemWithExplicitDependencies<AdjustApi>, IRevenueEventConsumer
{
    public const string MESSAGE_ATTRIBUTION_CHANGED = "adjustAttributionChanged";
    public const string PARAM_ATTRIBUTION = "attribution";

    /// <summary>The scene object that receives the service's callbacks.</summary>
    public const string CallbackObjectName = "Adjust";

    /// <summary>App tokens: configuration, never built in.</summary>
    public string iosAppToken = "";
    public string androidAppToken = "";

    public PlatformSpecificEventToken iapSuccessfulToken;

    /// <summary>The service driven; the registered one unless set.</summary>
    public IAttributionService? service;

    /// <summary>The service has been started in this process; a second bridge (after a framework reset) neither restarts nor registers.</summary>
    public static bool hasInitialized { get; private set; }

    /// <summary>For tests that start a fresh process's bridge.</summary>
    internal static void ResetProcessState()
    {
        hasInitialized = false;
        AttributionCallbackReceiver.ForgetWaiting();
    }

    public override void InitializeSystem()
    {
        service ??= ServiceProvider.DefaultProvider.TryGetService<IAttributionService>(out var registered) ? registered : null;
        if (!hasInitialized)
        {
            if (service is null) Log.Warning("[AdjustApi] No attribution service is installed; nothing is tracked");
            else StartService(service);
        }
        else if (service is not null)
        {
            // The bridge of an earlier start left the analytics service when it was destroyed: without this,
            // no purchase after a framework reset would reach the attribution service.
            AnalyticsService.RegisterConsumer(this);
            // The service keeps the callback of its start; its answers wait for a receiver of this world.
            AttributionCallbackReceiver.EnsureLive();
        }
        systemStatus = SystemStatus.ready;
    }

    private void StartService(IAttributionService attribution)
    {
        AttributionCallbackReceiver.EnsureLive();
        attribution.Start(new AttributionStartOptions
        {
            appToken = androidAppToken,
            environment = VantorInfo.isProductionBuild ? AttributionEnvironment.production : AttributionEnvironment.sandbox,
            verboseLog = true,
            allowSuppressLogLevel = true,
            sendInBackground = true,
            needsCost = true,
            onAttributionChanged = AttributionCallbackReceiver.Receive,
        });
        hasInitialized = true;
        AnalyticsService.RegisterConsumer(this);
    }

    /// <summary>The token of the current platform: iOS on iOS, Android on Android, none elsewhere (the editor included).</summary>
    public static string? PickTokenForPlatform(string? iOS, string? android) => VantorInfo.GetCurrentPlatform(true) switch
    {
        Platform.iOS => iOS,
        Platform.android => android,
        _ => null,
    };

    /// <summary>Tracks one event with no revenue under the current platform's token; nothing for an absent token.</summary>
    public void SendEvent(PlatformSpecificEventToken platformSpecificEventToken)
    {
        var token = PickTokenForPlatform(platformSpecificEventToken.iOS, platformSpecificEventToken.android);
        if (string.IsNullOrEmpty(token)) return;
        service?.TrackEvent(new AttributionEvent(token));
    }

    public void LogRevenueEvent(RevenueEvent revenueEvent, Dictionary<string, object?> eventProperties)
    {
        var token = PickTokenForPlatform(iapSuccessfulToken.iOS, iapSuccessfulToken.android);
        if (string.IsNullOrEmpty(token) || revenueEvent.kind != RevenueEvent.Kind.purchase) return;
        service?.TrackEvent(new AttributionEvent(token)
        {
            revenue = (double)revenueEvent.localizedPrice,
            currency = revenueEvent.currencyCode,
            transactionId = revenueEvent.transactionID,
        });
    }

    /// <summary>Logs the record, its values shortened since they tell where the player came from, and announces it.</summary>
    public virtual void OnAttributionChanged(AttributionRecord? attribution)
    {
        if (attribution is null) return;
        var shown = new Dictionary<string, string>
        {
            ["network"] = SecretRedactor.Shortened(attribution.network),
            ["adgroup"] = SecretRedactor.Shortened(attribution.adGroup),
            ["campaign"] = SecretRedactor.Shortened(attribution.campaign),
            ["creative"] = SecretRedactor.Shortened(attribution.creative),
            ["costAmount"] = attribution.costAmount is null ? "" : "\u2026",
            ["costCurrency"] = SecretRedactor.Shortened(attribution.costCurrency),
            ["costType"] = SecretRedactor.Shortened(attribution.costType),
        };
        Log.Info("[AdjustApi] Received attribution data: " + JsonSerializer.SerializeObject(shown, indented: true));
        Messenger.Dispatch(MESSAGE_ATTRIBUTION_CHANGED, new SmartDictionary { [PARAM_ATTRIBUTION] = attribution });
    }

    /// <summary>
    /// The object the service's callbacks are addressed to; it lives for the process, as the service does. The
    /// service may answer on a thread of its own, so a record waits for the next frame and goes to the bridge of
    /// that moment (a framework reset replaces the bridge, not the service). The waiting records belong to the
    /// service's one start, not to a receiver: a receiver made again after its world ended takes them up.
    /// </summary>
    private sealed class AttributionCallbackReceiver : Component
    {
        private static readonly System.Collections.Concurrent.ConcurrentQueue<AttributionRecord> received = new();
        private static AttributionCallbackReceiver? live;

        /// <summary>Safe from any thread.</summary>
        public static void Receive(AttributionRecord record) => received.Enqueue(record);

        public static void ForgetWaiting() => received.Clear();

        public static void EnsureLive()
        {
            if (live is not null && EngineObject.IsLive(live)) return;
            var receiverObject = new SceneObject(CallbackObjectName);
            live = receiverObject.AddComponent<AttributionCallbackReceiver>();
            EngineObject.DontDestroyOnLoad(receiverObject);
        }

        protected override void OnUpdate()
        {
            if (!AdjustApi.exists || !received.TryDequeue(out var record)) return;
            AdjustApi.instance!.OnAttributionChanged(record);
        }
    }
}
