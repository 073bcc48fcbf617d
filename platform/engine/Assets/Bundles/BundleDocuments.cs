namespace Engine.Assets;

// The JSON files of a bundle folder: "bundle.json" lists its assets; a manifest asset lists the bundles
// and what each depends on. Members are optional here and checked where they are used.

internal sealed class BundleDocument
{
    public List<BundleAssetDocument>? Assets { get; set; }
}

internal sealed class BundleAssetDocument
{
    public string? Name { get; set; }
    /// <summary>"sprite", "atlas", "texture", "text", "bytes" or "manifest".</summary>
    public string? Type { get; set; }
    /// <summary>A file in the bundle folder; an atlas may name a PNG (packed, with its JSON index) or a folder of PNGs.</summary>
    public string? File { get; set; }
}

internal sealed class ManifestDocument
{
    public List<ManifestBundleDocument>? Bundles { get; set; }
}

internal sealed class ManifestBundleDocument
{
    public string? Id { get; set; }
    public List<string>? Dependencies { get; set; }
}
