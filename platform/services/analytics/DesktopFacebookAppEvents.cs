using Vantor.Analytics;

namespace Platform.Services;

/// <summary>
/// The desktop's stand-in for Facebook's app events, written to the analytics file. The desktop has no Facebook
/// sign-in to start the SDK, so it counts as initialised once the game has started it.
/// </summary>
public sealed class DesktopFacebookAppEvents(AnalyticsEventFile file, bool initialized = true) : IFacebookAppEventsSdk
{
    public const string ConsumerName = "facebook";

    public bool isInitialized { get; set; } = initialized;

    public bool? advertiserTrackingEnabled { get; private set; }

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?> parameters)
    {
        var properties = new Dictionary<string, object?>(parameters);
        if (valueToSum is { } sum) properties["_valueToSum"] = sum;
        file.Append(ConsumerName, name, properties);
    }

    public void SetAdvertiserTrackingEnabled(bool enabled)
    {
        advertiserTrackingEnabled = enabled;
        file.Append(ConsumerName, "setAdvertiserTrackingEnabled", new Dictionary<string, object?> { ["enabled"] = enabled });
    }
}
