using Engine.Assets;
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor.Analytics;

namespace Vantor;

/// <summary>
/// The wrapper of the DeltaDNA SDK, the game's event collection and engagement service: it starts the SDK with
/// the player's cloud id and the framework's session, sends the SDK's default events itself, registers the
/// DeltaDNA consumer, and turns engagements (answers at decision points and campaigns triggered by events)
/// into game actions: a letter, messages, offers through the offer listener, and an image message over the game.
/// Whether an engagement may be shown now is decided by the callbacks other systems add and by the UI's
/// distraction state.
/// </summary>
public partial class DeltaDnaApi : BehaviourSystemWithExplicitDependencies<DeltaDnaApi>, IMessageObserver
{
    public const string ConfigurationResource = "ddna_configuration";
    public const string MESSAGE_TECHNICAL_TEST = "technicalTest";
    public const string PARAM_TECHNICAL_TEST_NAME = "technicalTestName";
    public const string PARAM_TECHNICAL_TEST_MESSAGE = "technicalTestMessage";
    public const string TechnicalTestName = "deltaDNA_AfterInitialize";
    public const string MESSAGE_NOTIFICATION_AUTHORIZATION_RESULT = "notificationAuthorizationResult";
    public const string PARAM_PUSH_TOKEN = "pushToken";
    public const string PARAM_REGISTRATION_ID = "registrationId";
    public const string MESSAGE_REQUEST_NOTIFICATIONS_PERMISSION = "requestNotificationsPermission";
    public const string EVENT_NEW_PLAYER = "newPlayer";
    public const string EVENT_GAME_STARTED = "gameStarted";
    public const string EVENT_CLIENT_DEVICE = "clientDevice";
    public const string PROPERTY_CLIENT_EVENT_NAME = "client_event_name";
    /// <summary>The game parameter naming what an engagement asks the game to do ("rateus", a notification prompt's trigger).</summary>
    public const string PARAM_TRIGGER_CLIENT_ACTION = "trigger_client_action";

    /// <summary>The SDK's session timeout when sessions follow the framework's: the largest 32-bit value.</summary>
    public const int VantorSessionTimeoutSeconds = int.MaxValue;

    public bool useVantorSession = true;
    public string userIdentityKey = Identity.KIND_CLOUD_USER_ID;
    public int overrideEventUploadDelay = 5;
    public bool autoShowImageEngagements = true;
    public bool autoCreateMailFromEngagements = true;
    public bool isImageEngagementDistraction = true;
    public bool isImageAlsoParameterEngagement = true;
    public string mailGameParameter = "vantorLetter";
    public string messagesParameter = "vantorMessages";
    public bool imageRequiresAttention = true;
    public bool gameParameterRequiresAttentionDefault = true;
    public string gameParameterRequiresAttentionKey = "requiresUserAttention";
    public bool willRegisterAndroidPushNotifications;
    public bool registerAndroidPushNotificationsOnAppLaunch = true;
    public bool consumeCustomEvents = true;
    public bool consumeRevenueEvents = true;
    public bool overrideNewPlayer = true;
    public bool overrideGameStarted = true;
    public bool overrideClientDevice = true;
    public bool sendCustomEngagementEvent = true;
    public bool sendCustomTriggeredActionEvent = true;
    public bool sendTechnicalTestMessages = true;
    public bool sendATTStatusInClientDevice = true;
    public List<string> importantEvents = [];
    public string customEngagementEvent = "customEngageResponse";
    public string customActionKey = "customDdnaEventTriggeredAction";
    public string customCampaignIdKey = "customDdnaEventTriggeredCampaignID";
    public string customCampaignPriorityKey = "customDdnaEventTriggeredCampaignPriority";
    public string customVariantIdKey = "customDdnaEventTriggeredVariantID";
    public string customActionTypeKey = "customDdnaEventTriggeredActionType";
    public string customSessionCountKey = "customDdnaEventTriggeredSessionCount";
    public string customCampaignNameKey = "customDdnaEventTriggeredCampaignName";
    public string customVariantNameKey = "customDdnaEventTriggeredVariantName";

