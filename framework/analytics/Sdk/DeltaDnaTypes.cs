namespace Vantor.Analytics;

/// <summary>A DeltaDNA event: a name and parameters, typed by the SDK.</summary>
public class DeltaDnaGameEvent(string name)
{
    public string name { get; } = name;

    public Dictionary<string, object?> parameters { get; } = [];

    public DeltaDnaGameEvent AddParam(string key, object? value)
    {
        parameters[key] = value;
        return this;
    }
}

/// <summary>The event-triggered action the SDK returns for a recorded event; running it plays any campaign it triggered.</summary>
public interface IDeltaDnaEventAction
{
    void Run();
}

/// <summary>The campaign behind an event-triggered action, as the SDK describes it.</summary>
public sealed record DeltaDnaEventTrigger(long campaignId, long priority, long variantId, string actionType, int count, string? campaignName, string? variantName);

/// <summary>An image message: fetched, then shown over the game; its buttons call the handlers with their values.</summary>
public interface IDeltaDnaImageMessage
{
    /// <summary>The game parameters that came with the image, if any.</summary>
    Dictionary<string, object?>? parameters { get; }

    bool isReady { get; }

    void FetchResources();

    void Show();

    event Action? onDismiss;

    /// <summary>An action button: its value names a message.</summary>
    event Action<string?>? onAction;

    /// <summary>A store button: its value is a URL or a JSON map from platform to URL.</summary>
    event Action<string?>? onStore;
}

/// <summary>A decision point's answer: its JSON and, when it is one, its image message.</summary>
public sealed record DeltaDnaEngagement(string decisionPoint, Dictionary<string, object?>? json, IDeltaDnaImageMessage? image);

/// <summary>What the SDK reads of the device.</summary>
public sealed record DeltaDnaClientInfo(
    string deviceName, string deviceType, string deviceModel, string operatingSystem, string operatingSystemVersion,
    string timezoneOffset, string languageCode, string? countryCode, string locale, string? manufacturer);

public enum DeltaDnaEnvironment
{
    development = 0,
    live = 1,
}

/// <summary>
/// The SDK's configuration resource ("ddna_configuration"): environment keys, endpoints and hash secret are
/// configuration of each build, never built in.
/// </summary>
public sealed class DeltaDnaConfiguration
{
    public string environmentKeyDev = "";
    public string environmentKeyLive = "";
    public string collectUrl = "";
    public string engageUrl = "";
    public string hashSecret = "";
    public DeltaDnaEnvironment environment;
}

/// <summary>The SDK's own switches that the wrapper sets before the start.</summary>
public sealed class DeltaDnaSdkSettings
{
    public bool onFirstRunSendNewPlayerEvent = true;
    public bool onInitSendClientDeviceEvent = true;
    public bool onInitSendGameStartedEvent = true;
    public bool sendGameRunningEveryMinute = true;
    public int backgroundEventUploadStartDelaySeconds = 5;
    public int backgroundEventUploadRepeatRateSeconds = 30;
}
