namespace Vantor.Tests.Text;

/// <summary>
/// Labels pass their text through the formatters every frame; a text without a token for them must
/// come back without the formatter allocating anything (a delegate made per call, for one).
/// </summary>
public class FormatterAllocationTests
{
    public static TheoryData<string> Formatters => new() { "number", "short number", "text" };

    private static ITextFormatter Make(string name) => name switch
    {
        "number" => new NumberReplacer { { "cash", 12 } },
        "short number" => new ShortNumberReplacer { { "cash", 1200 } },
        "text" => new TextReplacer { { "name", "Regional" } },
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    [Theory]
    [MemberData(nameof(Formatters))]
    public void Formatting_a_text_without_a_token_allocates_nothing_once_warm(string name)
    {
        var formatter = Make(name);
        const string text = "Cash per cycle";
        Assert.Same(text, formatter.FormatText(text));
        formatter.FormatText(text);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) formatter.FormatText(text);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
