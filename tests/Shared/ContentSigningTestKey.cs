using System.Security.Cryptography;
using Vantor.Sideloading;

namespace TestSupport;

/// <summary>
/// The test key the repository's published folder is signed with. Its private half lives only here
/// (ContentSigningTestKey.pem beside the tests); the game's build setting carries its public half.
/// </summary>
public static class ContentSigningTestKey
{
    public const string FileName = "ContentSigningTestKey.pem";

    public static string FilePath => Path.Combine(AppContext.BaseDirectory, FileName);

    public static ECDsa Load()
    {
        var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(FilePath));
        return key;
    }

    /// <summary>A catalog as the studio publishes it: with the test key's signature line.</summary>
    public static string Sign(string catalog)
    {
        using var key = Load();
        return CatalogSignature.Sign(catalog, key);
    }
}
