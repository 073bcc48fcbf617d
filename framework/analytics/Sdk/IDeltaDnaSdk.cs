namespace Vantor.Analytics;

/// <summary>What the engagement wrapper and the DeltaDNA consumer use of the DeltaDNA SDK.</summary>
public interface IDeltaDnaSdk
{
    DeltaDnaSdkSettings settings { get; }

    bool hasStarted { get; }

    /// <summary>Whether an earlier run left a user id: false on the first run.</summary>
    bool hasStoredUserId { get; }

    string? userId { get; }

    string clientVersion { get; }

    /// <summary>The SDK's own version text, as it reports it with its events.</summary>
    string sdkVersion { get; }

    string? crossGameUserId { get; }

    string? pushNotificationToken { get; set; }

    string? androidRegistrationId { get; set; }

    DeltaDnaClientInfo clientInfo { get; }

    int sessionTimeoutSeconds { get; set; }

    /// <summary>Where campaigns triggered by recorded events go when their action is run.</summary>
    void SetDefaultHandlers(Action<Dictionary<string, object?>, DeltaDnaEventTrigger?> onGameParameters, Action<IDeltaDnaImageMessage, DeltaDnaEventTrigger?> onImageMessage);

    /// <summary>Starts, or restarts, the SDK; with no user id it keeps or makes its own.</summary>
    void StartSdk(DeltaDnaConfiguration configuration, string? userId);

    void NewSession(string sessionId);

    /// <summary>Queues the event and returns the action of any campaign it triggered.</summary>
    IDeltaDnaEventAction RecordEvent(DeltaDnaGameEvent gameEvent);

    /// <summary>Sends the queued events now.</summary>
    void Upload();

    /// <summary>Asks for the decision point's engagement; the answer or the failure arrives on the main thread.</summary>
    void RequestEngagement(string decisionPoint, IReadOnlyDictionary<string, object?> parameters, Action<DeltaDnaEngagement> onCompleted, Action<Exception> onFailed);

    /// <summary>An amount of a real currency in its minor units (cents for USD).</summary>
    long ConvertCurrency(string currencyCode, decimal amount);

    void RegisterForAndroidPushNotifications();
}
