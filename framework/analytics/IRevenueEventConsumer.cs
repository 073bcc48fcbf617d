namespace Vantor.Analytics;

/// <summary>A consumer of real-money purchase records, each with its properties.</summary>
public interface IRevenueEventConsumer
{
    void LogRevenueEvent(RevenueEvent revenueEvent, Dictionary<string, object?> eventProperties);
}
