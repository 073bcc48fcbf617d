using Vantor.Analytics;

namespace Vantor.Tests.Services;

public class AnalyticsServiceTests : IDisposable
{
    private sealed class Both : ICustomEventConsumer, IRevenueEventConsumer
    {
        public void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties) { }
    }

    private sealed class RevenueOnly : IRevenueEventConsumer;

    private sealed class Record : EventRecord
    {
        public override void Dispose() { }
    }

    public AnalyticsServiceTests() => AnalyticsService.ResetService(true, true);

    public void Dispose() => AnalyticsService.ResetService(true, true);

    [Fact]
    public void RemoveConsumer_takes_one_listing_from_each_list()
    {
        var both = new Both();
        AnalyticsService.RegisterCustomEventConsumer(both);
        AnalyticsService.RegisterCustomEventConsumer(both);
        AnalyticsService.RegisterRevenueEventConsumer(both);

        Assert.True(AnalyticsService.RemoveConsumer(both));
        Assert.Single(AnalyticsService.CustomEventConsumers);
        Assert.Empty(AnalyticsService.RevenueEventConsumers);
        Assert.True(AnalyticsService.RemoveConsumer(both));
        Assert.False(AnalyticsService.RemoveConsumer(both));
        Assert.False(AnalyticsService.RemoveConsumer(new RevenueOnly()));
        Assert.False(AnalyticsService.RemoveConsumer(new object()));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void ResetService_clears_what_it_is_told_and_always_the_records(bool clearConsumers, bool clearPreprocessors)
    {
        AnalyticsService.RegisterCustomEventConsumer(new Both());
        AnalyticsService.onCustomEventPreprocess += (_, _, _) => true;
        AnalyticsService.onGetCommonEventProperties += () => [("k", 1)];
        AnalyticsService.RecordEvent(new Record());

        AnalyticsService.ResetService(clearConsumers, clearPreprocessors);

        Assert.Equal(clearConsumers ? 0 : 1, AnalyticsService.CustomEventConsumers.Count);
        Assert.Equal(clearPreprocessors ? 0 : 1, AnalyticsService.PreprocessorCount);
        Assert.Equal(clearPreprocessors ? 0 : 1, AnalyticsService.CommonPropertySourceCount);
        Assert.Equal(0, AnalyticsService.RecordCount);
    }

    private sealed class Keeper(string name, bool throws = false) : ICustomEventConsumer
    {
        public readonly List<Dictionary<string, object?>> seen = [];

        public string name { get; } = name;

        public void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties)
        {
            if (throws) throw new InvalidOperationException("broken consumer");
            seen.Add(eventProperties);
        }
    }

    [Fact]
    public void LogCustomEvent_gives_each_consumer_its_own_copy_with_fresh_common_properties_over_the_body()
    {
        var first = new Keeper("first");
        var broken = new Keeper("broken", throws: true);
        var held = new Keeper("held");
        var last = new Keeper("last");
        foreach (var consumer in new[] { first, broken, held, last }) AnalyticsService.RegisterCustomEventConsumer(consumer);
        var reads = 0;
        AnalyticsService.onGetCommonEventProperties += () => [("reads", ++reads), ("shared", "common")];
        AnalyticsService.onCustomEventPreprocess += (consumer, _, properties) =>
        {
            properties["edited_for"] = ((Keeper)consumer).name;
            return consumer != held;
        };
        var body = new Dictionary<string, object?> { ["shared"] = "body", ["own"] = 1 };

        AnalyticsService.LogCustomEvent("tap", body);

        // A consumer that throws is skipped; one a preprocessor holds back gets nothing; the others go on.
        Assert.Empty(held.seen);
        Assert.Equal([1, 4], new[] { first, last }.Select(k => Assert.Single(k.seen)["reads"]));
        Assert.All(new[] { first, last }, k => Assert.Equal("common", k.seen[0]["shared"]));
        Assert.Equal(["first", "last"], new[] { first, last }.Select(k => k.seen[0]["edited_for"]));
        Assert.Equal(new Dictionary<string, object?> { ["shared"] = "body", ["own"] = 1 }, body);
    }
}
