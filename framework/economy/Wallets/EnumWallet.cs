using System.Collections;

namespace Vantor;

/// <summary>
/// A wallet keyed by hashed names that can also be addressed by the values of an enumeration:
/// each value is stored under the key made from its name, so <c>Currency.diamonds</c> lives under "diamonds".
/// </summary>
public class EnumWallet<TEnum> : Wallet<HashedString>, IWallet<TEnum> where TEnum : struct, Enum
{
    private static readonly Dictionary<HashedString, TEnum> valuesByName =
        Enum.GetNames<TEnum>().ToDictionary(n => new HashedString(n), Enum.Parse<TEnum>);

    /// <summary>Key of each enum value, made once on first use; never saved.</summary>
    private readonly Dictionary<TEnum, HashedString> keyLookup = new();

    public double this[TEnum key]
    {
        get => this[KeyOf(key)];
        set => this[KeyOf(key)] = value;
    }

    public void Change(TEnum key, double delta) => Change(KeyOf(key), delta);

    public void AddPositive(TEnum key, double positiveDelta) => AddPositive(KeyOf(key), positiveDelta);

    public void AddNegative(TEnum key, double negativeDelta) => AddNegative(KeyOf(key), negativeDelta);

    /// <summary>The stored amounts whose key names a value of the enumeration; other keys are skipped.</summary>
    IEnumerator<KeyValuePair<TEnum, double>> IEnumerable<KeyValuePair<TEnum, double>>.GetEnumerator()
    {
        foreach (var entry in this)
        {
            if (valuesByName.TryGetValue(entry.Key, out var value))
                yield return new KeyValuePair<TEnum, double>(value, entry.Value);
        }
    }

    /// <summary>The (enum value, amount) view of the wallet.</summary>
    public IEnumerable<KeyValuePair<TEnum, double>> ByEnum => this;

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private HashedString KeyOf(TEnum value)
    {
        if (!keyLookup.TryGetValue(value, out var key))
        {
            key = new HashedString(value.ToString());
            keyLookup[value] = key;
        }
        return key;
    }
}
