using System.Security.Cryptography;
using System.Text;

namespace Vantor.Sideloading;

/// <summary>
/// A catalog signed by the studio at publish time: its text, then one last line
/// "&lt;!-- signature: BASE64 --&gt;" with an ECDSA P-256 signature (SHA-256, the two 32-byte halves
/// side by side) over the UTF-8 bytes of everything before that line. A catalog's SHA-256s guard the
/// files against damage; the signature guards the catalog against whoever serves it.
/// </summary>
public static class CatalogSignature
{
    public const string LinePrefix = "<!-- signature: ";
    public const string LineSuffix = " -->\n";
    private const int SignatureBytes = 64;

    /// <summary>The catalog's text with its signature line added.</summary>
    public static string Sign(string catalog, ECDsa privateKey)
    {
        var body = catalog.EndsWith('\n') ? catalog : catalog + "\n";
        var signature = privateKey.SignData(Encoding.UTF8.GetBytes(body), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return body + LinePrefix + Convert.ToBase64String(signature) + LineSuffix;
    }

    /// <summary>The catalog's text without its signature line when the line is there and the key's; null otherwise.</summary>
    public static string? Verify(string? text, ECDsa publicKey)
    {
        if (text is null || !text.EndsWith(LineSuffix, StringComparison.Ordinal)) return null;
        var at = text.LastIndexOf(LinePrefix, StringComparison.Ordinal);
        if (at < 0) return null;
        var encoded = text.AsSpan(at + LinePrefix.Length, text.Length - at - LinePrefix.Length - LineSuffix.Length);
        Span<byte> signature = stackalloc byte[SignatureBytes];
        if (encoded.Length != 88 || !Convert.TryFromBase64Chars(encoded, signature, out var written) || written != SignatureBytes) return null;
        var body = text[..at];
        return publicKey.VerifyData(Encoding.UTF8.GetBytes(body), signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)
            ? body
            : null;
    }

    /// <summary>A P-256 public key from its SubjectPublicKeyInfo in Base64; null when it is not one.</summary>
    public static ECDsa? ReadPublicKey(string? base64)
    {
        if (string.IsNullOrWhiteSpace(base64)) return null;
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(base64.Trim()), out _);
            if (key.KeySize == 256) return key;
        }
        catch (Exception exception) when (exception is CryptographicException or FormatException)
        {
        }
        key.Dispose();
        return null;
    }

    /// <summary>The public half of a key, as <see cref="ReadPublicKey"/> reads it.</summary>
    public static string PublicKeyOf(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
}
