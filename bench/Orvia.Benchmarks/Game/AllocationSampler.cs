using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// Which types the game allocates while it is sampled: the runtime reports an allocation about every
/// 100 KB with the type that crossed the mark, so over many frames the counts show where the bytes go.
/// Used only when the game-frame mode is asked for it (ORVIA_BENCH_ALLOCATIONS=1): listening costs time.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, long> bytesByType = new();

    public bool Sampling { get; set; }

    public static bool Requested => Environment.GetEnvironmentVariable("ORVIA_BENCH_ALLOCATIONS") == "1";

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs data)
    {
        if (!Sampling || data.EventName is null || !data.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || data.PayloadNames is null) return;
        var type = data.PayloadNames.IndexOf("TypeName") is var t and >= 0 ? data.Payload?[t] as string ?? "?" : "?";
        var amount = data.PayloadNames.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(data.Payload?[a], CultureInfo.InvariantCulture) : 100_000L;
        bytesByType.AddOrUpdate(type, amount, (_, total) => total + amount);
    }

    public void Report(TextWriter output, string screen)
    {
        var total = bytesByType.Values.Sum();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{screen}: sampled allocations by type (about {total / 1024.0:0} KB sampled)"));
        foreach (var (type, bytes) in bytesByType.OrderByDescending(p => p.Value).Take(15))
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {bytes * 100.0 / Math.Max(1, total),5:0.0} %  {type}"));
        bytesByType.Clear();
    }
}
