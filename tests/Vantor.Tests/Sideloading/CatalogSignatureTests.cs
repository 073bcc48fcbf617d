/*
 * Checks that CatalogSignature.Verify returns the catalog text without its signature line when the
 * signature fits, and null otherwise. Texts signs one catalog and derives altered versions from
 * it, and the theory verifies each with the public half of the same test key.
 */
using System.Security.Cryptography;
using Vantor.Sideloading;

namespace Vantor.Tests.Sideloading;

/// <summary>The signature line of a published catalog: only the key's own signature over the very text verifies.</summary>
public sealed class CatalogSignatureTests
{
    private const string Catalog = "<catalog id=\"files\" format=\"1.0\">\n  <asset id=\"a\" sha256=\"00\"/>\n</catalog>\n";

    public static TheoryData<string, bool> Texts
    {
        get
        {
            using var key = TestSupport.ContentSigningTestKey.Load();
            using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var signed = CatalogSignature.Sign(Catalog, key);
            // Index of the first signature character, just after the last line prefix; the altered
            // cases cut the text here.
            var at = signed.LastIndexOf(CatalogSignature.LinePrefix, StringComparison.Ordinal) + CatalogSignature.LinePrefix.Length;
            // Swapping A and B guarantees that the first signature character really changes. The
            // rest cover another key, no signature, a missing final newline, text after the
            // signature and a value that is not base64.
            return new TheoryData<string, bool>
            {
                { signed, true },
                { signed.Replace("sha256=\"00\"", "sha256=\"01\"", StringComparison.Ordinal), false },
                { signed[..at] + (signed[at] == 'A' ? 'B' : 'A') + signed[(at + 1)..], false },
                { CatalogSignature.Sign(Catalog, other), false },
                { Catalog, false },
                { signed.TrimEnd('\n'), false },
                { signed + "<catalog id=\"extra\"/>\n", false },
                { signed[..at] + "not base64 at all -->\n", false },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Only_the_keys_signature_over_the_unchanged_text_verifies(string text, bool verifies)
    {
        using var key = TestSupport.ContentSigningTestKey.Load();
        // Verification gets a key read back from its published form, without the private part.
        using var publicOnly = CatalogSignature.ReadPublicKey(CatalogSignature.PublicKeyOf(key))!;

        Assert.Equal(verifies ? Catalog : null, CatalogSignature.Verify(text, publicOnly));
    }
}
