/*
 * Pins down what the JSON serializer accepts and writes: the shapes of lists and records, hashed
 * strings, numbers, dates, and above all which "$type" names may create an object. The nested
 * classes are the data: Shape and Circle form a family marked PolymorphicData, NotAFamily is an
 * unmarked class of the same assembly, and members declared as object leave the choice of type to
 * the name in the text. The static constructor must admit this assembly to the binder before a
 * test reads one of these names. Refusals are expected as JsonException or a class derived from
 * it, since callers can then catch a single kind.
 */
using System.Globalization;
using Newtonsoft.Json;

namespace Vantor.Tests.Serialization;

public class JsonSerializerTests
{
    [PolymorphicData]
    public abstract class Shape
    {
        public string? name;
    }

    public sealed class Circle : Shape
    {
        public double radius;
    }

    public sealed class Drawing
    {
        public Shape? main;
        public List<Shape> shapes = [];
        public object? anything;
    }

    /// <summary>
    /// Lives in an admitted assembly but has no PolymorphicData mark, which shows that admitting
    /// the assembly alone does not make a type loadable by name.
    /// </summary>
    public sealed class NotAFamily
    {
        public string? path;
    }

    public sealed class Bagged
    {
        public SmartDictionary? bag;
        public List<int> numbers = [];
        public object? anything;
    }

    public sealed class Keyed
    {
        public HashedString? key;
        public Dictionary<HashedString, int> amounts = [];
        public string? text;
        public DateTime when;
        public double value;
    }

    /// <summary>
    /// Runs before the first test instance is made. Without it the names of Circle would be refused
    /// along with the ones that are meant to fail.
    /// </summary>
    static JsonSerializerTests() => AllowListSerializationBinder.AllowAssembly("Vantor.Tests");

