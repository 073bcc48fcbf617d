/*
 * Pins how SmartDictionary turns query text and loosely typed values into the type a caller asks
 * for. Maps come from parsing a query string or from an initializer that stores objects under
 * keys, and GetValue converts the stored object on reading, with its second argument as the
 * fallback. The two conversion theories share one pattern: a row gives the stored value, the
 * target type and a result, and the generic method is closed over that type by reflection. The
 * remaining tests cover escaping, allocation, raised exceptions and copying.
 */
using Engine.Diagnostics;
using Vantor.Tests.Support;

namespace Vantor.Tests.Core;

public class SmartDictionaryTests
{
    /// <summary>
    /// Members start at 1, so the zero value used as fallback equals neither, and a row expecting
    /// Apple or Pear cannot pass by falling back.
    /// </summary>
    public enum Fruit { Apple = 1, Pear = 2 }

    [Fact]
    public void Query_with_name_keys_and_a_bare_flag()
    {
        var d = SmartDictionary.ConstructFromQuery("open?id=5&flag");
        Assert.Equal("open", d.queryName);
        Assert.Equal("5", d.GetValue<object?>("id", null));
        Assert.True(d.ContainsKey("flag"));
        Assert.Null(d["flag"]);
        Assert.Equal("open?id=5&flag", d.originalQuery);
        Assert.Equal(5, d.GetValue("id", 0));
    }

    /// <summary>
    /// Text after a second ? or a second = is dropped, a repeated key keeps its last value, and
    /// keys are unescaped as well as values. %3D is decoded, while the lower-case %3f stays as
    /// written.
    /// </summary>
    [Theory]
    [InlineData("a=1&b=2", null, new[] { "a", "1", "b", "2" })]
    [InlineData("name?k=v?extra", "name", new[] { "k", "v" })]
    [InlineData("k=a=b", null, new[] { "k", "a" })]
    [InlineData("q?v=x%3Dy", "q", new[] { "v", "x=y" })]
    [InlineData("q?a%26b=1%3f", "q", new[] { "a&b", "1%3f" })]
    [InlineData("k=1&k=2", null, new[] { "k", "2" })]
    public void Query_parsing(string query, string? name, string[] pairs)
    {
        var d = SmartDictionary.ConstructFromQuery(query);
        Assert.Equal(name, d.queryName);
        Assert.Equal(query, d.originalQuery);
        // Count exceeds the written pairs by one, and by one more when the query has a name:
        // "q?v=x%3Dy" gives 1 + 1 + 1 = 3, and "k=1&k=2" gives 1 + 1 + 0 = 2 because both pairs
        // share a key.
        var expectedCount = pairs.Length / 2 + 1 + (name is null ? 0 : 1);
        Assert.Equal(expectedCount, d.Count);
        for (var i = 0; i < pairs.Length; i += 2)
            Assert.Equal(pairs[i + 1], d.GetValue<string?>(pairs[i], null));
    }

    [Fact]
    public void Unescaped_query_keeps_escapes_as_written()
    {
        var d = SmartDictionary.ConstructFromQueryWithoutName("v=x%3Dy", false);
        Assert.Equal("x%3Dy", d.GetValue<string?>("v", null));
    }

    [Theory]
    [InlineData("a?b=c&d", "a%3Fb%3Dc%26d")]
    [InlineData("plain", "plain")]
    public void Escaping_round_trips(string raw, string escaped)
    {
        Assert.Equal(escaped, SmartDictionary.EscapeQueryFragment(raw));
        Assert.Equal(raw, SmartDictionary.UnescapeQueryFragment(escaped));
    }

