/*
 * Covers the collection helpers: removal with a callback for each removed item, conversion to a
 * dictionary, and the conditional add and clear methods. Every test builds a small collection,
 * calls the helper and checks both its return value or callback and what is left in the
 * collection.
 */
namespace Vantor.Tests.Utilities;

public class CollectionExtensionsTests
{
    [Fact]
    public void RemoveAll_on_a_list_examines_the_item_after_each_removal()
    {
        IList<string> list = new List<string> { "a", "b", "b", "c" };
        var heard = new List<(string Item, int CountWhenHeard)>();

        // The callback runs after the item is gone: with four items to start, it sees a count of
        // 3, then 2. The neighbouring "b" entries would catch a loop that steps forward after
        // removing.
        var removed = list.RemoveAll(i => i == "b", i => heard.Add((i, list.Count)));

        Assert.Equal(2, removed);
        Assert.Equal(["a", "c"], list);
        Assert.Equal([("b", 3), ("b", 2)], heard);
    }

    [Theory]
    [InlineData(new[] { "b", "b", "a", "b", "c", "b" }, "a,c", 4)]
    [InlineData(new[] { "b" }, "", 1)]
    [InlineData(new[] { "a", "c" }, "a,c", 0)]
    public void RemoveAll_on_a_linked_list_removes_every_match(string[] start, string left, int count)
    {
        var list = new LinkedList<string>(start);
        var heard = new List<string>();

        var removed = list.RemoveAll(i => i == "b", heard.Add);

        Assert.Equal(count, removed);
        Assert.Equal(left, string.Join(",", list));
        Assert.Equal(Enumerable.Repeat("b", count), heard);
    }

    [Fact]
    public void RemoveAll_on_a_dictionary_removes_matching_pairs_while_walking()
    {
        var dictionary = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        var heard = new List<string>();

        var removed = dictionary.RemoveAll((_, v) => v != 2, p => heard.Add(p.Key));

        Assert.Equal(2, removed);
        Assert.Equal(["b"], dictionary.Keys);
        // Sorted before comparing, because a dictionary promises no order of enumeration.
        Assert.Equal(["a", "c"], heard.Order());
    }

    [Fact]
    public void ToDictionary_keeps_the_later_item_of_a_repeated_key()
    {
        var list = new List<(string Key, int Value)> { ("x", 1), ("y", 2), ("x", 3) };

        var dictionary = list.ToDictionary(i => i.Key);

        // LINQ's own ToDictionary would throw on the second "x"; here 3 replaces 1.
        Assert.Equal(3, dictionary["x"].Value);
        Assert.Equal(2, dictionary["y"].Value);
    }

    [Fact]
    public void GetValueOrDefault_gives_the_type_default_for_an_absent_key()
    {
        var dictionary = new Dictionary<string, DateTime> { ["a"] = new DateTime(2020, 1, 1) };

        Assert.Equal(new DateTime(2020, 1, 1), dictionary.GetValueOrDefault("a"));
        Assert.Equal(DateTime.MinValue, dictionary.GetValueOrDefault("b"));
    }

    [Fact]
    public void AddIfNew_and_AddIfNotNull_report_whether_they_added()
    {
        var list = new List<string> { "a" };
        var dictionary = new Dictionary<string, string>();

        Assert.False(list.AddIfNew("a"));
        Assert.True(list.AddIfNew("b"));
        Assert.False(dictionary.AddIfNotNull("k", null));
        Assert.False(dictionary.AddIfNotNull(null, "v"));
        Assert.True(dictionary.AddIfNotNull("k", "v"));
        // A null key or value is reported as false, but a key already present throws, unlike
        // AddIfNew, which returns false for a duplicate.
        Assert.Throws<ArgumentException>(() => dictionary.AddIfNotNull("k", "w"));
    }

    [Fact]
    public void NullCollectionIfEmpty_only_clears_empty_collections()
    {
        List<int>? empty = [];
        HashSet<int>? emptySet = [];
        List<int>? full = [1];

        // Passed by reference because the helper sets the caller's own variable to null.
        CollectionExtensions.NullCollectionIfEmpty(ref empty);
        CollectionExtensions.NullCollectionIfEmpty(ref emptySet);
        CollectionExtensions.NullCollectionIfEmpty(ref full);

        Assert.Null(empty);
        Assert.Null(emptySet);
        Assert.Equal([1], full);
    }
}
