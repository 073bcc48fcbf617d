/*
 * Pins down how typed getters treat stored values: a value of another kind gives the caller's
 * fallback. Read turns JSON into a variables object for the table of reads and the overflow cases,
 * while later tests build the dictionary in code to cover other stored types, sharing and
 * overriding.
 */
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.RemoteVariables;

public class OrphanVariablesTests
{
    /// <summary>
    /// "a" and "whole" differ only in the decimal point, which decides their kind. "max" is the
    /// largest 32-bit integer, and "over" and "under" lie one past either end.
    /// </summary>
    private const string Document = """
        {"a": 5, "b": 5.5, "c": true, "d": "x", "e": null, "max": 2147483647, "over": 2147483648,
         "under": -2147483649, "whole": 5.0, "nested": {"k": 1}, "list": [1, 2]}
        """;

    private static OrphanVariables Read(string json) =>
        new(JsonSerializer.DeserializeObject<Dictionary<HashedString, object?>>(json));

    /// <summary>
    /// Fallbacks are chosen to differ from the stored value, so a fallback result shows. GetFloat
    /// of 5 gives 1 because whole numbers are not read as fractions, and GetInt of 5.0 gives 9 for
    /// the opposite reason. Double to float is allowed: 5.5 becomes 5.5f. A null value counts as no
    /// value.
    /// </summary>
    public static TheoryData<string, Func<IVariableProvider, object?>, object?> Reads() => new()
    {
        { "GetInt a", v => v.GetInt("a", 0), 5 },
        { "GetFloat a", v => v.GetFloat("a", 1), 1f },
        { "GetDouble a", v => v.GetDouble("a", 1), 1.0 },
        { "GetDouble b", v => v.GetDouble("b", 0), 5.5 },
        { "GetFloat b", v => v.GetFloat("b", 0), 5.5f },
        { "GetInt b", v => v.GetInt("b", 7), 7 },
        { "GetBool c", v => v.GetBool("c", false), true },
        { "GetString d", v => v.GetString("d", null), "x" },
        { "GetString a", v => v.GetString("a", "z"), "z" },
        { "GetBool d", v => v.GetBool("d", false), false },
        { "GetString e", v => v.GetString("e", "fallback"), "fallback" },
        { "GetInt e", v => v.GetInt("e", 3), 3 },
        { "GetInt max", v => v.GetInt("max", 0), int.MaxValue },
        { "GetDouble whole", v => v.GetDouble("whole", 0), 5.0 },
        { "GetInt whole", v => v.GetInt("whole", 9), 9 },
        { "GetString nested", v => v.GetString("nested", "n"), "n" },
        { "GetInt list", v => v.GetInt("list", 4), 4 },
        { "GetInt missing", v => v.GetInt("missing", 6), 6 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Typed_reads_never_convert_across_kinds(string read, Func<IVariableProvider, object?> get, object? expected)
    {
        Assert.Equal(expected, get(Read(Document)));
        // The label serves to tell the cases apart in the test output; this gives the parameter a
        // use.
        Assert.NotEmpty(read);
    }

    [Theory]
    [InlineData("over")]
    [InlineData("under")]
    public void A_whole_number_outside_32_bits_is_logged_and_falls_back(string key)
    {
        using var log = new LogCapture();

        // 2147483648 must not wrap round to a negative number, so the fallback is returned and an
        // error logged.
        Assert.Equal(-1, Read(Document).GetInt(key, -1));
        Assert.True(log.Contains($"[OrphanVariables] The value", LogLevel.Error));
        Assert.True(log.Contains($"\"{key}\" does not fit a 32-bit integer"));
    }

    [Fact]
    public void Values_stored_in_code_are_read_by_their_own_type()
    {
        var variables = new OrphanVariables(new Dictionary<HashedString, object?> { ["i"] = 3, ["f"] = 1.5f });

        Assert.Equal(3, variables.GetInt("i", 0));
        // 1.5 has an exact binary form, so widening the float gives precisely the same double.
        Assert.Equal(1.5, variables.GetDouble("f", 0));
        Assert.Equal(1.5f, variables.GetFloat("f", 0));
    }

    [Fact]
    public void AddRange_overrides_existing_keys_and_shares_the_given_dictionary()
    {
        var values = new Dictionary<HashedString, object?> { ["a"] = 1L, ["b"] = 2L };
        var variables = new OrphanVariables(values);

        variables.AddRange(new Dictionary<HashedString, object?> { ["b"] = 20L, ["c"] = 30L });

        // The constructor keeps the caller's dictionary, so AddRange also changes what the caller
        // holds: b becomes 20 and c appears there.
        Assert.Same(values, variables.OrphanValues);
        Assert.Equal([1, 20, 30], new[] { "a", "b", "c" }.Select(k => variables.GetInt(k, 0)));
    }

    private sealed class GroupVariables(Dictionary<HashedString, object?> values) : OrphanVariables(values)
    {
        /// <summary>
        /// The pattern matches when T is double, for instance, but not when it is float or int;
        /// then the base class answers from the stored values.
        /// </summary>
        public override (T value, bool found) GetValueIfType<T>(HashedString key, T fallback) =>
            key == "crit" && 0.5 is T groupValue ? (groupValue, true) : base.GetValueIfType(key, fallback);
    }

    [Fact]
    public void A_subclass_answers_every_getter_through_GetValueIfType()
    {
        IVariableProvider variables = new GroupVariables(new Dictionary<HashedString, object?> { ["crit"] = 0.1, ["a"] = 1L });

        Assert.Equal(0.5, variables.GetDouble("crit", 0));
        // 0.5 does not match a float, so this result shows that GetFloat asks GetValueIfType for a
        // type such as double and narrows the answer. Otherwise the stored 0.1 or the fallback
        // would appear.
        Assert.Equal(0.5f, variables.GetFloat("crit", 0));
        Assert.Equal(1, variables.GetInt("a", 0));
    }
}
