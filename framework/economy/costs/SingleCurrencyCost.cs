using Engine.Mathematics;
using Newtonsoft.Json;

namespace Vantor;

/// <summary>
/// A price in one wallet currency. The amount is held XOR-masked with a mask drawn per instance, so a
/// memory scanner cannot find the price by its value; only the id and the amount are serialised.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class SingleCurrencyCost : ICost
{
    [JsonProperty("currencyID")]
    public HashedString? currencyID;

    private readonly ulong salt;
    private ulong maskedAmount;

    [JsonConstructor]
    public SingleCurrencyCost()
    {
        salt = DrawSalt();
        currencyAmount = 0;
    }

    public SingleCurrencyCost(HashedString? currencyID, double amount) : this()
    {
        this.currencyID = currencyID;
        currencyAmount = amount;
    }

    /// <summary>A copy under its own mask.</summary>
    public SingleCurrencyCost(SingleCurrencyCost other) : this(other.currencyID, other.currencyAmount)
    {
    }

    [JsonProperty("currencyAmount")]
    public double currencyAmount
    {
        get => BitConverter.Int64BitsToDouble((long)(maskedAmount ^ salt));
        set => maskedAmount = (ulong)BitConverter.DoubleToInt64Bits(value) ^ salt;
    }

    /// <summary>The word as held in memory; differs between two costs of the same amount.</summary>
    internal ulong storedWord => maskedAmount;

    public bool CanAfford(IWallet<HashedString> wallet) => currencyID is not null && wallet[currencyID] >= currencyAmount;

    public void DeductCost(IWallet<HashedString> wallet)
    {
        if (currencyID is null) return;
        wallet.AddNegative(currencyID, -currencyAmount);
    }

    public object Clone() => new SingleCurrencyCost(this);

    // Two 32-bit draws over [int.MinValue, int.MaxValue): the first is the low half, the second the high.
    private static ulong DrawSalt()
    {
        var low = (uint)UniformRandom.Shared.Range(int.MinValue, int.MaxValue);
        var high = (uint)UniformRandom.Shared.Range(int.MinValue, int.MaxValue);
        return ((ulong)high << 32) | low;
    }
}
