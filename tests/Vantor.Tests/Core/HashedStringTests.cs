/*
 * Pins HashedString, a text paired with a 32-bit hash and used as a dictionary key. Hash results
 * are compared with reference formulas written here in 64-bit maths, with worked values and with
 * the platform's MD5. The remaining tests cover what builds on the hash: equality, collisions,
 * JSON conversion and the reuse of one key object for equal texts. Equality goes by the hash
 * alone, so two different texts can be the same key.
 */
using Newtonsoft.Json;

namespace Vantor.Tests.Core;

public class HashedStringTests
{
    /// <summary>
    /// The one-at-a-time formula as written: 32-bit signed wrap after every step, and right shifts
    /// that copy the sign bit. Kept independent of the production code on purpose (64-bit maths,
    /// explicit truncation, shifts by division with flooring).
    /// </summary>
    private static int ReferenceJenkins(string text)
    {
        // Keeps the low 32 bits and extends their sign, so 2147483648 becomes -2147483648, as int
        // arithmetic would wrap it.
        static long Wrap(long v) => (long)(int)(uint)(ulong)v;
        static long ShiftLeft(long v, int n) => Wrap(v * (1L << n));
        // Rounding down matches a signed right shift for negative values: -1 shifted by 6 stays
        // -1, whereas integer division by 64 would give 0. A 32-bit value divided by a power of
        // two is exact in a double.
        static long ShiftRightArithmetic(long v, int n) => (long)Math.Floor(v / (double)(1L << n));
        long h = 0;
        foreach (var c in text)
        {
            h = Wrap(h + c);
            h = Wrap(h + ShiftLeft(h, 10));
            h = Wrap(h ^ ShiftRightArithmetic(h, 6));
        }
        h = Wrap(h + ShiftLeft(h, 3));
        h = Wrap(h ^ ShiftRightArithmetic(h, 11));
        h = Wrap(h + ShiftLeft(h, 15));
        return (int)h;
    }

    private static int ReferenceDjb2(string text)
    {
        // For "a" this gives 5381 * 33 + 97 = 177670, and a following "b" gives 177670 * 33 + 98 =
        // 5863208. These are the worked values tested below.
        long h = 5381;
        foreach (var c in text) h = (long)(int)(uint)(ulong)(h * 33 + c);
        return (int)h;
    }

    [Theory]
    [InlineData("", 5381)]
    [InlineData("a", 177670)]
    [InlineData("ab", 5863208)]
    public void Djb2_matches_worked_values(string text, int expected)
    {
        Assert.Equal(expected, HashedString.DJB2Hash(text));
        // The constructor takes no algorithm here and must agree with djb2, so changing the
        // default would change the hash of existing keys.
        Assert.Equal(expected, new HashedString(text).hash);
    }

    /// <summary>
    /// The long row forces repeated overflow. The last row has characters outside ASCII, so hashing
    /// UTF-8 bytes instead of the string's 16-bit chars would give another result.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("abc")]
    [InlineData("facilityLevelsBought")]
    [InlineData("a rather long text that overflows many times over and turns the sign bit on")]
    [InlineData("ünïcødé ✈ text")]
    public void Jenkins_and_djb2_follow_the_signed_formulas(string text)
    {
        Assert.Equal(ReferenceJenkins(text), HashedString.JenkinsHash(text));
        Assert.Equal(ReferenceJenkins(text), HashedString.Hash(text, HashedString.Algorithm.jenkins));
        Assert.Equal(ReferenceDjb2(text), HashedString.DJB2Hash(text));
    }

    /// <summary>
    /// The sum starts at 0, and adding, shifting or xoring 0 in the closing steps leaves it there.
    /// </summary>
    [Fact]
    public void Jenkins_of_empty_text_is_zero() => Assert.Equal(0, HashedString.JenkinsHash(""));

    [Fact]
    public void A_long_text_wraps_to_the_same_negative_hash_every_time()
    {
        const string text = "airportFacilityLevelsBoughtAndRankedUp";
        var first = HashedString.DJB2Hash(text);
        // Confirms that the sample really wraps into the negative range; without this the
        // comparison below could pass without testing the sign.
        Assert.True(first < 0);
        Assert.Equal(first, new HashedString(text).hash);
    }

