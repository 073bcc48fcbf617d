/*
 * Checks how WalletReplacer turns wallet tags into amounts read from a Wallet, and that reading
 * has no side effect on it.
 */
namespace Vantor.Tests.Text;

public class WalletReplacerTests
{
    /// <summary>
    /// The key may follow the tag name directly or come as key=. A key never held shows 0, a tag
    /// without a key shows "?", and other tags stay as they are.
    /// </summary>
    [Theory]
    [InlineData("<wallet key=diamonds>", "42")]
    [InlineData("<wallet=cash@1_regional format=F1>", "10.5")]
    [InlineData("<wallet key=neverHeld>", "0")]
    [InlineData("<wallet>", "?")]
    [InlineData("<number key=diamonds>", "<number key=diamonds>")]
    public void Wallet_tags_show_the_amount_under_the_key(string input, string expected)
    {
        var wallet = new Wallet<HashedString>();
        wallet["diamonds"] = 42;
        wallet["cash@1_regional"] = 10.5;
        Assert.Equal(expected, new WalletReplacer(wallet).FormatText(input));
    }

    [Fact]
    public void Reading_an_absent_key_through_a_tag_leaves_the_wallet_unchanged()
    {
        var wallet = new Wallet<HashedString>();
        new WalletReplacer(wallet).FormatText("<wallet key=diamonds>");
        Assert.Empty(wallet.currencies);
    }
}
