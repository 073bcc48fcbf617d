namespace Vantor.Analytics;

/// <summary>What the game hands Facebook's app events; the SDK is started by the Facebook account sign-in.</summary>
public interface IFacebookAppEventsSdk
{
    bool isInitialized { get; }

    /// <summary>An app event with an optional value to sum and its parameters.</summary>
    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?> parameters);

    void SetAdvertiserTrackingEnabled(bool enabled);
}
