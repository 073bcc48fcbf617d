/*
 * Covers the JSON form of a wallet, in which each amount is stored as the 64 bits of its double,
 * XORed with the wallet's salt and written as an integer. Write and Read wrap the engine's
 * serializer for all the tests. The first group checks that healthy wallets come back exactly,
 * alone or inside a record. The rest feed in damaged JSON and check that the fault is logged, that
 * readable data is kept, and that the surrounding record still loads.
 */
using Engine.Diagnostics;
using Newtonsoft.Json.Linq;
using Vantor.Tests.Support;

namespace Vantor.Tests.Economy;

public class WalletJsonTests
{
    private static string Write(object wallet) => JsonSerializer.SerializeObject(wallet, false);

    private static T Read<T>(string json) => JsonSerializer.DeserializeObject<T>(json);

    /// <summary>
    /// Pairs salts from the ends and middle of the long range with amounts that are easily damaged
    /// on the way through text, such as the smallest and largest doubles and negative zero. A salt
    /// that passed through a double would lose its low digits.
    /// </summary>
    public static TheoryData<long, double> SaltsAndAmounts => new()
    {
        { long.MaxValue, 1.0 },
        { long.MaxValue - 1, double.MaxValue },
        { long.MinValue, -0.0 },
        { -1, double.Epsilon },
        { -6_148_914_691_236_517_206, 123_456_789.123456789 },
        { 0, 1e300 },
        { 0x7FF0_0000_0000_0001, 42 },
    };

    [Theory]
    [MemberData(nameof(SaltsAndAmounts))]
    public void The_saved_form_keeps_salt_masks_and_amounts_exact_to_the_bit(long salt, double amount)
    {
        var wallet = new Wallet<HashedString> { salt = salt };
        wallet["cash@1_regional"] = amount;
        wallet["diamonds"] = -amount;

        var json = Write(wallet);
        var read = Read<Wallet<HashedString>>(json);

        Assert.Equal(salt, read.salt);
        Assert.Equal(wallet.currencies["diamonds"], read.currencies["diamonds"]);
        // Bits are compared because ordinary equality treats 0.0 and -0.0 as the same number.
        Assert.Equal(BitConverter.DoubleToInt64Bits(amount), BitConverter.DoubleToInt64Bits(read["cash@1_regional"]));
        Assert.Equal(BitConverter.DoubleToInt64Bits(-amount), BitConverter.DoubleToInt64Bits(read["diamonds"]));
        Assert.Equal(json, Write(read));
    }

    [Fact]
    public void The_saved_form_has_exactly_the_three_members_with_masked_integers()
    {
        var wallet = new Wallet<HashedString> { salt = 5, capInfinity = false };
        wallet["gems"] = 2;
        var written = JObject.Parse(Write(wallet));
        Assert.Equal(["capInfinity", "salt", "currencies"], written.Properties().Select(p => p.Name));
        Assert.False((bool)written["capInfinity"]!);
        // Applying the salt by XOR a second time restores the bits, so the same operation masks
        // and unmasks.
        Assert.Equal(BitConverter.DoubleToInt64Bits(2) ^ 5, (long)written["currencies"]!["gems"]!);
    }

    [Fact]
    public void Members_decode_with_the_saved_salt_whatever_their_order()
    {
        const long salt = -8_000_000_000_000_000_123;
        var masked = BitConverter.DoubleToInt64Bits(99.5) ^ salt;
        // The amounts stand before the salt here, so the reader must hold the masked integers
        // until the salt is known. Decoding them on sight would use the wrong one.
        var json = $"{{\"currencies\":{{\"cash\":{masked}}},\"capInfinity\":true,\"salt\":{salt}}}";
        Assert.Equal(99.5, Read<Wallet<HashedString>>(json)["cash"]);
    }

    [Fact]
    public void An_enum_wallet_reads_back_as_its_own_type_with_every_key()
    {
        var wallet = new EnumWallet<DayOfWeek>();
        wallet[DayOfWeek.Monday] = 3;
        // This key names no DayOfWeek value, yet it must survive beside the named ones.
        wallet["point@event_1"] = 8;
        var read = Read<EnumWallet<DayOfWeek>>(Write(wallet));
        Assert.Equal(3, read[DayOfWeek.Monday]);
        Assert.Equal(8, read["point@event_1"]);
    }

