/*
 * Checks how store purchase records become a spending profile of recency, frequency and a monetary
 * range, and how a dynamic number shows that profile. A typical test sets tuning values and store
 * prices, calls StartProfile, adds records with Bought from oldest to newest, then queries Rfm.
 * The helpers and the state they share come from the RfmScene base. Expected amounts follow from
 * the bracket tables and the multipliers 0.75 and 2, so changing those test values breaks cases
 * throughout the class.
 */
using Engine.Diagnostics;
using Vantor.Economy.Dynamic.RFM;
using Vantor.Economy.RFM;

namespace Vantor.Tests.Rfm;

/// <summary>The spending profile from the store transaction records, the bracket tables and the remote tuning values.</summary>
public sealed class RfmSystemTests : RfmScene
{
    /// <summary>
    /// Attribute arguments cannot hold a nullable double, so -1 marks a purchase without a time;
    /// the frequency test turns it into null before calling Bought.
    /// </summary>
    private const double NoTime = -1;

    /// <summary>
    /// The bracket limit is exclusive: 6.5 days is inside the 7-day bracket, exactly 7.0 falls
    /// through to the 30-day one. Only the last record counts, so 400 then 3 gives 3 while 3 then
    /// 400 gives the fallback. An empty history gives 1, not the 0.5 fallback.
    /// </summary>
    [Theory]
    // Brackets (7 days: 3), (30 days: 2), (365 days: 1); the fallback is 0.5.
    [InlineData(new[] { 6.5 }, 3)]
    [InlineData(new[] { 7.0 }, 2)]
    [InlineData(new[] { 29.99 }, 2)]
    [InlineData(new[] { 400.0 }, 0.5)]
    [InlineData(new[] { 400.0, 3.0 }, 3)]
    [InlineData(new[] { 3.0, 400.0 }, 0.5)]
    [InlineData(new double[] { }, 1)]
    public void RecencyTakesTheFirstBracketYoungerThanTheLastPurchase(double[] daysAgoOldestFirst, double expected)
    {
        Variables["rfmRecencyFallback"] = 0.5f;
        StartProfile();
        foreach (var days in daysAgoOldestFirst) Bought("p499", days);

        Assert.Equal((decimal)expected, Rfm.GetRecencyValue());
    }

    [Fact]
    public void RecencyLooksPastRecordsWithoutATimeAndTreatsAPlayerWithNoneAsNeverPaid()
    {
        StartProfile();
        Bought("p499", 10);
        // This newest record has no time, so the lookup steps back to the one 10 days old, which
        // lies in the 30-day bracket.
        Bought("p499", null);
        Assert.Equal(2m, Rfm.GetRecencyValue());

        // Loading an empty document drops the earlier records, leaving the untimed purchase as the
        // only one.
        Purchases.LoadData(new PersistentData());
        Bought("p499", null);
        Assert.Equal(1m, Rfm.GetRecencyValue());
    }

    /// <summary>
    /// The frame limit is inclusive here, unlike recency: a purchase exactly 30 days old still
    /// counts, one of 31 days does not. A record without a time is skipped and does not end the
    /// count, so 20, 10, none, 1 still makes three.
    /// </summary>
    [Theory]
    // Brackets (3 purchases in 30 days: 2), (0 purchases: 1).
    [InlineData(new double[] { 20, 10, 1 }, 2)]
    [InlineData(new double[] { 20, 10, NoTime, 1 }, 2)]
    [InlineData(new double[] { 30, 10, 1 }, 2)]
    [InlineData(new double[] { 31, 10, 1 }, 1)]
    // The count stops at the first record older than the frame, whatever comes before it.
    [InlineData(new double[] { 1, 2, 40, 10, 1 }, 1)]
    [InlineData(new double[] { }, 1)]
    public void FrequencyCountsTheNewestPurchasesWithinEachBracketsTimeFrame(double[] daysAgoOldestFirst, double expected)
    {
        StartProfile();
        foreach (var days in daysAgoOldestFirst) Bought("p499", days == NoTime ? null : days);

        Assert.Equal((decimal)expected, Rfm.GetFrequencyValue());
    }

