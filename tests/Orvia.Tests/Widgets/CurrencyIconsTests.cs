using Orvia.Frontend;

namespace Orvia.Tests.Widgets;

public sealed class CurrencyIconsTests
{
    /// <summary>
    /// Icons asked for from several threads while the worker paints them ahead: each name and size is
    /// painted once and every caller gets that one picture, never a blank or a second copy.
    /// </summary>
    [Theory]
    [InlineData("cash", 40f)]
    [InlineData("cash@1_regional", 40f)]
    [InlineData("diamonds", 150f)]
    [InlineData(CurrencyIcons.TimeWarp, 70f)]
    [InlineData(CurrencyIcons.Capacity, 20f)]
    [InlineData("no such currency", 40f)]
    public void Asked_at_once_while_painted_ahead_each_icon_is_one_painted_picture(string currency, float displaySize)
    {
        CurrencyIcons.PaintAhead();
        var sprites = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8).Select(_ => CurrencyIcons.For(currency, displaySize)).ToArray();
        Assert.All(sprites, sprite => Assert.Same(sprites[0], sprite));
        var pixels = sprites[0].Texture.Pixels;
        Assert.Contains(Enumerable.Range(0, pixels.Length / 4), i => pixels[i * 4 + 3] == 255);
        Assert.Same(sprites[0], CurrencyIcons.For(currency, displaySize));
    }

    [Fact]
    public void Painting_ahead_again_is_harmless_and_sizes_stay_apart()
    {
        CurrencyIcons.PaintAhead();
        CurrencyIcons.PaintAhead();
        var small = CurrencyIcons.For("customer", 30f);
        var large = CurrencyIcons.For("customer", 150f);
        Assert.NotSame(small, large);
        Assert.True(large.Texture.Width > small.Texture.Width);
    }

    [Theory]
    [InlineData("gachapon", "no such currency")]
    [InlineData("", null)]
    public void Names_without_a_picture_share_the_one_coin(string? first, string? second)
    {
        Assert.Same(CurrencyIcons.For(first), CurrencyIcons.For(second));
        Assert.NotSame(CurrencyIcons.For(first), CurrencyIcons.For("cash"));
    }
}
