/*
 * Checks that nulls in the data are repaired according to the nullable annotations of the
 * receiving class. A null collection becomes empty and null entries are dropped where the
 * declaration rules null out, with an error logged; members or elements declared nullable keep
 * their nulls. Record offers both kinds side by side, so its question marks are part of the test.
 */
using Engine.Diagnostics;

namespace Vantor.Tests.Serialization;

public class NullCollectionRepairTests
{
    public class Record
    {
        public List<string> names = [];
        public List<string>? optionalNames;
        public List<string?> sparse = [];
        public Dictionary<string, Record> children = [];
        public HashedString[] tags = [];
        public List<int> counts = [];
    }

    /// <summary>
    /// The element type is known here only as T, so whether null is allowed must come from the
    /// constraint, which names Record without a question mark.
    /// </summary>
    public abstract class Holder<T> where T : Record
    {
        public List<T> items = [];
    }

    public sealed class RecordHolder : Holder<Record>;

    [Fact]
    public void Null_where_the_code_declares_never_null_reads_as_empty_and_declared_nullable_members_keep_null()
    {
        using var log = new LogCapture();
        var read = JsonSerializer.DeserializeObject<Record>("""{"names":null,"optionalNames":null,"children":null,"tags":null,"counts":null}""");

        Assert.Empty(read.names);
        Assert.Null(read.optionalNames);
        Assert.Empty(read.children);
        Assert.Empty(read.tags);
        Assert.Empty(read.counts);
        Assert.True(log.Contains("[Record] \"names\" is null in the data; reading it as empty", LogLevel.Error));
    }

    [Fact]
    public void Null_entries_are_dropped_only_where_the_elements_are_declared_never_null()
    {
        using var log = new LogCapture();
        var read = JsonSerializer.DeserializeObject<Record>(
            """{"names":["a",null,"b"],"sparse":[null,"x"],"children":{"k":null,"j":{}},"tags":["t",null]}""");

        Assert.Equal(["a", "b"], read.names);
        Assert.Equal([null, "x"], read.sparse);
        // A null value takes its key with it: "k" goes, while "j" with an empty object stays.
        Assert.Equal(["j"], read.children.Keys);
        Assert.Equal(["t"], read.tags.Select(t => t.originalString));
        Assert.True(log.Contains("[Record] Dropping 1 null entries of \"names\"", LogLevel.Error));
    }

    [Fact]
    public void Elements_of_a_class_constrained_type_parameter_count_as_never_null()
    {
        var read = JsonSerializer.DeserializeObject<RecordHolder>("""{"items":[null,{"names":["n"]},null]}""");
        Assert.Equal(["n"], Assert.Single(read.items).names);
    }
}
