using System.Collections;
using Newtonsoft.Json;

namespace Vantor;

/// <summary>
/// Amounts by key, kept XOR-masked in memory with a per-wallet random salt so that the plain
/// values are not sitting in memory. The saved form keeps them masked, together with the salt.
/// </summary>
[JsonConverter(typeof(WalletJsonConverter))]
public class Wallet<TKey> : IWallet<TKey>, IMaskedWallet where TKey : notnull
{
    /// <summary>Replace an infinite amount by the largest finite one when the old amount was finite.</summary>
    public bool capInfinity;

    /// <summary>The mask.</summary>
    public long salt;

    /// <summary>Per key, the amount's IEEE-754 bit pattern XOR <see cref="salt"/>.</summary>
    public Dictionary<TKey, long> currencies;

    /// <summary>Raised after every store of an amount, with the stored amount.</summary>
    public event WalletCurrencyChanged<TKey>? onCurrencyUpdated;

    /// <summary>Raised after every <see cref="Change"/>, with the delta the caller passed.</summary>
    public event WalletCurrencyChanged<TKey>? onCurrencyAdded;

    public Wallet()
    {
        salt = DrawSalt();
        capInfinity = true;
        currencies = new Dictionary<TKey, long>();
    }

    private static long DrawSalt()
    {
        long high = Random.Shared.Next(int.MinValue, int.MaxValue);
        long low = (uint)Random.Shared.Next(int.MinValue, int.MaxValue);
        return (high << 32) | low;
    }

    public virtual double this[TKey key]
    {
        get => currencies.TryGetValue(key, out var masked) ? Unmask(masked) : 0;
        set
        {
            var old = this[key];
            var stored = value;
            if (capInfinity && double.IsFinite(old))
            {
                if (double.IsPositiveInfinity(value)) stored = double.MaxValue;
                else if (double.IsNegativeInfinity(value)) stored = -double.MaxValue;
            }
            currencies[key] = Mask(stored);
            onCurrencyUpdated?.Invoke(this, key, stored);
        }
    }

    public virtual void Change(TKey key, double delta)
    {
        this[key] = this[key] + delta;
        onCurrencyAdded?.Invoke(this, key, delta);
    }

    public virtual void AddPositive(TKey key, double positiveDelta) => Change(key, Math.Abs(positiveDelta));

    public virtual void AddNegative(TKey key, double negativeDelta) => Change(key, -Math.Abs(negativeDelta));

    /// <summary>Deletes the entry without raising an event; true when it was there.</summary>
    public bool RemoveCurrency(TKey key) => currencies.Remove(key);

    public virtual IEnumerator<KeyValuePair<TKey, double>> GetEnumerator()
    {
        foreach (var entry in currencies)
            yield return new KeyValuePair<TKey, double>(entry.Key, Unmask(entry.Value));
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    bool IMaskedWallet.CapInfinity { get => capInfinity; set => capInfinity = value; }

    long IMaskedWallet.Salt { get => salt; set => salt = value; }

    IEnumerable<(string Key, long Masked)> IMaskedWallet.MaskedEntries =>
        currencies.Select(entry => (entry.Key.ToString() ?? "", entry.Value));

    void IMaskedWallet.SetMasked(object key, long masked) => currencies[(TKey)key] = masked;

    private long Mask(double amount) => BitConverter.DoubleToInt64Bits(amount) ^ salt;

    private double Unmask(long masked) => BitConverter.Int64BitsToDouble(masked ^ salt);
}
