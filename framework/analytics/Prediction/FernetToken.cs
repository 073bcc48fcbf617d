using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Vantor.Analytics.Prediction;

/// <summary>
/// The published Fernet token format: version byte 0x80, the creation time as 64-bit big-endian Unix seconds,
/// a 16-byte initialisation vector, the AES-128-CBC ciphertext (PKCS #7 padded) and an HMAC-SHA256 over all
/// of those, the whole written as URL-safe Base64 with padding. A key is 32 bytes: the first half signs, the
/// second enciphers; as text it is those bytes in URL-safe Base64, 44 characters.
/// </summary>
public static class FernetToken
{
    public const byte Version = 0x80;
    public const int KeyBytes = 32;
    public const int KeyTextLength = 44;
    private const int HalfKey = 16;
    private const int TimestampBytes = 8;
    private const int IvBytes = 16;
    private const int MacBytes = 32;
    private const int BlockBytes = 16;
    private const int HeaderBytes = 1 + TimestampBytes + IvBytes;

    /// <summary>How far ahead of this clock a token's time may be when its age is limited.</summary>
    public const int MaxClockSkewSeconds = 60;

    /// <summary>A fresh random key as its 44-character text.</summary>
    public static string GenerateKey() => EncodeUrlSafe(RandomNumberGenerator.GetBytes(KeyBytes));

    /// <summary>The key's 32 bytes, or none when the text is not URL-safe Base64 of exactly 32 bytes.</summary>
    public static byte[]? DecodeKey(string? keyText) =>
        TryDecodeUrlSafe(keyText, out var bytes) && bytes.Length == KeyBytes ? bytes : null;

    /// <summary>A token of the plaintext made now with a random initialisation vector.</summary>
    public static string Encrypt(byte[] key, byte[] plaintext) =>
        Encrypt(key, plaintext, DateTimeOffset.UtcNow, RandomNumberGenerator.GetBytes(IvBytes));

    /// <summary>A token of the plaintext with the given creation time and initialisation vector (16 bytes).</summary>
    public static string Encrypt(byte[] key, byte[] plaintext, DateTimeOffset now, byte[] iv)
    {
        CheckKey(key);
        if (iv.Length != IvBytes) throw new ArgumentException($"The initialisation vector must be {IvBytes} bytes", nameof(iv));
        using var aes = Aes.Create();
        aes.Key = key[HalfKey..];
        var ciphertext = aes.EncryptCbc(plaintext, iv, PaddingMode.PKCS7);
        var token = new byte[HeaderBytes + ciphertext.Length + MacBytes];
        token[0] = Version;
        BinaryPrimitives.WriteInt64BigEndian(token.AsSpan(1, TimestampBytes), now.ToUnixTimeSeconds());
        iv.CopyTo(token, 1 + TimestampBytes);
        ciphertext.CopyTo(token, HeaderBytes);
        var signed = token.AsSpan(0, HeaderBytes + ciphertext.Length);
        HMACSHA256.HashData(key.AsSpan(0, HalfKey), signed, token.AsSpan(signed.Length, MacBytes));
        return EncodeUrlSafe(token);
    }

    /// <summary>
    /// The plaintext of the token, checked in the published order: the text, the version, the length, the
    /// signature (compared in constant time), the age, then the padding. Without <paramref name="timeToLive"/> the
    /// token's age is not limited; with it, a token more than a minute ahead of the clock is refused as well.
    /// False with the reason when any check fails.
    /// </summary>
    public static bool TryDecrypt(byte[] key, string? tokenText, out byte[] plaintext, out string error, TimeSpan? timeToLive = null, DateTimeOffset? now = null)
    {
        CheckKey(key);
        plaintext = [];
        if (!TryDecodeUrlSafe(tokenText, out var token)) return Fail("the token is not URL-safe Base64", out error);
        if (token.Length < HeaderBytes + BlockBytes + MacBytes) return Fail("the token is too short", out error);
        if (token[0] != Version) return Fail($"the token's version is 0x{token[0]:x2}, not 0x80", out error);
        var ciphertextLength = token.Length - HeaderBytes - MacBytes;
        if (ciphertextLength % BlockBytes != 0) return Fail("the ciphertext is not a whole number of blocks", out error);
        var signed = token.AsSpan(0, HeaderBytes + ciphertextLength);
        Span<byte> expected = stackalloc byte[MacBytes];
        HMACSHA256.HashData(key.AsSpan(0, HalfKey), signed, expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, token.AsSpan(signed.Length, MacBytes))) return Fail("the signature does not match", out error);
        if (timeToLive is { } ttl)
        {
            var created = BinaryPrimitives.ReadInt64BigEndian(token.AsSpan(1, TimestampBytes));
            var current = (now ?? DateTimeOffset.UtcNow).ToUnixTimeSeconds();
            if (created + (long)ttl.TotalSeconds < current) return Fail("the token has expired", out error);
            if (created > current + MaxClockSkewSeconds) return Fail("the token is from the future", out error);
        }
        try
        {
            using var aes = Aes.Create();
            aes.Key = key[HalfKey..];
            plaintext = aes.DecryptCbc(token.AsSpan(HeaderBytes, ciphertextLength), token.AsSpan(1 + TimestampBytes, IvBytes), PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            return Fail("the padding is not valid", out error);
        }
        error = "";
        return true;
    }

    public static string EncodeUrlSafe(byte[] bytes) => Convert.ToBase64String(bytes).Replace('+', '-').Replace('/', '_');

    /// <summary>Reads URL-safe Base64; the closing padding may be left out, as some writers do.</summary>
    public static bool TryDecodeUrlSafe(string? text, out byte[] bytes)
    {
        bytes = [];
        if (string.IsNullOrEmpty(text) || !text.All(IsUrlSafeCharacter)) return false;
        var standard = text.Replace('-', '+').Replace('_', '/');
        if (standard.Length % 4 != 0 && !standard.Contains('=')) standard = standard.PadRight(standard.Length + (4 - standard.Length % 4) % 4, '=');
        try
        {
            bytes = Convert.FromBase64String(standard);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static bool IsUrlSafeCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '=';

    private static void CheckKey(byte[] key)
    {
        if (key.Length != KeyBytes) throw new ArgumentException($"A Fernet key is {KeyBytes} bytes", nameof(key));
    }

    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}