    [Fact]
    public void A_list_type_reads_an_array_and_a_record_type_an_object()
    {
        Assert.Equal([1, 2], JsonSerializer.DeserializeObject<List<int>>("[1,2]"));
        Assert.Equal([3], JsonSerializer.DeserializeObject<int[]>("[3]"));
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.DeserializeObject<Keyed>("[1,2]"));
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.DeserializeObject<List<int>>("{\"a\":1}"));
        // Text that breaks off in the middle of a value must also fail, not give a half-filled
        // record.
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.DeserializeObject<Keyed>("{\"value\":"));
    }

    [Fact]
    public void Subclasses_survive_with_type_names_and_plain_writing_has_none()
    {
        // Circle sits behind the abstract Shape both as a member and as a list element, so reading
        // it back needs a type name in both places.
        var drawing = new Drawing { main = new Circle { name = "c", radius = 2 }, shapes = [new Circle { radius = 1 }] };
        Assert.DoesNotContain("$type", JsonSerializer.SerializeObject(drawing));

        var writer = new StringWriter();
        JsonSerializer.serializerWithTypeNameHandling.Serialize(writer, drawing);
        var json = writer.ToString();
        Assert.Contains("\"$type\":\"Vantor.Tests.Serialization.JsonSerializerTests+Circle, Vantor.Tests\"", json);

        // The ordinary read understands the names; only writing them needs the separate
        // serializer.
        var back = JsonSerializer.DeserializeObject<Drawing>(json);
        Assert.Equal(2, Assert.IsType<Circle>(back.main).radius);
        Assert.IsType<Circle>(Assert.Single(back.shapes));
    }

    [Fact]
    public void Hashed_strings_are_plain_text_and_map_keys_rehash()
    {
        var json = JsonSerializer.SerializeObject(new Keyed { key = "cash@home", amounts = { ["diamonds"] = 3 } });
        Assert.Contains("\"key\":\"cash@home\"", json);
        Assert.Contains("\"amounts\":{\"diamonds\":3}", json);
        var back = JsonSerializer.DeserializeObject<Keyed>(json);
        Assert.True(back.key == "cash@home");
        // The lookup succeeds only if the key read from the text hashes and compares like one made
        // in code.
        Assert.Equal(3, back.amounts["diamonds"]);
    }

    [Fact]
    public void Numbers_use_a_decimal_point_whatever_the_device_language()
    {
        var previous = CultureInfo.CurrentCulture;
        // German writes 1.5 as "1,5", which inside JSON would split one value in two. The finally
        // block puts the old culture back so that later code does not inherit it.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var json = JsonSerializer.SerializeObject(new Keyed { value = 1.5 });
            Assert.Contains("\"value\":1.5", json);
            Assert.Equal(2.25, JsonSerializer.DeserializeObject<Keyed>("{\"value\":2.25}").value);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Json.NET by default turns date-like text into a DateTime while reading, and a string member
    /// would then get it back in another format. The same text goes into three members to show that
    /// the member's type decides.
    /// </summary>
    [Fact]
    public void Text_that_looks_like_a_date_stays_as_written_and_dates_still_parse()
    {
        var back = JsonSerializer.DeserializeObject<Keyed>(
            "{\"text\":\"2024-03-01T10:00:00Z\",\"key\":\"2024-03-01T10:00:00Z\",\"when\":\"2024-03-01T10:00:00Z\"}");
        Assert.Equal("2024-03-01T10:00:00Z", back.text);
        Assert.Equal("2024-03-01T10:00:00Z", back.key!.originalString);
        Assert.Equal(new DateTime(2024, 3, 1, 10, 0, 0, DateTimeKind.Utc), back.when);
    }

    /// <summary>
    /// The cases cover framework classes, a forbidden class inside an allowed List, a name that
    /// resolves to nothing, and classes of admitted assemblies that are still not loadable by name.
    /// </summary>
    [Theory]
    [InlineData("System.IO.FileInfo, System.IO.FileSystem", "not allowed")]
    [InlineData("System.Diagnostics.Process, System.Diagnostics.Process", "not allowed")]
    [InlineData("System.Collections.Generic.List`1[[System.IO.FileInfo, System.Runtime]], System.Private.CoreLib", "not allowed")]
    [InlineData("System.String, System.Private.CoreLib", "not allowed")]
    [InlineData("Vantor.NoSuchClass, Vantor", "Could not find type")]
    [InlineData("Engine.Diagnostics.FileLogSink, Engine", "not allowed")]
    [InlineData("Vantor.SmartDictionary, Vantor", "not allowed")]
    [InlineData("Vantor.Tests.Serialization.JsonSerializerTests+NotAFamily, Vantor.Tests", "not allowed")]
    [InlineData("System.Collections.Generic.List`1[[Vantor.Tests.Serialization.JsonSerializerTests+NotAFamily, Vantor.Tests]], System.Private.CoreLib", "not allowed")]
    public void Unknown_or_disallowed_type_names_are_errors(string typeName, string reason)
    {
        var json = "{\"anything\":{\"$type\":\"" + typeName + "\"}}";
        var error = Assert.ThrowsAny<JsonException>(() => JsonSerializer.DeserializeObject<Drawing>(json));
        // ToString includes inner exceptions, so the reason is found even when the reader has
        // wrapped the binder's error.
        Assert.Contains(reason, error.ToString());
    }

    [Theory]
    [InlineData("System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]], System.Private.CoreLib", "[1,2]")]
    [InlineData("System.Collections.Generic.Dictionary`2[[System.String, System.Private.CoreLib],[Vantor.Tests.Serialization.JsonSerializerTests+Circle, Vantor.Tests]], System.Private.CoreLib", "{}")]
    [InlineData("Vantor.Tests.Serialization.JsonSerializerTests+Circle[], Vantor.Tests", "[]")]
    public void Standard_collections_of_allowed_types_resolve(string typeName, string values)
    {
        var json = "{\"anything\":{\"$type\":\"" + typeName + "\",\"$values\":" + values + "}}";
        // A dictionary keeps its entries beside "$type", whereas lists and arrays need the
        // "$values" wrapper; inside a dictionary "$values" would be read as an entry.
        if (values == "{}") json = "{\"anything\":{\"$type\":\"" + typeName + "\"}}";
        var back = JsonSerializer.DeserializeObject<Drawing>(json);
        Assert.NotNull(back.anything);
    }

    /// <summary>
    /// The mark stands on Shape, not on Circle, and the member is declared as object. The name is
    /// therefore accepted through the base class and not through the declared type.
    /// </summary>
    [Fact]
    public void Members_of_a_marked_family_resolve_through_any_member()
    {
        var json = "{\"anything\":{\"$type\":\"Vantor.Tests.Serialization.JsonSerializerTests+Circle, Vantor.Tests\",\"radius\":3}}";
        Assert.Equal(3, Assert.IsType<Circle>(JsonSerializer.DeserializeObject<Drawing>(json).anything).radius);
        var cost = "{\"anything\":{\"$type\":\"Vantor.SingleCurrencyCost, Vantor\",\"currencyAmount\":5}}";
        Assert.IsType<SingleCurrencyCost>(JsonSerializer.DeserializeObject<Drawing>(cost).anything);
    }

    [Theory]
    [InlineData(4000)]
    [InlineData(9)]
    public void Type_names_nested_without_end_are_refused_without_overflowing_the_stack(int levels)
    {
        const string list = "System.Collections.Generic.List`1";
        var name = "System.Int32, System.Private.CoreLib";
        // Wraps from the inside out: one pass gives a List of Int32, two a List of such Lists.
        // Each pass adds 61 characters to the first 36, so 9 levels make a name of only 585
        // characters and 4000 levels one of 244,036.
        for (var i = 0; i < levels; i++) name = list + "[[" + name + "]], System.Private.CoreLib";
        var json = "{\"anything\":{\"$type\":\"" + name + "\",\"$values\":[]}}";
        var error = Assert.ThrowsAny<JsonException>(() => JsonSerializer.DeserializeObject<Drawing>(json));
        Assert.Contains("not accepted", error.ToString());
    }

    [Fact]
    public void Type_names_longer_than_any_real_one_are_refused()
    {
        // The fixed parts add 15 characters to MaxLength, so the name is over the limit whatever
        // that constant is.
        var name = "Vantor." + new string('A', TypeNameParser.MaxLength) + ", Vantor";
        var error = Assert.ThrowsAny<JsonException>(() => JsonSerializer.DeserializeObject<Drawing>("{\"anything\":{\"$type\":\"" + name + "\"}}"));
        Assert.Contains("longer than", error.ToString());
    }

    [Fact]
    public void Property_bags_keep_plain_values_and_never_build_a_named_class()
    {
        var json = "{\"bag\":{\"sink\":{\"$type\":\"Vantor.SingleCurrencyCost, Vantor\",\"currencyAmount\":5},\"n\":2,\"t\":\"x\",\"list\":[1]}}";
        var bag = JsonSerializer.DeserializeObject<Bagged>(json).bag!;
        // The same "$type" makes a SingleCurrencyCost in a member declared as object, but in a bag
        // it stays an unread JObject. A caller must convert such a value itself.
        Assert.IsType<Newtonsoft.Json.Linq.JObject>(bag.GetValue<object?>("sink", null));
        // Json.NET reads a whole number without a declared type as long, hence 2L; comparing with
        // the int 2 would fail.
        Assert.Equal(2L, bag.GetValue<object?>("n", null));
        Assert.Equal("x", bag.GetValue<string?>("t", null));
        Assert.IsType<Newtonsoft.Json.Linq.JArray>(bag.GetValue<object?>("list", null));

        var variables = JsonSerializer.DeserializeObject<Dictionary<HashedString, object?>>(
            "{\"v\":{\"$type\":\"Engine.Diagnostics.FileLogSink, Engine\",\"path\":\"x\"}}");
        // FileLogSink is refused with an error elsewhere; as a map value its name is not acted on,
        // so nothing throws.
        Assert.IsType<Newtonsoft.Json.Linq.JObject>(variables["v"]);
    }

    /// <summary>
    /// Each case could surface as another kind of exception, such as a failed cast or an overflow:
    /// the thirty-digit number fits neither int nor long. The test requires them to arrive as
    /// JsonException.
    /// </summary>
    [Theory]
    [InlineData("{\"anything\":{\"$type\":null}}")]
    [InlineData("{\"anything\":{\"$type\":5}}")]
    [InlineData("{\"numbers\":[1,123456789012345678901234567890]}")]
    [InlineData("{\"numbers\":[1,\"x\"]}")]
    [InlineData("{\"bag\":[1]}")]
    public void Every_failure_of_the_reader_is_a_json_error(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.DeserializeObject<Bagged>(json));
    }
}
