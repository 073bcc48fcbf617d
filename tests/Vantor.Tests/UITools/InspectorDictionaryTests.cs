/*
 * Pins down how InspectorDictionary, an ordered list of key and value entries, treats empty
 * values, repeated keys and order when it is read by key or converted.
 */
namespace Vantor.Tests.UITools;

public class InspectorDictionaryTests
{
    private static InspectorDictionary Of(params (string Key, string? Value)[] entries) =>
        new() { items = [.. entries.Select(e => new InspectorDictionary.Entry(e.Key, e.Value))] };

    [Fact]
    public void An_empty_value_is_left_out_of_the_conversions_but_still_read_by_the_indexer()
    {
        var properties = Of(("badge", ""), ("colour", "gold"));

        // The indexer tells an entry with an empty value from an absent key, which reads as null;
        // after a conversion both are simply absent.
        Assert.Equal("", properties["badge"]);
        Assert.Null(properties["missing"]);
        Assert.Equal(new Dictionary<string, string> { ["colour"] = "gold" }, properties.ToDictionary());
        var smart = properties.ToSmartDictionary();
        Assert.Equal("gold", smart["colour"]);
        Assert.False(smart.ContainsKey("badge"));
    }

    [Fact]
    public void A_repeated_key_reads_its_first_value_and_converts_only_when_the_others_are_empty()
    {
        Assert.Equal("first", Of(("k", "first"), ("k", "second"))["k"]);
        Assert.Throws<ArgumentException>(() => Of(("k", "first"), ("k", "second")).ToDictionary());
        Assert.Throws<ArgumentException>(() => Of(("k", "first"), ("k", "second")).ToSmartDictionary());
        // The empty entry is skipped before its key is added, so "k" reaches the result once and
        // nothing throws.
        Assert.Equal("second", Of(("k", ""), ("k", "second")).ToDictionary()["k"]);
    }

    [Fact]
    public void Copying_a_dictionary_keeps_its_order()
    {
        var copy = new InspectorDictionary(new Dictionary<string, string> { ["b"] = "2", ["a"] = "1" });
        Assert.Equal(["b", "a"], copy.items.Select(e => e.key));
    }
}
