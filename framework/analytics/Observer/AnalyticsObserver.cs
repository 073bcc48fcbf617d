using Engine.Device;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Vantor.Analytics;

/// <summary>
/// The framework's analytics system: it turns framework messages (ads, purchases, economy, tutorial, interface,
/// account, notifications, errors) into named custom events sent through <see cref="AnalyticsService"/>, adds the
/// framework's common properties and preprocessor to every event, starts a new session after a long suspension,
/// and holds events back until it is ready. The game derives its own observer from it.
/// </summary>
[DependsOnService(typeof(IAwarder))]
public partial class AnalyticsObserver : BehaviourSystemWithExplicitDependencies<AnalyticsObserver>, IMessageObserver
{
    public const string UNKNOWN = "unknown";

    /// <summary>Value of the common property "game_id".</summary>
    public string? gameID;

    /// <summary>Queue events sent before the system is ready; when off they are dropped.</summary>
    public bool cacheEventsBeforeSystemLoaded = true;

    /// <summary>Start new sessions after long suspensions.</summary>
    public bool controlVantorSession = true;

    /// <summary>Suspension length, in minutes, that starts a new session.</summary>
    public float maxSessionMinutes = 5;

    /// <summary>The awarder found at initialisation, or none.</summary>
    public IAwarder? Awarder { get; protected set; }

    /// <summary>When the app last lost focus (UTC, so a clock change of zone never makes a session); unset is the minimum date.</summary>
    protected DateTime suspendedTime = DateTime.MinValue;

    protected bool isFirstSession = true;

    protected readonly Queue<(string eventName, Dictionary<string, object?>? eventBody)> queuedEvents = new();

    private OnAwarded? awardHook;
    private GetCommonEventProperties? commonPropertiesSource;
    private CustomEventPreprocessor? preprocessor;

    /// <summary>How many events wait for the system to be ready.</summary>
    public int queuedEventCount => queuedEvents.Count;

    /// <summary>
    /// The consent system by its full class name: the observer holds its events until the player has consented,
    /// and needs nothing of that system but its readiness.
    /// </summary>
    public const string CONSENT_SYSTEM_TYPE_NAME = "Vantor.GDPR.GDPRSystem";

    /// <summary>
    /// The default of the explicit dependency list: the consent system and the known-device system (which names
    /// the release scheme's device), each only where the given systems object has one.
    /// </summary>
    public void ResetDependenciesToDefault(SceneObject systems)
    {
        referencedDependencies = [];
        foreach (var component in systems.GetComponents<Component>())
            if (component is KnownDeviceSystem || IsOrDerivesFrom(component.GetType(), CONSENT_SYSTEM_TYPE_NAME))
                referencedDependencies.Add(component);
    }

    private static bool IsOrDerivesFrom(Type? type, string fullName)
    {
        for (; type is not null; type = type.BaseType)
            if (type.FullName == fullName) return true;
        return false;
    }