    /// <summary>
    /// Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Double text may hold a
    /// thousands comma and an exponent: "1,234.5e1" is 1234.5 * 10 = 12345. The sum 0.1 + 0.2 is
    /// really 0.30000000000000004, yet must read as "0.3".
    /// </summary>
    public static TheoryData<object?, Type, object?> Conversions => new()
    {
        { "3", typeof(int), 3 },
        { " -12 ", typeof(int), -12 },
        { 2.5, typeof(int), 2 },
        { 3.5, typeof(int), 4 },
        { 7, typeof(double), 7.0 },
        { "1,234.5e1", typeof(double), 12345.0 },
        { "true", typeof(bool), true },
        { " FALSE ", typeof(bool), false },
        { true, typeof(int), 1 },
        { 0, typeof(bool), false },
        { 0.25, typeof(bool), true },
        { 0.5, typeof(string), "0.5" },
        { 0.1 + 0.2, typeof(string), "0.3" },
        { true, typeof(string), "True" },
        { "7", typeof(long), 7L },
        { "Pear", typeof(Fruit), Fruit.Pear },
        { "1", typeof(Fruit), Fruit.Apple },
        { "9", typeof(int?), 9 },
        { "Apple", typeof(Fruit?), Fruit.Apple },
        { "abc", typeof(HashedString), new HashedString("abc") },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Typed_reads_convert_with_the_invariant_culture(object? stored, Type type, object? expected)
    {
        // GetMethod with a bare name throws when several public overloads share it, so a second
        // GetValue would break this lookup. Reflection also skips user-defined conversions, which
        // is why Invoke gets a ready HashedString as key.
        var read = typeof(SmartDictionary).GetMethod(nameof(SmartDictionary.GetValue))!.MakeGenericMethod(type);
        var d = new SmartDictionary { ["k"] = stored };
        // CreateInstance boxes the zero value of a struct but returns null for int? and Fruit?,
        // which Invoke accepts as their empty value.
        var fallback = type.IsValueType ? Activator.CreateInstance(type) : null;
        Assert.Equal(expected, read.Invoke(d, [new HashedString("k"), fallback]));
    }

    // Tag properties are text read as flags and numbers at every formatting of a shown text.
    [Fact]
    public void Text_read_as_a_flag_or_a_number_allocates_nothing()
    {
        var d = new SmartDictionary { ["flag"] = "true", ["places"] = "2", ["scale"] = "1.5" };
        // Converting the names to keys here keeps that work out of the measured reads.
        HashedString flag = "flag", places = "places", scale = "scale";
        var sum = 0d;
        void Read()
        {
            for (var i = 0; i < 10; i++)
                sum += (d.GetValue(flag, false) ? 1 : 0) + d.GetValue(places, 0) + d.GetValue(scale, 1d);
        }
        // A first pass gets one-time costs such as JIT compilation out of the way. It adds 10 * (1
        // + 2 + 1.5) = 45 to sum.
        Read();

        Assert.Equal(0, TestSupport.SteadyAllocations.Fewest(Read));
        Assert.True(sum > 0);
    }

    /// <summary>
    /// The text "2.5" is refused as an int although the double 2.5 is rounded, and 99999999999 and
    /// 1e300 exceed the int range. The fallbacks differ from the type's zero value, so a silent
    /// default would show.
    /// </summary>
    public static TheoryData<object, Type, object> Failures => new()
    {
        { "2.5", typeof(int), 42 },
        { "1", typeof(bool), true },
        { "99999999999", typeof(int), 42 },
        { 1e300, typeof(int), 42 },
        { TimeSpan.FromSeconds(1), typeof(double), 42.0 },
        { "x", typeof(int?), 42 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_conversion_is_logged_and_gives_the_fallback(object stored, Type type, object fallback)
    {
        using var log = new LogCapture();
        var read = typeof(SmartDictionary).GetMethod(nameof(SmartDictionary.GetValue))!.MakeGenericMethod(type);
        var d = new SmartDictionary { ["k"] = stored };
        Assert.Equal(fallback, read.Invoke(d, [new HashedString("k"), fallback]));
        Assert.Single(log.Messages(LogLevel.Exception));
    }

    [Fact]
    public void Absent_and_null_values_give_the_fallback()
    {
        var d = new SmartDictionary { ["n"] = null };
        Assert.Equal(8, d.GetValue("n", 8));
        Assert.Equal(9, d.GetValue("missing", 9));
    }

    [Fact]
    public void Text_that_names_no_member_raises_to_the_caller()
    {
        var d = new SmartDictionary { ["k"] = "Banana" };
        // An unknown enum name leaves GetValue as an exception instead of being logged and
        // replaced by the fallback, so callers reading enums from text must expect it.
        Assert.Throws<ArgumentException>(() => d.GetValue("k", Fruit.Apple));
    }

    [Fact]
    public void Hashed_string_reads_as_text_and_records_read_as_themselves()
    {
        var span = TimeSpan.FromMinutes(3);
        // Without the cast the literal would be stored as a plain string, and the reading of a
        // HashedString as text would go untested.
        var d = new SmartDictionary { ["h"] = (HashedString)"cash", ["t"] = span };
        Assert.Equal("cash", d.GetValue<string?>("h", null));
        Assert.Equal(span, d.GetValue("t", TimeSpan.Zero));
    }

    [Fact]
    public void Generic_map_lookup_is_refused()
    {
        var d = new SmartDictionary { ["k"] = 1 };
        var error = Assert.Throws<NotSupportedException>(() => d.GetValueOrDefault("k"));
        Assert.Equal("Use GetValue<object>(key : HashedString) instead", error.Message);
    }

    [Fact]
    public void Copy_shares_values_but_not_the_map()
    {
        var shared = new List<int>();
        var a = new SmartDictionary { ["list"] = shared };
        var b = new SmartDictionary(a) { ["extra"] = 1 };
        Assert.Same(shared, b.GetValue<List<int>?>("list", null));
        Assert.False(a.ContainsKey("extra"));
    }
}
