/*
 * Tests FernetToken against a fixed published vector, against ReferenceFernet on seeded random
 * input, and with tokens damaged on purpose. A token's bytes run version (1), time (8), IV (16),
 * ciphertext, then a 32-byte HMAC, and the indexes in the damage table rely on that layout.
 * Damaged decodes the vector token, applies a change and can sign the result again, which lets a
 * case get past the signature check and reach the checks behind it.
 */
using System.Text;
using Vantor.Analytics.Prediction;

namespace Vantor.Tests.Analytics.Prediction;

/// <summary>The Fernet tokens of the prediction exchange, against the published test vector and a second implementation.</summary>
public class FernetTokenTests
{
    // The published format's generation and verification vector.
    private const string VectorKey = "cw_0x689RpI-jtRR7oE8h_eQsKImvJapLeSbXpwF4e4=";
    private const string VectorToken = "gAAAAAAdwJ6wAAECAwQFBgcICQoLDA0ODy021cpGVWKZ_eEwCGM4BLLF_5CV9dOPmrhuVUPgJobwOz7JcbmrR64jVmpU4IwqDA==";
    /// <summary>
    /// This is 499162800 in Unix seconds, or 0x1DC09EB0, the value held big-endian in bytes 1 to 8
    /// of the vector token.
    /// </summary>
    private static readonly DateTimeOffset vectorNow = DateTimeOffset.Parse("1985-10-26T01:20:00-07:00");
    private static readonly byte[] vectorIv = [.. Enumerable.Range(0, 16).Select(i => (byte)i)];

    private static byte[] VectorKeyBytes => FernetToken.DecodeKey(VectorKey)!;

    [Fact]
    public void The_published_vector_is_made_and_opened_exactly()
    {
        // Time and IV both go into the token, so they are passed in here; only then can the output
        // be compared character for character.
        Assert.Equal(VectorToken, FernetToken.Encrypt(VectorKeyBytes, "hello"u8.ToArray(), vectorNow, vectorIv));
        Assert.True(FernetToken.TryDecrypt(VectorKeyBytes, VectorToken, out var plaintext, out _, TimeSpan.FromSeconds(60), vectorNow.AddSeconds(1)));
        Assert.Equal("hello", Encoding.UTF8.GetString(plaintext));
    }

    [Fact]
    public void Tokens_agree_with_the_second_implementation_both_ways()
    {
        // The fixed seed repeats the same 50 cases, so a failure can be reproduced.
        var random = new Random(105);
        for (var i = 0; i < 50; i++)
        {
            var key = new byte[32];
            var iv = new byte[16];
            var plaintext = new byte[random.Next(0, 70)];
            random.NextBytes(key);
            random.NextBytes(iv);
            random.NextBytes(plaintext);
            // The range goes past 2147483647, beyond what a signed 32-bit time could hold.
            var seconds = random.NextInt64(0, 4_000_000_000);

            var ours = FernetToken.Encrypt(key, plaintext, DateTimeOffset.FromUnixTimeSeconds(seconds), iv);
            var reference = ReferenceFernet.Make(key, plaintext, seconds, iv);

            Assert.Equal(reference, ours);
            var opened = ReferenceFernet.Open(key, ours)!.Value;
            Assert.Equal(seconds, opened.Time);
            Assert.Equal(iv, opened.Iv);
            Assert.Equal(plaintext, opened.Plaintext);
            // No time to live is passed, so a random timestamp decades ahead does not get the
            // token refused.
            Assert.True(FernetToken.TryDecrypt(key, reference, out var ourPlaintext, out _));
            Assert.Equal(plaintext, ourPlaintext);
        }
    }

    [Fact]
    public void A_fresh_key_is_44_characters_of_32_random_bytes_and_each_token_has_its_own_iv()
    {
        var first = FernetToken.GenerateKey();
        Assert.Equal(44, first.Length);
        Assert.Equal(32, FernetToken.DecodeKey(first)!.Length);
        Assert.NotEqual(first, FernetToken.GenerateKey());
        var key = FernetToken.DecodeKey(first)!;
        // Key and plaintext are the same in both calls, so a differing IV can only come from
        // Encrypt choosing one itself.
        Assert.NotEqual(ReferenceFernet.Open(key, FernetToken.Encrypt(key, [1]))!.Value.Iv, ReferenceFernet.Open(key, FernetToken.Encrypt(key, [1]))!.Value.Iv);
    }

