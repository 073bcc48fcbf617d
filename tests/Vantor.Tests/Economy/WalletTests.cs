/*
 * Pins down how a wallet behaves in memory: reading and changing amounts, the events raised, the
 * cap on infinity, the masking of stored values and the view by enum name. Each test makes its own
 * wallet, and those that check events subscribe through Record, which lists them as text in the
 * order they arrive. Amounts set before Record is called leave no entry in that list.
 */
namespace Vantor.Tests.Economy;

public class WalletTests
{
    private enum Coin { gold, gems }

    /// <summary>
    /// Both events go into one list, so a test can check their order relative to each other as well
    /// as their values.
    /// </summary>
    private static List<string> Record(Wallet<HashedString> wallet)
    {
        var events = new List<string>();
        wallet.onCurrencyUpdated += (_, key, amount) => events.Add($"updated {key} {amount}");
        wallet.onCurrencyAdded += (_, key, amount) => events.Add($"added {key} {amount}");
        return events;
    }

    [Fact]
    public void Reading_an_absent_key_gives_zero_and_creates_nothing()
    {
        var wallet = new Wallet<HashedString>();
        Assert.Equal(0, wallet["cash"]);
        // Reading through the indexer must not insert a zero entry, which would otherwise turn up
        // in enumeration and in the save.
        Assert.Empty(wallet.currencies);
    }

    [Fact]
    public void Change_raises_updated_with_the_sum_then_added_with_the_delta()
    {
        var wallet = new Wallet<HashedString>();
        wallet["k"] = 10;
        var events = Record(wallet);
        wallet.Change("k", 5);
        // The updated event carries the new total, 10 + 5 = 15, and the added event only the
        // difference of 5.
        Assert.Equal(new[] { "updated k 15", "added k 5" }, events);
    }

    [Fact]
    public void Change_on_an_absent_key_creates_it_with_the_delta()
    {
        var wallet = new Wallet<HashedString>();
        wallet.Change("new", -3);
        Assert.Equal(-3, wallet["new"]);
    }

    /// <summary>
    /// AddNegative and AddPositive ignore the sign they are given: from 100, AddNegative reaches 70
    /// with either -30 or 30, and AddPositive reaches 130. Change keeps the sign.
    /// </summary>
    [Theory]
    [InlineData("AddNegative", -30, 70)]
    [InlineData("AddNegative", 30, 70)]
    [InlineData("AddPositive", -30, 130)]
    [InlineData("AddPositive", 30, 130)]
    [InlineData("Change", -30, 70)]
    public void Signed_helpers_use_the_magnitude(string operation, double delta, double expected)
    {
        var wallet = new Wallet<HashedString>();
        wallet["k"] = 100;
        var events = Record(wallet);
        switch (operation)
        {
            case "AddNegative": wallet.AddNegative("k", delta); break;
            case "AddPositive": wallet.AddPositive("k", delta); break;
            default: wallet.Change("k", delta); break;
        }
        Assert.Equal(expected, wallet["k"]);
        // The added event comes second, after updated, and carries the signed difference actually
        // applied, such as -30 for 70 - 100.
        Assert.Equal($"added k {expected - 100}", events[1]);
    }

    /// <summary>
    /// From a finite 5, either infinity becomes the largest double of the same sign. An amount that
    /// is already infinite may stay so, and NaN is not touched by the cap.
    /// </summary>
    [Theory]
    [InlineData(5, double.PositiveInfinity, double.MaxValue)]
    [InlineData(5, double.NegativeInfinity, -double.MaxValue)]
    [InlineData(double.PositiveInfinity, double.PositiveInfinity, double.PositiveInfinity)]
    [InlineData(5, double.NaN, double.NaN)]
    public void Infinity_is_capped_only_when_the_old_amount_was_finite(double old, double value, double expected)
    {
        // The cap is off while the old amount is set; otherwise an infinite starting amount would
        // itself be capped.
        var wallet = new Wallet<HashedString> { capInfinity = false };
        wallet["k"] = old;
        wallet.capInfinity = true;
        var reported = double.NaN;
        wallet.onCurrencyUpdated += (_, _, amount) => reported = amount;
        wallet["k"] = value;
        Assert.Equal(expected, wallet["k"]);
        // The event must report the amount as stored, after capping, not the one that was asked
        // for.
        Assert.Equal(expected, reported);
    }

    [Fact]
    public void Without_the_cap_infinity_is_stored_as_is()
    {
        var wallet = new Wallet<HashedString> { capInfinity = false };
        wallet["k"] = double.PositiveInfinity;
        Assert.Equal(double.PositiveInfinity, wallet["k"]);
    }

    [Fact]
    public void Amounts_are_masked_in_memory_with_a_per_wallet_salt()
    {
        var first = new Wallet<HashedString>();
        var second = new Wallet<HashedString>();
        first["cash"] = 1234.5;
        second["cash"] = 1234.5;
        // Each wallet has its own salt, so equal amounts are stored as different integers, while
        // both still read back as 1234.5.
        Assert.NotEqual(first.salt, second.salt);
        Assert.NotEqual(first.currencies["cash"], second.currencies["cash"]);
        Assert.NotEqual(BitConverter.DoubleToInt64Bits(1234.5), first.currencies["cash"]);
        Assert.Equal(1234.5, first["cash"]);
        Assert.Equal(1234.5, second["cash"]);
    }

    [Fact]
    public void RemoveCurrency_deletes_without_an_event_and_reports_presence()
    {
        var wallet = new Wallet<HashedString>();
        wallet["k"] = 1;
        var events = Record(wallet);
        Assert.True(wallet.RemoveCurrency("k"));
        // The key is already gone, so the second call reports false, and neither call raises an
        // event.
        Assert.False(wallet.RemoveCurrency("k"));
        Assert.Empty(events);
        Assert.Equal(0, wallet["k"]);
    }

    [Fact]
    public void Enumeration_gives_unmasked_amounts()
    {
        var wallet = new Wallet<HashedString>();
        wallet["a"] = 1.5;
        wallet["b"] = -2;
        Assert.Equal(new[] { ("a", 1.5), ("b", -2.0) }, wallet.Select(e => (e.Key.ToString(), e.Value)).ToList());
    }

    [Fact]
    public void The_enum_wallet_stores_values_under_their_names_and_enumerates_only_named_keys()
    {
        var wallet = new EnumWallet<Coin>();
        wallet[Coin.gems] = 7;
        wallet.AddPositive(Coin.gold, -3);
        // A key that is not a Coin name. ByEnum leaves it out, while the plain wallet counts it,
        // which makes three entries in all.
        wallet["gold@1_regional"] = 100;
        Assert.Equal(7, wallet["gems"]);
        Assert.Equal(3, wallet[Coin.gold]);
        // The order is that in which the keys were first stored, gems before gold, not the order
        // of the enum.
        Assert.Equal(new[] { (Coin.gems, 7.0), (Coin.gold, 3.0) }, wallet.ByEnum.Select(e => (e.Key, e.Value)).ToList());
        Assert.Equal(3, ((Wallet<HashedString>)wallet).Count());
    }

    [Fact]
    public void Enum_operations_raise_the_events_under_the_name_key()
    {
        var wallet = new EnumWallet<Coin>();
        var events = Record(wallet);
        wallet.AddNegative(Coin.gold, 4);
        // The key was absent and counts as 0, so the new total and the difference are both -4.
        Assert.Equal(new[] { "updated gold -4", "added gold -4" }, events);
    }
}
