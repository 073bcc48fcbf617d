namespace Engine.Assets;

/// <summary>What a bundle entry becomes when loaded, with its sub-assets after it.</summary>
public enum BundleAssetKind
{
    /// <summary>A <see cref="Sprite"/>, then its <see cref="Texture"/>.</summary>
    Sprite,
    /// <summary>A <see cref="SpriteAtlas"/>, then each of its sprites.</summary>
    Atlas,
    Texture,
    /// <summary>A <see cref="DataAsset"/> of a text file.</summary>
    Text,
    /// <summary>A <see cref="DataAsset"/> of any file.</summary>
    Bytes,
    /// <summary>An <see cref="AssetBundleManifest"/>.</summary>
    Manifest,
}
