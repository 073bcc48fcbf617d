using BenchmarkDotNet.Attributes;
using Vantor;
using Vantor.Economy.Dynamic.RFM;
using Vantor.Economy.RFM;

namespace Orvia.Benchmarks;

/// <summary>
/// Reads of the spending profile over a long store history: 1,000 transaction records and 10 brackets
/// (5 recency, 5 frequency). The profile is computed afresh on every read; the target is 100 reads in
/// under 5 ms.
/// </summary>
[MemoryDiagnoser]
public class RfmProfileBenchmarks
{
    private BenchRfmSystem profile = null!;

    [GlobalSetup]
    public void Setup() => profile = new BenchRfmSystem();

    [Benchmark]
    public decimal HundredProfileReads()
    {
        var sum = 0m;
        for (var i = 0; i < 100; i++) sum += profile.GetRFM().MaxMonetaryValue;
        return sum;
    }

    /// <summary>The profile over fixed records, a fixed clock and a catalogue of ten store products.</summary>
    private sealed class BenchRfmSystem : RfmSystem, IMasterInAppProductSource
    {
        private static readonly DateTime now = new(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        private readonly List<IapTransactionRecord> records = [];
        private readonly Dictionary<HashedString, MasterInAppProductModel> products = [];

        public BenchRfmSystem()
        {
            for (var i = 0; i < 10; i++)
            {
                HashedString id = "iap_tier" + i;
                products[id] = new MasterInAppProductModel { masterIapID = id, referencePrice = 0.99m + 5 * i };
            }
            // Oldest first, one purchase every eight hours; every fifth record names a product the store does not sell.
            for (var i = 0; i < 1000; i++)
            {
                records.Add(new IapTransactionRecord
                {
                    PurchasableId = "bench",
                    MasterIapId = i % 5 == 4 ? "gone" : "iap_tier" + i % 10,
                    Timestamp = now.AddHours(-8 * (1000 - i)),
                });
            }
            RecencyBrackets = [.. new[] { 1.0, 3, 7, 30, 365 }.Select((days, i) => new RecencyBracket { DaysSinceLastPurchase = days, RecencyValue = 1.5m - 0.1m * i })];
            // Demanding brackets first, so every read walks the history before one is met.
            FrequencyBrackets = [.. new[] { (900, 300.0), (400, 120.0), (100, 30.0), (20, 7.0), (0, 7.0) }.Select((b, i) => new FrequencyBracket { MinPurchases = b.Item1, TimeFrameDays = b.Item2, FrequencyValue = 1.4m - 0.1m * i })];
        }

        public override DateTime? UtcNow => now;

        public override IMasterInAppProductSource? productSource => this;

        public override IEnumerable<IapTransactionRecord> GetTransactionRecords()
        {
            for (var i = records.Count - 1; i >= 0; i--) yield return records[i];
        }

        public MasterInAppProductModel? GetMasterInAppProductModel(HashedString? masterIapID) =>
            masterIapID is not null && products.TryGetValue(masterIapID, out var product) ? product : null;
    }
}