    [Fact]
    public void WithoutABracketForZeroPurchasesANonPayerGetsTheFrequencyFallback()
    {
        Variables["rfmFrequencyFallback"] = 0.25f;
        // With an empty table not even a count of zero finds a bracket, which is the only way this
        // test reaches the fallback.
        StartProfile(configure: r => r.frequencyBracketAsset = "StaticData/RFM/NoSuchTable");

        Assert.Equal(0.25m, Rfm.GetFrequencyValue());
        Assert.Empty(Rfm.FrequencyBrackets);
    }

    /// <summary>
    /// The first three cases average 4.99, 9.99 and 19.99 to 11.6567; times 0.75 and 2 that rounds
    /// to 8.74 and 23.31. Free, unknown and empty products do not use up one of the three places.
    /// With fewer than three priced purchases the fallback 3 takes the place of the mean, giving
    /// 2.25 and 6.
    /// </summary>
    [Theory]
    // Newest last. p499 = 4.99, p999 = 9.99, p1999 = 19.99; "free" costs 0 and "gone" is not in the store.
    [InlineData(new[] { "p1999", "p499", "p999" }, 8.74, 23.31)]
    [InlineData(new[] { "p1999", "p1999", "p499", "p999" }, 8.74, 23.31)]
    [InlineData(new[] { "p499", "p999", "free", "gone", "", "p1999" }, 8.74, 23.31)]
    [InlineData(new[] { "p1999", "p1999", "free" }, 2.25, 6)]
    [InlineData(new string[0], 2.25, 6)]
    public void TheMonetaryRangeIsTheMeanOfTheNewestThreePricedPurchasesTimesTheMultipliers(string[] products, double min, double max)
    {
        Variables["rfmMonetaryFallback"] = 3f;
        StorePrices["free"] = 0m;
        StartProfile();
        foreach (var product in products) Bought(product, 1);

        var profile = Rfm.GetRFM();

        Assert.Equal((decimal)min, profile.MinMonetaryValue);
        Assert.Equal((decimal)max, profile.MaxMonetaryValue);
    }

    /// <summary>
    /// Two cases land on a midpoint: 3.14 x 0.75 = 2.355 goes up to 2.36, and 1.1725 x 2 = 2.345
    /// goes down to 2.34, where rounding halves away from zero would give 2.35.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a199", "a399", "a599" }, 0f, 2.99, 7.98)]
    [InlineData(new string[0], 3.14f, 2.36, 6.28)]
    [InlineData(new string[0], 1.1725f, 0.88, 2.34)]
    public void TheRangeRoundsToCentsWithHalvesToEven(string[] products, float fallback, double min, double max)
    {
        Variables["rfmMonetaryFallback"] = fallback;
        StorePrices["a199"] = 1.99m;
        StorePrices["a399"] = 3.99m;
        StorePrices["a599"] = 5.99m;
        StartProfile();
        foreach (var product in products) Bought(product, 1);

        Assert.Equal(((decimal)min, (decimal)max), Rfm.GetMonetaryValues());
    }

    [Fact]
    public void WithoutAStoreProcessorTheRangeComesFromTheFallback()
    {
        Variables["rfmMonetaryFallback"] = 4f;
        // Without a store there are no prices to look up, so three purchases of p1999 count for
        // nothing and the fallback 4 becomes 3 and 8.
        StartProfile(withStore: false);
        Bought("p1999", 1);
        Bought("p1999", 1);
        Bought("p1999", 1);

        Assert.Equal((3m, 8m), Rfm.GetMonetaryValues());
        Assert.Empty(Rfm.GetRecentTransactionReferencePrices());
    }

    [Fact]
    public void TheTuningValuesAreReadAgainOnEveryCall()
    {
        StartProfile();
        Bought("p999", 1);
        Bought("p999", 1);
        Bought("p999", 1);
        Assert.Equal((7.49m, 19.98m), Rfm.GetMonetaryValues());

        Variables["rfmMinMValueMultiplier"] = 0.5f;
        Variables["rfmMaxMValueMultiplier"] = 3f;

        // The mean stays 9.99: half of it is 4.995, which rounds to the even cent 5.00, and three
        // times it is 29.97. No restart lies between the two reads.
        Assert.Equal((5.00m, 29.97m), Rfm.GetMonetaryValues());
    }