    /// <summary>The message handlers listen from the start, so what happens while the game loads is queued, not lost.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (!ReferenceEquals(instance, this)) return;
        RegisterMessages();
        RegisterFrontendObservers();
        ApplicationInfo.FocusChanged += OnApplicationFocus;
    }

    protected override void OnDestroy()
    {
        ApplicationInfo.FocusChanged -= OnApplicationFocus;
        if (Awarder is not null && awardHook is not null) Awarder.OnAwarded -= awardHook;
        // A framework reset clears these too; a system destroyed otherwise must not leave a dead source behind.
        if (commonPropertiesSource is not null) AnalyticsService.onGetCommonEventProperties -= commonPropertiesSource;
        if (preprocessor is not null) AnalyticsService.onCustomEventPreprocess -= preprocessor;
        base.OnDestroy();
    }

    public override void InitializeSystem()
    {
        Log.Info("[AnalyticsSystem] The current scheme is \"" + releaseScheme + "\"");
        if (ServiceProvider.DefaultProvider.TryGetService<IAwarder>(out var awarder) && awarder is not null)
        {
            Awarder = awarder;
            awardHook = OnEconomySource;
            awarder.OnAwarded += awardHook;
        }
        else
        {
            Log.Error("[" + GetType().Name + "] No IAwarder service has been registered");
        }
        RegisterAnalyticsServiceEvents();
        SendAndFlushQueue();
        systemStatus = SystemStatus.ready;
    }

    /// <summary>The one way events leave the observer: straight to the service once ready, else queued (or dropped).</summary>
    public void SendCustomEvent(string eventName, Dictionary<string, object?>? eventBody)
    {
        if (systemStatus == SystemStatus.ready)
        {
            AnalyticsService.LogCustomEvent(eventName, eventBody);
            return;
        }
        if (!cacheEventsBeforeSystemLoaded) return;
        Log.Info("[AnalyticsObserver] Queueing event \"" + eventName + "\" for when this system is initialized");
        queuedEvents.Enqueue((eventName, eventBody));
    }

    protected virtual void RegisterAnalyticsServiceEvents()
    {
        commonPropertiesSource ??= GetCommonEventProperties;
        preprocessor ??= CustomEventPreprocessor;
        AnalyticsService.onGetCommonEventProperties += commonPropertiesSource;
        AnalyticsService.onCustomEventPreprocess += preprocessor;
    }

    /// <summary>Sends the queued events, oldest first, then empties the queue.</summary>
    protected virtual void SendAndFlushQueue()
    {
        while (queuedEvents.Count > 0)
        {
            var (eventName, eventBody) = queuedEvents.Dequeue();
            AnalyticsService.LogCustomEvent(eventName, eventBody);
        }
    }

    /// <summary>Names the event by its own name in every consumer's copy; never vetoes.</summary>
    public bool CustomEventPreprocessor(object consumer, string eventName, Dictionary<string, object?> eventProperties)
    {
        eventProperties["client_event_name"] = eventName;
        return true;
    }

    private void RegisterMessages()
    {
        Observe(CommonMessages.MESSAGE_NOTABLE_ERROR, OnNotableError);
        Observe(CommonMessages.MESSAGE_USER_NOTIFICATION_INTERACTION, OnUserNotificationInteraction);
        Observe(CommonMessages.MESSAGE_LOCAL_NOTIFICATION_RECEIVED, OnLocalNotificationReceived);
        Observe(CommonMessages.MESSAGE_TECHNICAL_TEST, OnTechnicalTest);
        Observe(AdvertisementService.MESSAGE_REWARDED_VIDEO_CLOSED, OnRewardedVideoCompleted);
        Observe(AdvertisementService.MESSAGE_REWARDED_VIDEO_OPENED, OnRewardedVideoStarted);
        Observe(AdvertisementService.MESSAGE_INTERSTITIAL_CLOSED, OnInterstitialCompleted);
        Observe(AdvertisementService.MESSAGE_INTERSTITIAL_OPENED, OnInterstitialStarted);
        Observe(PurchaseSystem.MESSAGE_PURCHASE_STARTED, OnPurchaseStarted);
        Observe(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, OnPurchaseFinished);
        Observe(ShopSystem.MESSAGE_IAP_VIEWED, OnIapViewed);
        Observe(Identity.MESSAGE_ID_CHANGED, OnIdentityChanged);
        Observe(Cloud.CloudAuthenticationSystem.MESSAGE_LOGIN_FAILURE_RESOLVED, OnCloudLoginFailResolved);
        Observe(Cloud.CloudAuthenticationSystem.MESSAGE_ACCOUNT_CREATED, OnCloudAuthenticationNewAccount);
        Observe(Cloud.CloudAuthenticationSystem.MESSAGE_LINKED, OnCloudAuthenticationLinked);
        Observe(Cloud.CloudAuthenticationSystem.MESSAGE_UNLINKED, OnCloudAuthenticationUnlinked);
        Observe(Cloud.CloudAuthenticationSystem.MESSAGE_CLOUD_CONFLICT_RESOLVED, OnCloudConflictResolved);
        Observe(Cloud.CloudAuthenticationSystem.MESSAGE_ID_CHANGED, OnCloudUserIDChanged);
    }

    /// <summary>The tutorial's and the interface's messages, which come from the front end.</summary>
    protected virtual void RegisterFrontendObservers()
    {
        Observe(Storyboard.StoryboardSequenceController.MESSAGE_STORYBOARD_CLIP_COMPLETED, OnStoryboardClipCompleted);
        Observe(Storyboard.StoryboardSequenceController.MESSAGE_STORYBOARD_CANCELLED, OnStoryboardCancelled);
        Observe(CommonMessages.MESSAGE_CORE_TUTORIAL_FINISHED, _ => OnCoreTutorialFinished());
        Observe(CommonMessages.MESSAGE_UI_INTERACTION, OnUIInteraction);
    }

    /// <summary>
    /// Registers a handler that can never break the dispatch: the bus stops at the first listener that throws,
    /// so a report that fails on odd parameters is logged and the message still reaches everyone else.
    /// </summary>
    protected void Observe(HashedString messageName, MessageListenerWithParameters handler) =>
        Messenger.RegisterObserver(messageName, this, parameters =>
        {
            try
            {
                handler(parameters);
            }
            catch (Exception exception)
            {
                Log.Error($"[AnalyticsObserver] Could not report \"{messageName.originalString}\": {exception.GetType().Name}: {exception.Message}");
            }
        });
}