    [Fact]
    public void A_wallet_inside_a_record_round_trips()
    {
        var holder = new Holder();
        holder.wallet["x"] = 1.25;
        var read = Read<Holder>(Write(holder));
        Assert.Equal(1.25, read.wallet["x"]);
        Assert.Equal(holder.wallet.salt, read.wallet.salt);
    }

    /// <summary>
    /// The bad entries are a fraction, a string, an integer too large for a long, and null; a
    /// masked amount must be an integer that fits 64 bits.
    /// </summary>
    [Theory]
    [InlineData("\"cash\":1.5")]
    [InlineData("\"cash\":\"12\"")]
    [InlineData("\"cash\":99999999999999999999")]
    [InlineData("\"cash\":null")]
    public void An_unreadable_amount_is_logged_and_skipped_while_the_others_load(string badEntry)
    {
        using var log = new LogCapture();
        // A salt of 0 changes nothing under XOR, so the good entry is simply the bits of 4.
        var json = $"{{\"capInfinity\":true,\"salt\":0,\"currencies\":{{{badEntry},\"gems\":{BitConverter.DoubleToInt64Bits(4)}}}}}";
        var read = Read<Wallet<HashedString>>(json);
        Assert.Equal(4, read["gems"]);
        Assert.False(read.currencies.ContainsKey("cash"));
        Assert.True(log.Contains("[Wallet]", LogLevel.Error));
    }

    /// <summary>Each wallet member is damaged in turn; the record around it keeps every later member.</summary>
    [Theory]
    [InlineData("\"capInfinity\":{\"a\":[1,{\"b\":2}]},\"salt\":0", true)]
    [InlineData("\"capInfinity\":[true,false],\"salt\":0", true)]
    [InlineData("\"capInfinity\":true,\"salt\":{\"x\":{\"salt\":1}}", false)]
    [InlineData("\"capInfinity\":true,\"salt\":[1,2]", false)]
    [InlineData("\"capInfinity\":true,\"salt\":123456789012345678901234567890", false)]
    [InlineData("\"capInfinity\":true", false)]
    public void A_damaged_member_is_skipped_whole_and_amounts_without_a_salt_are_dropped(string members, bool amountsKept)
    {
        using var log = new LogCapture();
        var json = $"{{\"wallet\":{{{members},\"currencies\":{{\"gems\":{BitConverter.DoubleToInt64Bits(4)}}}}},\"after\":7}}";
        var read = Read<Holder>(json);
        // Reading 7 shows that the reader passed over the whole damaged value, nested objects and
        // arrays included, and stopped at the right place for the next member.
        Assert.Equal(7, read.after);
        // Damage to capInfinity does not touch the amounts, so 4 is kept. Without a usable salt
        // the integers cannot be unmasked, so they are dropped and the key reads as 0.
        Assert.Equal(amountsKept ? 4 : 0, read.wallet["gems"]);
        Assert.True(log.Contains("[Wallet]", LogLevel.Error));
    }

    /// <summary>
    /// The first two cases replace the wallet with an array and a string. The third is a proper
    /// object, but "Funday" is not a day of the week.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"cash\"")]
    [InlineData("{\"salt\":0,\"currencies\":{\"Funday\":1,\"Monday\":0}}")]
    public void A_wallet_that_is_not_an_object_or_has_unknown_keys_reads_what_it_can(string wallet)
    {
        using var log = new LogCapture();
        var read = Read<EnumHolder>($"{{\"wallet\":{wallet},\"after\":7}}");
        Assert.Equal(7, read.after);
        Assert.NotNull(read.wallet);
        Assert.True(log.Contains("[Wallet]", LogLevel.Error));
    }

    private sealed class Holder
    {
        public Wallet<HashedString> wallet = new();
        /// <summary>
        /// Starts at -1, so a member that was never read cannot be mistaken for the 7 in the JSON.
        /// </summary>
        public int after = -1;
    }

    private sealed class EnumHolder
    {
        public Wallet<DayOfWeek> wallet = new();
        public int after = -1;
    }
}
