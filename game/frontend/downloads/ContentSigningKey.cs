using System.Security.Cryptography;
using Engine.Diagnostics;
using Vantor;
using Vantor.Sideloading;

namespace Orvia.Frontend;

/// <summary>
/// The public key the game checks downloaded catalogs with: the build setting "contentSigningKey"
/// (a P-256 SubjectPublicKeyInfo in Base64). The repository's build carries the public half of the
/// key its published folder is signed with; a studio's release build carries its own.
/// </summary>
public static class ContentSigningKey
{
    public const string BUILD_SETTING = "contentSigningKey";

    /// <summary>The key of the build; null, with a logged error, when the setting is missing or no P-256 key (then every catalog is refused).</summary>
    public static ECDsa? FromBuildSettings()
    {
        // From the build's own file, never through the loader: downloaded content must not choose the key it is checked with.
        var text = BuiltInAssetReaders.Read<VantorInfo>(VantorInfo.RESOURCE_PATH)?.buildSettings?.GetValue<string?>(BUILD_SETTING, null);
        if (CatalogSignature.ReadPublicKey(text) is { } key) return key;
        Log.Error($"[ContentSigningKey] The build setting \"{BUILD_SETTING}\" is missing or not a P-256 public key: every downloaded catalog is refused");
        return null;
    }
}
