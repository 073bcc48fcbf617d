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
}
