namespace Vantor;

/// <summary>Amounts (64-bit floating point) held under keys.</summary>
public interface IWallet<TKey> : IEnumerable<KeyValuePair<TKey, double>>
{
    /// <summary>The amount under the key; 0 for a key never stored.</summary>
    double this[TKey key] { get; set; }

    /// <summary>Adds a signed delta.</summary>
    void Change(TKey key, double delta);

    /// <summary>Adds the absolute value of the delta.</summary>
    void AddPositive(TKey key, double positiveDelta);

    /// <summary>Subtracts the absolute value of the delta, so a cost may be passed with either sign.</summary>
    void AddNegative(TKey key, double negativeDelta);
}
