/*
 * Measures localizing a plain text, a text mixing reference, text and number tokens, and a
 * short-number text, plus one wallet change. The localizer and replacers are built once and shared
 * by the benchmarks, so their construction stays out of the timings.
 */
using BenchmarkDotNet.Attributes;
using Vantor;

namespace Orvia.Benchmarks;

/// <summary>Label refreshes format texts every time they change; these are the hot paths.</summary>
[MemoryDiagnoser]
public class TextFormattingBenchmarks
{
    private readonly Localizer localizer = new()
    {
        numberNameEntries = [new NumberNameEntry { log10 = 3, name = "K" }, new NumberNameEntry { log10 = 6, name = "M" }],
        localizationLookup = new Dictionary<HashedString, string>
        {
            ["plain"] = "Nothing to replace in this text at all",
            ["price"] = "[currency_label]: <number key=cash format=F0> ({percent}%)",
            ["currency_label"] = "Cash",
            ["shortened_number"] = "{number}{numberSpace}{numberName}",
            ["short"] = "Earned <shortnumber key=cash>",
        },
    };

    /// <summary>
    /// The replacer keys must match the token names in the lookup texts: percent here, cash for
    /// both number replacers.
    /// </summary>
    private readonly TextReplacer text = new() { { "percent", "12" } };
    private readonly NumberReplacer numbers = new() { { "cash", 1_234_567.89 } };
    private ShortNumberReplacer shortNumbers = null!;

    /// <summary>
    /// Built here because a C# field initializer cannot read another instance field, and this
    /// replacer needs the localizer.
    /// </summary>
    [GlobalSetup]
    public void Setup() => shortNumbers = new ShortNumberReplacer(localizer) { { "cash", 1_234_567.89 } };

    [Benchmark(Baseline = true)]
    public string TextWithoutTokens() => localizer.Localize("plain");

    [Benchmark]
    public string ReferenceTextAndNumberTokens() => localizer.Localize("price", text, numbers);

    [Benchmark]
    public string ShortNumberToken() => localizer.Localize("short", shortNumbers);

    [Benchmark]
    public double MaskedWalletChange()
    {
        // The balance carries over between invocations; returning it keeps the read from being
        // optimised away.
        wallet.Change(cashKey, 1);
        return wallet[cashKey];
    }

    private static readonly HashedString cashKey = "cash";
    private readonly Wallet<HashedString> wallet = new();
}
