using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Shop;

/// <summary>Wallet amounts read as one short line with the game's number names, however large the balance.</summary>
public sealed class WalletAmountTextTests : IDisposable
{
    private readonly PlayingGame game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(0d, "0")]
    [InlineData(999d, "999")]
    [InlineData(12_500d, "12.5 K")]
    [InlineData(9_223_372_036_854_775_807d, "9.22 ab")]
    [InlineData(1e40, "10 ai")]
    public void A_wallet_amount_is_shortened(double amount, string expected)
    {
        var number = new ShortNumberReplacer { [OrviaCostUIView.ShortNumberAmountKey] = amount };
        Assert.Equal(expected, LocalizationSystem.localizer.Localize(OrviaCostUIView.ShortenNumberKey, number));
    }
}
