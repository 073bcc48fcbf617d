using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>
/// Runs the test classes, and the tests inside each class, in an order shuffled by a seed, so a test
/// that passes only after (or before) another one shows up. Opt in with the environment variable
/// <c>ORVIA_TEST_SEED</c>: a number replays that order, "random" picks a new seed. The seed is
/// printed at the start of the run, so a failing order can be run again. Unset, the order is xunit's own.
/// </summary>
public sealed class ShuffledTestOrder : ITestCollectionOrderer, ITestCaseOrderer
{
    public const string SeedVariable = "ORVIA_TEST_SEED";
    public const string TypeName = "TestSupport.ShuffledTestOrder";

    // One seed for the whole process: the collection orderer and every class's case orderer share it.
    private static readonly Lazy<int?> seed = new(ReadSeed);
    private static int announced;
    private readonly IMessageSink diagnostics;

    public ShuffledTestOrder(IMessageSink diagnosticMessageSink) => diagnostics = diagnosticMessageSink;

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        if (seed.Value is not { } value) return testCollections;
        var collections = testCollections.OrderBy(c => c.DisplayName, StringComparer.Ordinal).ToList();
        Announce(value, collections.Count);
        return Shuffle(collections, value);
    }

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
    {
        if (seed.Value is not { } value) return testCases;
        var cases = testCases.OrderBy(c => c.UniqueID, StringComparer.Ordinal).ToList();
        // Each class is shuffled by its own seed, so the order inside it does not depend on the classes run before it.
        var className = cases.Count > 0 ? cases[0].TestMethod.TestClass.Class.Name : "";
        return Shuffle(cases, unchecked(value ^ (int)StableHash(className)));
    }

    private void Announce(int value, int collections)
    {
        if (Interlocked.Exchange(ref announced, 1) != 0) return;
        var text = $"[ShuffledTestOrder] {collections} test collections in shuffled order, seed {value}: run again with {SeedVariable}={value}";
        // The console reaches `dotnet test`'s output; the diagnostic sink reaches runners that show diagnostics.
        Console.Error.WriteLine(text);
        diagnostics.OnMessage(new DiagnosticMessage(text));
    }

    private static List<T> Shuffle<T>(List<T> items, int value)
    {
        var random = new Random(value);
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
        return items;
    }

    private static int? ReadSeed()
    {
        var text = Environment.GetEnvironmentVariable(SeedVariable)?.Trim();
        if (string.IsNullOrEmpty(text)) return null;
        if (int.TryParse(text, out var value)) return value;
        return Random.Shared.Next();
    }

    // FNV-1a: string.GetHashCode differs from process to process, which would defeat a replay.
    private static uint StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text) hash = unchecked((hash ^ c) * 16777619u);
        return hash;
    }
}
