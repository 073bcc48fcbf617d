/*
 * Measures time and allocations of one aggregate lookup over a dictionary filled once with 40
 * modifiers.
 */
using BenchmarkDotNet.Attributes;
using Vantor;

namespace Orvia.Benchmarks;

/// <summary>A modifier rebuild asks one aggregate per producer and quantity.</summary>
[MemoryDiagnoser]
public class ModifierBenchmarks
{
    private readonly ModifierDictionary dictionary = new();
    private readonly HashedString output = "output";
    private readonly HashedString[] targets = ["facility", "airport1", "checkIn"];

    [GlobalSetup]
    public void Setup()
    {
        // Indices divisible by four, 10 of the 40, get a null target; the rest get names like
        // facility1, none equal to an entry in targets.
        for (var i = 0; i < 40; i++)
            dictionary.AddModifier(new Modifier(output, StackableNumber.Percent(0.01 * i), i % 4 == 0 ? null : "facility" + i, "bench"));
    }

    [Benchmark]
    public StackableNumber AggregateOutput() => dictionary.GetAggregatedModifier(output, targets);
}
