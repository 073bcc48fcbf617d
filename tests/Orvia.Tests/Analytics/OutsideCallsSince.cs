using Vantor;
using Vantor.Analytics;

namespace Orvia.Tests.Analytics;

/// <summary>The calls the outside analytics services' stand-ins received since this mark, oldest first.</summary>
public sealed class OutsideCallsSince
{
    private readonly IAnalyticsCallLog log = ServiceProvider.DefaultProvider.GetService<IAnalyticsCallLog>();
    private readonly long mark;

    public OutsideCallsSince() => mark = log.callCount;

    public List<AnalyticsCall> Of(string consumer, string? name = null)
    {
        var count = (int)(log.callCount - mark);
        var calls = log.Calls;
        return [.. calls.Skip(Math.Max(0, calls.Count - count)).Where(c => c.consumer == consumer && (name is null || c.name == name))];
    }

    /// <summary>The additional data of a publisher call.</summary>
    public static IReadOnlyDictionary<string, object?> AdditionalData(AnalyticsCall call) =>
        Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(call.properties["additional_data"]);
}