    /// <summary>May an engagement be shown now; every callback is asked.</summary>
    public Func<bool>? canShowEngagement;

    /// <summary>Accept an image engagement; one false vetoes it.</summary>
    public Func<IDeltaDnaImageMessage, bool>? onImageEnagement;

    /// <summary>Accept game parameters; one false vetoes them.</summary>
    public Func<Dictionary<string, object?>, bool>? onParameterEngagement;

    /// <summary>The SDK driven; the registered one unless set.</summary>
    public IDeltaDnaSdk? sdk;

    /// <summary>Whether the SDK had no stored user id when this wrapper started it: the install's first run.</summary>
    public bool isNewPlayer { get; private set; }

    /// <summary>The DeltaDNA consumer made at initialisation.</summary>
    public DeltaDnaAnalyticsConsumer? analyticsConsumer { get; private set; }

    /// <summary>The DeltaDNA user id: the player's id of <see cref="userIdentityKey"/>; none before the cloud login.</summary>
    public string? userID => string.IsNullOrEmpty(userIdentityKey) ? null : Identity.GetID(userIdentityKey);

    /// <summary>The tracking-authorisation status; this platform has none.</summary>
    public virtual string attStatus => "";

    public bool isDistracted => PrimaryMonitor() is { isUserDistracted: true };

    private static DistractionMonitor? PrimaryMonitor() =>
        UISystem.exists && UISystem.instance!.primaryDistractionMonitor is { } monitor && EngineObject.IsLive(monitor) ? monitor : null;

    public override void InitializeSystem()
    {
        sdk ??= ServiceProvider.DefaultProvider.TryGetService<IDeltaDnaSdk>(out var registered) ? registered : null;
        if (sdk is null)
        {
            // Without the SDK there is nothing to collect or engage: the game goes on without it.
            Log.Warning("[DeltaDnaApi] No DeltaDNA SDK is installed; events are not collected and no engagement is shown");
            systemStatus = SystemStatus.ready;
            return;
        }
        var settings = sdk.settings;
        settings.onInitSendClientDeviceEvent = !overrideClientDevice;
        settings.onInitSendGameStartedEvent = !overrideGameStarted;
        settings.onFirstRunSendNewPlayerEvent = !overrideNewPlayer;
        settings.sendGameRunningEveryMinute = false;
        sdk.SetDefaultHandlers((parameters, trigger) => OnReceivedGameParameters(parameters, trigger, true), (image, trigger) => OnReceivedImageEngagement(image, trigger));
        isNewPlayer = !sdk.hasStoredUserId;
        if (overrideEventUploadDelay > 0)
        {
            settings.backgroundEventUploadStartDelaySeconds = overrideEventUploadDelay;
            settings.backgroundEventUploadRepeatRateSeconds = overrideEventUploadDelay;
        }
        sdk.StartSdk(GetConfiguration(), userID);
        if (willRegisterAndroidPushNotifications)
        {
            if (registerAndroidPushNotificationsOnAppLaunch) sdk.RegisterForAndroidPushNotifications();
            else Messenger.RegisterObserver(MESSAGE_REQUEST_NOTIFICATIONS_PERMISSION, this, () => sdk.RegisterForAndroidPushNotifications());
        }
        if (useVantorSession)
        {
            sdk.sessionTimeoutSeconds = VantorSessionTimeoutSeconds;
            sdk.NewSession(Identity.sessionID);
        }
        analyticsConsumer = new DeltaDnaAnalyticsConsumer(sdk)
        {
            shouldConsumeCustomEvents = consumeCustomEvents,
            shouldConsumeRevenueEvents = consumeRevenueEvents,
            importantEvents = [.. importantEvents],
        };
        AnalyticsService.RegisterConsumer(analyticsConsumer);
        TriggerDefaultEvents(isNewPlayer);
        Messenger.RegisterObserver(Identity.MESSAGE_ID_CHANGED, this, OnIDChanged);
        Messenger.RegisterObserver(MESSAGE_NOTIFICATION_AUTHORIZATION_RESULT, this, OnNotificationRegistration);
        systemStatus = SystemStatus.ready;
        if (sendTechnicalTestMessages)
            Messenger.Dispatch(MESSAGE_TECHNICAL_TEST, new SmartDictionary
            {
                [PARAM_TECHNICAL_TEST_NAME] = TechnicalTestName,
                [PARAM_TECHNICAL_TEST_MESSAGE] = sdk.hasStarted ? "Initialized" : "NotInitialized",
            });
    }