    [Fact]
    public void ANewPurchaseMovesTheProfileAtOnce()
    {
        Variables["rfmMonetaryFallback"] = 1f;
        StartProfile();
        var before = Rfm.GetRFM();
        Assert.False(before.IsPopulated() && before.RecencyValue == 3);

        Bought("p999", 0);
        Bought("p999", 0);
        Bought("p999", 0);
        var after = Rfm.GetRFM();

        // The first profile is checked only after the purchases, which also shows that it is a
        // snapshot later records do not alter.
        Assert.Equal((1m, 1m, 0.75m, 2m), (before.RecencyValue, before.FrequencyValue, before.MinMonetaryValue, before.MaxMonetaryValue));
        Assert.Equal((3m, 2m, 7.49m, 19.98m), (after.RecencyValue, after.FrequencyValue, after.MinMonetaryValue, after.MaxMonetaryValue));
    }

    [Fact]
    public void MissingTablesAreLoggedAndReadAsEmptyAndTheSystemStillStarts()
    {
        StartProfile(configure: r =>
        {
            r.recencyBracketAsset = "StaticData/RFM/Missing";
            r.iapPriceBracketsAsset = "StaticData/RFM/AlsoMissing";
        });

        Assert.Empty(Rfm.RecencyBrackets);
        // No bracket can match and this test sets no recency fallback, so the value is 0, not the
        // 1 a non-payer gets from the normal table.
        Assert.Equal(0m, Rfm.GetRecencyValue());
        Assert.Empty(((SimplePurchasableScaler)Rfm.PurchasableScaler!).priceLists);
    }

    /// <summary>
    /// An empty argument is accepted and shows 0 even after purchases, whereas a wrong component
    /// name is refused in the next test.
    /// </summary>
    [Theory]
    [InlineData("component=Frequency", 2)]
    [InlineData("component=MaxMonetary", 19.98)]
    [InlineData("component=Recency", 3)]
    [InlineData("", 0)]
    public void TheRfmNumberShowsOneValueAndFollowsPurchases(string argument, double afterPurchases)
    {
        StartProfile();
        // Created before the purchases, so the expected value can appear only if the number picks
        // up later changes.
        using var number = DynamicNumber.CreateInstance(RfmDynamicNumber.ActivatorId, argument)!;
        Assert.NotNull(number);

        Bought("p999", 0);
        Bought("p999", 0);
        Bought("p999", 0);
        // Sent after all three records are in place, so a refresh on this message sees the
        // complete history.
        Messenger.Dispatch(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, new SmartDictionary());

        Assert.Equal(afterPurchases, number.value, 6);
    }

    /// <summary>
    /// Component names are case-sensitive: "frequency" fails where "Frequency" works. The failure
    /// reaches the caller as null plus a logged exception, not as a throw.
    /// </summary>
    [Theory]
    [InlineData("component=frequency")]
    [InlineData("component=Money")]
    public void AnRfmNumberNamingNoComponentIsRefused(string argument)
    {
        StartProfile();

        Assert.Null(DynamicNumber.CreateInstance(RfmDynamicNumber.ActivatorId, argument));
        Assert.True(Log.Contains("[DynamicNumber] Could not initialize \"RFM\"", LogLevel.Exception));
    }

    [Fact]
    public void AnRfmNumberWithoutTheProfileSystemStaysAtZero()
    {
        using var number = DynamicNumber.CreateInstance(RfmDynamicNumber.ActivatorId, "component=Frequency")!;

        Assert.Equal(0, number.value);
    }

    [Fact]
    public void TheSystemIsBothProfileProviderAndScalerProvider()
    {
        StartProfile();

        Assert.IsAssignableFrom<IRfmProvider>(Rfm);
        Assert.IsType<SimplePurchasableScaler>(((IPurchasableScalerProvider)Rfm).PurchasableScaler);
        // Sorted because the order of dictionary keys is not part of what is checked.
        Assert.Equal(["chest", "twins"], ((SimplePurchasableScaler)Rfm.PurchasableScaler!).priceLists.Keys.Select(k => k.originalString).Order());
    }
}