    /// <summary>A token of "hello" under the vector key whose bytes the change damages, signed again when the change says so.</summary>
    private static string Damaged(Func<byte[], byte[]> change, bool resign)
    {
        var bytes = Convert.FromBase64String(VectorToken.Replace('-', '+').Replace('_', '/'));
        bytes = change(bytes);
        if (resign)
        {
            // Signing comes after the change and takes its length from the changed array, so an
            // inserted byte is covered too. The first 16 bytes of the key sign; the other 16
            // encrypt.
            var mac = System.Security.Cryptography.HMACSHA256.HashData(VectorKeyBytes[..16], bytes.AsSpan(0, bytes.Length - 32));
            mac.CopyTo(bytes, bytes.Length - 32);
        }
        return FernetToken.EncodeUrlSafe(bytes);
    }

    /// <summary>
    /// A negative index counts from the end: -1 in the 73-byte vector token is byte 72, the last of
    /// the HMAC.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index)
    {
        bytes[index < 0 ? bytes.Length + index : index] ^= 0x01;
        return bytes;
    }

    /// <summary>
    /// Each row passes the checks before the one it names. Forty characters decode to 30 bytes, too
    /// few for a token. Byte 41 is where the 16-byte ciphertext ends, so the insertion makes it 17.
    /// Byte 24 is the last IV byte: under CBC its flip turns the final padding byte from 11 into
    /// 10, while the bytes before it still say 11.
    /// </summary>
    public static TheoryData<string, string> RefusedTokens => new()
    {
        { "", "the token is not URL-safe Base64" },
        { "%%%%", "the token is not URL-safe Base64" },
        { VectorToken.Replace('_', '/'), "the token is not URL-safe Base64" },
        { " " + VectorToken, "the token is not URL-safe Base64" },
        { VectorToken[..40], "the token is too short" },
        { Damaged(b => Flip(b, -1), resign: false), "the signature does not match" },
        { Damaged(b => Flip(b, 30), resign: false), "the signature does not match" },
        { Damaged(b => Flip(b, 0), resign: true), "the token's version is 0x81, not 0x80" },
        // Well signed, but the ciphertext gained a byte, or a changed IV byte breaks the last block's padding.
        { Damaged(b => [.. b[..41], 0, .. b[41..]], resign: true), "the ciphertext is not a whole number of blocks" },
        { Damaged(b => Flip(b, 24), resign: true), "the padding is not valid" },
    };

    [Theory]
    [MemberData(nameof(RefusedTokens))]
    public void A_damaged_token_is_refused_with_its_reason(string token, string reason)
    {
        Assert.False(FernetToken.TryDecrypt(VectorKeyBytes, token, out var plaintext, out var error));
        Assert.Equal(reason, error);
        Assert.Empty(plaintext);
    }

    /// <summary>
    /// Without a time to live even a token an hour ahead is accepted. With one, an age of 30
    /// seconds passes a limit of 60 but not of 10, and a token may lie 59 seconds ahead but not 61.
    /// </summary>
    [Theory]
    [InlineData(null, 30, "")]
    [InlineData(null, -3600, "")]
    [InlineData(60, 30, "")]
    [InlineData(10, 30, "the token has expired")]
    [InlineData(60, -59, "")]
    [InlineData(60, -61, "the token is from the future")]
    public void The_age_is_limited_only_when_asked(int? timeToLiveSeconds, int secondsAfterToken, string refusal)
    {
        var now = vectorNow.AddSeconds(secondsAfterToken);
        var ttl = timeToLiveSeconds is { } s ? TimeSpan.FromSeconds(s) : (TimeSpan?)null;
        Assert.Equal(refusal == "", FernetToken.TryDecrypt(VectorKeyBytes, VectorToken, out _, out var error, ttl, now));
        Assert.Equal(refusal, error);
    }
}