    [Fact]
    public void Md5_takes_the_first_four_digest_bytes_little_endian()
    {
        var digest = System.Security.Cryptography.MD5.HashData("abc"u8.ToArray());
        // Byte 0 is the lowest: digest bytes 1, 2, 3, 4 would give 0x04030201. Spelling out the
        // shifts keeps the expected value independent of the machine's byte order.
        var expected = digest[0] | digest[1] << 8 | digest[2] << 16 | digest[3] << 24;
        Assert.Equal(expected, HashedString.MD5Hash("abc"));
    }

    [Fact]
    public void An_unknown_algorithm_is_rejected_with_its_number()
    {
        var error = Assert.Throws<ArgumentException>(() => HashedString.Hash("x", (HashedString.Algorithm)7));
        Assert.StartsWith("Unsupported algorithm \"7\"", error.Message);
    }

    [Fact]
    public void Equality_is_by_hash_and_text_compares_untyped()
    {
        HashedString a = "abc";
        HashedString b = new("abc");
        Assert.True(a == b);
        Assert.False(a != b);
        // The cast to object selects the untyped Equals, which also accepts a plain string. Null
        // and values of other types are unequal and do not throw.
        Assert.True(a.Equals((object)"abc"));
        Assert.False(a.Equals((object)"abd"));
        Assert.False(a.Equals((object?)null));
        Assert.False(a.Equals((object)42));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void Null_comparisons()
    {
        HashedString? none = null;
        // A null text converts without throwing to a key that equals null, and a null key converts
        // back to a null text.
        HashedString? alsoNone = (string?)null;
        Assert.True(none == alsoNone);
        Assert.False(none == (HashedString)"x");
        Assert.False((HashedString)"x" == none);
        Assert.Null((string?)none);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("x", false)]
    public void IsNullOrEmpty_covers_null_and_empty_text(string? text, bool expected) =>
        Assert.Equal(expected, HashedString.IsNullOrEmpty(text));

    [Fact]
    public void Colliding_texts_are_the_same_map_key()
    {
        // djb2 collides for these two (the classic "Ez"/"FY"-style pair for ×33).
        Assert.Equal(HashedString.DJB2Hash("a`"), HashedString.DJB2Hash("b?"));
        // Going from "a" to "b" adds 33 after the multiplication, and "?" (63) is 33 less than "`"
        // (96), so both texts hash to 5863206. The map therefore finds the entry under a text that
        // was never added.
        var map = new Dictionary<HashedString, int> { ["a`"] = 1 };
        Assert.True(map.ContainsKey("b?"));
    }

    /// <summary>
    /// Puts a key in both places it can take in JSON: as a value and as a property name inside a
    /// map.
    /// </summary>
    private sealed record Holder(HashedString? Key, Dictionary<HashedString, int>? Map);

    [Theory]
    [InlineData("plain")]
    [InlineData("with \"quotes\" inside")]
    [InlineData("back\\slash and\nnewline")]
    public void Json_round_trip_keeps_the_text(string text)
    {
        var settings = new JsonSerializerSettings { Converters = { new HashedStringConverter() } };
        var json = JsonConvert.SerializeObject(new Holder(text, new() { [text] = 3 }), settings);
        var back = JsonConvert.DeserializeObject<Holder>(json, settings)!;
        // Compares the texts and not the keys, because equal keys would only prove equal hashes.
        Assert.Equal(text, back.Key!.originalString);
        Assert.Equal(text, back.Map!.Keys.Single().originalString);
        Assert.Equal(3, back.Map[text]);
    }

    [Fact]
    public void Json_number_token_hashes_its_printed_form_and_null_stays_null()
    {
        var settings = new JsonSerializerSettings { Converters = { new HashedStringConverter() } };
        var back = JsonConvert.DeserializeObject<Holder>("{\"Key\":12.5,\"Map\":null}", settings)!;
        Assert.Equal("12.5", back.Key!.originalString);
        Assert.Null(JsonConvert.DeserializeObject<Holder>("{\"Key\":null}", settings)!.Key);
    }

    // Texts converted to keys every frame must not make a new key each time; a text built again at run
    // time (a new string with the same characters) meets the same key.
    [Fact]
    public void A_text_converted_again_gives_back_the_same_key()
    {
        HashedString first = "shared_key_text";
        // string.Concat runs at run time, so this is a different string object from the literal.
        // Getting the same key shows that the lookup goes by characters and not by reference.
        HashedString again = string.Concat("shared_key", "_text");
        HashedString other = "other_key_text";

        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.Same(first, HashedString.Of("shared_key_text"));
        Assert.Equal(HashedString.Hash("shared_key_text"), first.hash);
    }
}