    /// <summary>The consumer lives as long as the wrapper: it leaves the analytics service with it.</summary>
    protected override void OnDestroy()
    {
        if (analyticsConsumer is not null) AnalyticsService.RemoveConsumer(analyticsConsumer);
        base.OnDestroy();
    }

    /// <summary>The SDK's configuration resource, its environment set by the build; an empty one when it is missing or unreadable.</summary>
    public virtual DeltaDnaConfiguration GetConfiguration()
    {
        DeltaDnaConfiguration? configuration = null;
        var text = Resources.LoadText(ConfigurationResource);
        if (text is null)
        {
            Log.Warning("Failed to find DDNA SDK configuration");
        }
        else
        {
            try
            {
                configuration = JsonSerializer.DeserializeObject<DeltaDnaConfiguration?>(text);
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "[DeltaDnaApi] Could not read the DDNA SDK configuration");
            }
        }
        configuration ??= new DeltaDnaConfiguration();
        configuration.environment = VantorInfo.isProductionBuild ? DeltaDnaEnvironment.live : DeltaDnaEnvironment.development;
        return configuration;
    }

    public void TriggerDefaultEvents(bool isNewPlayer)
    {
        if (isNewPlayer && overrideNewPlayer) SendNewPlayerEvent();
        if (overrideGameStarted) SendGameStartedEvent();
        if (overrideClientDevice) SendClientDeviceEvent();
    }

    private void SendNewPlayerEvent()
    {
        var body = new Dictionary<string, object?>();
        if (sdk!.clientInfo.countryCode is { Length: > 0 } country) body["userCountry"] = country;
        SendCustomEvent(EVENT_NEW_PLAYER, body);
    }

    private void SendGameStartedEvent()
    {
        var body = new Dictionary<string, object?>
        {
            ["clientVersion"] = sdk!.clientVersion,
            ["userLocale"] = sdk.clientInfo.locale,
        };
        if (sdk.crossGameUserId is { Length: > 0 } crossGame) body["ddnaCrossGameUserID"] = crossGame;
        if (sdk.pushNotificationToken is { Length: > 0 } push) body["pushNotificationToken"] = push;
        if (sdk.androidRegistrationId is { Length: > 0 } registration) body["androidRegistrationID"] = registration;
        SendCustomEvent(EVENT_GAME_STARTED, body);
    }

    private void SendClientDeviceEvent()
    {
        var info = sdk!.clientInfo;
        var body = new Dictionary<string, object?>
        {
            ["deviceName"] = info.deviceName,
            ["deviceType"] = info.deviceType,
            ["hardwareVersion"] = info.deviceModel,
            ["operatingSystem"] = info.operatingSystem,
            ["operatingSystemVersion"] = info.operatingSystemVersion,
            ["timezoneOffset"] = info.timezoneOffset,
            ["userLanguage"] = info.languageCode,
        };
        if (info.manufacturer is { Length: > 0 } manufacturer) body["manufacturer"] = manufacturer;
        if (sendATTStatusInClientDevice) body["att_status"] = attStatus;
        SendCustomEvent(EVENT_CLIENT_DEVICE, body);
    }

    /// <summary>
    /// An event for DeltaDNA alone: the body with the common properties and its name under "client_event_name",
    /// straight to the consumer, so no other consumer sees it and it is not recorded.
    /// </summary>
    public void SendCustomEvent(string eventName, Dictionary<string, object?>? eventBody)
    {
        if (analyticsConsumer is null) return;
        var properties = AnalyticsService.CreateNewDictionaryWithCommonProperties(eventBody);
        properties[PROPERTY_CLIENT_EVENT_NAME] = eventName;
        analyticsConsumer.LogCustomEvent(eventName, properties);
        Log.Info("[DeltaDnaApi] Sending `" + eventName + "` event");
    }

    private void OnIDChanged(SmartDictionary parameters)
    {
        var kind = parameters.GetValue<string?>(Identity.PARAM_KIND, null);
        var value = parameters.GetValue<string?>(Identity.PARAM_VALUE, null);
        if (kind == Identity.KIND_SESSION_ID)
        {
            if (useVantorSession && !string.IsNullOrEmpty(value)) sdk!.NewSession(value);
            return;
        }
        var id = userID;
        if (string.IsNullOrEmpty(id) || id == sdk!.userId) return;
        Log.Info("[DeltaDnaApi] The user's ID has changed from " + sdk.userId + " to " + id);
        sdk.StartSdk(GetConfiguration(), id);
        if (overrideNewPlayer) SendNewPlayerEvent();
        if (overrideGameStarted) SendGameStartedEvent();
        if (overrideClientDevice) SendClientDeviceEvent();
    }

    private void OnNotificationRegistration(SmartDictionary parameters)
    {
        var pushToken = parameters.GetValue(PARAM_PUSH_TOKEN, "") ?? "";
        var registrationId = parameters.GetValue(PARAM_REGISTRATION_ID, "") ?? "";
        // The tokens address this device's notifications: only their start goes to the log.
        if (pushToken.Length > 0 && pushToken != sdk!.pushNotificationToken)
        {
            sdk.pushNotificationToken = pushToken;
            Log.Info("[DeltaDnaApi] The user's iOS push notification token is: " + SecretRedactor.Shortened(pushToken));
        }
        else if (registrationId.Length > 0 && registrationId != sdk!.androidRegistrationId)
        {
            sdk.androidRegistrationId = registrationId;
            Log.Info("[DeltaDnaApi] The user's Android push notification token is: " + SecretRedactor.Shortened(registrationId));
        }
    }

    /// <summary>Every callback answers; with one that does not agree the engagement may not be shown. Attention also needs an undistracted player.</summary>
    public bool CanShowEngagement(bool requireUserAttention)
    {
        var allowed = RunFunctionWithBoolResults(canShowEngagement, []);
        return allowed && (!requireUserAttention || !isDistracted);
    }

    /// <summary>True for an empty list; else every callback is called, none skipped, and the answers are joined with AND.</summary>
    public static bool RunFunctionWithBoolResults(Delegate? func, object?[] args)
    {
        if (func is null) return true;
        var result = true;
        foreach (var callback in func.GetInvocationList())
        {
            try
            {
                if (callback.DynamicInvoke(args) is not true) result = false;
            }
            catch (System.Reflection.TargetInvocationException exception)
            {
                // A callback that fails cannot agree; the others are still asked.
                Log.Exception(exception.InnerException ?? exception, "[DeltaDnaApi] An engagement callback failed");
                result = false;
            }
        }
        return result;
    }

    /// <summary>Asks for the decision point's engagement unless one could not be shown now; false when skipped.</summary>
    public bool RequestDecisionPoint(string decisionPoint, Dictionary<string, object?>? parameters = null)
    {
        if (sdk is null || !CanShowEngagement(true))
        {
            Log.Info("[DeltaDnaApi] Skipped requesting engagement for decision point " + decisionPoint);
            return false;
        }
        var engagementParameters = new Dictionary<string, object?>(parameters ?? []);
        Log.Info("[DeltaDnaApi] Requesting engagement for decision point " + decisionPoint);
        sdk.RequestEngagement(decisionPoint, engagementParameters, OnReceivedEngagement, OnFailedToReceiveEngagement);
        return true;
    }
}
