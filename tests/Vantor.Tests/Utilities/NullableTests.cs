/*
 * Checks Vantor's own Nullable type: its conversions to and from the platform's optional, and its
 * JSON form, an object with a "value" property.
 */
using Newtonsoft.Json;

namespace Vantor.Tests.Utilities;

public class NullableTests
{
    [Fact]
    public void Converts_to_and_from_the_platform_optional()
    {
        Nullable<double>? present = (double?)2.5;
        Nullable<double>? missing = (double?)null;

        Assert.Equal(2.5, (double)present!);
        Assert.Null(missing);
        Assert.Null((double?)missing);
        // A missing value is a null reference, so converting it to a plain double has nothing to
        // return and must throw.
        Assert.Throws<InvalidOperationException>(() => (double)missing!);
    }

    [Theory]
    [InlineData("{\"value\":3.5}", 3.5)]
    [InlineData("null", null)]
    public void Reads_json_as_an_object_with_value_or_null(string json, double? expected)
    {
        var holder = JsonConvert.DeserializeObject<Nullable<double>>(json);

        Assert.Equal(expected, (double?)holder);
    }

    [Fact]
    public void Writes_json_as_an_object_with_value() =>
        Assert.Equal("{\"value\":2}", JsonConvert.SerializeObject(new Nullable<int>(2)));
}
