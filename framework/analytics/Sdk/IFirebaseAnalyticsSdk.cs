namespace Vantor.Analytics;

/// <summary>One Firebase event parameter: its value is a 64-bit integer, a double or a text, the only kinds Firebase takes.</summary>
public readonly record struct FirebaseParameter(string name, object value);

/// <summary>What the game hands Firebase Analytics.</summary>
public interface IFirebaseAnalyticsSdk
{
    void SetUserId(string userId);

    /// <summary>A custom event with its parameters in the order given.</summary>
    void LogEvent(string name, IReadOnlyList<FirebaseParameter> parameters);

    /// <summary>Firebase's standard purchase event with its standard parameters.</summary>
    void LogPurchase(string? currency, double price, double value, string? transactionId, string? itemId);
}
