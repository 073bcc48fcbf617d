using System.Security.Cryptography;

namespace Vantor.Tests.Analytics.Prediction;

/// <summary>
/// A second Fernet implementation, written from the published format for the tests alone: it lays the token out
/// field by field with its own offsets, signs with an incremental HMAC and ciphers through a plain AES transform,
/// so a fault shared with the game's code would have to be made twice.
/// </summary>
public static class ReferenceFernet
{
    public static byte[] Key(string urlSafe) => Convert.FromBase64String(urlSafe.Replace('-', '+').Replace('_', '/'));

    public static string Make(byte[] key, byte[] plaintext, long unixSeconds, byte[] iv)
    {
        var signingKey = key[..16];
        var encryptionKey = key[16..];
        byte[] ciphertext;
        using (var aes = Aes.Create())
        {
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            using var encryptor = aes.CreateEncryptor(encryptionKey, iv);
            ciphertext = encryptor.TransformFinalBlock(plaintext, 0, plaintext.Length);
        }
        var body = new List<byte> { 0x80 };
        for (var shift = 56; shift >= 0; shift -= 8) body.Add((byte)(unixSeconds >> shift));
        body.AddRange(iv);
        body.AddRange(ciphertext);
        using var mac = IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, signingKey);
        mac.AppendData(body.ToArray());
        body.AddRange(mac.GetHashAndReset());
        return Convert.ToBase64String(body.ToArray()).Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The parts of a token whose signature holds; none otherwise.</summary>
    public static (long Time, byte[] Iv, byte[] Plaintext)? Open(byte[] key, string token)
    {
        var bytes = Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/'));
        if (bytes.Length < 73 || bytes[0] != 0x80) return null;
        var signedLength = bytes.Length - 32;
        using var mac = IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, key[..16]);
        mac.AppendData(bytes, 0, signedLength);
        if (!mac.GetHashAndReset().AsSpan().SequenceEqual(bytes.AsSpan(signedLength))) return null;
        long time = 0;
        for (var i = 1; i <= 8; i++) time = (time << 8) | bytes[i];
        var iv = bytes[9..25];
        using var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        using var decryptor = aes.CreateDecryptor(key[16..], iv);
        return (time, iv, decryptor.TransformFinalBlock(bytes, 25, signedLength - 25));
    }
}
