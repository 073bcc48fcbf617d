namespace Vantor.Analytics;

/// <summary>
/// A consumer of real-money purchase records. Its delivery operation takes the purchase record
/// of the economy and arrives together with it.
/// </summary>
public interface IRevenueEventConsumer
{
}
