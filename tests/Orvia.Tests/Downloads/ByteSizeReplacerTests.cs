/*
 * Checks how download sizes are written, both directly and through a number placeholder in a text.
 */
using Orvia.Frontend;

namespace Orvia.Tests.Downloads;

public class ByteSizeReplacerTests
{
    /// <summary>
    /// Kilobytes round up, so 40 bytes give 1 and 1001 give 2; units step by 1000.
    /// </summary>
    [Theory]
    [InlineData(0, "0\u00A0KB")]
    [InlineData(40, "1\u00A0KB")]
    [InlineData(1001, "2\u00A0KB")]
    [InlineData(840_000, "840\u00A0KB")]
    [InlineData(12_500_000, "12.5\u00A0MB")]
    [InlineData(2_340_000_000, "2.34\u00A0GB")]
    public void SizesReadAtAGlanceAndANonEmptyDownloadIsNeverZero(double bytes, string expected) =>
        Assert.Equal(expected, ByteSizeReplacer.Format(bytes));

    [Fact]
    public void OnlyTheBytesFormatIsWrittenAsASize() =>
        Assert.Equal("3 files, 60\u00A0KB", new ByteSizeReplacer { ["n"] = 3, ["b"] = 60_000 }.FormatText("<number key=n> files, <number key=b format=bytes>"));
}
