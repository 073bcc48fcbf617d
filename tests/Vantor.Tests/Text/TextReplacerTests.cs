/*
 * Checks that TextReplacer swaps a braced name for its value only on an exact match: case and
 * spaces count, and unknown or empty braces stay as written.
 */
namespace Vantor.Tests.Text;

public class TextReplacerTests
{
    private static readonly TextReplacer names = new() { { "name", "Ada" }, { "Name", "ADA" }, { "two words", "ok" } };

    [Theory]
    [InlineData("Hello {name}!", "Hello Ada!")]
    [InlineData("{Name}", "ADA")]
    [InlineData("{two words}", "ok")]
    [InlineData("{missing} and {}", "{missing} and {}")]
    [InlineData("{ name}", "{ name}")]
    public void Braced_names_are_replaced_only_when_known_exactly(string input, string expected)
    {
        Assert.Equal(expected, names.FormatText(input));
    }
}
