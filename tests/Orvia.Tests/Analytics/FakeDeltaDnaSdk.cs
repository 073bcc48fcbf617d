/*
 * Stands in for the DeltaDNA SDK wherever a test needs a known device: the constructor's device
 * info and version are handed back unchanged, and the remaining values are fixed. Calls that would
 * start a session or upload do nothing, while recording an event or asking for an engagement
 * counts as unsupported.
 */
using Vantor.Analytics;

namespace Orvia.Tests.Analytics;

/// <summary>A DeltaDNA SDK that reports the device it is given and does nothing else.</summary>
internal sealed class FakeDeltaDnaSdk(DeltaDnaClientInfo clientInfo, string sdkVersion = "DeltaDNA-Test-1.2.3") : IDeltaDnaSdk
{
    /// <summary>
    /// The country is the one device value a test can vary, including null and empty.
    /// </summary>
    public static DeltaDnaClientInfo Device(string? countryCode) =>
        new("bench-pc", "PC", "Model 7", "Linux", "6.8.0", "+0100", "fr", countryCode, "fr_FR", "Acme");

    public DeltaDnaSdkSettings settings { get; } = new();
    public bool hasStarted => true;
    public bool hasStoredUserId => true;
    public string? userId => "ddna-user";
    public string clientVersion => "1.0.0";
    public string sdkVersion { get; } = sdkVersion;
    public string? crossGameUserId => null;
    public string? pushNotificationToken { get; set; }
    public string? androidRegistrationId { get; set; }
    public DeltaDnaClientInfo clientInfo { get; } = clientInfo;
    public int sessionTimeoutSeconds { get; set; }

    public void SetDefaultHandlers(Action<Dictionary<string, object?>, DeltaDnaEventTrigger?> onGameParameters, Action<IDeltaDnaImageMessage, DeltaDnaEventTrigger?> onImageMessage)
    {
    }

    public void StartSdk(DeltaDnaConfiguration configuration, string? userId)
    {
    }

    public void NewSession(string sessionId)
    {
    }

    /// <summary>
    /// Throws, so a test that lets an event get as far as the SDK fails loudly.
    /// </summary>
    public IDeltaDnaEventAction RecordEvent(DeltaDnaGameEvent gameEvent) => throw new NotSupportedException();

    public void Upload()
    {
    }

    /// <summary>
    /// Fails through the callback, before this method returns, and never calls onCompleted.
    /// </summary>
    public void RequestEngagement(string decisionPoint, IReadOnlyDictionary<string, object?> parameters, Action<DeltaDnaEngagement> onCompleted, Action<Exception> onFailed) =>
        onFailed(new NotSupportedException());

    /// <summary>
    /// Uses two decimals whatever the currency code and cuts off the rest: 1.239 becomes 123.
    /// </summary>
    public long ConvertCurrency(string currencyCode, decimal amount) => (long)(amount * 100);

    public void RegisterForAndroidPushNotifications()
    {
    }
}
